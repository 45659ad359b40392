using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Microsoft.Win32.SafeHandles;

namespace Desktop;

/// <summary>
/// Ends the process when the quit a quit signal asked for (<see cref="QuitSignals"/>) has not finished within its bound: a
/// main thread held by a write that does not end (a console nobody reads, a disk that does not answer) or by a step that
/// hangs would otherwise keep the run for ever, the signal heard and nothing done. Once the bound has run out it says so
/// in one line on the errors, saves what the quit would have saved (the preferences, which hold the profile's local save)
/// within <see cref="SaveWait"/>, waits for a save that is writing its files to have written them and lets no later one
/// start (<see cref="FilePreferenceStore.HoldWrites"/>), and ends the process at once with 128 + the signal's number, the
/// code the system gives a process a signal ends. Its own steps each run on a thread of their own, bounded, so a console
/// or a store held by the stuck thread holds it no longer than that; only a save writing its files is waited for to its
/// end. A second signal still ends the process at once.
/// </summary>
internal sealed partial class QuitWatch(TimeSpan bound, TimeSpan saveWait, TextWriter errors, Action save, Action<Action> holdWrites, Action<int> end)
{
    /// <summary>
    /// How long the save of what the quit would have saved may take before the process ends without it: a save writes one
    /// file of the data folder and forces it to the disk, well under a second; longer, the store is held by the stuck
    /// thread itself, and a save that was writing is waited for all the same.
    /// </summary>
    public static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(5);

    // How long a line of its own may take to be written: the stuck thread may hold the console.
    private static readonly TimeSpan TellWait = TimeSpan.FromSeconds(1);

    private readonly ManualResetEventSlim _finished = new();
    private Thread? _thread;
    private int _started;

    /// <summary>The watch of this process: the run's errors, its preferences, and an end that waits on nothing.</summary>
    public static QuitWatch ForProcess(TimeSpan bound) => new(bound, SaveWait, Errors(), Preferences.SaveIfOpen, Preferences.HoldWrites, EndNow);

    // The process's standard errors written straight, not through the console's writers: every one of those waits for a
    // write to standard output under way, which may be the very write that holds the run (a console nobody reads).
    private static TextWriter Errors()
    {
        if (!OperatingSystem.IsLinux()) return Console.Error;
        try
        {
            return new StreamWriter(new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // No standard errors of its own (closed): the console's, which write nowhere.
            return Console.Error;
        }
    }

    /// <summary>Starts the watch of the quit <paramref name="signal"/> asked for; a watch already started goes on as it is.</summary>
    public void Start(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var (name, number) = Named(signal);
        _thread = new Thread(() => Watch(name, number)) { IsBackground = true, Name = "Quit watch" };
        _thread.Start();
    }

    /// <summary>The quit has finished (the run is over): the watch ends without ending anything.</summary>
    public void Finished() => _finished.Set();

    /// <summary>Waits for the watch's thread to end, at most <paramref name="wait"/>; whether it has (none started: true).</summary>
    public bool Join(TimeSpan wait) => _thread?.Join(wait) ?? true;

    /// <summary>The line the watch tells as the bound runs out.</summary>
    public static string Line(TimeSpan bound, string signal, int code) => string.Create(CultureInfo.InvariantCulture,
        $"The run had not finished quitting {bound.TotalSeconds:0.#} s after {signal}, held by a write or a step that had not ended: it is ended, exit code {code}");

    /// <summary>The line the watch tells while a save is writing its files.</summary>
    public const string SavingLine = "A save of the preferences is being written: the run ends once it is";

    /// <summary>The signal's name and its number on Linux (the exit code adds it to 128).</summary>
    internal static (string Name, int Number) Named(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => ("SIGHUP", 1),
        PosixSignal.SIGINT => ("SIGINT", 2),
        PosixSignal.SIGQUIT => ("SIGQUIT", 3),
        PosixSignal.SIGTERM => ("SIGTERM", 15),
        _ => (signal.ToString(), (int)signal),
    };

    private void Watch(string name, int number)
    {
        if (_finished.Wait(bound)) return;
        int code = 128 + number;
        Bounded(() => errors.WriteLine(Line(bound, name, code)), TellWait);
        Bounded(save, saveWait);
        holdWrites(() => Bounded(() => errors.WriteLine(SavingLine), TellWait));
        // The run may have finished meanwhile, with its own code.
        if (!_finished.IsSet) end(code);
    }

    // Runs the step on a thread of its own and goes on once it has ended, or after the wait at most.
    private static void Bounded(Action step, TimeSpan wait)
    {
        var thread = new Thread(() =>
        {
            try
            {
                step();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A console gone: the process ends all the same.
            }
        }) { IsBackground = true, Name = "Quit watch step" };
        thread.Start();
        thread.Join(wait);
    }

    // Ends the process at once: no handler of the runtime's end runs, as one may wait on the thread that is stuck.
    private static void EndNow(int code)
    {
        if (OperatingSystem.IsLinux()) Exit(code);
        Environment.Exit(code);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
