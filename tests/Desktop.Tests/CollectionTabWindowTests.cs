using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The collection window's card tab in the real window: the deck before a battle lists the tower
/// cards on the tab under the deck rows, and a tap on a cell changes the deck, which the cell and
/// the rows then show. Checked by the screenshots' pixels.
/// </summary>
public sealed class CollectionTabWindowTests() : WindowTestFolder("korv-collection-tab-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    [Fact]
    public void The_deck_lists_the_tower_cards_on_its_tab_and_a_tap_on_a_cell_changes_the_deck()
    {
        const string first = "Zone01_Start/s1";
        string script = $"""
            {WindowRunner.ToDeckOf(first)}
            +20 shot {Shot("1-tab")}
            +0 mark collection-cell:0
            +0 mark deck-attack
            +1 tap collection-cell:0
            +30 shot {Shot("2-tapped")}
            +0 mark collection-cell:0
            +1 quit
            """;
        var result = RunScriptFile("tab", script, "--frames", "3000");
        string output = result.Output;
        WindowRunner.AssertLayoutClean(result.Output, 1);

        var tab = Load("1-tab");
        var cell = Marked(output, "collection-cell:0");
        var attack = Marked(output, "deck-attack");
        // The cell lies between the deck rows and the buttons, drawn over the window's frame.
        Assert.InRange(cell.Y, 360 - (int)MathF.Round(CollectionWindow.MagicRowY * 0.9f), attack.Y);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(tab, cell.X, cell.Y), Rgb(ShellTemplates.WindowColor)) > 30, "no card drawn on the tab's first cell");

        // The tap puts the card in (or takes it out of) the deck: its cell shows the change, the same
        // cell stays where it was.
        var tapped = Load("2-tapped");
        Assert.Equal(cell, Marked(output[(output.LastIndexOf("point collection-cell:0", StringComparison.Ordinal))..], "collection-cell:0"));
        Assert.True(Changed(tab, tapped, cell, 20) > 40, "the tapped cell looks the same");
        // The tower deck row shows the change too: some of its slot texts differ.
        int row = 360 - (int)MathF.Round(CollectionWindow.TowerRowY * 0.9f);
        int rowChanged = Enumerable.Range(0, 1280).Count(x => WindowRunner.Distance(WindowRunner.Pixel(tab, x, row), WindowRunner.Pixel(tapped, x, row)) > 30);
        Assert.True(rowChanged > 5, "the tower deck row looks the same");
    }

    // Every place a point was marked, in order.
    private static List<(int X, int Y)> MarkedAll(string output, string name) => WindowRunner.MarkedAll(output, name);

    private static bool Near((byte, byte, byte) pixel, Engine.Color color, int within = 12) => WindowRunner.Distance(pixel, Rgb(color)) <= within;

    [Fact]
    public void The_deck_takes_cards_in_and_out_switches_tabs_keeps_a_locked_tab_shut_and_its_sort_after_a_restart()
    {
        const string first = "Zone01_Start/s1";
        string Open() => $"""
            {WindowRunner.ToDeckOf(first)}
            +20 mark deck-slot:0
            """;
        // The first run: a card in and out, a tap on the locked runes tab, the magic tab, a new sort, back to the map.
        string script = Open() + $"""

            +0 mark deck-slot:2
            +0 mark collection-tab:Runes
            +0 mark collection-sort
            +0 mark collection-cell:0
            +0 shot {Shot("a1-deck")}
            +1 tap collection-cell:0
            +40 shot {Shot("a2-in")}
            +1 tap collection-cell:0
            +40 shot {Shot("a3-out")}
            +1 tap collection-tab:Runes
            +30 shot {Shot("a4-runes")}
            +0 mark notice
            +0 dev notice
            +1 tap collection-tab:Magic
            +30 mark deck-slot:0
            +0 mark collection-sort
            +0 shot {Shot("a5-magic")}
            +1 tap collection-sort
            +1 wait collection-sort-mode:Fuse
            +20 mark collection-sort-mode:Fuse
            +0 shot {Shot("a6-open")}
            +1 tap collection-sort-mode:Fuse
            +30 shot {Shot("a6-sorted")}
            +1 tap deck-back
            +1 wait map
            +5 quit
            """;
        var result = RunScriptFile("a", script, "--frames", "3000");
        string output = result.Output;
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);

        var deck = Load("a1-deck");
        var slots = MarkedAll(output, "deck-slot:0");
        var empty = Marked(output, "deck-slot:2");
        var runes = Marked(output, "collection-tab:Runes");
        var sorts = MarkedAll(output, "collection-sort");
        // A new player's deck: an empty third tower place, the runes tab under its lock.
        Assert.True(Near(WindowRunner.Pixel(deck, empty.X, empty.Y), CollectionDeck.TowerSlotColor), $"third place {WindowRunner.Pixel(deck, empty.X, empty.Y)}");
        // The lock's picture (a warm gold body) stands in the middle of the runes tab's dimmed face.
        Assert.Contains(Enumerable.Range(-20, 41).SelectMany(dx => Enumerable.Range(-20, 41).Select(dy => WindowRunner.Pixel(deck, runes.X + dx, runes.Y + dy))),
            p => p.Item1 >= 220 && p.Item2 is >= 120 and <= 200 && p.Item3 <= 110);
        Assert.True(Near(WindowRunner.Pixel(deck, runes.X - 50, runes.Y), CollectionWindow.LockedTabColor, 24), $"the locked tab's face {WindowRunner.Pixel(deck, runes.X - 50, runes.Y)}");

        // The first cell's card flies into the first free place, and back out on a second tap.
        var inDeck = Load("a2-in");
        var outAgain = Load("a3-out");
        Assert.True(Changed(deck, inDeck, empty, 30) > 200, "the card did not arrive in the free place");
        Assert.True(Changed(deck, outAgain, empty, 30) < 20, "the place does not show empty again");

        // The locked tab stays shut: the tab's first cell still shows its tower card. A player level 1 is told why, on the
        // screen: the notice stands over the deck with its sentence, light on its dark box.
        var afterRunes = Load("a4-runes");
        var cell = Marked(output, "collection-cell:0");
        Assert.True(Changed(outAgain, afterRunes, cell, 30) < 20, "the locked tab switched");
        Assert.Contains("notice Runes open at level 8.", output, StringComparison.Ordinal);
        var notice = Marked(output, "notice");
        Assert.True(Changed(outAgain, afterRunes, notice, 30) > 200, "the notice is not drawn where it stands");
        Assert.True(WindowRunner.CountNear(afterRunes, notice, 20, ShellTemplates.DialogColor, 30) > 100, "no dark box round the notice's sentence");
        Assert.True(WindowRunner.CountNear(afterRunes, notice, 20, UiPalette.LightText, 40) > 20, "no light letters in the notice");
        WindowRunner.AssertLayoutClean(output, 1, "a4-runes");

        // The magic tab: its row of one line stands lower than the tower row's first line.
        Assert.True(slots[1].Y > slots[0].Y + 40, $"magic row at {slots[1]}, tower row at {slots[0]}");
        var magic = Load("a5-magic");
        Assert.True(Changed(afterRunes, magic, slots[0], 40) > 200, "the magic tab shows the tower row");

        // A tap on the sort line opens the drop-down over the grid; a pick there sorts by it and the line reads otherwise.
        var open = Load("a6-open");
        var fuseRow = Marked(output, "collection-sort-mode:Fuse");
        Assert.True(Changed(magic, open, fuseRow, 20) > 100, "no sort drop-down over the grid");
        var sorted = Load("a6-sorted");
        Assert.True(Changed(open, sorted, fuseRow, 20) > 100, "the sort drop-down stayed open after the pick");
        (int X, int Y) sortLine = (sorts[^1].X, sorts[^1].Y);
        Assert.True(Changed(magic, sorted, sortLine, 14) > 20, "the sort line reads the same");

        // The second run, a restart over the same data: the magic tab still sorts as chosen, and the
        // attack starts the battle.
        string restart = Open() + $"""

            +1 tap collection-tab:Magic
            +30 shot {Shot("b1-magic")}
            +1 tap deck-attack
            +60 shot {Shot("b2-battle")}
            +1 quit
            """;
        result = RunScriptFile("b", restart, "--frames", "3000");
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);
        // The attack left the deck for the battle: the level's ground fills the screen.
        var battle = Load("b2-battle");
        int green = 0;
        for (int y = 0; y < 720; y += 4)
        {
            for (int x = 0; x < 1280; x += 4)
            {
                var p = WindowRunner.Pixel(battle, x, y);
                if (p.Item2 > p.Item1 + 10 && p.Item2 > p.Item3 + 10) green++;
            }
        }
        Assert.True(green > 320 * 180 * 0.3, $"the battle's ground does not fill the screen ({green})");
        var again = Load("b1-magic");
        Assert.True(Changed(sorted, again, sortLine, 14) < 10, "the sort chosen before the restart is not shown");
        Assert.True(Changed(magic, again, sortLine, 14) > 20, "the sort went back to the first one");
    }
}

