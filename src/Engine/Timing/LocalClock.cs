namespace Hollowmere.Engine.Timing;

/// <summary>
/// The machine's local date and time: the one place the game reads the wall clock (log stamps,
/// the dates the overlays show). Game time never comes from here; it comes from the world's clock.
/// </summary>
public static class LocalClock
{
#pragma warning disable RS0030 // the one reader of the wall clock
    public static DateTime now => DateTime.Now;
#pragma warning restore RS0030
}
