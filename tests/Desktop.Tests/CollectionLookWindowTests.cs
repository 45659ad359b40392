using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// What a player reads on the collection and the deck in the real window: the big card's rarity
/// letter on a gem of its rarity's colour above the frame, and grid cards wide enough to read,
/// standing clear of the deck's attack and back buttons. Checked by the screenshots' pixels.
/// </summary>
public sealed class CollectionLookWindowTests() : WindowTestFolder("korv-collection-look-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // The screen pixel (y down) of a point of the info panel, the window's UI being 800 units high.
    private static (int X, int Y) PanelPixel(float x, float y) => ((int)MathF.Round(640 + x * 0.9f), (int)MathF.Round(360 - (CollectionWindow.InfoY + y) * 0.9f));

    // The columns the cell at a point covers along its row: from it outwards to the window's ground on each side.
    private static (int Left, int Right) CellSpan(ImageResult shot, (int X, int Y) at)
    {
        int left = at.X, right = at.X;
        while (left > 0 && !WindowRunner.IsGround(WindowRunner.Pixel(shot, left - 1, at.Y), ShellTemplates.WindowColor)) left--;
        while (right < 1279 && !WindowRunner.IsGround(WindowRunner.Pixel(shot, right + 1, at.Y), ShellTemplates.WindowColor)) right++;
        return (left, right);
    }

    [Fact]
    public void The_rarity_letter_stands_on_a_rarity_badge_and_the_grid_cards_are_wide()
    {
        string script = $"""
            1 wait map
            +30 tap hud-button:Cards
            +1 wait info-panel
            +20 shot {Shot("1-collection")}
            +0 mark collection-cell:0
            +1 quit
            """;
        var result = RunScriptFile("collection", script, "--dev-profile", "--frames", "3000");
        WindowRunner.AssertLayoutClean(result.Output, 1);
        var shot = Load("1-collection");

        // The gem's top cut, clear of its letter and its glint, shows one of the rarities' colours.
        var badge = PanelPixel(CollectionInfoView.RarityBadgeCentre.X + (RarityMark.TopCutPoint.X - 0.5f) * CollectionInfoView.RarityBadgeSize,
            CollectionInfoView.RarityBadgeCentre.Y + (RarityMark.TopCutPoint.Y - 0.5f) * CollectionInfoView.RarityBadgeHeight);
        var pixel = WindowRunner.Pixel(shot, badge.X, badge.Y);
        int nearest = UiUtils.EvolColorsText.Min(c => WindowRunner.Distance(pixel, (c.R, c.G, c.B)));
        Assert.True(nearest <= 40, $"the rarity badge shows {pixel}, no rarity's colour");
        // The art's upper left corner shows the art: no badge colour there.
        var artCorner = PanelPixel(CollectionInfoView.ArtCentre.X - CollectionInfoView.ArtSize / 2f + 12, CollectionInfoView.ArtCentre.Y + CollectionInfoView.ArtSize / 2f - 14);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(shot, artCorner.X, artCorner.Y), pixel) > 40, "the badge's colour lies over the art's corner");

        // A grid card is about a hundred pixels across.
        (int left, int right) = CellSpan(shot, Marked(result.Output, "collection-cell:0"));
        Assert.True(right - left + 1 >= 95, $"the first grid card is {right - left + 1} pixels across");
    }

    [Fact]
    public void The_decks_grid_cards_are_wide_and_clear_of_the_attack_and_back_buttons()
    {
        const string first = "Zone01_Start/s1";
        string script = $"""
            {WindowRunner.ToDeckOf(first)}
            +20 shot {Shot("1-deck")}
            +0 mark collection-cell:0
            +0 mark collection-cell:5
            +0 mark collection-cell:9
            +0 mark deck-attack
            +0 mark deck-back
            +1 quit
            """;
        var result = RunScriptFile("deck", script, "--dev-profile", "--frames", "3000");
        WindowRunner.AssertLayoutClean(result.Output, 1);
        var shot = Load("1-deck");
        string output = result.Output;

        (int left, int right) = CellSpan(shot, Marked(output, "collection-cell:0"));
        Assert.True(right - left + 1 >= 95, $"the first grid card is {right - left + 1} pixels across");
        // The lower line's outer cards end before the buttons beside them begin (320 and 280 units wide).
        var attack = Marked(output, "deck-attack");
        var back = Marked(output, "deck-back");
        (_, int lastRight) = CellSpan(shot, Marked(output, "collection-cell:9"));
        (int firstLeft, _) = CellSpan(shot, Marked(output, "collection-cell:5"));
        Assert.True(lastRight < attack.X - 320 * 0.9f / 2f, $"the last grid card ends at {lastRight}, the attack button begins at {attack.X - 144}");
        Assert.True(firstLeft > back.X + 280 * 0.9f / 2f, $"the lower line begins at {firstLeft}, the back button ends at {back.X + 126}");
    }
}
