using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Props;

/// <summary>
/// Sits beside a coin and tells the level when the coin is taken, so the attempt counts its coins; the coin's own
/// rule of who takes it stays in <see cref="CoinObjectController"/>.
/// </summary>
public sealed class CoinTally : Behaviour
{
    private CoinObjectController? coin;
    private bool counted;

    protected override void OnWake() => coin = Node.GetComponent<CoinObjectController>();

    // Whichever hook runs first after the take counts it: the trigger in the same step, or the coin's removal at
    // the end of that frame.
    protected override void OnTriggerEntered(Collider other) => CountIfTaken();

    protected override void OnDestroyed() => CountIfTaken();

    private void CountIfTaken()
    {
        if (counted || coin is not { IsTaken: true }) return;
        counted = true;
        FlowManager.Instance?.CoinTaken();
    }
}
