using System.Diagnostics;
using System.Globalization;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// Story battles played headless by the scripted player at x4, each with the progression profile of
/// its point (the balance runs' loop): the CPU time of the thread per battle, from the battle's start
/// to its end, after one warm-up battle. Arguments: the story levels to play (default 1 12 25 40).
/// </summary>
internal static class StoryBattleBench
{
    private const int Seed = 11;

    public static int Run(string[] args)
    {
        string[] levels = args.Length > 0 ? args : ["sPVE_1", "sPVE_12", "sPVE_25", "sPVE_40"];
        (SceneObject root, Core core, WorldMapInfo map, Settings.SettingsManager settings) = SetUpGame();

        double Battle(string level, out HeadlessStoryBattle.Outcome outcome)
        {
            PlayerProfile profile = NewProfile(core, map, settings, p => DevProfile.BuildAt(p, "bench", level));
            string point = DevProfile.FindStoryPoint(map, level)!.Name!;
            double cpu = ThreadCpu.Milliseconds();
            outcome = HeadlessStoryBattle.Play(profile, point, Seed, null, out _);
            double spent = ThreadCpu.Milliseconds() - cpu;
            if (SpawnManager.Instance is not null) SpawnManager.Dispose();
            if (EntityManager.Instance is not null) EntityManager.Dispose();
            return spent;
        }

        Battle(levels[0], out _);
        Console.WriteLine("story battle, scripted player, x4, headless (CPU time of the thread per battle)");
        foreach (string level in levels)
        {
            double ms = Battle(level, out HeadlessStoryBattle.Outcome o);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {level,-8} {ms / 1000.0,6:0.00} s CPU  {o.Frames,6} frames  {o.Result} hp {o.PlayerHp}/{o.StartHp} waves {o.Waves}/{o.TotalWaves}"));
        }
        SceneObject.DestroyImmediate(root);
        return 0;
    }

    /// <summary>A world with the content, the data tables, the root object, the settings and the world map read.</summary>
    internal static (SceneObject Root, Core Core, WorldMapInfo Map, Settings.SettingsManager Settings) SetUpGame()
    {
        World.CreateForTests();
        Resources.ContentRoot = BattleBench.FindContent();
        ConstantData.Initialize();
        DataLoader.Load();
        var root = new SceneObject("core");
        Core core = root.AddComponent<Core>();
        TemplateGenerator.CreateLibrary();
        var settings = Settings.SettingsManager.Load();
        settings.Init();
        return (root, core, WorldMapData.Load().Info, settings);
    }

    /// <summary>A profile on the map with the settings, no server behind it, built by <paramref name="build"/> and made the root object's.</summary>
    internal static PlayerProfile NewProfile(Core core, WorldMapInfo map, Settings.SettingsManager settings, Action<PlayerProfile> build)
    {
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, "bench-device", new InMemoryPreferenceStore());
        profile.SetWorldMapInfo(map);
        profile.UpdateTime(new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc), false);
        profile.GameSettings = settings;
        profile.SetAsyncRequestService(new NoServer());
        build(profile);
        core.SetPlayerProfile(profile);
        return profile;
    }

    /// <summary>The battles commit nothing: no server stands behind the benchmark.</summary>
    private sealed class NoServer : IPlayerProfileAsyncRequestService
    {
        public DateTime SyncedRealTime => new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

        public void Commit() { }

        public void CommitNoLaterThan(int seconds) { }

        public void GetActualPlayerInfo(uint playerId, int token) { }
    }
}
