namespace Flingfolk.Integration.Tests.Save;

/// <summary>Level 1 won headless in the program itself, on a data folder a test has damaged.</summary>
internal static class HeadlessWin
{
    public static (int Exit, string Error) On(string data)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Flingfolk.CommandLine.Run(["--headless", "--data-dir", data, "--level", "1", "--tap", "perfect"], output, error);
        return (exit, error.ToString());
    }
}
