using System.Globalization;
using Korv;
using Korv.Server;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// What the game's own server kept of a run, read from its database (a data folder's Server/server.db) once the
/// game has ended: the players, the battle reports it took (one a won battle, under the battle's id), and for each
/// player the profile it stores: its story points played or open, and its cards by type. The by-hand runs in bench/
/// print it to show a win counted once on the server's side. Usage: server-profile PATH-TO-server.db
/// </summary>
public static class ServerProfileCheck
{
    public static int Run(string[] args)
    {
        if (args.Length != 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: server-profile PATH-TO-server.db (an existing database)");
            return 2;
        }
        string path = args[0];
        var players = new List<uint>();
        using (var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT id FROM players ORDER BY id";
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read()) players.Add((uint)reader.GetInt64(0));
            }
            Console.WriteLine(FormattableString.Invariant($"server players {players.Count}"));
            command.CommandText = "SELECT COUNT(*) FROM battle_reports";
            Console.WriteLine(FormattableString.Invariant($"server battle reports {(long)command.ExecuteScalar()!}"));
        }
        SqliteConnection.ClearAllPools();

        using var store = new SqliteServerStore(path);
        foreach (uint player in players)
        {
            if (store.GetProfile(player) is not { } stored)
            {
                Console.WriteLine(FormattableString.Invariant($"server player {player} no profile"));
                continue;
            }
            PlayerProfileData data = Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data).Data
                ?? throw new InvalidDataException($"player {player}: the stored profile holds no data");
            if (data.StoriesState is { } stories)
            {
                stories.Unpack();
                foreach (StoryPointState point in stories.TransientPointsState.Values.OrderBy(p => p.PointName, StringComparer.Ordinal))
                {
                    if (point.Visibility == MapPointVisibility.Locked && point.CompleteCount == 0) continue;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server player {player} story {point.PointName} {point.Visibility} {point.CompleteCount}"));
                }
            }
            foreach (var type in data.CardCollectionData.Collection.GroupBy(c => c.TypeId ?? "?").OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                Console.WriteLine(FormattableString.Invariant($"server player {player} cards {type.Key} {type.Count()}"));
            }
        }
        SqliteConnection.ClearAllPools();
        return 0;
    }
}
