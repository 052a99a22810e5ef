/*
 * Plays a shipped level for a few frames, then walks the node tree from each root and compares its
 * own count of enabled behaviours with the one the runtime keeps. Enabled components that are not
 * behaviours are tallied by concrete type, so the test can show they are on yet missing from the
 * runtime's count.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Scenes;

/// <summary>In a shipped level, cameras, renderers, lights, colliders and bodies are switched on without running frames.</summary>
public sealed class DataOnlyComponentTests
{
    [Fact]
    public void Only_behaviours_are_among_the_active_ones_and_the_data_only_kinds_are_still_on()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        game.Host.RunFrames(5);

        var behaviours = 0;
        var dataOnly = new Dictionary<Type, int>();
        foreach (var root in game.Runtime.Roots) Count(root, ref behaviours, dataOnly);

        Assert.Equal(behaviours, game.Runtime.ActiveBehaviourCount);
        foreach (var kind in new[] { typeof(Engine.Rendering.Camera), typeof(MeshRenderer), typeof(DirectionalLight), typeof(BoxCollider), typeof(Rigidbody) })
            Assert.True(dataOnly.GetValueOrDefault(kind) > 0, $"The level should hold an enabled {kind.Name}.");
        Assert.False(typeof(Behaviour).IsAssignableFrom(typeof(Collider)));
    }

    private static void Count(Node node, ref int behaviours, Dictionary<Type, int> dataOnly)
    {
        foreach (var component in node.Components)
        {
            // Skips components that have no switch as well as those that are off, so both tallies
            // hold only what is on at this moment.
            if (component is not SwitchableComponent { IsActiveAndEnabled: true } switchable) continue;
            if (switchable is Behaviour) behaviours++;
            else dataOnly[switchable.GetType()] = dataOnly.GetValueOrDefault(switchable.GetType()) + 1;
        }
        foreach (var child in node.Children) Count(child, ref behaviours, dataOnly);
    }
}
