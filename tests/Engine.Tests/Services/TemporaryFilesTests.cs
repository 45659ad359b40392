namespace Engine.Tests.Services;

/// <summary>The temporary files a killed run's atomic writes leave: which go at the next start, and which must stay.</summary>
public sealed class TemporaryFilesTests : IDisposable
{
    // No process has this id (it is above every system's largest), so its files are a killed run's.
    private const int Gone = 99999999;
    // The system's first process runs as long as the system does: its files are being written.
    private const int Running = 1;
    private const string Tag = "aaaaaaaaaaaaaaaa0000000000000000";

    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public TemporaryFilesTests()
    {
        World.Reset();
        Application.SetPersistentDataPath(_dir.Path);
    }

    public void Dispose()
    {
        _log.Dispose();
        World.Reset();
        _dir.Dispose();
    }

    public static TheoryData<string, bool> Names => new()
    {
        // A killed run's, with and without the tag of a file one process may write twice at once.
        { $"atlas-1.bin.{Gone}.tmp", true },
        { $"atlas-2.bin.{Gone}.{Tag}.tmp", true },
        // A running process's (this one's among them) may be being written right now.
        { $"atlas-1.bin.{Running}.tmp", false },
        { $"atlas-1.bin.{Running}.{Tag}.tmp", false },
        { $"atlas-1.bin.{Environment.ProcessId}.{Tag}.tmp", false },
        // Not a temporary file of a name the pattern matches, or not one of ours at all.
        { $"other-1.bin.{Gone}.tmp", false },
        { $"atlas-1.bin.x{Gone}.tmp", false },
        { $"atlas-1.bin.{Gone}.{Tag}x.tmp", false },
        { $"atlas-1.bin.{Gone}.TMP", false },
        { $"atlas-1.bin.{Gone}", false },
        { "atlas-1.bin..tmp", false },
        { "atlas-1.bin", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_the_temporary_files_of_processes_that_no_longer_run_are_removed(string name, bool removed)
    {
        string file = _dir.File(name);
        File.WriteAllText(file, "part of a file");

        Assert.Equal(removed ? 1 : 0, TemporaryFiles.RemoveLeftBehind(_dir.Path, "atlas-*.bin"));
        Assert.Equal(!removed, File.Exists(file));
    }

    [Fact]
    public void A_game_that_claims_its_data_folder_removes_what_killed_runs_left_there_and_a_refused_one_nothing()
    {
        string[] left = [$"{Application.DeviceIdFileName}.{Gone}.tmp", $".write-check.{Gone}.tmp"];
        string[] kept =
        [
            $"{Application.DeviceIdFileName}.{Running}.tmp", $".write-check.{Running}.tmp",
            $"{Application.DeviceIdFileName}.corrupt-20260101-000000", $"notes.{Gone}.tmp",
        ];
        foreach (string name in left.Concat(kept)) File.WriteAllText(_dir.File(name), "x");

        // Another game holds the folder: this one is refused and touches nothing of it.
        using (new FileStream(_dir.File(Application.DataFolderLockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Application.SetPersistentDataPath(_dir.Path);
            Assert.Equal(DataFolderClaim.InUse, Application.ClaimDataFolder());
            Assert.All(left.Concat(kept), name => Assert.True(File.Exists(_dir.File(name)), name));
        }

        Application.SetPersistentDataPath(_dir.Path);
        Assert.Equal(DataFolderClaim.Owned, Application.ClaimDataFolder());
        Assert.All(left, name => Assert.False(File.Exists(_dir.File(name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(_dir.File(name)), name));
    }
}
