using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Hollowmere.Engine;

/// <summary>
/// How bundle assets become engine objects. Pictures are decoded here; sounds and 3D object
/// templates go through hooks that the audio and renderer sides register (name, bytes,
/// extension → object, or null when the data cannot be read).
/// </summary>
public static class AssetDecoders
{
    /// <summary>Makes an audio clip from an Ogg Vorbis or WAV file's bytes. Runs on the main thread.</summary>
    public static Func<string, byte[], string, EngineObject?>? audio
    {
        get => WorldLocal<AudioDecoder>.value?.decode;
        set => WorldLocal<AudioDecoder>.value = value is null ? null : new AudioDecoder(value);
    }
    /// <summary>
    /// Makes an object template from a glTF or GLB file's bytes. Runs on the main thread. The
    /// bundle has checked that the model names no file of its own (all data embedded).
    /// </summary>
    public static Func<string, byte[], string, EngineObject?>? model
    {
        get => WorldLocal<ModelDecoder>.value?.decode;
        set => WorldLocal<ModelDecoder>.value = value is null ? null : new ModelDecoder(value);
    }

    // The two hooks have the same delegate type, so each gets a holder of its own to be told apart.
    private sealed record AudioDecoder(Func<string, byte[], string, EngineObject?> decode);
    private sealed record ModelDecoder(Func<string, byte[], string, EngineObject?> decode);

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

    /// <summary>The URIs of a glTF (or the JSON chunk of a GLB) that point at files rather than embedded data.</summary>
    public static List<string> ExternalModelFiles(byte[] data)
    {
        var list = new List<string>();
        byte[] json = data;
        if (data.Length >= 20 && data.AsSpan(0, 4).SequenceEqual("glTF"u8))
        {
            int chunk = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
            if (chunk < 0 || chunk > data.Length - 20) { list.Add("(damaged GLB)"); return list; }
            json = data.AsSpan(20, chunk).ToArray();
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var section in new[] { "buffers", "images" })
                if (doc.RootElement.TryGetProperty(section, out var items) && items.ValueKind == JsonValueKind.Array)
                    foreach (var item in items.EnumerateArray())
                        if (item.TryGetProperty("uri", out var uri) && uri.GetString() is { } u && !u.StartsWith("data:", StringComparison.Ordinal))
                            list.Add(u);
        }
        catch (JsonException) { list.Add("(unreadable JSON)"); }
        catch (DecoderFallbackException) { list.Add("(unreadable JSON)"); }
        return list;
    }
}

/// <summary>A text file from a bundle (a story script, a table).</summary>
public sealed class TextAsset(string name, byte[] bytes) : EngineObject
{
    public byte[] bytes { get; } = bytes;
    public string text => Encoding.UTF8.GetString(bytes);
    public override string name { get; set; } = name;
}
