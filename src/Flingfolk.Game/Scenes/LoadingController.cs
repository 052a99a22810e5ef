using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Scenes;

/// <summary>
/// The one switch between the menu scene and the level scene. Lives from the first scene to the end of the run.
/// </summary>
public sealed class LoadingController : Behaviour
{
    /// <summary>The least game time a load takes, so a fast machine still shows the fade.</summary>
    public const float MinLoadTime = 0.1f;

    /// <summary>Raised with the level index once a level scene is active.</summary>
    public static event Action<int>? LevelLoadedEvent;

    public ScenesDataSO? scenesData;

    [NonSerialized] public Routine? loadSceneRoutine;

    protected override void OnWake()
    {
        if (EngineObject.Exists(Singleton.loadingController))
        {
            Destroy(Node);
            return;
        }
        Singleton.loadingController = this;
        SceneTree.KeepAcrossSceneLoads(Node);
    }

    public void LoadLevel(int levelIndex, float delay) => LoadScene(new SceneLoadConfig(SceneTypes.Level, levelIndex), delay);

    public void LoadMenu(float delay) => LoadScene(new SceneLoadConfig(SceneTypes.Menu, 0), delay);

    public void LoadScene(SceneLoadConfig config, float delay) => loadSceneRoutine = StartRoutine(LoadSceneRoutine(config, delay));

    private IEnumerator LoadSceneRoutine(SceneLoadConfig config, float delay)
    {
        yield return Wait.Seconds(delay);
        var loadTime = 0f;
        var buildIndex = scenesData?.GetSceneBuildIndex(config.sceneType) ?? -1;
        var operation = Scenes.LoadSceneAsync(buildIndex);
        operation.AllowActivation = false;
        while (true)
        {
            if (operation.Failed) yield break;
            if (operation.IsDone)
            {
                if (config.sceneType == SceneTypes.Level) LevelLoadedEvent?.Invoke(config.levelIndex);
                yield break;
            }
            loadTime += Time.DeltaTime;
            if (loadTime >= MinLoadTime && !operation.AllowActivation) operation.AllowActivation = true;
            yield return null;
        }
    }

    internal static void ResetStatics() => LevelLoadedEvent = null;
}
