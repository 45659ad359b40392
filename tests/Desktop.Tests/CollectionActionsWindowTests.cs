using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.Server;

namespace Desktop.Tests;

/// <summary>
/// The collection's actions in the real window, with the developer profile: the multi-sell shows
/// the prices on the cells and the sum of the picks, sells them for it, and the server and a
/// restarted game hold the sale; a craft, an evolve (by way of the essences inventory and back) and
/// an assembly then each change the profile.
/// </summary>
public sealed class CollectionActionsWindowTests() : WindowTestFolder("korv-collection-actions-")
{
    private static int[] Numbers(string output, string prefix)
    {
        string? line = output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no line '{prefix}…' in: {output}");
        return [.. Regex.Matches(line![prefix.Length..], @"-?\d+").Select(m => int.Parse(m.Value, CultureInfo.InvariantCulture))];
    }

    [Fact]
    public void Multi_sell_craft_evolve_and_assemble_act_and_the_sale_is_committed_and_survives_a_restart()
    {
        string script = $"""
            1 wait collection-pick:1
            +20 shot {Shot("1-sell")}
            +0 mark collection-pick:0
            +1 tap collection-pick:0
            +10 tap collection-pick:1
            +20 shot {Shot("2-picked")}
            +1 tap collection-sell
            +1 wait dialog-yes
            +10 tap dialog-yes
            +20 tap-if dialog-yes
            +20 tap-if dialog-yes
            +20 tap-if dialog-yes
            +1 wait collection-pick:0
            +10 tap collection-pick:0
            +1 wait collection-craft
            +10 tap collection-craft
            +20 tap-if dialog-yes
            +1 wait chest-card|chest-collect|collection-evolve
            +10 tap-if chest-card
            +20 tap-if chest-card
            +20 tap-if chest-card
            +20 tap-if chest-collect
            +1 wait collection-evolve
            +10 tap collection-essences
            +1 wait essences-close
            +20 shot {Shot("3-essences")}
            +1 tap essences-close
            +1 wait collection-evolve
            +10 tap collection-evolve
            +1 wait dialog-yes
            +10 tap dialog-yes
            +20 tap-if dialog-yes
            +120 quit
            """;
        string path = Path.Combine(Dir, "actions.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--collection-actions", "sell,craft,evolve,assemble",
            "--input-script", path, "--frames", "30000");
        WindowRunner.AssertLayoutClean(run.Output, 1);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        string output = run.Output;

        // The picked cell shows its price before the pick and is marked once picked.
        var cell = Marked(output, "collection-pick:0");
        Assert.True(Changed(Load("1-sell"), Load("2-picked"), cell, 30) > 50, "the picked cell did not change");

        // The evolve's way to the essences inventory covers the collection and leads back to the evolve.
        Assert.True(Changed(Load("2-picked"), Load("3-essences"), cell, 30) > 50, "the essences inventory did not cover the collection");

        // The sale paid what the bar showed for the two picks, and took exactly those two cards.
        int[] sale = Numbers(output, "collection sell lumen ");
        Assert.Equal(5, sale.Length);
        int paid = sale[1] - sale[0];
        Assert.True(paid > 0, "the sale paid nothing: " + output);
        Assert.Equal(sale[2] - 2, sale[3]);
        Assert.Equal(paid, sale[4]);

        // The craft spent Lumen and its material; the evolve raised its card one rarity; the assembly made a card.
        int[] craft = Numbers(output, "collection craft lumen ");
        Assert.True(craft[1] < craft[0], "the craft took no Lumen: " + output);
        int[] evolve = Numbers(output, "collection evolve rarity ");
        Assert.Equal(evolve[0] + 1, evolve[1]);
        Assert.True(evolve[3] < evolve[2], "the evolve took no Lumen");
        int[] assemble = Numbers(output, "collection assemble ");
        Assert.Equal(assemble[0] + 1, assemble[1]);
        int[] done = Numbers(output, "collection done lumen ");
        string player = output.Split('\n').Select(l => l.TrimEnd('\r')).First(l => l.StartsWith("player ", StringComparison.Ordinal));

        // A restart starts from what the first run ended with, and the server holds it too.
        string until = Path.Combine(Dir, "until-map.txt");
        File.WriteAllText(until, "1 wait map\n+1 quit\n");
        var second = WindowRunner.RunHeadless(Dir, "--input-script", until, "--frames", "2000000000");
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Output}");
        Assert.Contains(player, second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("profile reset", second.Output, StringComparison.OrdinalIgnoreCase);
        using var store = new SqliteServerStore(Path.Combine(Dir, "data", "Server", "server.db"));
        var stored = store.GetProfile(uint.Parse(player["player ".Length..], CultureInfo.InvariantCulture));
        Assert.NotNull(stored);
        PlayerProfileData data = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data).Data!;
        Assert.Equal(done[0], data.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Lumen));
        Assert.Equal(done[1], data.CardCollectionData.Collection.Count);
    }
}
