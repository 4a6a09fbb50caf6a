namespace Hollowmere.Engine.Core;

/// <summary>
/// Bounded work that a later frame picks up, run on worker threads: package reads, bundle checks,
/// asset reads. On the real clock a frame takes it when it is ready; a world on a manual clock
/// waits for it before the next frame (<see cref="World.RunFrame"/>), so the frame in which an answer
/// arrives depends on frames alone, never on the machine's speed, and a seed always plays the
/// same. Network transfers are not tracked: they may stall by design.
/// </summary>
public static class WorkerTasks
{
    /// <summary>How long a frame on a manual clock waits for one task.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(60);

    public static Task<T> Run<T>(Func<T> work) => Track(Task.Run(work));

    public static Task Run(Action work) => Track(Task.Run(work));

    public static TTask Track<TTask>(TTask task) where TTask : Task
    {
        var list = ServiceContainer.current.GetOrAdd(static () => new TrackedTasks()).list;
        lock (list) list.Add(task);
        return task;
    }

    /// <summary>Waits for the current world's tracked work to finish (failed work counts as finished).</summary>
    public static void WaitForAll()
    {
        if (ServiceContainer.current.Find<TrackedTasks>() is not { } tracked) return;
        var list = tracked.list;
        while (true)
        {
            Task task;
            lock (list)
            {
                if (list.Count == 0) return;
                task = list[^1];
                list.RemoveAt(list.Count - 1);
            }
            if (task.IsCompleted) continue;
            Wait(task);
        }
    }

    private sealed class TrackedTasks
    {
        public readonly List<Task> list = new();
    }

    /// <summary>
    /// Waits for one piece of work, at most <see cref="WaitLimit"/>: tracked work is bounded, so
    /// one that hangs is said once and the caller goes on without it. False when it did not finish.
    /// </summary>
    public static bool Wait(Task task)
    {
        try
        {
            if (task.Wait(WaitLimit)) return true;
        }
        catch (AggregateException) { return true; }   // its owner reads the failure from the task
        Debug.LogError($"a worker task did not finish within {WaitLimit.TotalSeconds:0} s; going on without it");
        return false;
    }
}
