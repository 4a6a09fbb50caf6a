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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "delay": delay = ScriptAttributes.Float(reader, delay); break;
            }
        }
        reader.MoveToElement();
    }

    public virtual void Log() => Debug.Log("STORY ELEMENT CONTENT: ");
}
