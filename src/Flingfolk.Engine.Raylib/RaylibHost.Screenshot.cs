using Flingfolk.Engine.Save;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibHost
{
    /// <summary>The name raylib gives its own F12 captures, which it writes into the working folder.</summary>
    private const string RaylibCapturePattern = "screenshot*.png";

    private string? pendingScreenshot;

    /// <summary>The file the last screenshot went to, once written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last screenshot asked for could not be written, or null.</summary>
    public string? LastScreenshotFailure { get; private set; }

    /// <summary>Raised with the reason when a screenshot cannot be written, or with what was set aside to write it; the game goes on.</summary>
    public event Action<string>? ScreenshotFailed;

    /// <summary>Writes the next presented frame, interface included, to a PNG file.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    public bool ScreenshotPending => pendingScreenshot is not null;

    private void CaptureIfRequested(Timing.ISystemClock clock)
    {
        if (pendingScreenshot is not { } path) return;
        pendingScreenshot = null;
        // A folder that cannot be made or a file that cannot be written is reported, never thrown: a screenshot
        // must not end a game in play and take its progress with it.
        try
        {
            var folder = Path.GetDirectoryName(path);
            // The game's own screenshot folder is never gone through as a link; a folder named for --screenshot is the player's.
            if (options.ScreenshotFolder is { } own && folder == Path.GetFullPath(own))
            {
                if (OwnFolder.Claim(folder, clock.LocalNow, out var warning) is { } refused)
                {
                    FailScreenshot($"the screenshot could not be written to {path}: {refused}");
                    return;
                }
                if (warning is not null) ScreenshotFailed?.Invoke(warning);
            }
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailScreenshot($"the screenshot could not be written to {path}: {exception.Message}");
            return;
        }
        // Read before the buffers swap (after it the back buffer is undefined), but only once what raylib has
        // batched so far is drawn, or the interface would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        byte[]? png;
        try
        {
            png = EncodePng(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        if (png is null)
        {
            FailScreenshot($"the screenshot for {path} could not be encoded");
            return;
        }
        // Written by us rather than by raylib, which reports success on a full disk; through a temporary file so a
        // failed write never leaves half a picture under the name asked for.
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            FailScreenshot($"the screenshot could not be written to {path}: {exception.Message}");
            return;
        }
        LastScreenshot = path;
        LastScreenshotFailure = null;
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the failure itself is what gets reported.
        }
    }

    private void FailScreenshot(string reason)
    {
        LastScreenshotFailure = reason;
        ScreenshotFailed?.Invoke(reason);
    }

    /// <summary>
    /// raylib takes a picture of its own on F12 into the working folder, whatever the game does with the key; the
    /// window runs in a scratch folder of its own, and what raylib wrote there is removed.
    /// </summary>
    private void SweepRaylibCaptures()
    {
        if (scratch is null) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(scratch.Path, RaylibCapturePattern)) File.Delete(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left for the sweep when the window closes.
        }
    }
}
