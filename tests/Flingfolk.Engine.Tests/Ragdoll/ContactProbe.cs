using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Ragdoll;

/// <summary>Keeps every contact its node's colliders begin.</summary>
internal sealed class ContactProbe : Behaviour
{
    public List<Contact> contacts = [];

    protected internal override void OnContactBegan(Contact contact) => contacts.Add(contact);
}
