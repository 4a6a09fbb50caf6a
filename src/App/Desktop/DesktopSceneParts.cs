using Hollowmere.App.Scene;
using Hollowmere.App.Session;
using Hollowmere.Engine;
using Hollowmere.Platform.Input;
using ui;
using Util;

namespace Hollowmere.App.Desktop;

/// <summary>What the game scene gains in a window: walking through the room, the quit question, and when the pointer is taken for looking round.</summary>
public static class DesktopSceneParts
{
    public static QuitDialog Add(GameSession session, GameScene game, DesktopControls controls)
    {
        _ = session;
        var walking = game.cameraRig.AddComponent<WalkingRig>();
        walking.motion = controls.motion;
        var quit = QuitDialog.Build(controls.input);
        var gate = game.cameraRig.AddComponent<PointerCaptureGate>();
        gate.input = controls.input;
        gate.isPlaying = () => IsInPlay(quit);
        return quit;
    }

    /// <summary>Writes the screen and its controls to <paramref name="path"/> while the game runs.</summary>
    public static void AddLayoutReport(GameScene game, DesktopControls controls, QuitDialog quit, string path)
    {
        var report = game.cameraRig.AddComponent<LayoutReport>();
        report.path = Path.GetFullPath(path);
        report.screen = () => ScreenInFront(quit);
        report.pointerCaptured = () => controls.input.pointerCaptured;
    }

    /// <summary>The screen the player sees now, by name: "quit", "notice", "start:birthday", "start:name", "start:panel", "start:video", "ritual", "mirror", "prison", "debug", "play" or "none".</summary>
    public static string ScreenInFront(QuitDialog? quit)
    {
        if (quit is not null && quit.isOpen) return "quit";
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
    public static bool IsInPlay(QuitDialog? quit)
    {
        if (quit is not null && quit.isOpen) return false;
        if (ChapterController.instance.Alive() is not { isActive: true }) return false;
        if (StartScreen.instance.Alive() is { isActive: true }) return false;
        if (PerformRitualScreen.instance.Alive() is { isActive: true }) return false;
        if (MirrorPortalScreen.instance.Alive() is { isActive: true }) return false;
        if (PrisonScreen.instance.Alive() is { isActive: true }) return false;
        return DebugPanel.instance.Alive() is not { isActive: true };
    }
}
