/*
 * Builds a sound record from the element's attributes, keeping the clip name and stop time itself
 * and leaving other names to the inherited reader.
 */
using System.Xml;

namespace Story;

/// <summary>A sound played at the element.</summary>
public class AudioContent : StoryElementContent
{
    public string? audioClip;
    public float stopTime;

    public AudioContent() { }

    public AudioContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.audioClip) { audioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.stopTime) { stopTime = ScriptAttributes.Float(reader, stopTime); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("AUDIO CONTENT: " + audioClip);
}
