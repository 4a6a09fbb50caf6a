using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Window;

/// <summary>
/// Asks whether the named display answers before the window is made, and keeps that connection
/// open until the window has its own. GLFW crashes inside the window's creation on a display name
/// with no server behind it, so the cause has to be found first. The connection must stay open:
/// an X server whose last client leaves resets itself (Xvfb and a bare Xorg do), and a window
/// library connecting during that reset gets a connection reset by the server or a GL context
/// without its functions, on which the window's first texture call jumps to address 0.
/// </summary>
public static partial class DisplayProbe
{
    private const string Xcb = "libxcb.so.1";
    /// <summary>How long a display whose socket is there may take to answer: a server resets in milliseconds.</summary>
    private static readonly TimeSpan ResetGrace = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Why no window can open on these display names, or null when the X display answers; then
    /// <paramref name="hold"/> is the open connection, to be disposed once the window is open.
    /// </summary>
    public static string? Problem(string? display, string? waylandDisplay, out IDisposable? hold)
    {
        hold = null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)"
                // The window library speaks X: on Wayland it goes through XWayland, which sets DISPLAY.
                : $"no display: only WAYLAND_DISPLAY (\"{waylandDisplay}\") is set and the window needs an X display (start XWayland, or set DISPLAY)";
        hold = Connect(display);
        return hold is not null ? null
            : $"no display: the X display \"{display}\" does not answer (is an X server running there?)";
    }

    /// <summary>A connection that has answered a round trip, or null. A server that is there but resetting is asked again for a moment.</summary>
    private static DisplayConnection? Connect(string display)
    {
        var deadline = DateTime.UtcNow + ResetGrace;
        try
        {
            while (true)
            {
                if (DisplayConnection.TryOpen(display) is { } connection) return connection;
                if (!LocalSocketExists(display) || DateTime.UtcNow >= deadline) return null;
                Thread.Sleep(25);
            }
        }
        // Without libxcb the window cannot open either; the window's own check then names the library.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new DisplayConnection(0); }
    }

    /// <summary>Whether a local display (":N" or ":N.S") has its server's socket; other names are given the grace too.</summary>
    private static bool LocalSocketExists(string display)
    {
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private sealed partial class DisplayConnection(nint connection) : IDisposable
    {
        private nint connection = connection;

        /// <summary>Connects and makes one round trip, so that a connection the server drops while resetting does not count.</summary>
        public static unsafe DisplayConnection? TryOpen(string display)
        {
            nint c = xcb_connect(display, 0);
            if (c != 0 && xcb_connection_has_error(c) == 0)
            {
                void* reply = xcb_get_input_focus_reply(c, xcb_get_input_focus(c), 0);
                if (reply is not null) NativeMemory.Free(reply);
                if (reply is not null && xcb_connection_has_error(c) == 0) return new DisplayConnection(c);
            }
            if (c != 0) xcb_disconnect(c);   // xcb hands back an error object that must be freed too
            return null;
        }

        public void Dispose()
        {
            if (connection != 0) xcb_disconnect(connection);
            connection = 0;
        }

        [LibraryImport(Xcb, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint xcb_connect(string name, nint screen);

        [LibraryImport(Xcb)]
        private static partial int xcb_connection_has_error(nint connection);

        [LibraryImport(Xcb)]
        private static partial void xcb_disconnect(nint connection);

        // The cookie is a struct of one unsigned int, passed and returned in a register like the int itself.
        [LibraryImport(Xcb)]
        private static partial uint xcb_get_input_focus(nint connection);

        [LibraryImport(Xcb)]
        private static unsafe partial void* xcb_get_input_focus_reply(nint connection, uint cookie, nint error);
    }
}
