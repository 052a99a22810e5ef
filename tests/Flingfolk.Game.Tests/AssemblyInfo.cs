// Tests that touch the game's statics share one serial collection (GameStaticsCollection); the rest run in parallel,
// and the guard fails any of those that changes a static.
[assembly: Flingfolk.Game.Tests.Support.GameStaticsGuard]
