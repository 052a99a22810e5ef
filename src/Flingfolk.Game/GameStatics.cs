using Flingfolk.Game.Aiming;
using Flingfolk.Game.Analytics;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game;

/// <summary>
/// The game's static registries and events outlive any one runtime. A new run in the same process (a test, a
/// scripted play) starts from here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Singleton.ResetStatics();
        FlowManager.ResetStatics();
        LevelBuilder.ResetStatics();
        LevelConfiguration.ResetStatics();
        LevelSettings.ResetStatics();
        CrowdController.ResetStatics();
        Data.ResetStatics();
        Activity.ResetStatics();
        AttributionAnalytics.ResetStatics();
        SocialAnalytics.ResetStatics();
        AnalyticsRegistry.ResetStatics();
        LoadingController.ResetStatics();
        CameraFadeController.ResetStatics();
        GameUI.ResetStatics();
        MenuUI.ResetStatics();
        InputController.ResetStatics();
        ArrowPanel.ResetStatics();
        TutorialController.ResetStatics();
        LevelsSelectController.ResetStatics();
    }
}
