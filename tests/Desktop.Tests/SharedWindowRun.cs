using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>
/// One run of the game that several tests of a class look at (a class fixture): where each test
/// would start the same game with the same arguments and script up to the facts it checks, one run
/// goes through all their steps and each test asserts its own facts on it. The run is made when the
/// first test asks for it, in a temporary folder of its own (kept, its path printed, while
/// <c>KORV_KEEP</c> is set); a run that fails fails every test that looks at it, each with the same message.
/// </summary>
public abstract class SharedWindowRun : IDisposable
{
    private readonly Lazy<WindowRunner.Result> _result;

    protected SharedWindowRun(string prefix)
    {
        Dir = Directory.CreateTempSubdirectory(prefix).FullName;
        _result = new Lazy<WindowRunner.Result>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The run's folder: its data, script and screenshots.</summary>
    public string Dir { get; }

    /// <summary>The run, made at the first call.</summary>
    internal WindowRunner.Result Result => _result.Value;

    /// <summary>Where the run's <c>shot</c> step of that name saves its screenshot.</summary>
    public string Shot(string name) => Path.Combine(Dir, name + ".png");

    /// <summary>Runs the game once for the tests that share it.</summary>
    private protected abstract WindowRunner.Result Make();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Environment.GetEnvironmentVariable("KORV_KEEP") is not null) Console.WriteLine("kept " + Dir);
        else if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
