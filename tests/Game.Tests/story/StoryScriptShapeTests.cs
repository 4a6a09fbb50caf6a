/*
 * Builds very large or oddly shaped scripts and checks that StoryParser reads them or refuses them
 * within a generous time. Repeat makes a script from a head, a piece repeated up to a size, and a
 * tail; ReadWithin parses it, checks the time and gives either the model or the error. The tests
 * then look at the model or at the reason and place of the refusal. Several sit right at or just
 * past StoryParser's limits for attributes and depth, so they follow those constants when they
 * change.
 */
using System.Diagnostics;
using System.Text;
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>
/// Scripts of about 10 MB in shapes no author writes: each is read (with the right model) or
/// refused with a clear error, and never takes minutes. The watchdog only catches a reader that
/// goes quadratic again; the timing goals themselves live in the story reading benchmark.
/// </summary>
public class StoryScriptShapeTests
{
    /// <summary>
    /// Checked once the parser has come back: a slow reading is not cut off, it fails the test
    /// afterwards.
    /// </summary>
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(20);
    private const int TenMegabytes = 10 * 1024 * 1024;

    /// <summary>
    /// The size is counted in characters and includes the head. The last piece may run past it and
    /// the tail comes on top, so the result is slightly longer than asked.
    /// </summary>
    private static string Repeat(string head, string piece, string tail, int bytes)
    {
        var sb = new StringBuilder(bytes + head.Length + tail.Length);
        sb.Append(head);
        while (sb.Length < bytes) sb.Append(piece);
        return sb.Append(tail).ToString();
    }

    /// <summary>
    /// One half of the result is null and the other is set. Only a StoryScriptException counts as a
    /// refusal; any other exception, a failed assertion included, goes through and fails the test.
    /// </summary>
    private static (StoryParser? parser, StoryScriptException? error) ReadWithin(string script)
    {
        var sw = Stopwatch.StartNew();
        try
        {
            var parser = new StoryParser(script, "shape.xml");
            Assert.True(sw.Elapsed < Watchdog, $"read in {sw.Elapsed.TotalSeconds:0.0} s");
            return (parser, null);
        }
        catch (StoryScriptException e)
        {
            Assert.True(sw.Elapsed < Watchdog, $"refused in {sw.Elapsed.TotalSeconds:0.0} s");
            return (null, e);
        }
    }

    private const string AlertHead = "<S><StoryElement name=\"player-amber-alert\"><AmberAlertContent><AmberAlertTitle>";
    private const string AlertTail = "</AmberAlertTitle></AmberAlertContent></StoryElement></S>";

    /// <summary>
    /// Each piece starts with one letter of text followed by something that splits it, so the title
    /// arrives in as many fragments as there are pieces. The reference &amp;#98; is the letter "b".
    /// </summary>
    public static TheoryData<string, string> SplitTexts => new()
    {
        { "cdata", "a<![CDATA[b]]>" },
        { "comments", "a<!---->" },
        { "processing instructions", "a<?p?>" },
        { "character references", "a&#98;" },
    };

    [Theory]
    [MemberData(nameof(SplitTexts))]
    public void ATextInAMillionPiecesIsJoinedInLinearTime(string shape, string piece)
    {
        var (parser, error) = ReadWithin(Repeat(AlertHead, piece, AlertTail, TenMegabytes));
        Assert.Null(error);
        var alert = (AmberAlertContent)parser!.globalStoryElementMap["player-amber-alert"].storyElementContentList[0];
        // Rounds up, as Repeat adds pieces until the size is reached. The head has 79 characters,
        // so a piece of 6 is needed 1,747,614 times to reach 10,485,760.
        int pieces = (TenMegabytes - AlertHead.Length + piece.Length - 1) / piece.Length;
        // CDATA sections, comments and processing instructions are skipped; character references are text.
        string expected = shape == "character references" ? "ab" : "a";
        Assert.Equal(pieces * expected.Length, alert.title!.Length);
        // Two rounds, "aa" or "abab", show that the order is kept across a split; the length alone
        // would not.
        Assert.StartsWith(expected + expected, alert.title);
    }

