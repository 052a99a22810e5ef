/*
 * Holds both of FieldCopier's ways of copying to one set of expectations. The theory takes a way's
 * name from Ways, fills a Wiring and an Assorted, and sends each through Copy into an empty
 * instance with one shared map. That map plays the part of the tree being copied: inside has a
 * counterpart in it, outside and asset have none. The assertions then check values, redirected
 * references and the separateness of each container.
 */
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Templates;

/// <summary>
/// A template copy copies fields by reflection until a type's compiled copy is ready, then with it: both must give
/// the very same copy, or an instance would depend on how long the game had been running.
/// </summary>
public sealed class FieldCopierTests
{
    private sealed class Assorted : Component
    {
        public Vector3 offset;
        public Layout layout;
        public int[] counts = [];
        public Node?[] marks = [];
        public List<Tuning> tunings = [];
        /// <summary>
        /// The declared type does not say that a node is inside, yet the copy must still be
        /// redirected to insideCopy.
        /// </summary>
        public object? loose;
        /// <summary>
        /// Private, but marked [Serialized], so the 0.5 set through Hidden must reach the copy.
        /// </summary>
        [Serialized] private float hidden;
        [RuntimeState] public int notCopied;

        public float Hidden { get => hidden; set => hidden = value; }
    }

    private enum Layout { Grid, Ring }

    public static TheoryData<string> Ways => ["reflection", "compiled"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void Both_ways_copy_values_redirect_references_inside_and_copy_containers_deeply(string way)
    {
        var inside = new Node("Inside");
        var outside = new Node("Outside");
        var insideCopy = new Node("Inside copy");
        var asset = new HookLog();
        var wiringFrom = new Wiring
        {
            self = inside, outside = outside, asset = asset, numbers = [1, 2], nodes = [inside, outside],
            grid = [[1], [2, 3]], tuning = new Tuning { speed = 2f, tags = ["a"], target = inside },
        };
        var assortedFrom = new Assorted
        {
            offset = new Vector3(1, 2, 3), layout = Layout.Ring, counts = [4, 5], marks = [inside, outside, null],
            tunings = [new Tuning { speed = 7f, target = inside }], loose = inside, Hidden = 0.5f, notCopied = 9,
        };
        // Keys match by identity. A reference with no entry, such as outside or asset, must come
        // through as the very same object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [inside] = insideCopy };
        var wiring = new Wiring();
        var assorted = new Assorted();
        Copy(way, wiringFrom, wiring, map);
        Copy(way, assortedFrom, assorted, map);

        Assert.Same(insideCopy, wiring.self);
        Assert.Same(outside, wiring.outside);
        Assert.Same(asset, wiring.asset);
        Assert.Equal([1, 2], wiring.numbers);
        Assert.NotSame(wiringFrom.numbers, wiring.numbers);
        Assert.Equal([insideCopy, outside], wiring.nodes);
        Assert.Equal([[1], [2, 3]], wiring.grid);
        // The equality above would also pass if the inner lists were shared, so this checks that
        // copying goes down a second level.
        Assert.NotSame(wiringFrom.grid[1], wiring.grid[1]);
        Assert.NotSame(wiringFrom.tuning, wiring.tuning);
        Assert.Equal((2f, "a", insideCopy), (wiring.tuning.speed, Assert.Single(wiring.tuning.tags), wiring.tuning.target));

        // The last value is notCopied: the source holds 9, and the copy must keep its own 0.
        Assert.Equal((new Vector3(1, 2, 3), Layout.Ring, 0.5f, 0), (assorted.offset, assorted.layout, assorted.Hidden, assorted.notCopied));
        Assert.Equal([4, 5], assorted.counts);
        Assert.NotSame(assortedFrom.counts, assorted.counts);
        Assert.Equal([insideCopy, outside, null], assorted.marks);
        Assert.Same(insideCopy, Assert.Single(assorted.tunings).target);
        Assert.NotSame(assortedFrom.tunings[0], assorted.tunings[0]);
        Assert.Same(insideCopy, assorted.loose);
    }

    private static void Copy(string way, object from, object to, Dictionary<object, object> map)
    {
        // Any name but "compiled" takes the reflection path, so a new entry in Ways needs its own
        // branch here.
        if (way == "compiled") FieldCopier.CopyCompiled(from, to, map);
        else FieldCopier.CopyByReflection(from, to, map);
    }
}
