using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Flingfolk.Benchmarks.FrameLoopBenchmarks).Assembly).Run(args);
