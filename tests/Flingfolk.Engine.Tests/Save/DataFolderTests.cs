/*
 * Checks the order in which the data folder is chosen: a given override, then an absolute
 * XDG_DATA_HOME, then HOME, then the user's profile folder. Variables come from a lookup function,
 * so the real process environment is left alone.
 */
using Flingfolk.Engine.Save;

namespace Flingfolk.Engine.Tests.Save;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/games/ff", "XDG_DATA_HOME=/xdg;HOME=/home/p", "/games/ff")]
    [InlineData("/games/ff/../saves", "HOME=/home/p", "/games/saves")]
    [InlineData(null, "XDG_DATA_HOME=/xdg;HOME=/home/p", "/xdg/flingfolk")]
    [InlineData(null, "XDG_DATA_HOME=relative/data;HOME=/home/p", "/home/p/.local/share/flingfolk")]
    [InlineData(null, "XDG_DATA_HOME=;HOME=/home/p", "/home/p/.local/share/flingfolk")]
    [InlineData(null, "HOME=/home/p", "/home/p/.local/share/flingfolk")]
    [InlineData("", "HOME=/home/p", "/home/p/.local/share/flingfolk")]
    public void Resolve_picks_the_data_folder(string? overrideDirectory, string environment, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(overrideDirectory, Environment(environment)));
    }

    [Fact]
    public void Resolve_makes_a_relative_override_absolute_and_falls_back_to_the_profile_folder()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", Environment("")));

        // Needs the full name because the helper below hides System.Environment inside this class.
        var profile = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(profile, ".local", "share", "flingfolk"), DataFolder.Resolve(null, Environment("HOME=")));
    }

    /// <summary>
    /// Turns "A=1;B=2" into a lookup that gives null for an unknown name. Splitting into two parts
    /// at most keeps later equals signs in the value, and "HOME=" gives an empty value, not a
    /// missing one.
    /// </summary>
    private static Func<string, string?> Environment(string variables)
    {
        var table = variables
            .Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(parts => parts[0], parts => parts[1]);
        return name => table.GetValueOrDefault(name);
    }
}
