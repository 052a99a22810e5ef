using Flingfolk.Engine.Core;
using Flingfolk.Game.Analytics;

namespace Flingfolk.Game.Save;

/// <summary>Starts the install-attribution service on the first frame of the run.</summary>
public sealed class AttributionAnalytics : Behaviour
{
    public static bool isExsist
    {
        get => Shared.isExsist;
        set => Shared.isExsist = value;
    }

    public AttributionAnalyticsData? data;

    protected override void OnWake()
    {
        if (isExsist)
        {
            Destroy(Node);
            return;
        }
        isExsist = true;
        SceneTree.KeepAcrossSceneLoads(Node);
    }

    protected override void OnStart()
    {
        // Without settings the node still lives on and isExsist stays set, so a later instance
        // does not take over.
        if (data is null)
        {
            Log.Warning("The attribution analytics settings are missing; the service was not started.");
            return;
        }
        var service = AnalyticsRegistry.Resolve(Log, Assets).Attribution;
        service.SetDeveloperKey(data.attributionDevKey);
        service.SetApplicationId(data.androidPackageName);
        service.Initialise(data.attributionDevKey, Node.Name);
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal bool isExsist;
    }
}
