// TEMPORARY: the story records as the playback code reads them, until the story branch lands the
// real model (src/Game/story). Delete this file when merging that branch.
namespace Story;

public enum TriggerCondition { Immediate = 0, Movement = 1 }
/// <summary>
/// Keep the values running from 0 without gaps: EndReasons.Of uses the value as an index into the
/// names sorted by value. LookUp = 7 finds the eighth name, but with TapScreen removed and the rest
/// unchanged, Turn180 = 2 would be reported as TurnRight90.
/// </summary>
public enum EndCondition { ContentComplete = 0, TapScreen = 1, Turn180 = 2, TurnRight90 = 3, TurnLeft90 = 4, TurnRight40 = 5, TurnLeft40 = 6, LookUp = 7 }
public enum DeactivateEvent { Default = 0, LockCamera = 1, UnlockCamera = 2 }
public enum LEDEventType { Off = 0, On = 1, Flickering = 2 }
public enum Orientation { Floor = 0 }

/// <summary>
/// The four lists start empty rather than null, so an element with nothing filled in can be walked
/// without null checks.
/// </summary>
public class StoryElement
{
    public string? name;
    public TriggerCondition triggerCondition = TriggerCondition.Immediate;
    public EndCondition endCondition = EndCondition.ContentComplete;
    public float endConditionTime;
    public float secondsToWait;
    public float vibrateTime;
    public bool shouldVibrate;
    public bool glitchAtEnd;
    public bool disableFailure;
    public List<LEDEvent> ledEventList = new();
    public List<SpecialEffect> specialEffectList = new();
    public List<StoryElementPose> storyElementPoseList = new();
    public List<StoryElementContent> storyElementContentList = new();
}

public class SpecialEffect
{
    public string? name;
    public DeactivateEvent deactivateEvent = DeactivateEvent.Default;
    public float startTime;
}

public class StoryElementContent
{
    /// <summary>
    /// True by default, so content counts as preloaded unless its type says otherwise; the two
    /// video contents clear it in their constructors.
    /// </summary>
    public bool isStoryElementContentPreloadComplete = true;
    public bool isStoryElementContentComplete;
    public float delay;
    public virtual void Log() => Debug.Log("STORY ELEMENT CONTENT: ");
}

/// <summary>
/// Being a StoryElementContent, an event also inherits delay and the two completion flags, besides
/// its own times.
/// </summary>
public class LEDEvent : StoryElementContent
{
    public LEDEventType ledEventType = LEDEventType.Off;
    public float triggerTime;
    public float time;
}

public class StoryElementPose { public virtual void Log() => Debug.Log("STORY ELEMENT POSE: "); }
/// <summary>
/// Holds no data of its own; only its type tells it apart from a WorldSpacePose.
/// </summary>
public class CameraSpacePose : StoryElementPose { }
public class WorldSpacePose : StoryElementPose
{
    public float distanceFromCamera, yawAroundCamera, pitchAroundCamera, localYaw;
}

public class AmberAlertContent : StoryElementContent { public string? title, line1, line2, line3; public float holdTime; public bool skipAudio; }
public class AudioContent : StoryElementContent { public string? audioClip; public float stopTime; }
public class BackgroundAudioContent : StoryElementContent
{
    public string? audioClip;
    public override void Log() => Debug.Log("BACKGROUND AUDIO CONTENT: " + audioClip);
}
public class IncomingCallContent : StoryElementContent { }
/// <summary>
/// MeshContentPlayer treats zero differently in the two placement fields: scale 0 keeps the
/// template's own scale, while yPos replaces the local height even when it is 0. A scale of 2 gives
/// (2, 2, 2).
/// </summary>
public class MeshContent : StoryElementContent { public string? meshTemplate; public float secondsToWait, yPos, scale; }
public class PentagramContent : StoryElementContent { public string? startAudioClip, loopAudioClip, startVideoClip, loopVideoClip; }
/// <summary>
/// The wait runs up to the whirl-away, and completion follows two seconds later, so secondsToWait =
/// 5 completes after about 7 seconds. A null or empty audioClip plays no sound.
/// </summary>
public class PixieContent : StoryElementContent { public string? audioClip, anim; public float secondsToWait; }
public class SpriteContent : StoryElementContent { public string? audioClip, sprite; public Orientation orientation; public float secondsToWait; }
public class TextMessageContent : StoryElementContent { public string? message; public bool holdForever; public float holdTime; }
public class Video360Content : StoryElementContent
{
    public string? videoClip;
    /// <summary>
    /// Runs after the base field initialiser has set the flag to true, so a new instance starts as
    /// not preloaded.
    /// </summary>
    public Video360Content() => isStoryElementContentPreloadComplete = false;
}
public class VideoContent : StoryElementContent
{
    public string? audioClip, videoClip;
    /// <summary>
    /// Keep this spelling: PixieContentPlayer passes the same channel name to SoundPlayback.Play.
    /// </summary>
    public string audioChannel = "Spacial";
    /// <summary>
    /// Alpha and speed start at 1 because a default of 0 would mean fully transparent and standing
    /// still; the other numbers here start at 0.
    /// </summary>
    public float alpha = 1, delayVideo, speed = 1, clearVideoTextureTime, seek;
    public bool cutOffAudioWhenVideoComplete, cutOffVideoWhenAudioComplete, fadeInAtContentComplete, dontFadeOut, disableLighting;
    public int lockScreen = -1, unlockScreen = -1;
    public VideoContent() => isStoryElementContentPreloadComplete = false;
}