    [Fact]
    public void AnElementWithAbsurdlyManyAttributesIsRefusedWithItsPlace()
    {
        var sb = new StringBuilder("<S>\n<StoryElement name=\"e\"");
        // The running number keeps the names different, so the refusal comes from their count and
        // not from a duplicate name.
        for (int i = 0; sb.Length < 6 * 1024 * 1024; i++) sb.Append(" a").Append(i).Append("=\"1\"");
        var (_, error) = ReadWithin(sb.Append("/></S>").ToString());
        Assert.NotNull(error);
        Assert.Equal(2, error.lineNumber);
        // The tag opens its line, so its name starts at 2.
        Assert.Equal(2, error.linePosition);
        Assert.Contains("more than " + StoryParser.MaxAttributesPerElement + " attributes", error.reason);
    }

    [Fact]
    public void EqualsSignsOutsideStartTagsAreNotCounted()
    {
        // Comments, CDATA, processing instructions, quoted values and text may hold any number of them.
        string many = new('=', 3 * StoryParser.MaxAttributesPerElement);
        string script = $"<?xml version=\"1.0\"?><!-- {many} --><S><?note {many}?>"
            + $"<StoryElement name=\"{many}\" other='{many} > {many}'><AmberAlertContent><AmberAlertTitle>{many}<![CDATA[<a {many}>]]></AmberAlertTitle>"
            + "</AmberAlertContent></StoryElement></S>";
        var (parser, error) = ReadWithin(script);
        Assert.Null(error);
        // The long name serves as key and as value, which shows that it was kept whole.
        Assert.Equal(many, parser!.globalStoryElementMap[many].name);
    }

    [Fact]
    public void AScriptAtTheAttributeLimitStillReads()
    {
        var sb = new StringBuilder("<S><StoryElement name=\"e\"");
        // Starts at 1 because "name" is the first attribute: the total is exactly the limit, which
        // is still allowed.
        for (int i = 1; i < StoryParser.MaxAttributesPerElement; i++) sb.Append(" a").Append(i).Append("=\"1\"");
        var (parser, error) = ReadWithin(sb.Append("/></S>").ToString());
        Assert.Null(error);
        Assert.True(parser!.globalStoryElementMap.ContainsKey("e"));
    }

    [Fact]
    public void DeepNestingIsRefusedWithItsPlace()
    {
        // One more than the limit even without counting the root. The tags are all closed, so
        // depth is the only fault.
        int depth = StoryParser.MaxDepth + 1;
        string script = "<S>" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</S>";
        var (_, error) = ReadWithin(script);
        Assert.NotNull(error);
        Assert.Contains($"nested more than {StoryParser.MaxDepth} deep", error.reason);
        // A million levels of it: refused just as soon.
        var (_, deep) = ReadWithin(Repeat("<S>", "<a>", "", TenMegabytes));
        // These tags are left open, so only the refusal is checked, not its reason.
        Assert.NotNull(deep);
    }

    /// <summary>
    /// The elements of the second row all have the same name, and repeating a global name is no
    /// fault for the reader.
    /// </summary>
    public static TheoryData<string, string, string, string> LongRuns => new()
    {
        { "one long attribute", "<S><StoryElement name=\"", "x", "\"/></S>" },
        { "many elements", "<S>", "<StoryElement name=\"e\"/>", "</S>" },
        { "many ignored elements", "<S>", "<Other/>", "</S>" },
        { "whitespace", "<S>", " \n", "</S>" },
    };

    [Theory]
    [MemberData(nameof(LongRuns))]
    public void LongRunsOfOrdinaryShapesRead(string shape, string head, string piece, string tail)
    {
        var (parser, error) = ReadWithin(Repeat(head, piece, tail, TenMegabytes));
        // Names the shape and the parser's own message, since a bare null check would not tell
        // what was refused.
        Assert.True(error is null, shape + ": " + error?.Message);
        Assert.NotNull(parser);
    }
}
