using System.CommandLine;

namespace Flingfolk;

/// <summary>The program's command line: parses it and starts the run it asks for.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitContentError = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and the log (default: $XDG_DATA_HOME/flingfolk or ~/.local/share/flingfolk).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: load the game, report what was loaded, and exit." };
        var root = new RootCommand("Flingfolk: fling a crowd of ragdolls through an obstacle course with one tap.") { dataDir, headless };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var parseError in parsed.Errors) error.WriteLine($"flingfolk: {parseError.Message}");
            error.WriteLine("Usage: flingfolk [--headless] [--data-dir DIR]   (flingfolk --help for more)");
            return ExitUsage;
        }
        // The root command has no action of its own: an action here is --help or --version.
        if (parsed.Action is not null)
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        var options = new LaunchOptions(parsed.GetValue(dataDir), parsed.GetValue(headless));
        return HeadlessRun.Run(options, output, error);
    }
}
