using System.Numerics;
using Content;
using Hollowmere.Platform.Camera;
using Story;

namespace Hollowmere.App.Play;

/// <summary>
/// What the player saw of one story element, measured each frame from the camera, the bounds
/// of what the element draws and the room's walls and furniture (no picture is read back, so it
/// works headless and costs a few hundred multiplications a frame). Shown: something of the
/// element is drawn (a picture, object or pixie in the room, a picture on the screen, a
/// 360-degree video, or its phone-style overlay). In view: it is also inside the view and not
/// wholly behind the room. The height is the share of the screen's height its box covers in
/// view, cut at the screen's edges.
/// </summary>
public sealed class ElementSight
{
    /// <summary>A colour this faint draws nothing one can see.</summary>
    public const float MinimumAlpha = 0.02f;
    // The box is sampled at these fractions of each side: a box counts as in view when one of
    // its samples is both on screen and in the open room.
    private static readonly float[] sampleFractions = [0.1f, 0.5f, 0.9f];

    private readonly StoryElementPlayer player;
    private readonly Graphic[] screenPictures;
    private readonly Dictionary<Mesh, (int version, Vector3 min, Vector3 max)> meshBounds = new();
    private readonly Vector3[] corners = new Vector3[8];
    private readonly List<Vector2> projected = new(24);

    public ElementSight(StoryElementPlayer player)
    {
        this.player = player;
        // Pictures on the element's own screen canvases (a camera-space element's video); world
        // canvases are drawn by quads, which are measured as renderers.
        screenPictures = player.GetComponentsInChildren<Graphic>(includeInactive: true)
            .Where(g => g.GetComponentInParent<Canvas>(includeInactive: true) is { renderMode: RenderMode.ScreenSpaceOverlay })
            .ToArray();
    }

    /// <summary>The stretches of game time in which the element was in view, in order.</summary>
    public List<(double start, double end)> inViewSpans { get; } = new();
    public double visibleSeconds { get; private set; }
    public double inViewSeconds { get; private set; }
    public float peakScreenHeight { get; private set; }

    /// <summary>Counts the frame that just ran, <paramref name="deltaTime"/> seconds long, ending at <paramref name="now"/>.</summary>
    public void Frame(double now, double deltaTime)
    {
        if (!player || deltaTime <= 0) return;
        var (shown, inView, height) = Measure();
        if (shown) visibleSeconds += deltaTime;
        if (!inView) return;
        inViewSeconds += deltaTime;
        peakScreenHeight = Math.Max(peakScreenHeight, height);
        double start = now - deltaTime;
        int last = inViewSpans.Count - 1;
        // A frame that follows the last one in view lengthens its stretch.
        if (last >= 0 && start - inViewSpans[last].end < 1e-6) inViewSpans[last] = (inViewSpans[last].start, now);
        else inViewSpans.Add((start, now));
    }

    /// <summary>This frame's view of the element: shown at all, in view, and the screen height it covers.</summary>
    public (bool shown, bool inView, float height) Measure()
    {
        bool shown = false, inView = false;
        float height = 0f;
        void Take(float h)
        {
            shown = inView = true;
            height = Math.Max(height, h);
        }

        // Around the player and over the whole screen.
        if (player.video360ContentPlayer is { } around && around && around.IsContentPlaying()) Take(1f);
        // The phone-style overlay it raised.
        if (player.activeInGamePanel is { } panel && panel && panel.gameObject.activeInHierarchy && panel.rectTransform is { } panelRect)
            Take(ScreenShare(panelRect.screenRect.height));
        foreach (var picture in screenPictures)
        {
            if (!picture || !picture.isActiveAndEnabled || picture.color.a < MinimumAlpha) continue;
            bool hasPicture = picture is RawImage raw ? raw.texture is not null : picture is Image image && image.sprite is not null;
            if (hasPicture) Take(ScreenShare(picture.rectTransform.screenRect.height));
        }

        var camera = Camera.main;
        var playerTransform = player.transform;
        foreach (var renderer in Renderer.enabledList)
        {
            if (!renderer.gameObject.activeInHierarchy || !renderer.transform.IsChildOf(playerTransform)) continue;
            if (!TryLocalBounds(renderer, out var min, out var max) || Alpha(renderer) < MinimumAlpha) continue;
            shown = true;
            if (camera is null) continue;
            // The pixie flies at a fixed distance drawn over everything, a light rather than a thing in the room.
            bool throughTheRoom = renderer.GetComponent<PixieContentPlayer>() is not null;
            var (seen, h) = InView(camera, renderer.transform.localToWorldMatrix, min, max, throughTheRoom);
            if (seen)
            {
                inView = true;
                height = Math.Max(height, h);
            }
        }
        return (shown, inView, height);
    }

