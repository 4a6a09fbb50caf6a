using Hollowmere.Platform.Rendering;
using Raylib_cs;

namespace Hollowmere.Platform.Window;

/// <summary>The window could not be opened; the message names the cause in one line.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

public sealed record WindowOptions
{
    public const string DefaultTitle = "Gloamwake: Hollowmere";
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullscreen { get; init; }
    public bool vsync { get; init; } = true;
    public bool resizable { get; init; } = true;
    /// <summary>A window that is never shown: offscreen renders of the content tools.</summary>
    public bool hidden { get; init; }
    public string title { get; init; } = DefaultTitle;
}

/// <summary>
/// The game's window (raylib over GLFW and OpenGL 3.3): opened once a process, resizable, with
/// vsync and a fullscreen toggle (F11, Alt+Enter). Esc does not close it: the game uses Esc.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The window is one object to its users; raylib keeps its state for the process.")]
public sealed class DesktopWindow : IDisposable
{
    private bool fullscreenFailed;

    // The process's one window: raylib keeps one window and GL context for the whole process.
    public static DesktopWindow? current { get; private set; }

    private DesktopWindow() { }

    public int width => Raylib.GetRenderWidth();
    public int height => Raylib.GetRenderHeight();
    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    public bool closeRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or throws <see cref="DisplayUnavailableException"/> naming why it cannot.</summary>
    public static DesktopWindow Open(WindowOptions options)
    {
        if (current is not null) return current;
        IDisposable? display = null;
        if (OperatingSystem.IsLinux()
            && DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out display) is string problem)
            throw new DisplayUnavailableException(problem);

        // The window library's own lines only for errors, unless HOLLOWMERE_WINDOW_LOG=info asks for all.
        var logLevel = Environment.GetEnvironmentVariable("HOLLOWMERE_WINDOW_LOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Error;
        var flags = ConfigFlags.Msaa4xHint;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        try
        {
            GlDriverMessages.Quiet();
            Raylib.SetConfigFlags(flags);
            WindowStartWatch.Begin(Environment.GetEnvironmentVariable("DISPLAY"), logLevel);
            Raylib.InitWindow(Math.Max(320, options.width), Math.Max(200, options.height), options.title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new DisplayUnavailableException($"the window library could not be loaded: {e.Message}");
        }
        finally
        {
            try { WindowStartWatch.End(logLevel); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }   // said above
            // The window holds its own connection now, so the server has a client and does not reset.
            display?.Dispose();
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException($"no display: the window could not be opened on \"{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}\" (is an X server running there, with OpenGL 3.3?)");
        GpuContext.alive = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        current = new DesktopWindow();
        if (options.fullscreen) current.ToggleFullscreen();
        return current;
    }

    /// <summary>F11 or Alt+Enter switch between the window and the whole screen.</summary>
    public void HandleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    public void ToggleFullscreen()
    {
        if (fullscreenFailed) return;
        bool before = isFullscreen;
        try { Raylib.ToggleBorderlessWindowed(); }
        catch (Exception e) when (e is EntryPointNotFoundException) { }
        if (isFullscreen == before)
        {
            fullscreenFailed = true;
            Debug.Log("the window cannot be made fullscreen here; playing in the window");
            return;
        }
        Screen.fullScreen = isFullscreen;
    }

    public void Dispose()
    {
        if (current != this) return;
        RenderTexture.DestroyAllTemporaries();
        GpuContext.alive = false;
        Input.GlfwInputTap.Forget();   // a later window (which may get the same address) is tapped anew
        Raylib.CloseWindow();
        current = null;
    }
}
