using System.Numerics;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The shapes the models are made of, faceted for the low-lit, hand-carved look: boxes, tubes that
/// taper (limbs, ropes, posts), ellipsoids (heads, joints) and flat slabs, each optionally roughened
/// by a seeded wobble so that nothing is machine-smooth.
/// </summary>
public static class Shapes
{
    /// <summary>A box centred on <paramref name="centre"/>, turned by <paramref name="turn"/>.</summary>
    public static void Box(this KitMesh mesh, Vector3 centre, Vector3 size, Quaternion? turn = null)
    {
        var h = size / 2;
        var q = turn ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var c = new[] { P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1) };
        int[][] faces = [[0, 3, 2, 1], [5, 6, 7, 4], [4, 7, 3, 0], [1, 2, 6, 5], [3, 7, 6, 2], [4, 0, 1, 5]];
        var tris = new List<Vector3>();
        foreach (var f in faces)
        {
            tris.Add(c[f[0]]); tris.Add(c[f[1]]); tris.Add(c[f[2]]);
            tris.Add(c[f[0]]); tris.Add(c[f[2]]); tris.Add(c[f[3]]);
        }
        mesh.AddFaceted(tris);
    }

    /// <summary>A tube from <paramref name="from"/> to <paramref name="to"/>, radius r0 to r1, closed at both ends.</summary>
    public static void Tube(this KitMesh mesh, Vector3 from, Vector3 to, float r0, float r1, int sides = 8, float wobble = 0f, int seed = 1, int rings = 1)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f) return;
        var dir = axis / length;
        var side = Math.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        var random = new Random(seed);
        var ring = new Vector3[rings + 1, sides];
        for (int k = 0; k <= rings; k++)
        {
            float t = k / (float)rings;
            float r = r0 + (r1 - r0) * t;
            var centre = from + axis * t;
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                float rr = r * (1 + wobble * (float)(random.NextDouble() * 2 - 1));
                ring[k, i] = centre + (side * MathF.Cos(a) + up * MathF.Sin(a)) * rr;
            }
        }
        var tris = new List<Vector3>();
        for (int k = 0; k < rings; k++)
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                tris.Add(ring[k, i]); tris.Add(ring[k + 1, i]); tris.Add(ring[k + 1, j]);
                tris.Add(ring[k, i]); tris.Add(ring[k + 1, j]); tris.Add(ring[k, j]);
            }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            tris.Add(from); tris.Add(ring[0, i]); tris.Add(ring[0, j]);
            tris.Add(to); tris.Add(ring[rings, j]); tris.Add(ring[rings, i]);
        }
        mesh.AddFaceted(tris);
    }

    /// <summary>An ellipsoid of the given radii, optionally roughened.</summary>
    public static void Ellipsoid(this KitMesh mesh, Vector3 centre, Vector3 radii, int slices = 12, int stacks = 8, float wobble = 0f, int seed = 1, Quaternion? turn = null)
    {
        var random = new Random(seed);
        var q = turn ?? Quaternion.Identity;
        var grid = new Vector3[stacks + 1, slices];
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i < slices; i++)
            {
                float theta = MathF.Tau * i / slices;
                float w = (s == 0 || s == stacks) ? 1 : 1 + wobble * (float)(random.NextDouble() * 2 - 1);
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radii * w;
                grid[s, i] = centre + Vector3.Transform(p, q);
            }
        }
        var tris = new List<Vector3>();
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int j = (i + 1) % slices;
                tris.Add(grid[s, i]); tris.Add(grid[s, j]); tris.Add(grid[s + 1, j]);
                tris.Add(grid[s, i]); tris.Add(grid[s + 1, j]); tris.Add(grid[s + 1, i]);
            }
        mesh.AddFaceted(tris);
    }

    /// <summary>A flat quad (both faces are drawn by the renderer), corners in order.</summary>
    public static void Quad(this KitMesh mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        mesh.AddFaceted([a, b, c, a, c, d]);

    /// <summary>A bent tube through the given points (ropes, horns, fingers, hair).</summary>
    public static void Strand(this KitMesh mesh, IReadOnlyList<Vector3> points, float r0, float r1, int sides = 6)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float t0 = i / (float)(points.Count - 1), t1 = (i + 1) / (float)(points.Count - 1);
            mesh.Tube(points[i], points[i + 1], r0 + (r1 - r0) * t0, r0 + (r1 - r0) * t1, sides);
        }
    }

    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);
}
