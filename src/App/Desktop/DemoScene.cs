/*
 * Assembles a demo room in a given world and draws a small status text over it. Build makes the
 * camera rig, hangs the pictures and hands DrawText to the frame renderer as an overlay; the
 * camera image joins later, from a callback that the device camera's preview runs. Engine assets
 * made here pass through Keep, which lists them for Dispose to destroy. The status text is put
 * together as UTF-8 bytes in one reused buffer: Append and AppendNumber fill it from a running
 * position, then Flush ends it with a zero and draws it.
 */
using System.Numerics;
using System.Text;
using Controls;
using Hollowmere.Engine;
using Hollowmere.Platform.Rendering;
using Raylib_cs;
using Color = Hollowmere.Engine.Color;
using Texture2D = Hollowmere.Engine.Texture2D;
using Material = Hollowmere.Engine.Material;

namespace Hollowmere.App.Desktop;

/// <summary>
/// What the window shows until the game scene arrives: the camera image (the rendered room)
/// under the scan lines and the arcade-TV filter, a picture hung in the room, and the view's
/// pitch, yaw and activity on screen.
/// </summary>
public sealed unsafe class DemoScene : IDisposable
{
    private readonly List<EngineObject> assets = new();
    /// <summary>
    /// Scratch for one status line at a time. The last byte is held back for the closing zero, so a
    /// line holds at most 127 bytes of text.
    /// </summary>
    private readonly byte[] line = new byte[128];

    public GameObject rig { get; private set; } = null!;
    public Engine.Camera camera { get; private set; } = null!;
    public GyroControls gyro { get; private set; } = null!;
    public DemoScreenFilter filter { get; private set; } = null!;

    /// <summary>Builds the scene in <paramref name="world"/>; <paramref name="extraQuads"/> adds pictures around the room (the benchmark's load).</summary>
    public static DemoScene Build(World world, FrameRenderer? frame, float fieldOfView = Engine.Camera.DefaultFieldOfView, int extraQuads = 0, bool overlayText = true)
    {
        // Comes first because the game objects below are created without naming a world.
        world.MakeCurrent();
        var demo = new DemoScene();
        demo.rig = new GameObject("CameraRig");
        demo.gyro = demo.rig.AddComponent<GyroControls>();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(demo.rig.transform, false);
        var camera = cameraObject.AddComponent<Engine.Camera>();
        camera.fieldOfView = Math.Clamp(fieldOfView, 20f, 120f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        cameraObject.AddComponent<HeadBob>();
        demo.filter = cameraObject.AddComponent<DemoScreenFilter>();
        cameraObject.AddComponent<ArcadeTvFilter>();
        var torch = cameraObject.AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.intensity = 20f;
        torch.range = 9f;
        torch.spotAngle = 62f;
        demo.camera = camera;

        demo.AttachCameraImage(camera);

        var portrait = demo.Keep(Portrait(256, 320));
        var quad = demo.Keep(Engine.Mesh.CreateQuad(1f, 1f));
        var picture = new GameObject("Picture");
        picture.transform.position = new Vector3(-1.05f, 0.05f, 3.44f);
        picture.transform.localScale = new Vector3(0.64f, 0.8f, 1f);
        picture.AddComponent<MeshFilter>().sharedMesh = quad;
        var material = demo.Keep(new Material(ShaderNames.LitTransparent, "Portrait") { mainTexture = portrait, color = new Color(1, 1, 1, 0.92f) });
        picture.AddComponent<MeshRenderer>().sharedMaterial = material;

        if (extraQuads > 0)
        {
            var shared = demo.Keep(new Material(ShaderNames.UnlitTransparent, "Flyer") { mainTexture = portrait, color = new Color(1, 1, 1, 0.5f) });
            // The fixed seed gives the same layout on each run, so loads with equal counts
            // compare. The order of the NextDouble calls (heading, distance, height) is part of
            // that layout.
            var random = new System.Random(5);
            for (int i = 0; i < extraQuads; i++)
            {
                var q = new GameObject("Quad " + i);
                float heading = (float)(random.NextDouble() * 360.0);
                var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, heading, 0));
                // Distance runs from 1.5 up to 3 and height from -0.5 up to 0.5; a draw of 0.5 for
                // both gives 2.25 and 0.
                q.transform.position = dir * (1.5f + (float)random.NextDouble() * 1.5f) + new Vector3(0, (float)random.NextDouble() - 0.5f, 0);
                q.transform.rotation = Rotations.Euler(0, heading, 0);
                q.transform.localScale = new Vector3(0.3f, 0.4f, 1f);
                q.AddComponent<MeshFilter>().sharedMesh = quad;
                q.AddComponent<MeshRenderer>().sharedMaterial = shared;
            }
        }

