/*
 * Checks the alert that stands between a full inventory and a battle, from the overflow that
 * brings it up to the purchase that clears it. Each test fills the collection to a chosen distance
 * from its limits with Overfill, calls Check and reads the outcome from the dialog, the profile
 * and _calls. Confirm and cancel only append a word to _calls, so an empty list means that the
 * battle still waits for an answer. The units and the price are read through static members of
 * ExpandInventoryAlert, so Check has to run first.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The inventory check before a battle: the offer of the missing room, its price and what buying it does.</summary>
public sealed class ExpandInventoryAlertTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Records events as strings. Reaching a limit writes "LimitReached card" or "LimitReached
    /// rune", an expansion writes "Limit card" or "Limit rune"; a filter for expansions therefore
    /// needs the space after "Limit", or it would catch the first kind too.
    /// </summary>
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;
    private readonly List<string> _calls = [];

    public ExpandInventoryAlertTests()
    {
        _fx.CreateUi();
        _profile = ProfileKit.New(statistics: _statistics);
        // Overfill adds a full limit's worth of cards without looking at what is already held, so
        // the collection has to start empty for the overflow to be exact.
        _profile.Collection!.Clear();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(_profile);
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private ModalController Modal => Ui.Require<ModalController>();

    // Fills the inventory of other cards and the rune inventory to their limits plus the overflow.
    private void Overfill(int cards, int runes)
    {
        // The argument is the distance from the limit: with 3 the inventory ends three cards over
        // it, with 0 exactly full, with -4 four short.
        int other = Collection.MaxOtherCardCount + cards;
        for (int i = 0; i < other; i++)
            Collection.Data.Collection.Add(PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup)));
        int rune = Collection.MaxRuneCardCount + runes;
        for (int i = 0; i < rune; i++)
            Collection.Data.Collection.Add(PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", i % 3, CurrencyAction.Craft)));
    }

    private void Check() => ExpandInventoryAlert.CheckAndShowCommon(() => _calls.Add("confirm"), () => _calls.Add("cancel"));

    /// <summary>
    /// Looks in the dialog that is open at the time of the call, so the same call finds a different
    /// button once a purchase has opened the next dialog. Single throws unless exactly one button
    /// matches.
    /// </summary>
    private AlertDialogButtonView CurrencyButton(ResourceTypes currency) =>
        Modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Currency && b.Button.Currency == currency);

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(-4, 3, 7)]
    [InlineData(0, 9, 1)]
    public void With_room_in_the_inventories_that_count_the_battle_goes_on_at_once_without_a_dialog(int cards, int runes, int level)
    {
        _profile.Data.Level = level;
        // Exactly full still counts as room, as the first case shows. In the other two the runes
        // are over by 3 and 9, but at levels 7 and 1 that does not hold up the battle; in the
        // offer test below the rune limit counts at level 8.
        Overfill(cards, runes);

        Check();

        Assert.Equal(["confirm"], _calls);
        Assert.False(Modal.HasActiveDialogs);
        Assert.DoesNotContain(_statistics.Events, e => e.StartsWith("LimitReached", StringComparison.Ordinal));
    }

    // The premium price of u units bought first is 5 + 6 + … + (4 + u) per inventory: 5 for one, 11 for two.
    [Theory]
    [InlineData(1, 0, 1, 1, 0, 5)]
    [InlineData(3, 0, 1, 1, 0, 5)]
    [InlineData(5, 0, 1, 1, 0, 5)]
    [InlineData(6, 0, 1, 2, 0, 11)]
    [InlineData(0, 4, 8, 0, 1, 5)]
    [InlineData(2, 7, 9, 1, 2, 16)]
    public void An_overflow_is_offered_in_units_of_five_slots_for_premium_or_a_thousand_times_as_much_Lumen(int cards, int runes, int level, int cardUnits, int runeUnits, int price)
    {
        _profile.Data.Level = level;
        // An overflow is rounded up to whole units: 1, 3 and 5 cards need one, 6 need two. The
        // last case adds both inventories: 2 cards make one unit for 5, 7 runes make two for 5 +
        // 6, together 16.
        Overfill(cards, runes);

        Check();

        Assert.Empty(_calls);
        Assert.True(Modal.HasActiveDialogs);
        Assert.Equal(cardUnits > 0 && runeUnits > 0, ExpandInventoryAlert.IsCommonExpand);
        Assert.Equal((cardUnits, runeUnits), (ExpandInventoryAlert.OfferedUnits(LootInventoryType.Cards), ExpandInventoryAlert.OfferedUnits(LootInventoryType.Runes)));
        Assert.Equal(price, CurrencyButton(ResourceTypes.Premium).Button!.CurrencyCount);
        Assert.Equal(1000 * price, CurrencyButton(ResourceTypes.Lumen).Button!.CurrencyCount);
        // Each price button says its price beside its currency's picture.
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CurrencyButton(ResourceTypes.Premium).Caption);
        Assert.Equal((1000 * price).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CurrencyButton(ResourceTypes.Lumen).Caption);
        Assert.True(CurrencyButton(ResourceTypes.Lumen)._currencyIcon is { SceneObject.ActiveSelf: true });
        string[] reached = [.. _statistics.Events.Where(e => e.StartsWith("LimitReached", StringComparison.Ordinal))];
        Assert.Equal([.. (cardUnits > 0 ? new[] { "LimitReached card" } : []), .. (runeUnits > 0 ? new[] { "LimitReached rune" } : [])], reached);
        if (!ExpandInventoryAlert.IsCommonExpand)
        {
            // The single-inventory text ends with the inventory's count and size.
            int count = cardUnits > 0 ? Collection.OtherCardCount : Collection.RuneCardCount;
            int size = cardUnits > 0 ? Collection.MaxOtherCardCount : Collection.MaxRuneCardCount;
            Assert.EndsWith($"\n({count}/{size})", Modal.DialogView.Message);
        }
    }

    [Fact]
    public void Buying_the_room_for_both_inventories_expands_them_and_then_lets_the_battle_go_on()
    {
        _profile.Data.Level = 9;
        Overfill(2, 7);
        int maxCards = Collection.MaxOtherCardCount;
        int maxRunes = Collection.MaxRuneCardCount;
        Check();
        // One unit of card slots (5) and two of rune slots (5 + 6).
        const int price = 16;
        Assert.Equal(price, ExpandInventoryAlert.Price);
        // Three more than the price, so the purchase cannot stop for lack of premium. The balance
        // is read after this top-up, so the difference at the end is the price alone.
        _profile.Resources!.UpdateResource(PlayerResource.CreatePremuim(price + 3), CurrencyAction.Cheat, true);
        int premium = _profile.Resources.Premium;

        CurrencyButton(ResourceTypes.Premium).Click();

        Assert.Equal(["confirm"], _calls);
        Assert.Equal((maxCards + 5, maxRunes + 10), (Collection.MaxOtherCardCount, Collection.MaxRuneCardCount));
        Assert.Equal(premium - price, _profile.Resources.Premium);
        // Cards are expanded first.
        Assert.Equal(["Limit card", "Limit rune"], _statistics.Events.Where(e => e.StartsWith("Limit ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Declining_the_offer_buys_nothing_and_runs_the_cancel_step_only()
    {
        Overfill(3, 0);
        int max = Collection.MaxOtherCardCount;
        Check();

        Modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Negative).Click();

        Assert.Equal(["cancel"], _calls);
        Assert.Equal(max, Collection.MaxOtherCardCount);
    }

    [Fact]
    public void Without_enough_Lumen_the_purchase_offers_the_missing_Lumen_and_goes_on_only_once_it_is_bought()
    {
        Overfill(3, 0);
        Check();
        // One unit of five card slots: 5 premium, or a thousand times as much Lumen; the missing
        // Lumen costs one premium per thousand begun.
        const int lumenPrice = 5000;
        Assert.Equal(5, ExpandInventoryAlert.Price);
        int missing = lumenPrice - _profile.Resources!.Lumen;
        Assert.True(missing > 0);
        // Whole-number division rounded up: 4000 missing give 4999 / 1000 = 4, and 4001 give 5000
        // / 1000 = 5.
        int gems = (missing + 999) / 1000;
        // Taken before the gems are added: if the purchase spends exactly those, the balance is
        // back at this number at the end.
        int premium = _profile.Resources.Premium;
        _profile.Resources.UpdateResource(PlayerResource.CreatePremuim(gems), CurrencyAction.Cheat, true);

        CurrencyButton(ResourceTypes.Lumen).Click();

        Assert.Empty(_calls);
        Assert.Equal(TextManager.ParseAndFormat(ResourcesModalWindows.Keys.SpendStarsTitle), Modal.DialogView.Title);
        Assert.Equal(gems, CurrencyButton(ResourceTypes.Premium).Button!.CurrencyCount);
        int max = Collection.MaxOtherCardCount;

        // One click settles both steps: the gems buy the missing Lumen, and the Lumen then pays
        // for the slots without a further question.
        CurrencyButton(ResourceTypes.Premium).Click();

        Assert.Equal(["confirm"], _calls);
        Assert.Equal(max + 5, Collection.MaxOtherCardCount);
        Assert.Equal(premium, _profile.Resources.Premium);
    }
}
