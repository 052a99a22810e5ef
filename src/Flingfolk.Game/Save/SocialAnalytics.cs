using Flingfolk.Engine.Core;
using Flingfolk.Game.Analytics;

namespace Flingfolk.Game.Save;

/// <summary>Starts the social-network service and reports that the application was activated.</summary>
public sealed class SocialAnalytics : Behaviour
{
    public const string Locale = "en_US";

    public static bool isExsist
    {
        get => Shared.isExsist;
        set => Shared.isExsist = value;
    }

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

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal bool isExsist;
    }
}
