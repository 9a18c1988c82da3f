/*
 * Passes the command line to BenchmarkDotNet, which picks the benchmarks to run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Pipkindle.Bench.EngineBenchmarks).Assembly).Run(args);
