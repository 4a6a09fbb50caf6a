using System.Numerics;
using Hollowmere.Platform.Rendering;
using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;
using EngineTexture2D = Hollowmere.Engine.Rendering.Texture2D;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// The default "rear camera" on a desktop: an old bedroom at night (worn boards, damp-stained
/// wallpaper, a water-marked ceiling, a door, a bed, a wardrobe, a table and chair, two pictures,
/// a rug, a ceiling lamp that stays off, and a window with the moon behind it and curtains that
/// stir) rendered into the preview texture from the game camera's orientation, lit by the torch
/// (a spot light held low in the player's right hand, whose shadows the bed, the wardrobe, the
/// table and the chair throw) and by the moonlight through the window's panes, with dust
/// drifting in the torch's beam. The room is drawn again only when the view or the torch changes; dust
/// in the beam is laid over a copy of the last picture every frame.
/// </summary>
public sealed class VirtualRoomCamera : IDeviceCamera, IDisposable
{
    public const float EyeHeight = 1.6f;
    public const float TorchIntensity = 20f;

    // The window in the back wall (its inner face at z -2.5): the glass, its crossbars, and the
    // moon low behind it, throwing the panes across the room onto the door and its wall.
    private const float WallZ = -2.5f, WindowLeft = 1.15f, WindowRight = 2.05f, WindowBottom = 0.95f, WindowTop = 2.15f;
    private const float WindowBarX = 1.6f, WindowBarY = 1.55f;
    private const int CurtainFolds = 5;
    private static readonly MoonlightSetting moonlight = new(new Vector3(-0.13f, -0.15f, 1f), new EngineColor(0.5f, 0.58f, 0.78f),
        WallZ, new Vector2(WindowLeft, WindowBottom), new Vector2(WindowRight, WindowTop), new Vector2(WindowBarX, WindowBarY), 0.025f);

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
    // Whether the last picture has dust in it, and whether the plate holds the room in the present view.
    private bool drawnWithDust, plateCurrent;
    private readonly EngineRenderTexture plate;
    private int curtainStart;
    private readonly TorchDust dust = new();
    private readonly EngineTexture2D mote;
    private readonly ShadowBoxes shadowBoxes = new();
    private bool drawnShadows;

    public VirtualRoomCamera(int width = 960, int height = 540)
    {
        preview = new EngineRenderTexture(width, height, "CameraPreview");
        preview.Clear(EngineColor.black);
        plate = new EngineRenderTexture(width, height, "RoomPlate");
        mote = Keep(BedroomTextures.Mote());
        BuildRoom();
    }

    public string name => "Rendered room";
    public bool isFrontFacing => false;
    public Texture? previewTexture => playing ? preview : null;
    public bool isTorchOn { get; private set; }
    /// <summary>The field of view of the room's camera, degrees (the game camera's when there is one).</summary>
    public float fieldOfView { get; set; } = Engine.Rendering.Camera.DefaultFieldOfView;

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

    /// <summary>Whether dust hangs in the air for the torch to catch (on unless a test compares the room without it).</summary>
    public bool showsDust { get; set; } = true;

    /// <summary>Whether the furniture throws the torch's shadows (on unless a test compares the room without them).</summary>
    public bool castsShadows { get; set; } = true;

    /// <summary>Where the torch is held, from the eye in the view's axes (right, up, forward), metres: low in the right hand, so its shadows show beside what throws them.</summary>
    public static readonly Vector3 TorchInHand = new(0.15f, -0.2f, 0f);

