using System.Collections.Concurrent;

namespace Flingfolk.Engine.Core;

/// <summary>
/// Work done on one background thread of low priority, off the frames: the thread starts when work is handed in and
/// ends when none waits, so an idle queue holds no thread. Work that throws is dropped; its caller does it again, on
/// the spot, where the result is wanted.
/// </summary>
internal sealed class BackgroundQueue<T>(string threadName, Action<T> work)
{
    private readonly ConcurrentQueue<T> waiting = new();

    // 1 while the thread runs.
    private int running;

    /// <summary>Nothing waits and the thread has stopped: everything handed in so far is done.</summary>
    public bool IsIdle => waiting.IsEmpty && Volatile.Read(ref running) == 0;

    public void Enqueue(T item)
    {
        waiting.Enqueue(item);
        if (Interlocked.Exchange(ref running, 1) == 0)
            new Thread(Drain) { IsBackground = true, Name = threadName, Priority = ThreadPriority.BelowNormal }.Start();
    }

    private void Drain()
    {
        while (true)
        {
            while (waiting.TryDequeue(out var item))
            {
                try
                {
                    work(item);
                }
                catch (Exception)
                {
                    // A faster path must never fail what asked for it: the caller works it out itself.
                }
            }
            Volatile.Write(ref running, 0);
            // Work handed in between the last look and the reset would wait for the next: look once more.
            if (waiting.IsEmpty || Interlocked.Exchange(ref running, 1) != 0) return;
        }
    }
}
