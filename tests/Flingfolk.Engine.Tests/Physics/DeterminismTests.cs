/*
 * Simulates the same scene twice in separate runtimes and requires equal hashes of the final
 * poses, with multithreading off and on. RunPile places and pushes its bodies by values worked out
 * from their index, never at random, so any difference must come from the simulation. The two
 * modes are not compared with each other, and no expected hash is stored.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameSceneGivesBitIdenticalPosesAfter300Steps(bool multithreaded)
    {
        var first = RunPile(multithreaded);
        var second = RunPile(multithreaded);

        Assert.Equal(first, second);
    }

    /// <summary>A tumbling pile of boxes, spheres and capsules with a kinematic sweeper; returns a hash of every pose.</summary>
    private static ulong RunPile(bool multithreaded)
    {
        using var scene = new PhysicsScene(multithreaded);
        scene.Ground(top: 0f);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            // Spreads the bodies over four columns and three rows, each 0.6 higher than the last,
            // so they land on one another. For i = 5 this gives x = -0.5, y = 4, z = 0.
            var position = new Vector3((i % 4) * 0.9f - 1.4f, 1f + i * 0.6f, (i / 4 % 3) * 0.7f - 0.7f);
            var body = (i % 3) switch
            {
                0 => scene.Box(position, new Vector3(0.8f, 0.5f, 0.6f), mass: 1 + i % 5),
                1 => scene.Sphere(position, radius: 0.35f, mass: 0.5f),
                _ => Capsule(scene, position),
            };
            body.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, i * 0.1f);
            body.AddImpulse(new Vector3(MathF.Sin(i), 0, MathF.Cos(i)));
            bodies.Add(body);
        }
        var sweeper = scene.Box(new Vector3(-6, 0.5f, 0), new Vector3(0.5f, 1, 4), name: "Sweeper");
        sweeper.isKinematic = true;
        bodies.Add(sweeper);

        // 360 frames of 1/60 s last 6 s, which is 300 steps of 0.02 s. In that time the sweeper
        // moves 10.8 along x, from -6 to 4.8, right through the pile.
        for (var frame = 0; frame < 360; frame++)
        {
            sweeper.Node.LocalPosition += new Vector3(0.03f, 0, 0);
            scene.Host.RunFrame();
        }

        var hash = 14695981039346656037UL;
        foreach (var body in bodies)
        {
            var p = body.Position;
            var q = body.Rotation;
            foreach (var value in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Hashes the raw bits, so a change in the last bit of one value counts. Each round
                // builds on the one before, so the bodies must be visited in the same order in
                // both runs.
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
            }
        }
        return hash;
    }

    /// <summary>
    /// The scene has no helper for capsules, so this builds one by hand and leaves its rigidbody at
    /// the default mass.
    /// </summary>
    private static Rigidbody Capsule(PhysicsScene scene, Vector3 position)
    {
        var node = scene.Runtime.CreateNode("Capsule");
        node.LocalPosition = position;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.2f;
        capsule.direction = 2;
        return node.AddComponent<Rigidbody>();
    }
}
