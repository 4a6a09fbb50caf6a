using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hollowmere.App.Desktop;

namespace Hollowmere.App.Commands;

/// <summary>
/// Options whose values the parser reads and checks: a wrong value is one error line naming the
/// option, what it wants and what was given, never a .NET type name, and the command does not run.
/// </summary>
public static class CommandValues
{
    private delegate bool TryRead<T>(string text, out T value);

    /// <summary>Seconds as a finite decimal number: 0 or more, or above 0 when zero means nothing.</summary>
    public static Option<double> Seconds(string name, string description, double defaultValue, bool zeroAllowed)
    {
        var option = Checked<double>(name, description, "SECONDS",
            zeroAllowed ? "a number of seconds, 0 or more" : "a number of seconds above 0",
            (string text, out double value) => ReadSeconds(text, zeroAllowed, out value));
        option.DefaultValueFactory = _ => defaultValue;
        return option;
    }

    /// <summary>Seconds above 0, or none when the option is not given.</summary>
    public static Option<double?> OptionalSeconds(string name, string description) =>
        Checked<double?>(name, description, "SECONDS", "a number of seconds above 0", (string text, out double? value) =>
        {
            bool ok = ReadSeconds(text, zeroAllowed: false, out double seconds);
            value = ok ? seconds : null;
            return ok;
        });

    /// <summary>A whole number of 1 or more, or none when the option is not given.</summary>
    public static Option<int?> Count(string name, string description, string what) =>
        Checked<int?>(name, description, "N", $"a number of {what}, 1 or more", (string text, out int? value) =>
        {
            bool ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1;
            value = ok ? n : null;
            return ok;
        });

    /// <summary>Any whole number (a seed).</summary>
    public static Option<int> WholeNumber(string name, string description, int defaultValue)
    {
        var option = Checked<int>(name, description, "N", "a whole number",
            (string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value));
        option.DefaultValueFactory = _ => defaultValue;
        return option;
    }

    /// <summary>A window size "WIDTHxHEIGHT" within the sizes a window may take.</summary>
    public static Option<(int width, int height)?> WindowSize(string name, string description) =>
        Checked<(int width, int height)?>(name, description, "WxH",
            "WIDTHxHEIGHT between 320x200 and 16384x16384, like 1280x720",
            (string text, out (int width, int height)? value) => (value = DesktopOptions.ParseSize(text)) is not null);

    /// <summary>A file or folder the command reads or writes; the command itself says when it is not there.</summary>
    public static Option<string?> Path(string name, string description, string helpName) =>
        new(name) { Description = description, HelpName = helpName };

    private static bool ReadSeconds(string text, bool zeroAllowed, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && (zeroAllowed ? seconds >= 0 : seconds > 0);

    private static Option<T> Checked<T>(string name, string description, string helpName, string wants, TryRead<T> read) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (read(text, out T value)) return value;
                result.AddError($"{name} wants {wants} (not \"{text}\")");
                return default;
            },
        };
}
