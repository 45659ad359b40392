using System.Globalization;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Farholt;

/// <summary>
/// One HTTP/1.1 exchange of the game's own small client. The constructor hands the exchange to a
/// worker thread and returns at once; the caller polls <see cref="isDone"/> (once per frame) and then
/// reads the status, headers, body and error, which are final from that moment. One TCP connection
/// per exchange (TLS for "https"), closed at its end; redirects to the same host are followed on the
/// open connection, up to <see cref="MAX_REDIRECTION"/> requests in all.
/// Everything a server sends is bounded before anything is allocated for it: the header block by
/// <see cref="MaxHeaderBytes"/>, the body by <see cref="MaxBodyBytes"/>, and the whole exchange by
/// <see cref="Deadline"/>, so a server that drips one byte at a time cannot hold the worker.
/// </summary>
public sealed class WebResponse
{
    static WebResponse() => Engine.World.RegisterStaticReset(() =>
    {
        Timeout = 25000;
        Deadline = 60000;
        MaxBodyBytes = 64 << 20;
        MaxHeaderBytes = 64 << 10;
    });

    /// <summary>Time-out in milliseconds of each send and receive on the socket (and of connecting), at a request's patience of 1.</summary>
    public static int Timeout = 25000;

    /// <summary>The longest one exchange may take in all, in milliseconds, at a request's patience of 1.</summary>
    public static int Deadline = 60000;

    /// <summary>The largest answer body taken, in bytes.</summary>
    public static int MaxBodyBytes = 64 << 20;

    /// <summary>The largest status line and header block taken, in bytes.</summary>
    public static int MaxHeaderBytes = 64 << 10;

    /// <summary>
    /// The status code of an exchange that timed out, whatever part of it did: connecting, the TLS
    /// handshake, sending the request, reading the answer's status line, headers or body, or the whole
    /// exchange outlasting its deadline (a status line read before the time-out is not kept).
    /// </summary>
    public const int TimedOutStatus = 10060;

    /// <summary>
    /// Whether the exchange timed out before its connection was made (<see cref="statusCode"/> is then
    /// <see cref="TimedOutStatus"/>): no server took it, as a host that is not there or a port whose
    /// connection attempts are dropped gives. A time-out of a later part (the TLS handshake, sending,
    /// the answer, the deadline once connected) leaves it false: a server was reached and was slow.
    /// </summary>
    public bool connectTimedOut;

    /// <summary>How long an exchange waits after writing its request before it reads the answer (none on this machine's loopback).</summary>
    public const int PauseBeforeReadMilliseconds = 20;

    /// <summary>The most requests one exchange sends, the first included.</summary>
    public const int MAX_REDIRECTION = 5;

    private readonly WebRequest _request;
    private volatile bool _isDone;
    private volatile bool _deadlinePassed;
    // Whether a connection is being made (the first, or another endpoint's after a redirect).
    private volatile bool _connecting;
    private string? _text;
    private TcpClient? _client;

    public string httpVersion = "";
    public int statusCode;
    public string reasonPhrase = "";

    /// <summary>Header name (exactly as received) to one text, or to the list of its values when it came more than once.</summary>
    public Dictionary<string, object> headers = new(StringComparer.Ordinal);

    public byte[] bytes = Array.Empty<byte>();

    /// <summary>Why the exchange failed; null on success.</summary>
    public Exception? error;

    /// <summary>How long the exchange itself took on the worker, from connecting to its end, in milliseconds.</summary>
    public long elapsedMilliseconds;

    private long _started;

