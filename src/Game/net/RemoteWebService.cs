using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv;

/// <summary>
/// The one channel between the client and the game server. Proxies hand it an address and the
/// serialized arguments of one method; it appends the trailer (session id, player id, protocol
/// version, platform), numbers and queues the request, and its routine sends the queue strictly one
/// request at a time over the game's HTTP client. Each answer becomes one result code; the codes
/// that concern the whole session raise events, successful answers have their integrity digest
/// checked, and the request's callback gets the bytes and the code, once. An exchange with the game's
/// own server in the process that timed out is no answer yet: the request goes again at a longer wait
/// (<see cref="OwnServerPatience"/>) before any other, and its caller hears only the answer that came
/// (or, from a server that answers not even at <see cref="MaxOwnServerPatience"/>, none).
/// </summary>
public sealed class RemoteWebService
{
    public const int MAX_PING_FAIL_STREAK = 5;

    public delegate void SessionRestoreHandler();
    public delegate void InvalidSessionHandler();
    public delegate void MaintenanceModeHandler(byte[]? response, bool gotHttp403);
    public delegate void BannedHandler(byte[]? response);
    public delegate void VersionMismatchHandler();
    public delegate void LowerVersionHandler();
    public delegate void MaintenanceTimeHandler(int nextMaintSeconds);
    public delegate void AnswerHandler(ResponseCode code, string method, bool inSession);

    /// <summary>One queued request.</summary>
    public sealed class WebRequestPair
    {
        public static int CurRequestId;
        public static int IgnoreRequestsBefore;

        public string url = "";
        public Action<ResponseCode>? voidCallback;
        public Action<byte[]?, ResponseCode>? dataCallback;
        public byte[] body = Array.Empty<byte>();
        public int length;
        public long paramLength;
        public bool ignoreSession;
        public int requestId;
    }

    /// <summary>The session digest: HMAC-MD5 under the key of the last log-in.</summary>
    public sealed class Integrity
    {
        public readonly Hash SessionHash = new();

        public static bool cmpHash(byte[]? a, byte[]? b) =>
            a != null && b != null && a.Length == b.Length && CryptographicOperations.FixedTimeEquals(a, b);
    }

    /// <summary>One HMAC-MD5 computer; until a key is set it holds a random one.</summary>
    public sealed class Hash
    {
        private byte[] _key = RandomNumberGenerator.GetBytes(64);

