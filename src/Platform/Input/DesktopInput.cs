using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Fills the engine's input of a frame from the window: the pointer (pixels from the bottom-left),
/// the primary button's presses and releases, the keys' presses with the modifiers of that moment
/// and the typed characters (every one of them, in order, through <see cref="GlfwInputTap"/>, also
/// a tap released before the frame was read), touches and Ctrl+V paste. While
/// the pointer is captured for mouse look it reads as the window's centre; Esc releases it.
/// Capturing is decided by the scene (a click in play that lands on no control), not here.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyCode key, KeyboardKey raylib, bool repeats)[] namedKeys =
    [
        (KeyCode.Backspace, KeyboardKey.Backspace, true), (KeyCode.Delete, KeyboardKey.Delete, true),
        (KeyCode.Enter, KeyboardKey.Enter, false), (KeyCode.Enter, KeyboardKey.KpEnter, false), (KeyCode.Escape, KeyboardKey.Escape, false),
        (KeyCode.Tab, KeyboardKey.Tab, true), (KeyCode.Left, KeyboardKey.Left, true), (KeyCode.Right, KeyboardKey.Right, true),
        (KeyCode.Up, KeyboardKey.Up, true), (KeyCode.Down, KeyboardKey.Down, true), (KeyCode.Home, KeyboardKey.Home, false),
        (KeyCode.End, KeyboardKey.End, false), (KeyCode.Space, KeyboardKey.Space, false),
        (KeyCode.W, KeyboardKey.W, false), (KeyCode.A, KeyboardKey.A, false), (KeyCode.S, KeyboardKey.S, false), (KeyCode.D, KeyboardKey.D, false),
        (KeyCode.Q, KeyboardKey.Q, false), (KeyCode.E, KeyboardKey.E, false), (KeyCode.F, KeyboardKey.F, false),
        (KeyCode.LeftShift, KeyboardKey.LeftShift, false), (KeyCode.LeftShift, KeyboardKey.RightShift, false),
        (KeyCode.LeftControl, KeyboardKey.LeftControl, false), (KeyCode.LeftControl, KeyboardKey.RightControl, false),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt, false), (KeyCode.F1, KeyboardKey.F1, false), (KeyCode.F2, KeyboardKey.F2, false),
        (KeyCode.F3, KeyboardKey.F3, false), (KeyCode.F11, KeyboardKey.F11, false), (KeyCode.V, KeyboardKey.V, false), (KeyCode.C, KeyboardKey.C, false),
    ];
    private static readonly (KeyCode key, KeyboardKey raylib, bool repeats)[] keys = [.. namedKeys, .. BindableLettersAndDigits()];
    private static readonly Dictionary<int, KeyCode> byRaylib = keys.ToDictionary(k => (int)k.raylib, k => k.key);

    // The letters and digits the named list leaves out: any of them may be bound to an action.
    private static IEnumerable<(KeyCode, KeyboardKey, bool)> BindableLettersAndDigits()
    {
        foreach (var name in Enum.GetNames<KeyCode>())
        {
            if (namedKeys.Any(k => k.key.ToString() == name)) continue;
            if (name.Length == 1 && Enum.TryParse<KeyboardKey>(name, out var letter)) yield return (Enum.Parse<KeyCode>(name), letter, false);
            else if (name.StartsWith("Alpha", StringComparison.Ordinal) && Enum.TryParse<KeyboardKey>("Zero One Two Three Four Five Six Seven Eight Nine".Split(' ')[name[5] - '0'], out var digit))
                yield return (Enum.Parse<KeyCode>(name), digit, false);
        }
    }

    private readonly List<GlfwInputTap.ButtonEdge> edges = new();
    private readonly List<GlfwInputTap.KeyEvent> keyEvents = new();
    private readonly List<int> characters = new();
    private static readonly HashSet<KeyCode> repeating = keys.Where(k => k.repeats).Select(k => k.key).ToHashSet();
    private bool tapSaid;

    /// <summary>True while the pointer is captured for mouse look.</summary>
    public bool pointerCaptured { get; private set; }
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
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var centre = new Vector2(width / 2f, height / 2f);
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        lookDelta = pointerCaptured || right ? delta : Vector2.Zero;
        Vector2 ToEngine(Vector2 raylibPoint) => pointerCaptured ? centre : new Vector2(raylibPoint.X, height - raylibPoint.Y);

        int touches = Raylib.GetTouchPointCount();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        bool tapped = GlfwInputTap.isInstalled || GlfwInputTap.Install();
        if (tapped)
        {
            GlfwInputTap.Drain(edges, keyEvents, characters);
            foreach (var edge in edges)
            {
                if (edge.button != 0) continue;
                if (edge.down && !state.primaryHeld) state.PointerDown(ToEngine(edge.position));
                else if (!edge.down && state.primaryHeld) state.PointerUp(ToEngine(edge.position));
            }
        }
        else if (!tapSaid)
        {
            tapSaid = true;
            Debug.Log("the mouse and keys are read once a frame (this window library does not let every press be seen): a click shorter than a frame, or fast typing on a slow frame, may be missed");
        }
        // The frame's own state is the truth where the queue saw nothing (a touch screen, a press
        // that began outside the window): edges made from it keep presses and releases paired.
        if (held && !state.primaryHeld) state.PointerDown(ToEngine(mouse));
        else if (!held && state.primaryHeld) state.PointerUp(ToEngine(mouse));
        state.pointerPosition = ToEngine(mouse);
        state.touchCount = Math.Max(touches, held || state.primaryPressed ? 1 : 0);

        state.held.Clear();
        foreach (var (key, raylib, _) in keys)
            if (Raylib.IsKeyDown(raylib)) state.held.Add(key);
        if (tapped) ReadTappedKeys(state);
        else ReadRaylibKeys(state);
        if (state.PressedWith(KeyCode.V, KeyCode.LeftControl))
        {
            try { state.pasted = Raylib.GetClipboardText_(); }
            catch (Exception e) when (e is not OutOfMemoryException) { state.pasted = null; }
        }

        if (pointerCaptured && state.pressed.Contains(KeyCode.Escape)) Release();
    }

    /// <summary>Every press and repeat of the frame in GLFW's order, with its own modifiers, and every character.</summary>
    private void ReadTappedKeys(InputState state)
    {
        foreach (var e in keyEvents)
        {
            if (!byRaylib.TryGetValue(e.key, out var key)) continue;
            if (e.action == 2 && !repeating.Contains(key)) continue;
            state.AddPress(key, e.shift || key == KeyCode.LeftShift, e.control || key == KeyCode.LeftControl);
        }
        foreach (int c in characters) AppendCharacter(state, c);
    }

    /// <summary>Raylib's own queues (at most 16 presses and 16 characters a frame) and its repeat flags.</summary>
    private static void ReadRaylibKeys(InputState state)
    {
        // A Shift or Control pressed before a key in the queue modifies it.
        bool shift = false, control = false;
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            if (!byRaylib.TryGetValue(k, out var key)) continue;
            if (key == KeyCode.LeftShift) shift = true;
            else if (key == KeyCode.LeftControl) control = true;
            state.AddPress(key, shift || state.held.Contains(KeyCode.LeftShift), control || state.held.Contains(KeyCode.LeftControl));
        }
        foreach (var (key, raylib, repeats) in keys)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(raylib)) state.AddPress(key, state.held.Contains(KeyCode.LeftShift), state.held.Contains(KeyCode.LeftControl));
            else if (Raylib.IsKeyPressed(raylib) && !state.pressed.Contains(key)) state.AddPress(key, state.held.Contains(KeyCode.LeftShift), state.held.Contains(KeyCode.LeftControl));
        }
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) AppendCharacter(state, c);
    }

    private static void AppendCharacter(InputState state, int c)
    {
        if (c <= 0 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) return;
        if (c < 0x10000) state.typed.Append((char)c);
        else state.typed.Append(char.ConvertFromUtf32(c));
    }
}
