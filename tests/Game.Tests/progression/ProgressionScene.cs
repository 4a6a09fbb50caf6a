using System.Text;
using Audio;
using ContentPacks;
using Effects;
using Controls;
using Hollowmere.Game.Tests.controls;
using Hollowmere.Game.Tests.playback;
using Story;
using Story.StoryContentPlayers;
using ui;
using Util;

namespace Hollowmere.Game.Tests.progression;

/// <summary>
/// A headless game scene for play from the story script: timer, sound channels, the chapter
/// controller reading the given script, set motion, a virtual microphone with headphones on,
/// the ambient bed and the scare sounds, the glass crack overlay (1 s crack videos), message
/// panel, countdown on a settable clock, the bundle loader over a folder of generated bundles,
/// and the element player manager. Stepped 0.1 s a frame.
///
/// Elements are written with <see cref="Sound"/>: a screen element that plays one of the app's
/// silent clips and ends with it ("1s", "3s", "60s").
/// </summary>
public sealed class ProgressionScene : IDisposable
{
    public const float Frame = 0.1f;

    public readonly World world;
    public readonly Util.Timer timer;
    public readonly ChapterController controller;
    public readonly SetGyro gyro;
    public readonly VirtualMicrophoneDevice mic = new() { minFrequency = 1000, maxFrequency = 1000 };
    public readonly FakeHeadsetDetector headset = new();
    public readonly BackgroundAudio backgroundAudio;
    public readonly RandomScareAudio randomScareAudio;
    public readonly GlassCrackOverlay glassCrackOverlay;
    public readonly MessagePanel messagePanel;
    public readonly TimeCodePanel timeCodePanel;
    public readonly Text timeCodeText;
    public readonly AssetBundleLoader loader;
    public readonly StoryElementPlayerManager manager;
    public readonly MemoryLogSink log = new();
    public readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-progression-" + Guid.NewGuid().ToString("N"));
    /// <summary>The wall clock the countdown reads: a start moment plus the game time run so far.</summary>
    public DateTime wallClockStart = new(2025, 1, 15, 12, 0, 0, DateTimeKind.Local);

    public ProgressionScene(string storyScript, params string[] bundleNames)
    {
        world = new World(new ManualClock(Frame), 5);
        HeadlessDevices.AddTo(world.services);
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        Microphone.Use(mic);
        Headset.detector = headset;
        StoryElementPlayer.backgroundAudioInstanceList.Clear();
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        foreach (var name in bundleNames) BuildBundle(name);

        timer = new GameObject("Timer").AddService<Util.Timer>();
        AudioChannelTemplates.Build();

        var controllerObject = new GameObject("ChapterController");
        controllerObject.SetActive(false);
        controller = controllerObject.AddService<ChapterController>();
        controller.storyXml = new TextAsset("story", Encoding.UTF8.GetBytes(storyScript));
        controller.audioClipArray.AddRange([AudioClip.Silent("1s", 1f), AudioClip.Silent("3s", 3f), AudioClip.Silent("60s", 60f)]);
        controllerObject.SetActive(true);

        gyro = new GameObject("Gyro").AddService<GyroControls, SetGyro>();
        new GameObject("MicrophoneControls").AddService<MicrophoneControls>();

        backgroundAudio = new GameObject("BackgroundAudio").AddService<BackgroundAudio>();
        backgroundAudio.backgroundAudioClip = AudioClip.Silent("Bed", 600f);
        backgroundAudio.swellAudioClipArray = [AudioClip.Silent("Swell", 2f)];
        randomScareAudio = new GameObject("RandomScareAudio").AddService<RandomScareAudio>();
        randomScareAudio.initialPromptAudioClipArray = [AudioClip.Silent("Prompt", 2f)];
        randomScareAudio.scareAudioClipArray = [AudioClip.Silent("Scare", 2f)];

        glassCrackOverlay = BuildGlassCrackOverlay();
        messagePanel = new GameObject("MessagePanel").AddService<MessagePanel>();
        var panelObject = new GameObject("TimeCodePanel");
        timeCodeText = panelObject.AddComponent<Text>();
        timeCodePanel = panelObject.AddService<TimeCodePanel>();
        timeCodePanel.timeCodeText = timeCodeText;
        timeCodePanel.clock = () => wallClockStart.AddSeconds(Time.time);

        var loaderObject = new GameObject("AssetBundleLoader");
        loaderObject.SetActive(false);
        loader = loaderObject.AddService<AssetBundleLoader>();
        loader.streamingAssetsPath = root;   // the package's bundles lie in root/Android
        loader.persistentDataPath = Path.Combine(root, "data");
        loaderObject.SetActive(true);

        var players = new GameObject("StoryElementPlayers");
        var screenTemplate = new GameObject("ScreenStoryElementPlayer");
        screenTemplate.transform.SetParent(players.transform, false);
        screenTemplate.AddComponent<StoryElementPlayer>();
        manager = new GameObject("StoryElementPlayerManager").AddService<StoryElementPlayerManager>();
        manager.storyElementPlayerTemplateArray = [screenTemplate.GetComponent<StoryElementPlayer>()!];

        // The camera image the chapter fades and the torch beside it (the picture is not looked at here).
        new GameObject("ScreenEffect").AddService<ScreenEffect>();
        new GameObject("LEDEffect").AddService<LEDEffect>();
        world.Step(Frame);   // services started
    }

