using System.Numerics;
using Hollowmere.App.Scene;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;
using StbImageSharp;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Rendering;

/// <summary>
/// The whole game frame in the real window (the rendered room as the camera image, the world
/// over it, the scan lines, the interface), looked at from straight down to straight up: with
/// something of the world in view and with nothing, never a black frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameFramePitchTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-pitch-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private World? world;
    private FrameRenderer? frame;
    private IDeviceCamera? camera;

    public GameFramePitchTests()
    {
        Directory.CreateDirectory(root);
        Debug.SetSinks(log);
        Settings.Use(new MemorySettingsStore());
    }

    public void Dispose()
    {
        world?.DestroyAll();
        frame?.Dispose();
        (camera as IDisposable)?.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void NoPitchFromStraightDownToStraightUpGivesABlackFrame()
    {
        var window = TestWindow.Ensure();
        world = new World(new ManualClock(1f / 30f), 1);
        world.MakeCurrent();
        Screen.SetSize(window.width, window.height);
        frame = new FrameRenderer(world);
        camera = CameraSources.Install(frame);
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        var game = GameScene.Build(world);
        game.screens.startScreen.opensAtStart = false;
        // The camera image starts a second after the scene.
        for (int i = 0; i < 45; i++) world.Step(1f / 30f);
        // As play shows it: the camera image under scan lines, the torch on.
        game.effects.screenEffect.SetScreenEffectMode(Effects.ScreenEffect.ScreenEffectMode.ScanLines, true);
        Effects.LEDEffect.instance!.TurnLightOn(false);
        // The view is set here, not read from the motion sensor.
        game.cameraRig.GetComponent<Controls.GyroControls>()!.enabled = false;
        // A lit cube a metre ahead at eye height: in view when level, out of view looking up or down.
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(0, 0, 1);
        cube.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        cube.AddComponent<MeshFilter>().sharedMesh = Engine.Rendering.Mesh.CreateBox(Vector3.One);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Engine.Rendering.Material("Unlit/Texture") { color = Color.white };

        var failures = new List<string>();
        for (float pitch = -90; pitch <= 90; pitch += 10)
            foreach (var yaw in new[] { 0f, 135f })
            {
                game.cameraRig.transform.rotation = DeviceAttitude.ToView(DeviceAttitude.FromView(Rotations.Euler(-pitch, yaw, 0)));
                var (mean, brightest) = Shot();
                if (!(mean > 6 && brightest > 60)) failures.Add($"pitch {pitch}, yaw {yaw}: mean {mean:F1}, brightest {brightest}");
            }
        Assert.Empty(failures);
        Assert.DoesNotContain(log.lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private (double mean, int brightest) Shot()
    {
        var path = Path.Combine(root, "frame.png");
        File.Delete(path);
        frame!.RequestScreenshot(path);
        world!.Step(1f / 30f);
        Assert.True(File.Exists(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var px = image.Data;
        double sum = 0;
        int brightest = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            int v = Math.Max(px[i], Math.Max(px[i + 1], px[i + 2]));
            sum += v;
            brightest = Math.Max(brightest, v);
        }
        return (sum / (px.Length / 4), brightest);
    }
}
