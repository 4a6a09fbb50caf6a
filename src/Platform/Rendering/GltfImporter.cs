/*
 * Import parses the bytes, then AddNode walks the scene depth first, AddMesh turns triangle
 * primitives into engine meshes and MaterialOf supplies their materials. One dictionary travels
 * through the whole walk, so primitives with the same glTF material share one engine material. The
 * mirrored x shows up in four places that must agree: translations, rotations, vertex data and
 * triangle winding. Changing one alone would misplace parts or turn surfaces inside out.
 */
using System.Numerics;
using Hollowmere.Engine;
using SharpGLTF.Schema2;
using EngineColor = Hollowmere.Engine.Color;
using EngineMaterial = Hollowmere.Engine.Material;
using EngineMesh = Hollowmere.Engine.Mesh;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// Reads a glTF model (binary GLB, or JSON with its buffers embedded) into an inactive template:
/// a root object named after the model with one child per node, each mesh primitive a
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> with a lit material of the model's base
/// colour. glTF is right-handed; x is mirrored into the engine's left-handed frame.
/// </summary>
public static class GltfImporter
{
    /// <summary>The template, inactive. A model that does not read is said in the log and gives an empty template.</summary>
    public static GameObject Import(string name, byte[] glbOrGltf, World world)
    {
        world.MakeCurrent();
        var root = new GameObject(name, world);
        root.SetActive(false);
        ModelRoot model;
        // Only parsing is guarded. Running out of memory still reaches the caller, as does an
        // exception thrown later while the nodes are built.
        try { model = Read(glbOrGltf); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"model {name} could not be read ({e.Message}); it is left out");
            return root;
        }
        // Falls back to the first scene when the model names no default; a model without scenes
        // gives the bare root.
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        if (scene is null) return root;
        var materials = new Dictionary<int, EngineMaterial>();
        foreach (var node in scene.VisualChildren) AddNode(node, root.transform, world, materials, name);
        return root;
    }

    private static ModelRoot Read(byte[] bytes)
    {
        // Binary files open with the ASCII bytes "glTF". The length is tested first, so empty or
        // very short input goes down the JSON path instead of overrunning the array.
        if (bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F')
            return ModelRoot.ParseGLB(new ArraySegment<byte>(bytes));
        // JSON: read from a private temporary folder; only buffers embedded as data are found.
        string dir = Path.Combine(Path.GetTempPath(), "hollowmere-gltf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The folder is deleted whether the load succeeds or throws, and only after Load has
        // returned. The random name keeps simultaneous imports apart.
        try
        {
            string file = Path.Combine(dir, "model.gltf");
            File.WriteAllBytes(file, bytes);
            return ModelRoot.Load(file);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void AddNode(Node node, Transform parent, World world, Dictionary<int, EngineMaterial> materials, string modelName)
    {
        var go = new GameObject(string.IsNullOrEmpty(node.Name) ? "Node" : node.Name, world);
        go.transform.SetParent(parent, false);
        // A matrix that does not split into scale, rotation and translation, such as one with
        // shear, leaves the transform as it was created; the node's mesh and children are still
        // added.
        if (Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            go.transform.localPosition = new Vector3(-translation.X, translation.Y, translation.Z);
            // Mirroring x reverses turns about y and z but not about x, so those two components
            // change sign. A 90 degree turn about y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0,
            // 0.707), which is -90 degrees. Scale needs no change.
            go.transform.localRotation = Quaternion.Normalize(new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W));
            go.transform.localScale = scale;
        }
        if (node.Mesh is { } mesh) AddMesh(mesh, go, world, materials, modelName);
        foreach (var child in node.VisualChildren) AddNode(child, go.transform, world, materials, modelName);
    }

    private static void AddMesh(GltfMesh mesh, GameObject owner, World world, Dictionary<int, EngineMaterial> materials, string modelName)
    {
        // Counts the primitives kept, not those seen, so a skipped first primitive does not stop
        // the next one from landing on the node's own object.
        int index = 0;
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
                // One corner outside the vertex array drops the whole triangle, which keeps the
                // list a multiple of three.
                if (a >= positions.Count || b >= positions.Count || c >= positions.Count) continue;
                // Mirroring x turns the winding round: swap two corners to keep fronts in front.
                triangles.Add(a); triangles.Add(c); triangles.Add(b);
            }
            // The v coordinate is turned over, so 0.25 becomes 0.75. A primitive without texture
            // coordinates gets an empty array, which GpuMesh.Sync fills with zeros.
            var engineMesh = new EngineMesh($"{mesh.Name ?? modelName} {index}")
            {
                vertices = positions.Select(p => new Vector3(-p.X, p.Y, p.Z)).ToArray(),
                uv = uvs is null ? [] : uvs.Select(t => new Vector2(t.X, 1f - t.Y)).ToArray(),
                triangles = triangles.ToArray(),
            };
            // The model's normals are used only when there is one per vertex. Otherwise they are
            // computed, which has to come after the vertices and triangles are set.
            if (normals is not null && normals.Count == positions.Count) engineMesh.normals = normals.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray();
            else engineMesh.RecalculateNormals();

            // The first kept primitive sits on the node's object; later ones get children named
            // "Door 1", "Door 2" for a node "Door", attached without an offset so they follow its
            // transform.
            var holder = index == 0 ? owner : new GameObject($"{owner.name} {index}", world);
            if (holder != owner) holder.transform.SetParent(owner.transform, false);
            holder.AddComponent<MeshFilter>().sharedMesh = engineMesh;
            holder.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(primitive.Material, materials, modelName);
            index++;
        }
    }

    private static EngineMaterial MaterialOf(SharpGLTF.Schema2.Material? source, Dictionary<int, EngineMaterial> made, string modelName)
    {
        // Primitives without a material share the key -1, and so one white material named after
        // the model.
        int key = source?.LogicalIndex ?? -1;
        if (made.TryGetValue(key, out var m)) return m;
        var colour = source?.FindChannel("BaseColor")?.Color ?? Vector4.One;
        bool blend = source?.Alpha == AlphaMode.BLEND;
        // Only BLEND selects the transparent shader; the other alpha modes draw as opaque lit.
        m = new EngineMaterial(blend ? ShaderNames.LitTransparent : ShaderNames.Lit, source?.Name ?? modelName)
        {
            color = new EngineColor(colour.X, colour.Y, colour.Z, colour.W),
        };
        // The key holds the model name, so a model with many textured materials warns once.
        if (source?.FindChannel("BaseColor")?.Texture is not null)
            GpuResources.WarnOnce("gltf-texture:" + modelName, $"model {modelName}: its pictures are not read yet; it draws in its base colours");
        made[key] = m;
        return m;
    }
}
