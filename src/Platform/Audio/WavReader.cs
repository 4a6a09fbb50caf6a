/*
 * Turns the bytes of a RIFF WAVE file into interleaved floats. Read checks the signature, walks
 * the chunks in file order, remembers the fields of the format chunk and skips chunks it does not
 * know. At the data chunk it passes the bytes to Decode and returns, so later chunks are not
 * visited. Malformed or unsupported input raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and IEEE floats of 32 or 64 bits,
/// any number of channels (also in the extensible header). Samples come out interleaved, -1..1.
/// </summary>
public static class WavReader
{
    public readonly record struct WavData(float[] samples, int channels, int sampleRate)
    {
        /// <summary>
        /// Samples per channel: 8 samples in 2 channels are 4 frames. A default value has 0
        /// channels, and the check keeps it from dividing by zero.
        /// </summary>
        public int frames => channels > 0 ? samples.Length / channels : 0;
    }

    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static WavData Read(ReadOnlySpan<byte> bytes)
    {
        if (!LooksLikeWav(bytes)) throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A streamed file may say 0 or too much for its data chunk: take what is there.
            int available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // In the extensible header the actual encoding stands in the two bytes at offset
                // 24; it replaces 0xFFFE because Decode chooses by this number.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding needs the sample layout, so the format chunk must come first. The rate
                // is read as signed: one above int.MaxValue turns negative and is refused here.
                if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException("data before a valid format chunk");
                if (size == 0 || size == uint.MaxValue) available = bytes.Length - body;
                return new WavData(Decode(bytes.Slice(body, available), format, bits, channels), channels, rate);
            }
            // Chunk bodies are padded to an even length: a size of 5 moves on 6 bytes. Clipping an
            // oversized chunk to the bytes left ends the loop.
            pos = body + (int)Math.Min(size, (uint)(bytes.Length - body)) + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        int bytesPerSample = bits / 8;
        if (bytesPerSample == 0 || bits % 8 != 0) throw new InvalidDataException($"unsupported sample size {bits}");
        int count = data.Length / bytesPerSample;
        // Drops an incomplete last frame: 10 bytes of 16-bit stereo make 5 samples, of which 4 are
        // kept.
        count -= count % channels;
        var output = new float[count];
        switch (format, bits)
        {
            case (1, 8):
                // 8-bit PCM is unsigned around 128: 0 becomes -1, 128 becomes 0.
                for (int i = 0; i < count; i++) output[i] = (data[i] - 128) / 128f;
                break;
            case (1, 16):
                for (int i = 0; i < count; i++) output[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case (1, 24):
                for (int i = 0; i < count; i++)
                {
                    // The cast to sbyte extends the sign: the bytes 00 00 80 give -8388608, which
                    // scales to -1.
                    int v = data[i * 3] | (data[i * 3 + 1] << 8) | ((sbyte)data[i * 3 + 2] << 16);
                    output[i] = v / 8388608f;
                }
                break;
            case (1, 32):
                for (int i = 0; i < count; i++) output[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648f;
                break;
            case (3, 32):
                for (int i = 0; i < count; i++) output[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            case (3, 64):
                for (int i = 0; i < count; i++) output[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
            default:
                throw new InvalidDataException($"unsupported WAVE encoding {format} with {bits} bits");
        }
        return output;
    }
}
