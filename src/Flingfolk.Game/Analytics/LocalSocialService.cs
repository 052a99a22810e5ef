/*
 * Answers the social service's calls from local settings alone: Initialise reads them through a
 * delegate, records the attempt, sets IsInitialised and runs the callback, all before it returns.
 */
using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Analytics;

internal sealed class LocalSocialService : ISocialService
{
    private readonly LocalAnalyticsServices owner;
    private readonly Log log;
    private readonly Func<SocialServiceSettings?> settings;

    public LocalSocialService(LocalAnalyticsServices owner, Log log, Func<SocialServiceSettings?> settings)
    {
        this.owner = owner;
        this.log = log;
        this.settings = settings;
    }

    public bool IsInitialised { get; private set; }

    public void Initialise(string locale, Action completed)
    {
        var current = settings();
        Record("initialise", $"app '{current?.applicationId}', token {LocalAnalyticsServices.Mask(current?.clientToken ?? "")}, locale {locale}");
        // Missing settings, or an empty id or token, give false; each call decides afresh from the
        // settings it has just read.
        IsInitialised = current is { applicationId.Length: > 0, clientToken.Length: > 0 };
        completed();
    }

    public void ActivateApp() => Record("activate app", "");

    private void Record(string operation, string arguments)
    {
        owner.Record(new AnalyticsCall("social", operation, arguments));
        // An operation without arguments would leave a trailing space, which the trim drops.
        log.Info($"social analytics (local): {operation} {arguments}".TrimEnd());
    }
}