        public byte[] Key
        {
            set => _key = (byte[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
        }

        public byte[] calculateHash(byte[] data) => HMACMD5.HashData(_key, data);

        public byte[] calculateHash(byte[] data, int length) => HMACMD5.HashData(_key, data.AsSpan(0, length));
    }

    private readonly int[] _maintenanceTimePeriod = { 1800, 60, 0 };
    private readonly Queue<WebRequestPair> _requestsQueue = new();
    private readonly Action<uint, string, ResponseCode>? _requestFailCallback;
    private readonly int _platformType;
    private readonly string _platformTypeString;
    private int _maintenanceTimeIndex;
    private int m_ping_fail_counter;

    static RemoteWebService() => Engine.World.RegisterStaticReset(() =>
    {
        WebRequestPair.CurRequestId = 0;
        WebRequestPair.IgnoreRequestsBefore = 0;
    });

    public RemoteWebService(int platformType, Action<uint, string, ResponseCode>? requestFailCallback = null)
    {
        _platformType = platformType;
        _platformTypeString = platformType.ToString(CultureInfo.InvariantCulture);
        _requestFailCallback = requestFailCallback;
        Log.Info(LogChannels.Client, "Web service caller started...");
        Config = new RemoteWebServerConfig();
    }

    public event SessionRestoreHandler? OnSessionRestore;
    public event InvalidSessionHandler? OnSessionInvalid;
    public event MaintenanceModeHandler? OnMaintenanceMode;
    public event BannedHandler? OnBanned;
    public event VersionMismatchHandler? OnVersionMismatch;
    public event LowerVersionHandler? OnLowerVersion;
    public event MaintenanceTimeHandler? OnMaintenanceTime;

    /// <summary>
    /// Raised for every answer of a reached server (those <see cref="AnsweredCount"/> counts), after the code's own
    /// event: its code for the caller, the method it answered ("Service/Method", see <see cref="MethodOf"/>), and whether
    /// the request was one of the session (not the log-in, which opens one).
    /// </summary>
    public event AnswerHandler? OnAnswer;

    public RemoteWebServerConfig Config { get; }

    public Integrity IntegrityData { get; } = new();

    public string SessionId { get; set; } = "";

    public uint PlayerId { get; set; }

    public bool IsOnline { get; private set; }

    /// <summary>
    /// How many requests a server has answered since the service started, whatever the answer said
    /// (an error, maintenance, a refusal, an HTTP error status): it grows once the connection is back.
    /// A request that reached no server (refused, reset, dropped on the way, timed out) or was dropped
    /// by <see cref="DropAllPendingRequests"/> is not counted.
    /// </summary>
    public long AnsweredCount { get; private set; }

    /// <summary>
    /// Whether the answer being delivered is a whole answer of a reached server that carries no result
    /// of the protocol: an HTTP status other than 200 and 403 (a handler that crashed, a proxy in
    /// front of the server, a body over the server's limit) or a 200 without the result header. Its
    /// code for the caller is <see cref="ResponseCode.HostUnreachable"/> all the same, but the service
    /// counts it as answered and stays online. Read by a callback while it runs.
    /// </summary>
    public bool AnswerWithoutResult { get; private set; }

    /// <summary>How many requests wait to be sent (the one in flight not counted).</summary>
    public int QueuedCount => _requestsQueue.Count;

    /// <summary>Whether a request is being exchanged right now.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>
    /// How long the exchange of the answer being delivered took on the wire, in milliseconds: the
    /// time the request waited in the queue behind others is not in it. Read by a callback while
    /// it runs.
    /// </summary>
    public long LastExchangeMilliseconds { get; private set; }

    /// <summary>
    /// How many exchanges with the game's own server in this process timed out (in any part: connecting,
    /// sending, the answer's head or body, or past the exchange's deadline): a slow answer of a machine too
    /// busy to serve it in time, not a server that fails (one that answers with an error, or refuses or resets
    /// the connection). The request is asked again at once, at twice the patience, until
    /// <see cref="MaxOwnServerPatience"/>; its caller hears only the final answer.
    /// </summary>
    public int OwnServerTimeOuts { get; private set; }

    /// <summary>
    /// The most times the usual time-outs an exchange with the game's own server in the process waits. A
    /// request whose exchange times out even at this patience meets a server that is hung, not slow: its
    /// caller gets <see cref="ResponseCode.HostUnreachable"/>, as for a server that is not there.
    /// </summary>
    public const int MaxOwnServerPatience = 8;

    /// <summary>
    /// How many requests met a game's own server that is hung: their exchange timed out at every patience up to
    /// <see cref="MaxOwnServerPatience"/> (or at the most patience, where an earlier one left it there), and their
    /// caller got <see cref="ResponseCode.HostUnreachable"/>. A start-up that meets one gives up (a slow server answers
    /// within that ladder of waits, a hung one would only be asked again at the longest of them).
    /// </summary>
    public int OwnServerHangs { get; private set; }

    /// <summary>The request that last met a hung own server (see <see cref="OwnServerHangs"/>), with the waits it had; null before any.</summary>
    public string? LastHang { get; private set; }

    /// <summary>
    /// How many times the usual time-outs (<see cref="Farholt.WebResponse.Timeout"/> for connecting and each
    /// send and receive, <see cref="Farholt.WebResponse.Deadline"/> for the whole exchange) the exchanges with
    /// the game's own server in the process wait. A time-out doubles it (up to <see cref="MaxOwnServerPatience"/>)
    /// and the request is asked again at once with the same bytes, so that a server whose every answer comes
    /// later than the time-out is still waited for, as a player waits for it. It comes back down a step, halved,
    /// with each answer that took at most half the time-outs of the lower patience (of the smaller of the two
    /// usual time-outs times half the patience): an answer that would have come in time at the lower patience
    /// with as much again to spare. So a server whose every answer takes a little more than the usual time-out
    /// keeps the patience that waits for it, and one that answers quickly again brings it back to 1 in a few
    /// answers. Other servers keep the usual time-outs.
    /// </summary>
    public int OwnServerPatience { get; private set; } = 1;

    /// <summary>Queues a request whose answer carries data.</summary>
    public void CreateAsyncRequest(string url, BinaryWriter bw, Action<byte[]?, ResponseCode>? callback, bool ignoreSession) =>
        Enqueue(url, bw, ignoreSession, null, callback);

    /// <summary>Queues a request whose answer is only a code.</summary>
    public void CreateAsyncRequest(string url, BinaryWriter bw, Action<ResponseCode>? callback, bool ignoreSession) =>
        Enqueue(url, bw, ignoreSession, callback, null);

    /// <summary>
    /// Sends one exchange that carries no call to the server at host:port (a frame the server
    /// turns down before it reads any session or argument), and drops its answer: the first real
    /// request then finds both sides' exchange paths ready (the connection, the header and body
    /// reads and writes). Start-up sends it to the in-process server as soon as that listens, while
    /// the UI is built. Nothing waits for it and nothing is logged of it.
    /// </summary>
    public static void WarmUp(string hostAndPort)
    {
        if (!Uri.TryCreate("http://" + hostAndPort + "/", UriKind.Absolute, out Uri? server)) return;
        var request = new Farholt.WebRequest(server) { body = [] };
        request.headers[SharedConsts.HEADER_TRANSPORT_VERSION] = SharedConsts.TRANSPORT_VERSION;
        request.headers[SharedConsts.HEADER_DATA_LENGTH] = "0";
        _ = new Farholt.WebResponse(request);
    }

    /// <summary>Every request made before this call is dropped; its callback gets <see cref="ResponseCode.NoData"/>.</summary>
    public static void DropAllPendingRequests()
    {
        WebRequestPair.IgnoreRequestsBefore = WebRequestPair.CurRequestId;
        Log.Warning(LogChannels.Client, "DropAllPendingRequests: ignoring all requests before " + WebRequestPair.IgnoreRequestsBefore);
    }

    private void Enqueue(string url, BinaryWriter bw, bool ignoreSession, Action<ResponseCode>? voidCallback, Action<byte[]?, ResponseCode>? dataCallback)
    {
        var pair = new WebRequestPair
        {
            requestId = WebRequestPair.CurRequestId++,
            url = string.Format(CultureInfo.InvariantCulture, "{0}?p={1}", url, _platformTypeString),
            voidCallback = voidCallback,
            dataCallback = dataCallback,
            ignoreSession = ignoreSession,
        };
        Log.Info(LogChannels.Client, "create async request:" + url);
        bw.Flush();
        var stream = (MemoryStream)bw.BaseStream;
        pair.paramLength = stream.Length;
        WriteString(bw, ignoreSession ? "" : SessionId);
        bw.Write(ignoreSession ? 0u : PlayerId);
        WriteString(bw, SharedConsts.PROTOCOL_VERSION);
        bw.Write(_platformType);
        bw.Flush();
        pair.body = stream.GetBuffer();
        pair.length = (int)stream.Length;
        _requestsQueue.Enqueue(pair);
    }

    /// <summary>A string as its UTF-8 byte count in 7-bit groups (low group first), then the bytes.</summary>
    private static void WriteString(BinaryWriter bw, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        uint n = (uint)bytes.Length;
        while (n >= 0x80)
        {
            bw.Write((byte)(n | 0x80));
            n >>= 7;
        }
        bw.Write((byte)n);
        bw.Write(bytes);
    }

    /// <summary>The request routine: resumed once per frame, sends the queue one request at a time; never ends.</summary>
    public IEnumerator ServiceWebRequests()
    {
        while (true)
        {
            if (_requestsQueue.Count == 0)
            {
                yield return null;
                continue;
            }
            var pair = _requestsQueue.Dequeue();
            Log.Info(LogChannels.Client, "Request: " + pair.url);
            if (pair.requestId < WebRequestPair.IgnoreRequestsBefore)
            {
                Log.Warning(LogChannels.Client, "Request: {0} id: {1} ignored", pair.url, pair.requestId);
                Drop(pair);
                continue;
            }

            Farholt.WebResponse response;
            bool dropped = false;
            // A time-out of the game's own server is slowness: the same request goes again at once, ahead of
            // the queue, at the doubled patience, until an answer comes or the most patience timed out too.
            int waited = 0;
            for (bool own = ServerSwitch.IsOwnServerInProcess; ; )
            {
                var request = Request(pair);
                if (own) request.patience = OwnServerPatience;
                IsBusy = true;
                response = new Farholt.WebResponse(request);
                while (!response.isDone)
                {
                    yield return null;
                }
                IsBusy = false;
                Log.Info(LogChannels.Client, "Request: " + pair.url + " is done");
                if (pair.requestId < WebRequestPair.IgnoreRequestsBefore)
                {
                    dropped = true;
                    break;
                }
                if (!own) break;
                if (response.statusCode != Farholt.WebResponse.TimedOutStatus)
                {
                    if (response.error == null) EaseOwnServerPatience(response.elapsedMilliseconds);
                    break;
                }
                OwnServerTimeOuts++;
                waited += request.patience;
                if (request.patience >= MaxOwnServerPatience)
                {
                    Log.Warning(LogChannels.Client, "Got request timeout of the game's own server at {0} times the time-out: it does not answer, {1} gets no answer",
                        request.patience, pair.url);
                    OwnServerHangs++;
                    LastHang = string.Create(CultureInfo.InvariantCulture,
                        $"{pair.url} was answered nothing in {waited} times the time-out ({waited * (long)Farholt.WebResponse.Timeout / 1000.0:0.#} s)");
                    break;
                }
                OwnServerPatience = Math.Min(request.patience * 2, MaxOwnServerPatience);
                Log.Warning(LogChannels.Client, "Got request timeout of the game's own server: {0} is asked again, waited for {1} times the time-out from now on",
                    pair.url, OwnServerPatience);
            }
            if (dropped)
            {
                Log.Warning(LogChannels.Client, "Request: {0} id: {1} ignored after getting response", pair.url, pair.requestId);
                Drop(pair);
                continue;
            }

            LastExchangeMilliseconds = response.elapsedMilliseconds;
            var code = ResultCode(pair, response);
            AnswerWithoutResult = CarriesNoResult(response);
            code = ApplyAddressSwitches(code, response);
            Log.Info(LogChannels.Client, "Request status:{0}", code);
            Dispatch(code, response, pair);
            Deliver(pair, response, code);
        }
    }

    /// <summary>
    /// The exchange of a queued request; every try of it carries the same bytes, digest and number (the
    /// request's own, <see cref="SharedConsts.HEADER_REQUEST_NUMBER"/>), so a server that took a try whose
    /// answer came too late answers the next one as the same call.
    /// </summary>
    private Farholt.WebRequest Request(WebRequestPair pair)
    {
        var request = new Farholt.WebRequest(pair.url) { body = pair.body };
        request.length = pair.length;
        request.headers[SharedConsts.HEADER_TRANSPORT_VERSION] = SharedConsts.TRANSPORT_VERSION;
        request.headers[SharedConsts.HEADER_DATA_LENGTH] = pair.paramLength.ToString(CultureInfo.InvariantCulture);
        request.headers[SharedConsts.HEADER_DATA_INTEGRITY] = pair.ignoreSession
            ? ""
            : Convert.ToBase64String(IntegrityData.SessionHash.calculateHash(pair.body, pair.length));
        request.headers[SharedConsts.HEADER_REQUEST_NUMBER] = pair.requestId.ToString(CultureInfo.InvariantCulture);
        return request;
    }

    /// <summary>Halves <see cref="OwnServerPatience"/> after a whole answer that took at most half the time-outs of the lower patience.</summary>
    private void EaseOwnServerPatience(long exchangeMilliseconds)
    {
        if (OwnServerPatience <= 1) return;
        int lower = OwnServerPatience / 2;
        long spare = (long)Math.Min(Farholt.WebResponse.Timeout, Farholt.WebResponse.Deadline) * lower / 2;
        if (exchangeMilliseconds > spare) return;
        OwnServerPatience = lower;
        Log.Info(LogChannels.Client, "The game's own server answered in {0} ms: waited for {1} times the time-out from now on", exchangeMilliseconds, OwnServerPatience);
    }

    private void Drop(WebRequestPair pair)
    {
        AnswerWithoutResult = false;
        try
        {
            pair.voidCallback?.Invoke(ResponseCode.NoData);
            pair.dataCallback?.Invoke(null, ResponseCode.NoData);
        }
        catch (Exception e)
        {
            Log.Error(LogChannels.Client, "Exception : {0}", e);
        }
    }

    private static ResponseCode ResultCode(WebRequestPair pair, Farholt.WebResponse response)
    {
        ResponseCode code;
        if (response.error != null || response.statusCode != 200)
        {
            Log.Warning(LogChannels.Client, "{0} : {1} code:{2}", pair.url, response.error?.Message, response.statusCode);
            code = response.statusCode switch
            {
                403 => ResponseCode.MaintanenceMode,
                Farholt.WebResponse.TimedOutStatus => ResponseCode.Timeout,
                _ => ResponseCode.HostUnreachable,
            };
        }
        else if (Header(response, SharedConsts.HEADER_SERVER_RESPONSE) is { } text
                 && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            // A code the protocol does not know is no success: it reaches the caller as an internal error.
            code = Enum.IsDefined((ResponseCode)value) && (ResponseCode)value != ResponseCode.Timeout ? (ResponseCode)value : ResponseCode.InternalError;
        }
        else
        {
            code = Header(response, SharedConsts.HEADER_SERVER_RESPONSE) != null ? ResponseCode.InternalError : ResponseCode.HostUnreachable;
        }
        Log.Info(LogChannels.Client, "Request: " + pair.url + " got response: " + code);
        return code;
    }

    // A whole answer of a reached server that the protocol reads no result from: its caller's code is
    // HostUnreachable.
    private static bool CarriesNoResult(Farholt.WebResponse response) =>
        response.error == null && response.statusCode != 403
        && (response.statusCode != 200 || Header(response, SharedConsts.HEADER_SERVER_RESPONSE) == null);

    private ResponseCode ApplyAddressSwitches(ResponseCode code, Farholt.WebResponse response)
    {
        // A time-out reaches the caller as no answer. The game's own server was asked again up to the most patience
        // already (see ServiceWebRequests): it is hung. Another server that took the connection and answered too late
        // failed this request, and stays the server; only a connect that never completed moves to the backup port.
        if (code == ResponseCode.Timeout)
        {
            if (ServerSwitch.IsOwnServerInProcess) return ResponseCode.HostUnreachable;
            if (!response.connectTimedOut)
            {
                Log.Warning(LogChannels.Client, "Got request timeout of a reached server: the request failed, the address stays {0}", Config.BaseUrl);
            }
            else if (ServerSwitch.TrySwitchToBackupPort(out string url))
            {
                Log.Warning(LogChannels.Client, "Got request timeout, changing server address from {0} to {1}", Config.BaseUrl, url);
                Config.BaseUrl = url;
            }
            else
            {
                Log.Warning(LogChannels.Client, "Got request timeout, but don't have any backup port");
            }
            return ResponseCode.HostUnreachable;
        }
        if (code == ResponseCode.LowerVersion)
        {
            string? version = Header(response, SharedConsts.HEADER_SERVER_VERSION);
            if (ServerSwitch.TrySwitchToBackupServer(out string url))
            {
                Log.Warning(LogChannels.Client, "Got lower version response (server version: {2}), changing server address from {0} to {1}", Config.BaseUrl, url, version);
                Config.BaseUrl = url;
                return ResponseCode.LowerVersion;
            }
            Log.Warning(LogChannels.Client, "Got lower version response (server version: {0}), but don't have any backup address", version);
            return ResponseCode.VersionMismatch;
        }
        return code;
    }

    private void Dispatch(ResponseCode code, Farholt.WebResponse response, WebRequestPair pair)
    {
        string url = pair.url;
        switch (code)
        {
            // A reached server's answer without a result counts as an answer like any other code.
            case ResponseCode.HostUnreachable when !AnswerWithoutResult:
                if (m_ping_fail_counter <= MAX_PING_FAIL_STREAK - 1) m_ping_fail_counter++;
                if (IsOnline)
                {
                    IsOnline = false;
                    Log.Info(LogChannels.Client, "Connection lost");
                }
                return;
            case ResponseCode.InvalidSessionId:
                Log.Warning(LogChannels.Client, "Invalid session id - probably login from other device, ordinal={0}", Header(response, SharedConsts.HEADER_DEVICE_ORDINAL));
                OnSessionInvalid?.Invoke();
                break;
            case ResponseCode.ExpiredSessionId:
                OnSessionRestore?.Invoke();
                break;
            case ResponseCode.DataCorruption:
                Log.Error(LogChannels.Client, "Data corruption on client side happend during this request {0}", url);
                break;
            case ResponseCode.VersionMismatch:
                OnVersionMismatch?.Invoke();
                break;
            case ResponseCode.LowerVersion:
                OnLowerVersion?.Invoke();
                break;
            case ResponseCode.MaintanenceMode:
                OnMaintenanceMode?.Invoke(response.bytes, response.statusCode == 403);
                break;
            case ResponseCode.Banned:
                OnBanned?.Invoke(response.bytes);
                break;
        }

        if (m_ping_fail_counter == MAX_PING_FAIL_STREAK)
        {
            Log.Warning(LogChannels.Client, "RenewServerAddress()");
            m_ping_fail_counter = 0;
        }
        AnsweredCount++;
        if (!IsOnline)
        {
            IsOnline = true;
            Log.Info(LogChannels.Client, "Connection success");
        }
        OnAnswer?.Invoke(code, MethodOf(url), !pair.ignoreSession);
        if (code == ResponseCode.OK) CheckMaintenanceTime(response);
    }

    /// <summary>The method a request's address names ("Service/Method"): its path without the leading slash, without the query.</summary>
    public static string MethodOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? address) ? address.AbsolutePath.TrimStart('/') : url;

