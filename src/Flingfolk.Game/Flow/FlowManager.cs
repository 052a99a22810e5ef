using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Save;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Flow;

/// <summary>
/// The referee of one level attempt: starts the level, follows throws, stages and the crowd's fate, decides win or
/// loss and with it the attempt's result (<see cref="LevelResults"/>), has the progress written at once, and serves
/// the game-over screen's buttons.
/// </summary>
public sealed class FlowManager : Behaviour
{
    /// <summary>Offset from the last hole to the final viewing point of the camera.</summary>
    public static readonly Vector3 FinalViewOffset = new(-40f, -25f, -60f);

    public static FlowManager? Instance { get => Shared.instance; set => Shared.instance = value; }

    /// <summary>Raised with the first stage's camera point when the level is handed over.</summary>
    public static event Action<Vector3> InitLevel { add => Shared.initLevel += value; remove => Shared.initLevel -= value; }

    /// <summary>Raised with the new stage's camera point each time the stage advances.</summary>
    public static event Action<Vector3> NextPositionEvent { add => Shared.nextPositionEvent += value; remove => Shared.nextPositionEvent -= value; }

    /// <summary>Raised with the final viewing point when the last stage's hole is reached.</summary>
    public static event Action<Vector3> FinalLevelPositionEvent { add => Shared.finalLevelPositionEvent += value; remove => Shared.finalLevelPositionEvent -= value; }

    /// <summary>Raised at every game over, after the result sequence has started and the match was counted.</summary>
    public static event Action DisableInputEvent { add => Shared.disableInputEvent += value; remove => Shared.disableInputEvent -= value; }

    [RuntimeState] public int currentLevelStageIndex;
    [RuntimeState] public List<LevelStage> levelStages = [];
    [RuntimeState] public LevelDataSO? levelData;
    public bool isInput = true;
    [RuntimeState] public int currentLevelIndex;
    public bool isTest;
    [RuntimeState] public GameFlowStates gameFlowState = GameFlowStates.PreStart;
    /// <summary>
    /// Meaningful only once gameFlowState is GameOver, because its default value, 0, already reads
    /// as Win.
    /// </summary>
    [RuntimeState] public GameOverStates gameOverState;
    [RuntimeState] public MatchPlayerData matchData = new();
    [RuntimeState] public float currentFlyTime;
    [Limit(0.1, 3600)]
    public float maxFlyTime = 6f;

    /// <summary>The attempt's result, decided at its game over; null before.</summary>
    public AttemptResult? Result { get; private set; }

    /// <summary>What the attempt did to the level's records and the achievements, decided with <see cref="Result"/>; null before.</summary>
    public RecordOutcome? Records { get; private set; }

    /// <summary>Why the attempt was lost, once it is; <see cref="Flow.LossReason.None"/> until then and for a win.</summary>
    public LossReason LossReason { get; private set; }

    private Routine? flyTimer;
    private Action? saveProgress;

    protected override void OnWake()
    {
        Instance = this;
        if (!isTest) return;
        var builder = SceneTree.FindFirst<LevelBuilder>()
            ?? throw new InvalidOperationException("Test mode needs a LevelBuilder in the level scene.");
        // Passing null data leaves levelData null after the handover.
        builder.StartRoutine(builder.Build(null, 0, true));
    }

    protected override void OnStart()
    {
        if (!isTest) CameraFadeController.Instance?.SetCameraFaded(true);
    }

    protected override void OnEnabled()
    {
        LevelBuilder.LevelBuildedEvent += OnLevelBuilded;
        CrowdController.BoidsPushedEvent += OnBoidsPushed;
        CrowdController.BoidsStabilizedEvent += OnBoidsStabilized;
    }

    protected override void OnDisabled()
    {
        LevelBuilder.LevelBuildedEvent -= OnLevelBuilded;
        CrowdController.BoidsPushedEvent -= OnBoidsPushed;
        CrowdController.BoidsStabilizedEvent -= OnBoidsStabilized;
        CrowdController.AllBoidsDiedEvent -= OnAllBoidsDied;
    }

    public void SetLevelInfo(LevelDataSO? data, int levelIndex, List<LevelStage> stages)
    {
        levelData = data;
        matchData = new MatchPlayerData();
        currentLevelIndex = levelIndex;
        SetLevelSages(stages);
    }

    public void SetLevelSages(List<LevelStage> stages)
    {
        levelStages = stages;
        foreach (var stage in levelStages)
        {
            if (stage.hole is not null) stage.hole.HitHoleEvent += Hole_HitHoleEvent;
        }
        if (levelStages.Count > 0) Shared.initLevel?.Invoke(CameraPointOf(levelStages[currentLevelStageIndex]));
    }

    public void StartLevel()
    {
        // Removing the handler before adding it keeps one subscription when StartLevel runs again,
        // so one crowd death is handled once.
        CrowdController.AllBoidsDiedEvent -= OnAllBoidsDied;
        CrowdController.AllBoidsDiedEvent += OnAllBoidsDied;
        StartRoutine(StartLevelRoutine());
    }

    public void SetGameFlowState(GameFlowStates newState) => gameFlowState = newState;

    public void LoadMenu(float delay)
    {
        if (!isTest) StartRoutine(LoadMenuRoutine(delay));
    }

    public void TryLoadNextLevel()
    {
        // Going on from the finale's win ends the campaign: its totals and the credits come before the menu.
        if (Result is { IsLast: true, IsWin: true, Watched: false } && SceneTree.FindFirst<CampaignEndPanel>() is { } end)
        {
            end.Show();
            return;
        }
        var next = currentLevelIndex + 1;
        if (Data.playerData!.levelsData.lastUnlockedLevelIndex < next || next >= CatalogueLength) LoadMenu(2);
        else Singleton.loadingController?.LoadLevel(next, 0);
    }

