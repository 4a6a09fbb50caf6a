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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "audioClip": audioClip = reader.Value; break;
                case "stopTime": stopTime = ScriptAttributes.Float(reader, stopTime); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("AUDIO CONTENT: " + audioClip);
}
