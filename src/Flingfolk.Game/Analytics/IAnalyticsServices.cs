namespace Flingfolk.Game.Analytics;

/// <summary>The two outside analytics services the game starts.</summary>
public interface IAnalyticsServices
{
    IAttributionService Attribution { get; }

    ISocialService Social { get; }
}
