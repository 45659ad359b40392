using Microsoft.Data.Sqlite;

namespace Korv.Server;

/// <summary>A player as the server knows it: the id it was given and this device's number among its devices.</summary>
public sealed record PlayerIdentity(uint PlayerId, uint DeviceOrdinal);

/// <summary>A log-in session: its id text (Base64 of random bytes), the digest key, the player and device.</summary>
public sealed record SessionRecord(string SessionId, byte[] Key, uint PlayerId, uint DeviceOrdinal, DateTime CreatedUtc, DateTime ExpiresUtc, bool Captured);

/// <summary>The last profile a player committed: the commit id it carried and the bytes as sent.</summary>
public sealed record StoredProfile(string CommitId, byte[] Data, DateTime CommittedUtc);

/// <summary>What a commit came to: whether it was stored, and the profile that was stored when it was decided.</summary>
public readonly record struct CommitOutcome(bool Saved, StoredProfile? Previous);

/// <summary>What a battle report came to: the result stored for it, and whether this report stored it.</summary>
public readonly record struct SessionEndOutcome(byte[] Result, bool Added);

/// <summary>
/// Everything the reference server keeps, behind one narrow interface so that the same server can
/// run on another database. Each write that belongs together happens in one transaction.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>The player of a device hash, made on first sight (ids start at 1, never 0), with the device's ordinal.</summary>
    PlayerIdentity GetOrCreatePlayer(string deviceHash, string deviceName, string deviceModel);

    /// <summary>Stores a new session and marks every other open session of the player as captured.</summary>
    void OpenSession(SessionRecord session);

    SessionRecord? FindSession(string sessionId);

    StoredProfile? GetProfile(uint playerId);

    /// <summary>
    /// The commit rule as one compare-and-set: reads the stored profile, asks <paramref name="accept"/>
    /// about it and, when it agrees, stores <paramref name="profile"/>, all in one transaction that no
    /// other commit of any process on the same store can interleave with. A kill never leaves half of it.
    /// </summary>
    CommitOutcome CommitProfile(uint playerId, StoredProfile profile, Func<StoredProfile?, bool> accept);

    /// <summary>The stored result of a battle report of the player, if that session id was reported by the player before.</summary>
    byte[]? FindSessionEnd(uint playerId, string sessionUid);

    /// <summary>
    /// Stores a battle report's result and its confirmation message (made for its ordinal) in one
    /// transaction, once per player and session id; a repeat stores nothing and answers the first result.
    /// </summary>
    SessionEndOutcome RecordSessionEnd(uint playerId, string sessionUid, byte[] result, Func<int, byte[]> confirmationForOrdinal);

    /// <summary>Appends a server message for a player with the next ordinal (the first is 1) and returns it.</summary>
    int AddMessage(uint playerId, Func<int, byte[]> containerForOrdinal);

    /// <summary>
    /// The player's server messages with an ordinal above <paramref name="afterOrdinal"/> and above
    /// the last one dropped by <see cref="DropPendingMessages"/>, in ordinal order.
    /// </summary>
    IReadOnlyList<(int Ordinal, byte[] Container)> MessagesAfter(uint playerId, int afterOrdinal);

    /// <summary>Every message the player has now is never delivered again; later ones go on numbering after them.</summary>
    void DropPendingMessages(uint playerId);

    /// <summary>
    /// Keeps a sent log; when the player's logs, or all players' logs, then take more than the
    /// store keeps, the oldest of them are dropped until they fit (a log larger than that is not kept).
    /// </summary>
    void AddLog(uint playerId, string text);
}

/// <summary>What every store offers on top of its interface.</summary>
public static class ServerStoreExtensions
{
    /// <summary>Stores the player's profile whatever is stored (a commit with no rule to pass).</summary>
    public static void SaveProfile(this IServerStore store, uint playerId, StoredProfile profile) =>
        store.CommitProfile(playerId, profile, _ => true);
}

/// <summary>
/// The default store: one SQLite database file. Writes that arrive while another is being made
/// durable are made durable together, each in a savepoint of one transaction (one sync of the disk
/// for all of them); each is answered only once its transaction is on the disk, and one that fails
/// leaves nothing of itself and fails alone. The hot reads (sessions, profiles, messages) go
/// through connections of their own, so they do not wait behind a write's sync nor each other.
/// </summary>
public sealed partial class SqliteServerStore : IServerStore
{
    private readonly SqliteConnection _db;
    private readonly object _gate = new();

