/*
 * Collects the ritual's four clip names in a single pass over the attributes, with unknown names
 * going to the inherited reader.
 */
using System.Xml;

namespace Story;

/// <summary>The summoning ritual: a start clip and a loop clip, each of sound and of video.</summary>
public class PentagramContent : StoryElementContent
{
    /// <summary>
    /// Each clip is read independently and stays null when its attribute is missing; nothing here
    /// checks that a start clip has its loop.
    /// </summary>
    public string? startAudioClip;
    public string? loopAudioClip;
    public string? startVideoClip;
    public string? loopVideoClip;

    public PentagramContent() { }

    public PentagramContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.startAudioClip) { startAudioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.loopAudioClip) { loopAudioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.startVideoClip) { startVideoClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.loopVideoClip) { loopVideoClip = names.SharedValue(reader); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        // The loop leaves the reader on the last attribute; this puts it back on the element, so
        // the caller can go on to its content.
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("PENTAGRAM CONTENT: " + startAudioClip + ": " + loopAudioClip + ": " + startVideoClip + ": " + loopVideoClip);
}
