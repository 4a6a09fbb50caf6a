using System.Xml;

namespace Story;

/// <summary>The base of every content of a story element (and of its torch events).</summary>
public class StoryElementContent
{
    /// <summary>Ready to start; videos start unready and are made ready by their preload.</summary>
    public bool isStoryElementContentPreloadComplete = true;
    public bool isStoryElementContentComplete;
    public float delay;

    public StoryElementContent() { }

    public StoryElementContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute()) ReadContentAttribute(reader, names.NameOf(reader), names);
        reader.MoveToElement();
    }

    // The kinds walk their tag's attributes once and hand over those they do not know, so a
    // content's tag is not walked twice.
    private protected void ReadContentAttribute(XmlReader reader, string attributeName, ScriptNameAtoms names)
    {
        if ((object)attributeName == names.delay) delay = ScriptAttributes.Float(reader, delay);
    }

    public virtual void Log() => Debug.Log("STORY ELEMENT CONTENT: ");
}
