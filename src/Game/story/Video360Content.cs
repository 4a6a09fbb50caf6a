/*
 * Describes a 360-degree video by its clip name, read from the current script element, with the
 * other attributes passed to ReadContentAttribute. Both constructors mark the content as not yet
 * preloaded.
 */
using System.Xml;

namespace Story;

/// <summary>A 360-degree video around the player; not ready until its video is prepared.</summary>
public class Video360Content : StoryElementContent
{
    public string? videoClip;

    public Video360Content()
    {
        isStoryElementContentPreloadComplete = false;
    }

    public Video360Content(XmlReader reader)
    {
        // Set here as well because this constructor does not chain to the parameterless one.
        isStoryElementContentPreloadComplete = false;
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.videoClip) { videoClip = names.SharedValue(reader); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("VIDEO 360 CONTENT: " + videoClip);
}
