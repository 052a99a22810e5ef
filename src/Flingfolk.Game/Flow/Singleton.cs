using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Flow;

/// <summary>The registry through which objects of different scenes find each other.</summary>
public static class Singleton
{
    public static MenuUI? menuUI;
    public static GameUI? gameUI;
    public static LoadingController? loadingController;

    internal static void ResetStatics()
    {
        menuUI = null;
        gameUI = null;
        loadingController = null;
    }
}