    /// <summary>Draws the room as the game camera sees it; call before the camera renders.</summary>
    public void Draw(FrameRenderer frame)
    {
        if (!playing) return;
        var camera = Engine.Rendering.Camera.main;
        var rotation = camera is not null ? camera.transform.rotation : Quaternion.Identity;
        // The player's place in the room is the camera's; its height is the eye's, with the head bob.
        var place = camera is not null ? camera.transform.position : Vector3.Zero;
        if (camera is not null) fieldOfView = camera.fieldOfView;
        var eye = new Vector3(place.X, EyeHeight + Math.Clamp(place.Y, -0.2f, 0.2f), place.Z);
        // The picture has the window's size and shape, so the world laid over it lines up.
        if (Screen.width > 0 && Screen.height > 0) preview.Resize(Screen.width, Screen.height);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The torch is held in the right hand, below the eye, and points where the player looks.
        var torch = new SpotLightSetting(eye + Vector3.Transform(TorchInHand, rotation), forward,
            new EngineColor(1f, 0.95f, 0.85f), TorchIntensity * torchLevel, 9f, 62f);
        float intensity = torch.intensity;
        // The dust drifts whether it is seen or not, and the room's picture follows it while the
        // torch lights some of it. A view that changes is drawn whole with its dust; a still one
        // keeps the room in a plate (drawn once) and lays the dust over a copy of it each frame.
        float t = (float)Time.timeAsDouble;
        if (showsDust) dust.Update(t, eye, torch);
        bool dustInBeam = showsDust && dust.lightedMotes.Count > 0;
        bool viewChanged = !drawn || rotation != drawnRotation || eye != drawnEye || fieldOfView != drawnFieldOfView || intensity != drawnTorch || preview.version != drawnVersion
            || castsShadows != drawnShadows;
        if (viewChanged)
        {
            (drawn, drawnRotation, drawnEye, drawnFieldOfView, drawnTorch, drawnVersion, drawnShadows) = (true, rotation, eye, fieldOfView, intensity, preview.version, castsShadows);
            plateCurrent = false;
        }
        float near = camera?.nearClipPlane ?? Engine.Rendering.Camera.DefaultNearClipPlane;
        if (viewChanged || (drawnWithDust && !dustInBeam))
        {
            DrawRoom(frame, preview, eye, rotation, torch, near, t);
            if (dustInBeam) frame.scene.DrawMotesOver(preview, null, eye, rotation, fieldOfView, dust.lightedMotes, mote, near);
        }
        else if (dustInBeam)
        {
            if (!plateCurrent)
            {
                plate.Resize(preview.width, preview.height);
                DrawRoom(frame, plate, eye, rotation, torch, near, t);
                plateCurrent = true;
            }
            frame.scene.DrawMotesOver(preview, plate, eye, rotation, fieldOfView, dust.lightedMotes, mote, near);
        }
        drawnWithDust = dustInBeam;

        if (pendingStart is { } start)
        {
            pendingStart = null;
            try { start(preview); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void DrawRoom(FrameRenderer frame, EngineRenderTexture target, Vector3 eye, Quaternion rotation, in SpotLightSetting torch, float near, float t)
    {
        // The curtains stir in a draught from the window. They move on whenever the room is
        // drawn anew (as it is every frame while the player walks or looks round), so a still
        // view costs no drawing for them.
        MoveCurtains(0.6f * MathF.Sin(t * 0.9f) + 0.4f * MathF.Sin(t * 2.3f + 1f) * Mathf.PerlinNoise(t * 0.3f, 0.5f));
        frame.scene.RenderLit(target, eye, rotation, fieldOfView, pieces, torch, new EngineColor(0.05f, 0.055f, 0.07f), EngineColor.black, closedSolids: true,
            nearClipPlane: near, moon: moonlight, shadows: castsShadows ? shadowBoxes : null);
    }

    // --- the room ---------------------------------------------------------------------------

    private void BuildRoom()
    {
        var box = Keep(EngineMesh.CreateBox(Vector3.One, "RoomBox"));
        var floor = Keep(BedroomTextures.Floorboards());
        var wall = Keep(BedroomTextures.Wallpaper());
        var ceiling = Keep(BedroomTextures.Ceiling());
        var wood = Keep(BedroomTextures.Grain(new EngineColor(0.35f, 0.22f, 0.13f)));
        var paint = Keep(BedroomTextures.Grain(new EngineColor(0.62f, 0.6f, 0.55f)));
        var cloth = Keep(BedroomTextures.Cloth(new EngineColor(0.42f, 0.4f, 0.44f)));
        var curtain = Keep(BedroomTextures.Cloth(new EngineColor(0.2f, 0.26f, 0.2f)));
        var rug = Keep(BedroomTextures.Rug());
        var night = Keep(BedroomTextures.NightSky());
        var portrait = Keep(BedroomTextures.Portrait());
        var mere = Keep(BedroomTextures.Mere());
        var white = EngineColor.white;
        var frameWood = new EngineColor(0.3f, 0.25f, 0.2f);

        // The door in the front wall, with its frame and handle.
        Add(box, new(0.8f, 1.02f, 3.47f), new(0.95f, 2.04f, 0.06f), white, wood, GrainTile);
        Add(box, new(0.8f, 2.08f, 3.46f), new(1.12f, 0.08f, 0.08f), white, paint);
        Add(box, new(0.29f, 1.04f, 3.46f), new(0.08f, 2.08f, 0.08f), white, paint);
        Add(box, new(1.31f, 1.04f, 3.46f), new(0.08f, 2.08f, 0.08f), white, paint);
        Add(box, new(0.45f, 1.0f, 3.42f), new(0.1f, 0.04f, 0.05f), new EngineColor(0.75f, 0.65f, 0.35f), null);

        // A bed along the left wall: frame, mattress under a grey blanket, pillow, headboard and footboard.
        Add(box, new(-1.75f, 0.25f, 1.3f), new(1.4f, 0.5f, 2.1f), white, wood, GrainTile, castsShadow: true);
        Add(box, new(-1.75f, 0.55f, 1.28f), new(1.34f, 0.14f, 2.02f), white, cloth, GrainTile);
        Add(box, new(-1.75f, 0.66f, 2.05f), new(0.9f, 0.12f, 0.4f), new EngineColor(0.85f, 0.85f, 0.82f), cloth);
        Add(box, new(-1.75f, 0.8f, 2.37f), new(1.4f, 1.1f, 0.08f), white, wood, GrainTile, castsShadow: true);
        Add(box, new(-1.75f, 0.62f, 0.22f), new(1.4f, 0.5f, 0.06f), white, wood, GrainTile, castsShadow: true);

        // A wardrobe in the right corner at the front.
        Add(box, new(2.15f, 1.0f, 2.9f), new(0.7f, 2.0f, 1.1f), white, wood, GrainTile, castsShadow: true);
        Add(box, new(1.79f, 1.05f, 2.75f), new(0.02f, 0.2f, 0.03f), new EngineColor(0.7f, 0.6f, 0.3f), null);
        Add(box, new(1.79f, 1.05f, 3.05f), new(0.02f, 0.2f, 0.03f), new EngineColor(0.7f, 0.6f, 0.3f), null);

        // A table and a chair on the right.
        Add(box, new(1.9f, 0.74f, 0.6f), new(0.9f, 0.05f, 1.3f), white, wood, GrainTile, castsShadow: true);
        foreach (var (dx, dz) in new[] { (-0.38f, -0.58f), (0.38f, -0.58f), (-0.38f, 0.58f), (0.38f, 0.58f) })
            Add(box, new(1.9f + dx, 0.36f, 0.6f + dz), new(0.05f, 0.72f, 0.05f), white, wood);
        Add(box, new(1.2f, 0.45f, 0.4f), new(0.45f, 0.05f, 0.45f), white, wood, castsShadow: true);
        Add(box, new(1.0f, 0.75f, 0.4f), new(0.05f, 0.6f, 0.45f), white, wood, castsShadow: true);
        Add(box, new(1.95f, 0.85f, 0.9f), new(0.15f, 0.18f, 0.15f), new EngineColor(0.55f, 0.52f, 0.45f), null);

        // Two pictures: an old portrait beyond the bed's foot on the left wall, the mere over the table.
        Add(box, new(-2.48f, 1.6f, -0.6f), new(0.04f, 0.7f, 0.56f), frameWood, wood);
        Add(box, new(-2.455f, 1.6f, -0.6f), new(0.02f, 0.6f, 0.46f), white, portrait);
        Add(box, new(2.48f, 1.55f, 0.6f), new(0.04f, 0.5f, 0.66f), frameWood, wood);
        Add(box, new(2.455f, 1.55f, 0.6f), new(0.02f, 0.42f, 0.58f), white, mere);

        // The rug the player starts on.
        Add(box, new(0, 0.005f, 0.3f), new(1.8f, 0.01f, 1.2f), white, rug);

        // The ceiling lamp, switched off: its flex, a cloth shade and the dark bulb.
        Add(box, new(0f, 2.43f, 0.5f), new(0.012f, 0.34f, 0.012f), new EngineColor(0.15f, 0.14f, 0.12f), null);
        Add(box, new(0f, 2.2f, 0.5f), new(0.4f, 0.2f, 0.4f), new EngineColor(0.75f, 0.68f, 0.55f), cloth);
        Add(box, new(0f, 2.07f, 0.5f), new(0.07f, 0.09f, 0.07f), new EngineColor(0.35f, 0.33f, 0.3f), null);

        // The window in the back wall: the night behind its glass, a painted frame with a cross, a
        // sill, and curtains on a rail (they stir in the draught, see Draw).
        var (glassMin, glassMax) = (new Vector2(WindowLeft, WindowBottom), new Vector2(WindowRight, WindowTop));
        Add(box, new((glassMin.X + glassMax.X) / 2, (glassMin.Y + glassMax.Y) / 2, WallZ + 0.005f), new(glassMax.X - glassMin.X, glassMax.Y - glassMin.Y, 0.01f), white, night, emission: 0.35f);
        Add(box, new(WindowBarX, (glassMin.Y + glassMax.Y) / 2, WallZ + 0.02f), new(0.05f, glassMax.Y - glassMin.Y, 0.03f), white, paint);
        Add(box, new((glassMin.X + glassMax.X) / 2, WindowBarY, WallZ + 0.02f), new(glassMax.X - glassMin.X, 0.05f, 0.03f), white, paint);
        Add(box, new((glassMin.X + glassMax.X) / 2, glassMax.Y + 0.04f, WallZ + 0.03f), new(glassMax.X - glassMin.X + 0.16f, 0.08f, 0.06f), white, paint);
        Add(box, new(glassMin.X - 0.04f, (glassMin.Y + glassMax.Y) / 2, WallZ + 0.03f), new(0.08f, glassMax.Y - glassMin.Y, 0.06f), white, paint);
        Add(box, new(glassMax.X + 0.04f, (glassMin.Y + glassMax.Y) / 2, WallZ + 0.03f), new(0.08f, glassMax.Y - glassMin.Y, 0.06f), white, paint);
        Add(box, new((glassMin.X + glassMax.X) / 2, glassMin.Y - 0.04f, WallZ + 0.08f), new(glassMax.X - glassMin.X + 0.3f, 0.05f, 0.16f), white, paint);
        Add(box, new((glassMin.X + glassMax.X) / 2 + 0.05f, 2.32f, WallZ + 0.1f), new(1.75f, 0.03f, 0.03f), new EngineColor(0.25f, 0.22f, 0.18f), null);
        curtainStart = pieces.Count;
        for (int side = 0; side < 2; side++)
            for (int fold = 0; fold < CurtainFolds; fold++)
                Add(box, CurtainFold(side, fold, 0f), new(0.1f, 2.18f, 0.025f), fold % 2 == 0 ? white : new EngineColor(0.7f, 0.7f, 0.7f), curtain);

        // The walls, floor and ceiling last: the furniture in front of them hides parts that then
        // need no shading.
        // Walls 5 m wide, 6 m deep, 2.6 m high around the player (x -2.5..2.5, z -2.5..3.5).
        Add(box, new(0, -0.05f, 0.5f), new(5.2f, 0.1f, 6.2f), white, floor, FloorTile);
        Add(box, new(0, 2.65f, 0.5f), new(5.2f, 0.1f, 6.2f), white, ceiling);
        Add(box, new(0, 1.3f, 3.55f), new(5.2f, 2.6f, 0.1f), white, wall, WallpaperTile, onceUpTheWall: true);
        Add(box, new(0, 1.3f, -2.55f), new(5.2f, 2.6f, 0.1f), white, wall, WallpaperTile, onceUpTheWall: true);
        Add(box, new(-2.55f, 1.3f, 0.5f), new(0.1f, 2.6f, 6.2f), white, wall, WallpaperTile, onceUpTheWall: true);
        Add(box, new(2.55f, 1.3f, 0.5f), new(0.1f, 2.6f, 6.2f), white, wall, WallpaperTile, onceUpTheWall: true);
        // Skirting round the room.
        var skirting = new EngineColor(0.25f, 0.2f, 0.16f);
        Add(box, new(0, 0.06f, 3.48f), new(5f, 0.12f, 0.04f), skirting, wood);
        Add(box, new(0, 0.06f, -2.48f), new(5f, 0.12f, 0.04f), skirting, wood);
        Add(box, new(-2.48f, 0.06f, 0.5f), new(0.04f, 0.12f, 6f), skirting, wood);
        Add(box, new(2.48f, 0.06f, 0.5f), new(0.04f, 0.12f, 6f), skirting, wood);
    }

    /// <summary>Where a fold of a curtain hangs, stirred by <paramref name="sway"/> (its draught, −1..1).</summary>
    private static Vector3 CurtainFold(int side, int fold, float sway)
    {
        float x = side == 0 ? WindowLeft - 0.35f + fold * 0.075f : WindowRight + 0.1f + fold * 0.075f;
        // The folds alternate toward and away from the wall; the draught lifts the ones nearest the glass most.
        float nearGlass = side == 0 ? fold / (float)(CurtainFolds - 1) : 1f - fold / (float)(CurtainFolds - 1);
        float z = WallZ + 0.1f + (fold % 2 == 0 ? 0.07f : 0f) + sway * 0.06f * nearGlass;
        return new Vector3(x, 1.21f, z);
    }

    private void MoveCurtains(float sway)
    {
        for (int side = 0, i = curtainStart; side < 2; side++)
            for (int fold = 0; fold < CurtainFolds; fold++, i++)
            {
                var piece = pieces[i];
                var size = new Vector3(piece.model.M11, piece.model.M22, piece.model.M33);
                pieces[i] = piece with { model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(CurtainFold(side, fold, sway)) };
            }
    }

    private T Keep<T>(T item) where T : EngineObject
    {
        if (item is EngineMesh m) meshes.Add(m);
        if (item is EngineTexture2D t) textures.Add(t);
        return item;
    }

    // How many metres one repeat of a texture covers: close up, a wall still shows its paper's
    // pattern and a board its grain, instead of a few texels stretched over the whole view. The
    // wallpaper repeats only along the wall: its damp rises from the floor and its mould sits
    // under the ceiling, once up the whole height.
    private const float WallpaperTile = 1.25f, FloorTile = 2f, GrainTile = 0.6f;

    private void Add(EngineMesh mesh, Vector3 centre, Vector3 size, EngineColor color, Texture? texture, float tileMetres = 0, float emission = 0f, bool onceUpTheWall = false,
        bool castsShadow = false)
    {
        // The large pieces throw the torch's shadows; legs, handles and frames are too thin to be worth the test.
        if (castsShadow) shadowBoxes.Add(centre - size / 2, centre + size / 2);
        var tiles = tileMetres > 0 ? FaceTiles(size, tileMetres) : default;
        if (onceUpTheWall) tiles.Y = 1f;
        pieces.Add(new LitPiece(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color, texture, tiles, emission));
    }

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

    public void Dispose()
    {
        foreach (var m in meshes) EngineObject.Destroy(m);
        foreach (var t in textures) EngineObject.Destroy(t);
        EngineObject.Destroy(preview);
        EngineObject.Destroy(plate);
    }
}
