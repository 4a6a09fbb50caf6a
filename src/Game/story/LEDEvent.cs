using System.Xml;

namespace Story;

/// <summary>A torch event of a story element: what the torch does, when, and how long the story holds it.</summary>
public class LEDEvent : StoryElementContent
{
    public LEDEventType ledEventType = LEDEventType.Off;
    public float triggerTime;
    public float time;

    public LEDEvent() { }

    public LEDEvent(XmlReader reader) : base(reader)
    {
        ledEventType = ScriptAttributes.Enum(reader, "type", ledEventType);
        triggerTime = ScriptAttributes.Float(reader, "triggerTime", triggerTime);
        time = ScriptAttributes.Float(reader, "time", time);
    }

    public override void Log() => Debug.Log("LED EVENT: " + ledEventType + ": " + LogText.Number(time));
}
