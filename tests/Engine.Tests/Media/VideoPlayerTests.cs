/*
 * Drives a VideoPlayer through a World on a manual clock, so time moves only when a test steps it
 * and an event's moment can be checked to a tenth of a second. Make attaches handlers that write
 * the player's events, stamped with Time.time, into one shared list, which the tests compare with
 * the expected order. The virtual backend takes the decoder's place: it counts open streams,
 * writes frame pixels, and can be told that it isn't ready. A test calls the player first and then
 * steps the world, because the events are raised from the frame.
 */
namespace Hollowmere.Engine.Tests.Media;

public class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Creating the world comes before any test body, so the objects made there belong to it and
    /// are destroyed with it.
    /// </summary>
    private readonly World world = new(new ManualClock());
    private readonly VirtualVideoBackend backend = new() { producePixels = true };
    private readonly List<string> events = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The log sinks are shared by the whole process, so Dispose puts a console sink back;
    /// otherwise later tests would log into this list.
    /// </summary>
    public VideoPlayerTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }

    // 10 frames a second for 2 seconds: frame n is due at n/10 s.
    private static VideoClip TwoSeconds() => new("clip", 8, 4, 10, 20);

    /// <summary>
    /// Builds a player on an inactive object and activates it last, so that the clip, the backend,
    /// playOnAwake and the handlers are in place before the component wakes. A null clip is
    /// replaced by the two-second one, so a test that wants no clip must clear it afterwards.
    /// </summary>
    private VideoPlayer Make(VideoClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("Video");
        go.SetActive(false);
        var p = go.AddComponent<VideoPlayer>();
        p.backend = backend;
        p.playOnAwake = playOnAwake;
        p.clip = clip ?? TwoSeconds();
        p.targetTexture = new RenderTexture(8, 4);
        p.prepareCompleted += _ => events.Add($"prepared@{Time.time:0.0}");
        p.started += _ => events.Add($"started@{Time.time:0.0}");
        p.loopPointReached += _ => events.Add($"loop@{Time.time:0.0}");
        p.errorReceived += (_, m) => events.Add("error:" + m);
        p.frameDropped += _ => events.Add($"dropped@{Time.time:0.0}");
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// The clone must refer to the same texture object, not to a copy, or it would draw where
    /// nobody looks.
    /// </summary>
    [Fact]
    public void ACloneOfATemplateKeepsItsTargetTextureAndFit()
    {
        var template = new GameObject("Template");
        template.SetActive(false);
        var player = template.AddComponent<VideoPlayer>();
        var target = new RenderTexture(8, 4, "Target");
        player.targetTexture = target;
        player.aspectRatio = VideoAspectRatio.FitInside;

        var clone = EngineObject.Instantiate(template).GetComponent<VideoPlayer>()!;
        Assert.Same(target, clone.targetTexture);
        Assert.Equal(VideoAspectRatio.FitInside, clone.aspectRatio);
    }

    [Fact]
    public void PrepareThenPlayRaisesEventsInOrderAndStopsOnTheLastFrame()
    {
        var p = Make();
        p.Prepare();
        Assert.False(p.isPrepared);                 // events come from the frame, never from the call
        world.Step(0.1f);
        Assert.True(p.isPrepared);
        p.Play();
        world.Step(0.1f);                            // the first frame shows, the clock starts
        Assert.Equal(0, p.frame);
        // Frame 0 showed at 0.2 s, so one more second puts the clip at 1.0 s, and 1.0 × 10 frames
        // a second is frame 10. The virtual backend's first pixel byte carries that number too,
        // which proves that the texture got the same frame.
        world.Run(1.0f, 0.1f);
        Assert.Equal(10, p.frame);
        Assert.Equal(1.0, p.time, 3);
        Assert.Equal((byte)10, p.targetTexture!.cpuFrame![0]);
        // The two-second clip started at 0.2 s, so its end falls at 2.2 s, inside this run.
        world.Run(2f, 0.1f);
        Assert.Equal(["prepared@0.1", "started@0.2", "loop@2.2"], events);
        Assert.False(p.isPlaying);
        Assert.Equal(19, p.frame);                  // the last frame stays
        Assert.Equal(0, backend.openStreams);
        // Frame buffers are reused: the pool never grew past a few.
        Assert.InRange(backend.allStreams[0].buffersAllocated, 1, 3);
    }

    [Fact]
    public void LoopingClipRaisesTheLoopPointEachRoundAndKeepsPlaying()
    {
        var p = Make();
        p.isLooping = true;
        p.Play();
        // With no Prepare before it, Play prepares and starts in the same frame, at 0.1 s. Rounds
        // of 2 s then end at 2.1 and 4.1, and at 5.0 s the third round is 0.9 s in, which is frame
        // 9.
        world.Run(5.0f, 0.1f);
        Assert.Equal(["prepared@0.1", "started@0.1", "loop@2.1", "loop@4.1"], events);
        Assert.True(p.isPlaying);
        Assert.Equal(9, p.frame);
    }

    /// <summary>
    /// Playback starts at 0.1 s and lasts 2 s divided by the speed: 2 / 10 gives a loop point at
    /// 0.3 s, and 2 / 0.5 gives one at 4.1 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.3f)]    // the debug speed-up: a second of clip each tenth
    [InlineData(0.5f, 4.1f)]
    public void SpeedScalesThePace(float speed, float loopAt)
    {
        var p = Make();
        p.playbackSpeed = speed;
        p.Play();
        world.Run(6f, 0.1f);
        Assert.Contains($"loop@{loopAt:0.0}", events);
        // Fast playback asks the decoder for every n-th frame only.
        Assert.Equal(speed >= 2 ? (int)speed : 1, backend.allStreams[0].request.frameStep);
    }

    [Fact]
    public void SeekBeforePlayStartsThereAndSeekWhilePlayingJumps()
    {
        var p = Make();
        // Seeking to 1.5 s aims at frame 15; until that is shown, the player reports the frame
        // before it.
        p.time = 1.5;
        Assert.Equal(14, p.frame);                  // nothing of the new place is shown yet
        p.Play();
        world.Step(0.1f);
        Assert.Equal(15, p.frame);
        // The first step after the seek shows the new place and the second moves on by 0.1 s: 0.6
        // s × 10 is frame 6, not 7.
        p.time = 0.5;
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(6, p.frame);
        // A seek neither prepares nor starts the player again, so listeners hear of each once.
        Assert.Single(events, e => e.StartsWith("started", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("prepared", StringComparison.Ordinal));
    }

    [Fact]
    public void SlowDecoderDropsFramesWithoutWaitingAndWaitsForTheFirstWhenAsked()
    {
        bool ready = false;
        // The lambda reads the local variable at each call, so changing it later changes what the
        // decoder answers.
        backend.decoderReady = () => ready;
        var p = Make();
        p.Play();
        world.Run(0.5f, 0.1f);
        Assert.Empty(events);                        // waiting for the first frame: the clock holds
        ready = true;
        // The first of these steps, at 0.6 s, prepares and starts; the second plays on at 0.7 s.
        // With the decoder stalled again, the step at 0.8 s reports a drop instead of holding the
        // clock.
        world.Step(0.1f);
        world.Step(0.1f);
        ready = false;
        world.Step(0.1f);
        Assert.Equal(["prepared@0.6", "started@0.6", "dropped@0.8"], events);
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheComponent()
    {
        var p = Make(playOnAwake: true);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.True(p.isPlaying);
        Assert.Contains("started@0.1", events);
    }

    [Fact]
    public void DestroyedStoppedOrReplacedPlayerEndsDecodingAndRaisesNothingMore()
    {
        var p = Make();
        p.Play();
        world.Step(0.1f);
        // Replacing the clip during playback must close the old stream, or each change would leave
        // a decoder open.
        p.clip = new VideoClip("other", 8, 4, 10, 5);
        Assert.Equal(1, backend.openStreams);       // the first stream closed, the new clip goes on playing
        p.Stop();
        Assert.Equal(0, backend.openStreams);
        // Stop also forgets the shown frame, and -1 means that there is none.
        Assert.Equal(-1, p.frame);

        p.Play();
        world.Step(0.1f);
        int before = events.Count;
        EngineObject.Destroy(p.gameObject);
        Assert.Equal(0, backend.openStreams);
        // Three seconds is well past the end of the half-second clip, so a player that lived on
        // would have added its loop point here.
        world.Run(3f, 0.1f);
        Assert.Equal(before, events.Count);
    }

    [Fact]
    public void HandlerThatDestroysThePlayerEndsItsEventsThere()
    {
        var p = Make();
        // This handler is added after the recording one, so "prepared" is noted before the object
        // is destroyed. "started" would follow in the same frame and must not be raised on the
        // destroyed player.
        p.prepareCompleted += s => EngineObject.Destroy(s.gameObject);
        p.Play();
        world.Run(1f, 0.1f);
        Assert.Equal(["prepared@0.1"], events);
        Assert.Equal(0, backend.openStreams);
    }

    /// <summary>
    /// Either a frame count of zero or a frame rate of zero makes the clip unplayable, with the
    /// same message.
    /// </summary>
    [Theory]
    [InlineData(0, 10.0)]
    [InlineData(20, 0.0)]
    public void UnplayableClipReportsTheErrorOnceWithOneLogLine(long frames, double rate)
    {
        var p = Make(new VideoClip("bad", 8, 4, rate, frames));
        p.Play();
        // Ten steps follow the failure, so an error repeated from frame to frame would show up in
        // the lists.
        world.Run(1f, 0.1f);
        Assert.Equal(["error:the clip has no frames"], events);
        Assert.Equal(["VideoPlayer: cannot play \"bad\": the clip has no frames"], log.lines);
        Assert.False(p.isPlaying);
        Assert.Equal(0, backend.openStreams);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_without_a_clip_prepares_and_ends_at_once_in_the_next_frame(bool looping)
    {
        // A clip name that nothing held: whoever waits for the video must not wait for ever.
        var p = Make();
        // Cleared here because Make puts a default clip in place of null.
        p.clip = null;
        p.isLooping = looping;
        p.Prepare();
        p.Play();
        Assert.Empty(events);                       // from the frame, never from the call
        world.Run(1f, 0.1f);
        // There is no "started", since nothing was shown, and looping doesn't repeat the loop
        // point, though ten frames ran.
        Assert.Equal(["prepared@0.1", "loop@0.1"], events);
        Assert.False(p.isPlaying);

        // A clip given after the ask plays as usual; stopping forgets an unanswered ask.
        events.Clear();
        p.Play();
        p.clip = TwoSeconds();
        world.Step(0.1f);
        Assert.Empty(events);
        p.clip = null;
        p.Prepare();
        // No frame has run since Prepare, so the ask is still unanswered when Stop drops it.
        p.Stop();
        world.Step(0.1f);
        Assert.Empty(events);
    }
}
