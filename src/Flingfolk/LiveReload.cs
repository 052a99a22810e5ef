using System.Numerics;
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
            Show($"Not reloaded (F5 again once it is fixed): {problem.File} at {problem.JsonPath}\n{problem.Reason}");
        }
        else if (result.LevelIndex is { } index)
        {
            log.Info($"reloaded level {index + 1} from the files");
            Hide();
        }
        return result;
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
        placement.size = new Vector2(-40f, 96f);
        // Below the HUD's corner numbers, above the course.
        placement.position = new Vector2(0f, 72f);
        band.AddComponent<Image>().color = new Color(0.45f, 0.05f, 0.05f, 0.85f);
        var label = band.AddChild("Message").AddComponent<Text>();
        label.fontSize = 20f;
        label.alignment = UiAlignment.MiddleCenter;
        label.color = Color.White;
        notice = label;
        return label;
    }
}
