/*
 * Holds an MD5 digest as two 64-bit halves, which ToString writes and TryParse reads back as the
 * same value.
 */
using System.Security.Cryptography;

namespace Quor.Engine.Assets.Bundles;

/// <summary>The 128-bit content hash of a bundle, written as 32 lower-case hexadecimal digits.</summary>
public readonly record struct BundleHash(ulong High, ulong Low)
{
    /// <summary>
    /// A default hash counts as invalid, and BundleCache does not store under it.
    /// </summary>
    public bool IsValid => High != 0 || Low != 0;

    /// <summary>The MD5 of the bytes.</summary>
    public static BundleHash Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> h = stackalloc byte[16];
        MD5.HashData(bytes, h);
        // Big-endian reading keeps the digest's byte order in the text: leading bytes 01 23 print
        // as "0123".
        return new BundleHash(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(h), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(h[8..]));
    }

    public static bool TryParse(string? text, out BundleHash hash)
    {
        hash = default;
        if (text == null || text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), System.Globalization.NumberStyles.HexNumber, null, out var hi)) return false;
        if (!ulong.TryParse(text.AsSpan(16, 16), System.Globalization.NumberStyles.HexNumber, null, out var lo)) return false;
        hash = new BundleHash(hi, lo);
        return true;
    }

    /// <summary>
    /// Padding to 16 digits keeps leading zeros, without which TryParse would refuse the shorter
    /// text.
    /// </summary>
    public override string ToString() => High.ToString("x16") + Low.ToString("x16");
}
