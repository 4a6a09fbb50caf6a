using Hollowmere.Engine;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Window;

namespace Hollowmere.App.Desktop;

/// <summary>
/// The game on the desktop: settings in the user's config folder, the log in the state folder
/// and on the console, the window, the devices, the scene, and the real-clock loop.
/// </summary>
public static class DesktopHost
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";
    public const string FieldOfViewKey = "FieldOfView";

    public static int Run(DesktopOptions options)
    {
        Settings.Use(new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath()));
        using var logFile = OpenLog();

        var size = options.size ?? (Settings.GetInt(WidthKey, 1280), Settings.GetInt(HeightKey, 720));
        var windowOptions = new WindowOptions
        {
            width = Math.Clamp(size.width, 320, 16384),
            height = Math.Clamp(size.height, 200, 16384),
            fullscreen = !options.windowed && options.screenshotPath is null && Settings.GetInt(FullscreenKey, 0) != 0,
        };
        DesktopWindow window;
        try { window = DesktopWindow.Open(windowOptions); }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"hollowmere: {e.Message}");
            return 2;
        }

        try
        {
            var world = new World(new RealClock(), seed: Environment.TickCount);
            DesktopDevices.Install(world);
            Screen.SetSize(window.width, window.height);
            using var frame = new FrameRenderer(world);
            var controls = new DesktopControls(world);
            var camera = CameraSources.Install(frame);
            var demo = DemoScene.Build(world, frame, Settings.GetFloat(FieldOfViewKey, Engine.Camera.DefaultFieldOfView, 10f, 170f),
                bundlePath: DemoBundle.Locate(), input: controls.input);
            controls.input.captureOnClick = true;

            int frames = 0;
            bool shotRequested = false, shotTaken = false;
            frame.screenshotTaken += path => { shotTaken = true; Debug.Log($"screenshot written to {path}"); };
            while (!window.closeRequested)
            {
                if (options.screenshotPath is { } path && !shotRequested && world.time >= options.screenshotAfterSeconds)
                {
                    frame.RequestScreenshot(path);
                    shotRequested = true;
                }
                world.RunFrame();
                frames++;
                if (shotTaken) break;
                if (options.frames is { } n && frames >= n) break;
            }

            if (!window.isFullscreen && options.size is null && options.screenshotPath is null)
            {
                if (window.width != size.width) Settings.SetInt(WidthKey, window.width);
                if (window.height != size.height) Settings.SetInt(HeightKey, window.height);
            }
            if (Settings.GetInt(FullscreenKey, 0) != (window.isFullscreen ? 1 : 0) && options.screenshotPath is null)
                Settings.SetInt(FullscreenKey, window.isFullscreen ? 1 : 0);
            demo.Dispose();
            world.DestroyAll();
            (camera as IDisposable)?.Dispose();
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"hollowmere: {e.Message}");
            return 1;
        }
        finally
        {
            window.Dispose();
        }
    }

    private static FileLogSink? OpenLog()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(UserFolders.State(), "hollowmere.log"));
            Debug.SetSinks(new ConsoleLogSink(), sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"the log file could not be opened ({e.Message}); logging to the console only");
            return null;
        }
    }
}
