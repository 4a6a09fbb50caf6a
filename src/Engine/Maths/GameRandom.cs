namespace Hollowmere.Engine.Maths;

/// <summary>
/// The game's random numbers. Seeded per world (and re-seedable with <see cref="InitState"/>),
/// so a headless play-through with a given seed always draws the same.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static System.Random? fallback;

    private static System.Random Source => World.Current?.random ?? (fallback ??= new System.Random(0));

    public static void InitState(int seed)
    {
        if (World.Current is { } w) w.random = new System.Random(seed);
        else fallback = new System.Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Source.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Source.NextDouble();

    /// <summary>An int in [min, max), or min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);
}
