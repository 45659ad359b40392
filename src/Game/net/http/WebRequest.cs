using System.Text;

namespace Farholt;

/// <summary>
/// A plain description of one HTTP/1.1 request for <see cref="WebResponse"/>: method, protocol word,
/// absolute address, header table and body. A header value is either one text or a list of texts.
/// </summary>
public sealed class WebRequest
{
    public enum Method
    {
        POST = 0,
        GET = 1,
        HEAD = 2,
    }

    /// <summary>The product token sent as "User-Agent": the client and the platform it runs on.</summary>
    public static readonly string UserAgent = "KorvClient/1.0 (" + PlatformName() + ")";

    private byte[]? _body;
    private int _length;

    public WebRequest(string uri) : this(new Uri(uri, UriKind.Absolute)) { }

    public WebRequest(string uri, Method method) : this(new Uri(uri, UriKind.Absolute), method) { }

    public WebRequest(Uri uri) : this(uri, Method.POST) { }

    public WebRequest(Uri uri, Method method)
    {
        if (!uri.IsAbsoluteUri) throw new ArgumentException("The request address must be absolute", nameof(uri));
        this.uri = uri;
        this.method = Enum.IsDefined(method) ? method.ToString() : "";
        headers["Host"] = uri.Host;
        headers["Connection"] = "Keep-Alive";
        headers["Accept-Charset"] = "utf-8";
        headers["User-Agent"] = UserAgent;
    }

    public string method;
    public string protocol = "HTTP/1.1";
    public Uri uri;

    /// <summary>
    /// How many times the usual time-outs this exchange waits: <see cref="WebResponse.Timeout"/> for
    /// connecting and for each send and receive, <see cref="WebResponse.Deadline"/> for the whole
    /// exchange (1, and anything below it, is the usual time-outs themselves).
    /// </summary>
    public int patience = 1;

    /// <summary>Name to value: a <see cref="string"/> or a list of strings; entries of other shapes are not sent.</summary>
    public Dictionary<string, object> headers = new(StringComparer.Ordinal);

    /// <summary>The bytes to send; setting an array also sets <see cref="length"/> to its size.</summary>
    public byte[]? body
    {
        get => _body;
        set
        {
            _body = value;
            if (value != null) _length = value.Length;
        }
    }

    /// <summary>How many leading bytes of <see cref="body"/> are sent; never more than the body holds.</summary>
    public int length
    {
        get => _length;
        set => _length = _body != null ? Math.Clamp(value, 0, _body.Length) : value;
    }

    /// <summary>The request line and header lines as text, for diagnostics.</summary>
    public string DumpHeaders()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{method} {uri.PathAndQuery} {protocol}");
        WebResponse.DumpTable(sb, headers);
        return sb.ToString();
    }

    private static string PlatformName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
}
