using Audio;
using Effects;
using Story;
using Util;

namespace ui;

/// <summary>A text message banner that pops in over the camera image, holds and pops out.</summary>
public sealed class TextMessagePanel : InGamePanel
{
    public enum FadeState { NoFade = 0, FadeIn = 1, FadeOut = 2 }

    public static TextMessagePanel? instance;

    public Text? messageText;
    public AudioClip? textAudioClip;
    public float defaultTimeToHold = 2f;
    public float timeToFade = 0.4f;
    [NonSerialized] public float timeToHold = 2f;
    [NonSerialized] public TextMessageContent? textMessageContent;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float startFade;
    [NonSerialized] public float deltaFade;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Action? onTextMessageCompleteAction;
    [NonSerialized] public FadeState fadeState;

    public override void Awake()
    {
        instance = this;
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = GetComponent<RectTransform>();
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate(TextMessageContent inTextMessageContent, Action? inOnTextMessageCompleteAction)
    {
        textMessageContent = inTextMessageContent;
        currentTime = 0f;
        startFade = 0f;
        deltaFade = 1f;
        fadeState = FadeState.FadeIn;
        gameObject.SetActive(true);
        if (textAudioClip) AudioManager.instance.Alive()?.PlayAudioClip("UI", textAudioClip);
        onTextMessageCompleteAction = inOnTextMessageCompleteAction;
        if (messageText) messageText.text = inTextMessageContent.message ?? "";
        timeToHold = inTextMessageContent.holdTime != 0f ? inTextMessageContent.holdTime : defaultTimeToHold;
        UpdateFade();
    }

    public override void Update() => UpdateFade();

    private void UpdateFade()
    {
        if (fadeState == FadeState.NoFade) return;
        currentTime += Time.deltaTime;
        if (currentTime > timeToFade)
        {
            currentTime = timeToFade;
            if (fadeState == FadeState.FadeIn)
            {
                fadeState = FadeState.NoFade;
                ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.Glitch, true);
                var timer = Timer.instance.Alive();
                timer?.AddTimer(1f, StopGlitch);
                if (textMessageContent is null || !textMessageContent.holdForever) timer?.AddTimer(timeToHold, Deactivate);
            }
            else
            {
                fadeState = FadeState.NoFade;
                gameObject.SetActive(false);
                onTextMessageCompleteAction?.Invoke();
            }
        }
        bool poppingIn = fadeState == FadeState.FadeIn;
        PopEasing.Apply(canvasGroup, rectTransform, PopEasing.Alpha(poppingIn, currentTime, startFade, deltaFade, timeToFade));
    }

    public override void Deactivate()
    {
        currentTime = 0f;
        startFade = 1f;
        fadeState = FadeState.FadeOut;
        deltaFade = -1f;
        StopGlitch();
    }

    public override void DeactivateNow()
    {
        // A removed panel's glitch stop and hold must not act later, on whatever plays next.
        var timer = Timer.instance.Alive();
        timer?.CancelTimer(StopGlitch);
        timer?.CancelTimer(Deactivate);
        gameObject.SetActive(false);
        StopGlitch();
    }

    public void StopGlitch() => ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
}
