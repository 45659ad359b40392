using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The collection's info panel in the real window: the map's Cards button shows the selected card
/// above the tab, a sideways drag pages to the next card, the upgrade button opens the fuse mode
/// over the tab, a food card is picked and fused. The fuse changes the profile once, reaches the
/// in-process server and is there again after a restart. Checked by the screenshots' pixels and
/// the cards the runs report.
/// </summary>
public sealed class CollectionInfoWindowTests() : WindowTestFolder("korv-collection-info-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // The screen pixel (y down) of a point of the info panel, the window's UI being 800 units high.
    private static (int X, int Y) PanelPixel(float x, float y) => ((int)MathF.Round(640 + x * 0.9f), (int)MathF.Round(360 - (CollectionWindow.InfoY + y) * 0.9f));

    private sealed record Card(string Id, string Type, int Fuse, double Exp, int Uses);

    private static Dictionary<string, Card> Cards(string output)
    {
        var cards = new Dictionary<string, Card>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(output, @"^card (\S+) (\S+) fuse (\d+) exp (\S+) uses (\d+) shards \d+\r?$", RegexOptions.Multiline))
        {
            cards[m.Groups[1].Value] = new Card(m.Groups[1].Value, m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture));
        }
        return cards;
    }

    [Fact]
    public async Task The_info_panel_pages_to_the_next_card_and_a_fuse_from_it_is_kept_by_the_server_and_after_a_restart()
    {
        // The developer profile as it starts, in a folder of its own, read beside the window's run.
        string until = Path.Combine(Dir, "until-map.txt");
        File.WriteAllText(until, "1 wait map\n+1 quit\n");
        string fresh = Path.Combine(Dir, "fresh");
        Directory.CreateDirectory(fresh);
        var baselineRun = Task.Run(() => WindowRunner.RunHeadless(fresh, "--dev-profile", "--input-script", until, "--frames", "2000000000"));

        // The art's centre, and a point of the fuse bar, from the panel's layout.
        var art = PanelPixel(CollectionInfoView.ArtCentre.X, CollectionInfoView.ArtCentre.Y);
        var bar = PanelPixel(CollectionInfoView.TextLeft + 150, 290);
        string script = $"""
            1 wait map
            +30 tap hud-button:Cards
            +1 wait info-panel
            +20 shot {Shot("1-panel")}
            +0 mark info-panel
            +1 press 700 {720 - art.Y}
            +2 move 660 {720 - art.Y}
            +2 move 560 {720 - art.Y}
            +2 move 420 {720 - art.Y}
            +2 move 330 {720 - art.Y}
            +1 release 330 {720 - art.Y}
            +40 shot {Shot("2-next")}
            +0 mark info-panel
            +1 tap info-upgrade
            +1 wait fuse-cell:0
            +20 shot {Shot("3-fuse")}
            +0 tap fuse-cell:0
            +20 tap fuse-button
            +20 tap-if dialog-yes
            +20 tap-if dialog-yes
            +20 tap-if dialog-yes
            +30 shot {Shot("4-fused")}
            +1 quit
            """;
        var first = RunScriptFile("fuse", script, "--dev-profile", "--frames", "4000");
        string output = first.Output;

        // The panel shows the selected card's art where its layout puts it.
        Assert.Equal(art, Marked(output, "info-panel"));
        var panel = Load("1-panel");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(panel, art.X, art.Y), Rgb(ShellTemplates.WindowColor)) > 30, "no card art on the info panel");
        // The drag turned the page: the same place shows another card.
        var next = Load("2-next");
        Assert.Equal(art, Marked(output[output.LastIndexOf("point info-panel", StringComparison.Ordinal)..], "info-panel"));
        Assert.True(Changed(panel, next, art, 40) > 200, "the drag left the same card on the panel");
        // The fuse filled the target's fuse bar.
        var fuse = Load("3-fuse");
        var fused = Load("4-fused");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(fuse, bar.X, bar.Y), WindowRunner.Pixel(fused, bar.X, bar.Y)) > 30, "the fuse bar looks the same after the fuse");

        // The profile changed once: one food card left the developer profile's cards, and one card
        // (the target) gained experience; every other card is as the profile built it.
        var baseline = await baselineRun;
        Assert.True(baseline.ExitCode == 0, $"exit code {baseline.ExitCode}: {baseline.Output}");
        Dictionary<string, Card> before = Cards(baseline.Output);
        Assert.All(before.Values, c => Assert.Equal(0, c.Exp));
        Dictionary<string, Card> after = Cards(output);
        Assert.Equal(before.Count - 1, after.Count);
        Card target = Assert.Single(after.Values, c => c.Exp > 0);
        Assert.All(after.Values.Where(c => c != target), c => Assert.Equal(0, c.Exp));

        // A restart on the same folder loads the same cards.
        var second = WindowRunner.RunHeadless(Dir, "--input-script", until, "--frames", "2000000000");
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Output}");
        Assert.Equal(after, Cards(second.Output));

        // The server's stored profile holds the fused card and not the food.
        var player = Regex.Match(second.Output, @"^player (\d+)\r?$", RegexOptions.Multiline);
        Assert.True(player.Success, second.Output);
        using var store = new SqliteServerStore(Path.Combine(Dir, "data", "Server", "server.db"));
        var stored = store.GetProfile(uint.Parse(player.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.NotNull(stored);
        var data = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data).Data!;
        List<RegularCardInstance> cards = data.CardCollectionData.Collection;
        Assert.Equal(after.Count, cards.Count);
        RegularCardInstance storedTarget = Assert.Single(cards, c => c.UniqueId == target.Id);
        Assert.Equal(target.Exp, storedTarget.Upgrades!.FuseExp, 3);
    }
}
