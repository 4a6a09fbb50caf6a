using System.Xml;

namespace Story;

/// <summary>The summoning ritual: a start clip and a loop clip, each of sound and of video.</summary>
public class PentagramContent : StoryElementContent
{
    public string? startAudioClip;
    public string? loopAudioClip;
    public string? startVideoClip;
    public string? loopVideoClip;

    public PentagramContent() { }

    public PentagramContent(XmlReader reader) : base(reader)
    {
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "startAudioClip": startAudioClip = reader.Value; break;
                case "loopAudioClip": loopAudioClip = reader.Value; break;
                case "startVideoClip": startVideoClip = reader.Value; break;
                case "loopVideoClip": loopVideoClip = reader.Value; break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() =>
        Debug.Log("PENTAGRAM CONTENT: " + startAudioClip + ": " + loopAudioClip + ": " + startVideoClip + ": " + loopVideoClip);
}
