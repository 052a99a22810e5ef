using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Game.Crowd;

/// <summary>
/// The contact relay on one rig part: reports the part's contacts and trigger entries to the character's
/// <see cref="CollisionManager"/>, minus contacts with the character's own parts.
/// </summary>
public sealed class CheckCollision : Behaviour
{
    public const string RagdollLayerName = "Ragdoll";

    public event Action<Contact> OnCollisionEnterEvent = delegate { };
    public event Action<Collider> OnTriggerEnterEvent = delegate { };

    [RuntimeState] public CollisionManager? collisionManager;

    /// <summary>While false the relay reports nothing.</summary>
    [RuntimeState] public bool isActive = true;

    public void Deactivate() => isActive = false;

    protected override void OnContactBegan(Contact contact)
    {
        if (!isActive) return;
        var other = contact.OtherNode;
        if (other.Layer == Layers.IndexOf(RagdollLayerName) && collisionManager is not null && collisionManager.isContainsCheckCollision(other)) return;
        OnCollisionEnterEvent(contact);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (isActive) OnTriggerEnterEvent(other);
    }
}
