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
        startAudioClip = ScriptAttributes.Text(reader, "startAudioClip");
        loopAudioClip = ScriptAttributes.Text(reader, "loopAudioClip");
        startVideoClip = ScriptAttributes.Text(reader, "startVideoClip");
        loopVideoClip = ScriptAttributes.Text(reader, "loopVideoClip");
    }

    public override void Log() =>
        Debug.Log("PENTAGRAM CONTENT: " + startAudioClip + ": " + loopAudioClip + ": " + startVideoClip + ": " + loopVideoClip);
}
