using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Replays;

/// <summary>
/// Records what decides a stretch of frames and plays it back. It stands between the runtime and its frame clock
/// and owns the runtime's random source, so while recording every frame's real seconds and every random number are
/// written down, and while playing they come from the tape instead. The game adds its own marks (its taps).
/// </summary>
/// <remarks>
/// Frames in which game time stands still (the pause screen: a time scale of 0) change nothing that a tape replays,
/// so they are left off it; during playback they leave the tape where it is. The buffers are allocated up front and
/// grow by doubling, so recording costs no allocation per frame.
/// </remarks>
public sealed class ReplayDeck : IFrameClock
{
    /// <summary>The longest tape, in frames: over half an hour at 60 frames a second.</summary>
    public const int MaxFrames = 131_072;

    /// <summary>The most random numbers and marks a tape holds.</summary>
    public const int MaxDraws = 65_536;

    public const int MaxMarks = 4_096;

    private const int InitialFrames = 4_096;

    private readonly IFrameClock live;
    private readonly GameTime time;
    private float[] frames = new float[InitialFrames];
    private long[] draws = new long[64];
    private int[] markFrames = new int[16];
    private float[] markValues = new float[16];
    private int frameCount;
    private int drawCount;
    private int markCount;
    private double startBacklog;
    private ReplayTape? tape;
    private int drawIndex;
    private int markIndex;
    private bool pastEnd;

    internal ReplayDeck(IFrameClock live, GameTime time, int? seed)
    {
        this.live = live;
        this.time = time;
        Seed = seed;
        Random = new ReplayRandom(seed is { } value ? new Random(value) : new Random(), this);
    }

    /// <summary>The seed the random source started from; null when it was left to the system.</summary>
    public int? Seed { get; }

    public ReplayDeckMode Mode { get; private set; }

    /// <summary>The random source the runtime hands to the game.</summary>
    public ReplayRandom Random { get; }

    /// <summary>The recording outgrew a limit and stopped: what it holds is not the whole stretch.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>During or after a playback: the game asked for something the tape does not hold, so what follows differs.</summary>
    public bool Astray { get; private set; }

    /// <summary>Frames taken from the tape so far (playback), or written to it (recording).</summary>
    public int Frame => frameCount;

    /// <summary>Playing, and a frame after the tape's last has begun: the clock and the random source are live again.</summary>
    public bool TapeEnded => Mode == ReplayDeckMode.Playing && pastEnd;

    /// <summary>Numbers and marks come from the tape now.</summary>
    internal bool ReadsTape => Mode == ReplayDeckMode.Playing && !pastEnd;

    /// <summary>The frames left of the tape being played (0 when not playing).</summary>
    public int FramesLeft => Mode == ReplayDeckMode.Playing && tape is not null ? tape.FrameCount - frameCount : 0;

    /// <summary>Set by <see cref="SkipToEnd"/>; the runtime then runs the rest of the tape within the frame, undrawn.</summary>
    internal bool SkipRequested { get; set; }

    /// <summary>The backlog of game time the physics steps start from when a playback begins; the runtime applies it.</summary>
    internal double? PendingBacklog { get; set; }

    /// <summary>Begins a recording from the next frame on; <paramref name="backlog"/> is the physics time gathered so far.</summary>
    public void StartRecording(double backlog)
    {
        Mode = ReplayDeckMode.Recording;
        tape = null;
        startBacklog = backlog;
        frameCount = drawCount = markCount = 0;
        Overflowed = false;
        Astray = false;
    }

    /// <summary>Ends the recording and gives its tape; null when nothing was recording or a limit was outgrown.</summary>
    public ReplayTape? StopRecording()
    {
        if (Mode != ReplayDeckMode.Recording) return null;
        Mode = ReplayDeckMode.Idle;
        if (Overflowed) return null;
        return new ReplayTape(startBacklog, frames[..frameCount], draws[..drawCount], markFrames[..markCount], markValues[..markCount]);
    }

    /// <summary>
    /// Copies a tiny tape's arrays as <see cref="StopRecording"/> does and throws them away: the first copy compiles
    /// the slicing of each element type, which is better done on a worker than in the frame of a game over.
    /// </summary>
    public static void Prepare()
    {
        float[] frames = [0f];
        long[] draws = [0L];
        int[] marks = [0];
        _ = new ReplayTape(0, frames[..1], draws[..1], marks[..1], frames[..1]);
    }

    /// <summary>Plays <paramref name="replay"/> from the next frame on; the physics backlog is set to the tape's own.</summary>
    public void StartPlayback(ReplayTape replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Mode = ReplayDeckMode.Playing;
        tape = replay;
        frameCount = drawIndex = markIndex = 0;
        pastEnd = false;
        Astray = false;
        SkipRequested = false;
        PendingBacklog = replay.StartBacklog;
    }

    /// <summary>Back to the live clock and random source.</summary>
    public void Stop()
    {
        Mode = ReplayDeckMode.Idle;
        tape = null;
        SkipRequested = false;
        PendingBacklog = null;
    }

    /// <summary>Asks for the rest of the tape to be run at once, without drawing, at the end of this frame.</summary>
    public void SkipToEnd()
    {
        if (Mode == ReplayDeckMode.Playing) SkipRequested = true;
    }

    /// <summary>Writes a mark on the frame being recorded; ignored when not recording.</summary>
    public void Mark(float value)
    {
        if (Mode != ReplayDeckMode.Recording || Overflowed) return;
        if (markCount == MaxMarks)
        {
            Overflowed = true;
            return;
        }
        if (markCount == markFrames.Length)
        {
            Array.Resize(ref markFrames, markFrames.Length * 2);
            Array.Resize(ref markValues, markValues.Length * 2);
        }
        // The frame now running is the last one written.
        markFrames[markCount] = Math.Max(0, frameCount - 1);
        markValues[markCount++] = value;
    }

    /// <summary>During playback: the next mark of the tape if it belongs to the frame now running.</summary>
    public bool TryTakeMark(out float value)
    {
        value = 0f;
        if (!ReadsTape || tape is null || markIndex >= tape.MarkFrames.Count) return false;
        if (tape.MarkFrames[markIndex] != frameCount - 1) return false;
        value = tape.MarkValues[markIndex++];
        return true;
    }

    float IFrameClock.NextFrameSeconds()
    {
        var seconds = live.NextFrameSeconds();
        var stopped = time.TimeScale <= 0f;
        if (Mode == ReplayDeckMode.Recording && !stopped && !Overflowed)
        {
            if (frameCount == MaxFrames) Overflowed = true;
            else
            {
                if (frameCount == frames.Length) Array.Resize(ref frames, Math.Min(MaxFrames, frames.Length * 2));
                frames[frameCount++] = seconds;
            }
        }
        else if (Mode == ReplayDeckMode.Playing && !stopped && tape is not null && !pastEnd)
        {
            if (frameCount < tape.FrameCount) return tape.FrameSeconds[frameCount++];
            pastEnd = true;
        }
        return seconds;
    }

    internal void PutDraw(long value)
    {
        if (Overflowed) return;
        if (drawCount == MaxDraws)
        {
            Overflowed = true;
            return;
        }
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = value;
    }

    internal bool TryTakeDraw(out long value)
    {
        value = 0;
        if (tape is null || drawIndex >= tape.Draws.Count) return false;
        value = tape.Draws[drawIndex++];
        return true;
    }

    internal void GoneAstray() => Astray = true;
}
