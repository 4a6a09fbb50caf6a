using System.Numerics;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// A glTF model read into plain arrays in the engine's frame (x mirrored, windings turned,
/// normals made where the file has none): what a worker thread hands the main thread, which
/// only makes the objects. <see cref="error"/> says why a model did not read.
/// </summary>
public sealed record GltfModelData(List<GltfModelData.NodeData> nodes, string? error)
{
    public sealed record NodeData(string name, (Vector3 position, Quaternion rotation, Vector3 scale)? pose,
        List<PrimitiveData> primitives, List<NodeData> children);

    /// <summary>One triangle primitive of a mesh; <see cref="meshName"/> is the glTF mesh's (null when unnamed).</summary>
    public sealed record PrimitiveData(string? meshName, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, MaterialData material);

    /// <summary>A glTF material by its index in the file (-1 for none): base colour, blending, and whether it has a picture.</summary>
    public sealed record MaterialData(int key, string? name, Vector4 baseColour, bool blend, bool hasTexture);
}
