using Raylib_cs;
using EngineTexture = Hollowmere.Engine.Rendering.Texture;
using EngineTexture2D = Hollowmere.Engine.Rendering.Texture2D;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;
using RlTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Hollowmere.Platform.UI;

/// <summary>
/// A GPU texture kept in <see cref="Hollowmere.Engine.Rendering.Texture.gpuResource"/>. The renderer's own
/// render targets implement it too, so the interface (and anyone else) can draw them.
/// </summary>
public interface IRaylibTextureSource
{
    RlTexture Texture { get; }
    /// <summary>True for render targets, whose rows are stored bottom-up.</summary>
    bool FlipY { get; }
}

/// <summary>What a texture shows right now.</summary>
public enum TextureContent { Nothing, Texture, SolidColour }

/// <summary>
/// The GPU copies of engine textures. A <see cref="EngineTexture2D"/>, or a render texture that a
/// decoder fills with CPU frames, gets an upload of its own in <c>gpuResource</c>, sent again
/// whenever its <c>version</c> changes. A texture whose <c>gpuResource</c> is another
/// <see cref="IRaylibTextureSource"/> (a render target of the renderer) is drawn as it is: its owner
/// keeps it current. Main thread only.
/// </summary>
public static class RaylibTextures
{
    public static TextureContent Resolve(EngineTexture? texture, out RlTexture gpu, out bool flipY, out Hollowmere.Engine.Rendering.Color solid)
    {
        gpu = default; flipY = false; solid = Hollowmere.Engine.Rendering.Color.clear;
        if (texture is null || texture.isDestroyed) return TextureContent.Nothing;
        switch (texture.gpuResource)
        {
            case UploadedTexture mine:
                return mine.Sync(texture, out gpu, out solid);
            case IRaylibTextureSource source:
                gpu = source.Texture;
                flipY = source.FlipY;
                return TextureContent.Texture;
            case null:
                if (texture is EngineTexture2D || texture is EngineRenderTexture { cpuFrame: not null })
                {
                    var upload = new UploadedTexture();
                    texture.gpuResource = upload;
                    return upload.Sync(texture, out gpu, out solid);
                }
                if (texture is EngineRenderTexture rt)
                {
                    solid = rt.lastClearColor;
                    return TextureContent.SolidColour;
                }
                return TextureContent.Nothing;
            default:
                return TextureContent.Nothing;
        }
    }

    /// <summary>Pixels that came from memory: rows from the top, as Raylib loads them.</summary>
    private sealed class UploadedTexture : IRaylibTextureSource, IDisposable
    {
        private RlTexture texture;
        private int uploadedVersion = int.MinValue;
        private bool showsClear;
        private Hollowmere.Engine.Rendering.Color clearColor;

        public RlTexture Texture => texture;
        public bool FlipY => false;

        public unsafe TextureContent Sync(EngineTexture source, out RlTexture gpu, out Hollowmere.Engine.Rendering.Color solid)
        {
            if (source.version != uploadedVersion)
            {
                uploadedVersion = source.version;
                byte[]? pixels = source switch
                {
                    EngineTexture2D t2 => t2.pixels,
                    EngineRenderTexture rt => rt.cpuFrame,
                    _ => null,
                };
                showsClear = pixels is null;
                if (source is EngineRenderTexture cleared) clearColor = cleared.lastClearColor;
                if (pixels is not null)
                {
                    if (texture.Id != 0 && (texture.Width != source.width || texture.Height != source.height))
                    {
                        Raylib.UnloadTexture(texture);
                        texture = default;
                    }
                    fixed (byte* p = pixels)
                    {
                        if (texture.Id == 0)
                        {
                            var image = new Image { Data = p, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                            texture = Raylib.LoadTextureFromImage(image);
                            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                        }
                        else Raylib.UpdateTexture(texture, p);
                    }
                    Raylib.SetTextureFilter(texture, source.filterMode == Hollowmere.Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                }
            }
            gpu = texture;
            solid = clearColor;
            if (showsClear) return TextureContent.SolidColour;
            return texture.Id == 0 ? TextureContent.Nothing : TextureContent.Texture;
        }

        public void Dispose()
        {
            if (texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(texture);
            texture = default;
        }
    }
}
