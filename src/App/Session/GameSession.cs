using Hollowmere.App.Demo;
using Hollowmere.App.Desktop;
using Hollowmere.App.Scene;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Network;
using Hollowmere.Platform.Share;
using Hollowmere.Platform.Speech;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Video;
using Hollowmere.Platform.Window;

namespace Hollowmere.App.Session;

/// <summary>
/// The one place the game is put together: the world with its clock and seed, its settings, its
/// devices (the machine's or the virtual ones), the decoders bundles use, the window and renderer
/// when there is one, and the scene (the game or the demo room) with its content. Every entry
/// point (the game, headless play, the element preview, the demo) opens a session and only
/// chooses its options; nothing is wired anywhere else.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> owned = new();
    private bool disposed;

    public SessionOptions options { get; }
    public World world { get; }
    public ContentFolder content { get; }
    /// <summary>The game scene (null for the demo).</summary>
    public GameScene? game { get; private set; }
    public DemoScene? demo { get; private set; }
    public DesktopWindow? window { get; private set; }
    public FrameRenderer? frame { get; private set; }
    public DesktopControls? controls { get; private set; }
    /// <summary>The quit question of a windowed game.</summary>
    /// <summary>The window's pause menu, settings screen and quit question.</summary>
    public DesktopMenus? menus { get; private set; }
    public QuitDialog? quitDialog => menus?.quit;
    /// <summary>The player closed the window while the content was being made: there is no scene, and nothing to play.</summary>
    public bool closedBeforePlay { get; private set; }
    /// <summary>The manual clock of a headless session (null with a real clock).</summary>
    public ManualClock? manualClock => world.clock as ManualClock;

    private GameSession(SessionOptions options, World world, ContentFolder content)
    {
        this.options = options;
        this.world = world;
        this.content = content;
    }

    /// <summary>Opens a session. Throws <see cref="DisplayUnavailableException"/> when a window is asked for and none can open.</summary>
    public static GameSession Open(SessionOptions options)
    {
        var clock = options.clock ?? (options.window ? new RealClock() : new ManualClock(1f / 30f));
        var world = new World(clock, options.seed);
        world.MakeCurrent();
        var content = options.contentFolder is { } dir ? new ContentFolder(dir) : ContentFolder.Locate();
        var session = new GameSession(options, world, content);
        try
        {
            session.Build();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private void Build()
    {
        if (options.logToFile && SessionLog.Open() is { } log) owned.Add(log);
        Settings.Use(options.settings ?? new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath()));
        // The window first: without a display the game says so in one line before any device speaks.
        if (options.window) OpenWindow();
        // The content is made with its progress in the window, before the scene reads any of it.
        if (window is not null && options.contentBuildScript is { } script && !BuildContent(script))
        {
            closedBeforePlay = true;
            return;
        }
        InstallDevices();
        if (options.scene == SessionScene.Demo) BuildDemo();
        else BuildGame();
    }

    private void InstallDevices()
    {
        // Bundles decode sounds and 3D objects the same way in every session, headless included.
        // Sounds decode on worker threads; the main thread only wraps the samples in a clip.
        AssetDecoders.audioSamples = static (name, bytes, _) => AudioClipLoader.Decode(name, bytes);
        AssetDecoders.modelImporter = GltfImporter.ForBundles(world);
        var services = world.services;
        if (options.realDevices)
        {
            owned.Add(DesktopAudio.Install(world, options.microphone));
            services.Add<IVideoBackend>(new FfmpegVideoBackend());
            Handheld.vibrator = new GamepadRumble();
            services.Add<INetworkReachability>(new InterfaceReachability());
            var recognizer = new PocketsphinxRecognizer();
            owned.Add(recognizer);   // its grammar folder goes with the session
            if (!recognizer.isAvailable)
                Debug.Log("speech to text needs pocketsphinx and pocketsphinx-en-us (Debian); the ritual takes typed words instead");
            services.Add<ISpeechRecognizer>(recognizer);
            recognizer.LoadInBackground();   // the first press is answered at once
            services.Add<IShareSheet>(new DesktopShareSheet());
        }
        else
        {
            if (options.realVideo) services.Add<IVideoBackend>(new FfmpegVideoBackend());
            Microphone.Use(new NoMicrophoneDevice());
            if (options.audioOut is { } wav)
            {
                // The real mixer, rendering into the file frame by frame: its clock is the world's.
                var mixer = DesktopAudio.InstallRecording(world, wav, out string failure)
                    ?? throw new AudioOutException(failure);
                owned.Add(mixer);
            }
        }
        if (!options.window)
        {
            // Headless, the camera image is black: play looks as it would with the camera covered.
            var black = new BlackCamera();
            services.Add<IDeviceCamera>(black);
            owned.Add(black);
        }
        // Packages come from the content server through the player's download cache.
        services.Add<IBundleDownloader>(new HttpBundleDownloader(new FolderBundleCache(FolderBundleCache.DefaultFolder())));
        // What is left is sound headless: the virtual video, a still sensor, a network always up, the package on disk.
        HeadlessDevices.AddTo(services);
    }

    private void OpenWindow()
    {
        window = DesktopWindow.Open(options.windowOptions());
        Screen.SetSize(window.width, window.height);
        frame = new FrameRenderer(world) { calmPicture = static () => ui.AccessibilitySettings.reduceFlashing };
        controls = new DesktopControls(world);
        var camera = CameraSources.Install(frame);
        if (camera is IDisposable disposable) owned.Add(disposable);
    }

    /// <summary>Runs the content build with its screen; false when the player closed the window first.</summary>
    private bool BuildContent(string script)
    {
        using var build = ContentBuildRun.Start(script, out string? failure);
        if (build is null)
        {
            Debug.Log($"the game's content could not be brought up to date ({failure}); playing with what was built before");
            return true;
        }
        return ContentBuildScreen.Run(window!, build);
    }

    private void BuildDemo()
    {
        demo = DemoScene.Build(world, frame, Settings.GetFloat(DesktopSettings.FieldOfViewKey, Engine.Rendering.Camera.DefaultFieldOfView, 10f, 170f),
            bundlePath: DemoBundle.Locate(), input: controls?.input);
        owned.Add(demo);
    }

    private void BuildGame()
    {
        // The controller reads the story as it wakes: the start screen asks it for the saved chapter.
        var story = StoryPath();
        TextAsset? storyXml = null;
        if (!File.Exists(story) && !Directory.Exists(story))
            Debug.Log($"no story script to play (looked for {content.storyPath}); build the content with ./hollowmere");
        else
        {
            try { storyXml = new TextAsset(Path.GetFileName(story), LimitedFile.ReadAllBytes(story, LimitedFile.StoryMaxBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"the story script {(e is FileRefusedException refused ? $"{story} {refused.reason}" : $"{story} cannot be read: {e.Message}")}");
            }
        }
        game = GameScene.Build(world, AppMedia.Load(content.appBundlePath, Path.Combine(content.streamingAssetsPath, AppMedia.ShareImageFileName)), storyXml);
        game.screens.debugPanelAccess.allowed |= options.debug;
        if (!options.startScreen) game.screens.startScreen.opensAtStart = false;
        var loader = game.assetBundleLoader;
        loader.streamingAssetsPath = content.streamingAssetsPath;
        loader.persistentDataPath = options.persistentDataPath ?? (options.window ? UserFolders.Data() : TemporaryDataFolder());
        if (options.contentServerUrl is { } server) loader.serverUrl = server;
        game.camera.fieldOfView = Math.Clamp(Settings.GetFloat(DesktopSettings.FieldOfViewKey, Engine.Rendering.Camera.DefaultFieldOfView, 10f, 170f), 20f, 120f);
        if (window is not null && controls is not null)
        {
            menus = DesktopSceneParts.Add(this, game, controls);
            if (options.layoutReportPath is { } layout) DesktopSceneParts.AddLayoutReport(game, controls, menus, layout);
        }
    }

    /// <summary>A headless run keeps the player's data folder untouched: its package copies go to a folder of its own, removed at the end.</summary>
    private string TemporaryDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-session-").FullName;
        owned.Add(new FolderRemoval(folder));
        return folder;
    }

    private sealed class FolderRemoval(string folder) : IDisposable
    {
        public void Dispose()
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log($"{folder} could not be removed: {e.Message}"); }
        }
    }

    /// <summary>The story script's path: the one asked for, else the content build's, else the repo's.</summary>
    public string StoryPath() => ContentFolder.ResolveStory(options.storyPath, content.root);

    /// <summary>
    /// One frame of the world (a manual clock advances by its step and the frame waits for the
    /// file work earlier frames started: same seed, same play).
    /// </summary>
    public void RunFrame()
    {
        world.MakeCurrent();
        world.RunFrame();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.MakeCurrent();
        try { world.DestroyAll(); }
        catch (Exception e) { Debug.LogException(e); }
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        frame?.Dispose();
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        window?.Dispose();
        world.Detach();
    }
}
