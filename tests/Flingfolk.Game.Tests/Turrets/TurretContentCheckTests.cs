/*
 * Loads small templates written to a temporary folder and checks that bad turret values stop the
 * load with a ContentException. Each case puts one component with one bad field into the same JSON
 * frame, then compares the file, the JSON path and part of the reason.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>Turret values that could never work are refused when the template loads, naming the file and the field.</summary>
public sealed class TurretContentCheckTests
{
    [Theory]
    [InlineData("Gun", "\"TargetPoints\": [], \"Iterations\": 4", "TargetPoints", "at least one target point")]
    [InlineData("Gun", "\"TargetPoints\": [\"A\"], \"Iterations\": 0", "Iterations", "from 1 to 1,000")]
    [InlineData("Gun", "\"TargetPoints\": [\"A\"], \"Bullet\": \"Props/Plain\"", "Bullet", "no Rigidbody")]
    [InlineData("WaveSpawn", "\"WaveSize\": 0", "WaveSize", "at least 1")]
    [InlineData("WaveSpawn", "\"WaveSize\": 2, \"EnemyTemplate\": \"Props/Plain\"", "EnemyTemplate", "no Enemy")]
    public void Unworkable_values_refuse_the_template_with_file_and_path(string component, string fields, string field, string reason)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Props"));
        // Plain has no components at all, so as a bullet it lacks a Rigidbody and as a creep it
        // lacks an Enemy.
        File.WriteAllText(Path.Combine(folder.Path, "Props", "Plain.json"), """{ "type": "Template", "root": { "name": "Plain" } }""");
        // The child A lets the target point "A" resolve, leaving only the field under test wrong.
        File.WriteAllText(Path.Combine(folder.Path, "Props", "Bad.json"), $$"""
            { "type": "Template", "root": { "name": "Prop", "components": { "{{component}}": { {{fields}} } }, "children": [ { "name": "A" } ] } }
            """);

        var error = Assert.Throws<ContentException>(() => new AssetStore(folder.Path).Load<Template>("Props/Bad"));

        Assert.Equal("Props/Bad.json", error.File);
        // For the zero-iteration case this is $.root.components.Gun.Iterations.
        Assert.Equal($"$.root.components.{component}.{field}", error.JsonPath);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }
}
