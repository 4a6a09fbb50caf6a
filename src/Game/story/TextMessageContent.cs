/*
 * Carries the text and hold settings of one message, read from the attributes of the current
 * script element. The constructor takes the three attributes it knows and passes each remaining
 * one to ReadContentAttribute.
 */
using System.Xml;

namespace Story;

/// <summary>A phone-style text message.</summary>
public class TextMessageContent : StoryElementContent
{
    public string? message;
    public bool holdForever;
    public float holdTime;

    public TextMessageContent() { }

    public TextMessageContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.message) { message = names.SharedValue(reader); }
            else if ((object)attributeName == names.holdForever) { holdForever = ScriptAttributes.Bool(reader, holdForever); }
            else if ((object)attributeName == names.holdTime) { holdTime = ScriptAttributes.Float(reader, holdTime); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        // Attribute reading leaves the reader on the last attribute; IsEmptyElement and child
        // reading need it back on the element.
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("TEXT MESSAGE CONTENT: " + message + ": " + LogText.Number(holdTime));
}
