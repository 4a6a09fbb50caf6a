/*
 * Adds no attributes of its own, so the base constructor does all the reading.
 */
using System.Xml;

namespace Story;

/// <summary>A phone-style incoming call.</summary>
public class IncomingCallContent : StoryElementContent
{
    public IncomingCallContent() { }

    public IncomingCallContent(XmlReader reader) : base(reader) { }

    public override void Log() => Debug.Log("INCOMING CALL CONTENT: ");
}
