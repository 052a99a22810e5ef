using Flingfolk.Engine.Physics;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk;

/// <summary>
/// Tells which part of an attempt each frame of a bench belonged to, by what the crowd does rather than by the flow
/// state alone: a designed shot often ends the game in mid-air, and the crowd lands behind the game-over screen.
/// A flight starts at the push; the landing starts when a character first touches something that is not a
/// character, and lasts until the crowd thrown has come to rest by the game's own rule (every member slower than its
/// settling speed for its settling time), read here without touching the game's count. The members are the ones of
/// the push: those that drop into a hole leave the crowd's list but still tumble in the world.
/// </summary>
internal sealed class PhaseWatch : IDisposable
{
    private readonly FlingfolkGame game;
    private readonly Action<Contact> onContact;
    private readonly List<Rigidbody> thrown = [];
    private float settleSpeed;
    private float settleTime;
    private GameFlowStates? previous;
    private bool airborne;
    private bool landing;
    private double stillFor;

    public PhaseWatch(FlingfolkGame game)
    {
        this.game = game;
        onContact = OnContact;
        CollisionManager.AnyCharacterContact += onContact;
    }

    /// <summary>The phase of the frame just run.</summary>
    public BenchPhase AfterFrame()
    {
        var state = game.FlowState;
        if (state == GameFlowStates.Fly && previous != GameFlowStates.Fly)
        {
            airborne = true;
            landing = false;
            stillFor = 0;
            TakeThrown();
        }
        previous = state;
        if (landing && CrowdAtRest()) landing = false;
        if (airborne) return BenchPhase.Flight;
        if (landing) return BenchPhase.Landing;
        // Waiting at rest for the next throw is aiming again.
        return state == GameFlowStates.GameOver ? BenchPhase.GameOver : BenchPhase.Aiming;
    }

    private void TakeThrown()
    {
        thrown.Clear();
        if (CrowdController.Instance is not { } crowd) return;
        (settleSpeed, settleTime) = (crowd.settleSpeed, crowd.settleTime);
        foreach (var member in crowd.boids)
        {
            if (member.rb is { } body) thrown.Add(body);
        }
    }

    private bool CrowdAtRest()
    {
        var still = true;
        for (var i = 0; i < thrown.Count && still; i++)
        {
            var body = thrown[i];
            if (body.IsAlive && body.Velocity.Length() >= settleSpeed) still = false;
        }
        stillFor = still ? stillFor + game.Runtime.Time.DeltaTime : 0;
        return stillFor >= settleTime;
    }

    private void OnContact(Contact contact)
    {
        if (!airborne || contact.Other.Node.Tag == CollisionManager.PlayerTag) return;
        airborne = false;
        landing = true;
    }

    public void Dispose() => CollisionManager.AnyCharacterContact -= onContact;
}
