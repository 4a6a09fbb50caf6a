using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Hollowmere.Engine.Rendering.Texture2D;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Rendering;

/// <summary>Whether the window's GL context is alive: GPU copies released after it closed are only forgotten.</summary>
internal static class GpuContext
{
    // One window, one GL context a process.
    public static bool alive;
}

/// <summary>The GPU copy of an engine texture: a plain texture, or a render target with its colour texture.</summary>
internal sealed class GpuTexture : IDisposable
{
    public RlTexture texture;
    public RenderTexture2D target;
    public bool isTarget;
    public int syncedVersion = int.MinValue;
    /// <summary>True when the pixels are stored top row first (uploaded from memory), false when drawn on the GPU.</summary>
    public bool flipV;

    public void Dispose()
    {
        if (!GpuContext.alive) return;
        if (isTarget) Raylib.UnloadRenderTexture(target);
        else if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        target = default;
    }
}

/// <summary>Keeps the GPU copies of textures, render textures and meshes in step with the engine's data.</summary>
internal static unsafe class GpuResources
{
    // The GPU is the process's: a kind of upload that failed is said once a process.
    private static readonly HashSet<string> warned = new();

    /// <summary>
    /// The texture's GPU copy, uploaded or cleared as its version asks. A pending clear needs a
    /// target switch, so it only happens when <paramref name="mayClear"/> (no target is bound).
    /// </summary>
    public static GpuTexture? Sync(Texture? texture, bool mayClear = true)
    {
        if (texture is null || texture.isDestroyed) return null;
        return texture switch
        {
            EngineTexture2D t => SyncTexture(t),
            EngineRenderTexture rt => SyncTarget(rt, mayClear),
            _ => null,
        };
    }

    private static GpuTexture SyncTexture(EngineTexture2D t)
    {
        var gpu = t.gpuResource as GpuTexture;
        if (gpu is not null && (gpu.texture.Width != t.width || gpu.texture.Height != t.height))
        {
            gpu.Dispose();
            gpu = null;
        }
        if (gpu is null)
        {
            gpu = new GpuTexture { flipV = true };
            fixed (byte* p = t.pixels)
            {
                uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.texture = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            ApplySampling(gpu.texture, t);
            gpu.syncedVersion = t.version;
            t.gpuResource = gpu;
            return gpu;
        }
        if (gpu.syncedVersion != t.version)
        {
            fixed (byte* p = t.pixels) Raylib.UpdateTexture(gpu.texture, p);
            gpu.syncedVersion = t.version;
        }
        return gpu;
    }

    private static GpuTexture SyncTarget(EngineRenderTexture rt, bool mayClear)
    {
        var gpu = rt.gpuResource as GpuTexture;
        if (gpu is not null && (gpu.target.Texture.Width != rt.width || gpu.target.Texture.Height != rt.height))
        {
            gpu.Dispose();
            gpu = null;
        }
        if (gpu is null)
        {
            gpu = new GpuTexture { isTarget = true, target = Raylib.LoadRenderTexture(rt.width, rt.height) };
            gpu.texture = gpu.target.Texture;
            ApplySampling(gpu.texture, rt);
            rt.gpuResource = gpu;
            // A new target starts as the colour of its last clear (transparent black when never cleared).
            if (mayClear)
            {
                ClearTarget(gpu, rt.pendingClear ?? rt.lastClearColor);
                gpu.syncedVersion = rt.cpuFrame is null ? rt.version : int.MinValue;
            }
        }
        if (gpu.syncedVersion == rt.version) return gpu;
        if (rt.cpuFrame is { } frame)
        {
            fixed (byte* p = frame) Raylib.UpdateTexture(gpu.texture, p);
            gpu.flipV = true;
            gpu.syncedVersion = rt.version;
        }
        else if (rt.pendingClear is { } colour)
        {
            if (!mayClear) return gpu;
            ClearTarget(gpu, colour);
            gpu.syncedVersion = rt.version;
        }
        else gpu.syncedVersion = rt.version;
        return gpu;
    }

    private static void ClearTarget(GpuTexture gpu, Engine.Rendering.Color colour)
    {
        Raylib.BeginTextureMode(gpu.target);
        Raylib.ClearBackground(ToRaylib(colour));
        Raylib.EndTextureMode();
        gpu.flipV = false;
    }

    private static void ApplySampling(RlTexture texture, Texture source)
    {
        Raylib.SetTextureFilter(texture, source.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, source.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>The GPU target of a render texture, made if needed; drawing into it makes its pixels GPU-ordered.</summary>
    public static GpuTexture Target(EngineRenderTexture rt)
    {
        var gpu = SyncTarget(rt, mayClear: true);
        gpu.flipV = false;
        return gpu;
    }

    public static Raylib_cs.Color ToRaylib(Engine.Rendering.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Logs a problem once per key, so a missing asset does not flood the log each frame.</summary>
    public static void WarnOnce(string key, string text)
    {
        if (warned.Add(key)) Debug.LogWarning(text);
    }
}
