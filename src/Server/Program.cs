using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Korv.Server;

var options = new ServerOptions { Port = 8082 };
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
    switch (arg)
    {
        case "--port":
            options.Port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
            break;
        case "--db":
            options.DatabasePath = Next();
            break;
        case "--bind":
            options.BindAddress = IPAddress.Parse(Next());
            break;
        case "--bundles":
            options.BundlesFolder = Path.GetFullPath(Next());
            break;
        case "--start-data":
            string startData = Next();
            try
            {
                options.StartData = File.ReadAllBytes(startData);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The start-up data {startData} cannot be read: {e.Message}");
                return 2;
            }
            break;
        case "--help":
        case "-h":
            Console.WriteLine("""
                Korv reference game server.
                  --port N      port to listen on (default 8082; 0 picks a free one)
                  --db PATH     database file (default: the user's data folder)
                  --bind ADDR   address to listen on (default 127.0.0.1)
                  --bundles DIR folder of bundle sets served at /bundles/ (one folder per version)
                  --start-data FILE  the serialized start-up data to hand out (the game's, with its
                                daily rewards); without it the chat is on and nothing else is set
                """);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {arg}; see --help");
            return 2;
    }
}

var stop = new TaskCompletionSource();
// SIGTERM, SIGINT (Ctrl+C) and SIGHUP stop the server the same clean way: the listener closes,
// requests under way finish and the database is closed.
var signals = new List<PosixSignalRegistration>();
foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
{
    try
    {
        signals.Add(PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            stop.TrySetResult();
        }));
    }
    catch (PlatformNotSupportedException)
    {
        // Not every platform has every signal.
    }
}

ReferenceServer started;
try
{
    started = await ReferenceServer.StartAsync(options);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
{
    // The database cannot be opened, or the port cannot be listened on: one line, no trace.
    Console.Error.WriteLine("The server cannot start: " + e.Message.ReplaceLineEndings(" "));
    foreach (var registration in signals) registration.Dispose();
    return 1;
}
await using (var server = started)
{
    Console.WriteLine($"Listening on {server.ListenAddress}, database {Path.GetFullPath(options.DatabasePath)}");
    if (server.ListensBeyondLoopback)
        Console.WriteLine($"Warning: {server.ListenAddress} is not the loopback address: other machines can reach this server, and it is built for one machine.");
    await stop.Task;
    Console.WriteLine("Stopping");
}
foreach (var registration in signals) registration.Dispose();
Console.WriteLine("Stopped");
return 0;
