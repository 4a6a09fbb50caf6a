/*
 * Tests the countdown from the stored start of the game to its end on the third calendar day after
 * it. Tests set the wall clock with SetNow and the start with Store or StartGame, then either
 * query the panel directly or activate it and step the scene to read its text. The wall clock
 * follows game time, so running the scene also carries it past midnight.
 */
using System.Globalization;
using ui;

namespace Hollowmere.Game.Tests.progression;

public class CountdownTests : IDisposable
{
    private readonly ProgressionScene scene = new("<Story><Chapter name=\"one\"/></Story>");

    public void Dispose() => scene.Dispose();

    private TimeCodePanel panel => scene.timeCodePanel;
    private string Text => scene.timeCodeText.text;

    /// <summary>The wall clock reads <paramref name="now"/> at the present game time.</summary>
    private void SetNow(DateTime now) => scene.wallClockStart = now.AddSeconds(-Time.time);

    private static DateTime Local(int day, int hour, int minute, int second = 0) => new(2025, 1, day, hour, minute, second, DateTimeKind.Local);

    private static void Store(DateTime start) => Settings.SetString("StartDateTime", start.ToBinary().ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void TheStartIsStoredInThePackedLocalFormAndReadBack()
    {
        SetNow(Local(15, 9, 30));
        panel.StartGame();
        string stored = Settings.GetString("StartDateTime");
        long packed = long.Parse(stored, CultureInfo.InvariantCulture);
        // Bit 63 set, bit 62 clear, the moment's UTC ticks below: a negative decimal.
        Assert.StartsWith("-", stored);
        Assert.Equal(unchecked((long)0x8000000000000000UL | Local(15, 9, 30).ToUniversalTime().Ticks), packed);
        Assert.Equal(Local(15, 9, 30).ToBinary(), packed);
        Assert.True(TimeCodePanel.TryDecodeStartDate(stored, out var read));
        Assert.Equal(Local(15, 9, 30), read);
        Assert.Equal(DateTimeKind.Local, read.Kind);
    }

    [Theory]
    [InlineData(null, false)]                     // no start stored: counts from now
    [InlineData(0, false)]
    [InlineData(2, false)]                        // the final day
    [InlineData(3, true)]                         // the day after it
    public void TheTimeRunsOutOnTheThirdCalendarDayAfterTheStart(int? daysAgo, bool runOut)
    {
        SetNow(Local(20, 0, 0, 30));
        // Dates count, not hours. With 3, the start is 23:59 on the 17th and now is 00:00:30 on
        // the 20th: little over two days, yet run out.
        if (daysAgo is int d) Store(Local(20 - d, 23, 59));
        Assert.Equal(runOut, panel.HasRunOutOfTime());
        // The key remains only if a start was stored and is not spent; asking with none stored
        // does not create one.
        Assert.Equal(runOut || daysAgo is null ? false : true, Settings.HasKey("StartDateTime"));
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("12345")]                         // not the local form
    [InlineData("-1")]                            // local form, ticks out of range
    public void AStoredStartThatCannotBeReadCountsAsMissingAndIsSaidOnce(string stored)
    {
        SetNow(Local(20, 12, 0));
        Settings.SetString("StartDateTime", stored);
        Assert.False(panel.HasRunOutOfTime());
        // Asked twice so that the single log line below proves the warning is not repeated.
        Assert.False(panel.HasRunOutOfTime());
        Assert.Equal(Local(20, 12, 0), panel.startDateTime);
        Assert.Equal(1, scene.Lines("START DATE TIME UNREADABLE"));
    }

    [Fact]
    public void CrossingMidnightCountsADayAndShowsTheDaysAgainForFiveSeconds()
    {
        SetNow(Local(15, 23, 59, 50));
        panel.StartGame();
        panel.Activate();
        scene.Frames(1);
        Assert.Equal("3 Days Remaining", Text);
        scene.Run(4.6f);
        Assert.Equal("3 Days Remaining", Text);
        // Now 5.1 seconds and a frame have passed since activation, beyond the five for which the
        // days are shown.
        scene.Run(0.5f);
        Assert.Equal("", Text);
        scene.Run(5f);                            // past midnight: a new calendar day, ten seconds on
        Assert.Equal(1, panel.DayIndex(Local(16, 0, 0, 1)));
        Assert.Equal("2 Days Remaining", Text);
        scene.Run(5.1f);
        Assert.Equal("", Text);
    }

    [Fact]
    public void OnTheFinalDayTheTimeToMidnightCountsDownAndMidnightFailsThePlayer()
    {
        scene.controller.Activate();   // a new game's clock, set back two days below
        Store(Local(13, 8, 0));
        SetNow(Local(15, 23, 59, 50));
        panel.Activate();
        scene.Frames(1);
        Assert.Equal("Final Day", Text);
        scene.Run(5.2f);
        // Ten seconds were left; 5.2 and a frame have gone, so the clock reads 4 or 5 depending on
        // rounding.
        Assert.Matches(@"^00:00:0[45]$", Text);
        string before = Text;
        scene.Run(1f);
        // The text has a fixed width with leading zeros, so an ordinal comparison orders it like
        // the time itself.
        Assert.True(string.CompareOrdinal(Text, before) < 0, $"{Text} after {before}");

        Assert.True(scene.RunUntil(() => !panel.isActive, 6f));
        Assert.True(panel.hasRunOutOfTime);
        Assert.False(Settings.HasKey("StartDateTime"));
        Assert.Equal(1, scene.Lines("******************* HAS RUN OUT OF TIME"));
    }

    [Fact]
    public void AClockSetBackBeforeTheStartShowsMoreDays()
    {
        Store(Local(20, 8, 0));
        SetNow(Local(19, 8, 0));
        panel.Activate();
        scene.Frames(1);
        // The start day itself shows 3, and now lies one calendar day before it, which adds one.
        Assert.Equal("4 Days Remaining", Text);
    }
}
