using Raylib_cs;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Rendering;

/// <summary>Reads a render texture's pixels back from the GPU (tests and tools; it stalls the pipeline).</summary>
public static unsafe class GpuReadback
{
    /// <summary>RGBA rows from the top of the picture.</summary>
    public static byte[] Read(EngineRenderTexture texture)
    {
        var gpu = GpuResources.Sync(texture) ?? throw new InvalidOperationException("the render texture has no GPU copy");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(gpu.texture);
        try
        {
            int w = image.Width, h = image.Height, stride = w * 4;
            var src = new ReadOnlySpan<byte>(image.Data, stride * h);
            var result = new byte[stride * h];
            for (int y = 0; y < h; y++)
            {
                // GPU-drawn targets keep the picture's bottom row first in memory.
                int from = gpu.flipV ? y : h - 1 - y;
                src.Slice(from * stride, stride).CopyTo(result.AsSpan(y * stride, stride));
            }
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
