using Flingfolk.Engine.Hosting;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>A game run with no window: the data folder, the log, a headless host on the shipped content and the game on it.</summary>
public sealed class HeadlessSession : IDisposable
{
    public HeadlessSession(string? dataDirectory, TextWriter error, int seed = HeadlessHost.DefaultRandomSeed, int framesPerSecond = Modes.HeadlessOptions.DefaultFramesPerSecond)
    {
        Files = new PlayerFiles(dataDirectory, error);
        Host = new HeadlessHost(Files.DataFolder, ContentFolder.Locate(), Files.Log, Files.Clock, secondsPerFrame: 1f / framesPerSecond, logsBehaviourFaults: true, randomSeed: seed);
        Game = new FlingfolkGame(Host.Runtime);
        PhysicsThreads.Apply(Host.Runtime.Physics, PhysicsThreads.ForHeadless());
        // Compiled while the menu and the level load, rather than in the frame of the first landing.
        Flingfolk.Engine.Physics.PhysicsPrecompile.Start(typeof(FlingfolkGame).Assembly);
    }

    public PlayerFiles Files { get; }

    public HeadlessHost Host { get; }

    public FlingfolkGame Game { get; }

    public void Dispose() => Files.Dispose();
}
