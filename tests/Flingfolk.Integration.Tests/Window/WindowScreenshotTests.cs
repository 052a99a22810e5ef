/*
 * Runs the built flingfolk.dll as a child process and judges it by its exit code, its output and
 * the PNG it leaves behind. Each test passes command-line arguments to RunProgram, which picks the
 * display and waits for the end, and checks the exit code before anything else. ReadPng then
 * decodes the picture with no image library, undoing the row filters through Unfilter and Paeth,
 * and hands back raw RGB bytes that MeanDifference can compare. Pictures and save data live in a
 * temporary folder that xunit disposes after each test, as it builds a new instance per test.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Buffers.Binary;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>The real program in a real window (a virtual display when there is no screen).</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_scripted_level_in_the_window_writes_a_screenshot_with_a_picture_in_it()
    {
        var png = folder.File("level1.png");

        var (exit, output, error) = RunProgram(
            "--data-dir", folder.File("data"), "--mute", "--size", "640x360",
            "--level", "1", "--tap", "perfect", "--screenshot", png, "--frames", "300");

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{error}");
        Assert.True(File.Exists(png), output + error);
        var (width, height, distinct, _) = ReadPng(png);
        Assert.Equal((640, 360), (width, height));
        // A window cleared to a single colour would give 1 here and fail, although the program
        // exited with 0 and wrote a valid PNG.
        Assert.True(distinct > 16, $"the screenshot has only {distinct} colours: the window drew nothing");
    }

    [WindowFact]
    public void Each_quality_draws_a_full_picture_and_low_is_drawn_without_the_shadow_map()
    {
        var pictures = new Dictionary<string, byte[]>();
        foreach (var quality in (string[])["high", "medium", "low"])
        {
            var png = folder.File($"level1-{quality}.png");
            // A data folder each: the first win of a folder shows an achievement's banner, which must be in all
            // three pictures or in none.
            var (exit, output, error) = RunProgram(
                "--data-dir", folder.File($"data-{quality}"), "--mute", "--size", "640x360", "--quality", quality,
                "--level", "1", "--tap", "perfect", "--screenshot", png, "--frames", "200");

            Assert.True(exit == 0, $"{quality}: exit {exit}\n{output}\n{error}");
            var (width, height, distinct, pixels) = ReadPng(png);
            Assert.Equal((640, 360), (width, height));
            Assert.True(distinct > 16, $"{quality}: only {distinct} colours");
            pictures[quality] = pixels;
        }

        // The same moment of the same game: Medium looks nearly like High, Low visibly not (no shadows, no smoothing).
        var mediumOff = MeanDifference(pictures["high"], pictures["medium"]);
        var lowOff = MeanDifference(pictures["high"], pictures["low"]);
        // The comparison is strict, so if the quality setting changed nothing, both differences
        // would be 0 and this line would fail.
        Assert.True(lowOff > mediumOff, $"high to medium {mediumOff:F3}, high to low {lowOff:F3}");
        Assert.True(lowOff > 0.2, $"low is {lowOff:F3} off high on average: the quality did not reach the renderer");
        Assert.True(mediumOff < 4, $"medium is {mediumOff:F3} off high on average: more than a cheaper shadow");
    }

    /// <summary>
    /// Mean absolute difference per colour byte, from 0 (identical) to 255. For example, 10, 20, 30
    /// against 13, 20, 27 gives (3 + 0 + 3) / 3 = 2. Both arrays must have the same length, which
    /// holds for pictures of equal size because ReadPng drops alpha.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }

    [X11Fact]
    public void With_no_display_the_window_refuses_with_exit_1_and_says_why()
    {
        // A null value means the variable is removed, not set to empty. Both must go, or the child
        // would inherit a usable display from the test run.
        var (exit, _, error) = RunProgram(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", folder.File("data"), "--mute");

        Assert.Equal(1, exit);
        Assert.Contains("cannot open a window", error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    private static (int Exit, string Output, string Error) RunProgram(params string[] args) =>
        RunProgram(new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Display }, args);

    private static (int Exit, string Output, string Error) RunProgram(Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "flingfolk.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            // The child's environment starts as a copy of this process's own, so leaving a null
            // entry out would not be enough: the inherited value has to be removed.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        // GetValueOrDefault gives null both for a missing DISPLAY and for one set to null, so
        // either case runs without the virtual display.
        return environment.GetValueOrDefault("DISPLAY") is null ? ProgramCopy.RunToEnd(start) : VirtualDisplay.RunToEnd(start);
    }

    /// <summary>Size, number of distinct colours and the RGB bytes of an 8-bit RGB or RGBA PNG (what raylib writes).</summary>
    private static (int Width, int Height, int Distinct, byte[] Pixels) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        int width = 0, height = 0, channels = 0;
        // A PNG may split its one zlib stream over several IDAT chunks, so their data is joined
        // here before inflating.
        using var idat = new MemoryStream();
        // Walks the chunks that follow the 8-byte signature: 4 bytes of length, 4 of type, the
        // data, then a 4-byte checksum that is not verified.
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of IHDR is the bit depth and byte 9 the colour type. The decoding below
                // relies on one byte per channel and on rows stored top to bottom without
                // interlacing.
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, var other => throw new InvalidDataException($"colour type {other}") };
            }
            else if (type == "IDAT") idat.Write(data);
            // The 12 covers length, type and checksum. IHDR holds 13 bytes, so the chunk after it
            // starts at 8 + 12 + 13 = 33.
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        var pixels = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by one byte naming its filter. If the data ends early,
            // ReadExactly throws, so a cut-off picture cannot pass.
            var filter = inflate.ReadByte();
            inflate.ReadExactly(row);
            // Needs the row above in its restored form, which is why the two buffers are swapped
            // at the end of each pass.
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < stride; x += channels)
            {
                // Packs a colour into one int, so 255, 128, 0 becomes 0xFF8000. Alpha is left out:
                // pixels that differ only in it count as one colour.
                colours.Add(row[x] << 16 | row[x + 1] << 8 | row[x + 2]);
                // x counts bytes and the target has 3 per pixel. In a 640-wide RGBA picture, y = 1
                // and x = 8 is pixel 642, which starts at byte 1926.
                row.AsSpan(x, 3).CopyTo(pixels.AsSpan((y * width + x / channels) * 3));
            }
            (previous, row) = (row, previous);
        }
        return (width, height, colours.Count, pixels);
    }

    /// <summary>
    /// Restores a row in place, from left to right: the byte one pixel back must already be
    /// restored when it is read. bpp is the number of bytes per pixel, so each channel is predicted
    /// from the same channel of its neighbours.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // a is the byte to the left, b the one above and c the one above left; those left of
            // the first pixel count as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            // The sum wraps at 256, as the format requires: 200 + 100 is stored as 44.
            row[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            });
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c, with ties going to a, then b. For a =
    /// 50, b = 60, c = 55 the estimate is 55, the distances are 5, 5 and 0, and c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
