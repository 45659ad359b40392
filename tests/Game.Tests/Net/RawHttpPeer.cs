using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Net;

/// <summary>
/// A scripted peer on a loopback socket: it takes connections one after another, reads each request
/// (request line, header lines, a body by "Content-Length:"), records it, and answers with the raw
/// bytes its script gives for that request (or closes, stalls, drips...). Requests on one connection
/// are served in turn until the script closes it.
/// </summary>
public sealed class RawHttpPeer : IDisposable
{
    public sealed record Received(string RequestLine, List<(string Name, string Value)> Headers, string HeaderBlock, byte[] Body, int Connection);

    /// <summary>What to do with a request: the bytes to answer with, and whether to close afterwards.</summary>
    public delegate Task Responder(Received request, NetworkStream stream, CancellationToken stop);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Responder _responder;
    private int _connections;

    public RawHttpPeer(Responder responder)
    {
        _responder = responder;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public List<Received> Requests { get; } = new();

    public int Connections => _connections;

    /// <summary>A responder that answers every request with the same bytes and then closes.</summary>
    public static Responder Answer(string raw) => Answer(Encoding.UTF8.GetBytes(raw));

    public static Responder Answer(byte[] raw) => async (_, stream, stop) =>
    {
        await stream.WriteAsync(raw, stop);
        throw new EndOfStreamException(); // close the connection
    };

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            int number = Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Serve(client, number));
        }
    }

    private async Task Serve(TcpClient client, int number)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var request = await ReadRequest(stream, number);
                    if (request == null) return;
                    lock (Requests) Requests.Add(request);
                    await _responder(request, stream, _stop.Token);
                }
            }
            catch (Exception)
            {
                // The script closed the connection (or the client went away).
            }
        }
    }

    private static async Task<Received?> ReadRequest(NetworkStream stream, int connection)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == 13 && head[c - 3] == 10 && head[c - 2] == 13 && head[c - 1] == 10) break;
            if (c == 2 && head[0] == 13 && head[1] == 10) break;
        }
        string block = Encoding.UTF8.GetString(head.ToArray());
        var lines = block.Split("\r\n");
        var headers = new List<(string, string)>();
        int length = 0;
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            string name = line[..colon], value = line[(colon + 1)..].TrimStart();
            headers.Add((name, value));
            if (name == "Content-Length") length = int.Parse(value);
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new Received(lines[0], headers, block, body, connection);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
