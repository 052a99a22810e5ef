/*
 * Starts the social analytics service from the first instance to wake; a static flag makes later
 * ones destroy their node. Activation is reported at once or, after initialising, from the
 * callback.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Game.Analytics;

namespace Flingfolk.Game.Save;

/// <summary>Starts the social-network service and reports that the application was activated.</summary>
public sealed class SocialAnalytics : Behaviour
{
    public const string Locale = "en_US";

    public static bool isExsist;

    protected override void OnWake()
    {
        if (isExsist)
        {
            Destroy(Node);
            return;
        }
        isExsist = true;
        SceneTree.KeepAcrossSceneLoads(Node);
        var service = AnalyticsRegistry.Resolve(Log, Assets).Social;
        if (service.IsInitialised) service.ActivateApp();
        else service.Initialise(Locale, InitCallback);
    }

    private void InitCallback()
    {
        var service = AnalyticsRegistry.Resolve(Log, Assets).Social;
        // The callback is handed no result, so success is read back from the service.
        if (service.IsInitialised) service.ActivateApp();
        else Log.Info("The social network analytics service failed to initialise.");
    }

    /// <summary>
    /// While the flag stays set, a new instance destroys itself on waking.
    /// </summary>
    internal static void ResetStatics() => isExsist = false;
}