    public WebResponse(WebRequest request)
    {
        _request = request ?? throw new ArgumentNullException(nameof(request));
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    /// <summary>Set once the exchange has ended, with or without success.</summary>
    public bool isDone => _isDone;

    /// <summary>The body decoded as UTF-8 (invalid sequences become the replacement character).</summary>
    public string text => _text ??= Encoding.UTF8.GetString(bytes);

    private void Run()
    {
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        Stream? stream = null;
        int timeout = Patient(Timeout, _request.patience), deadlineAfter = Patient(Deadline, _request.patience);
        using var deadline = new Timer(_ =>
        {
            _deadlinePassed = true;
            try { _client?.Dispose(); } catch (Exception) { /* closing is best effort */ }
        }, null, deadlineAfter, System.Threading.Timeout.Infinite);
        try
        {
            var uri = _request.uri;
            _client = Connecting(uri, timeout);
            bool fresh = true;
            BufferedStream? reader = null;
            for (int sent = 1; ; sent++)
            {
                if (fresh)
                {
                    // A request is written whole, so nothing is gained by holding a segment back.
                    _client.NoDelay = true;
                    _client.SendTimeout = timeout;
                    _client.ReceiveTimeout = timeout;
                    stream = _client.GetStream();
                    if (string.Equals(uri.Scheme, "https", StringComparison.OrdinalIgnoreCase))
                    {
                        var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                        stream = tls;
                        tls.AuthenticateAsClient(uri.Host);
                    }
                    reader = new BufferedStream(stream, 64);
                    fresh = false;
                }

                WriteRequest(stream!, uri);
                // The protocol's pause before the answer is read; an exchange with a server on this
                // machine (the in-process one) goes without it, as its answer is read as it comes.
                if (!uri.IsLoopback) Thread.Sleep(PauseBeforeReadMilliseconds);
                ReadResponse(reader!);
                _text = null;

                if (sent >= MAX_REDIRECTION || statusCode is not (301 or 302 or 303 or 307)
                    || !headers.TryGetValue("Location", out var location) || location is not string target)
                    break;
                var next = new Uri(uri, target);
                if (!string.Equals(next.Host, uri.Host, StringComparison.Ordinal))
                    throw new IOException($"Redirect to another host ({next.Host}) is not followed");
                if (next.Port != uri.Port || !string.Equals(next.Scheme, uri.Scheme, StringComparison.OrdinalIgnoreCase))
                {
                    // Another port or scheme on the same host is another endpoint: the open connection cannot reach it.
                    stream?.Dispose();
                    _client.Dispose();
                    stream = null;
                    _client = Connecting(next, timeout);
                    fresh = true;
                }
                uri = next;
            }
            elapsedMilliseconds = (long)System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
            _isDone = true;
        }
        catch (Exception e)
        {
            bool timedOut = _deadlinePassed || IsTimeOut(e);
            if (timedOut && _connecting) connectTimedOut = true;
            Fail(_deadlinePassed ? new TimeoutException($"The exchange did not end within {deadlineAfter} ms", e) : e, timedOut);
        }
        finally
        {
            try
            {
                stream?.Dispose();
                _client?.Dispose();
            }
            catch (Exception)
            {
                // A failure while closing after completion changes nothing.
            }
        }
    }

    private void Fail(Exception e, bool timedOut)
    {
        if (_isDone) return;
        error = e;
        if (timedOut) statusCode = TimedOutStatus;
        elapsedMilliseconds = (long)System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        _isDone = true;
    }

    /// <summary>A time-out at a request's patience: the usual one so many times over, at most <see cref="int.MaxValue"/> ms.</summary>
    private static int Patient(int milliseconds, int patience) =>
        (int)Math.Min((long)milliseconds * Math.Max(patience, 1), int.MaxValue);

    /// <summary>
    /// Whether an exchange's failure is a time-out of the socket: the connect wait, or a send or receive
    /// that outlasted its time-out, which the stream (and a TLS stream over it) reports as an I/O error
    /// whose cause is the socket's time-out.
    /// </summary>
    private static bool IsTimeOut(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is SocketException { SocketErrorCode: SocketError.TimedOut }) return true;
        return false;
    }

    // A connection made while the exchange tells a time-out of it apart from a later part's.
    private TcpClient Connecting(Uri uri, int timeout)
    {
        _connecting = true;
        var client = Connect(uri, timeout);
        _connecting = false;
        return client;
    }

    private static TcpClient Connect(Uri uri, int timeout)
    {
        int port = uri.IsDefaultPort || uri.Port < 0
            ? (string.Equals(uri.Scheme, "https", StringComparison.OrdinalIgnoreCase) ? 443 : 80)
            : uri.Port;
        var client = new TcpClient();
        try
        {
            var connect = client.ConnectAsync(uri.Host, port);
            if (!connect.Wait(timeout))
                throw new SocketException((int)SocketError.TimedOut);
            return client;
        }
        catch (AggregateException e) when (e.InnerException is SocketException se)
        {
            client.Dispose();
            throw se;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    private void WriteRequest(Stream stream, Uri uri)
    {
        var head = new StringBuilder();
        head.Append(_request.method).Append(' ').Append(uri.PathAndQuery).Append(' ').Append(_request.protocol).Append("\r\n");
        _request.headers["Host"] = uri.Host;
        foreach (var (name, value) in _request.headers)
        {
            if (value is string one)
                head.Append(name).Append(": ").Append(one).Append("\r\n");
            else if (value is IEnumerable<string> many)
                foreach (var v in many) head.Append(name).Append(": ").Append(v).Append("\r\n");
        }
        var body = _request.body;
        if (body != null)
            head.Append("Content-Length:").Append(_request.length.ToString(CultureInfo.InvariantCulture)).Append("\r\n\r\n");
        else
            head.Append("\r\n");
        // The header block and the body go in one write: written apart, the body's small segment
        // would wait for the server to acknowledge the first (which it may put off for tens of ms).
        int bodyLength = body != null && _request.length > 0 ? _request.length : 0;
        string headText = head.ToString();
        var message = new byte[Encoding.UTF8.GetByteCount(headText) + bodyLength];
        int headLength = Encoding.UTF8.GetBytes(headText, message);
        if (bodyLength > 0) Array.Copy(body!, 0, message, headLength, bodyLength);
        stream.Write(message, 0, message.Length);
        stream.Flush();
    }

    private void ReadResponse(BufferedStream reader)
    {
        int budget = MaxHeaderBytes;
        string status = ReadLine(reader, ref budget, out bool ended);
        if (ended && status.Length == 0)
            throw new IOException("The server closed the connection without answering");
        var words = status.Split(' ');
        if (words.Length < 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int code))
            throw new IOException($"Malformed status line \"{Shorten(status)}\"");
        httpVersion = words[0];
        statusCode = code;
        reasonPhrase = words.Length > 2 ? string.Join(' ', words, 2, words.Length - 2) : "";

        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        while (true)
        {
            string line = ReadLine(reader, ref budget, out ended);
            if (line.Length == 0) break;
            int colon = line.IndexOf(':');
            if (colon < 0) throw new IOException($"Malformed header line \"{Shorten(line)}\"");
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (!table.TryGetValue(name, out var existing)) table[name] = value;
            else if (existing is string first) table[name] = new List<string> { first, value };
            else table[name] = new List<string>((List<string>)existing) { value };
            if (ended) break;
        }
        headers = table;

        int contentLength = -1;
        if (table.TryGetValue("Content-Length", out var lengthEntry))
        {
            if (lengthEntry is not string lengthText || !int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out contentLength))
                throw new IOException("Malformed Content-Length header");
            if (contentLength > MaxBodyBytes)
                throw new IOException($"The answer announces {contentLength} bytes, more than the {MaxBodyBytes} taken");
        }
        string? coding = null;
        if (table.TryGetValue("Transfer-Encoding", out var codingEntry))
            coding = codingEntry is string c ? c.ToLowerInvariant() : throw new IOException("Malformed Transfer-Encoding header");
        if (_request.method == "HEAD") contentLength = 0;

        if (contentLength >= 0) bytes = ReadExactly(reader, contentLength, 128);
        else if (coding == "chunked") bytes = ReadChunked(reader);
        else bytes = ReadToEnd(reader);
    }

