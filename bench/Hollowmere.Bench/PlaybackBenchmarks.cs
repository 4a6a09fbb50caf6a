/*
 * Plays many story elements through a small scene built in code and measures their time, the
 * allocation of idle frames and what they leave behind. Measure does the work for both the
 * benchmark and the printed report: BuildScene sets up the timer, controller, camera, message
 * panel and player templates, then the elements from Element run one at a time on a manual clock.
 * Object and timer counts are taken once the scene has settled and again after a quiet stretch, so
 * growth between them comes from the playing. The settings store, log sinks and last list of timer
 * targets are shared by the whole process.
 */
using System.Diagnostics;
using Debug = Hollowmere.Engine.Logging.Debug;
using Audio;
using BenchmarkDotNet.Attributes;
using Content;
using Controls;
using Effects;
using Story;
using ui;
using Timer = Util.Timer;
using ChapterController = Util.ChapterController;

namespace Hollowmere.Bench;

/// <summary>
/// 1,000 story elements back to back on the manual clock, each with a picture, a sound, a text
/// message overlay, two special effects and a torch event. Reports the time per element, the
/// bytes allocated per frame between elements, and whether anything was left behind: live
/// objects and pending timers before and after, and timers aimed at destroyed objects.
/// Run: dotnet run -c Release --project bench/Hollowmere.Bench -- playback [count] (prints the figures),
/// or through BenchmarkDotNet: -- --filter '*Playback*'
/// </summary>
[MemoryDiagnoser]
public class PlaybackBenchmarks
{
    public const int ElementCount = 1000;
    public const float Frame = 1f / 30f;

    [Benchmark]
    public PlaybackFigures ThousandElements() => Measure(ElementCount);

    /// <summary>
    /// BenchmarkDotNet shows times and allocations but not the returned counts, so one more full
    /// run is made after the iterations to print them.
    /// </summary>
    [GlobalCleanup]
    public void Report() => Console.WriteLine(Measure(ElementCount));

    /// <summary>
    /// framesPerElement is a whole number, rounded down: 15,900 frames over 1,000 elements give 15.
    /// The before and after pairs should be read together, since the scene's own objects and timers
    /// are in both.
    /// </summary>
    public sealed record PlaybackFigures(int elements, double msPerElement, int framesPerElement, double bytesPerIdleFrame,
        int objectsBefore, int objectsAfter, int pendingBefore, int pendingAfter, int pendingOnDestroyed)
    {
        /// <summary>
        /// The timer targets come from the static property, not from this record, so the text names
        /// those of the latest Measure call.
        /// </summary>
        public override string ToString() =>
            $"{elements} elements: {msPerElement:0.000} ms each ({framesPerElement} frames); {bytesPerIdleFrame:0} B allocated per idle frame; " +
            $"objects {objectsBefore} -> {objectsAfter}; pending timers {pendingBefore} -> {pendingAfter} ({lastPendingTargets}); on destroyed targets {pendingOnDestroyed}";
    }

    /// <summary>
    /// Needs a count of at least 1, since the frames are divided by it as integers. The world is
    /// destroyed and the console sink restored even when a step throws.
    /// </summary>
    public static PlaybackFigures Measure(int count)
    {
        Debug.SetSinks();   // the log is the game's; here it would only measure the console
        Settings.Use(new MemorySettingsStore());
        var world = new World(new ManualClock(Frame), 1);
        try
        {
            var manager = BuildScene(world);
            world.Step(Frame);
            for (int i = 0; i < 30; i++) world.Step(Frame);   // settle
            // Taken after the settling frames, so that whatever the scene creates while starting
            // up is not counted as left behind by the elements.
            int objectsBefore = world.objectCount;
            int pendingBefore = Timer.instance!.pendingCount;

            int completed = 0, frames = 0;
            var stopwatch = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                var element = Element(i);
                int before = completed;
                manager.PlayStoryElement(element, _ => completed++);
                // The callback changes the count, which ends the loop, so the next element starts
                // only when this one has reported its end. For the first, before is 0 and the loop
                // stops once completed is 1.
                while (completed == before) { world.Step(Frame); frames++; }
            }
            stopwatch.Stop();

            // Between elements: frames with nothing playing.
            for (int i = 0; i < 30; i++) world.Step(Frame);
            // Counts this thread only, after 30 frames (1 s of game time) in which the last
            // element's leftovers can finish. The 300 frames that follow are 10 s of game time.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            const int idleFrames = 300;
            for (int i = 0; i < idleFrames; i++) world.Step(Frame);
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)idleFrames;

