using System.Globalization;
using Util;

namespace ui;

/// <summary>
/// The three-day deadline: keeps the start of the current game in the settings, answers whether
/// the time has run out, and while shown tells the days that remain (on the final day, after
/// that, the time left until midnight). Days are counted by local calendar date.
/// </summary>
public sealed class TimeCodePanel : Component
{
    public const string startDateTimeKey = "StartDateTime";
    public const string daysRemainingFormat = "{0} Days Remaining";
    public const string finalDayText = "Final Day";
    public const float displayDaysTime = 5f;
    /// <summary>Day index of the last day; the day after it the time has run out.</summary>
    public const int finalDayIndex = 2;

    /// <summary>The world's TimeCodePanel (a view onto its services; throws naming it when the world has none).</summary>
    public static TimeCodePanel instance => ServiceContainer.current.Get<TimeCodePanel>();
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private Timer timer = null!;

    public Text? timeCodeText;
    [NonSerialized] public DateTime startDateTime;
    [NonSerialized] public bool hasRunOutOfTime;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool displayDays;
    [NonSerialized] public int lastDayCount;

    /// <summary>The device's local date and time; tests set their own to cross midnight.</summary>
    public Func<DateTime> clock = () => LocalClock.now;

    // What the text shows now, so it is formatted again only when it changes.
    private (bool displayDays, int dayIndex, long secondsLeft) shown = (false, int.MinValue, -1);
    // The last unreadable stored value, said once in the log.
    private string? reportedUnreadableValue;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    private DateTime Now() => DateTime.SpecifyKind(clock(), DateTimeKind.Local);

    /// <summary>Whole local calendar days from the start date to <paramref name="now"/>; negative when the clock was set back.</summary>
    public int DayIndex(DateTime now) => (now.Date - startDateTime.Date).Days;

    /// <summary>A new game's clock: it starts now and is stored.</summary>
    public void StartGame()
    {
        hasRunOutOfTime = false;
        startDateTime = Now();
        Settings.SetString(startDateTimeKey, startDateTime.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reloads the start date; past the final day the stored start is deleted.</summary>
    public bool HasRunOutOfTime()
    {
        LoadStartDate();
        hasRunOutOfTime = false;
        if (DayIndex(Now()) > finalDayIndex)
        {
            hasRunOutOfTime = true;
            Settings.DeleteKey(startDateTimeKey);
        }
        return hasRunOutOfTime;
    }

    public void Activate()
    {
        LoadStartDate();
        isActive = true;
        gameObject.SetActive(true);
        DisplayDays();
    }

    public void Deactivate()
    {
        isActive = false;
        gameObject.SetActive(false);
    }

    /// <summary>The day text shows for the next 5 seconds.</summary>
    public void DisplayDays()
    {
        displayDays = true;
        timer.CancelTimer(OnDisplayTimeStep);
        timer.AddTimer(displayDaysTime, OnDisplayTimeStep);
    }

    private Action? onDisplayTimeStep;
    private Action OnDisplayTimeStep => onDisplayTimeStep ??= OnDisplayTime;

    public void OnDisplayTime() => displayDays = false;

    /// <summary>
    /// The stored start, read in the device's time zone of now. Missing, empty or unreadable
    /// counts as a start at this moment, and nothing is stored.
    /// </summary>
    public void LoadStartDate()
    {
        string stored = Settings.GetString(startDateTimeKey);
        if (string.IsNullOrEmpty(stored))
        {
            startDateTime = Now();
            return;
        }
        if (TryDecodeStartDate(stored, out var start))
        {
            startDateTime = start;
            return;
        }
        if (stored != reportedUnreadableValue)
        {
            reportedUnreadableValue = stored;
            Debug.LogWarning("START DATE TIME UNREADABLE, COUNTING FROM NOW: " + stored);
        }
        startDateTime = Now();
    }

    /// <summary>
    /// Reads the packed local-time form (bit 63 set, bit 62 clear, UTC ticks below) that
    /// <see cref="DateTime.ToBinary"/> gives for a local time; anything else is unreadable.
    /// </summary>
    public static bool TryDecodeStartDate(string stored, out DateTime start)
    {
        start = default;
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)) return false;
        const ulong kindMask = 0xC000000000000000UL, localKind = 0x8000000000000000UL;
        if (((ulong)packed & kindMask) != localKind) return false;
        try
        {
            start = DateTime.FromBinary(packed);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public override void Update()
    {
        if (!isActive) return;
        var now = Now();
        int dayIndex = DayIndex(now);
        if (dayIndex != lastDayCount)
        {
            lastDayCount = dayIndex;
            DisplayDays();
        }

        ShowText(now, dayIndex);

        if (dayIndex > finalDayIndex)
        {
            hasRunOutOfTime = true;
            Settings.DeleteKey(startDateTimeKey);
            chapterController.OnHasRunOutOfTime();
        }
    }

    private void ShowText(DateTime now, int dayIndex)
    {
        long secondsLeft = -1;
        TimeSpan untilMidnight = default;
        if (!displayDays && dayIndex == finalDayIndex)
        {
            untilMidnight = now.Date.AddDays(1) - now;
            secondsLeft = (long)untilMidnight.TotalSeconds;
        }
        var next = (displayDays, dayIndex, secondsLeft);
        if (next == shown) return;
        shown = next;

        string text = "";
        if (displayDays)
#pragma warning disable CA1863 // the format is the panel's scene field and is read once a change of day
            text = dayIndex == finalDayIndex ? finalDayText : string.Format(CultureInfo.InvariantCulture, daysRemainingFormat, 3 - dayIndex);
#pragma warning restore CA1863
        else if (dayIndex == finalDayIndex)
            text = untilMidnight.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        if (timeCodeText) timeCodeText!.text = text;
    }
}
