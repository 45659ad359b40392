/*
 * Exercises the preference stores, mostly against real files in a temporary folder: values
 * round-trip, an interrupted save loses no earlier one, damaged files are set aside, and a folder
 * held by another game is not written to. Many tests write with one FilePreferenceStore and open
 * another on the same path, so that what they check comes from the disk and not from memory.
 * Failures come from subclasses of PreferenceFileSystem that override single file operations, or
 * from spoiling the file between two stores. Tests of the facade go through the static Preferences
 * and Application, so Dispose resets the world after each test.
 */
namespace Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
        World.Reset();
    }

    private string StorePath => _dir.File("prefs.dat");

    [Fact]
    public void Values_come_back_from_the_file_with_their_kinds()
    {
        // The string has 6,000,002 characters and ends in two outside ASCII, so a length kept too
        // small, or characters confused with bytes, would show as a cut or changed tail.
        string big = new string('A', 6_000_000) + "é✓";
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("int", -123456);
        store.SetFloat("float", 3.25f);
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "Привет, {0}\n\"quoted\"");
        store.SetString("empty", "");
        store.SetString("profile", big);
        store.SetInt("ключ ✓", 7);
        Assert.True(store.Save());

        var reopened = new FilePreferenceStore(StorePath);
        Assert.Equal(PreferenceKind.Int, reopened.GetKind("int"));
        Assert.Equal(-123456, reopened.GetInt("int"));
        Assert.Equal(PreferenceKind.Float, reopened.GetKind("float"));
        Assert.Equal(3.25f, reopened.GetFloat("float"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("Привет, {0}\n\"quoted\"", reopened.GetString("text"));
        Assert.Equal(PreferenceKind.String, reopened.GetKind("empty"));
        Assert.Equal(big, reopened.GetString("profile"));
        Assert.Equal(7, reopened.GetInt("ключ ✓"));
        // Seven keys were set and seven come back: the empty string counts as a stored value, not
        // as a missing key.
        Assert.Equal(7, reopened.Count);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default_and_setting_replaces_the_kind()
    {
        var store = new InMemoryPreferenceStore();
        store.SetString("k", "12");
        // The stored text "12" is not parsed into a number: a read of another kind falls back to
        // the caller's default, here 5 and then 1.5.
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        // A key holds one value of one kind, so the int pushes the text out, and the GetString
        // below gets its default "d" rather than "12".
        store.SetInt("k", 12);
        Assert.Equal(PreferenceKind.Int, store.GetKind("k"));
        Assert.Equal("d", store.GetString("k", "d"));

        Assert.True(store.HasKey("k"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(PreferenceKind.None, store.GetKind("k"));
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Deletions_reach_the_file()
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // Both keys must be in the file first; otherwise the later saves would have nothing to
        // remove, and the test would pass without proving that deletions are written.
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.False(new FilePreferenceStore(StorePath).HasKey("a"));
        store.DeleteAll();
        store.Save();
        Assert.Equal(0, new FilePreferenceStore(StorePath).Count);
    }

    /// <summary>Stops the save right after the temporary file is on the disk, as a crash would.</summary>
    private sealed class CrashBeforeRename : PreferenceFileSystem
    {
        /// <summary>
        /// Set only once the base write has returned, so the test can tell a failure at the rename
        /// from one during the write.
        /// </summary>
        public bool TempWritten;

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            base.WriteDurably(path, bytes);
            TempWritten = true;
        }

        /// <summary>
        /// Throws for whichever rename comes first, so the current file is still under its own name
        /// when the save stops.
        /// </summary>
        public override void Replace(string source, string destination) => throw new IOException("power lost");

        // A crashed process cleans nothing up: the temporary file stays behind.
        public override void Delete(string path) { }
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_values()
    {
        var first = new FilePreferenceStore(StorePath);
        first.SetInt("level", 10);
        first.SetString("player_data", "old save");
        Assert.True(first.Save());

        var crashing = new CrashBeforeRename();
        var second = new FilePreferenceStore(StorePath, crashing);
        second.SetInt("level", 11);
        second.SetString("player_data", "new save");
        Assert.False(second.Save());
        Assert.True(crashing.TempWritten);
        Assert.True(File.Exists(second.TempPath));
        // A failed save leaves the store dirty, so its values still count as unsaved and a later
        // Save can try again.
        Assert.True(second.IsDirty);
        Assert.Contains(_log.Errors, e => e.Contains("could not be saved") && e.Contains("power lost"));

        // The restart reads the untouched file and removes the leftover temporary one, although
        // that name carries the id of this running process. A leftover is not damage, so nothing
        // is set aside.
        var afterRestart = new FilePreferenceStore(StorePath);
        Assert.Equal(10, afterRestart.GetInt("level"));
        Assert.Equal("old save", afterRestart.GetString("player_data"));
        Assert.False(File.Exists(second.TempPath));
        Assert.Null(afterRestart.SetAsidePath);
    }

    /// <summary>A disk that takes no more bytes until it is given room again.</summary>
    private sealed class FullDisk : PreferenceFileSystem
    {
        /// <summary>
        /// Starts full; the test clears and sets it again to move between failing and working saves
        /// on one store.
        /// </summary>
        public bool Full = true;

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            // Throws before the base call, so no byte of the temporary file is written and the
            // save ends before any rename.
            if (Full) throw new IOException("No space left on device");
            base.WriteDurably(path, bytes);
        }
    }

    [Fact]
    public void A_full_disk_is_reported_once_until_a_save_works_and_the_last_good_save_stays()
    {
        var first = new FilePreferenceStore(StorePath);
        first.SetInt("level", 10);
        Assert.True(first.Save());
        byte[] good = File.ReadAllBytes(StorePath);

        var disk = new FullDisk();
        var store = new FilePreferenceStore(StorePath, disk);
        // Thirteen saves, for levels 11 to 23, each with a changed value so that there is
        // something new to write. All fail, yet only one error may be logged.
        for (int battle = 11; battle <= 23; battle++)
        {
            store.SetInt("level", battle);
            Assert.False(store.Save());
        }
        Assert.Single(_log.Errors, e => e.Contains("could not be saved") && e.Contains("No space left"));
        Assert.Equal(good, File.ReadAllBytes(StorePath));

        // Room again: the save works, and a later failure is a new run of failures, told again.
        disk.Full = false;
        // Nothing is set again before this save: the store kept its unsaved values through the
        // failures, so the newest, 23, reaches the file.
        Assert.True(store.Save());
        Assert.Equal(23, new FilePreferenceStore(StorePath).GetInt("level"));
        disk.Full = true;
        store.SetInt("level", 24);
        Assert.False(store.Save());
        Assert.False(store.Save());
        // One report from the thirteen failures and one from the two after the working save make
        // two; the working save is what allows the second report.
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("No space left")));
    }

    /// <summary>Stops the save between its two renames: the old file is already the previous save.</summary>
    private sealed class CrashBetweenRenames : PreferenceFileSystem
    {
        public override void Replace(string source, string destination)
        {
            // The source's ending tells the renames apart: moving the current file to the previous
            // save goes through, while moving the ".tmp" file into its place fails.
            if (source.EndsWith(".tmp", StringComparison.Ordinal)) throw new IOException("power lost");
            base.Replace(source, destination);
        }

        public override void Delete(string path) { }
    }

    [Fact]
    public void A_crash_between_the_two_renames_loads_the_previous_save()
    {
        var first = new FilePreferenceStore(StorePath);
        first.SetInt("level", 10);
        Assert.True(first.Save());
        var second = new FilePreferenceStore(StorePath, new CrashBetweenRenames());
        second.SetInt("level", 11);
        Assert.False(second.Save());
        // Between the renames there is no file under the store's own name, so a restart that
        // looked only there would come up empty.
        Assert.False(File.Exists(StorePath));

        var afterRestart = new FilePreferenceStore(StorePath);
        Assert.Equal(10, afterRestart.GetInt("level"));
        Assert.True(afterRestart.RestoredFromPrevious);
        // No value was set after loading, yet this save has to put a file back at the store's
        // path, where the crash left none.
        Assert.True(afterRestart.Save());
        Assert.Equal(10, new FilePreferenceStore(StorePath).GetInt("level"));
    }

    [Theory]
    [InlineData(0)]        // the header
    [InlineData(20)]       // inside an entry
    [InlineData(-1)]       // the checksum
    public void One_flipped_byte_loses_only_the_last_save(int offset)
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("level", 10);
        store.SetString("name", "Ann");
        Assert.True(store.Save());
        // This second save turns the first into the previous one, which holds level 10. Without it
        // there would be nothing to restore from.
        store.SetInt("level", 11);
        Assert.True(store.Save());
        byte[] bytes = File.ReadAllBytes(StorePath);
        // A negative offset counts from the end, so -1 is the byte at Length - 1. XOR with 0x01
        // flips one bit, which always changes the byte and keeps the file's length.
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x01;
        File.WriteAllBytes(StorePath, bytes);

        var reopened = new FilePreferenceStore(StorePath);

        Assert.True(reopened.RestoredFromPrevious);
        Assert.Equal(10, reopened.GetInt("level"));
        Assert.Equal("Ann", reopened.GetString("name"));
        // The damaged file is kept byte for byte under its set-aside name, so restoring the older
        // values does not destroy the evidence.
        Assert.Equal(bytes, File.ReadAllBytes(reopened.SetAsidePath!));
        Assert.Single(_log.Errors, e => e.Contains("damaged"));
        Assert.Single(_log.Messages, m => m.Level == EngineLogLevel.Warning && m.Message.Contains("previous save"));
        // Saving writes the restored values back as the file itself.
        Assert.True(reopened.Save());
        Assert.Equal(10, new FilePreferenceStore(StorePath).GetInt("level"));
    }

    [Fact]
    public void A_read_only_store_reads_the_previous_save_around_a_damaged_file_and_touches_nothing()
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("level", 10);
        store.Save();
        // After this save, level 10 is in the previous file and 11 in the current one, which is
        // then overwritten with junk; a reader can therefore only find 10.
        store.SetInt("level", 11);
        store.Save();
        File.WriteAllText(StorePath, "damaged");
        // Sorted because GetFiles promises no order. The same list afterwards means that no file
        // was set aside, created, renamed or deleted.
        string[] before = Directory.GetFiles(_dir.Path).Order().ToArray();

        var reader = new FilePreferenceStore(StorePath, readOnly: true);
        Assert.Equal(10, reader.GetInt("level"));
        // Setting a value on a read-only store is allowed and stays in memory; it is Save that
        // refuses, by returning false.
        reader.SetInt("level", 12);
        Assert.False(reader.Save());

        Assert.Equal(before, Directory.GetFiles(_dir.Path).Order().ToArray());
        Assert.Equal("damaged", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Only_the_newest_set_aside_files_are_kept()
    {
        // A clock that moves on one second per store gives each set-aside file its own time stamp,
        // so the result does not depend on how fast the loop runs.
        var start = new DateTime(2026, 3, 27, 18, 5, 41, DateTimeKind.Utc);
        for (int i = 0; i < 6; i++)
        {
            File.WriteAllText(StorePath, "junk " + i);
            var now = start.AddSeconds(i);
            _ = new FilePreferenceStore(StorePath, utcNow: () => now);
        }
        // The stamp in the name grows with time, so ordinal order is oldest first. Of junk 0 to 5
        // the last three remain, which also pins MaxSetAsideFiles at 3.
        var kept = Directory.GetFiles(_dir.Path, "prefs.dat.corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FilePreferenceStore.MaxSetAsideFiles, kept.Length);
        Assert.Equal(["junk 3", "junk 4", "junk 5"], kept.Select(File.ReadAllText));
    }

    [Fact]
    public void Each_process_saves_through_its_own_temporary_file_and_the_owner_clears_stale_ones()
    {
        var store = new FilePreferenceStore(StorePath);
        // The process id in the name keeps two processes from writing into one temporary file.
        Assert.Equal($"{StorePath}.{Environment.ProcessId}.tmp", store.TempPath);
        string stale = StorePath + ".99999999.tmp";
        File.WriteAllText(stale, "left by a crashed game");

        // A read-only store must leave the stale file alone, since it may not change the folder;
        // opening a writing store is enough to clear it, with no save needed.
        _ = new FilePreferenceStore(StorePath, readOnly: true);
        Assert.True(File.Exists(stale));
        _ = new FilePreferenceStore(StorePath);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_and_never_saved_into()
    {
        Directory.CreateDirectory(StorePath);
        // The file inside shows whether a save replaced, moved or emptied the folder: it must
        // still be there, alone, at the end.
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "x");

        var store = new FilePreferenceStore(StorePath);
        Assert.Equal(0, store.Count);
        Assert.Contains(_log.Errors, e => e.Contains("is a folder"));
        store.SetInt("level", 1);
        Assert.False(store.Save());
        Assert.Equal(["inside.txt"], Directory.GetFiles(StorePath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_told_once_and_saves_nothing_there()
    {
        // Saved straight to the path that the facade will use, before the lock is held, so that
        // there is a value to read and bytes to compare.
        var first = new FilePreferenceStore(Path.Combine(_dir.Path, Preferences.FileName));
        first.SetInt("level", 10);
        first.Save();
        byte[] before = File.ReadAllBytes(first.FilePath);
        // Another running game holds the folder.
        using (new FileStream(Path.Combine(_dir.Path, Application.DataFolderLockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The lock stays held until the using block ends, and FileShare.None makes a second
            // open of it fail even within this process. The path is set and the store dropped so
            // that the facade meets the held lock afresh.
            Application.SetPersistentDataPath(_dir.Path);
            Preferences.ResetStore();

            // Only writing is barred: the value saved earlier can still be read while another game
            // holds the folder.
            Assert.Equal(10, Preferences.GetInt("level"));
            Preferences.SetInt("level", 11);
            Assert.False(Preferences.Save());
            Assert.False(Preferences.Save());
            Assert.Equal(before, File.ReadAllBytes(first.FilePath));
            Assert.Single(_log.Errors, e => e.Contains("in use by another running game"));
        }

        // Once the other game has ended, the next start owns the folder again.
        Application.SetPersistentDataPath(_dir.Path);
        Preferences.ResetStore();
        Preferences.SetInt("level", 12);
        Assert.True(Preferences.Save());
        Assert.Equal(12, new FilePreferenceStore(first.FilePath).GetInt("level"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_as_such_not_as_in_use()
    {
        // The lock file is there from an earlier run, and the folder takes no writes: a file stands
        // where the data folder should be made, as good as a read-only disk for the lock and the saves.
        string blocked = Path.Combine(_dir.Path, "blocked");
        // No folder can be made beneath a plain file, whatever the user's rights, so this also
        // fails for an administrator, whom permission bits might not stop.
        File.WriteAllText(blocked, "a file");
        Application.SetPersistentDataPath(Path.Combine(blocked, "korv"));
        Preferences.ResetStore();

        Assert.Equal(DataFolderClaim.NotWritable, Application.ClaimDataFolder());
        Assert.NotNull(Application.DataFolderWriteProblem);
        Preferences.SetInt("level", 11);
        Assert.False(Preferences.Save());
        Assert.False(Preferences.Save());
        // Counts every error logged, so the failed claim and the two failed saves together may
        // give just one line.
        string line = Assert.Single(_log.Errors);
        Assert.Contains("cannot be written", line);
        Assert.DoesNotContain("in use", line);
    }

    /// <summary>
    /// Each row pairs a name with a function from the sound file's bytes to the spoiled ones. The
    /// byte flip works on a clone and uses XOR, so the byte always changes. A file of zero length
    /// counts as damaged too, not as a store without values.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; } },
        { "checksum cut off", b => b[..^1] },
        { "empty", _ => [] },
        { "other file", _ => "level=10\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_reported(string damage, Func<byte[], byte[]> spoil)
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("level", 10);
        store.SetString("name", "Ann");
        // The only save before the damage, so there is no previous save to fall back on and the
        // reopened store must be empty.
        store.Save();
        byte[] spoiled = spoil(File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, spoiled);

        var now = new DateTime(2026, 3, 27, 18, 5, 41, DateTimeKind.Utc);
        // The fixed clock makes the set-aside name predictable: 18:05:41 appears in it as 180541.
        var reopened = new FilePreferenceStore(StorePath, utcNow: () => now);

        Assert.Equal(0, reopened.Count);
        Assert.Equal(StorePath + ".corrupt-20260327-180541", reopened.SetAsidePath);
        Assert.Equal(spoiled, File.ReadAllBytes(reopened.SetAsidePath!));
        // The damaged file was moved, not copied, which leaves its path free for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Single(_log.Errors, e => e.Contains("damaged") && e.Contains(reopened.SetAsidePath!));

        // The next save starts a sound file and leaves the set-aside copy alone.
        reopened.SetInt("level", 1);
        Assert.True(reopened.Save());
        Assert.Equal(1, new FilePreferenceStore(StorePath).GetInt("level"));
        // The row's name is passed as the assertion's message, so a failure here tells which
        // damage it was.
        Assert.True(File.Exists(reopened.SetAsidePath!), damage);
    }

    [Fact]
    public void Two_damaged_files_in_one_second_get_different_names()
    {
        // Both stores get the same instant and so the same time stamp; the second must pick
        // another name, or it would collide with the first file.
        var now = new DateTime(2026, 3, 27, 18, 5, 41, DateTimeKind.Utc);
        File.WriteAllText(StorePath, "junk 1");
        var a = new FilePreferenceStore(StorePath, utcNow: () => now);
        File.WriteAllText(StorePath, "junk 2");
        var b = new FilePreferenceStore(StorePath, utcNow: () => now);
        Assert.NotEqual(a.SetAsidePath, b.SetAsidePath);
        Assert.Equal("junk 1", File.ReadAllText(a.SetAsidePath!));
        Assert.Equal("junk 2", File.ReadAllText(b.SetAsidePath!));
    }

    /// <summary>A file that can be neither read nor renamed (a locked or foreign file).</summary>
    private sealed class Unreadable : PreferenceFileSystem
    {
        /// <summary>
        /// With reading and moving aside both failing, the store knows neither what the file holds
        /// nor how to keep it, so it may not replace it.
        /// </summary>
        public override byte[] ReadAllBytes(string path) => throw new IOException("locked");
        public override void MoveAside(string source, string destination) => throw new IOException("locked");
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_moved_is_never_saved_over()
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetInt("level", 10);
        store.Save();
        byte[] before = File.ReadAllBytes(StorePath);

        // The write and rename steps are not overridden, so a save would go through if tried: the
        // refusal has to come from the store itself.
        var blocked = new FilePreferenceStore(StorePath, new Unreadable());
        blocked.SetInt("level", 1);
        Assert.False(blocked.Save());
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void The_facade_saves_its_store_when_the_application_quits()
    {
        var memory = new InMemoryPreferenceStore();
        Preferences.Store = memory;
        Preferences.SetInt("Log_LogChannels", 5);
        Assert.True(memory.IsDirty);
        // Nothing here calls Preferences.Save, so the cleared dirty flag and the count of one show
        // that quitting saved the store exactly once.
        Application.Quit();
        Assert.False(memory.IsDirty);
        Assert.Equal(1, memory.SaveCount);
        Assert.Equal(5, Preferences.GetInt("Log_LogChannels", 0));
    }

    [Fact]
    public void The_default_store_lives_in_the_persistent_data_path()
    {
        // The path is set before the store is dropped, so the default store made on next use opens
        // in the test's folder and not in the user's real one.
        Application.SetPersistentDataPath(_dir.Path);
        Preferences.ResetStore();
        Preferences.SetString("reset", "1");
        Assert.True(Preferences.Save());
        Assert.True(File.Exists(Path.Combine(_dir.Path, Preferences.FileName)));
    }
}
