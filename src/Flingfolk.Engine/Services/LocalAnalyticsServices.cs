using Flingfolk.Engine.Logging;

namespace Flingfolk.Engine.Services;

/// <summary>
/// Analytics with no network: both services record the calls made to them and log a line for each.
/// </summary>
public sealed class LocalAnalyticsServices : IAnalyticsServices
{
    private readonly List<AnalyticsCall> calls = [];

    public LocalAnalyticsServices(Log log, bool socialInitialisationSucceeds = true)
    {
        Attribution = new LocalAttributionService(this, log);
        Social = new LocalSocialService(this, log, socialInitialisationSucceeds);
    }

    public IAttributionService Attribution { get; }

    public ISocialService Social { get; }

    /// <summary>Every call, in the order made.</summary>
    public IReadOnlyList<AnalyticsCall> Calls => calls;

    internal void Record(AnalyticsCall call) => calls.Add(call);

    /// <summary>Enough of a secret to tell keys apart in a log, never the key itself.</summary>
    internal static string Mask(string secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : $"({secret.Length} characters, ending ...{(secret.Length > 8 ? secret[^2..] : "")})";
}
