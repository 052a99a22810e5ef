namespace Flingfolk.Engine.Timing;

/// <summary>
/// The real wall clock. The only type in the game that may read <see cref="DateTime.Now"/>;
/// everything else takes an <see cref="ISystemClock"/>.
/// </summary>
public sealed class SystemClock : ISystemClock
{
    /// <inheritdoc />
#pragma warning disable RS0030 // the one sanctioned read of the system clock
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
