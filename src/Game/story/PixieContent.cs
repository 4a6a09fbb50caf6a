using System.Xml;

namespace Story;

/// <summary>The flying pixie.</summary>
public class PixieContent : StoryElementContent
{
    public string? audioClip;
    public string? anim;
    public float secondsToWait;

    public PixieContent() { }

    public PixieContent(XmlReader reader) : base(reader)
    {
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "audioClip": audioClip = reader.Value; break;
                case "anim": anim = reader.Value; break;
                case "secondsToWait": secondsToWait = ScriptAttributes.Float(reader, secondsToWait); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("PIXIE CONTENT: " + audioClip + ": " + anim + ": " + LogText.Number(secondsToWait));
}
