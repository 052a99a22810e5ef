using System.Globalization;
using Flingfolk.Engine.Physics;

namespace Flingfolk;

/// <summary>
/// How many threads the physics steps on. Results do not depend on it (the solver runs in its repeatable mode, and
/// contacts and triggers are delivered in the order of the colliders' sequence numbers), so the window uses several
/// while headless play and tests keep to one. The hidden environment variable <see cref="VariableName"/> overrides
/// both, to check that claim or to compare speeds.
/// </summary>
public static class PhysicsThreads
{
    public const string VariableName = "FLINGFOLK_PHYSICS_THREADS";

    /// <summary>Most threads anyone may ask for: beyond that the solver gains nothing on any machine we run on.</summary>
    public const int Max = 64;

    /// <summary>Most threads the window takes by itself: the islands of a landing crowd gain little past that.</summary>
    public const int WindowDefaultMax = 8;

    /// <summary>Headless play: one thread unless the environment asks for more.</summary>
    public static int ForHeadless() => FromEnvironment() ?? 1;

    /// <summary>The window: every core but the one drawing, up to <see cref="WindowDefaultMax"/>, unless the environment says.</summary>
    public static int ForWindow() => FromEnvironment() ?? Math.Clamp(Environment.ProcessorCount - 1, 1, WindowDefaultMax);

    /// <summary>Threads asked for through the environment; null when unset or not a whole number from 1 to <see cref="Max"/>.</summary>
    public static int? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(VariableName));

    /// <summary>
    /// Why the environment's thread count cannot be used, or null when it is unset, empty or fine. The program refuses to
    /// start on such a value rather than quietly play on another count than the one asked for.
    /// </summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable(VariableName));

    /// <summary>Why <paramref name="text"/> is no thread count, or null when it is one (or nothing at all).</summary>
    public static string? Problem(string? text) =>
        string.IsNullOrEmpty(text) || Parse(text) is not null ? null : $"{VariableName} takes a whole number of physics threads from 1 to {Max}, not '{text}'.";

    private static int? Parse(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count is >= 1 and <= Max ? count : null;

    /// <summary>Steps a runtime's physics on <paramref name="count"/> threads; 1 keeps it on the main thread.</summary>
    public static void Apply(PhysicsWorld physics, int count)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (count > 1) PhysicsWorld.SetWorkerThreads(count);
        physics.Multithreaded = count > 1;
    }
}
