/*
 * Plays or boots a headless ShippedGame and compares the records strip, the achievement toast, the
 * achievements list and a level tile with the figures behind them. The three screen tests write
 * progress with SaveProgress first, drive the game with Win or Press, and then fetch the screen
 * through Find. Expected values come largely from game.Flow.Records and AchievementCatalogue, so
 * they follow the attempt and the catalogue. The tile test needs no game, because RecordsLine
 * builds its text from a LevelRecord alone.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The screens of the records and achievements, on the shipped scenes: they show what was decided and saved.</summary>
public sealed class RecordScreensTests
{
    /// <summary>
    /// Throws with the component's type name, so a missing screen fails here and not as a null
    /// reference further on.
    /// </summary>
    private static T Find<T>(ShippedGame game) where T : Component => game.Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    [Fact]
    public void The_strip_shows_this_attempts_figures_beside_the_records_and_marks_only_what_a_win_bettered()
    {
        using var game = new ShippedGame();
        game.SaveProgress(lastUnlocked: 1, 0, 0);
        game.PlayLevel(0);
        game.Win();
        var records = Find<GameOverRecords>(game);
        game.RunUntil(() => records.strip!.ActiveSelf, "the records strip");
        // Read from the attempt, so the expected text follows whatever number this win brought in.
        var crowd = game.Flow.Records!.Attempt.Characters;

        Assert.True(crowd > 0);
        // On a first win the attempt is itself the record, so both figures are equal: a crowd of
        // 12 reads "12  best 12", with two spaces.
        Assert.Equal($"{crowd}  best {crowd}", records.charactersText!.text);
        Assert.Equal("1  best 1", records.throwsText!.text);
        Assert.Equal(GameOverRecords.NewRecordMark, records.charactersMark!.text);
        Assert.Equal(GameOverRecords.NewRecordMark, records.throwsMark!.text);
        // Two marks set beside an empty one show that the mark is decided for each figure by
        // itself.
        Assert.Equal("", records.coinsMark!.text);
        Assert.Equal(1, game.Saved(LevelRecords.SaveKeys.FILE_PATH, LevelRecords.SaveKeys.LEVEL_RECORDS_KEY, new List<LevelRecord>())[0].throws);

        // The same win again is no record.
        game.PlayLevel(0);
        game.Win();
        // Looked up again after the second PlayLevel, so the strip that is read belongs to this
        // win and not to the first.
        records = Find<GameOverRecords>(game);
        game.RunUntil(() => records.strip!.ActiveSelf, "the records strip");
        Assert.Equal("", records.charactersMark!.text);
        Assert.Equal("", records.throwsMark!.text);
        Assert.Equal("", records.aimMark!.text);
    }

    [Fact]
    public void The_toast_names_each_achievement_the_win_earned_then_goes()
    {
        using var game = new ShippedGame();
        game.SaveProgress(lastUnlocked: 0, 0);
        game.PlayLevel(0);
        game.Win();
        var toast = Find<AchievementToast>(game);
        var earned = game.Flow.Records!.Earned;

        Assert.Contains(earned, a => a.Id == "first-win");
        game.Host.RunFrame();
        Assert.Equal(earned[0], toast.Showing);
        Assert.True(toast.card!.ActiveSelf);
        // Allows four seconds of 60 frames for each toast, as they show one after another: two
        // earned give 480 frames.
        game.RunUntil(() => toast.Showing is null, "the toasts to end", maxFrames: 60 * 4 * earned.Count);
        Assert.False(toast.card.ActiveSelf);
    }

    [Fact]
    public void The_achievements_list_opens_from_the_menu_shows_each_as_earned_or_not_and_escape_brings_the_menu_back()
    {
        using var game = new ShippedGame();
        // Progress from before achievements: the win of level 1 earns its achievement at start-up, with no toast.
        game.SaveProgress(lastUnlocked: 1, 2, 0);
        game.BootMenu();
        var progress = Find<MenuProgress>(game);
        var panel = Find<AchievementsPanel>(game);

        Assert.Equal("COINS  0", progress.purseText!.text);
        game.Press(progress.achievementsButton!);
        game.Host.RunFrame();

        Assert.True(panel.IsOpen);
        Assert.False(game.Game.IsOnMenu);
        var list = AchievementCatalogue.For(game.Game.Facts()!);
        Assert.Equal(list.Count, panel.Rows.Count);
        // Compares in order, so the rows have to follow the catalogue's order, with "first-win"
        // the one earned row.
        Assert.Equal(list.Select(a => a.Id == "first-win"), panel.Rows.Select(r => r.IsEarned));
        Assert.Equal($"1 of {list.Count} earned", panel.countText!.text);
        Assert.True(game.Shows("FIRST FLING", panel.canvas!));

        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, Flingfolk.Engine.Input.Key.Escape);
        game.Host.RunFrames(2);
        Assert.False(panel.IsOpen);
        Assert.True(game.Game.IsOnMenu);
    }

    [Theory]
    [InlineData(0, 0, 0, "")]
    [InlineData(0, 0, 3, "3 coins")]
    [InlineData(12, 1, 0, "12 folk · 1 throw")]
    [InlineData(7, 3, 1, "7 folk · 3 throws · 1 coin")]
    public void A_tile_shows_only_the_records_there_are(int characters, int throws, int coins, string line)
    {
        // A figure of zero means no record and is left out, and a figure of one takes the
        // singular: 12, 1 and 0 give "12 folk · 1 throw", with no coins.
        Assert.Equal(line, LevelSelectButton.RecordsLine(new LevelRecord(0) { characters = characters, throws = throws, coins = coins }));
    }
}
