/*
 * Checks the flat and the 360-degree movie player and the canvas whose textures they draw to.
 * Clips of known length are started with a callback and a looping flag, the scene's clock runs
 * past their end, and the tests count the callbacks and look at the video player, the sky and the
 * camera. The constructor steps the scene once so that both players have started before a test
 * uses them.
 */
using Content;
using ui;

namespace Hollowmere.Game.Tests.playback;

public class MoviePlayerTests : IDisposable
{
    private readonly PlayersTestScene scene = new();
    private readonly MoviePlayer movie;
    private readonly Movie360Player movie360;
    private readonly RenderTexture flatTexture = new(64, 36, "VideoCanvasFlat");

    public MoviePlayerTests()
    {
        var go = new GameObject("MoviePlayer");
        go.AddComponent<VideoPlayer>();
        movie = go.AddService<MoviePlayer>();
        // The flat player gets its texture through its own field and hands it to the video player
        // when a clip starts; the 360 player's texture is set on the video player directly.
        movie.regularVideoTexture = flatTexture;
        var go360 = new GameObject("Movie360Player");
        go360.AddComponent<VideoPlayer>().targetTexture = scene.skyTexture;
        movie360 = go360.AddService<Movie360Player>();
        scene.Step();   // they start
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ANonLoopingClipReportsOnceAfterItWasTakenOffThePlayer()
    {
        var clip = scene.AddVideo("logo", 2f);
        int calls = 0;
        // Starts out non-null, so a null afterwards proves that the callback ran and found the
        // clip already removed.
        VideoClip? clipDuringCallback = clip;
        movie.PlayVideoClip(clip, () => { calls++; clipDuringCallback = movie.videoPlayer!.clip; }, false);

        Assert.Same(flatTexture, movie.videoPlayer!.targetTexture);
        Assert.Equal(VideoAspectRatio.Stretch, movie.videoPlayer.aspectRatio);
        // Twice the clip's length, so a second report would show up in the count.
        scene.RunFor(4f);

        Assert.Equal(1, calls);
        Assert.Null(clipDuringCallback);
        Assert.Null(movie.currentVideoClip);
    }

    [Fact]
    public void TheCallbackMayStartTheNextClipWithACallbackOfItsOwn()
    {
        var first = scene.AddVideo("first", 1f);
        var second = scene.AddVideo("second", 1f);
        var order = new List<string>();
        // The second clip is started from inside the first one's report. If the player cleared its
        // stored callback after calling it, the second callback would be lost.
        movie.PlayVideoClip(first, () => { order.Add("first"); movie.PlayVideoClip(second, () => order.Add("second"), false); }, false);
        scene.RunFor(3f);

        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void ALoopingClipNeverReports()
    {
        var clip = scene.AddVideo("loop", 1f);
        int calls = 0;
        movie.PlayVideoClip(clip, () => calls++, true);
        movie360.PlayVideoClip(clip, () => calls++, true, true);
        // Long enough for four passes of the one-second clip, none of which may report.
        scene.RunFor(4f);

        Assert.Equal(0, calls);
        Assert.True(movie.videoPlayer!.isPlaying);
    }

    [Fact]
    public void TheSpeedUpChangesTheCurrentClipAtOnceAndEveryLaterOne()
    {
        var clip = scene.AddVideo("long", 20f);
        movie.PlayVideoClip(clip, null, false);
        movie.SetSpeedUpMovies(true);
        Assert.Equal(10f, movie.videoPlayer!.playbackSpeed);

        int calls = 0;
        movie.PlayVideoClip(clip, () => calls++, false);
        Assert.Equal(10f, movie.videoPlayer.playbackSpeed);
        // At ten times the speed, the 20-second clip takes 2 seconds.
        scene.RunFor(2.3f);
        Assert.Equal(1, calls);

        movie.SetSpeedUpMovies(false);
        movie.PlayVideoClip(clip, null, false);
        Assert.Equal(1f, movie.videoPlayer.playbackSpeed);
    }

    [Fact]
    public void The360PlayerTurnsTheSkyClearsToItAndStopsBackToASolidColour()
    {
        scene.gyro.yaw = 350f;
        var clip = scene.AddVideo("prison", 2f);
        int calls = 0;
        movie360.PlayVideoClip(clip, () => calls++, false, true);

        // The sky's rotation goes against the player's yaw and isn't wrapped: 90 - 350 = -260.
        Assert.Equal(-260f, scene.sky.GetFloat("_Rotation"), 3);
        Assert.Equal(CameraClearFlags.Skybox, scene.camera.clearFlags);
        Assert.Equal(Color.black, scene.skyTexture.lastClearColor);

        scene.RunFor(3f);
        Assert.Equal(1, calls);
        Assert.Equal(CameraClearFlags.SolidColor, scene.camera.clearFlags);

        // A stop by hand restores the solid colour at once and doesn't call back, so the count
        // stays at 1 from the first clip.
        movie360.PlayVideoClip(clip, () => calls++, true, true);
        movie360.StopVideoClip();
        Assert.Equal(CameraClearFlags.SolidColor, scene.camera.clearFlags);
        scene.RunFor(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheVideoCanvasHidesWhenItStartsAndClearsItsTwoTextures()
    {
        var go = new GameObject("VideoCanvas");
        var canvas = go.AddService<VideoCanvas>();
        canvas.renderTexture = flatTexture;
        canvas.renderTexture360 = scene.skyTexture;
        // The canvas hides itself in this step, so it must be activated before it can be seen.
        scene.Step();

        Assert.Same(canvas, VideoCanvas.instance);
        Assert.False(go.activeSelf);
        canvas.Activate();
        Assert.True(go.activeSelf);

        canvas.ClearVideoTexture(Color.clear);
        canvas.Clear360VideoTexture(Color.red);
        Assert.Equal(Color.clear, flatTexture.lastClearColor);
        Assert.Equal(Color.red, scene.skyTexture.lastClearColor);
    }
}
