using System.Runtime.InteropServices;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The watch of a quit a quit signal asked for (<see cref="QuitWatch"/>): a quit that finishes in time ends nothing; one
/// that does not is ended with its line and 128 + the signal's number, once it has saved what the quit would have saved,
/// and never while a save writes its files.
/// </summary>
public sealed class QuitWatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-quit-watch-").FullName;
    private readonly StringWriter _errors = new();
    private readonly List<int> _ended = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private QuitWatch Watch(TimeSpan bound, FilePreferenceStore store, TimeSpan? saveWait = null) =>
        new(bound, saveWait ?? GameProcess.Guard, TextWriter.Synchronized(_errors), () => store.Save(), store.HoldWrites, code =>
        {
            lock (_ended) _ended.Add(code);
        });

    private string Preferences => Path.Combine(_dir, "preferences.dat");

    // What the file on the disk holds under the key, read as a new start reads it.
    private string Stored(string key) => new FilePreferenceStore(Preferences, readOnly: true).GetString(key, "(none)");

    private string[] Lines => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_quit_that_finishes_within_the_bound_ends_nothing_and_says_nothing()
    {
        var store = new FilePreferenceStore(Preferences);
        var watch = Watch(TimeSpan.FromMinutes(30), store);
        watch.Start(PosixSignal.SIGTERM);
        watch.Finished();

        Assert.True(watch.Join(GameProcess.Guard), "the watch went on after the quit finished");
        Assert.Empty(_ended);
        Assert.Empty(Lines);
    }

    // The code is the one the system gives a process the signal ends (128 + its number), and the line names the signal and
    // the bound; the preferences changed since the last save, which the stuck quit never saved, are saved first.
    [Theory]
    [InlineData(PosixSignal.SIGTERM, "SIGTERM", 143)]
    [InlineData(PosixSignal.SIGINT, "SIGINT", 130)]
    [InlineData(PosixSignal.SIGHUP, "SIGHUP", 129)]
    public void A_quit_that_does_not_finish_is_ended_with_its_line_and_code_after_saving_what_the_quit_would_have(PosixSignal signal, string name, int code)
    {
        var store = new FilePreferenceStore(Preferences);
        store.SetString("player_data", "the profile as last played");
        var watch = Watch(TimeSpan.FromSeconds(0.5), store);
        watch.Start(signal);

        Assert.True(watch.Join(GameProcess.Guard), "the watch did not end");
        Assert.Equal([code], _ended);
        Assert.Equal([$"The run had not finished quitting 0.5 s after {name}, held by a write or a step that had not ended: it is ended, exit code {code}"], Lines);
        Assert.Equal("the profile as last played", Stored("player_data"));
        // No save writes after it: the process is ending.
        store.SetString("player_data", "a change after the end");
        Assert.False(store.Save());
        Assert.Equal("the profile as last played", Stored("player_data"));
    }

    // A save writing its files as the bound runs out (held here until the test lets it go) is waited for, the watch saying
    // so, and the process ends only once it has written: the file holds that save. The watch's own save, which waits for
    // the store the writing save holds, is given up at its wait.
    [Fact]
    public async Task A_save_writing_as_the_bound_runs_out_is_written_before_the_process_ends()
    {
        var files = new HeldWrites();
        var store = new FilePreferenceStore(Preferences, files);
        store.SetString("player_data", "the save under way");
        var saving = Task.Factory.StartNew(store.Save, TaskCreationOptions.LongRunning);
        Assert.True(files.Writing.Wait(GameProcess.Guard), "the save did not start writing");

        var watch = Watch(TimeSpan.FromMilliseconds(50), store, saveWait: TimeSpan.FromMilliseconds(100));
        watch.Start(PosixSignal.SIGTERM);
        Assert.True(SpinWait.SpinUntil(() => Lines.Contains(QuitWatch.SavingLine), GameProcess.Guard), "the watch did not say it waits for the save");
        Assert.Empty(_ended);

        files.Go.Set();
        Assert.True(await saving.WaitAsync(GameProcess.Guard), "the save under way did not write");
        Assert.True(watch.Join(GameProcess.Guard), "the watch did not end");
        Assert.Equal([143], _ended);
        Assert.Equal("the save under way", Stored("player_data"));
    }

    // The store's files, whose first durable write waits until the test lets it go.
    private sealed class HeldWrites : PreferenceFileSystem
    {
        private int _writes;

        public ManualResetEventSlim Writing { get; } = new();

        public ManualResetEventSlim Go { get; } = new();

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Interlocked.Increment(ref _writes) == 1)
            {
                Writing.Set();
                Go.Wait();
            }
            base.WriteDurably(path, bytes);
        }
    }
}
