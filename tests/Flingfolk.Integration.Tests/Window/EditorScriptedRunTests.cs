using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Flingfolk.Editing;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// A designer's first level, made in the editor by real pointer and key events: a new level, a hole placed from the
/// palette, a grid of bystanders dragged out on the ground, a perfect throw, the sweep, a save; then the check
/// passes on the saved file. The editor says each step on its standard output, which is what the test waits on.
/// </summary>
public sealed partial class EditorScriptedRunTests : IDisposable
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(90);

    private readonly TempFolder folder = new();
    private readonly BlockingCollection<string> lines = new();

    public void Dispose() => folder.Dispose();

    [PointerFact]
    public void A_level_made_placed_filled_thrown_swept_and_saved_in_the_editor_passes_the_check()
    {
        var content = folder.File("content");
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content);
        var (editor, display) = StartEditor(content, "--new", "Meadow09", "--world", "0", "--throws", "3", "--data-dir", folder.File("data"));
        using var _ = editor;
        var pointer = new PointerDriver(display);
        int level;
        var moved = "";
        try
        {
            var window = pointer.FindWindow("Flingfolk");
            level = int.Parse(NewLevelLine().Match(Said("new level")).Groups[1].Value, CultureInfo.InvariantCulture);

            // The palette lists the templates in name order, twelve rows a page under its heading.
            var palette = EditWindow.Palette(content).ToList();
            var hole = palette.IndexOf("Props/Hole");
            for (var page = 0; page < hole / 12; page++) pointer.Key(window, "Next");
            pointer.Click(window, (1150, 52 + 28 + hole % 12 * 22 + 10));
            Said("Click in the view to place Props/Hole");
            // A stage has one hole: placing one puts the stage's there, a little off where the copy had it.
            pointer.Click(window, (610, 392));
            moved = Said("editor: Stage1/Hole: position");

            pointer.Key(window, "g");
            Said("Drag a rectangle on the ground for a grid");
            pointer.Drag(window, (420, 480), (560, 530));
            Said("editor: Bystanders/Row: position");

            pointer.Key(window, "p");
            Assert.Contains("won", Said("throw: "), StringComparison.Ordinal);
            Said("editor: Thrown at tap perfect");

            pointer.Click(window, (887, 25));
            var sweep = Said(line => line.Contains("Swept:", StringComparison.Ordinal), "the sweep's end");
            Assert.DoesNotContain("Not applied", sweep, StringComparison.Ordinal);

            pointer.Key(window, "s");
            Said("editor: Saved Levels/Meadow09.json.");

            pointer.Key(window, "ctrl+q");
            Assert.True(editor.WaitForExit(StepLimit), "the editor did not close on Ctrl+Q");
            Assert.Equal(0, editor.ExitCode);
        }
        finally
        {
            if (!editor.HasExited) editor.Kill(entireProcessTree: true);
        }

        var saved = File.ReadAllText(Path.Combine(content, "Levels", "Meadow09.json"));
        Assert.Contains("\"template\": \"Props/Hole\"", saved, StringComparison.Ordinal);
        Assert.Contains("\"grid\": { \"count\": [", saved, StringComparison.Ordinal);
        var (exit, output, error) = Program(content, "check", "--level", level.ToString(CultureInfo.InvariantCulture), "--jobs", "4");
        Assert.True(exit == 0, $"check --level {level} failed on the saved level (exit {exit}) after {moved}:\n{output}\n{error}");
    }

    [GeneratedRegex(@"new level (\d+):")]
    private static partial Regex NewLevelLine();

    /// <summary>Starts the editor and waits until it is up; a start that could not get a window is the machine's doing, and is made again.</summary>
    private (Process Editor, string Display) StartEditor(string content, params string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var display = VirtualDisplay.Display;
            var error = new ConcurrentQueue<string>();
            var editor = Start(display, content, error, args);
            var deadline = DateTime.UtcNow + StepLimit;
            while (DateTime.UtcNow < deadline && !editor.HasExited)
            {
                if (lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
                {
                    lines.Add(line);
                    if (line.StartsWith("editing ", StringComparison.Ordinal)) return (editor, display);
                }
            }
            if (!editor.HasExited) Assert.Fail("the editor never came up");
            editor.WaitForExit();
            var said = string.Join('\n', error);
            if (attempt >= 5 || !VirtualDisplay.IsDisplayFailure(editor.ExitCode, said)) Assert.Fail($"the editor ended (exit {editor.ExitCode}) before it came up: {said}");
            editor.Dispose();
            // The new level was made before the window failed: the next start makes it again in a fresh copy.
            Directory.Delete(content, recursive: true);
            TempFolder.CopyTree(PhysicsLevel.ContentRoot, content);
            while (lines.TryTake(out _)) { }
        }
    }

    private Process Start(string display, string content, ConcurrentQueue<string> error, params string[] args) =>
        WindowProgram.Start(StartInfo(content, ["edit", .. args]), display, lines, error);

    private static (int Exit, string Output, string Error) Program(string content, params string[] args) => VirtualDisplay.RunToEnd(StartInfo(content, args));

    private static ProcessStartInfo StartInfo(string content, IEnumerable<string> args)
    {
        var start = WindowProgram.StartInfo(args);
        start.Environment["FLINGFOLK_CONTENT"] = content;
        return start;
    }

    private string Said(string part) => Said(line => line.Contains(part, StringComparison.Ordinal), part);

    private string Said(Func<string, bool> match, string what) => WindowProgram.WaitFor(lines, match, what, StepLimit, "the editor");
}
