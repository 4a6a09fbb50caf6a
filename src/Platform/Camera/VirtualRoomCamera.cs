using System.Numerics;
using Hollowmere.Engine;
using Hollowmere.Platform.Rendering;
using EngineColor = Hollowmere.Engine.Color;
using EngineMesh = Hollowmere.Engine.Mesh;
using EngineRenderTexture = Hollowmere.Engine.RenderTexture;
using EngineTexture2D = Hollowmere.Engine.Texture2D;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// The default "rear camera" on a desktop: a dim room (walls, floor, ceiling, a door, a bed, a
/// wardrobe, a table, a picture frame) rendered into the preview texture from the game camera's
/// orientation, lit mainly by the torch, a spot light from the eye. The room is drawn again only
/// when the view or the torch changes: the preview keeps the last picture.
/// </summary>
public sealed class VirtualRoomCamera : IDeviceCamera, IDisposable
{
    public const float EyeHeight = 1.6f;
    public const float TorchIntensity = 20f;

    private readonly List<LitPiece> pieces = new();
    private readonly List<EngineMesh> meshes = new();
    private readonly List<EngineTexture2D> textures = new();
    private readonly EngineRenderTexture preview;
    private Action<Texture>? pendingStart;
    private bool playing;
    // The view the preview holds: the room is drawn again only when the view or the torch changes.
    private bool drawn;
    private Quaternion drawnRotation;
    private Vector3 drawnEye;
    private float drawnFieldOfView, drawnTorch;
    private int drawnVersion;

    public VirtualRoomCamera(int width = 960, int height = 540)
    {
        preview = new EngineRenderTexture(width, height, "CameraPreview");
        preview.Clear(EngineColor.black);
        BuildRoom();
    }

    public string name => "Rendered room";
    public bool isFrontFacing => false;
    public Texture? previewTexture => playing ? preview : null;
    public bool isTorchOn { get; private set; }
    /// <summary>The field of view of the room's camera, degrees (the game camera's when there is one).</summary>
    public float fieldOfView { get; set; } = Engine.Camera.DefaultFieldOfView;

    public void StartPreview(Action<Texture> onStart)
    {
        playing = true;
        pendingStart = onStart;
    }

    public void StopPreview()
    {
        playing = false;
        drawn = false;
        pendingStart = null;
    }

    public void SetTorch(bool on) => SetTorchLevel(on ? 1f : 0f);

    /// <summary>The spot light eases with the level: the torch a player asked to keep calm.</summary>
    public void SetTorchLevel(float level)
    {
        torchLevel = Math.Clamp(level, 0f, 1f);
        isTorchOn = torchLevel > 0f;
    }

    private float torchLevel;

