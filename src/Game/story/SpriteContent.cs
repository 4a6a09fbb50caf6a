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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "audioClip": audioClip = reader.Value; break;
                case "sprite": sprite = reader.Value; break;
                case "orientation": orientation = ScriptAttributes.Enum(reader, orientation); break;
                case "secondsToWait": secondsToWait = ScriptAttributes.Float(reader, secondsToWait); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("SPRITE CONTENT: " + audioClip + ": " + sprite + ": " + orientation + ": " + LogText.Number(secondsToWait));
}
