using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineTexture2D = Hollowmere.Engine.Rendering.Texture2D;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// The rendered bedroom's surfaces, painted once in code: an old house's worn boards, wallpaper
/// with a faded pattern that the damp has stained and lifted, a ceiling with a water mark, a
/// patterned rug worn down the middle, two pictures and the night outside the window. Rows are
/// top first. The boards, the wood and the cloth repeat over the room's surfaces and the
/// wallpaper along its walls, so their noise wraps round (no seam where a repeat meets the next).
/// </summary>
internal static class BedroomTextures
{
    public static EngineTexture2D Floorboards(int w = 512, int h = 512)
    {
        var t = New(w, h, "RoomFloor");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int plank = x / 32;
                float grain = TilingNoise(x, y, w, h, 0.015f, 0.16f, plank * 7.3f);
                float knots = TilingNoise(x, y, w, h, 0.09f, 0.05f, plank * 3.1f);
                float seam = x % 32 == 0 || (y + plank * 97) % 256 == 0 ? 0.45f : 1f;
                // Wear: the boards are paler where feet have gone, darker in damp patches and scratched.
                float worn = 0.9f + 0.2f * TilingNoise(x, y, w, h, 0.006f, 0.006f);
                float damp = Smooth(0.62f, 0.8f, TilingNoise(x, y, w, h, 0.008f, 0.008f, 40f));
                float scratch = (x * 7 + y * 3) % 97 == 0 && TilingNoise(x, y, w, h, 0.05f, 0.05f) > 0.55f ? 1.25f : 1f;
                float v = (0.26f + 0.14f * grain + (plank % 3) * 0.025f - 0.06f * Smooth(0.7f, 0.8f, knots)) * seam * worn * (1f - 0.35f * damp) * scratch;
                t.SetPixel(x, y, new EngineColor(v * 1.25f, v * 0.88f, v * 0.58f));
            }
        t.Apply();
        return t;
    }

    public static EngineTexture2D Wallpaper(int w = 256, int h = 512)
    {
        var t = New(w, h, "RoomWall");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fy = y / (float)h;   // 0 at the ceiling, 1 at the floor
                // A faded pattern: stripes with a small leaf between them.
                float stripe = (x / 32) % 2 == 0 ? 1f : 0.93f;
                float lx = (x % 32) - 16f, ly = (y % 40) - 20f;
                float leaf = lx * lx / 25f + ly * ly / 110f < 1f && (x / 32) % 2 == 1 ? 0.9f : 1f;
                float stain = TilingNoise(x, y, w, h, 0.012f, 0.012f);
                // Damp rising from the floor to a ragged brown tide line, and dark mould up in the corners.
                float tide = 0.72f + 0.12f * TilingNoise(x, 0, w, h, 0.02f, 0f, 3f);
                float damp = Smooth(tide - 0.03f, tide + 0.04f, fy);
                float line = MathF.Exp(-MathF.Pow((fy - tide) / 0.012f, 2f));
                float mould = Smooth(0.78f, 0.95f, TilingNoise(x, y, w, h, 0.05f, 0.05f)) * Smooth(0.16f, 0.02f, fy);
                // A seam where the paper has lifted: a pale edge and its shadow.
                float seam = x == 0 ? 1.15f : x == 1 ? 0.7f : 1f;
                float v = (0.5f + 0.1f * stain) * stripe * leaf * seam;
                var c = new EngineColor(v * 0.93f, v, v * 0.82f);
                c = Mix(c, new EngineColor(v * 0.62f, v * 0.55f, v * 0.4f), damp * 0.7f);
                c = Mix(c, new EngineColor(0.22f, 0.16f, 0.09f), line * 0.6f);
                c = Mix(c, new EngineColor(0.06f, 0.07f, 0.05f), mould);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public static EngineTexture2D Ceiling(int w = 256, int h = 256)
    {
        var t = New(w, h, "RoomCeiling");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.3f) / w, dy = (y - h * 0.7f) / h;
                float r = MathF.Sqrt(dx * dx + dy * dy) + 0.05f * Mathf.PerlinNoise(x * 0.05f, y * 0.05f);
                // A brown ring where water came through from above, paler inside.
                float ring = MathF.Exp(-MathF.Pow((r - 0.2f) / 0.015f, 2f));
                float inside = Smooth(0.21f, 0.17f, r);
                float v = 0.78f + 0.05f * Mathf.PerlinNoise(x * 0.03f, y * 0.03f);
                var c = new EngineColor(v, v, v * 0.96f);
                c = Mix(c, new EngineColor(0.62f, 0.55f, 0.42f), inside * 0.35f);
                c = Mix(c, new EngineColor(0.4f, 0.3f, 0.18f), ring * 0.7f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public static EngineTexture2D Rug(int w = 256, int h = 192)
    {
        var t = New(w, h, "RoomRug");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w - 0.5f, v = y / (float)h - 0.5f;
                float edge = MathF.Min(0.5f - MathF.Abs(u), 0.5f - MathF.Abs(v));
                bool border = edge < 0.07f, inner = edge is > 0.09f and < 0.11f;
                float medallion = MathF.Abs(u) * 1.3f + MathF.Abs(v) * 1.8f;
                bool diamond = medallion is > 0.22f and < 0.3f || medallion < 0.08f;
                var c = border ? new EngineColor(0.18f, 0.12f, 0.1f) : inner || diamond ? new EngineColor(0.55f, 0.42f, 0.25f) : new EngineColor(0.42f, 0.14f, 0.12f);
                // Worn thin down the middle and frayed at the ends.
                float wear = Smooth(0.3f, 0f, MathF.Abs(u)) * Smooth(0.45f, 0.1f, MathF.Abs(v)) * Mathf.PerlinNoise(x * 0.08f, y * 0.08f);
                float fray = edge < 0.015f && Mathf.PerlinNoise(x * 0.4f, y * 0.4f) > 0.5f ? 0.5f : 1f;
                float knot = 0.85f + 0.3f * Mathf.PerlinNoise(x * 0.5f, y * 0.5f);
                c = Mix(c, new EngineColor(0.35f, 0.3f, 0.26f), wear * 0.6f);
                t.SetPixel(x, y, new EngineColor(c.r * knot * fray, c.g * knot * fray, c.b * knot * fray));
            }
        t.Apply();
        return t;
    }

    /// <summary>An old portrait: a woman in black against a brown ground, her face gone pale with age.</summary>
    public static EngineTexture2D Portrait(int w = 96, int h = 128)
    {
        var t = New(w, h, "RoomPortrait");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x - w / 2f) / w, v = y / (float)h;
                float ground = 0.2f + 0.08f * Mathf.PerlinNoise(x * 0.1f, y * 0.1f) - 0.1f * Smooth(0.3f, 0.6f, MathF.Abs(u) + MathF.Abs(v - 0.5f));
                var c = new EngineColor(ground * 1.1f, ground * 0.8f, ground * 0.5f);
                float head = (u * u) / 0.012f + MathF.Pow(v - 0.33f, 2f) / 0.02f;
                float shoulders = v > 0.5f ? MathF.Abs(u) - (0.12f + (v - 0.5f) * 0.6f) : 1f;
                if (shoulders < 0 || (v > 0.42f && MathF.Abs(u) < 0.05f)) c = new EngineColor(0.05f, 0.045f, 0.04f);
                if (head < 1f)
                {
                    // The eyes are two dark hollows.
                    bool eye = MathF.Abs(MathF.Abs(u) - 0.04f) < 0.018f && MathF.Abs(v - 0.31f) < 0.012f;
                    float skin = 0.62f - 0.12f * head;
                    c = eye ? new EngineColor(0.06f, 0.05f, 0.04f) : new EngineColor(skin, skin * 0.9f, skin * 0.75f);
                }
                float crackle = Mathf.PerlinNoise(x * 0.6f, y * 0.6f) > 0.72f ? 0.8f : 1f;
                t.SetPixel(x, y, new EngineColor(c.r * crackle, c.g * crackle, c.b * crackle));
            }
        t.Apply();
        return t;
    }

    /// <summary>A painting of the mere: black water under a grey sky, a dead tree on the bank.</summary>
    public static EngineTexture2D Mere(int w = 128, int h = 96)
    {
        var t = New(w, h, "RoomMere");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float horizon = 0.55f + 0.04f * Mathf.PerlinNoise(u * 6f, 1f);
                EngineColor c;
                if (v < horizon)
                {
                    float sky = 0.45f - 0.2f * v + 0.1f * Mathf.PerlinNoise(u * 4f, v * 8f);
                    c = new EngineColor(sky * 0.9f, sky * 0.95f, sky);
                }
                else
                {
                    float water = 0.07f + 0.05f * Mathf.PerlinNoise(u * 20f, v * 3f) * (1f - (v - horizon));
                    c = new EngineColor(water * 0.8f, water * 0.9f, water);
                }
                // The tree: a trunk and a few bare branches.
                float tx = u - 0.72f;
                bool trunk = MathF.Abs(tx) < 0.012f && v > 0.2f && v < horizon + 0.02f;
                bool branch = v is > 0.2f and < 0.45f && MathF.Abs(MathF.Abs(tx) - (0.45f - v) * 0.5f) < 0.006f;
                if (trunk || branch) c = new EngineColor(0.05f, 0.04f, 0.035f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The night behind the glass: a cold sky lighter toward the moon, and bare branches across it.</summary>
    public static EngineTexture2D NightSky(int w = 128, int h = 128)
    {
        var t = New(w, h, "RoomNight");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float glow = MathF.Exp(-((u - 0.25f) * (u - 0.25f) + (v - 0.2f) * (v - 0.2f)) / 0.05f);
                float moon = (u - 0.25f) * (u - 0.25f) + (v - 0.2f) * (v - 0.2f) < 0.004f ? 1f : 0f;
                float cloud = Mathf.PerlinNoise(u * 5f, v * 9f);
                float s = 0.08f + 0.3f * glow + 0.06f * cloud;
                var c = new EngineColor(s * 0.7f, s * 0.82f, s, 1f);
                if (moon > 0) c = new EngineColor(0.95f, 0.95f, 0.9f);
                // Branches: thin dark lines wandering down from the top right.
                float branch = MathF.Abs(v - (0.1f + 0.6f * (1f - u) * (1f - u) + 0.04f * Mathf.PerlinNoise(u * 10f, 2f)));
                float twig = MathF.Abs(u - (0.7f + 0.15f * v + 0.03f * Mathf.PerlinNoise(v * 12f, 5f)));
                float fork = MathF.Abs(v - (0.35f + 0.5f * (u - 0.45f) + 0.03f * Mathf.PerlinNoise(u * 14f, 7f)));
                if (branch < 0.02f * (1.2f - u) || (twig < 0.012f && v < 0.6f) || (fork < 0.008f && u > 0.45f && u < 0.75f)) c = new EngineColor(0.015f, 0.015f, 0.02f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public static EngineTexture2D Cloth(EngineColor tint, int w = 128, int h = 128)
    {
        var t = New(w, h, "RoomCloth");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float weave = ((x + y) % 4 < 2 ? 0.95f : 1.05f) * (0.85f + 0.3f * TilingNoise(x, y, w, h, 0.05f, 0.2f));
                t.SetPixel(x, y, new EngineColor(tint.r * weave, tint.g * weave, tint.b * weave));
            }
        t.Apply();
        return t;
    }

    public static EngineTexture2D Grain(EngineColor tint, int w = 128, int h = 128)
    {
        var t = New(w, h, "RoomGrain");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float g = 0.8f + 0.4f * TilingNoise(x, y, w, h, 0.04f, 0.3f);
                // Scuffs and chipped varnish.
                float chip = TilingNoise(x, y, w, h, 0.2f, 0.2f) > 0.78f ? 1.3f : 1f;
                t.SetPixel(x, y, new EngineColor(tint.r * g * chip, tint.g * g * chip, tint.b * g * chip));
            }
        t.Apply();
        return t;
    }

    /// <summary>Perlin noise that repeats every <paramref name="w"/> by <paramref name="h"/> texels, so repeated textures show no seam.</summary>
    private static float TilingNoise(int x, int y, int w, int h, float scaleX, float scaleY, float offset = 0)
    {
        float fx = (float)x / w, fy = (float)y / h;
        float N(int dx, int dy) => Mathf.PerlinNoise((x - dx) * scaleX + offset, (y - dy) * scaleY + offset);
        return N(0, 0) * (1 - fx) * (1 - fy) + N(w, 0) * fx * (1 - fy) + N(0, h) * (1 - fx) * fy + N(w, h) * fx * fy;
    }

    /// <summary>A speck of dust: a soft round dot, white, its light in its alpha.</summary>
    public static EngineTexture2D Mote(int size = 16)
    {
        var t = new EngineTexture2D(size, size, "RoomMote") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float k = Smooth(1f, 0f, MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, k * k));
            }
        t.Apply();
        return t;
    }

    private static EngineTexture2D New(int w, int h, string name) => new(w, h, name) { wrapMode = TextureWrapMode.Repeat };

    private static float Smooth(float from, float to, float x)
    {
        float k = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static EngineColor Mix(EngineColor a, EngineColor b, float k) =>
        new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a);
}
