using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>A bare headless scene on the shipped content, with real physics, for turret props placed by the test.</summary>
public sealed class TurretScene : IDisposable
{
    private readonly TempFolder folder = new();

    public TurretScene()
    {
        Host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Template Template(string name) => Runtime.Assets.Load<Template>(name);

    /// <summary>A shipped template placed at a position before its colliders enter the world.</summary>
    public Node Place(string template, Vector3 position)
    {
        var node = Runtime.Instantiate(Template(template));
        node.LocalPosition = position;
        return node;
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 1200) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.");

    public void Dispose() => folder.Dispose();
}
