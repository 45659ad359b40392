using System.Security.Cryptography;

namespace Korv;

/// <summary>
/// The cipher of the local profile save: AES in ECB mode, as the save format has it. Mode
/// <see cref="Mode.Old"/> uses the 16-byte key as AES-128; <see cref="Mode.New"/> uses AES-192 with
/// the 16 key bytes followed by their first 8 again.
/// </summary>
public static class Encryption
{
    public enum Mode
    {
        Old = 0,
        New = 1,
    }

    public static byte[] Encrypt(byte[] data, byte[] key, Mode mode) => Encrypt(data, key, mode, PaddingMode.PKCS7);

    public static byte[] Decrypt(byte[] data, byte[] key, Mode mode) => Decrypt(data, key, mode, PaddingMode.PKCS7);

    public static byte[] Encrypt(byte[] data, byte[] key, Mode mode, PaddingMode padding)
    {
        ArgumentNullException.ThrowIfNull(data);
        using Aes aes = Create(key, mode);
        return aes.EncryptEcb(data, padding);
    }

    public static byte[] Decrypt(byte[] data, byte[] key, Mode mode, PaddingMode padding)
    {
        ArgumentNullException.ThrowIfNull(data);
        using Aes aes = Create(key, mode);
        return aes.DecryptEcb(data, padding);
    }

    public static byte[] ComputeMD5(byte[] input) => MD5.HashData(input);

    /// <summary>True when both have the same length and the same bytes; false when either is missing.</summary>
    public static bool CompareBytes(byte[]? a, byte[]? b) => a is not null && b is not null && a.AsSpan().SequenceEqual(b);

    private static Aes Create(byte[] key, Mode mode)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != 16)
        {
            throw new ArgumentException("The key must be 16 bytes long", nameof(key));
        }
        var aes = Aes.Create();
        aes.Key = mode == Mode.Old ? key : [.. key, .. key.AsSpan(0, 8)];
        return aes;
    }
}
