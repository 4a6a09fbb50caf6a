using Effects;
using Util;

namespace ui;

/// <summary>
/// Base of the phone-style overlays (text message, amber alert, incoming call), through which a
/// story element player removes whichever of them it showed. It holds the one pop machine they
/// share: a 0.4 s pop-in (circular ease-out, growing from 30 %), a silent one-second glitch once
/// popped in, the panel's own hold, a 0.4 s pop-out (circular ease-in), then the panel's report.
/// A panel removed at once cancels every step it has pending.
/// </summary>
public class InGamePanel : Component
{
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private Timer timer = null!;

    public enum FadeState { NoFade = 0, FadeIn = 1, FadeOut = 2 }

    public const float glitchTime = 1f;

    public float timeToFade = 0.4f;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float startFade;
    [NonSerialized] public float deltaFade;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public FadeState fadeState;

    // The timer's steps, made once: a panel pops in and out many times a chapter.
    private Action? stopGlitchStep, deactivateStep;
    protected Action StopGlitchStep => stopGlitchStep ??= StopGlitch;
    protected Action DeactivateStep => deactivateStep ??= Deactivate;

    /// <summary>Finds the canvas group and rectangle and hides the panel until it is activated.</summary>
    public override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = GetComponent<RectTransform>();
        gameObject.SetActive(false);
    }

    public override void Update() => UpdateFade();

    /// <summary>Shows the panel and starts the pop-in; the caller runs one step once it is set up.</summary>
    protected void StartPopIn()
    {
        currentTime = 0f;
        startFade = 0f;
        deltaFade = 1f;
        fadeState = FadeState.FadeIn;
        gameObject.SetActive(true);
    }

    protected void UpdateFade()
    {
        if (fadeState == FadeState.NoFade) return;
        currentTime += Time.deltaTime;
        if (currentTime > timeToFade)
        {
            currentTime = timeToFade;
            if (fadeState == FadeState.FadeIn)
            {
                fadeState = FadeState.NoFade;
                screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.Glitch, true);
                timer.AddTimer(glitchTime, StopGlitchStep);
                ScheduleHoldEnd();
            }
            else
            {
                fadeState = FadeState.NoFade;
                gameObject.SetActive(false);
                OnPoppedOut();
            }
        }
        PopEasing.Apply(canvasGroup, rectTransform, PopEasing.Alpha(fadeState == FadeState.FadeIn, currentTime, startFade, deltaFade, timeToFade));
    }

    /// <summary>Popped in: schedule the end of the hold (each panel its own way).</summary>
    protected virtual void ScheduleHoldEnd() { }

    /// <summary>Cancels the hold's pending end.</summary>
    protected virtual void CancelHoldEnd() { }

    /// <summary>Popped out: report completion.</summary>
    protected virtual void OnPoppedOut() { }

    /// <summary>Starts the pop-out; completion is reported at its end.</summary>
    public virtual void Deactivate()
    {
        currentTime = 0f;
        startFade = 1f;
        fadeState = FadeState.FadeOut;
        deltaFade = -1f;
        StopGlitch();
    }

    /// <summary>
    /// Hides at once, without pop-out and without completion. The glitch stop and the hold are
    /// cancelled: a removed panel must not set a screen mode later, on whatever plays next.
    /// </summary>
    public virtual void DeactivateNow()
    {
        timer.CancelTimer(StopGlitchStep);
        CancelHoldEnd();
        fadeState = FadeState.NoFade;
        gameObject.SetActive(false);
        StopGlitch();
    }

    public void StopGlitch() => screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
}
