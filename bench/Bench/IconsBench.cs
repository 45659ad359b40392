using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The icons and the composed card pictures: what drawing the icon table's icons is made of (the
/// game-icons file's read, the SVG library's first picture, each silhouette and colour picture one
/// after another, the colour pictures side by side), drawing them from the collection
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
            PerPictureCosts(file, icons, colour);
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

    // What the drawing is made of, one after another on this thread: reading the game-icons file, the
    // SVG library's first picture, each silhouette and each colour picture (the atlas draws them side by side).
    private static void PerPictureCosts(string file, string[] icons, string? colour)
    {
        var clock = Stopwatch.StartNew();
        IconCollection set = IconCollection.Load(file);
        double parse = clock.Elapsed.TotalMilliseconds;
        // The first picture's parts: the native drawing library, the SVG library's first (empty) document, then a full one.
        clock.Restart();
        using (new SkiaSharp.SKBitmap(1, 1)) { }
        double native = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        using (var blank = new Svg.Skia.SKSvg()) blank.FromSvg("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1\" height=\"1\"/>");
        double blankMs = clock.Elapsed.TotalMilliseconds;
        int gcs = GC.CollectionCount(0);
        clock.Restart();
        IconRasterizer.WarmUp();
        double warm = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        IconRasterizer.WarmUp();
        double again = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"the first picture: the drawing library's load {native,6:F1} ms, an empty document {blankMs,6:F1} ms, then the warm-up picture {warm,6:F1} ms, and again {again,6:F2} ms");
        string[] plain = [.. icons.Where(i => !IconCollection.IsColour(i)).Distinct().Where(set.Contains)];
        clock.Restart();
        foreach (string icon in plain) IconRasterizer.Rasterize(set.BodyOf(icon)!, set.Width, set.Height, IconAtlas.Size, IconAtlas.Margin);
        double silhouettes = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"game-icons file read in {parse,6:F1} ms; the SVG library's first picture {warm,6:F1} ms; {plain.Length} silhouettes in {silhouettes,7:F1} ms ({silhouettes / plain.Length:F2} ms each)");
        if (colour is null) return;
        var names = icons.Where(IconCollection.IsColour).Select(i => i[IconCollection.ColourPrefix.Length..]).ToHashSet(StringComparer.Ordinal);
        var bodies = IconCollection.ReadSelectedFromFile(colour, names, out int width, out int height);
        var costs = new List<(double Ms, string Name, int Length)>();
        foreach (var (name, body) in bodies)
        {
            clock.Restart();
            IconRasterizer.RasterizeColour(body, width, height, IconAtlas.Size, IconAtlas.Margin);
            costs.Add((clock.Elapsed.TotalMilliseconds, name, body.Length));
        }
        double all = costs.Sum(c => c.Ms);
        string[] list = [.. bodies.Values];
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long allocated = GC.GetTotalAllocatedBytes();
        TimeSpan paused = GC.GetTotalPauseDuration();
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        clock.Restart();
        Parallel.ForEach(list, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            body => IconRasterizer.RasterizeColour(body, width, height, IconAtlas.Size, IconAtlas.Margin));
        double side = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"while side by side: {GC.CollectionCount(0) - collections[0]}/{GC.CollectionCount(1) - collections[1]}/{GC.CollectionCount(2) - collections[2]} collections (gen 0/1/2), "
            + $"{(GC.GetTotalAllocatedBytes() - allocated) / 1048576.0:F0} MB allocated, {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ms paused, {System.Runtime.JitInfo.GetCompiledMethodCount() - jitted} methods compiled");
        clock.Restart();
        foreach (string body in list)
        {
            using var document = new Svg.Skia.SKSvg();
            document.FromSvg($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\">{body}</svg>");
        }
        double parsed = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"colour pictures side by side on {Math.Max(1, Environment.ProcessorCount - 1)} threads: {side,7:F1} ms; their documents alone, one after another: {parsed,7:F1} ms");
        Console.WriteLine($"{costs.Count} colour pictures in {all,7:F1} ms ({all / costs.Count:F2} ms each); the costliest: "
            + string.Join(", ", costs.OrderByDescending(c => c.Ms).Take(5).Select(c => $"{c.Name} {c.Ms:F1} ms ({c.Length} chars)")));
    }
}