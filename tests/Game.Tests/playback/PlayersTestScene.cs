/*
 * Builds a running world in its constructor: devices and settings first, then the services, then
 * the player hierarchy whose content objects begin inactive. A test registers clips with AddVideo
 * or AddSound, hands a content to Preload, Play or PreloadAndPlay, and moves time with Step,
 * RunFor or RunUntil. The callbacks given to the players write preloadedAt, completedAt and
 * completions, which the test reads afterwards. The log sinks, video backend, microphone, headset
 * detector and skybox are set through static members, so two scenes must not be alive together and
 * Dispose has to run.
 */
using Audio;
using Content;
using Controls;
using Effects;
using Story;
using Story.StoryContentPlayers;
using ui;
using Util;

namespace Hollowmere.Game.Tests.playback;

/// <summary>
/// A game scene cut down to what the video players touch: the timer, the audio manager with its
/// channels on the virtual sound device, the asset lookup with clips in its lists, the screen
/// effect, the main camera with a sky, the countdown panel, the microphone, and a story element
/// player holding one content player of each of the four kinds. Videos decode on the virtual
/// backend (30 frames a second); the clock steps 0.05 s a frame.
/// </summary>
public sealed class PlayersTestScene : IDisposable
{
    /// <summary>
    /// One step is 0.05 s, so a video of 30 frames a second moves on by one and a half frames a
    /// step.
    /// </summary>
    public const float Frame = 0.05f;

    public readonly World world;
    public readonly MemoryLogSink log = new();
    public readonly VirtualVideoBackend videoBackend = new();
    public readonly VirtualMicrophoneDevice microphone = new() { minFrequency = 1000, maxFrequency = 1000 };
    public readonly Hollowmere.Game.Tests.controls.FakeHeadsetDetector headset = new();
    public readonly Util.Timer timer;
    public readonly AudioManager audioManager;
    public readonly ChapterController chapterController;
    public readonly ScreenEffect screenEffect;
    public readonly Camera camera;
    public readonly Material sky;
    public readonly RenderTexture skyTexture = new(64, 32, "Sky");
    public readonly TimeCodePanel timeCodePanel;
    public readonly GyroControls gyro;
    public readonly MicrophoneControls microphoneControls;
    public readonly GameObject elementObject;
    public readonly StoryElementPlayer elementPlayer;
    public readonly WorldSpacePosePlayer pose;
    public readonly VideoContentPlayer video;
    public readonly Video360ContentPlayer video360;
    public readonly PentagramContentPlayer pentagram;
    public readonly PixieContentPlayer pixie;
    public readonly AudioClip boom = AudioClip.Silent("boom", 1f);
    public readonly Material lit = new(ShaderNames.LitTransparent, "VideoLit");
    public readonly Material unlit = new(ShaderNames.UnlitTransparent, "VideoUnlit");
    public readonly StoryElement element = new() { name = "test-element" };

    /// <summary>
    /// World time of the first completion, null until then; later completions leave it as it is.
    /// </summary>
    public float? completedAt;
    /// <summary>
    /// Grows with each completion report, so a player that reports twice shows here although
    /// completedAt does not move.
    /// </summary>
    public int completions;
    /// <summary>
    /// World time of the first preload report; nothing here sets it back to null.
    /// </summary>
    public float? preloadedAt;

