using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Hollowmere.Engine.Bundles;

/// <summary>
/// How bundle assets become engine objects. Pictures are decoded here; sounds and 3D object
/// templates go through hooks that the audio and renderer sides register (name, bytes,
/// extension → object, or null when the data cannot be read).
/// </summary>
public static class AssetDecoders
{
    /// <summary>
    /// Decodes an Ogg Vorbis or WAV file's bytes (name, bytes, extension → samples, or null when
    /// unreadable). Runs on a worker thread: it must touch nothing of the world. When set, it is
    /// used in place of <see cref="audio"/>.
    /// </summary>
    public static Func<string, byte[], string, DecodedSound?>? audioSamples
    {
        get => ServiceContainer.current.Find<AudioSampleDecoder>()?.decode;
        set => ServiceContainer.current.Set(value is null ? null : new AudioSampleDecoder(value));
    }
    /// <summary>Makes an audio clip from an Ogg Vorbis or WAV file's bytes. Runs on the main thread.</summary>
    public static Func<string, byte[], string, EngineObject?>? audio
    {
        get => ServiceContainer.current.Find<AudioDecoder>()?.decode;
        set => ServiceContainer.current.Set(value is null ? null : new AudioDecoder(value));
    }
    /// <summary>
    /// Makes an object template from a glTF or GLB file's bytes. Runs on the main thread. The
    /// bundle has checked that the model names no file of its own (all data embedded).
    /// </summary>
    public static Func<string, byte[], string, EngineObject?>? model
    {
        get => ServiceContainer.current.Find<ModelDecoder>()?.decode;
        set => ServiceContainer.current.Set(value is null ? null : new ModelDecoder(value));
    }

    /// <summary>
    /// Makes object templates in two halves: <c>read</c> on a worker thread (name, bytes,
    /// extension → plain data that touches nothing of the world), <c>build</c> on the main thread
    /// (name, that data → the template). When set, it is used in place of <see cref="model"/>.
    /// </summary>
    public sealed record ModelImporter(Func<string, byte[], string, object?> read, Func<string, object, EngineObject?> build);

    public static ModelImporter? modelImporter
    {
        get => ServiceContainer.current.Find<ModelImporter>();
        set => ServiceContainer.current.Set(value);
    }

    // The two hooks have the same delegate type, so each gets a holder of its own to be told apart.
    private sealed record AudioDecoder(Func<string, byte[], string, EngineObject?> decode);
    private sealed record ModelDecoder(Func<string, byte[], string, EngineObject?> decode);
    private sealed record AudioSampleDecoder(Func<string, byte[], string, DecodedSound?> decode);

    /// <summary>RGBA pixels of a PNG or JPEG, rows from the top; null when unreadable.</summary>
    public static (int width, int height, byte[] rgba)? DecodeImage(byte[] data)
    {
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4) return null;
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// What keeps a glTF (or GLB) from being a self-contained bundle asset, or null when nothing
    /// does: a damaged GLB, JSON that does not read or is not shaped as glTF ("buffers" and
    /// "images" lists of objects, each "uri" a text), a file named outside the bundle, or a data
    /// URI that is not base64 (the only kind glTF allows).
    /// </summary>
    public static string? ModelDataProblem(byte[] data)
    {
        var outside = new List<string>();
        byte[] json = data;
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("glTF"u8))
        {
            if (data.Length < 20) return "the GLB is cut short";
            int chunk = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
            if (chunk < 0 || chunk > data.Length - 20) return "the GLB is damaged (its JSON chunk runs past the end)";
            json = data.AsSpan(20, chunk).ToArray();
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"its JSON is {Kind(root)}, not a glTF object";
            foreach (var section in new[] { "buffers", "images" })
            {
                if (!root.TryGetProperty(section, out var items)) continue;
                if (items.ValueKind != JsonValueKind.Array) return $"\"{section}\" is {Kind(items)}, not a list";
                int index = 0;
                foreach (var item in items.EnumerateArray())
                {
                    string place = $"{section}[{index++}]";
                    if (item.ValueKind != JsonValueKind.Object) return $"{place} is {Kind(item)}, not an object";
                    if (!item.TryGetProperty("uri", out var uri)) continue;
                    if (uri.ValueKind != JsonValueKind.String) return $"{place}.uri is {Kind(uri)}, not text";
                    string u = uri.GetString()!;
                    if (!u.StartsWith("data:", StringComparison.Ordinal)) outside.Add(u);
                    else if (!IsBase64DataUri(u)) return $"{place}.uri is a data: URI that is not base64";
                }
            }
        }
        // InvalidOperationException: a text that is not UTF-8, met only when it is read.
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            return "its JSON does not read";
        }
        return outside.Count == 0 ? null
            : $"it names files outside the bundle ({string.Join(", ", outside)}): a bundled model must embed its data (base64 data: URIs, or .glb)";
    }

    private static bool IsBase64DataUri(string uri)
    {
        int comma = uri.IndexOf(',');
        return comma > 0 && uri.AsSpan(0, comma).EndsWith(";base64", StringComparison.Ordinal)
            && System.Buffers.Text.Base64.IsValid(uri.AsSpan(comma + 1));
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}

/// <summary>A text file from a bundle (a story script, a table).</summary>
public sealed class TextAsset(string name, byte[] bytes) : EngineObject
{
    public byte[] bytes { get; } = bytes;
    public string text => Encoding.UTF8.GetString(bytes);
    public override string name { get; set; } = name;
}
