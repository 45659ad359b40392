using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korv;
using Korv.Server;

namespace Bench;

/// <summary>
/// The server program in a process of its own, on a database in a new temporary folder (on the
/// machine's disk), for the server benchmarks; disposing it kills the process and deletes the folder.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public Process Process { get; }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <summary>"host:port" once the server said it listens; null when it did not start.</summary>
    public string? Address { get; }

    /// <summary>The server's first line of output (its address, or why it did not start).</summary>
    public string? FirstLine { get; }

    private readonly string _folder;

    private ServerProcess(Process process, string folder, string databasePath, string? firstLine)
    {
        Process = process;
        _folder = folder;
        DatabasePath = databasePath;
        FirstLine = firstLine;
        if (firstLine != null && firstLine.StartsWith("Listening on ", StringComparison.Ordinal))
            Address = firstLine["Listening on ".Length..].Split(',')[0];
    }

    /// <summary>Starts the server program (the one beside the benchmark unless <paramref name="dll"/> names another).</summary>
    public static ServerProcess Start(string? dll, string folderPrefix)
    {
        dll ??= Path.Combine(AppContext.BaseDirectory, "Server.dll");
        string folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        string db = Path.Combine(folder, "server.db");
        // Started in its own program's folder, as a published server is, whatever folder the bench runs in:
        // the host watches its working folder for changes of its configuration files.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(dll))!,
        };
        foreach (string a in new[] { dll, "--port", "0", "--db", db }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        _ = process.StandardError.ReadToEndAsync();
        string? line = process.StandardOutput.ReadLine();
        _ = process.StandardOutput.ReadToEndAsync();
        return new ServerProcess(process, folder, db, line);
    }

    /// <summary>Kills the server at once, as a crash would, and waits for it to be gone; the database stays.</summary>
    public void Kill()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        Process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>The client's side of the wire protocol as the server benchmarks speak it: log-in and one call.</summary>
public static class ServerWire
{
    public sealed record Session(string Id, uint Player, byte[] Key);

    public static async Task<Session> LogIn(HttpClient http, string device)
    {
        byte[][] args = [Arg(device), Arg(3), Arg("probe"), Arg("probe"), Arg("os"), Arg(device), Arg(true)];
        var (code, body, _) = await Send(http, null, "AuthService/Auth", args);
        if (code != (int)SharedTypes.SharedConsts.ServerResponseCodes.OK) throw new InvalidOperationException($"log-in answered {code}");
        var auth = Zovev.Deserialize<AuthResponse2>(body);
        return new Session(Convert.ToBase64String(auth.SessionId!), auth.PlayerId, auth.SessionKey!);
    }

    public static byte[] Arg(object value) => Zovev.Serialize(value, true);

    /// <summary>One call: its response code (-1 without one), the answer's body and the request's size.</summary>
    public static async Task<(int Code, byte[] Body, long RequestBytes)> Send(HttpClient http, Session? session, string method, params byte[][] args)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        foreach (byte[] a in args)
        {
            w.Write(a.Length);
            w.Write(a);
        }
        int argumentLength = (int)stream.Length;
        WriteText(w, session?.Id ?? "");
        w.Write(session?.Player ?? 0u);
        WriteText(w, SharedTypes.SharedConsts.PROTOCOL_VERSION);
        w.Write(SharedTypes.PlatformType.STEAM_WINDOWS);
        w.Flush();
        byte[] body = stream.ToArray();
        using var request = new HttpRequestMessage(HttpMethod.Post, method + "?p=3") { Content = new ByteArrayContent(body) };
        request.Headers.TryAddWithoutValidation(SharedTypes.SharedConsts.HEADER_DATA_LENGTH, argumentLength.ToString(CultureInfo.InvariantCulture));
        if (session != null)
            request.Headers.TryAddWithoutValidation(SharedTypes.SharedConsts.HEADER_DATA_INTEGRITY, Convert.ToBase64String(HMACMD5.HashData(session.Key, body)));
        using var response = await http.SendAsync(request);
        int code = response.Headers.TryGetValues(SharedTypes.SharedConsts.HEADER_SERVER_RESPONSE, out var values) ? int.Parse(values.Single(), CultureInfo.InvariantCulture) : -1;
        return (code, await response.Content.ReadAsByteArrayAsync(), body.Length);
    }

    private static void WriteText(BinaryWriter w, string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        uint n = (uint)bytes.Length;
        for (; n >= 0x80; n >>= 7) w.Write((byte)(n | 0x80));
        w.Write((byte)n);
        w.Write(bytes);
    }
}
