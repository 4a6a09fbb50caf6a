/*
 * Builds the game scene from small made-up media and checks that its services exist, hold the
 * media they were given and stay within their own world. Headless devices are added to a world's
 * services before GameScene.Build, which takes its devices from there. Static instance properties
 * answer for the current world, so the last test builds a second world and checks that the first
 * scene keeps using its own timer and sound.
 */
using Audio;
using Content;
using Controls;
using Effects;
using Hollowmere.App.Scene;
using Story;
using ui;
using Util;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The game scene holds every service and clip list its parts ask for.</summary>
public class GameSceneContentsTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no world or saved setting carries
    /// over from one test to the next.
    /// </summary>
    public GameSceneContentsTests() => Settings.Use(new MemorySettingsStore());

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// A hundred samples at 8000 a second make a clip of 12.5 ms, enough for tests that only
    /// compare clips.
    /// </summary>
    private static AudioClip Sound(string name) => AudioClip.Create(name, 100, 1, 8000);

    /// <summary>
    /// Each call makes new objects, so Assert.Same on a clip proves that the scene holds this very
    /// one and not another of the same name. The 1280 width of the first crack video is what the
    /// overlay's render texture is checked against.
    /// </summary>
    private static SceneMedia Media() => new()
    {
        glassCrackVideoClips = [new VideoClip("glass-crack-1", 1280, 720, 30, 30), new VideoClip("glass-crack-2", 1280, 720, 30, 30), new VideoClip("glass-crack-3", 1280, 720, 30, 30)],
        glassCrackSprites = Enumerable.Range(1, 3).Select(i => new Sprite(new Texture2D(4, 4), $"glass-crack-{i}-still")).ToArray(),
        backgroundAudioClip = Sound("ambient-bed"),
        swellAudioClips = [Sound("ambient-swell-1")],
        initialPromptAudioClips = [Sound("scare-prompt-1")],
        scareAudioClips = [Sound("scare-1"), Sound("scare-2")],
        batteryDrainAudioClip = Sound("battery-drain"),
        audioClips = new Dictionary<string, AudioClip> { ["screen-click"] = Sound("screen-click") },
    };

    [Fact]
    public void EveryServiceIsPresentAndAwake()
    {
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        GameScene.Build(world, Media());
        world.RunFrame();
        object?[] services =
        [
            Util.Timer.instance, AudioManager.instance, ChapterController.instance, GyroControls.instance,
            MicrophoneControls.instance, StoryElementPlayerManager.instance, MoviePlayer.instance,
            Movie360Player.instance, VideoCanvas.instance, ScreenEffect.instance, LEDEffect.instance,
            BackgroundAudio.instance, RandomScareAudio.instance, GlassCrackOverlay.instance,
            MessagePanel.instance, TextMessagePanel.instance, AmberAlertPanel.instance,
            IncomingCallPanel.instance, ContentPacks.AssetBundleLoader.instance, TimeCodePanel.instance, DownloadScreen.instance,
        ];
        // The number in the message is the position in the array counted from 0: "service 3" means
        // GyroControls.
        for (int i = 0; i < services.Length; i++) Assert.True(services[i] is not null, $"service {i} is missing");
    }

    [Fact]
    public void TheSceneMediaReachTheServicesThatPlayThem()
    {
        var media = Media();
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        var scene = GameScene.Build(world, media);
        Assert.Same(media.backgroundAudioClip, scene.backgroundAudio.backgroundAudioClip);
        // Arrays are compared element by element and in order, so the service may hold a copy of
        // the array, but not a reordered or shortened one.
        Assert.Equal(media.swellAudioClips, scene.backgroundAudio.swellAudioClipArray);
        Assert.Equal(media.initialPromptAudioClips, scene.randomScareAudio.initialPromptAudioClipArray);
        Assert.Equal(media.scareAudioClips, scene.randomScareAudio.scareAudioClipArray);
        Assert.Equal(media.glassCrackVideoClips, scene.effects.glassCrackOverlay.glassCrackVideoClipArray);
        Assert.Equal(media.glassCrackSprites, scene.effects.glassCrackOverlay.glassCrackSpriteArray);
        Assert.Same(media.batteryDrainAudioClip, scene.chapterController.batteryDrainAudioClip);
        // The game's own clips are found by name, as the story's are.
        Assert.Same(media.audioClips["screen-click"], scene.chapterController.LoadAsset<AudioClip>("screen-click"));
        // The crack overlay sized its picture from the first crack: the clips were there when it woke.
        Assert.Equal(1280, scene.effects.glassCrackOverlay.renderTexture!.width);
    }

    [Fact]
    public void TwoScenesInOneProcessEachDriveOnlyTheirOwnServices()
    {
        HeadlessDevices.AddTo(world.services);
        var first = GameScene.Build(world, Media());
        var other = new World(new ManualClock(1f / 30f));
        try
        {
            // The second scene starts from an empty settings store too, as the constructor
            // arranged for the first.
            Settings.Use(new MemorySettingsStore());
            HeadlessDevices.AddTo(other.services);
            var second = GameScene.Build(other, Media());
            Assert.Same(second.timer, Util.Timer.instance);   // the view reads the current world
            Assert.NotSame(first.timer, second.timer);

            // The first controller drives its own world's timer and sound even while the other is current.
            int firstPending = first.timer.pendingCount, secondPending = second.timer.pendingCount;
            // The other world is still current at this call. A controller that found its timer
            // through Timer.instance would add its entry to the second scene, so the first count
            // must rise by one and the second must stay as it was.
            first.chapterController.StartBatteryDrain();
            Assert.Equal(firstPending + 1, first.timer.pendingCount);
            Assert.Equal(secondPending, second.timer.pendingCount);
            // Instantiated copies get "(Clone)" after their name, so this finds a sound that was
            // really spawned and not the template it was copied from.
            Assert.Contains(world.Objects, o => o.name == "EffectsAudioInstance(Clone)");
            Assert.DoesNotContain(other.Objects, o => o.name == "EffectsAudioInstance(Clone)");
        }
        finally
        {
            // This runs even when an assertion fails. The second world is emptied and detached,
            // and the test's own world is made current again before Dispose destroys its objects.
            other.DestroyAll();
            other.Detach();
            world.MakeCurrent();
        }
    }
}
