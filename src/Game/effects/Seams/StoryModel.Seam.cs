// TEMPORARY: the story records the effects read, until the story branch lands the real model
// (src/Game/story). Delete this file when merging that branch.
namespace Story;

public enum DeactivateEvent { Default = 0, LockCamera = 1, UnlockCamera = 2 }
/// <summary>
/// LEDEffect maps On to a lit torch and Flickering to a long strobe; its default case turns the
/// torch off, so a value added here goes dark until it gets its own case.
/// </summary>
public enum LEDEventType { Off = 0, On = 1, Flickering = 2 }

public class StoryElement
{
    public string? name;
    public float vibrateTime;
    public bool shouldVibrate;
    public List<LEDEvent> ledEventList = new();
    public List<SpecialEffect> specialEffectList = new();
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
    public bool isStoryElementContentPreloadComplete = true;
    public bool isStoryElementContentComplete;
    public float delay;
}

public class LEDEvent : StoryElementContent
{
    public LEDEventType ledEventType = LEDEventType.Off;
    /// <summary>
    /// Seconds before the event acts; exactly 0 makes it act at once, without a timer.
    /// </summary>
    public float triggerTime;
    /// <summary>
    /// Counted from when the event is played, not from its trigger: with triggerTime 2 and time 5
    /// the torch changes at 2 s and the hold ends at 5 s. At 0 or below, this event schedules no
    /// end.
    /// </summary>
    public float time;
}

public class TextMessageContent : StoryElementContent { public string? message; public bool holdForever; public float holdTime; }
public class AmberAlertContent : StoryElementContent { public string? title, line1, line2, line3; public float holdTime; public bool skipAudio; }
public class IncomingCallContent : StoryElementContent { }
