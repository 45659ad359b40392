/*
 * Checks the card catalogue's texts by formatting them as the game does and looking for traces of
 * failure in the result. Each test walks the used card types, collects its faults in a list and
 * asserts once at the end, so one run reports them together. The text manager, resources and
 * preferences are static state: the constructor points them at the repository's content and loads
 * English, the theories then switch language through Use, and Dispose resets them.
 */
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// Every card of the catalogue, with the shipped English texts: its stats print, and its
/// title and description exist and the description resolves every placeholder in braces, at every
/// rarity the card can reach. (English is the only language the game ships texts for.)
/// </summary>
public sealed class CatalogueDescriptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The content
    /// root has to be set before Load, which reads the texts.
    /// </summary>
    public CatalogueDescriptionTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        Resources.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.Reset();
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
    }

    public void Dispose()
    {
        TextManager.Reset();
        Resources.Reset();
        Preferences.ResetStore();
    }

    public static TheoryData<string> Languages() => new() { "English", "Arabic" };

    /// <summary>
    /// Replaces the English texts the constructor loaded. The last assertion keeps a case from
    /// passing while it checks a language other than the one it names.
    /// </summary>
    private static void Use(string language)
    {
        TextManager.Reset();
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        Assert.Equal(language, TextManager.Language);
    }

    private static string Describe(ICardInstance card)
    {
        CardType type = card.CardType!;
        ContextKeyResolver resolver = type is RuneCardType
            ? Contexts.GetRuneContext(card, null)
            : Contexts.GetEntityContext(new ContextKeyResolverParams { Id = type.Id, CardInstance = card });
        return TextManager.ParseAndFormat(type.DescriptionKey, resolver);
    }

    /// <summary>
    /// Ordinal order keeps fault lists comparable between runs, whatever the culture.
    /// </summary>
    private static IEnumerable<CardType> Catalogue() =>
        SettingsStorage.CardTypes.Values.Where(t => !t.NotUsed).OrderBy(t => t.Id, StringComparer.Ordinal);

    [Fact]
    public void Every_card_prints_all_its_stats()
    {
        var faults = new List<string>();
        foreach (CardType type in Catalogue().Where(t => SettingsStorage.GetEntitySettingsByCardType(t) is not null))
        {
            var card = new TestCard(type, rarity: type.BaseRarity, fuseLevel: 1);
            foreach (CardStat stat in Enum.GetValues<CardStat>())
            {
                // An exception is recorded as a fault like any other, so one throwing stat doesn't
                // hide those after it.
                try
                {
                    string text = InfocardStatHelpers.GetStatValue(card, null, stat, 0).ToString(true);
                    if (text.Length == 0 || text.Contains('{') || text.Contains("NaN", StringComparison.Ordinal) || text.Contains('∞'))
                        faults.Add(type.Id + " " + stat + ": \"" + text + "\"");
                }
                catch (Exception ex)
                {
                    faults.Add(type.Id + " " + stat + ": throws " + ex.Message);
                }
            }
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_description_resolves_all_its_placeholders(string language)
    {
        Use(language);
        var faults = new List<string>();
        int described = 0;
        foreach (CardType type in Catalogue().Where(t => TextManager.IsText(t.DescriptionKey)))
        {
            described++;
            // A type with base rarity 4 is described three times, at 4, 5 and 6.
            for (int rarity = type.BaseRarity; rarity <= 6; rarity++)
            {
                try
                {
                    string description = Describe(new TestCard(type, rarity: rarity, fuseLevel: 1));
                    // An unresolved key stays in braces; a missing text shows as the text manager's red label.
                    if (description.Length == 0 || description.Contains('{') || description.Contains('}') || description.Contains("[FF0000]", StringComparison.Ordinal))
                        faults.Add(type.Id + " at rarity " + rarity + ": \"" + description + "\"");
                }
                catch (Exception ex)
                {
                    faults.Add(type.Id + " at rarity " + rarity + ": throws " + ex.Message);
                }
            }
        }
        // Types without a description text are filtered out above, so lost texts would leave the
        // fault list empty; this floor makes that fail. It counts types, not rarities.
        Assert.True(described > 700, "only " + described + " descriptions found");
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_short_description_and_foil_description_exists_and_resolves(string language)
    {
        Use(language);
        var faults = new List<string>();
        foreach (CardType type in Catalogue())
        {
            var card = new TestCard(type, rarity: type.BaseRarity, fuseLevel: 1);
            var texts = new List<(string Key, string Text)> { (type.ShortDescriptionKey, InfocardHelpers.GetShortDescription(type, null)) };
            // The foil text's key is the description key with "foil" appended, and is required
            // only of types that start with a foil level.
            if (type.BaseFoilLevel > 0)
                texts.Add((type.DescriptionKey + "foil", InfocardHelpers.GetFoilDescription(card, null)));
            foreach ((string key, string text) in texts)
            {
                if (!TextManager.IsText(key) || text.Length == 0 || text.Contains('{') || text.Contains("[FF0000]", StringComparison.Ordinal))
                    faults.Add(type.Id + " " + key + ": \"" + text + "\"");
            }
        }
        // The count is complete but the list stops at 40: 55 faults print "55 faults" and 40
        // lines.
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// Pairs each language with each kind, 2 × 9 = 18 cases, so a failure names both.
    /// </summary>
    public static TheoryData<string, string> DescribedKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (string language in new[] { "English", "Arabic" })
        {
            foreach (string kind in new[]
            {
                nameof(MagicCardType), nameof(RuneCardType), nameof(CrewMemberCardType), nameof(TowerCardType), nameof(CreepCardType),
                nameof(BossCardType), nameof(TotemCardType), nameof(EventCardType), nameof(AnomalyCardType),
            })
                data.Add(language, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DescribedKinds))]
    public void Every_card_of_the_kind_has_a_description_text(string language, string kind)
    {
        Use(language);
        // Compares the exact runtime type name, so a subclass of a listed kind isn't included. An
        // empty match fails below instead of passing with nothing checked.
        var cards = Catalogue().Where(t => t.GetType().Name == kind).ToList();
        Assert.NotEmpty(cards);
        var missing = cards.SelectMany(t => new[] { t.TitleKey, t.DescriptionKey }).Where(k => !TextManager.IsText(k)).ToList();
        Assert.True(missing.Count == 0, "No text for:\n" + string.Join("\n", missing));
    }
}
