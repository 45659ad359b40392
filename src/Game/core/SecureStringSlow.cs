using System.Security.Cryptography;
using System.Text;

namespace Code.Security;

/// <summary>
/// Enciphers a text with a pass phrase into printable text and back: AES-256 in CBC mode with
/// PKCS#7 padding, the key being the SHA-256 of the pass phrase, a fresh random IV per call.
/// The result is Base64(ciphertext) + ":" + Base64(IV). The pass phrase is always an argument.
/// The format carries no authentication: a damaged or altered ciphertext can decipher to other
/// text without any error (a wrong padding is caught only most of the time). Whoever stores
/// values in this form must keep a digest of the plain value beside them and check it before
/// the deciphered text is used.
/// </summary>
public static class SecureStringSlow
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static string Encode(string value, string key)
    {
        CheckArguments(value, key);
        using var aes = CreateAes(key);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(value), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher) + ":" + Convert.ToBase64String(iv);
    }

    /// <summary>
    /// Reverses <see cref="Encode"/>. A wrong key or damaged ciphertext ends in the cipher's own
    /// <see cref="CryptographicException"/>.
    /// </summary>
    public static string Decode(string value, string key)
    {
        CheckArguments(value, key);
        string[] parts = value.Split(':');
        if (parts.Length != 2) throw new ArgumentException("value: wrong parts");
        byte[] cipher, iv;
        try
        {
            cipher = Convert.FromBase64String(parts[0]);
            iv = Convert.FromBase64String(parts[1]);
        }
        catch (FormatException)
        {
            throw new ArgumentException("value: wrong parts encoding");
        }
        if (iv.Length != 16) throw new CryptographicException("The initialisation vector is not 16 bytes long");
        using var aes = CreateAes(key);
        byte[] plain = aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            throw new ArgumentException("value: wrong result encoding");
        }
    }

    private static void CheckArguments(string value, string key)
    {
        if (string.IsNullOrEmpty(value)) throw new ArgumentNullException(nameof(value));
        if (string.IsNullOrEmpty(key)) throw new ArgumentNullException(nameof(key));
    }

    private static Aes CreateAes(string key)
    {
        var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return aes;
    }
}
