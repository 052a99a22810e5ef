using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Game.Tests.Props;

/// <summary>Records the nodes that enter the trigger volume on its node, whatever the prop makes of them.</summary>
public sealed class TriggerProbe : Behaviour
{
    public List<Node> Entered { get; } = [];

    protected override void OnTriggerEntered(Collider other) => Entered.Add(other.Node);
}
