using System.Xml;

namespace Story;

/// <summary>The base of a story element's placements.</summary>
public class StoryElementPose
{
    public StoryElementPose() { }

    public StoryElementPose(XmlReader reader) { }

    public virtual void Log() => Debug.Log("STORY ELEMENT POSE: ");
}
