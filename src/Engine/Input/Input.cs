using System.Numerics;

namespace Hollowmere.Engine;

public enum KeyCode
{
    None, Backspace, Delete, Enter, Escape, Tab, Left, Right, Up, Down, Home, End, Space,
    W, A, S, D, Q, E, F, LeftShift, LeftControl, LeftAlt, F1, F2, F3, F11, V, C,
}

/// <summary>
/// The input of the current frame. The platform (or a test) fills it in before Update through
/// <see cref="InputState"/>; game code only reads. Screen points are in pixels from the
/// bottom-left corner, as the interface toolkit expects.
/// </summary>
public static class Input
{
    public static InputState state
    {
        get => WorldLocal<InputState>.GetOrCreate(static () => new InputState());
        set => WorldLocal<InputState>.value = value;
    }

    public static Vector2 mousePosition => state.pointerPosition;
    /// <summary>Touches this frame: a held primary mouse button counts as one.</summary>
    public static int touchCount => state.touchCount;
    public static bool GetMouseButton(int button) => button == 0 && state.primaryHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.primaryPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.primaryReleased;
    public static bool GetKey(KeyCode key) => state.held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => state.pressed.Contains(key);
    /// <summary>Characters typed this frame, in order.</summary>
    public static string inputString => state.typed.ToString();
    /// <summary>Text pasted this frame (Ctrl+V), or null.</summary>
    public static string? pastedText => state.pasted;
}

/// <summary>One frame of input, written by the platform before the frame's Update.</summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool primaryHeld, primaryPressed, primaryReleased;
    public int touchCount;
    public readonly HashSet<KeyCode> held = new();
    public readonly HashSet<KeyCode> pressed = new();
    public readonly System.Text.StringBuilder typed = new();
    public string? pasted;

    /// <summary>Forgets the one-frame events (presses, releases, typing) before the next frame is read.</summary>
    public void BeginFrame()
    {
        primaryPressed = primaryReleased = false;
        pressed.Clear();
        typed.Clear();
        pasted = null;
    }

    /// <summary>Test helper: the primary button goes down at a point.</summary>
    public void PointerDown(Vector2 at) { pointerPosition = at; primaryHeld = primaryPressed = true; touchCount = 1; }
    public void PointerUp(Vector2 at) { pointerPosition = at; primaryHeld = false; primaryReleased = true; touchCount = 0; }
    public void Press(KeyCode key) { pressed.Add(key); held.Add(key); }
    public void Release(KeyCode key) => held.Remove(key);
}
