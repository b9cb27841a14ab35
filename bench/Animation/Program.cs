/*
 * Passes the command line to BenchmarkDotNet, which selects benchmarks from CrowdBench's assembly.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Roamtown.Bench.Animation.CrowdBench).Assembly).Run(args);
