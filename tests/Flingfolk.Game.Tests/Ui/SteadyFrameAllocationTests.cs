using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>
/// A frame of play allocates nothing while nothing new happens: counted on the game's thread over scripted headless
/// frames, so the count is the same on every run.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Aiming_allocates_nothing_from_the_first_frame_the_crowd_stands_ready()
    {
        using var game = new ShippedGame();
        // A returning player: the first game's hint, shown once a second in, is an event of its own.
        game.Runtime.Saves.Save(ActivityPlayerData.SaveKeys.FILE_PATH, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, 1);
        game.PlayLevel(0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) game.Host.RunFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameFlowStates.Start, game.Flow.gameFlowState);
        Assert.Equal(0, allocated);
    }
}
