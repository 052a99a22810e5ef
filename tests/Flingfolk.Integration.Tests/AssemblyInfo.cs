// These runs share the game's statics (in-process command lines) and the machine (child processes, the display).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// So each resets the game's statics when it ends.
[assembly: Flingfolk.Game.Tests.Support.GameStaticsGuard(EveryTestOwnsStatics = true)]
