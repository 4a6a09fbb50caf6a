using Audio;
using Content;
using Controls;
using Effects;
using Story;
using Story.StoryContentPlayers;
using Util;

namespace Hollowmere.Game.Tests.playback;

/// <summary>Motion read from fields the test sets, not from a sensor.</summary>
public sealed class SetGyro : GyroControls
{
    public override void Update() { }
}

/// <summary>A flat video player whose preparation ends only when the test says so.</summary>
public class HeldVideoContentPlayer : VideoContentPlayer
{
    public override void PreloadContent() { }
    public void FinishPreparing() => onContentPreloadComplete?.Invoke();
    public override void InitContent() { }
    public void Finish() => OnContentComplete();
}

/// <summary>
/// A headless game scene for playback: timer, sound channels on the virtual device, chapter
/// controller, a camera at the origin, set motion, and the manager with a world and a screen
/// template carrying the pose player and a content player of each kind. Stepped 0.1 s a frame.
/// </summary>
public sealed class PlaybackScene : IDisposable
{
    public const float Frame = 0.1f;

    public readonly World world;
    public readonly Util.Timer timer;
    public readonly AudioManager audioManager;
    public readonly ChapterController chapterController;
    public readonly Camera camera;
    public readonly SetGyro gyro;
    public readonly StoryElementPlayerManager manager;
    public readonly StoryElementPlayer worldTemplate, screenTemplate;
    public readonly MemoryLogSink log = new();
    public readonly List<string> completions = new();

    public PlaybackScene()
    {
        world = new World(new ManualClock(Frame), 1);
        HeadlessDevices.AddTo(world.services);
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        StoryElementPlayer.backgroundAudioInstanceList.Clear();
        timer = new GameObject("Timer").AddService<Util.Timer>();

        audioManager = AudioChannelTemplates.Build();

        chapterController = new GameObject("ChapterController").AddService<ChapterController>();
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        gyro = new GameObject("Gyro").AddService<GyroControls, SetGyro>();

        var players = new GameObject("StoryElementPlayers");
        worldTemplate = Template("WorldStoryElementPlayer", players.transform, pose: true);
        screenTemplate = Template("ScreenStoryElementPlayer", players.transform, pose: false);
        var managerObject = new GameObject("StoryElementPlayerManager");
        manager = managerObject.AddService<StoryElementPlayerManager>();
        manager.storyElementPlayerTemplateArray = [worldTemplate, screenTemplate];
        // The torch the elements' light events switch and the camera image the videos fade.
        new GameObject("LEDEffect").AddService<LEDEffect>();
        new GameObject("ScreenEffect").AddService<ScreenEffect>();
        new GameObject("MicrophoneControls").AddService<MicrophoneControls>();
        new GameObject("TimeCodePanel").AddService<global::ui.TimeCodePanel>();   // the 360 player hides and brings back the countdown
        SleepingServices.ForTheChapter(world);
        world.Step(Frame);   // the manager starts: templates asleep
    }

    private static StoryElementPlayer Template(string name, Transform parent, bool pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var player = go.AddComponent<StoryElementPlayer>();
        if (pose) go.AddComponent<WorldSpacePosePlayer>();
        Child<HeldVideoContentPlayer>(go, "VideoContentPlayer");
        Child<Video360ContentPlayer>(go, "Video360ContentPlayer");
        Child<PentagramContentPlayer>(go, "PentagramContentPlayer");
        Child<MeshContentPlayer>(go, "MeshContentPlayer");
        var sprite = Child<SpriteContentPlayer>(go, "SpriteContentPlayer");
        sprite.image = sprite.gameObject.AddComponent<Image>();
        Child<PixieContentPlayer>(go, "PixieContentPlayer");
        return player;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        world.DestroyAll();
        StoryElementPlayer.backgroundAudioInstanceList.Clear();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>A clip the app ships with, found by name.</summary>
    public AudioClip Clip(string name, float seconds)
    {
        var clip = AudioClip.Silent(name, seconds);
        chapterController.audioClipArray.Add(clip);
        chapterController.ProcessVideoClips();
        return clip;
    }

    /// <summary>A completion callback noting "label@time", with " skipping next" when the element asks for the next one to be passed over.</summary>
    public Action<StoryElementCompletion> Completion(string label) =>
        c => completions.Add($"{label}@{Time.time:0.0}" + (c.shouldSkipNextStoryElement ? " skipping next" : ""));

    public void Run(float seconds) => world.Run(seconds, Frame);

    public static StoryElement Element(string name, params StoryElementContent[] contents)
    {
        var e = new StoryElement { name = name };
        e.storyElementPoseList.Add(new CameraSpacePose());
        e.storyElementContentList.AddRange(contents);
        return e;
    }

    public int Lines(string fragment) => log.lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
