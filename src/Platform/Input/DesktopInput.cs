using System.Numerics;
using Hollowmere.Engine;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Fills the engine's input of a frame from the window: the pointer (pixels from the bottom-left),
/// the primary button and touches, keys, typed characters and Ctrl+V paste. While the pointer is
/// captured for mouse look it reads as the window's centre; Esc releases it.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyCode key, KeyboardKey raylib, bool repeats)[] keys =
    [
        (KeyCode.Backspace, KeyboardKey.Backspace, true), (KeyCode.Delete, KeyboardKey.Delete, true),
        (KeyCode.Enter, KeyboardKey.Enter, false), (KeyCode.Escape, KeyboardKey.Escape, false),
        (KeyCode.Tab, KeyboardKey.Tab, false), (KeyCode.Left, KeyboardKey.Left, true), (KeyCode.Right, KeyboardKey.Right, true),
        (KeyCode.Up, KeyboardKey.Up, true), (KeyCode.Down, KeyboardKey.Down, true), (KeyCode.Home, KeyboardKey.Home, false),
        (KeyCode.End, KeyboardKey.End, false), (KeyCode.Space, KeyboardKey.Space, false),
        (KeyCode.W, KeyboardKey.W, false), (KeyCode.A, KeyboardKey.A, false), (KeyCode.S, KeyboardKey.S, false), (KeyCode.D, KeyboardKey.D, false),
        (KeyCode.Q, KeyboardKey.Q, false), (KeyCode.E, KeyboardKey.E, false), (KeyCode.F, KeyboardKey.F, false),
        (KeyCode.LeftShift, KeyboardKey.LeftShift, false), (KeyCode.LeftControl, KeyboardKey.LeftControl, false),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt, false), (KeyCode.F1, KeyboardKey.F1, false), (KeyCode.F2, KeyboardKey.F2, false),
        (KeyCode.F3, KeyboardKey.F3, false), (KeyCode.F11, KeyboardKey.F11, false), (KeyCode.V, KeyboardKey.V, false), (KeyCode.C, KeyboardKey.C, false),
    ];

    /// <summary>True while the pointer is captured for mouse look.</summary>
    public bool pointerCaptured { get; private set; }
    /// <summary>Whether a click on the window captures the pointer (the game is being played).</summary>
    public bool captureOnClick { get; set; } = true;
    /// <summary>Pointer movement of this frame in pixels, for mouse look.</summary>
    public Vector2 lookDelta { get; private set; }

    public void Capture()
    {
        if (pointerCaptured) return;
        Raylib.DisableCursor();
        pointerCaptured = true;
    }

    public void Release()
    {
        if (!pointerCaptured) return;
        Raylib.EnableCursor();
        pointerCaptured = false;
    }

    public void Read(InputState state)
    {
        state.BeginFrame();
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        lookDelta = pointerCaptured || right ? delta : Vector2.Zero;

        state.pointerPosition = pointerCaptured
            ? new Vector2(Raylib.GetScreenWidth() / 2f, height / 2f)
            : new Vector2(mouse.X, height - mouse.Y);
        int touches = Raylib.GetTouchPointCount();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        state.primaryPressed = !state.primaryHeld && held;
        state.primaryReleased = state.primaryHeld && !held;
        state.primaryHeld = held;
        state.touchCount = Math.Max(touches, held ? 1 : 0);

        foreach (var (key, raylib, repeats) in keys)
        {
            if (Raylib.IsKeyDown(raylib)) state.held.Add(key); else state.held.Remove(key);
            if (Raylib.IsKeyPressed(raylib) || (repeats && Raylib.IsKeyPressedRepeat(raylib))) state.pressed.Add(key);
        }
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) state.typed.Append((char)c);
            else state.typed.Append(char.ConvertFromUtf32(c));
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            try { state.pasted = Raylib.GetClipboardText_(); }
            catch (Exception e) when (e is not OutOfMemoryException) { state.pasted = null; }
        }

        if (pointerCaptured && Raylib.IsKeyPressed(KeyboardKey.Escape)) Release();
        else if (!pointerCaptured && captureOnClick && state.primaryPressed && Raylib.IsWindowFocused()) Capture();
    }
}
