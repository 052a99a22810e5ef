using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The strip under the game-over panel: this attempt's figures beside the level's records, a "NEW RECORD" mark on
/// each it set, and the purse. It shows what the flow decided (<see cref="FlowManager.Records"/>); a watched replay
/// sets no record, so the strip stays hidden for one.
/// </summary>
public sealed class GameOverRecords : Behaviour
{
    public const string NewRecordMark = "NEW RECORD";

    /// <summary>The strip itself, hidden until a result is shown.</summary>
    public Node? strip;
    public Text? charactersText;
    public Text? throwsText;
    public Text? coinsText;
    public Text? aimText;
    public Text? purseText;
    public Text? charactersMark;
    public Text? throwsMark;
    public Text? coinsMark;
    public Text? aimMark;

    protected override void OnEnabled() => GameUI.GameOverPanelEnabledEvent += Show;

    protected override void OnDisabled() => GameUI.GameOverPanelEnabledEvent -= Show;

    protected override void OnStart() => strip?.SetActive(false);

    /// <summary>Fills the strip from the decided records and shows it; hides it when there are none to show.</summary>
    public void Show()
    {
        var flow = FlowManager.Instance;
        if (flow?.Records is not { } records || flow.Result is not { Watched: false } result)
        {
            strip?.SetActive(false);
            return;
        }
        var now = records.Attempt;
        var best = records.Best;
        Set(charactersText, Pair(result.IsWin ? Number(now.Characters) : "-", best.IsWon ? Number(best.Characters) : "-"));
        Set(throwsText, Pair(result.IsWin ? Number(now.Throws) : "-", best.IsWon ? Number(best.Throws) : "-"));
        Set(coinsText, Pair(Number(now.Coins), Number(best.Coins)));
        Set(aimText, Pair(result.IsWin ? YesNo(now.DesignedEveryThrow) : "-", best.IsWon ? YesNo(best.DesignedEveryThrow) : "-"));
        Set(purseText, Number(records.Purse));
        Mark(charactersMark, records.Marks.HasFlag(RecordMarks.Characters));
        Mark(throwsMark, records.Marks.HasFlag(RecordMarks.Throws));
        Mark(coinsMark, records.Marks.HasFlag(RecordMarks.Coins));
        Mark(aimMark, records.Marks.HasFlag(RecordMarks.DesignedEveryThrow));
        strip?.SetActive(true);
    }

    private static string Pair(string now, string best) => string.Create(CultureInfo.InvariantCulture, $"{now}  best {best}");

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string YesNo(bool value) => value ? "yes" : "no";

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }

    private static void Mark(Text? mark, bool set)
    {
        if (mark is not null) mark.text = set ? NewRecordMark : "";
    }
}
