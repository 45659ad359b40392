/*
 * Builds one synthetic profile over an in-memory preference store and a twin over a file store,
 * then times serializing, saving and loading. Run times the first serialize while the process is
 * still cold, so nothing that serializes the record should be put before it; the repeated
 * operations then go through Measure, which warms them up. The load reads what the in-memory save
 * left in the shared store, so that save has to come first.
 */
using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The local profile save of a well-played profile (400 map points, 400 cards, 300 queued
/// transactions): serializing the record, the enciphered, verified save into the preference
/// store and its write to the file, and the load with its checks and rebuild. Prints
/// milliseconds per operation and the stored size.
/// Run by hand: dotnet run -c Release --project bench/Bench -- profile-save
/// </summary>
public static class ProfileSaveBench
{
    private const int Rounds = 30;

    public static int Run(string[] args)
    {
        // The process id in the name keeps two runs at the same time from sharing, and deleting,
        // one directory.
        string dir = Path.Combine(Path.GetTempPath(), "korv-profile-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        ConstantData.Initialize();
        try
        {
            WorldMapInfo map = Map();
            var memory = new InMemoryPreferenceStore();
            PlayerProfile profile = Played(memory, map);
            var file = new FilePreferenceStore(Path.Combine(dir, "preferences.dat"));
            PlayerProfile onFile = Played(file, map);

            // The first save of the process: the member tables of the whole record graph are
            // made on the way (what the first commit of a start pays).
            var cold = Stopwatch.StartNew();
            // Splits the cold cost into registering the types, a record with empty data, and the
            // full profile below. The restarts keep one step's time and its printing out of the
            // next.
            if (args.Contains("--tables-first"))
            {
                Zovev.DataType.Register(typeof(VersionedPlayerProfileData));
                Console.WriteLine($"{"member tables",-20} {cold.Elapsed.TotalMilliseconds,8:F2} ms");
                cold.Restart();
                Zovev.Serialize(new VersionedPlayerProfileData { Data = new PlayerProfileData() }, false);
                Console.WriteLine($"{"empty record",-20} {cold.Elapsed.TotalMilliseconds,8:F2} ms");
                cold.Restart();
            }
            profile.Serialize();
            Console.WriteLine($"{"first serialize",-20} {cold.Elapsed.TotalMilliseconds,8:F2} ms (tables made on the way)");
            cold.Restart();
            profile.Serialize();
            Console.WriteLine($"{"second serialize",-20} {cold.Elapsed.TotalMilliseconds,8:F2} ms");
            // Leaves with the cold figures only; the finally block still removes the directory.
            if (args.Contains("--first-only"))
                return 0;
            Measure("serialize", () => profile.Serialize());
            Measure("save, in memory", profile.SaveLocal);
            Measure("save, to the file", onFile.SaveLocal);
            // A new profile is made per round over the same store, so the figure includes building
            // it. A load that returns false throws instead of being timed as a quick success.
            Measure("load, in memory", () =>
            {
                var loaded = Bare(memory, map);
                if (!loaded.LoadLocal()) throw new InvalidOperationException("the save did not load");
            });
            Console.WriteLine($"stored text: {memory.GetString(PlayerProfile.PLAYER_DATA_KEY).Length} chars, record: {profile.Serialize().Length} bytes");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Measure(string name, Action action)
    {
        WarmUp.Run(action);
        var watch = Stopwatch.StartNew();
        // Only the total is timed, after the warm-up: 45 ms over the 30 rounds prints as 1.50 ms.
        for (int i = 0; i < Rounds; i++) action();
        Console.WriteLine($"{name,-20} {watch.Elapsed.TotalMilliseconds / Rounds,8:F2} ms");
    }

    private static WorldMapInfo Map()
    {
        var map = new WorldMapInfo();
        MapPointType[] kinds = [MapPointType.Story, MapPointType.Endless, MapPointType.ReplayablePve, MapPointType.RaidPve, MapPointType.Mine, MapPointType.Bonus];
        for (int z = 0; z < 20; z++)
        {
            string zone = $"Zone{z:00}";
            map.AddZone(new MapZoneInfo { Name = zone });
            for (int p = 0; p < 20; p++)
            {
                // The kinds start over in each zone, so its 20 points hold four Story, four
                // Endless and three of each other kind. Zone 3, point 7 is "Zone03/p07" with kind
                // 7 % 6 = 1, Endless.
                map.AddPoint(new MapPointInfo { Name = $"{zone}/p{p:00}", Type = kinds[p % kinds.Length], LevelName = $"level_{z}_{p}" });
            }
        }
        return map;
    }

    private static PlayerProfile Bare(IPreferenceStore store, WorldMapInfo map)
    {
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, "bench-device", store);
        profile.SetWorldMapInfo(map);
        profile.UpdateTime(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);
        return profile;
    }

    private static PlayerProfile Played(IPreferenceStore store, WorldMapInfo map)
    {
        PlayerProfile profile = Bare(store, map);
        profile.InitWithEmptyData("bench");
        foreach ((string _, MapPointState state) in profile.EnumerateAllPoints())
        {
            state.Visibility = MapPointVisibility.Visible;
            state.CompleteCount = 3;
        }
        for (int i = 0; i < 400; i++)
        {
            // Both i % 2 and i % 6 follow parity, so the rune card gets rarities 0, 2 and 4 and
            // the crew card 1, 3 and 5.
            var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(i % 2 == 0 ? "damage_tower_rune1" : "witch_crew", i % 6, CurrencyAction.SessionReward);
            profile.Data.CardCollectionData.Collection.Add(card);
        }
        for (int i = 0; i < 300; i++)
        {
            profile.Resources!.UpdateResource(PlayerResource.CreateLumen(10), CurrencyAction.SessionReward, true);
        }
        return profile;
    }
}
