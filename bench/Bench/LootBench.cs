using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The loot generator: one draw from a one-bucket resource table and from a random-shop table of
/// 46 buckets (time and bytes allocated per draw, once warm; then the choosing half alone, which
/// allocates nothing, and the card the draw builds), and building every loot table of the
/// registry as start-up does.
/// Run by hand: dotnet run -c Release --project bench/Bench -- loot
/// </summary>
public static class LootBench
{
    private const int Draws = 200_000;

    public static int Run()
    {
        ConstantData.Initialize();
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, "bench-device", new InMemoryPreferenceStore());
        profile.SetWorldMapInfo(new WorldMapInfo());
        profile.UpdateTime(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);
        profile.InitWithEmptyData("bench");
        profile.Data.Level = 35;
        Random random = RandomUtils.CreateSeeded(1);
        foreach (string table in new[] { "saleShopOfferRange1", "RSL_l_33_41" })
        {
            void Draw() => profile.LootSystem.GenerateLoot(table, CurrencyAction.Cheat, null, random, false);
            WarmUp.Run(Draw);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Draws; i++) Draw();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"draw {table,-22} {watch.Elapsed.TotalMicroseconds / Draws,8:F3} us {(double)bytes / Draws,8:F1} bytes/draw");

            // The choosing half alone: range, bucket by weight and pity, without the card it builds.
            void Choose() => profile.LootSystem.ChooseBucket(table, null, random, false, out _, out _);
            WarmUp.Run(Choose);
            long chosenBefore = GC.GetAllocatedBytesForCurrentThread();
            var choosing = Stopwatch.StartNew();
            for (int i = 0; i < Draws; i++) Choose();
            choosing.Stop();
            long chosenBytes = GC.GetAllocatedBytesForCurrentThread() - chosenBefore;
            Console.WriteLine($"choose {table,-20} {choosing.Elapsed.TotalMicroseconds / Draws,8:F3} us {(double)chosenBytes / Draws,8:F1} bytes/draw");
        }

        // The part of a resource draw that is the card factory's: the granted card itself.
        var lumen = PlayerResource.CreateLumen(2000);
        void Make() => CardInstanceHelper.InstantiateResourceCard(lumen, CurrencyAction.Cheat);
        WarmUp.Run(Make);
        long made = GC.GetAllocatedBytesForCurrentThread();
        var factory = Stopwatch.StartNew();
        for (int i = 0; i < Draws; i++) Make();
        factory.Stop();
        Console.WriteLine($"of which the resource card  {factory.Elapsed.TotalMicroseconds / Draws,8:F3} us {(double)(GC.GetAllocatedBytesForCurrentThread() - made) / Draws,8:F1} bytes/card");

        int count = 0;
        WarmUp.Run(() => count = SettingsStorage.RebuildLootSettingsForTools(), minCalls: 3);
        var build = Stopwatch.StartNew();
        double cpu = ThreadCpu.Available ? ThreadCpu.Milliseconds() : 0;
        const int Builds = 20;
        for (int i = 0; i < Builds; i++) SettingsStorage.RebuildLootSettingsForTools();
        // On a busy machine the thread's own CPU time tells the build's cost from time spent waiting for a core.
        string own = ThreadCpu.Available ? $", {(ThreadCpu.Milliseconds() - cpu) / Builds,8:F3} ms of the thread's own CPU time" : "";
        Console.WriteLine($"build {count} loot tables  {build.Elapsed.TotalMilliseconds / Builds,8:F3} ms{own}");
        return 0;
    }
}