    /// <summary>Draws the room as the game camera sees it; call before the camera renders.</summary>
    public void Draw(FrameRenderer frame)
    {
        if (!playing) return;
        var camera = Engine.Camera.main;
        var rotation = camera is not null ? camera.transform.rotation : Quaternion.Identity;
        // The player's place in the room is the camera's; its height is the eye's, with the head bob.
        var place = camera is not null ? camera.transform.position : Vector3.Zero;
        if (camera is not null) fieldOfView = camera.fieldOfView;
        var eye = new Vector3(place.X, EyeHeight + Math.Clamp(place.Y, -0.2f, 0.2f), place.Z);
        // The picture has the window's size and shape, so the world laid over it lines up.
        if (Screen.width > 0 && Screen.height > 0) preview.Resize(Screen.width, Screen.height);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The torch sits just below the lens and points where the phone points.
        var torch = new SpotLightSetting(eye - Vector3.Transform(new Vector3(0, 0.05f, 0), rotation), forward,
            new EngineColor(1f, 0.95f, 0.85f), TorchIntensity * torchLevel, 9f, 62f);
        float intensity = torch.intensity;
        if (!drawn || rotation != drawnRotation || eye != drawnEye || fieldOfView != drawnFieldOfView || intensity != drawnTorch || preview.version != drawnVersion)
        {
            frame.scene.RenderLit(preview, eye, rotation, fieldOfView, pieces, torch, new EngineColor(0.055f, 0.06f, 0.075f), EngineColor.black, closedSolids: true,
                nearClipPlane: camera?.nearClipPlane ?? Engine.Camera.DefaultNearClipPlane);
            (drawn, drawnRotation, drawnEye, drawnFieldOfView, drawnTorch, drawnVersion) = (true, rotation, eye, fieldOfView, intensity, preview.version);
        }

        if (pendingStart is { } start)
        {
            pendingStart = null;
            try { start(preview); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // --- the room ---------------------------------------------------------------------------

    private void BuildRoom()
    {
        var box = Keep(EngineMesh.CreateBox(Vector3.One, "RoomBox"));
        var floor = Keep(Planks(256, 256));
        var wall = Keep(Wallpaper(256, 256));
        var wood = Keep(Grain(128, 128, new EngineColor(0.35f, 0.22f, 0.13f)));
        var cloth = Keep(Grain(128, 128, new EngineColor(0.42f, 0.4f, 0.44f)));
        var white = EngineColor.white;

        // The door in the front wall, with its frame and handle.
        Add(box, new(0.8f, 1.02f, 3.47f), new(0.95f, 2.04f, 0.06f), white, wood);
        Add(box, new(0.8f, 2.08f, 3.46f), new(1.12f, 0.08f, 0.08f), new EngineColor(0.6f, 0.55f, 0.5f), null);
        Add(box, new(0.29f, 1.04f, 3.46f), new(0.08f, 2.08f, 0.08f), new EngineColor(0.6f, 0.55f, 0.5f), null);
        Add(box, new(1.31f, 1.04f, 3.46f), new(0.08f, 2.08f, 0.08f), new EngineColor(0.6f, 0.55f, 0.5f), null);
        Add(box, new(0.45f, 1.0f, 3.42f), new(0.1f, 0.04f, 0.05f), new EngineColor(0.75f, 0.65f, 0.35f), null);

        // A bed along the left wall.
        Add(box, new(-1.75f, 0.25f, 1.3f), new(1.4f, 0.5f, 2.1f), white, wood, GrainTile);
        Add(box, new(-1.75f, 0.55f, 1.3f), new(1.3f, 0.14f, 2.0f), white, cloth, GrainTile);
        Add(box, new(-1.75f, 0.68f, 2.05f), new(0.9f, 0.12f, 0.4f), new EngineColor(0.85f, 0.85f, 0.85f), null);
        Add(box, new(-1.75f, 0.8f, 2.37f), new(1.4f, 1.1f, 0.08f), white, wood, GrainTile);

        // A wardrobe in the right corner at the front.
        Add(box, new(2.15f, 1.0f, 2.9f), new(0.7f, 2.0f, 1.1f), white, wood, GrainTile);
        Add(box, new(1.79f, 1.05f, 2.75f), new(0.02f, 0.2f, 0.03f), new EngineColor(0.7f, 0.6f, 0.3f), null);
        Add(box, new(1.79f, 1.05f, 3.05f), new(0.02f, 0.2f, 0.03f), new EngineColor(0.7f, 0.6f, 0.3f), null);

        // A table and a chair on the right.
        Add(box, new(1.9f, 0.74f, 0.6f), new(0.9f, 0.05f, 1.3f), white, wood, GrainTile);
        foreach (var (dx, dz) in new[] { (-0.38f, -0.58f), (0.38f, -0.58f), (-0.38f, 0.58f), (0.38f, 0.58f) })
            Add(box, new(1.9f + dx, 0.36f, 0.6f + dz), new(0.05f, 0.72f, 0.05f), white, wood);
        Add(box, new(1.2f, 0.45f, 0.4f), new(0.45f, 0.05f, 0.45f), white, wood);
        Add(box, new(1.0f, 0.75f, 0.4f), new(0.05f, 0.6f, 0.45f), white, wood);
        Add(box, new(1.95f, 0.85f, 0.9f), new(0.15f, 0.18f, 0.15f), new EngineColor(0.55f, 0.52f, 0.45f), null);

        // A picture frame on the left wall and a rug.
        Add(box, new(-2.48f, 1.6f, -0.6f), new(0.04f, 0.6f, 0.8f), new EngineColor(0.3f, 0.25f, 0.2f), null);
        Add(box, new(-2.46f, 1.6f, -0.6f), new(0.02f, 0.5f, 0.7f), new EngineColor(0.45f, 0.5f, 0.55f), null);
        Add(box, new(0, 0.005f, 0.3f), new(1.8f, 0.01f, 1.2f), new EngineColor(0.4f, 0.18f, 0.16f), null);

        // The walls, floor and ceiling last: the furniture in front of them hides parts that then
        // need no shading.
        // Walls 5 m wide, 6 m deep, 2.6 m high around the player (x -2.5..2.5, z -2.5..3.5).
        Add(box, new(0, -0.05f, 0.5f), new(5.2f, 0.1f, 6.2f), white, floor, FloorTile);
        Add(box, new(0, 2.65f, 0.5f), new(5.2f, 0.1f, 6.2f), new EngineColor(0.8f, 0.8f, 0.78f), null);
        Add(box, new(0, 1.3f, 3.55f), new(5.2f, 2.6f, 0.1f), white, wall, WallpaperTile);
        Add(box, new(0, 1.3f, -2.55f), new(5.2f, 2.6f, 0.1f), white, wall, WallpaperTile);
        Add(box, new(-2.55f, 1.3f, 0.5f), new(0.1f, 2.6f, 6.2f), white, wall, WallpaperTile);
        Add(box, new(2.55f, 1.3f, 0.5f), new(0.1f, 2.6f, 6.2f), white, wall, WallpaperTile);
        // Skirting.
        Add(box, new(0, 0.06f, 3.48f), new(5f, 0.12f, 0.04f), new EngineColor(0.25f, 0.2f, 0.16f), null);

    }

    private T Keep<T>(T item) where T : EngineObject
    {
        if (item is EngineMesh m) meshes.Add(m);
        if (item is EngineTexture2D t) textures.Add(t);
        return item;
    }

    // How many metres one repeat of a texture covers: close up, a wall still shows its paper's
    // stripes and a board its grain, instead of a few texels stretched over the whole view.
    private const float WallpaperTile = 1.25f, FloorTile = 2f, GrainTile = 0.6f;

    private void Add(EngineMesh mesh, Vector3 centre, Vector3 size, EngineColor color, Texture? texture, float tileMetres = 0) =>
        pieces.Add(new LitPiece(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color, texture,
            tileMetres > 0 ? FaceTiles(size, tileMetres) : default));

    /// <summary>
    /// Repeats across the box's large faces: a box thin along z shows x by y, thin along x shows
    /// z by y, thin along y shows x by z (the box mesh's face axes).
    /// </summary>
    private static Vector2 FaceTiles(Vector3 size, float tileMetres)
    {
        var face = size.Z <= size.X && size.Z <= size.Y ? new Vector2(size.X, size.Y)
            : size.X <= size.Y ? new Vector2(size.Z, size.Y)
            : new Vector2(size.X, size.Z);
        return new Vector2(MathF.Max(1f, MathF.Round(face.X / tileMetres)), MathF.Max(1f, MathF.Round(face.Y / tileMetres)));
    }

    /// <summary>Perlin noise that repeats every <paramref name="w"/> by <paramref name="h"/> texels, so repeated textures show no seam.</summary>
    private static float TilingNoise(int x, int y, int w, int h, float scaleX, float scaleY, float offset = 0)
    {
        float fx = (float)x / w, fy = (float)y / h;
        float N(int dx, int dy) => Mathf.PerlinNoise((x - dx) * scaleX + offset, (y - dy) * scaleY + offset);
        return N(0, 0) * (1 - fx) * (1 - fy) + N(w, 0) * fx * (1 - fy) + N(0, h) * (1 - fx) * fy + N(w, h) * fx * fy;
    }

    private static EngineTexture2D Planks(int w, int h)
    {
        var t = new EngineTexture2D(w, h, "RoomFloor") { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int plank = x / 32;
                float grain = TilingNoise(x, y, w, h, 0.02f, 0.2f, plank * 7.3f);
                float seam = x % 32 == 0 || (y + plank * 57) % 128 == 0 ? 0.55f : 1f;
                float v = (0.3f + 0.15f * grain + (plank % 3) * 0.03f) * seam;
                t.SetPixel(x, y, new EngineColor(v * 1.25f, v * 0.9f, v * 0.6f));
            }
        t.Apply();
        return t;
    }

    private static EngineTexture2D Wallpaper(int w, int h)
    {
        var t = new EngineTexture2D(w, h, "RoomWall") { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float stripe = (x / 16) % 2 == 0 ? 1f : 0.92f;
                float stain = TilingNoise(x, y, w, h, 0.015f, 0.015f);
                float v = (0.52f + 0.1f * stain) * stripe;
                t.SetPixel(x, y, new EngineColor(v * 0.95f, v, v * 0.85f));
            }
        t.Apply();
        return t;
    }

    private static EngineTexture2D Grain(int w, int h, EngineColor tint)
    {
        var t = new EngineTexture2D(w, h, "RoomGrain") { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float g = 0.8f + 0.4f * TilingNoise(x, y, w, h, 0.04f, 0.3f);
                t.SetPixel(x, y, new EngineColor(tint.r * g, tint.g * g, tint.b * g));
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        foreach (var m in meshes) EngineObject.Destroy(m);
        foreach (var t in textures) EngineObject.Destroy(t);
        EngineObject.Destroy(preview);
    }
}
