using Hollowmere.App.Session;
using Hollowmere.Platform.Window;

namespace Hollowmere.App.Desktop;

/// <summary>
/// A session in a window on the real clock: the player's settings and log file, the machine's
/// devices, the scene, and the frame loop until the window closes, the player quits, or the
/// run's screenshot or frame count is done. The window's size and mode are remembered.
/// </summary>
public static class DesktopHost
{
    /// <summary>Runs <paramref name="scene"/>; <paramref name="begin"/> starts play once the session is open.</summary>
    public static int Run(DesktopOptions options, SessionScene scene, Action<GameSession>? begin = null)
    {
        if (options.screenshotPath is { } shot && Screenshot.Problem(shot) is { } unwritable)
        {
            Console.Error.WriteLine($"hollowmere: --screenshot: {unwritable}");
            return ExitCodes.ScreenshotNotWritable;
        }
        GameSession session;
        try
        {
            session = GameSession.Open(new SessionOptions
            {
                window = true,
                realDevices = true,
                logToFile = true,
                scene = scene,
                contentFolder = options.contentFolder,
                storyPath = options.storyPath,
                debug = options.debug,
                microphone = options.microphone,
                startScreen = options.startScreen,
                contentServerUrl = options.contentServerUrl,
                layoutReportPath = options.layoutPath,
                contentBuildScript = options.contentBuildScript,
                windowOptions = () => WindowOptionsFor(options),
            });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"hollowmere: {e.Message}");
            return ExitCodes.NoDisplay;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"hollowmere: {e.Message}");
            return ExitCodes.Failed;
        }

        string? shotFailure;
        using (session)
        {
            if (session.closedBeforePlay) return ExitCodes.Ok;
            begin?.Invoke(session);
            shotFailure = Loop(session, options);
            RememberWindow(session.window!, options);
        }
        if (shotFailure is null) return ExitCodes.Ok;
        Console.Error.WriteLine($"hollowmere: --screenshot: {shotFailure}");
        return ExitCodes.ScreenshotNotWritable;
    }

    /// <summary>The window's size from the options, else the last one the player left it at (the session's settings are open).</summary>
    private static WindowOptions WindowOptionsFor(DesktopOptions options)
    {
        var size = options.size ?? (Settings.GetInt(DesktopSettings.WidthKey, 1280), Settings.GetInt(DesktopSettings.HeightKey, 720));
        return new WindowOptions
        {
            width = Math.Clamp(size.width, 320, 16384),
            height = Math.Clamp(size.height, 200, 16384),
            fullscreen = !options.windowed && options.screenshotPath is null && Settings.GetInt(DesktopSettings.FullscreenKey, 0) != 0,
        };
    }

    /// <summary>Runs frames until the run ends; why the screenshot could not be written, if it could not.</summary>
    private static string? Loop(GameSession session, DesktopOptions options)
    {
        var window = session.window!;
        var world = session.world;
        int frames = 0;
        bool shotRequested = false, shotTaken = false;
        string? shotFailure = null;
        session.frame!.screenshotTaken += path => { shotTaken = true; Debug.Log($"screenshot written to {path}"); };
        session.frame.screenshotFailed += (_, why) => shotFailure = why;
        while (!window.closeRequested && session.quitDialog?.quitRequested != true)
        {
            if (options.screenshotPath is { } path && !shotRequested && world.timeAsDouble >= options.screenshotAfterSeconds)
            {
                session.frame.RequestScreenshot(path);
                shotRequested = true;
            }
            session.RunFrame();
            frames++;
            if (frames == 1) Debug.Log($"window: first frame {MillisecondsSinceStart()} ms after the start");
            if (shotTaken || shotFailure is not null) break;
            if (options.frames is { } n && frames >= n) break;
        }
        return shotFailure;
    }

    // How long a player waits for the picture: from the process's start, the runtime's own start-up included.
    private static long MillisecondsSinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (long)(DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    private static void RememberWindow(DesktopWindow window, DesktopOptions options)
    {
        if (options.screenshotPath is not null) return;
        if (!window.isFullscreen && options.size is null)
        {
            if (window.width != Settings.GetInt(DesktopSettings.WidthKey, 1280)) Settings.SetInt(DesktopSettings.WidthKey, window.width);
            if (window.height != Settings.GetInt(DesktopSettings.HeightKey, 720)) Settings.SetInt(DesktopSettings.HeightKey, window.height);
        }
        if (Settings.GetInt(DesktopSettings.FullscreenKey, 0) != (window.isFullscreen ? 1 : 0))
            Settings.SetInt(DesktopSettings.FullscreenKey, window.isFullscreen ? 1 : 0);
    }
}
