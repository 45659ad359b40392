/*
 * Checks that SqliteServerStore decides and writes each profile commit or battle report as one
 * transaction, and that the server turns a failing store into an error code. Some tests work on
 * the store itself, with threads or with two stores on one file; others send requests through
 * ServerKit or RawWire. The rule passed to CommitProfile runs inside the transaction, and several
 * tests use that to hold it open while other writes arrive. FailingStore wraps a real store and
 * fails one named step. Databases made by NewDatabase lie under _folder, which Dispose deletes, so
 * a test must have closed its stores by then.
 */
using System.Net;
using Korv;
using Korv.Server;
using Microsoft.Data.Sqlite;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>The store's transactions: one compare-and-set per commit, a battle report with its confirmation, failures answered as such.</summary>
public sealed class StoreTransactionTests : IDisposable
{
    // The folder of the test's databases, removed after it.
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-store-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this removes one
    /// test's folder only.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A database file of its own, in a folder of its own.
    private string NewDatabase() => Path.Combine(NewFolder(), "server.db");

    /// <summary>
    /// The random name keeps several databases of one test apart. The folder exists on return, but
    /// no database file in it does.
    /// </summary>
    private string NewFolder() => Directory.CreateDirectory(Path.Combine(_folder, Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// The data bytes are the same for every profile, so tests tell commits apart by their id
    /// alone.
    /// </summary>
    private static StoredProfile Profile(string commit) => new(commit, [1, 0], DateTime.UtcNow);

    [Fact]
    public void Two_stores_on_one_file_cannot_both_take_a_commit_on_the_same_base()
    {
        string db = NewDatabase();
        // Two stores, each opened on the same file, behave like two server processes sharing a
        // database.
        using var a = new SqliteServerStore(db);
        using var b = new SqliteServerStore(db);
        Assert.True(a.CommitProfile(7, Profile("base"), _ => true).Saved);

        // The rule each server applies: the client's base must be the stored commit.
        static Func<StoredProfile?, bool> OnBase(string baseId) => stored => stored == null || stored.CommitId == baseId;
        // Written by the other thread and read only after it has been joined.
        CommitOutcome second = default;
        Thread? other = null;
        var first = a.CommitProfile(7, Profile("from-a"), stored =>
        {
            // The other server's commit on the same base arrives while this one is being decided.
            other = new Thread(() => second = b.CommitProfile(7, Profile("from-b"), OnBase("base")));
            other.Start();
            // The wait has a limit because the other commit cannot finish until this callback
            // returns; a plain Join would block for ever. The 300 milliseconds let it reach the
            // database first.
            other.Join(300);
            // Judges the profile read when this transaction began, which is still "base".
            return OnBase("base")(stored);
        });
        // The first transaction is over, so the other commit can now run to its end.
        other!.Join();

        Assert.True(first.Saved);
        Assert.False(second.Saved);
        // The second rule was shown "from-a" and not "base": the stored commit is read inside the
        // transaction, after the wait for it, and so the stale base is refused.
        Assert.Equal("from-a", second.Previous!.CommitId);
        Assert.Equal("from-a", b.GetProfile(7)!.CommitId);
    }

    [Fact]
    public async Task Concurrent_commits_on_one_base_through_two_servers_sharing_a_file_are_answered_ok_once()
    {
        await using var kit = await ServerKit.StartAsync();
        // Port 0 lets the system choose a free port. The shared database path is what ties the two
        // servers together.
        await using var second = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DatabasePath = kit.DatabasePath });
        using var toFirst = new RawWire(kit.Server.Address);
        await toFirst.LoginAsync("shared-file-device-0001");
        // This connection never logs in. It uses the session, player and key of the first one,
        // which the second server finds in the shared file.
        using var toSecond = new RawWire(second.Address) { SessionId = toFirst.SessionId, PlayerId = toFirst.PlayerId, Key = toFirst.Key };

        // Builds the request's first argument: a profile that names the commit it was made from
        // and its own new id.
        static byte[] Commit(string baseId, string id) => RawWire.Arg(Zovev.SerializeNoCompression(new VersionedPlayerProfileData
        {
            Version = new PlayerProfileVersion { BaseCommitId = baseId, CommitId = id },
            Data = new PlayerProfileData { Name = id },
        }));
        // Puts "c0" in place, the base that all twelve commits below claim.
        var (_, code, _) = await toFirst.SendAsync("ProfileService/UpdatePlayerProfile", Commit("", "c0"), RawWire.Arg(false));
        Assert.Equal((int)ResponseCode.OK, code);

        // Even numbers go to the first server and odd ones to the second, so each gets six
        // commits: c2, c4 and so on here, c1, c3 and so on there.
        var sends = Enumerable.Range(1, 12).Select(i =>
            (i % 2 == 0 ? toFirst : toSecond).SendAsync("ProfileService/UpdatePlayerProfile", Commit("c0", "c" + i), RawWire.Arg(false))).ToArray();
        var answers = await Task.WhenAll(sends);
        var taken = new List<int>();
        // WhenAll keeps the order of the sends, so the answer at index 0 belongs to commit c1,
        // hence i + 1 below.
        for (int i = 0; i < answers.Length; i++)
        {
            // A lost race is no failed request: the response code is OK for all, and the conflict
            // is told in the body's Result.
            Assert.Equal((int)ResponseCode.OK, answers[i].Code);
            var response = Zovev.Deserialize<UpdatePlayerProfileResponse>(answers[i].Body);
            if (response.Result == UpdatePlayerProfileResponse.Code.Ok) taken.Add(i + 1);
            else Assert.Equal(UpdatePlayerProfileResponse.Code.VersionConflict, response.Result);
        }
        int winner = Assert.Single(taken);
        // The stored commit must be the one whose sender was told Ok, not merely any of the
        // twelve.
        Assert.Equal("c" + winner, kit.Server.Store.GetProfile(toFirst.PlayerId)!.CommitId);
    }

