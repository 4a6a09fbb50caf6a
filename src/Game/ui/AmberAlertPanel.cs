using System.Globalization;
using Audio;
using Effects;
using Story;
using Util;

namespace ui;

/// <summary>
/// An emergency-alert notification whose texts can carry the player's name, age and the current
/// date and time; pops in over the camera image, holds and pops out.
/// </summary>
public sealed class AmberAlertPanel : InGamePanel
{
    public enum FadeState { NoFade = 0, FadeIn = 1, FadeOut = 2 }

    public static AmberAlertPanel? instance;

    /// <summary>The local date and time the placeholders read (tests fix it).</summary>
    public static Func<DateTime> clock = () => DateTime.Now;

    public Text? titleText;
    public Text? line1Text;
    public Text? line2Text;
    public Text? line3Text;
    public AudioClip? amberAlertAudioClip;
    public float defaultTimeToHold = 2f;
    public float timeToFade = 0.4f;
    [NonSerialized] public float timeToHold = 9f;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float startFade;
    [NonSerialized] public float deltaFade;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Action? onAmberAlertCompleteAction;
    [NonSerialized] public FadeState fadeState;

    public override void Awake()
    {
        instance = this;
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = GetComponent<RectTransform>();
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate(AmberAlertContent amberAlertContent, Action? inOnAmberAlertCompleteAction)
    {
        currentTime = 0f;
        startFade = 0f;
        deltaFade = 1f;
        fadeState = FadeState.FadeIn;
        gameObject.SetActive(true);
        if (!amberAlertContent.skipAudio && amberAlertAudioClip) AudioManager.instance.Alive()?.PlayAudioClip("UI", amberAlertAudioClip);
        onAmberAlertCompleteAction = inOnAmberAlertCompleteAction;
        if (titleText) titleText.text = FilterString(amberAlertContent.title);
        if (line1Text) line1Text.text = FilterString(amberAlertContent.line1);
        if (line2Text) line2Text.text = FilterString(amberAlertContent.line2);
        if (line3Text) line3Text.text = FilterString(amberAlertContent.line3);
        timeToHold = amberAlertContent.holdTime != 0f ? amberAlertContent.holdTime : defaultTimeToHold;
        UpdateFade();
    }

    /// <summary>Fills "{Name}", "{Age}" and "{DateTime}" from the player's settings and the clock.</summary>
    public static string FilterString(string? input)
    {
        string text = input ?? "";
        var now = clock();
        if (!DateTime.TryParseExact(Settings.GetString("Birthday"), "MM/dd/yyyy", CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out var birthday))
            birthday = DateTime.MinValue;
        text = text.Replace("{Name}", Settings.GetString("Name"), StringComparison.Ordinal);
        text = text.Replace("{Age}", string.Format(CultureInfo.CurrentCulture, "{0} yr old", Age(birthday, now)), StringComparison.Ordinal);
        var culture = CultureInfo.CurrentCulture;
        text = text.Replace("{DateTime}", now.ToString(culture.DateTimeFormat.LongDatePattern, culture) + ", " + now.ToString(culture.DateTimeFormat.LongTimePattern, culture), StringComparison.Ordinal);
        return text;
    }

    /// <summary>Whole years from the birthday to now. A birthday still to come counts as age 0 rather than failing.</summary>
    public static int Age(DateTime birthday, DateTime now)
    {
        var span = now - birthday;
        if (span < TimeSpan.Zero) return 0;
        return (DateTime.MinValue + span).Year - 1;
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
                timer?.AddTimer(timeToHold, Deactivate);
            }
            else
            {
                fadeState = FadeState.NoFade;
                gameObject.SetActive(false);
                onAmberAlertCompleteAction?.Invoke();
            }
        }
        PopEasing.Apply(canvasGroup, rectTransform, PopEasing.Alpha(fadeState == FadeState.FadeIn, currentTime, startFade, deltaFade, timeToFade));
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
