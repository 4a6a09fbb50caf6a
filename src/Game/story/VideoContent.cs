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
        while (reader.MoveToNextAttribute())
        {
            switch (reader.Name)
            {
                case "audioClip": audioClip = reader.Value; break;
                case "videoClip": videoClip = reader.Value; break;
                case "audioChannel": if (reader.Value.Length > 0) audioChannel = reader.Value; break;
                case "alpha": alpha = ScriptAttributes.Float(reader, alpha); break;
                case "cutOffAudioWhenVideoComplete": cutOffAudioWhenVideoComplete = ScriptAttributes.Bool(reader, cutOffAudioWhenVideoComplete); break;
                case "cutOffVideoWhenAudioComplete": cutOffVideoWhenAudioComplete = ScriptAttributes.Bool(reader, cutOffVideoWhenAudioComplete); break;
                case "fadeInAtContentComplete": fadeInAtContentComplete = ScriptAttributes.Bool(reader, fadeInAtContentComplete); break;
                case "dontFadeOut": dontFadeOut = ScriptAttributes.Bool(reader, dontFadeOut); break;
                case "disableLighting": disableLighting = ScriptAttributes.Bool(reader, disableLighting); break;
                case "delayVideo": delayVideo = ScriptAttributes.Float(reader, delayVideo); break;
                case "speed": speed = ScriptAttributes.Float(reader, speed); break;
                case "clearVideoTextureTime": clearVideoTextureTime = ScriptAttributes.Float(reader, clearVideoTextureTime); break;
                case "seek": seek = ScriptAttributes.Float(reader, seek); break;
                case "lockScreen": lockScreen = ScriptAttributes.Int(reader, lockScreen); break;
                case "unlockScreen": unlockScreen = ScriptAttributes.Int(reader, unlockScreen); break;
            }
        }
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("VIDEO CONTENT: " + audioClip + ": " + videoClip);
}
