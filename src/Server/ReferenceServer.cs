using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

/// <summary>How the reference server is started.</summary>
public sealed class ServerOptions
{
    /// <summary>The port to listen on; 0 takes a free one (see <see cref="ReferenceServer.Port"/>).</summary>
    public int Port;

    /// <summary>The address to bind; the machine itself unless set otherwise.</summary>
    public IPAddress BindAddress = IPAddress.Loopback;

    /// <summary>The database file.</summary>
    public string DatabasePath = Path.Combine(ReferenceServer.DefaultDataFolder(), "server.db");

    /// <summary>The largest request body taken, in bytes.</summary>
    public long MaxRequestBytes = 4L << 20;

    /// <summary>
    /// What the calls being handled may claim at once for their arguments unpacked (see
    /// <see cref="ReferenceServer.UnpackCost"/>); a call waits while the others hold too much.
    /// </summary>
    public long MaxUnpackingBytes = 96L << 20;

    /// <summary>
    /// The folder the bundles are served from: one folder per bundle set version, holding the bundle
    /// files; none served when not set.
    /// </summary>
    public string? BundlesFolder;

    /// <summary>
    /// The most bytes the server holds in all for the calls a client may ask again (the last numbered call of each
    /// session it took): their session ids, numbers, digests, answers and what each costs besides (see
    /// <see cref="ReferenceServer.KeptCallOverhead"/>); past it, the oldest go until half of it is held.
    /// </summary>
    public long MaxKeptCallBytes = 64L << 20;

    /// <summary>The largest bundle file served, in bytes.</summary>
    public long MaxBundleBytes = 64L << 20;

    /// <summary>The most arguments a request may carry.</summary>
    public int MaxArguments = 16;

    /// <summary>
    /// Where the server writes its error lines (a store that fails, a request refused as hostile);
    /// standard error when not set.
    /// </summary>
    public Action<string>? Log;

    /// <summary>How long a session lives after log-in.</summary>
    public TimeSpan SessionLifetime = TimeSpan.FromHours(12);

    /// <summary>The version the server reports in "x-SV" and its client configuration.</summary>
    public int ServerVersion = 1;

    /// <summary>Seconds between two message polls, told to the client at log-in.</summary>
    public int MessagePollInterval = 30;

    /// <summary>
    /// The serialized start-up data ("GetServerData") to hand out, as the game makes it (with its
    /// built-in daily rewards); unset, the server hands out the chat switched on and nothing else.
    /// </summary>
    public byte[]? StartData;

    /// <summary>The sent logs the database keeps: of one player, and of all together; the oldest go first.</summary>
    public LogQuota SentLogs = LogQuota.Default;

    /// <summary>The chat channels that are always open to posting, however many others are held.</summary>
    public IReadOnlyCollection<string> OpenChatChannels = [ReferenceServer.ChatGlobalChannel];

    /// <summary>The server's clock (tests hand in one of their own); the machine's by default.</summary>
    public TimeProvider Clock = TimeProvider.System;

    /// <summary>
    /// Whether a change of the host's configuration files (appsettings.json in the working folder) is
    /// picked up while the server runs, which keeps a file watcher on that folder. A server the game
    /// runs in its own process turns it off: nobody edits those files under it.
    /// </summary>
    public bool WatchConfigurationFiles = true;

    /// <summary>The game's answers a host that knows the game hands in (the mines, leagues and friend help); none leaves those calls with nothing new.</summary>
    public IServerGameRules? GameRules;

    /// <summary>
    /// Told after each step of the start (the builder made, the host built, the store opened, the listener started), so
    /// a host that waits for the start can tell a slow start from one that stands still.
    /// </summary>
    public Action? StartStep;
}

/// <summary>One request as it came: service and method, the arguments, and the trailer.</summary>
public sealed class WireCall
{
    /// <summary>"Service/Method".</summary>
    public string Name => Service + "/" + Method;

    public required string Service;
    public required string Method;
    /// <summary>The arguments as sent; filled in once the session is checked and their sizes are.</summary>
    public required IReadOnlyList<byte[]> Arguments;
    public required string SessionId;
    public required uint PlayerId;
    public required string ProtocolVersion;
    public required int Platform;
    public required string RemoteAddress;

