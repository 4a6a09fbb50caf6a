namespace Hollowmere.Engine.UI;

/// <summary>Glyph measures that text layout needs, linear in the font size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character, in the units of <paramref name="fontSize"/>.</summary>
    float Advance(int codepoint, float fontSize);
    /// <summary>The distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Measures of a typical sans-serif face, for headless runs and until the platform's font is
/// loaded: narrow punctuation, wide capitals, the rest in between.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics instance = new();

    public float Advance(int codepoint, float fontSize)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'i' or 'l' or 'j' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.68f,
            _ => 0.58f,
        };
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => 1.17f * fontSize;
}

/// <summary>The metrics every text lays out with; the platform puts its real font's here.</summary>
public static class FontMetrics
{
    private static IFontMetrics currentValue = HeadlessFontMetrics.instance;

    public static IFontMetrics current
    {
        get => currentValue;
        set
        {
            currentValue = value ?? HeadlessFontMetrics.instance;
            version++;
        }
    }

    /// <summary>Bumped on every change, so texts know to lay out again.</summary>
    public static int version { get; private set; }
}