            // Read after the allocation figure, so that building this text is not counted, and
            // before the finally block destroys the world whose timers it lists.
            lastPendingTargets = string.Join(", ", PendingTargets());
            return new PlaybackFigures(count, stopwatch.Elapsed.TotalMilliseconds / count, frames / count, perFrame,
                objectsBefore, world.objectCount, pendingBefore, Timer.instance.pendingCount, Timer.instance.pendingOnDestroyedTargets);
        }
        finally
        {
            world.DestroyAll();
            Debug.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>What the timers left pending aim at, as "Target.Method" (read from the timer's list).</summary>
    public static string lastPendingTargets { get; set; } = "";

    /// <summary>
    /// Reads a private field by its name, so renaming timerItemList breaks this at run time and not
    /// at compile time. A field of another type yields an empty list. A callback without a target
    /// object is shown as "static".
    /// </summary>
    private static IEnumerable<string> PendingTargets()
    {
        var list = typeof(Timer).GetField("timerItemList", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Timer.instance) as List<Timer.TimerItem>;
        foreach (var item in list ?? new())
            yield return (item.timerAction.Target?.GetType().Name ?? "static") + "." + item.timerAction.Method.Name;
    }

    /// <summary>
    /// Builds a new element on each call, so no state is carried from one to the next. The yaw
    /// moves one degree per element and wraps around: element 725 stands at 5 degrees. The clip
    /// name "sting" has to match the clip that BuildScene registers.
    /// </summary>
    private static StoryElement Element(int i)
    {
        var e = new StoryElement { name = "bench-" + i };
        e.storyElementPoseList.Add(new WorldSpacePose { distanceFromCamera = 2, yawAroundCamera = i % 360 });
        e.storyElementContentList.Add(new SpriteContent { sprite = "sigil", audioClip = "sting", secondsToWait = 0.5f });
        e.storyElementContentList.Add(new AudioContent { audioClip = "sting" });
        e.storyElementContentList.Add(new TextMessageContent { message = "I see you", holdTime = 0.2f });
        e.specialEffectList.Add(new SpecialEffect { name = "DisableRandomAudio" });
        e.specialEffectList.Add(new SpecialEffect { name = "EnableRandomAudio", startTime = 0.2f });
        e.ledEventList.Add(new LEDEvent { ledEventType = LEDEventType.Flickering, triggerTime = 0.1f, time = 0.3f });
        return e;
    }

    /// <summary>
    /// Returns the manager that Measure plays through. The Timer component has to be in the scene,
    /// because Measure reads Timer.instance for its counts.
    /// </summary>
    private static StoryElementPlayerManager BuildScene(World world)
    {
        new GameObject("Timer").AddComponent<Timer>();
        AudioChannelTemplates.Build();

        var controller = new GameObject("ChapterController").AddComponent<ChapterController>();
        // A silent clip of 0.3 s made in memory, so the benchmark needs no sound file.
        controller.audioClipArray.Add(AudioClip.Silent("sting", 0.3f));
        controller.ProcessVideoClips();

        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<Light>();
        cameraObject.AddComponent<LEDEffect>();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("TextMessagePanel");
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<TextMessagePanel>();

        var players = new GameObject("StoryElementPlayers");
        // The two templates differ only in name and in the pose player, which the world one alone
        // carries.
        var templates = new[] { Template("WorldStoryElementPlayer", players.transform, true), Template("ScreenStoryElementPlayer", players.transform, false) };
        var manager = new GameObject("StoryElementPlayerManager").AddComponent<StoryElementPlayerManager>();
        manager.storyElementPlayerTemplateArray = templates;
        return manager;
    }

    /// <summary>
    /// Builds one player with a child object for each kind of content, under the given parent.
    /// </summary>
    private static StoryElementPlayer Template(string name, Transform parent, bool pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var player = go.AddComponent<StoryElementPlayer>();
        if (pose) go.AddComponent<Story.StoryContentPlayers.WorldSpacePosePlayer>();
        var sprite = new GameObject("SpriteContentPlayer");
        sprite.transform.SetParent(go.transform, false);
        // The left side is evaluated first, so the content player is added before the Image and
        // receives its reference afterwards.
        sprite.AddComponent<SpriteContentPlayer>().image = sprite.AddComponent<Image>();
        // AddComponent takes its type at compile time, so each child's name is paired with a
        // delegate that adds the right component.
        foreach (var (childName, add) in new (string, Action<GameObject>)[]
        {
            ("MeshContentPlayer", g => g.AddComponent<MeshContentPlayer>()),
            ("PixieContentPlayer", g => g.AddComponent<PixieContentPlayer>()),
            ("CrowsEffect", g => g.AddComponent<CrowsEffect>()),
        })
        {
            var child = new GameObject(childName);
            child.transform.SetParent(go.transform, false);
            add(child);
        }
        return player;
    }
}
