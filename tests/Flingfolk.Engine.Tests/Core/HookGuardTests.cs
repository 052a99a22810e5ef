/*
 * Builds a host that logs behaviour faults, then runs behaviours that throw from a hook or a
 * routine. Ordinary exceptions must be logged once and counted each time while frames carry on. A
 * ContentException must instead escape from RunFrames, neither logged nor counted. The nested
 * behaviours supply the failures, and Errors reads the results from the in-memory log.
 */
using System.Collections;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>What the runtime does with an exception from a behaviour when it logs faults instead of throwing them.</summary>
public sealed class HookGuardTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly MemoryLogSink logs = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Built here rather than through EngineHost, which has no way to pass logsBehaviourFaults.
    /// </summary>
    public HookGuardTests() => host = new HeadlessHost(data.Path, log: new Log(logs), logsBehaviourFaults: true);

    public void Dispose() => data.Dispose();

    private Runtime Runtime => host.Runtime;

    /// <summary>
    /// Filtered afresh from the log on each read, so it reflects the moment of the assertion.
    /// </summary>
    private string[] Errors => logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    private sealed class FailsEveryFrame : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the number shows how often the hook was called although
            // no call completes.
            Frames++;
            throw new InvalidOperationException("broken every frame");
        }
    }

    private sealed class FailsInRoutine : Behaviour
    {
        protected internal override void OnStart() => StartRoutine(Steps());

        private static IEnumerator Steps()
        {
            // Yields first, so the exception comes when the routine is resumed and not while it is
            // being started.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    private sealed class BadContentOnStart : Behaviour
    {
        public bool InRoutine;

        protected internal override void OnStart()
        {
            if (InRoutine) StartRoutine(Steps());
            else Throw();
        }

        private static IEnumerator Steps()
        {
            yield return null;
            Throw();
        }

        private static void Throw() => throw new ContentException("Levels/Bad.json", "$.root.components", "expected something else");
    }

    [Fact]
    public void A_hook_failing_every_frame_is_logged_once_with_its_node_path_and_counted_every_time()
    {
        var parent = Runtime.CreateNode("Stage");
        var broken = Runtime.CreateNode("Spinner", parent).AddComponent<FailsEveryFrame>();
        Runtime.CreateNode("Other").AddComponent<FailsInRoutine>();

        host.RunFrames(30);

        Assert.Equal(30, broken.Frames);
        // 30 faults from the frame hook plus 1 from the routine, which ends with its exception.
        // The log holds just two errors, because repeats of the same fault are counted but not
        // written again.
        Assert.Equal(31, Runtime.BehaviourFaultCount);
        Assert.Collection(Errors,
            first => Assert.Contains("FailsEveryFrame on 'Stage/Spinner' failed", first, StringComparison.Ordinal),
            second => Assert.Contains("FailsInRoutine on 'Other' failed in a routine", second, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bad_content_from_a_hook_or_a_routine_leaves_the_frame_instead_of_being_logged(bool inRoutine)
    {
        // Setting the field after attaching is early enough, because OnStart waits for the first
        // frame.
        Runtime.CreateNode("Level").AddComponent<BadContentOnStart>().InRoutine = inRoutine;

        // More than one frame, since the routine case must get past its first yield before it
        // throws.
        var thrown = Assert.Throws<ContentException>(() => host.RunFrames(3));

        Assert.Equal("$.root.components", thrown.JsonPath);
        Assert.Empty(Errors);
        Assert.Equal(0, Runtime.BehaviourFaultCount);
    }
}
