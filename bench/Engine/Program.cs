/*
 * Passes the command line to BenchmarkDotNet, which selects benchmarks from FrameBench's assembly.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Roamtown.Bench.Engine.FrameBench).Assembly).Run(args);
