using Controls;
using Hollowmere.App.Scene;
using Hollowmere.App.Session;
using Hollowmere.Engine;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Desktop;

/// <summary>What the game scene gains in a window: walking through the room and the quit question.</summary>
public static class DesktopSceneParts
{
    public static QuitDialog Add(GameSession session, GameScene game, DesktopControls controls)
    {
        var walking = game.cameraRig.AddComponent<WalkingRig>();
        walking.motion = controls.motion;
        controls.input.captureOnClick = true;
        return QuitDialog.Build(controls.input);
    }
}
