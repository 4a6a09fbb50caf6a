namespace Hollowmere.App.Scene;

/// <summary>The content packs screen's pictures, drawn in code: the darkened room behind it with old blood run down from the top, and the ledger card.</summary>
public static class DownloadScreenArt
{
    /// <summary>A vignette that leaves the middle dim and the edges black, with dried runs of blood from the top edge.</summary>
    public static Sprite Backdrop(int width, int height)
    {
        var t = new Texture2D(width, height, "DownloadBackdrop");
        var random = new Random(66);
        var runs = Enumerable.Range(0, 14).Select(_ => (x: random.NextSingle(), length: 0.08f + random.NextSingle() * 0.45f,
            width: 0.002f + random.NextSingle() * 0.005f, wobble: random.NextSingle() * 6f)).ToArray();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height;   // v = 0 at the top
                float du = (u - 0.5f) * 1.6f, dv = (v - 0.5f) * 1.9f;
                float vignette = Math.Clamp(du * du + dv * dv, 0f, 1f);
                float grain = random.NextSingle() * 0.012f;
                var c = new Color(0.035f + grain, 0.02f + grain * 0.5f, 0.02f, 0.8f + 0.18f * vignette);
                foreach (var r in runs)
                {
                    float centre = r.x + MathF.Sin(v * r.wobble * 3f) * 0.003f;
                    float across = MathF.Abs(u - centre) / (r.width * (1f + 1.6f * MathF.Max(0f, 1f - (r.length - v) / 0.02f)));
                    if (across > 1f || v > r.length + 0.012f) continue;
                    // Thickest at the top, a bead at the end of the run, darker where it dried.
                    float body = 1f - across * across;
                    float fade = Math.Clamp((r.length + 0.012f - v) / 0.05f, 0f, 1f);
                    float wet = 0.5f + 0.5f * MathF.Max(0f, 1f - v / r.length);
                    c = Color.Lerp(c, new Color(0.22f * wet + 0.08f, 0.015f, 0.012f, 0.97f), body * fade * 0.85f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return new Sprite(t, "DownloadBackdrop");
    }

    /// <summary>A dark card with faint grain, a dried-blood rim and a soft dark edge.</summary>
    public static Sprite Ledger(int width, int height)
    {
        var t = new Texture2D(width, height, "DownloadLedger");
        var random = new Random(width + height * 7);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                float grain = random.NextSingle() * 0.03f;
                float shade = 1f - 0.5f * MathF.Max(0f, 1f - edge / 18f);
                var c = edge < 2
                    ? new Color(0.38f + grain, 0.045f, 0.035f, 0.95f)
                    : new Color((0.055f + grain) * shade, (0.04f + grain * 0.5f) * shade, 0.038f * shade, 0.93f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return new Sprite(t, "DownloadLedger");
    }
}
