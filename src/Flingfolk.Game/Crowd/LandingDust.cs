using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Crowd;

/// <summary>
/// A puff of dust where a character's body hits the ground or the course hard enough. Characters report their
/// contacts through <see cref="CollisionManager.AnyCharacterContact"/>; a puff needs a spent budget to refill and keeps its distance
/// from the last few, so a pile-up of limbs landing together raises a few puffs, not a cloud that floods the pool.
/// </summary>
/// <remarks>Looks only: it reads contacts and draws from its emitter's own generator, never the game's random numbers.</remarks>
public sealed class LandingDust : Behaviour
{
    /// <summary>The emitter the puffs come out of (on this node when left out).</summary>
    public ParticleEmitter? emitter;

    /// <summary>Speed into the surface below which a touch raises no dust, units per second.</summary>
    [Limit(LimitKind.Speed)]
    public float minimumSpeed = 3f;

    [Limit(1, 100)]
    public int particlesPerPuff = 6;

    /// <summary>Puffs the budget refills per second of game time...</summary>
    [Limit(0.1, 100)]
    public float puffsPerSecond = 8f;

    /// <summary>...up to this many at once.</summary>
    [Limit(1, 100)]
    public int mostPuffsAtOnce = 4;

    /// <summary>A puff this close to one of the last few...</summary>
    [Limit(0, 100)]
    public float spacing = 0.9f;

    /// <summary>...and this recent is left out: one body landing touches with several parts at once.</summary>
    [Limit(LimitKind.Seconds)]
    public float spacingTime = 0.4f;

    private const int Remembered = 8;
    private readonly Vector3[] recentPoints = new Vector3[Remembered];
    private readonly double[] recentTimes = new double[Remembered];
    private int nextSlot;
    private float budget;
    private double budgetTime;

    /// <summary>Puffs raised so far.</summary>
    public int Puffs { get; private set; }

    protected override void OnWake()
    {
        emitter ??= GetComponent<ParticleEmitter>();
        Array.Fill(recentTimes, double.NegativeInfinity);
        budget = mostPuffsAtOnce;
    }

    protected override void OnEnabled() => CollisionManager.AnyCharacterContact += OnContact;

    protected override void OnDisabled() => CollisionManager.AnyCharacterContact -= OnContact;

    /// <summary>A character's part touched something: a puff if it is a hard landing and the limits allow.</summary>
    public void OnContact(Contact contact)
    {
        if (emitter is null || contact.OtherNode.CompareTag(CollisionManager.PlayerTag)) return;
        // The normal points out of the surface into the part: a landing moves against it.
        var intoSurface = -Vector3.Dot(contact.RelativeVelocity, contact.Normal);
        if (!(intoSurface >= minimumSpeed)) return;
        TryPuff(contact.Point);
    }

    /// <summary>Raises a puff at a point unless the budget is spent or a recent puff is too near; says whether it did.</summary>
    public bool TryPuff(Vector3 point)
    {
        if (emitter is null) return false;
        var now = Time.Time;
        budget = MathF.Min(mostPuffsAtOnce, budget + (float)(now - budgetTime) * puffsPerSecond);
        budgetTime = now;
        if (budget < 1f) return false;
        for (var i = 0; i < Remembered; i++)
        {
            if (now - recentTimes[i] < spacingTime && Vector3.DistanceSquared(recentPoints[i], point) < spacing * spacing) return false;
        }
        budget -= 1f;
        recentPoints[nextSlot] = point;
        recentTimes[nextSlot] = now;
        nextSlot = (nextSlot + 1) % Remembered;
        emitter.EmitAt(point, particlesPerPuff);
        Puffs++;
        return true;
    }
}
