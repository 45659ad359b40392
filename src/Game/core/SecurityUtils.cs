using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Data;

/// <summary>
/// Random session identifiers, keys and challenges from the platform's cryptographic random
/// source, and HMAC-MD5 values (the integrity code the server protocol uses). Keys are always
/// arguments; nothing secret is kept here.
/// </summary>
public static class SecurityUtils
{
    public const int KEY_SIZE = 32;
    public const int CHALLANGE_SIZE = 16;
    public const int SESSION_ID_SIZE = 32;
    public const int SESSION_KEY_SIZE = 32;

    private static readonly RandomNumberGenerator rngCsp = RandomNumberGenerator.Create();

    public static byte[] generateSessionId() => RandomBytes(SESSION_ID_SIZE);

    public static byte[] generateSessionKey() => RandomBytes(SESSION_KEY_SIZE);

    public static byte[] generateChallenge() => RandomBytes(CHALLANGE_SIZE);

    /// <summary>Four random bytes read as a little-endian number.</summary>
    public static uint generateRandomInt()
    {
        Span<byte> bytes = stackalloc byte[4];
        rngCsp.GetBytes(bytes);
        return BinaryPrimitives.ReadUInt32LittleEndian(bytes);
    }

    /// <summary>HMAC-MD5 of the data under the key; null when there is no key.</summary>
    public static byte[]? calculateHash(byte[]? key, byte[] data)
    {
        if (key is null) return null;
        ArgumentNullException.ThrowIfNull(data);
        return HMACMD5.HashData(key, data);
    }

    /// <summary>HMAC-MD5 of the whole stream (a seekable one is read from its start); null when there is no key.</summary>
    public static byte[]? calculateHash(byte[]? key, Stream inputStream)
    {
        if (key is null) return null;
        ArgumentNullException.ThrowIfNull(inputStream);
        if (inputStream.CanSeek) inputStream.Position = 0;
        return HMACMD5.HashData(key, inputStream);
    }

    /// <summary>True when both are present with the same bytes; the time taken does not depend on where they differ.</summary>
    public static bool cmpHash(byte[]? a, byte[]? b)
    {
        if (a is null || b is null || a.Length != b.Length) return false;
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        rngCsp.GetBytes(bytes);
        return bytes;
    }
}
