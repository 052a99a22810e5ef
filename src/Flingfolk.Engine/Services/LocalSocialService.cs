/*
 * Answers the social service calls locally: each one is appended to the owner's shared call list
 * and then logged.
 */
using Flingfolk.Engine.Logging;

namespace Flingfolk.Engine.Services;

internal sealed class LocalSocialService : ISocialService
{
    private readonly LocalAnalyticsServices owner;
    private readonly Log log;
    private readonly bool succeeds;

    public LocalSocialService(LocalAnalyticsServices owner, Log log, bool succeeds)
    {
        this.owner = owner;
        this.log = log;
        this.succeeds = succeeds;
    }

    public bool IsInitialised { get; private set; }

    /// <summary>
    /// Calls back synchronously, before returning, and does so even when initialisation is set to
    /// fail, so the callback must read IsInitialised for the outcome.
    /// </summary>
    public void Initialise(string locale, Action completed)
    {
        Record("initialise", locale);
        IsInitialised = succeeds;
        completed();
    }

    public void ActivateApp() => Record("activate app", "");

    private void Record(string operation, string arguments)
    {
        owner.Record(new AnalyticsCall("social", operation, arguments));
        // Trimming drops the space left by empty arguments.
        log.Info($"social analytics (local): {operation} {arguments}".TrimEnd());
    }
}
