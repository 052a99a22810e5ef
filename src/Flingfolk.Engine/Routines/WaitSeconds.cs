namespace Flingfolk.Engine.Routines;

/// <summary>A wait of a number of seconds, of game time or of unscaled time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool scaled)
    {
        Seconds = seconds;
        Scaled = scaled;
    }

    public float Seconds { get; }

    public bool Scaled { get; }
}
