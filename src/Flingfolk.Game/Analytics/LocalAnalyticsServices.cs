using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Analytics;

/// <summary>
/// Analytics with no network: both services record the calls made to them and log a line for each.
/// </summary>
public sealed class LocalAnalyticsServices : IAnalyticsServices
{
    private readonly List<AnalyticsCall> calls = [];

    /// <param name="log">Where each call is reported.</param>
    /// <param name="socialSettings">The social service's settings when it initialises; without an application id and
    /// a client token its initialisation fails, as the real service's would.</param>
    public LocalAnalyticsServices(Log log, Func<SocialServiceSettings?> socialSettings)
    {
        Attribution = new LocalAttributionService(this, log);
        Social = new LocalSocialService(this, log, socialSettings);
    }

    public IAttributionService Attribution { get; }

    public ISocialService Social { get; }

    /// <summary>Every call, in the order made.</summary>
    public IReadOnlyList<AnalyticsCall> Calls => calls;

    internal void Record(AnalyticsCall call) => calls.Add(call);

    /// <summary>What a log may say about a secret: whether it is set, never any of it.</summary>
    internal static string Mask(string secret) => string.IsNullOrEmpty(secret) ? "(not set)" : "(set, hidden)";
}
