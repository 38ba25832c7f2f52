/*
 * Stateless helpers: the bit operations shift a mask to a position that Check has validated, and
 * beside them stand an array slice copy and a Base64 round trip for text.
 */
using System.Text;

namespace TamblinGames.Core.Utils;

/// <summary>Bit helpers over one byte; bit 0 is the least significant.</summary>
public static class ByteExtensions
{
    public static bool IsBitSet(this byte b, int pos) => (b & (1 << Check(pos))) != 0;
    /// <summary>
    /// The operators work on int, hence the cast back to byte; setting bit 1 of 5 gives 7.
    /// </summary>
    public static byte SetBit(this byte b, int pos) => (byte)(b | (1 << Check(pos)));
    public static byte UnsetBit(this byte b, int pos) => (byte)(b & ~(1 << Check(pos)));
    public static byte ToggleBit(this byte b, int pos) => (byte)(b ^ (1 << Check(pos)));

    /// <summary>Eight characters 0 or 1, most significant bit first.</summary>
    public static string ToBinaryString(this byte b) => Convert.ToString(b, 2).PadLeft(8, '0');

    /// <summary>
    /// Copies the elements into a new array; a range that runs outside data throws.
    /// </summary>
    public static T[] SubArray<T>(this T[] data, int index, int length)
    {
        var result = new T[length];
        Array.Copy(data, index, result, 0, length);
        return result;
    }

    private static int Check(int pos)
    {
        // C# uses only the low five bits of an int shift count, so without this test position 32
        // would act as bit 0.
        if (pos < 0 || pos > 7) throw new ArgumentOutOfRangeException(nameof(pos), "Index must be in the range of 0-7.");
        return pos;
    }
}

/// <summary>Standard Base64 over the UTF-8 bytes of a text.</summary>
public static class EncodeHelper
{
    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));

    public static string Base64Decode(string base64EncodedData) => Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData));
}