    [Fact]
    public void Writes_made_durable_together_each_keep_their_own_outcome_and_one_that_fails_leaves_nothing()
    {
        string db = NewDatabase();
        using (var store = new SqliteServerStore(db))
        {
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            // Runs a write on its own thread. The expected IOException is gathered under the
            // write's name, since an exception that leaves a thread would end the whole process.
            Thread Start(string name, Action write)
            {
                var thread = new Thread(() =>
                {
                    try { write(); }
                    catch (IOException e) { failures.Add(name + ":" + e.Message); }
                });
                thread.Start();
                return thread;
            }
            var others = new List<Thread>();
            // The first write holds the transaction until the other five wait: those are then committed as one group.
            var first = store.CommitProfile(1, Profile("first"), _ =>
            {
                // The five writes differ in outcome on purpose: two commits and a report that
                // succeed, and a commit and a report that fail. One failure must not take the
                // others in its group with it.
                others.Add(Start("stored-commit", () => store.CommitProfile(4, Profile("p4"), stored => stored == null)));
                others.Add(Start("refused-commit", () => store.CommitProfile(2, Profile("p2"), _ => throw new IOException("rule failed"))));
                others.Add(Start("stored-report", () => store.RecordSessionEnd(3, "battle-3", [1, 0, 3], ordinal => [1, 0, (byte)ordinal])));
                // Its report row is written before its confirmation fails: neither may stay.
                others.Add(Start("half-report", () => store.RecordSessionEnd(5, "battle-5", [1, 0, 5], _ => throw new IOException("disk gone"))));
                // For the same player as the write that is still open. It is accepted only if it
                // sees "first", so writes in a group must be decided after those before them.
                others.Add(Start("second-commit", () => store.CommitProfile(1, Profile("second"), stored => stored?.CommitId == "first")));
                // Returning earlier would let some writes miss the group. The deadline turns a
                // write that never queues into a failed assertion instead of a hang.
                var deadline = DateTime.UtcNow.AddMinutes(2);
                while (store.WaitingWrites < 5 && DateTime.UtcNow < deadline) Thread.Sleep(1);
                Assert.Equal(5, store.WaitingWrites);
                return true;
            });
            // Every write must have its outcome before the failures are read and the store is
            // closed.
            foreach (var thread in others) thread.Join();

            Assert.True(first.Saved);
            // Sorted because the bag has no fixed order. Exactly two entries also show that no
            // failure was handed to another writer.
            Assert.Equal(["half-report:disk gone", "refused-commit:rule failed"], failures.Order());
        }
        // What the file holds once the store is closed and opened again.
        using var reopened = new SqliteServerStore(db);
        Assert.Equal("second", reopened.GetProfile(1)!.CommitId);
        Assert.Null(reopened.GetProfile(2));
        Assert.Equal("p4", reopened.GetProfile(4)!.CommitId);
        Assert.Equal(new byte[] { 1, 0, 3 }, reopened.FindSessionEnd(3, "battle-3"));
        // The player's first message has ordinal 1, the number the store passed to the
        // confirmation's builder.
        Assert.Equal([1], reopened.MessagesAfter(3, 0).Select(m => m.Ordinal));
        // The report row of the failed write must be gone too, though the other writes of its
        // group stayed.
        Assert.Null(reopened.FindSessionEnd(5, "battle-5"));
        Assert.Empty(reopened.MessagesAfter(5, 0));
    }

