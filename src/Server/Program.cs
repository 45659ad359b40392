using System.Runtime.InteropServices;
using Korv.Server;

var parsed = ServerCommandLine.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(ServerCommandLine.Help);
    return 0;
}
if (parsed.Options is not { } options)
{
    // A command line the server cannot take: one line, no trace.
    Console.Error.WriteLine(parsed.Error);
    return 2;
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
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
{
    // The database cannot be opened, or the address cannot be listened on (a port in use, an
    // address this machine does not have): one line, no trace.
    string why = e is System.Net.Sockets.SocketException
        ? $"it cannot listen on {options.BindAddress}:{options.Port} ({e.Message})"
        : e.Message;
    Console.Error.WriteLine("The server cannot start: " + why.ReplaceLineEndings(" "));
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
