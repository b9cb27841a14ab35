/*
 * Passes the command line to BenchmarkDotNet, which selects benchmarks from AudioFrameBench's
 * assembly.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Roamtown.Bench.Audio.AudioFrameBench).Assembly).Run(args);
