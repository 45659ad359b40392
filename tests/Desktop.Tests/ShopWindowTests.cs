using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The shop in the real window: the map's shop button opens the main tab with its loot boxes and
/// packs, a loot box previewed and bought ten times is shown in the reward window and the shop comes
/// back, the random-shop tab shows its slots and the daily tab an offer whose confirmation shows its
/// price; no error line on the way.
/// </summary>
public sealed class ShopWindowTests() : WindowTestFolder("korv-shop-window-")
{
    [Fact]
    public void The_map_opens_the_shop_whose_loot_box_is_bought_ten_times_and_whose_tabs_show_their_cells()
    {
        string script = $"""
            1 wait map
            +30 dev premium 5000
            +1 dev exp-to-level 3
            +1 wait levelup-close
            +1 tap levelup-close
            +1 wait hud-button:Shop
            +1 tap hud-button:Shop
            +1 wait shop-lootbox:0
            +20 shot {Shot("main")}
            +0 mark shop-lootbox:0
            +0 mark shop-stars:0
            +0 mark shop-silver:0
            +0 mark shop-tab:MainTab
            +0 mark shop-tab:RandomShop
            +1 tap shop-lootbox:0
            +1 wait lootbox-bulk
            +20 shot {Shot("confirm")}
            +0 mark lootbox-card:0
            +0 mark lootbox-bulk
            +1 tap lootbox-bulk
            +1 wait reward-take
            +20 shot {Shot("reward")}
            +1 tap reward-take
            +1 wait shop-lootbox:0
            +1 tap shop-tab:RandomShop
            +1 wait shop-slot:0
            +20 shot {Shot("random")}
            +0 mark shop-slot:0
            +0 mark shop-free-refresh
            +1 tap shop-tab:DailyOffers
            +1 wait shop-offer:0
            +20 shot {Shot("offers")}
            +0 mark shop-offer:0
            +1 tap shop-offer:0
            +1 wait offer-buy
            +20 shot {Shot("offer")}
            +0 mark offer-price
            +1 tap offer-decline
            +1 wait shop-offer:0
            +1 tap shop-back
            +1 wait map|choose-three-card:0
            +1 tap-if choose-three-card:0
            +1 wait choose-three-take|map
            +1 tap-if choose-three-take
            +1 wait map
            +1 shot {Shot("back")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "shop.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.Contains("premium 5000", output);
        Assert.DoesNotContain("Error", output);
        Assert.True(File.Exists(Shot("offers")), "the script did not reach the offers tab: " + output);
        // The back button leads to the map, past the pick of one of three cards the ten loot boxes left waiting.
        Assert.True(File.Exists(Shot("back")), "the script did not get back to the map: " + output);

        // The main tab: the loot box and the packs on their cells, the chosen tab in the accent colour.
        ImageResult main = Load("main");
        Assert.True(Near(main, Marked(output, "shop-lootbox:0"), ShopWindowLayout.CellColor), "no loot-box cell drawn");
        Assert.True(Near(main, Marked(output, "shop-stars:0"), ShopWindowLayout.CellColor), "no premium-pack cell drawn");
        Assert.True(Near(main, Marked(output, "shop-silver:0"), ShopWindowLayout.CellColor), "no Lumen-pack cell drawn");
        Assert.True(Near(main, Marked(output, "shop-tab:MainTab"), ShellTemplates.ButtonColor, 30), "the main tab is not marked");
        Assert.True(Near(main, Marked(output, "shop-tab:RandomShop"), UiPalette.TabIdle, 30), "another tab is marked");

        // The confirmation: a predicted card and the bulk button.
        ImageResult confirm = Load("confirm");
        Assert.True(Near(confirm, Marked(output, "lootbox-bulk"), ShellTemplates.ButtonColor, 30), "no bulk button drawn");
        Assert.True(File.Exists(Shot("reward")), "the reward window was not shown");

        // The random shop: a slot and the free refresh.
        ImageResult random = Load("random");
        Assert.True(Near(random, Marked(output, "shop-slot:0"), ShopWindowLayout.CellColor, 20), "no random-shop slot drawn");
        Assert.True(Near(random, Marked(output, "shop-free-refresh"), ShopWindowLayout.VideoColor, 30), "no free refresh button drawn");
        // The daily offers: a cell, and its confirmation with the price drawn.
        // An offer tile shows its contents at its middle: its ground shows round them.
        Assert.True(Near(Load("offers"), Marked(output, "shop-offer:0"), ShopOfferItemView.GroundColor, 50), "no offer tile drawn");
        Assert.True(Near(Load("offer"), Marked(output, "offer-price"), ShellTemplates.TextColor, 30), "the offer's price is not drawn");
    }
}
