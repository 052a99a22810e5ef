using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;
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

    /// <summary>The character the physics warm-up drops and flings while a first level loads.</summary>
    public const string WarmUpSample = "Characters/Character";

    /// <summary>
    /// Frames of the warm-up's scratch world per frame of the load: after the frame that sets it up, the rest of the
    /// load's least time (six frames at 60 a second) is enough for all of them.
    /// </summary>
    private const int WarmUpFramesPerFrame = (PhysicsWarmUp.Frames + 4) / 5;

    /// <summary>Raised with the level index once a level scene is active.</summary>
    public static event Action<int>? LevelLoadedEvent { add => Shared.levelLoadedEvent += value; remove => Shared.levelLoadedEvent -= value; }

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
        // A fresh process's first flight would stop to prepare the physics code; the wait behind the fade does it.
        var warmUp = config.sceneType == SceneTypes.Level && Assets.Exists(WarmUpSample)
            ? Physics.BeginWarmUp(Assets.Load<Template>(WarmUpSample))
            : null;
        while (true)
        {
            if (operation.Failed) yield break;
            if (operation.IsDone)
            {
                if (config.sceneType == SceneTypes.Level) Shared.levelLoadedEvent?.Invoke(config.levelIndex);
                yield break;
            }
            if (warmUp is not null && warmUp.Advance(WarmUpFramesPerFrame)) warmUp = null;
            loadTime += Time.DeltaTime;
            if (loadTime >= MinLoadTime && !operation.AllowActivation) operation.AllowActivation = true;
            yield return null;
        }
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Action<int>? levelLoadedEvent;
    }
}
