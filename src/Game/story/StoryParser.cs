using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Story;

/// <summary>
/// Reads the story script in one forward pass into chapters, sequences and elements, and owns that
/// model: the chapters, the global story elements (played by name) and the pools that random slots
/// draw from. A script with a fault ends the reading with a <see cref="StoryScriptException"/>; the
/// constructor then returns nothing, so no half-read model is ever seen.
/// </summary>
public class StoryParser
{
    /// <summary>The name the game's own script goes by in messages.</summary>
    public const string defaultScriptName = "story.xml";

    public List<Chapter> chapterList = new();
    public OrderedDictionary<string, StoryElement> globalStoryElementMap = new(StringComparer.Ordinal);
    public List<StorySequence> allRandomStorySequenceList = new();
    public OrderedDictionary<string, List<StorySequence>> randomStorySequenceListDictionary = new(StringComparer.Ordinal);
    public OrderedDictionary<string, List<StorySequence>> availableStorySequenceListDictionary = new(StringComparer.Ordinal);
    private bool parsingRandomStorySequences;
    private List<StorySequence> parsedRandomStorySequenceList = new();
    private Chapter? parsedChapter;
    private StorySequence? parsedStorySequence;
    private StoryElement? parsedStoryElement;
    private AmberAlertContent? parsedAmberAlertContent;
    // The character data since the last start tag, in as many pieces as the reader gives (comments
    // and CDATA sections split it): joined once, when an amber alert line ends.
    private readonly StringBuilder parsedBodyText = new();

    /// <summary>No record has more than a few dozen attributes: far more is a damaged script, refused at once.</summary>
    public const int MaxAttributesPerElement = 256;
    /// <summary>The script's records lie at most five deep; nesting far deeper is a damaged script.</summary>
    public const int MaxDepth = 64;

    private readonly StoryScriptLines? lines;

    public StoryParser(string storyScriptText) : this(storyScriptText, defaultScriptName) { }

    /// <param name="scriptName">How messages name the script (a file path, say).</param>
    /// <param name="lines">When given, filled with where each record was written.</param>
    public StoryParser(string storyScriptText, string scriptName, StoryScriptLines? lines = null)
    {
        this.lines = lines;
        using var text = new StringReader(storyScriptText);
        Read(text, scriptName);
    }

    public StoryParser(TextReader storyScript, string scriptName, StoryScriptLines? lines = null)
    {
        this.lines = lines;
        Read(storyScript, scriptName);
    }

