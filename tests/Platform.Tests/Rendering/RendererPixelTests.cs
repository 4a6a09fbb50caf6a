using System.Numerics;
using Hollowmere.Engine;
using Hollowmere.Platform.Rendering;
using Color = Hollowmere.Engine.Color;
using Material = Hollowmere.Engine.Material;
using Mesh = Hollowmere.Engine.Mesh;
using RenderTexture = Hollowmere.Engine.RenderTexture;
using Texture2D = Hollowmere.Engine.Texture2D;

namespace Hollowmere.Platform.Tests.Rendering;

/// <summary>Draws through the real renderer (OpenGL under Xvfb) and checks the pixels.</summary>
public sealed class RendererPixelTests : IDisposable
{
    private const int W = 160, H = 120;
    private readonly World? world;
    private readonly SceneRenderer? renderer;

    public RendererPixelTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        TestWindow.Ensure();
        world = new World();
        renderer = new SceneRenderer();
    }

    public void Dispose()
    {
        RenderSettings.skybox = null;
        world?.DestroyAll();
        renderer?.Dispose();
        RenderTexture.EndFrameTemporaries();
    }

    private static (byte r, byte g, byte b) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static Texture2D Solid(Color c, int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return t;
    }

    private Engine.Camera MakeCamera(float yaw = 0)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.rotation = Rotations.Euler(0, yaw, 0);
        return go.AddComponent<Engine.Camera>();
    }

    private byte[] RenderFrame(Engine.Camera camera)
    {
        var image = renderer!.Render(camera, W, H, 0f);
        return GpuReadback.Read(image);
    }

    /// <summary>A panorama with a red band at its centre (u 0.45..0.55) and blue elsewhere.</summary>
    private static Texture2D Panorama()
    {
        var t = new Texture2D(128, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
                t.SetPixel(x, y, x >= 58 && x < 70 ? Color.red : Color.blue);
        t.Apply();
        return t;
    }

    [DisplayTheory]
    [InlineData(0f, 0f, false)]   // looking forward, the panorama's centre is to the right (+x)
    [InlineData(90f, 0f, true)]   // turned right a quarter, the centre is ahead
    [InlineData(0f, 90f, true)]   // the sky turned by 90 brings the centre ahead
    [InlineData(30f, 60f, true)]  // "_Rotation" = 90 - yaw keeps the centre ahead
    [InlineData(200f, -110f, true)]
    [InlineData(0f, -90f, false)]
    public void TheSkyTurnsAboutTheVerticalAxisByItsRotationInDegrees(float yaw, float rotation, bool centreIsRed)
    {
        var sky = new Material(ShaderNames.PanoramicSky) { mainTexture = Panorama() };
        sky.SetFloat("_Rotation", rotation);
        RenderSettings.skybox = sky;
        var camera = MakeCamera(yaw);
        camera.clearFlags = CameraClearFlags.Skybox;
        var pixels = RenderFrame(camera);
        var (r, _, b) = Pixel(pixels, W, W / 2, H / 2);
        if (centreIsRed) Assert.True(r > 200 && b < 60, $"centre {r},{b} should be red");
        else Assert.True(b > 200 && r < 60, $"centre {r},{b} should be blue");
    }

    [DisplayFact]
    public void TheScanLinesDarkenEveryOtherPairOfRows()
    {
        var source = Solid(new Color(0.8f, 0.8f, 0.8f));
        var target = new RenderTexture(W, H);
        var scan = new Material(ShaderNames.ScanLines);
        scan.SetFloat("_Intensity", 0.5f);
        scan.SetFloat("_LineSpacing", 4f);
        Graphics.ClearCommands();
        Graphics.Blit(source, target, scan);
        RunRecorded();
        var pixels = GpuReadback.Read(target);
        var rows = Enumerable.Range(0, H).Select(y => (int)Pixel(pixels, W, W / 2, y).r).ToArray();
        int bright = rows.Max(), dark = rows.Min();
        Assert.InRange(dark, bright * 0.4, bright * 0.6);
        // Every run of four rows holds two dark and two bright rows.
        for (int y = 0; y + 4 <= H; y += 4)
            Assert.Equal(2, rows.Skip(y).Take(4).Count(v => v < (bright + dark) / 2));
    }

    [DisplayTheory]
    [InlineData(0f, 153, 26)]
    [InlineData(0.5f, 204, 140)]
    [InlineData(1f, 255, 255)]
    public void TheOffsetFilterFadesToWhite(float whiteFade, int red, int green)
    {
        var source = Solid(new Color(0.6f, 0.1f, 0.1f));
        var target = new RenderTexture(W, H);
        var offset = new Material(ShaderNames.OffsetFilter);
        offset.SetFloat("_WhiteFade", whiteFade);
        Graphics.ClearCommands();
        Graphics.Blit(source, target, offset);
        RunRecorded();
        var (r, g, _) = Pixel(GpuReadback.Read(target), W, W / 2, H / 2);
        Assert.InRange(r, red - 4, red + 4);
        Assert.InRange(g, green - 4, green + 4);
    }

    [DisplayFact]
    public void TheOffsetFilterShiftsThePictureBySizesOfTheScreen()
    {
        // Left half black, right half white; an x offset of 0.25 reads a quarter further right.
        var source = new Texture2D(64, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 64; x++) source.SetPixel(x, y, x < 32 ? Color.black : Color.white);
        source.Apply();
        var target = new RenderTexture(W, H);
        var offset = new Material(ShaderNames.OffsetFilter);
        offset.SetFloat("_OffsetX", 0.25f);
        Graphics.ClearCommands();
        Graphics.Blit(source, target, offset);
        RunRecorded();
        var pixels = GpuReadback.Read(target);
        Assert.True(Pixel(pixels, W, W / 4 + 4, H / 2).r > 200);
        Assert.True(Pixel(pixels, W, W / 4 - 4, H / 2).r < 50);
    }

    [DisplayFact]
    public void FramesWrittenByADecoderKeepTheirTopRowOnTop()
    {
        var frame = new RenderTexture(16, 16);
        var rgba = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                rgba[i] = (byte)(y < 8 ? 255 : 0); rgba[i + 2] = (byte)(y < 8 ? 0 : 255); rgba[i + 3] = 255;
            }
        frame.WriteFrame(rgba);
        var target = new RenderTexture(W, H);
        Graphics.ClearCommands();
        Graphics.Blit(frame, target);
        RunRecorded();
        var pixels = GpuReadback.Read(target);
        Assert.True(Pixel(pixels, W, W / 2, 5).r > 200, "top is red");
        Assert.True(Pixel(pixels, W, W / 2, H - 5).b > 200, "bottom is blue");
        // A clear asked for headlessly is applied on the next use.
        frame.Clear(Color.green);
        Graphics.Blit(frame, target);
        RunRecorded();
        Assert.True(Pixel(GpuReadback.Read(target), W, W / 2, 5).g > 200);
    }

    [DisplayFact]
    public void TheCameraImageDrawsFirstAndTheFiltersRunInOrderWithPooledTemporaries()
    {
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.green;
        var image = new Material(ShaderNames.CameraImage) { mainTexture = Solid(Color.red), color = new Color(0.5f, 0.5f, 0.5f, 0.5f) };
        var buffer = new CommandBuffer("camera image");
        buffer.Blit(null, null, image);
        camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        var (r, g, _) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.InRange(r, 120, 135);
        Assert.True(g < 10);

        // A filter that whitens half-way, through a temporary of its own.
        var whiten = camera.gameObject.AddComponent<WhitenFilter>();
        var (r2, g2, _) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.InRange(r2, 185, 195);
        Assert.InRange(g2, 122, 133);
        Assert.True(whiten.calls > 0);

        // Disabled filters do not run; detached, the camera clears to its colour.
        whiten.enabled = false;
        camera.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        var (r3, g3, _) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.True(r3 < 10 && g3 > 245);
        RenderTexture.EndFrameTemporaries();
        Assert.Equal(0, RenderTexture.temporariesInUse);
    }

    [DisplayFact]
    public void ScanLinesFollowedByTheOffsetFilterThroughATemporaryGiveBothLooks()
    {
        // The renderer folds the two filters into one pass; the picture must be what the two give.
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.8f, 0.8f, 0.8f);
        camera.gameObject.AddComponent<ScanThenWhitenFilter>();
        var pixels = RenderFrame(camera);
        var rows = Enumerable.Range(0, H).Select(y => (int)Pixel(pixels, W, W / 2, y).r).ToArray();
        // Dark rows: 0.8 * 0.5 whitened half-way is 0.7; bright rows 0.9 (the rolling band adds a little).
        Assert.InRange(rows.Min(), 172, 186);
        Assert.InRange(rows.Max(), 225, 245);
        int middle = (rows.Min() + 230) / 2;
        for (int y = 0; y + 4 <= H; y += 4)
            Assert.Equal(2, rows.Skip(y).Take(4).Count(v => v < middle));
        RenderTexture.EndFrameTemporaries();
        Assert.Equal(0, RenderTexture.temporariesInUse);
    }

    [DisplayFact]
    public void TransparentThingsDrawBackToFrontAndSwitchedOffRenderersVanish()
    {
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var quad = Mesh.CreateQuad(4, 4);
        MeshRenderer Picture(string name, float z, Color c)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 0, z);
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material(ShaderNames.UnlitTransparent) { color = c };
            return r;
        }
        // Made near first, so that only sorting puts the far one underneath.
        var near = Picture("near", 2f, new Color(1, 0, 0, 0.5f));
        var far = Picture("far", 4f, new Color(0, 0, 1, 1f));
        var (r, _, b) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.InRange(r, 120, 135);
        Assert.InRange(b, 120, 135);

        far.enabled = false;
        (r, _, b) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.InRange(r, 120, 135);
        Assert.True(b < 5);
        near.gameObject.SetActive(false);
        (r, _, _) = Pixel(RenderFrame(camera), W, W / 2, H / 2);
        Assert.True(r < 5);
    }

    [DisplayFact]
    public void TheLitShaderFollowsTheSpotLightsIntensity()
    {
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        var torch = camera.gameObject.AddComponent<Light>();
        torch.intensity = 0f;
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 2);
        wall.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(4, 4);
        wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit) { color = Color.white };
        int Brightness() => Pixel(RenderFrame(camera), W, W / 2, H / 2).r;
        int dark = Brightness();
        torch.intensity = 5f;
        int dim = Brightness();
        torch.intensity = 20f;
        int lit = Brightness();
        Assert.True(dark < 30, $"ambient only: {dark}");
        Assert.True(dim > dark + 20 && lit > dim + 20, $"{dark} < {dim} < {lit}");
    }

    private void RunRecorded()
    {
        // The filter chain runs recorded blits; here the test hands them over directly.
        var commands = Graphics.pendingCommands.ToArray();
        Graphics.ClearCommands();
        foreach (var c in commands) renderer!.Execute(c);
    }
}

/// <summary>A filter drawing through the offset filter's half white fade via a pooled temporary.</summary>
public sealed class WhitenFilter : Component, IPostProcess
{
    public int calls;
    private readonly Material fade = new(ShaderNames.OffsetFilter);

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        calls++;
        fade.SetFloat("_WhiteFade", 0.5f);
        var temp = RenderTexture.GetTemporary(source.width, source.height);
        Graphics.Blit(source, temp);
        Graphics.Blit(temp, destination, fade);
        RenderTexture.ReleaseTemporary(temp);
    }
}

/// <summary>Scan lines into a pooled temporary, then the offset filter's half white fade into the destination.</summary>
public sealed class ScanThenWhitenFilter : Component, IPostProcess
{
    private readonly Material scan = new(ShaderNames.ScanLines);
    private readonly Material fade = new(ShaderNames.OffsetFilter);

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        scan.SetFloat("_Intensity", 0.5f);
        scan.SetFloat("_LineSpacing", 4f);
        fade.SetFloat("_WhiteFade", 0.5f);
        var temp = RenderTexture.GetTemporary(source.width, source.height);
        Graphics.Blit(source, temp, scan);
        Graphics.Blit(temp, destination, fade);
        RenderTexture.ReleaseTemporary(temp);
    }
}
