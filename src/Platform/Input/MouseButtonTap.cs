using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowmere.Engine;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Every press and release of the mouse buttons, in order, also when both come between two
/// frames. Raylib keeps only the last state of a button per frame, so a click shorter than a
/// frame (a quick click, any click on a slow frame, or one sent by XTest) would be lost; its GLFW
/// is linked in without exported names, so the tap finds GLFW's setter for the mouse-button
/// callback in the library's symbol table and puts itself in front of Raylib's own callback,
/// which it still calls. When that cannot be done (another build of the library), the input
/// falls back to the frame's button state, and the log says so once.
/// </summary>
public static unsafe class MouseButtonTap
{
    /// <summary>A press or release as GLFW reported it: the button (0 left), and the pointer where Raylib saw it then (pixels, y down).</summary>
    public readonly record struct Edge(int button, bool down, Vector2 position);

    private static readonly List<Edge> pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static nint installedOn;

    public static bool isInstalled => installedOn != 0;

    /// <summary>Puts the tap on Raylib's open window (again after a new window). False when it could not.</summary>
    public static bool Install()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (installedOn == window) return true;
        var setter = FindGlfwSetter();
        if (setter == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        installedOn = window;
        pending.Clear();
        return true;
    }

    /// <summary>Forgets the window (before it closes); a later window installs again.</summary>
    public static void Forget()
    {
        installedOn = 0;
        previous = null;
        pending.Clear();
    }

    /// <summary>The edges since the last call, oldest first, into <paramref name="into"/>.</summary>
    public static void Drain(List<Edge> into)
    {
        into.Clear();
        into.AddRange(pending);
        pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            // GLFW: 1 press, 0 release. Raylib's own callback runs first so its state matches.
            if (previous != null) previous(window, button, action, mods);
            if (action is 0 or 1 && pending.Count < 256) pending.Add(new Edge(button, action == 1, Raylib.GetMousePosition()));
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code.
            Debug.LogException(e);
        }
    }

    private static nint FindGlfwSetter()
    {
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return 0;
            if (!NativeLibrary.TryGetExport(handle, "GetKeyPressed", out var anchor)) return 0;
            var symbols = ElfSymbols.Read(path, "GetKeyPressed", "glfwSetMouseButtonCallback");
            if (symbols is null || symbols.Count < 2) return 0;
            // Both live in the same loaded image: the exported anchor gives its load address.
            return anchor - (nint)symbols["GetKeyPressed"] + (nint)symbols["glfwSetMouseButtonCallback"];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException)
        {
            return 0;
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
