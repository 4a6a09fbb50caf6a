/*
 * Reads a torch event's type and two times from its element, while attributes shared with other
 * contents go through the inherited reader.
 */
using System.Xml;

namespace Story;

/// <summary>A torch event of a story element: what the torch does, when, and how long the story holds it.</summary>
public class LEDEvent : StoryElementContent
{
    /// <summary>
    /// Stays Off when the type is missing or empty. Otherwise only a member's exact name reads:
    /// "On" is accepted, "on" throws.
    /// </summary>
    public LEDEventType ledEventType = LEDEventType.Off;
    public float triggerTime;
    public float time;

    public LEDEvent() { }

    public LEDEvent(XmlReader reader)
    {
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.type) { ledEventType = ScriptAttributes.Enum(reader, ledEventType); }
            else if ((object)attributeName == names.triggerTime) { triggerTime = ScriptAttributes.Float(reader, triggerTime); }
            else if ((object)attributeName == names.time) { time = ScriptAttributes.Float(reader, time); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        reader.MoveToElement();
    }

    /// <summary>
    /// Leaves out triggerTime, so two events that differ only in it log alike.
    /// </summary>
    public override void Log() => Debug.Log("LED EVENT: " + ledEventType + ": " + LogText.Number(time));
}
