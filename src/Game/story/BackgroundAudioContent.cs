/*
 * Takes the ambient clip's name from the element and passes its other attributes to the inherited
 * reader.
 */
using System.Xml;

namespace Story;

/// <summary>An ambient bed; an empty clip name stops the beds.</summary>
public class BackgroundAudioContent : StoryElementContent
{
    public string? audioClip;

    public BackgroundAudioContent() { }

    public BackgroundAudioContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            // Compares references, not text: it matches only because NameOf hands back the very
            // string object held in names.
            if ((object)attributeName == names.audioClip) { audioClip = names.SharedValue(reader); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("BACKGROUND AUDIO CONTENT: " + audioClip);
}
