/*
 * Checks that a "grid" or "scatter" key turns one child entry into several named, placed nodes,
 * and that rows which cannot be laid out are refused at the right key. Most tests pass an entry to
 * Read, which wraps it in a level file, loads that and returns the parent node, whose children are
 * then the members. The layout tests compare positions with arithmetic or with hand-written
 * numbers, and two of them draw on fixed or random seeds. The refusal tests read JsonPath and
 * Reason from the ContentException.
 */
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>A grid or scatter entry stands for a row of copies of itself, named and placed as if written one by one.</summary>
public sealed class RowEntryTests : IDisposable
{
    /// <summary>
    /// The Body child lets a test tell a whole copy of the template from a bare node.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Props/Folk", """{ "type": "Template", "root": { "name": "Folk", "children": [ { "name": "Body" } ] } }""");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Writes the entries under Bystanders and returns that node. The same file is overwritten on
    /// each call, so each call also takes a new store and cannot get an earlier level back. The
    /// first entry sits at $.root.children[0].children[0], the path the refusal test expects; a
    /// refusal leaves here as a ContentException.
    /// </summary>
    private Node Read(string children)
    {
        content.Write("Levels/Rows", $$"""{ "type": "Template", "root": { "name": "Rows", "children": [ { "name": "Bystanders", "children": [ {{children}} ] } ] } }""");
        return content.NewStore().Load<Template>("Levels/Rows").Root.Find("Bystanders")!;
    }

    [Fact]
    public void A_grid_places_members_along_x_then_row_after_row_along_z_named_from_one()
    {
        var row = Read("""{ "template": "Props/Folk", "name": "Row1", "position": [10, 1, -2], "rotation": [0, 90, 0], "grid": { "count": [3, 2], "spacing": [1.5, 2] } }""");

        Assert.Equal(["Row1.1", "Row1.2", "Row1.3", "Row1.4", "Row1.5", "Row1.6"], row.Children.Select(c => c.Name));
        // The third member is column 2 of the first row: x = 10 + 2 × 1.5 = 13, and z stays at -2.
        Assert.Equal(new Vector3(13, 1, -2), row.Find("Row1.3")!.LocalPosition);
        // With three to a row, the fifth member is column 1 of the second row: x = 10 + 1.5, z =
        // -2 + 2. The entry's 90 degree rotation turns the members but not the directions in which
        // the row runs.
        Assert.Equal(new Vector3(11.5f, 1, 0), row.Find("Row1.5")!.LocalPosition);
        // Each member is a whole copy with the entry's other keys.
        Assert.All(row.Children, member => Assert.NotNull(member.Find("Body")));
        Assert.All(row.Children, member => Assert.Equal(90, member.LocalEulerAngles.Y, 3));
    }

