/*
 * Checks that numbers in content stay within their ranges and that a refusal names the file, the
 * JSON path and the allowed range. The load tests write a template, load it through a new store
 * and compare the exception, or the loaded values where the numbers are allowed. Some ranges are
 * declared on a field, others apply to numbers without a declared limit, and others concern what
 * node scales and positions add up to. The last test loads nothing: it walks the types by
 * reflection to verify the declarations themselves.
 */
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Content;

public sealed class ContentLimitTests : IDisposable
{
    /// <summary>
    /// The crate's box is 2 units wide and the pallet places a crate as its child. The expected
    /// widths in the shape tests are multiples of that 2.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Props/Crate", """{ "type": "Template", "root": { "name": "Crate", "components": { "BoxCollider": { "size": [2, 2, 2] } } } }""")
        .Write("Props/Pallet", """{ "type": "Template", "root": { "name": "Pallet", "children": [ { "template": "Props/Crate" } ] } }""");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Takes the inside of a JSON object, without its braces, and makes it the fields of one
    /// ReaderLimited on the root node.
    /// </summary>
    private static string Limited(string fields) => $$"""{ "type": "Template", "root": { "components": { "ReaderLimited": { {{fields}} } } } }""";

    /// <summary>
    /// Reasons are matched as substrings, so a row may give just the telling part. The three rows
    /// for free differ in kind: -3e38 fits a float but breaks the cap, 1e39 is too big for a float
    /// yet finite as a double, and 1e400 overflows a double too and gets its own message.
    /// </summary>
    [Theory]
    // A field's own range, with its meaning
    [InlineData("\"size\": 0", "$.root.components.ReaderLimited.size", "expected a number from 0.001 to 1,000 (a size in world units), found 0")]
    [InlineData("\"size\": 123456789", "$.root.components.ReaderLimited.size", "from 0.001 to 1,000")]
    [InlineData("\"offset\": [0, -1e30, 0]", "$.root.components.ReaderLimited.offset[1]", "from -10,000 to 10,000 (a position in world units), found -1e30")]
    [InlineData("\"tries\": 6", "$.root.components.ReaderLimited.tries", "expected a number from 1 to 5, found 6")]
    [InlineData("\"weights\": [0.5, 1.5]", "$.root.components.ReaderLimited.weights[1]", "from 0 to 1 (a fraction)")]
    [InlineData("\"delay\": -1", "$.root.components.ReaderLimited.delay", "from 0 to 3,600 (a time in seconds)")]
    // Numbers no field limits still keep to the cap
    [InlineData("\"free\": -3e38", "$.root.components.ReaderLimited.free", "from -1,000,000 to 1,000,000 (any number in content)")]
    [InlineData("\"free\": 1e39", "$.root.components.ReaderLimited.free", "any number in content")]
    [InlineData("\"free\": 1e400", "$.root.components.ReaderLimited.free", "not a finite number")]
    [InlineData("\"tint\": [1, 1, 20]", "$.root.components.ReaderLimited.tint[2]", "from 0 to 10 (a colour channel)")]
    public void Numbers_outside_their_range_are_refused_with_the_range(string fields, string path, string reason)
    {
        content.Write("Bad", Limited(fields));

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Bad"));
        Assert.Equal(("Bad.json", path), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The later rows use values that pass on their own and fail once combined. A position of 5000
    /// under a scale of 1000 ends at 5,000,000. The crate gives 2 x 1000 x 10 = 20,000, and through
    /// the pallet 2 x 10 x 700 = 14,000. A sphere counts by its diameter, 2 x 600 x 10 = 12,000,
    /// and the capsule by its height, 900 x 20 = 18,000. For a placed template the path points at
    /// the placing child in Bad.json, even though the collider is written in another file.
    /// </summary>
    [Theory]
    [InlineData("""{ "position": [10001, 0, 0] }""", "$.root.position[0]", "a position in world units")]
    [InlineData("""{ "scale": 123456789 }""", "$.root.scale", "from 0.001 to 1,000 (a scale factor), found 123456789")]
    [InlineData("""{ "scale": [1, 0, 1] }""", "$.root.scale[1]", "a scale factor")]
    [InlineData("""{ "rotation": [0, 1e7, 0] }""", "$.root.rotation[1]", "an angle in degrees")]
    // Moves and scales that are each allowed can still add up to too much
    [InlineData("""{ "scale": 1000, "children": [ { "name": "Far", "position": [5000, 0, 0] } ] }""", "$.root.children[0].position", "ends up at [5000000, 0, 0]")]
    [InlineData("""{ "scale": [1000, 1, 1], "children": [ { "template": "Props/Crate", "scale": [10, 1, 1] } ] }""", "$.root.children[0].components.BoxCollider.size", "with the node's scale the shape is 20,000 units across; at most 10,000")]
    [InlineData("""{ "scale": [10, 1, 1], "children": [ { "template": "Props/Pallet", "scale": [700, 1, 1] } ] }""", "$.root.children[0].components.BoxCollider.size", "the node 'Pallet/Crate': with the node's scale the shape is 14,000 units across")]
    [InlineData("""{ "components": { "SphereCollider": { "radius": 600 } }, "scale": 10 }""", "$.root.components.SphereCollider.radius", "12,000 units across")]
    [InlineData("""{ "components": { "CapsuleCollider": { "height": 900, "radius": 1 } }, "scale": 20 }""", "$.root.components.CapsuleCollider.height", "18,000 units across")]
    public void Node_transforms_and_shapes_stay_within_the_world(string root, string path, string reason)
    {
        content.Write("Bad", $$"""{ "type": "Template", "root": {{root}} }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Bad"));

        Assert.Equal(("Bad.json", path), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Ranges include their ends. The count of 9,000,000,000 also loads, which shows that the cap
    /// of 1,000,000 on free does not hold for this long field. Values missing from the final
    /// comparison, such as the weights, are checked only by the load succeeding.
    /// </summary>
    [Fact]
    public void Values_at_the_ends_of_their_ranges_load()
    {
        content.Write("Edge", Limited("\"size\": 0.001, \"offset\": [-10000, 10000, 0], \"tries\": 5, \"weights\": [0, 1], \"free\": -1000000, \"count\": 9000000000"));

        var limited = content.NewStore().Load<Flingfolk.Engine.Templates.Template>("Edge").Root.GetComponent<ReaderLimited>()!;

        Assert.Equal((0.001f, -10000f, 5, 1000000f, 9000000000L), (limited.size, limited.offset.X, limited.tries, -limited.free, limited.count));
    }

    [Fact]
    public void Every_declared_limit_sits_on_a_number_field_with_a_range()
    {
        var numeric = new[] { typeof(float), typeof(double), typeof(int), typeof(long), typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4), typeof(Flingfolk.Engine.Core.Color) };
        // Covers the engine's assembly and the one holding the test fixtures, so a limit added to
        // a type in either is checked without listing it here.
        var types = typeof(Asset).Assembly.GetTypes().Concat(typeof(ReaderLimited).Assembly.GetTypes());
        foreach (var type in types.Where(t => !t.IsAbstract && !t.ContainsGenericParameters))
        {
            foreach (var field in SerializedFields.Of(type))
            {
                if (SerializedFields.LimitOf(field) is not { } limit) continue;
                // Unwraps the field to the type that holds the number: the nullable delay and the
                // list of weights in ReaderLimited both become float. Arrays are not unwrapped, so
                // a limit on an int[] field fails the test.
                var fieldType = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
                if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>)) fieldType = fieldType.GetGenericArguments()[0];
                Assert.True(numeric.Contains(fieldType), $"{type.Name}.{field.Name} is a {fieldType.Name}, which a limit cannot hold");
                // Equal ends are accepted, as they still allow one value. A minimum above the
                // maximum would refuse every number.
                Assert.True(limit.Min <= limit.Max, $"{type.Name}.{field.Name} has an empty range");
            }
        }
    }
}
