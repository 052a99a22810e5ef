using Flingfolk.Engine.Content;
using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Analytics;

/// <summary>
/// The analytics services the start-up components talk to. A run may install its own (tests record the calls);
/// otherwise the local stand-ins are made on first use, with the social service's settings from the content.
/// </summary>
/// <remarks>One set per run: <see cref="GameStatics.Reset"/> forgets it, so a new game starts with fresh services.</remarks>
public static class AnalyticsRegistry
{
    /// <summary>The services of this run, or null until installed or first used.</summary>
    public static IAnalyticsServices? Installed { get; set; }

    /// <summary>The installed services, or the local ones made now on the run's log and content.</summary>
    internal static IAnalyticsServices Resolve(Log log, AssetStore assets) =>
        Installed ??= new LocalAnalyticsServices(log, () => LoadSocialSettings(assets));

    internal static void ResetStatics() => Installed = null;

    private static SocialServiceSettings? LoadSocialSettings(AssetStore assets) =>
        assets.Exists(SocialServiceSettings.ResourcePath) ? assets.Load<SocialServiceSettings>(SocialServiceSettings.ResourcePath) : null;
}
