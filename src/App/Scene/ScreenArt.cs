namespace Hollowmere.App.Scene;

/// <summary>
/// The screens' pictures drawn in code: the stand-in fingerprint until the app bundle's arrives,
/// the button plates, and an empty picture for captions that show their words instead.
/// </summary>
public static class ScreenArt
{
    public static Sprite Transparent()
    {
        var t = new Texture2D(1, 1, "Transparent");
        t.SetPixel(0, 0, Color.clear);
        t.Apply();
        return new Sprite(t, "Transparent");
    }

    /// <summary>A bloody fingertip print: whorled ridges in an oval, darker and patchier towards its edge.</summary>
    public static Sprite Fingerprint(int width, int height)
    {
        var t = new Texture2D(width, height, "Fingerprint");
        var random = new Random(31);
        var blots = Enumerable.Range(0, 9).Select(_ => (x: random.NextSingle() * 2 - 1, y: random.NextSingle() * 2 - 1, r: 0.15f + random.NextSingle() * 0.3f)).ToArray();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width * 2 - 1, v = (y + 0.5f) / height * 2 - 1;
                float oval = u * u + v * v * 0.92f;
                if (oval > 1f) { t.SetPixel(x, y, Color.clear); continue; }
                // Ridges: rings round a core a little below the centre, bent into a whorl.
                float cu = u, cv = v - 0.15f;
                float angle = MathF.Atan2(cv, cu);
                float ring = MathF.Sqrt(cu * cu * 1.3f + cv * cv) * 22f + angle * 0.9f;
                float ridge = 0.5f + 0.5f * MathF.Cos(ring * MathF.PI);
                float missing = 0f;
                foreach (var b in blots)
                {
                    float d = ((u - b.x) * (u - b.x) + (v - b.y) * (v - b.y)) / (b.r * b.r);
                    if (d < 1f) missing = MathF.Max(missing, 1f - d);
                }
                float edge = Math.Clamp((1f - oval) * 4f, 0f, 1f);
                float alpha = ridge > 0.45f ? (0.55f + 0.4f * ridge) * edge * (1f - 0.7f * missing) : 0.12f * edge;
                float dark = 0.28f + 0.3f * ridge * (1f - oval);
                t.SetPixel(x, y, new Color(dark + 0.12f, 0.015f, 0.01f, alpha));
            }
        t.Apply();
        return new Sprite(t, "Fingerprint");
    }

    /// <summary>A dark plate with a thin dried-blood rim.</summary>
    public static Sprite ButtonPlate(int width, int height, string name)
    {
        var t = new Texture2D(width, height, name);
        var random = new Random(width * 31 + height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                float grain = random.NextSingle() * 0.04f;
                var c = edge < 2
                    ? new Color(0.42f + grain, 0.05f, 0.04f, 0.95f)
                    : new Color(0.07f + grain, 0.05f + grain * 0.5f, 0.05f, 0.88f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return new Sprite(t, name);
    }
}
