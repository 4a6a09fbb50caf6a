namespace Hollowmere.Engine.Core;

/// <summary>
/// A value that belongs to the running world rather than to the process: each world keeps its
/// own services (the timer, the audio manager, ...) and devices (video, motion, settings, ...),
/// so two worlds in one process never see each other's: a new world starts with none of them.
/// Outside any world (the command-line tools) a value lives in a detached slot of its own.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The type argument is the slot's key: WorldLocal<Timer>.value is the world's timer.")]
public static class WorldLocal<T> where T : class
{
    private static readonly int slot = World.NextLocalSlot();
    private static T? detached;

    public static T? value
    {
        get
        {
            var world = World.Current;
            return world is null ? detached : world.GetLocal(slot) as T;
        }
        set
        {
            var world = World.Current;
            if (world is null) detached = value;
            else world.SetLocal(slot, value);
        }
    }

    /// <summary>The world's value, made by <paramref name="create"/> the first time it is asked for.</summary>
    public static T GetOrCreate(Func<T> create)
    {
        if (value is { } existing) return existing;
        var made = create();
        value = made;
        return made;
    }
}
