using System.Globalization;

namespace Hollowmere.App.Desktop;

/// <summary>How the desktop run was asked to go: window, size, a screenshot and when to stop.</summary>
public sealed record DesktopOptions
{
    public bool windowed { get; init; }
    public (int width, int height)? size { get; init; }
    public string? screenshotPath { get; init; }
    public double screenshotAfterSeconds { get; init; } = 2;
    public int? frames { get; init; }
    /// <summary>The debug panel may be opened with F1.</summary>
    public bool debug { get; init; }
    /// <summary>Content folder instead of the source tree's content build.</summary>
    public string? contentFolder { get; init; }
    /// <summary>A story script to play instead of the content folder's.</summary>
    public string? storyPath { get; init; }
    /// <summary>Where the game writes its controls' places while it runs (--debug-layout).</summary>
    public string? layoutPath { get; init; }
    /// <summary>The sound source to record from, by name, a sink's monitor included; else the first real microphone.</summary>
    public string? microphone { get; init; }
    /// <summary>The start screen opens by itself (off for play that begins at once).</summary>
    public bool startScreen { get; init; } = true;
    /// <summary>The content server's base URL, instead of the setting "ContentServerUrl".</summary>
    public string? contentServerUrl { get; init; }
    /// <summary>The launcher's content step, run in the window before play (the launcher names it in <see cref="ContentBuildVariable"/>).</summary>
    public string? contentBuildScript { get; init; }

    /// <summary>Set by ./hollowmere for the game in a window: the script that brings the content up to date.</summary>
    public const string ContentBuildVariable = "HOLLOWMERE_CONTENT_BUILD";

    /// <summary>Reads "WIDTHxHEIGHT" (320x200 up to 16384x16384), or null.</summary>
    public static (int width, int height)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < 320 || h < 200 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
