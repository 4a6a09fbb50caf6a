using System.Globalization;
using System.Xml;

namespace Story;

/// <summary>
/// Reads the value of the attribute the reader stands on. Each record walks its element's
/// attributes once and hands the ones it knows, by exact name, to these readers. A boolean is the
/// word true or false (in any letter case), an int a decimal integer, a float a decimal number, an enumeration a
/// member's name, none with spaces around it. One that is empty keeps the default;
/// one that does not read ends the reading of the script with its place, the element, the
/// attribute and the value. Numbers, booleans, enumerations and shared names are read from the
/// reader's characters without making a string of each value: a script is mostly such values, and
/// strings that die at once would only keep the collector busy while the model grows.
/// </summary>
internal static class ScriptAttributes
{
    // Room for every value a script writes in numbers, words and clip names; longer ones are
    // gathered apart, so this stays small.
    private const int ShortValue = 128;
    [ThreadStatic] private static char[]? valueBuffer;

    /// <summary>
    /// The value of the attribute the reader stands on, in a buffer that the next value reuses.
    /// Read it once: the reader hands an attribute's characters out only once.
    /// </summary>
    internal static int ValueChars(XmlReader reader, out char[] chars)
    {
        chars = valueBuffer ??= new char[ShortValue];
        int length = reader.ReadValueChunk(chars, 0, chars.Length);
        // The reader stops one short of a full buffer when a surrogate pair would be split, so only
        // a value two or more short of it is known to be whole.
        if (length <= chars.Length - 2) return length;
        var whole = new char[chars.Length * 2];
        chars.AsSpan(0, length).CopyTo(whole);
        for (int read; (read = reader.ReadValueChunk(whole, length, whole.Length - length)) > 0;)
        {
            length += read;
            if (whole.Length - length < 2) Array.Resize(ref whole, whole.Length * 2);
        }
        chars = whole;
        return length;
    }

    internal static ReadOnlySpan<char> ValueOf(XmlReader reader)
    {
        int length = ValueChars(reader, out var chars);
        return chars.AsSpan(0, length);
    }

    public static float Float(XmlReader reader, float defaultValue) => Float(reader, defaultValue, out _);

    /// <param name="written">Whether the attribute holds anything at all (a number that reads).</param>
    public static float Float(XmlReader reader, float defaultValue, out bool written)
    {
        var text = ValueOf(reader);
        written = text.Length > 0;
        if (!written) return defaultValue;
        if (TryParseFloat(text, out float value)) return value;
        throw Fault(reader, text, "not a number");
    }

    /// <summary>
    /// A decimal number into a float: an optional minus, digits, and an optional point with more
    /// digits, nothing else (no plus, exponent, spaces, "NaN" or "Infinity"); an overflow is no
    /// float either. Scripts are full of short numbers such as "2.5", which are read here
    /// directly; longer ones go to the framework's parser once their shape is known to be right.
    /// </summary>
    internal static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        if (!IsDecimal(text, allowPoint: true)) return false;
        if (TryParseShortDecimal(text, out value)) return true;
        return float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>"-"? digits, with one point among or after them when allowed; at least one digit.</summary>
    private static bool IsDecimal(ReadOnlySpan<char> text, bool allowPoint)
    {
        int i = text.Length > 0 && text[0] == '-' ? 1 : 0;
        bool digit = false, point = false;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsAsciiDigit(c)) digit = true;
            else if (c == '.' && allowPoint && !point) point = true;
            else return false;
        }
        return digit;
    }

    private static readonly double[] powersOfTen = { 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10 };

    // At most 7 digits and 10 after the point: the digits and the power of ten are both exact
    // floats, and their quotient, taken in double and rounded to float, is the correctly rounded
    // float of the decimal (double has more than twice float's precision), as the framework gives.
    private static bool TryParseShortDecimal(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        int i = 0, n = text.Length;
        bool negative = false;
        if (n > 0 && text[0] == '-') { negative = true; i = 1; }
        int mantissa = 0, digits = 0, fractionDigits = 0;
        bool point = false;
        for (; i < n; i++)
        {
            char c = text[i];
            if (c >= '0' && c <= '9')
            {
                if (++digits > 7) return false;
                mantissa = mantissa * 10 + (c - '0');
                if (point) fractionDigits++;
            }
            else if (c == '.' && !point) point = true;
            else return false;
        }
        if (digits == 0 || fractionDigits >= powersOfTen.Length) return false;
        float magnitude = (float)(mantissa / powersOfTen[fractionDigits]);
        value = negative ? -magnitude : magnitude;
        return true;
    }

    public static int Int(XmlReader reader, int defaultValue)
    {
        var text = ValueOf(reader);
        if (text.Length == 0) return defaultValue;
        if (TryParseInt(text, out int value)) return value;
        throw Fault(reader, text, "not a whole number");
    }

    /// <summary>A decimal integer: an optional minus and digits only, within the range of an int.</summary>
    internal static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        return IsDecimal(text, allowPoint: false)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool Bool(XmlReader reader, bool defaultValue)
    {
        var text = ValueOf(reader);
        if (text.Length == 0) return defaultValue;
        // The words in any letter case, nothing around them: not " true", not "1".
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        throw Fault(reader, text, "not true or false");
    }

    public static T Enum<T>(XmlReader reader, T defaultValue) where T : struct, System.Enum
    {
        var text = ValueOf(reader);
        if (text.Length == 0) return defaultValue;
        // Only a member's exact name reads: not a number, not another letter case, not a list.
        if (EnumNames<T>.byChars.TryGetValue(text, out T value)) return value;
        throw Fault(reader, text, "not one of " + EnumNames<T>.list);
    }

    /// <summary>The fault of the attribute the reader stands on, placed where the attribute's name starts.</summary>
    private static StoryScriptException Fault(XmlReader reader, ReadOnlySpan<char> value, string expected)
    {
        var place = Position(reader);
        string attributeName = reader.Name;
        reader.MoveToElement();
        return new StoryScriptException("", place.lineNumber, place.linePosition,
            $"attribute \"{attributeName}\" of <{reader.Name}> is \"{value.ToString()}\", {expected}");
    }

    public static ScriptPosition Position(XmlReader reader) =>
        reader is IXmlLineInfo info && info.HasLineInfo() ? new ScriptPosition(info.LineNumber, info.LinePosition) : default;

    private static class EnumNames<T> where T : struct, System.Enum
    {
        public static readonly Dictionary<string, T> byName =
            System.Enum.GetValues<T>().ToDictionary(v => v.ToString(), v => v, StringComparer.Ordinal);
        public static readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> byChars = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        public static readonly string list = string.Join(", ", System.Enum.GetNames<T>());
    }
}
