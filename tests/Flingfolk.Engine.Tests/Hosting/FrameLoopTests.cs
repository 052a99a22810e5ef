/*
 * Runs the frame loop with one recorder acting as both host and script, then checks the order of
 * the calls and the reason given for the end. The recorder and the stop callback read the
 * runtime's frame count, which is 2 once two frames are done, to decide when to end the run. Their
 * calls share one list, so the test compares a single sequence.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Hosting;

public sealed class FrameLoopTests
{
    [Theory]
    [InlineData("quit", RunStop.GameQuit)]
    [InlineData("signal", RunStop.StopRequested)]
    [InlineData("host", RunStop.HostEnded)]
    [InlineData("script before", RunStop.ScriptEnded)]
    [InlineData("script after", RunStop.ScriptEnded)]
    public void The_loop_asks_quit_stop_host_and_script_around_each_frame_and_says_what_ended_it(string endsAtFrame3, RunStop expected)
    {
        using var engine = new EngineHost();
        var runtime = engine.Runtime;
        var calls = new List<string>();
        var host = new Recorder(calls, runtime, endsAtFrame3);

        var stop = FrameLoop.Run(runtime, host, host, () => endsAtFrame3 == "signal" && runtime.Time.FrameCount == 2);

        Assert.Equal(expected, stop);
        string[] frame = ["host before", "script before", "frame", "host after", "script after"];
        var twoFrames = frame.Concat(frame).ToList();
        // Quit and signal add nothing here, because the loop notices both before it asks the host
        // about a third frame.
        var third = endsAtFrame3 switch
        {
            "host" => ["host before"],
            "script before" => ["host before", "script before"],
            "script after" => frame,
            _ => Array.Empty<string>(),
        };
        Assert.Equal(twoFrames.Concat(third), calls);
        Assert.False(runtime.QuitRequested && endsAtFrame3 != "quit", "the loop leaves quitting to its caller");
    }

    private sealed class Recorder(List<string> calls, Runtime runtime, string endsAtFrame3) : IFrameHost, IRunScript
    {
        private bool Third => runtime.Time.FrameCount == 2;

        public bool BeforeFrame(Runtime _)
        {
            calls.Add("host before");
            return !(Third && endsAtFrame3 == "host");
        }

        public void AfterFrame(Runtime _)
        {
            calls.Add("frame");
            calls.Add("host after");
        }

        public bool BeforeFrame()
        {
            calls.Add("script before");
            return !(Third && endsAtFrame3 == "script before");
        }

        public bool AfterFrame()
        {
            calls.Add("script after");
            // Two frames are done at this point, so the quit request ends the run before a third
            // frame starts.
            if (runtime.Time.FrameCount == 2 && endsAtFrame3 == "quit") runtime.Quit();
            // The count has already moved on to 3 after the third frame, unlike in the hooks that
            // run before it.
            return !(runtime.Time.FrameCount == 3 && endsAtFrame3 == "script after");
        }
    }
}
