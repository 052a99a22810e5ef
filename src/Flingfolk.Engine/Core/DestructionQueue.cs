namespace Flingfolk.Engine.Core;

/// <summary>Destruction deferred to the end of the frame, or to a moment of game time.</summary>
internal sealed class DestructionQueue
{
    private readonly Runtime runtime;
    private readonly List<EngineObject> endOfFrame = [];
    private readonly List<(EngineObject Target, double Due)> delayed = [];
    private readonly List<EngineObject> working = [];

    public DestructionQueue(Runtime runtime) => this.runtime = runtime;

    public void Schedule(EngineObject target, float delaySeconds)
    {
        if (!target.IsAlive) return;
        if (delaySeconds > 0)
        {
            delayed.Add((target, runtime.Time.Time + delaySeconds));
            return;
        }
        if (target.destructionQueued) return;
        target.destructionQueued = true;
        endOfFrame.Add(target);
    }

    public void Process()
    {
        var now = runtime.Time.Time;
        for (var i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due > now) continue;
            Schedule(delayed[i].Target, 0);
            delayed.RemoveAt(i--);
        }
        // Destroy hooks may destroy more; those go in this same pass.
        while (endOfFrame.Count > 0)
        {
            working.AddRange(endOfFrame);
            endOfFrame.Clear();
            foreach (var target in working) runtime.Lifecycle.DestroyNow(target);
            working.Clear();
        }
    }
}
