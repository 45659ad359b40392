/*
 * Runs RuneCraftPanel without its screen, on made-up rune types, round craft settings and a stub
 * in place of the selection processor. A test shows the panel for a target rune, then Pick sets
 * the stub's selection and clicks a cell, which makes the panel work out steps, chance, price and
 * the runes it displays. ConfirmCraft then acts on that selection against the fixture's real
 * collection and balance. The order matters: Show comes before Pick, and Pick before ConfirmCraft.
 */
using Engine;
using Korv;
using Korv.UserInterface;
using Settings;

namespace Game.Tests.UserInterface;

/// <summary>
/// The rune craft: the progress, chance and price of the material's craft points through the
/// rarity steps, the draw of the better rune, and a craft that pays and spends only when its
/// material is still there.
/// </summary>
public sealed class RuneCraftPanelTests : IDisposable
{
    private const string Base0 = "rc_ember_tower_rune0";
    private const string Base2 = "rc_frost_tower_rune2";
    private const string Material = "rc_moss_tower_rune0";

    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _types;
    private readonly StubProcessor _processor = new();
    private readonly RuneCraftPanel _panel;

    // Every rarity r needs 10 * (r + 1) points and starts at a price of 100 * (r + 1) Lumen; every
    // material rune is worth one point, so the sum is the number of runes picked.
    private static readonly RuneCraftSettings Craft = MakeSettings();

    public RuneCraftPanelTests()
    {
        // Registered before any test owns a rune of these types. The two targets differ in base
        // rarity, which changes how many points their first step needs.
        _types = SettingsStorage.AddCardTypesForTests(
            new RuneCardType(Base0, "rc_ember_tower_rune", 83001) { BaseRarity = 0 },
            new RuneCardType(Base2, "rc_frost_tower_rune", 83002) { BaseRarity = 2 },
            new RuneCardType(Material, "rc_moss_tower_rune", 83003) { BaseRarity = 0 });
        // The panel gets the processor and the settings through functions, so each test can change
        // the stub's selection after the panel is built.
        _panel = new RuneCraftPanel(() => _processor, () => Craft);
    }

    public void Dispose()
    {
        _types.Dispose();
        _fx.Dispose();
    }

