namespace Flingfolk.Game.Progress;

/// <summary>The records an attempt set; each is shown with a "NEW RECORD" mark.</summary>
[Flags]
public enum RecordMarks
{
    None = 0,
    Characters = 1,
    Throws = 2,
    Coins = 4,
    DesignedEveryThrow = 8,
}
