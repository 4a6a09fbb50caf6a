using Hollowmere.App.Commands;
using Hollowmere.App.Scene;
using Hollowmere.App.Session;
using Story;
using ui;
using Util;

namespace Hollowmere.App.Play;

/// <summary>
/// One headless playthrough: memory-only settings, the virtual devices held by a scripted (or
/// the default) player, the game scene on a manual clock, the controller given the story and
/// activated, and a recorder watching every frame. <see cref="StepFrame"/> runs a frame and
/// says whether play goes on: it stops when the story is complete, at <c>--until</c>, or when
/// nothing has changed for <see cref="StallSeconds"/> (play that stands still).
/// </summary>
public sealed class HeadlessPlaythrough : IDisposable
{
    public const float FrameSeconds = 1f / 30f;
    /// <summary>Game seconds without a new element, crack, failure, save or screen after which play counts as standing still.</summary>
    public const double StallSeconds = 1200;

    private readonly PlayOptions options;
    private readonly GameSession session;
    private readonly VirtualPlayerDevices devices;
    private int lastEventCount;
    private object? lastElement;
    private double lastChange;
    private bool completedSeen;

    public World world => session.world;
    public GameScene scene => session.game!;
    public ChapterController controller => scene.chapterController;
    public ScriptedPlayer player { get; }
    public IPlayerDriver driver { get; }
    public PlayRecorder recorder { get; }
    public string storyPath { get; }
    /// <summary>Why play stopped: "complete", "until" or "stalled"; null while it goes on.</summary>
    public string? stopReason { get; private set; }

    private HeadlessPlaythrough(PlayOptions options, string storyPath, IReadOnlyList<SensorAction>? script)
    {
        this.options = options;
        this.storyPath = storyPath;
        var settings = new MemorySettingsStore();
        if (!options.fromStart)
        {
            // A returning player with a name and birthday, so that the overlays read as in play.
            settings.Save(new Dictionary<string, string>
            {
                ["Name"] = ElementCommands.PreviewName,
                ["Birthday"] = ElementCommands.PreviewBirthday,
            });
        }
        session = GameSession.Open(new SessionOptions
        {
            clock = new ManualClock(FrameSeconds),
            seed = options.seed,
            settings = settings,
            contentFolder = options.contentFolder,
            storyPath = storyPath,
            startScreen = options.fromStart,
            audioOut = options.audioOutPath,
            window = options.window,
            windowOptions = static () => new Hollowmere.Platform.Window.WindowOptions { vsync = false, resizable = false },
        });
        devices = VirtualPlayerDevices.Install();
        player = new ScriptedPlayer(devices, options.seed);
        driver = script is null
            ? new DefaultPlayerDriver(player, options.seed, () => ChapterController.instance.Alive(), () => session.game?.screens)
            : new SensorScriptDriver(player, script);
        world.beforeUpdate += () => driver.Frame(world.time, world.deltaTime);
        recorder = new PlayRecorder(player);
    }

    /// <summary>Reads the story and the sensor script and builds the session; null (with the error written) when either is bad.</summary>
    public static HeadlessPlaythrough? Start(PlayOptions options, TextWriter error)
    {
        var path = ContentFolder.ResolveStory(options.storyPath, options.contentFolder);
        // The story is read once here so that a broken script is an error before anything plays.
        if (StoryCommands.Read(path, null, error) is null) return null;
        List<SensorAction>? script = null;
        if (options.sensorsPath is { } sensors)
        {
            try { script = SensorScript.ReadFile(sensors); }
            catch (SensorScriptException e)
            {
                error.WriteLine($"hollowmere: {e.Message}");
                return null;
            }
        }
        HeadlessPlaythrough playthrough;
        try { playthrough = new HeadlessPlaythrough(options, path, script); }
        catch (AudioOutException e)
        {
            error.WriteLine($"hollowmere: --audio-out: {e.Message}");
            return null;
        }
        playthrough.Begin();
        return playthrough;
    }

    private void Begin()
    {
        Debug.Log("PLAY: STORY " + storyPath);
        session.RunFrame();   // every service wakes and starts
        recorder.FindScreens(world);
        var startScreen = StartScreen.instance.Alive();
        if (options.fromStart && startScreen is not null)
        {
            Debug.Log("PLAY: FROM THE START SCREEN");
            // It opens by itself as it starts (or once the photosensitivity notice is answered); a
            // second opening would play its hit and music again.
            if (!startScreen.isActive && PhotosensitivityNotice.instance.Alive() is not { isOpen: true }) startScreen.ActivateStartPanel();
        }
        else
        {
            if (options.fromStart) Debug.Log("PLAY: THERE IS NO START SCREEN YET; PLAYING AS WITHOUT --from-start");
            controller.Activate();
        }
        recorder.AfterFrame(world.time);
        lastChange = world.time;
    }

    /// <summary>The main thread's work per frame, the wait for worker tasks left out.</summary>
    public FrameMeter frames { get; } = new();

    /// <summary>The game's own work for one frame (the player's devices, then every service), measured.</summary>
    public void RunGameFrame()
    {
        // The wait for worker tasks comes first, so the meter times the main thread's work alone.
        world.WaitForWorkerTasks();
        frames.Begin();
        session.RunFrame();
        frames.End(world.time);
    }

    /// <summary>Records the frame just run and decides whether play goes on.</summary>
    public bool Observe()
    {
        double now = world.time;
        recorder.AfterFrame(now);
        var report = recorder.report;
        if (report.completed)
        {
            // One more frame lets the controller's end-of-story step run before stopping.
            if (completedSeen) return Stop("complete");
            completedSeen = true;
        }
        if (options.untilSeconds is double until && now >= until - FrameSeconds * 0.5) return Stop("until");
        int events = report.elements.Count + report.cracks.Count + report.failures.Count + report.saves.Count + report.screens.Count;
        object? element = controller.currentStoryElement;
        if (events != lastEventCount || !ReferenceEquals(element, lastElement))
        {
            lastEventCount = events;
            lastElement = element;
            lastChange = now;
        }
        else if (now - lastChange >= StallSeconds)
        {
            Debug.Log($"PLAY: NOTHING HAS HAPPENED FOR {StallSeconds:0} SECONDS; STOPPING");
            return Stop("stalled");
        }
        return true;
    }

    public bool StepFrame()
    {
        RunGameFrame();
        return Observe();
    }

    private bool Stop(string reason)
    {
        stopReason = reason;
        return false;
    }

    public PlayReport Finish()
    {
        var report = recorder.Finish(world.time);
        report.frames = frames.Summary();
        return report;
    }

    public void Dispose()
    {
        devices.Dispose();
        session.Dispose();
    }
}
