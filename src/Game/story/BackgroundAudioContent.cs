using System.Xml;

namespace Story;

/// <summary>An ambient bed; an empty clip name stops the beds.</summary>
public class BackgroundAudioContent : StoryElementContent
{
    public string? audioClip;

    public BackgroundAudioContent() { }

    public BackgroundAudioContent(XmlReader reader) : base(reader)
    {
        audioClip = ScriptAttributes.Text(reader, "audioClip");
    }

    public override void Log() => Debug.Log("BACKGROUND AUDIO CONTENT: " + audioClip);
}
