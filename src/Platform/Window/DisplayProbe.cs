using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Window;

/// <summary>
/// Asks whether the named display answers before the window is made: GLFW crashes inside the
/// window's creation on a display name with no server behind it, so the cause has to be found first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Why no window can open on these display names, or null when the X display answers.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)"
                // The window library speaks X: on Wayland it goes through XWayland, which sets DISPLAY.
                : $"no display: only WAYLAND_DISPLAY (\"{waylandDisplay}\") is set and the window needs an X display (start XWayland, or set DISPLAY)";
        return XDisplayAnswers(display) ? null
            : $"no display: the X display \"{display}\" does not answer (is an X server running there?)";
    }

    private static bool XDisplayAnswers(string display)
    {
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0) return false;
            _ = XCloseDisplay(handle);   // the display answered; how it closes does not change that
            return true;
        }
        // Without libX11 the window cannot open either; the window's own check then names the library.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
