/*
 * Checks by pixels that a video clip really appears and moves in the rendered demo scene. The test
 * builds a bundle, steps the scene until the clip is under way, and takes two screenshots some
 * frames apart. ScreenBox works out where the quad lies in them, and the mean difference and
 * brightness inside that box are compared with a strip of wall above it. Step is the one place
 * where time advances, and Shot goes through it too.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowmere.App.Commands;
using Hollowmere.App.Demo;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Video;
using StbImageSharp;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Demo;

/// <summary>
/// The demo scene in the real window and renderer, with a small bundle built by the bundle
/// command from a generated clip: the clip plays on the quad on the front wall.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneVideoTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-demo-scene-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private World? world;
    private FrameRenderer? frame;
    private DemoScene? demo;
    private IDeviceCamera? camera;

    public DemoSceneVideoTests()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        Debug.SetSinks(log);
        Settings.Use(new MemorySettingsStore());
    }

    public void Dispose()
    {
        // The fields stay null when a test is skipped or fails early, hence the null checks.
        // Bundles are unloaded before their folder is deleted below.
        demo?.Dispose();
        world?.DestroyAll();
        frame?.Dispose();
        (camera as IDisposable)?.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        AssetBundle.cacheFolder = null!;
        Debug.SetSinks(new ConsoleLogSink());
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A bundle with only the screen's clip: a moving test pattern, 2 seconds.</summary>
    private string BuildBundle()
    {
        var src = Path.Combine(root, "src");
        Directory.CreateDirectory(src);
        // 30 frames a second for 2 seconds make a clip of 60 frames.
        Audio.MediaFiles.Run("ffmpeg", "-y", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc2=s=160x120:r=30:d=2",
            "-c:v", "libvpx-vp9", "-pix_fmt", "yuv420p", "-crf", "30", "-b:v", "0", Path.Combine(src, "static.webm"));
        var bundle = Path.Combine(root, "demo");
        Assert.Equal(0, BundleCommands.RunBuild(src, bundle, new StringWriter(), new StringWriter()));
        return bundle;
    }

    [DisplayFact]
    public void TheClipPlaysOnTheQuadOnTheFrontWall()
    {
        var window = TestWindow.Ensure();
        var bundle = BuildBundle();
        world = new World(new ManualClock());
        VideoBackends.current = new FfmpegVideoBackend();
        Screen.SetSize(window.width, window.height);
        frame = new FrameRenderer(world);
        camera = CameraSources.Install(frame);
        demo = DemoScene.Build(world, frame, bundlePath: bundle);
        // Look straight at the front wall, whatever the motion sensor says.
        demo.gyro.enabled = false;
        // ScreenBox leaves rotation out, so its box is right only for an unturned camera.
        demo.rig.transform.rotation = Quaternion.Identity;

        // Both waits share this watch: the second ends 30 s after this point, not 30 s after the
        // first.
        var sw = Stopwatch.StartNew();
        while (!(demo.media.screenPlayer is { isPlaying: true } p && p.frame >= 5) && sw.Elapsed < TimeSpan.FromSeconds(20)) Step();
        var player = demo.media.screenPlayer;
        Assert.NotNull(player);
        Assert.True(player.frame >= 5, $"the screen's clip should be playing (frame {player.frame})");
        Assert.Null(demo.media.whisper); // the bundle has no sounds: the demo goes on without

        var (x0, y0, x1, y1) = ScreenBox(demo.media.videoScreen!, demo.camera, window.width, window.height);
        var first = Shot("a.png");
        // Twelve frames are 0.4 s of the clip, enough for the pattern to move visibly.
        long target = player.frame + 12;
        while (player.frame < target && sw.Elapsed < TimeSpan.FromSeconds(30)) Step();
        var second = Shot("b.png");

        // The middle of the quad shows the clip (bright, coloured) and changes as it plays;
        // the wall above it stays nearly as it was.
        var inner = Inset(x0, y0, x1, y1, 0.2f);
        double quadChange = MeanDifference(first, second, window.width, inner);
        // The strip starts half the quad's height above it and stops 4 pixels short of its edge: a
        // quad from 200 to 400 gives rows 100 to 196. The clamps keep it inside the picture and at
        // least one row high.
        int wallTop = Math.Max(0, y0 - (y1 - y0) / 2);
        double wallChange = MeanDifference(first, second, window.width, (inner.x0, wallTop, inner.x1, Math.Max(wallTop + 1, y0 - 4)));
        double brightness = MeanBrightness(second, window.width, inner);
        Assert.True(brightness > 60, $"the quad should show the clip, mean brightness {brightness:F1}");
        // The ratio rules out a change of the whole picture: with a wall change of 5, a quad
        // change of 12 fails and 16 passes. The fixed floor matters when the wall does not change
        // at all.
        Assert.True(quadChange > 8 && quadChange > wallChange * 3, $"quad change {quadChange:F1}, wall change {wallChange:F1}");
        Assert.DoesNotContain(log.lines, l => l.StartsWith("VideoPlayer: cannot play", StringComparison.Ordinal));
    }

    private void Step()
    {
        var player = demo!.media.screenPlayer;
        // Let the decoder keep up with the manual clock, so the frame due is always there.
        if (player is not null && player.isPlaying) player.WaitForNextFrame(TimeSpan.FromSeconds(2));
        // One step is one frame of the 30 fps clip.
        world!.Step(1f / 30f);
    }

    private byte[] Shot(string name)
    {
        var path = Path.Combine(root, name);
        // The request is only noted here; the picture is written during the step that follows.
        frame!.RequestScreenshot(path);
        Step();
        Assert.True(File.Exists(path));
        // Four bytes a pixel are forced, whatever the file holds, because the mean methods index
        // by four.
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha).Data;
    }

    /// <summary>The quad's box in window pixels (from the top-left) for a camera looking along +z.</summary>
    private static (int x0, int y0, int x1, int y1) ScreenBox(GameObject quad, Engine.Rendering.Camera cam, int w, int h)
    {
        var eye = cam.transform.position;
        // Half the field of view in radians: 60 degrees gives tan 30°, about 0.577. The angle is
        // vertical, so the width is scaled by the aspect.
        float tanHalf = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), aspect = (float)w / h;
        var c = quad.transform.position - eye;
        // The scale counts as the full size, which holds for a quad one unit wide and high with no
        // scaled parent.
        var half = new Vector2(quad.transform.localScale.X, quad.transform.localScale.Y) / 2f;
        int Px(float x) => (int)MathF.Round((x / c.Z / (tanHalf * aspect) + 1f) * 0.5f * w);
        // World y points up and pixel rows run down, hence the flip; the quad's upper edge gives
        // the smaller row.
        int Py(float y) => (int)MathF.Round((1f - y / c.Z / tanHalf) * 0.5f * h);
        return (Px(c.X - half.X), Py(c.Y + half.Y), Px(c.X + half.X), Py(c.Y - half.Y));
    }

    private static (int x0, int y0, int x1, int y1) Inset(int x0, int y0, int x1, int y1, float f)
    {
        // With f at 0.2, a side from 100 to 300 shrinks to 140 to 260.
        int dx = (int)((x1 - x0) * f), dy = (int)((y1 - y0) * f);
        return (x0 + dx, y0 + dy, x1 - dx, y1 - dy);
    }

    private static double MeanDifference(byte[] a, byte[] b, int w, (int x0, int y0, int x1, int y1) box)
    {
        double sum = 0; int n = 0;
        for (int y = box.y0; y < box.y1; y++)
            for (int x = box.x0; x < box.x1; x++, n++)
                for (int k = 0; k < 3; k++) { int i = (y * w + x) * 4 + k; sum += Math.Abs(a[i] - b[i]) / 3.0; }
        return n == 0 ? 0 : sum / n;
    }

    private static double MeanBrightness(byte[] a, int w, (int x0, int y0, int x1, int y1) box)
    {
        double sum = 0; int n = 0;
        for (int y = box.y0; y < box.y1; y++)
            for (int x = box.x0; x < box.x1; x++, n++)
            {
                int i = (y * w + x) * 4;
                // The strongest channel counts, so pure blue is 255 here where an average would
                // give 85.
                sum += Math.Max(a[i], Math.Max(a[i + 1], a[i + 2]));
            }
        // An empty box gives 0 rather than NaN, which then fails the brightness check.
        return n == 0 ? 0 : sum / n;
    }
}
