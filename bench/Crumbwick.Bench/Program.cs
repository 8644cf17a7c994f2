using BenchmarkDotNet.Running;

// Runs the benchmarks of this assembly; pass BenchmarkDotNet's arguments, for example
// `--filter *FrameLoop*`, or nothing to choose from a list.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
