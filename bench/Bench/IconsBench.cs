using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The icons and the composed card pictures: drawing the icon table's icons from the collection
/// (a first start, no cache), reading them back from the cache (a returning start), then composing
/// the small and the large picture of every card type of the catalogue, one after another, then both side by side.
/// Run by hand: dotnet run -c Release --project bench/Bench -- icons
/// </summary>
public static class IconsBench
{
    public static int Run(string[] args)
    {
        string? file = IconCollection.Find();
        if (file is null)
        {
            Console.WriteLine($"the icon collection {IconCollection.PackageName} is not installed: run .ci/install-deps");
            return 1;
        }
        using var world = World.CreateForTests();
        Resources.ContentRoot = MapBench.FindContent();
        string cache = Directory.CreateTempSubdirectory("korv-icons-bench-").FullName;
        Application.SetPersistentDataPath(cache);
        try
        {
            string[] icons = [.. IconTable.Entries.Values.Select(e => e.Icon)];
            string? colour = IconCollection.FindColour();
            if (colour is null) Console.WriteLine($"the colour collection {IconCollection.ColourPackageName} is not installed: its pictures are left out");
            if (colour is not null)
            {
                // The colour file is large: how long finding the table's pictures in it takes, apart from drawing them.
                var scan = Stopwatch.StartNew();
                var names = icons.Where(IconCollection.IsColour).Select(i => i[IconCollection.ColourPrefix.Length..]).ToHashSet(StringComparer.Ordinal);
                int found = IconCollection.ReadSelected(File.ReadAllBytes(colour), names, colour, out _, out _).Count;
                Console.WriteLine($"colour pictures: {found} of {names.Count} found in the colour file in {scan.Elapsed.TotalMilliseconds,7:F1} ms");
            }
            IconAtlas drawn = IconAtlas.Load(file, icons, cache, colour);
            IconAtlas read = IconAtlas.Load(file, icons, cache, colour);
            Console.WriteLine($"icons: {drawn.Count} ({drawn.ColourCount} in colour) drawn in {drawn.Milliseconds,7:F1} ms (first start), read from the cache in {read.Milliseconds,6:F1} ms (returning start)");
            IconAtlas.Install(read);
            string[] ids = [.. SettingsStorage.CardTypes.Keys];
            // A warm-up pass over a few pictures compiles the painters first.
            foreach (string id in ids.Take(10)) CardImageGenerator.Make(id + CardImageGenerator.SmallSuffix);
            var clock = Stopwatch.StartNew();
            foreach (string id in ids) CardImageGenerator.Make(id + CardImageGenerator.SmallSuffix);
            double small = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            foreach (string id in ids) CardImageGenerator.Make(id + CardImageGenerator.LargeSuffix);
            double large = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            Parallel.ForEach(ids, id =>
            {
                CardImageGenerator.Make(id + CardImageGenerator.SmallSuffix);
                CardImageGenerator.Make(id + CardImageGenerator.LargeSuffix);
            });
            double both = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"card pictures: {ids.Length} small in {small,7:F1} ms ({small / ids.Length:F2} ms each), {ids.Length} large in {large,7:F1} ms ({large / ids.Length:F2} ms each); both sizes of all side by side on {Environment.ProcessorCount} cores in {both,7:F1} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }
}
