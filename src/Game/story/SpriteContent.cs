/*
 * Reads a sprite's attributes in one walk over its tag, handing any it does not know to the base
 * class, which picks out the delay. StoryAssetReference later lists the sprite as a texture and
 * the clip as audio, skipping empty names.
 */
using System.Xml;

namespace Story;

/// <summary>A picture placed in the room.</summary>
public class SpriteContent : StoryElementContent
{
    public string? audioClip;
    public string? sprite;
    public Orientation orientation = Orientation.Floor;
    public float secondsToWait;

    public SpriteContent() { }

    public SpriteContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            // SharedValue returns one string instance for equal texts, so repeated clip names
            // share memory.
            if ((object)attributeName == names.audioClip) { audioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.sprite) { sprite = names.SharedValue(reader); }
            else if ((object)attributeName == names.orientation) { orientation = ScriptAttributes.Enum(reader, orientation); }
            else if ((object)attributeName == names.secondsToWait) { secondsToWait = ScriptAttributes.Float(reader, secondsToWait); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        // Back on the tag, so StoryParser notes the tag's place, not an attribute's.
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("SPRITE CONTENT: " + audioClip + ": " + sprite + ": " + orientation + ": " + LogText.Number(secondsToWait));
}
