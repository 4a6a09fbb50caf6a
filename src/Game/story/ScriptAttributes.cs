using System.Globalization;
using System.Xml;

namespace Story;

/// <summary>
/// Reads one attribute of the element the reader stands on, by exact name. A number, boolean or
/// enumeration that is missing or empty keeps the default; one that does not read ends the
/// reading of the script with its place, the element, the attribute and the value.
/// </summary>
internal static class ScriptAttributes
{
    public static string? Text(XmlReader reader, string attributeName) => reader.GetAttribute(attributeName);

    public static float Float(XmlReader reader, string attributeName, float defaultValue)
    {
        string? text = reader.GetAttribute(attributeName);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // "NaN" and "Infinity" read as floats but are not decimal numbers; neither are overflows.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        throw Fault(reader, attributeName, text, "not a number");
    }

    public static int Int(XmlReader reader, string attributeName, int defaultValue)
    {
        string? text = reader.GetAttribute(attributeName);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw Fault(reader, attributeName, text, "not a whole number");
    }

    public static bool Bool(XmlReader reader, string attributeName, bool defaultValue)
    {
        string? text = reader.GetAttribute(attributeName);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        if (bool.TryParse(text, out bool value)) return value;
        throw Fault(reader, attributeName, text, "not true or false");
    }

    public static T Enum<T>(XmlReader reader, string attributeName, T defaultValue) where T : struct, System.Enum
    {
        string? text = reader.GetAttribute(attributeName);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // Only a member's exact name reads: not a number, not another letter case, not a list.
        if (EnumNames<T>.byName.TryGetValue(text, out T value)) return value;
        throw Fault(reader, attributeName, text, "not one of " + EnumNames<T>.list);
    }

    /// <summary>True when the attribute is there with some text (even text that is not a number).</summary>
    public static bool IsGiven(XmlReader reader, string attributeName) => !string.IsNullOrEmpty(reader.GetAttribute(attributeName));

    public static StoryScriptException Fault(XmlReader reader, string attributeName, string value, string expected)
    {
        string element = reader.Name;
        var place = AttributePosition(reader, attributeName);
        return new StoryScriptException("", place.lineNumber, place.linePosition,
            $"attribute \"{attributeName}\" of <{element}> is \"{value}\", {expected}");
    }

    /// <summary>Where the attribute's name starts; the element's place when the reader keeps none.</summary>
    private static ScriptPosition AttributePosition(XmlReader reader, string attributeName)
    {
        var place = Position(reader);
        if (reader.MoveToAttribute(attributeName))
        {
            place = Position(reader);
            reader.MoveToElement();
        }
        return place;
    }

    public static ScriptPosition Position(XmlReader reader) =>
        reader is IXmlLineInfo info && info.HasLineInfo() ? new ScriptPosition(info.LineNumber, info.LinePosition) : default;

    private static class EnumNames<T> where T : struct, System.Enum
    {
        public static readonly Dictionary<string, T> byName =
            System.Enum.GetValues<T>().ToDictionary(v => v.ToString(), v => v, StringComparer.Ordinal);
        public static readonly string list = string.Join(", ", System.Enum.GetNames<T>());
    }
}
