namespace Hollowmere.App.Play;

/// <summary>What `hollowmere play --headless` was asked for.</summary>
public sealed record PlayOptions
{
    public string? storyPath { get; init; }
    public string? contentFolder { get; init; }
    public string? sensorsPath { get; init; }
    public int seed { get; init; } = 1;
    /// <summary>Stop after this many game seconds; none plays to the end.</summary>
    public double? untilSeconds { get; init; }
    public string? timelinePath { get; init; }
    public string? reportPath { get; init; }
    public bool fromStart { get; init; }
    /// <summary>Render the game's mix into this WAV file as play runs.</summary>
    public string? audioOutPath { get; init; }
    /// <summary>Draw the game scene in a window (1280x720, no vsync) as play runs, still on the manual clock: the windowed benchmark.</summary>
    public bool window { get; init; }
}