    /// <summary>How many connections the hot reads spread over, each opened at its first use.</summary>
    public const int ReadConnections = 8;

    /// <summary>The connections the hot reads take (of what is committed only); each is its own lock.</summary>
    private readonly ReadConnection[] _reads;

    private sealed class ReadConnection(string connection)
    {
        public readonly string ConnectionString = connection;
        public SqliteConnection? Open;
        public bool Closed;
    }

    /// <summary>A write waiting for its turn: its work in the shared transaction, and what came of it.</summary>
    private sealed class PendingWrite(Func<SqliteTransaction, object?> work)
    {
        public readonly Func<SqliteTransaction, object?> Work = work;
        public object? Result;
        public Exception? Error;
        public bool Done;
    }

    /// <summary>The writes that arrived since the last group was taken (under <see cref="_pendingGate"/>).</summary>
    private List<PendingWrite> _pending = [];
    private readonly object _pendingGate = new();

    /// <summary>How many writes wait for the group being committed now (they go into the next one).</summary>
    public int WaitingWrites
    {
        get
        {
            lock (_pendingGate) return _pending.Count;
        }
    }

    /// <summary>How long a write waits for another connection (another server on the same file) to finish.</summary>
    public const int BusyTimeoutMilliseconds = 10_000;

    /// <summary>What the store keeps of sent logs.</summary>
    public LogQuota Logs { get; }

    /// <summary>
    /// Opens the database file, creating it (and its folder) readable by its owner alone. Only a
    /// new path, an empty file or a database of this server is taken: a folder, a device, a pipe,
    /// a file that is no SQLite database and another program's database are refused with an
    /// <see cref="IOException"/> that names the file, and nothing of them is changed. A database
    /// of this server that others may read is made its owner's alone.
    /// </summary>
    public SqliteServerStore(string path, LogQuota? logs = null)
    {
        Logs = logs ?? LogQuota.Default;
        string full = Path.GetFullPath(path);
        string connection = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString();
        _db = new SqliteConnection(connection);
        _reads = Enumerable.Range(0, ReadConnections).Select(_ => new ReadConnection(connection)).ToArray();
        try
        {
            CheckPath(full);
            CreateOwnerOnly(full);
            Open(full);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _db.Dispose();
            throw new IOException($"The database {full} cannot be opened: {e.Message}", e);
        }
    }

    private void Open(string path)
    {
        _db.Open();
        Execute($"PRAGMA busy_timeout={BusyTimeoutMilliseconds};");
        CheckOwnDatabase();
        if (!OperatingSystem.IsWindows())
        {
            foreach (string file in new[] { path, path + "-wal", path + "-shm" })
                TightenToOwner(file);
        }
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        using var tx = _db.BeginTransaction(deferred: false);
        Execute("""
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY AUTOINCREMENT, created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (hash TEXT PRIMARY KEY, player INTEGER NOT NULL, ordinal INTEGER NOT NULL, name TEXT, model TEXT);
            CREATE TABLE IF NOT EXISTS sessions (id TEXT PRIMARY KEY, key BLOB NOT NULL, player INTEGER NOT NULL, device INTEGER NOT NULL,
                created TEXT NOT NULL, expires TEXT NOT NULL, captured INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS profiles (player INTEGER PRIMARY KEY, commit_id TEXT NOT NULL, data BLOB NOT NULL, committed TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS battle_reports (player INTEGER NOT NULL, uid TEXT NOT NULL, result BLOB NOT NULL, PRIMARY KEY (player, uid));
            CREATE TABLE IF NOT EXISTS messages (player INTEGER NOT NULL, ordinal INTEGER NOT NULL, data BLOB NOT NULL, PRIMARY KEY (player, ordinal));
            CREATE TABLE IF NOT EXISTS message_floors (player INTEGER PRIMARY KEY, ordinal INTEGER NOT NULL);
            """, tx);
        Execute(FormattableString.Invariant($"PRAGMA application_id={ApplicationId};"), tx);
        // A database that keeps battle ids for all players together (session_ends): each moves to the player that reported it.
        using (var old = Command("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'session_ends'", tx))
        {
            if ((long)old.ExecuteScalar()! > 0)
                Execute("INSERT OR IGNORE INTO battle_reports (player, uid, result) SELECT player, uid, result FROM session_ends; DROP TABLE session_ends;", tx);
        }
        CreateDeviceSyncTables(tx);
        CreateLogTables(tx);
        tx.Commit();
    }

