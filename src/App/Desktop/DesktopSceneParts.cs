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
