using System.Diagnostics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Bench;

/// <summary>
/// The shop window on its main tab (loot boxes, premium and Lumen packs) over the game's UI, headless
/// at 1280x720: the time of a whole frame (the world's step and the UI cameras' draw lists) once the
/// tab is filled, its median, p99 and worst, and the bytes allocated per frame.
/// </summary>
internal static class ShopBench
{
    private const int Frames = 3000;

    public static int Run(string[] args)
    {
        using World world = World.CreateForTests();
        (PlayerProfile profile, SceneObject root) = StartOnMap("korv-shop-bench", 5);

        UICamera[] cameras = [.. UICamera.List];
        const float dt = 1f / 60f;
        void Frame()
        {
            world.Step(dt);
            foreach (UICamera camera in cameras) _ = camera.DrawList;
        }

        // The map alone first, for the share the shop adds.
        Measure("map, no window", Frame);
        Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
        ShopWindowController shop = Ui.Require<WindowController>().ShopWindow!;
        if (!shop.Enabled || shop.mainFrame is not { Shown: true } main || main.LootBoxViews.Count == 0)
        {
            Console.Error.WriteLine("the shop's main tab did not open");
            return 1;
        }
        Console.WriteLine($"shop main tab, headless 1280x720, {main.LootBoxViews.Count} loot-box cells, {main.InAppViews.Count + main.SilverInAppViews.Count} pack cells");
        Measure("shop main tab", Frame);
        SceneObject.DestroyImmediate(root);
        return 0;
    }

    /// <summary>
    /// The game's UI on the map at 1280x720 over a new profile of the level, with the design settings
    /// set before the profile's first zone opens (its points' loot reads them). As at the game's start,
    /// the generated art is registered and the root object's common atlas is loaded before the UI is
    /// built, so the widgets draw the sprites and pictures the game's do.
    /// </summary>
    internal static (PlayerProfile Profile, SceneObject Root) StartOnMap(string dataFolder, int level)
    {
        Screen.SetSize(1280, 720);
        Resources.ContentRoot = BattleBench.FindContent();
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), dataFolder));
        Preferences.Store = new InMemoryPreferenceStore();
        ConstantData.Initialize();
        DataLoader.Load();
        TemplateGenerator.CreateLibrary();
        var root = new SceneObject("core");
        Core core = root.AddComponent<Core>();
        core.StartsGame = false;
        IReadOnlyList<ILoaderJob> atlas = core.CreateStartGameRequests();
        while (atlas.Any(job => job.State != JobState.Done)) World.Current.Step(1f / 60f);
        Ui.CreateUi();
        Ui.CreateAllComponents();
        Ui.SwitchToMap();

        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, "bench-device", new InMemoryPreferenceStore());
        profile.SetWorldMapInfo(WorldMapData.Load().Info);
        profile.UpdateTime(new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc), false);
        profile.SetDefaultPlayerName("Bench");
        var settings = Settings.SettingsManager.Load();
        settings.Init();
        core.settings = settings;
        profile.InitWithEmptyData("bench");
        profile.Data.Level = level;
        core.SetPlayerProfile(profile);
        profile.SetChangeListener(Ui.ProfileListener);
        return (profile, root);
    }

    // The frames after a warm-up: median, p99 and worst, and the bytes allocated per frame.
    internal static void Measure(string name, Action frame)
    {
        WarmUp.Run(frame, minCalls: 300);
        var times = new double[Frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        Console.WriteLine($"  {name}: median {times[Frames / 2]:0.000} ms, p99 {times[(int)(Frames * 0.99)]:0.000} ms, worst {times[^1]:0.000} ms (budget 16.7 ms), " +
                          $"allocated {allocated / (double)Frames:0.#} bytes per frame");
    }
}
