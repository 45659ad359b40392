/*
 * Checks the infocard from its data outwards: the keys of the model, the essence check for
 * evolving, the face of the window, its buttons and callbacks, the pause of a battle, a tap on a
 * creep and the bindings from model to widget. The window tests share one path: a fixture creates
 * the UI, Ui.ShowWindow takes an InfocardWindowContext, and the window is read back through the
 * WindowController. Settings, texts and the UI are reached through static classes, so constructors
 * prepare them before a card is made or shown, and Dispose cleans up after each case.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The infocard model's keys for the kinds of card whose rules differ.</summary>
public sealed class InfocardModelTests
{
    /// <summary>
    /// Runs before each test, since xUnit creates the class anew per case; the card helpers and
    /// SettingsStorage look cards up by id and need the constant data first.
    /// </summary>
    public InfocardModelTests() => ConstantData.Initialize();

    private static ICardInstance Card(string id, int rarity, int fuseLevel = 1) =>
        CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel(id, rarity, fuseLevel, CurrencyAction.Temporary);

    [Fact]
    public void A_resource_card_has_no_stats_no_counts_and_no_type_id()
    {
        var model = new InfocardModel(TestCard.Of(new PlayerResource(PlayerResourceType.Lumen(), 500)), null, NewInfocard.OpenedFromPlace.Collection);

        Assert.True(model[InfocardBoolData.IsResource]);
        Assert.False(model[InfocardBoolData.HasSettings]);
        Assert.False(model[InfocardBoolData.CanSell]);
        Assert.False(model[InfocardBoolData.HasStats]);
        // Goes over the whole enum, so a count key added later is covered without a change here.
        // The amount of 500 must not appear under any of them.
        Assert.All(Enum.GetValues<InfocardCountData>(), key => Assert.Equal(0, model[key]));
        Assert.Equal(0f, model[InfocardFloatData.FuseExp]);
        Assert.Equal("", model[InfocardStringData.CardTypeId]);
        Assert.Equal(InfocardModel.CardKind.None, model.Kind);
    }

    [Fact]
    public void A_fuse_enchant_locks_every_improvement_but_keeps_its_level_bar()
    {
        var model = new InfocardModel(Card("fuse_enchant_tower", 0), null, NewInfocard.OpenedFromPlace.Collection);

        Assert.Equal(InfocardModel.CardKind.Enchant, model.Kind);
        Assert.True(model[InfocardBoolData.IsEnchante]);
        Assert.False(model[InfocardBoolData.IsMyCard]);
        // Each improvement has a Has key and a Locked key. The negated chain of ors demands that
        // all three Has keys are false, and the chain of ands below that all three Locked keys are
        // true.
        Assert.False(model[InfocardBoolData.HasFuse] || model[InfocardBoolData.HasEvolve] || model[InfocardBoolData.HasRunes]);
        Assert.True(model[InfocardBoolData.LockedFuse] && model[InfocardBoolData.LockedEvolve] && model[InfocardBoolData.LockedRunes]);
        Assert.True(model[InfocardBoolData.HasLevelBar]);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Only_the_top_rarity_has_reached_its_last_evolution(int rarity, bool reached)
    {
        // Counting from rarity 0, the limits listed below give 90 for rarity 5 and 90 for rarity
        // 6. The fuse limit therefore cannot tell the two cases apart; MaxEvolveReached is the key
        // that changes between them.
        var model = new InfocardModel(Card("tooth_tower", rarity), null, NewInfocard.OpenedFromPlace.Unknown);

        Assert.Equal(reached, model[InfocardBoolData.MaxEvolveReached]);
        Assert.Equal(0, model[InfocardCountData.MaxFuseLevelForRarity]);
        Assert.Equal(model[InfocardCountData.MaxUseCount], model[InfocardCountData.MaxUseCountForRarity]);
        // The fuse limits of the rarity: 15, 30, 45, 60, 75, 90, 90.
        Assert.Equal(rarity == 5 ? 90 : 90, model[InfocardCountData.MaxFuseLevel]);
    }

    [Fact]
    public void A_tower_opened_from_the_collection_can_be_shared_and_set_up_and_has_targets_and_counts()
    {
        ICardInstance card = Card("tooth_tower", 2, fuseLevel: 7);
        var model = new InfocardModel(card, null, NewInfocard.OpenedFromPlace.Collection);

        Assert.Equal(InfocardModel.CardKind.Tower, model.Kind);
        Assert.True(model[InfocardBoolData.HasShare] && model[InfocardBoolData.HasSettings]);
        Assert.True(model[InfocardBoolData.HasTarget] && model[InfocardBoolData.HasCounts] && model[InfocardBoolData.IsMyCard]);
        Assert.False(model[InfocardBoolData.HasLocation]);
        // Rarity 2 picks the third fuse limit, 45, so a card at fuse level 7 reads as 7 of 45.
        // Comparing tuples shows all three numbers in one failure message.
        Assert.Equal((2, 7, 45), (model[InfocardCountData.Rarity], model[InfocardCountData.FuseLevel], model[InfocardCountData.MaxFuseLevel]));
        // A tower gives -1 for this key, while a resource card gives 0, so code that reads the
        // count has to cope with a negative number.
        Assert.Equal(-1, model[InfocardCountData.RuneInCollectionCount]);
        Assert.Equal("tooth_tower", model[InfocardStringData.CardTypeId]);
        Assert.Equal("tooth_tower_small", model[InfocardStringData.SmallIconName]);
        // The model hands out the card's own rune array and not a copy, so a rune changed in the
        // card is seen through the model as well.
        Assert.Same(card.Upgrades.ActiveRunes, model.ActiveRunes);
        // The same card opened elsewhere offers neither.
        var elsewhere = new InfocardModel(card, null, NewInfocard.OpenedFromPlace.Preview);
        Assert.False(elsewhere[InfocardBoolData.HasShare] || elsewhere[InfocardBoolData.HasSettings]);
    }

    [Fact]
    public void A_creep_has_a_location_and_its_counters_and_a_rune_has_no_level_bar()
    {
        // Taken from the catalogue by its properties and not by a fixed id. The length pattern
        // also rejects null counters, and First throws if no creep qualifies, so the test cannot
        // pass without a real case.
        CardType creepType = SettingsStorage.CardTypes.Values.OfType<CreepCardType>().First(t => t is not BossCardType && t.Counters is { Length: > 0 });
        var creep = new InfocardModel(Card(creepType.Id, creepType.BaseRarity), null, NewInfocard.OpenedFromPlace.Unknown);
        Assert.True(creep[InfocardBoolData.HasLocation] && creep[InfocardBoolData.HasCounters]);
        Assert.False(creep[InfocardBoolData.HasTarget] || creep[InfocardBoolData.HasCounts] || creep[InfocardBoolData.HasRole]);
        Assert.Equal(creepType.Counters, creep.Counters);

        RuneCardType runeType = SettingsStorage.CardTypes.Values.OfType<RuneCardType>().First(t => !t.NotUsed);
        var rune = new InfocardModel(Card(runeType.Id, 3), null, NewInfocard.OpenedFromPlace.Collection);
        Assert.Equal(InfocardModel.CardKind.Rune, rune.Kind);
        Assert.False(rune[InfocardBoolData.HasLevelBar]);
        Assert.Empty(new InfocardModel(Card("tooth_tower", 0), null, NewInfocard.OpenedFromPlace.Unknown)[InfocardStringData.FoilDescription]);
    }

    [Fact]
    public void A_booster_model_holds_its_flag_and_texts_only()
    {
        // This constructor takes a shop item and no card. Keys that have no source then answer
        // with false, 0 or None, and Counters is an empty collection that callers can loop over
        // without a null check.
        var model = new InfocardModel(new ShopItemSetting { TitleKey = "no_such_booster_title", IconName = "booster_icon" });

        Assert.True(model[InfocardBoolData.IsBooster]);
        Assert.Equal("booster_icon", model[InfocardStringData.TextureName]);
        Assert.False(model[InfocardBoolData.HasStats]);
        Assert.Equal(0, model[InfocardCountData.Rarity]);
        Assert.Equal(InfocardModel.CardKind.None, model.Kind);
        Assert.Empty(model.Counters);
    }
}

/// <summary>The evolve check adds up the recipe entries of one essence before it compares them with the balance.</summary>
public sealed class EvolveEssenceCheckTests
{
    /// <summary>
    /// Stands in for the player's balances. A pair of type and quality that is not listed counts as
    /// 0, and both update methods throw, so a check that tried to spend something would fail the
    /// test.
    /// </summary>
    private sealed class Balances(Dictionary<(EssenceTypes, int), int> counts) : IPlayerProfileResources
    {
        public int Lumen => 0;
        public int Premium => 0;
        public int GetEssenceCount(EssenceTypes type, int quality) => counts.GetValueOrDefault((type, quality));
        public int GetCrystalCount(int level) => 0;
        public ResourceTransactionMessage? UpdateResource(ResourceTypes resourceType, int delta, CurrencyAction action, EssenceTypes essenceType, int essenceQuality) => throw new InvalidOperationException("a check spends nothing");
        public ResourceTransactionMessage? UpdateResource(PlayerResource pr, CurrencyAction action, bool updateCacheState) => throw new InvalidOperationException("a check spends nothing");
    }

    /// <summary>
    /// The last row shows that plenty of one essence does not make up for another: 10 fire are
    /// enough, but 2 water are short of 3.
    /// </summary>
    public static TheoryData<int, int, bool> Cases => new()
    {
        // 5 + 5 fire of quality 0 and 3 water: 9 fire fall short of the sum, 10 cover it.
        { 9, 3, false },
        { 10, 3, true },
        { 10, 2, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_entries_of_one_essence_need_their_sum(int fire, int water, bool covered)
    {
        // Fire is listed twice on purpose, with water in between. Comparing entry by entry would
        // accept 9 fire, as 9 covers 5 both times; only the sum of 10 exposes the shortage. The
        // gap also rules out adding up neighbouring entries only.
        EvolveRecipe[] recipe = [new(EssenceTypes.Fire, 0, 5), new(EssenceTypes.Water, 0, 3), new(EssenceTypes.Fire, 0, 5)];
        // The 100 fire of quality 1 are a decoy. The recipe asks for quality 0, so with 9 of those
        // the answer must stay false, although 109 fire are there in all.
        var balances = new Balances(new() { [(EssenceTypes.Fire, 0)] = fire, [(EssenceTypes.Water, 0)] = water, [(EssenceTypes.Fire, 1)] = 100 });

        Assert.Equal(covered, PlayerProfileCardCollection.HasRecipeEssences(recipe, balances));
    }

    [Fact]
    public void No_recipe_is_not_covered_and_an_empty_one_is()
    {
        // Null means that there is no recipe and so nothing to evolve by, which gives false. An
        // empty recipe asks for nothing, so even balances of zero cover it.
        var none = new Balances([]);
        Assert.False(PlayerProfileCardCollection.HasRecipeEssences(null, none));
        Assert.True(PlayerProfileCardCollection.HasRecipeEssences([], none));
    }
}

/// <summary>The infocard window's face for a card: title, rarity, stars, frame, stat columns, sockets and counters.</summary>
public sealed class InfocardWindowFaceTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public InfocardWindowFaceTests()
    {
        ConstantData.Initialize();
        // The text manager is static and may hold texts from an earlier test, hence the reset.
        // Content root and language are set before Load, and its result is asserted so that
        // missing texts fail here and not as odd labels later. The UI is created last, when the
        // texts are ready.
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

    /// <summary>
    /// Turns the float channels into whole numbers from 0 to 255, so that colours can be compared
    /// exactly. Rounding matters: 113 / 255 times 255 may come out just under 113, and a plain cast
    /// would then give 112.
    /// </summary>
    private static (int, int, int) Rgb(Engine.Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// Shows the card without action buttons and returns its face. No frame is stepped in between,
    /// so the face has to be complete when ShowWindow returns. Each test that opens a card this way
    /// also gets the check for missing texts.
    /// </summary>
    private static InfocardView Open(ICardInstance card)
    {
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;
        Assert.True(window.Enabled);
        InfocardView face = window.CurrentView!;
        // No text on the face is a missing key (the text manager shows those in red).
        Assert.DoesNotContain(face.SceneObject.GetComponentsInChildren<Engine.Ui.UILabel>(), l => l.SceneObject.ActiveInHierarchy && l.Text.Contains("[FF0000]", StringComparison.Ordinal));
        return face;
    }

    [Fact]
    public void A_tower_shows_its_name_rarity_stars_frame_columns_and_the_rune_in_its_first_socket()
    {
        // Any rune that is in use, belongs to Slot1 and has the tower flag among its categories
        // will do. Category is a set of flags, so it is tested with a mask and not for equality.
        RuneCardType runeType = SettingsStorage.CardTypes.Values.OfType<RuneCardType>()
            .First(t => !t.NotUsed && t.Slot == RuneSlots.Slot1 && (t.Category & UseCategories.ForTower) != 0);
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel("tooth_tower", 2, 5, CurrencyAction.Temporary);
        // The index in this array is the socket, and null marks an empty one. Rarity 4 differs
        // from the tower's 2, so a cell that showed the rarity of the card by mistake would be
        // noticed.
        card.Upgrades.ActiveRunes = [new ActiveRune { CardTypeId = runeType.Id, Rarity = 4 }, null, null];

        InfocardView face = Open(card);

        Assert.Equal(TextManager.GetText("tooth_tower_title"), face._titleLabel!.Text);
        Assert.False(string.IsNullOrEmpty(face._description!.Text));
        // Base rarity letter, and the frame in the border colour of the base rarity (a tower shows its base rarity).
        int baseRarity = card.BaseRarity;
        Assert.Equal(TextManager.GetText("fuse_level_letter_" + baseRarity), face._rarityLetter!.Text);
        (int, int, int)[] borders = [(113, 113, 113), (70, 96, 30), (24, 58, 118), (85, 17, 142), (122, 91, 23), (101, 17, 17), (19, 101, 114)];
        // The list is indexed by base rarity, from 0 to 6. The instance has rarity 2, but its
        // frame must follow the type's base rarity, which is why the index does not come from the
        // instance's own rarity.
        Assert.Equal(borders[baseRarity], Rgb(face._border!.Color));
        // Rarity 2: three ordinary stars after the hidden foil star.
        Assert.Equal([false, true, true, true, false, false, false, false], face._rarityStars.Select(s => s.SceneObject.ActiveSelf));
        // A tower's Info columns: damage, fire rate, range on the left; price and health on the right.
        Assert.Equal([CardStat.Damage, CardStat.FireRate, CardStat.Range, CardStat.Price, CardStat.MaxHP], face.ShownStats.Select(s => s.Stat));
        Assert.All(face.ShownStats, s => Assert.False(string.IsNullOrEmpty(s.Text)));
        Assert.Equal(TextManager.GetText("damage_modifier_type") + ":", face.ShownStats.First().StatName);
        // Level 5 of 45 at rarity 2.
        Assert.Equal("Level 5/45", face._levelLabel!.Text);
        // The socket row: one rune cell, in the first position, showing that rune at its rarity.
        Assert.True(face._runeFrame!.ActiveSelf);
        // RuneCells has an entry per socket position, and OfType leaves out those without a rune
        // view. Single proves that there is exactly one rune, and the next line that it sits in
        // position 0.
        RuneItemView cell = Assert.Single(face.RuneCells.OfType<RuneItemView>());
        Assert.Same(cell, face.RuneCells[0]);
        Assert.Equal((runeType.Id, 4), (cell.CardInstance!.CardType!.Id, cell.Rarity));
        Assert.Equal((255, 121, 0), Rgb(cell._categoryIcon!.Color));
        // A press on the rune names it; the release hides the name.
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        cell.OnPress(true);
        Assert.Contains(TextManager.GetText(runeType.TitleKey), tooltip.Text, StringComparison.Ordinal);
        cell.OnPress(false);
        Assert.False(tooltip.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("tooth_tower")]
    [InlineData("l_shoot_tower_foil")]
    public void Each_stat_number_leads_its_row_over_the_dimmer_smaller_name_and_stops_before_the_bonus(string id)
    {
        InfocardView face = Open(CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel(id, 2, 5, CurrencyAction.Temporary));

        // Weighted brightness of a colour. The weights add up to 1, so white gives 1 and black 0,
        // and the 0.25 demanded below is a quarter of the full scale.
        static float Luma(Engine.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        Assert.NotEmpty(face.ShownStats);
        foreach (InfocardStat row in face.ShownStats)
        {
            Engine.Ui.UILabel name = row._statName!, value = row._baseValue!, add = row._addValue!;
            // Final sizes are compared, as printed and not as requested. A name printed at size 20
            // would need a number of at least 24.
            Assert.True(value.FinalFontSize >= name.FinalFontSize + 4, $"{row.Stat}: the number ({value.FinalFontSize}) is no larger than its name ({name.FinalFontSize})");
            Assert.True(Luma(value.Color) - Luma(name.Color) >= 0.25f, $"{row.Stat}: the number does not stand out from its name");
            // Its printed end stays short of where the bonus text starts.
            float end = value.Transform.LocalPosition.X + value.PrintedSize.X;
            // Adding the printed width to the position gives the right end only if the position is
            // the left edge of the text. Comparing it with the bonus also needs both labels under
            // the same parent, as the positions are local. Touching is allowed, overlapping is
            // not.
            Assert.True(end <= add.Transform.LocalPosition.X, $"{row.Stat}: the number ends at {end}, over the bonus at {add.Transform.LocalPosition.X}");
        }
    }

    [Fact]
    public void A_rune_card_fills_its_art_area_with_its_stone_on_its_rarity_colour()
    {
        RuneCardType runeType = SettingsStorage.CardTypes.Values.OfType<RuneCardType>().First(t => !t.NotUsed);
        InfocardView face = Open(CardInstanceHelper.InstantiateCardWithRarity(runeType.Id, 4, CurrencyAction.Temporary));

        // No empty picture frame: the art's own texture is off, the rune's face is on and fills the art area.
        Assert.False(face._largeImage!.SceneObject.ActiveSelf);
        Assert.True(face._runeRoot!.ActiveInHierarchy);
        Engine.Ui.UISprite back = face._runeBack!;
        Assert.True(back.SceneObject.ActiveInHierarchy);
        Assert.Equal((InfocardTemplates.ArtSize, InfocardTemplates.ArtSize), (back.Width, back.Height));
        // The rune's root takes the same local position as the picture it replaces. Together with
        // the equal size above, the art area keeps its place and extent for both kinds of card.
        Assert.Equal(face._largeImage.Transform.LocalPosition, face._runeRoot.Transform.LocalPosition);
        // Rarity 4's card colour, the frame's own.
        Assert.Equal((122, 91, 23), Rgb(back.Color));
        Assert.Equal(Rgb(face._border!.Color), Rgb(back.Color));
        // The stone spans most of the art area's side and its glyph is large enough to read.
        RuneItemView rune = face._runeItem!;
        Assert.True(rune._icon!.SceneObject.ActiveInHierarchy && rune._categoryIcon!.SceneObject.ActiveInHierarchy);
        // The limits are shares of the art side, so they scale with the template. For a side of
        // 100 the stone must be 70 to 100 wide and the glyph on it 40 to 100.
        Assert.InRange(rune._icon.Width, InfocardTemplates.ArtSize * 0.7, InfocardTemplates.ArtSize);
        Assert.InRange(rune._categoryIcon.Width, InfocardTemplates.ArtSize * 0.4, InfocardTemplates.ArtSize);
        // Background, stone and glyph must have strictly rising depths. Equal depths fail too,
        // since they would leave the order of drawing open.
        Assert.True(rune._icon.Depth > back.Depth && rune._categoryIcon.Depth > rune._icon.Depth);
    }

    [Fact]
    public void A_rune_cards_socket_row_shows_the_stone_in_the_one_socket_it_fits_and_no_line_hangs_under_its_text()
    {
        // One rune of each socket the catalogue has: the row holds a single cell, in that socket's place, showing the rune.
        RuneCardType[] bySlot = [.. SettingsStorage.CardTypes.Values.OfType<RuneCardType>().Where(t => !t.NotUsed)
            .GroupBy(t => t.Slot).Select(g => g.OrderBy(t => t.Id, StringComparer.Ordinal).First()).OrderBy(t => t.Slot)];
        // Guards the loop below, which would pass without checking anything if the catalogue
        // yielded no runes. Each slot is represented by its first id in ordinal order, so the same
        // runes are tested on each run, whatever order the dictionary returns.
        Assert.True(bySlot.Length >= 3, bySlot.Length + " sockets");
        WindowController windows = Ui.Require<WindowController>();
        foreach (RuneCardType type in bySlot)
        {
            InfocardView face = Open(CardInstanceHelper.InstantiateCardWithRarity(type.Id, 3, CurrencyAction.Temporary));
            Assert.True(face._runeFrame!.ActiveSelf);
            RuneItemView cell = Assert.Single(face.RuneCells.OfType<RuneItemView>());
            // The numeric value of the slot serves as the index into RuneCells and as the factor
            // for the position: socket 2 lies at two spacings from the start of the row.
            // Renumbering the enum would move the cells.
            int socket = (int)type.Slot;
            Assert.Same(cell, face.RuneCells[socket]);
            Assert.Equal(socket * InfocardTemplates.RuneCellSpacing, cell.Transform.LocalPosition.X, 0.01f);
            Assert.Equal((type.Id, 3), (cell.CardInstance!.CardType!.Id, cell.Rarity));
            Assert.True(cell.SceneObject.ActiveInHierarchy);
            // No dividing line hangs over the empty room under the rune's text.
            Assert.False(face._separator!.ActiveInHierarchy);
            // Closes the window before the next rune, so each round opens its card from the same
            // state.
            windows.NewInfocard!.OnClose();
        }
    }

    [Fact]
    public void Every_card_of_the_catalogue_opens_with_its_title_and_no_missing_text()
    {
        // Faults are collected and reported together at the end, so one run lists each broken card
        // and not just the first.
        var faults = new List<string>();
        WindowController windows = Ui.Require<WindowController>();
        foreach (CardType type in SettingsStorage.CardTypes.Values.Where(t => !t.NotUsed).OrderBy(t => t.Id, StringComparer.Ordinal))
        {
            try
            {
                // This context is built from a card type and not from an instance, so the test
                // also covers that way of opening the window.
                Ui.ShowWindow(new InfocardWindowContext(type, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
                InfocardView face = windows.NewInfocard!.CurrentView!;
                // Equality alone is not enough: a title key with an empty text would match an
                // empty label, hence the separate check of the length.
                if (face._titleLabel!.Text != TextManager.GetText(type.TitleKey) || face._titleLabel.Text.Length == 0)
                    faults.Add(type.Id + ": title \"" + face._titleLabel.Text + "\"");
                foreach (Engine.Ui.UILabel label in face.SceneObject.GetComponentsInChildren<Engine.Ui.UILabel>())
                {
                    // Hidden labels are skipped, as a player cannot see them. Besides the red mark
                    // of a missing key, an opening brace counts as a fault, because it points to a
                    // format placeholder that was not filled in.
                    if (label.SceneObject.ActiveInHierarchy && (label.Text.Contains("[FF0000]", StringComparison.Ordinal) || label.Text.Contains('{')))
                        faults.Add(type.Id + ": " + label.SceneObject.Name + " \"" + label.Text + "\"");
                }
                windows.NewInfocard.OnClose();
            }
            catch (Exception ex)
            {
                // A card that throws is noted like any other fault. Its own OnClose was not
                // reached, so all windows are closed here to keep the next card from opening on
                // top of it.
                faults.Add(type.Id + ": throws " + ex.GetType().Name + " " + ex.Message);
                windows.CloseAllWindows();
            }
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void A_refresh_follows_the_sockets_a_rune_put_in_raised_and_taken_out()
    {
        RuneCardType runeType = SettingsStorage.CardTypes.Values.OfType<RuneCardType>()
            .First(t => !t.NotUsed && t.Slot == RuneSlots.Slot1 && (t.Category & UseCategories.ForTower) != 0);
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel("tooth_tower", 2, 5, CurrencyAction.Temporary);
        InfocardView face = Open(card);
        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;
        // The starting point has no runes, so the cell found after the first refresh must come
        // from that refresh.
        Assert.Empty(face.RuneCells.OfType<RuneItemView>());

        card.Upgrades.ActiveRunes = [new ActiveRune { CardTypeId = runeType.Id, Rarity = 1 }, null, null];
        window.UpdateAllInfo(card, null, false);
        RuneItemView cell = Assert.Single(face.RuneCells.OfType<RuneItemView>());
        Assert.Equal(1, cell.Rarity);

        // The same rune a rarity up: the cell stays and shows the new rarity.
        card.Upgrades.ActiveRunes[0]!.Rarity = 3;
        window.UpdateAllInfo(card, null, false);
        // The view has to reuse its cell and not build a new one: the object is the same, only its
        // rarity goes from 1 to 3. Comparing rarities alone would not notice a needless rebuild.
        Assert.Same(cell, face.RuneCells[0]);
        Assert.Equal(3, cell.Rarity);

        // Only the entry is cleared. The array keeps its three places, so the refresh must treat a
        // null entry as an empty socket and remove the cell.
        card.Upgrades.ActiveRunes[0] = null;
        window.UpdateAllInfo(card, null, false);
        Assert.Empty(face.RuneCells.OfType<RuneItemView>());
    }

    [Fact]
    public void Runes_and_use_enchants_are_coloured_by_their_rarity_and_other_cards_by_their_base_rarity()
    {
        // The tower has base rarity 2 but is made at rarity 4, so the expected 2 can only come
        // from the type. Towers in the UseEnchant role are left out because their colour follows
        // the instance, as the last assertion shows with 5.
        TowerCardType tower = SettingsStorage.CardTypes.Values.OfType<TowerCardType>().First(t => !t.NotUsed && t.BaseRarity == 2 && t.Role != CardRole.UseEnchant);
        RuneCardType rune = SettingsStorage.CardTypes.Values.OfType<RuneCardType>().First(t => !t.NotUsed);
        ICardInstance Card(CardType t, int rarity) => CardInstanceHelper.InstantiateCardWithRarity(t.Id, rarity, CurrencyAction.Temporary);

        Assert.Equal(2, NewInfocard.GetRarityForColor(Card(tower, 4)));
        Assert.Equal(3, NewInfocard.GetRarityForColor(Card(rune, 3)));
        Assert.Equal(5, NewInfocard.GetRarityForColor(Card(SettingsStorage.GetCardType("use_enchant_tower")!, 5)));
    }

    [Fact]
    public void A_creep_shows_where_it_moves_its_three_stats_and_its_counters_without_sockets()
    {
        // At least one counter must lack the _foil ending, since such entries are left out of the
        // row. Without this condition a creep with foil counters only could be picked, and there
        // would be no cell to press below.
        CreepCardType type = SettingsStorage.CardTypes.Values.OfType<CreepCardType>()
            .First(t => t is not BossCardType && !t.NotUsed && t.Counters is { Length: > 0 } && t.Counters.Any(c => !c.EndsWith("_foil", StringComparison.Ordinal)));
        InfocardView face = Open(CardInstanceHelper.InstantiateCardWithRarity(type.Id, type.BaseRarity, CurrencyAction.Temporary));

        Assert.Equal([CardStat.MaxHP, CardStat.MoveSpeed, CardStat.Damage], face.ShownStats.Select(s => s.Stat));
        Assert.Equal(TextManager.GetText("location_caption"), face._targetCaption!.Text);
        Assert.False(face._runeFrame!.ActiveSelf);
        Assert.Empty(face.RuneCells.OfType<RuneItemView>());
        Assert.True(face._countersFram!.ActiveSelf);
        // Repeats the rule for the row: foil ids and ids without a card type are dropped. Of three
        // counters with one foil among them, two cells remain.
        string[] shown = [.. type.Counters!.Where(c => !c.EndsWith("_foil", StringComparison.Ordinal) && SettingsStorage.GetCardType(c) is not null)];
        // Only active cells count, so spare cells may remain in the list as long as they are
        // hidden. The next line also fixes the order, which lets the tooltip check pair the first
        // active cell with shown[0].
        Assert.Equal(shown.Length, face.CounterCells.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(shown.Select(c => c + "_small"), face.CounterCells.Where(c => c.SceneObject.ActiveSelf).Select(c => c.sptire!.SpriteName));

        // A press on the first counter names it in bold with its short description; the release hides it.
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        CardTypeItemView first = face.CounterCells.First(c => c.SceneObject.ActiveSelf);
        first.OnPress(true);
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Contains("[b]" + TextManager.GetText(shown[0] + "_title") + "[/b]", tooltip.Text, StringComparison.Ordinal);
        first.OnPress(false);
        Assert.False(tooltip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_close_button_reports_close_and_leaves_the_window_stack_empty()
    {
        // The Add method of the list is the close callback itself. Comparing the whole list
        // therefore proves that it was called exactly once and with the right button.
        var closed = new List<NewInfocard.Buttons>();
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Temporary);
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, closed.Add, NewInfocard.OpenedFromPlace.Unknown));
        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;

        window.Hide(NewInfocard.Buttons.Close);

        Assert.Equal([NewInfocard.Buttons.Close], closed);
        Assert.False(window.Enabled);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }

    // ---- the ways an infocard is opened: a card, a slot-shop offer with its own buy button, a shop booster ----

    private static NewInfocard Window => Ui.Require<WindowController>().NewInfocard!;

    private static RegularCardInstance Card() =>
        (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Temporary);

    [Fact]
    public void A_card_context_puts_the_cameras_off_and_a_booster_context_leaves_them_on()
    {
        // The contexts are only built here and never shown: the options are settled by the
        // constructor. The loop checks what both kinds have in common, the lines after it the one
        // setting that differs.
        var card = new InfocardWindowContext(Card(), null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown);
        var booster = new InfocardWindowContext(new ShopItemSetting { Header = "rare_booster" }, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown);
        foreach (var context in new[] { card, booster })
        {
            Assert.True(context.AnimOptions.ShowTint);
            Assert.Equal(MapUiController.MapUISetting.None, context.AnimOptions.MapUiSetting);
            Assert.Equal(MapUiController.MapUISetting.Default, context.AnimOptions.DefaultMapUiSetting);
            Assert.Equal(NewInfocard.ViewMode.Info, context.ViewMode);
        }
        Assert.True(card.AnimOptions.DisableAllCameras);
        Assert.False(booster.AnimOptions.DisableAllCameras);
        Assert.Null(booster.CardInstance);
    }

    [Fact]
    public void A_slot_shop_offer_shows_its_card_with_the_slots_buy_button_in_place_of_the_back_button()
    {
        // A discount of 0.25 on 40 leaves 40 × 0.75 = 30. The label below shows the old price
        // struck through, followed by the 30.
        var slot = new RandomShopSlot { CardInstance = Card(), Price = 40, Discount = 0.25f, Currency = ResourceTypes.Premium };
        RandomShopSlot? bought = null;
        // The second argument is called with the slot when the buy button is clicked. Keeping it
        // in a variable lets the test check that the very slot shown is the one reported as
        // bought.
        var context = new InfocardWindowContext(slot, s => bought = s);
        Assert.Same(slot.CardInstance, context.CardInstance);
        Assert.Equal(NewInfocard.OpenedFromPlace.RandomShop, context.From);
        Assert.True(context.AnimOptions.DisableAllCameras);

        Ui.ShowWindow(context);
        Assert.True(Window.Enabled);
        Assert.Same(slot.CardInstance, Window.CardInstance);
        BuyButtonView buy = Window.RandomShopBuyButton!;
        Assert.True(buy.SceneObject.ActiveInHierarchy);
        Assert.False(Window.CloseButton!.SceneObject.ActiveSelf);
        Assert.Equal("[cccccc][s]40[/s][-] 30", buy.priceLabel!.Text);
        Assert.Equal("money_icon", buy.currencyIcon!.SpriteName);
        Assert.False(Window.CanSwipe());

        buy.OnBuyClick();
        Assert.Same(slot, bought);
        Ui.CloseWindow();

        // The next card context has its back button again.
        Ui.ShowWindow(new InfocardWindowContext(Card(), null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.True(Window.CloseButton.SceneObject.ActiveSelf);
        // The variable still refers to the button from the shop offer, so this proves that the
        // button was hidden again and does not linger beside the back button.
        Assert.False(buy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_booster_context_shows_the_booster_on_the_face()
    {
        var booster = new ShopItemSetting { Header = "rare_booster", TitleKey = "rare_booster_title" };
        Ui.ShowWindow(new InfocardWindowContext(booster, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.True(Window.Enabled);
        // The face keeps the booster object itself and has no card, so code that reads
        // CardInstance from the face must allow for null.
        Assert.Same(booster, Window.CurrentView!.Booster);
        Assert.Null(Window.CurrentView.CardInstance);
        Ui.CloseWindow();
        Assert.False(Window.Enabled);
    }
}

/// <summary>
/// Checks which action buttons a set of flags and a price bring up, and how a callback can hold
/// back the closing of the window. No texts are loaded here, so the assertions use prices, sprite
/// names and states, not translated labels.
/// </summary>
public sealed class InfocardButtonsTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public InfocardButtonsTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
    }

    public void Dispose() => _fx.Dispose();

    private static NewInfocard Open(NewInfocard.Buttons buttons, int price = 0, ResourceTypes currency = ResourceTypes.Lumen, Action<NewInfocard.Buttons>? callback = null,
        Action<NewInfocard.Buttons, Action<bool>>? preClose = null)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Temporary);
        // Price, currency and the pre-close callback are set by the initializer, after the
        // constructor but before ShowWindow gets the context, so they are in place when the window
        // opens.
        Ui.ShowWindow(new InfocardWindowContext(card, null, buttons, callback, NewInfocard.OpenedFromPlace.Unknown) { CardPrice = price, Currency = currency, PreCloseCallback = preClose });
        return Ui.Require<WindowController>().NewInfocard!;
    }

    /// <summary>
    /// The columns are flags, price, currency, whether the take and the buy button show, and the
    /// icon. A null icon means that the sprite is not checked. Take and ForceTake lead to the same
    /// buttons, while Buy also depends on the price.
    /// </summary>
    public static TheoryData<NewInfocard.Buttons, int, ResourceTypes, bool, bool, string?> Cases => new()
    {
        { NewInfocard.Buttons.None, 0, ResourceTypes.Lumen, false, false, null },
        { NewInfocard.Buttons.Take, 0, ResourceTypes.Lumen, true, false, null },
        { NewInfocard.Buttons.ForceTake, 0, ResourceTypes.Lumen, true, false, null },
        // A price of 0 shows no buy button; the label still reads 0.
        { NewInfocard.Buttons.Buy, 0, ResourceTypes.Premium, false, false, null },
        { NewInfocard.Buttons.Buy, 150, ResourceTypes.Premium, false, true, "money_icon" },
        { NewInfocard.Buttons.Buy, 150, ResourceTypes.Lumen, false, true, "silvercoin_icon" },
        { NewInfocard.Buttons.Buy, 150, ResourceTypes.Keys, false, true, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_buttons_follow_the_flags_and_the_price(NewInfocard.Buttons buttons, int price, ResourceTypes currency, bool take, bool buy, string? sprite)
    {
        NewInfocard window = Open(buttons, price, currency);

        Assert.Equal((take, buy), (window.TakeButton!.SceneObject.ActiveSelf, window.BuyButton!.SceneObject.ActiveSelf));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.PriceText);
        if (sprite is not null)
        {
            Assert.Equal(sprite, window.CurrencySpriteName);
        }
        // Works in both directions: the log line must appear in the row with Keys and must be
        // absent in the other six. Each case has its own fixture, so lines from another row cannot
        // interfere.
        Assert.Equal(sprite == "", _fx.Records.Any(r => r.Line.Contains("Keys icon is not implemented", StringComparison.Ordinal)));
    }

    [Fact]
    public void Take_asks_the_pre_close_callback_and_closes_only_on_its_yes()
    {
        var closed = new List<NewInfocard.Buttons>();
        // The callback only stores the answer function, so the test decides when to reply. Until
        // then the window waits.
        Action<bool>? answer = null;
        NewInfocard window = Open(NewInfocard.Buttons.Take, callback: closed.Add, preClose: (button, go) =>
        {
            Assert.Equal(NewInfocard.Buttons.Take, button);
            answer = go;
        });

        window.OnTake();
        answer!(false);
        Assert.True(window.Enabled);
        Assert.Empty(closed);

        // A refusal is not final. The second press asks again and stores a new answer, and only
        // this yes closes the window and reports Take, once in all.
        window.OnTake();
        answer!(true);
        Assert.False(window.Enabled);
        Assert.Equal([NewInfocard.Buttons.Take], closed);
    }
}

/// <summary>The infocard pauses a running battle while open and leaves a battle the player paused paused.</summary>
public sealed class InfocardBattlePauseTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Opens the first tower of the battle's deck, runs the given check while the window is up, and
    /// closes it through OnClose. The state after closing is left for the caller to check.
    /// </summary>
    private void OpenAndClose(Action whileOpen)
    {
        ICardInstance card = _b.Session.CardCollection!.TowerDeck.First();
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        whileOpen();
        Ui.Require<WindowController>().NewInfocard!.OnClose();
    }

    [Fact]
    public void A_running_battle_pauses_while_the_infocard_is_open_and_runs_again_after()
    {
        SessionManager session = _b.Session;
        session.SetSessionState(SessionManager.State.Active);

        OpenAndClose(() => Assert.Equal(SessionManager.State.Paused, session.SessionState));
        Assert.Equal(SessionManager.State.Active, session.SessionState);

        // Now the pause is already set before the window opens. Closing must bring back the state
        // found at opening, which is Paused here and was Active in the first round; always
        // resuming would pass the first half and fail this one.
        session.SetPause(true);
        OpenAndClose(() => Assert.Equal(SessionManager.State.Paused, session.SessionState));
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
    }
}

/// <summary>In the level preview a tap on a creep opens the infocard window with the creep's own stats in its rows.</summary>
public sealed class PreviewTapInfocardTests : IDisposable
{
    private readonly HudBattle _b = new(preview: SessionManager.PreviewMode.Normal);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_tap_on_a_creep_opens_its_infocard_with_its_health_and_speed()
    {
        SessionManager session = _b.Session;
        // The key of the first entry in the first wave names the creep, so the test uses one that
        // the level really spawns. The same key is later expected as the id of the card type in
        // the window.
        string key = session.MapLevel!.SpawnSettings!.Waves![0].settings![0].EntityName!;
        Node start = session.Nodes.First(n => n.TileType.IsValidStart());
        Entity creep = session.SpawnManager!.SpawnEntity(SettingsStorage.GetEntitySettings(key)!, null, null, start);
        // The state is set by hand because the test steps no frames between the spawn and the tap.
        creep.State = EntityStates.Alive;

        System.Numerics.Vector3 screen = session.SessionCamera!.WorldToScreenPoint(start.CenterPosition);
        // The order matters: the move is queued in the script, BeginFrame takes it into the input,
        // and only then does OnClick look at the pointer. A click before BeginFrame would still
        // work with the old position.
        _b.Script.Then(f => f.MovePointer(screen.X, screen.Y));
        Input.BeginFrame();
        session.OnClick();

        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;
        Assert.True(window.Enabled);
        Assert.Equal(key, window.CardInstance!.CardType!.Id);
        InfocardStat[] rows = [.. window.CurrentView!.ShownStats];
        Assert.Equal([CardStat.MaxHP, CardStat.MoveSpeed, CardStat.Damage], rows.Select(r => r.Stat));
        // The rows show the tapped creep's own live stats (the first creep on the tapped tile): its health as a whole number.
        Entity shown = session.EntityManager!.GetEntitiesInNode(null, start, null).First(e => ReferenceEquals(e.Modifiers, window.EntityModifiers));
        // The shown creep is found by the identity of its Modifiers object, not by being the one
        // spawned above. The check therefore still holds if several creeps stand on the tile.
        Assert.Equal((key, EntityStates.Alive), (shown.Key, shown.State));
        // The row is expected without decimals, for example 120.4 as 120. MathF.Round sends halves
        // to the even neighbour, so 120.5 also gives 120. The invariant culture keeps the text
        // independent of the machine's settings.
        Assert.Equal(MathF.Round(shown.Modifiers.MaxHP).ToString(System.Globalization.CultureInfo.InvariantCulture), rows[0].Text);
    }
}

/// <summary>A binding copies one key of a model into a widget member, once or every frame, and keeps the last value when the model goes.</summary>
public sealed class InfocardPropertyBindingTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public InfocardPropertyBindingTests() => ConstantData.Initialize();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The source side of the binding: the model lies in a public field that is found by name and
    /// may be null.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public InfocardModel? Model;
    }

    /// <summary>
    /// The target side: a string property, so the binding has to turn the number of the model into
    /// text.
    /// </summary>
    private sealed class Shown : Behaviour
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Models that differ only in fuse level, so the level is the text to expect in the target:
    /// ModelAt(4) gives 4.
    /// </summary>
    private static InfocardModel ModelAt(int fuseLevel) =>
        new(CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel("tooth_tower", 1, fuseLevel, CurrencyAction.Temporary), null, NewInfocard.OpenedFromPlace.Unknown);

    /// <summary>
    /// Builds holder, target and binding on one object, with the model at level 4. All fields of
    /// the binding are filled before the first step, as a start binding writes only once and would
    /// miss settings made later.
    /// </summary>
    private (Holder, Shown, InfocardPropertyBinding) Bind(InfocardPropertyBinding.UpdateCondition update)
    {
        var obj = new SceneObject("Bound");
        Holder holder = obj.AddComponent<Holder>();
        Shown shown = obj.AddComponent<Shown>();
        holder.Model = ModelAt(4);
        InfocardPropertyBinding binding = obj.AddComponent<InfocardPropertyBinding>();
        binding.update = update;
        // Type and key are plain strings that are resolved at run time. Using the full type name
        // and nameof here lets the test follow a rename, while strings stored elsewhere would not.
        binding.source = new InfocardPropertySource { _target = holder, _field = nameof(Holder.Model), _dataType = typeof(InfocardCountData).FullName, _dataName = nameof(InfocardCountData.FuseLevel) };
        binding.target = new Engine.Ui.PropertyReference(shown, nameof(Shown.Text));
        return (holder, shown, binding);
    }

    [Fact]
    public void An_every_frame_binding_follows_the_model_and_keeps_the_last_value_when_it_goes()
    {
        var (holder, shown, _) = Bind(InfocardPropertyBinding.UpdateCondition.OnUpdate);
        _fx.Step();
        Assert.Equal("4", shown.Text);

        holder.Model = ModelAt(9);
        _fx.Step();
        Assert.Equal("9", shown.Text);

        // Without a model there is nothing to read, and the target is left as it was. A widget
        // that must be emptied has to be cleared by other code.
        holder.Model = null;
        _fx.Step();
        Assert.Equal("9", shown.Text);
    }

    [Fact]
    public void A_start_binding_writes_once()
    {
        var (holder, shown, binding) = Bind(InfocardPropertyBinding.UpdateCondition.OnStart);
        _fx.Step();
        Assert.Equal("4", shown.Text);

        holder.Model = ModelAt(9);
        _fx.Step(2);
        Assert.Equal("4", shown.Text);
        // After its single write the binding switches itself off, so later models reach the target
        // only if something enables or replaces it.
        Assert.False(binding.Enabled);
    }

    [Theory]
    [InlineData("Korv.UserInterface.NoSuchKeys", "FuseLevel")]
    [InlineData("Korv.UserInterface.InfocardCountData", "NoSuchKey")]
    [InlineData("", "FuseLevel")]
    public void A_source_that_does_not_resolve_leaves_the_target_alone(string type, string name)
    {
        var (_, shown, binding) = Bind(InfocardPropertyBinding.UpdateCondition.OnUpdate);
        // The names are changed before the first step, so the binding has not yet written a value
        // from the valid names. The rows cover an unknown type and an unknown key within a known
        // type, and neither may throw or overwrite the text.
        binding.source._dataType = type;
        binding.source._dataName = name;
        shown.Text = "kept";
        _fx.Step(2);
        Assert.Equal("kept", shown.Text);
    }

    /// <summary>
    /// The name is built from the short class name and the member. Without a component the result
    /// is null and not a text, so callers must be ready for that.
    /// </summary>
    [Fact]
    public void A_member_is_named_by_its_class_without_the_namespace() =>
        Assert.Equal(("InfocardPropertyBinding.update", "InfocardPropertyBinding.[property]", (string?)null),
            (Engine.Ui.PropertyReference.ToString(new SceneObject("x").AddComponent<InfocardPropertyBinding>(), "update"),
             Engine.Ui.PropertyReference.ToString(new SceneObject("y").AddComponent<InfocardPropertyBinding>(), ""),
             Engine.Ui.PropertyReference.ToString(null, "update")));
}