        if (frame is not null && overlayText) frame.AddOverlay(demo.DrawText);
        return demo;
    }

    /// <summary>The camera image as the camera's background, once the device camera's preview has started.</summary>
    private void AttachCameraImage(Engine.Camera cam)
    {
        var rear = DeviceCameras.rear;
        // Without a rear camera the scene is still built, only with the camera's plain black
        // background.
        if (rear is null)
        {
            Debug.LogError("Camera is null.");
            return;
        }
        var imageMaterial = Keep(new Material(ShaderNames.CameraImage, "CameraImage"));
        rear.SetTorch(true);
        // The camera may be destroyed before the preview starts, hence the check on cam before the
        // buffer is attached.
        rear.StartPreview(preview =>
        {
            imageMaterial.mainTexture = preview;
            var buffer = new CommandBuffer("Camera image");
            buffer.Blit(null, null, imageMaterial);
            if (cam) cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        });
    }

    private T Keep<T>(T asset) where T : EngineObject
    {
        assets.Add(asset);
        return asset;
    }

    /// <summary>The pitch, yaw and activity, drawn without allocating (the debug text until the interface toolkit takes over).</summary>
    private void DrawText(int width, int height)
    {
        if (!gyro) return;
        // A height of 720 gives size 22, a box 418 by 104 and rows at y 18, 44, 70 and 96. Heights
        // under 512 stay at size 16.
        int size = Math.Max(16, height / 32);
        Raylib.DrawRectangle(12, 12, size * 19, size * 4 + 16, new Raylib_cs.Color(0, 0, 0, 140));
        Write("HOLLOWMERE  demo room"u8, 20, 18, size, new Raylib_cs.Color(230, 220, 200, 255));
        int n = 0;
        Append("pitch "u8, ref n); AppendNumber(gyro.GetPitch(), ref n); Append("   yaw "u8, ref n); AppendNumber(gyro.GetYaw(), ref n);
        Flush(n, 20, 18 + size + 4, size, new Raylib_cs.Color(200, 230, 200, 255));
        n = 0;
        Append("activity "u8, ref n); Append(StateName(gyro.gyroActivityState), ref n);
        Flush(n, 20, 18 + (size + 4) * 2, size, new Raylib_cs.Color(200, 230, 200, 255));
        Write("click: look around  Esc: free the mouse  WASD: walk (Ctrl quiet, Shift run)  F11: fullscreen"u8, 20, 18 + (size + 4) * 3, size * 2 / 3, new Raylib_cs.Color(180, 180, 180, 255));
    }

    /// <summary>
    /// The names are UTF-8 literals, so no string is made per frame as ToString would. A state
    /// without its own case reads NoActivity.
    /// </summary>
    private static ReadOnlySpan<byte> StateName(GyroControls.GyroActivityState s) => s switch
    {
        GyroControls.GyroActivityState.StandingStill => "StandingStill"u8,
        GyroControls.GyroActivityState.WalkingQuietly => "WalkingQuietly"u8,
        GyroControls.GyroActivityState.WalkingNormally => "WalkingNormally"u8,
        GyroControls.GyroActivityState.HeavyMovement => "HeavyMovement"u8,
        _ => "NoActivity"u8,
    };

    /// <summary>
    /// Text that does not fit is cut, not refused: at n = 120 a 20-byte text loses all but 7 bytes
    /// and n stops at 127.
    /// </summary>
    private void Append(ReadOnlySpan<byte> text, ref int n)
    {
        int count = Math.Min(text.Length, line.Length - 1 - n);
        text[..count].CopyTo(line.AsSpan(n));
        n += count;
    }

    private void AppendNumber(float value, ref int n)
    {
        // Writes one decimal, so 12.34 becomes 12.3. If the number does not fit, n stays put and
        // the number is left out.
        if (System.Buffers.Text.Utf8Formatter.TryFormat(value, line.AsSpan(n, line.Length - 1 - n), out int written, new System.Buffers.StandardFormat('F', 1)))
            n += written;
    }

    private void Flush(int n, int x, int y, int size, Raylib_cs.Color colour)
    {
        // The appends keep n at 127 or less, so this index is in range. The zero also hides what a
        // longer earlier line left behind it.
        line[n] = 0;
        fixed (byte* p = line) Raylib.DrawText((sbyte*)p, x, y, size, colour);
    }

    private static void Write(ReadOnlySpan<byte> text, int x, int y, int size, Raylib_cs.Color colour)
    {
        // One byte longer than the text for the zero that DrawText stops at. It lives on the
        // stack, so texts should stay short.
        Span<byte> z = stackalloc byte[text.Length + 1];
        text.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) Raylib.DrawText((sbyte*)p, x, y, size, colour);
    }

    /// <summary>A dim portrait: a pale face in an oval, dark eyes, on a brown ground.</summary>
    private static Texture2D Portrait(int w, int h)
    {
        var t = new Texture2D(w, h, "Portrait");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Scales the pixel so that face is 0 at the oval's centre and 1 on its edge. At
                // 256 by 320 the centre is (128, 144) and the half-axes are about 82 and 115.
                // Later tests overwrite the colour of earlier ones, so their order is the
                // layering.
                float u = (x - w / 2f) / (w * 0.32f), v = (y - h * 0.45f) / (h * 0.36f);
                float face = u * u + v * v;
                float noise = Mathf.PerlinNoise(x * 0.05f, y * 0.05f) * 0.15f;
                Color c = new(0.2f + noise, 0.13f + noise * 0.5f, 0.08f);
                if (face < 1f) c = new Color(0.75f - face * 0.3f + noise, 0.7f - face * 0.3f + noise, 0.62f - face * 0.3f);
                // The two nested Abs fold both eyes onto one test: at width 256 they sit about 31
                // pixels either side of the middle.
                float ex = MathF.Abs(MathF.Abs(x - w / 2f) - w * 0.12f), ey = y - h * 0.38f;
                if (ex * ex + ey * ey * 0.6f < (w * 0.05f) * (w * 0.05f)) c = new Color(0.03f, 0.02f, 0.02f);
                float mx = x - w / 2f, my = y - h * 0.62f;
                // The mouth thickens away from the middle, from a half-height of 3.84 to about 5
                // at its ends for a height of 320.
                if (MathF.Abs(mx) < w * 0.09f && MathF.Abs(my) < h * 0.012f + MathF.Abs(mx) * 0.05f) c = new Color(0.2f, 0.05f, 0.05f);
                // Tested last so the 8-pixel border covers whatever lies beneath.
                if (x < 8 || y < 8 || x >= w - 8 || y >= h - 8) c = new Color(0.32f, 0.24f, 0.12f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        // Only assets given to Keep are destroyed; the game objects are not in the list. Clearing
        // it makes a second call do nothing.
        foreach (var a in assets) EngineObject.Destroy(a);
        assets.Clear();
    }
}
