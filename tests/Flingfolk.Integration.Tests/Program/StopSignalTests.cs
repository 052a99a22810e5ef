using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>A stop signal to a headless run ends it as a window close would: the report, the save, exit 0.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_stop_signal_to_a_long_headless_run_saves_and_exits_cleanly(string signal)
    {
        var data = folder.File("data");
        using var run = new RunningProgram(["--headless", "--data-dir", data, "--frames", "1000000"]);
        // The first log line comes from the game's start-up, after the signals are taken; information goes to the
        // log file alone, so that is where to look.
        var log = Path.Combine(data, "flingfolk.log");
        Assert.True(SpinWait.SpinUntil(() => LogHasInfo(log), TimeSpan.FromSeconds(60)), $"the game never started:\n{run.Error}");

        run.Signal(signal);

        Assert.True(run.WaitForExit() == 0, run.Error);
        Assert.Contains("catalogue: ", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, LevelsPlayerData.SaveKeys.FILE_PATH + ".json")), run.Error);
        Assert.True(File.Exists(Path.Combine(data, ActivityPlayerData.SaveKeys.FILE_PATH + ".json")), run.Error);
    }

    private static bool LogHasInfo(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(" [info] ", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
