using System.Security.Cryptography;
using System.Text;

namespace Core.Utils;

/// <summary>
/// The pass-phrase string cipher: AES with a 256-bit key derived from the pass phrase and a fresh random salt,
/// CBC mode with a fresh random vector, PKCS7 padding; the text is Base64 of salt (32 bytes) + vector (16 bytes) +
/// cipher bytes + an HMAC-SHA256 of all of them (32 bytes) under a second key from the same derivation, so a wrong
/// pass phrase or a damaged text is always refused. Decrypting with another pass phrase or a damaged text throws <see cref="CryptographicException"/>
/// or <see cref="FormatException"/>. Besides the cipher: a stream form of it, public-key encryption of request bytes
/// (RSA with OAEP padding, its modulus the setting <see cref="RSA_MODULUS_KEY"/>) and an MD5 digest of request texts
/// salted with the setting <see cref="DIGEST_KEY"/>. No key is written in the code.
/// </summary>
public static class Encrypter
{
    public const int SALT_BYTES = 32;
    public const int VECTOR_BYTES = 16;
    public const int KEY_BYTES = 32;
    public const int DERIVATION_ITERATIONS = 100_000;
    /// <summary>The HMAC-SHA256 check at the end of every cipher text.</summary>
    public const int MAC_BYTES = 32;

    /// <summary>The setting holding the request key's modulus: Base64 of a big-endian number (a leading zero byte allowed).</summary>
    public const string RSA_MODULUS_KEY = "RequestRSAModulus";
    /// <summary>The setting holding the text appended to a request before its digest.</summary>
    public const string DIGEST_KEY = "RequestMD5Key";

    /// <summary>The public exponent 65537.</summary>
    public static readonly byte[] RSARequestExponent = { 1, 0, 1 };

    private static readonly byte[] streamMagic = "QENC"u8.ToArray();

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(32);

    /// <summary>Writes the cipher text of <paramref name="plainText"/> to the stream as one tagged text record.</summary>
    public static void EncryptStream(Stream stream, string plainText, string passPhrase)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(streamMagic);
        writer.Write(EncryptRijndael(plainText, passPhrase));
    }

    /// <summary>Reads a record written by <see cref="EncryptStream"/> and decrypts it; throws <see cref="InvalidDataException"/> when the stream holds none.</summary>
    public static string DecryptStream(Stream stream, string passPhrase) => DecryptRijndael(ReadRecord(stream), passPhrase);

    /// <summary>Whether the stream holds a record written by <see cref="EncryptStream"/> (the stream is read).</summary>
    public static bool IsEncryptedStream(Stream stream)
    {
        try
        {
            ReadRecord(stream);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            return false;
        }
    }

    /// <summary>Whether the content decrypts with the pass phrase.</summary>
    public static bool IsEncryptedFileContent(string fileContent, string passPhrase)
    {
        try
        {
            DecryptRijndael(fileContent, passPhrase);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>RSA with OAEP (SHA-1) padding under the configured request key; throws <see cref="InvalidOperationException"/> when none is configured.</summary>
    public static byte[] EncryptRSA(byte[] input)
    {
        var text = Quor.Engine.Platform.EngineServices.Settings.GetString(RSA_MODULUS_KEY, "");
        byte[] modulus;
        try
        {
            modulus = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("the setting " + RSA_MODULUS_KEY + " is not Base64");
        }
        var start = 0;
        while (start < modulus.Length && modulus[start] == 0) start++;
        if (modulus.Length - start < 64) throw new InvalidOperationException("no request key is configured in the setting " + RSA_MODULUS_KEY);
        using var rsa = RSA.Create();
        rsa.ImportParameters(new RSAParameters { Modulus = modulus[start..], Exponent = RSARequestExponent });
        return rsa.Encrypt(input, RSAEncryptionPadding.OaepSHA1);
    }

    /// <summary>MD5 of the ASCII bytes of the input followed by the configured request key, as 32 lower-case hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        var key = Quor.Engine.Platform.EngineServices.Settings.GetString(DIGEST_KEY, "");
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input + key)));
    }

    private static string ReadRecord(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var magic = reader.ReadBytes(streamMagic.Length);
        if (!magic.AsSpan().SequenceEqual(streamMagic)) throw new InvalidDataException("the stream holds no encrypted record");
        return reader.ReadString();
    }

    public static string EncryptRijndael(string plainText, string passPhrase)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        var vector = RandomNumberGenerator.GetBytes(VECTOR_BYTES);
        var (cipherKey, macKey) = Keys(passPhrase, salt);
        using var aes = Aes.Create();
        aes.Key = cipherKey;
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), vector, PaddingMode.PKCS7);
        var all = new byte[SALT_BYTES + VECTOR_BYTES + cipher.Length + MAC_BYTES];
        salt.CopyTo(all, 0);
        vector.CopyTo(all, SALT_BYTES);
        cipher.CopyTo(all, SALT_BYTES + VECTOR_BYTES);
        HMACSHA256.HashData(macKey, all.AsSpan(0, all.Length - MAC_BYTES), all.AsSpan(all.Length - MAC_BYTES));
        return Convert.ToBase64String(all);
    }

    public static string DecryptRijndael(string cipherText, string passPhrase)
    {
        var all = Convert.FromBase64String(cipherText);
        if (all.Length < SALT_BYTES + VECTOR_BYTES + 16 + MAC_BYTES) throw new CryptographicException("the text is too short to be encrypted text");
        var (cipherKey, macKey) = Keys(passPhrase, all.AsSpan(0, SALT_BYTES).ToArray());
        var body = all.AsSpan(0, all.Length - MAC_BYTES);
        var expected = HMACSHA256.HashData(macKey, body);
        if (!CryptographicOperations.FixedTimeEquals(expected, all.AsSpan(all.Length - MAC_BYTES)))
            throw new CryptographicException("the pass phrase is wrong or the text is damaged");
        using var aes = Aes.Create();
        aes.Key = cipherKey;
        var plain = aes.DecryptCbc(body[(SALT_BYTES + VECTOR_BYTES)..], all.AsSpan(SALT_BYTES, VECTOR_BYTES), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    // One derivation gives the cipher key and the key of the check that the text was made with this pass phrase.
    private static (byte[] Cipher, byte[] Mac) Keys(string passPhrase, byte[] salt)
    {
        var both = Rfc2898DeriveBytes.Pbkdf2(passPhrase, salt, DERIVATION_ITERATIONS, HashAlgorithmName.SHA256, KEY_BYTES + MAC_BYTES);
        return (both[..KEY_BYTES], both[KEY_BYTES..]);
    }
}
