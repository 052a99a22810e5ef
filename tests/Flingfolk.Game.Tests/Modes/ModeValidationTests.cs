/*
 * Feeds command lines that must be refused to CommandLine.Run and checks the exit code, the silent
 * standard output, the reason and the usage line that closes the error text. The thread count from
 * the environment is tested apart, by handing values to PhysicsThreads.Problem, which returns a
 * message or null. The options of the check are read by parsing them with the mode's own command,
 * so the check itself does not run.
 */
using Flingfolk.Modes;

namespace Flingfolk.Game.Tests.Modes;

/// <summary>
/// Each mode refuses what it does not take with the reason and its own usage line, before anything runs; the table
/// pins the dispatch (which mode a set of flags reaches) as much as each mode's rules.
/// </summary>
public sealed class ModeValidationTests
{
    /// <summary>
    /// These texts are beginnings, matched with StartsWith, so each has to run just far enough to
    /// tell its mode from the others. Here the opening bracket does it: the headless usages have
    /// --headless without one.
    /// </summary>
    private const string General = "Usage: flingfolk [--headless";
    /// <summary>
    /// The [--frames N] part is needed, since the headless bench's usage also starts with
    /// --headless and would pass a shorter text.
    /// </summary>
    private const string Headless = "Usage: flingfolk --headless [--frames N]";
    private const string Screenshot = "Usage: flingfolk --screenshot FILE.png";
    private const string WindowBench = "Usage: flingfolk --bench-window";
    private const string HeadlessBench = "Usage: flingfolk --headless --bench";
    private const string Replay = "Usage: flingfolk --replay FILE";
    private const string Check = "Usage: flingfolk check";
    private const string Edit = "Usage: flingfolk edit";

