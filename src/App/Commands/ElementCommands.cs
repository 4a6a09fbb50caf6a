using System.CommandLine;
using Hollowmere.App.Session;
using Hollowmere.Platform.Window;
using Story;

namespace Hollowmere.App.Commands;

/// <summary>
/// `hollowmere element play SCRIPT NAME [--bundle FILE]...`: a preview for story authors. Plays
/// one story element (a global element by name, else the first element of that name in any
/// sequence) in the game scene with the given bundles loaded, through the manager as the prison
/// screen does, and exits when it completes. The log says what ran. `--headless` plays it on a
/// manual clock without a window, as fast as it computes.
/// </summary>
public static class ElementCommands
{
    public const float HeadlessFrame = 1f / 30f;
    /// <summary>How long the preview waits for the camera image before it plays without it.</summary>
    public const float CameraImageWaitSeconds = 1.5f;

    /// <summary>One preview's progress, its own so that two previews in one process never mix.</summary>
    private sealed class PreviewRun
    {
        // Game time at which the previewed element started: screenshots count from it.
        public double? elementStartedAt;
        public bool shotTaken;
    }

    public static Command Build()
    {
        var element = new Command("element", "Preview story elements.");
        var script = new Argument<string>("SCRIPT") { Description = "The story script (XML)." };
        var name = new Argument<string>("NAME") { Description = "The story element's name." };
        var bundles = new Option<string[]>("--bundle") { Description = "An asset bundle to load first (repeatable).", HelpName = "FILE", AllowMultipleArgumentsPerToken = false };
        var headless = new Option<bool>("--headless") { Description = "No window: play on a manual clock, as fast as possible." };
        var timeout = CommandValues.Seconds("--timeout", "Give up after this many seconds of game time.", 300.0, zeroAllowed: false);
        var screenshot = CommandValues.Path("--screenshot", "Write a PNG of the window to PATH after --after seconds (the element plays on).", "PATH");
        var after = CommandValues.Seconds("--after", "Seconds of game time after the element starts before the screenshot.", 1.0, zeroAllowed: true);
        var flashes = CommandValues.Path("--flashes", "Measure the flashes and changes of brightness in every frame while the element plays (window, manual clock) and write them to PATH as JSON.", "PATH");
        var reduceFlashing = new Option<bool>("--reduce-flashing") { Description = "Play with the setting \"ReduceFlashing\" on." };
        var setting = new Option<string[]>("--setting") { Description = "A setting of the preview, as KEY=VALUE (repeatable; for example Captions=true).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = false };
        var play = new Command("play", "Play one story element and exit when it completes.");
        play.Arguments.Add(script);
        play.Arguments.Add(name);
        play.Options.Add(bundles);
        play.Options.Add(headless);
        play.Options.Add(timeout);
        play.Options.Add(screenshot);
        play.Options.Add(after);
        play.Options.Add(flashes);
        play.Options.Add(reduceFlashing);
        play.Options.Add(setting);
        play.SetAction(result => Play(new PlayRequest(
            result.GetValue(script)!, result.GetValue(name)!, result.GetValue(bundles) ?? [],
            result.GetValue(headless), result.GetValue(timeout), result.GetValue(screenshot), result.GetValue(after),
            result.GetValue(flashes), result.GetValue(reduceFlashing), result.GetValue(setting) ?? []),
            Console.Error));
        element.Subcommands.Add(play);
        return element;
    }

    public sealed record PlayRequest(string scriptPath, string elementName, string[] bundlePaths, bool headless,
        double timeoutSeconds = 300, string? screenshotPath = null, double screenshotAfterSeconds = 1,
        string? flashesPath = null, bool reduceFlashing = false, string[]? settings = null);

    /// <summary>The measured preview's frame rate: the torch's 0.05 s strobe is three frames a half.</summary>
    public const float MeasuredFrame = 1f / 60f;

    public static int Play(PlayRequest request, TextWriter error)
    {
        if (request.timeoutSeconds <= 0 || double.IsNaN(request.timeoutSeconds))
        {
            error.WriteLine("hollowmere: --timeout wants a number of seconds above 0");
            return ExitCodes.Failed;
        }
        foreach (var pair in request.settings ?? [])
        {
            if (pair.IndexOf('=', StringComparison.Ordinal) <= 0)
            {
                error.WriteLine($"hollowmere: --setting wants KEY=VALUE, not \"{pair}\"");
                return ExitCodes.Failed;
            }
        }
        var parser = ReadScript(request.scriptPath, error);
        if (parser is null) return ExitCodes.Failed;
        var storyElement = FindStoryElement(parser, request.elementName);
        if (storyElement is null)
        {
            error.WriteLine($"{request.scriptPath}: error: no story element named \"{request.elementName}\"");
            return ExitCodes.Failed;
        }

        return request.headless ? PlayHeadless(storyElement, request, error) : PlayInWindow(storyElement, request, error);
    }

    /// <summary>Loads the preview's bundles into the session's world; false (and the error) when one cannot be read.</summary>
    private static bool LoadBundles(PlayRequest request, TextWriter error)
    {
        foreach (var path in request.bundlePaths)
        {
            var bundle = AssetBundle.LoadFromFile(path);
            if (bundle is null)
            {
                error.WriteLine($"{path}: error: the asset bundle could not be loaded (see the log)");
                return false;
            }
            Debug.Log($"ELEMENT PLAY: BUNDLE {bundle.name} ({bundle.entries.Count} assets)");
        }
        return true;
    }

    /// <summary>A global element of that name, else the first of that name in the chapters' sequences, then in the pools.</summary>
    public static StoryElement? FindStoryElement(StoryParser parser, string elementName)
    {
        if (parser.globalStoryElementMap.TryGetValue(elementName, out var global)) return global;
        // Fixed sequences are read directly: asking a random slot for elements would draw it.
        var sequences = parser.chapterList.SelectMany(c => c.storySequenceList).Where(s => s is not RandomStorySequence)
            .Concat(parser.randomStorySequenceListDictionary.Values.SelectMany(pool => pool))
            .Concat(parser.allRandomStorySequenceList);
        foreach (var sequence in sequences)
            foreach (var e in sequence.storyElementList)
                if (string.Equals(e.name, elementName, StringComparison.Ordinal)) return e;
        return null;
    }

    private static int PlayHeadless(StoryElement storyElement, PlayRequest request, TextWriter error)
    {
        if (request.flashesPath is not null)
        {
            error.WriteLine("hollowmere: --flashes measures the window's frames: drop --headless");
            return ExitCodes.Failed;
        }
        if (request.screenshotPath is not null)
        {
            error.WriteLine("hollowmere: --screenshot needs the window: a headless preview draws nothing (drop --headless)");
            return ExitCodes.Failed;
        }
        using var session = GameSession.Open(PreviewSession(window: false, request));
        if (!LoadBundles(request, error)) return ExitCodes.Failed;
        return Run(session, new PreviewRun(), storyElement, request, error, onFrame: null);
    }

    private static int PlayInWindow(StoryElement storyElement, PlayRequest request, TextWriter error)
    {
        if (request.screenshotPath is { } shot && Platform.Window.Screenshot.Problem(shot) is { } unwritable)
        {
            error.WriteLine($"hollowmere: --screenshot: {unwritable}");
            return ExitCodes.ScreenshotNotWritable;
        }
        GameSession session;
        try { session = GameSession.Open(PreviewSession(window: true, request)); }
        catch (DisplayUnavailableException e)
        {
            error.WriteLine($"hollowmere: {e.Message} (try --headless)");
            return ExitCodes.NoDisplay;
        }
        using (session)
        {
            if (!LoadBundles(request, error)) return ExitCodes.Failed;
            var world = session.world;
            var run = new PreviewRun();
            bool shotRequested = false;
            string? shotFailure = null;
            session.frame!.screenshotTaken += path => { run.shotTaken = true; Debug.Log($"screenshot written to {path}"); };
            var analyser = request.flashesPath is null ? null : new Flashes.FlashAnalyser();
            if (analyser is not null)
                session.frame.frameRead = (pixels, w, h) => { if (run.elementStartedAt is not null) analyser.AddFrame(pixels, w, h, world.timeAsDouble); };
            session.frame.screenshotFailed += (_, why) => shotFailure = why;
            int code = Run(session, run, storyElement, request, error, onFrame: () =>
            {
                if (request.screenshotPath is { } path && !shotRequested && run.elementStartedAt is double started
                    && world.timeAsDouble - started >= request.screenshotAfterSeconds)
                {
                    session.frame.RequestScreenshot(path);
                    shotRequested = true;
                }
                return !session.window!.closeRequested && shotFailure is null;
            });
            if (analyser is not null && request.flashesPath is { } report)
                Flashes.FlashReport.Write(report, storyElement.name ?? request.elementName, request.reduceFlashing, analyser, code, Console.Out);
            if (shotFailure is not null)
            {
                error.WriteLine($"hollowmere: --screenshot: {shotFailure}");
                return ExitCodes.ScreenshotNotWritable;
            }
            if (code == 0 && request.screenshotPath is not null && !run.shotTaken)
            {
                error.WriteLine($"hollowmere: \"{storyElement.name}\" ended before {request.screenshotAfterSeconds} s, so no screenshot was taken (choose a smaller --after)");
                return ExitCodes.Failed;
            }
            return code;
        }
    }

    /// <summary>
    /// A preview keeps nothing: its settings live in memory, with a sample player so that the
    /// overlays that name the player ("{Name}", "{Age}") read as they will in play.
    /// </summary>
    private static SessionOptions PreviewSession(bool window, PlayRequest request)
    {
        var settings = new MemorySettingsStore();
        var values = new Dictionary<string, string> { ["Name"] = PreviewName, ["Birthday"] = PreviewBirthday };
        if (request.reduceFlashing) values[ui.AccessibilitySettings.ReduceFlashingKey] = "true";
        foreach (var pair in request.settings ?? [])
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            values[pair[..equals]] = pair[(equals + 1)..];
        }
        settings.Save(values);
        // A measured preview draws every frame of a manual clock, with its videos and the
        // virtual sound (which keeps game time), the same frames on every run of one seed.
        bool measured = window && request.flashesPath is not null;
        return new SessionOptions
        {
            window = window,
            realDevices = window && !measured,
            realVideo = measured,
            seed = window && !measured ? Environment.TickCount : 1,
            clock = !window ? new ManualClock(HeadlessFrame) : measured ? new ManualClock(MeasuredFrame) : null,
            settings = settings,
            startScreen = false,
            windowOptions = measured
                ? static () => new WindowOptions { width = 640, height = 360, fullscreen = false }
                : static () => new WindowOptions { width = 1280, height = 720, fullscreen = false },
        };
    }

