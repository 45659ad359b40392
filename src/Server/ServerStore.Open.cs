using System.Text;
using Microsoft.Data.Sqlite;

namespace Korv.Server;

public sealed partial class SqliteServerStore
{
    /// <summary>
    /// The mark this server sets in its database's header (SQLite's application id, the letters
    /// "Korv"): a database without it is taken only when it is empty or holds the tables a
    /// database of this server held before the mark was set.
    /// </summary>
    public const int ApplicationId = 0x4B6F7276;

    /// <summary>The tables every database of this server has held from its first version on.</summary>
    private static readonly string[] s_ownTables = ["players", "devices", "sessions", "profiles", "messages", "logs"];

    private static readonly byte[] s_sqliteHeader = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>
    /// Checks the path before anything touches it: the database and its journal files must be
    /// regular files or not there at all (a device, a pipe or a socket is refused), and a file
    /// with content must be a SQLite database. Nothing is changed here.
    /// </summary>
    private static void CheckPath(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        foreach (string file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            if (FileKinds.Of(file) is not (FileKinds.Kind.Missing or FileKinds.Kind.Regular))
                throw new IOException($"{Path.GetFileName(file)} is not a regular file");
        }
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return;
        byte[] head = new byte[s_sqliteHeader.Length];
        int read;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < head.Length || !head.AsSpan().SequenceEqual(s_sqliteHeader))
            throw new DamagedDatabaseException("it is not a SQLite database");
    }

    /// <summary>
    /// Opens the database as the constructor does, but a file that is damaged (no SQLite database at
    /// all, a header or pages SQLite finds malformed, a quick check that fails) is moved aside with its
    /// journal files, beside it under a name with the time ("server.db.damaged-yyyyMMdd-HHmmss", then
    /// "~2", "~3" for more in the same second), reported on <paramref name="report"/> in one line, and a
    /// new database is made in its place. For a database the program owns alone (the game's own): the
    /// players it held are rebuilt from their local saves. Every other refusal (a folder, another
    /// program's database, no rights) is thrown as the constructor throws it, and a quick check that
    /// stops on another error is thrown with the database closed.
    /// </summary>
    public static SqliteServerStore OpenSettingAsideDamaged(string path, LogQuota? logs, Action<string> report, Func<DateTime>? utcNow = null)
    {
        string full = Path.GetFullPath(path);
        SqliteServerStore? store = null;
        string? damage;
        try
        {
            store = new SqliteServerStore(full, logs);
            damage = store.QuickCheck();
        }
        catch (IOException e) when (DamageOf(e) is { } found)
        {
            damage = found;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch
        {
            store?.Dispose();
            throw;
        }
        if (damage is null) return store!;
        store?.Dispose();
        // Beside the file, under its own name: the first with the time alone, any more in the same second numbered from 2.
        string stamp = (utcNow ?? (() => DateTime.UtcNow))().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string folder = Path.GetDirectoryName(full)!, name = $"{Path.GetFileName(full)}.damaged-{stamp}";
        string aside = Path.Combine(folder, name);
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(folder, FormattableString.Invariant($"{name}~{n}"));
        File.Move(full, aside);
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix);
        }
        report($"The server database {full} is damaged ({damage}): it was moved to {aside} and a new one is made; the player is restored from the local save");
        return new SqliteServerStore(full, logs);
    }

    // SQLite's codes for a file that is damaged or no database at all.
    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private static string? DamageOf(IOException e) => e switch
    {
        DamagedDatabaseException => e.Message,
        { InnerException: DamagedDatabaseException inner } => inner.Message,
        { InnerException: SqliteException inner } when IsDamage(inner) => inner.Message,
        _ => null,
    };

    /// <summary>SQLite's quick check of the whole file: null when it passes, else its first finding.</summary>
    private string? QuickCheck()
    {
        using var check = Command("PRAGMA quick_check(1);");
        string? result = check.ExecuteScalar() as string;
        return result == "ok" ? null : result ?? "the quick check gave no answer";
    }

    /// <summary>
    /// Refuses a database that another program made: one with another application id, or with
    /// tables and neither this server's mark nor its tables. Reads only.
    /// </summary>
    private void CheckOwnDatabase()
    {
        long id;
        using (var read = Command("PRAGMA application_id;")) id = (long)read.ExecuteScalar()!;
        if (id == ApplicationId) return;
        if (id != 0)
            throw new IOException(FormattableString.Invariant($"it is the database of another program (its application id is {id}), not this server's"));
        var tables = new List<string>();
        using (var list = Command("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite%' ORDER BY name"))
        using (var r = list.ExecuteReader())
        {
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0 || s_ownTables.All(tables.Contains)) return;
        throw new IOException($"it is the database of another program (its tables: {string.Join(", ", tables.Take(8))}{(tables.Count > 8 ? ", …" : "")}), not this server's");
    }
}

/// <summary>The database file is damaged: it is no SQLite database, or SQLite finds it malformed.</summary>
public sealed class DamagedDatabaseException(string message) : IOException(message);
