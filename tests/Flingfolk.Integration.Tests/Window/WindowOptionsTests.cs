/*
 * Feeds refused option sets to the command line inside the test process and expects exit code 2
 * with a usage line on the error writer. Since no window should open, a plain theory serves and no
 * display is asked for.
 */
namespace Flingfolk.Integration.Tests.Window;

/// <summary>Window options the command line must refuse before any window opens.</summary>
public sealed class WindowOptionsTests
{
    /// <summary>
    /// xUnit gathers a row's strings into the params array, so rows may differ in length.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--size", "800x600")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--headless", "--fullscreen")]
    [InlineData("--size", "80x60")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "-800x600")]
    [InlineData("--frames", "30")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "shot.png", "--frames", "0")]
    [InlineData("--bench-window", "--headless")]
    [InlineData("--bench-window", "--level", "1", "--tap", "0.3")]
    [InlineData("--bench-window", "--frames", "0")]
    public void Window_options_that_make_no_sense_exit_2_with_a_usage_line(params string[] args)
    {
        var error = new StringWriter();

        var exit = Flingfolk.CommandLine.Run(args, new StringWriter(), error);

        Assert.Equal(2, exit);
        Assert.Contains("Usage: flingfolk", error.ToString(), StringComparison.Ordinal);
    }
}
