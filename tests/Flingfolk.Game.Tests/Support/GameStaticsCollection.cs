namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// Tests that touch the game's statics (any that run a game, a level or a component of the game) join this
/// collection: its tests run one at a time, apart from every other test, and each starts and ends with the statics
/// reset.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[ResetGameStatics]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
