/*
 * Checks how typed player entries are turned into stored ones. ReadBirthday returns the date as
 * MM/dd/yyyy, or null together with an error text; ReadName returns the trimmed name, or null if
 * nothing is left.
 */
using ui;

namespace Hollowmere.Game.Tests.ui;

public class PlayerEntriesTests
{
    /// <summary>
    /// Passed in as the present moment, so the rows for yesterday and today do not depend on the
    /// day the tests run. It is noon on purpose to the result: midnight of 03/14/2025 is already
    /// past, yet that day is refused, so whole days are compared.
    /// </summary>
    private static readonly DateTime now = new(2025, 3, 14, 12, 0, 0);

    /// <summary>
    /// The earliest day accepted is 01/01/1900. The year needs four digits, while month and day may
    /// have one and are padded when stored. A real date that is not yet past gets its own error
    /// text.
    /// </summary>
    [Theory]
    [InlineData("10/31/2004", "10/31/2004", "")]
    [InlineData("  10/31/2004 ", "10/31/2004", "")]
    [InlineData("1/2/2004", "01/02/2004", "")]                        // stored in the form the amber alert reads
    [InlineData("02/29/2004", "02/29/2004", "")]
    [InlineData("03/13/2025", "03/13/2025", "")]                      // yesterday
    [InlineData("01/01/1900", "01/01/1900", "")]
    [InlineData("02/29/2005", null, PlayerEntries.birthdayExpectedText)]   // no such day
    [InlineData("13/01/2004", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("31/10/2004", null, PlayerEntries.birthdayExpectedText)]   // day first
    [InlineData("2004-10-31", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("10/31/04", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("12/31/1899", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("soon", null, PlayerEntries.birthdayExpectedText)]
    [InlineData("03/14/2025", null, PlayerEntries.birthdayInFutureText)]   // today
    [InlineData("10/31/2030", null, PlayerEntries.birthdayInFutureText)]
    public void ABirthdayIsKeptOnlyAsARealDayInThePast(string typed, string? stored, string error)
    {
        Assert.Equal(stored, PlayerEntries.ReadBirthday(typed, now, out var errorText));
        Assert.Equal(error, errorText);
    }

    [Theory]
    [InlineData("Robin", "Robin")]
    [InlineData("  Robin Vale ", "Robin Vale")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("\t", null)]
    public void ANameIsKeptTrimmedAndNeverEmpty(string typed, string? kept) => Assert.Equal(kept, PlayerEntries.ReadName(typed));
}
