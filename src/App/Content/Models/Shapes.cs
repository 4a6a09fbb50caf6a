using System.Numerics;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The shapes the models are made of. Bodies, cloth, hair and rope are smooth surfaces (shared
/// corners with averaged normals, so that a torch slides over them instead of lighting facets):
/// ellipsoids, lathes (a profile turned about an axis: skirts, hoods, torsos), sweeps along a bent
/// path (limbs, fingers, strands of hair, horns). Boxes and quads stay flat for wood and iron.
/// Roughness is a seeded, smooth wobble, so that nothing is machine-perfect and nothing is lumpy.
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

    /// <summary>A smooth tube from <paramref name="from"/> to <paramref name="to"/>, radius r0 to r1, rounded shut at both ends.</summary>
    public static void Tube(this KitMesh mesh, Vector3 from, Vector3 to, float r0, float r1, int sides = 12, float wobble = 0f, int seed = 1, int rings = 1)
    {
        if ((to - from).Length() < 1e-5f) return;
        int n = Math.Max(2, rings + 1);
        var path = new Vector3[n];
        for (int i = 0; i < n; i++) path[i] = Vector3.Lerp(from, to, i / (float)(n - 1));
        mesh.Sweep(path, v => r0 + (r1 - r0) * v, Math.Max(sides, 10), wobble, seed);
    }

    /// <summary>A smooth ellipsoid of the given radii, optionally roughened.</summary>
    public static void Ellipsoid(this KitMesh mesh, Vector3 centre, Vector3 radii, int slices = 24, int stacks = 16, float wobble = 0f, int seed = 1, Quaternion? turn = null)
    {
        slices = Math.Max(slices, 16);
        stacks = Math.Max(stacks, 10);
        var q = turn ?? Quaternion.Identity;
        var rough = new Wobble(seed, wobble);
        var grid = new Vector3[stacks + 1, slices];
        var normals = new Vector3[stacks + 1, slices];
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i < slices; i++)
            {
                float theta = MathF.Tau * i / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[s, i] = centre + Vector3.Transform(dir * radii * rough.At(s / (float)stacks, theta), q);
                // The true surface's normal: averaging faces leans it off near the poles.
                normals[s, i] = Vector3.Normalize(Vector3.Transform(dir / radii, q));
            }
        }
        mesh.AddGrid(grid, normals: wobble == 0 ? normals : null);
    }

    /// <summary>
    /// A surface turned about the axis from <paramref name="from"/> to <paramref name="to"/>:
    /// <paramref name="radius"/> gives the distance from the axis at a height v (0..1) and an angle
    /// a (0 is +x, a quarter turn is -z, the figures' front). <paramref name="across"/> squashes the
    /// cross-section (x wide, z deep). An arc narrower than a full turn makes an open sheet (an
    /// apron, a hood's face opening); the ends are left open (a skirt's hem).
    /// </summary>
    public static void Lathe(this KitMesh mesh, Vector3 from, Vector3 to, Func<float, float, float> radius, int rings = 16, int sides = 32,
        Vector2? across = null, float arcFrom = 0f, float arcTo = MathF.Tau)
    {
        var axis = to - from;
        if (axis.Length() < 1e-5f) return;
        // Angle 0 towards +x, a quarter turn towards the front (-z), whichever way the axis runs.
        var dir = Vector3.Normalize(axis);
        var front = Perpendicular(-Vector3.UnitZ, dir) ?? Perpendicular(Vector3.UnitY, dir)!.Value;
        var side = Vector3.Normalize(Vector3.Cross(front, dir));
        if (Vector3.Dot(side, Vector3.UnitX) < 0) side = -side;
        var squash = across ?? Vector2.One;
        bool closed = arcTo - arcFrom >= MathF.Tau - 1e-4f;
        int columns = closed ? sides : sides + 1;
        var grid = new Vector3[rings + 1, columns];
        for (int k = 0; k <= rings; k++)
        {
            float v = k / (float)rings;
            var centre = from + axis * v;
            for (int i = 0; i < columns; i++)
            {
                float a = arcFrom + (arcTo - arcFrom) * i / sides;
                float r = radius(v, a);
                grid[k, i] = centre + side * (MathF.Cos(a) * r * squash.X) + front * (MathF.Sin(a) * r * squash.Y);
            }
        }
        mesh.AddGrid(grid, closed);
    }

    /// <summary>A flat quad (both faces are drawn by the renderer), corners in order.</summary>
    public static void Quad(this KitMesh mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        mesh.AddFaceted([a, b, c, a, c, d]);

    /// <summary>A smooth bent tube through the given points (ropes, horns, fingers, hair), tapering r0 to r1.</summary>
    public static void Strand(this KitMesh mesh, IReadOnlyList<Vector3> points, float r0, float r1, int sides = 8)
    {
        if (points.Count < 2) return;
        mesh.Sweep(Curve(points, 4), v => r0 + (r1 - r0) * v, Math.Max(sides, 8), 0f, 1);
    }

    /// <summary>
    /// A tube swept along <paramref name="path"/> with a radius by the distance along it (0..1), its
    /// ring frames carried along the path so that it never twists; both ends close to a point.
    /// </summary>
    public static void Sweep(this KitMesh mesh, IReadOnlyList<Vector3> path, Func<float, float> radius, int sides = 12, float wobble = 0f, int seed = 1)
    {
        int n = path.Count;
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var d = path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)];
            tangents[i] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        var rough = new Wobble(seed, wobble);
        var grid = new Vector3[n + 2, sides];
        var (side, up) = Frame(tangents[0]);
        for (int k = 0; k < n; k++)
        {
            // Carry the previous ring's side over to this tangent.
            var s = side - tangents[k] * Vector3.Dot(side, tangents[k]);
            side = s.LengthSquared() > 1e-10f ? Vector3.Normalize(s) : Frame(tangents[k]).side;
            up = Vector3.Cross(tangents[k], side);
            float v = k / (float)(n - 1), r = radius(v);
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                grid[k + 1, i] = path[k] + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r * rough.At(v, a);
            }
        }
        // Rounded ends: a short cap a little beyond each end.
        var start = path[0] - tangents[0] * radius(0) * 0.5f;
        var end = path[n - 1] + tangents[n - 1] * radius(1) * 0.5f;
        for (int i = 0; i < sides; i++) { grid[0, i] = start; grid[n + 1, i] = end; }
        mesh.AddGrid(grid);
    }

    /// <summary>Catmull-Rom through the points, <paramref name="steps"/> pieces between each pair.</summary>
    public static List<Vector3> Curve(IReadOnlyList<Vector3> points, int steps)
    {
        var result = new List<Vector3>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            for (int s = 0; s < steps; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        result.Add(points[^1]);
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static Vector3? Perpendicular(Vector3 v, Vector3 axis)
    {
        var p = v - axis * Vector3.Dot(v, axis);
        return p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) : null;
    }

    private static (Vector3 side, Vector3 up) Frame(Vector3 dir)
    {
        var side = Math.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        return (side, Vector3.Cross(dir, side));
    }

    /// <summary>A smooth, seeded roughness around a ring and along a length: a few low harmonics.</summary>
    private readonly struct Wobble
    {
        private readonly float amount, p1, p2, p3, p4;

        public Wobble(int seed, float amount)
        {
            var random = new Random(seed);
            this.amount = amount;
            p1 = (float)random.NextDouble() * MathF.Tau;
            p2 = (float)random.NextDouble() * MathF.Tau;
            p3 = (float)random.NextDouble() * MathF.Tau;
            p4 = (float)random.NextDouble() * MathF.Tau;
        }

        public float At(float v, float a) => amount == 0 ? 1f :
            1f + amount * 0.5f * (MathF.Sin(2 * a + p1 + v * 3f) * 0.6f + MathF.Sin(3 * a + p2 - v * 5f) * 0.5f + MathF.Sin(5 * a + p3 + v * 7f) * 0.3f + MathF.Sin(v * 9f + p4) * 0.4f);
    }
}
