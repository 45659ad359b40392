using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

[Collection(InProcess.Name)]
public partial class QuitSignalTests
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")] // the terminal was closed
    public async Task A_quit_signal_ends_the_run_through_the_quit_path(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        string data = Path.Combine(Path.GetTempPath(), "korv-signal-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { WindowRunner.DesktopDll, "--headless", "--frames", "2000000000", "--verbose", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        try
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var errors = new List<string>();
            var ready = new TaskCompletionSource();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (errors) errors.Add(e.Data);
                if (e.Data.Contains("Quit signals registered", StringComparison.Ordinal)) ready.TrySetResult();
            };
            process.BeginErrorReadLine();
            await ready.Task.WaitAsync(WindowRunner.HangGuard);

            Assert.Equal(0, kill(process.Id, signal));

            await process.WaitForExitAsync().WaitAsync(WindowRunner.HangGuard);
            Assert.Equal(0, process.ExitCode);
            string summary = Assert.Single((await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("headless: scene game, ", summary);
            Assert.DoesNotContain("2000000000 frames", summary);
            lock (errors) Assert.Contains(errors, line => line.Contains(name + " received: quitting", StringComparison.Ordinal));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_told_it_runs_without_saving_there()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals end the first game
        string data = Path.Combine(Path.GetTempPath(), "korv-second-" + Guid.NewGuid().ToString("N"));
        using var first = StartGame(data, "--frames", "2000000000", "--verbose");
        try
        {
            var ready = new TaskCompletionSource();
            first.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("Quit signals registered", StringComparison.Ordinal) == true) ready.TrySetResult();
            };
            first.BeginErrorReadLine();
            _ = first.StandardOutput.ReadToEndAsync();
            await ready.Task.WaitAsync(WindowRunner.HangGuard);

            using var second = StartGame(data, "--frames", "3");
            var secondErrors = second.StandardError.ReadToEndAsync();
            var secondOutput = second.StandardOutput.ReadToEndAsync();
            await second.WaitForExitAsync().WaitAsync(WindowRunner.HangGuard);

            Assert.Equal(0, second.ExitCode);
            Assert.Contains("is in use by another running game", await secondErrors);
            // The game's own report of the player comes first; the summary line closes the output.
            Assert.StartsWith("headless: ", (await secondOutput).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);

            Assert.Equal(0, kill(first.Id, 15));
            await first.WaitForExitAsync().WaitAsync(WindowRunner.HangGuard);
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Process StartGame(string data, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRunner.DesktopDll, "--headless", "--data-dir", data }.Concat(args))
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void A_quit_asked_from_another_thread_quits_on_the_main_thread_once()
    {
        World.Reset();
        int mainThread = Environment.CurrentManagedThreadId;
        var quitThreads = new List<int>();
        Application.Quitting += () => quitThreads.Add(Environment.CurrentManagedThreadId);
        var options = DesktopOptions.Parse(["--headless", "--frames", "100000"]);
        try
        {
            int code = HeadlessHost.Run(options, _ => new SceneObject("asker").AddComponent<AskFromAnotherThread>());

            Assert.Equal(0, code);
            Assert.Equal([mainThread], quitThreads);
            Assert.Equal(3, Time.FrameCount);
            Assert.True(Application.QuitRequested);
        }
        finally
        {
            World.Reset();
        }
    }

    private sealed class AskFromAnotherThread : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount != 3) return;
            var asker = new Thread(Application.RequestQuit);
            asker.Start();
            asker.Join();
        }
    }
}
