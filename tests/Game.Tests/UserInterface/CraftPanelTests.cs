/*
 * Exercises CraftPanel in two ways: the static price and loot calculations are called directly,
 * and whole crafts are played through a recording grid. A played craft opens the panel on a target
 * card, taps material cards and, where needed, confirms, after which the tests read the profile,
 * the collection and the panel. The constructor registers the card types and craft lists that
 * these steps look up, so it must run before a card is owned. Rolls are checked by replaying the
 * same seed through a separate Random.
 */
using Korv;
using OstrelLog;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The craft panel: craft points and attempts from the material's base rarity, the price by the
/// target's base rarity, the roll, and a craft that pays, spends, adds and draws a new seed, or
/// changes nothing when refused.
/// </summary>
public sealed class CraftPanelTests : IDisposable
{
    /// <summary>
    /// The digit at the end of a material or crew id is the base rarity it is registered with, so a
    /// test row can be read without looking at the constructor.
    /// </summary>
    private const string Target = "crf_target_tower";
    private const string Result = "crf_result_tower";
    private const string Bonus = "crf_bonus_tower";
    private const string Mat0 = "crf_mat0_tower";
    private const string Mat2 = "crf_mat2_tower";
    private const string Mat3 = "crf_mat3_tower";
    private const string Crew4 = "crf_crew4";
    private const string Crew3 = "crf_crew3";

    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _types;
    private readonly IDisposable _entities;
    private readonly RecordingGrid _grid = new();
    private readonly CraftPanel _panel = new();
    /// <summary>
    /// Filled by the panel's update callback, which passes the attempt count; the last entry is the
    /// current one.
    /// </summary>
    private readonly List<int> _updates = [];

    // The first result always succeeds and comes as shards; the second is a whole card at 10 %.
    private static readonly EntityCraftSettings[] CraftList =
    [
        new() { CraftResultId = Result, IsShard = true, CraftChance = 100, CraftCost = 4000 },
        new() { CraftResultId = Bonus, IsShard = false, CraftChance = 10, CraftCost = 8000 },
    ];

