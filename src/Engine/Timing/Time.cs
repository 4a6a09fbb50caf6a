namespace Hollowmere.Engine.Timing;

/// <summary>Game time of the current world: one clock gives both the time and the frame delta.</summary>
public static class Time
{
    public static float time => World.Current?.time ?? 0f;
    public static double timeAsDouble => World.Current?.timeAsDouble ?? 0d;
    public static float deltaTime => World.Current?.deltaTime ?? 0f;
    public static int frameCount => World.Current?.frameCount ?? 0;
    /// <summary>Wall-clock seconds since the process started, whatever the game clock does.</summary>
    public static float realtimeSinceStartup => (float)Environment.TickCount64 / 1000f;
}
