/*
 * Lets limp bodies fall through a placed coin in turn: a bystander, a dead member, then a living
 * member. The first two must leave the coin and its effect untouched, and the third must end the
 * coin's node while the effect lives on. The order matters, because a taken coin is gone and could
 * not be offered to the others.
 */
using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>The shipped coin in real physics: only a living crowd member takes it.</summary>
public sealed class CoinPhysicsTests
{
    [Fact]
    public void Bystanders_and_the_dead_pass_through_a_coin_and_the_first_crowd_member_takes_it()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var coinNode = level.Place("Props/Coin", new Vector3(0, 1.2f, 0));
        var coin = coinNode.GetComponent<CoinObjectController>()!;
        var probe = coinNode.AddComponent<TriggerProbe>();
        var effect = coin.collectPartice!;

        void FallThrough(CrowdBoid boid)
        {
            PhysicsLevel.Limp(boid);
            var parts = PhysicsLevel.Parts(boid);
            // Either sign ends the wait: taking the coin ends its node, so the drop counts as
            // arrived even if the probe noted nothing.
            level.RunUntil(() => !coinNode.IsAlive || probe.Entered.Any(parts.Contains), $"{boid.Node.Name} to reach the coin");
            level.Host.RunFrame();
        }

        FallThrough(level.Character(new Vector3(0, 2.5f, 0)));
        var dead = level.Member(new Vector3(0.3f, 3.5f, 0));
        dead.Death();
        FallThrough(dead);
        Assert.False(coin.IsTaken);
        Assert.True(coinNode.IsAlive);
        Assert.False(effect.ActiveSelf);

        var member = level.Member(new Vector3(-0.3f, 4f, 0));
        FallThrough(member);

        Assert.True(coin.IsTaken);
        Assert.False(coinNode.IsAlive);
        Assert.True(effect.IsAlive);
        Assert.True(effect.ActiveSelf);
        // Without a parent the effect no longer hangs on the coin's node, which has just ended.
        Assert.Null(effect.Parent);
        // Taking a coin changes nothing about the crowd.
        Assert.Equal([member], level.Crowd.boids);
    }
}
