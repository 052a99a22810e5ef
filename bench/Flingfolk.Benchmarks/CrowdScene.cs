using Flingfolk.Engine.Hosting;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Benchmarks;

/// <summary>Level 1 with its crowd replaced by a grid of characters, booted headless in a folder of its own.</summary>
public sealed class CrowdScene : IDisposable
{
    private readonly string dataFolder;

    public CrowdScene(int characters)
    {
        dataFolder = Directory.CreateTempSubdirectory("flingfolk-bench-").FullName;
        Host = new HeadlessHost(dataFolder, Path.Combine(AppContext.BaseDirectory, "content"));
        Game = new FlingfolkGame(Host.Runtime);
        Game.Boot();
        Host.RunFrame();
        CrowdGrid.Place(Game, 0, characters);
    }

    public HeadlessHost Host { get; }

    public FlingfolkGame Game { get; }

    /// <summary>Asks for the level and runs frames until the crowd has been handed over and stepped once.</summary>
    public void Load()
    {
        Game.StartLevel(0);
        var physics = Host.Runtime.Physics;
        Host.RunUntil(() => CrowdController.Instance is { initBoids: not null }, 10_000);
        var built = physics.StepsTaken;
        Host.RunUntil(() => physics.StepsTaken > built, 100);
    }

    /// <summary>Loads, waits for the aim, and flings the crowd with the designed shot.</summary>
    public void LoadAndPush()
    {
        Load();
        Host.RunUntil(() => Game.FlowState == GameFlowStates.Start, 100_000);
        var crowd = CrowdController.Instance!;
        crowd.t = 0.5f;
        crowd.AimingEnd();
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
