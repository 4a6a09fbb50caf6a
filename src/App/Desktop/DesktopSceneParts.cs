using Hollowmere.App.Menus;
using Hollowmere.App.Scene;
using Hollowmere.App.Session;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Window;
using ui;
using Util;

namespace Hollowmere.App.Desktop;

/// <summary>The window's menus: the pause menu, the settings screen and the quit question.</summary>
public sealed record DesktopMenus(QuitDialog quit, PauseMenu pause, SettingsScreen settings);

/// <summary>What the game scene gains in a window: walking through the room, the pause menu, the settings, the quit question, and when the pointer is taken for looking round.</summary>
public static class DesktopSceneParts
{
    public static DesktopMenus Add(GameSession session, GameScene game, DesktopControls controls)
    {
        var walking = game.cameraRig.AddComponent<WalkingRig>();
        walking.motion = controls.motion;

        var settings = SettingsScreen.Build(HooksFor(session, game, controls));
        // The pause menu reads Esc before the quit question does (it is made first, so it updates first).
        var pause = PauseMenu.Build(controls.input);
        var quit = QuitDialog.Build(controls.input);
        var menus = new DesktopMenus(quit, pause, settings);
        pause.settings = settings;
        pause.isInPlay = () => IsInPlay(menus, ignorePause: true);
        pause.questionOpen = () => quit.isOpen;
        pause.askQuit = quit.Open;
        quit.escapeTaken = () => pause.escapeTakenFrame == Time.frameCount || pause.isOpen || settings.isOpen;

        // The start screen's Settings and Quit.
        game.screens.settingsButton.onClick.AddListener(() =>
        {
            var start = game.screens.settingsButton.gameObject;
            settings.Open(() => EventSystem.current.Alive()?.SetSelectedGameObject(start.activeInHierarchy ? start : null));
        });
        game.screens.quitButton.onClick.AddListener(quit.Open);
        // Esc on the start screen's settings goes back to it (the pause menu handles its own).
        var startEscape = game.cameraRig.AddComponent<SettingsEscape>();
        startEscape.settings = settings;
        startEscape.pause = pause;
        startEscape.quit = quit;

        var gate = game.cameraRig.AddComponent<PointerCaptureGate>();
        gate.input = controls.input;
        gate.isPlaying = () => IsInPlay(menus);
        controls.tapAllowed = () => IsInPlay(menus) && EventSystem.current.Alive()?.RaycastTopmost(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f)) is null;

        session.frame?.AddUnderlay(PictureBrightness.DrawOver);
        ApplyPictureSettings();
        return menus;
    }

    private static SettingsHooks HooksFor(GameSession session, GameScene game, DesktopControls controls) => new()
    {
        motion = controls.motion,
        bindings = controls.bindings,
        camera = game.camera,
        setFullscreen = on => { if (session.window is { } w && w.isFullscreen != on) w.ToggleFullscreen(); },
        setWindowSize = (width, height) => { if (session.window is { isFullscreen: false }) Raylib_cs.Raylib.SetWindowSize(width, height); },
        setFrameCap = fps => Raylib_cs.Raylib.SetTargetFPS(fps),
        setVsync = SetVsync,
        changeCameraSource = static () => Debug.Log("camera image: the new source shows from the next start"),
        musicPreview = game.media.backgroundAudioClip,
        effectsPreview = game.media.scareAudioClips.FirstOrDefault() ?? game.media.batteryDrainAudioClip,
        voicePreview = game.media.initialPromptAudioClips.FirstOrDefault(),
        webcams = static () => Directory.Exists("/dev") ? Directory.GetFiles("/dev", "video*").Order(StringComparer.Ordinal).ToArray() : [],
    };

    /// <summary>The frame cap and vertical sync as the player left them.</summary>
    private static void ApplyPictureSettings()
    {
        int cap = int.Parse(Settings.GetChoice(PlayerSettingKeys.FrameCap, "0", PlayerSettingKeys.frameCaps.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray()),
            System.Globalization.CultureInfo.InvariantCulture);
        Raylib_cs.Raylib.SetTargetFPS(cap);
        SetVsync(Settings.GetInt(PlayerSettingKeys.VSync, 1, 0, 1) != 0);
    }

    private static void SetVsync(bool on)
    {
        if (on) Raylib_cs.Raylib.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
    }

    /// <summary>Writes the screen and its controls to <paramref name="path"/> while the game runs.</summary>
    public static void AddLayoutReport(GameScene game, DesktopControls controls, DesktopMenus menus, string path)
    {
        var report = game.cameraRig.AddComponent<LayoutReport>();
        report.path = Path.GetFullPath(path);
        report.screen = () => ScreenInFront(menus);
        report.pointerCaptured = () => controls.input.pointerCaptured;
    }

    /// <summary>The screen the player sees now, by name: "quit", "settings:brightness", "settings", "pause", "notice", "start:birthday", "start:name", "start:panel", "start:video", "ritual", "mirror", "prison", "debug", "play" or "none".</summary>
    public static string ScreenInFront(DesktopMenus? menus)
    {
        if (menus is not null)
        {
            if (menus.quit.isOpen) return "quit";
            if (menus.settings.isOpen) return menus.settings.isCalibrating ? "settings:brightness" : "settings";
            if (menus.pause.isOpen) return "pause";
        }
        if (DebugPanel.instance.Alive() is { isActive: true }) return "debug";
        if (PhotosensitivityNotice.instance.Alive() is { isOpen: true }) return "notice";
        if (StartScreen.instance.Alive() is { isActive: true } start)
        {
            if (start.enterBirthdayPanel.Alive() is { activeSelf: true }) return "start:birthday";
            if (start.enterNamePanel.Alive() is { activeSelf: true }) return "start:name";
            if (start.startPanel.Alive() is { activeSelf: true }) return "start:panel";
            return "start:video";
        }
        if (PerformRitualScreen.instance.Alive() is { isActive: true }) return "ritual";
        if (MirrorPortalScreen.instance.Alive() is { isActive: true }) return "mirror";
        if (PrisonScreen.instance.Alive() is { isActive: true }) return "prison";
        return ChapterController.instance.Alive() is { isActive: true } ? "play" : "none";
    }

    /// <summary>True while the story plays with no screen, menu or panel of controls over it.</summary>
    public static bool IsInPlay(DesktopMenus? menus, bool ignorePause = false)
    {
        if (menus is not null && (menus.quit.isOpen || menus.settings.isOpen || (!ignorePause && menus.pause.isOpen))) return false;
        if (ChapterController.instance.Alive() is not { isActive: true }) return false;
        if (StartScreen.instance.Alive() is { isActive: true }) return false;
        if (PerformRitualScreen.instance.Alive() is { isActive: true }) return false;
        if (MirrorPortalScreen.instance.Alive() is { isActive: true }) return false;
        if (PrisonScreen.instance.Alive() is { isActive: true }) return false;
        return DebugPanel.instance.Alive() is not { isActive: true };
    }
}

/// <summary>Esc on the settings screen opened from the start screen: one step back (the pause menu steps its own).</summary>
public sealed class SettingsEscape : Component, IRunsWhilePaused
{
    public SettingsScreen? settings;
    public PauseMenu? pause;
    public QuitDialog? quit;

    public override void Update()
    {
        if (settings is null || !settings.isOpen || pause is null || quit is null) return;
        if (pause.isOpen || gameObject.world.isPaused || quit.isOpen) return;
        if (Input.GetKeyDown(KeyCode.Escape)) settings.Back();
    }
}
