/*
 * Tests the command line at two levels. ServerCommandLine.Parse is called directly and gives
 * either options or a one-line error, without touching the disk. The last test then runs
 * Server.dll as a process of its own, to see that such an error reaches standard error and becomes
 * exit code 2 before the server listens.
 */
using System.Diagnostics;
using Korv.Server;

namespace Server.Tests;

/// <summary>The server program's command line: what it takes, and one line and exit code 2 for what it does not.</summary>
public class ServerCommandLineTests
{
    /// <summary>
    /// The expected text is only the start of the error. "-1" is read as the value of --port, not
    /// as another option, and 99999999999, too large for an int, gets the same message as 99999,
    /// which is merely out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--db", "" }, "--db needs a value")]
    [InlineData(new[] { "--db" }, "--db needs a value")]
    [InlineData(new[] { "--port", "abc" }, "--port takes a number from 0 to 65535, not \"abc\"")]
    [InlineData(new[] { "--port", "99999" }, "--port takes a number from 0 to 65535, not \"99999\"")]
    [InlineData(new[] { "--port", "-1" }, "--port takes a number from 0 to 65535, not \"-1\"")]
    [InlineData(new[] { "--port", "99999999999" }, "--port takes a number from 0 to 65535, not \"99999999999\"")]
    [InlineData(new[] { "--port", "8082", "--bind", "not-an-address" }, "--bind takes an IP address, not \"not-an-address\"")]
    [InlineData(new[] { "--bundles", "" }, "--bundles needs a value")]
    [InlineData(new[] { "--db", "a\0b" }, "--db takes a file path")]
    [InlineData(new[] { "--frobnicate" }, "Unknown option --frobnicate")]
    public void A_command_line_the_server_cannot_take_is_one_line(string[] args, string error)
    {
        var parsed = ServerCommandLine.Parse(args);
        // Options and Error exclude each other: a refused line leaves no half-filled options
        // behind.
        Assert.Null(parsed.Options);
        Assert.StartsWith(error, parsed.Error);
        Assert.DoesNotContain('\n', parsed.Error!);
    }

    [Fact]
    public void A_good_command_line_sets_its_options()
    {
        // A path only: the command line's reading makes nothing.
        string folder = Path.Combine(Path.GetTempPath(), "korv-args-" + Guid.NewGuid().ToString("N"));
        // Port 0 is valid and lets the system choose a free port.
        var parsed = ServerCommandLine.Parse(["--port", "0", "--db", Path.Combine(folder, "x.db"), "--bind", "::1"]);
        Assert.Null(parsed.Error);
        Assert.Equal(0, parsed.Options!.Port);
        Assert.Equal(Path.Combine(folder, "x.db"), parsed.Options.DatabasePath);
        Assert.Equal(System.Net.IPAddress.IPv6Loopback, parsed.Options.BindAddress);
        Assert.Equal(ServerCommandLine.DefaultPort, ServerCommandLine.Parse([]).Options!.Port);
        // Asking for help does not hide an error elsewhere on the line.
        Assert.True(ServerCommandLine.Parse(["--port", "abc", "--help"]).Error != null);
        Assert.True(ServerCommandLine.Parse(["--help"]).ShowHelp);
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("--port", "abc")]
    [InlineData("--port", "99999")]
    [InlineData("--db", "")]
    [InlineData("--db", null)]
    public async Task The_program_refuses_such_a_command_line_with_one_line_and_exit_code_2(string option, string? value)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        psi.ArgumentList.Add(option);
        // Null leaves the value out, so the option stands last; an empty string is passed on as an
        // argument of its own. Both must be refused.
        if (value != null) psi.ArgumentList.Add(value);
        using var process = Process.Start(psi)!;
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the program and it would never exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A server that started anyway would run on: it is stopped rather than waited for.
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        // Kill does not wait for the end, and ExitCode throws until the process has exited.
        process.WaitForExit();
        Assert.Equal(2, process.ExitCode);
        // Empty pieces are dropped, so the line's own line break does not count as a second line.
        string line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option, line);
        Assert.DoesNotContain("Listening", await output);
    }
}
