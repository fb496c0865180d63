using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// Work handed to the main loop from other threads (web replies, advert results). The world drains it
/// once per frame, before the physics steps, so every continuation runs on the main loop.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Drain(ILog log)
    {
        // Only what was queued before the drain began runs now; later posts wait for the next frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { log.Error($"main-loop callback failed: {ex.Message}"); }
        }
    }

    /// <summary>
    /// Runs <paramref name="onDone"/> on the main loop once the task has completed. The handler is queued
    /// by the thread that completes the task, as part of completing it (queuing is all it does there), so
    /// a reply never waits for a free pool thread before the main loop can see it.
    /// </summary>
    public void When<T>(Task<T> task, Action<Task<T>> onDone) =>
        task.ContinueWith(t => Post(() => onDone(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
