using System.Numerics;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// A model under construction, in the game's frame (left-handed, y up, z forward, metres): a tree
/// of named parts, each with a pivot relative to its parent (the point it turns about when a shot
/// animates it) and shapes in colours. <see cref="GltfWriter"/> writes it as GLB.
/// </summary>
public sealed class ModelKit(string name)
{
    public string name { get; } = name;
    public KitPart root { get; } = new("root", Vector3.Zero, null);
}

/// <summary>One named part: its pivot (relative to the parent's pivot) and its shapes (relative to its own pivot).</summary>
public sealed class KitPart(string name, Vector3 pivot, KitPart? parent)
{
    public string name { get; } = name;
    public Vector3 pivot { get; } = pivot;
    public KitPart? parent { get; } = parent;
    public List<KitPart> children { get; } = new();
    /// <summary>Shapes by colour: one primitive per colour when written.</summary>
    public Dictionary<Vector4, KitMesh> meshes { get; } = new();

    public KitPart Part(string childName, Vector3 childPivot)
    {
        var child = new KitPart(childName, childPivot, this);
        children.Add(child);
        return child;
    }

    public KitMesh In(Vector4 colour)
    {
        if (!meshes.TryGetValue(colour, out var mesh)) meshes[colour] = mesh = new KitMesh();
        return mesh;
    }

    public IEnumerable<KitPart> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }
}

/// <summary>Triangles with their normals, flat (wood, iron) or smooth (skin, cloth); shapes append to it.</summary>
public sealed class KitMesh
{
    public List<Vector3> positions { get; } = new();
    public List<Vector3> normals { get; } = new();
    public List<int> indices { get; } = new();

    /// <summary>Adds a triangle list whose corners already sit where they belong; normals per face.</summary>
    public void AddFaceted(IReadOnlyList<Vector3> corners)
    {
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            var (a, b, c) = (corners[i], corners[i + 1], corners[i + 2]);
            // Left-handed frame: a clockwise triangle seen from outside faces out.
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int start = positions.Count;
            positions.Add(a); positions.Add(b); positions.Add(c);
            normals.Add(n); normals.Add(n); normals.Add(n);
            indices.Add(start); indices.Add(start + 1); indices.Add(start + 2);
        }
    }

    /// <summary>
    /// Adds a surface of rows of corners (a row wraps round when <paramref name="wrap"/>), its
    /// corners shared and each normal the average of the faces about it (or the given ones), so
    /// that it shades smooth.
    /// </summary>
    public void AddGrid(Vector3[,] grid, bool wrap = true, Vector3[,]? normals = null)
    {
        int rows = grid.GetLength(0), columns = grid.GetLength(1), start = positions.Count;
        int across = wrap ? columns : columns - 1;
        var sums = new Vector3[rows * columns];
        var triangles = new List<int>();
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c < across; c++)
            {
                int c1 = (c + 1) % columns;
                int a = r * columns + c, b = (r + 1) * columns + c, d = (r + 1) * columns + c1, e = r * columns + c1;
                triangles.AddRange([a, b, d, a, d, e]);
            }
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var pa = grid[a / columns, a % columns];
            // Area-weighted: the cross product's length is twice the triangle's area.
            var n = Vector3.Cross(grid[b / columns, b % columns] - pa, grid[c / columns, c % columns] - pa);
            sums[a] += n; sums[b] += n; sums[c] += n;
        }
        // Corners that sit on one spot (a pole, a closed end) share one normal.
        var byPlace = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < sums.Length; i++)
        {
            var p = grid[i / columns, i % columns];
            byPlace[p] = byPlace.GetValueOrDefault(p) + sums[i];
        }
        for (int i = 0; i < sums.Length; i++)
        {
            var p = grid[i / columns, i % columns];
            var n = normals?[i / columns, i % columns] ?? byPlace[p];
            positions.Add(p);
            this.normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        }
        foreach (var t in triangles) indices.Add(start + t);
    }
}
