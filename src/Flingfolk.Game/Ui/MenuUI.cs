using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Ui;

/// <summary>The root of the menu scene's interface; turns a level pick into <see cref="LoadLevelEvent"/>.</summary>
public sealed class MenuUI : Behaviour
{
    /// <summary>Raised with the level index when the player picks a playable level.</summary>
    public static event Action<int> LoadLevelEvent = delegate { };

    protected override void OnWake() => Singleton.menuUI = this;

    /// <summary>Asks for a level as a pick in the level select would.</summary>
    public void PickLevel(int levelIndex) => LoadLevelEvent(levelIndex);

    internal static void ResetStatics() => LoadLevelEvent = delegate { };
}
