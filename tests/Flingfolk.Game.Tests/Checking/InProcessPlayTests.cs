using Flingfolk.Checking;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>Attempts played side by side in one process, sharing the content read once, come out as if each were played alone.</summary>
public sealed class InProcessPlayTests
{
    private static string Lines(string output) =>
        string.Join('\n', output.Split('\n').Where(line => !line.StartsWith("check: ", StringComparison.Ordinal)));

    [Fact]
    public void A_check_on_several_threads_prints_what_a_check_on_one_prints()
    {
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;
        string Check(int jobs)
        {
            var (output, error) = (new StringWriter(), new StringWriter());
            var exit = CheckRun.Run(new CheckOptions(number, null, jobs, SweepSteps: 4) { Seeds = 2 }, PhysicsLevel.ContentRoot, new InProcessRunner(PhysicsLevel.ContentRoot), output, error);
            Assert.True(exit == 0, output.ToString() + error);
            return output.ToString();
        }

        var serial = Check(jobs: 1);
        var parallel = Check(jobs: 4);

        // Five taps, and the designed shot on three passes at 30, 60 and 144 frames a second (one of them a tap of the sweep), on each of two seeds.
        Assert.Contains("26 attempts played", serial, StringComparison.Ordinal);
        Assert.Contains("with 4 jobs", parallel, StringComparison.Ordinal);
        Assert.Equal(Lines(serial), Lines(parallel));
    }

    [Fact]
    public void Attempts_sharing_the_content_leave_it_as_it_was_and_play_as_on_content_of_their_own()
    {
        // Levels with every kind of prop (buttons, doors, spinners, guns, towers, creeps), each won and lost, so that
        // whatever the game could change in a loaded asset is reached.
        var attempts = new[] { ContentCopy.SmallLevel, "Levels/Canyon/Canyon08", "Levels/Frost/Frost07" }
            .SelectMany(template => new[] { 0.5f, 0.1f }.Select(tap => (Level: ContentCopy.IndexOf(template), Tap: tap)))
            .ToList();
        var shared = SharedContent.Load(PhysicsLevel.ContentRoot);
        var before = Fingerprint(shared);

        var alone = attempts.Select(a => AttemptPlayer.Play(SharedContent.Load(PhysicsLevel.ContentRoot), a.Level, a.Tap, throws: 4)).ToList();
        var together = new AttemptOutcome[attempts.Count];
        Parallel.For(0, attempts.Count, i =>
        {
            var (level, tap) = attempts[attempts.Count - 1 - i];
            together[attempts.Count - 1 - i] = AttemptPlayer.Play(shared, level, tap, throws: 4);
        });

        Assert.All(alone, outcome => Assert.Null(outcome.Failure));
        Assert.Contains(alone, outcome => outcome.Won);
        Assert.Contains(alone, outcome => !outcome.Won);
        Assert.Equal(alone, together);
        Assert.Equal(before, Fingerprint(shared));
    }

    private static string Fingerprint(AssetStore store) =>
        GraphFingerprint.Of(AssetStore.AssetNames(PhysicsLevel.ContentRoot)
            .Select(name => (object)store.Load(name, typeof(Asset))));
}
