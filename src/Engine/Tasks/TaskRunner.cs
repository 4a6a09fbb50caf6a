/*
 * Keeps stepped tasks in one list and moves each from yield to yield through its stack of
 * enumerators, innermost on top. Start runs a task to its first yield before returning; Step later
 * resumes those whose wait is over. Stopping, an exception or a lost owner just sets the finished
 * flag, and the end of Step drops flagged tasks.
 */
using System.Collections;

namespace Hollowmere.Engine.Tasks;

/// <summary>
/// Steps every running task once a frame, after the components' Update. A task yields null (next
/// frame), a wait instruction, another enumerator (run to its end first) or a coroutine.
/// </summary>
public sealed class TaskRunner
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> snapshot = new();

    public int count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a task on {owner.gameObject}: it is inactive");
        var c = new Coroutine(owner, routine);
        running.Add(c);
        Advance(c);
        return c;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in running)
            if (ReferenceEquals(c.owner, owner)) c.finished = true;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var c in running)
            if (!c.owner.isDestroyed && ReferenceEquals(c.owner.gameObject, go)) c.finished = true;
    }

    internal void Step()
    {
        // Task code may start tasks, which adds to running, so the loop walks a copy; a task
        // started mid-step is next advanced by the following Step.
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var c in snapshot)
        {
            if (c.finished) continue;
            // Inactivity ends the task for good; reactivating the object does not resume it.
            if (c.owner.isDestroyed || !c.owner.gameObject.activeInHierarchy) { c.finished = true; continue; }
            if (IsWaiting(c.waitingOn)) continue;
            Advance(c);
        }
        running.RemoveAll(static c => c.finished);
    }

    private static bool IsWaiting(object? w) => w switch
    {
        null => false,
        CustomYieldInstruction y => y.keepWaiting,
        Coroutine other => !other.finished,
        _ => false,
    };

    private static void Advance(Coroutine c)
    {
        c.waitingOn = null;
        while (!c.finished && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                c.finished = true;
                return;
            }
            if (c.finished || c.owner.isDestroyed) { c.finished = true; return; }
            if (!moved) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                // The nested enumerator starts in this same frame, and once it ends its parent
                // resumes without a frame between.
                case IEnumerator nested: c.stack.Push(nested); continue;
                case null: return;
                default:
                    c.waitingOn = top.Current;
                    // Asking now starts a WaitForSeconds countdown: 1 second yielded at time 2
                    // ends at 3, not a second after the next Step.
                    if (IsWaiting(c.waitingOn)) return;
                    c.waitingOn = null;
                    return; // an instruction already satisfied still costs one frame, as yield null does
            }
        }
        if (c.stack.Count == 0) c.finished = true;
    }
}
