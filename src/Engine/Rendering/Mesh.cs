using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Triangles in the engine's frame: vertices, normals, texture coordinates (0,0 at the bottom-left
/// of a picture) and indices, three per triangle, clockwise seen from the front.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private int[] triangleArray = [];

    public Mesh(string name = "") => this.name = name;

    /// <summary>Bumped whenever the geometry changes, so the renderer uploads it again.</summary>
    public int version { get; private set; }

    /// <summary>Whatever the attached renderer keeps for this mesh (its GPU buffers).</summary>
    public IDisposable? gpuResource { get; set; }

    public Vector3[] vertices { get => vertexArray; set { vertexArray = value ?? []; version++; } }
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? []; version++; } }
    public Vector2[] uv { get => uvArray; set { uvArray = value ?? []; version++; } }
    public int[] triangles { get => triangleArray; set { triangleArray = value ?? []; version++; } }

    public int vertexCount => vertexArray.Length;

    /// <summary>The box around every vertex, in the mesh's own frame.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (vertexArray.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertexArray[0], max = vertexArray[0];
            foreach (var v in vertexArray) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces in a left-handed frame).</summary>
    public void RecalculateNormals() => normals = NormalsOf(vertexArray, triangleArray);

    /// <summary>Smooth normals of a triangle list (each vertex the mean of its faces); works on plain arrays, so off the main thread too.</summary>
    public static Vector3[] NormalsOf(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>A flat rectangle in the x-y plane centred on the origin, its front facing -z (toward a camera behind it).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f, string name = "Quad")
    {
        float w = width / 2, h = height / 2;
        return new Mesh(name)
        {
            vertices = [new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>An axis-aligned box centred on the origin with its faces pointing out.</summary>
    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        var h = size / 2;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int start = verts.Count;
            Vector3 c = normal * h, r = right * h, u = up * h;
            // r and u are scaled per axis by h already through the component products.
            verts.Add(c - r - u); verts.Add(c - r + u); verts.Add(c + r + u); verts.Add(c + r - u);
            for (int i = 0; i < 4; i++) norms.Add(normal);
            uvs.Add(new(0, 0)); uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0));
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        // Seen from outside along -normal, right × up = -normal gives clockwise winding.
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh(name) { vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    protected override void OnReleased()
    {
        gpuResource?.Dispose();
        gpuResource = null;
    }
}
