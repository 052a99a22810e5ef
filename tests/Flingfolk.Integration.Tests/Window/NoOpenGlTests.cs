/*
 * Each test spoils one side, the X server's arguments or the program's environment, and Screenshot
 * runs the program once on a private Xvfb with that setup. VirtualDisplay.RunToEnd is not used,
 * because it would take the expected exit 1 for a display failure and retry it. The tests then
 * judge the exit code, standard error and the missing screenshot.
 */
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// Where raylib cannot get OpenGL 3.3 it brings the process down (SIGSEGV, exit 139); the game finds that out first
/// and exits 1 with the reason instead.
/// </summary>
public sealed class NoOpenGlTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [XvfbFact]
    public void On_a_display_without_glx_the_window_exits_1_and_says_the_display_has_no_opengl()
    {
        var (exit, output, error) = Screenshot(["-extension", "GLX"], environment: []);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{error}");
        // The match stops at the colon because the display number after it is picked at random
        // from 200 to 999.
        Assert.Contains("flingfolk: cannot open a window: the display ':", error, StringComparison.Ordinal);
        Assert.Contains("no GLX extension", error, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("shot.png")));
    }

    [XvfbFact]
    public void With_opengl_below_3_3_the_window_exits_1_with_what_the_window_library_said()
    {
        // Mesa (Xvfb's own OpenGL) offers at most the version this names: raylib's 3.3 context cannot be made.
        var (exit, output, error) = Screenshot([], new() { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{error}");
        Assert.Contains("flingfolk: cannot open a window: ", error, StringComparison.Ordinal);
        Assert.Contains("GLX", error, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("shot.png")));
    }

    private (int Exit, string Output, string Error) Screenshot(string[] serverArgs, Dictionary<string, string> environment)
    {
        var (server, display, reason) = VirtualDisplay.StartServer(serverArgs);
        // A null display comes with a null server, so failing here, before the try, leaves nothing
        // to stop.
        Assert.True(display is not null, reason);
        try
        {
            var start = ProgramCopy.StartInfo(AppContext.BaseDirectory,
                ["--data-dir", folder.File("data"), "--mute", "--size", "320x180", "--screenshot", folder.File("shot.png"), "--frames", "5"]);
            start.Environment["DISPLAY"] = display;
            // Applied after DISPLAY, so an entry with that name would replace the private
            // server's.
            foreach (var (name, value) in environment) start.Environment[name] = value;
            return ProgramCopy.RunToEnd(start);
        }
        finally
        {
            // StartServer leaves stopping to its caller, even when the run throws.
            VirtualDisplay.Stop(server);
        }
    }
}
