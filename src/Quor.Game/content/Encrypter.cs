using System.Security.Cryptography;
using System.Text;

namespace Core.Utils;

/// <summary>
/// The pass-phrase string cipher: AES with a 256-bit key derived from the pass phrase and a fresh random salt,
/// CBC mode with a fresh random vector, PKCS7 padding; the text is Base64 of salt (32 bytes) + vector (16 bytes) +
/// cipher bytes. Decrypting with another pass phrase or a damaged text throws <see cref="CryptographicException"/>
/// or <see cref="FormatException"/>.
/// </summary>
public static class Encrypter
{
    public const int SALT_BYTES = 32;
    public const int VECTOR_BYTES = 16;
    public const int KEY_BYTES = 32;
    public const int DERIVATION_ITERATIONS = 100_000;

    public static string EncryptRijndael(string plainText, string passPhrase)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        var vector = RandomNumberGenerator.GetBytes(VECTOR_BYTES);
        using var aes = Aes.Create();
        aes.Key = Key(passPhrase, salt);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), vector, PaddingMode.PKCS7);
        var all = new byte[SALT_BYTES + VECTOR_BYTES + cipher.Length];
        salt.CopyTo(all, 0);
        vector.CopyTo(all, SALT_BYTES);
        cipher.CopyTo(all, SALT_BYTES + VECTOR_BYTES);
        return Convert.ToBase64String(all);
    }

    public static string DecryptRijndael(string cipherText, string passPhrase)
    {
        var all = Convert.FromBase64String(cipherText);
        if (all.Length < SALT_BYTES + VECTOR_BYTES + 16) throw new CryptographicException("the text is too short to be encrypted text");
        using var aes = Aes.Create();
        aes.Key = Key(passPhrase, all.AsSpan(0, SALT_BYTES).ToArray());
        var plain = aes.DecryptCbc(all.AsSpan(SALT_BYTES + VECTOR_BYTES), all.AsSpan(SALT_BYTES, VECTOR_BYTES), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    private static byte[] Key(string passPhrase, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(passPhrase, salt, DERIVATION_ITERATIONS, HashAlgorithmName.SHA256, KEY_BYTES);
}
