using System.Globalization;
using Audio;
using Story;
using Util;

namespace ui;

/// <summary>
/// An emergency-alert notification whose texts can carry the player's name, age and the current
/// date and time; pops in over the camera image, holds and pops out.
/// </summary>
public sealed class AmberAlertPanel : InGamePanel
{
    /// <summary>The world's AmberAlertPanel (a view onto its services; throws naming it when the world has none).</summary>
    public static AmberAlertPanel instance => ServiceContainer.current.Get<AmberAlertPanel>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private Timer timer = null!;

    /// <summary>The local date and time the placeholders read (tests fix it).</summary>
    public static Func<DateTime> clock { get; set; } = () => LocalClock.now;

    public Text? titleText;
    public Text? line1Text;
    public Text? line2Text;
    public Text? line3Text;
    public AudioClip? amberAlertAudioClip;
    public float defaultTimeToHold = 2f;
    [NonSerialized] public float timeToHold = 9f;
    [NonSerialized] public Action? onAmberAlertCompleteAction;

    public override void Awake()
    {
        base.Awake();
    }

    public void Activate(AmberAlertContent amberAlertContent, Action? inOnAmberAlertCompleteAction)
    {
        StartPopIn();
        if (!amberAlertContent.skipAudio && amberAlertAudioClip) audioManager.PlayAudioClip("UI", amberAlertAudioClip);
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

    protected override void ScheduleHoldEnd() => timer.AddTimer(timeToHold, DeactivateStep);

    protected override void CancelHoldEnd() => timer.CancelTimer(DeactivateStep);

    protected override void OnPoppedOut() => onAmberAlertCompleteAction?.Invoke();
}
