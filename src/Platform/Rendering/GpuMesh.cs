/*
 * Each engine mesh caches its GPU copy in gpuResource. Sync hands that copy back while its version
 * matches; otherwise it frees it, converts the arrays and uploads a new one, so changed data
 * replaces the buffers whole.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// The GPU buffers of an engine mesh, converted to the renderer's right-handed frame (z negated,
/// so the winding turns from the engine's clockwise to GL's counter-clockwise front faces).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RlMesh mesh;
    public int syncedVersion;
    /// <summary>The sphere around the vertices in the mesh's own (engine) frame, for culling.</summary>
    public System.Numerics.Vector3 centre;
    public float radius;

    public static GpuMesh? Sync(EngineMesh? source)
    {
        if (source is null || source.isDestroyed) return null;
        var gpu = source.gpuResource as GpuMesh;
        if (gpu is not null && gpu.syncedVersion == source.version) return gpu;
        // The stale copy is freed and unlinked before the checks below, so a mesh that fails them
        // holds no disposed buffers.
        gpu?.Dispose();
        source.gpuResource = null;
        var v = source.vertices;
        var tris = source.triangles;
        if (v.Length == 0 || tris.Length < 3) return null;
        // Indices are stored as 16-bit values, so a larger vertex number would wrap in the casts
        // below.
        if (v.Length > ushort.MaxValue)
        {
            GpuResources.WarnOnce("mesh:" + source.name, $"mesh {source.name} has {v.Length} vertices, more than the renderer draws in one piece; it is not drawn");
            return null;
        }
        var n = source.normals;
        var uv = source.uv;
        var m = new RlMesh(v.Length, tris.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        float* pv = (float*)m.Vertices, pn = (float*)m.Normals, pt = (float*)m.TexCoords;
        ushort* pi = (ushort*)m.Indices;
        for (int i = 0; i < v.Length; i++)
        {
            pv[i * 3] = v[i].X; pv[i * 3 + 1] = v[i].Y; pv[i * 3 + 2] = -v[i].Z;
            // Missing normals point up and missing UVs are zero, so short arrays still fill every
            // vertex.
            var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            pn[i * 3] = nn.X; pn[i * 3 + 1] = nn.Y; pn[i * 3 + 2] = -nn.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            pt[i * 2] = t.X; pt[i * 2 + 1] = t.Y;
        }
        int triCount = tris.Length / 3;
        for (int i = 0; i < triCount; i++)
        {
            // Corners 0, 1, 2 are written as 0, 2, 1, because negating z reverses the winding.
            pi[i * 3] = (ushort)tris[i * 3];
            pi[i * 3 + 1] = (ushort)tris[i * 3 + 2];
            pi[i * 3 + 2] = (ushort)tris[i * 3 + 1];
        }
        Raylib.UploadMesh(ref m, false);
        // Half the box's diagonal reaches its corners: bounds of 2 by 2 by 0 give a radius of
        // about 1.41.
        var (min, max) = source.bounds;
        gpu = new GpuMesh { mesh = m, syncedVersion = source.version, centre = (min + max) * 0.5f, radius = (max - min).Length() * 0.5f };
        source.gpuResource = gpu;
        return gpu;
    }

    public void Dispose()
    {
        if (GpuContext.alive && mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        // Clearing the handle makes a second Dispose do nothing.
        mesh = default;
    }
}
