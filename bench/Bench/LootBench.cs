using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The loot generator: one draw from a one-bucket resource table and from a random-shop table of
/// 46 buckets (time and bytes allocated per draw, once warm: the draw told as what it gave, then
/// the choosing half alone, then the draw with its card instance made as a grant makes it), the
/// card the factory builds, and building every loot table of the registry as start-up does.
/// Run by hand: dotnet run -c Release --project bench/Bench -- loot [build] (build: the table build alone, for a profiler)
/// </summary>
public static class LootBench
{
    private const int Draws = 200_000;

    public static int Run(string[] args)
    {
        ConstantData.Initialize();
        if (args is ["build", ..])
        {
            return Build(200);
        }
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, "bench-device", new InMemoryPreferenceStore());
        profile.SetWorldMapInfo(new WorldMapInfo());
        profile.UpdateTime(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);
        profile.InitWithEmptyData("bench");
        profile.Data.Level = 35;
        Random random = RandomUtils.CreateSeeded(1);
        foreach (string table in new[] { "saleShopOfferRange1", "RSL_l_33_41" })
        {
            // The draw told as what it gave, as the loot screens and grants draw before making a card.
            Measure($"draw {table,-22}", "draw", () => profile.LootSystem.TryDraw(table, null, random, false, out _));
            // The choosing half alone: range, bucket by weight and pity, without what the bucket gives.
            Measure($"choose {table,-20}", "draw", () => profile.LootSystem.ChooseBucket(table, null, random, false, out _, out _));
            // The draw with its card instance, as a grant makes it.
            Measure($"draw+card {table,-17}", "draw", () => profile.LootSystem.GenerateLoot(table, CurrencyAction.Cheat, null, random, false));
        }

        // The part of a resource draw that is the card factory's: the granted card itself.
        var lumen = PlayerResource.CreateLumen(2000);
        Measure("of which the resource card ", "card", () => CardInstanceHelper.InstantiateResourceCard(lumen, CurrencyAction.Cheat));

        return Build(20);
    }

    private static int Build(int builds)
    {
        int count = 0;
        WarmUp.Run(() => count = SettingsStorage.RebuildLootSettingsForTools(), minCalls: 3);
        int gcs = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var build = Stopwatch.StartNew();
        double cpu = ThreadCpu.Available ? ThreadCpu.Milliseconds() : 0;
        for (int i = 0; i < builds; i++) SettingsStorage.RebuildLootSettingsForTools();
        // On a busy machine the thread's own CPU time tells the build's cost from time spent waiting for a core.
        string own = ThreadCpu.Available ? $", {(ThreadCpu.Milliseconds() - cpu) / builds,8:F3} ms of the thread's own CPU time" : "";
        double megabytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)builds / (1 << 20);
        Console.WriteLine($"build {count} loot tables  {build.Elapsed.TotalMilliseconds / builds,8:F3} ms{own}, {megabytes:F1} MB, {(GC.CollectionCount(0) - gcs) / (double)builds:F1} collections per build");
        return 0;
    }

    // Time and bytes allocated per call once warm; on a busy machine the thread's own CPU time
    // tells the call's cost from time spent waiting for a core.
    private static void Measure(string name, string unit, Action call)
    {
        WarmUp.Run(call);
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadCpu.Available ? ThreadCpu.Milliseconds() : 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Draws; i++) call();
        watch.Stop();
        string own = ThreadCpu.Available ? $" ({(ThreadCpu.Milliseconds() - cpu) * 1000 / Draws,6:F3} us CPU)" : "";
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name} {watch.Elapsed.TotalMicroseconds / Draws,8:F3} us{own} {(double)bytes / Draws,8:F1} bytes/{unit}");
    }
}