    /// <summary>
    /// A grid stands for the nodes a designer would type: each member at the very float the written number reads to,
    /// where a float sum would be a rounding off (-2.85 + 3 × 0.95 is 0 here, not 2.4e-7), so a row can replace written
    /// nodes and move nothing.
    /// </summary>
    [Theory]
    [InlineData("[12.6, 0.5, -2.85]", "[1, 0.95]", "[1, 6]", "12.6 -2.85|12.6 -1.9|12.6 -0.95|12.6 0|12.6 0.95|12.6 1.9")]
    [InlineData("[27.05, 0, -5.48]", "[0.95, 0.95]", "[2, 2]", "27.05 -5.48|28.0 -5.48|27.05 -4.53|28.0 -4.53")]
    [InlineData("[0.1, 0, 0.1]", "[0.2, 0.7]", "[3, 1]", "0.1 0.1|0.3 0.1|0.5 0.1")]
    public void A_grid_member_stands_where_its_position_written_by_hand_would_put_it(string position, string spacing, string count, string written)
    {
        var row = Read($$"""{ "template": "Props/Folk", "name": "Row", "position": {{position}}, "grid": { "count": {{count}}, "spacing": {{spacing}} } }""");

        // Members are parted by bars and x from z by a space, in member order. Each number is read
        // as a double and then narrowed to float, and the comparison below has no tolerance: the
        // third member of the last case must be exactly the float for 0.5, not a nearby sum.
        var expected = written.Split('|').Select(xz => xz.Split(' ').Select(n => (float)double.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        Assert.Equal(expected.Select(xz => (xz[0], xz[1])), row.Children.Select(c => (c.LocalPosition.X, c.LocalPosition.Z)));
    }

    [Fact]
    public void A_scatter_is_the_same_for_a_seed_keeps_its_spacing_and_stays_in_its_rectangle()
    {
        // SEED is replaced before reading, so the entries differ in nothing but the seed. The
        // position is the rectangle's low corner, not its centre: x runs from 20 to 20 + 8 and z
        // from 0 to 6.
        const string entry = """{ "template": "Props/Folk", "name": "Loose", "position": [20, 0, 0], "scatter": { "count": 30, "size": [8, 6], "spacing": 0.9, "seed": SEED } }""";
        var first = Places(Read(entry.Replace("SEED", "7")));
        var again = Places(Read(entry.Replace("SEED", "7")));
        var other = Places(Read(entry.Replace("SEED", "8")));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(30, first.Length);
        Assert.All(first, p => Assert.True(p.X is >= 20 and <= 28 && p.Z is >= 0 and <= 6 && p.Y == 0, $"{p} is outside the rectangle"));
        // Compares each pair once, 435 pairs for 30 members; the message counts from one, as the
        // member names do.
        for (var i = 0; i < first.Length; i++)
        {
            for (var j = i + 1; j < first.Length; j++) Assert.True(Vector3.Distance(first[i], first[j]) >= 0.9f, $"members {i + 1} and {j + 1} stand closer than the spacing");
        }

        static Vector3[] Places(Node row) => [.. row.Children.Select(c => c.LocalPosition)];
    }

    /// <summary>Whatever the seed and the numbers, a scatter either stands every member in its rectangle at its spacing or is refused.</summary>
    [Property(MaxTest = 60)]
    public Property A_scatter_keeps_its_promises_or_is_refused() =>
        Prop.ForAll(Gen.Zip(Gen.Zip(Gen.Choose(int.MinValue, int.MaxValue), Gen.Choose(1, 40)), Gen.Zip(Gen.Choose(1, 12), Gen.Choose(0, 30))).ToArbitrary(), drawn =>
        {
            // Draws any seed, 1 to 40 members, a side of 1 to 12 and a spacing of 0 to 3 in
            // tenths. The rectangle is side by side + 1, so mixing up x and z can show.
            var ((seed, count), (side, tenths)) = drawn;
            var spacing = tenths / 10f;
            Node row;
            try
            {
                // The invariant culture keeps a decimal point in the spacing; a decimal comma
                // would break the JSON.
                row = Read($$"""{ "name": "S", "scatter": { "count": {{count}}, "size": [{{side}}, {{side + 1}}], "spacing": {{spacing.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "seed": {{seed}} } }""");
            }
            catch (ContentException refused)
            {
                // Just one refusal counts as keeping the promise: that too few members fit, as
                // with 40 members 3 apart in a 1 by 2 rectangle. A ContentException for another
                // reason fails the property.
                return refused.Reason.Contains($"of {count} members fit", StringComparison.Ordinal);
            }
            var places = row.Children.Select(c => c.LocalPosition).ToArray();
            var inside = places.All(p => p.X >= 0 && p.X <= side && p.Z >= 0 && p.Z <= side + 1);
            // Each place is measured against the later ones, with a small allowance for float
            // rounding. A single member gives no distances, and All is then true.
            var apart = places.SelectMany((p, i) => places.Skip(i + 1).Select(q => Vector3.Distance(p, q))).All(d => d >= spacing - 1e-4f);
            return places.Length == count && inside && apart;
        });

    [Fact]
    public void A_grid_with_jitter_moves_members_by_a_seeded_share_of_the_spacing()
    {
        var row = Read("""{ "name": "J", "grid": { "count": [4, 4], "spacing": [2, 2], "jitter": 0.25, "seed": 3 } }""");
        var members = row.Children.ToList();

        Assert.Equal(16, members.Count);
        for (var i = 0; i < members.Count; i++)
        {
            // The place without jitter: i % 4 is the column and i / 4, a whole-number division,
            // the row. For i = 5 both are 1, which gives (2, 0, 2).
            var even = new Vector3(i % 4 * 2, 0, i / 4 * 2);
            var moved = members[i].LocalPosition - even;
            // A jitter of 0.25 times the spacing of 2 allows up to 0.5 either way on each axis.
            Assert.True(MathF.Abs(moved.X) <= 0.5f && MathF.Abs(moved.Z) <= 0.5f, $"{members[i].Name} moved {moved}");
        }
        // The bounds above would also hold with no jitter at all, so this shows that a member did
        // move.
        Assert.NotEqual(Vector3.Zero, members[0].LocalPosition);
    }

    /// <summary>
    /// The path tells how deep the fault lies: the whole entry for a missing name or for both kinds
    /// at once, the grid or scatter object for a missing key, and the key or list item itself for a
    /// bad value. With [50, 50] each count is within 1 to 1,000, yet the product of 2500 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "grid": { "count": [2, 2], "spacing": [1, 1] } }""", "$.root.children[0].children[0]", "needs a \"name\"")]
    [InlineData("""{ "name": "R", "grid": { "count": [2, 2] } }""", "$.root.children[0].children[0].grid", "needs a \"spacing\"")]
    [InlineData("""{ "name": "R", "grid": { "count": [0, 2], "spacing": [1, 1] } }""", "$.root.children[0].children[0].grid.count[0]", "1 to 1,000")]
    [InlineData("""{ "name": "R", "grid": { "count": [50, 50], "spacing": [1, 1] } }""", "$.root.children[0].children[0].grid.count", "makes 2500 members")]
    [InlineData("""{ "name": "R", "grid": { "count": [2, 2], "spacing": [1, 1], "seeds": 3 } }""", "$.root.children[0].children[0].grid.seeds", "unknown key 'seeds'")]
    [InlineData("""{ "name": "R", "grid": { "count": [2, 2], "spacing": [1, 1] }, "scatter": { "count": 2, "size": [1, 1] } }""", "$.root.children[0].children[0]", "not both")]
    [InlineData("""{ "name": "R", "scatter": { "count": 50, "size": [2, 2], "spacing": 1, "seed": 1 } }""", "$.root.children[0].children[0].scatter", "of 50 members fit 1 apart in [2, 2]")]
    [InlineData("""{ "name": "R", "scatter": { "size": [2, 2] } }""", "$.root.children[0].children[0].scatter", "needs a \"count\"")]
    public void A_row_that_cannot_be_laid_out_is_refused_at_its_key(string entry, string at, string reason)
    {
        var refused = Assert.Throws<ContentException>(() => Read(entry));

        Assert.Equal(at, refused.JsonPath);
        Assert.Contains(reason, refused.Reason);
    }

    [Fact]
    public void A_member_is_reached_by_its_path_like_a_node_written_out()
    {
        // markPoint names Row1.3, which no entry spells out: it exists only once the grid has been
        // laid out, so the reference has to be resolved against the finished members.
        content.Write("Levels/Refs", """
            { "type": "Template", "root": { "name": "Refs", "components": { "ReaderHole": { "markPoint": "Bystanders/Row1.3" } }, "children": [
              { "name": "Bystanders", "children": [ { "name": "Row1", "grid": { "count": [3, 1], "spacing": [2, 2] } } ] } ] } }
            """);

        var root = content.NewStore().Load<Template>("Levels/Refs").Root;
        Assert.Same(root.Find("Bystanders/Row1.3"), root.GetComponent<ReaderHole>()!.markPoint);
    }

    [Fact]
    public void A_root_is_never_a_row_nor_an_override()
    {
        // A root has no parent whose children the copies could become, so the key is refused at
        // $.root.grid.
        content.Write("Levels/Root", """{ "type": "Template", "root": { "name": "R", "grid": { "count": [2, 2], "spacing": [1, 1] } } }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Template>("Levels/Root"));
        Assert.Equal("$.root.grid", refused.JsonPath);

        // An entry under "nodes" changes one node that the template already has, here Body, so it
        // cannot become several. The path names that node by its key instead of an index.
        content.Write("Levels/Override", """{ "type": "Template", "root": { "name": "R", "children": [ { "template": "Props/Folk", "name": "F", "nodes": { "Body": { "scatter": { "count": 2, "size": [1, 1] } } } } ] } }""");
        refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Template>("Levels/Override"));
        Assert.Equal("$.root.children[0].nodes.Body.scatter", refused.JsonPath);
        Assert.Contains("cannot stand for a row", refused.Reason);
    }
}
