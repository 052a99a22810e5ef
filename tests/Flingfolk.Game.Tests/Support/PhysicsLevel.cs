using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// A bare level scene in real physics on the shipped content: the save data, the level's materials, a crowd
/// controller, a flow manager and tap input, with characters and props placed by the test.
/// </summary>
public sealed class PhysicsLevel : IDisposable
{
    public const string CharacterTemplate = "Characters/Boid";

    private readonly TempFolder folder = new();

    public PhysicsLevel(float secondsPerFrame = 1f / 60f)
    {
        Host = new HeadlessHost(folder.Path, ContentRoot, secondsPerFrame: secondsPerFrame);
        var scene = Runtime.CreateNode("Level");
        scene.AddChild("Data").AddComponent<Data>();
        Settings = scene.AddChild("LevelSettings").AddComponent<LevelSettings>();
        Settings.materialPreset = Runtime.Assets.Load<MaterialPreset>("Data/MaterialPreset");
        Flow = scene.AddChild("Flow").AddComponent<FlowManager>();
        Crowd = scene.AddChild("Crowd").AddComponent<CrowdController>();
        scene.AddChild("Input").AddComponent<InputController>();
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public LevelSettings Settings { get; }

    public FlowManager Flow { get; }

    public CrowdController Crowd { get; }

    public MaterialPreset Materials => Settings.materialPreset!;

    /// <summary>A shipped template placed at a position, scaled before its colliders enter the world.</summary>
    public Node Place(string template, Vector3 position, Vector3? scale = null)
    {
        var node = Runtime.Instantiate(Runtime.Assets.Load<Template>(template));
        node.LocalPosition = position;
        if (scale is { } s) node.LocalScale = s;
        return node;
    }

    /// <summary>A static floor whose top face is at height <paramref name="top"/>.</summary>
    public Node Ground(float top = 0f, float size = 40f) => Place("Props/Block", new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A standing bystander with its feet at <paramref name="feet"/>.</summary>
    public CrowdBoid Character(Vector3 feet) => Place(CharacterTemplate, feet).GetComponent<CrowdBoid>()!;

    /// <summary>A character that starts as a member of the crowd, standing as the initial crowd does.</summary>
    public CrowdBoid Member(Vector3 feet)
    {
        var boid = Character(feet);
        Crowd.SetInitBoids([boid]);
        return boid;
    }

    /// <summary>Lets the character fall as a limp body, as it is in flight.</summary>
    public static void Limp(CrowdBoid boid)
    {
        var rig = Rig(boid);
        rig.SetState(RigState.Dead);
        rig.Unpin();
    }

    public static RagdollRig Rig(CrowdBoid boid) => boid.playerController!.playerPhysics!.ragdollRig!;

    public static CollisionManager Manager(CrowdBoid boid) => boid.playerController!.collisionManager!;

    /// <summary>The character's rig parts, the nodes that carry its colliders and contact relays.</summary>
    public static List<Node> Parts(CrowdBoid boid) => [.. Rig(boid).muscles.Select(m => m.node!)];

    public static Material? StateMaterial(CrowdBoid boid) => boid.playerController!.BodyRenderer!.GetMaterials()[PlayerController.StateMaterialSlot];

    /// <summary>Every contact the character's collision manager passes on, with the frame it came in.</summary>
    public List<(long Frame, Contact Contact)> Record(CrowdBoid boid)
    {
        var seen = new List<(long, Contact)>();
        Manager(boid).CollisionEvent += contact => seen.Add((Runtime.Time.FrameCount, contact));
        return seen;
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.");

    public void Dispose() => folder.Dispose();
}
