using System.Globalization;

namespace Story;

/// <summary>How values appear in the story model's log dump: floats in their default text form, the same in every culture.</summary>
internal static class LogText
{
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