    [Fact]
    public void Of_many_commits_on_one_base_at_once_through_one_store_exactly_one_is_taken()
    {
        using var store = new SqliteServerStore(NewDatabase());
        // Stored without a rule, as the common base for the 24 commits.
        store.SaveProfile(6, Profile("base"));
        var outcomes = new CommitOutcome[24];
        // Each thread writes only its own slot of the array, so no lock is needed. ToList creates
        // the threads once, so the loop that joins meets the same threads as the loop that started
        // them.
        var threads = Enumerable.Range(0, outcomes.Length).Select(i => new Thread(() =>
            outcomes[i] = store.CommitProfile(6, Profile($"c{i}"), stored => stored?.CommitId == "base"))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Gives the index of the one saved outcome, which is also the number in its commit id.
        int taken = Assert.Single(Enumerable.Range(0, outcomes.Length), i => outcomes[i].Saved);
        Assert.Equal($"c{taken}", store.GetProfile(6)!.CommitId);
        // Each refused one saw the commit that was taken before it.
        Assert.All(outcomes.Where(o => !o.Saved), o => Assert.Equal($"c{taken}", o.Previous!.CommitId));
    }

    [Fact]
    public void A_battle_report_and_its_confirmation_are_stored_together_or_not_at_all()
    {
        using var store = new SqliteServerStore(NewDatabase());
        // The confirmation cannot be written (as when the process dies between the two writes).
        Assert.Throws<IOException>(() => store.RecordSessionEnd(3, "battle-1", [1, 0, 5], _ => throw new IOException("disk gone")));
        // The report itself was sound, but without its message it must not be stored, or a repeat
        // would count as known and the player would never get the confirmation.
        Assert.Null(store.FindSessionEnd(3, "battle-1"));
        Assert.Empty(store.MessagesAfter(3, 0));

        // Sent again, the report is taken with its message; a third time it stores nothing more.
        var taken = store.RecordSessionEnd(3, "battle-1", [1, 0, 5], ordinal => [1, 0, (byte)ordinal]);
        // Sent with other bytes, ending in 9, so the answer shows which result counts: the stored
        // one ending in 5.
        var repeated = store.RecordSessionEnd(3, "battle-1", [1, 0, 9], ordinal => [1, 0, (byte)ordinal]);
        Assert.True(taken.Added);
        Assert.False(repeated.Added);
        Assert.Equal(new byte[] { 1, 0, 5 }, taken.Result);
        Assert.Equal(new byte[] { 1, 0, 5 }, repeated.Result);
        // The repeat adds no second message, so ordinal 1 stays the only one.
        Assert.Equal([1], store.MessagesAfter(3, 0).Select(m => m.Ordinal));
    }

    [Fact]
    public async Task A_battle_id_belongs_to_the_player_that_reported_it()
    {
        await using var kit = await ServerKit.StartAsync();
        // One report object is sent by both players, so the battle id is the same to the letter.
        var report = new SessionEndReport { SessionUid = "the-same-battle-id", PointName = "Zone01_Start/s1", SessionRewards = new SessionRewards() };
        var first = kit.Login("first-player-device-01");
        Assert.Equal(ResponseCode.OK, kit.Call<SessionEndServerResult>(cb => kit.Profile.SessionEnd(report, cb)).Code);
        // After this login the kit's calls are made as the second player.
        var second = kit.Login("second-player-device-2");
        Assert.Equal(ResponseCode.OK, kit.Call<SessionEndServerResult>(cb => kit.Profile.SessionEnd(report, cb)).Code);

        Assert.NotEqual(first.PlayerId, second.PlayerId);
        // One message for each player shows that the second report was not taken for a repeat of
        // the first.
        Assert.Single(kit.Server.Store.MessagesAfter(first.PlayerId, 0));
        Assert.Single(kit.Server.Store.MessagesAfter(second.PlayerId, 0));
    }

    [Fact]
    public void Battle_ids_kept_for_all_players_together_move_to_their_players()
    {
        string db = NewDatabase();
        // Without pooling, the connection truly closes the file at the end of the block, before
        // the store opens it.
        using (var old = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            old.Open();
            using var c = old.CreateCommand();
            // The tables of the server's first version, with one battle id.
            c.CommandText = """
                CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, created TEXT NOT NULL);
                CREATE TABLE devices (hash TEXT PRIMARY KEY, player INTEGER NOT NULL, ordinal INTEGER NOT NULL, name TEXT, model TEXT);
                CREATE TABLE sessions (id TEXT PRIMARY KEY, key BLOB NOT NULL, player INTEGER NOT NULL, device INTEGER NOT NULL,
                    created TEXT NOT NULL, expires TEXT NOT NULL, captured INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE profiles (player INTEGER PRIMARY KEY, commit_id TEXT NOT NULL, data BLOB NOT NULL, committed TEXT NOT NULL);
                CREATE TABLE messages (player INTEGER NOT NULL, ordinal INTEGER NOT NULL, data BLOB NOT NULL, PRIMARY KEY (player, ordinal));
                CREATE TABLE logs (player INTEGER NOT NULL, received TEXT NOT NULL, text TEXT NOT NULL);
                CREATE TABLE session_ends (uid TEXT PRIMARY KEY, player INTEGER NOT NULL, result BLOB NOT NULL); INSERT INTO session_ends VALUES ('b1', 4, x'010007');
                """;
            // Here session_ends has the battle id alone as its key, and its one row gives "b1" to
            // player 4.
            c.ExecuteNonQuery();
        }
        // Opening the store is what brings the old tables up to date; no other call is needed.
        using var store = new SqliteServerStore(db);
        // The blob x'010007' written above is the bytes 1, 0 and 7, so the result came through the
        // move unchanged.
        Assert.Equal(new byte[] { 1, 0, 7 }, store.FindSessionEnd(4, "b1"));
        // The id is now looked up together with the player, so another player does not find it.
        Assert.Null(store.FindSessionEnd(5, "b1"));
    }

    [Fact]
    public void A_new_database_file_and_its_folder_are_its_owners_alone()
    {
        // Unix file modes cannot be read on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // Only the parent folder exists yet, so the store has to create this one itself.
        string folder = Path.Combine(NewFolder(), "fresh");
        string db = Path.Combine(folder, "server.db");
        using (var store = new SqliteServerStore(db))
        {
            // A write brings the journal files into being. The modes are read while the store is
            // open, as SQLite removes those files when the last connection closes.
            store.GetOrCreatePlayer("mode-device", "d", "m");
            // The file and the journal files beside it, which take the file's mode.
            foreach (string file in new[] { db, db + "-wal", db + "-shm" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // For a folder the owner also needs the execute bit, without which the files in it could
        // not be reached.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_database_file_there_before_that_others_may_read_is_made_its_owners_alone_at_open()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        // Makes a database with one player and closes it, so that the file is there before the
        // store under test opens it.
        using (var store = new SqliteServerStore(db)) store.GetOrCreatePlayer("mode-device", "d", "m");
        // Octal 664: read and write (4 + 2) for owner and group, read (4) for others.
        const UnixFileMode shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead;
        // As another program, or a copy, may have left them: the file and empty journal files.
        File.SetUnixFileMode(db, shared);
        foreach (string journal in new[] { db + "-wal", db + "-shm" })
            File.Create(journal, 0, FileOptions.None).Dispose();
        // The mode is set in a step of its own because the process's umask may take bits away from
        // a file at creation, but not here.
        foreach (string journal in new[] { db + "-wal", db + "-shm" })
            File.SetUnixFileMode(journal, shared);

        using (var store = new SqliteServerStore(db))
        {
            // The same device gets player 1 and device 1 again, so tightening the modes did not
            // cost the stored data.
            Assert.Equal(new PlayerIdentity(1, 1), store.GetOrCreatePlayer("mode-device", "d", "m"));
            foreach (string file in new[] { db, db + "-wal", db + "-shm" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each name must match a step that FailingStore checks, or nothing would fail and the test
    /// would see OK.
    /// </summary>
    public static TheoryData<string> FailingSteps => new() { "FindSession", "CommitProfile", "RecordSessionEnd" };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public async Task A_store_that_fails_is_answered_with_the_internal_error_code_and_a_log_line(string failing)
    {
        var lines = new List<string>();
        string db = NewDatabase();
        var store = new FailingStore(new SqliteServerStore(db));
        // The server is given the failing store in place of one of its own. The log is locked
        // since requests may be handled on other threads.
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DatabasePath = db, Log = l => { lock (lines) lines.Add(l); } }, store);
        using var wire = new RawWire(server.Address);
        await wire.LoginAsync("failing-store-device-1");
        // Set only after the login, which has to work so that there is a session to send with.
        store.Failing = failing;

        // Only RecordSessionEnd needs a battle report. The other two share the profile commit:
        // with FindSession failing the request stops at the session lookup, with CommitProfile
        // failing it stops at the write.
        var (status, code, _) = failing == "RecordSessionEnd"
            ? await wire.SendAsync("ProfileService/SessionEnd", RawWire.Arg(new SessionEndReport { SessionUid = "b" }))
            : await wire.SendAsync("ProfileService/UpdatePlayerProfile",
                RawWire.Arg(Zovev.SerializeNoCompression(new VersionedPlayerProfileData { Version = new PlayerProfileVersion { CommitId = "c1" }, Data = new PlayerProfileData() })),
                RawWire.Arg(false));
        // The failure is told in the reply's code, while the HTTP status stays 200.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((int)ResponseCode.InternalError, code);
        // One failure makes exactly one entry, and the check below keeps it on a single line.
        string line = Assert.Single(lines);
        Assert.Contains("database or disk is full", line);
        Assert.DoesNotContain('\n', line);

        // Once the store works again so does the server.
        store.Failing = "";
        (_, code, _) = await wire.SendAsync("ProfileService/GetUTCTime");
        Assert.Equal((int)ResponseCode.OK, code);
    }

    /// <summary>The SQLite store, but the step named in <see cref="Failing"/> fails as a full disk does.</summary>
    private sealed class FailingStore(IServerStore inner) : IServerStore
    {
        /// <summary>
        /// Volatile because the test's thread sets it while the server's threads read it.
        /// </summary>
        public volatile string Failing = "";

        /// <summary>
        /// Runs before the call to the inner store, so a failing step leaves the database
        /// untouched. Error 13 is SQLite's code for a full database or disk.
        /// </summary>
        private void Check(string step)
        {
            if (Failing == step) throw new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        }

        public PlayerIdentity GetOrCreatePlayer(string deviceHash, string deviceName, string deviceModel) => inner.GetOrCreatePlayer(deviceHash, deviceName, deviceModel);

        public void OpenSession(SessionRecord session) => inner.OpenSession(session);

        /// <summary>
        /// The step is named with nameof, so a renamed method no longer matches the strings in
        /// FailingSteps.
        /// </summary>
        public SessionRecord? FindSession(string sessionId)
        {
            Check(nameof(FindSession));
            return inner.FindSession(sessionId);
        }

        public StoredProfile? GetProfile(uint playerId) => inner.GetProfile(playerId);

        public CommitOutcome CommitProfile(uint playerId, StoredProfile profile, Func<StoredProfile?, bool> accept)
        {
            Check(nameof(CommitProfile));
            return inner.CommitProfile(playerId, profile, accept);
        }

        public byte[]? FindSessionEnd(uint playerId, string sessionUid) => inner.FindSessionEnd(playerId, sessionUid);

        public SessionEndOutcome RecordSessionEnd(uint playerId, string sessionUid, byte[] result, Func<int, byte[]> confirmationForOrdinal)
        {
            Check(nameof(RecordSessionEnd));
            return inner.RecordSessionEnd(playerId, sessionUid, result, confirmationForOrdinal);
        }

        public int AddMessage(uint playerId, Func<int, byte[]> containerForOrdinal) => inner.AddMessage(playerId, containerForOrdinal);

        public IReadOnlyList<(int Ordinal, byte[] Container)> MessagesAfter(uint playerId, int afterOrdinal) => inner.MessagesAfter(playerId, afterOrdinal);

        public void DropPendingMessages(uint playerId) => inner.DropPendingMessages(playerId);

        public void AddLog(uint playerId, string text) => inner.AddLog(playerId, text);

        /// <summary>
        /// The wrapper owns the store it was given, so disposing it closes the database file.
        /// </summary>
        public void Dispose() => inner.Dispose();
    }
}
