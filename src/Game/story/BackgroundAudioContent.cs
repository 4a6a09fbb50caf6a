using System.Xml;

namespace Story;

/// <summary>An ambient bed; an empty clip name stops the beds.</summary>
public class BackgroundAudioContent : StoryElementContent
{
    public string? audioClip;

    public BackgroundAudioContent() { }

    public BackgroundAudioContent(XmlReader reader) : base(reader)
    {
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "audioClip": audioClip = reader.Value; break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("BACKGROUND AUDIO CONTENT: " + audioClip);
}