    private void CheckMaintenanceTime(Farholt.WebResponse response)
    {
        string? text = Header(response, SharedConsts.HEADER_MAINTENANCE_TIME);
        if (text == null)
        {
            _maintenanceTimeIndex = 0;
            return;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seconds)) return;
        if (seconds < _maintenanceTimePeriod[_maintenanceTimeIndex])
        {
            OnMaintenanceTime?.Invoke(seconds);
            if (_maintenanceTimeIndex < _maintenanceTimePeriod.Length - 1) _maintenanceTimeIndex++;
        }
    }

    private void Deliver(WebRequestPair pair, Farholt.WebResponse response, ResponseCode code)
    {
        try
        {
            if (pair.dataCallback != null)
            {
                if (code == ResponseCode.OK && !pair.ignoreSession && !AnswerVerifies(pair, response))
                    code = ResponseCode.DataCorruption;
                pair.dataCallback(code == ResponseCode.OK ? response.bytes : null, code);
            }
            else
            {
                pair.voidCallback?.Invoke(code);
            }
        }
        catch (Exception e)
        {
            Log.Error(LogChannels.Client, "Exception : {0}", e);
            Log.Error(LogChannels.Client, "Remote WebCall Crash: {0}, response: {1} ", pair.url, response.text);
        }
        if (code != ResponseCode.OK && code != ResponseCode.ExpiredSessionId)
            _requestFailCallback?.Invoke(PlayerId, pair.url, code);
    }

    private bool AnswerVerifies(WebRequestPair pair, Farholt.WebResponse response)
    {
        string? header = Header(response, SharedConsts.HEADER_DATA_INTEGRITY);
        byte[] computed = IntegrityData.SessionHash.calculateHash(response.bytes);
        byte[]? received = null;
        if (header != null)
        {
            try
            {
                received = Convert.FromBase64String(header);
            }
            catch (FormatException)
            {
                received = null;
            }
        }
        if (Integrity.cmpHash(received, computed)) return true;
        // The digests are for telling a damaged answer apart; neither is a secret, the key never is logged.
        Log.Error(LogChannels.Client, "Data corruption on server side happend during this request " + pair.url);
        Log.Error(LogChannels.Client, "Hash from server: " + header + "\nHash on client: " + Convert.ToBase64String(computed));
        return false;
    }

    private static string? Header(Farholt.WebResponse response, string name) =>
        response.headers.TryGetValue(name, out var value) ? value as string : null;
}
