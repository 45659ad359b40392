using System.Globalization;
using System.Net;

namespace Korv.Server;

/// <summary>
/// The server program's command line: the options it sets, or the one line that says what is
/// wrong with it (the program prints it and exits with code 2, no trace).
/// </summary>
public static class ServerCommandLine
{
    /// <summary>The port the server program listens on unless told otherwise.</summary>
    public const int DefaultPort = 8082;

    public const string Help = """
        Korv reference game server.
          --port N      port to listen on (default 8082; 0 picks a free one)
          --db PATH     database file (default: the user's data folder)
          --bind ADDR   address to listen on (default 127.0.0.1)
          --bundles DIR folder of bundle sets served at /bundles/ (one folder per version)
          --start-data FILE  the serialized start-up data to hand out (the game's, with its
                        daily rewards); without it the chat is on and nothing else is set
        """;

    /// <summary>What the command line comes to: the options, whether help was asked for, or the error line.</summary>
    public sealed record Parsed(ServerOptions? Options, bool ShowHelp, string? Error);

    /// <summary>Reads the arguments; the start-up data file is read here, so that one that cannot be is told as the others are.</summary>
    public static Parsed Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { Port = DefaultPort };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h") return new Parsed(null, true, null);
            if (arg is not ("--port" or "--db" or "--bind" or "--bundles" or "--start-data"))
                return Fail($"Unknown option {arg}; see --help");
            // A value is the next argument; an empty one, or none, is no value.
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
                return Fail($"{arg} needs a value; see --help");
            string value = args[++i];
            switch (arg)
            {
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > IPEndPoint.MaxPort)
                        return Fail($"--port takes a number from 0 to {IPEndPoint.MaxPort}, not \"{value}\"");
                    options.Port = port;
                    break;
                case "--db":
                    if (!TryFullPath(value, out string db)) return Fail($"--db takes a file path, not \"{value}\"");
                    options.DatabasePath = db;
                    break;
                case "--bind":
                    if (!IPAddress.TryParse(value, out IPAddress? address))
                        return Fail($"--bind takes an IP address, not \"{value}\"");
                    options.BindAddress = address;
                    break;
                case "--bundles":
                    if (!TryFullPath(value, out string bundles)) return Fail($"--bundles takes a folder path, not \"{value}\"");
                    options.BundlesFolder = bundles;
                    break;
                case "--start-data":
                    try
                    {
                        options.StartData = File.ReadAllBytes(value);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        return Fail($"The start-up data {value} cannot be read: {e.Message}");
                    }
                    break;
            }
        }
        return new Parsed(options, false, null);
    }

    private static Parsed Fail(string error) => new(null, false, error.ReplaceLineEndings(" "));

    private static bool TryFullPath(string value, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
