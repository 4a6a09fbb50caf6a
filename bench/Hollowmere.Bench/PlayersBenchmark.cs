/*
 * Plays three generated videos at once, first with nothing drawn and then in a window, and prints
 * how many frames were presented, dropped and shown in each case. Run gets the clips from
 * MakeClips, which encodes them with ffmpeg on first use, and passes them to Play twice; the only
 * difference is whether a window is given. Play builds a new world each time, prepares all the
 * players before starting any, and then runs frames until they finish. The FFmpeg backend has to
 * be set before the first Play.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowmere.Platform.Processes;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Video;
using Hollowmere.Platform.Window;

namespace Hollowmere.Bench;

/// <summary>
/// `players`: two flat videos and one 360-degree video, each 1280x720 at 30 frames a second and
/// 10 s long, playing at once in the window (two quads in the room and the sky), on the real
/// clock: frames presented a second, and the video frames each player dropped (a frame due that
/// the decoder had not delivered) or skipped (never shown). Beside it the floor: the same three
/// clips decoded at once by their players with nothing drawn.
/// Run: DISPLAY=:46 dotnet run -c Release --project bench/Hollowmere.Bench -- players
/// </summary>
public static class PlayersBenchmark
{
    /// <summary>
    /// These shape the clips, the textures and the report alike: 30 frames a second for 10 s make
    /// the 300 frames that each player is measured against.
    /// </summary>
    private const int Width = 1280, Height = 720, Fps = 30, Seconds = 10;

    public static int Run()
    {
        Hollowmere.Engine.Logging.Debug.SetSinks(new ConsoleLogSink());
        var clips = MakeClips();
        VideoBackends.current = new FfmpegVideoBackend();

        var floor = Play(clips, window: null);
        DesktopWindow window;
        // Opened after the floor has been measured, so the decoding figures are taken with no
        // window present. Without a display the method returns 2 and prints no figures.
        try { window = DesktopWindow.Open(new WindowOptions { width = Width, height = Height, vsync = false, resizable = false }); }
        catch (DisplayUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }
        var shown = Play(clips, window);
        window.Dispose();

        Console.WriteLine($"three clips {Width}x{Height} at {Fps} fps, {Seconds} s ({Seconds * Fps} frames each), FFmpeg decoding, software GL under Xvfb");
        Console.WriteLine($"decoded alone (floor): {floor.Describe()}");
        Console.WriteLine($"in the window        : {shown.Describe()}");
        return 0;
    }

    /// <summary>
    /// The arrays hold one entry per player, in clip order: the two flat videos, then the sky.
    /// </summary>
    private sealed record Result(double seconds, int framesPresented, int[] dropped, int[] shownFrames)
    {
        /// <summary>
        /// Zero presented frames is how the run without a window is recognised, and it gets words
        /// in place of a rate.
        /// </summary>
        public string Describe() =>
            (framesPresented > 0 ? $"{framesPresented / seconds:F1} frames presented/s" : "nothing drawn") + $" over {seconds:F2} s; dropped events {string.Join("/", dropped)}; " +
            $"video frames shown {string.Join("/", shownFrames)} of {Seconds * Fps} (flat, flat, 360)";
    }

    /// <summary>
    /// The window is only tested for null: with one, a FrameRenderer is made for the world; without
    /// one, the same frames run and decode with no drawing.
    /// </summary>
    private static Result Play(VideoClip[] clips, DesktopWindow? window)
    {
        var world = new World(new RealClock(), seed: 1);
        world.MakeCurrent();
        FrameRenderer? frame = window is null ? null : new FrameRenderer(world);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        // The third player writes into this texture and the sky material reads from it, which is
        // how the 360-degree video reaches the sky.
        var skyTexture = new RenderTexture(new RenderTextureDescriptor(Width, Height, false), "Sky");
        RenderSettings.skybox = new Material(ShaderNames.PanoramicSky, "Sky") { mainTexture = skyTexture };

        var players = new VideoPlayer[3];
        var dropped = new int[3];
        var distinct = new int[3];
        // Starts at -1 so that frame 0 counts as new.
        var last = new long[] { -1, -1, -1 };
        var quad = Mesh.CreateQuad(1.6f, 0.9f);
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Video " + i);
            var player = go.AddComponent<VideoPlayer>();
            player.playOnAwake = false;
            player.aspectRatio = VideoAspectRatio.Stretch;
            if (i < 2)
            {
                var texture = new RenderTexture(new RenderTextureDescriptor(Width, Height, false), "Flat " + i);
                player.targetTexture = texture;
                // The quads are 1.6 wide and centred at -0.9 and 0.9, so they cover -1.7 to -0.1
                // and 0.1 to 1.7, side by side with a gap of 0.2.
                go.transform.position = new Vector3(i == 0 ? -0.9f : 0.9f, 0, 2.5f);
                go.AddComponent<MeshFilter>().sharedMesh = quad;
                go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.UnlitTransparent, "Flat " + i) { mainTexture = texture };
            }
            else player.targetTexture = skyTexture;
            player.clip = clips[i];
            // A for loop has one variable for all its passes, so a handler that captured i would
            // see 3 by the time it runs, outside the array. The copy keeps each player's own
            // index.
            int index = i;
            player.frameDropped += _ => dropped[index]++;
            players[i] = player;
        }
        // Every player is prepared, or 20 s have passed, before any is started, so the opening of
        // the decoders stays out of the measured time.
        foreach (var p in players) p.Prepare();
        var wait = Stopwatch.StartNew();
        while (!players.All(p => p.isPrepared) && wait.Elapsed.TotalSeconds < 20) world.RunFrame();
        foreach (var p in players) p.Play();

        int presented = 0;
        var watch = Stopwatch.StartNew();
        // Ends when no player is playing, or after 30 s (three times the clip length) if one is
        // still going.
        while (players.Any(p => p.isPlaying) && watch.Elapsed.TotalSeconds < Seconds * 3)
        {
            world.RunFrame();
            if (frame is null) Thread.Sleep(1);   // nothing drawn: do not spin the clock at microsecond steps
            else presented++;
            // Counts changes of frame, not the frame number itself: a player going from 10
            // straight to 12 adds one, so the skipped frame 11 is missing from the total. Negative
            // numbers are passed over.
            for (int i = 0; i < 3; i++)
                if (players[i].frame != last[i] && players[i].frame >= 0) { distinct[i]++; last[i] = players[i].frame; }
        }
        watch.Stop();
        // The renderer was made for this world, so it is released before the world's objects are
        // destroyed.
        frame?.Dispose();
        world.DestroyAll();
        RenderSettings.skybox = null;
        return new Result(watch.Elapsed.TotalSeconds, presented, dropped, distinct);
    }

    /// <summary>
    /// Clips stay in the temporary folder and are reused by later runs. Only the file name is
    /// checked, so after changing the size, rate, length or sources, delete that folder to have
    /// them made again.
    /// </summary>
    private static VideoClip[] MakeClips()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hollowmere-bench-players");
        Directory.CreateDirectory(dir);
        // One source per clip, in player order. The mandelbrot source is endless, so it is trimmed
        // to length; the hue of the bars turns one full circle over the clip, so its picture keeps
        // changing.
        string[] sources =
        [
            $"testsrc2=s={Width}x{Height}:r={Fps}:d={Seconds}",
            $"mandelbrot=s={Width}x{Height}:r={Fps},trim=duration={Seconds}",
            $"smptehdbars=s={Width}x{Height}:r={Fps}:d={Seconds},hue=H=2*PI*t/{Seconds}",
        ];
        var clips = new VideoClip[3];
        for (int i = 0; i < 3; i++)
        {
            string path = Path.Combine(dir, $"clip{i}.webm");
            if (!File.Exists(path))
            {
                // Encodes to a temporary name and renames only on success, so an interrupted run
                // leaves no half-written clip to be reused. The name still ends in .webm because
                // ffmpeg picks the container from it, and -y overwrites one left from before.
                var made = ExternalProcess.Run("ffmpeg", ["-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", sources[i], "-c:v", "libvpx-vp9",
                    "-deadline", "realtime", "-cpu-used", "8", "-row-mt", "1", "-b:v", "2M", "-pix_fmt", "yuv420p", path + ".tmp.webm"], TimeSpan.FromMinutes(5));
                if (!made.succeeded) throw new InvalidOperationException($"clip{i}: {made.failure}");
                File.Move(path + ".tmp.webm", path);
            }
            clips[i] = VideoClip.FromFile(path, "clip" + i, new FfmpegVideoBackend())!;
        }
        return clips;
    }
}
