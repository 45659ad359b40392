/*
 * Checks what the server's SQLite store does with the file it is told to open. Each test lays out
 * a file in a folder of its own, opens it through the store, and then inspects the bytes, tables,
 * permissions and directory entries left behind. There are two ways in: the constructor refuses
 * what it cannot take as its own, while OpenSettingAsideDamaged also moves a damaged database
 * aside, reports one line and starts a new one. The helpers read and write the file over their own
 * unpooled connections, which must be closed before the store or a byte comparison gets its turn.
 * Unix permissions, a socket file and /proc tie the tests to a Unix system.
 */
using System.Net.Sockets;
using Korv.Server;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

/// <summary>
/// What the store takes as its database file: a new path, an empty file or a database of this
/// server; anything else is refused before anything of it is changed.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DatabaseFileTests
{
    /// <summary>
    /// Readable by everyone, and so different from OwnerOnly: a test can tell whether the store
    /// changed the permissions or left them alone.
    /// </summary>
    private const UnixFileMode Loose = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// A fresh folder per test lets the tests compare the whole directory listing and so notice any
    /// stray file.
    /// </summary>
    private static string NewFolder() => Directory.CreateTempSubdirectory("korv-dbfile-").FullName;

    /// <summary>
    /// Runs one or more statements and creates the database if there is none. Pooling is off so
    /// that disposing really closes the file; a pooled connection would keep it open while the
    /// store or a byte comparison works on it.
    /// </summary>
    private static void Run(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only, so looking at the tables cannot change the file under test. The names are
    /// sorted, which makes lists taken before and after comparable.
    /// </summary>
    private static List<string> Tables(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var r = command.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    /// <summary>
    /// The first value selects the file the test builds. The second is the reason expected in the
    /// error, up to the words the test cuts off.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a text file", "it is not a SQLite database" },
        { "a socket", "server.db is not a regular file" },
        { "another program's database", "it is the database of another program (its tables: notes)" },
        { "a database with another program's application id", "it is the database of another program (its application id is 42)" },
        { "a database that shares one table name with this server's", "it is the database of another program (its tables: players, scores)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_this_servers_database_is_refused_and_left_as_it_was(string what, string reason)
    {
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        // Created for every case but bound only in the socket case. Binding is what creates the
        // file system entry at the database's path.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (what)
        {
            case "a text file":
                // 26 characters repeated 40 times give 1040 bytes, more than SQLite's 100-byte
                // header, so the file is refused for its content and not for being short.
                File.WriteAllText(db, string.Concat(Enumerable.Repeat("notes of another program. ", 40)));
                break;
            case "a socket":
                socket.Bind(new UnixDomainSocketEndPoint(db));
                break;
            case "another program's database":
                Run(db, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');");
                break;
            case "a database with another program's application id":
                // These table names are all ones the server uses itself, so the application id is
                // the only thing that marks the database as foreign.
                Run(db, "CREATE TABLE players (id INTEGER PRIMARY KEY); CREATE TABLE devices (hash TEXT); CREATE TABLE sessions (id TEXT); " +
                    "CREATE TABLE profiles (player INTEGER); CREATE TABLE messages (player INTEGER); CREATE TABLE logs (player INTEGER); PRAGMA application_id = 42;");
                break;
            default:
                // One table name in common is not enough to pass: players is also a table of the
                // server, but scores is not.
                Run(db, "CREATE TABLE players (name TEXT); CREATE TABLE scores (name TEXT, points INTEGER);");
                break;
        }
        File.SetUnixFileMode(db, Loose);
        // Tables are compared only for the cases that hold a database, and bytes for all but the
        // socket, which cannot be read as a file. Both are recorded before the store touches the
        // path.
        List<string>? tables = what.Contains("database") ? Tables(db) : null;
        byte[]? bytes = what == "a socket" ? null : File.ReadAllBytes(db);

        // Disposing inside the lambda closes the store should the constructor succeed against
        // expectation.
        var e = Assert.Throws<IOException>(() => new SqliteServerStore(db).Dispose());

        // Only the part before the cut is compared, so the test does not depend on how the message
        // goes on after the reason.
        Assert.Equal($"The database {db} cannot be opened: {reason}", e.Message.Split(", not this server's")[0]);
        Assert.Equal(Loose, File.GetUnixFileMode(db));
        // The database's name alone in the listing means that the refusal left no journal or other
        // file beside it.
        Assert.Equal(["server.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
        if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(db));
        if (tables != null) Assert.Equal(tables, Tables(db));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("a new path")]
    [InlineData("an empty file")]
    [InlineData("a database of this server from before it was marked")]
    public void A_new_path_an_empty_file_or_this_servers_database_opens_as_its_owners_alone(string what)
    {
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        // For a new path neither condition applies, so the store finds no file at all and has to
        // create it.
        if (what == "an empty file") File.WriteAllBytes(db, []);
        if (what.StartsWith("a database", StringComparison.Ordinal))
        {
            // The tables of the server's first version, with a player, a device and a sent log.
            Run(db, """
                CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, created TEXT NOT NULL);
                CREATE TABLE devices (hash TEXT PRIMARY KEY, player INTEGER NOT NULL, ordinal INTEGER NOT NULL, name TEXT, model TEXT);
                CREATE TABLE sessions (id TEXT PRIMARY KEY, key BLOB NOT NULL, player INTEGER NOT NULL, device INTEGER NOT NULL,
                    created TEXT NOT NULL, expires TEXT NOT NULL, captured INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE profiles (player INTEGER PRIMARY KEY, commit_id TEXT NOT NULL, data BLOB NOT NULL, committed TEXT NOT NULL);
                CREATE TABLE session_ends (uid TEXT PRIMARY KEY, player INTEGER NOT NULL, result BLOB NOT NULL);
                CREATE TABLE messages (player INTEGER NOT NULL, ordinal INTEGER NOT NULL, data BLOB NOT NULL, PRIMARY KEY (player, ordinal));
                CREATE TABLE logs (player INTEGER NOT NULL, received TEXT NOT NULL, text TEXT NOT NULL);
                INSERT INTO players (created) VALUES ('2026-01-01T00:00:00.0000000Z');
                INSERT INTO devices (hash, player, ordinal, name, model) VALUES ('old-device', 1, 0, 'desk', 'model');
                INSERT INTO logs (player, received, text) VALUES (1, '2026-01-01T00:00:00.0000000Z', 'an old log');
                """);
        }
        // Permissions are loosened first where a file exists, so the owner-only check below proves
        // that the store tightened them.
        if (File.Exists(db)) File.SetUnixFileMode(db, Loose);

        using (var store = new SqliteServerStore(db))
        {
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(db));
            bool old = what.StartsWith("a database", StringComparison.Ordinal);
            // Both branches give the same identity for different reasons: the old device finds its
            // stored row for player 1, while a new device becomes player 1 of an empty database.
            // The old log, checked next, shows that the existing data was kept.
            Assert.Equal(new PlayerIdentity(1, 1), store.GetOrCreatePlayer(old ? "old-device" : "new-device", "desk", "model"));
            Assert.Equal(old ? ["an old log"] : [], store.LogsOf(1));
        }
        // Marked as this server's now, it opens again however its tables change later.
        using (var again = new SqliteServerStore(db))
            Assert.Equal(2u, again.GetOrCreatePlayer("second-device", "desk", "model").PlayerId);
        Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string> Damages => new() { "truncated", "header overwritten", "header fields overwritten" };

    /// <summary>
    /// Damages a real database of the server in three ways and checks that the spoilt file is kept
    /// byte for byte under another name while a new, empty database takes its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void The_games_own_damaged_database_is_set_aside_in_one_line_and_made_again(string damage)
    {
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        using (var store = new SqliteServerStore(db))
        {
            // Enough players that the file spans many pages.
            for (int i = 0; i < 400; i++) store.GetOrCreatePlayer($"device-{i}", new string('n', 200), "model");
        }
        // Read after the store is disposed, when its connection no longer holds the file.
        byte[] bytes = File.ReadAllBytes(db);
        // Truncation keeps the first third, so the header is intact but pages are missing. The
        // second case zeroes the whole 100-byte header. The last keeps the 16 bytes that identify
        // a SQLite file and fills the other 84 with 0xFF, so the file still looks like SQLite but
        // its fields make no sense.
        byte[] spoilt = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 3)],
            "header overwritten" => [.. new byte[100], .. bytes[100..]],
            _ => [.. bytes[..16], .. Enumerable.Repeat((byte)0xFF, 84), .. bytes[100..]],
        };
        File.WriteAllBytes(db, spoilt);
        // The standalone server still refuses it (and leaves it as it is): only the game's own is set aside.
        if (damage != "truncated") Assert.Throws<IOException>(() => new SqliteServerStore(db).Dispose());

        var lines = new List<string>();
        // A fixed clock makes the new name predictable: the database's path, then ".damaged-" and
        // the time to the second.
        var at = new DateTime(2026, 12, 30, 16, 50, 0, DateTimeKind.Utc);
        using (var opened = SqliteServerStore.OpenSettingAsideDamaged(db, null, lines.Add, () => at))
        {
            // In the damaged database device-7 was the eighth device added. Becoming player 1 here
            // shows that the database was made anew.
            Assert.Equal(new PlayerIdentity(1, 1), opened.GetOrCreatePlayer("device-7", "desk", "model"));
        }
        string aside = db + ".damaged-20261230-165000";
        Assert.Contains("is damaged", Assert.Single(lines));
        Assert.Contains(aside, lines[0]);
        Assert.Equal(spoilt, File.ReadAllBytes(aside));

        // The new database opens as any other, with nothing to report.
        using (var again = SqliteServerStore.OpenSettingAsideDamaged(db, null, lines.Add, () => at))
            Assert.Equal(new PlayerIdentity(1, 1), again.GetOrCreatePlayer("device-7", "desk", "model"));
        Assert.Single(lines);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_database_damaged_twice_in_one_second_under_a_path_with_a_tilde_is_set_aside_twice_beside_itself()
    {
        // The folder's name holds a '~', as a player's "my~games" may.
        string root = NewFolder();
        string folder = Path.Combine(root, "my~games", "korv");
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, "server.db");
        var at = new DateTime(2026, 12, 30, 16, 50, 0, DateTimeKind.Utc);
        var lines = new List<string>();
        var spoilt = new List<byte[]>();
        // The clock stands still over three rounds, so each asks for the same name. The store is
        // disposed at the end of each round, before the next one overwrites the file.
        for (int time = 0; time < 3; time++)
        {
            byte[] bytes = System.Text.Encoding.ASCII.GetBytes($"damaged, time {time}: no SQLite database");
            File.WriteAllBytes(db, bytes);
            spoilt.Add(bytes);
            using var opened = SqliteServerStore.OpenSettingAsideDamaged(db, null, lines.Add, () => at);
        }

        // The first keeps the plain name, the ones after it are numbered from 2; all in the database's own folder.
        string[] asides = [db + ".damaged-20261230-165000", db + ".damaged-20261230-165000~2", db + ".damaged-20261230-165000~3"];
        // In ordinal order a name sorts before any longer name that begins with it, so server.db
        // comes first, then the plain set-aside name, then those ending in ~2 and ~3.
        Assert.Equal(["server.db", .. asides.Select(Path.GetFileName)], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        for (int time = 0; time < 3; time++)
        {
            Assert.Equal(spoilt[time], File.ReadAllBytes(asides[time]));
            Assert.Contains(asides[time], lines[time]);
        }
        // Nothing lands beside the folders of its path.
        Assert.Equal([Path.Combine(root, "my~games")], Directory.GetFileSystemEntries(root));
        Assert.Equal([folder], Directory.GetFileSystemEntries(Path.Combine(root, "my~games")));
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_quick_check_that_stops_on_another_error_is_thrown_with_no_connection_left_open_on_the_file()
    {
        // A table of ours whose check calls a function only the program that made it had: the open finds
        // nothing wrong, while the quick check, which runs every table's checks, stops with an error that
        // is no damage.
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        using (var store = new SqliteServerStore(db)) store.GetOrCreatePlayer("device", "desk", "model");
        using (var connection = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            connection.Open();
            // A function registered this way exists on this connection only. The insert below
            // passes its check, as 3 is positive, but the store's connection will not know the
            // function.
            connection.CreateFunction("positive", (long v) => v > 0);
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE scores (points INTEGER CHECK (positive(points))); INSERT INTO scores VALUES (3);";
            command.ExecuteNonQuery();
        }
        var lines = new List<string>();

        // Any SQLite exception is accepted, since what matters is that the error reaches the
        // caller instead of being treated as damage.
        Assert.ThrowsAny<SqliteException>(() => SqliteServerStore.OpenSettingAsideDamaged(db, null, lines.Add).Dispose());

        // Not set aside, and no connection of the store is left open on it.
        Assert.Empty(lines);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains("damaged", StringComparison.Ordinal));
        // Matching by the start of the path also catches SQLite's side files, whose names are the
        // database's name with an ending such as -journal or -wal.
        Assert.Empty(OpenFilesOf(db));
        Directory.Delete(folder, recursive: true);
    }

    // The descriptors of this process open on the file or its journals (one closed while they are read is left out).
    private static List<string> OpenFilesOf(string db) =>
        [.. new DirectoryInfo("/proc/self/fd").GetFiles().Select(Target).OfType<string>().Where(t => t.StartsWith(db, StringComparison.Ordinal))];

    /// <summary>
    /// A descriptor can be closed between the listing and this read, and its link then no longer
    /// resolves. Null marks that case, and the caller's OfType filter drops it.
    /// </summary>
    private static string? Target(FileInfo descriptor)
    {
        try
        {
            return descriptor.LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The database here is healthy but foreign, so the opening that sets damage aside must refuse
    /// it just as the constructor does: no line is reported and the table stays in place.
    /// </summary>
    [Fact]
    public void Another_programs_database_is_not_set_aside_even_for_the_games_own_folder()
    {
        string folder = NewFolder();
        string db = Path.Combine(folder, "server.db");
        Run(db, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');");
        var lines = new List<string>();
        Assert.Throws<IOException>(() => SqliteServerStore.OpenSettingAsideDamaged(db, null, lines.Add).Dispose());
        Assert.Empty(lines);
        Assert.Equal(["notes"], Tables(db));
        Directory.Delete(folder, recursive: true);
    }
}
