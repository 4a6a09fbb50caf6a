using System.Globalization;

namespace ui;

/// <summary>
/// What the start screen accepts for the player's birthday and name. The birthday is stored as
/// "MM/dd/yyyy" (en-US), the form the amber alert reads to work out the player's age, so only a
/// real date in the past is kept; a name is kept trimmed and never empty.
/// </summary>
public static class PlayerEntries
{
    public const string birthdayFormat = "MM/dd/yyyy";
    public const string birthdayExpectedText = "Type your birthday as MM/DD/YYYY, for example 10/31/2004.";
    public const string birthdayInFutureText = "That day has not come yet. Type your birthday as MM/DD/YYYY.";
    public const int earliestBirthYear = 1900;

    private static readonly string[] acceptedForms = ["MM/dd/yyyy", "M/d/yyyy"];

    /// <summary>
    /// The birthday in its stored form, or null with the message that says what is expected: a
    /// date written month/day/four-digit year, from 1900 up to yesterday.
    /// </summary>
    public static string? ReadBirthday(string? typed, DateTime now, out string errorText)
    {
        errorText = "";
        var text = (typed ?? "").Trim();
        if (!DateTime.TryParseExact(text, acceptedForms, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out var date)
            || date.Year < earliestBirthYear)
        {
            errorText = birthdayExpectedText;
            return null;
        }
        if (date.Date >= now.Date)
        {
            errorText = birthdayInFutureText;
            return null;
        }
        return date.ToString(birthdayFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>True when a stored birthday reads as one this screen would have accepted.</summary>
    public static bool IsStoredBirthdayReadable(string stored, DateTime now) => ReadBirthday(stored, now, out _) == stored;

    /// <summary>The name trimmed, or null when nothing is left.</summary>
    public static string? ReadName(string? typed)
    {
        var name = (typed ?? "").Trim();
        return name.Length == 0 ? null : name;
    }
}
