using System.Collections;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;

namespace Flingfolk.Game.Flow;

/// <summary>Turns the level index announced by the scene loader into a running level.</summary>
public sealed class LevelBuilder : Behaviour
{
    /// <summary>Raised once the level has been handed to the crowd controller and the flow manager.</summary>
    public static event Action LevelBuildedEvent { add => Shared.levelBuildedEvent += value; remove => Shared.levelBuildedEvent -= value; }

    /// <summary>Crowd members brought into the level per frame while it loads (behind the fade).</summary>
    [Limit(1, 1000)]
    public int crowdBatch = 40;

    protected override void OnEnabled() => LoadingController.LevelLoadedEvent += OnLevelLoaded;

    protected override void OnDisabled() => LoadingController.LevelLoadedEvent -= OnLevelLoaded;

    public void OnLevelLoaded(int levelIndex)
    {
        var levels = Data.GameData!.levelsData.levels;
        if (levelIndex < 0 || levelIndex >= levels.Count)
        {
            Log.Error($"Level {levelIndex} does not exist (the catalogue has {levels.Count}); nothing was built.");
            return;
        }
        BuildLevel(levels[levelIndex], levelIndex, false);
    }

    public void BuildLevel(LevelDataSO? data, int levelIndex, bool isTest) => StartRoutine(Build(data, levelIndex, isTest));

    internal IEnumerator Build(LevelDataSO? data, int levelIndex, bool isTest)
    {
        LevelConfiguration configuration;
        if (isTest)
        {
            configuration = SceneTree.FindFirst<LevelConfiguration>()
                ?? throw new InvalidOperationException("Test mode needs a LevelConfiguration placed in the level scene.");
        }
        else
        {
            // Bad content, not a fault of this code: the run stops with the file named instead of limping on.
            var template = data?.levelTemplate
                ?? throw new ContentException(AssetStore.RelativeFile(data?.AssetName is { Length: > 0 } name ? name : "Data/LevelsData"), $"$.levels[{levelIndex}].levelTemplate", "expected the name of a level template");
            if (template.Root.GetComponent<LevelConfiguration>() is null)
                throw new ContentException(AssetStore.RelativeFile(template.AssetName), "$.root.components", "expected a LevelConfiguration on the level's root (its stages and its crowd)");
            // A big crowd joins a batch per frame, in the order of a one-go copy; the physics waits for all of it.
            var staged = SceneTree.InstantiateInStages(template, LevelConfiguration.CrowdNodeName);
            try
            {
                var batches = 1;
                while (!staged.Advance(crowdBatch))
                {
                    yield return null;
                    batches++;
                }
                // The last batch starts in a frame of its own, before the first step with the whole crowd.
                if (batches > 1) yield return null;
            }
            finally
            {
                staged.Release();
            }
            configuration = staged.Root.GetComponent<LevelConfiguration>()!;
        }

        // One frame, so every component of the new level has woken and registered itself.
        yield return null;

        var settings = RenderSettings;
        if (configuration.skyBoxMaterial is not null) settings.Sky = configuration.skyBoxMaterial;
        var fog = configuration.fogConfiguration;
        settings.Fog = fog.isFog;
        if (fog.isFog)
        {
            settings.FogColor = fog.color;
            settings.FogMode = fog.mode;
            settings.FogStart = fog.start;
            settings.FogEnd = fog.end;
        }

        CrowdController.Instance?.SetInitBoids(configuration.StartingBoids());
        FlowManager.Instance?.SetLevelInfo(data, levelIndex, configuration.levelStages);
        Shared.levelBuildedEvent?.Invoke();
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Action? levelBuildedEvent = delegate { };
    }
}
