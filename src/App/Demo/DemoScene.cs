using System.Numerics;
using Controls;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.App.Demo;

/// <summary>
/// What the window shows until the game scene arrives: the camera image (the rendered room)
/// under the scan lines and the arcade-TV filter, a picture hung in the room, the demo bundle's
/// videos, cube and sounds (<see cref="DemoMedia"/>), and the interface (<see cref="DemoInterface"/>):
/// title, pitch, yaw and activity, a name field and a button.
/// </summary>
public sealed class DemoScene : IDisposable
{
    private readonly List<EngineObject> assets = new();

    public GameObject rig { get; private set; } = null!;
    public Engine.Rendering.Camera camera { get; private set; } = null!;
    public GyroControls gyro { get; private set; } = null!;
    public DemoScreenFilter filter { get; private set; } = null!;
    /// <summary>The interface, or null when built without it.</summary>
    public DemoInterface? ui { get; private set; }
    public DemoMedia media { get; private set; } = null!;

    /// <summary>
    /// Builds the scene in <paramref name="world"/>. <paramref name="extraQuads"/> adds pictures
    /// around the room (the benchmark's load); <paramref name="overlayText"/> builds the interface;
    /// <paramref name="bundlePath"/> is the demo bundle (none: the room without media);
    /// <paramref name="input"/>, when given, keeps clicks on the interface from capturing the pointer.
    /// </summary>
    public static DemoScene Build(World world, FrameRenderer? frame, float fieldOfView = Engine.Rendering.Camera.DefaultFieldOfView, int extraQuads = 0,
        bool overlayText = true, string? bundlePath = null, DesktopInput? input = null)
    {
        world.MakeCurrent();
        var demo = new DemoScene();
        demo.rig = new GameObject("CameraRig");
        demo.gyro = demo.rig.AddService<GyroControls>();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(demo.rig.transform, false);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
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
        // The ears go with the eyes: positional sounds pan as the player turns.
        cameraObject.AddComponent<AudioListener>();
        demo.camera = camera;

        demo.AttachCameraImage(camera);

        var portrait = demo.Keep(Portrait(256, 320));
        var quad = demo.Keep(Engine.Rendering.Mesh.CreateQuad(1f, 1f));
        var picture = new GameObject("Picture");
        picture.transform.position = new Vector3(-1.75f, 0.05f, 3.44f);
        picture.transform.localScale = new Vector3(0.64f, 0.8f, 1f);
        picture.AddComponent<MeshFilter>().sharedMesh = quad;
        var material = demo.Keep(new Material(ShaderNames.LitTransparent, "Portrait") { mainTexture = portrait, color = new Color(1, 1, 1, 0.92f) });
        picture.AddComponent<MeshRenderer>().sharedMaterial = material;

        if (extraQuads > 0)
        {
            var shared = demo.Keep(new Material(ShaderNames.UnlitTransparent, "Flyer") { mainTexture = portrait, color = new Color(1, 1, 1, 0.5f) });
            var random = new System.Random(5);
            for (int i = 0; i < extraQuads; i++)
            {
                var q = new GameObject("Quad " + i);
                float heading = (float)(random.NextDouble() * 360.0);
                var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, heading, 0));
                q.transform.position = dir * (1.5f + (float)random.NextDouble() * 1.5f) + new Vector3(0, (float)random.NextDouble() - 0.5f, 0);
                q.transform.rotation = Rotations.Euler(0, heading, 0);
                q.transform.localScale = new Vector3(0.3f, 0.4f, 1f);
                q.AddComponent<MeshFilter>().sharedMesh = quad;
                q.AddComponent<MeshRenderer>().sharedMaterial = shared;
            }
        }

        // The bundle's load begins at the media's Start, in the first frame.
        demo.media = new GameObject("DemoMedia").AddComponent<DemoMedia>();
        demo.media.bundlePath = bundlePath;

        if (overlayText)
        {
            demo.ui = DemoInterface.Build(demo.gyro);
            demo.ui.nameEntered += _ => demo.media.PlaySting();
            if (input is not null) demo.rig.AddComponent<Desktop.PointerCaptureGate>().input = input;
        }
        world.services.VerifyResolved();
        return demo;
    }

    /// <summary>The camera image as the camera's background, once the device camera's preview has started.</summary>
    private void AttachCameraImage(Engine.Rendering.Camera cam)
    {
        var rear = DeviceCameras.rear;
        if (rear is null)
        {
            Debug.LogError("Camera is null.");
            return;
        }
        var imageMaterial = Keep(new Material(ShaderNames.CameraImage, "CameraImage"));
        rear.SetTorch(true);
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

    /// <summary>A dim portrait: a pale face in an oval, dark eyes, on a brown ground.</summary>
    private static Texture2D Portrait(int w, int h)
    {
        var t = new Texture2D(w, h, "Portrait");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x - w / 2f) / (w * 0.32f), v = (y - h * 0.45f) / (h * 0.36f);
                float face = u * u + v * v;
                float noise = Mathf.PerlinNoise(x * 0.05f, y * 0.05f) * 0.15f;
                Color c = new(0.2f + noise, 0.13f + noise * 0.5f, 0.08f);
                if (face < 1f) c = new Color(0.75f - face * 0.3f + noise, 0.7f - face * 0.3f + noise, 0.62f - face * 0.3f);
                float ex = MathF.Abs(MathF.Abs(x - w / 2f) - w * 0.12f), ey = y - h * 0.38f;
                if (ex * ex + ey * ey * 0.6f < (w * 0.05f) * (w * 0.05f)) c = new Color(0.03f, 0.02f, 0.02f);
                float mx = x - w / 2f, my = y - h * 0.62f;
                if (MathF.Abs(mx) < w * 0.09f && MathF.Abs(my) < h * 0.012f + MathF.Abs(mx) * 0.05f) c = new Color(0.2f, 0.05f, 0.05f);
                if (x < 8 || y < 8 || x >= w - 8 || y >= h - 8) c = new Color(0.32f, 0.24f, 0.12f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        foreach (var a in assets) EngineObject.Destroy(a);
        assets.Clear();
    }
}
