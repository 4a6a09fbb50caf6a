/*
 * Builds a small glTF model in memory, with its buffer embedded as base64, and imports it into a
 * fresh World without a window. One test follows the result from inactive template to active
 * clone, checking the mirrored geometry, the material and the list of enabled renderers. The other
 * feeds in text that is not a model and reads the log. Each test ends by destroying what its world
 * holds.
 */
using System.Numerics;
using System.Text;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Tests.Rendering;

/// <summary>Headless: the importer only builds engine data.</summary>
public class GltfImporterTests
{
    /// <summary>One triangle (0,0,0) (1,0,0) (0,1,0) in a node moved to x = 2, colour red with half alpha.</summary>
    private static byte[] TriangleGltf()
    {
        var data = new List<byte>();
        // Nine floats of 4 bytes fill bytes 0 to 35, which the first bufferView describes as 36
        // bytes.
        foreach (var f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }) data.AddRange(BitConverter.GetBytes(f));
        // Three indices take 6 bytes from offset 36. The fourth value only pads the buffer to 44
        // bytes, outside the second view.
        foreach (var i in new ushort[] { 0, 1, 2, 0 }) data.AddRange(BitConverter.GetBytes(i));
        string b64 = Convert.ToBase64String(data.ToArray());
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        string json = $$$"""
        {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
         "nodes":[{"name":"Shard","mesh":0,"translation":[2,0,0]}],
         "meshes":[{"name":"Shard","primitives":[{"attributes":{"POSITION":0},"indices":1,"material":0}]}],
         "materials":[{"name":"Blood","alphaMode":"BLEND","pbrMetallicRoughness":{"baseColorFactor":[1,0,0,0.5]}}],
         "buffers":[{"byteLength":{{{data.Count}}},"uri":"data:application/octet-stream;base64,{{{b64}}}"}],
         "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
         "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                      {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}]}
        """;
        return Encoding.UTF8.GetBytes(json);
    }

    [Fact]
    public void AModelBecomesAnInactiveTemplateInTheEnginesFrame()
    {
        var world = new World();
        var template = GltfImporter.Import("shard", TriangleGltf(), world);
        Assert.False(template.activeSelf);
        var node = template.transform.Find("Shard")!;
        Assert.Equal(new Vector3(-2, 0, 0), node.localPosition); // x mirrored
        var mesh = node.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal([Vector3.Zero, new Vector3(-1, 0, 0), new Vector3(0, 1, 0)], mesh.vertices);
        // Mirroring x turns a triangle's winding round, so 0, 1, 2 must become 0, 2, 1 to keep the
        // same face in front.
        Assert.Equal([0, 2, 1], mesh.triangles);
        var renderer = node.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderNames.LitTransparent, renderer.sharedMaterial!.shaderName);
        Assert.Equal(0.5f, renderer.sharedMaterial.color.a, 3);

        var clone = EngineObject.Instantiate(template);
        clone.SetActive(true);
        Assert.Contains(clone.GetComponentInChildren<MeshRenderer>()!, Renderer.enabledList);
        clone.GetComponentInChildren<MeshRenderer>()!.enabled = false;
        Assert.DoesNotContain(clone.GetComponentInChildren<MeshRenderer>(includeInactive: true)!, Renderer.enabledList);
        world.DestroyAll();
    }

    [Fact]
    public void AnUnreadableModelIsSaidOnceAndGivesAnEmptyTemplate()
    {
        var world = new World();
        var log = new MemoryLogSink();
        Debug.SetSinks(log);
        try
        {
            var template = GltfImporter.Import("broken", Encoding.UTF8.GetBytes("{ not a model"), world);
            Assert.Equal(0, template.transform.childCount);
            Assert.False(template.activeSelf);
            Assert.Single(log.lines, l => l.Contains("model broken could not be read"));
        }
        finally
        {
            // The sinks are shared by the whole process, so they are put back even when an
            // assertion fails.
            Debug.SetSinks(new ConsoleLogSink());
            world.DestroyAll();
        }
    }
}
