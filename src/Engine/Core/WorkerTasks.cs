namespace Hollowmere.Engine;

/// <summary>
/// Bounded work that a later frame picks up, run on worker threads: package reads, bundle checks,
/// asset reads. On the real clock a frame takes it when it is ready; a world on a manual clock
/// waits for it before the next frame (<see cref="WaitForAll"/>), so the frame in which an answer
/// arrives depends on frames alone, never on the machine's speed, and a seed always plays the
/// same. Network transfers are not tracked: they may stall by design.
/// </summary>
public static class WorkerTasks
{
    public static Task<T> Run<T>(Func<T> work) => Track(Task.Run(work));

    public static Task Run(Action work) => Track(Task.Run(work));

    public static TTask Track<TTask>(TTask task) where TTask : Task
    {
        var list = WorldLocal<List<Task>>.GetOrCreate(static () => new List<Task>());
        lock (list) list.Add(task);
        return task;
    }

    /// <summary>Waits for the current world's tracked work to finish (failed work counts as finished).</summary>
    public static void WaitForAll()
    {
        var list = WorldLocal<List<Task>>.value;
        if (list is null) return;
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
            try { task.Wait(); }
            catch (AggregateException) { }   // its owner reads the failure from the task
        }
    }
}
