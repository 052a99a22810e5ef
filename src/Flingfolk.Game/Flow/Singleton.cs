/*
 * Keeps three nullable references in a per-runtime Statics object that the static properties read
 * and write; each is null until assigned, and the last assignment wins, so callers must handle
 * null.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Flow;

/// <summary>The registry through which objects of different scenes find each other, one for each runtime.</summary>
public static class Singleton
{
    public static MenuUI? menuUI
    {
        get => Shared.menuUI;
        set => Shared.menuUI = value;
    }

    public static GameUI? gameUI
    {
        get => Shared.gameUI;
        set => Shared.gameUI = value;
    }

    public static LoadingController? loadingController
    {
        get => Shared.loadingController;
        set => Shared.loadingController = value;
    }

    /// <summary>
    /// Looked up again on each access; caching the result in a static field would leave a later
    /// runtime using the earlier one's references.
    /// </summary>
    private static Statics Shared => RuntimeLocal<Statics>.Value;

    private sealed class Statics
    {
        internal MenuUI? menuUI;
        internal GameUI? gameUI;
        internal LoadingController? loadingController;
    }
}
