/*
 * Drives the sorter through two fields that its delegates read at each call: _category is the
 * category of the card shown, _full the slot without a free socket. Modes pass through an
 * in-memory preference store under keys ending in the category's name. Order sorts a list with the
 * comparison the sorter hands out, and the tests compare the resulting ids and rarities. The
 * constructor registers five rune types, and Dispose takes back both them and the store.
 */
using Engine;
using Korv;

namespace Game.Tests.UserInterface;

/// <summary>
/// The runes list's order: the mode stored per card category (read again for each category
/// shown, Slot for anything unknown), and the three orders with fitting, socketable runes first.
/// </summary>
public sealed class RunesCollectionSortTests : IDisposable
{
    private readonly IDisposable _types;
    private UseCategories _category = UseCategories.ForTower;
    /// <summary>
    /// -1 matches none of the slots the runes here use, so at first each of those slots counts as
    /// having a socket.
    /// </summary>
    private RuneSlots _full = (RuneSlots)(-1);

    public RunesCollectionSortTests()
    {
        // The store is static, so it is replaced before a sorter is made and looks up its mode.
        Preferences.Store = new InMemoryPreferenceStore();
        _types = SettingsStorage.AddCardTypesForTests(
            Rune("rs_a_tower_rune", 84001, RuneSlots.Slot3, UseCategories.ForTower),
            Rune("rs_b_tower_rune", 84002, RuneSlots.Slot1, UseCategories.ForTower),
            Rune("rs_c_magic_rune", 84003, RuneSlots.Slot1, UseCategories.ForMagic),
            Rune("rs_d_both_rune", 84004, RuneSlots.Slot2, UseCategories.ForTower | UseCategories.ForMagic),
            Rune("rs_e_tower_rune", 84005, RuneSlots.Slot5, UseCategories.ForTower));
    }

    public void Dispose()
    {
        _types.Dispose();
        Preferences.ResetStore();
    }

    private static RuneCardType Rune(string id, uint number, RuneSlots slot, UseCategories category) =>
        new(id, id, number) { Slot = slot, Category = category };

    private RunesCollectionSort Sorter() => new(() => _category, slot => slot != _full);

    private static ICardInstance R(string id, int rarity) => CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.Temporary);

    /// <summary>
    /// List.Sort may swap items that compare as equal, so the expected order has to come wholly
    /// from the comparison.
    /// </summary>
    private static string[] Order(RunesCollectionSort sorter, params ICardInstance[] runes)
    {
        var list = runes.ToList();
        list.Sort(sorter.GetActiveSortModeDelegate()!);
        return [.. list.Select(r => r.CardType!.Id + ":" + r.Upgrades.Rarity)];
    }

    /// <summary>
    /// Modes match by exact name: the lower-case "rarity" and the number "2" fall back to Slot just
    /// as an unknown word or a missing entry does.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Sideways")]
    [InlineData("2")]
    [InlineData("rarity")]
    public void Without_a_known_stored_mode_the_order_is_by_slot(string? stored)
    {
        if (stored is not null) Preferences.SetString("RunesSortMode_ForTower", stored);

        Assert.Equal(RunesCollectionSort.SortMode.Slot, Sorter().GetActiveSortMode());
    }

    [Fact]
    public void A_choice_is_stored_per_category_and_read_again_for_the_category_shown()
    {
        RunesCollectionSort sorter = Sorter();
        sorter.SetSortMode(RunesCollectionSort.SortMode.Rarity);
        Assert.Equal(("Rarity", 1), (Preferences.GetString("RunesSortMode_ForTower"), Preferences.GetInt("RunesSortModeIncriment_ForTower")));

        _category = UseCategories.ForMagic;
        // Load reads the mode again under the key of the new category; nothing is stored for magic
        // yet, hence Slot although towers have Rarity.
        sorter.Load();
        Assert.Equal(RunesCollectionSort.SortMode.Slot, sorter.GetActiveSortMode());
        sorter.SetSortMode(RunesCollectionSort.SortMode.Bonus);

        _category = UseCategories.ForTower;
        sorter.Load();
        Assert.Equal(RunesCollectionSort.SortMode.Rarity, sorter.GetActiveSortMode());
        // A new sorter, as after a restart, finds the choice again.
        _category = UseCategories.ForMagic;
        Assert.Equal(RunesCollectionSort.SortMode.Bonus, Sorter().GetActiveSortMode());
        Assert.Equal("rune_sort_by_bonus", Sorter().GetActiveSortModeName());
    }

    [Fact]
    public void By_rarity_for_a_tower_fitting_runes_with_a_socket_come_first_higher_rarity_first()
    {
        RunesCollectionSort sorter = Sorter();
        sorter.SetSortMode(RunesCollectionSort.SortMode.Rarity);
        // Setting the field after the sorter exists still works, because the lambda reads it while
        // the list is sorted.
        _full = RuneSlots.Slot5;

        // Four runes fit and have a socket: a:5 leads by rarity, then come those of rarity 3, b
        // (slot 1), a (slot 3) and d, last despite its slot 2 because its combined flags are the
        // higher category. e:5 and c:5 follow, and their high rarity does not lift them.
        string[] order = Order(sorter, R("rs_c_magic_rune", 5), R("rs_e_tower_rune", 5), R("rs_a_tower_rune", 3), R("rs_b_tower_rune", 3),
            R("rs_a_tower_rune", 5), R("rs_d_both_rune", 3));

        // Magic runes do not fit a tower; slot 5 has no socket; at equal rarity the lower category, then the lower slot.
        Assert.Equal(["rs_a_tower_rune:5", "rs_b_tower_rune:3", "rs_a_tower_rune:3", "rs_d_both_rune:3", "rs_e_tower_rune:5", "rs_c_magic_rune:5"], order);
    }

    [Fact]
    public void By_slot_and_by_bonus_for_a_card_without_a_category()
    {
        _category = UseCategories.None;
        RunesCollectionSort sorter = Sorter();
        ICardInstance[] runes = [R("rs_c_magic_rune", 1), R("rs_a_tower_rune", 2), R("rs_b_tower_rune", 4), R("rs_d_both_rune", 0), R("rs_b_tower_rune", 6)];

        // With no category, tower and magic runes mix by slot 1, 1, 1, 2, 3, and within slot 1 the
        // rarities fall 6, 4, 1.
        Assert.Equal(["rs_b_tower_rune:6", "rs_b_tower_rune:4", "rs_c_magic_rune:1", "rs_d_both_rune:0", "rs_a_tower_rune:2"], Order(sorter, runes));
        sorter.SetSortMode(RunesCollectionSort.SortMode.Bonus);
        // By bonus, a:2 of slot 3 moves ahead of c:1 and d:0 of slots 1 and 2, so the slot no
        // longer leads.
        Assert.Equal(["rs_b_tower_rune:6", "rs_b_tower_rune:4", "rs_a_tower_rune:2", "rs_c_magic_rune:1", "rs_d_both_rune:0"], Order(sorter, runes));
    }
}
