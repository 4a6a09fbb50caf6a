using System.Numerics;

namespace Hollowmere.App.Scene;

/// <summary>The overlays' pictures, drawn in code: rounded cards, round buttons, icons, a crow.</summary>
public static class PanelArt
{
    /// <summary>A rounded rectangle of one colour with soft edges.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color color, string name)
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (width - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (height - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, color.WithAlpha(color.a * a));
            }
        t.Apply();
        return new Sprite(t, name);
    }

    public static Sprite Circle(int size, Color color, string name) => RoundedRect(size, size, size / 2f, color, name);

    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom, string name)
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, (float)y / (height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>A warning triangle with an exclamation mark, for the emergency alert.</summary>
    public static Sprite WarningTriangle(int size, Color color, string name)
    {
        var t = new Texture2D(size, size, name);
        float cx = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = (y + 0.5f) / size;              // 0 top, 1 bottom (rows from the top)
                float half = v * 0.5f * size;
                bool inside = v > 0.08f && v < 0.95f && MathF.Abs(x + 0.5f - cx) < half;
                bool mark = MathF.Abs(x + 0.5f - cx) < size * 0.05f && ((v > 0.38f && v < 0.72f) || (v > 0.78f && v < 0.87f));
                t.SetPixel(x, y, inside && !mark ? color : Color.clear);
            }
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>A handset, white on transparent, turned by <paramref name="degrees"/> (the hang-up button turns it down).</summary>
    public static Sprite Handset(int size, float degrees, string name)
    {
        var t = new Texture2D(size, size, name);
        float c = size / 2f, r = degrees * MathF.PI / 180f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - c, py = y + 0.5f - c;
                float u = (px * MathF.Cos(r) + py * MathF.Sin(r)) / size, w = (-px * MathF.Sin(r) + py * MathF.Cos(r)) / size;
                // An arc for the handle and two blobs at its ends.
                float d = MathF.Sqrt(u * u + (w - 0.25f) * (w - 0.25f));
                bool arc = d > 0.26f && d < 0.36f && w < 0.12f;
                bool ends = (MathF.Abs(u - 0.3f) < 0.09f || MathF.Abs(u + 0.3f) < 0.09f) && w > -0.02f && w < 0.14f;
                t.SetPixel(x, y, arc || ends ? Color.white : Color.clear);
            }
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>A crow in flight: a black body with two swept wings.</summary>
    public static Sprite Crow(int size, string name)
    {
        var t = new Texture2D(size, size, name);
        var black = new Color(0.04f, 0.04f, 0.05f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;   // v down
                bool body = (u * u) / 0.05f + (v * v) / 0.012f < 1f;
                bool head = ((u - 0.3f) * (u - 0.3f) + (v + 0.02f) * (v + 0.02f)) < 0.012f;
                float wingLine = -0.55f * MathF.Abs(u) + 0.05f;                              // wings swept up
                bool wing = MathF.Abs(u) < 0.95f && v < wingLine + 0.07f * (1f - MathF.Abs(u)) && v > wingLine - 0.06f && MathF.Abs(u) > 0.05f;
                bool tail = u < -0.2f && u > -0.5f && MathF.Abs(v) < (-0.2f - u) * 0.5f;
                t.SetPixel(x, y, body || head || wing || tail ? black : Color.clear);
            }
        t.Apply();
        return new Sprite(t, name);
    }
}
