using System.Diagnostics;
using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// One test run at a time in a checkout (<c>.ci/test-checkout</c>), over an out/ folder of the test's own: a second
/// run waits while the first's shell lives, saying so, and goes on once it has ended; the hold of a run killed before
/// its end is free at once; a take whose own run has ended gives up; a run gives back only its own hold.
/// </summary>
public sealed class TestCheckoutTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("korv-test-checkout-").FullName;
    private readonly List<Process> _started = [];

    private static string? Script => MemoryRoom.Script is { } room ? Path.Combine(Path.GetDirectoryName(room)!, "test-checkout") : null;

    public void Dispose()
    {
        foreach (var process in _started)
        {
            try
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
        Directory.Delete(_out, recursive: true);
    }

    private static string RunOf(int pid) => $"run-{pid}-started-{ProcessStat.Started(pid)}";

    // This test host, as the run that takes the checkout second.
    private static string Living => RunOf(Environment.ProcessId);

    private const string Ended = "run-99999999-started-5";

    private string Holder => File.Exists(Path.Combine(_out, "test-run.holder")) ? File.ReadAllText(Path.Combine(_out, "test-run.holder")).Trim() : "";

    [Fact]
    public void A_second_run_waits_for_the_first_saying_so_and_goes_on_once_it_has_ended()
    {
        if (Script is null) return;
        var first = Start("sleep", "600");
        string firstRun = RunOf(first.Id);
        Assert.Equal((0, ""), Run("take", _out, firstRun));
        Assert.Equal(firstRun, Holder);

        var second = Start("bash", Script!, "take", _out, Living);
        string waiting = $"waiting for the test run {firstRun} in this checkout to end: two runs in one checkout would build over each other and remove each other's results";
        Assert.Equal(waiting, second.StandardOutput.ReadLine());
        Assert.False(second.HasExited, "the second run went on while the first ran");
        Assert.Equal(firstRun, Holder);

        first.Kill();
        first.WaitForExit();
        Assert.Equal($"the test run {firstRun} has ended; this one goes on", second.StandardOutput.ReadLine());
        Assert.True(second.WaitForExit(GameProcess.Guard), "the second run's take did not end");
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(Living, Holder);
    }

    [Theory]
    [InlineData("nobody")]
    [InlineData("a run that was killed")]
    [InlineData("the taker itself")]
    public void A_take_goes_on_at_once_when_no_live_run_holds_the_checkout(string holder)
    {
        if (Script is null) return;
        if (holder != "nobody") File.WriteAllText(Path.Combine(_out, "test-run.holder"), (holder == "a run that was killed" ? Ended : Living) + "\n");

        Assert.Equal((0, ""), Run("take", _out, Living));
        Assert.Equal(Living, Holder);
    }

    // A take whose own run's shell was killed while it waited ends rather than wait on for nobody.
    [Fact]
    public void A_take_whose_run_has_ended_gives_up()
    {
        if (Script is null) return;
        var first = Start("sleep", "600");
        Assert.Equal(0, Run("take", _out, RunOf(first.Id)).Code);

        Assert.Equal(1, Run("take", _out, Ended).Code);
        Assert.Equal(RunOf(first.Id), Holder);
    }

    [Fact]
    public void A_run_gives_back_its_own_hold_and_no_other()
    {
        if (Script is null) return;
        var first = Start("sleep", "600");
        string firstRun = RunOf(first.Id);
        Assert.Equal(0, Run("take", _out, firstRun).Code);

        Assert.Equal(0, Run("give", _out, Living).Code);
        Assert.Equal(firstRun, Holder);
        Assert.Equal(0, Run("give", _out, firstRun).Code);
        Assert.Equal("", Holder);
    }

    private Process Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = program == "bash" };
        foreach (string a in args) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        _started.Add(process);
        return process;
    }

    // The script run to its end: its exit code and its output.
    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Script!);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(GameProcess.Guard), "the script did not end");
        return (p.ExitCode, output.Result.Trim());
    }
}
