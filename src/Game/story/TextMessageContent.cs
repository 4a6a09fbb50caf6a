using System.Xml;

namespace Story;

/// <summary>A phone-style text message.</summary>
public class TextMessageContent : StoryElementContent
{
    public string? message;
    public bool holdForever;
    public float holdTime;

    public TextMessageContent() { }

    public TextMessageContent(XmlReader reader) : base(reader)
    {
        message = ScriptAttributes.Text(reader, "message");
        holdForever = ScriptAttributes.Bool(reader, "holdForever", holdForever);
        holdTime = ScriptAttributes.Float(reader, "holdTime", holdTime);
    }

    public override void Log() => Debug.Log("TEXT MESSAGE CONTENT: " + message + ": " + LogText.Number(holdTime));
}
