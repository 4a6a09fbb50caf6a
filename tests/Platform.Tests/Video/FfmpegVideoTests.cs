/*
 * Plays short test clips through VideoPlayer with real ffmpeg processes, then with scripts in
 * ffmpeg's place that fail in various ways. MakePlayer wires a player to the recording backend and
 * notes its events; Play waits for each decoded frame before stepping the manual clock, so results
 * do not hang on the machine's speed. Pixels are judged by the red and alpha at the picture's
 * centre, since VideoClips.FrameOf reads a frame number from the red. Process and descriptor
 * checks go through /proc, so they need Linux and a test process that nothing else is using.
 */
using System.Diagnostics;
using Hollowmere.Platform.Video;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Video;

/// <summary>Keeps every decoding session the player opens, to look at its process afterwards.</summary>
internal sealed class RecordingBackend : IVideoBackend
{
    private readonly FfmpegVideoBackend inner = new();
    public readonly List<FfmpegVideoStream> streams = new();

    public VideoClipInfo? Probe(string path, out string? error) => inner.Probe(path, out error);
    public IVideoStream Open(VideoStreamRequest request)
    {
        // The cast exposes processId, rounds and buffersAllocated, which the tests read and the
        // interface's users do not see.
        var s = (FfmpegVideoStream)inner.Open(request);
        streams.Add(s);
        return s;
    }
    public VideoAudioTrack? LoadAudio(VideoClip clip) => inner.LoadAudio(clip);
}

