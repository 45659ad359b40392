using System.Text;
using Microsoft.Data.Sqlite;

namespace Korv.Server;

/// <summary>
/// How much of the sent logs a store keeps, in bytes: of one player's, and of all players'
/// together. A log counts its UTF-8 bytes and <see cref="RowBytes"/> more for its row.
/// </summary>
public sealed record LogQuota(long PerPlayerBytes, long TotalBytes)
{
    /// <summary>What each kept log counts on top of its text (its row, time and index entry).</summary>
    public const int RowBytes = 256;

    /// <summary>
    /// Eight MiB a player (a sent log is at most a million characters, some 3 MiB), 256 MiB in all.
    /// </summary>
    public static readonly LogQuota Default = new(8L << 20, 256L << 20);
}

public sealed partial class SqliteServerStore
{
    /// <summary>
    /// The logs with their sizes ahead of their texts (so that counting them never reads a text),
    /// and what each player's and all players' kept logs take, kept as logs come and go.
    /// </summary>
    private void CreateLogTables(SqliteTransaction tx)
    {
        bool old;
        using (var find = Command("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'logs'", tx))
            old = (long)find.ExecuteScalar()! > 0;
        if (old)
        {
            using var columns = Command("SELECT COUNT(*) FROM pragma_table_info('logs') WHERE name = 'size'", tx);
            old = (long)columns.ExecuteScalar()! == 0;
        }
        if (old) Execute("ALTER TABLE logs RENAME TO unsized_logs;", tx);
        Execute("""
            CREATE TABLE IF NOT EXISTS logs (id INTEGER PRIMARY KEY AUTOINCREMENT, player INTEGER NOT NULL, size INTEGER NOT NULL,
                received TEXT NOT NULL, text TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS logs_by_player ON logs (player);
            CREATE TABLE IF NOT EXISTS log_usage (player INTEGER PRIMARY KEY, bytes INTEGER NOT NULL);
            """, tx);
        if (!old) return;
        // A database that keeps its logs without their sizes (unsized_logs): each moves over with what it takes.
        Execute($"""
            INSERT INTO logs (player, size, received, text)
                SELECT player, length(CAST(text AS BLOB)) + {LogQuota.RowBytes}, received, text FROM unsized_logs ORDER BY rowid;
            DROP TABLE unsized_logs;
            DELETE FROM log_usage;
            INSERT INTO log_usage (player, bytes) SELECT player, SUM(size) FROM logs GROUP BY player;
            INSERT INTO log_usage (player, bytes) VALUES ({AllPlayers}, (SELECT COALESCE(SUM(size), 0) FROM logs));
            """, tx);
    }

    /// <summary>The row of <c>log_usage</c> that counts every player's logs (player ids start at 1).</summary>
    private const long AllPlayers = 0;

    public void AddLog(uint playerId, string text)
    {
        long size = Encoding.UTF8.GetByteCount(text) + LogQuota.RowBytes;
        lock (_gate)
        {
            using var tx = _db.BeginTransaction(deferred: false);
            using (var add = Command("INSERT INTO logs (player, size, received, text) VALUES ($player, $size, $now, $text)", tx))
            {
                add.Parameters.AddWithValue("$player", (long)playerId);
                add.Parameters.AddWithValue("$size", size);
                add.Parameters.AddWithValue("$now", Now());
                add.Parameters.AddWithValue("$text", text);
                add.ExecuteNonQuery();
            }
            long mine = AddUsage(playerId, size, tx), all = AddUsage(AllPlayers, size, tx);
            // The oldest go first: the player's own while the player's take too much, then anyone's.
            if (mine > Logs.PerPlayerBytes) all -= DropOldest(playerId, mine - Logs.PerPlayerBytes, tx);
            if (all > Logs.TotalBytes) DropOldest(null, all - Logs.TotalBytes, tx);
            tx.Commit();
        }
    }

    private long AddUsage(long player, long bytes, SqliteTransaction tx)
    {
        using var add = Command("""
            INSERT INTO log_usage (player, bytes) VALUES ($player, $bytes)
                ON CONFLICT (player) DO UPDATE SET bytes = bytes + excluded.bytes;
            SELECT bytes FROM log_usage WHERE player = $player;
            """, tx);
        add.Parameters.AddWithValue("$player", player);
        add.Parameters.AddWithValue("$bytes", bytes);
        return (long)add.ExecuteScalar()!;
    }

    /// <summary>Drops the oldest logs (of the player, or of anyone) until at least that many bytes are freed; returns the bytes freed.</summary>
    private long DropOldest(uint? player, long excess, SqliteTransaction tx)
    {
        var freed = new Dictionary<long, long>();
        long total = 0, last = 0;
        using (var oldest = Command(player is null
            ? "SELECT id, player, size FROM logs ORDER BY id"
            : "SELECT id, player, size FROM logs WHERE player = $player ORDER BY id", tx))
        {
            if (player is { } p) oldest.Parameters.AddWithValue("$player", (long)p);
            using var r = oldest.ExecuteReader();
            while (total < excess && r.Read())
            {
                last = r.GetInt64(0);
                long size = r.GetInt64(2);
                freed[r.GetInt64(1)] = freed.GetValueOrDefault(r.GetInt64(1)) + size;
                total += size;
            }
        }
        using (var drop = Command(player is null
            ? "DELETE FROM logs WHERE id <= $last"
            : "DELETE FROM logs WHERE player = $player AND id <= $last", tx))
        {
            if (player is { } p) drop.Parameters.AddWithValue("$player", (long)p);
            drop.Parameters.AddWithValue("$last", last);
            drop.ExecuteNonQuery();
        }
        foreach (var (owner, bytes) in freed) AddUsage(owner, -bytes, tx);
        AddUsage(AllPlayers, -total, tx);
        return total;
    }

    /// <summary>The logs kept of a player, oldest first.</summary>
    public IReadOnlyList<string> LogsOf(uint playerId)
    {
        lock (_gate)
        {
            using var find = Command("SELECT text FROM logs WHERE player = $player ORDER BY id");
            find.Parameters.AddWithValue("$player", (long)playerId);
            using var r = find.ExecuteReader();
            var list = new List<string>();
            while (r.Read()) list.Add(r.GetString(0));
            return list;
        }
    }
}