    /// <summary>
    /// Makes the folder (owner only) and an empty database file readable and writable by its owner
    /// alone when the file is not there yet; the database's journal files take the file's mode.
    /// </summary>
    private static void CreateOwnerOnly(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        bool unix = !OperatingSystem.IsWindows();
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            if (unix) Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            else Directory.CreateDirectory(folder);
        }
        if (!unix || File.Exists(path)) return;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same file made it first.
        }
    }

    private const UnixFileMode OthersAccess = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Takes the group's and others' access from a file of this server's database that is there
    /// (Unix only), or refuses the database when its mode cannot be changed.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void TightenToOwner(string file)
    {
        if (!File.Exists(file)) return;
        UnixFileMode mode = File.GetUnixFileMode(file);
        if ((mode & OthersAccess) == 0) return;
        try
        {
            File.SetUnixFileMode(file, mode & ~OthersAccess);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException($"{Path.GetFileName(file)} may be read by other users and its mode cannot be made its owner's alone ({e.Message}); make it so with chmod 600", e);
        }
    }

    public PlayerIdentity GetOrCreatePlayer(string deviceHash, string deviceName, string deviceModel) => Write(tx =>
        {
            using (var find = Command("SELECT player, ordinal FROM devices WHERE hash = $hash", tx))
            {
                find.Parameters.AddWithValue("$hash", deviceHash);
                using var r = find.ExecuteReader();
                if (r.Read())
                {
                    return new PlayerIdentity((uint)r.GetInt64(0), (uint)r.GetInt64(1));
                }
            }
            long player;
            using (var add = Command("INSERT INTO players (created) VALUES ($now); SELECT last_insert_rowid();", tx))
            {
                add.Parameters.AddWithValue("$now", Now());
                player = (long)add.ExecuteScalar()!;
            }
            if (player <= 0 || player > uint.MaxValue - 1)
                throw new InvalidOperationException("No player id left");
            using (var dev = Command("INSERT INTO devices (hash, player, ordinal, name, model) VALUES ($hash, $player, 0, $name, $model)", tx))
            {
                dev.Parameters.AddWithValue("$hash", deviceHash);
                dev.Parameters.AddWithValue("$player", player);
                dev.Parameters.AddWithValue("$name", deviceName);
                dev.Parameters.AddWithValue("$model", deviceModel);
                dev.ExecuteNonQuery();
            }
            uint ordinal = NumberNewDevice(deviceHash, tx);
            return new PlayerIdentity((uint)player, ordinal);
        });

    public void OpenSession(SessionRecord session) => Write(tx =>
        {
            using (var capture = Command("UPDATE sessions SET captured = 1 WHERE player = $player AND id <> $id", tx))
            {
                capture.Parameters.AddWithValue("$player", (long)session.PlayerId);
                capture.Parameters.AddWithValue("$id", session.SessionId);
                capture.ExecuteNonQuery();
            }
            using (var add = Command("INSERT OR REPLACE INTO sessions (id, key, player, device, created, expires, captured) VALUES ($id, $key, $player, $device, $created, $expires, $captured)", tx))
            {
                add.Parameters.AddWithValue("$id", session.SessionId);
                add.Parameters.AddWithValue("$key", session.Key);
                add.Parameters.AddWithValue("$player", (long)session.PlayerId);
                add.Parameters.AddWithValue("$device", (long)session.DeviceOrdinal);
                add.Parameters.AddWithValue("$created", Iso(session.CreatedUtc));
                add.Parameters.AddWithValue("$expires", Iso(session.ExpiresUtc));
                add.Parameters.AddWithValue("$captured", session.Captured ? 1 : 0);
                add.ExecuteNonQuery();
            }
            return true;
        });

    public SessionRecord? FindSession(string sessionId)
    {
        return Read(db =>
        {
            using var find = Command(db, "SELECT key, player, device, created, expires, captured FROM sessions WHERE id = $id");
            find.Parameters.AddWithValue("$id", sessionId);
            using var r = find.ExecuteReader();
            if (!r.Read()) return null;
            return new SessionRecord(sessionId, (byte[])r[0], (uint)r.GetInt64(1), (uint)r.GetInt64(2),
                ParseIso(r.GetString(3)), ParseIso(r.GetString(4)), r.GetInt64(5) != 0);
        });
    }

    public StoredProfile? GetProfile(uint playerId)
    {
        return Read(db => ReadProfile(db, playerId, null));
    }

    private StoredProfile? ReadProfile(SqliteConnection db, uint playerId, SqliteTransaction? tx)
    {
        using var find = Command(db, "SELECT commit_id, data, committed FROM profiles WHERE player = $player", tx);
        find.Parameters.AddWithValue("$player", (long)playerId);
        using var r = find.ExecuteReader();
        return r.Read() ? new StoredProfile(r.GetString(0), (byte[])r[1], ParseIso(r.GetString(2))) : null;
    }

    private byte[]? ReadSessionEnd(SqliteConnection db, uint playerId, string sessionUid, SqliteTransaction? tx)
    {
        using var find = Command(db, "SELECT result FROM battle_reports WHERE player = $player AND uid = $uid", tx);
        find.Parameters.AddWithValue("$player", (long)playerId);
        find.Parameters.AddWithValue("$uid", sessionUid);
        return find.ExecuteScalar() as byte[];
    }

    public CommitOutcome CommitProfile(uint playerId, StoredProfile profile, Func<StoredProfile?, bool> accept) => Write(tx =>
        {
            StoredProfile? previous = ReadProfile(_db, playerId, tx);
            if (!accept(previous))
                return new CommitOutcome(false, previous);
            using (var save = Command("INSERT OR REPLACE INTO profiles (player, commit_id, data, committed) VALUES ($player, $commit, $data, $when)", tx))
            {
                save.Parameters.AddWithValue("$player", (long)playerId);
                save.Parameters.AddWithValue("$commit", profile.CommitId);
                save.Parameters.AddWithValue("$data", profile.Data);
                save.Parameters.AddWithValue("$when", Iso(profile.CommittedUtc));
                save.ExecuteNonQuery();
            }
            return new CommitOutcome(true, previous);
        });

    public byte[]? FindSessionEnd(uint playerId, string sessionUid)
    {
        return Read(db => ReadSessionEnd(db, playerId, sessionUid, null));
    }

    public SessionEndOutcome RecordSessionEnd(uint playerId, string sessionUid, byte[] result, Func<int, byte[]> confirmationForOrdinal) => Write(tx =>
        {
            if (ReadSessionEnd(_db, playerId, sessionUid, tx) is { } stored)
                return new SessionEndOutcome(stored, false);
            using (var save = Command("INSERT INTO battle_reports (player, uid, result) VALUES ($player, $uid, $result)", tx))
            {
                save.Parameters.AddWithValue("$player", (long)playerId);
                save.Parameters.AddWithValue("$uid", sessionUid);
                save.Parameters.AddWithValue("$result", result);
                save.ExecuteNonQuery();
            }
            InsertMessage(playerId, confirmationForOrdinal, tx);
            return new SessionEndOutcome(result, true);
        });

    public int AddMessage(uint playerId, Func<int, byte[]> containerForOrdinal) =>
        Write(tx => InsertMessage(playerId, containerForOrdinal, tx));

    private int InsertMessage(uint playerId, Func<int, byte[]> containerForOrdinal, SqliteTransaction tx)
    {
        int ordinal;
        using (var last = Command("SELECT COALESCE(MAX(ordinal), 0) FROM messages WHERE player = $player", tx))
        {
            last.Parameters.AddWithValue("$player", (long)playerId);
            ordinal = (int)(long)last.ExecuteScalar()! + 1;
        }
        using var add = Command("INSERT INTO messages (player, ordinal, data) VALUES ($player, $ordinal, $data)", tx);
        add.Parameters.AddWithValue("$player", (long)playerId);
        add.Parameters.AddWithValue("$ordinal", ordinal);
        add.Parameters.AddWithValue("$data", containerForOrdinal(ordinal));
        add.ExecuteNonQuery();
        return ordinal;
    }

    public IReadOnlyList<(int Ordinal, byte[] Container)> MessagesAfter(uint playerId, int afterOrdinal)
    {
        return Read(db =>
        {
            using var find = Command(db, """
                SELECT ordinal, data FROM messages WHERE player = $player AND ordinal > $after
                    AND ordinal > COALESCE((SELECT ordinal FROM message_floors WHERE player = $player), 0)
                ORDER BY ordinal
                """);
            find.Parameters.AddWithValue("$player", (long)playerId);
            find.Parameters.AddWithValue("$after", afterOrdinal);
            using var r = find.ExecuteReader();
            var list = new List<(int, byte[])>();
            while (r.Read()) list.Add(((int)r.GetInt64(0), (byte[])r[1]));
            return (IReadOnlyList<(int, byte[])>)list;
        });
    }

    public void DropPendingMessages(uint playerId)
    {
        lock (_gate)
        {
            using var drop = Command("""
                INSERT INTO message_floors (player, ordinal)
                    VALUES ($player, (SELECT COALESCE(MAX(ordinal), 0) FROM messages WHERE player = $player))
                ON CONFLICT (player) DO UPDATE SET ordinal = excluded.ordinal
                """);
            drop.Parameters.AddWithValue("$player", (long)playerId);
            drop.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        foreach (var read in _reads)
        {
            lock (read)
            {
                read.Closed = true;
                read.Open?.Dispose();
            }
        }
        lock (_gate) _db.Dispose();
    }

    /// <summary>
    /// Runs a read on one of the read connections: a free one if there is one, else the thread's
    /// own once it is free. A connection is opened at its first read, reading only.
    /// </summary>
    private T Read<T>(Func<SqliteConnection, T> read)
    {
        int first = Environment.CurrentManagedThreadId % _reads.Length;
        for (int i = 0; i < _reads.Length; i++)
        {
            var candidate = _reads[(first + i) % _reads.Length];
            if (!Monitor.TryEnter(candidate)) continue;
            try
            {
                return read(Opened(candidate));
            }
            finally
            {
                Monitor.Exit(candidate);
            }
        }
        var mine = _reads[first];
        lock (mine) return read(Opened(mine));
    }

    private static SqliteConnection Opened(ReadConnection read)
    {
        ObjectDisposedException.ThrowIf(read.Closed, typeof(SqliteServerStore));
        if (read.Open != null) return read.Open;
        var db = new SqliteConnection(read.ConnectionString);
        try
        {
            db.Open();
            Execute(db, $"PRAGMA busy_timeout={BusyTimeoutMilliseconds}; PRAGMA query_only=1;");
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return read.Open = db;
    }

    /// <summary>
    /// Runs the work in a transaction of the write connection and answers once that transaction is
    /// committed. The writes waiting when a transaction begins are taken together, each in a
    /// savepoint of its own: one that throws is rolled back alone and throws to its caller; one whose
    /// transaction fails to commit throws too, so no write is answered that is not on the disk.
    /// </summary>
    private T Write<T>(Func<SqliteTransaction, T> work)
    {
        var mine = new PendingWrite(tx => work(tx));
        lock (_pendingGate) _pending.Add(mine);
        lock (_gate)
        {
            // A write that came while another group was being committed was taken by the next group; else this one takes the waiting ones.
            if (!mine.Done) WritePending();
        }
        if (mine.Error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(mine.Error);
        return (T)mine.Result!;
    }

    /// <summary>Commits the writes waiting now in one transaction (under <see cref="_gate"/>).</summary>
    private void WritePending()
    {
        List<PendingWrite> group;
        lock (_pendingGate)
        {
            group = _pending;
            _pending = [];
        }
        bool alone = group.Count == 1;
        try
        {
            using var tx = _db.BeginTransaction(deferred: false);
            foreach (var write in group)
            {
                if (alone)
                {
                    write.Result = write.Work(tx);
                    continue;
                }
                Execute("SAVEPOINT one_write;", tx);
                try
                {
                    write.Result = write.Work(tx);
                    Execute("RELEASE one_write;", tx);
                }
                catch (Exception e)
                {
                    write.Error = e;
                    // Throws when the transaction itself was lost: then every write of the group fails below.
                    Execute("ROLLBACK TO one_write; RELEASE one_write;", tx);
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            foreach (var write in group) write.Error ??= e;
        }
        finally
        {
            foreach (var write in group) write.Done = true;
        }
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null) => Command(_db, sql, tx);

    private static SqliteCommand Command(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        return c;
    }

    private void Execute(string sql, SqliteTransaction? tx = null) => Execute(_db, sql, tx);

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var c = Command(db, sql, tx);
        c.ExecuteNonQuery();
    }

    private static string Now() => Iso(DateTime.UtcNow);

    private static string Iso(DateTime utc) => utc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private static DateTime ParseIso(string text) =>
        DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind).ToUniversalTime();
}
