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
        audioClip = ScriptAttributes.Text(reader, "audioClip");
        anim = ScriptAttributes.Text(reader, "anim");
        secondsToWait = ScriptAttributes.Float(reader, "secondsToWait", secondsToWait);
    }

    public override void Log() => Debug.Log("PIXIE CONTENT: " + audioClip + ": " + anim + ": " + LogText.Number(secondsToWait));
}
