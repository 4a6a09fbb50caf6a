namespace Hollowmere.Engine.PlayerInput;

/// <summary>
/// The peaks of the user acceleration (in g) one step of each gait sends, low to high. The
/// synthesiser walks with <see cref="current"/>; a game whose activity reading has thresholds of its
/// own sets bands that fall between them.
/// </summary>
public sealed record StepBands((float low, float high) idle, (float low, float high) quiet, (float low, float high) normal, (float low, float high) run)
{
    /// <summary>A phone held by someone standing, creeping, walking and running.</summary>
    public static readonly StepBands typical = new((0.005f, 0.01f), (0.015f, 0.025f), (0.04f, 0.1f), (0.15f, 0.3f));

    /// <summary>The bands desktop walking uses unless a synthesiser is given its own.</summary>
    public static StepBands current { get; set; } = typical;

    public (float low, float high) Of(WalkMode mode) => mode switch
    {
        WalkMode.Quiet => quiet,
        WalkMode.Normal => normal,
        WalkMode.Run => run,
        _ => idle,
    };
}
