using Raylib_cs;

namespace Hollowmere.Platform.UI;

/// <summary>
/// The interface's font, DejaVu Sans, shipped beside the executable in Fonts/. Loaded once, on
/// the first draw (a GL context is needed); when it cannot be read, Raylib's built-in font is
/// used and the log says so once. Loading also gives the engine the real glyph metrics. The font
/// lives in the GPU, so it is the process's (one window, one GL context); its metrics go to each
/// world that draws with it.
/// </summary>
public static class UiFont
{
    public const int BaseSize = 64;
    public static readonly string shippedFontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
    /// <summary>The file to load (tests point it elsewhere, then call <see cref="Reset"/>).</summary>
    public static string fontPath { get; set; } = shippedFontPath;

    private static bool loaded, ownsFont;

    /// <summary>True after a load that had to fall back to Raylib's built-in font.</summary>
    public static bool usingBuiltInFont => loaded && !ownsFont;
    private static Font font;
    private static IFontMetrics? metrics;

    public static Font Get()
    {
        if (!loaded) Load();
        // A world that had not drawn with the font yet lays its texts out again with its measures.
        if (metrics is not null && FontMetrics.current != metrics) FontMetrics.current = metrics;
        return font;
    }

    private static unsafe void Load()
    {
        loaded = true;
        var path = fontPath;
        Font f = default;
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        }
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Glyphs == null)
        {
            Debug.Log("UI FONT NOT LOADED, USING THE BUILT-IN FONT: " + path);
            f = Raylib.GetFontDefault();
            font = f;
            // The built-in font's glyphs carry no advance: Raylib spaces them a tenth of the size apart.
            metrics = new RaylibFontMetrics(f, f.BaseSize / 10f);
            return;
        }
        else
        {
            // Mipmaps keep small text smooth when the big glyphs are drawn shrunk.
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        font = f;
        ownsFont = true;
        metrics = new RaylibFontMetrics(f);
    }

    /// <summary>Latin-1 and the punctuation the story's texts use (curly quotes, dashes, ellipsis).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x25B6, 0x2665]);
        return list.ToArray();
    }

    /// <summary>Forgets the font (its window closed); the next draw loads it again.</summary>
    public static void Reset()
    {
        if (ownsFont && Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        ownsFont = false;
        loaded = false;
        font = default;
        metrics = null;
        FontMetrics.current = HeadlessFontMetrics.instance;
    }
}

/// <summary>Glyph advances of a loaded Raylib font, scaled from its base size.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Line pitch as a multiple of the font size (the glyph box is one font size tall).</summary>
    public const float LineFactor = 1.17f;

    private readonly Dictionary<int, float> advances = new();
    private readonly float baseSize;
    private readonly float fallback;

    public unsafe RaylibFontMetrics(Font font, float extraAdvance = 0f)
    {
        baseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances[g.Value] = adv + extraAdvance;
        }
        fallback = advances.TryGetValue('?', out var q) ? q : baseSize * 0.6f;
    }

    public float Advance(int codepoint, float fontSize) =>
        (advances.TryGetValue(codepoint, out var a) ? a : fallback) * fontSize / baseSize;

    public float LineHeight(float fontSize) => LineFactor * fontSize;
}
