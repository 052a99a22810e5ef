/*
 * Runs the command line in process and checks its exit code and error text for replays that must
 * be refused. The first theory writes one unusable file per case, mostly by altering a well-formed
 * replay, and expects exit code 1 with telling words and no result. The second combines --replay
 * with options that contradict it and expects the usage exit code.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Replays;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Replays;

/// <summary><c>--replay</c> refuses what it cannot play with exit 1 and one clear line, before any play.</summary>
public sealed class ReplayCommandLineTests
{
    /// <summary>
    /// Well formed, so it passes as a file, but its 64 letters do not match the content here.
    /// Written unchanged, it is the "other content" case.
    /// </summary>
    private static readonly Replay OtherContent = new(2, "Levels/Level03", new string('a', 64), new ReplayResult(true, 2, 1, 1.25),
        new ReplayTape(0, [1 / 60f, 1 / 60f], [], [1], [0.5f]));

    [Theory]
    [InlineData("missing", "cannot read replay")]
    [InlineData("damaged", "is not valid JSON")]
    [InlineData("version", "version 7")]
    [InlineData("other content", "recorded on other content")]
    [InlineData("no such level", "$.replay.level")]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    [InlineData("lone surrogate", "not valid")]
    [InlineData("folder", "cannot read replay")]
    [InlineData("too large", "larger than 1 MiB")]
    public void A_replay_that_cannot_play_here_is_refused_with_exit_1(string kind, string words)
    {
        using var folder = new TempFolder();
        var file = folder.File("replay.json");
        var json = ReplayFile.EncodeFile(OtherContent);
        // "missing" has no case on purpose: the file is simply never created.
        switch (kind)
        {
            case "damaged": File.WriteAllText(file, "{\"replay\": {"); break;
            // This file and the one with level 400 also carry the foreign content, yet the
            // expected words require the version or the level to be reported.
            case "version": json[ReplayFile.Key]!["version"] = 7; File.WriteAllText(file, json.ToJsonString()); break;
            case "no such level": json[ReplayFile.Key]!["level"] = 400; File.WriteAllText(file, json.ToJsonString()); break;
            case "other content": File.WriteAllText(file, json.ToJsonString()); break;
            // The byte 0xff never occurs in UTF-8, while the text around it is sound JSON, so the
            // encoding alone is at fault.
            case "invalid UTF-8": File.WriteAllBytes(file, [.. "{\"replay\": {\""u8, 0xff, .. "\": 1}}"u8]); break;
            // The file itself is plain ASCII. The fault appears only when the escape is decoded,
            // as a high surrogate with no low one after it.
            case "lone surrogate": File.WriteAllText(file, "{\"replay\": {\"\\ud800\": 1}}"); break;
            case "folder": Directory.CreateDirectory(file); break;
            // A space takes one byte, so the file is exactly one byte over the limit.
            case "too large": File.WriteAllText(file, new string(' ', ReplayFile.MaxBytes + 1)); break;
        }
        var output = new StringWriter();
        var error = new StringWriter();

        var code = CommandLine.Run(["--headless", "--data-dir", folder.File("data"), "--replay", file], output, error);

        Assert.Equal(1, code);
        Assert.Contains(words, error.ToString());
        Assert.DoesNotContain("result:", output.ToString());
    }

    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--tap", "0.5")]
    [InlineData("--bench-window", null)]
    public void Replay_takes_no_level_or_taps_of_its_own(string option, string? value)
    {
        // An option without a value goes in alone; the others get a level too, so a tap is not
        // refused for want of one.
        var args = value is null ? new[] { "--replay", "x.json", option } : ["--replay", "x.json", option, value, "--level", "1"];
        var error = new StringWriter();
        Assert.Equal(CommandLine.ExitUsage, CommandLine.Run(args, new StringWriter(), error));
        Assert.Contains("--replay", error.ToString());
    }
}
