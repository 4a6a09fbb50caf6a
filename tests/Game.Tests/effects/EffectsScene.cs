/*
 * Builds the headless world the effect tests run in, plus a fake device camera that records torch
 * switches. The constructor installs the static settings, log sinks and rear camera first, then
 * creates the services that use them, and by default runs just over a second. Tests build story
 * elements with Effect, Element and Player, and advance time with Run or Frames. Dispose must
 * follow, because the log sinks and rear camera are static and would otherwise stay in place for
 * later code.
 */
using Audio;
using Effects;
using Story;
using Util;

namespace Hollowmere.Game.Tests.effects;

/// <summary>A rear camera that starts its preview when told and records the torch switches.</summary>
public sealed class FakeDeviceCamera : IDeviceCamera
{
    public readonly Texture2D preview = new(4, 4, "Preview");
    public readonly List<bool> torchSwitches = new();
    /// <summary>
    /// Holds the callback from StartPreview until a test calls DeliverFirstFrame, so the test
    /// decides when the preview begins. Null until a preview was asked for.
    /// </summary>
    public Action<Texture>? pendingStart;
    public bool logsWhenSwitched;
    public bool throwsWhenSwitched;

    public string name => "fake rear";
    public bool isFrontFacing => false;
    public Texture? previewTexture { get; private set; }
    public bool isTorchOn { get; private set; }

    public void StartPreview(Action<Texture> onStart) => pendingStart = onStart;

    /// <summary>
    /// The texture is set before the callback runs, so a callback that reads previewTexture finds
    /// it. Without a waiting callback only the texture is set.
    /// </summary>
    public void DeliverFirstFrame()
    {
        previewTexture = preview;
        pendingStart?.Invoke(preview);
    }

    public void StopPreview() { }

    /// <summary>
    /// Logging comes first and the exception before any change, so a failed switch leaves isTorchOn
    /// and the record untouched. Repeating the current state is recorded as well.
    /// </summary>
    public void SetTorch(bool on)
    {
        if (logsWhenSwitched) Debug.Log("TORCH CHATTER");
        if (throwsWhenSwitched) throw new InvalidOperationException("torch busy");
        isTorchOn = on;
        torchSwitches.Add(on);
    }
}

/// <summary>
/// A headless game scene with every effect service: timer, sound channels on the virtual device,
/// chapter controller with an ambient bed, the camera with the screen effect and arcade-TV
/// filter, the torch with its spot light, and the ambient effect objects. Stepped 0.1 s a frame.
/// </summary>
public sealed class EffectsScene : IDisposable
{
    /// <summary>
    /// Tests usually check 0.15 s before and after a due moment, as with 4.85 s and 5.15 s for 5 s.
    /// That is one and a half frames, so rounding to whole frames does not decide the result.
    /// </summary>
    public const float Frame = 0.1f;

    public readonly World world;
    public readonly Util.Timer timer;
    public readonly AudioManager audioManager;
    public readonly ChapterController chapterController;
    public readonly BackgroundAudio backgroundAudio;
    public readonly Camera camera;
    public readonly ScreenEffect screenEffect;
    public readonly ArcadeTvFilter arcadeTvFilter;
    public readonly LEDEffect ledEffect;
    public readonly Light torchLight;
    public readonly AshEffect ash;
    public readonly DustEffect dust;
    public readonly SnowEffect snow;
    public readonly FliesEffect flies;
    public readonly EmbersEffect embers;
    public readonly EarthquakeEffect earthquake;
    public readonly VibrateEffect vibrate;
    public readonly ScreenShake shake;
    public readonly FakeDeviceCamera deviceCamera = new();
    public readonly MemoryLogSink log = new();
    /// <summary>
    /// Unlike the camera's torch switches, these are not cleared after the first second, so
    /// announcements made during start-up remain in the list.
    /// </summary>
    public readonly List<bool> announcements = new();
    /// <summary>
    /// The same instances are given to ScreenEffect below, so tests read what it would draw from
    /// their properties without rendering.
    /// </summary>
    public readonly Material scanLines = new(ShaderNames.ScanLines), glitch = new(ShaderNames.Glitch),
        offset = new(ShaderNames.OffsetFilter), cameraImage = new(ShaderNames.CameraImage);
    public AudioClip glitchClip = AudioClip.Silent("Glitch", 0.5f);