    public void ReloadLevel() => Singleton.loadingController?.LoadLevel(currentLevelIndex, 0);

    private void OnLevelBuilded() => StartLevel();

    private IEnumerator StartLevelRoutine()
    {
        gameFlowState = GameFlowStates.PreStart;
        CameraFadeController.Instance?.RestartAndFadeIn(0.8f);
        yield return Wait.Seconds(0.02f);
        gameFlowState = GameFlowStates.Start;
    }

    private void OnBoidsPushed()
    {
        gameFlowState = GameFlowStates.Fly;
        matchData.spentThrows++;
        if (CrowdController.Instance is { LastShotWasPerfect: true }) matchData.designedThrows++;
        // The limit is per flight: a second throw starts its own count. One timer serves the whole attempt.
        currentFlyTime = 0f;
        flyTimer ??= StartRoutine(FlyTimeRoutine());
    }

    private IEnumerator FlyTimeRoutine()
    {
        while (true)
        {
            currentFlyTime += Time.DeltaTime;
            if (currentFlyTime >= maxFlyTime && gameFlowState == GameFlowStates.Fly)
            {
                Lose(LossReason.OutOfTime);
                yield break;
            }
            yield return null;
        }
    }

    private void OnBoidsStabilized()
    {
        if (gameFlowState != GameFlowStates.Fly) return;
        // A level placed by hand for testing has no record and so no limit: it always allows another throw.
        if (levelData is not null && matchData.spentThrows >= levelData.ThrowLimit) Lose(LossReason.OutOfThrows);
        else gameFlowState = GameFlowStates.Recumbent;
    }

    private void OnAllBoidsDied()
    {
        if (gameFlowState is GameFlowStates.Fly or GameFlowStates.Recumbent) Lose(LossReason.AllDead);
    }

    private void Lose(LossReason why)
    {
        LossReason = why;
        GameOver(GameOverStates.Loose);
    }

    private void Hole_HitHoleEvent(Hole hole)
    {
        if (levelStages.Count == 0 || hole != levelStages[currentLevelStageIndex].hole) return;
        hole.Hit();
        if (currentLevelStageIndex < levelStages.Count - 1)
        {
            currentLevelStageIndex++;
            Shared.nextPositionEvent?.Invoke(CameraPointOf(levelStages[currentLevelStageIndex]));
        }
        else
        {
            Shared.finalLevelPositionEvent?.Invoke(hole.Node.WorldPosition + FinalViewOffset);
            GameOver(GameOverStates.Win);
        }
    }

    private void GameOver(GameOverStates type)
    {
        gameFlowState = GameFlowStates.GameOver;
        gameOverState = type;
        // A replay shows a past attempt: it unlocks nothing, records no stars and counts no match.
        var watched = ReplayDirector.Instance is { IsPlaying: true };
        var result = LevelResults.Decide(currentLevelIndex, type, matchData.spentThrows, Random, Data.playerData?.levelsData, CatalogueLength, watched);
        Result = result;
        Records = RecordKeeping.Decide(result, Figures(type), Data.playerData, Data.GameData);
        // Written before any screen shows it: a window closed or killed during the screen's delay keeps the result.
        // Where the store writes behind the frame (the window), the files go to disk on a worker within milliseconds,
        // under the folder's lock, so the frame of the win does not wait for the disk.
        if (!watched) Saves.WriteBehind(saveProgress ??= Data.SaveProgress);
        ReplayDirector.Instance?.AttemptDecided(result);
        Singleton.gameUI?.EnableGameOver(result.IsWin, result.IsLast);
        if (!watched) Activity.Instance?.MatchPlayed();
        Shared.disableInputEvent?.Invoke();
        CrowdController.AllBoidsDiedEvent -= OnAllBoidsDied;
    }

    /// <summary>A coin taken by the crowd; coins taken once the result is decided do not count.</summary>
    public void CoinTaken()
    {
        if (gameFlowState != GameFlowStates.GameOver) matchData.coinsTaken++;
    }

    private AttemptFigures Figures(GameOverStates type)
    {
        // The win is decided in the frame the first of the crowd reaches the last hole: those still with the crowd
        // then are the ones that made it there.
        var characters = type == GameOverStates.Win ? CrowdController.Instance?.boids.Count ?? 0 : 0;
        var throws = matchData.spentThrows;
        return new AttemptFigures(characters, throws, matchData.coinsTaken, throws > 0 && matchData.designedThrows >= throws);
    }

    /// <summary>
    /// The second wait matches the one-second fade, so the menu loads after delay + 1 seconds in
    /// total.
    /// </summary>
    private IEnumerator LoadMenuRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        CameraFadeController.Instance?.FadeOut(1f);
        yield return Wait.Seconds(1f);
        Singleton.loadingController?.LoadMenu(0);
    }

    /// <summary>
    /// Zero without game data, which makes any level count as the last.
    /// </summary>
    private static int CatalogueLength => Data.GameData?.levelsData.levels.Count ?? 0;

    private static Vector3 CameraPointOf(LevelStage stage) => stage.cameraPoint?.WorldPosition ?? Vector3.Zero;

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal FlowManager? instance;

        internal Action<Vector3>? initLevel = delegate { };

        internal Action<Vector3>? nextPositionEvent = delegate { };

        internal Action<Vector3>? finalLevelPositionEvent = delegate { };

        internal Action? disableInputEvent = delegate { };
    }
}
