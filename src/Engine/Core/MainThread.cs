using System.Collections.Concurrent;

namespace Castellan.Engine;

/// <summary>
/// The main loop's synchronisation context: work posted to it (code after an await that started on the main
/// thread, results of worker computations) runs in the routine phase of the next frame, on the main thread.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    private static readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> s_queue = new();
    private static readonly MainThread s_context = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;
    private static int s_generation;
    private static long s_lastPump = Environment.TickCount64;
    private static readonly object s_pumpLock = new();

    /// <summary>
    /// For a loop that may stop for good between frames (a test host): work still waiting this long after the
    /// last pump runs on a worker instead of waiting for a frame that never comes. Off (null) for the window.
    /// </summary>
    public static TimeSpan? StallDrainAfter { get; set; }

    public static SynchronizationContext Context => s_context;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>Makes the calling thread the main thread and installs the context on it (for the window's own loop).</summary>
    public static void Install()
    {
        s_threadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(s_context);
    }

    /// <summary>Makes the calling thread the main thread without installing the context on it.</summary>
    public static void MarkMainThread() => s_threadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        s_queue.Enqueue((d, state));
        if (StallDrainAfter is { } after)
        {
            var generation = s_generation;
            _ = Task.Delay(after).ContinueWith(_ => DrainIfStalled(generation, after), TaskScheduler.Default);
        }
    }

    private static void DrainIfStalled(int generation, TimeSpan after)
    {
        if (generation != s_generation) return; // the engine was reset: that work belongs to a finished run
        if (Environment.TickCount64 - Interlocked.Read(ref s_lastPump) < (long)after.TotalMilliseconds) return;
        Pump();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            s_queue.Enqueue((s => { try { d(s); } finally { done.Set(); } }, state));
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted so far (not what those callbacks post in turn).</summary>
    public static void Pump()
    {
        Interlocked.Exchange(ref s_lastPump, Environment.TickCount64);
        lock (s_pumpLock)
        {
            var n = s_queue.Count;
            while (n-- > 0 && s_queue.TryDequeue(out var item))
            {
                try { item.cb(item.state); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    public static int Pending => s_queue.Count;

    internal static void Reset()
    {
        Interlocked.Increment(ref s_generation);
        s_queue.Clear();
        Interlocked.Exchange(ref s_lastPump, Environment.TickCount64);
    }
}
