using System.IO;
using System.Xml;

namespace Story;

/// <summary>
/// What the tags of a story script say that the model no longer shows: where every story element
/// was written (a global one that a later one of the same name replaced is in no list of the
/// model), which story sequences were written as empty elements, and which story elements stand
/// outside any chapter or pool. Read by the story check from the same text as the model.
/// </summary>
public sealed class StoryScriptTags
{
    public readonly record struct StoryElementTag(ScriptPosition position, string? name, bool outsideChaptersAndPools);

    /// <summary>Every "StoryElement" start tag, in script order.</summary>
    public List<StoryElementTag> storyElements { get; } = new();

    /// <summary>Where each "StorySequence" written as an empty element (<c>&lt;StorySequence/&gt;</c>) starts.</summary>
    public HashSet<ScriptPosition> emptyElementStorySequences { get; } = new();

    // The same reading as the story reader's, so that places match; the script has already read
    // without error, so no document type declaration can be met here.
    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
    };

    public static StoryScriptTags Read(string storyScriptText)
    {
        var tags = new StoryScriptTags();
        var openElements = new List<string>();
        using var text = new StringReader(storyScriptText);
        using var reader = XmlReader.Create(text, readerSettings);
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                openElements.RemoveAt(openElements.Count - 1);
                continue;
            }
            if (reader.NodeType != XmlNodeType.Element) continue;

            var position = ScriptAttributes.Position(reader);
            if (reader.Name == "StoryElement")
            {
                bool outside = !openElements.Any(n => n is "Chapter" or "RandomStorySequences");
                tags.storyElements.Add(new StoryElementTag(position, reader.GetAttribute("name"), outside));
            }
            else if (reader.Name == "StorySequence" && reader.IsEmptyElement)
            {
                tags.emptyElementStorySequences.Add(position);
            }
            if (!reader.IsEmptyElement) openElements.Add(reader.Name);
        }
        return tags;
    }
}
