namespace Flingfolk.Engine.Rendering;

/// <summary>
/// Picks the quality and the render scale for <see cref="GraphicsQuality.Auto"/> from the frames it is told about:
/// down a step of <see cref="Ladder"/> when the frame is over its budget, up one when there is clear room, and never
/// back and forth. Drawing less comes first (High, then Medium, then Low at full size); only then is the scene drawn
/// smaller.
/// </summary>
/// <remarks>
/// Frames are judged in windows of <see cref="WindowFrames"/>, by their median and 90th percentile, so a single slow
/// frame (a load, a collection) moves nothing. The frames just after a change are not judged (new targets, the
/// first frame at a size). Hysteresis: a window must be well under budget to climb (<see cref="RoomShare"/>), two such
/// windows in a row; and a climb that has to come back down soon bars that climb for twice as long as the last
/// time. One clearly overloaded short run steps down at once, so a heavy scene is not drawn slowly for long. A step
/// down that did not make the frame clearly cheaper is undone and not tried again for a while (see <see cref="UselessShare"/>).
/// Allocates nothing once made.
/// </remarks>
public sealed class FrameBudgetGovernor
{
    /// <summary>Frames of one judged window.</summary>
    public const int WindowFrames = 20;

    /// <summary>Frames left unjudged after a change of step.</summary>
    public const int SettleFrames = 8;

    /// <summary>Frames of the quick check for a clear overload.</summary>
    public const int QuickFrames = 6;

    /// <summary>A window whose median is over this share of the budget, or whose 90th percentile is over <see cref="SpikeShare"/>, is over budget.</summary>
    /// <remarks>
    /// A hair over one: with vsync the present waits for the display, so a frame that holds 60 fps measures the whole
    /// budget, and only frames that miss the display are over it.
    /// </remarks>
    public const float OverShare = 1.02f;

    public const float SpikeShare = 1.15f;

    /// <summary>A window whose 90th percentile is under this share of the budget has room for the step above.</summary>
    public const float RoomShare = 0.6f;

    /// <summary>Over this share in every frame of the quick check steps down at once.</summary>
    public const float OverloadShare = 1.4f;

    /// <summary>Windows a climb is barred for after its first failure; doubled at each further failure, up to <see cref="MaxBarWindows"/>.</summary>
    public const int FirstBarWindows = 6;

    public const int MaxBarWindows = 96;

    /// <summary>
    /// A step down whose first window is still over budget and costs more than this share of the window that sent
    /// it down bought nothing (a machine short of CPU time gains nothing from fewer pixels): it is undone, and that
    /// step down is barred like a failed climb, so the picture is not made worse for no gain.
    /// </summary>
    public const float UselessShare = 0.9f;

    /// <summary>A step down within this many windows of a climb counts as the climb having failed.</summary>
    public const int FailedClimbWindows = 4;

    /// <summary>Best first. The quality comes down before the scale does.</summary>
    public static readonly IReadOnlyList<QualityStep> Ladder =
    [
        new(GraphicsQuality.High, 1f),
        new(GraphicsQuality.Medium, 1f),
        new(GraphicsQuality.Low, 1f),
        new(GraphicsQuality.Low, 0.85f),
        new(GraphicsQuality.Low, 0.75f),
        new(GraphicsQuality.Low, 0.6f),
        new(GraphicsQuality.Low, 0.5f),
    ];

    private readonly float budget;
    private readonly float[] window = new float[WindowFrames];
    private readonly float[] sorted = new float[WindowFrames];
    // Per step: windows left before a climb onto it is allowed again, and how long the next bar lasts.
    private readonly int[] barredFor;
    private readonly int[] nextBar;
    // Per step: windows left before stepping down from it is allowed again, after a step down from it bought nothing.
    private readonly int[] downBarredFor;
    private readonly int[] nextDownBar;
    private int downFrom = -1;
    private float medianAtDown;
    private int filled;
    private int settle = SettleFrames;
    private int quickOver;
    private int roomWindows;
    private int windowsSinceClimb = int.MaxValue;
    private int index;

