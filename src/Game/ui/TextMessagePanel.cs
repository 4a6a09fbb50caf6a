/*
 * Shows a text message for a set time, or until removed. Activate takes the message, its sound,
 * hold time and callback; ScheduleHoldEnd then times the pop-out, and OnPoppedOut reports back to
 * the caller.
 */
using Audio;
using Story;
using Util;

namespace ui;

/// <summary>A text message banner that pops in over the camera image, holds and pops out.</summary>
public sealed class TextMessagePanel : InGamePanel
{
    public static TextMessagePanel? instance { get => WorldLocal<TextMessagePanel>.value; set => WorldLocal<TextMessagePanel>.value = value; }

    public Text? messageText;
    public AudioClip? textAudioClip;
    public float defaultTimeToHold = 2f;
    [NonSerialized] public float timeToHold = 2f;
    [NonSerialized] public TextMessageContent? textMessageContent;
    [NonSerialized] public Action? onTextMessageCompleteAction;

    public override void Awake()
    {
        instance = this;
        base.Awake();
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate(TextMessageContent inTextMessageContent, Action? inOnTextMessageCompleteAction)
    {
        // Set before the pop-in starts, because ScheduleHoldEnd reads holdForever from it.
        textMessageContent = inTextMessageContent;
        StartPopIn();
        if (textAudioClip) AudioManager.instance.Alive()?.PlayAudioClip("UI", textAudioClip);
        onTextMessageCompleteAction = inOnTextMessageCompleteAction;
        if (messageText) messageText.text = inTextMessageContent.message ?? "";
        // Zero means no time was given: 0 holds for defaultTimeToHold, 2 seconds unless changed,
        // while 5 holds for 5.
        timeToHold = inTextMessageContent.holdTime != 0f ? inTextMessageContent.holdTime : defaultTimeToHold;
        UpdateFade();
    }

    /// <summary>A message held for ever stays until it is removed.</summary>
    protected override void ScheduleHoldEnd()
    {
        if (textMessageContent is null || !textMessageContent.holdForever) Timer.instance.Alive()?.AddTimer(timeToHold, DeactivateStep);
    }

    /// <summary>
    /// Passes the same DeactivateStep that ScheduleHoldEnd added, which is how the timer is
    /// matched; a message held for ever has added none.
    /// </summary>
    protected override void CancelHoldEnd() => Timer.instance.Alive()?.CancelTimer(DeactivateStep);

    protected override void OnPoppedOut() => onTextMessageCompleteAction?.Invoke();
}
