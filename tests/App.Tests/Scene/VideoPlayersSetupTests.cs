/*
 * Builds the real game scene on headless devices and checks what a clone of its world or screen
 * template carries. The constructor registers the devices, builds the scene and runs one frame; a
 * test then usually takes its copy through CloneAndWake and looks up content players in it. The
 * checks are about which things a clone shares with the scene, such as the sky texture, and which
 * must be its own.
 */
using Content;
using Hollowmere.App.Scene;
using Story;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The video side of the game scene as a story element player gets it: a clone of a template.</summary>
public class VideoPlayersSetupTests : IDisposable
{
    private readonly World world;
    private readonly GameScene scene;

    public VideoPlayersSetupTests()
    {
        // Each frame advances the clock by 1/30 s, so a test's time depends on its frame count and
        // not on the machine.
        world = new World(new ManualClock(1f / 30f), seed: 1);
        Settings.Use(new MemorySettingsStore());
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        scene = GameScene.Build(world);
        world.RunFrame();
    }

    public void Dispose()
    {
        // The skybox and the log sinks are static and would outlast this world, so they are put
        // back by hand.
        world.DestroyAll();
        RenderSettings.skybox = null;
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Wakes the clone and then each content player's object, inactive ones included, because the
    /// tests' later lookups without includeInactive pass over inactive objects.
    /// </summary>
    private GameObject CloneAndWake(StoryElementPlayer template)
    {
        var clone = EngineObject.Instantiate(template.gameObject);
        clone.SetActive(true);
        foreach (var player in clone.GetComponentsInChildren<StoryContentPlayer>(includeInactive: true))
            player.gameObject.SetActive(true);
        return clone;
    }

    [Fact]
    public void BothTemplatesCarryAContentPlayerForEveryKindThatIsPlayedByOne()
    {
        foreach (var template in new[] { scene.worldTemplate, scene.screenTemplate })
        {
            foreach (var kind in StoryContentKinds.withContentPlayer)
            {
                var player = kind.findContentPlayer!(template);
                Assert.True(player is not null, $"{template.gameObject.name} has no player for {kind.elementName}");
                Assert.IsAssignableFrom(kind.contentPlayerType!, player);
            }
        }
    }

    [Fact]
    public void AClonedTemplateKeepsEveryVideoPlayersTargetAndItsOwnPictures()
    {
        var sky = RenderSettings.skybox!;
        foreach (var template in new[] { scene.worldTemplate, scene.screenTemplate })
        {
            var clone = CloneAndWake(template);

            var around = clone.GetComponentInChildren<Video360ContentPlayer>()!;
            // The surrounding video is seen through the sky, so a clone must keep rendering into
            // the very texture the skybox shows; a copied texture would leave the sky unchanged.
            Assert.Same(sky.mainTexture, around.GetComponent<VideoPlayer>()!.targetTexture);

            var pentagram = clone.GetComponentInChildren<PentagramContentPlayer>()!;
            var pentagramTarget = pentagram.GetComponent<VideoPlayer>()!.targetTexture;
            Assert.NotNull(pentagramTarget);
            // Player and picture must hold the same texture, or the video would play without being
            // seen.
            Assert.Same(pentagramTarget, pentagram.GetComponent<RawImage>()!.texture);

            var video = clone.GetComponentInChildren<VideoContentPlayer>()!;
            Assert.Equal((1280, 720), (video.GetComponent<VideoPlayer>()!.targetTexture!.width, video.GetComponent<VideoPlayer>()!.targetTexture!.height));
            Assert.True(video.rawImage!.transform.IsChildOf(clone.transform));
            var picture = video.GetComponent<VideoPicture>();
            if (template == scene.worldTemplate)
            {
                Assert.NotNull(picture);
                Assert.True(picture!.quad!.transform.IsChildOf(clone.transform));
                // The quad is the picture's size in the room, whatever canvas scale sits above it.
                Assert.Equal(VideoPlayersSetup.PictureSize.X, picture.quad.transform.lossyScale.X, 3);
            }
            else Assert.Null(picture);
        }
    }

    [Fact]
    public void ThePixieMovesAnObjectOfItsOwnNotTheWholeElement()
    {
        var clone = CloneAndWake(scene.worldTemplate);
        var pixie = clone.GetComponentInChildren<PixieContentPlayer>()!;
        var mover = pixie.transform.parent!;

        Assert.NotSame(clone.transform, mover);
        Assert.Same(clone.transform, mover.parent);
        Assert.True(pixie.spriteArray.Length >= 1);
        // A clone that shared the template's array would pass its changes on to later clones.
        Assert.NotSame(scene.worldTemplate.GetComponentInChildren<PixieContentPlayer>(true)!.spriteArray, pixie.spriteArray);

        pixie.PlayContent(new StoryElement(), new PixieContent { secondsToWait = 3 }, null);
        var before = clone.transform.position;
        // Ten frames make a third of a second, during which only the mover may change place; it
        // ends 10 units from the camera.
        for (int i = 0; i < 10; i++) world.RunFrame();
        Assert.Equal(before, clone.transform.position);
        Assert.Equal(10f, (mover.position - scene.camera.transform.position).Length(), 3);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(720f, 1280f)]
    public void OnTheScreenThePentagramStaysSquareAndCentredWhileTheFlatVideoFillsTheScreen(float screenWidth, float screenHeight)
    {
        // The screen size is static, so the finally block restores it even when an assertion
        // throws.
        var saved = Canvas.screenSize;
        Canvas.screenSize = new System.Numerics.Vector2(screenWidth, screenHeight);
        try
        {
            var clone = CloneAndWake(scene.screenTemplate);
            var screen = new Rect(0, 0, screenWidth, screenHeight);
            // The square takes the shorter side: 1280x720 gives side 720 at (280, 0), and 720x1280
            // gives side 720 at (0, 280).
            float side = MathF.Min(screenWidth, screenHeight);

            var pentagram = clone.GetComponentInChildren<PentagramContentPlayer>()!.rawImage!;
            // The rectangle itself covers the screen; it is DrawRect that narrows the picture to
            // the centred square.
            AssertRect(screen, pentagram.rectTransform.screenRect);
            AssertRect(new Rect((screenWidth - side) / 2, (screenHeight - side) / 2, side, side), pentagram.DrawRect(pentagram.rectTransform.screenRect));

            var video = clone.GetComponentInChildren<VideoContentPlayer>()!.rawImage!;
            Assert.False(video.preserveAspect);
            AssertRect(screen, video.DrawRect(video.rectTransform.screenRect));
        }
        finally { Canvas.screenSize = saved; }
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }
}
