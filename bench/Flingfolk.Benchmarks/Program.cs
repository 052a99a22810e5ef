using BenchmarkDotNet.Running;
using Flingfolk.Benchmarks;

// "flight [level]" measures real frames of a shipped level's flight; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "flight")
{
    var level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
    return FlightFrameTime.Run(level, Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBenchmarks).Assembly).Run(args);
return 0;
