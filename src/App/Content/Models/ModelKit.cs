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

/// <summary>Triangles with flat-ish normals; shapes append to it.</summary>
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
}
