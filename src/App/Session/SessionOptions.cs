using Hollowmere.Platform.Window;

namespace Hollowmere.App.Session;

/// <summary>What a scene of the session shows: the game, or the demo room.</summary>
public enum SessionScene { Game, Demo }

/// <summary>
/// What an entry point chooses when it opens a session: a window or none, the machine's devices
/// or the virtual ones, the clock, the settings and the content. Everything else the session
/// builds the same way for every entry point.
/// </summary>
public sealed record SessionOptions
{
    /// <summary>Open a window and draw into it (else the world runs headless).</summary>
    public bool window { get; init; }
    /// <summary>The window's size and mode when <see cref="window"/> is set.</summary>
    /// <summary>Asked once the settings are open, so it can take the size the player left the window at.</summary>
    public Func<WindowOptions> windowOptions { get; init; } = static () => new WindowOptions();
    /// <summary>The machine's sound, microphone, headset detection, FFmpeg video and gamepad rumble (else the virtual devices).</summary>
    public bool realDevices { get; init; }
    /// <summary>FFmpeg's video even with the virtual devices: a preview measured on the manual clock shows its videos.</summary>
    public bool realVideo { get; init; }
    /// <summary>The game clock: a real clock for a window, a manual one (1/30 s frames) headless, unless given.</summary>
    public IClock? clock { get; init; }
    public int seed { get; init; } = Environment.TickCount;
    /// <summary>Where settings live: the player's settings file unless given (previews and headless runs keep theirs in memory).</summary>
    public ISettingsStore? settings { get; init; }
    /// <summary>The content folder (story script, bundles, the game's own media); the source tree's content build when null.</summary>
    public string? contentFolder { get; init; }
    /// <summary>A story script to play instead of the content folder's.</summary>
    public string? storyPath { get; init; }
    public SessionScene scene { get; init; } = SessionScene.Game;
    /// <summary>The content server's base URL (ending in "AssetBundles"); else the setting "ContentServerUrl", else the package's bundles.</summary>
    public string? contentServerUrl { get; init; }
    /// <summary>Where bundles read from the package are written: the user's data folder unless given (headless runs use a folder of their own).</summary>
    public string? persistentDataPath { get; init; }
    /// <summary>The debug panel may be opened (F1), as with the setting "Debug".</summary>
    public bool debug { get; init; }
    /// <summary>The start screen opens when the scene starts (previews keep it shut).</summary>
    public bool startScreen { get; init; } = true;
    /// <summary>With the real devices, the sound source to record from by name (a sink's monitor only so); else the first real microphone.</summary>
    public string? microphone { get; init; }
    /// <summary>Headless: render the game's mix through OpenAL's loopback device into this WAV file.</summary>
    public string? audioOut { get; init; }
    /// <summary>Write the log to the user's state folder as well as the console.</summary>
    public bool logToFile { get; init; }
    /// <summary>A windowed game writes where its controls are to this file (tests that drive it with real input).</summary>
    public string? layoutReportPath { get; init; }
    /// <summary>A script that brings the content up to date, run with its progress in the window before the scene is built.</summary>
    public string? contentBuildScript { get; init; }
}
