using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// For players who asked for "ReduceFlashing": the finished picture (before the interface) is
/// eased from frame to frame through two easings in a row, each laying the frame over the last
/// one it gave at a strength that settles a change in about <see cref="SettleSeconds"/>. Two in a
/// row quiet a flicker (a strobe, a candle in a video) far more than one of twice the time would,
/// while a slow change comes through nearly whole; a picture that holds still is shown as it is.
/// The pictures kept from the last frame are of 16-bit floats, so an ease never sticks a few
/// steps short.
/// </summary>
internal sealed unsafe class CalmPicture : IDisposable
{
    public const float SettleSeconds = 0.2f;

    private RenderTexture2D current, history, second;
    private int width, height;
    private bool hasHistory;

    /// <summary>Binds the target the frame's picture is drawn into instead of the window.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height) Resize(w, h);
        Raylib.BeginTextureMode(current);
    }

    /// <summary>Eases the kept pictures towards this frame's and covers the window with the second.</summary>
    public void End(float deltaTime)
    {
        Raylib.EndTextureMode();
        // Blending lays the new frame over the old at alpha: old + (new - old) * alpha.
        float alpha = 1f - MathF.Exp(-Math.Max(deltaTime, 0f) / SettleSeconds);
        byte strength = hasHistory ? (byte)Math.Clamp(MathF.Round(alpha * 255f), 1f, 255f) : (byte)255;
        Ease(current, history, strength);
        Ease(history, second, strength);
        hasHistory = true;
        Rlgl.DisableColorBlend();
        FullScreen.Draw(second.Texture.Id, false, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Ease(RenderTexture2D from, RenderTexture2D into, byte strength)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(into);
        if (strength == 255) Rlgl.DisableColorBlend();
        FullScreen.Draw(from.Texture.Id, false, width, height, strength);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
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
        second = FloatTarget(w, h);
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
        foreach (var kept in new[] { history, second })
        {
            if (kept.Id == 0) continue;
            Rlgl.UnloadTexture(kept.Texture.Id);
            Rlgl.UnloadFramebuffer(kept.Id);
        }
        current = history = second = default;
        width = height = 0;
    }

    public void Dispose() => Release();
}
