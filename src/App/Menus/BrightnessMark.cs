/*
 * Draws the mark pixel by pixel: each shape gives a coverage from 0 to 1, and the largest becomes
 * the alpha of a white pixel, so overlaps do not add up.
 */
namespace Hollowmere.App.Menus;

/// <summary>The calibration mark: a ringed sigil with a downward point, white with soft edges, tinted to a barely seen grey.</summary>
public static class BrightnessMark
{
    public static Sprite Sprite(int size)
    {
        var t = new Texture2D(size, size, "BrightnessMark");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map to -1..1 across the square: at size 100, x = 0 gives -0.99.
                float u = (x + 0.5f - r) / r, v = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(u * u + v * v);
                // Opaque at radius 0.86, fading to nothing at 0.80 and 0.92.
                float ring = 1f - Math.Clamp(MathF.Abs(d - 0.86f) / 0.06f, 0f, 1f);
                // A triangle pointing down, drawn as its three edges.
                float edge = MathF.Min(Line(u, v, 0f, -0.72f, 0.62f, 0.36f), MathF.Min(Line(u, v, 0.62f, 0.36f, -0.62f, 0.36f), Line(u, v, -0.62f, 0.36f, 0f, -0.72f)));
                float tri = 1f - Math.Clamp(edge / 0.05f, 0f, 1f);
                // The factor 4 doubles v's weight, so the eye is half as tall as wide: it fades
                // out 0.16 sideways but 0.08 up or down.
                float eye = 1f - Math.Clamp((MathF.Sqrt(u * u + (v - 0.02f) * (v - 0.02f) * 4f) - 0.12f) / 0.04f, 0f, 1f);
                float a = MathF.Max(ring, MathF.Max(tri, eye));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return new Sprite(t, "BrightnessMark");
    }

    private static float Line(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping h measures to the nearer end beyond the segment. The ends must differ, or this
        // divides by zero.
        float h = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - ax - dx * h, ey = py - ay - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
