using Flingfolk.Checking;
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Raylib;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game;
using Flingfolk.Game.Editing;

namespace Flingfolk.Editing;

/// <summary>
/// The level editor in a window. A throw from the editor plays the level as it stands in a game of its own in the
/// same window, with its progress in a scratch folder, and comes back to the editor exactly as it was left.
/// </summary>
public static class EditWindow
{
    /// <summary>Frames the result of a throw stays on screen before the editor comes back.</summary>
    private const int ResultFrames = 150;

    public static int Run(string content, string asset, EditOptions options, TextWriter output, TextWriter error)
    {
        using var signals = new StopSignals();
        using var files = new PlayerFiles(options.DataDirectory, error);
        if (WindowProbe.Failure(files.Log) is { } unusable)
        {
            error.WriteLine($"flingfolk: cannot open a window: {unusable}.");
            return CommandLine.ExitNoWindow;
        }
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FollowsFullscreenRequests = true,
            PausesOnFocusLoss = false,
            ScreenshotFolder = Path.Combine(files.DataFolder, "screenshots"),
            ScratchFolder = Path.Combine(files.DataFolder, WindowPlay.ScratchFolderName),
            FrameRateCap = RaylibHostOptions.DefaultFrameRateCap,
            Log = files.Log,
        }, out var failure);
        if (host is null)
        {
            error.WriteLine($"flingfolk: cannot open a window: {failure}.");
            return CommandLine.ExitNoWindow;
        }
        host.ScreenshotFailed += reason => files.Log.Warning(reason);
        return RunIn(host, files, signals, content, asset, output, error);
    }

    /// <summary>The editor in a window that is open already (the game's, after an EDIT button on the level select).</summary>
    public static int RunIn(RaylibHost host, PlayerFiles files, StopSignals signals, string content, string asset, TextWriter output, TextWriter error)
    {
        using var renderer = new RaylibRenderer();
        renderer.InterfaceDrawer = host.DrawInterface;
        host.Resized += renderer.Resize;
        var runtime = new Runtime(Options(host, renderer, files, content, files.DataFolder));
        LevelEditor editor;
        try
        {
            var document = LevelEditDocument.Open(runtime.Assets, asset);
            // The sweep is the checker's, which lives in this program: it plays the level as it stands in the editor
            // on worker threads of its own, over the same content folder.
            editor = LevelEditor.Open(runtime, document, new LevelEditorOptions { Palette = Palette(content), Sweep = new EditorSweep(content) });
        }
        catch (ContentException bad)
        {
            error.WriteLine($"flingfolk: {bad.Message}");
            return CommandLine.ExitContentError;
        }
        editor.Said += message => output.WriteLine($"editor: {message}");
        output.WriteLine($"editing {AssetStore.RelativeFile(asset)}");
        var script = new EditorScript(editor);
        while (true)
        {
            var stop = FrameLoop.Run(runtime, host, script, () => signals.Requested);
            if (stop == RunStop.ScriptEnded && editor.TakeThrow() is { } request)
            {
                editor.Report(PlayThrow(host, editor.Document, request, files, content, output));
                continue;
            }
            break;
        }
        runtime.Quit();
        if (editor.Document.IsDirty) return KeepUnsaved(editor.Document, files, asset, output, error);
        return CommandLine.ExitOk;
    }

    /// <summary>
    /// The window was closed on edits not saved: they are kept beside the log rather than lost, and the level's
    /// own file is left as it was.
    /// </summary>
    private static int KeepUnsaved(LevelEditDocument document, PlayerFiles files, string asset, TextWriter output, TextWriter error)
    {
        var kept = Path.Combine(files.DataFolder, "editor-unsaved", asset.Replace('/', '-') + AssetStore.Extension);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            Engine.Content.Writing.AtomicFile.Write(kept, System.Text.Encoding.UTF8.GetBytes(document.Text));
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"flingfolk: the editor closed with edits not saved to {AssetStore.RelativeFile(asset)}, and they could not be kept in {kept}: {failed.Message}");
            return CommandLine.ExitUnsaved;
        }
        output.WriteLine($"closed with edits not saved to {AssetStore.RelativeFile(asset)}; they are kept in {kept}");
        return CommandLine.ExitOk;
    }

    /// <summary>A runtime of the editor's window: the editor's own, or a throw's, with its data folder (and its seed).</summary>
    private static RuntimeOptions Options(RaylibHost host, IRenderer renderer, PlayerFiles files, string content, string data, int? seed = null) => new()
    {
        ContentRoot = content,
        DataFolder = data,
        Log = files.Log,
        SystemClock = files.Clock,
        FrameClock = host.Clock,
        Input = host.Input,
        Renderer = renderer,
        Audio = new SilentAudioDevice(),
        ScreenWidth = host.Width,
        ScreenHeight = host.Height,
        RandomSeed = seed,
    };

    /// <summary>The templates a level may place: the props (scenery and turrets too) and the characters, by asset name.</summary>
    public static IReadOnlyList<string> Palette(string content) =>
        AssetStore.AssetNames(content)
            .Where(name => name.StartsWith("Props/", StringComparison.Ordinal) || name.StartsWith("Characters/", StringComparison.Ordinal))
            // Materials and effects are not placed on their own; a character's parts are not a character.
            .Where(name => !name.Contains("/Materials/", StringComparison.Ordinal) && !name.Contains("/Effects/", StringComparison.Ordinal))
            .Where(name => name is not ("Characters/CharacterAnimator" or "Characters/Character"))
            .ToList();

    /// <summary>Plays the level as the editor holds it, one tap value for every throw, and says how it ended.</summary>
    private static string PlayThrow(RaylibHost host, LevelEditDocument document, ThrowRequest request, PlayerFiles files, string content, TextWriter output)
    {
        var scratch = Path.Combine(Path.GetTempPath(), $"flingfolk-edit-throw-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        try
        {
            using var renderer = new RaylibRenderer();
            renderer.InterfaceDrawer = host.DrawInterface;
            host.Resized += renderer.Resize;
            var pointer = new ScriptedPointer();
            host.Input.Script = pointer;
            // The player's progress is not touched by a throw from the editor.
            var play = new Runtime(Options(host, renderer, files, content, scratch, HeadlessHost.DefaultRandomSeed));
            // The level as edited, not as saved: it read through the content reader like a file.
            play.Assets.Register(document.AssetName, document.Level);
            var game = new FlingfolkGame(play);
            string said;
            try
            {
                game.Boot();
                var index = game.Settings.levelsData.levels.FindIndex(level => level.levelTemplate?.AssetName == document.AssetName);
                if (index < 0) return $"Not thrown: {document.AssetName} is not in the catalogue, so it cannot be played.";
                var limit = game.Settings.levelsData.levels[index].ThrowLimit;
                var taps = new ScriptedTaps(game, pointer, Enumerable.Repeat(request.Tap, limit).ToList());
                var script = new ThrowScript(game, taps, index);
                host.EscapeQuits = () => true;
                host.Run(play, script);
                var tap = request.Perfect ? "perfect" : request.Tap.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
                said = game.Result is { } result
                    ? $"Thrown at tap {tap}: {(result.IsWin ? "won" : "lost")}, {result.Stars} star(s), {result.Throws} throw(s)."
                    : $"Thrown at tap {tap}: stopped before the level ended.";
            }
            catch (ContentException bad)
            {
                said = $"Not thrown: {bad.Message}";
            }
            finally
            {
                host.EscapeQuits = null;
                host.Input.Script = null;
                host.Resized -= renderer.Resize;
            }
            output.WriteLine($"throw: {said}");
            return said;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temporary folder is harmless.
            }
        }
    }

    /// <summary>Ends the editor's frames when it asks for a throw.</summary>
    private sealed class EditorScript(LevelEditor editor) : IRunScript
    {
        public bool BeforeFrame() => true;

        public bool AfterFrame() => editor.PendingThrow is null;
    }

    /// <summary>Starts the level once the menu is up, taps, and ends a while after the result shows.</summary>
    private sealed class ThrowScript(FlingfolkGame game, ScriptedTaps taps, int levelIndex) : IRunScript
    {
        private long frames;
        private int overFor;

        public bool BeforeFrame()
        {
            taps.BeforeFrame();
            return true;
        }

        public bool AfterFrame()
        {
            frames++;
            if (frames == 1) game.StartLevel(levelIndex);
            taps.AfterFrame();
            if (game.IsGameOver) overFor++;
            return overFor < ResultFrames;
        }
    }
}
