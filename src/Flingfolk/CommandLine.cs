using System.CommandLine;
using System.Globalization;

namespace Flingfolk;

/// <summary>The program's command line: parses it and starts the run it asks for.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitContentError = 1;
    public const int ExitUsage = 2;

    private const string Usage = "Usage: flingfolk [--headless] [--data-dir DIR] [--level N [--tap T|perfect ...]]   (flingfolk --help for more)";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and the log (default: $XDG_DATA_HOME/flingfolk or ~/.local/share/flingfolk).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var level = new Option<int?>("--level") { Description = "Play this level (numbered from 1) from the menu's start-up, then quit.", HelpName = "N" };
        var taps = new Option<string[]>("--tap")
        {
            Description = "With --level: tap when the aim meter reads T (0 to 1, 'perfect' = 0.5); repeat for later throws.",
            HelpName = "T",
            AllowMultipleArgumentsPerToken = false,
        };
        var root = new RootCommand("Flingfolk: fling a crowd of ragdolls through an obstacle course with one tap.") { dataDir, headless, level, taps };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Fail(error, parsed.Errors.Select(e => e.Message));
        // The root command has no action of its own: an action here is --help or --version.
        if (parsed.Action is not null) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });

        var tapValues = new List<float>();
        foreach (var text in parsed.GetValue(taps) ?? [])
        {
            if (!TryParseTap(text, out var value)) return Fail(error, [$"--tap takes a meter value from 0 to 1 or 'perfect', not '{text}'."]);
            tapValues.Add(value);
        }
        var levelNumber = parsed.GetValue(level);
        if (levelNumber is < 1) return Fail(error, [$"--level counts from 1, not {levelNumber}."]);
        if (tapValues.Count > 0 && levelNumber is null) return Fail(error, ["--tap needs --level."]);

        var options = new LaunchOptions(parsed.GetValue(dataDir), parsed.GetValue(headless), levelNumber, tapValues);
        return options.Level is null ? HeadlessRun.Run(options, output, error) : HeadlessPlay.Run(options, output, error);
    }

    private static bool TryParseTap(string text, out float value)
    {
        if (string.Equals(text, "perfect", StringComparison.OrdinalIgnoreCase))
        {
            value = 0.5f;
            return true;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 1;
    }

    internal static int Fail(TextWriter error, IEnumerable<string> messages)
    {
        foreach (var message in messages) error.WriteLine($"flingfolk: {message}");
        error.WriteLine(Usage);
        return ExitUsage;
    }
}
