using System.Numerics;
using SharpGLTF.Schema2;
using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineMaterial = Hollowmere.Engine.Rendering.Material;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// Reads a glTF model (binary GLB, or JSON with its buffers embedded) into an inactive template:
/// a root object named after the model with one child per node, each mesh primitive a
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> with a lit material of the model's base
/// colour. glTF is right-handed; x is mirrored into the engine's left-handed frame. The work is
/// in two halves: <see cref="Read"/> (parsing, geometry, normals) touches nothing of the world
/// and runs on a worker thread for bundles; <see cref="Build"/> makes the objects on the main thread.
/// </summary>
public static class GltfImporter
{
    /// <summary>The two halves as a bundle takes them.</summary>
    public static AssetDecoders.ModelImporter ForBundles(World world) =>
        new((_, bytes, _) => Read(bytes), (name, data) => Build(name, (GltfModelData)data, world));

    /// <summary>The template, inactive. A model that does not read is said in the log and gives an empty template.</summary>
    public static GameObject Import(string name, byte[] glbOrGltf, World world) => Build(name, Read(glbOrGltf), world);

    /// <summary>The model as plain data; a model that does not read gives data holding only the reason.</summary>
    public static GltfModelData Read(byte[] glbOrGltf)
    {
        ModelRoot model;
        try { model = Parse(glbOrGltf); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new GltfModelData([], e.Message);
        }
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        if (scene is null) return new GltfModelData([], null);
        var materials = new Dictionary<int, GltfModelData.MaterialData>();
        return new GltfModelData(scene.VisualChildren.Select(n => ReadNode(n, materials)).ToList(), null);
    }

    /// <summary>Makes the inactive template of a model read by <see cref="Read"/>.</summary>
    public static GameObject Build(string name, GltfModelData data, World world)
    {
        world.MakeCurrent();
        var root = new GameObject(name, world);
        root.SetActive(false);
        if (data.error is not null)
        {
            Debug.LogWarning($"model {name} could not be read ({data.error}); it is left out");
            return root;
        }
        var materials = new Dictionary<int, EngineMaterial>();
        foreach (var node in data.nodes) AddNode(node, root.transform, world, materials, name);
        return root;
    }

    private static ModelRoot Parse(byte[] bytes)
    {
        if (bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F')
            return ModelRoot.ParseGLB(new ArraySegment<byte>(bytes));
        // JSON: read from a private temporary folder; only buffers embedded as data are found.
        string dir = Path.Combine(Path.GetTempPath(), "hollowmere-gltf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "model.gltf");
            File.WriteAllBytes(file, bytes);
            return ModelRoot.Load(file);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static GltfModelData.NodeData ReadNode(Node node, Dictionary<int, GltfModelData.MaterialData> materials)
    {
        (Vector3 position, Quaternion rotation, Vector3 scale)? pose = null;
        if (Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            pose = (new Vector3(-translation.X, translation.Y, translation.Z),
                Quaternion.Normalize(new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W)), scale);
        }
        var primitives = node.Mesh is { } mesh ? ReadMesh(mesh, materials) : [];
        return new GltfModelData.NodeData(string.IsNullOrEmpty(node.Name) ? "Node" : node.Name, pose, primitives,
            node.VisualChildren.Select(c => ReadNode(c, materials)).ToList());
    }

    private static List<GltfModelData.PrimitiveData> ReadMesh(GltfMesh mesh, Dictionary<int, GltfModelData.MaterialData> materials)
    {
        var read = new List<GltfModelData.PrimitiveData>();
        foreach (var primitive in mesh.Primitives)
        {
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (positions is null || positions.Count == 0) continue;
            var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var triangles = new List<int>();
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                if (a >= positions.Count || b >= positions.Count || c >= positions.Count) continue;
                // Mirroring x turns the winding round: swap two corners to keep fronts in front.
                triangles.Add(a); triangles.Add(c); triangles.Add(b);
            }
            var vertices = positions.Select(p => new Vector3(-p.X, p.Y, p.Z)).ToArray();
            var corners = triangles.ToArray();
            read.Add(new GltfModelData.PrimitiveData(
                mesh.Name,
                vertices,
                normals is not null && normals.Count == positions.Count ? normals.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray() : EngineMesh.NormalsOf(vertices, corners),
                uvs is null ? [] : uvs.Select(t => new Vector2(t.X, 1f - t.Y)).ToArray(),
                corners,
                MaterialOf(primitive.Material, materials)));
        }
        return read;
    }

    private static GltfModelData.MaterialData MaterialOf(SharpGLTF.Schema2.Material? source, Dictionary<int, GltfModelData.MaterialData> read)
    {
        int key = source?.LogicalIndex ?? -1;
        if (read.TryGetValue(key, out var m)) return m;
        var channel = source?.FindChannel("BaseColor");
        m = new GltfModelData.MaterialData(key, source?.Name, channel?.Color ?? Vector4.One, source?.Alpha == AlphaMode.BLEND, channel?.Texture is not null);
        read[key] = m;
        return m;
    }

    private static void AddNode(GltfModelData.NodeData node, Transform parent, World world, Dictionary<int, EngineMaterial> materials, string modelName)
    {
        var go = new GameObject(node.name, world);
        go.transform.SetParent(parent, false);
        if (node.pose is var (position, rotation, scale))
        {
            go.transform.localPosition = position;
            go.transform.localRotation = rotation;
            go.transform.localScale = scale;
        }
        int index = 0;
        foreach (var primitive in node.primitives)
        {
            var engineMesh = new EngineMesh($"{primitive.meshName ?? modelName} {index}")
            {
                vertices = primitive.vertices,
                uv = primitive.uv,
                triangles = primitive.triangles,
                normals = primitive.normals,
            };
            var holder = index == 0 ? go : new GameObject($"{go.name} {index}", world);
            if (holder != go) holder.transform.SetParent(go.transform, false);
            holder.AddComponent<MeshFilter>().sharedMesh = engineMesh;
            holder.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(primitive.material, materials, modelName);
            index++;
        }
        foreach (var child in node.children) AddNode(child, go.transform, world, materials, modelName);
    }

    private static EngineMaterial MaterialOf(GltfModelData.MaterialData source, Dictionary<int, EngineMaterial> made, string modelName)
    {
        if (made.TryGetValue(source.key, out var m)) return m;
        var colour = source.baseColour;
        m = new EngineMaterial(source.blend ? ShaderNames.LitTransparent : ShaderNames.Lit, source.name ?? modelName)
        {
            color = new EngineColor(colour.X, colour.Y, colour.Z, colour.W),
        };
        if (source.hasTexture)
            GpuResources.WarnOnce("gltf-texture:" + modelName, $"model {modelName}: its pictures are not read yet; it draws in its base colours");
        made[source.key] = m;
        return m;
    }
}
