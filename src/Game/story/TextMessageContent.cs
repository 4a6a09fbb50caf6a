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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "message": message = reader.Value; break;
                case "holdForever": holdForever = ScriptAttributes.Bool(reader, holdForever); break;
                case "holdTime": holdTime = ScriptAttributes.Float(reader, holdTime); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("TEXT MESSAGE CONTENT: " + message + ": " + LogText.Number(holdTime));
}
