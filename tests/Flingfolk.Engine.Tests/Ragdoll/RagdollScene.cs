using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Ragdoll;

/// <summary>A headless runtime on the real content folder with a static ground whose top is at y = 0.</summary>
internal sealed class RagdollScene : IDisposable
{
    private readonly TempDirectory data = new();

    public RagdollScene()
    {
        Host = new HeadlessHost(data.Path, contentRoot: ContentFolder, log: new Log(LogSink));
        var ground = Runtime.CreateNode("Ground");
        ground.Layer = Layers.Ground;
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Warnings and errors logged so far.</summary>
    public IEnumerable<string> Complaints => LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    public Runtime Runtime => Host.Runtime;

    /// <summary>The repository's content folder, found beside the solution above the test binaries.</summary>
    public static string ContentFolder { get; } = FindContent();

    /// <summary>A character from the real template, standing on the ground at <paramref name="position"/>; its rig has started.</summary>
    public RagdollRig Character(Vector3 position = default, float yawDegrees = 0f)
    {
        var node = Runtime.Instantiate(Runtime.Assets.Load<Template>("Characters/Character"));
        node.LocalPosition = position;
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Host.RunFrame();
        return node.GetComponentInChildren<RagdollRig>()!;
    }

    public void Dispose() => data.Dispose();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Flingfolk.sln"))) return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException($"No Flingfolk.sln above {AppContext.BaseDirectory}.");
    }
}
