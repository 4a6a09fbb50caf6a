using System.Text;

namespace Hollowmere.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line: characters [start, start + length) of the text, its width and where it starts.</summary>
public readonly record struct TextLine(int start, int length, float width, float x, float top);

/// <summary>
/// A string drawn in the game's font. Lines break at '\n' and, when wrapping, at the last space
/// that fits (a word longer than the line is broken where it must). The layout is kept until the
/// text, its settings, its rectangle or the font's metrics change.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    [NonSerialized] private readonly TextLayout layout = new();

    /// <summary>Moves the lines left by this much (an input field scrolls its text to keep the caret in view).</summary>
    public float scrollOffset { get; set; }
    /// <summary>Cuts the drawing to the rectangle (set by an input field on its text).</summary>
    public bool clipToRect { get; set; }

    /// <summary>The layout inside a rectangle of the element's own coordinates.</summary>
    public TextLayout GetLayout(Rect localRect)
    {
        layout.Update(this, localRect, FontMetrics.current, FontMetrics.version);
        return layout;
    }

    /// <summary>The layout in the element's current rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(rectTransform.rect);

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public float preferredWidth
    {
        get
        {
            var lines = new List<TextLine>();
            TextLayout.BreakLines(text ?? "", fontSize, float.PositiveInfinity, false, FontMetrics.current, lines);
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, l.width);
            return w;
        }
    }

    /// <summary>The height of every line at the current width.</summary>
    public float preferredHeight => GetLayout().lineCount * GetLayout().lineHeight;
}

/// <summary>Lines and glyph positions of a <see cref="Text"/> in its element's own coordinates (y up).</summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = new();
    // The inputs of the last layout.
    private string? lastText;
    private int lastSize, lastMetricsVersion = -1;
    private Rect lastRect;
    private TextAnchor lastAlignment;
    private HorizontalWrapMode lastWrap;
    private VerticalWrapMode lastVertical;
    private float lastSpacing, lastScroll;
    private IFontMetrics? lastMetrics;

    public string text { get; private set; } = "";
    public float fontSize { get; private set; }
    public float lineHeight { get; private set; }
    /// <summary>From a line's top down to the top of its glyphs' box (the box is fontSize tall).</summary>
    public float glyphTopOffset { get; private set; }
    public IFontMetrics metrics { get; private set; } = HeadlessFontMetrics.instance;
    /// <summary>Every line, including those that do not fit.</summary>
    public int lineCount { get; private set; }
    /// <summary>The lines to draw (wrapping and truncation applied).</summary>
    public IReadOnlyList<TextLine> visibleLines => lines;

    internal void Update(Text t, Rect rect, IFontMetrics m, int metricsVersion)
    {
        var s = t.text ?? "";
        if (ReferenceEquals(s, lastText) && t.fontSize == lastSize && rect == lastRect && t.alignment == lastAlignment
            && t.horizontalOverflow == lastWrap && t.verticalOverflow == lastVertical && t.lineSpacing == lastSpacing
            && t.scrollOffset == lastScroll && metricsVersion == lastMetricsVersion && ReferenceEquals(m, lastMetrics))
            return;
        lastText = s; lastSize = t.fontSize; lastRect = rect; lastAlignment = t.alignment; lastWrap = t.horizontalOverflow;
        lastVertical = t.verticalOverflow; lastSpacing = t.lineSpacing; lastScroll = t.scrollOffset; lastMetricsVersion = metricsVersion; lastMetrics = m;

        text = s;
        metrics = m;
        fontSize = Math.Max(0, t.fontSize);
        float naturalLine = m.LineHeight(fontSize);
        lineHeight = naturalLine * t.lineSpacing;
        glyphTopOffset = (naturalLine - fontSize) * 0.5f;

        BreakLines(s, fontSize, rect.width, t.horizontalOverflow == HorizontalWrapMode.Wrap, m, lines);
        lineCount = lines.Count;
        int shown = lines.Count;
        if (t.verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            // A line shows when it fits; the first one also when at least its glyphs fit.
            int fit = (int)MathF.Floor((rect.height + 0.01f) / lineHeight);
            if (fit == 0 && rect.height + 0.01f >= fontSize) fit = 1;
            shown = Math.Min(shown, fit);
            lines.RemoveRange(shown, lines.Count - shown);
        }

        float total = shown * lineHeight;
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total * 0.5f,
            _ => rect.yMin + total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = column switch
            {
                0 => rect.xMin,
                1 => rect.center.X - l.width * 0.5f,
                _ => rect.xMax - l.width,
            };
            lines[i] = l with { x = x - t.scrollOffset, top = top - i * lineHeight };
        }
    }

    /// <summary>The pen position before character <paramref name="index"/>: x and the top of its line.</summary>
    public (float x, float top) CaretPosition(int index)
    {
        if (lines.Count == 0) return (lastRect.xMin, lastRect.yMax);
        index = Math.Clamp(index, 0, text.Length);
        var line = lines[^1];
        foreach (var l in lines)
            if (index <= l.start + l.length) { line = l; break; }
        int end = Math.Clamp(index, line.start, line.start + line.length);
        return (line.x + Measure(text, line.start, end, fontSize, metrics), line.top);
    }

    /// <summary>The character boundary nearest to a point of the element's own coordinates.</summary>
    public int IndexAt(float x, float y)
    {
        if (lines.Count == 0) return 0;
        var line = lines[^1];
        foreach (var l in lines)
            if (y >= l.top - lineHeight) { line = l; break; }
        float pen = line.x;
        int i = line.start, end = line.start + line.length;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int n);
            float adv = metrics.Advance(rune.Value, fontSize);
            if (x < pen + adv * 0.5f) return i;
            pen += adv;
            i += n;
        }
        return end;
    }

    internal static float Measure(string s, int from, int to, float fontSize, IFontMetrics m)
    {
        float w = 0;
        int i = from;
        while (i < to)
        {
            Rune.DecodeFromUtf16(s.AsSpan(i, to - i), out var rune, out int n);
            if (rune.Value >= 32) w += m.Advance(rune.Value, fontSize);
            i += Math.Max(1, n);
        }
        return w;
    }

    /// <summary>Breaks a text into lines of at most <paramref name="maxWidth"/> when wrapping.</summary>
    internal static void BreakLines(string s, float fontSize, float maxWidth, bool wrap, IFontMetrics m, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0, breakAt = -1, i = 0;
        float width = 0, widthAtBreak = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(s, lineStart, i), width, 0, 0));
                i++;
                lineStart = i; width = 0; breakAt = -1;
                continue;
            }
            Rune.DecodeFromUtf16(s.AsSpan(i), out var rune, out int n);
            n = Math.Max(1, n);
            float adv = rune.Value < 32 ? 0 : m.Advance(rune.Value, fontSize);
            if (c == ' ')
            {
                breakAt = i; widthAtBreak = width;
                width += adv; i += n;
                continue;
            }
            if (wrap && i > lineStart && width + adv > maxWidth + 0.001f)
            {
                if (breakAt >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakAt - lineStart, widthAtBreak, 0, 0));
                    lineStart = breakAt + 1;
                    width = Measure(s, lineStart, i, fontSize, m);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width, 0, 0));
                    lineStart = i; width = 0;
                }
                breakAt = -1;
                continue; // this character again, on the new line
            }
            width += adv; i += n;
        }
        lines.Add(new TextLine(lineStart, TrimEnd(s, lineStart, s.Length), width, 0, 0));
    }

    // A '\r' before a line break is not part of the line.
    private static int TrimEnd(string s, int start, int end) => end > start && s[end - 1] == '\r' ? end - 1 - start : end - start;
}
