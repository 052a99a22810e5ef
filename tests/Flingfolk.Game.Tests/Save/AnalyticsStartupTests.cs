/*
 * Checks which calls the game makes to its attribution and social services at startup, in what
 * order, and that coming back to the menu does not repeat them. The fixture's analytics record
 * each call with its service, operation and arguments, and CallsTo picks out those of one service.
 * Most tests boot the game and compare that list; a test that needs another starting state
 * prepares the social service before Boot.
 */
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Save;

public sealed class AnalyticsStartupTests
{
    /// <summary>
    /// Keeps the calls in the order they were made, so comparing the list checks the sequence as
    /// well as the content.
    /// </summary>
    private static List<(string Operation, string Arguments)> CallsTo(GameFixture game, string service) =>
        game.Analytics.Calls.Where(c => c.Service == service).Select(c => (c.Operation, c.Arguments)).ToList();

    [Fact]
    public void Attribution_gets_its_key_its_app_id_then_starts_with_callbacks_to_its_node()
    {
        using var game = new GameFixture();
        game.Boot();

        // The key and the application id must be in place before the service is initialised. The
        // key shows up only as a placeholder.
        Assert.Equal(
            [
                ("set developer key", "(set, hidden)"),
                ("set application id", GameFixture.ApplicationId),
                ("initialise", "(set, hidden), callbacks to 'AttributionAnalytics'"),
            ],
            CallsTo(game, "attribution"));
    }

    [Fact]
    public void The_developer_key_never_reaches_the_log_or_the_recorded_calls()
    {
        using var game = new GameFixture();
        game.Boot();
        // Playing, pausing and quitting bring in log lines from the whole life of the game, not
        // just its start.
        game.PlayLevel(0);
        game.Runtime.SetApplicationPaused(true);
        game.Runtime.Quit();

        // An empty log would pass the next check without proving anything.
        Assert.NotEmpty(game.LogSink.Entries);
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Message.Contains(GameFixture.DeveloperKey, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Analytics.Calls, c => c.Arguments.Contains(GameFixture.DeveloperKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Social_initialises_then_reports_the_activation()
    {
        using var game = new GameFixture();
        game.Boot();

        Assert.Equal(["initialise", "activate app"], CallsTo(game, "social").Select(c => c.Operation));
        Assert.Contains("locale en_US", CallsTo(game, "social")[0].Arguments, StringComparison.Ordinal);
    }

    [Fact]
    public void A_social_service_already_running_is_only_told_of_the_activation()
    {
        using var game = new GameFixture();
        // This call is the single "initialise" in the expected list; Boot may add the activation
        // and nothing more.
        game.Analytics.Social.Initialise("en_US", () => { });

        game.Boot();

        Assert.Equal(["initialise", "activate app"], CallsTo(game, "social").Select(c => c.Operation));
    }

    [Fact]
    public void A_failed_social_initialisation_is_logged_once_and_not_followed_by_an_activation()
    {
        // Settings of null make the initialisation fail. The thirty frames that follow give a
        // repeated warning or a late activation time to show up.
        using var game = new GameFixture(socialSettings: () => null);
        game.Boot();
        game.Host.RunFrames(30);

        Assert.Equal(["initialise"], CallsTo(game, "social").Select(c => c.Operation));
        Assert.Single(game.LogSink.Entries, e => e.Message.Contains("failed to initialise", StringComparison.Ordinal));
    }

    [Fact]
    public void Persistent_objects_of_a_later_menu_scene_remove_themselves()
    {
        using var game = new GameFixture();
        game.Boot();
        // Held from the first menu, to tell later that the survivors are the first objects and not
        // their replacements.
        var loader = Singleton.loadingController;
        var activity = Activity.Instance;

        game.PlayLevel(0);
        game.Flow.LoadMenu(0);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.MenuSceneIndex, "the menu");
        // Gives the copies that came with the reloaded menu scene time to remove themselves before
        // the objects are counted.
        game.Host.RunFrames(2);

        Assert.Single(game.Runtime.FindAll<AttributionAnalytics>());
        Assert.Single(game.Runtime.FindAll<SocialAnalytics>());
        Assert.Same(activity, Assert.Single(game.Runtime.FindAll<Activity>()));
        Assert.Same(loader, Assert.Single(game.Runtime.FindAll<LoadingController>()));
        Assert.Same(loader, Singleton.loadingController);
        Assert.Same(activity, Activity.Instance);
        // The services were started once, by the first copies only.
        Assert.Equal(3, CallsTo(game, "attribution").Count);
        Assert.Equal(2, CallsTo(game, "social").Count);
    }
}
