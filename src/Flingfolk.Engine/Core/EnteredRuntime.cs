namespace Flingfolk.Engine.Core;

/// <summary>A runtime made current by <see cref="Runtime.Enter"/>; disposing it puts back the one before.</summary>
public readonly struct EnteredRuntime : IDisposable
{
    private readonly Runtime? previousAmbient;
    private readonly Runtime? previousRunning;
    private readonly bool changed;

    internal EnteredRuntime(Runtime runtime)
    {
        previousAmbient = RuntimeScope.Ambient;
        previousRunning = RuntimeScope.Running;
        changed = true;
        RuntimeScope.Ambient = runtime;
        // Entered from inside another runtime's frame: that frame's slot would win, so it moves aside too.
        if (previousRunning is not null) RuntimeScope.SwapRunning(runtime);
    }

    public void Dispose()
    {
        if (!changed) return;
        RuntimeScope.Ambient = previousAmbient;
        if (previousRunning is not null) RuntimeScope.SwapRunning(previousRunning);
    }
}