    private void Read(TextReader storyScript, string scriptName)
    {
        XmlReader? reader = null;
        try
        {
            reader = XmlReader.Create(new AttributeCountGuard(storyScript, MaxAttributesPerElement), readerSettings);
            var names = ScriptNameAtoms.Of(reader);
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (reader.Depth >= MaxDepth)
                            throw Fault(reader, $"<{reader.Name}> is nested more than {MaxDepth} deep");
                        OnStartElement(reader, names.NameOf(reader), names);
                        break;
                    case XmlNodeType.EndElement:
                        OnEndElement(reader, names.NameOf(reader), names);
                        break;
                    case XmlNodeType.Text:
                        OnBodyText(reader, reader.Value);
                        break;
                    case XmlNodeType.DocumentType:
                        throw Fault(reader, "a document type declaration (<!DOCTYPE ...>) is not allowed in a story script");
                }
            }
        }
        catch (XmlException e)
        {
            // An empty script fails before its first line: its place is still given as the start.
            throw new StoryScriptException(scriptName, Math.Max(1, e.LineNumber), Math.Max(1, e.LinePosition), "malformed XML: " + WithoutPlace(e.Message), e);
        }
        catch (StoryScriptException e)
        {
            e.scriptName = scriptName;
            throw;
        }
        finally
        {
            reader?.Dispose();
        }
    }

    // The reader's defaults, except that a document type declaration is read only far enough to be
    // refused at its own place: nothing is fetched (no resolver) and no entity of it is ever expanded.
    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Parse,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        // Whitespace between elements is never read; skipping it spares a node per line.
        IgnoreWhitespace = true,
    };

    // Element names are told apart by reference against the reader's atomized names (see
    // ScriptNameAtoms), the most frequent first.
    private void OnStartElement(XmlReader reader, string elementName, ScriptNameAtoms names)
    {
        parsedBodyText.Clear();
        if ((object)elementName == names.StoryElement)
        {
            var storyElement = Note(reader, new StoryElement(reader));
            if (parsedStorySequence != null)
            {
                parsedStorySequence.storyElementList.Add(storyElement);
            }
            else
            {
                string name = storyElement.name
                    ?? throw Fault(reader, "<StoryElement> outside any story sequence (a global story element) has no attribute \"name\"");
                globalStoryElementMap[name] = storyElement;
            }
            parsedStoryElement = storyElement;
        }
        else if ((object)elementName == names.WorldSpacePose)
            AddSmall(CurrentStoryElement(reader).storyElementPoseList, Note(reader, new WorldSpacePose(reader)));
        else if ((object)elementName == names.CameraSpacePose)
            AddSmall(CurrentStoryElement(reader).storyElementPoseList, Note(reader, new CameraSpacePose(reader)));
        else if ((object)elementName == names.LEDEvent)
            AddSmall(CurrentStoryElement(reader).ledEventList, Note(reader, new LEDEvent(reader)));
        else if ((object)elementName == names.SpecialEffect)
            AddSmall(CurrentStoryElement(reader).specialEffectList, Note(reader, new SpecialEffect(reader)));
        else if (names.ContentKindOf(elementName) is { } kind)
        {
            var storyElement = CurrentStoryElement(reader);
            var content = AddContent(storyElement, reader, kind.read(reader));
            // An amber alert's text lines follow as elements of their own.
            if (content is AmberAlertContent amberAlertContent) parsedAmberAlertContent = amberAlertContent;
        }
        else if ((object)elementName == names.StorySequence)
        {
            var storySequence = Note(reader, new StorySequence(reader));
            if (parsingRandomStorySequences)
            {
                parsedStorySequence = storySequence;
                allRandomStorySequenceList.Add(storySequence);
                parsedRandomStorySequenceList.Add(storySequence);
            }
            else
            {
                var chapter = parsedChapter ?? throw Fault(reader, "<StorySequence> is neither inside a <Chapter> nor in a <RandomStorySequences> pool");
                parsedStorySequence = storySequence;
                chapter.storySequenceList.Add(storySequence);
            }
        }
        else if ((object)elementName == names.RandomStorySequence)
        {
            var chapter = parsedChapter ?? throw Fault(reader, "<RandomStorySequence> is not inside a <Chapter>");
            var slot = Note(reader, new RandomStorySequence(reader, this));
            parsedStorySequence = slot;
            chapter.storySequenceList.Add(slot);
        }
        else if ((object)elementName == names.Chapter)
        {
            parsedChapter = Note(reader, new Chapter(reader));
            chapterList.Add(parsedChapter);
        }
        else if ((object)elementName == names.RandomStorySequences)
        {
            string scarePool = reader.GetAttribute("scarePool")
                ?? throw Fault(reader, "<RandomStorySequences> has no attribute \"scarePool\"");
            parsingRandomStorySequences = true;
            parsedRandomStorySequenceList = new List<StorySequence>();
            randomStorySequenceListDictionary[scarePool] = parsedRandomStorySequenceList;
            if (lines != null) lines.poolBlocks[scarePool] = ScriptAttributes.Position(reader);
        }
        else if (lines != null) NoteOtherElement(reader, elementName);
    }

    private void OnEndElement(XmlReader reader, string elementName, ScriptNameAtoms names)
    {
        if ((object)elementName == names.StorySequence) parsedStorySequence = null;
        else if ((object)elementName == names.Chapter) parsedChapter = null;
        else if ((object)elementName == names.RandomStorySequences) parsingRandomStorySequences = false;
        else if ((object)elementName == names.AmberAlertTitle) CurrentAmberAlert(reader, elementName).title = parsedBodyText.ToString();
        else if ((object)elementName == names.AmberAlertLine1) CurrentAmberAlert(reader, elementName).line1 = parsedBodyText.ToString();
        else if ((object)elementName == names.AmberAlertLine2) CurrentAmberAlert(reader, elementName).line2 = parsedBodyText.ToString();
        else if ((object)elementName == names.AmberAlertLine3) CurrentAmberAlert(reader, elementName).line3 = parsedBodyText.ToString();
    }

    private void OnBodyText(XmlReader reader, string bodyText) => parsedBodyText.Append(bodyText);

    // The story element is asked for before the content is read, so a content outside any story
    // element is refused before its attributes are looked at.
    private StoryElementContent AddContent(StoryElement storyElement, XmlReader reader, StoryElementContent content)
    {
        Note(reader, content);
        AddSmall(storyElement.storyElementContentList, content);
        return content;
    }

    // A story element mostly has one pose, one or two contents and few events: its lists start
    // with room for one instead of four, which keeps the model that outlives the reading small.
    private static void AddSmall<T>(List<T> list, T item)
    {
        if (list.Capacity == 0) list.Capacity = 1;
        list.Add(item);
    }

    private StoryElement CurrentStoryElement(XmlReader reader) =>
        parsedStoryElement ?? throw Fault(reader, $"<{reader.Name}> has no <StoryElement> to belong to");

    private AmberAlertContent CurrentAmberAlert(XmlReader reader, string elementName) =>
        parsedAmberAlertContent ?? throw Fault(reader, $"</{elementName}> has no <AmberAlertContent> to belong to");

    private T Note<T>(XmlReader reader, T record) where T : class
    {
        lines?.Add(record, ScriptAttributes.Position(reader));
        return record;
    }

    private void NoteOtherElement(XmlReader reader, string elementName)
    {
        if (reader.Depth == 0) lines!.documentElement = ScriptAttributes.Position(reader);
        else if (!StoryScriptNames.amberAlertLines.Contains(elementName)) lines!.ignoredElements.Add((elementName, ScriptAttributes.Position(reader)));
    }

    private static StoryScriptException Fault(XmlReader reader, string reason)
    {
        var place = ScriptAttributes.Position(reader);
        return new StoryScriptException("", place.lineNumber, place.linePosition, reason);
    }

    // The XML reader ends its messages with "Line 3, position 7."; the place is written in front instead.
    private static readonly Regex trailingPlace = new(@"\s*Line \d+, position \d+\.\s*$", RegexOptions.CultureInvariant);

    private static string WithoutPlace(string message) => trailingPlace.Replace(message, "");

    /// <summary>Makes every pool fully drawable again and rewinds the pool sequences.</summary>
    public void ResetRandomStorySequences()
    {
        availableStorySequenceListDictionary = new OrderedDictionary<string, List<StorySequence>>(StringComparer.Ordinal);
        foreach (var (scarePool, pool) in randomStorySequenceListDictionary)
        {
            foreach (var storySequence in pool) storySequence.Reset();
            availableStorySequenceListDictionary[scarePool] = new List<StorySequence>(pool);
        }
    }

    /// <summary>
    /// A draw without repetition from the pool. The index is drawn from 0 to count - 2, so the last
    /// sequence of a pool comes only when it is the only one left. A pool that is missing or used up
    /// gives an empty stand-in sequence (and a warning), so that play goes on.
    /// </summary>
    public StorySequence GetNextRandomStorySequence(string? scarePool)
    {
        if (scarePool != null && availableStorySequenceListDictionary.TryGetValue(scarePool, out var available) && available.Count > 0)
        {
            int index = GameRandom.Range(0, available.Count - 1);
            var storySequence = available[index];
            available.RemoveAt(index);
            return storySequence;
        }
        Debug.LogWarning("RANDOM STORY SEQUENCE POOL IS EMPTY: " + scarePool);
        return new StorySequence();
    }

    /// <summary>The first pool sequence of that exact name, in the pools as read; null when none is.</summary>
    public StorySequence? GetNextRandomStorySequenceByName(string name)
    {
        foreach (var (_, pool) in randomStorySequenceListDictionary)
            foreach (var storySequence in pool)
                if (storySequence.name == name) return storySequence;
        return null;
    }

    /// <summary>Dumps the model to the log. Random slots log their drawn sequence, so this draws.</summary>
    public void Log()
    {
        Debug.Log("*********** GLOBAL STORY ELEMENTS: ");
        foreach (var (_, storyElement) in globalStoryElementMap) storyElement.Log();
        foreach (var chapter in chapterList) chapter.Log();
    }
}
