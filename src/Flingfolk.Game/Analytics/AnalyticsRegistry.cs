using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Analytics;

/// <summary>
/// The analytics services the start-up components talk to. A run may install its own (tests record the calls);
/// otherwise the local stand-ins are made on first use, with the social service's settings from the content.
/// </summary>
/// <remarks>One set for each runtime, so a new game starts with fresh services.</remarks>
public static class AnalyticsRegistry
{
    /// <summary>The services of this run, or null until installed or first used.</summary>
    public static IAnalyticsServices? Installed
    {
        get => Shared.installed;
        set => Shared.installed = value;
    }

    /// <summary>The installed services, or the local ones made now on the run's log and content.</summary>
    internal static IAnalyticsServices Resolve(Log log, AssetStore assets) =>
        Shared.installed ??= new LocalAnalyticsServices(log, () => LoadSocialSettings(assets));

    private static SocialServiceSettings? LoadSocialSettings(AssetStore assets) =>
        assets.Exists(SocialServiceSettings.ResourcePath) ? assets.Load<SocialServiceSettings>(SocialServiceSettings.ResourcePath) : null;

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal IAnalyticsServices? installed;
    }
}
