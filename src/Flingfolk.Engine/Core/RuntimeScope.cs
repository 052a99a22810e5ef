namespace Flingfolk.Engine.Core;

/// <summary>
/// Which runtime the code on this thread is running for. Game code that keeps something for the whole run (a
/// registry, an event) keeps it in a <see cref="RuntimeLocal{T}"/>, which looks the runtime up here, so two runtimes
/// in one process, each on its own thread, never see each other's.
/// </summary>
/// <remarks>
/// A runtime is current while it runs a frame or calls a hook of one of its behaviours (whatever thread does it),
/// and for the code that made it or entered it with <see cref="Runtime.Enter"/> (a test, the program), which carries
/// across awaits. A runtime made inside another's frame (a scratch world) does not become current by being made.
/// </remarks>
public static class RuntimeScope
{
    // Set for the length of a frame or a hook; a plain thread slot, since nothing inside one awaits.
    [ThreadStatic] private static Runtime? running;

    // The runtime of the code outside frames: follows the logical flow of a test or the program across threads.
    private static readonly AsyncLocal<Runtime?> AmbientRuntime = new();

    /// <summary>Whether some runtime is current here; code reached from outside every runtime has none.</summary>
    public static bool HasCurrent => Current is not null;

    internal static Runtime? Current => running ?? AmbientRuntime.Value;

    internal static Runtime? Running => running;

    internal static Runtime Require() => Current ?? throw new InvalidOperationException(
        "No runtime is current on this thread: run a frame, or enter the runtime first (using var _ = runtime.Enter()).");

    /// <summary>Makes <paramref name="runtime"/> the one running here and returns the one it replaces.</summary>
    internal static Runtime? SwapRunning(Runtime? runtime)
    {
        var previous = running;
        running = runtime;
        return previous;
    }

    internal static Runtime? Ambient
    {
        get => AmbientRuntime.Value;
        set => AmbientRuntime.Value = value;
    }
}
