/*
 * Exercises the text cipher and the hash, comparison and random-token helpers. Encoded text is two
 * base64 parts joined by a colon, the AES-CBC ciphertext and then the IV. Decoding goes through
 * stages, and the tests pin the error of each: missing arguments, wrong number of parts, bad
 * base64, cipher failure, and plaintext that is not UTF-8. Fixed vectors made elsewhere tie both
 * the cipher and the hash to the standard algorithms, which a round trip alone could not do.
 */
using System.Security.Cryptography;
using System.Text;
using Code.Security;
using Data;

namespace Game.Tests.core;

public sealed class SecureStringSlowTests
{
    [Theory]
    [InlineData("a")]
    [InlineData("Hello, мир! ✓ 𝄞")]
    [InlineData("with:colons:inside")]
    [InlineData("exactly sixteen!")]
    public void Decode_reverses_Encode(string text)
    {
        string encoded = SecureStringSlow.Encode(text, "pass phrase");
        Assert.Equal(text, SecureStringSlow.Decode(encoded, "pass phrase"));
        // The base64 alphabet has no colon, so the split gives exactly two parts even when the
        // text itself contains colons.
        string[] parts = encoded.Split(':');
        Assert.Equal(2, parts.Length);
        Assert.Equal(16, Convert.FromBase64String(parts[1]).Length);
        // PKCS#7 always pads, so a text of exactly 16 bytes grows to 32 bytes of ciphertext, still
        // a multiple of the block size.
        Assert.Equal(0, Convert.FromBase64String(parts[0]).Length % 16);
    }

    [Fact]
    public void A_long_text_round_trips_and_every_encoding_is_different()
    {
        string text = string.Concat(Enumerable.Repeat("profile-data ", 50_000));
        string a = SecureStringSlow.Encode(text, "k");
        string b = SecureStringSlow.Encode(text, "k");
        // The same text and key must give different output on each call; stored encodings
        // therefore cannot be compared to find out whether their texts match.
        Assert.NotEqual(a, b);
        Assert.Equal(text, SecureStringSlow.Decode(b, "k"));
    }

    [Fact]
    public void A_text_made_by_a_standard_aes_tool_decodes()
    {
        // AES-256-CBC, key SHA-256("pass phrase"), IV 00..0f, PKCS#7: made with a separate tool.
        Assert.Equal("Hello, мир!", SecureStringSlow.Decode("idoK+6ismGgCwPOSGcxUKA==:AAECAwQFBgcICQoLDA0ODw==", "pass phrase"));
    }

    /// <summary>
    /// The parts are counted before any base64 is read, so a valid text with one extra trailing
    /// colon fails on its empty third part. Bad base64 gives the same message in either part.
    /// </summary>
    [Theory]
    [InlineData("abc", "value: wrong parts")]
    [InlineData("a:b:c", "value: wrong parts")]
    [InlineData("idoK+6ismGgCwPOSGcxUKA==:AAECAwQFBgcICQoLDA0ODw==:", "value: wrong parts")]
    [InlineData("not base64!:AAECAwQFBgcICQoLDA0ODw==", "value: wrong parts encoding")]
    [InlineData("idoK+6ismGgCwPOSGcxUKA==:%%%", "value: wrong parts encoding")]
    public void Malformed_texts_are_argument_errors(string value, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => SecureStringSlow.Decode(value, "pass phrase"));
        // Compares the whole message. ArgumentException appends the parameter name to Message when
        // it is given one, so passing it would break this check.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The value is checked before the key, so with both missing the value is named. In Decode both
    /// checks also come before parsing: "v" is malformed, yet a missing key is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(null, "k", "value")]
    [InlineData("", "k", "value")]
    [InlineData("v", null, "key")]
    [InlineData("v", "", "key")]
    [InlineData(null, null, "value")]
    public void Missing_arguments_are_named(string? value, string? key, string name)
    {
        Assert.Equal(name, Assert.Throws<ArgumentNullException>(() => SecureStringSlow.Encode(value!, key!)).ParamName);
        Assert.Equal(name, Assert.Throws<ArgumentNullException>(() => SecureStringSlow.Decode(value!, key!)).ParamName);
    }

