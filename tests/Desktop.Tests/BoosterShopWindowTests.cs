using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The booster shop in the real window, opened by its development command: a loot box bought ten
/// times from the booster tab, a random-shop slot bought through its infocard and greyed, and the
/// zone event's tab selling its double drop and a booster for the event's
/// currency; no error line on the way.
/// </summary>
public sealed class BoosterShopWindowTests() : WindowTestFolder("korv-booster-shop-window-")
{
    [Fact]
    public void The_booster_shop_sells_from_its_booster_random_shop_and_zone_event_tabs()
    {
        string script = $"""
            1 wait map
            +30 dev premium 5000
            +1 dev events zone
            +1 wait zone-event
            +1 dev event-currency 500
            +1 dev booster-shop boosters
            +1 wait bshop-lootbox:0
            +20 shot {Shot("boosters")}
            +0 mark bshop-lootbox:0
            +0 mark bshop-tab:BoosterPanel
            +0 mark bshop-tab:RatesPanel
            +1 tap bshop-lootbox:0
            +1 wait lootbox-bulk
            +5 tap lootbox-bulk
            +1 wait reward-take
            +20 tap reward-take
            +1 wait shop-lootbox:0
            +5 tap shop-back
            +1 wait map
            +1 dev booster-shop random
            +1 wait bshop-slot:0
            +20 shot {Shot("random")}
            +0 mark bshop-slot:0
            +0 mark bshop-free-refresh
            +1 tap bshop-slot:0
            +1 wait infocard-buy
            +10 press 900 360
            +1 move 860 360
            +1 move 760 360
            +1 move 620 360
            +1 move 480 360
            +1 release 480 360
            +60 wait infocard-buy
            +1 tap infocard-buy
            +1 wait dialog-yes
            +5 tap dialog-yes
            +1 wait bshop-slot:0
            +20 shot {Shot("bought")}
            +0 mark bshop-slot:1
            +0 mark bshop-slot:2
            +0 mark bshop-slot:3
            +1 tap bshop-tab:EventPanel
            +1 wait bshop-booster:0
            +20 shot {Shot("event")}
            +0 mark bshop-booster:0
            +0 mark bshop-currency
            +0 mark bshop-double-drop
            +1 tap bshop-double-drop
            +1 wait dialog-currency
            +5 tap dialog-currency
            +30 shot {Shot("doubled")}
            +1 tap bshop-booster:0
            +1 wait lootbox-buy
            +20 shot {Shot("confirm")}
            +0 mark lootbox-buy
            +5 tap lootbox-buy
            +1 wait chest-card
            +20 shot {Shot("chest")}
            +1 dev event-currency 1
            +1 quit
            """;
        string path = Path.Combine(Dir, "booster-shop.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), string.Join("\n", output.Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal))));
        Assert.Contains("booster-shop BoosterPanel", output);
        Assert.Contains("booster-shop RatesPanel", output);
        Assert.True(File.Exists(Shot("chest")), "the script did not reach the event booster's chest: " + output);

        // The booster tab: a loot-box cell, its tab in the accent colour.
        ImageResult boosters = Load("boosters");
        Assert.True(Near(boosters, Marked(output, "bshop-lootbox:0"), ShopWindowLayout.CellColor), "no loot-box cell drawn");
        Assert.True(Near(boosters, Marked(output, "bshop-tab:BoosterPanel"), ShellTemplates.ButtonColor, 30), "the booster tab is not marked");
        Assert.True(Near(boosters, Marked(output, "bshop-tab:RatesPanel"), ShopWindowLayout.TabColor, 30), "another tab is marked");

        // The random shop: a slot and the free refresh (no level of the table adds a slot, so no locked cell).
        ImageResult random = Load("random");
        (int X, int Y) slot = Marked(output, "bshop-slot:0");
        Assert.True(Near(random, slot, ShopWindowLayout.CellColor), "no random-shop slot drawn");
        Assert.True(Near(random, Marked(output, "bshop-free-refresh"), ShopWindowLayout.VideoColor, 30), "no free refresh drawn");
        // The infocard paged from the first slot to the next one on sale, whose buy bought that one: the first is still on sale.
        ImageResult bought = Load("bought");
        var grey = new Engine.Color(0.35f * 0.45f, 0.35f * 0.45f, 0.35f * 0.45f, 1f);
        Assert.True(Near(bought, slot, ShopWindowLayout.CellColor), "the first slot was bought, not the paged one");
        Assert.Contains(new[] { 1, 2, 3 }, i => Near(bought, Marked(output, "bshop-slot:" + i), grey) && !Near(bought, Marked(output, "bshop-slot:" + i), ShopWindowLayout.CellColor));

        // The zone event: a booster cell, the event currency's icon and the double drop on offer, then bought.
        ImageResult zone = Load("event");
        (int X, int Y) doubleDrop = Marked(output, "bshop-double-drop");
        Assert.True(Near(zone, Marked(output, "bshop-booster:0"), ShopWindowLayout.CellColor), "no booster cell drawn");
        Assert.True(Near(zone, doubleDrop, ShopWindowLayout.VideoColor, 30), "the double drop is not on offer");
        Assert.False(Near(Load("doubled"), doubleDrop, ShopWindowLayout.VideoColor, 30), "the double drop is still on offer once bought");
        Assert.True(Near(Load("confirm"), Marked(output, "lootbox-buy"), ShellTemplates.ButtonColor, 30), "no buy button in the booster's confirmation");

        // One booster of the first kind costs its 50 of the event currency.
        int[] balances = [.. Regex.Matches(output, @"event-currency (\d+)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(2, balances.Length);
        Assert.Equal(balances[0] - 50 + 1, balances[1]);
    }

    [Fact]
    public void The_booster_shops_store_and_offer_tabs_hand_over_to_the_shop_window_on_its_tab()
    {
        string script = $"""
            1 wait map
            +30 dev booster-shop boosters
            +1 wait bshop-tab:CurrencyPanel
            +20 shot {Shot("tabs")}
            +0 mark bshop-tab:CurrencyPanel
            +0 mark bshop-tab:GmPanel
            +1 tap bshop-tab:CurrencyPanel
            +1 wait shop-lootbox:0
            +20 shot {Shot("store")}
            +0 mark shop-tab:MainTab
            +1 tap shop-back
            +1 wait map
            +1 dev booster-shop boosters
            +1 wait bshop-tab:GmPanel
            +1 tap bshop-tab:GmPanel
            +1 wait shop-tab:ContextOffers
            +20 shot {Shot("offers")}
            +0 mark shop-tab:ContextOffers
            +1 tap shop-back
            +1 wait map
            +1 quit
            """;
        string path = Path.Combine(Dir, "booster-tabs.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), string.Join("\n", output.Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal))));
        Assert.True(File.Exists(Shot("offers")), "the script did not reach the shop's offers tab: " + output);

        // The two tabs are drawn beside the others, in the tab colour.
        ImageResult tabs = Load("tabs");
        Assert.True(Near(tabs, Marked(output, "bshop-tab:CurrencyPanel"), ShopWindowLayout.TabColor, 30), "no store tab drawn");
        Assert.True(Near(tabs, Marked(output, "bshop-tab:GmPanel"), ShopWindowLayout.TabColor, 30), "no offers tab drawn");
        // Each hands over to the shop window, whose own tab shows marked.
        Assert.True(Near(Load("store"), Marked(output, "shop-tab:MainTab"), ShellTemplates.ButtonColor, 30), "the shop's main tab is not marked");
        Assert.True(Near(Load("offers"), Marked(output, "shop-tab:ContextOffers"), ShellTemplates.ButtonColor, 30), "the shop's offers tab is not marked");
    }
}
