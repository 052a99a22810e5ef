/*
 * Turns each call into an entry in the owner's shared call list and a log line, both through the
 * private Record; nothing is started and no callback is sent. Keys go through Mask first, so
 * neither place holds them, while the application id is written as given.
 */
using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Analytics;

internal sealed class LocalAttributionService : IAttributionService
{
    private readonly LocalAnalyticsServices owner;
    private readonly Log log;

    public LocalAttributionService(LocalAnalyticsServices owner, Log log)
    {
        this.owner = owner;
        this.log = log;
    }

    public void SetDeveloperKey(string key) => Record("set developer key", LocalAnalyticsServices.Mask(key));

    public void SetApplicationId(string applicationId) => Record("set application id", applicationId);

    public void Initialise(string developerKey, string callbackObjectName) =>
        Record("initialise", $"{LocalAnalyticsServices.Mask(developerKey)}, callbacks to '{callbackObjectName}'");

    private void Record(string operation, string arguments)
    {
        owner.Record(new AnalyticsCall("attribution", operation, arguments));
        log.Info($"attribution analytics (local): {operation} {arguments}");
    }
}
