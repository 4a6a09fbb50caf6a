using System.Globalization;

namespace Story;

/// <summary>How values appear in the story model's log dump: floats as plain decimal numbers.</summary>
internal static class LogText
{
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