    public CraftPanelTests()
    {
        _types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType(Target, Target, 82001) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Result, Result, 82002) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5, ShardsForAssemble = 10 },
            new TowerCardType(Bonus, Bonus, 82003) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat0, Mat0, 82004) { BaseRarity = 0, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat2, Mat2, 82005) { BaseRarity = 2, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat3, Mat3, 82006) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new CrewMemberCardType(Crew4, Crew4, 82007) { BaseRarity = 4, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new CrewMemberCardType(Crew3, Crew3, 82008) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 });
        // Only the target tower and the rarity 4 crew card get a craft list. Mat3 must stay
        // without one, because the refusal test opens the panel on it.
        _entities = SettingsStorage.AddEntitySettingsForTests(
            new EntitySettings { Key = Target, CraftSettings = CraftList },
            new EntitySettings { Key = Crew4, CraftSettings = [new() { CraftResultId = Result, IsShard = true, CraftChance = 100, CraftCost = 4000 }] });
    }

    public void Dispose()
    {
        // Undone in the reverse order of the setup: craft lists, then the card types they refer
        // to, then the fixture.
        _entities.Dispose();
        _types.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Adds the target to the grid before any material, so its cell is CreatedCards[0]; the test of
    /// refused taps depends on that position.
    /// </summary>
    private RegularCardInstance Open(string typeId = Target)
    {
        RegularCardInstance target = _fx.Own(typeId, 3);
        _grid.Add(target);
        _panel.Show(target, _updates.Add, null, _grid);
        return target;
    }

    /// <summary>
    /// Stands in for a player's tap on a card. The panel may refuse the card, so the cell is
    /// returned for the caller to check its mode or tap it again.
    /// </summary>
    private RecordingCell Pick(ICardInstance card)
    {
        RecordingCell cell = _grid.Add(card);
        _panel.OnCardSelect(cell);
        return cell;
    }

    // Points per material card: 0 for base rarities 0 and 1, 400 for 2, 4000 for 3; the first
    // result costs 4000 points an attempt, each attempt 1000 Lumen at the target's base rarity 3.
    [Theory]
    [InlineData(Mat0, 5, 0, 0)]
    [InlineData(Mat2, 9, 0, 0)]
    [InlineData(Mat2, 10, 1, 1000)]
    [InlineData(Mat3, 2, 2, 2000)]
    [InlineData(Mat3, 3, 3, 3000)]
    public void Material_points_buy_attempts_and_the_attempts_set_the_price(string material, int count, int attempts, int price)
    {
        Open();
        // Nine Mat2 cards give 3600 points, short of one attempt; the tenth makes 4000 and buys
        // it. Three Mat3 cards give 12000, so three attempts at a price of 3000.
        for (int i = 0; i < count; i++) Pick(_fx.Own(material));

        Assert.Equal(attempts, _panel.GetCraftAttemptsCount());
        // Indexing from the end throws if the panel never reported, so the rows with zero attempts
        // also need at least one update.
        Assert.Equal(attempts, _updates[^1]);
        // With no attempts the price may be null instead of an amount of zero, hence the fallback.
        Assert.Equal(price, _panel.GetCraftPrice()?.Amount ?? 0);
        Assert.Equal(attempts > 0, _panel.ButtonActive);
        Assert.Equal(attempts > 0 ? price.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", _panel.PriceText);
    }

    [Theory]
    // A crew target prices by its own table: 1 gold hero essence an attempt at base rarity 4.
    [InlineData(Crew4, 3, ResourceTypes.Essence, EssenceTypes.HeroGold, 3)]
    // A tower target of base rarity 3: 1000 Lumen an attempt.
    [InlineData(Target, 2, ResourceTypes.Lumen, null, 2000)]
    public void The_price_table_follows_the_targets_kind(string typeId, int attempts, ResourceTypes currency, EssenceTypes? essence, int amount)
    {
        RegularCardInstance target = _fx.Own(typeId, 4);
        PlayerResource price = CraftPanel.PriceFor(target, attempts)!;

        Assert.Equal(currency, price.Type.Type);
        if (essence is { } type) Assert.Equal(type, price.Type.EssenceType);
        Assert.Equal(amount, price.Amount);
        // Zero attempts have no price at all: the result is null, not a resource with amount 0.
        Assert.Null(CraftPanel.PriceFor(target, 0));
    }

    [Fact]
    public void The_target_and_cards_locked_for_a_fuse_are_not_material_and_a_second_tap_deselects()
    {
        RegularCardInstance target = Open();
        RegularCardInstance locked = _fx.Own(Mat3);
        // Locked before the tap, since the panel decides on the card's state when it is selected.
        locked.IsLockedForFuse = true;
        // The target's own cell. Its mode is checked below to still be InCraft, so the refused tap
        // must not reset it.
        _panel.OnCardSelect(_grid.CreatedCards[0]);
        Pick(locked);
        Assert.Empty(_panel.GetSelectedCards());
        Assert.Equal(CollectionCardView.ViewMode.InCraft, ((RecordingCell)_grid.CreatedCards[0]).Mode);

        RecordingCell plain = Pick(_fx.Own(Mat3));
        Assert.Equal(CollectionCardView.ViewMode.SelectedForCraft, plain.Mode);
        _panel.OnCardSelect(plain);
        Assert.Equal(CollectionCardView.ViewMode.Idle, plain.Mode);
        Assert.Empty(_panel.GetSelectedCards());
        Assert.Same(target, _panel.TargetCard);
    }

    [Fact]
    public void The_preview_shows_the_first_two_results_a_shard_result_as_one_shard()
    {
        Open();
        List<ICardInstance> shown = _panel.GetCardsForDisplay();

        // The order matters as well: the preview follows the craft list, and the two checks below
        // rely on the positions.
        Assert.Equal([Result, Bonus], shown.Select(c => c.CardType!.Id));
        Assert.True(shown[0].IsShard);
        // One shard is shown even though ten are needed to assemble this card, so the preview
        // stands for the yield of a single win.
        Assert.Equal(1, shown[0].ShardsCount);
        Assert.False(shown[1].IsShard);
    }

    [Fact]
    public void A_target_without_a_craft_list_is_refused_with_an_error()
    {
        using var log = new LogCapture();
        RegularCardInstance plain = _fx.Own(Mat3);
        // Both callbacks are null here, so the refusal has to work without them.
        _panel.Show(plain, null, null, _grid);

        Assert.False(_panel.Active);
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client), l => l.Contains("Craft result array for cardId-" + Mat3 + " is null.", StringComparison.Ordinal));
    }

    // The draws of the seeded generator the roll uses, 0 to 100 each: an independent replay.
    private static int[] Draws(int seed, int count)
    {
        // The upper bound of Next is exclusive, so 101 is needed to include 100. Equal seeds give
        // equal sequences, which lets this replay predict the panel's roll.
        var random = new Random(seed);
        return [.. Enumerable.Range(0, count).Select(_ => random.Next(0, 101))];
    }

    [Theory]
    [InlineData(7, 3, 5)]
    [InlineData(12345, 0, 20)]
    [InlineData(-99, 4, 0)]
    public void The_roll_draws_result_by_result_from_one_seeded_generator(int seed, int first, int second)
    {
        // The attempts array runs parallel to the craft list: its first number belongs to the
        // shard result, its second to the whole card.
        List<ICardInstance> loot = CraftPanel.GetCraftLoot(CraftList, [first, second], seed)!;

        // The first result's draws come first; the second result wins where a draw is at most 10.
        int bonusWins = Draws(seed, first + second).Skip(first).Count(d => d <= 10);
        // SingleOrDefault throws on a second match, so this also demands that shard wins are
        // merged into one card. Three wins give one card with three shards; no attempts give no
        // card.
        ICardInstance? shards = loot.SingleOrDefault(c => c.CardType!.Id == Result);
        Assert.Equal(first, shards?.ShardsCount ?? 0);
        Assert.Equal(first > 0, shards is { IsShard: true });
        Assert.Equal(bonusWins, loot.Count(c => c.CardType!.Id == Bonus && !c.IsShard));
        // Rolling again with the same seed must repeat the loot in content and in order.
        Assert.Equal(loot.Select(c => (c.CardType!.Id, c.ShardsCount)), CraftPanel.GetCraftLoot(CraftList, [first, second], seed)!.Select(c => (c.CardType!.Id, c.ShardsCount)));
    }

    [Fact]
    public void A_result_of_chance_zero_wins_only_on_a_draw_of_zero()
    {
        EntityCraftSettings[] never = [new() { CraftResultId = Bonus, CraftChance = 0, CraftCost = 1 }];
        // Searches for a fitting seed instead of fixing one. First throws if none of the 10000
        // seeds fits, so the test cannot pass without having tried the case.
        int zero = Enumerable.Range(0, 10000).First(s => Draws(s, 1)[0] == 0);
        int other = Enumerable.Range(0, 10000).First(s => Draws(s, 1)[0] != 0);

        Assert.Single(CraftPanel.GetCraftLoot(never, [1], zero)!);
        Assert.Empty(CraftPanel.GetCraftLoot(never, [1], other)!);
        // A missing list gives null, while a roll without a win gives an empty list; callers can
        // tell the two apart.
        Assert.Null(CraftPanel.GetCraftLoot(null, [1], zero));
    }

    [Fact]
    public void A_confirmed_craft_pays_spends_the_material_adds_the_loot_and_draws_a_new_seed()
    {
        _fx.SetLumen(5000);
        Open();
        RegularCardInstance a = _fx.Own(Mat3);
        RegularCardInstance b = _fx.Own(Mat3);
        Pick(a);
        Pick(b);
        // Must be read before the confirm, which replaces the seed; the replay needs the one the
        // roll used.
        int seed = _fx.Profile.GetCurrentCraftSeed();
        // Two attempts at the first result (8000 points / 4000) and one at the second (8000 / 8000).
        int bonusWins = Draws(seed, 3).Skip(2).Count(d => d <= 10);

        _panel.ConfirmCraft();

        // The price follows the two attempts at the first result, 2 x 1000. The single attempt at
        // the second result adds nothing to it.
        Assert.Equal(5000 - 2000, _fx.Profile.Resources!.Lumen);
        Assert.DoesNotContain(a, _fx.Collection.AllCards());
        Assert.DoesNotContain(b, _fx.Collection.AllCards());
        // Summed over the matching cards, so the check holds whether the shards lie in one stack
        // or several.
        Assert.Equal(2, _fx.Collection.AllCards().Where(c => c.CardType?.Id == Result && c.IsShard).Sum(c => c.ShardsCount));
        Assert.Equal(bonusWins, _fx.Collection.AllCards().Count(c => c.CardType?.Id == Bonus));
        Assert.NotEqual(seed, _fx.Profile.GetCurrentCraftSeed());
        Assert.False(_panel.Active);
        Assert.Empty(_panel.GetSelectedCards());
    }

    [Fact]
    public void A_craft_whose_material_left_the_collection_keeps_the_price_the_cards_and_the_seed()
    {
        _fx.SetLumen(5000);
        Open();
        RegularCardInstance a = _fx.Own(Mat3);
        RegularCardInstance b = _fx.Own(Mat3);
        Pick(a);
        Pick(b);
        int seed = _fx.Profile.GetCurrentCraftSeed();
        // The card went to a mine after it was picked.
        b.AssignedToMine = "mine_2";

        // One missing card stops the whole craft: the card that is still available must not be
        // spent, and nothing may be paid.
        _panel.ConfirmCraft();

        Assert.Equal(5000, _fx.Profile.Resources!.Lumen);
        Assert.Contains(a, _fx.Collection.AllCards());
        // A card assigned to a mine is still listed by AllCards, so this shows that it was not
        // consumed.
        Assert.Contains(b, _fx.Collection.AllCards());
        Assert.DoesNotContain(_fx.Collection.AllCards(), c => c.CardType?.Id is Result or Bonus);
        Assert.Equal(seed, _fx.Profile.GetCurrentCraftSeed());
    }

    /// <summary>
    /// UpdateResource takes a change, not a total, so the current count is subtracted first: with 5
    /// held and 2 wanted it passes -3. Reading and updating must name the same essence for the
    /// difference to be right.
    /// </summary>
    private void SetGold(int count) =>
        _fx.Profile.Resources!.UpdateResource(ResourceTypes.Essence, count - _fx.Profile.Resources.GetEssenceCount(EssenceTypes.HeroGold, 0), CurrencyAction.Cheat, EssenceTypes.HeroGold, 0);

    // A crew target of base rarity 4: one crew card of base rarity 3 (4000 points) buys one
    // attempt at 4000, priced at 1 gold hero essence.
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_crew_craft_pays_in_hero_essence_through_the_essence_check(int gold, bool crafted)
    {
        // Enough Lumen for one attempt at the tower price, so the unchanged balance below shows
        // that a crew craft does not draw on it.
        _fx.SetLumen(1000);
        SetGold(gold);
        Open(Crew4);
        RegularCardInstance material = _fx.Own(Crew3);
        Pick(material);

        _panel.ConfirmCraft();

        // Starting from 2 the craft leaves 1; starting from 0 the count stays at 0 and does not go
        // negative.
        Assert.Equal(crafted ? gold - 1 : gold, _fx.Profile.Resources!.GetEssenceCount(EssenceTypes.HeroGold, 0));
        Assert.Equal(1000, _fx.Profile.Resources.Lumen);
        Assert.Equal(!crafted, _fx.Collection.AllCards().Contains(material));
        Assert.Equal(crafted ? 1 : 0, _fx.Collection.AllCards().Where(c => c.CardType?.Id == Result && c.IsShard).Sum(c => c.ShardsCount));
        if (!crafted) Assert.True(_fx.Modal.HasActiveDialogs);
    }

    [Fact]
    public void Without_the_lumen_the_check_offers_a_purchase_and_nothing_is_crafted()
    {
        // One Mat3 card buys one attempt at 1000 Lumen, so 100 is too little to pay for it.
        _fx.SetLumen(100);
        Open();
        RegularCardInstance a = _fx.Own(Mat3);
        Pick(a);

        _panel.ConfirmCraft();

        Assert.True(_fx.Modal.HasActiveDialogs);
        Assert.Equal(100, _fx.Profile.Resources!.Lumen);
        Assert.Contains(a, _fx.Collection.AllCards());
        // After a refusal the panel stays open, whereas a completed craft closes it.
        Assert.True(_panel.Active);
    }
}
