using System.Globalization;
using System.Text;
using Flingfolk.Engine.Ui;
using Flingfolk.Game;
using Flingfolk.Game.Flow;

namespace Flingfolk;

/// <summary>
/// What a script needs to drive the window by real pointer events: one line when the scene changes
/// (<c>scene: 0</c>), when the flow state changes (<c>flow: Start</c>), and when the clickable buttons change
/// (<c>buttons: PlayButton@640,490 LevelsButton@640,610</c>, centres in window pixels; a level's button is
/// named <c>Level1</c>, <c>Level2</c> ...).
/// </summary>
public sealed class PlayTrace(FlingfolkGame game, TextWriter output)
{
    private int scene = -1;
    private GameFlowStates? flow;
    private string buttons = "";
    private readonly StringBuilder line = new();

    public void AfterFrame()
    {
        var runtime = game.Runtime;
        if (runtime.Scenes.ActiveSceneIndex != scene)
        {
            scene = runtime.Scenes.ActiveSceneIndex;
            Write(string.Create(CultureInfo.InvariantCulture, $"scene: {scene}"));
        }
        var state = game.FlowState;
        if (state != flow)
        {
            flow = state;
            if (state is not null) Write($"flow: {state}");
        }
        var now = ClickableButtons();
        if (now != buttons)
        {
            buttons = now;
            Write($"buttons: {now}");
        }
    }

    private string ClickableButtons()
    {
        line.Clear();
        var canvases = game.Runtime.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsListening) continue;
            foreach (var button in canvas.Node.GetComponentsInChildren<Button>())
            {
                if (!button.IsInteractable) continue;
                var name = FlingfolkGame.ButtonName(button);
                var centre = button.ScreenRect.Center;
                if (line.Length > 0) line.Append(' ');
                line.Append(CultureInfo.InvariantCulture, $"{name}@{centre.X:0},{centre.Y:0}");
            }
        }
        return line.ToString();
    }

    private void Write(string text)
    {
        output.WriteLine(text);
        output.Flush();
    }
}
