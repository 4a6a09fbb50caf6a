/*
 * Plays sprite and mesh contents from start to completion, and places elements around the camera.
 * The content tests pack small files into an asset bundle in a temporary folder, start an element
 * through the scene's manager or drive a content player directly, then step the clock and look at
 * what was shown, logged, completed and destroyed. The placement tests need neither scene nor
 * bundle: they use a bare world holding a camera and a pose player.
 */
using System.Numerics;
using Story;
using Story.StoryContentPlayers;

namespace Hollowmere.Game.Tests.playback;

public class ContentPlayerTests : IDisposable
{
    private readonly PlaybackScene scene = new();
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so bundles and caches of different
    /// tests don't mix.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-playback-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The decoder hook is static and some tests replace it. Field initialisers run before the
    /// constructor body and the test, so this holds the earlier decoder, which Dispose puts back.
    /// </summary>
    private readonly Func<string, byte[], string, EngineObject?>? modelBefore = AssetDecoders.model;

    // A 1x1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    public ContentPlayerTests()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
    }

    /// <summary>
    /// Puts the static decoder and cache folder back as well as ending the scene, since both would
    /// outlive this test. The folder is deleted last, once the cache setting no longer points into
    /// it.
    /// </summary>
    public void Dispose()
    {
        AssetDecoders.model = modelBefore;
        scene.Dispose();
        AssetBundle.cacheFolder = null!;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Writes the files to a source folder, packs them into a bundle called "scene" and loads it.
    /// Contents then refer to an asset by its file name without the extension: "ghost.png" is the
    /// sprite "ghost".
    /// </summary>
    private void LoadBundle(params (string file, byte[] bytes)[] files)
    {
        var src = Path.Combine(root, "src");
        Directory.CreateDirectory(src);
        foreach (var (file, bytes) in files) File.WriteAllBytes(Path.Combine(src, file), bytes);
        var built = AssetBundleBuilder.Write(Path.Combine(root, "scene"), "scene", AssetBundleBuilder.Collect(src, new List<string>()));
        Assert.NotNull(AssetBundle.LoadFromFile(built.path));
    }

    [Fact]
    public void ASpriteShowsItsPictureUntilItsTimeThenIsCleanedUpWithItsSoundCutOff()
    {
        LoadBundle(("ghost.png", Png));
        scene.Clip("whisper", 10f);
        var element = PlaybackScene.Element("s", new SpriteContent { sprite = "ghost", audioClip = "whisper", secondsToWait = 0 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("s"))!;
        var spritePlayer = player.spriteContentPlayer!;
        // Picture and sound are fetched before the clock moves, because after the next step they
        // can no longer be reached through the player.
        var shown = spritePlayer.image!.sprite;
        var sound = spritePlayer.audioInstance!;
        Assert.NotNull(shown);
        Assert.Same(spritePlayer.transform, sound.transform.parent);
        Assert.Equal(1, scene.Lines("PLAY SPRITE: ghost (Hollowmere.Engine.Rendering.Sprite): ghost: SpriteContentPlayer (Hollowmere.Engine.UI.Image)"));

        // Completion comes from the timer's next pass; cleanup runs before the element player goes.
        Assert.True(spritePlayer.IsContentPlaying());
        scene.world.Step(PlaybackScene.Frame);
        // An engine object counts as false once destroyed. The clip lasts ten seconds, so after
        // one frame only the cleanup can have ended it.
        Assert.False(sound);
        Assert.False(shown);
        Assert.Single(scene.completions);
    }

    /// <summary>
    /// The sound is over after 0.3 seconds and the element after 2. At 1 second the sound has gone
    /// without a completion; at 2.2 seconds the element has completed.
    /// </summary>
    [Fact]
    public void AShortSoundEndsByItselfWithoutEndingThePicture()
    {
        scene.Clip("blip", 0.3f);
        // No bundle holds a sprite called "none"; the element still runs its two seconds and
        // completes, unlike a mesh that is not found.
        var element = PlaybackScene.Element("s", new SpriteContent { sprite = "none", audioClip = "blip", secondsToWait = 2 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("s"))!;
        scene.Run(1f);
        Assert.False(player.spriteContentPlayer!.audioInstance);
        Assert.Empty(scene.completions);
        scene.Run(1.2f);
        Assert.Single(scene.completions);
    }

    /// <summary>
    /// Only the height of the template's position is replaced: (0.5, 7, 0.25) with a yPos of 1.5
    /// becomes (0.5, 1.5, 0.25). A scale above zero replaces the template's scale instead of
    /// multiplying it, so 2 gives 2 and not 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 3f)]   // scale 0 keeps the template's 3
    [InlineData(2f, 1.5f, 2f)]
    public void AMeshIsLoadedOverFramesPlacedAtItsHeightAndScaledThenEndsAfterItsTime(float scale, float yPos, float expectedScale)
    {
        var templateObject = new GameObject("Chair");
        templateObject.transform.localPosition = new Vector3(0.5f, 7f, 0.25f);
        templateObject.transform.localScale = new Vector3(3f);
        var meshRenderer = templateObject.AddComponent<MeshRenderer>();
        meshRenderer.enabled = false;
        // The template is inactive and its renderer disabled, so the checks on the mesh show that
        // the player turns both on.
        templateObject.SetActive(false);
        // The hook returns the prepared object whatever the bytes are, so the glTF text in the
        // bundle is never decoded.
        AssetDecoders.model = (name, bytes, ext) => templateObject;
        LoadBundle(("Chair.gltf", "{\"asset\":{\"version\":\"2.0\"}}"u8.ToArray()));

        var element = PlaybackScene.Element("m", new MeshContent { meshTemplate = "Chair", scale = scale, yPos = yPos, secondsToWait = 1 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("m"))!;
        var meshPlayer = player.meshContentPlayer!;
        // The template is read off the main thread; each frame on the manual clock waits for the read.
        for (int i = 0; i < 5 && meshPlayer.mesh is null; i++) scene.world.Step(0.001f);
        // Still null if five steps were not enough; the next assertion then fails instead of the
        // loop running on for ever.
        var mesh = meshPlayer.mesh!;
        Assert.NotNull(mesh);
        Assert.True(mesh.activeInHierarchy);
        Assert.True(mesh.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(new Vector3(0.5f, yPos, 0.25f), mesh.transform.localPosition);
        Assert.Equal(new Vector3(expectedScale), mesh.transform.localScale);

        // Two seconds long, so it is still playing when the element completes within the
        // one-second run below.
        var transition = AudioClip.Silent("Transition", 2f);
        meshPlayer.transitionAudioClip = transition;
        scene.Run(1f);
        Assert.Single(scene.completions);
        Assert.False(mesh);   // gone with its element player
        // The transition sound plays on as a one-shot effect.
        var sound = Assert.Single(scene.world.FindObjectsOfType<AudioSource>(), a => a.clip == transition && a.isPlaying);
        Assert.Equal("EffectsAudioInstance(Clone)", sound.gameObject.name);
    }

    /// <summary>
    /// Counts cleanups and leaves all else to the base class, so the test sees the hand-over logic
    /// of StoryContentPlayer itself.
    /// </summary>
    private sealed class RecordingContentPlayer : StoryContentPlayer
    {
        public int cleanups;
        public override void CleanupContent() => cleanups++;
    }

    [Fact]
    public void TheHandOverToPreloadCleansUpAContentStillPlayingFirst()
    {
        var player = new GameObject("Recording").AddComponent<RecordingContentPlayer>();
        var element = PlaybackScene.Element("e");
        int preloads = 0;
        player.PreloadContent(element, new VideoContent(), () => preloads++);
        Assert.Equal((0, 1), (player.cleanups, preloads));   // nothing playing: nothing to clean

        // Marks a content as playing with nobody to tell of its end. The next preload must clean
        // it up first, which gives one cleanup and two finished preloads.
        player.PlayContent(element, new VideoContent(), null);
        player.PreloadContent(element, new VideoContent(), () => preloads++);
        Assert.Equal((1, 2), (player.cleanups, preloads));
    }

    /// <summary>
    /// The element's one-second wait doesn't begin without a mesh, so even after three seconds
    /// there is no completion. Such an element lasts until it is cancelled, as the last line does.
    /// </summary>
    [Fact]
    public void AMeshThatNoBundleHoldsShowsNothingAndNeverEnds()
    {
        var element = PlaybackScene.Element("m", new MeshContent { meshTemplate = "Nowhere", secondsToWait = 1 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("m"))!;
        scene.Run(3f);
        Assert.Empty(scene.completions);
        Assert.Equal(1, scene.Lines("ASSET NOT FOUND: Nowhere"));
        player.Cancel();
    }

    /// <summary>
    /// Unlike a missing mesh, one that is found but fails to decode completes its element. The
    /// exception must be caught on the way and logged as a single line.
    /// </summary>
    [Fact]
    public void AMeshWhoseModelCannotBeMadeIsOneErrorAndItsElementEnds()
    {
        AssetDecoders.model = (name, bytes, ext) => throw new InvalidOperationException("accessor 3 points nowhere");
        LoadBundle(("Chair.gltf", "{\"asset\":{\"version\":\"2.0\"}}"u8.ToArray()));
        var element = PlaybackScene.Element("m", new MeshContent { meshTemplate = "Chair", secondsToWait = 1 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("m"))!;
        // At most five steps of 0.01 seconds, far less than the one-second wait, so a completion
        // here comes from the failure and not from the time running out.
        for (int i = 0; i < 5 && scene.completions.Count == 0; i++) scene.world.Step(0.01f);
        Assert.Single(scene.completions);
        Assert.Equal(1, scene.Lines("Cannot load asset \"Chair\""));
        Assert.Equal(0, scene.Lines("ASSET NOT FOUND"));
        // .NET begins each frame of a stack trace with "   at ", so no such line means that only
        // the message was logged.
        Assert.Equal(0, scene.Lines("   at "));   // no stack trace
        Assert.False(player);
    }

    [Fact]
    public void AContentOfAGlitchAtEndElementAsksForTheSoundedGlitch()
    {
        var screen = Effects.ScreenEffect.instance;
        screen.glitchAudioClip = AudioClip.Silent("Glitch", 1f);
        // Sets a mode other than the glitch first, so that the return to it can be seen at the
        // end.
        screen.SetScreenEffectMode(Effects.ScreenEffect.ScreenEffectMode.ScanLines, false);
        var element = PlaybackScene.Element("g", new SpriteContent { sprite = "s", secondsToWait = 0.2f });
        element.glitchAtEnd = true;
        scene.manager.PlayStoryElement(element, null);
        // The element ends after 0.2 seconds and the glitch sound lasts 1, so the glitch runs from
        // about 0.2 to 1.2. The checks fall at 0.5, inside it, and at 1.5, after it.
        scene.Run(0.5f);
        Assert.Equal(Effects.ScreenEffect.ScreenEffectMode.Glitch, screen.screenEffectMode);
        // With its sound: the glitch ends when the sound does.
        scene.Run(1f);
        Assert.Equal(Effects.ScreenEffect.ScreenEffectMode.ScanLines, screen.screenEffectMode);
    }
}

/// <summary>
/// Tests the pose player in two modes: placed once around the camera's heading, or locked to the
/// view and moved with it at each step. Position and distance come from PositionAroundPlayer, and
/// the lock reuses that distance.
/// </summary>
public class PlacementTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.1f));
    private readonly Camera camera;
    private readonly WorldSpacePosePlayer pose;

    public PlacementTests()
    {
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(1f, 1.6f, 2f);
        pose = new GameObject("Element").AddComponent<WorldSpacePosePlayer>();
    }

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// The height is distance × sin(pitch) and the reach distance × cos(pitch): for 3 and 20
    /// degrees, 1.02606 and 2.81908. The direction is camera yaw plus yaw, and the object's own yaw
    /// adds the local rotation: 180 + 90 + 0 = 270 in the last row. The camera's pitch has no part
    /// in it.
    /// </summary>
    [Theory]
    // distance, pitch, yaw, local rotation, camera pitch and yaw, expected offset from the camera, expected yaw of the object
    [InlineData(3f, 0f, 0f, 0f, 30f, 0f, 0f, 0f, 3f, 0f)]
    [InlineData(3f, 0f, 90f, 0f, 0f, 0f, 3f, 0f, 0f, 90f)]
    [InlineData(3f, 20f, 0f, 180f, 0f, 0f, 0f, 1.02606f, 2.81908f, 180f)]
    // Camera turned right and looking down: raised from its heading (+x) first, then turned right again (-z).
    [InlineData(3f, 20f, 90f, 0f, 10f, 90f, 0f, 1.02606f, -2.81908f, 180f)]
    // Looking straight down or up, the heading is still the camera's yaw (here turned right, +x).
    [InlineData(3f, 0f, 0f, 0f, 90f, 90f, 3f, 0f, 0f, 90f)]
    [InlineData(3f, 0f, 0f, 0f, -90f, 90f, 3f, 0f, 0f, 90f)]
    [InlineData(3f, 0f, 90f, 0f, 90f, 180f, -3f, 0f, 0f, 270f)]
    public void PositionAroundPlayerPlacesFromTheCamerasHeadingUpright(float distance, float pitch, float yaw, float localRotation,
        float cameraPitch, float cameraYaw, float dx, float dy, float dz, float expectedYaw)
    {
        camera.transform.position = new Vector3(1f, 1.5f, -2f);
        camera.transform.rotation = Rotations.Euler(cameraPitch, cameraYaw, 0f);
        pose.PositionAroundPlayer(distance, pitch, yaw, localRotation);

        var offset = pose.transform.position - camera.transform.position;
        Assert.Equal(dx, offset.X, 3);
        Assert.Equal(dy, offset.Y, 3);
        Assert.Equal(dz, offset.Z, 3);
        var euler = pose.transform.eulerAngles;
        // DeltaAngle gives the shortest way round, so 359.999 passes as 0. No pitch and no roll
        // mean that the object stands upright.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, euler.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, euler.Z), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(expectedYaw, euler.Y), 2);
        Assert.False(pose.shouldLockScreenToCamera);
        Assert.Equal(distance, pose.distanceToScreen);
    }

    /// <summary>
    /// Only the distance of 2 carries over into the lock. The yaw of 45 degrees is dropped, as the
    /// element then sits straight ahead of the camera.
    /// </summary>
    [Fact]
    public void ALockedElementFollowsTheViewAtItsLastDistance()
    {
        pose.PositionAroundPlayer(2f, 0f, 45f, 0f);
        pose.LockScreenToCamera();
        camera.transform.rotation = Rotations.Euler(-20f, 120f, 35f);   // rolled, too
        // The camera was turned by hand; the element catches up only when the world steps.
        world.Step(0.1f);
        var expected = camera.transform.position + camera.transform.forward * 2f;
        Assert.True(Vector3.Distance(expected, pose.transform.position) < 1e-4f);
        Assert.True(Vector3.Dot(pose.transform.forward, camera.transform.forward) > 0.9999f);
        Assert.True(Vector3.Dot(pose.transform.up, camera.transform.up) > 0.9999f);   // it shares the camera's roll

        pose.UnlockScreenFromCamera();
        camera.transform.rotation = Quaternion.Identity;
        world.Step(0.1f);
        // Once unlocked, the element keeps its last place although the camera has turned back.
        Assert.True(Vector3.Distance(expected, pose.transform.position) < 1e-4f);
    }
}
