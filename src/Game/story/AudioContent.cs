using System.Xml;

namespace Story;

/// <summary>A sound played at the element.</summary>
public class AudioContent : StoryElementContent
{
    public string? audioClip;
    public float stopTime;

    public AudioContent() { }

    public AudioContent(XmlReader reader) : base(reader)
    {
        audioClip = ScriptAttributes.Text(reader, "audioClip");
        stopTime = ScriptAttributes.Float(reader, "stopTime", stopTime);
    }

    public override void Log() => Debug.Log("AUDIO CONTENT: " + audioClip);
}