    private static RuneCraftSettings MakeSettings()
    {
        // Seven rarities, 0 to 6, whose needs add up to 10 + 20 + ... + 70 = 280, the sum at which
        // every step is paid.
        var settings = new RuneCraftSettings
        {
            needCraftPoints = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 10 * (r + 1) })],
            getCraftPoints = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 1 })],
            startCraftPrice = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 100 * (r + 1) })],
            startCraftResourceType = ResourceTypes.Lumen,
        };
        settings.Init();
        return settings;
    }

    /// <summary>
    /// Stands in for a player picking a stack: one entry whose SelectStep is the number of runes.
    /// The selection is set before the click because the stub does not build one from the cell.
    /// </summary>
    private void Pick(ICardInstance rune, int count)
    {
        _processor.Selected = [new CardSelectData(rune) { SelectStep = count, IsSelectedCardStack = count > 1 }];
        _panel.OnCardSelect(new RecordingCell(rune));
    }

    // Base 0: thresholds at 10, 30, 60, 100, 150, 210 and 280 points. Base 2: the first step needs
    // the points of rarities 0 and 1 as well (10 + 20 + 30 = 60); each later step starts at the
    // threshold just passed and spans its own need (40, 50, 60, 70).
    [Theory]
    [InlineData(Base0, 5, 0, 50, -1, 0)]
    [InlineData(Base0, 10, 1, 0, 0, 100)]
    [InlineData(Base0, 11, 1, 5, 0, 105)]
    [InlineData(Base0, 30, 2, 0, 1, 200)]
    [InlineData(Base0, 31, 2, 3, 1, 203)]
    [InlineData(Base0, 209, 5, 98, 4, 598)]
    [InlineData(Base0, 210, 6, 0, 5, 600)]
    [InlineData(Base0, 279, 6, 98, 5, 698)]
    [InlineData(Base0, 280, 7, 100, 5, 700)]
    [InlineData(Base0, 281, 7, 100, 5, 700)]
    [InlineData(Base2, 30, 0, 50, -1, 0)]
    [InlineData(Base2, 60, 1, 0, 2, 300)]
    [InlineData(Base2, 61, 1, 2, 2, 302)]
    [InlineData(Base2, 100, 2, 0, 3, 400)]
    [InlineData(Base2, 101, 2, 2, 3, 402)]
    [InlineData(Base2, 150, 3, 0, 4, 500)]
    [InlineData(Base2, 151, 3, 1, 4, 501)]
    [InlineData(Base2, 210, 4, 0, 5, 600)]
    [InlineData(Base2, 211, 4, 1, 5, 601)]
    [InlineData(Base2, 280, 7, 100, 5, 700)]
    public void The_points_give_steps_chance_and_price(string target, int sum, int steps, int chance, int sureRarity, int price)
    {
        RegularCardInstance rune = _fx.Own(target, SettingsStorage.GetCardType(target)!.BaseRarity);
        _panel.Show(rune);
        // Only one material rune is owned whatever the sum, so the progress follows the selected
        // count and not the collection.
        Pick(_fx.Own(Material), sum);

        // The chance is the whole percent of the way into the next step, rounded down: 209 points
        // are 59 of 60 past the threshold at 150, so 98.
        Assert.Equal((steps, chance), (_panel.CraftSteps, _panel.CraftChance));
        // No price exists before the first step is paid. After it the price moves from one
        // rarity's start price to the next by the chance: 500 + 98 = 598 for 209 points.
        Assert.Equal(price, _panel.GetCraftPrice(_panel.GetCraftProgress())?.Amount ?? 0);
        Assert.Equal(price > 0, _panel.ButtonActive);
        int baseRarity = SettingsStorage.GetCardType(target)!.BaseRarity;
        // A sure rarity of -1 in the rows means no step is paid: the main rune stays at its base
        // and there is no result rune.
        Assert.Equal(sureRarity < 0 ? baseRarity : sureRarity, _panel.MainRune!.Upgrades.Rarity);
        // The result is the rarity above the sure one, so a sure 4 previews a 5.
        Assert.Equal(sureRarity < 0 ? null : Math.Min(sureRarity + 1, 6), _panel.ResultRune?.Upgrades.Rarity);
    }

    [Fact]
    public void Nothing_picked_shows_the_base_rune_and_the_first_need_with_the_button_off()
    {
        _panel.Show(_fx.Own(Base2, 2));

        // The text counts rarity 2's own need, 10 * 3, while the first step of this rune is paid
        // at 60 points.
        Assert.Equal("0/30", _panel.ProgressText);
        Assert.Equal(2, _panel.MainRune!.Upgrades.Rarity);
        Assert.Null(_panel.ResultRune);
        Assert.False(_panel.ButtonActive);
    }

    [Fact]
    public void With_every_step_paid_only_picked_cells_answer()
    {
        _panel.Show(_fx.Own(Base0));
        Pick(_fx.Own(Material), 280);
        // With the selection emptied, a panel that took the next click would lose its steps;
        // keeping them shows the idle cell was ignored.
        _processor.Selected = [];
        _panel.OnCardSelect(new RecordingCell(_fx.Own(Material)) { Mode = CollectionCardView.ViewMode.Idle });

        Assert.Equal(RuneCraftPanel.MaxCraftStepValue, _panel.CraftSteps);
        // The one call is from Pick.
        Assert.Equal(1, _processor.Calls);
    }

    [Fact]
    public void The_target_and_busy_runes_are_not_material()
    {
        RegularCardInstance target = _fx.Own(Base0);
        _panel.Show(target);
        RegularCardInstance locked = _fx.Own(Material);
        locked.IsLockedForFuse = true;
        _panel.OnCardSelect(new RecordingCell(target));
        _panel.OnCardSelect(new RecordingCell(locked));

        // Both clicks are turned away before the processor is asked: the first is the target
        // itself, the second is locked for a fuse.
        Assert.Equal(0, _processor.Calls);
    }

    [Fact]
    public void The_better_rune_comes_when_the_draw_falls_below_the_chance()
    {
        ICardInstance main = CardSelectionFixture.New(Base0, 1);
        ICardInstance better = CardSelectionFixture.New(Base0, 2);
        const int Seed = 12345;
        // The same seed gives the same first number, so this is the draw the loot will make.
        int draw = new Random(Seed).Next(0, 100);

        ICardInstance[][] atDraw = RuneCraftPanel.GetCraftLoot(Seed, main, better, draw);
        ICardInstance[][] aboveDraw = RuneCraftPanel.GetCraftLoot(Seed, main, better, draw + 1);

        // The draw must be strictly below the chance: equal gives the main rune alone, one more
        // adds the better rune as a second group.
        Assert.Equal([1], atDraw.Select(g => g.Single().Upgrades.Rarity));
        Assert.Equal([1, 2], aboveDraw.Select(g => g.Single().Upgrades.Rarity));
    }

    [Fact]
    public void A_craft_pays_spends_the_material_adds_the_loot_and_draws_a_new_seed()
    {
        RegularCardInstance target = _fx.Own(Base0);
        RegularCardInstance[] material = [.. Enumerable.Range(0, 11).Select(_ => _fx.Own(Material))];
        _fx.SetLumen(1000);
        int seed = _fx.Profile.GetCurrentCraftSeed();
        ICardInstance[][]? crafted = null;
        _panel.Crafted += loot => crafted = loot;
        _panel.Show(target);
        Pick(material[0], 11);

        _panel.ConfirmCraft();

        // 11 points: step 1 with 1 of 20 into the next, so 5 % and 105 Lumen.
        Assert.Equal(895, _fx.Profile.Resources!.Lumen);
        Assert.NotNull(crafted);
        // Only the first rune was named in the selection, but all eleven of the stack are spent.
        Assert.DoesNotContain(_fx.Collection.GetAllRunes(), r => r.CardType!.Id == Material);
        // The target is excluded by reference, so the match has to be the crafted rune. The 5 %
        // draw may add a better one as well, which this check allows.
        Assert.Contains(_fx.Collection.GetAllRunes(), r => r.CardType!.Id == Base0 && r.Upgrades.Rarity == 0 && !ReferenceEquals(r, target));
        Assert.NotEqual(seed, _fx.Profile.GetCurrentCraftSeed());
        Assert.False(_panel.IsActive);
    }

    [Fact]
    public void A_craft_with_stale_material_spends_nothing()
    {
        RegularCardInstance target = _fx.Own(Base0);
        RegularCardInstance[] material = [.. Enumerable.Range(0, 11).Select(_ => _fx.Own(Material))];
        _fx.SetLumen(1000);
        int seed = _fx.Profile.GetCurrentCraftSeed();
        _panel.Show(target);
        Pick(material[0], 11);
        // The picked runes went elsewhere before the craft button was pressed.
        foreach (RegularCardInstance rune in material.Take(5)) _fx.Collection.SellRune(rune);
        // Read after the sales, so that only what the craft itself does is compared.
        int lumen = _fx.Profile.Resources!.Lumen;
        int runes = _fx.Collection.GetAllRunes().Count;

        using var log = new LogCapture();
        _panel.ConfirmCraft();

        Assert.Equal(lumen, _fx.Profile.Resources.Lumen);
        Assert.Equal(runes, _fx.Collection.GetAllRunes().Count);
        Assert.Equal(seed, _fx.Profile.GetCurrentCraftSeed());
        // A refused craft leaves the panel open, while a successful one closes it.
        Assert.True(_panel.IsActive);
    }

    /// <summary>
    /// A processor whose selection is whatever the test assigned. It counts the clicks that reach
    /// it, which is how the tests tell an ignored cell from an accepted one.
    /// </summary>
    private sealed class StubProcessor : ICraftSelectProcessor
    {
        public List<CardSelectData> Selected { get; set; } = [];

        public int Calls { get; private set; }

        public CardsSelectState SelectState { get; private set; } = CardsSelectState.SingleSelect;

        public event Action<SceneObject>? OnCardSelected;

        public List<CardSelectData> GetCardsSelectData() => Selected;

        /// <summary>
        /// True only when the state really changes; asking for the current state again gives false.
        /// </summary>
        public bool TryChangeSelectState(CardsSelectState state)
        {
            bool changed = state != SelectState;
            SelectState = state;
            return changed;
        }

        public void SetCardForInteraction(ICardInstance? cardInstance)
        {
        }

        /// <summary>
        /// Leaves the selection as it is and reports whether it holds anything, so a click with an
        /// empty selection counts as a call but returns false.
        /// </summary>
        public bool TrySelectCardForCraft(ISelectableCardCell card, ISelectableCardGrid? tab)
        {
            Calls++;
            OnCardSelected?.Invoke(card.SceneObject);
            return Selected.Count > 0;
        }

        public void ClearSelectedCards(ISelectableCardGrid? tab) => Selected = [];

        public void UpdateCraftCardsMode(ISelectableCardGrid tab)
        {
        }

        public List<int>? GetCraftAttemptsForSlots(EntityCraftSettings[]? craftSettings) => null;
    }
}