    /// <summary>Starts the element once the scene has had its first frame, then runs frames until it completes.</summary>
    private static int Run(GameSession session, PreviewRun run, StoryElement storyElement, PlayRequest request, TextWriter error, Func<bool>? onFrame)
    {
        var world = session.world;
        var scene = session.game!;
        run.shotTaken = false;
        world.RunFrame();   // the manager starts: templates asleep, its instance set
        // The camera image starts a second into the scene; play begins once it has (or without it).
        var screenEffect = scene.effects.screenEffect;
        float cameraWaitEnd = world.time + CameraImageWaitSeconds;
        while (screenEffect.cameraCommandBuffer is null && world.time < cameraWaitEnd && (onFrame is null || onFrame()))
            world.RunFrame();
        // As play does when it begins: the scan-line look and the torch on.
        scene.effects.screenEffect.SetScreenEffectMode(Effects.ScreenEffect.ScreenEffectMode.ScanLines, true);
        scene.effects.ledEffect.TurnLightOn(false);
        bool completed = false;
        Debug.Log($"ELEMENT PLAY: {storyElement.name}");
        storyElement.Log();
        var player = scene.storyElementPlayerManager.PlayStoryElement(storyElement, _ => completed = true);
        if (player is null)
        {
            error.WriteLine("hollowmere: the scene has no player template for this element");
            return ExitCodes.Failed;
        }
        double start = world.timeAsDouble;
        run.elementStartedAt = start;
        while (!completed)
        {
            if (world.timeAsDouble - start > request.timeoutSeconds)
            {
                error.WriteLine($"hollowmere: \"{storyElement.name}\" did not complete within {request.timeoutSeconds} seconds");
                player.Alive()?.Cancel();
                return ExitCodes.NotCompleted;
            }
            if (onFrame is not null && !onFrame()) { player.Alive()?.Cancel(); return ExitCodes.Ok; }
            world.RunFrame();
        }
        Debug.Log($"ELEMENT PLAY: COMPLETE {storyElement.name} after {world.timeAsDouble - start:0.00} s");
        return ExitCodes.Ok;
    }

    public const string PreviewName = "Robin";
    public const string PreviewBirthday = "10/31/2004";

    private static StoryParser? ReadScript(string path, TextWriter error) => StoryCommands.Read(path, null, error)?.parser;
}
