using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The keys of the menu scene's level select: Escape goes back to the main menu (the same call as its close
/// button), the arrow keys page. Escape on the main menu itself is the host's: it ends the game there.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public MenuUI? menuUI;
    public LevelsPager? pager;

    /// <summary>The level select is the panel shown and still listening (after a pick both panels go deaf).</summary>
    public bool IsOnLevelSelect => menuUI is { currentCanvas: LevelsSelectController levels } && levels.raycaster is null or { Enabled: true };

    protected override void OnFrame()
    {
        if (!IsOnLevelSelect) return;
        var input = Input;
        if (input.KeyWentDown(Key.Escape)) menuUI!.SwitchToMenuCanvas();
        else if (pager is null) return;
        else if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.Up)) pager.ShowPage(pager.Page - 1);
        else if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.Down)) pager.ShowPage(pager.Page + 1);
    }
}
