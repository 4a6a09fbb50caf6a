namespace Hollowmere.Engine.Tasks;

/// <summary>Reads a task's result only once it is there, so no frame ever blocks on one.</summary>
public static class TaskResults
{
    /// <summary>The result of a task that ran to completion; otherwise <paramref name="fallback"/>. Never waits.</summary>
    public static T ResultOr<T>(this Task<T> task, T fallback)
    {
        if (!task.IsCompletedSuccessfully) return fallback;
#pragma warning disable RS0030 // the task has completed: reading its result does not wait
        return task.Result;
#pragma warning restore RS0030
    }

    /// <summary>The result of a task that ran to completion; otherwise the type's default. Never waits.</summary>
    public static T? ResultOrDefault<T>(this Task<T> task) => task.IsCompletedSuccessfully ? task.ResultOr(default!) : default;
}
