/*
 * Holds a 128-bit hash as two 64-bit halves and converts it to and from 16 bytes and 32 hex
 * digits. Each conversion puts the high half first, and the byte forms are big-endian, so the text
 * shows the bytes in stored order: bytes that begin 0A 1B give text that begins "0a1b".
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;

namespace Hollowmere.Engine.Bundles;

/// <summary>A 128-bit content hash (XxHash128), written as 32 hex digits.</summary>
public readonly record struct Hash128(ulong high, ulong low)
{
    public bool isValid => high != 0 || low != 0;

    public static Hash128 FromBytes(ReadOnlySpan<byte> sixteen) =>
        new(BinaryPrimitives.ReadUInt64BigEndian(sixteen), BinaryPrimitives.ReadUInt64BigEndian(sixteen[8..]));

    public void WriteTo(Span<byte> sixteen)
    {
        BinaryPrimitives.WriteUInt64BigEndian(sixteen, high);
        BinaryPrimitives.WriteUInt64BigEndian(sixteen[8..], low);
    }

    public static Hash128 Of(ReadOnlySpan<byte> data) => FromBytes(XxHash128.Hash(data));

    /// <summary>
    /// Reads the hash of the data so far without resetting the running state, so more can be
    /// appended afterwards.
    /// </summary>
    public static Hash128 Of(XxHash128 running) => FromBytes(running.GetCurrentHash());

    public override string ToString() => high.ToString("x16", CultureInfo.InvariantCulture) + low.ToString("x16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out Hash128 hash)
    {
        // A failed parse leaves the zero value, for which isValid is false.
        hash = default;
        if (text is null || text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var h)) return false;
        if (!ulong.TryParse(text.AsSpan(16), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var l)) return false;
        hash = new Hash128(h, l);
        return true;
    }
}
