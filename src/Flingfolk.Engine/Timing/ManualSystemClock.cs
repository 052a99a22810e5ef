namespace Flingfolk.Engine.Timing;

/// <summary>A clock that only moves when told to, for tests.</summary>
public sealed class ManualSystemClock : ISystemClock
{
    /// <summary>Creates a clock showing <paramref name="localNow"/>.</summary>
    public ManualSystemClock(DateTime localNow)
    {
        LocalNow = localNow;
    }

    /// <summary>The time the clock shows; set it to move the clock.</summary>
    public DateTime LocalNow { get; set; }
}
