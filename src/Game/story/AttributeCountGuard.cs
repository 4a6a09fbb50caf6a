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
internal sealed class AttributeCountGuard : TextReader
{
    private enum State { Text, LessThan, Tag, Quoted, Bang, Comment, CData, Instruction, Declaration }

    private const string CDataOpening = "[CDATA[";

    private readonly TextReader inner;
    private readonly int limit;
    private State state;
    private char quote;
    private int count, matched, line = 1, column, tagLine, tagColumn;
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
        foreach (char c in text)
        {
            if (c == '\n') { line++; column = 0; } else column++;
            switch (state)
            {
                case State.Text:
                    if (c == '<') state = State.LessThan;
                    break;
                case State.LessThan:
                    if (c == '!') { state = State.Bang; matched = 0; }
                    else if (c == '?') state = State.Instruction;
                    else if (c == '/') state = State.Declaration;   // an end tag: nothing to count, on to its '>'
                    else { state = State.Tag; count = 0; tagLine = line; tagColumn = column; }
                    break;
                case State.Tag:
                    if (c == '"' || c == '\'') { state = State.Quoted; quote = c; }
                    else if (c == '>') state = State.Text;
                    else if (c == '=' && ++count > limit)
                        throw new StoryScriptException("", tagLine, tagColumn, $"a start tag has more than {limit} attributes, more than a record may have");
                    break;
                case State.Quoted:
                    if (c == quote) state = State.Tag;
                    break;
                case State.Bang:
                    if (matched < 2 && c == '-' && (matched == 0 || previous == '-')) { if (++matched == 2) state = State.Comment; }
                    else if (matched == 0 && c == CDataOpening[0]) matched = -1;
                    else if (matched < 0 && c == CDataOpening[-matched]) { if (--matched == -CDataOpening.Length) state = State.CData; }
                    else state = c == '>' ? State.Text : State.Declaration;
                    break;
                case State.Comment:
                    if (c == '>' && previous == '-' && beforePrevious == '-') state = State.Text;
                    break;
                case State.CData:
                    if (c == '>' && previous == ']' && beforePrevious == ']') state = State.Text;
                    break;
                case State.Instruction:
                    if (c == '>' && previous == '?') state = State.Text;
                    break;
                case State.Declaration:
                    if (c == '>') state = State.Text;
                    break;
            }
            beforePrevious = previous;
            previous = c;
        }
    }
}