// It counts the process's descriptors and child processes while a clip loops.
[Collection(ProcessAloneCollection.Name)]
public class FfmpegVideoTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly RecordingBackend backend = new();
    private readonly MemoryLogSink log = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Frame numbers in the order shown, with a number added only when it differs from the last.
    /// </summary>
    private readonly List<long> shown = new();

    public FfmpegVideoTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }

    private VideoPlayer MakePlayer(string path, RenderTexture? target = null)
    {
        var clip = VideoClip.FromFile(path, backend: backend)!;
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.backend = backend;
        // Each test starts the clip itself, after setting its speed, looping or start time.
        player.playOnAwake = false;
        player.clip = clip;
        player.targetTexture = target ?? new RenderTexture(VideoClips.Width, VideoClips.Height);
        player.prepareCompleted += _ => events.Add("prepared");
        player.started += _ => events.Add("started");
        player.loopPointReached += _ => events.Add($"loop@{Time.time:0.00}");
        player.errorReceived += (_, m) => events.Add("error");
        return player;
    }

    /// <summary>Steps the clock a frame at a time, each step once the decoder has the next frame.</summary>
    private void Play(VideoPlayer p, float seconds, float dt = 1f / 30f)
    {
        float end = world.time + seconds;
        // The small slack absorbs float error in the summed steps, which could otherwise add one
        // step too many.
        while (world.time < end - 1e-4f)
        {
            // The five seconds are real time, not game time: a decoder that hangs fails the test
            // here instead of blocking it.
            Assert.True(p.WaitForNextFrame(TimeSpan.FromSeconds(5)), "the decoder gave no next frame");
            world.Step(dt);
            if (shown.Count == 0 || shown[^1] != p.frame) shown.Add(p.frame);
        }
    }

    private static (byte r, byte a) Centre(RenderTexture t)
    {
        var f = t.cpuFrame!;
        // Index of the centre pixel at four bytes each: for 64×48 it is (24 × 64 + 32) × 4 = 6272.
        // Red is the first byte and alpha the fourth.
        int i = (t.height / 2 * t.width + t.width / 2) * 4;
        return (f[i], f[i + 3]);
    }

    [Fact]
    public void ProbeReadsSizePaceLengthAndAlpha()
    {
        var clip = VideoClip.FromFile(VideoClips.Alpha, backend: backend)!;
        Assert.Equal((64, 48, 30.0, 60L, true, "vp9"), (clip.width, clip.height, clip.frameRate, clip.frameCount, clip.hasAlpha, clip.codec));
        Assert.Equal(2.0, clip.length, 3);
        Assert.False(VideoClip.FromFile(VideoClips.Opaque, backend: backend)!.hasAlpha);
    }

    [Fact]
    public void PlaysEveryFrameInOrderKeepsAlphaAndReachesTheEndOnce()
    {
        var p = MakePlayer(VideoClips.Alpha);
        p.Play();
        Play(p, 3f);
        // Three seconds are played of a two-second clip, so the list also shows that nothing was
        // skipped and nothing came after frame 59.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (long)i), shown);
        // The first step, at 0.03 s, shows frame 0, and 60 frames at 30 a second last 2.00 s,
        // hence an end at 2.03.
        Assert.Equal(["prepared", "started", "loop@2.03"], events);
        Assert.False(p.isPlaying);
        Assert.False(p.isDecoding);
        var (r, a) = Centre(p.targetTexture!);
        // The last frame is 59; the range allows for what lossy encoding does to the red.
        Assert.InRange(VideoClips.FrameOf(r), 58, 60);
        Assert.InRange(a, 120, 136);   // half transparent, as encoded
        // Sixty frames went by, yet the buffers stay within the queue's length plus two, so they
        // are being reused.
        Assert.InRange(backend.streams[0].buffersAllocated, 1, FfmpegVideoStream.QueueLength + 2);
    }

    [Fact]
    public void SeekStartsAtThatFrameAndSpeedShortensThePlay()
    {
        var p = MakePlayer(VideoClips.Opaque);
        p.time = 1.0;
        p.playbackSpeed = 4;
        p.Play();
        Play(p, 1f);
        // One second into a clip of 30 frames a second is frame 30, and no earlier frame may be
        // shown first.
        Assert.Equal(30, shown[0]);
        Assert.InRange(VideoClips.FrameOf(Centre(p.targetTexture!).r), 58, 60);
        // 30 frames left at 4x: the end comes after about a quarter second of game time.
        var loop = events.Single(e => e.StartsWith("loop@", StringComparison.Ordinal));
        Assert.InRange(float.Parse(loop[5..], System.Globalization.CultureInfo.InvariantCulture), 0.2f, 0.35f);
        Assert.Equal(255, Centre(p.targetTexture!).a);
    }

    [Fact]
    public void LoopingClipGoesRoundWithoutAStall()
    {
        var p = MakePlayer(VideoClips.Opaque);
        p.isLooping = true;
        p.Play();
        Play(p, 4.5f);
        Assert.Equal(2, events.Count(e => e.StartsWith("loop@", StringComparison.Ordinal)));
        Assert.True(p.isPlaying);
        // 4.5 s is two full rounds and about half a second of the third, so the frame is near 15,
        // and frame 0 has been shown three times.
        Assert.InRange(p.frame, 10, 20);
        // After each loop the frames start again from 0.
        Assert.True(3 == shown.Count(f => f == 0), string.Join(",", shown) + " " + string.Join(",", events));
        // One session goes round in one decoder process with the same frame buffers.
        var s = backend.streams.Single();
        Assert.Equal(1, s.rounds);
        Assert.InRange(s.buffersAllocated, 1, FfmpegVideoStream.QueueLength + 2);
    }

    [Fact]
    public void ManyLoopsOpenNoDescriptorAndNoProcess()
    {
        var p = MakePlayer(VideoClips.Opaque);
        p.isLooping = true;
        p.playbackSpeed = 8;
        p.Play();
        // A warm-up, so that the descriptors opened at the start are already in the count taken
        // below.
        Play(p, 0.5f);
        var s = backend.streams.Single();
        int pid = s.processId;
        int descriptors = Directory.GetFiles("/proc/self/fd").Length;
        Play(p, 3f);   // about twelve rounds of the 2 s clip
        // The events include the warm-up's: 3.5 s at a quarter second a round is at most 14 ends.
        Assert.InRange(events.Count(e => e.StartsWith("loop@", StringComparison.Ordinal)), 10, 14);
        Assert.Equal((1, pid), (s.rounds, s.processId));
        // The slack of two leaves room for descriptors unrelated to the clip, while one leaked in
        // every round would go well past it.
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, descriptors + 2);
        Assert.Equal([pid], ChildrenOfThisProcess());
        p.Stop();
        // Nothing is stepped after Stop, so the process has to be gone by the time it returns.
        Assert.Empty(ChildrenOfThisProcess());
    }

    /// <summary>Processes whose parent is this test process.</summary>
    internal static int[] ChildrenOfThisProcess()
    {
        var self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // /proc also holds entries that are not processes; only numeric names are process ids.
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            // A process can end between the listing and the reading, and is then passed over.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name in brackets may itself hold spaces or brackets, so the split begins
                // after the last ")". "42 (a b) S 7" gives "S" as the state and "7" as the parent;
                // zombies, state "Z", are left out.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[1] == self && fields[0] != "Z") found.Add(pid);
            }
            catch (IOException) { }
        }
        return found.ToArray();
    }

    [Fact]
    public void FitInsideLeavesTransparentBarsAroundTheClip()
    {
        var target = new RenderTexture(32, 32);
        var p = MakePlayer(VideoClips.Alpha, target);
        p.aspectRatio = VideoAspectRatio.FitInside;
        p.Play();
        Play(p, 0.2f);
        var f = target.cpuFrame!;
        Assert.Equal(32 * 32 * 4, f.Length);
        // The fitted picture leaves four rows free above and below; f[3] is the alpha of the very
        // first pixel.
        Assert.Equal(0, f[3]);                       // top-left: a bar (64x48 fits as 32x24)
        Assert.InRange(Centre(target).a, 120, 136);
    }

    public static TheoryData<string> Endings => new() { "stop", "destroy", "replace clip" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingPlaybackKillsTheDecoderAtOnce(string how)
    {
        var p = MakePlayer(VideoClips.Alpha);
        p.Play();
        Play(p, 0.2f);
        var s = backend.streams.Single();
        int pid = s.processId;
        // Shows that the process was there, so that its absence further down means something.
        Assert.True(Directory.Exists($"/proc/{pid}"));
        switch (how)
        {
            case "stop": p.Stop(); break;
            case "destroy": EngineObject.Destroy(p.gameObject); break;
            default: p.clip = VideoClip.FromFile(VideoClips.Opaque, backend: backend); break;
        }
        // No frame runs in between, so the ending itself must kill the process and wait for it: a
        // killed child keeps its /proc entry until it is reaped.
        Assert.False(Directory.Exists($"/proc/{pid}"));
        int eventsBefore = events.Count;
        world.Run(0.5f);
        // A stopped or destroyed player must stay silent, while a replaced clip raises events of
        // its own.
        if (how != "replace clip") Assert.Equal(eventsBefore, events.Count);
        // A replaced clip plays on in a process of its own.
        Assert.Equal(how == "replace clip" ? 2 : 1, backend.streams.Count);
        // Alive() lets the destroyed player be asked as well, and it then counts as not decoding.
        Assert.Equal(how == "replace clip", p.Alive()?.isDecoding ?? false);
    }

    [Fact]
    public void UnreadableClipRaisesTheErrorWithOneLogLine()
    {
        Assert.Null(VideoClip.FromFile(VideoClips.Garbage, backend: backend));
        Assert.Single(log.lines);
        // Emptied so that the second half counts its own single line.
        log.lines.Clear();

        // A clip whose metadata came from elsewhere (a bundle) but whose data is broken.
        var p = new GameObject("Video").AddComponent<VideoPlayer>();
        p.backend = backend;
        p.errorReceived += (_, m) => events.Add("error");
        // Giving the info by hand goes round FromFile, which returned null for this data, so the
        // failure first appears while decoding.
        p.clip = new VideoClip("broken", new VideoClipInfo(64, 48, 30, 60, codec: "vp9"), VideoClips.Garbage);
        p.Play();
        // The decoder's failure is the player's next frame: the frame after it says so.
        for (int i = 0; i < 3 && events.Count == 0; i++)
        {
            Assert.True(p.WaitForNextFrame(TimeSpan.FromSeconds(5)), "the decoder neither failed nor gave a frame");
            world.Step(0.02f);
        }
        Assert.Equal(["error"], events);
        Assert.Single(log.lines);
        Assert.Contains("broken", log.lines[0]);
        Assert.False(p.isDecoding);
    }

    // Each decoder, as a stand-in script for ffmpeg (null: none on the machine), and whether the
    // first frame comes before it fails.
    public static TheoryData<string, string?, bool> FailingDecoders => new()
    {
        { "exits 1 saying nothing", "exit 1", false },
        { "exits 1 with a reason", "echo 'Invalid data found when processing input' >&2; exit 1", false },
        { "hangs before a picture", "exec sleep 600", false },
        { "hangs after the first picture", $"head -c {VideoClips.Width * VideoClips.Height * 4} /dev/zero; exec sleep 600", true },
        { "dies part-way", $"head -c {VideoClips.Width * VideoClips.Height * 4 * 3} /dev/zero; sleep 0.5; kill -9 $$", true },
        { "missing", null, false },
    };

    /// <summary>
    /// The head commands write whole frames of zeros at four bytes a pixel: one before the hang,
    /// three before the death. With exec, sleep takes over the script's process id, so killing that
    /// id leaves no child behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingDecoders))]
    public void ADecoderThatFailsHangsOrIsMissingIsOneLineAndOneErrorAndLeavesNoProcess(string decoder, string? script, bool firstFrame)
    {
        string tools = Path.Combine(Path.GetTempPath(), $"hollowmere-fake-ffmpeg-{Guid.NewGuid():N}");
        // The tool's path and the stall limit are static, so both are kept here and put back in
        // the finally block.
        string realFfmpeg = FfmpegTools.ffmpegPath;
        var stallLimit = FfmpegVideoBackend.decoderStallLimit;
        try
        {
            // For the missing decoder the path points into a folder that is never made.
            FfmpegTools.ffmpegPath = script is null ? Path.Combine(tools, "ffmpeg") : Devices.FakeTool.Write(tools, "ffmpeg", script);
            // Keeps the hanging cases short, and well below the six seconds each wait allows.
            FfmpegVideoBackend.decoderStallLimit = TimeSpan.FromSeconds(1);
            var p = new GameObject("Video").AddComponent<VideoPlayer>();
            p.backend = backend;
            p.playOnAwake = false;
            p.targetTexture = new RenderTexture(VideoClips.Width, VideoClips.Height);
            p.prepareCompleted += _ => events.Add("prepared");
            p.errorReceived += (_, m) => events.Add("error");
            // The info and the clip's data are good, so whatever fails is the decoder's doing.
            p.clip = new VideoClip(decoder, new VideoClipInfo(VideoClips.Width, VideoClips.Height, 30, VideoClips.Frames, codec: "vp9"), VideoClips.Opaque);
            p.Play();
            // Frame by frame as the decoder gives them; a hanging one fails at its stall limit.
            for (int i = 0; i < 10 && !events.Contains("error"); i++)
            {
                Assert.True(p.WaitForNextFrame(TimeSpan.FromSeconds(6)), "the decoder neither failed nor gave a frame");
                world.Step(0.02f);
            }
            world.Run(0.5f);   // and nothing more comes

            // "prepared" comes only if a first picture arrived; either way there is exactly one
            // error.
            Assert.Equal(firstFrame ? ["prepared", "error"] : ["error"], events);
            Assert.Single(log.lines, l => l.StartsWith($"VideoPlayer: cannot play \"{decoder}\": ", StringComparison.Ordinal));
            Assert.False(p.isDecoding);
            // The pattern skips an id that is not positive, as there is then no process to look
            // for.
            if (backend.streams.Single().processId is int pid and > 0) Assert.False(Directory.Exists($"/proc/{pid}"), "the decoder is stopped");
        }
        finally
        {
            FfmpegTools.ffmpegPath = realFfmpeg;
            FfmpegVideoBackend.decoderStallLimit = stallLimit;
            if (Directory.Exists(tools)) Directory.Delete(tools, recursive: true);
        }
    }

    [Fact]
    public void SoundTrackComesOutAsFloatSamples()
    {
        var clip = VideoClip.FromFile(VideoClips.WithSound, backend: backend)!;
        Assert.True(clip.hasAudio);
        var track = clip.LoadAudioTrack(backend)!;
        Assert.Equal((48000, 2), (track.sampleRate, track.channels));
        // The length is allowed to be a little off one second, since audio codecs work in whole
        // blocks.
        Assert.InRange(track.length, 0.95, 1.1);
        // The lower bound rules out silence; the upper one shows samples scaled to about 1 rather
        // than left as integers.
        Assert.InRange(track.samples.Max(), 0.05f, 1.01f);
    }
}
