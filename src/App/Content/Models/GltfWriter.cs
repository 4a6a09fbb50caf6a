/*
 * Walks a kit's tree of parts from the root down and turns each part into a node beneath its
 * parent's node. ToGlb starts the walk and serialises the finished model in memory; AddPart does
 * one part and then calls itself for the children, while Vectors and Indices pack the arrays into
 * buffers. One material table is shared by the whole walk. Pivots, positions, normals and corner
 * order have to change together, or the parts would no longer fit or face correctly.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Material = SharpGLTF.Schema2.Material;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// Writes a <see cref="ModelKit"/> as GLB through SharpGLTF's schema: one node per part (its pivot
/// as the translation), one primitive per colour with an opaque, double-sided base-colour
/// material. glTF is right-handed: x is mirrored on the way out, as the game's importer mirrors
/// it on the way in, and the triangles' corners are swapped to keep their facing.
/// </summary>
public static class GltfWriter
{
    public static byte[] ToGlb(ModelKit kit)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(kit.name);
        var materials = new Dictionary<Vector4, Material>();
        // The root part's node carries the kit's name; the nodes below it carry their own part's
        // name.
        AddPart(model, kit.root, scene.CreateNode(kit.name), materials);
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    private static void AddPart(ModelRoot model, KitPart part, Node node, Dictionary<Vector4, Material> materials)
    {
        // Only a translation is set, relative to the parent node; the nulls leave scale and
        // rotation at identity.
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Mirror(part.pivot));
        // A part without shapes still gets its node, so its children keep their place in the tree.
        if (part.meshes.Count > 0)
        {
            var mesh = model.CreateMesh(part.name);
            foreach (var (colour, shapes) in part.meshes)
            {
                // glTF does not allow an accessor with no elements, so a colour without triangles
                // is skipped.
                if (shapes.indices.Count == 0) continue;
                var primitive = mesh.CreatePrimitive();
                // glTF requires minimum and maximum bounds on positions, but not on normals.
                primitive.SetVertexAccessor("POSITION", Vectors(model, shapes.positions.Select(Mirror).ToArray(), bounds: true));
                primitive.SetVertexAccessor("NORMAL", Vectors(model, shapes.normals.Select(n => Vector3.Normalize(Mirror(n))).ToArray(), bounds: false));
                // Mirroring one axis reverses the winding, so corners 0, 1, 2 are written as 0, 2,
                // 1.
                var order = new int[shapes.indices.Count];
                for (int i = 0; i + 2 < order.Length; i += 3)
                    (order[i], order[i + 1], order[i + 2]) = (shapes.indices[i], shapes.indices[i + 2], shapes.indices[i + 1]);
                primitive.SetIndexAccessor(Indices(model, order));
                primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
                primitive.Material = MaterialFor(model, colour, materials);
            }
            node.Mesh = mesh;
        }
        foreach (var child in part.children) AddPart(model, child, node.CreateNode(child.name), materials);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Parts with exactly equal colours share one material, named by the order of creation from
    /// "colour 0".
    /// </summary>
    private static Material MaterialFor(ModelRoot model, Vector4 colour, Dictionary<Vector4, Material> made)
    {
        if (made.TryGetValue(colour, out var m)) return m;
        m = model.CreateMaterial($"colour {made.Count}");
        // This must come first, as it creates the BaseColor channel looked up below.
        m.InitializePBRMetallicRoughness();
        m.DoubleSided = true;
        var channel = m.FindChannel("BaseColor")!.Value;
        channel.Color = colour;
        made[colour] = m;
        return m;
    }

    private static Accessor Vectors(ModelRoot model, Vector3[] values, bool bounds)
    {
        // A Vector3 is three packed floats, so 100 values become 1200 bytes with no stride needed.
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(DimensionType.VEC3));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    private static Accessor Indices(ModelRoot model, int[] values)
    {
        // Four bytes per index, so a primitive may have more vertices than 16-bit indices could
        // reach.
        var bytes = MemoryMarshal.AsBytes(values.Select(v => (uint)v).ToArray().AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, values.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }
}
