using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Game.Tests.Support;

/// <summary>Records every contact the physics world reports on its node, whatever the game's relays make of it.</summary>
public sealed class ContactProbe : Behaviour
{
    public List<Contact> Contacts { get; } = [];

    protected override void OnContactBegan(Contact contact) => Contacts.Add(contact);
}