    public PlayersTestScene(int seed = 1)
    {
        // The objects below are created without being given a world, so the world has to exist
        // before the first of them.
        world = new World(new ManualClock(Frame), seed);
        HeadlessDevices.AddTo(world.services);
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        VideoBackends.current = videoBackend;
        Microphone.Use(microphone);
        Headset.detector = headset;

        timer = new GameObject("Timer").AddService<Util.Timer>();

        var managerObject = new GameObject("AudioManager");
        // A spatialBlend of 1 makes a channel sound from its place in the room, 0 makes it flat.
        foreach (var (channel, spatial) in new[] { ("Spacial", 1f), ("Effects", 0f), ("UI", 0f) })
        {
            var go = new GameObject(channel + "AudioInstance");
            go.transform.SetParent(managerObject.transform, false);
            go.AddComponent<AudioSource>().spatialBlend = spatial;
            go.AddComponent<AudioInstance>();
        }
        audioManager = managerObject.AddService<AudioManager>();

        chapterController = new GameObject("ChapterController").AddService<ChapterController>();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        // The camera starts on a plain colour although a sky is set below, so a switch to the
        // skybox shows as a change of clearFlags.
        camera.clearFlags = CameraClearFlags.SolidColor;
        screenEffect = cameraObject.AddService<ScreenEffect>();
        new GameObject("LEDEffect").AddService<LEDEffect>();
        sky = new Material(ShaderNames.PanoramicSky, "VideoSky");
        // The 360 player's video below decodes into this same texture, which is how its picture
        // reaches the sky.
        sky.mainTexture = skyTexture;
        RenderSettings.skybox = sky;

        gyro = new GameObject("Gyro").AddService<GyroControls>();
        gyro.enabled = false;   // the tests set the heading themselves
        timeCodePanel = new GameObject("TimeCodePanel").AddService<TimeCodePanel>();
        timeCodePanel.Activate();
        // The countdown's own 5 s day display is not a step of the players under test.
        timer.CancelTimer(timeCodePanel.OnDisplayTime);
        microphoneControls = new GameObject("MicrophoneControls").AddService<MicrophoneControls>();
        SleepingServices.ForTheChapter(world);

        elementObject = new GameObject("WorldStoryElementPlayer");
        pose = elementObject.AddComponent<WorldSpacePosePlayer>();
        elementPlayer = elementObject.AddComponent<StoryElementPlayer>();
        elementPlayer.worldSpacePosePlayer = pose;

        var videoObject = Child("VideoContentPlayer", elementObject.transform);
        videoObject.AddComponent<VideoPlayer>().targetTexture = new RenderTexture(64, 36, "VideoTemplate");
        videoObject.AddComponent<RawImage>();
        video = videoObject.AddComponent<VideoContentPlayer>();
        video.litMaterial = lit;
        video.unlitMaterial = unlit;

        var video360Object = Child("Video360ContentPlayer", elementObject.transform);
        video360Object.AddComponent<VideoPlayer>().targetTexture = skyTexture;
        video360 = video360Object.AddComponent<Video360ContentPlayer>();
        video360.boomAudioClip = boom;

        var pentagramObject = Child("PentagramContentPlayer", elementObject.transform);
        pentagramObject.AddComponent<VideoPlayer>().targetTexture = new RenderTexture(64, 64, "Pentagram");
        pentagramObject.AddComponent<RawImage>();
        pentagram = pentagramObject.AddComponent<PentagramContentPlayer>();

        var pixieRoot = Child("Pixie", elementObject.transform);
        var pixieObject = Child("PixieContentPlayer", pixieRoot.transform);
        pixieObject.AddComponent<SpriteRenderer>();
        pixie = pixieObject.AddComponent<PixieContentPlayer>();
        pixie.spriteArray = Frames(10);

        // The content objects sleep until Preload or Play wakes the one it is given.
        foreach (var player in new Component[] { video, video360, pentagram, pixie })
            player.gameObject.SetActive(false);
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Gives every sprite its own texture and name, pixie0 upwards, so that a test can tell which
    /// frame is showing.
    /// </summary>
    public static Sprite[] Frames(int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite(new Texture2D(4, 4, "pixie" + i), "pixie" + i)).ToArray();

    public VideoClip AddVideo(string name, float seconds, double frameRate = 30)
    {
        // The length is stored as a whole number of frames: 2 s at 30 a second is 60. Math.Round
        // takes an exact half to the even number, so 0.5 s at 25 a second, 12.5, becomes 12.
        var clip = new VideoClip(name, 64, 36, frameRate, (long)Math.Round(seconds * frameRate));
        chapterController.videoClipArray.Add(clip);
        chapterController.ProcessVideoClips();
        return clip;
    }

    public AudioClip AddSound(string name, float seconds)
    {
        var clip = AudioClip.Silent(name, seconds);
        chapterController.audioClipArray.Add(clip);
        // The same call follows a new sound as a new video, whatever its name says; keep it after
        // the Add so that it sees the new clip.
        chapterController.ProcessVideoClips();
        return clip;
    }

    public void Preload(StoryContentPlayer player, StoryElementContent content)
    {
        // Added without a look for duplicates, so preloading one content twice lists it twice in
        // the element.
        element.storyElementContentList.Add(content);
        player.gameObject.SetActive(true);
        player.PreloadContent(element, content, () => preloadedAt ??= world.time);
    }

    public void Play(StoryContentPlayer player, StoryElementContent content)
    {
        // A content that went through Preload is already listed; the check keeps it single while
        // letting Play be used alone.
        if (!element.storyElementContentList.Contains(content)) element.storyElementContentList.Add(content);
        player.gameObject.SetActive(true);
        player.PlayContent(element, content, () => { completions++; completedAt ??= world.time; });
    }

    /// <summary>Preloads a video content, waits for it to be prepared and starts it; the clock then reads 0 at the start.</summary>
    public float PreloadAndPlay(StoryContentPlayer player, StoryElementContent content)
    {
        Preload(player, content);
        // A timeout only yields NaN, which is dropped here; the assertion after it is what fails
        // the test. Even when the report came inside Preload, one frame passes before the start.
        RunUntil(() => preloadedAt is not null, 5f);
        Assert.NotNull(preloadedAt);
        Play(player, content);
        // The start in world time; subtract it from completedAt to get how long the content
        // played.
        return world.time;
    }

    public void Step() => world.Step(Frame);

    public void RunFor(float seconds)
    {
        // Ending half a frame early keeps float rounding from adding a step: 0.2 s gives an end of
        // 0.175 s, passed at the fourth step of 0.05 s.
        float end = world.time + seconds - Frame / 2;
        while (world.time < end) world.Step(Frame);
    }

    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = world.time + maxSeconds;
        while (world.time < end)
        {
            // Steps before it tests, so a condition that already holds still costs one frame.
            world.Step(Frame);
            if (condition()) return world.time;
        }
        // NaN fails range checks, so a caller that compares the returned time notices the timeout.
        return float.NaN;
    }

    /// <summary>
    /// The pattern drops sources without a clip and the bare c drops destroyed clips, so the name
    /// is read from living ones.
    /// </summary>
    public int SoundsOn(string clipName) =>
        world.FindObjectsOfType<AudioSource>().Count(s => s.clip is { } c && c && c.name == clipName && s.isPlaying);

    public void Dispose()
    {
        // The objects go first, while the devices they were using are still installed; only then
        // are the static members given neutral ones.
        world.DestroyAll();
        RenderSettings.skybox = null;
        VideoBackends.current = new VirtualVideoBackend();
        Microphone.Use(new NoMicrophoneDevice());
        Headset.detector = null;
        Debug.SetSinks(new ConsoleLogSink());
    }
}
