using Microsoft.Data.Sqlite;

namespace Korv.Server;

/// <summary>A device as the server knows it: its hash, the player it plays for, its ordinal (unique on the server), name and model.</summary>
public sealed record DeviceRecord(string Hash, uint PlayerId, uint Ordinal, string Name, string Model);

/// <summary>
/// The devices of the players and their moves between profiles. A device's ordinal is unique on the
/// server (1 upwards), so one ordinal names one device. A device that moved to another profile
/// keeps the profile it first played for as its original one.
/// </summary>
public interface IDeviceSyncStore
{
    DeviceRecord? FindDevice(uint ordinal);

    /// <summary>The player's devices in ordinal order.</summary>
    IReadOnlyList<DeviceRecord> DevicesOf(uint playerId);

    /// <summary>Every player with a device of that name and model (one machine), in id order.</summary>
    IReadOnlyList<uint> PlayersWithDevice(string name, string model);

    /// <summary>The profile the device first played for when it moved since; null when it never moved.</summary>
    uint? OriginalPlayerOf(string deviceHash);

    /// <summary>Moves the device to the player, keeping its original profile (forgotten once it is back there); false for an unknown device.</summary>
    bool MoveDevice(string deviceHash, uint toPlayer);
}

public sealed partial class SqliteServerStore : IDeviceSyncStore
{
    private void CreateDeviceSyncTables(SqliteTransaction tx)
    {
        Execute("CREATE TABLE IF NOT EXISTS device_origins (hash TEXT PRIMARY KEY, player INTEGER NOT NULL);", tx);
        // A database whose devices are all numbered 0 within their player: each takes its own number.
        Execute("UPDATE devices SET ordinal = rowid WHERE ordinal = 0;", tx);
    }

    private uint NumberNewDevice(string deviceHash, SqliteTransaction tx)
    {
        using var number = Command("UPDATE devices SET ordinal = rowid WHERE hash = $hash; SELECT ordinal FROM devices WHERE hash = $hash;", tx);
        number.Parameters.AddWithValue("$hash", deviceHash);
        return (uint)(long)number.ExecuteScalar()!;
    }

    private static DeviceRecord ReadDevice(SqliteDataReader r) =>
        new(r.GetString(0), (uint)r.GetInt64(1), (uint)r.GetInt64(2), r.IsDBNull(3) ? "" : r.GetString(3), r.IsDBNull(4) ? "" : r.GetString(4));

    private const string DeviceColumns = "SELECT hash, player, ordinal, name, model FROM devices";

    public DeviceRecord? FindDevice(uint ordinal)
    {
        lock (_gate)
        {
            using var find = Command(DeviceColumns + " WHERE ordinal = $ordinal");
            find.Parameters.AddWithValue("$ordinal", (long)ordinal);
            using var r = find.ExecuteReader();
            return r.Read() ? ReadDevice(r) : null;
        }
    }

    public IReadOnlyList<DeviceRecord> DevicesOf(uint playerId)
    {
        lock (_gate)
        {
            using var find = Command(DeviceColumns + " WHERE player = $player ORDER BY ordinal");
            find.Parameters.AddWithValue("$player", (long)playerId);
            using var r = find.ExecuteReader();
            var list = new List<DeviceRecord>();
            while (r.Read()) list.Add(ReadDevice(r));
            return list;
        }
    }

    public IReadOnlyList<uint> PlayersWithDevice(string name, string model)
    {
        lock (_gate)
        {
            using var find = Command("SELECT DISTINCT player FROM devices WHERE name = $name AND model = $model ORDER BY player");
            find.Parameters.AddWithValue("$name", name);
            find.Parameters.AddWithValue("$model", model);
            using var r = find.ExecuteReader();
            var list = new List<uint>();
            while (r.Read()) list.Add((uint)r.GetInt64(0));
            return list;
        }
    }

    public uint? OriginalPlayerOf(string deviceHash)
    {
        lock (_gate)
        {
            using var find = Command("SELECT player FROM device_origins WHERE hash = $hash");
            find.Parameters.AddWithValue("$hash", deviceHash);
            return find.ExecuteScalar() is long player ? (uint)player : null;
        }
    }

    public bool MoveDevice(string deviceHash, uint toPlayer)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction(deferred: false);
            long current;
            using (var find = Command("SELECT player FROM devices WHERE hash = $hash", tx))
            {
                find.Parameters.AddWithValue("$hash", deviceHash);
                if (find.ExecuteScalar() is not long player)
                {
                    tx.Commit();
                    return false;
                }
                current = player;
            }
            using (var origin = Command("INSERT OR IGNORE INTO device_origins (hash, player) VALUES ($hash, $player)", tx))
            {
                origin.Parameters.AddWithValue("$hash", deviceHash);
                origin.Parameters.AddWithValue("$player", current);
                origin.ExecuteNonQuery();
            }
            using (var move = Command("UPDATE devices SET player = $to WHERE hash = $hash", tx))
            {
                move.Parameters.AddWithValue("$to", (long)toPlayer);
                move.Parameters.AddWithValue("$hash", deviceHash);
                move.ExecuteNonQuery();
            }
            using (var back = Command("DELETE FROM device_origins WHERE hash = $hash AND player = $to", tx))
            {
                back.Parameters.AddWithValue("$to", (long)toPlayer);
                back.Parameters.AddWithValue("$hash", deviceHash);
                back.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }
    }
}