    /// <summary>
    /// Each row holds a part of the reason, the start of the usage, then the arguments as they
    /// would be typed. The same wrong flag appears under several modes on purpose: --quality low is
    /// refused with the Headless usage after --headless, but with the HeadlessBench usage after
    /// --headless --bench. Number rows often sit one step outside the range their message names,
    /// such as 19 and 241 for 20 to 240, so a limit that shifts by one shows up.
    /// </summary>
    [Theory]
    // The window, from a plain start: no mode flag, so the whole usage.
    [InlineData("--tap needs --level.", General, "--tap", "0.5")]
    [InlineData("--frames needs --screenshot, --bench-window or --headless.", General, "--frames", "30")]
    [InlineData("--bench runs with --headless", General, "--bench")]
    [InlineData("not '1.01'", General, "--level", "1", "--tap", "1.01")]
    [InlineData("not '320x179'", General, "--size", "320x179")]
    [InlineData("not '16385x720'", General, "--size", "16385x720")]
    [InlineData("--quality takes auto, high, medium or low, not 'ultra'.", General, "--quality", "ultra")]
    [InlineData("--quality takes auto, high, medium or low, not '2'.", WindowBench, "--bench-window", "--quality", "2")]
    [InlineData("are for the window, not --headless.", Headless, "--headless", "--quality", "low")]
    [InlineData("are for the window, not --headless.", HeadlessBench, "--headless", "--bench", "--quality", "low")]
    [InlineData("are for the window, not --headless.", Replay, "--replay", "x.json", "--headless", "--quality", "high")]
    // Headless: the menu's report or one level.
    [InlineData("--tap needs --level.", Headless, "--headless", "--tap", "0.5")]
    [InlineData("--frames is not for --headless --level", Headless, "--headless", "--level", "1", "--frames", "5")]
    [InlineData("--crowd is for --headless --bench and --bench-window.", Headless, "--headless", "--crowd", "5")]
    [InlineData("are for the window, not --headless.", Headless, "--headless", "--trace")]
    [InlineData("not '0.5@0'", Headless, "--headless", "--level", "1", "--tap", "0.5@0")]
    [InlineData("not 'perfect@101'", Headless, "--headless", "--level", "1", "--tap", "perfect@101")]
    [InlineData("not '0.5@'", Headless, "--headless", "--level", "1", "--tap", "0.5@")]
    [InlineData("not '0.5@1.5'", Headless, "--headless", "--level", "1", "--tap", "0.5@1.5")]
    [InlineData("not '1.2@2'", Headless, "--headless", "--level", "1", "--tap", "1.2@2")]
    [InlineData("--seed takes a whole number from 0 to 2147483647, not -1.", Headless, "--headless", "--level", "1", "--seed", "-1")]
    [InlineData("'abc'", Headless, "--headless", "--level", "1", "--seed", "abc")]
    [InlineData("--seed is for playing a level", Headless, "--headless", "--seed", "4")]
    [InlineData("--seed is for playing a level", General, "--seed", "4")]
    [InlineData("--seed is for playing a level", Replay, "--replay", "x.json", "--headless", "--seed", "4")]
    [InlineData("--fps takes 20 to 240 frames a second, not 19.", Headless, "--headless", "--level", "1", "--fps", "19")]
    [InlineData("--fps takes 20 to 240 frames a second, not 241.", Headless, "--headless", "--level", "1", "--fps", "241")]
    [InlineData("--fps is for --headless --level N.", Headless, "--headless", "--fps", "30")]
    [InlineData("--fps is for --headless --level N.", General, "--fps", "30")]
    // A screenshot of the window.
    [InlineData("--tap needs --level.", Screenshot, "--screenshot", "s.png", "--tap", "0.5")]
    [InlineData("are for the window, not --headless.", Screenshot, "--screenshot", "s.png", "--headless")]
    [InlineData("--threads is for --headless --bench.", Screenshot, "--screenshot", "s.png", "--threads", "2")]
    // The benches.
    [InlineData("--bench-window plays the designed shot in the window", WindowBench, "--bench-window", "--trace")]
    [InlineData("--bench runs with --headless", WindowBench, "--bench-window", "--bench")]
    [InlineData("are for the window, not --headless.", HeadlessBench, "--headless", "--bench", "--fullscreen")]
    [InlineData("--bench runs with --headless", HeadlessBench, "--headless", "--bench", "--tap", "0.5")]
    [InlineData("--threads takes 1 to 64, not 65.", HeadlessBench, "--headless", "--bench", "--threads", "65")]
    // Frame counts are bounded in every mode that takes them: a bench keeps figures per frame, a menu would run for days.
    [InlineData("--frames takes 1 to 1000000, not 2147483647.", HeadlessBench, "--headless", "--bench", "--frames", "2147483647")]
    [InlineData("--frames takes 1 to 1000000, not 1000001.", WindowBench, "--bench-window", "--frames", "1000001")]
    [InlineData("--frames takes 1 to 1000000, not 100000000.", Headless, "--headless", "--frames", "100000000")]
    [InlineData("--frames takes 1 to 1000000, not 0.", Screenshot, "--screenshot", "s.png", "--frames", "0")]
    // A token that is no whole number (or too big for one) says the range, not a type name.
    [InlineData("--frames takes a whole number from 1 to 1000000, not '99999999999'.", Headless, "--headless", "--frames", "99999999999")]
    [InlineData("--level takes a whole number from 1, not 'two'.", General, "--level", "two")]
    [InlineData("--threads takes a whole number from 1 to 64, not '1.5'.", HeadlessBench, "--headless", "--bench", "--threads", "1.5")]
    // A replay, headless or in the window.
    [InlineData("--frames is not for --headless --replay", Replay, "--replay", "x.json", "--headless", "--frames", "5")]
    [InlineData("are for the window, not --headless.", Replay, "--replay", "x.json", "--headless", "--screenshot", "s.png")]
    [InlineData("--frames needs --screenshot", Replay, "--replay", "x.json", "--frames", "5")]
    [InlineData("--replay plays the level and the taps of its file", Replay, "--replay", "x.json", "--headless", "--bench")]
    [InlineData("--replay needs a file name.", Replay, "--replay", " ")]
    // The check.
    [InlineData("--report needs a file name.", Check, "check", "--report", " ")]
    [InlineData("--jobs takes 1 to 256, not 257.", Check, "check", "--jobs", "257")]
    [InlineData("--jobs takes 1 to 256, not 0.", Check, "check", "--isolate", "--jobs", "0")]
    // The editor: one level, or one new level in a world, before the content folder is even looked at.
    [InlineData("edit needs --level N or --new NAME --world W.", Edit, "edit")]
    [InlineData("--level and --new do not go together", Edit, "edit", "--level", "1", "--new", "Frost09", "--world", "2")]
    [InlineData("--new needs --world W", Edit, "edit", "--new", "Frost09")]
    [InlineData("--world is for --new.", Edit, "edit", "--level", "1", "--world", "0")]
    [InlineData("--throws is for --new", Edit, "edit", "--level", "1", "--throws", "3")]
    [InlineData("--throws takes 1 to 100, not 0.", Edit, "edit", "--new", "Frost09", "--world", "2", "--throws", "0")]
    [InlineData("--new needs a level name", Edit, "edit", "--new", " ", "--world", "2")]
    public void A_mode_refuses_what_it_does_not_take_with_the_reason_and_its_usage(string reason, string usage, params string[] args)
    {
        // Two separate writers, because the test also has to show which stream the refusal goes
        // to.
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = CommandLine.Run(args, output, error);

        // A refusal has its own exit code, distinct from the ExitOk of a completed run, so a
        // script can tell the two apart.
        Assert.Equal(CommandLine.ExitUsage, exit);
        // Standard output stays empty, so whoever reads a mode's results from it never receives an
        // error text there.
        Assert.Empty(output.ToString());
        // Dropping empty entries removes blank lines and the piece after the last newline, so the
        // last entry is the last line with text. A carriage return may stay at the end of a line,
        // which does not matter to the StartsWith and Contains checks below.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("flingfolk: ", lines[0], StringComparison.Ordinal);
        // The reason must be on the first line, beside the program's name, and not merely
        // somewhere in the error text.
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        // The usage must begin the last line. An error text of one line fails here, as that line
        // would have to start with both the program's prefix and the usage.
        Assert.StartsWith(usage, lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// 0 and 65 lie just outside the two limits. The last value is a number within the range but
    /// has a leading space, which shows that the text is not trimmed before it is judged.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("65")]
    [InlineData("1000")]
    [InlineData(" 2")]
    public void A_physics_thread_count_from_the_environment_outside_1_to_64_is_refused_naming_the_variable(string value)
    {
        // The whole message is compared, so the refused value has to come back in quotes exactly
        // as given, its space included.
        Assert.Equal($"FLINGFOLK_PHYSICS_THREADS takes a whole number of physics threads from 1 to 64, not '{value}'.", PhysicsThreads.Problem(value));
    }

    /// <summary>
    /// Null and the empty string both count as unset, and 1 and 64 show that the range includes
    /// both its ends.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("64")]
    public void An_unset_or_valid_physics_thread_count_is_taken(string? value)
    {
        // Null means there is nothing to complain about; any text would be a refusal.
        Assert.Null(PhysicsThreads.Problem(value));
    }

    /// <summary>
    /// The first four values are the expected options and the rest are the arguments. The first row
    /// passes no arguments at all, so it pins the defaults.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, null)]
    [InlineData(true, 2, "r.md", 3, "--isolate", "--level", "2", "--report", "r.md", "--jobs", "3")]
    public void The_check_reads_its_options_and_isolates_only_when_asked(bool isolate, int? level, string? report, int? jobs, params string[] args)
    {
        var check = new CheckMode(new SharedOptions());
        // Parsing starts at the mode's own command, so these arguments leave out the word check
        // that a full command line begins with.
        var parsed = check.Command.Parse(args);
        // Checked before Read, so that a row with a parse error fails with that error and not with
        // a puzzling option value.
        Assert.Empty(parsed.Errors);

        var options = check.Read(parsed);

        Assert.Equal(isolate, options.Isolate);
        Assert.Equal(level, options.Level);
        Assert.Equal(report, options.Report);
        // A null in the row stands for the machine's processor count, which is known only at run
        // time and so cannot be written in an attribute.
        Assert.Equal(jobs ?? Environment.ProcessorCount, options.Jobs);
    }
}
