using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The sale in the real window: the map's sale button opens the shop, the pack on sale (on the banner right of
/// the Lumen packs) opens its
/// confirmation with its picture, price and cards, and its buy pays the sale price and the pack's
/// contents, its dialog closes and the back button leads to the map; no error line on the way. Level 3 opens the pick of
/// one of three cards at the map's first free moment: it is taken before the sale button is.
/// </summary>
public sealed class SaleWindowTests() : WindowTestFolder("korv-sale-window-")
{
    [Fact]
    public void The_sale_button_leads_to_the_sale_whose_confirmation_shows_it_and_whose_buy_pays_it()
    {
        string script = $"""
            1 wait map
            +30 dev lumen 5000
            +1 dev premium 100
            +1 dev exp-to-level 3
            +1 wait levelup-close
            +1 tap levelup-close
            +1 wait choose-three-card:0
            +10 tap choose-three-card:0
            +1 wait choose-three-take
            +10 tap choose-three-take
            +1 wait hud-column:SaleButton
            +29 mark hud-column:SaleButton
            +0 shot {Shot("hud")}
            +1 tap hud-column:SaleButton
            +1 wait shop-lumen-banner
            +1 tap shop-lumen-banner
            +1 wait sale-buy
            +20 shot {Shot("sale")}
            +0 mark sale-icon
            +0 mark sale-price
            +0 mark sale-card:0
            +0 mark sale-buy
            +0 mark sale-cancel
            +1 tap sale-buy
            +30 tap-if sale-buy
            +30 tap-if sale-buy
            +1 wait dialog-yes
            +1 tap dialog-yes
            +1 wait lumen-is:4000
            +1 wait dialog-yes
            +0 shot {Shot("bought")}
            +0 mark dialog-yes
            +1 tap dialog-yes
            +1 wait shop-silver:1
            +1 dev balance
            +30 tap shop-back
            +1 wait map
            +1 shot {Shot("back")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "sale.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), output);
        // The first pack on sale: 3000 Lumen for the tier-1 gem pack (40 gems) and 2000 Lumen; levels 2 and 3 gave 5 gems each.
        Assert.True(output.Contains("balance lumen 4000 premium 150", StringComparison.Ordinal), output);

        // The purchase says so in a dialog of its own, whose OK closes it; the back button then leads to the map (the
        // fading tint of a closed window or dialog holds taps for a moment, hence the frames before the sale and back taps).
        Assert.True(Near(WindowRunner.LoadShot(Shot("bought")), WindowRunner.Marked(output, "dialog-yes"), ShellTemplates.ButtonColor, 30), "no dialog of the purchase drawn");
        Assert.True(File.Exists(Shot("back")), "the script did not get back to the map: " + output);

        ImageResult hud = WindowRunner.LoadShot(Shot("hud"));
        Assert.True(Near(hud, WindowRunner.Marked(output, "hud-column:SaleButton"), Korv.UserInterface.WorldMapLayout.HudAccentColor, 30), "no sale button drawn");

        ImageResult sale = WindowRunner.LoadShot(Shot("sale"));
        Assert.True(Near(sale, WindowRunner.Marked(output, "sale-buy"), ShellTemplates.ButtonColor, 30), "no buy button drawn");
        Assert.True(Near(sale, WindowRunner.Marked(output, "sale-cancel"), ShopWindowLayout.TabColor, 30), "no cancel button drawn");
        Assert.True(Near(sale, WindowRunner.Marked(output, "sale-price"), ShellTemplates.TextColor, 30), "the price is not drawn");
        // The card's picture stands on its frame, not on the window's bare colour.
        Assert.True(WindowRunner.CountNear(sale, WindowRunner.Marked(output, "sale-card:0"), 20, ShellTemplates.WindowColor, 10) < 41 * 41 / 2, "no card of the contents drawn");
        // The pack's picture is drawn, not left blank in the window's colour.
        (int X, int Y) icon = WindowRunner.Marked(output, "sale-icon");
        Assert.True(WindowRunner.CountNear(sale, icon, 20, ShellTemplates.WindowColor, 10) < 41 * 41 / 2, "the sale's picture is empty");
    }
}
