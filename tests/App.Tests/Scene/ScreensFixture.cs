using System.Numerics;
using Content;
using Hollowmere.App.Scene;
using ui;
using Util;

namespace Hollowmere.App.Tests.Scene;

/// <summary>A recogniser for tests: it answers each recording with the next queued text in the frame after it, or never for a queued null.</summary>
public sealed class QueuedSpeechRecognizer : ISpeechRecognizer
{
    public readonly Queue<string?> answers = new();
    public readonly List<float[]> recordings = new();
    private readonly List<(Action<string> callback, string text)> waiting = new();
    public bool isAvailable { get; set; } = true;

    public void Recognize(float[] samples, Action<string> onResult)
    {
        recordings.Add(samples);
        var answer = answers.Count > 0 ? answers.Dequeue() : "";
        if (answer is not null) waiting.Add((onResult, answer));
    }

    /// <summary>Hands out the answers of earlier recordings (the fixture calls it before each frame's Update).</summary>
    public void Deliver()
    {
        var due = waiting.ToArray();
        waiting.Clear();
        foreach (var (callback, text) in due) callback(text);
    }
}

/// <summary>A share sheet that keeps what it was handed.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<ShareRequest> requests = new();
    public bool Share(ShareRequest request) { requests.Add(request); return true; }
}

