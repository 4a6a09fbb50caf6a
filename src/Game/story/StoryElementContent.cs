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
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.delay) { delay = ScriptAttributes.Float(reader, delay); }
        }
        reader.MoveToElement();
    }

    public virtual void Log() => Debug.Log("STORY ELEMENT CONTENT: ");
}
