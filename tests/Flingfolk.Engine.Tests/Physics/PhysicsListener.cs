/*
 * Test behaviour that notes the contact and trigger calls its node receives, in order of arrival.
 * Tests attach it with On before stepping and read the lists afterwards, or set the callback to
 * change the scene in the middle of delivery.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>Records the physics notifications its node receives, as "began:Other", "entered:Other", "left:Other".</summary>
internal sealed class PhysicsListener : Behaviour
{
    public List<string> events = [];
    /// <summary>
    /// Filled only by contacts, so an index here matches the "began" entries and not the whole
    /// event list.
    /// </summary>
    public List<Contact> contacts = [];

    /// <summary>Runs after each notification is recorded.</summary>
    public Action<PhysicsListener>? then;

    /// <summary>
    /// Each call adds another listener, so one node can carry several.
    /// </summary>
    public static PhysicsListener On(Component component) => component.Node.AddComponent<PhysicsListener>();

    protected internal override void OnContactBegan(Contact contact)
    {
        contacts.Add(contact);
        events.Add($"began:{contact.OtherNode.Name}");
        then?.Invoke(this);
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        events.Add($"entered:{other.Node.Name}");
        then?.Invoke(this);
    }

    protected internal override void OnTriggerLeft(Collider other)
    {
        events.Add($"left:{other.Node.Name}");
        then?.Invoke(this);
    }
}
