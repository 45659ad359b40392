using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The infocard's Runes mode in the real window, with the developer profile: from the collection's
/// info panel the runes tab shows the card's sockets and the runes that fit; taps insert a rune,
/// replace it (the old one ejected for its price, then one destroyed), take a rune out, merge four
/// equal runes, sell the merged one and sort the list, and the order chosen is there after a restart.
/// </summary>
public sealed class RunesPanelWindowTests() : WindowTestFolder("korv-runes-window-")
{
    private sealed record State(string Socket, int First, int Second, int Merged, int Lumen, string Sort);

    private static List<State> States(string output) =>
        [.. Regex.Matches(output, @"^runes state socket (\S+) first (\d+) second (\d+) merged (\d+) lumen (\d+) sort (\w+)\r?$", RegexOptions.Multiline)
            .Select(m => new State(m.Groups[1].Value, int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value),
                int.Parse(m.Groups[5].Value), m.Groups[6].Value))];


    private const string OpenRunes = """
        1 wait map
        +30 tap hud-button:Cards
        +1 wait info-panel
        {0}
        +5 tap info-panel
        +1 wait infocard-tab:Runes
        +20 tap infocard-tab:Runes
        """;

    [Fact]
    public void Runes_are_inserted_replaced_taken_out_merged_sold_and_sorted_and_the_order_survives_a_restart()
    {
        // The developer command's two rune kinds for the tower the panel shows first: the catalogue's first two of its first slot.
        const string first = "damage_tower_rune1", second = "hp_tower_rune1";
        string script = string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenRunes, "+20 dev runes") + $"""

            +1 wait runes-cell:{first}
            +30 shot {Shot("1-open")}
            +0 mark runes-socket:0
            +0 dev runes-state
            +0 tap runes-cell:{first}
            +20 shot {Shot("2-selected")}
            +1 tap runes-insert
            +30 shot {Shot("3-inserted")}
            +0 dev runes-state
            +0 tap runes-cell:{second}
            +20 tap runes-insert
            +1 wait dialog-currency
            +20 tap dialog-currency
            +20 tap-if dialog-yes
            +30 dev runes-state
            +0 tap runes-cell:{first}
            +20 tap runes-insert
            +1 wait dialog-yes
            +20 tap dialog-yes
            +30 dev runes-state
            +0 tap runes-socket:0
            +20 tap runes-remove
            +1 wait dialog-yes
            +20 tap dialog-yes
            +20 tap-if dialog-yes
            +30 dev runes-state
            +0 shot {Shot("4-taken-out")}
            +0 tap runes-cell:{first}
            +20 tap runes-merge
            +1 wait dialog-yes
            +20 tap dialog-yes
            +20 tap-if dialog-yes
            +30 dev runes-state
            +0 tap runes-sell
            +1 wait dialog-yes
            +20 tap dialog-yes
            +30 dev runes-state
            +0 tap runes-sort
            +1 wait runes-sort-mode:Rarity
            +20 shot {Shot("5-sort")}
            +0 mark runes-sort-mode:Rarity
            +0 tap runes-sort-mode:Rarity
            +30 dev runes-state
            +1 quit
            """;
        string path = Path.Combine(Dir, "runes.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "12000");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        Match stocked = Regex.Match(run.Output, @"^runes (\S+) (\S+) (\S+)\r?$", RegexOptions.Multiline);
        Assert.True(stocked.Success, run.Output);
        Assert.Equal((first, second), (stocked.Groups[2].Value, stocked.Groups[3].Value));

        List<State> states = States(run.Output);
        Assert.True(states.Count == 8, "the script did not reach its end: " + run.Output);
        int lumen = states[0].Lumen;
        Assert.Equal(new State("none:-1", 4, 1, 0, lumen, "Slot"), states[0]);
        // Inserted into the empty first socket.
        Assert.Equal(new State(first + ":0", 3, 1, 0, lumen, "Slot"), states[1]);
        // The second kind replaced it: the first one ejected back to the inventory for its price (50 Lumen at rarity 0).
        Assert.Equal(new State(second + ":0", 4, 0, 0, lumen - 50, "Slot"), states[2]);
        // The first kind replaced that one, which was destroyed for free.
        Assert.Equal(new State(first + ":0", 3, 0, 0, lumen - 50, "Slot"), states[3]);
        // Taken out for its price, back to the inventory.
        Assert.Equal(new State("none:-1", 4, 0, 0, lumen - 100, "Slot"), states[4]);
        // Four equal runes merged into one of the next rarity, at no Lumen.
        Assert.Equal(new State("none:-1", 0, 0, 1, lumen - 100, "Slot"), states[5]);
        // The merged rune, selected, sold for its price (75 Lumen at rarity 1).
        Assert.Equal(new State("none:-1", 0, 0, 0, lumen - 25, "Slot"), states[6]);
        Assert.Equal("Rarity", states[7].Sort);

        // The panel drew its cells and details, the socket took the rune, the sort list opened.
        var socket = WindowRunner.Marked(run.Output, "runes-socket:0");
        ImageResult open = WindowRunner.LoadShot(Shot("1-open"));
        ImageResult selected = WindowRunner.LoadShot(Shot("2-selected"));
        ImageResult inserted = WindowRunner.LoadShot(Shot("3-inserted"));
        var box = (640 + (int)(RunesPanel.BoxX * 0.9f) + 200, 360 - (int)(RunesPanel.BoxY * 0.9f));
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(selected, box.Item1, box.Item2), WindowRunner.Rgb(RunesPanel.BoxColor)) < 24, "no details box for the selected rune");
        Assert.True(WindowRunner.CountChanged(open, inserted, (socket.X + 20, socket.Y), 20) > 100, "the socket shows no rune after the insert");
        Assert.True(WindowRunner.CountChanged(inserted, WindowRunner.LoadShot(Shot("4-taken-out")), (socket.X + 20, socket.Y), 20) > 100, "the socket still shows a rune after it was taken out");
        var rarity = WindowRunner.Marked(run.Output, "runes-sort-mode:Rarity");
        Assert.True(WindowRunner.CountChanged(inserted, WindowRunner.LoadShot(Shot("5-sort")), rarity, 12) > 40, "the sort list did not open");

        // A restart on the same folder shows the runes of a tower card in the order chosen.
        string again = Path.Combine(Dir, "again.txt");
        File.WriteAllText(again, string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenRunes, "+20 wait info-panel") + """

            +1 wait runes-sort
            +20 dev runes-state
            +1 quit
            """);
        var restart = WindowRunner.Run(Dir, 1280, 720, "--input-script", again, "--frames", "6000");
        Assert.True(restart.ExitCode == 0, $"exit code {restart.ExitCode}: {restart.Output}");
        Assert.Equal("Rarity", Assert.Single(States(restart.Output)).Sort);
    }

    [Fact]
    public void The_craft_button_leads_to_the_collections_rune_craft_which_spends_its_material_and_shows_the_loot()
    {
        const string first = "damage_tower_rune1";
        string script = string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenRunes, "+20 dev runes\n+0 dev runes-material") + $"""

            +1 wait runes-cell:{first}
            +20 tap runes-cell:{first}
            +20 tap runes-craft
            +1 wait collection-rune-craft
            +20 tap collection-cell:0
            +10 tap collection-cell:0
            +10 tap collection-cell:0
            +10 tap collection-cell:0
            +10 tap collection-cell:0
            +10 tap collection-cell:0
            +20 shot {Shot("1-picked")}
            +0 dev runes-state
            +0 tap collection-rune-craft
            +20 tap-if dialog-yes
            +1 wait chest-card|chest-collect
            +30 shot {Shot("2-loot")}
            +0 dev runes-state
            +1 quit
            """;
        string path = Path.Combine(Dir, "craft.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "12000");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        List<State> states = States(run.Output);
        Assert.True(states.Count == 2, "the script did not reach the loot: " + run.Output);
        // The six runes of the second kind were the material: all spent, a rune of the first kind came out, and the price was paid.
        Assert.Equal((4, 6), (states[0].First, states[0].Second));
        Assert.Equal(0, states[1].Second);
        Assert.Equal(5, states[1].First + states[1].Merged);
        Assert.True(states[1].Lumen < states[0].Lumen, "the craft cost nothing: " + run.Output);
        // The loot is shown over the closed windows.
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("1-picked")), WindowRunner.LoadShot(Shot("2-loot")), (640, 360), 40) > 1000, "no loot shown");
    }
}
