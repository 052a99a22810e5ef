/*
 * Turns a level picked in the menu into one fade-out and one load. The handler starts a routine
 * that begins the fade, waits out its one second, and only then hands the level to the loading
 * controller with no further delay.
 */
using System.Collections;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Scenes;

/// <summary>The menu scene's side of loading: fades in at start, fades out before a picked level loads.</summary>
public sealed class MainMenu : Behaviour
{
    [RuntimeState] public bool isLoading;

    protected override void OnStart() => CameraFadeController.Instance?.RestartAndFadeIn(1f);

    protected override void OnEnabled() => MenuUI.LoadLevelEvent += StartLoadLevel;

    protected override void OnDisabled() => MenuUI.LoadLevelEvent -= StartLoadLevel;

    private void StartLoadLevel(int levelID) => LoadLevel(levelID);

    public void LoadLevel(int levelID)
    {
        if (isLoading) return;
        // Set before the routine starts and not cleared here, so a second pick during the fade is
        // dropped.
        isLoading = true;
        StartRoutine(LoadLevelRoutine(levelID));
    }

    private IEnumerator LoadLevelRoutine(int levelID)
    {
        CameraFadeController.Instance?.FadeOut(1f);
        yield return Wait.Seconds(1f);
        Singleton.loadingController?.LoadLevel(levelID, 0);
    }
}
