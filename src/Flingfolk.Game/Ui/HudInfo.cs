using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The level's numbers on the heads-up display: level, throws left, coins taken (on levels with coins), and the
/// prompt to throw again beside the frozen meter while the crowd lies still between throws, and the meter's caption
/// while it swings (not while the first-play hint says the same). Texts are rewritten only when a number changes.
/// </summary>
public sealed class HudInfo : Behaviour
{
    public const string ThrowAgainPrompt = "TAP TO THROW AGAIN";

    public Text? levelText;
    public Text? throwsText;
    public Text? coinsText;
    public Text? promptText;

    /// <summary>The aim meter, shown frozen between throws.</summary>
    public ArrowPanel? meter;

    /// <summary>The meter's "tap in the green zone" line.</summary>
    public Text? meterCaption;

    private readonly List<CoinObjectController> coins = [];
    private bool coinsFound;
    private int shownLevel = -1;
    private int shownThrowsLeft = -1;
    private int shownCoinsTaken = -1;

    // The texts each number can take on this level, made when the level is built rather than in the frames of play.
    private string[] throwsLeftTexts = [];
    private string[] coinsTexts = [];
    // A level allowing more throws than this formats the rest when shown.
    private const int MostCachedThrows = 64;
    private Action? onLevelBuilt;

    protected override void OnEnabled()
    {
        onLevelBuilt ??= OnLevelBuilt;
        LevelBuilder.LevelBuildedEvent += onLevelBuilt;
    }

    protected override void OnDisabled() => LevelBuilder.LevelBuildedEvent -= onLevelBuilt;

    private void OnLevelBuilt()
    {
        if (!coinsFound) FindCoins();
        if (FlowManager.Instance is { levelData: { } level })
        {
            throwsLeftTexts = new string[Math.Clamp(level.ThrowLimit, 0, MostCachedThrows) + 1];
            for (var i = 0; i < throwsLeftTexts.Length; i++) throwsLeftTexts[i] = ThrowsLeftText(i);
        }
        coinsTexts = new string[coins.Count + 1];
        for (var i = 0; i < coinsTexts.Length; i++) coinsTexts[i] = CoinsText(i);
    }

    private static string ThrowsLeftText(int left) => string.Create(CultureInfo.InvariantCulture, $"THROWS LEFT {left}");

    private string CoinsText(int taken) => string.Create(CultureInfo.InvariantCulture, $"COINS {taken} / {coins.Count}");

    protected override void OnStart()
    {
        if (promptText is not null)
        {
            promptText.text = ThrowAgainPrompt;
            promptText.Enabled = false;
        }
        if (coinsText is not null) coinsText.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (FlowManager.Instance is not { } flow || flow.levelData is null) return;
        var state = flow.gameFlowState;
        if (!coinsFound && state != GameFlowStates.PreStart) FindCoins();

        if (flow.currentLevelIndex != shownLevel && levelText is not null)
        {
            shownLevel = flow.currentLevelIndex;
            levelText.text = string.Create(CultureInfo.InvariantCulture, $"LEVEL {shownLevel + 1}");
        }
        var throwsLeft = Math.Max(0, flow.levelData.ThrowLimit - flow.matchData.spentThrows);
        if (throwsLeft != shownThrowsLeft && throwsText is not null)
        {
            shownThrowsLeft = throwsLeft;
            throwsText.text = throwsLeft < throwsLeftTexts.Length ? throwsLeftTexts[throwsLeft] : ThrowsLeftText(throwsLeft);
        }
        if (coins.Count > 0 && coinsText is not null)
        {
            var taken = CoinsTaken();
            if (taken != shownCoinsTaken)
            {
                shownCoinsTaken = taken;
                coinsText.text = coinsTexts.Length == coins.Count + 1 ? coinsTexts[taken] : CoinsText(taken);
                coinsText.Enabled = true;
            }
        }
        var recumbent = state == GameFlowStates.Recumbent;
        if (promptText is not null && promptText.Enabled != recumbent) promptText.Enabled = recumbent;
        if (recumbent && meter is not null && CrowdController.Instance is { } crowd) meter.ShowFrozen(crowd.t);
        // The caption belongs to the swinging meter: not under the pause panel, and not beside the hint that says the same.
        var caption = state == GameFlowStates.Start
            && Singleton.gameUI is null or { AimOverlaysShown: true }
            && TutorialController.Instance is not { IsHintShown: true };
        if (meterCaption is not null && meterCaption.Enabled != caption) meterCaption.Enabled = caption;
    }

    private void FindCoins()
    {
        coinsFound = true;
        coins.AddRange(SceneTree.FindAll<CoinObjectController>());
    }

    private int CoinsTaken()
    {
        var taken = 0;
        foreach (var coin in coins)
        {
            if (!EngineObject.Exists(coin) || coin.IsTaken) taken++;
        }
        return taken;
    }
}
