using Korv;

namespace Game.Tests.Architecture;

/// <summary>
/// The game's folders form the layers docs/ARCHITECTURE.md writes on its "Layers: " line, lowest
/// first: code of one folder uses only types of its own layer and the layers below.
/// </summary>
public sealed class FolderLayerTests
{
    private const string SourceRoot = "src/Game";

    private static readonly Lazy<IReadOnlyList<string[]>> Layers = new(ReadLayers);

    private static readonly Lazy<FolderGraph> Graph = new(() =>
        FolderGraph.Load(typeof(Core).Assembly.Location, SourceRoot, Layers.Value.SelectMany(l => l).Where(u => u.Contains('/'))));

    private static IReadOnlyList<string[]> ReadLayers()
    {
        string doc = Path.Combine(Repository.Root, "docs", "ARCHITECTURE.md");
        string[] lines = File.ReadAllLines(doc).Where(l => l.StartsWith("Layers: ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, $"docs/ARCHITECTURE.md must carry exactly one \"Layers: \" line, it has {lines.Length}");
        return lines[0]["Layers: ".Length..].Split(" < ").Select(layer => layer.Split('+').Select(f => f.Trim()).ToArray()).ToList();
    }

    private static int LayerOf(string folder)
    {
        for (int i = 0; i < Layers.Value.Count; i++)
        {
            if (Layers.Value[i].Contains(folder))
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void The_layers_line_names_every_folder_once_and_only_folders_that_exist()
    {
        string root = Path.Combine(Repository.Root, SourceRoot);
        string[] named = Layers.Value.SelectMany(l => l).ToArray();
        Assert.Equal(named.Length, named.Distinct().Count());
        var tops = Directory.GetDirectories(root)
            .Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj"))
            .Where(d => Directory.EnumerateFiles(Path.Combine(root, d!), "*.cs", SearchOption.AllDirectories).Any())
            .ToList();
        Assert.All(tops, top => Assert.True(named.Contains(top), $"the folder {top} is in no layer"));
        Assert.All(named, unit => Assert.True(Directory.Exists(Path.Combine(root, unit)), $"the layers name {unit}, which is no folder of {SourceRoot}"));
    }

    [Fact]
    public void Every_type_of_the_game_sits_in_a_folder_of_a_layer()
    {
        var outside = Graph.Value.FolderOfType.Where(t => LayerOf(t.Value) < 0).Select(t => t.Key + " (" + t.Value + ")").ToList();
        Assert.True(outside.Count == 0, "types in folders of no layer: " + string.Join(", ", outside));
    }

    [Fact]
    public void No_folder_uses_a_folder_of_a_higher_layer()
    {
        var up = Graph.Value.Edges
            .Where(e => LayerOf(e.ToFolder) > LayerOf(e.FromFolder))
            .OrderBy(e => e.FromFolder, StringComparer.Ordinal).ThenBy(e => e.ToFolder, StringComparer.Ordinal)
            .ThenBy(e => e.FromType, StringComparer.Ordinal).ThenBy(e => e.ToType, StringComparer.Ordinal)
            .Select(e => $"{e.FromFolder} -> {e.ToFolder}: {e.FromType} uses {e.ToType}")
            .ToList();
        Assert.True(up.Count == 0, up.Count + " uses run up a layer:\n" + string.Join("\n", up));
    }

    // The model's rule folders use one another one way only: the records under the tables (settings
    // and data, one group), the tables under the battle, the profile and meta, the battle under
    // neither, the profile under meta. Read from the graph alone, so that a Layers line that joined
    // two of them again could not hide a use running back.
    [Fact]
    public void No_two_of_the_models_rule_folders_use_each_other()
    {
        static string Group(string folder) => folder is "settings" or "data" ? "tables" : folder;
        string[] model = ["records", "tables", "battle", "profile", "meta"];
        var pairs = Graph.Value.Edges
            .Select(e => (From: Group(e.FromFolder), To: Group(e.ToFolder)))
            .Where(p => p.From != p.To && model.Contains(p.From) && model.Contains(p.To))
            .ToHashSet();
        var twoWay = pairs.Where(p => string.CompareOrdinal(p.From, p.To) < 0 && pairs.Contains((p.To, p.From)))
            .Select(p => p.From + " <-> " + p.To + ": " + string.Join(", ", Graph.Value.Edges
                .Where(e => Group(e.FromFolder) == p.To && Group(e.ToFolder) == p.From).Take(5).Select(e => e.FromType + " uses " + e.ToType)))
            .ToList();
        Assert.True(twoWay.Count == 0, "folders that use each other:\n" + string.Join("\n", twoWay));
        Assert.Contains(("meta", "profile"), pairs);
    }

    // The reading itself: types land in the folders their files are in (the analysis would pass
    // anything if it placed nothing or everything in one folder), and known uses are seen through
    // a method body, a signature, a base type and a nested enum of a class written in several files,
    // and a constant, whose value the compiled code holds in place of the use.
    [Theory]
    [InlineData(typeof(EntityBuilder), "battle")]
    [InlineData(typeof(SessionManager), "game")]
    [InlineData(typeof(SpriteGenerator), "assets/generators")]
    [InlineData(typeof(Library), "assets")]
    [InlineData(typeof(DevProfile), "devtools")]
    [InlineData(typeof(SessionMode), "records")]
    [InlineData(typeof(LootBoxData), "records")]
    [InlineData(typeof(ChatManager), "profile")]
    [InlineData(typeof(LootSystem), "profile")]
    [InlineData(typeof(MetaFeatures), "meta")]
    [InlineData(typeof(TextManager.Declension), "core")]
    [InlineData(typeof(Korv.ContextKeyResolver), "core")]
    public void A_type_is_placed_in_the_folder_of_its_file(Type type, string folder) =>
        Assert.Equal(folder, Graph.Value.FolderOfType[type.FullName!]);

    [Theory]
    [InlineData("game", "Korv.SessionManager", "battle", "Korv.EntityManager")]
    [InlineData("game", "Korv.SessionManager", "battle", "Korv.IBattleSession")]
    [InlineData("game", "Korv.Core", "profile", "Korv.IRunningGame")]
    [InlineData("ui", "Korv.UserInterface.Ui", "game", "Korv.Core")]
    [InlineData("devtools", "Korv.DevProfile", "profile", "Korv.PlayerProfile")]
    [InlineData("meta", "Korv.MetaFeatures", "profile", "Korv.IProfileFeature")]
    [InlineData("data", "Korv.ConstantData", "records", "Korv.StoreProducts")]
    public void A_known_use_is_seen(string fromFolder, string fromType, string toFolder, string toType) =>
        Assert.Contains(new FolderGraph.Edge(fromFolder, fromType, toFolder, toType), Graph.Value.Edges);
}
