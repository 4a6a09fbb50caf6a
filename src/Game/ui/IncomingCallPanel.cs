using Audio;
using Effects;
using Story;
using Util;

namespace ui;

/// <summary>A ringing incoming-call screen: pops in, rings for 10 seconds and pops out.</summary>
public sealed class IncomingCallPanel : InGamePanel
{
    public enum FadeState { NoFade = 0, FadeIn = 1, FadeOut = 2 }

    public static IncomingCallPanel? instance;

    public AudioClip? incomingCallAudioClip;
    public float timeToFade = 0.4f;
    public float timeToHold = 10f;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float startFade;
    [NonSerialized] public float deltaFade;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Action? onIncomingCallCompleteAction;
    [NonSerialized] public AudioInstance? audioInstance;
    [NonSerialized] public FadeState fadeState;

    public override void Awake()
    {
        instance = this;
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = GetComponent<RectTransform>();
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate(IncomingCallContent incomingCallContent, Action? inOnIncomingCallCompleteAction)
    {
        currentTime = 0f;
        startFade = 0f;
        deltaFade = 1f;
        fadeState = FadeState.FadeIn;
        gameObject.SetActive(true);
        // A ring of an earlier call still sounding would otherwise be lost and ring on.
        ShutdownRing();
        if (incomingCallAudioClip) audioInstance = AudioManager.instance.Alive()?.PlayAudioClip("Background", incomingCallAudioClip);
        onIncomingCallCompleteAction = inOnIncomingCallCompleteAction;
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
                timer?.AddTimer(timeToHold, DeactivateEarly);
            }
            else
            {
                fadeState = FadeState.NoFade;
                gameObject.SetActive(false);
                onIncomingCallCompleteAction?.Invoke();
            }
        }
        PopEasing.Apply(canvasGroup, rectTransform, PopEasing.Alpha(fadeState == FadeState.FadeIn, currentTime, startFade, deltaFade, timeToFade));
    }

    public void DeactivateEarly() => Deactivate();

    public override void Deactivate()
    {
        currentTime = 0f;
        startFade = 1f;
        fadeState = FadeState.FadeOut;
        deltaFade = -1f;
        ShutdownRing();
        StopGlitch();
    }

    public override void DeactivateNow()
    {
        var timer = Timer.instance.Alive();
        timer?.CancelTimer(StopGlitch);
        timer?.CancelTimer(DeactivateEarly);
        gameObject.SetActive(false);
        ShutdownRing();
        StopGlitch();
    }

    public void StopGlitch() => ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);

    private void ShutdownRing()
    {
        audioInstance.Alive()?.Shutdown();
        audioInstance = null;
    }
}
