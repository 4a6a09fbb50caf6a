using Raylib_cs;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// For players who asked for "ReduceFlashing": the finished picture (before the interface) is
/// eased from frame to frame, each frame laid over the last one shown at a strength that makes a
/// change of the picture settle in about <see cref="SettleSeconds"/>. A strobe or a flicker in a
/// video comes out as a slow swell; a picture that holds still is shown as it is. The picture
/// kept from the last frame is of 16-bit floats, so a slow ease never sticks a few steps short.
/// </summary>
internal sealed unsafe class CalmPicture : IDisposable
{
    public const float SettleSeconds = 0.22f;

    private RenderTexture2D current, history;
    private int width, height;
    private bool hasHistory;

    /// <summary>Binds the target the frame's picture is drawn into instead of the window.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height) Resize(w, h);
        Raylib.BeginTextureMode(current);
    }

    /// <summary>Eases the kept picture towards this frame's and covers the window with it.</summary>
    public void End(float deltaTime)
    {
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(history);
        if (!hasHistory)
        {
            Rlgl.DisableColorBlend();
            FullScreen.Draw(current.Texture.Id, false, width, height);
            hasHistory = true;
        }
        else
        {
            // Blending lays the new frame over the old at alpha: old + (new - old) * alpha.
            float alpha = 1f - MathF.Exp(-Math.Max(deltaTime, 0f) / SettleSeconds);
            FullScreen.Draw(current.Texture.Id, false, width, height, (byte)Math.Clamp(MathF.Round(alpha * 255f), 1f, 255f));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        FullScreen.Draw(history.Texture.Id, false, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the kept picture: the next calm frame starts from what is drawn then.</summary>
    public void Forget() => hasHistory = false;

    private void Resize(int w, int h)
    {
        Release();
        width = w;
        height = h;
        current = Raylib.LoadRenderTexture(w, h);
        history = FloatTarget(w, h);
        hasHistory = false;
    }

    /// <summary>A target of 16-bit floats; an 8-bit one where the driver has none.</summary>
    private static RenderTexture2D FloatTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR16G16B16A16, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo != 0 && texture != 0 && Rlgl.FramebufferComplete(fbo))
        {
            return new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
            };
        }
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        return Raylib.LoadRenderTexture(w, h);
    }

    private void Release()
    {
        if (current.Id != 0) Raylib.UnloadRenderTexture(current);
        if (history.Id != 0)
        {
            Rlgl.UnloadTexture(history.Texture.Id);
            Rlgl.UnloadFramebuffer(history.Id);
        }
        current = history = default;
        width = height = 0;
    }

    public void Dispose() => Release();
}