    /// <param name="budgetSeconds">The frame to hold: 1/60 s for sixty frames a second.</param>
    /// <param name="start">The step to begin at: the top of the ladder unless told otherwise.</param>
    public FrameBudgetGovernor(float budgetSeconds = 1f / 60f, int start = 0)
    {
        if (!(budgetSeconds > 0f) || !float.IsFinite(budgetSeconds)) throw new ArgumentOutOfRangeException(nameof(budgetSeconds), budgetSeconds, "A frame budget is a positive number of seconds.");
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(start, Ladder.Count);
        budget = budgetSeconds;
        index = start;
        barredFor = new int[Ladder.Count];
        nextBar = new int[Ladder.Count];
        downBarredFor = new int[Ladder.Count];
        nextDownBar = new int[Ladder.Count];
        for (var i = 0; i < nextBar.Length; i++) nextBar[i] = nextDownBar[i] = FirstBarWindows;
    }

    /// <summary>The step to draw the next frame at.</summary>
    public QualityStep Current => Ladder[index];

    /// <summary>Where <see cref="Current"/> sits on <see cref="Ladder"/>, 0 the best.</summary>
    public int StepIndex => index;

    /// <summary>Takes one frame's working time (its drawing and game, not any wait for a frame cap).</summary>
    /// <returns>Whether the step changed.</returns>
    public bool Observe(float frameSeconds)
    {
        // A frame that cannot be a time (a clock fault, a first frame of zero) says nothing.
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f) return false;
        if (settle > 0)
        {
            settle--;
            return false;
        }
        quickOver = frameSeconds > OverloadShare * budget ? quickOver + 1 : 0;
        if (quickOver >= QuickFrames && CanStepDown()) return StepDown(frameSeconds);
        window[filled++] = frameSeconds;
        if (filled < WindowFrames) return false;
        filled = 0;
        return Judge();
    }

    private bool Judge()
    {
        Array.Copy(window, sorted, WindowFrames);
        Array.Sort(sorted);
        var median = sorted[WindowFrames / 2];
        var p90 = sorted[(int)MathF.Ceiling(0.9f * WindowFrames) - 1];
        if (windowsSinceClimb < int.MaxValue) windowsSinceClimb++;
        for (var i = 0; i < barredFor.Length; i++)
        {
            if (barredFor[i] > 0) barredFor[i]--;
            if (downBarredFor[i] > 0) downBarredFor[i]--;
        }

        var over = median > OverShare * budget || p90 > SpikeShare * budget;
        if (downFrom >= 0 && downFrom == index - 1)
        {
            var from = downFrom;
            downFrom = -1;
            if (over && median > UselessShare * medianAtDown)
            {
                downBarredFor[from] = nextDownBar[from];
                nextDownBar[from] = Math.Min(nextDownBar[from] * 2, MaxBarWindows);
                index = from;
                windowsSinceClimb = int.MaxValue;
                roomWindows = 0;
                Changed();
                return true;
            }
        }
        downFrom = -1;
        if (over)
        {
            roomWindows = 0;
            return CanStepDown() && StepDown(median);
        }
        if (p90 < RoomShare * budget && index > 0)
        {
            roomWindows++;
            if (roomWindows >= 2 && barredFor[index - 1] == 0)
            {
                roomWindows = 0;
                index--;
                windowsSinceClimb = 0;
                Changed();
                return true;
            }
            return false;
        }
        roomWindows = 0;
        return false;
    }

    private bool CanStepDown() => index < Ladder.Count - 1 && downBarredFor[index] == 0;

    /// <param name="judged">The frame time that sent it down, which the next window must clearly beat.</param>
    private bool StepDown(float judged)
    {
        // Coming straight back down from a climb: that climb is barred, for longer each time it fails.
        if (windowsSinceClimb <= FailedClimbWindows)
        {
            barredFor[index] = nextBar[index];
            nextBar[index] = Math.Min(nextBar[index] * 2, MaxBarWindows);
        }
        windowsSinceClimb = int.MaxValue;
        downFrom = index;
        medianAtDown = judged;
        index++;
        roomWindows = 0;
        Changed();
        return true;
    }

    private void Changed()
    {
        filled = 0;
        quickOver = 0;
        settle = SettleFrames;
    }
}