    [Fact]
    public void A_wrong_key_fails_in_the_cipher()
    {
        // A fixed text: a random one would now and then unpad cleanly under the wrong key.
        const string encoded = "idoK+6ismGgCwPOSGcxUKA==:AAECAwQFBgcICQoLDA0ODw==";
        // ThrowsAny also accepts types derived from CryptographicException, whereas Throws would
        // demand that exact type.
        Assert.ThrowsAny<CryptographicException>(() => SecureStringSlow.Decode(encoded, "wrong"));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_a_result_encoding_error()
    {
        using var aes = Aes.Create();
        // Has to match the key derivation in Decode, SHA-256 over the UTF-8 pass phrase, or the
        // text would fail in the cipher and never reach the UTF-8 check.
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes("k"));
        byte[] iv = new byte[16];
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never occurs in
        // UTF-8. Decryption succeeds and only the last step fails.
        byte[] cipher = aes.EncryptCbc(new byte[] { 0xC3, 0x28, 0xFF }, iv, PaddingMode.PKCS7);
        string value = Convert.ToBase64String(cipher) + ":" + Convert.ToBase64String(iv);
        Assert.Equal("value: wrong result encoding", Assert.Throws<ArgumentException>(() => SecureStringSlow.Decode(value, "k")).Message);
    }
}

public sealed class SecurityUtilsTests
{
    // RFC 2202 test cases 1 and 2.
    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "Hi There", "9294727a3638bb1c13f48ef8158bfc9d")]
    [InlineData("4a656665", "what do ya want for nothing?", "750c783e6ab0b503eaa86e310a5db738")]
    public void The_hash_is_hmac_md5(string keyHex, string data, string expectedHex)
    {
        byte[] key = Convert.FromHexString(keyHex);
        byte[] bytes = Encoding.ASCII.GetBytes(data);
        Assert.Equal(expectedHex, Convert.ToHexStringLower(SecurityUtils.calculateHash(key, bytes)!));

        using var stream = new MemoryStream(bytes);
        // The stream starts in the middle, yet the hash of all the bytes is expected, so the
        // stream overload must hash from the beginning whatever position it is given.
        stream.Position = 5;
        Assert.Equal(expectedHex, Convert.ToHexStringLower(SecurityUtils.calculateHash(key, stream)!));
    }

    [Fact]
    public void Without_a_key_there_is_no_hash()
    {
        Assert.Null(SecurityUtils.calculateHash(null, [1, 2]));
        Assert.Null(SecurityUtils.calculateHash(null, new MemoryStream([1, 2])));
    }

    /// <summary>
    /// Two nulls do not count as equal, so two missing hashes never match, while two empty arrays
    /// do.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(null, "", false)]
    [InlineData("", "", true)]
    [InlineData("0102", "0102", true)]
    [InlineData("0102", "0103", false)]
    [InlineData("0102", "010203", false)]
    public void cmpHash_needs_two_equal_arrays(string? a, string? b, bool equal)
    {
        byte[]? x = a is null ? null : Convert.FromHexString(a);
        byte[]? y = b is null ? null : Convert.FromHexString(b);
        Assert.Equal(equal, SecurityUtils.cmpHash(x, y));
    }

    [Fact]
    public void Random_tokens_have_their_sizes_and_differ()
    {
        Assert.Equal(32, SecurityUtils.generateSessionId().Length);
        Assert.Equal(32, SecurityUtils.generateSessionKey().Length);
        Assert.Equal(16, SecurityUtils.generateChallenge().Length);
        Assert.NotEqual(SecurityUtils.generateSessionKey(), SecurityUtils.generateSessionKey());
        var ints = Enumerable.Range(0, 8).Select(_ => SecurityUtils.generateRandomInt()).ToHashSet();
        // Asks only for more than one distinct value among eight draws, so a chance repeat does
        // not fail the test.
        Assert.True(ints.Count > 1);
    }
}
