using System.Diagnostics;
using Hollowmere.App.Demo;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Window;
using Raylib_cs;

namespace Hollowmere.Bench;

/// <summary>
/// `render`: frame time of the demo scene (the rendered room, 200 world quads, the filter chain
/// and the on-screen text) beside a bare raylib loop that only clears and presents the same
/// window, both in one process under the same display; and the bytes allocated per frame in
/// steady state. The two loops take turns over several rounds and the medians are reported, so
/// a busy machine skews both alike. Run: DISPLAY=:42 dotnet run -c Release --project
/// bench/Hollowmere.Bench -- render [frames per round]; BENCH_SCREENSHOT=path.png writes the measured
/// frame first (and the views of the window and the side walls), BENCH_NO_TEXT=1 leaves the
/// interface out, BENCH_QUADS=N draws N quads instead of 200 (0: the room alone).
/// </summary>
public static class RenderFrameBenchmark
{
    private const int Rounds = 5;

    public static int Run(int width = 1280, int height = 720, int frames = 300)
    {
        Hollowmere.Engine.Logging.Debug.SetSinks(new ConsoleLogSink());
        DesktopWindow window;
        try { window = DesktopWindow.Open(new WindowOptions { width = width, height = height, vsync = false, resizable = false }); }
        catch (DisplayUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }

        var world = new World(new ManualClock(1f / 60f));
        var frame = new FrameRenderer(world);
        var camera = CameraSources.Install(frame);
        int quads = int.TryParse(Environment.GetEnvironmentVariable("BENCH_QUADS"), out int q) ? Math.Max(0, q) : 200;
        var demo = DemoScene.Build(world, frame, extraQuads: quads, overlayText: Environment.GetEnvironmentVariable("BENCH_NO_TEXT") is null);
        for (int i = 0; i < 60; i++) world.RunFrame(); // warm up: uploads, pool, JIT

        int perRound = Math.Max(10, frames / Rounds);
        var floors = new double[Rounds];
        var scenes = new double[Rounds];
        var turnings = new double[Rounds];
        long floorBytes = 0, sceneBytes = 0, turningBytes = 0;
        // Turning: the view moves every frame, so the rendered room is drawn again each time.
        var view = demo.camera.transform;
        float yaw = 0f;
        void TurningFrame()
        {
            yaw = (yaw + 0.5f) % 360f;
            view.localRotation = Rotations.Euler(0, yaw, 0);
            world.RunFrame();
        }
        // Facing the quads: with no motion input the phone lies flat and the camera looks at the
        // floor, where none of the quads are; this view looks level around the room, through them.
        float facingYaw = 0f;
        void FacingFrame()
        {
            facingYaw = (facingYaw + 0.5f) % 360f;
            view.localRotation = System.Numerics.Quaternion.Inverse(demo.rig.transform.rotation) * Rotations.Euler(0, facingYaw, 0);
            world.RunFrame();
        }
        var facings = new double[Rounds];
        long facingBytes = 0;
        if (Environment.GetEnvironmentVariable("BENCH_SCREENSHOT") is { Length: > 0 } shot)
        {
            // A look at what is measured.
            frame.RequestScreenshot(shot);
            world.RunFrame();
            FacingFrame();
            frame.RequestScreenshot(Path.ChangeExtension(shot, null) + "-facing.png");
            FacingFrame();
            // The rest of the room: the window behind, the walls to the left and right.
            foreach (var (name, yawThere) in new[] { ("window", 180f), ("left", 270f), ("right", 90f) })
            {
                facingYaw = yawThere - 0.5f;
                frame.RequestScreenshot(Path.ChangeExtension(shot, null) + "-" + name + ".png");
                FacingFrame();
            }
            facingYaw = 0f;
            // Looking down toward the window: the moonlight on the floor.
            view.localRotation = System.Numerics.Quaternion.Inverse(demo.rig.transform.rotation) * Rotations.Euler(40, 180, 0);
            frame.RequestScreenshot(Path.ChangeExtension(shot, null) + "-floor.png");
            world.RunFrame();
        }
        for (int round = 0; round < Rounds; round++)
        {
            floors[round] = Measure(perRound, BareFrame, out long fb);
            scenes[round] = Measure(perRound, world.RunFrame, out long sb);
            turnings[round] = Measure(perRound, TurningFrame, out long tb);
            floorBytes = Math.Max(floorBytes, fb);
            sceneBytes = Math.Max(sceneBytes, sb);
            turningBytes = Math.Max(turningBytes, tb);
            facings[round] = Measure(perRound, FacingFrame, out long qb);
            facingBytes = Math.Max(facingBytes, qb);
        }
        view.localRotation = System.Numerics.Quaternion.Identity;
        double floor = Median(floors), scene = Median(scenes), turning = Median(turnings), facing = Median(facings);

        Console.WriteLine($"window {width}x{height}, {Rounds} rounds of {perRound} frames each, software GL under Xvfb is expected");
        Console.WriteLine($"bare clear+present : {floor:F3} ms/frame (rounds {string.Join(" ", floors.Select(f => f.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}), {floorBytes} B/frame allocated");
        Console.WriteLine($"demo scene + {quads} quads + filters : {scene:F3} ms/frame (rounds {string.Join(" ", scenes.Select(f => f.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}), {sceneBytes} B/frame allocated");
        Console.WriteLine($"  the same, turning (room drawn every frame) : {turning:F3} ms/frame (rounds {string.Join(" ", turnings.Select(f => f.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}), {turningBytes} B/frame allocated");
        Console.WriteLine($"  the same, level and turning through the quads : {facing:F3} ms/frame (rounds {string.Join(" ", facings.Select(f => f.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}), {facingBytes} B/frame allocated");
        Console.WriteLine($"ratio : {scene / floor:F2}x the floor ({turning / floor:F2}x turning, {facing / floor:F2}x facing the quads)");
        demo.Dispose();
        frame.Dispose();
        world.DestroyAll();
        (camera as IDisposable)?.Dispose();
        window.Dispose();
        return 0;
    }

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Measure(int frames, Action step, out long bytesPerFrame)
    {
        for (int i = 0; i < 10; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step();
        watch.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return watch.Elapsed.TotalMilliseconds / frames;
    }
}
