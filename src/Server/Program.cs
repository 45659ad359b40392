using System.Globalization;
using System.Net;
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
        case "--help":
        case "-h":
            Console.WriteLine("""
                Korv reference game server.
                  --port N      port to listen on (default 8082; 0 picks a free one)
                  --db PATH     database file (default: the user's data folder)
                  --bind ADDR   address to listen on (default 127.0.0.1)
                """);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {arg}; see --help");
            return 2;
    }
}

await using var server = await ReferenceServer.StartAsync(options);
Console.WriteLine($"Listening on {server.Address}, database {Path.GetFullPath(options.DatabasePath)}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
