using Audio;
using Story;
using Util;

namespace ui;

/// <summary>A text message banner that pops in over the camera image, holds and pops out.</summary>
public sealed class TextMessagePanel : InGamePanel
{
    /// <summary>The world's TextMessagePanel (a view onto its services; throws naming it when the world has none).</summary>
    public static TextMessagePanel instance => ServiceContainer.current.Get<TextMessagePanel>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private Timer timer = null!;

    public Text? messageText;
    public AudioClip? textAudioClip;
    public float defaultTimeToHold = 2f;
    [NonSerialized] public float timeToHold = 2f;
    [NonSerialized] public TextMessageContent? textMessageContent;
    [NonSerialized] public Action? onTextMessageCompleteAction;

    public override void Awake()
    {
        base.Awake();
    }

    public void Activate(TextMessageContent inTextMessageContent, Action? inOnTextMessageCompleteAction)
    {
        textMessageContent = inTextMessageContent;
        StartPopIn();
        if (textAudioClip) audioManager.PlayAudioClip("UI", textAudioClip);
        onTextMessageCompleteAction = inOnTextMessageCompleteAction;
        if (messageText) messageText.text = inTextMessageContent.message ?? "";
        timeToHold = inTextMessageContent.holdTime != 0f ? inTextMessageContent.holdTime : defaultTimeToHold;
        UpdateFade();
    }

    /// <summary>A message held for ever stays until it is removed.</summary>
    protected override void ScheduleHoldEnd()
    {
        if (textMessageContent is null || !textMessageContent.holdForever) timer.AddTimer(timeToHold, DeactivateStep);
    }

    protected override void CancelHoldEnd() => timer.CancelTimer(DeactivateStep);

    protected override void OnPoppedOut() => onTextMessageCompleteAction?.Invoke();
}
