using System.Text;
using System.Text.Json;

namespace Hollowmere.Engine.Preferences;

/// <summary>
/// Reads the settings file as forgivingly as it can: a UTF-8 byte-order mark, comments and
/// trailing commas are accepted; the values are taken one by one as the reader meets them, so a
/// file cut short (or broken part-way) gives back every value before the damage, and a value that
/// is not UTF-8 text loses only itself.
/// </summary>
internal static class SettingsFileReader
{
    private static readonly JsonReaderOptions Forgiving = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The values read; <paramref name="damage"/> says what was wrong with the file, when anything was.</summary>
    public static Dictionary<string, string> Read(ReadOnlySpan<byte> bytes, string path, out string? damage)
    {
        damage = null;
        var values = new Dictionary<string, string>();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, Forgiving);
        try
        {
            if (!reader.Read())
            {
                damage = "the file is empty";
                return values;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                damage = $"the file holds {Describe(reader.TokenType)}, not an object";
                return values;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = Text(ref reader);
                reader.Read();
                if (name is null)
                {
                    damage ??= "a setting's name is not UTF-8 text";
                    reader.Skip();
                    continue;
                }
                string? value = reader.TokenType switch
                {
                    JsonTokenType.String => Text(ref reader),
                    JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => null,
                };
                if (value is not null)
                {
                    values[name] = value;
                    continue;
                }
                values.Remove(name);
                if (reader.TokenType == JsonTokenType.String) damage ??= $"the value of \"{name}\" is not UTF-8 text";
                else Debug.LogWarning($"setting \"{name}\" in {path} does not read ({Describe(reader.TokenType)}): its default is used");
                reader.Skip();
            }
            // Anything after the object but comments and white space is damage, read or not.
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            damage ??= e.Message;
        }
        return values;
    }

    /// <summary>The token's text, or null when its bytes are not UTF-8.</summary>
    private static string? Text(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => token.ToString().ToLowerInvariant(),
    };
}
