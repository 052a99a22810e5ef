/*
 * Checks how templates become node trees, above all when one template places another and changes
 * parts of it. Course places Folk under the name Runner, overrides some of its values and refers
 * to nodes on both sides of that boundary. AssertCourse holds the full expectation for the
 * resulting tree and is run on the loaded template and on two clones. The other tests check that
 * the placed template stays as it was and that lists of components and struct fields are read
 * properly.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Tests.Content;

public sealed class TemplateReadingTests : IDisposable
{
    /// <summary>
    /// The target path starts at Folk's own root. Once Folk is placed in Course, it has to lead to
    /// the pelvis of that placed copy.
    /// </summary>
    private const string Folk = """
        {
          "type": "Template",
          "root": {
            "name": "Folk",
            "layer": "Ragdoll",
            "components": { "ReaderBody": { "mass": 5, "target": "Body/Pelvis" } },
            "children": [
              { "name": "Body", "children": [ { "name": "Pelvis", "components": { "ReaderBody": { "mass": 2 } } } ] }
            ]
          }
        }
        """;

    // References run forwards (to "Stages", built later) and into the placed template ("Runner/Body/Pelvis").
    private const string Course = """
        {
          // Comments and trailing commas are allowed.
          "type": "Template",
          "root": {
            "name": "Course",
            "components": {
              "ReaderHole": {
                "markPoint": "Stages/Second",
                "body": "Runner/Body/Pelvis",
                "marker": "Runner#ReaderFlag",
                "stages": [
                  { "cameraPoint": "Stages/First", "hole": "." },
                  { "cameraPoint": "Stages/Second", "hole": "" },
                ],
              },
            },
            "children": [
              {
                "template": "Props/Folk",
                "name": "Runner",
                "position": [1, 2, 3],
                "rotation": [0, 90, 0],
                "layer": 10,
                "components": { "ReaderBody": { "mass": 7 }, "ReaderFlag": { "label": "lead", "enabled": false } },
                "children": [ { "name": "Hat" } ],
                "nodes": { "Body/Pelvis": { "tag": "Hip", "components": { "ReaderBody": { "target": "Stages/First" } } } },
              },
              { "name": "Stages", "children": [ { "name": "First" }, { "name": "Second", "active": false, "scale": 2 } ] },
            ],
          },
        }
        """;

    private readonly ContentFolder content = new ContentFolder()
        .Write("Props/Folk", Folk)
        .Write("Levels/Course", Course);

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The template and both clones must pass the same checks, so references have to be redirected
    /// in each copy. The last assertion compares the clones directly, because two trees pointing at
    /// one shared node would be a fault that equal values could hide.
    /// </summary>
    [Fact]
    public void Placed_template_overrides_and_references_resolve_into_each_instance()
    {
        var template = content.NewStore().Load<Template>("Levels/Course");
        var first = template.CloneTree();
        var second = template.CloneTree();

        foreach (var course in new[] { template.Root, first, second }) AssertCourse(course);
        Assert.NotSame(first.GetComponent<ReaderHole>()!.markPoint, second.GetComponent<ReaderHole>()!.markPoint);
    }

    /// <summary>
    /// Course renames Folk, changes its layer and mass, and adds a flag and a hat. Loading both
    /// through one store, with Course first, would expose any of these changes leaking into the
    /// cached template.
    /// </summary>
    [Fact]
    public void Placing_a_template_leaves_the_cached_template_untouched()
    {
        var store = content.NewStore();
        store.Load<Template>("Levels/Course");
        var folk = store.Load<Template>("Props/Folk").Root;

        Assert.Equal("Folk", folk.Name);
        Assert.Equal(Layers.Ragdoll, folk.Layer);
        Assert.Equal(["Body"], folk.Children.Select(child => child.Name));
        Assert.Equal(5f, folk.GetComponent<ReaderBody>()!.mass);
        Assert.Same(folk.Find("Body/Pelvis"), folk.GetComponent<ReaderBody>()!.target);
        Assert.Null(folk.GetComponent<ReaderFlag>());
        var pelvis = folk.Find("Body/Pelvis")!;
        // Course sets this tag and target through its nodes entry, so both must still be unset
        // here.
        Assert.Equal(Node.DefaultTag, pelvis.Tag);
        Assert.Null(pelvis.GetComponent<ReaderBody>()!.target);
    }

    /// <summary>
    /// A component entry may be a single object or an array of them. In a placed template the array
    /// is matched by position, and the empty first object leaves the existing flag's label at x.
    /// </summary>
    [Fact]
    public void Component_lists_and_struct_fields_are_read_in_place()
    {
        // Several components of one type, and a struct written back into its field as a whole.
        content.Write("Props/Rack", """
            {
              "type": "Template",
              "root": {
                "components": { "ReaderFlag": [ { "label": "a" }, { "label": "b" } ], "ReaderHole": { "mainAnchor": { "weight": 0.5 } } },
                "children": [ { "template": "Props/Rack2", "components": { "ReaderFlag": [ {}, { "label": "y" }, { "label": "z" } ] } } ]
              }
            }
            """);
        // Can be written after the rack that refers to it, since nothing is read until the load
        // below.
        content.Write("Props/Rack2", """{ "type": "Template", "root": { "name": "Rack2", "components": { "ReaderFlag": { "label": "x" } } } }""");

        var root = content.NewStore().Load<Template>("Props/Rack").Root;

        // The root was given no name in the JSON, so it carries the default one.
        Assert.Equal("Node", root.Name);
        Assert.Equal(["a", "b"], root.GetComponents<ReaderFlag>().Select(flag => flag.label));
        Assert.Equal(0.5f, root.GetComponent<ReaderHole>()!.mainAnchor.weight);
        // The first entry changes the placed template's own flag; the others are added after it.
        Assert.Equal(["x", "y", "z"], root.Find("Rack2")!.GetComponents<ReaderFlag>().Select(flag => flag.label));
    }

    /// <summary>
    /// Expects the root of a Course tree. The nodes are looked up inside that same tree, so the
    /// identity checks below fail if a reference leads into another copy.
    /// </summary>
    private static void AssertCourse(Node course)
    {
        var runner = course.Find("Runner")!;
        var pelvis = course.Find("Runner/Body/Pelvis")!;
        var firstStage = course.Find("Stages/First")!;
        var secondStage = course.Find("Stages/Second")!;

        Assert.Equal(["Runner", "Stages"], course.Children.Select(child => child.Name));
        // The template's own children come first and the child added by Course follows.
        Assert.Equal(["Body", "Hat"], runner.Children.Select(child => child.Name));
        Assert.Equal(new Vector3(1, 2, 3), runner.LocalPosition);
        // Compared to three decimals because the angle is recovered from a stored rotation.
        Assert.Equal(90f, runner.LocalEulerAngles.Y, 3);
        Assert.Equal(Layers.Props, runner.Layer);
        Assert.False(secondStage.ActiveSelf);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), secondStage.LocalScale);

        // Exactly one body proves that the override changed Folk's component and did not add a
        // second. Its mass becomes 7, while the target Course left out keeps Folk's own reference.
        var runnerBody = Assert.Single(runner.GetComponents<ReaderBody>());
        Assert.Equal(7f, runnerBody.mass);
        Assert.Same(pelvis, runnerBody.target);
        Assert.Equal("Hip", pelvis.Tag);
        var pelvisBody = pelvis.GetComponent<ReaderBody>()!;
        Assert.Equal(2f, pelvisBody.mass);
        // This path was written in Course, so it is resolved from the root of Course even though
        // the component sits deep inside the placed template.
        Assert.Same(firstStage, pelvisBody.target);

        var hole = course.GetComponent<ReaderHole>()!;
        Assert.Same(secondStage, hole.markPoint);
        Assert.Same(pelvisBody, hole.body);
        // The part after # in the reference picks the component by type, which is needed because
        // marker is declared only as Component.
        Assert.Same(runner.GetComponent<ReaderFlag>(), hole.marker);
        Assert.Equal("lead", runner.GetComponent<ReaderFlag>()!.label);
        Assert.False(runner.GetComponent<ReaderFlag>()!.Enabled);
        // The two stages spell their hole reference differently, and both must lead back to the
        // component that holds the list.
        Assert.Collection(
            hole.stages,
            stage => { Assert.Same(firstStage, stage.cameraPoint); Assert.Same(hole, stage.hole); },
            stage => { Assert.Same(secondStage, stage.cameraPoint); Assert.Same(hole, stage.hole); });
    }
}
