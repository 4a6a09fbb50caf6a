using Raylib_cs;

namespace Hollowmere.Platform.Rendering;

/// <summary>Draws one quad over the whole of the bound target (raylib's pixel projection, y down).</summary>
internal static class FullScreen
{
    /// <summary>
    /// Covers the target with <paramref name="textureId"/>. <paramref name="flipV"/> says the
    /// texture is stored top row first; otherwise its top row is at v = 1, as GPU-drawn targets are.
    /// </summary>
    public static void Draw(uint textureId, bool flipV, int width, int height, byte alpha = 255)
    {
        float top = flipV ? 0f : 1f, bottom = 1f - top;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0, top); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, bottom); Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, bottom); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, top); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
