using System.Numerics;
using Hollowmere.Platform.Rendering;
using Color = Hollowmere.Engine.Rendering.Color;
using Material = Hollowmere.Engine.Rendering.Material;
using Mesh = Hollowmere.Engine.Rendering.Mesh;
using RenderTexture = Hollowmere.Engine.Rendering.RenderTexture;
using Texture2D = Hollowmere.Engine.Rendering.Texture2D;

namespace Hollowmere.Platform.Tests.Rendering;

/// <summary>Draws through the real renderer (OpenGL under Xvfb) and checks the pixels.</summary>
[Collection(WindowCollection.Name)]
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

    private Engine.Rendering.Camera MakeCamera(float yaw = 0)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.rotation = Rotations.Euler(0, yaw, 0);
        return go.AddComponent<Engine.Rendering.Camera>();
    }

    private byte[] RenderFrame(Engine.Rendering.Camera camera)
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
    public void MoonlightFallsThroughTheWindowsGlassAndNotThroughItsCrossbarsOrTheWall()
    {
        // A white wall 3 m ahead, lit only by moonlight shining straight at it through a window
        // behind the eye: glass from -0.5 to 0.5 in x and y, crossbars along x 0 and y 0.
        var box = Mesh.CreateBox(Vector3.One);
        var wall = new LitPiece(box, Matrix4x4.CreateScale(8f, 8f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, 3f), Color.white, null);
        var moon = new MoonlightSetting(Vector3.UnitZ, Color.white, -2.5f, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 0.05f);
        var dark = new SpotLightSetting(Vector3.Zero, Vector3.UnitZ, Color.white, 0f, 10f, 60f);
        byte[] Render(MoonlightSetting? light)
        {
            var target = new RenderTexture(W, H);
            renderer!.RenderLit(target, Vector3.Zero, Quaternion.Identity, 60f, [wall], dark, Color.black, Color.black, closedSolids: true, moon: light);
            return GpuReadback.Read(target);
        }

        var lit = Render(moon);
        // At 3 m a 60-degree view is 3.46 m high: 34.6 pixels a metre. A pane's middle, (0.25, 0.25) m:
        // the pixels count from the top and GL rows from the bottom, so look in both halves.
        int perMetre = (int)(H / (2f * 3f * MathF.Tan(MathF.PI / 6f)));
        int pane = Math.Max(Pixel(lit, W, W / 2 + perMetre / 4, H / 2 - perMetre / 4).r, Pixel(lit, W, W / 2 + perMetre / 4, H / 2 + perMetre / 4).r);
        int bar = Pixel(lit, W, W / 2, H / 2 - perMetre / 4).r;
        int outside = Pixel(lit, W, W / 2 + perMetre, H / 2 - perMetre / 4).r;
        Assert.True(pane > 150, $"the glass lets the moon through ({pane})");
        Assert.True(bar < pane / 2, $"the crossbar's shadow ({bar} against {pane})");
        Assert.True(outside < 20, $"the wall round the window stops it ({outside})");
        // Without moonlight the same wall is black.
        Assert.True(Pixel(Render(null), W, W / 2 + perMetre / 4, H / 2 - perMetre / 4).r < 10);
        Engine.Core.EngineObject.Destroy(box);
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
    public void PicturesSharingAMaterialKeepTheirPlacesPicturesAndOrder()
    {
        // Several objects of one material are drawn together; each must stay where it is, show
        // its picture the right way up and keep its place in the back-to-front order.
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var halves = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                halves.SetPixel(x, y, y >= 4 ? Color.green : Color.blue); // rows count from the bottom
        halves.Apply();
        var shared = new Material(ShaderNames.UnlitTransparent) { mainTexture = halves, color = Color.white };
        var veil = new Material(ShaderNames.UnlitTransparent) { color = new Color(1, 0, 0, 0.5f) };
        var quad = Mesh.CreateQuad(1, 1);
        void Place(Material m, Vector3 at, float size)
        {
            var go = new GameObject("picture");
            go.transform.position = at;
            go.transform.localScale = new Vector3(size, size, 1);
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            go.AddComponent<MeshRenderer>().sharedMaterial = m;
        }
        Place(shared, new Vector3(-1.2f, 0, 4), 1.6f); // left, far
        Place(veil, new Vector3(0, 0, 3), 10f);        // a red veil over everything between
        Place(shared, new Vector3(1.2f, 0, 4), 1.6f);  // right, far: under the veil too
        Place(shared, new Vector3(0, 0, 2), 0.6f);     // centre, near: over the veil
        var pixels = RenderFrame(camera);
        // The view is y-up in GPU order: row 0 is the bottom of the picture.
        var leftTop = Pixel(pixels, W, W / 2 - 37, H / 2 + 12);
        var leftBottom = Pixel(pixels, W, W / 2 - 37, H / 2 - 12);
        var rightTop = Pixel(pixels, W, W / 2 + 37, H / 2 + 12);
        var centreTop = Pixel(pixels, W, W / 2, H / 2 + 8);
        var centreBottom = Pixel(pixels, W, W / 2, H / 2 - 8);
        var between = Pixel(pixels, W, W / 2, H / 2 + 40);
        Assert.True(leftTop.g is > 120 and < 135 && leftTop.r is > 120 and < 135 && leftTop.b < 5, $"left top {leftTop}");
        Assert.True(leftBottom.b is > 120 and < 135 && leftBottom.g < 5, $"left bottom {leftBottom}");
        Assert.True(rightTop.g is > 120 and < 135 && rightTop.r is > 120 and < 135, $"right top {rightTop}");
        Assert.True(centreTop.g > 245 && centreTop.r < 5, $"centre top {centreTop}");
        Assert.True(centreBottom.b > 245 && centreBottom.r < 5, $"centre bottom {centreBottom}");
        Assert.True(between.r is > 120 and < 135 && between.g < 5 && between.b < 5, $"between {between}");
    }

    [DisplayFact]
    public void OnlyWhatIsWhollyOutOfViewIsLeftOut()
    {
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var quad = Mesh.CreateQuad(1, 1);
        void Place(string name, Vector3 at, float size, Color c)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.transform.localScale = new Vector3(size, size, 1);
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Unlit) { color = c };
        }
        // Its centre lies right of the view, but scaled up it reaches over the middle.
        Place("wide", new Vector3(3, 0, 2), 8f, Color.red);
        // Behind the camera and far to the left: out of view, and must not show.
        Place("behind", new Vector3(0, 0, -2), 1f, Color.green);
        Place("left", new Vector3(-9, 0, 2), 1f, Color.green);
        var pixels = RenderFrame(camera);
        var middle = Pixel(pixels, W, W / 2, H / 2);
        var leftEdge = Pixel(pixels, W, 2, H / 2);
        Assert.True(middle.r > 245 && middle.g < 5, $"middle {middle}");
        Assert.True(leftEdge.r < 5 && leftEdge.g < 5, $"left edge {leftEdge}");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWorldOverTheCameraImageIsTheSameWhenTheFiltersLayItUnder(bool filtered)
    {
        // With a filter the renderer draws the world alone and lays it over the camera image in
        // the filter's pass; the colours must be those of drawing the world over the image.
        var camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.green;
        var image = new Material(ShaderNames.CameraImage) { mainTexture = Solid(Color.red) };
        var buffer = new CommandBuffer("camera image");
        buffer.Blit(null, null, image);
        camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        var go = new GameObject("veil");
        go.transform.position = new Vector3(0, 0, 2);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(1, 1);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.UnlitTransparent) { color = new Color(0, 0, 1, 0.5f) };
        if (filtered) camera.gameObject.AddComponent<WhitenFilter>();
        var pixels = RenderFrame(camera);
        var veiled = Pixel(pixels, W, W / 2, H / 2);
        var bare = Pixel(pixels, W, 5, 5);
        // Half blue over red, then (when filtered) half-way to white.
        int half = filtered ? 191 : 128, none = filtered ? 128 : 0, full = 255;
        Assert.InRange(veiled.r, half - 5, half + 5);
        Assert.InRange(veiled.g, none - 5, none + 5);
        Assert.InRange(veiled.b, half - 5, half + 5);
        Assert.InRange(bare.r, full - 5, full);
        Assert.InRange(bare.g, none - 5, none + 5);
        Assert.InRange(bare.b, none - 5, none + 5);
        RenderTexture.EndFrameTemporaries();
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