    private static float ScreenShare(float pixels) => Math.Clamp(pixels / Math.Max(1, Screen.height), 0f, 1f);

    private static float Alpha(Renderer renderer)
    {
        float a = renderer.sharedMaterial.Alive()?.color.a ?? 1f;
        return renderer is SpriteRenderer sprite ? a * sprite.color.a : a;
    }

    private bool TryLocalBounds(Renderer renderer, out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        if (renderer is SpriteRenderer sprite)
        {
            var size = sprite.size;
            if (size == Vector2.Zero) return false;
            max = new Vector3(size.X / 2, size.Y / 2, 0f);
            min = -max;
            return true;
        }
        if (renderer is not MeshRenderer meshRenderer || meshRenderer.mesh is not { } mesh || mesh.vertexCount == 0) return false;
        if (!meshBounds.TryGetValue(mesh, out var cached) || cached.version != mesh.version)
        {
            var (lo, hi) = mesh.bounds;
            cached = (mesh.version, lo, hi);
            meshBounds[mesh] = cached;
        }
        (min, max) = (cached.min, cached.max);
        return true;
    }

    /// <summary>
    /// Whether the box (local bounds under a local-to-world matrix) is in the camera's view and
    /// not wholly hidden by the room, and the share of the screen's height it covers.
    /// </summary>
    public (bool inView, float height) InView(Camera camera, Matrix4x4 localToWorld, Vector3 min, Vector3 max, bool throughTheRoom = false)
    {
        var eye = camera.transform.position;
        var toCamera = Quaternion.Inverse(camera.transform.rotation);
        float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float aspect = camera.aspect, near = camera.nearClipPlane;

        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(Vector3.Transform(local, localToWorld) - eye, toCamera);
        }
        // The box's outline on the screen: its corners in front of the eye, and where its edges cross the near plane.
        projected.Clear();
        for (int i = 0; i < 8; i++)
        {
            if (corners[i].Z >= near) projected.Add(Project(corners[i], tanHalf, aspect));
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i | bit;
                if (j == i) continue;
                var (a, b) = (corners[i], corners[j]);
                if ((a.Z >= near) == (b.Z >= near)) continue;
                float t = (near - a.Z) / (b.Z - a.Z);
                projected.Add(Project(Vector3.Lerp(a, b, t), tanHalf, aspect));
            }
        }
        if (projected.Count == 0) return (false, 0f);
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in projected)
        {
            left = Math.Min(left, p.X); right = Math.Max(right, p.X);
            bottom = Math.Min(bottom, p.Y); top = Math.Max(top, p.Y);
        }
        if (right <= -1 || left >= 1 || top <= -1 || bottom >= 1) return (false, 0f);
        if (!throughTheRoom && !SomeSampleInTheOpen(localToWorld, min, max, eye, toCamera, tanHalf, aspect, near)) return (false, 0f);
        return (true, (Math.Min(top, 1f) - Math.Max(bottom, -1f)) / 2f);
    }

    private static Vector2 Project(Vector3 c, float tanHalf, float aspect) =>
        new(c.X / (c.Z * tanHalf * aspect), c.Y / (c.Z * tanHalf));

    /// <summary>One sample point of the box that is on screen and that the room does not hide.</summary>
    private static bool SomeSampleInTheOpen(Matrix4x4 localToWorld, Vector3 min, Vector3 max, Vector3 eye, Quaternion toCamera, float tanHalf, float aspect, float near)
    {
        // The game's world has the player's eye at height 0; the room's floor is at 0.
        var lift = new Vector3(0f, VirtualRoomCamera.EyeHeight, 0f);
        var roomEye = new Vector3(eye.X, 0f, eye.Z) + lift;
        foreach (float fx in sampleFractions)
            foreach (float fy in sampleFractions)
                foreach (float fz in sampleFractions)
                {
                    var local = new Vector3(min.X + (max.X - min.X) * fx, min.Y + (max.Y - min.Y) * fy, min.Z + (max.Z - min.Z) * fz);
                    var world = Vector3.Transform(local, localToWorld);
                    var c = Vector3.Transform(world - eye, toCamera);
                    if (c.Z < near) continue;
                    var p = Project(c, tanHalf, aspect);
                    if (Math.Abs(p.X) > 1 || Math.Abs(p.Y) > 1) continue;
                    if (!RoomSight.Hides(roomEye, world - new Vector3(0f, eye.Y, 0f) + lift)) return true;
                }
        return false;
    }
}
