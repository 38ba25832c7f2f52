/*
 * Checks the text cipher, its stream form, the request digest and the public-key encryption. Text
 * is encrypted and read back, and altered or foreign input has to be refused. The pass phrase,
 * digest key and modulus come from the settings, so those tests call once before the setting
 * exists and again after writing it.
 */
using System.Security.Cryptography;
using Core.Utils;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

public sealed class CipherTests : ContentTest
{
    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("ñandú — robots 🤖")]
    public void Text_survives_the_cipher_and_its_stream_form(string text)
    {
        var once = Encrypter.EncryptRijndael(text, "pass");
        // Encrypting the same text twice gives different results, so cipher texts cannot be
        // compared with each other; compare the decrypted text.
        Assert.NotEqual(once, Encrypter.EncryptRijndael(text, "pass"));
        Assert.Equal(text, Encrypter.DecryptRijndael(once, "pass"));
        Assert.True(Encrypter.IsEncryptedFileContent(once, "pass"));

        using var stream = new MemoryStream();
        Encrypter.EncryptStream(stream, text, "pass");
        // Reading starts at the stream's current position, so it is rewound after writing and
        // again after the test for encryption, which reads from it.
        stream.Position = 0;
        Assert.True(Encrypter.IsEncryptedStream(stream));
        stream.Position = 0;
        Assert.Equal(text, Encrypter.DecryptStream(stream, "pass"));
    }

    [Fact]
    public void Wrong_pass_phrases_and_foreign_content_are_not_taken_for_cipher_text()
    {
        var cipher = Encrypter.EncryptRijndael("secret", "right");
        Assert.False(Encrypter.IsEncryptedFileContent(cipher, "wrong"));
        Assert.False(Encrypter.IsEncryptedFileContent("not base64 at all!", "right"));
        // The stream test takes no pass phrase, so it can only recognise the form of the content,
        // whereas the text test above also detects a wrong phrase.
        Assert.False(Encrypter.IsEncryptedStream(new MemoryStream("plain"u8.ToArray())));
        Assert.False(Encrypter.IsEncryptedStream(new MemoryStream()));
    }

    [Theory]
    [InlineData(0)]    // the salt
    [InlineData(40)]   // the vector
    [InlineData(-40)]  // the last cipher block, whose padding a change need not break
    public void A_text_changed_anywhere_is_refused(int at)
    {
        var bytes = Convert.FromBase64String(Encrypter.EncryptRijndael("sixteen letters!", "pass"));
        // One bit is flipped in the decoded bytes, so the text is still valid Base64 and the
        // refusal must come from the cipher's own check. A negative offset counts back from the
        // end.
        bytes[at >= 0 ? at : bytes.Length + at] ^= 0x01;
        Assert.ThrowsAny<CryptographicException>(() => Encrypter.DecryptRijndael(Convert.ToBase64String(bytes), "pass"));
    }

    [Fact]
    public void The_content_cipher_needs_a_configured_pass_phrase()
    {
        Assert.Equal("", ExternalDataController.EncryptString(""));
        // Without a configured phrase the call throws instead of returning the text unencrypted.
        Assert.Throws<InvalidOperationException>(() => ExternalDataController.EncryptString("text"));
        host.Settings.SetString(ExternalDataController.ENCRYPTION_PASSPHRASE_KEY, "configured");
        Assert.Equal("text", Encrypter.DecryptRijndael(ExternalDataController.EncryptString("text"), "configured"));
    }

    [Fact]
    public void The_request_digest_is_md5_of_the_text_and_the_configured_key()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Encrypter.CalculateMD5Hash("abc"));
        host.Settings.SetString(Encrypter.DIGEST_KEY, "c");
        // The key is appended to the text: "abc" with the key "c" is hashed as "abcc". With no key
        // set, the digest above is that of the text alone.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData("abcc"u8)), Encrypter.CalculateMD5Hash("abc"));
    }

    [Fact]
    public void Request_bytes_are_encrypted_under_the_configured_public_key()
    {
        Assert.Throws<InvalidOperationException>(() => Encrypter.EncryptRSA(new byte[] { 1, 2, 3 }));
        using var rsa = RSA.Create(1024);
        var key = rsa.ExportParameters(true);
        // The modulus is given with a leading zero byte, the usual signed big-endian form, which
        // EncryptRSA must accept. No exponent is configured, so the one it uses has to match that
        // of the generated key.
        host.Settings.SetString(Encrypter.RSA_MODULUS_KEY, Convert.ToBase64String(new byte[] { 0 }.Concat(key.Modulus!).ToArray()));
        var cipher = Encrypter.EncryptRSA(new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, rsa.Decrypt(cipher, RSAEncryptionPadding.OaepSHA1));
    }
}
