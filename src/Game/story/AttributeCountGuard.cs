using System.Buffers;
using System.IO;

namespace Story;

/// <summary>
/// Passes the script's text to the XML reader and refuses a start tag with absurdly many
/// attributes before the reader sees it: the reader takes seconds over a tag with half a million
/// attributes, and refusing the element after it has been read would be too late. It counts the
/// '=' signs of each start tag outside its quoted values, and follows comments, CDATA sections,
/// processing instructions and declarations only far enough to skip them, so text of theirs is
/// never counted.
/// </summary>
/// <remarks>
/// Most tags are read at the cost of two vectorised searches: no '&lt;' may stand in an attribute
/// value, so a start tag ends before the next '&lt;', and when that stretch holds no more '=' signs
/// than the limit, the tag cannot hold more attributes. Only a tag with more, or one that runs on
/// into the next piece of text, is followed quote by quote. Lines are counted only where a place
/// is needed.
/// </remarks>
internal sealed class AttributeCountGuard : TextReader
{
    private enum State { Text, LessThan, Tag, Quoted, Bang, Comment, CData, Instruction, Declaration }

    private const string CDataOpening = "[CDATA[";
    // What a start tag's scan stops at: a quote opening a value, its end, or an attribute's '='.
    private static readonly SearchValues<char> tagStops = SearchValues.Create("\"'>=");

    private readonly TextReader inner;
    private readonly int limit;
    private State state;
    private char quote;
    private int count, matched, tagLine, tagColumn;
    // The line and column of the last character before the current piece.
    private int line = 1, column;
    // The last two characters of the text scanned before the current piece.
    private char previous, beforePrevious;

    public AttributeCountGuard(TextReader inner, int limit)
    {
        this.inner = inner;
        this.limit = limit;
    }

    public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

    public override int Read(Span<char> buffer)
    {
        int n = inner.Read(buffer);
        Scan(buffer[..n]);
        return n;
    }

    public override int Read()
    {
        int c = inner.Read();
        if (c >= 0) Scan([(char)c]);
        return c;
    }

    public override int Peek() => inner.Peek();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    private void Scan(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length)
        {
            switch (state)
            {
                case State.Text:
                    i = Next(text, i, text[i..].IndexOf('<'));
                    if (i < 0) { i = text.Length; break; }
                    state = State.LessThan;
                    i++;
                    break;
                case State.LessThan:
                {
                    char c = text[i];
                    if (c == '!') { state = State.Bang; matched = 0; i++; }
                    else if (c == '?') { state = State.Instruction; i++; }
                    else if (c == '/') { state = State.Declaration; i++; }   // an end tag: nothing to count, on to its '>'
                    else i = StartTag(text, i);
                    break;
                }
                case State.Tag:
                {
                    i = Next(text, i, text[i..].IndexOfAny(tagStops));
                    if (i < 0) { i = text.Length; break; }
                    char c = text[i];
                    if (c == '"' || c == '\'') { state = State.Quoted; quote = c; }
                    else if (c == '>') state = State.Text;
                    else if (++count > limit) throw TooManyAttributes();
                    i++;
                    break;
                }
                case State.Quoted:
                    i = Next(text, i, text[i..].IndexOf(quote));
                    if (i < 0) { i = text.Length; break; }
                    state = State.Tag;
                    i++;
                    break;
                case State.Bang:
                {
                    char c = text[i];
                    if (matched < 2 && c == '-' && (matched == 0 || Before(text, i, 1) == '-')) { if (++matched == 2) state = State.Comment; }
                    else if (matched == 0 && c == CDataOpening[0]) matched = -1;
                    else if (matched < 0 && c == CDataOpening[-matched]) { if (--matched == -CDataOpening.Length) state = State.CData; }
                    else state = c == '>' ? State.Text : State.Declaration;
                    i++;
                    break;
                }
                case State.Comment:
                case State.CData:
                case State.Instruction:
                case State.Declaration:
                    i = Next(text, i, text[i..].IndexOf('>'));
                    if (i < 0) { i = text.Length; break; }
                    if (Closes(text, i)) state = State.Text;
                    i++;
                    break;
            }
        }
        Advance(text, text.Length, ref line, ref column);
        if (text.Length >= 2) { beforePrevious = text[^2]; previous = text[^1]; }
        else if (text.Length == 1) { beforePrevious = previous; previous = text[0]; }
    }

    // A start tag whose name begins at i. Returns where scanning goes on.
    private int StartTag(ReadOnlySpan<char> text, int i)
    {
        int next = text[i..].IndexOf('<');
        if (next >= 0 && text.Slice(i, next).Count('=') <= limit)
        {
            // The tag and any text after it end before that '<': on to it.
            state = State.LessThan;
            return i + next + 1;
        }
        // Too many '=' signs to tell at a glance, or the tag runs on: followed quote by quote, its
        // place kept for the refusal (a tag at most once a piece, so counting lines here is cheap).
        tagLine = line;
        tagColumn = column;
        Advance(text, i + 1, ref tagLine, ref tagColumn);
        state = State.Tag;
        count = 0;
        return i;
    }

    private StoryScriptException TooManyAttributes() =>
        new("", tagLine, tagColumn, $"a start tag has more than {limit} attributes, more than a record may have");

    private static int Next(ReadOnlySpan<char> text, int from, int found) => found < 0 ? -1 : from + found;

    // Whether the '>' at i ends what the current state is in: "-->", "]]>", "?>" or any '>'.
    private bool Closes(ReadOnlySpan<char> text, int i) => state switch
    {
        State.Comment => Before(text, i, 1) == '-' && Before(text, i, 2) == '-',
        State.CData => Before(text, i, 1) == ']' && Before(text, i, 2) == ']',
        State.Instruction => Before(text, i, 1) == '?',
        _ => true,
    };

    // The character that stands back characters before i, reaching into the previous piece.
    private char Before(ReadOnlySpan<char> text, int i, int back)
    {
        int at = i - back;
        if (at >= 0) return text[at];
        return at == -1 ? previous : beforePrevious;
    }

    // From the line and column before the piece to those of the character before index upTo
    // (a column counts from 1).
    private static void Advance(ReadOnlySpan<char> text, int upTo, ref int atLine, ref int atColumn)
    {
        var run = text[..upTo];
        int lastNewline = run.LastIndexOf('\n');
        if (lastNewline < 0) atColumn += run.Length;
        else
        {
            atLine += run.Count('\n');
            atColumn = run.Length - 1 - lastNewline;
        }
    }
}
