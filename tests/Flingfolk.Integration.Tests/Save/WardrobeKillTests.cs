using System.Collections.Concurrent;
using System.Diagnostics;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Save;

/// <summary>
/// The wardrobe's own write killed at random moments: a run that finds a value of the wrong kind in Wardrobe.json
/// keeps a copy aside and writes the file back repaired as the level loads. Whenever the kill lands, the file left is
/// the one read or the repaired one, whole; the copy kept aside is whole; and the next start clears any temporary file.
/// </summary>
public sealed class WardrobeKillTests
{
    private const int Lanes = 4;
    private const int KillsWanted = 100;
    private const int RunsPerLane = 120;

    /// <summary>A sound hat and a trail of the wrong kind: the run repairs it and writes it back.</summary>
    private const string Staged = "{\n  \"hat\": \"top-hat\",\n  \"trail\": 7\n}\n";

    private static void Stage(string data)
    {
        foreach (var copy in Directory.GetFiles(data, "Wardrobe.json.corrupt-*")) File.Delete(copy);
        File.WriteAllText(Path.Combine(data, "Wardrobe.json"), Staged);
    }

    [Fact]
    public void A_kill_during_the_wardrobe_repair_leaves_the_file_as_read_or_as_repaired_never_torn()
    {
        using var measured = new TempFolder();
        Stage(measured.Path);
        var clock = Stopwatch.StartNew();
        HeadlessWinProcess.RunToEnd(measured.Path);
        var runTime = clock.Elapsed.TotalMilliseconds;
        var repaired = File.ReadAllText(Path.Combine(measured.Path, "Wardrobe.json"));
        Assert.NotEqual(Staged, repaired);
        Assert.Contains("\"top-hat\"", repaired);

        int kills = 0, leftAsRead = 0, leftRepaired = 0;
        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new TempFolder();
            var random = new Random(2000 + lane);
            var laneRunTime = runTime;
            for (var i = 0; i < RunsPerLane && Volatile.Read(ref kills) < KillsWanted; i++)
            {
                Stage(folder.Path);
                // The repair is written as the level loads, in the first part of the run: most kills aim there.
                var at = laneRunTime * (random.NextDouble() < 0.7 ? 0.6 * random.NextDouble() : random.NextDouble());
                var killed = HeadlessWinProcess.KillAfter(folder.Path, at, out var ran);
                if (killed) Interlocked.Increment(ref kills);
                else laneRunTime = ran;

                var left = File.ReadAllText(Path.Combine(folder.Path, "Wardrobe.json"));
                if (left == Staged) Interlocked.Increment(ref leftAsRead);
                else if (left == repaired) { if (killed) Interlocked.Increment(ref leftRepaired); }
                else failures.Enqueue($"lane {lane} run {i}: Wardrobe.json holds neither the file read nor the repaired one: {left}");
                foreach (var copy in Directory.GetFiles(folder.Path, "Wardrobe.json.corrupt-*"))
                    if (File.ReadAllText(copy) != Staged) failures.Enqueue($"lane {lane} run {i}: the copy kept aside is torn: {File.ReadAllText(copy)}");

                if (Directory.GetFiles(folder.Path, "*.tmp").Length > 0)
                {
                    HeadlessWinProcess.RunToEnd(folder.Path);
                    var temps = Directory.GetFiles(folder.Path, "*.tmp");
                    if (temps.Length > 0) failures.Enqueue($"lane {lane} run {i}: the next start left {string.Join(", ", temps)}");
                }
            }
        });

        Assert.Empty(failures);
        Assert.True(kills >= KillsWanted, $"only {kills} runs were killed before they ended (a run takes {runTime:0} ms)");
        // Kills landed on both sides of the write, or the probe proved nothing about it.
        Assert.True(leftAsRead > 0 && leftRepaired > 0, $"{leftAsRead} runs left the file as read and {leftRepaired} killed runs left it repaired");
        Console.WriteLine($"wardrobe kill test: {kills} kills, {leftAsRead} left as read, {leftRepaired} killed runs left it repaired, run {runTime:0} ms");
    }
}
