using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibHost
{
    private string? pendingScreenshot;

    /// <summary>The file the last screenshot went to, once written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes the next presented frame, interface included, to a PNG file.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    public bool ScreenshotPending => pendingScreenshot is not null;

    private void CaptureIfRequested()
    {
        if (pendingScreenshot is not { } path) return;
        pendingScreenshot = null;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Read before the buffers swap (after it the back buffer is undefined), but only once what raylib has
        // batched so far is drawn, or the interface would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"The screenshot could not be written to {path}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        LastScreenshot = path;
    }
}
