/*
 * Plays a 360-degree video on a PlayersTestScene and checks what it does to the sky, the camera,
 * the screen effect and the countdown panel. Each test registers a clip named "around", preloads
 * and plays it, then steps simulated time until the scene records completion or a time limit
 * passes. xUnit builds a new instance for each case, so every case starts from its own scene and
 * Dispose tears it down.
 */
using Content;
using Effects;
using Story;

namespace Hollowmere.Game.Tests.playback;

public class Video360ContentPlayerTests : IDisposable
{
    private readonly PlayersTestScene scene = new();

    public void Dispose() => scene.Dispose();

    private Video360Content Content(float seconds = 3f)
    {
        scene.AddVideo("around", seconds);
        return new Video360Content { videoClip = "around" };
    }

    /// <summary>
    /// The rotation is 90 minus the yaw: a yaw of 350 gives -260, and an equivalent angle of 100
    /// would fail the comparison. The head then turns 45 degrees further during play, which shows
    /// that the heading is read once.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f)]
    [InlineData(350f, -260f)]   // not wrapped
    [InlineData(0f, 90f)]
    public void TurnsTheSkyByNinetyDegreesMinusTheHeadingAtTheStart(float yaw, float rotation)
    {
        scene.gyro.yaw = yaw;
        scene.PreloadAndPlay(scene.video360, Content());

        Assert.Equal(rotation, scene.sky.GetFloat("_Rotation"), 3);
        scene.gyro.yaw = yaw + 45f;
        scene.RunFor(1f);
        Assert.Equal(rotation, scene.sky.GetFloat("_Rotation"), 3);   // only the start counts
    }

    [Theory]
    [InlineData(false, ScreenEffect.ScreenEffectMode.ScanLines)]
    [InlineData(true, ScreenEffect.ScreenEffectMode.Glitch)]
    public void PlaysOnTheSkyThenBringsBackTheCameraImageAndTheCountdown(bool glitchAtEnd, ScreenEffect.ScreenEffectMode after)
    {
        scene.element.glitchAtEnd = glitchAtEnd;
        float start = scene.PreloadAndPlay(scene.video360, Content(3f));

        Assert.Equal(CameraClearFlags.Skybox, scene.camera.clearFlags);
        Assert.Equal(ScreenEffect.ScreenEffectMode.None, scene.screenEffect.screenEffectMode);
        Assert.False(scene.timeCodePanel.isActive);
        Assert.Equal(Color.black, scene.skyTexture.lastClearColor);
        scene.Step();
        Assert.Equal(1, scene.SoundsOn("boom"));

        float end = scene.RunUntil(() => scene.completedAt is not null, 5f);

        // The lower bound catches an end before the 3 s clip is over; the upper one leaves 0.2 s
        // for stepping.
        Assert.InRange(end - start, 2.99f, 3.2f);
        Assert.Equal(CameraClearFlags.SolidColor, scene.camera.clearFlags);
        Assert.Equal(after, scene.screenEffect.screenEffectMode);
        Assert.True(scene.timeCodePanel.isActive);
        Assert.Null(scene.video360.videoPlayer!.clip);
    }

    /// <summary>
    /// Stopping at 1 s of 5 and then destroying the element must still undo the takeover of the
    /// camera and countdown, while completion stays unreported. The further 5 s outlast the clip,
    /// so a leftover timer or end event would show.
    /// </summary>
    [Fact]
    public void ACancelledContentRestoresTheCountdownAndTheClearButLeavesTheModeAtNone()
    {
        scene.PreloadAndPlay(scene.video360, Content(5f));
        scene.RunFor(1f);

        scene.video360.StopContent();
        EngineObject.Destroy(scene.elementObject);
        scene.RunFor(5f);

        Assert.Null(scene.completedAt);
        Assert.True(scene.timeCodePanel.isActive);
        Assert.Equal(CameraClearFlags.SolidColor, scene.camera.clearFlags);
        Assert.Equal(ScreenEffect.ScreenEffectMode.None, scene.screenEffect.screenEffectMode);
        Assert.Equal(0, scene.timer.pendingCount);

        // An end that still reaches the destroyed player (a late event) sets no mode and reports nothing.
        scene.video360.OnEndVideo();
        Assert.Equal(ScreenEffect.ScreenEffectMode.None, scene.screenEffect.screenEffectMode);
        Assert.Null(scene.completedAt);
    }

    [Fact]
    public void TheBoomSoundsOnceAtEveryStart()
    {
        var content = Content(1f);
        for (int round = 0; round < 2; round++)
        {
            // Without these resets the first round's completion would satisfy the wait below at
            // once.
            scene.completedAt = null;
            scene.preloadedAt = null;
            scene.PreloadAndPlay(scene.video360, content);
            scene.Step();
            Assert.Equal(1, scene.SoundsOn("boom"));
            scene.RunUntil(() => scene.completedAt is not null, 3f);
            Assert.NotNull(scene.completedAt);
            scene.RunFor(1.2f);   // the one-second boom ends by itself
            Assert.Equal(0, scene.SoundsOn("boom"));
        }
    }
}
