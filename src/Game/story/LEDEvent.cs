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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "type": ledEventType = ScriptAttributes.Enum(reader, ledEventType); break;
                case "triggerTime": triggerTime = ScriptAttributes.Float(reader, triggerTime); break;
                case "time": time = ScriptAttributes.Float(reader, time); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("LED EVENT: " + ledEventType + ": " + LogText.Number(time));
}
