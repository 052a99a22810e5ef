namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// Tests that touch the game's statics (any that run a game, a level or a component of the game) join this
/// collection: its tests run one at a time, after the parallel ones, and the statics are reset after each (see
/// <see cref="GameStaticsGuardAttribute"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
