using System.Numerics;
using Hollowmere.App.Content.Shots;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Window;
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.App.Content;

/// <summary>
/// Renders stages with the game's own renderer in a hidden window: a shot frame by frame (RGBA
/// rows from the top), as six cube faces for a 360-degree shot, or one still of a model.
/// </summary>
public sealed class OffscreenRenderer : IDisposable
{
    // The cube's faces in the 3x2 layout FFmpeg's v360 filter reads by default (right, left,
    // up / down, front, back), each a turn from the eye's view.
    private static readonly Quaternion[] CubeFaces =
    [
        Rotations.Euler(0, 90, 0), Rotations.Euler(0, -90, 0), Rotations.Euler(-90, 0, 0),
        Rotations.Euler(90, 0, 0), Quaternion.Identity, Rotations.Euler(0, 180, 0),
    ];

    private readonly DesktopWindow window;
    private readonly SceneRenderer renderer;
    private readonly List<LitPiece> pieces = new();

    public OffscreenRenderer()
    {
        window = DesktopWindow.Open(new WindowOptions { width = 320, height = 200, hidden = true, vsync = false, resizable = false, title = "Hollowmere content" });
        // The renderer needs the window's GL context.
        renderer = new SceneRenderer();
    }

    /// <summary>Renders every frame of <paramref name="shot"/> and hands each to <paramref name="frame"/>.</summary>
    /// <remarks>With <paramref name="only"/>, just the frames at those seconds (to look at a shot without encoding it).</remarks>
    public void Render(Shot shot, World world, Action<byte[]> frame, IReadOnlyList<float>? only = null)
    {
        var stage = new Stage(world);
        shot.Build(stage);
        var (w, h) = shot.frameSize;
        var target = new EngineRenderTexture(shot.cube ? shot.faceSize : w, shot.cube ? shot.faceSize : h, "ContentFrame");
        var cube = shot.cube ? new byte[w * h * 4] : null;
        var frames = only is null ? Enumerable.Range(0, shot.frameCount)
            : only.Select(s => Math.Clamp((int)MathF.Round(s * shot.framesPerSecond), 0, shot.frameCount - 1));
        foreach (int i in frames)
        {
            shot.Pose(stage, i / (float)shot.framesPerSecond);
            stage.CollectPieces(pieces);
            if (cube is null)
            {
                frame(Draw(stage, target, stage.view));
                continue;
            }
            for (int f = 0; f < CubeFaces.Length; f++)
            {
                var face = Draw(stage, target, stage.view * CubeFaces[f]);
                int size = shot.faceSize, ox = f % 3 * size, oy = f / 3 * size;
                for (int y = 0; y < size; y++)
                    Buffer.BlockCopy(face, y * size * 4, cube, ((oy + y) * w + ox) * 4, size * 4);
            }
            frame(cube);
        }
    }

    /// <summary>One picture of a model file: framed from the front and a little above, lit like a torch.</summary>
    public byte[] Still(string name, byte[] glb, World world, int width, int height)
    {
        var stage = new Stage(world);
        var template = GltfImporter.Import(name, glb, world);
        var (min, max) = Bounds(template);
        var centre = (min + max) / 2;
        float radius = MathF.Max(0.2f, (max - min).Length() / 2);
        stage.fieldOfView = 40f;
        float distance = radius / MathF.Sin(stage.fieldOfView * 0.5f * Rotations.Deg2Rad) * 1.05f;
        stage.eye = centre + Vector3.Normalize(new Vector3(0.45f, 0.35f, -1f)) * distance;
        stage.LookAt(centre);
        stage.Light(stage.eye + new Vector3(-0.3f, -0.4f, 0), centre, 28f, 60f, distance * 2.2f);
        stage.ambient = new EngineColor(0.06f, 0.065f, 0.075f);
        stage.background = new EngineColor(0.045f, 0.04f, 0.04f);
        pieces.Clear();
        foreach (var filter in template.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            if (filter.sharedMesh is { } mesh)
                pieces.Add(new LitPiece(mesh, filter.transform.localToWorldMatrix, filter.GetComponent<MeshRenderer>()?.sharedMaterial?.color ?? EngineColor.white, null));
        var target = new EngineRenderTexture(width, height, "ContentStill");
        renderer.RenderLit(target, stage.eye, stage.view, stage.fieldOfView, pieces, stage.light, stage.ambient, stage.background);
        return GpuReadback.Read(target);
    }

    private byte[] Draw(Stage stage, EngineRenderTexture target, Quaternion view)
    {
        float fov = stage.fieldOfView;
        renderer.RenderLit(target, stage.eye, view, fov, pieces, stage.light, stage.ambient, stage.background);
        var frame = GpuReadback.Read(target);
        if (stage.rim is not { } rim) return frame;
        // The renderer lights with one spot: the second light is a second pass with no ambient,
        // added on (light adds up; the coverage is the same in both passes).
        renderer.RenderLit(target, stage.eye, view, fov, pieces, rim, EngineColor.black, stage.background);
        AddLight(frame, GpuReadback.Read(target));
        return frame;
    }

    /// <summary>Adds the colour of <paramref name="extra"/> onto <paramref name="frame"/>, saturating; alpha is the larger.</summary>
    public static void AddLight(byte[] frame, byte[] extra)
    {
        for (int i = 0; i < frame.Length; i += 4)
        {
            frame[i] = (byte)Math.Min(255, frame[i] + extra[i]);
            frame[i + 1] = (byte)Math.Min(255, frame[i + 1] + extra[i + 1]);
            frame[i + 2] = (byte)Math.Min(255, frame[i + 2] + extra[i + 2]);
            frame[i + 3] = Math.Max(frame[i + 3], extra[i + 3]);
        }
    }

    private static (Vector3 min, Vector3 max) Bounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            var m = filter.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.One) : (min, max);
    }

    /// <summary>Writes RGBA rows from the top as a PNG.</summary>
    public static unsafe void WritePng(string path, byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, Path.GetFullPath(path))) throw new IOException($"{path} could not be written");
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        window.Dispose();
    }
}
