/*
 * Describes a flat video and its sound for a story element: which clips, how they fade, how fast
 * and from where they play, and when the screen locks. The reading constructor walks the
 * attributes once, in whatever order they were written, and passes those it does not know to
 * ReadContentAttribute. An attribute that is absent leaves its field initialiser standing, so the
 * initialisers are the script's defaults.
 */
using System.Xml;

namespace Story;

/// <summary>A flat video over the camera picture, with its sound; not ready until its video is prepared.</summary>
public class VideoContent : StoryElementContent
{
    /// <summary>
    /// Stands when the script gives no channel or an empty one. The spelling is part of the value.
    /// </summary>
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

    public VideoContent(XmlReader reader)
    {
        // Repeated from the parameterless constructor, which this one does not call. A new
        // constructor must clear the flag too, or the content would not start out as unprepared.
        isStoryElementContentPreloadComplete = false;
        var names = ScriptNameAtoms.Of(reader);
        while (reader.MoveToNextAttribute())
        {
            // The chain below tests reference identity, so a new attribute needs its own entry in
            // names; comparing with a separately built string of the same text could fail and send
            // the attribute on to ReadContentAttribute.
            string attributeName = names.NameOf(reader);
            if ((object)attributeName == names.audioClip) { audioClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.videoClip) { videoClip = names.SharedValue(reader); }
            else if ((object)attributeName == names.audioChannel)
            {
                string channel = names.SharedValue(reader);
                // An attribute written as audioChannel="" keeps "Spacial" instead of blanking the
                // channel.
                if (channel.Length > 0) audioChannel = channel;
            }
            else if ((object)attributeName == names.alpha) { alpha = ScriptAttributes.Float(reader, alpha); }
            else if ((object)attributeName == names.cutOffAudioWhenVideoComplete) { cutOffAudioWhenVideoComplete = ScriptAttributes.Bool(reader, cutOffAudioWhenVideoComplete); }
            else if ((object)attributeName == names.cutOffVideoWhenAudioComplete) { cutOffVideoWhenAudioComplete = ScriptAttributes.Bool(reader, cutOffVideoWhenAudioComplete); }
            else if ((object)attributeName == names.fadeInAtContentComplete) { fadeInAtContentComplete = ScriptAttributes.Bool(reader, fadeInAtContentComplete); }
            else if ((object)attributeName == names.dontFadeOut) { dontFadeOut = ScriptAttributes.Bool(reader, dontFadeOut); }
            else if ((object)attributeName == names.disableLighting) { disableLighting = ScriptAttributes.Bool(reader, disableLighting); }
            else if ((object)attributeName == names.delayVideo) { delayVideo = ScriptAttributes.Float(reader, delayVideo); }
            else if ((object)attributeName == names.speed) { speed = ScriptAttributes.Float(reader, speed); }
            else if ((object)attributeName == names.clearVideoTextureTime) { clearVideoTextureTime = ScriptAttributes.Float(reader, clearVideoTextureTime); }
            else if ((object)attributeName == names.seek) { seek = ScriptAttributes.Float(reader, seek); }
            else if ((object)attributeName == names.lockScreen) { lockScreen = ScriptAttributes.Int(reader, lockScreen); }
            else if ((object)attributeName == names.unlockScreen) { unlockScreen = ScriptAttributes.Int(reader, unlockScreen); }
            else ReadContentAttribute(reader, attributeName, names);
        }
        // Puts the reader back on the element, since IsEmptyElement is false while it stands on an
        // attribute.
        reader.MoveToElement();
    }

    public override void Log() => Debug.Log("VIDEO CONTENT: " + audioClip + ": " + videoClip);
}
