using System.Globalization;
using System.Text.RegularExpressions;
using Flingfolk.Integration.Tests.Program;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// What the window writes on the terminal: only our own lines. Standard output carries the trace or the benchmark
/// line and nothing of raylib's; standard error carries no sound-library chatter when there is no sound card.
/// </summary>
public sealed partial class QuietWindowTests : IDisposable
{
    private static readonly string[] TracePrefixes = ["seed: ", "scene: ", "flow: ", "buttons: "];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [GeneratedRegex(@"^frame_ms median \d+\.\d\d p95 \d+\.\d\d max \d+\.\d\d draws \d+$")]
    private static partial Regex BenchLine();

    [WindowFact]
    public void A_traced_window_with_sound_asked_for_prints_only_trace_lines_and_no_sound_library_noise()
    {
        // Not muted: where the machine has no sound card, opening the device is what raylib and ALSA complain about.
        using var game = new RunningProgram(
            ["--data-dir", folder.File("data"), "--size", "640x360", "--trace", "--level", "1", "--tap", "perfect"], VirtualDisplay.Display);
        game.WaitForLine(line => line == "flow: GameOver", "the game over");
        game.Signal("TERM");

        Assert.True(game.WaitForExit() == 0, game.Error);
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("flow: GameOver", lines);
        Assert.All(lines, line => Assert.True(TracePrefixes.Any(p => line.StartsWith(p, StringComparison.Ordinal)), $"not a trace line: {line}"));
        Assert.DoesNotContain("ALSA lib", game.Error, StringComparison.Ordinal);
        // Standard error: warnings and errors, each once; no sound card is one warning, not raylib's account of it.
        var errors = game.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(errors, line => Assert.True(line.StartsWith("[warning] ", StringComparison.Ordinal) || line.StartsWith("[error] ", StringComparison.Ordinal), $"not a warning: {line}"));
        Assert.Equal(errors.Length, errors.Distinct(StringComparer.Ordinal).Count());
        Assert.True(errors.Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, game.Error);
    }

    [WindowFact]
    public void Bench_window_with_a_grid_crowd_prints_frame_draw_and_allocation_figures_and_exits_0()
    {
        using var game = new RunningProgram(
            ["--data-dir", folder.File("data"), "--mute", "--size", "640x360", "--bench-window", "--crowd", "12", "--frames", "60"], VirtualDisplay.Display);

        Assert.True(game.WaitForExit() == 0, game.Error);
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.Matches(BenchLine(), lines[0]);
        Assert.Matches(ShadowLine(), lines[1]);
        Assert.Matches(AllocationLine(), lines[2]);
        Assert.Matches(QualityLine(), lines[3]);
        Assert.Matches(@"^quality_steps \d+$", lines[4]);
        // Twelve characters of twenty parts each, and the course: batched, far fewer calls than parts.
        var draws = int.Parse(lines[0][(lines[0].LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        Assert.InRange(draws, 1, 12 * 20 / 2);
    }

    [WindowFact]
    public void Bench_window_at_a_fixed_quality_ends_at_that_quality_at_full_size_without_a_step()
    {
        using var game = new RunningProgram(
            ["--data-dir", folder.File("data"), "--mute", "--size", "640x360", "--bench-window", "--quality", "Medium", "--frames", "30"], VirtualDisplay.Display);

        Assert.True(game.WaitForExit() == 0, game.Error);
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("quality medium render_scale 1.00", lines);
        Assert.Contains("quality_steps 0", lines);
    }

    [GeneratedRegex(@"^quality (low|medium|high) render_scale (1\.00|0\.\d\d)$")]
    private static partial Regex QualityLine();

    [GeneratedRegex(@"^shadow_draws \d+$")]
    private static partial Regex ShadowLine();

    [GeneratedRegex(@"^draw_alloc_bytes median \d+ p99 \d+ max \d+$")]
    private static partial Regex AllocationLine();
}
