/*
 * Checks that the panel takes its x from the crowd's barycentre, stands a fixed height above it in
 * y and keeps its own z. The first test hands a barycentre straight to a bare node, the second
 * plays a level and compares the panel with the live crowd before and after a throw.
 */
using System.Numerics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The panel that hovers above the crowd.</summary>
public sealed class AimPanelTests
{
    [Fact]
    public void The_panel_goes_twelve_above_the_barycentre_at_its_own_depth()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path);
        var node = host.Runtime.CreateNode("AimPanel");
        node.LocalPosition = new Vector3(9, 9, -2);
        var panel = node.AddComponent<ForceAngleUI>();
        host.RunFrame();

        panel.NewBarycenter(new Vector3(4, 1, 7));

        // X is taken over as 4, y is 1 + 12 = 13, and z stays at the node's own -2 instead of the
        // barycentre's 7.
        Assert.Equal(new Vector3(4, 13, -2), node.WorldPosition);
    }

    [Fact]
    public void In_the_shipped_level_the_panel_follows_the_crowd_before_and_during_the_flight()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var panel = game.Runtime.FindFirst<ForceAngleUI>()!;
        // Read once before the throw, so both later checks also prove that the flight leaves the
        // depth alone.
        var depth = panel.Node.WorldPosition.Z;

        void AssertAboveCrowd()
        {
            var centre = game.Crowd.barycenter;
            Assert.Equal(new Vector3(centre.X, centre.Y + ForceAngleUI.Height, depth), panel.Node.WorldPosition);
        }

        game.Host.RunFrame();
        AssertAboveCrowd();
        var before = panel.Node.WorldPosition;

        game.Tap(perfect: true);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);
        AssertAboveCrowd();
        // Guards the check above, which would prove little about following if the crowd had stayed
        // where it was.
        Assert.True(Vector3.Distance(before, panel.Node.WorldPosition) > 0.5f, "The crowd did not move the panel.");
    }
}
