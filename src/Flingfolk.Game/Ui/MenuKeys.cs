using Flingfolk.Engine.Core;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The keys and pad of the menu scene's level select: back (Escape, B) goes back to the main menu (the same call as
/// its close button); left and right (keys and d-pad) page when the focus has nowhere to go that way, and the
/// shoulders page always.
/// Escape on the main menu itself is the host's: it ends the game there.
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
        if (Controls.BackWentDown(input)) menuUI!.SwitchToMenuCanvas();
        else if (pager is not null && Controls.PageAsked(input) is var by and not 0) pager.ShowPage(pager.Page + by);
    }
}
