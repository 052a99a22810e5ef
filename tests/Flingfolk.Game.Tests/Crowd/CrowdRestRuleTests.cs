using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>
/// When a crowd counts as at rest: a big heap may keep a tenth of its members rocking, a small one none, and no
/// member that is still flying or falling is ever overlooked.
/// </summary>
public sealed class CrowdRestRuleTests
{
    [Theory]
    // members, of them kept moving, at what speed (m/s), at rest?
    [InlineData(20, 0, 0f, true)]
    [InlineData(20, 2, 1.0f, true)]
    [InlineData(20, 3, 1.0f, false)]
    [InlineData(20, 1, 4.0f, false)]
    [InlineData(9, 1, 1.0f, false)]
    public void A_crowd_is_at_rest_when_all_but_a_tenth_of_it_is_still_and_those_only_rock(int members, int moving, float speed, bool atRest)
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var stabilized = 0;
        CrowdController.BoidsStabilizedEvent += () => stabilized++;
        var crowd = new List<CrowdBoid>();
        for (var i = 0; i < members; i++) crowd.Add(level.Character(new Vector3(1.5f * (i % 5), 0, 1.5f * (i / 5))));
        level.Crowd.SetInitBoids(crowd);
        level.Host.RunFrames(30);
        level.Flow.SetGameFlowState(GameFlowStates.Fly);

        // A second and a half: more than the time a crowd must stay still to count as at rest.
        for (var frame = 0; frame < 90; frame++)
        {
            for (var i = 0; i < moving; i++) crowd[i].rb!.Velocity = new Vector3(0, 0, speed);
            level.Host.RunFrame();
        }

        Assert.Equal(atRest, stabilized > 0);
    }
}
