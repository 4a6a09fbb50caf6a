namespace Story;

/// <summary>
/// Where each record of a story model was written, for the story tools' messages. Filled by the
/// parser when one is handed to it; play reads scripts without it.
/// </summary>
public sealed class StoryScriptLines
{
    private readonly Dictionary<object, ScriptPosition> positions = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the document element starts.</summary>
    public ScriptPosition documentElement { get; internal set; }

    /// <summary>Where each pool block ("RandomStorySequences") starts, by pool name, the last block of a name winning.</summary>
    public Dictionary<string, ScriptPosition> poolBlocks { get; } = new(StringComparer.Ordinal);

    /// <summary>Elements the reader passed over because it does not know their names, in script order.</summary>
    public List<(string elementName, ScriptPosition position)> ignoredElements { get; } = new();

    internal void Add(object record, ScriptPosition position) => positions[record] = position;

    /// <summary>Where a record's start tag was read; the document element's place for records built by hand.</summary>
    public ScriptPosition Of(object record) => positions.TryGetValue(record, out var p) ? p : documentElement;
}