    private static byte[] ReadExactly(Stream reader, int count, int piece)
    {
        var result = new byte[count];
        int filled = 0;
        while (filled < count)
        {
            int n = reader.Read(result, filled, Math.Min(piece, count - filled));
            if (n <= 0) throw new IOException($"The answer ended after {filled} of its {count} bytes");
            filled += n;
        }
        return result;
    }

    private static byte[] ReadChunked(Stream reader)
    {
        var data = new MemoryStream(4096);
        var buffer = new byte[4096];
        while (true)
        {
            int budget = MaxHeaderBytes;
            string line = ReadLine(reader, ref budget, out bool ended);
            if (ended && line.Length == 0) throw new IOException("The chunked answer ended before its last chunk");
            if (!int.TryParse(line, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int size) || size < 0)
                throw new IOException($"Malformed chunk size \"{Shorten(line)}\"");
            if (size == 0) break;
            if (data.Length + size > MaxBodyBytes)
                throw new IOException($"The chunked answer is larger than the {MaxBodyBytes} bytes taken");
            int left = size;
            while (left > 0)
            {
                int n = reader.Read(buffer, 0, Math.Min(buffer.Length, left));
                if (n <= 0) throw new IOException("The answer ended inside a chunk");
                data.Write(buffer, 0, n);
                left -= n;
            }
            reader.ReadByte();
            reader.ReadByte();
        }
        return data.ToArray();
    }

    private static byte[] ReadToEnd(Stream reader)
    {
        var data = new MemoryStream(4096);
        var buffer = new byte[4096];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (data.Length + n > MaxBodyBytes)
                throw new IOException($"The answer is larger than the {MaxBodyBytes} bytes taken");
            data.Write(buffer, 0, n);
        }
        return data.ToArray();
    }

    /// <summary>
    /// Reads up to a line feed or the end of the stream; every carriage return is dropped and the
    /// line feed too. The bytes are decoded as UTF-8.
    /// </summary>
    public static string ReadLine(Stream stream)
    {
        int budget = int.MaxValue;
        return ReadLine(stream, ref budget, out _);
    }

    private static string ReadLine(Stream stream, ref int budget, out bool ended)
    {
        var line = new List<byte>(64);
        ended = false;
        while (true)
        {
            int b = stream.ReadByte();
            if (b < 0) { ended = true; break; }
            if (--budget < 0) throw new IOException("The answer's header block is too large");
            if (b == 10) break;
            if (b != 13) line.Add((byte)b);
        }
        return Encoding.UTF8.GetString(line.ToArray());
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>The status line and header lines as text, for diagnostics.</summary>
    public string DumpHeaders()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{httpVersion} {statusCode} {reasonPhrase}");
        DumpTable(sb, headers);
        return sb.ToString();
    }

    internal static void DumpTable(StringBuilder sb, Dictionary<string, object>? table)
    {
        if (table == null) return;
        foreach (var (name, value) in table)
        {
            if (value is string one) sb.AppendLine($"{name}: {one}");
            else if (value is IEnumerable<string> many)
                foreach (var v in many) sb.AppendLine($"{name}: {v}");
        }
    }
}
