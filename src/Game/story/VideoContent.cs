using System.Xml;

namespace Story;

/// <summary>A flat video over the camera picture, with its sound; not ready until its video is prepared.</summary>
public class VideoContent : StoryElementContent
{
    public const string defaultAudioChannel = "Spacial";

    public string? audioClip;
    public string? videoClip;
    public string audioChannel = defaultAudioChannel;
    public float alpha = 1;
    public bool cutOffAudioWhenVideoComplete;
    public bool cutOffVideoWhenAudioComplete;
    public bool fadeInAtContentComplete;
    public bool dontFadeOut;
    public bool disableLighting;
    public float delayVideo;
    public float speed = 1;
    public float clearVideoTextureTime;
    public float seek;
    /// <summary>Video frame at which the screen locks; -1 for none.</summary>
    public int lockScreen = -1;
    /// <summary>Video frame at which the screen unlocks; -1 for none.</summary>
    public int unlockScreen = -1;

    public VideoContent()
    {
        isStoryElementContentPreloadComplete = false;
    }

    public VideoContent(XmlReader reader) : base(reader)
    {
        isStoryElementContentPreloadComplete = false;
        audioClip = ScriptAttributes.Text(reader, "audioClip");
        videoClip = ScriptAttributes.Text(reader, "videoClip");
        string? channel = ScriptAttributes.Text(reader, "audioChannel");
        audioChannel = string.IsNullOrEmpty(channel) ? defaultAudioChannel : channel;
        alpha = ScriptAttributes.Float(reader, "alpha", alpha);
        cutOffAudioWhenVideoComplete = ScriptAttributes.Bool(reader, "cutOffAudioWhenVideoComplete", cutOffAudioWhenVideoComplete);
        cutOffVideoWhenAudioComplete = ScriptAttributes.Bool(reader, "cutOffVideoWhenAudioComplete", cutOffVideoWhenAudioComplete);
        fadeInAtContentComplete = ScriptAttributes.Bool(reader, "fadeInAtContentComplete", fadeInAtContentComplete);
        dontFadeOut = ScriptAttributes.Bool(reader, "dontFadeOut", dontFadeOut);
        disableLighting = ScriptAttributes.Bool(reader, "disableLighting", disableLighting);
        delayVideo = ScriptAttributes.Float(reader, "delayVideo", delayVideo);
        speed = ScriptAttributes.Float(reader, "speed", speed);
        clearVideoTextureTime = ScriptAttributes.Float(reader, "clearVideoTextureTime", clearVideoTextureTime);
        seek = ScriptAttributes.Float(reader, "seek", seek);
        lockScreen = ScriptAttributes.Int(reader, "lockScreen", lockScreen);
        unlockScreen = ScriptAttributes.Int(reader, "unlockScreen", unlockScreen);
    }

    public override void Log() => Debug.Log("VIDEO CONTENT: " + audioClip + ": " + videoClip);
}
