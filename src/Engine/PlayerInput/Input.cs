using System.Numerics;

namespace Hollowmere.Engine.PlayerInput;

public enum KeyCode
{
    None, Backspace, Delete, Enter, Escape, Tab, Left, Right, Up, Down, Home, End, Space,
    W, A, S, D, Q, E, F, LeftShift, LeftControl, LeftAlt, F1, F2, F3, F11, V, C,
    // The rest of the letters and the digits, for the player's own key bindings.
    B, G, H, I, J, K, L, M, N, O, P, R, T, U, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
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
        get => ServiceContainer.current.GetOrAdd(static () => new InputState());
        set => ServiceContainer.current.Replace(value);
    }

    public static Vector2 mousePosition => state.pointerPosition;
    /// <summary>Touches this frame: a held primary mouse button counts as one, and so does a press that already ended within the frame.</summary>
    public static int touchCount => state.touchCount;
    public static bool GetMouseButton(int button) => button == 0 && state.primaryHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.primaryPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.primaryReleased;
    public static bool GetKey(KeyCode key) => state.held.Contains(key);
    /// <summary>True when the key went down this frame, also when it came up again before the frame was read.</summary>
    public static bool GetKeyDown(KeyCode key) => state.pressed.Contains(key);
    /// <summary>True when the key went down this frame with the modifier (Shift, Control) held at that moment.</summary>
    public static bool GetKeyDownWith(KeyCode key, KeyCode modifier) => state.PressedWith(key, modifier);
    /// <summary>Characters typed this frame, in order.</summary>
    public static string inputString => state.typed.ToString();
    /// <summary>Text pasted this frame (Ctrl+V), or null.</summary>
    public static string? pastedText => state.pasted;
}

/// <summary>A key press of the frame, with the modifiers held as it went down (a quick Shift+Tab is over before the frame reads the keys).</summary>
public readonly record struct KeyPress(KeyCode key, bool shift, bool control)
{
    public bool Has(KeyCode modifier) => modifier switch
    {
        KeyCode.LeftShift => shift,
        KeyCode.LeftControl => control,
        _ => false,
    };
}

/// <summary>A press or a release of the primary button, where it happened, in the order they came.</summary>
public readonly record struct PointerEdge(bool down, Vector2 position);

/// <summary>
/// One frame of input, written by the platform before the frame's Update. Presses and releases
/// are edges gathered over the whole frame: a tap that goes down and up between two frames still
/// gives its press (and, for the pointer, its release) in the frame that reads it.
/// </summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool primaryHeld, primaryPressed, primaryReleased;
    public int touchCount;
    public readonly HashSet<KeyCode> held = new();
    public readonly HashSet<KeyCode> pressed = new();
    /// <summary>Every key press of the frame in order, repeats included: three quick Tabs are three steps.</summary>
    public readonly List<KeyPress> keyPresses = new();
    /// <summary>The primary button's presses and releases of this frame, in order.</summary>
    public readonly List<PointerEdge> pointerEdges = new();
    public readonly System.Text.StringBuilder typed = new();
    public string? pasted;

    /// <summary>Forgets the one-frame events (presses, releases, typing) before the next frame is read.</summary>
    public void BeginFrame()
    {
        primaryPressed = primaryReleased = false;
        if (!primaryHeld) touchCount = 0;
        pressed.Clear();
        keyPresses.Clear();
        pointerEdges.Clear();
        typed.Clear();
        pasted = null;
    }

    /// <summary>The primary button goes down at a point.</summary>
    public void PointerDown(Vector2 at)
    {
        pointerPosition = at;
        primaryHeld = primaryPressed = true;
        pointerEdges.Add(new PointerEdge(true, at));
        touchCount = Math.Max(touchCount, 1);
    }

    /// <summary>The primary button comes up at a point; a press earlier in the same frame still counts as a touch of this frame.</summary>
    public void PointerUp(Vector2 at)
    {
        pointerPosition = at;
        primaryHeld = false;
        primaryReleased = true;
        pointerEdges.Add(new PointerEdge(false, at));
        touchCount = primaryPressed ? 1 : 0;
    }

    public void Press(KeyCode key)
    {
        AddPress(key, held.Contains(KeyCode.LeftShift), held.Contains(KeyCode.LeftControl));
        held.Add(key);
    }

    public void Release(KeyCode key) => held.Remove(key);

    /// <summary>A key that went down and came up within one frame.</summary>
    public void Tap(KeyCode key)
    {
        AddPress(key, held.Contains(KeyCode.LeftShift), held.Contains(KeyCode.LeftControl));
        held.Remove(key);
    }

    /// <summary>True when the key went down this frame with the modifier held at that moment (or held now).</summary>
    public bool PressedWith(KeyCode key, KeyCode modifier)
    {
        foreach (var press in keyPresses)
            if (press.key == key && press.Has(modifier)) return true;
        return pressed.Contains(key) && held.Contains(modifier);
    }

    /// <summary>A press as the platform saw it, with the modifiers of that moment.</summary>
    public void AddPress(KeyCode key, bool shift, bool control)
    {
        pressed.Add(key);
        keyPresses.Add(new KeyPress(key, shift, control));
    }
}
