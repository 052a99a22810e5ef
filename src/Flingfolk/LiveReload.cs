using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>
/// F5 in the window: the level being played is read again from the files and restarted, so a designer sees an edit
/// at once. Content that does not read is shown across the top of the screen (file, JSON path, what was expected)
/// while the last good level goes on; the next reload that reads clears it.
/// </summary>
public sealed class LiveReload(FlingfolkGame game)
{
    /// <summary>Above every canvas of the game.</summary>
    private const int NoticeSortOrder = 10_000;

    private Text? notice;

    /// <summary>The problem on screen now, or null.</summary>
    public string? Shown => notice is { IsAlive: true } text && text.Node.Root.ActiveSelf ? text.text : null;

    /// <summary>What F5 does; headless tests call it as the key does.</summary>
    public LevelReload Reload()
    {
        var result = game.ReloadLevel();
        var log = game.Runtime.Log;
        if (result.Problem is { } problem)
        {
            log.Warning($"reload refused, the last good level goes on: {problem.Message}");
            Show(Message(problem));
        }
        else if (result.LevelIndex is { } index)
        {
            log.Info($"reloaded level {index + 1} from the files");
            Hide();
        }
        return result;
    }

    /// <summary>The file, the node by name where the path runs through nodes, the JSON path, and what was expected.</summary>
    private string Message(ContentException problem)
    {
        var node = NodeOf(problem);
        var where = node is null ? problem.JsonPath : $"{node}, {problem.JsonPath}";
        return $"Not reloaded (F5 again once it is fixed): {problem.File} at {where}\n{problem.Reason}";
    }

    private string? NodeOf(ContentException problem)
    {
        if (!problem.File.EndsWith(".json", StringComparison.Ordinal)) return null;
        try
        {
            // Read with the content's own care: inside the content folder, a regular file of bounded size.
            var bytes = game.Runtime.Assets.ReadBytes(problem.File[..^".json".Length]);
            return NodeNames.Describe(bytes, problem.JsonPath);
        }
        catch (ContentException)
        {
            return null;
        }
    }

    private void Show(string message)
    {
        var text = notice is { IsAlive: true } kept ? kept : MakeNotice();
        text.text = message;
        text.Node.Root.SetActive(true);
    }

    private void Hide()
    {
        if (notice is { IsAlive: true } text) text.Node.Root.SetActive(false);
    }

    private Text MakeNotice()
    {
        var runtime = game.Runtime;
        var root = runtime.CreateNode("ReloadNotice");
        runtime.KeepAcrossSceneLoads(root);
        root.AddComponent<Canvas>().sortOrder = NoticeSortOrder;
        var band = root.AddChild("Band");
        var placement = band.AddComponent<RectPlacement>();
        placement.anchorMin = new Vector2(0f, 0f);
        placement.anchorMax = new Vector2(1f, 0f);
        placement.pivot = new Vector2(0.5f, 0f);
        placement.size = new Vector2(-40f, 124f);
        // Below the HUD's corner numbers, above the course.
        placement.position = new Vector2(0f, 72f);
        band.AddComponent<Image>().color = new Color(0.45f, 0.05f, 0.05f, 0.85f);
        var message = band.AddChild("Message");
        message.AddComponent<RectPlacement>().Stretch(inset: 12f);
        var label = message.AddComponent<Text>();
        label.fontSize = 19f;
        label.alignment = UiAlignment.MiddleCenter;
        // A long path and reason break into lines inside the band instead of running off both sides.
        label.wrap = true;
        label.color = Color.White;
        notice = label;
        return label;
    }
}
