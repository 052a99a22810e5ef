using System.Diagnostics;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// The renderer's shaders compile on this machine's OpenGL. A shader that does not is no crash: raylib quietly
/// draws with its default one instead, so the only sign is the warning it logs, and that is what is checked here.
/// </summary>
public sealed class WindowShaderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_level_with_its_edge_smoothing_and_the_blur_of_its_game_over_logs_no_shader_failure()
    {
        var data = folder.File("data");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = VirtualDisplay.Display;
        // Past the game over, so both post passes have run: smoothing in play, the blur behind the panel.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "flingfolk.dll"), "--data-dir", data, "--mute",
            "--size", "640x360", "--level", "1", "--tap", "perfect", "--screenshot", folder.File("shot.png"), "--frames", "300"])
        {
            start.ArgumentList.Add(arg);
        }

        var (exit, output, error) = VirtualDisplay.RunToEnd(start);

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{error}");
        var log = File.ReadAllLines(Path.Combine(data, "flingfolk.log"));
        Assert.DoesNotContain(log, line => line.Contains("raylib: SHADER", StringComparison.Ordinal));
    }
}
