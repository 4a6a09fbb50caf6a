using System.Xml;

namespace Story;

/// <summary>A picture placed in the room.</summary>
public class SpriteContent : StoryElementContent
{
    public string? audioClip;
    public string? sprite;
    public Orientation orientation = Orientation.Floor;
    public float secondsToWait;

    public SpriteContent() { }

    public SpriteContent(XmlReader reader) : base(reader)
    {
        audioClip = ScriptAttributes.Text(reader, "audioClip");
        sprite = ScriptAttributes.Text(reader, "sprite");
        orientation = ScriptAttributes.Enum(reader, "orientation", orientation);
        secondsToWait = ScriptAttributes.Float(reader, "secondsToWait", secondsToWait);
    }

    public override void Log() =>
        Debug.Log("SPRITE CONTENT: " + audioClip + ": " + sprite + ": " + orientation + ": " + LogText.Number(secondsToWait));
}