/// <summary>
/// The whole game scene with its screens on the manual clock (1/30 s a frame) and virtual devices:
/// videos on the virtual backend, the virtual microphone, a queued recogniser, a recording share
/// sheet, and a scripted pointer and keyboard. Media are short virtual clips under the app
/// bundle's names.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    public readonly World world;
    public readonly MemoryLogSink log = new();
    public readonly VirtualMicrophoneDevice microphone = new() { minFrequency = 16000, maxFrequency = 16000 };
    public readonly QueuedSpeechRecognizer recognizer = new();
    public readonly RecordingShareSheet shareSheet = new();
    public readonly Dictionary<string, EngineObject> media = new();
    public GameScene scene = null!;
    public GameScreens screens => scene.screens;

    public static readonly Dictionary<string, float> videoSeconds = new()
    {
        [ScreenMedia.logo] = 2f, [ScreenMedia.background] = 4f, [ScreenMedia.introCards] = 3f, [ScreenMedia.storyIntro] = 2f,
        [ScreenMedia.ritualStartVideo] = 2f, [ScreenMedia.ritualLoopVideo] = 2f, [ScreenMedia.mirrorPortal] = 3f, [ScreenMedia.prison] = 20f,
    };

    /// <summary>
    /// The story the controller plays: one chapter whose only element waits for 60 s of walking
    /// that the still test player never does, so play stays in its first element; the fail scene
    /// and the prison's amber alert.
    /// </summary>
    public const string WaitingStory = """
        <StoryScript>
          <StoryElement name="hollowmere-fail" disableFailure="true" endCondition="ContentComplete">
            <CameraSpacePose/>
            <TextMessageContent message="you should not have made a sound" holdTime="2"/>
          </StoryElement>
          <StoryElement name="player-amber-alert" disableFailure="true">
            <CameraSpacePose/>
            <AmberAlertContent holdTime="8">
              <AmberAlertTitle>AMBER ALERT</AmberAlertTitle>
              <AmberAlertLine1>MISSING: {Name}</AmberAlertLine1>
            </AmberAlertContent>
          </StoryElement>
          <Chapter name="chapter-1">
            <StorySequence name="s1" loadAssetBundle="false">
              <StoryElement name="waits-for-a-walk" triggerCondition="Movement" secondsToWait="60">
                <CameraSpacePose/><TextMessageContent message="you walked" holdTime="2"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
          <Chapter name="chapter-2">
            <StorySequence name="s2" loadAssetBundle="false">
              <StoryElement name="waits-again" triggerCondition="Movement" secondsToWait="60">
                <CameraSpacePose/><TextMessageContent message="you walked again" holdTime="2"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    /// <summary>The story script the controller is given at build.</summary>
    public string story = WaitingStory;

    public ScreensFixture(bool withMedia = true, Action? beforeBuild = null)
    {
        // Devices and settings belong to the world: it comes first.
        world = new World(new ManualClock(Frame), seed: 3);
        world.MakeCurrent();
        Settings.Use(new MemorySettingsStore());
        // A player who has answered the photosensitivity notice (its own tests take it away).
        Settings.SetString(AccessibilitySettings.ReduceFlashingKey, "false");
        Debug.SetSinks(log);
        Input.state = new InputState();
        Canvas.screenSize = new Vector2(1280, 720);
        VideoBackends.current = new VirtualVideoBackend();
        // The packs screen asks the download cache: the test's own folder, never the player's.
        BundleDownloads.current = new HttpBundleDownloader(new FolderBundleCache(Path.Combine(dataFolder, "cache")));
        Microphone.Use(microphone);
        SpeechRecognizers.current = recognizer;
        ShareSheets.current = shareSheet;
        StartScreen.clock = () => new DateTime(2025, 3, 14, 12, 0, 0);
        world.beforeUpdate += recognizer.Deliver;
        if (withMedia) MakeMedia();
        beforeBuild?.Invoke();
    }

    /// <summary>Builds the scene (the start screen opens in the first frame).</summary>
    public ScreensFixture Build()
    {
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        scene = GameScene.Build(world, storyXml: new TextAsset("story.xml", System.Text.Encoding.UTF8.GetBytes(story)));
        // No story bundles, and their copies go to a folder of the test's own, never the player's.
        scene.assetBundleLoader.streamingAssetsPath = Path.Combine(dataFolder, "StreamingAssets");
        scene.assetBundleLoader.persistentDataPath = Path.Combine(dataFolder, "data");
        Directory.CreateDirectory(scene.assetBundleLoader.persistentDataPath);
        if (media.Count > 0) ScreenMedia.Apply(screens, new TableSource(media));
        return this;
    }

    private readonly string dataFolder = Directory.CreateTempSubdirectory("hollowmere-screens-").FullName;

    public void Dispose()
    {
        world.DestroyAll();
        // A bundle copy still being written there would keep the folder from going.
        WorkerTasks.WaitForAll();
        Directory.Delete(dataFolder, recursive: true);
        Input.state = new InputState();
        SpeechRecognizers.current = null;
        ShareSheets.current = null;
        Microphone.Use(new NoMicrophoneDevice());
        StartScreen.clock = () => LocalClock.now;
        RenderSettings.skybox = null;
        Debug.SetSinks(new ConsoleLogSink());
    }

    private void MakeMedia()
    {
        foreach (var (name, seconds) in videoSeconds)
            media[name] = new VideoClip(name, 64, 36, 30, (long)Math.Round(seconds * 30));
        foreach (var name in new[] { ScreenMedia.click, ScreenMedia.music, ScreenMedia.hit, ScreenMedia.laugh, ScreenMedia.introCardsSound,
                     ScreenMedia.storyIntroVoice, ScreenMedia.ritualIntro, ScreenMedia.ritualLoop, ScreenMedia.ritualVoice })
            media[name] = AudioClip.Silent(name, name == ScreenMedia.music ? 60f : 1.5f);
    }

    public sealed class TableSource(Dictionary<string, EngineObject> table) : ScreenMedia.ISource
    {
        public T? Find<T>(string name) where T : EngineObject => table.TryGetValue(name, out var asset) ? asset as T : null;
    }

    public T Media<T>(string name) where T : EngineObject => (T)media[name];

    // --- time and input ----------------------------------------------------------------------------

    public void Step(Action<InputState>? input = null)
    {
        Input.state.BeginFrame();
        input?.Invoke(Input.state);
        world.RunFrame();
    }

    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunUntil(Func<bool> done, float limitSeconds, string what)
    {
        for (float t = 0; t < limitSeconds; t += Frame)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail($"not within {limitSeconds} s: {what}\n{string.Join("\n", log.entries.Select(e => e.text))}");
    }

    public static Vector2 CentreOf(GameObject element) => element.GetComponent<RectTransform>()!.screenRect.center;

    public void Press(Vector2 at) => Step(s => s.PointerDown(at));
    public void Release(Vector2 at) => Step(s => s.PointerUp(at));
    public void Click(Vector2 at) { Press(at); Release(at); }
    public void Click(Component control) => Click(CentreOf(control.gameObject));
    public void Type(string text) => Step(s => s.typed.Append(text));
    public void Key(KeyCode key) => Step(s => { s.Press(key); s.Release(key); });

    public float time => world.time;
    public bool Logged(string line) => log.entries.Any(e => e.text == line);
    public bool LoggedStart(string start) => log.entries.Any(e => e.text.StartsWith(start, StringComparison.Ordinal));

    public ChapterController controller => scene.chapterController;
    public MoviePlayer moviePlayer => MoviePlayer.instance!;
    public Movie360Player movie360Player => Movie360Player.instance!;

    /// <summary>The names of the sounds now playing on a channel.</summary>
    public List<string> Playing(string channel) => world.FindObjectsOfType<Audio.AudioInstance>()
        .Where(a => a.gameObject.name.StartsWith(channel + Audio.AudioManager.TemplateSuffix + "(", StringComparison.Ordinal) && a.isPlaying
                    && a.audioSource?.clip is not null)
        .Select(a => a.audioSource!.clip!.name).ToList();
}
