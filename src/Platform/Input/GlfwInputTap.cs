using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Every press and release of the mouse buttons and keys and every typed character, in order,
/// however many come between two frames. Raylib keeps only a mouse button's last state per frame
/// (a click shorter than a frame is lost) and at most 16 key presses and 16 characters a frame (a
/// slow frame loses the rest of a typed name). Its GLFW is linked in without exported names, so
/// the tap finds GLFW's callback setters in the library's symbol table and puts itself in front of
/// Raylib's own callbacks, which it still calls. When that cannot be done (another build of the
/// library), the input falls back to Raylib's frame state and queues, and the log says so once.
/// </summary>
public static unsafe class GlfwInputTap
{
    /// <summary>A mouse button's press or release (button 0 is the left), with the pointer where Raylib saw it then (pixels, y down).</summary>
    public readonly record struct ButtonEdge(int button, bool down, Vector2 position);

    /// <summary>A key's press (action 1) or repeat (2), by GLFW's key code (Raylib's own), with GLFW's modifier bits.</summary>
    public readonly record struct KeyEvent(int key, int action, int mods)
    {
        public bool shift => (mods & 0x1) != 0;
        public bool control => (mods & 0x2) != 0;
    }

    private const int MaxQueued = 1024;
    // The process's one window's events: GLFW calls back into process-wide functions.
    private static readonly List<ButtonEdge> buttons = new();
    private static readonly List<KeyEvent> keys = new();
    private static readonly List<int> characters = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> previousChar;
    private static nint installedOn;
    // The window a failed attempt was made on: the library is not searched again every frame.
    private static nint refusedOn;

    public static bool isInstalled => installedOn != 0;

    /// <summary>Puts the tap on Raylib's open window (again after a new window). False when it could not.</summary>
    public static bool Install()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (installedOn == window) return true;
        if (refusedOn == window) return false;
        var setters = FindGlfwSetters();
        if (setters is not { } found)
        {
            refusedOn = window;
            return false;
        }
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found.button;
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found.key;
        var setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found.character;
        previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        previousChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)setChar(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        installedOn = window;
        buttons.Clear();
        keys.Clear();
        characters.Clear();
        return true;
    }

    /// <summary>Forgets the window (before it closes); a later window installs again.</summary>
    public static void Forget()
    {
        installedOn = 0;
        refusedOn = 0;
        previousButton = null;
        previousKey = null;
        previousChar = null;
        buttons.Clear();
        keys.Clear();
        characters.Clear();
    }

    /// <summary>What came since the last call, oldest first.</summary>
    public static void Drain(List<ButtonEdge> buttonsInto, List<KeyEvent> keysInto, List<int> charactersInto)
    {
        Move(buttons, buttonsInto);
        Move(keys, keysInto);
        Move(characters, charactersInto);
    }

    private static void Move<T>(List<T> from, List<T> into)
    {
        into.Clear();
        into.AddRange(from);
        from.Clear();
    }

    // GLFW's actions: 0 release, 1 press, 2 repeat. Raylib's own callbacks run first so its state matches.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (previousButton != null) previousButton(window, button, action, mods);
            if (action is 0 or 1 && buttons.Count < MaxQueued) buttons.Add(new ButtonEdge(button, action == 1, Raylib.GetMousePosition()));
        }
        catch (Exception e) { Debug.LogException(e); }   // nothing may unwind into native code
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (previousKey != null) previousKey(window, key, scancode, action, mods);
            if (action is 1 or 2 && keys.Count < MaxQueued) keys.Add(new KeyEvent(key, action, mods));
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        try
        {
            if (previousChar != null) previousChar(window, codepoint);
            if (characters.Count < MaxQueued) characters.Add((int)codepoint);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static (nint button, nint key, nint character)? FindGlfwSetters()
    {
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return null;
            if (!NativeLibrary.TryGetExport(handle, "GetKeyPressed", out var anchor)) return null;
            var symbols = ElfSymbols.Read(path, "GetKeyPressed", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback");
            if (symbols is null || symbols.Count < 4) return null;
            // They all live in the same loaded image: the exported anchor gives its load address.
            nint At(string name) => anchor - (nint)symbols["GetKeyPressed"] + (nint)symbols[name];
            return (At("glfwSetMouseButtonCallback"), At("glfwSetKeyCallback"), At("glfwSetCharCallback"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException)
        {
            return null;
        }
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}
