using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Drillborne.Benchmarks.RunStepBenchmark).Assembly).Run(args);
