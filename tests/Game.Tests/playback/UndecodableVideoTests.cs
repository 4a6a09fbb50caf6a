using Content;
using Story;

namespace Hollowmere.Game.Tests.playback;

/// <summary>A decoder that fails a session once it has given so many frames (0: before the first), as a dying or refusing FFmpeg does.</summary>
internal sealed class FailingVideoBackend(IVideoBackend inner, int failAfterFrames) : IVideoBackend
{
    public int opened;

    public VideoClipInfo? Probe(string path, out string? error) => inner.Probe(path, out error);
    public VideoAudioTrack? LoadAudio(VideoClip clip) => inner.LoadAudio(clip);

    public IVideoStream Open(VideoStreamRequest request)
    {
        opened++;
        return new Stream(inner.Open(request), failAfterFrames);
    }

    private sealed class Stream(IVideoStream inner, int failAfterFrames) : IVideoStream
    {
        private int taken;
        public string? error => taken >= failAfterFrames ? "ffmpeg ended with code 1" : inner.error;
        public bool ended => error is null && inner.ended;
        public bool TryPeek(out VideoFrame frame)
        {
            frame = default;
            return error is null && inner.TryPeek(out frame);
        }
        public void Take() { taken++; inner.Take(); }
        public void Recycle(byte[] rgba) => inner.Recycle(rgba);
        public void Dispose() => inner.Dispose();
    }
}

/// <summary>
/// A video that cannot be decoded, before its first frame or part-way: each player says so once
/// (the engine's line naming the clip), the story content or the screen's clip ends as if its
/// picture had, and nothing waits for a picture that never comes.
/// </summary>
public class UndecodableVideoTests : IDisposable
{
    private readonly PlayersTestScene scene = new();

    public void Dispose() => scene.Dispose();

    private FailingVideoBackend Failing(int afterFrames)
    {
        var backend = new FailingVideoBackend(scene.videoBackend, afterFrames);
        VideoBackends.current = backend;
        return backend;
    }

    private int FailureLines(string clip) => scene.log.lines.Count(l => l.StartsWith($"VideoPlayer: cannot play \"{clip}\"", StringComparison.Ordinal));

    // When the decoder fails (frames given first), the content's sound (0: none), and when the content completes.
    public static TheoryData<int, float, float> VideoCases => new()
    {
        { 0, 0f, 0f },      // refused at once: ready with nothing to show, over as it starts
        { 0, 3f, 3f },      // ...and the sound still plays to its end
        { 30, 0f, 1f },     // dies after 1 s (30 frames) of a 10 s clip
        { 30, 3f, 3f },     // dies part-way: the longer sound ends it
    };

    [Theory]
    [MemberData(nameof(VideoCases))]
    public void AFlatVideoThatCannotBeDecodedIsSaidOnceAndItsContentCompletesAsIfThePictureHadEnded(int failAfterFrames, float sound, float completesAt)
    {
        var backend = Failing(failAfterFrames);
        scene.AddVideo("clip", 10f);
        var content = new VideoContent { videoClip = "clip" };
        if (sound > 0)
        {
            scene.AddSound("sound", sound);
            content.audioClip = "sound";
        }
        float start = scene.PreloadAndPlay(scene.video, content);
        float end = scene.RunUntil(() => scene.completedAt is not null, 12f);

        Assert.InRange(end - start, completesAt - 0.01f, completesAt + 0.2f);
        Assert.Equal(1, scene.completions);
        Assert.Equal(1f, scene.screenEffect.endFade);   // the camera image is back
        scene.RunFor(2f);
        Assert.Equal(1, FailureLines("clip"));
        Assert.Equal(1, backend.opened);   // not asked again
    }

    [Fact]
    public void ADelayedPictureThatCannotBeDecodedIsNotAskedForAgainWhenItsTimeComes()
    {
        var backend = Failing(0);
        scene.AddVideo("clip", 10f);
        float start = scene.PreloadAndPlay(scene.video, new VideoContent { videoClip = "clip", delayVideo = 2f });
        float end = scene.RunUntil(() => scene.completedAt is not null, 5f);
        Assert.InRange(end - start, 1.99f, 2.2f);
        Assert.Equal((1, 1), (FailureLines("clip"), backend.opened));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A360VideoThatCannotBeDecodedCompletesAndBringsBackTheCameraImageAndTheCountdown(int failAfterFrames)
    {
        Failing(failAfterFrames);
        scene.AddVideo("around", 10f);
        float start = scene.PreloadAndPlay(scene.video360, new Video360Content { videoClip = "around" });
        float end = scene.RunUntil(() => scene.completedAt is not null, 12f);

        Assert.InRange(end - start, failAfterFrames / 30f - 0.01f, failAfterFrames / 30f + 0.2f);
        Assert.True(scene.timeCodePanel.isActive);
        Assert.Equal(1, FailureLines("around"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 30)]
    [InlineData(true, 0)]
    public void AScreensClipThatCannotBeDecodedHandsItsCallbackOnOnceOrIsTakenOffWhenItLoops(bool looping, int failAfterFrames)
    {
        var go = new GameObject("MoviePlayer");
        go.AddComponent<VideoPlayer>();
        var movie = go.AddService<MoviePlayer>();
        movie.regularVideoTexture = new RenderTexture(64, 36, "VideoCanvasFlat");
        scene.Step();
        Failing(failAfterFrames);
        var clip = scene.AddVideo("logo", 10f);
        int calls = 0;
        movie.PlayVideoClip(clip, () => calls++, looping);
        scene.RunFor(3f);

        Assert.Equal(looping ? 0 : 1, calls);
        Assert.Null(movie.videoPlayer!.clip);
        Assert.Null(movie.currentVideoClip);
        Assert.Equal(1, FailureLines("logo"));
    }

    [Fact]
    public void APentagramVideoThatCannotBeDecodedEndsTheRitualAsItsEndWould()
    {
        Failing(0);
        scene.AddVideo("pentagram", 20f);
        scene.AddSound("chant", 30f);
        float start = scene.world.time;
        scene.Play(scene.pentagram, new PentagramContent { startVideoClip = "pentagram", startAudioClip = "chant" });
        float end = scene.RunUntil(() => scene.completedAt is not null, 5f);
        Assert.InRange(end - start, 0f, 0.3f);
        Assert.Equal(1f, scene.screenEffect.endFade);
        Assert.Equal(1, FailureLines("pentagram"));
    }

    [Fact]
    public void AGlassCrackVideoThatCannotBeDecodedLeavesItsStillAndTheCallerGoesOn()
    {
        Failing(0);
        var go = new GameObject("GlassCrackOverlay");
        go.SetActive(false);
        var image = go.AddComponent<RawImage>();
        go.AddComponent<VideoPlayer>().playOnAwake = false;
        var overlay = go.AddComponent<global::ui.GlassCrackOverlay>();
        overlay.rawImage = image;
        overlay.videoPlayer = go.GetComponent<VideoPlayer>();
        overlay.glassCrackVideoClipArray = [new VideoClip("Crack0", 320, 180, 10, 10)];
        var still = new Sprite(new Texture2D(4, 4, "Still0"));
        overlay.glassCrackSpriteArray = [still];
        go.SetActive(true);
        int done = 0;
        overlay.TriggerGlassCrack(() => done++);
        scene.RunFor(0.5f);
        Assert.Equal(1, done);
        Assert.Same(still.texture, image.texture);
        Assert.Equal(1, FailureLines("Crack0"));
    }
}
