/*
 * Gathers the tooltip keys an infocard asks for and checks them against the keys that
 * TextKeyInventory collects. The main test opens an infocard for each card type in use, asks
 * InfocardTooltips for the key of each shown stat row and each face part, and lists the undeclared
 * ones in a single failure. The other tests look closer at the damage row of a damage over time
 * tower and at the locked tabs. The constructor loads the constants and the English texts before
 * it creates the UI, and Dispose resets the text manager, whose state is static.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// Every tooltip key an infocard can ask for, over the whole card catalogue, is in the text
/// inventory, so the English coverage check holds a text for it.
/// </summary>
public sealed class InfocardTooltipKeyTests : IDisposable
{
    /// <summary>
    /// These names are passed to CardFaceTooltipKey as they stand, so they must match the parts it
    /// knows.
    /// </summary>
    private static readonly string[] FaceParts = ["Level", "Count", "CardName", "RarityLetter", "Stars", "RunesFrame"];

    private readonly RootFixture _fx = new();

    public InfocardTooltipKeyTests()
    {
        ConstantData.Initialize();
        TextManager.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        _fx.CreateUi();
    }

    public void Dispose()
    {
        TextManager.Reset();
        _fx.Dispose();
    }

    private static HashSet<string> Declared() =>
        TextKeyInventory.Collect().Select(k => k.Key).ToHashSet(StringComparer.Ordinal);

    private static void FaceKeys(ICardInstance card, bool hasCounts, ICollection<string> keys)
    {
        foreach (string part in FaceParts)
        {
            // A card without counts is not asked for the count's key, so a missing one is not
            // reported for it.
            if (part == "Count" && !hasCounts)
                continue;
            // The key may depend on whether the card is the player's own, so both answers are
            // collected.
            foreach (bool mine in new[] { true, false })
            {
                // A null or empty key means there is no tooltip for that part, and it is left out
                // of the check.
                if (InfocardTooltips.CardFaceTooltipKey(part, card, mine) is { Length: > 0 } key)
                    keys.Add(key);
            }
        }
    }

    [Fact]
    public void Every_stat_row_and_face_part_of_every_card_has_a_declared_key()
    {
        HashSet<string> declared = Declared();
        // The set drops repeats, such as one key missing at several rarities of a card, and keeps
        // the failure text in a steady order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        WindowController windows = Ui.Require<WindowController>();
        int rows = 0;
        foreach (CardType type in SettingsStorage.CardTypes.Values.Where(t => !t.NotUsed).OrderBy(t => t.Id, StringComparer.Ordinal))
        {
            Ui.ShowWindow(new InfocardWindowContext(type, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
            InfocardView face = windows.NewInfocard!.CurrentView!;
            InfocardModel model = face.Model!;
            // True only when the type has entity settings and their flags include HasDOT; a type
            // without settings counts as false.
            bool dot = SettingsStorage.GetEntitySettingsByCardType(type) is { } settings && (settings.Flags & EntityFlags.HasDOT) != 0;
            var keys = new List<string>();
            foreach (InfocardStat row in face.ShownStats)
            {
                keys.Add(InfocardTooltips.StatTooltipKey(row.Stat, model.Kind, dot));
                rows++;
            }
            if (model.CardInstanceKind != CardInstanceKind.Resource)
            {
                // Every rarity the card can be at, its shards too when it has any.
                for (int rarity = type.BaseRarity; rarity <= ConstantData.MaxRarity; rarity++)
                    FaceKeys(CardInstanceHelper.InstantiateCardWithRarity(type.Id, rarity, CurrencyAction.Temporary), model[InfocardBoolData.HasCounts], keys);
                if (type.AssembledFromShards)
                    FaceKeys(CardInstanceHelper.InstantiateCardShards(type.Id, 3, CurrencyAction.Temporary, type.BaseRarity), model[InfocardBoolData.HasCounts], keys);
            }
            foreach (string key in keys.Where(k => !declared.Contains(k)))
                missing.Add(key + "  (" + type.Id + ")");
            // Closed before the next type is shown, so each round reads the face of its own card.
            windows.NewInfocard.OnClose();
        }
        // Guards against an empty pass: with no rows at all, nothing could be missing.
        Assert.True(rows > 0, "No stat row was shown for any card.");
        Assert.True(missing.Count == 0, "Tooltip keys not declared:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_damage_over_time_tower_asks_for_its_own_damage_key_and_it_is_declared()
    {
        CardType dotTower = SettingsStorage.CardTypes.Values.OfType<TowerCardType>()
            .First(t => !t.NotUsed && SettingsStorage.GetEntitySettingsByCardType(t) is { } s && (s.Flags & EntityFlags.HasDOT) != 0);
        Ui.ShowWindow(new InfocardWindowContext(dotTower, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        InfocardView face = Ui.Require<WindowController>().NewInfocard!.CurrentView!;

        // Fails when the damage row is absent and also when it appears twice.
        InfocardStat damage = Assert.Single(face.ShownStats, row => row.Stat == CardStat.Damage);
        string key = InfocardTooltips.StatTooltipKey(damage.Stat, face.Model!.Kind, true);

        Assert.Equal("infocard_stat_damage_dot_tower_description", key);
        Assert.Contains(key, Declared());
    }

    /// <summary>
    /// Level 1 together with a check that answers false makes each of these tabs locked. A button
    /// for which no tooltip came back would throw on Value.
    /// </summary>
    [Theory]
    [InlineData("Btn_Evolve")]
    [InlineData("RunesTab")]
    [InlineData("FuseTab")]
    [InlineData("SprayingTab")]
    [InlineData("CraftTab")]
    public void Every_locked_tab_key_is_declared_and_its_English_text_takes_the_level(string button)
    {
        (string key, int level) = InfocardTooltips.LockedTabTooltip(button, 1, _ => false)!.Value;

        Assert.Contains(key, Declared());
        string text = TextManager.ParseAndFormat(key, level);
        // The level has to stand as a number of its own at the end of a sentence: for 5 the text
        // must contain " 5.".
        Assert.Contains(" " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".", text, StringComparison.Ordinal);
        Assert.DoesNotContain("[?]", text, StringComparison.Ordinal);
    }
}
