/*
 * Checks how Text breaks, drops, aligns and indexes its lines. MonoMetrics replaces the fixture's
 * font metrics, so at size 1 the 10×100 label holds ten characters a line and fifty lines. Tests
 * set the text or its options, ask GetLayout again and compare the result, often through Lines,
 * which turns line ranges back into strings.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>Every character one unit wide at size 1, lines 2 units tall: widths read as character counts.</summary>
internal sealed class MonoMetrics : IFontMetrics
{
    public float Advance(int codepoint, float fontSize) => fontSize;
    public float LineHeight(float fontSize) => 2 * fontSize;
}

public class TextLayoutTests : UiFixture
{
    private readonly Text text;

    public TextLayoutTests()
    {
        // Must come after the base constructor, which installs the headless metrics, and before a
        // test asks for a layout.
        FontMetrics.current = new MonoMetrics();
        var rt = Element("Label", Vector2.Zero, new Vector2(10, 100)); // x 395..405, y 250..350
        text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 1;
    }

    public override void Dispose()
    {
        FontMetrics.current = HeadlessFontMetrics.instance;
        base.Dispose();
    }

    /// <summary>
    /// Lines are ranges into the source text, so the space or line break where a line ends belongs
    /// to neither side: "the quick brown fox" gives 0..8 and 10..18.
    /// </summary>
    private string[] Lines()
    {
        var l = text.GetLayout();
        return l.visibleLines.Select(x => text.text.Substring(x.start, x.length)).ToArray();
    }

    /// <summary>
    /// The limit is ten characters. "exactly ten" has eleven, so it breaks at its space; "\r\n"
    /// counts as one break; and empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("short", new[] { "short" })]
    [InlineData("the quick brown fox", new[] { "the quick", "brown fox" })]
    [InlineData("abcdefghijklmnop", new[] { "abcdefghij", "klmnop" })]       // a word longer than the line breaks where it must
    [InlineData("one\ntwo\r\n\nthree", new[] { "one", "two", "", "three" })]  // hard breaks, blank lines kept
    [InlineData("exactly ten", new[] { "exactly", "ten" })]
    [InlineData("", new[] { "" })]
    public void WrapsAtTheLastSpaceThatFits(string s, string[] expected)
    {
        text.text = s;
        Assert.Equal(expected, Lines());
    }

    [Fact]
    public void OverflowKeepsOneLineAndTruncateDropsLinesThatDoNotFit()
    {
        text.text = "the quick brown fox";
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["the quick brown fox"], Lines());
        Assert.Equal(19f, text.preferredWidth);

        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.GetComponent<RectTransform>()!.sizeDelta = new Vector2(10, 3); // one 2-unit line fits
        Assert.Equal(["the quick"], Lines());
        // lineCount includes the line dropped for lack of height, while visibleLines leaves it
        // out: two lines need 4 units and there are 3.
        Assert.Equal(2, text.GetLayout().lineCount);
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["the quick", "brown fox"], Lines());
    }

    /// <summary>
    /// The top is a line's upper edge, with y upwards: a 2-unit line at the bottom has its top at
    /// -50 + 2 = -48, and one in the middle at 1. Right alignment starts at 5 - 6 = -1.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -5f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -3f, 50f)]
    [InlineData(TextAnchor.MiddleRight, -1f, 1f)]
    [InlineData(TextAnchor.LowerLeft, -5f, -48f)]
    [InlineData(TextAnchor.LowerCenter, -3f, -48f)]
    public void AlignmentPlacesLinesInTheRectangle(TextAnchor anchor, float x, float top)
    {
        text.text = "abcdef"; // 6 wide, 2 tall, in a 10×100 rectangle from (-5, -50)
        text.alignment = anchor;
        var line = text.GetLayout().visibleLines[0];
        Assert.Equal(x, line.x, 3);
        Assert.Equal(top, line.top, 3);
    }

    [Fact]
    public void LayoutFollowsChangesAndTheCaretSitsBetweenCharacters()
    {
        text.text = "ab cd";
        var first = text.GetLayout();
        Assert.Equal(1, first.lineCount);
        text.text = "ab cd ef gh";
        Assert.Equal(2, text.GetLayout().lineCount);
        var (x, top) = text.GetLayout().CaretPosition(10); // "ab cd ef" / "g|h"
        Assert.Equal(-5f + 1f, x, 3);
        Assert.Equal(50f - 2f, top, 3);
        // "gh" starts at index 9 and its line spans y 48 down to 46. A point 1.2 units in falls
        // nearest the gap after "g", index 10; 0.4 is nearest the line's start, index 9.
        Assert.Equal(10, text.GetLayout().IndexAt(-5f + 1.2f, 47f));
        Assert.Equal(9, text.GetLayout().IndexAt(-5f + 0.4f, 47f));
    }
}
