namespace Flingfolk.Game.Analytics;

/// <summary>A social-network analytics service.</summary>
public interface ISocialService
{
    bool IsInitialised { get; }

    /// <summary>Starts the service with its own stored settings; <paramref name="completed"/> runs when it has tried.</summary>
    void Initialise(string locale, Action completed);

    /// <summary>Reports that the application was activated (opened or brought back).</summary>
    void ActivateApp();
}
