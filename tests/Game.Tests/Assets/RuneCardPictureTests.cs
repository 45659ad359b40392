using Engine;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Assets;

/// <summary>
/// A rune card shown as a cell (the level-up screen's bonus, the loot, chest and shop cells) or on
/// the infocard names a rune back picture by the rune's rarity; each of these resolves to a generated
/// picture, never the magenta placeholder.
/// </summary>
public sealed class RuneCardPictureTests
{
    public RuneCardPictureTests()
    {
        World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
    }

    private static readonly SmallCardView.Mode[] CellModes =
        [SmallCardView.Mode.VictoryScreen, SmallCardView.Mode.Chest, SmallCardView.Mode.Shop, SmallCardView.Mode.RandomShop];

    [Fact]
    public void Every_rune_card_of_the_tables_shows_a_generated_picture_in_its_cells_and_on_its_infocard()
    {
        RuneCardType[] runes = [.. SettingsStorage.CardTypes.Values.OfType<RuneCardType>()];
        Assert.NotEmpty(runes);
        Assert.Contains(runes, r => r.Id == "chance_tower_rune3");
        var names = new HashSet<string>(StringComparer.Ordinal);
        var failures = new List<string>();
        SmallCardView view = SmallCardView.Build(new SceneObject("thumb"));
        foreach (RuneCardType rune in runes)
        {
            for (int rarity = 0; rarity <= UiUtils.MaxLevel; rarity++)
            {
                var card = new TestCard(rune, rarity);
                Assert.Equal(CardInstanceKind.Rune, card.Kind);
                foreach (SmallCardView.Mode mode in CellModes)
                {
                    view.SetCardType(card, mode);
                    Assert.NotEqual("", view._activeTexture);
                    if (names.Add(view._activeTexture)) failures.AddRange(Check(view._activeTexture));
                }
                string infocard = InfocardHelpers.GetTextureName(card);
                if (names.Add(infocard)) failures.AddRange(Check(infocard));
            }
        }
        SceneObject.DestroyImmediate(view.SceneObject);
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    // What is wrong with the picture of a name: not made, logged as unknown, or showing the placeholder's magenta.
    private static IEnumerable<string> Check(string name)
    {
        using var log = new LogCapture();
        if (GeneratedAssets.Make(name) is not Texture2D picture)
        {
            yield return name + " is not generated";
            yield break;
        }
        if (log.Lines(LogLevel.Warning, LogChannels.UI).Count() + log.Lines(LogLevel.Warning, LogChannels.Resources).Count() > 0)
            yield return name + " is logged as unknown";
        var magenta = (Color32)SpriteGenerator.PlaceholderColor;
        int placeholder = 0;
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
                if (picture.GetPixel32(x, y) with { A = 255 } == magenta) placeholder++;
        if (placeholder > 0) yield return $"{name} shows the placeholder's magenta ({placeholder} points)";
        // A picture of its own: more than a frame round one flat colour.
        if (picture.GetPixel32(picture.Width / 2, picture.Height / 2) == picture.GetPixel32(picture.Width / 2, picture.Height / 8))
            yield return name + " has nothing drawn in its middle";
    }
}
