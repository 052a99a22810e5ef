using System.Globalization;

namespace Flingfolk.Engine.Save;

/// <summary>
/// A folder of the game's own inside the data folder (replays, screenshots): never gone through as a link, since a
/// link would send the game's writes out of the data folder. A link, file or pipe found in its place is renamed
/// <c>NAME.corrupt-yyyyMMdd-HHmmss[-n]</c>, kept as it was, and a real folder is made.
/// </summary>
public static class OwnFolder
{
    /// <summary>
    /// Makes <paramref name="folder"/> a real folder, setting aside what stands in its place.
    /// </summary>
    /// <param name="folder">The folder's absolute path.</param>
    /// <param name="now">Stamps the name of what is set aside.</param>
    /// <param name="warning">What was set aside and where, for the log; null when nothing was.</param>
    /// <returns>Null when the folder can be used; otherwise why not (what stands there could not be moved).</returns>
    public static string? Claim(string folder, DateTime now, out string? warning)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        warning = null;
        if (GuardedFile.NotAFolder(folder) is not { } what)
        {
            return null;
        }

        var aside = FreePath(folder, now);
        try
        {
            GuardedFile.SetAside(folder, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{folder}' {what}, and it could not be set aside ({e.Message}); remove it to let the game write there";
        }

        warning = $"'{folder}' {what}; kept it as '{aside}' and made a fresh folder.";
        return null;
    }

    /// <summary>A free name <c>PATH.corrupt-STAMP[-n]</c> beside <paramref name="path"/>.</summary>
    internal static string FreePath(string path, DateTime now)
    {
        var stem = $"{path}.corrupt-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var candidate = stem;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate) || new FileInfo(candidate).LinkTarget is not null; n++)
        {
            candidate = $"{stem}-{n}";
        }

        return candidate;
    }
}
