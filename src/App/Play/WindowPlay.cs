/*
 * Plays the story in a desktop window and returns the exit code: 1 when the script cannot be read,
 * 2 when no display is available, 0 after a normal end. Run checks the script before anything is
 * opened, then builds window, world, renderer and scene, in that order. It steps frame by frame
 * until the window is closed, the screenshot is written or the frame limit is reached.
 */
using Hollowmere.App.Desktop;
using Hollowmere.Engine;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Window;

namespace Hollowmere.App.Play;

/// <summary>
/// `hollowmere play`: the story in the window from saved progress, on the real clock with the
/// desktop's devices (mouse look, WASD walking, the microphone), in the game scene.
/// </summary>
public static class WindowPlay
{
    public static int Run(PlayOptions options, DesktopOptions window, TextWriter error)
    {
        var storyPath = StoryLocation.Resolve(options.storyPath, options.contentFolder);
        if (Commands.StoryCommands.Read(storyPath, null, error) is null) return 1;
        Settings.Use(new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath()));
        using var logFile = OpenLog();

        var size = window.size ?? (Settings.GetInt(DesktopHost.WidthKey, 1280), Settings.GetInt(DesktopHost.HeightKey, 720));
        DesktopWindow desktopWindow;
        try
        {
            // A size from the options wins over the saved one, and either is clamped: 100 x 100
            // opens as 320 x 200. Asking for a screenshot keeps the window from opening
            // fullscreen.
            desktopWindow = DesktopWindow.Open(new WindowOptions
            {
                width = Math.Clamp(size.width, 320, 16384),
                height = Math.Clamp(size.height, 200, 16384),
                fullscreen = !window.windowed && window.screenshotPath is null && Settings.GetInt(DesktopHost.FullscreenKey, 0) != 0,
            });
        }
        catch (DisplayUnavailableException e)
        {
            error.WriteLine($"hollowmere: {e.Message} (try play --headless)");
            return 2;
        }

        try
        {
            var world = new World(new RealClock(), seed: Environment.TickCount);
            DesktopDevices.Install(world);
            Screen.SetSize(desktopWindow.width, desktopWindow.height);
            using var frame = new FrameRenderer(world);
            var controls = new DesktopControls(world);
            controls.input.captureOnClick = true;
            var camera = CameraSources.Install(frame);
            var scene = HeadlessPlay.BuildSession(world);
            scene.chapterController.storyXml = new TextAsset(Path.GetFileName(storyPath), File.ReadAllBytes(storyPath));
            Debug.Log("PLAY: STORY " + storyPath);

            world.RunFrame();
            scene.chapterController.Activate();
            int frames = 0;
            bool shotRequested = false, shotTaken = false;
            frame.screenshotTaken += path => { shotTaken = true; Debug.Log($"screenshot written to {path}"); };
            while (!desktopWindow.closeRequested)
            {
                if (window.screenshotPath is { } path && !shotRequested && world.time >= window.screenshotAfterSeconds)
                {
                    frame.RequestScreenshot(path);
                    shotRequested = true;
                }
                world.RunFrame();
                frames++;
                if (shotTaken) break;
                // Tested after the frame has run, so a limit of 0 still runs one; the frame before
                // the loop is not counted.
                if (window.frames is { } n && frames >= n) break;
            }
            // The world goes while its renderer still stands: frame is disposed on leaving the try
            // block, and the window after it, in the finally.
            world.DestroyAll();
            (camera as IDisposable)?.Dispose();
            return 0;
        }
        finally
        {
            desktopWindow.Dispose();
        }
    }

    private static FileLogSink? OpenLog()
    {
        try
        {
            // The sinks are replaced once the file is open, so a failure leaves the earlier ones
            // in place; the null returned then is accepted by the caller's using.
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
