/*
 * Reads the pixie's sound, animation and wait from the element's attributes, and lets the
 * inherited reader handle the others.
 */
using System.Xml;

namespace Story;

/// <summary>The flying pixie.</summary>
public class PixieContent : StoryElementContent
{
    public string? audioClip;
    public string? anim;
    public float secondsToWait;

    public PixieContent() { }

    public PixieContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            // Each attribute must reach just one branch, because the reader hands out a value's
            // characters only once; a second read would not get them again.
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.audioClip) { audioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.anim) { anim = names.SharedValue(reader); }
            else if ((object)attributeName == names.secondsToWait) { secondsToWait = ScriptAttributes.Float(reader, secondsToWait); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("PIXIE CONTENT: " + audioClip + ": " + anim + ": " + LogText.Number(secondsToWait));
}
