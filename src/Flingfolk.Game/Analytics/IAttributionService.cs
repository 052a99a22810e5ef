namespace Flingfolk.Game.Analytics;

/// <summary>An install-attribution analytics service.</summary>
public interface IAttributionService
{
    void SetDeveloperKey(string key);

    void SetApplicationId(string applicationId);

    /// <summary>Starts the service; its callbacks go to the scene object named <paramref name="callbackObjectName"/>.</summary>
    void Initialise(string developerKey, string callbackObjectName);
}
