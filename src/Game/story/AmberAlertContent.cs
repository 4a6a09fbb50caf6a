/*
 * Fills an amber alert's hold time and audio switch in one walk over the element's attributes,
 * handing names it does not know to the inherited ReadContentAttribute.
 */
using System.Xml;

namespace Story;

/// <summary>A phone-style amber alert. Its four lines come from the body text of its child elements.</summary>
public class AmberAlertContent : StoryElementContent
{
    /// <summary>
    /// Neither constructor sets the four texts: they are null until assigned from outside, and Log
    /// prints a null one as nothing.
    /// </summary>
    public string? title;
    public string? line1;
    public string? line2;
    public string? line3;
    public float holdTime;
    public bool skipAudio;

    public AmberAlertContent() { }

    public AmberAlertContent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.holdTime) { holdTime = ScriptAttributes.Float(reader, holdTime); }
            else if ((object)attributeName == names.skipAudio) { skipAudio = ScriptAttributes.Bool(reader, skipAudio); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("AMBER ALERT CONTENT: " + title + ": " + line1 + ": " + line2 + ": " + line3);
}