    private static GlassCrackOverlay BuildGlassCrackOverlay()
    {
        var go = new GameObject("GlassCrackOverlay");
        go.SetActive(false);
        var image = go.AddComponent<RawImage>();
        var player = go.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        var overlay = go.AddService<GlassCrackOverlay>();
        overlay.rawImage = image;
        overlay.videoPlayer = player;
        overlay.glassCrackVideoClipArray = Enumerable.Range(0, 3).Select(i => new VideoClip("Crack" + i, 32, 18, 10, 10)).ToArray();
        go.SetActive(true);
        return overlay;
    }

    /// <summary>A bundle file named after a sequence, holding one text asset named after it.</summary>
    private void BuildBundle(string name)
    {
        var src = Path.Combine(root, "src-" + name);
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "in-" + name + ".txt"), name);
        Directory.CreateDirectory(Path.Combine(root, "Android"));
        AssetBundleBuilder.Write(Path.Combine(root, "Android", name), name, AssetBundleBuilder.Collect(src, new List<string>()));
    }

    /// <summary>The names of the bundles loaded now.</summary>
    public string[] LoadedBundles => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).ToArray();

    public static string Sound(string name, string clip = "1s", string trigger = "Movement", float wait = 0, string extra = "") =>
        $"<StoryElement name=\"{name}\" triggerCondition=\"{trigger}\" secondsToWait=\"{wait}\" {extra}><CameraSpacePose/><AudioContent audioClip=\"{clip}\"/></StoryElement>";

    /// <summary>One frame (on the manual clock it waits for the bundle reads earlier frames started).</summary>
    public void Step(float seconds = Frame) => world.Step(seconds);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until the condition holds (at most the given game seconds); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 120f)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Names of the elements started so far, in order.</summary>
    public List<string> Started => log.lines
        .Where(l => l.StartsWith("PLAY STORY ELEMENT: ", StringComparison.Ordinal))
        .Select(l => l["PLAY STORY ELEMENT: ".Length..]).ToList();

    public int Lines(string fragment) => log.lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Walk() => gyro.gyroActivityState = GyroControls.GyroActivityState.WalkingNormally;

    public void Stand() => gyro.gyroActivityState = GyroControls.GyroActivityState.StandingStill;

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        world.DestroyAll();
        // A bundle still being read or copied there would keep the folder from going.
        WorkerTasks.WaitForAll();
        AssetBundle.cacheFolder = null!;
        Microphone.Use(new NoMicrophoneDevice());
        Headset.detector = null;
        StoryElementPlayer.backgroundAudioInstanceList.Clear();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
