using Hollowmere.Platform.Input;

namespace Hollowmere.App.Menus;

/// <summary>What the settings screen changes beyond the settings file, given by the window's session: each is applied at once.</summary>
public sealed class SettingsHooks
{
    public DesktopMotionSensor? motion;
    public KeyBindings? bindings;
    public Camera? camera;
    public Action<bool> setFullscreen = static _ => { };
    public Action<int, int> setWindowSize = static (_, _) => { };
    public Action<int> setFrameCap = static _ => { };
    public Action<bool> setVsync = static _ => { };
    /// <summary>The camera image source changed ("room", "webcam", "video", "none").</summary>
    public Action changeCameraSource = static () => { };
    /// <summary>The game's own clips for the preview sounds: music, effects, voice.</summary>
    public AudioClip? musicPreview, effectsPreview, voicePreview;
    /// <summary>The webcams there are (device paths).</summary>
    public Func<string[]> webcams = static () => [];
}
