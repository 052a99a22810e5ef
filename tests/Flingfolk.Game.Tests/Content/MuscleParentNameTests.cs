using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Content;

/// <summary>A muscle may name its parent part instead of counting to it.</summary>
public sealed class MuscleParentNameTests
{
    private const string Rig = "Characters/Character";

    [Fact]
    public void Parents_given_by_index_join_the_same_parts_as_by_name()
    {
        // The shipped rig names its parents; the older index form must still join the very same parts.
        var byName = Parents(new AssetStore(PhysicsLevel.ContentRoot));
        using var content = Copy(muscles =>
        {
            var names = muscles.Select(m => m!["name"]!.GetValue<string>()).ToList();
            foreach (var muscle in muscles)
            {
                Assert.True(muscle!["parent"] is null || muscle["parent"]!.GetValueKind() == System.Text.Json.JsonValueKind.String, "the shipped rig names its parents");
                if (muscle["parent"] is { } parent) muscle["parent"] = names.IndexOf(parent.GetValue<string>());
            }
        });

        Assert.Equal(byName, Parents(new AssetStore(content.Path)));
        Assert.Contains(byName, parent => parent > 0);
    }

    [Fact]
    public void The_main_body_is_the_muscle_with_no_parent_even_when_named_parents_come_first()
    {
        using var content = Copy(muscles =>
        {
            var main = muscles[0]!;
            muscles.RemoveAt(0);
            muscles.Add(main);
        });

        var rig = new AssetStore(content.Path).Load<Template>(Rig).Root.GetComponentInChildren<RagdollRig>(includeInactive: true)!;
        Assert.Equal("Pelvis", rig.MainMuscle?.name);
        Assert.Equal(rig.muscles.Count - 1, rig.ParentOf(rig.muscles[0]));
    }

    [Theory]
    [InlineData("Spine", "names 'Spine', which is no muscle of the rig (its muscles: Pelvis, Chest, Head,")]
    [InlineData("Chest", "names 'Chest', the muscle itself")]
    [InlineData("Twin", "names 'Twin', which 2 muscles of the rig are called")]
    public void A_name_that_leads_to_no_other_single_muscle_is_refused_at_the_parent(string name, string reason)
    {
        using var content = Copy(muscles =>
        {
            if (name == "Twin")
            {
                muscles[2]!["name"] = "Twin";
                muscles[3]!["name"] = "Twin";
            }
            muscles[1]!["parent"] = name;
        });

        var refused = Assert.Throws<ContentException>(() => new AssetStore(content.Path).Load<Template>(Rig)).Cause;
        Assert.Equal("Characters/Character.json", refused.File);
        Assert.Equal("$.root.children[0].components.RagdollRig.muscles[1].parent", refused.JsonPath);
        Assert.Contains(reason, refused.Reason);
    }

    private static int[] Parents(AssetStore store)
    {
        var rig = store.Load<Template>(Rig).Root.GetComponentInChildren<RagdollRig>(includeInactive: true)!;
        return [.. rig.muscles.Select(rig.ParentOf)];
    }

    private static TempFolder Copy(Action<JsonArray> change)
    {
        var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        var file = folder.File(Rig + ".json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        change(json["root"]!["children"]![0]!["components"]!["RagdollRig"]!["muscles"]!.AsArray());
        File.WriteAllText(file, json.ToJsonString());
        return folder;
    }
}