    /// <summary>The session the call was made in; null for log-in.</summary>
    public SessionRecord? Session;

    public T Argument<T>(int index) =>
        index < Arguments.Count ? Zovev.Deserialize<T>(Arguments[index]) : default!;

    /// <summary>The argument read making at most that many list, array and dictionary elements (more fails as a <see cref="ZovevException"/>).</summary>
    public T Argument<T>(int index, long maxElements) =>
        index < Arguments.Count ? Zovev.Deserialize<T>(Arguments[index], maxElements) : default!;
}

/// <summary>
/// A game server for one machine, speaking the client's wire protocol: POST /Service/Method?p=platform
/// with the arguments, the trailer and the integrity headers, answered with "x-SRC", "x-DI", "x-MT",
/// "x-DO", "x-SV" and a Content-Length. It keeps its state in an <see cref="IServerStore"/>
/// (SQLite by default), binds to the loopback address unless told otherwise, and caps what it
/// reads. It computes identities, sessions, digests and the clock; it computes no rewards and does
/// no anti-cheat: the client is authoritative over its own profile.
/// </summary>
public sealed partial class ReferenceServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly Dictionary<string, Method> _handlers = new(StringComparer.Ordinal);

    /// <summary>A method: its handler and, per argument it takes, the most bytes that argument may unpack to.</summary>
    private sealed record Method(Func<WireCall, Answer> Handler, int[] ArgumentLimits);

    /// <summary>What a handler answers: a code and, for success, the serialized result.</summary>
    public readonly record struct Answer(ResponseCode Code, byte[]? Body)
    {
        public static Answer Ok(object? result) => new(ResponseCode.OK, Zovev.Serialize(result, true));

        public static Answer OkEmpty => new(ResponseCode.OK, Array.Empty<byte>());

        public static Answer Fail(ResponseCode code) => new(code, null);
    }

    private ReferenceServer(WebApplication app, ServerOptions options, IServerStore store, Action<string> log)
    {
        _app = app;
        _options = options;
        _log = log;
        Store = store;
        Unpacking = new UnpackBudget(options.MaxUnpackingBytes);
        RegisterHandlers();
        options.GameRules?.Attach(this);
    }

    /// <summary>Whether the host watches its configuration files for changes (see <see cref="ServerOptions.WatchConfigurationFiles"/>).</summary>
    public bool WatchesConfigurationFiles =>
        ((IConfigurationRoot)_app.Configuration).Providers.OfType<FileConfigurationProvider>().Any(static p => p.Source.ReloadOnChange);

    /// <summary>The memory the calls being handled may claim at once for their unpacked arguments.</summary>
    public UnpackBudget Unpacking { get; }

    /// <summary>The switches that make the server misbehave for tests.</summary>
    public ServerFaults Faults { get; } = new();

    public IServerStore Store { get; }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>The address the server listens on, as bound (the any-address stays what it is).</summary>
    public string ListenAddress => new IPEndPoint(_options.BindAddress, Port).ToString();

    /// <summary>Whether the server can be reached from other machines.</summary>
    public bool ListensBeyondLoopback => !IPAddress.IsLoopback(_options.BindAddress);

    /// <summary>The address in the client's form: host, colon, port.</summary>
    public string Address => string.Create(CultureInfo.InvariantCulture, $"{(_options.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : _options.BindAddress)}:{Port}");

    /// <summary>The server's clock as it tells it (its clock's UTC time, the machine's by default, plus any skew set for tests).</summary>
    public DateTime UtcNow => _options.Clock.GetUtcNow().UtcDateTime + Faults.ClockSkew;

    /// <summary>The folder the server keeps its database in by default: the user's data folder.</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Korv", "Server");
    }

    public static async Task<ReferenceServer> StartAsync(ServerOptions options, IServerStore? store = null)
    {
        // The host's own switch for its configuration files, given as its command line (the only place it reads it from).
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = options.WatchConfigurationFiles ? [] : ["--hostBuilder:reloadConfigOnChange=false"],
        });
        options.StartStep?.Invoke();
        Action<string> log = options.Log ?? (line => Console.Error.WriteLine(line));
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new ErrorLineLoggerProvider(log));
        // A host that fails to start throws to whoever started it, who tells it once; the host's own
        // line about it would say it a second time.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        // Whoever runs the server decides when it stops (the server program on its signals, the game at quit).
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        // A stop cuts the exchanges under way (see HandleAsync) and waits this long at most for the handlers still running.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = StopWait);
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(options.BindAddress, options.Port);
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        options.StartStep?.Invoke();
        ReferenceServer server;
        IServerStore? opened = null;
        try
        {
            opened = store ?? new SqliteServerStore(options.DatabasePath, options.SentLogs);
            options.StartStep?.Invoke();
            server = new ReferenceServer(app, options, opened, log);
            app.Run(server.HandleAsync);
            await app.StartAsync();
            options.StartStep?.Invoke();
        }
        catch
        {
            // Nothing of a server that did not start stays open: the listener, and the store it opened.
            await app.DisposeAsync();
            if (store == null) opened?.Dispose();
            throw;
        }
        var addresses = app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) as Microsoft.AspNetCore.Hosting.Server.IServer;
        string first = addresses?.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server did not report its address");
        server.Port = new Uri(first).Port;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
    }

    /// <summary>
    /// How long a stop waits at most for the handlers still running once it has cut the exchanges under way: a stop
    /// never waits out an answer held back, and a handler's writes to the store are done before the store closes.
    /// </summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromMilliseconds(500);

    private async Task HandleAsync(HttpContext context)
    {
        // A stop cuts the exchange at once, whatever it waits for (its body, its turn, an answer held back): what its
        // handler stored stays stored, and its caller hears a cut connection, as from a server that went away.
        using var cut = _app.Lifetime.ApplicationStopping.Register(static c => ((HttpContext)c!).Abort(), context);
        // The bundle side stands for a file server of its own: the game side's faults do not reach it.
        if (HttpMethods.IsGet(context.Request.Method) && BundleServing.IsBundlePath(context.Request.Path))
        {
            await ServeBundleAsync(context);
            return;
        }
        var faults = Faults;
        if (faults.Connection == ConnectionFault.Refuse)
        {
            context.Abort();
            return;
        }
        string path = (context.Request.Path.Value ?? "").Trim('/');
        if (faults.TakeRefusal(path))
        {
            context.Abort();
            return;
        }
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        byte[] body;
        try
        {
            body = await ReadBody(context.Request);
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or InvalidDataException or OperationCanceledException)
        {
            if (!context.RequestAborted.IsCancellationRequested) context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        if (faults.Connection == ConnectionFault.Drop)
        {
            context.Abort();
            return;
        }
        if (faults.TryGetStatus(path, out int status))
        {
            faults.CountCall(path);
            context.Response.StatusCode = status;
            return;
        }

        var (code, answer, key, name) = await ProcessOnceAsync(context, body);
        if (faults.Connection == ConnectionFault.Stall || (name.Length > 0 && faults.TakeStall(name)))
            await Task.Delay(faults.StallTime, context.RequestAborted).ContinueWith(_ => { });

        if (code == ResponseCode.OK && answer != null && faults.Body != BodyFault.None)
            answer = faults.Body == BodyFault.Empty ? Array.Empty<byte>() : Encoding.ASCII.GetBytes("\u0007 this is no record of the serializer");
        answer ??= Array.Empty<byte>();

        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.Headers[SharedConsts.HEADER_SERVER_RESPONSE] = ((int)code).ToString(CultureInfo.InvariantCulture);
        response.Headers[SharedConsts.HEADER_SERVER_VERSION] = _options.ServerVersion.ToString(CultureInfo.InvariantCulture);
        if (key != null && faults.Integrity != IntegrityFault.Missing)
        {
            byte[] digest = HMACMD5.HashData(key, answer);
            if (faults.Integrity == IntegrityFault.Wrong) digest[0] ^= 0xFF;
            response.Headers[SharedConsts.HEADER_DATA_INTEGRITY] = Convert.ToBase64String(digest);
        }
        if (faults.MaintenanceSeconds is int seconds)
            response.Headers[SharedConsts.HEADER_MAINTENANCE_TIME] = seconds.ToString(CultureInfo.InvariantCulture);
        response.ContentLength = answer.Length;
        if (faults.Connection == ConnectionFault.Truncate && answer.Length > 1)
        {
            await response.Body.WriteAsync(answer.AsMemory(0, answer.Length / 2));
            await response.Body.FlushAsync();
            context.Abort();
            return;
        }
        try
        {
            await response.Body.WriteAsync(answer, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The caller hung up before its answer was written.
        }
    }

    /// <summary>Writes one error line of the server.</summary>
    internal void LogError(string text) => ErrorLines.Write(_log, text);

    private async Task<byte[]> ReadBody(HttpRequest request)
    {
        if (request.ContentLength is long announced && announced > _options.MaxRequestBytes)
            throw new InvalidDataException("The request is too large");
        using var buffer = new MemoryStream(request.ContentLength is long n && n > 0 ? (int)n : 256);
        await request.Body.CopyToAsync(buffer);
        if (buffer.Length > _options.MaxRequestBytes) throw new InvalidDataException("The request is too large");
        return buffer.ToArray();
    }

    /// <summary>
    /// The longest session id taken: the server gives out Base64 of 16 random bytes (see <see cref="Auth"/>), 24
    /// characters. A longer one is no session of this server: it is refused as an unknown one without being read.
    /// </summary>
    public const int MaxSessionIdLength = 24;

    /// <summary>The longest protocol version taken; a longer one is a version mismatch, not read.</summary>
    public const int MaxProtocolVersionLength = 64;

    /// <summary>A call whose frame, version, session and digest the server took, ready to be handled.</summary>
    private sealed record CheckedCall(WireCall Call, int ArgumentLength, byte[]? Key)
    {
        /// <summary>The log-in, the one call made without a session.</summary>
        public bool LogIn => Call.Session == null;
    }

    /// <summary>
    /// The check of a call, before anything of it is handled or kept: parses the frame, counts the call (under the name of
    /// a method the server knows, see <see cref="CountCall"/>), checks the version and, but for the log-in, the session
    /// and the digest. Gives the checked call, or null and the refusal: a frame that is none, another version, a session
    /// unknown, expired or taken over, another player's, a wrong digest. A failure of the store is the internal-error code
    /// and a log line.
    /// </summary>
    private CheckedCall? Check(HttpContext context, byte[] body, out Processed refusal)
    {
        var faults = Faults;
        string name = "";
        byte[]? key = null;
        try
        {
            if (!TryParseFrame(context, body, out var call, out int argumentLength, out bool overLongSession))
            {
                refusal = new Processed(ResponseCode.BadPrefix, null, null, name);
                return null;
            }
            name = call.Name;
            CountCall(name);

            if (faults.VersionMismatch || call.ProtocolVersion != SharedConsts.PROTOCOL_VERSION)
            {
                refusal = new Processed(ResponseCode.VersionMismatch, null, null, name);
                return null;
            }

            if (name != "AuthService/Auth")
            {
                var session = overLongSession ? null : Store.FindSession(call.SessionId);
                if (session == null || faults.ExpireSessions || session.ExpiresUtc < DateTime.UtcNow)
                {
                    refusal = new Processed(ResponseCode.ExpiredSessionId, null, null, name);
                    return null;
                }
                if (faults.CaptureSessions || session.Captured || session.PlayerId != call.PlayerId)
                {
                    refusal = new Processed(ResponseCode.InvalidSessionId, null, null, name);
                    return null;
                }
                key = session.Key;
                string? digest = context.Request.Headers[SharedConsts.HEADER_DATA_INTEGRITY];
                byte[] expected = HMACMD5.HashData(session.Key, body);
                if (!TryFromBase64(digest, out var received) || !CryptographicOperations.FixedTimeEquals(received, expected))
                {
                    refusal = new Processed(ResponseCode.DataCorruption, null, key, name);
                    return null;
                }
                call.Session = session;
            }
            refusal = default;
            return new CheckedCall(call, argumentLength, key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError($"{(name.Length > 0 ? name : "a request")} failed: {e.GetType().Name}: {e.Message}");
            refusal = new Processed(ResponseCode.InternalError, null, key, name);
            return null;
        }
    }

    /// <summary>
    /// Counts a call under its name when it names a method the server knows (the log-in among them) or one a switch of
    /// <see cref="Faults"/> names: the names a caller makes up are counted under none, so they hold nothing.
    /// </summary>
    private void CountCall(string name)
    {
        if (_handlers.ContainsKey(name) || Faults.Names(name)) Faults.CountCall(name);
    }

    /// <summary>
    /// Handles a checked call: the maintenance and the codes and answers the switches set, then splits and checks the
    /// arguments and runs the method; returns the code, the body, the digest key and the method's name. Nothing a request
    /// carries is unpacked before its session is checked (see <see cref="Check"/>), and no argument is unpacked beyond
    /// what it can be. A failure of the store (or any other fault of the server) is the internal-error code and a log
    /// line. A call waits for what its arguments may cost unpacked to be free in <see cref="Unpacking"/> before it is handled.
    /// </summary>
    private async Task<Processed> RunAsync(HttpContext context, byte[] body, CheckedCall checkedCall)
    {
        var faults = Faults;
        var (call, argumentLength, key) = checkedCall;
        string name = call.Name;
        try
        {
            if ((faults.Maintenance || faults.MaintenanceAfterLogIn) && !checkedCall.LogIn)
                return new Processed(ResponseCode.MaintanenceMode, null, key, name);
            if (faults.TryGetCode(name, out var forced))
                return new Processed(forced, null, key, name);
            if (faults.TryGetAnswer(name, out var scripted))
                return new Processed(ResponseCode.OK, scripted, key, name);
            if (!_handlers.TryGetValue(name, out var method))
                return new Processed(ResponseCode.LogicError, null, key, name);
            if (SplitArguments(body, argumentLength, method.ArgumentLimits) is not { } arguments)
            {
                LogError($"{name} from {call.RemoteAddress} refused: its arguments are more, or unpack to more, than the method takes");
                return new Processed(ResponseCode.ValidationError, null, key, name);
            }
            call.Arguments = arguments;

            Answer answer;
            using (await Unpacking.TakeAsync(UnpackCost(arguments), context.RequestAborted))
            {
                try
                {
                    answer = method.Handler(call);
                }
                catch (ZovevException)
                {
                    answer = Answer.Fail(ResponseCode.ValidationError);
                }
            }
            return new Processed(answer.Code, answer.Body, key, name);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller hung up while its call waited its turn.
            return new Processed(ResponseCode.InternalError, null, key, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError($"{name} failed: {e.GetType().Name}: {e.Message}");
            return new Processed(ResponseCode.InternalError, null, key, name);
        }
    }

    /// <summary>
    /// The arguments of the argument part, each as sent, or null when there are more than the method
    /// takes (or than <see cref="ServerOptions.MaxArguments"/>) or one would unpack to more than its limit.
    /// </summary>
    private List<byte[]>? SplitArguments(byte[] body, int argumentLength, int[] limits)
    {
        var args = new List<byte[]>();
        int index = 0;
        while (index < argumentLength)
        {
            if (args.Count >= limits.Length || args.Count >= _options.MaxArguments) return null;
            int n = BitConverter.ToInt32(body, index);
            index += 4;
            var bytes = body.AsSpan(index, n);
            if (UnpackedLength(bytes) > limits[args.Count]) return null;
            args.Add(bytes.ToArray());
            index += n;
        }
        return args;
    }

    /// <summary>
    /// What one element of a list, array or dictionary may cost unpacked: a record with its list
    /// slot, and the members the server does not know that it keeps with it, counted generously above
    /// what a record with one member (six plain bytes, 3 elements' worth) takes on a 64-bit runtime;
    /// the server-memory benchmark (bench/Bench/ServerMemoryBench.cs) measures what such requests cost.
    /// </summary>
    public const int BytesPerElement = 192;

    /// <summary>
    /// What the arguments may cost in memory once unpacked and read: their plain bytes, and for
    /// each two of them an element (the least an element takes on the wire), up to the most
    /// elements a read takes.
    /// </summary>
    public static long UnpackCost(IReadOnlyList<byte[]> arguments)
    {
        long cost = 0;
        foreach (byte[] argument in arguments)
        {
            long plain = UnpackedLength(argument);
            cost += plain + Math.Min(plain / 2, MaxProfileElements) * BytesPerElement;
        }
        return cost;
    }

    /// <summary>
    /// The bytes a serialized value unpacks to, read from its envelope without unpacking it: the
    /// stated plain length of a compressed one, else the body after the two header bytes.
    /// </summary>
    public static long UnpackedLength(ReadOnlySpan<byte> value)
    {
        const int header = 2, compressedHeader = 6;
        if (value.Length < header) return 0;
        if ((value[1] & (byte)Zovev.FormatFlags.LZ4Compression) == 0) return value.Length - header;
        return value.Length < compressedHeader ? 0 : System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(value[header..]);
    }

    private static bool TryFromBase64(string? text, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads the path, checks the argument part ("x-DL" bytes of length-prefixed values) without
    /// copying it, and reads the trailer; the call has no arguments yet. A session id longer than
    /// <see cref="MaxSessionIdLength"/> is passed over unread (the call's is empty, and
    /// <paramref name="overLongSession"/> says so), a protocol version longer than
    /// <see cref="MaxProtocolVersionLength"/> too (the call's is empty).
    /// </summary>
    private static bool TryParseFrame(HttpContext context, byte[] body, out WireCall call, out int argumentLength, out bool overLongSession)
    {
        call = null!;
        argumentLength = 0;
        overLongSession = false;
        var segments = (context.Request.Path.Value ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length != 2 || !segments.All(IsName)) return false;
        if (!int.TryParse(context.Request.Headers[SharedConsts.HEADER_DATA_LENGTH], NumberStyles.None, CultureInfo.InvariantCulture, out int paramLength)
            || paramLength < 0 || paramLength > body.Length)
            return false;
        int index = 0;
        while (index < paramLength)
        {
            if (paramLength - index < 4) return false;
            int n = BitConverter.ToInt32(body, index);
            index += 4;
            if (n < 0 || n > paramLength - index) return false;
            index += n;
        }
        if (!TryReadString(body, ref index, MaxSessionIdLength, out string? session) || body.Length - index < 4) return false;
        overLongSession = session == null;
        uint player = BitConverter.ToUInt32(body, index);
        index += 4;
        if (!TryReadString(body, ref index, MaxProtocolVersionLength, out string? protocol) || body.Length - index != 4) return false;
        int platform = BitConverter.ToInt32(body, index);
        argumentLength = paramLength;
        call = new WireCall
        {
            Service = segments[0],
            Method = segments[1],
            Arguments = [],
            SessionId = session ?? "",
            PlayerId = player,
            ProtocolVersion = protocol ?? "",
            Platform = platform,
            RemoteAddress = context.Connection.RemoteIpAddress?.ToString() ?? "",
        };
        return true;
    }

    private static bool IsName(string s) => s.Length is > 0 and <= 64 && s.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Reads a length-prefixed UTF-8 string; one of more than <paramref name="maxBytes"/> bytes is passed over unread
    /// (<paramref name="value"/> null). False when the body ends before the string does.
    /// </summary>
    private static bool TryReadString(byte[] body, ref int index, int maxBytes, out string? value)
    {
        value = null;
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (index >= body.Length || shift > 28) return false;
            byte b = body[index++];
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > body.Length - index) return false;
        if (length <= maxBytes) value = Encoding.UTF8.GetString(body, index, (int)length);
        index += (int)length;
        return true;
    }
}
