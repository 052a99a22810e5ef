using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;

namespace Flingfolk.Game.Crowd;

/// <summary>
/// One per character, on its rig's node: tags every rig part "Player", puts a contact relay on it and passes the
/// relays' reports on as the character's own events.
/// </summary>
public sealed class CollisionManager : Behaviour
{
    public const string PlayerTag = "Player";

    [RuntimeState] public List<CheckCollision> checkCollisionComponents = [];

    public event Action<Contact> CollisionEvent = delegate { };

    /// <summary>Every character's contacts, for the looks and sounds that answer any of them (dust, thuds).</summary>
    public static event Action<Contact> AnyCharacterContact { add => Shared.anyCharacterContact += value; remove => Shared.anyCharacterContact -= value; }
    public event Action<Collider> TriggerEvent = delegate { };

    protected override void OnStart()
    {
        var rig = Node.GetComponent<RagdollRig>();
        var parts = new List<Node>();
        if (rig is not null)
        {
            foreach (var muscle in rig.muscles)
            {
                var part = muscle.node;
                if (part is null) continue;
                part.Tag = PlayerTag;
                parts.Add(part);
            }
        }
        AddCheckCollisionToObjects(parts);
    }

    public void AddCheckCollisionToObjects(List<Node> objects)
    {
        foreach (var part in objects)
        {
            var relay = part.AddComponent<CheckCollision>();
            relay.OnCollisionEnterEvent += OnCollisionEnterEvent;
            relay.OnTriggerEnterEvent += OnTriggerEnterEvent;
            checkCollisionComponents.Add(relay);
            relay.collisionManager = this;
        }
    }

    public void OnCollisionEnterEvent(Contact collision)
    {
        Shared.anyCharacterContact?.Invoke(collision);
        CollisionEvent(collision);
    }

    public void OnTriggerEnterEvent(Collider collider) => TriggerEvent(collider);

    /// <summary>Whether one of this character's relays sits on that very node.</summary>
    public bool isContainsCheckCollision(Node part)
    {
        foreach (var relay in checkCollisionComponents)
        {
            if (relay.IsAlive && relay.Node == part) return true;
        }
        return false;
    }

    public void DeactivateCollision()
    {
        foreach (var relay in checkCollisionComponents) relay.isActive = false;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Action<Contact>? anyCharacterContact = delegate { };
    }
}
