using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(CrashCourse.Benchmarks.IdleFrameBenchmark).Assembly).Run(args);
