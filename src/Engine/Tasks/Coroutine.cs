using System.Collections;

namespace Hollowmere.Engine.Tasks;

/// <summary>Something a stepped task can wait on: it resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits this many seconds of game time.</summary>
public sealed class WaitForSeconds : CustomYieldInstruction
{
    private readonly float seconds;
    private float until = float.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (float.IsNaN(until)) until = Time.time + seconds;
            return Time.time < until;
        }
    }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>Work the platform finishes over several frames (a bundle load, an asset request).</summary>
public abstract class AsyncOperation : CustomYieldInstruction
{
    public abstract bool isDone { get; }
    public virtual float progress => isDone ? 1f : 0f;
    public override bool keepWaiting => !isDone;
}

/// <summary>A running stepped task; it belongs to a component and stops with it.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal bool finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool isRunning => !finished;

    public void Stop() => finished = true;
}
