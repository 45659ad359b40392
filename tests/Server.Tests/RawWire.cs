using System.Net;
using System.Security.Cryptography;
using System.Text;
using Korv;

namespace Server.Tests;

/// <summary>
/// Requests written byte by byte the way the client frames them (length-prefixed arguments, then the
/// session, player, protocol and platform trailer, with "x-DL" and the session digest), so that a
/// test can send what no well-behaved client sends.
/// </summary>
public sealed class RawWire(string address) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public string SessionId = "";
    public uint PlayerId;
    public byte[]? Key;

    /// <summary>The request number the calls carry ("x-RN"), as the client gives each request; none while null.</summary>
    public string? RequestNumber;

    /// <summary>An argument as the client sends it: serialized and compressed.</summary>
    public static byte[] Arg(object? value) => Zovev.Serialize(value, true);

    /// <summary>A compressed envelope whose header claims <paramref name="plainLength"/> bytes in front of a tiny block.</summary>
    public static byte[] Claiming(uint plainLength) =>
        [Zovev.s_version, 1, (byte)plainLength, (byte)(plainLength >> 8), (byte)(plainLength >> 16), (byte)(plainLength >> 24), 0x10, (byte)'a'];

    public static byte[] Frame(IEnumerable<byte[]> args, string session, uint player, out int argumentLength)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        foreach (byte[] a in args)
        {
            w.Write(a.Length);
            w.Write(a);
        }
        w.Flush();
        argumentLength = (int)stream.Length;
        WriteString(w, session);
        w.Write(player);
        WriteString(w, SharedTypes.SharedConsts.PROTOCOL_VERSION);
        w.Write(SharedTypes.PlatformType.STEAM_WINDOWS);
        w.Flush();
        return stream.ToArray();
    }

    private static void WriteString(BinaryWriter w, string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        uint n = (uint)bytes.Length;
        while (n >= 0x80)
        {
            w.Write((byte)(n | 0x80));
            n >>= 7;
        }
        w.Write((byte)n);
        w.Write(bytes);
    }

    /// <summary>Posts the call; the HTTP status and, for an answer of the protocol, its code and body.</summary>
    public Task<(HttpStatusCode Status, int? Code, byte[] Body)> SendAsync(string serviceAndMethod, params byte[][] args)
    {
        bool login = serviceAndMethod == "AuthService/Auth";
        return SendAsAsync(serviceAndMethod, login ? "" : SessionId, login ? 0u : PlayerId, login ? null : Key, RequestNumber, args);
    }

    /// <summary>
    /// Posts the call under the session and player given, its digest made with <paramref name="key"/> (none while null)
    /// and carrying <paramref name="number"/> as its request number (none while null); safe to call from many tasks at once.
    /// </summary>
    public async Task<(HttpStatusCode Status, int? Code, byte[] Body)> SendAsAsync(string serviceAndMethod, string session, uint player, byte[]? key,
        string? number, params byte[][] args)
    {
        byte[] body = Frame(args, session, player, out int argumentLength);
        var request = new HttpRequestMessage(HttpMethod.Post, $"http://{address}/{serviceAndMethod}?p=3") { Content = new ByteArrayContent(body) };
        request.Headers.TryAddWithoutValidation("x-DL", argumentLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (key != null) request.Headers.TryAddWithoutValidation("x-DI", Convert.ToBase64String(HMACMD5.HashData(key, body)));
        if (number != null) request.Headers.TryAddWithoutValidation(SharedTypes.SharedConsts.HEADER_REQUEST_NUMBER, number);
        using var response = await _http.SendAsync(request);
        int? code = response.Headers.TryGetValues("x-SRC", out var values) ? int.Parse(values.Single(), System.Globalization.CultureInfo.InvariantCulture) : null;
        return (response.StatusCode, code, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>The seven log-in arguments of the client, with a device hash and name of the caller's choosing.</summary>
    public static byte[][] LoginArgs(string deviceHash, string deviceName = "desk", string deviceModel = "model") =>
        [Arg(deviceHash), Arg(3), Arg(deviceName), Arg(deviceModel), Arg("os"), Arg(deviceHash), Arg(true)];

    /// <summary>Logs in and keeps the session for the calls after it.</summary>
    public async Task<AuthResponse2> LoginAsync(string deviceHash, string deviceName = "desk", string deviceModel = "model")
    {
        var (_, code, body) = await SendAsync("AuthService/Auth", LoginArgs(deviceHash, deviceName, deviceModel));
        Assert.Equal((int)SharedTypes.SharedConsts.ServerResponseCodes.OK, code);
        var auth = Zovev.Deserialize<AuthResponse2>(body);
        SessionId = Convert.ToBase64String(auth.SessionId!);
        PlayerId = auth.PlayerId;
        Key = auth.SessionKey;
        return auth;
    }

    public void Dispose() => _http.Dispose();
}
