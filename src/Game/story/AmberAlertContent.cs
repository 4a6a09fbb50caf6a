using System.Xml;

namespace Story;

/// <summary>A phone-style amber alert. Its four lines come from the body text of its child elements.</summary>
public class AmberAlertContent : StoryElementContent
{
    public string? title;
    public string? line1;
    public string? line2;
    public string? line3;
    public float holdTime;
    public bool skipAudio;

    public AmberAlertContent() { }

    public AmberAlertContent(XmlReader reader) : base(reader)
    {
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "holdTime": holdTime = ScriptAttributes.Float(reader, holdTime); break;
                case "skipAudio": skipAudio = ScriptAttributes.Bool(reader, skipAudio); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("AMBER ALERT CONTENT: " + title + ": " + line1 + ": " + line2 + ": " + line3);
}