    /// <summary>
    /// Pass false for withGlitchSound to leave the glitch clip unset, or for runFirstSecond to step
    /// through the start-up in the test itself.
    /// </summary>
    public EffectsScene(int seed = 3, bool withGlitchSound = true, bool runFirstSecond = true)
    {
        world = new World(new ManualClock(Frame), seed);
        HeadlessDevices.AddTo(world.services);
        // A new in-memory store per scene keeps one test's settings from reaching the next.
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        DeviceCameras.rear = deviceCamera;
        timer = new GameObject("Timer").AddService<Util.Timer>();

        audioManager = AudioChannelTemplates.Build();
        chapterController = new GameObject("ChapterController").AddService<ChapterController>();
        backgroundAudio = new GameObject("BackgroundAudio").AddService<BackgroundAudio>();

        var torchObject = new GameObject("Torch");
        torchLight = torchObject.AddComponent<Light>();
        ledEffect = torchObject.AddService<LEDEffect>();
        ledEffect.onTorchStateChangedDelegate += announcements.Add;

        var cameraObject = new GameObject("Main Camera");
        // Kept inactive until the materials and the clip are assigned, so the components do not
        // come to life without them. The dust, snow and embers objects are built the same way.
        cameraObject.SetActive(false);
        camera = cameraObject.AddComponent<Camera>();
        arcadeTvFilter = cameraObject.AddComponent<ArcadeTvFilter>();
        screenEffect = cameraObject.AddService<ScreenEffect>();
        screenEffect.scanLinesMaterial = scanLines;
        screenEffect.glitchFilterMaterial = glitch;
        screenEffect.offsetFilterMaterial = offset;
        screenEffect.cameraImageMaterial = cameraImage;
        if (withGlitchSound) screenEffect.glitchAudioClip = glitchClip;
        shake = cameraObject.AddService<ScreenShake>();
        cameraObject.SetActive(true);

        ash = new GameObject("Ash").AddService<AshEffect>();
        var dustTemplate = new GameObject("DustTemplate");
        dustTemplate.SetActive(false);
        var dustObject = new GameObject("Dust");
        dustObject.SetActive(false);
        dust = dustObject.AddService<DustEffect>();
        dust.dustTemplate = dustTemplate;
        dustObject.SetActive(true);
        var snowTemplate = new GameObject("SnowTemplate");
        snowTemplate.SetActive(false);
        var snowObject = new GameObject("Snow");
        snowObject.SetActive(false);
        snow = snowObject.AddService<SnowEffect>();
        snow.snowTemplate = snowTemplate;
        snowObject.SetActive(true);
        flies = new GameObject("Flies").AddService<FliesEffect>();
        var embersObject = new GameObject("Embers");
        embersObject.SetActive(false);
        var particles = embersObject.AddComponent<ParticleSystem>();
        // One second of emission gives about 50 particles, and a 30 s life outlasts the 10 s the
        // embers take to clear.
        particles.emissionRate = 50f;
        particles.startLifetime = 30f;
        embers = embersObject.AddService<EmbersEffect>();
        embers.particleSystem = particles;
        embersObject.SetActive(true);
        earthquake = new GameObject("Earthquake").AddService<EarthquakeEffect>();
        vibrate = new GameObject("Vibrate").AddService<VibrateEffect>();
        new GameObject("Gyro").AddService<Controls.GyroControls, playback.SetGyro>();   // the element players read the heading
        new GameObject("MicrophoneControls").AddService<Controls.MicrophoneControls>();   // the chapter listens for the screen crack
        SleepingServices.ForTheChapter(world);

        // Past the first second: services started, the camera asked for its preview.
        if (runFirstSecond) Run(1.05f);
        // Leaves only the switches a test causes itself.
        deviceCamera.torchSwitches.Clear();
    }

    /// <summary>Runs the frames of <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => world.Run(seconds, Frame);

    /// <summary>
    /// Steps an exact number of frames, for checks that depend on the frame count, such as the
    /// earthquake's fade.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Step(Frame);
    }

    /// <summary>Starts the ambient bed, so pause and resume can be seen on its instance.</summary>
    public AudioInstance StartBed()
    {
        // The instance is stored where the pause and resume actions look for it. The clip lasts 60
        // s, so the bed does not run out during a test.
        backgroundAudio.backgroundAudioInstance = audioManager.PlayAudioClip("Background", AudioClip.Silent("Bed", 60f));
        return backgroundAudio.backgroundAudioInstance!;
    }

    /// <summary>
    /// Assigns the element without calling Init, so nothing starts until the test calls
    /// ActivateSpecialEffect or Init.
    /// </summary>
    public StoryElementPlayer Player(StoryElement element, bool withCrows = false)
    {
        var go = new GameObject("WorldStoryElementPlayer(Clone)");
        var player = go.AddComponent<StoryElementPlayer>();
        player.storyElement = element;
        if (withCrows)
        {
            var crowsObject = new GameObject("Crows");
            // As a child of the player, the crows object goes when the player is destroyed. The
            // flock template stays outside it, so childCount counts only spawned flocks.
            crowsObject.transform.SetParent(go.transform, false);
            var flock = new GameObject("CrowFlock");
            flock.SetActive(false);
            player.crowsEffect = crowsObject.AddComponent<CrowsEffect>();
            player.crowsEffect.crowFlockTemplate = flock;
            crowsObject.SetActive(false);
        }
        return player;
    }

    public static StoryElement Element(params SpecialEffect[] effects)
    {
        var e = new StoryElement { name = "effects" };
        e.specialEffectList.AddRange(effects);
        return e;
    }

    /// <summary>
    /// By default the effect starts at once and lasts until its element ends.
    /// </summary>
    public static SpecialEffect Effect(string name, float startTime = 0f, DeactivateEvent deactivateEvent = DeactivateEvent.Default) =>
        new() { name = name, startTime = startTime, deactivateEvent = deactivateEvent };

    /// <summary>
    /// Counts matching log lines, case-sensitively; a line containing the fragment twice counts
    /// once.
    /// </summary>
    public int Lines(string fragment) => log.lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        // The world goes first, while the fake camera and the memory log are still installed, so
        // whatever its teardown logs or switches stays within the test.
        world.DestroyAll();
        DeviceCameras.rear = null;
        Debug.logEnabled = true;
        Debug.SetSinks(new ConsoleLogSink());
    }
}
