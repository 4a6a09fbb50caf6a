/*
 * Runs StoryParser over a TextReader that delivers the script in small pieces, and over values
 * longer than a typical gathering buffer. The first two tests repeat one script for several piece
 * lengths, so every token is cut at different places, and expect the same model or the same fault
 * each time. They centre on the limit of attributes per element, where only the attributes of a
 * start tag may count. The last tests check that long names and numbers are neither cut short nor
 * split.
 */
using System.Text;
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>
/// The reader takes the script in pieces of its own choosing: however the text is cut, a tag,
/// comment or value that runs across a cut reads the same, and long values read whole.
/// </summary>
public class StoryScriptPieceTests
{
    // Hands out at most a few characters a read, as a slow stream would.
    private sealed class PieceReader(string text, int pieceLength) : TextReader
    {
        /// <summary>
        /// Index of the next character to hand out; all the read methods share it, so they can be
        /// mixed.
        /// </summary>
        private int at;

        public override int Read(Span<char> buffer)
        {
            // The smallest of three limits: the piece, the room in the buffer and what is left.
            // With pieces of 3 and one character left it gives 1, and at the end 0, which tells
            // the caller that the text is over.
            int n = Math.Min(Math.Min(pieceLength, buffer.Length), text.Length - at);
            text.AsSpan(at, n).CopyTo(buffer);
            at += n;
            return n;
        }

        public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

        public override int Read() => at < text.Length ? text[at++] : -1;

        /// <summary>
        /// Looks without moving on, unlike Read.
        /// </summary>
        public override int Peek() => at < text.Length ? text[at] : -1;
    }

    /// <summary>
    /// Length 1 puts a cut inside every "--&gt;", "]]&gt;" and "?&gt;"; 2, 3 and 7 shift the cuts
    /// against the tokens, and 4096 gives large pieces.
    /// </summary>
    public static TheoryData<int> PieceLengths => new() { 1, 2, 3, 7, 4096 };

    /// <summary>
    /// Twice the limit, so counting even one such run as attributes would have the script refused.
    /// </summary>
    private static readonly string ManyEquals = new('=', 2 * StoryParser.MaxAttributesPerElement);

    [Theory]
    [MemberData(nameof(PieceLengths))]
    public void EqualsSignsInCommentsSectionsAndValuesAreNotCountedWhereverTheTextIsCut(int pieceLength)
    {
        // '<' and '>' inside comments, CDATA and instructions, '>' and '=' inside quoted values.
        string script = $"<?xml version=\"1.0\"?>\n<!-- <a {ManyEquals}> - -> --><S><?note <{ManyEquals}> ?>\n"
            + $"<StoryElement name=\"e\" other='{ManyEquals} > {ManyEquals}'><AmberAlertContent delay=\"2\">"
            + $"<AmberAlertTitle>{ManyEquals}<![CDATA[<a {ManyEquals}>]] >]]>end</AmberAlertTitle></AmberAlertContent></StoryElement></S>";
        // The script also holds near misses, "- ->" in the comment and "]] >" in the CDATA
        // section, which must not be taken for an end.
        var parser = new StoryParser(new PieceReader(script, pieceLength), "pieces.xml");
        var alert = (AmberAlertContent)parser.globalStoryElementMap["e"].storyElementContentList[0];
        // The CDATA section adds nothing to the title, so "end" follows the equals signs directly.
        Assert.Equal((ManyEquals + "end", 2f), (alert.title, alert.delay));
    }

    [Theory]
    [MemberData(nameof(PieceLengths))]
    public void ATagWithTooManyAttributesIsRefusedAtItsPlaceWhereverTheTextIsCut(int pieceLength)
    {
        var sb = new StringBuilder("<S>\n<!-- x=1 -->\n  <StoryElement name=\"e\"");
        // Together with "name" this makes one attribute more than the limit. Each value holds both
        // "=" and ">", so neither may be read as a new attribute or as the end of the tag.
        for (int i = 0; i < StoryParser.MaxAttributesPerElement; i++) sb.Append(" a").Append(i).Append("='=>'");
        string script = sb.Append("/></S>").ToString();
        var e = Assert.Throws<StoryScriptException>(() => new StoryParser(new PieceReader(script, pieceLength), "pieces.xml"));
        // The tag is on the third line after two spaces, so its name starts at 4.
        Assert.Equal((3, 4), (e.lineNumber, e.linePosition));
        Assert.Contains("more than " + StoryParser.MaxAttributesPerElement + " attributes", e.reason);
    }

    // Lengths about the size the reader's values are gathered in, one ending in a surrogate pair.
    public static TheoryData<string> LongClipNames => new()
    {
        new string('c', 126), new string('c', 127), new string('c', 128), new string('c', 129),
        new string('c', 126) + "\U0001F56F", new string('c', 127) + "\U0001F56F", new string('c', 5000) + "&amp;",
    };

    [Theory]
    [MemberData(nameof(LongClipNames))]
    public void LongValuesReadWhole(string clip)
    {
        string zeros = new('0', 300);
        // The leading zeros make the numbers over 300 characters long without changing them: they
        // still read as 2.5 and -1.
        string script = $"<S><StoryElement name=\"e\" secondsToWait=\"{zeros}2.5\"><AudioContent audioClip=\"{clip}\" stopTime=\"-{zeros}1\"/>"
            + $"<SpriteContent sprite=\"{clip}\"/></StoryElement></S>";
        var element = new StoryParser(script, "long.xml").globalStoryElementMap["e"];
        var audio = (AudioContent)element.storyElementContentList[0];
        string expected = clip.Replace("&amp;", "&");
        Assert.Equal((2.5f, expected, -1f), (element.secondsToWait, audio.audioClip, audio.stopTime));
        // Equal names in different elements share one string instance, not merely equal text.
        Assert.Same(audio.audioClip, ((SpriteContent)element.storyElementContentList[1]).sprite);
    }

    [Fact]
    public void ALongValueThatDoesNotReadIsQuotedWhole()
    {
        // 201 characters whose last one spoils the number, so the message has to carry the value
        // to its very end.
        string value = new string('1', 200) + "x";
        var e = Assert.Throws<StoryScriptException>(() => new StoryParser($"<S><StoryElement name=\"e\" endConditionTime=\"{value}\"/></S>", "long.xml"));
        Assert.Equal($"attribute \"endConditionTime\" of <StoryElement> is \"{value}\", not a number", e.reason);
    }
}
