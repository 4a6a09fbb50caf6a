/*
 * Turns a particle system's live particles into a mesh of quads that face the main camera. Awake
 * sizes the mesh once from maxParticles and writes the uv, normals and indices, which stay fixed;
 * LateUpdate rewrites only the corner positions. Particles live in world space, so each corner is
 * converted into the space of the child object that draws the mesh. A later change of maxParticles
 * or material has no effect here.
 */
using System.Numerics;

namespace Hollowmere.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object as camera-facing quads: each frame,
/// after the simulation, it writes one quad per live particle into a mesh that an ordinary
/// transparent mesh renderer on a child object draws. A particle fades by shrinking, so one
/// material serves the whole system.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    /// <summary>Transparent material of the quads; a soft white dot when none is set.</summary>
    public Material? material;

    [NonSerialized] private ParticleSystem? system;
    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private Transform? meshTransform;
    [NonSerialized] private Vector3[] vertices = Array.Empty<Vector3>();
    [NonSerialized] private static Texture2D? defaultDot;

    public Mesh? particleMesh => mesh;

    public override void Awake()
    {
        system = GetComponent<ParticleSystem>();
        // At least one quad, so the arrays are not empty even without a particle system;
        // LateUpdate then returns early.
        int capacity = Math.Max(1, system?.maxParticles ?? 1);
        vertices = new Vector3[capacity * 4];
        var uv = new Vector2[capacity * 4];
        var normals = new Vector3[capacity * 4];
        var triangles = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            uv[i * 4] = new Vector2(0, 0); uv[i * 4 + 1] = new Vector2(1, 0);
            uv[i * 4 + 2] = new Vector2(1, 1); uv[i * 4 + 3] = new Vector2(0, 1);
            for (int k = 0; k < 4; k++) normals[i * 4 + k] = -Vector3.UnitZ;
            // Corners run bottom left, bottom right, top right, top left, the order LateUpdate
            // writes them in. Quad 1 owns vertices 4 to 7 and gets triangles 4, 6, 5 and 4, 7, 6,
            // both clockwise as the camera sees them.
            triangles[i * 6] = i * 4; triangles[i * 6 + 1] = i * 4 + 2; triangles[i * 6 + 2] = i * 4 + 1;
            triangles[i * 6 + 3] = i * 4; triangles[i * 6 + 4] = i * 4 + 3; triangles[i * 6 + 5] = i * 4 + 2;
        }
        mesh = new Mesh(name + " Particles") { vertices = vertices, uv = uv, normals = normals, triangles = triangles };

        var child = new GameObject(name + " Particles", gameObject.world);
        child.transform.SetParent(transform, false);
        meshTransform = child.transform;
        child.AddComponent<MeshFilter>().sharedMesh = mesh;
        var meshRenderer = child.AddComponent<MeshRenderer>();
        // The mesh carries no vertex colours, so the fallback material is tinted with the start
        // colour as it is now.
        meshRenderer.sharedMaterial = material.Alive() ?? DefaultMaterial(system?.startColor ?? Color.white);
        meshRenderer.sortingOrder = 10;
    }

    public override void OnDestroy()
    {
        // The dot texture is shared by all renderers, so it is left alone.
        Destroy(mesh);
    }

    public override void LateUpdate()
    {
        if (system is null || system.isDestroyed || mesh is null || meshTransform is null) return;
        var camera = Camera.main;
        var right = camera is not null ? camera.transform.right : Vector3.UnitX;
        var up = camera is not null ? camera.transform.up : Vector3.UnitY;
        var live = system.liveParticles;
        // Particles beyond the mesh's capacity are not drawn; the list is oldest first, so the
        // youngest are left out.
        int n = Math.Min(live.Length, vertices.Length / 4);
        // This is the child's world rotation; its inverse is what Local uses to turn world offsets
        // into local ones.
        var toLocal = meshTransform.rotation;
        var inverse = Quaternion.Inverse(toLocal);
        var origin = meshTransform.position;
        var scale = meshTransform.lossyScale;
        for (int i = 0; i < n; i++)
        {
            var p = live[i];
            // The square root makes the quad's area, not its edge, follow the fade: at 0.25 the
            // edge is half and the area a quarter.
            float half = p.size * 0.5f * MathF.Sqrt(p.fade);
            var c = p.position;
            var r = right * half;
            var u = up * half;
            vertices[i * 4] = Local(c - r - u);
            vertices[i * 4 + 1] = Local(c + r - u);
            vertices[i * 4 + 2] = Local(c + r + u);
            vertices[i * 4 + 3] = Local(c - r + u);
        }
        // Collapses the unused quads to a point so they cover nothing; otherwise dead particles
        // would stay on screen. With 10 alive of 400, vertices 40 to 1599 are zeroed.
        for (int i = n * 4; i < vertices.Length; i++) vertices[i] = Vector3.Zero;
        mesh.vertices = vertices;

        Vector3 Local(Vector3 world)
        {
            // Undoes position, then rotation, then scale. With the origin at x 10, no rotation and
            // scale 2, world x 13 becomes 1.5. A zero scale gives 0 instead of a division by zero.
            var v = Vector3.Transform(world - origin, inverse);
            return new Vector3(scale.X != 0 ? v.X / scale.X : 0, scale.Y != 0 ? v.Y / scale.Y : 0, scale.Z != 0 ? v.Z / scale.Z : 0);
        }
    }

    private static Material DefaultMaterial(Color color)
    {
        // One dot serves all fallback materials and is made again if it was destroyed; the
        // material is new each time because its colour differs.
        if (defaultDot is null || defaultDot.isDestroyed) defaultDot = MakeDot(32);
        return new Material(ShaderNames.UnlitTransparent, "Particle") { mainTexture = defaultDot, color = color, renderQueue = 3100 };
    }

    /// <summary>A round dot that is solid in the middle and soft at the rim.</summary>
    public static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size, "Particle Dot");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre, 1 at the middle of an edge. The factor 1.8 keeps alpha
                // at 1 out to about 0.44, from where it falls to 0 at distance 1; corners lie
                // beyond and are clamped. The size must be at least 2, since c divides.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, MathF.Min(1f, a * 1.8f)));
            }
        t.Apply();
        return t;
    }
}
