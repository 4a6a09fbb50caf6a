using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// The gamepad in menus and screens, as the keys the interface already knows: the d-pad and a
/// push of the left stick move the focus (Up, Down, Left, Right), A presses (Enter), B and Start
/// go back (Escape).
/// </summary>
internal sealed class GamepadMenuKeys
{
    private int stickRow;   // -1 up, 1 down, 0 near the middle: one step for each push

    public void Read(InputState state, float stickY)
    {
        Press(state, GamepadButton.LeftFaceUp, KeyCode.Up);
        Press(state, GamepadButton.LeftFaceDown, KeyCode.Down);
        Press(state, GamepadButton.LeftFaceLeft, KeyCode.Left);
        Press(state, GamepadButton.LeftFaceRight, KeyCode.Right);
        Press(state, GamepadButton.RightFaceDown, KeyCode.Enter);
        Press(state, GamepadButton.RightFaceRight, KeyCode.Escape);
        Press(state, GamepadButton.MiddleRight, KeyCode.Escape);
        int row = stickY < -0.6f ? -1 : stickY > 0.6f ? 1 : 0;
        if (row != 0 && stickRow == 0) state.AddPress(row < 0 ? KeyCode.Up : KeyCode.Down, false, false);
        if (row != 0) stickRow = row;
        else if (Math.Abs(stickY) < 0.3f) stickRow = 0;
    }

    private static void Press(InputState state, GamepadButton button, KeyCode key)
    {
        if (Raylib.IsGamepadButtonPressed(0, button)) state.AddPress(key, false, false);
    }
}
