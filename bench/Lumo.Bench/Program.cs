// Hands the command-line arguments to BenchmarkDotNet, which picks this assembly's benchmarks to
// run.
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Lumo.Bench.SubtitleBenchmarks).Assembly).Run(args);
