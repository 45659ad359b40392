/*
 * Checks how the essences inventory is ordered, in three layers. The sorting is tested as a pure
 * function over small tables of held amounts and mines. The stored choice is tested by writing and
 * reading the preference directly, and the last test picks an order in the window's pop-up list
 * and follows it into the grid, the preference and the next showing. The preference store is
 * static state, so the constructor swaps in an in-memory one and Dispose puts the usual one back.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The essences inventory's order: the three orders (ties kept in the unlock order), the stored
/// choice (a name of no order reads as the unlock order), and the pop-up list over the window that
/// chooses it, stores it and re-orders the grid, read back when the window shows again.
/// </summary>
public sealed class EssencesSortTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture already exists when the store is
    /// replaced. The empty store gives each case a start with nothing chosen.
    /// </summary>
    public EssencesSortTests() => Preferences.Store = new InMemoryPreferenceStore();

    public void Dispose()
    {
        _fx.Dispose();
        // The store is static: left in place, it would carry over into other test classes.
        Preferences.ResetStore();
    }

    /// <summary>
    /// Already in the unlock order, which is what ties must fall back to.
    /// </summary>
    private static readonly EssenceTypes[] Unlocked = [EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone];

    private static readonly Dictionary<EssenceTypes, int> Held = new() { [EssenceTypes.Wood] = 5, [EssenceTypes.Air] = 20, [EssenceTypes.Poison] = 5, [EssenceTypes.Stone] = 0 };

    /// <summary>
    /// Wood and Air are left out on purpose: the lookup returns 0 for them, so they tie on mines
    /// and are settled by the held amounts.
    /// </summary>
    private static readonly Dictionary<EssenceTypes, int> Mines = new() { [EssenceTypes.Stone] = 2, [EssenceTypes.Poison] = 1 };

    [Theory]
    [InlineData(EssencesSort.SortMode.Unlock, new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone })]
    // Most held first; Wood and Poison hold 5 each and keep their unlock order.
    [InlineData(EssencesSort.SortMode.Amount, new[] { EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Poison, EssenceTypes.Stone })]
    // Most mines first, then most held: Air (20) before Wood (5).
    [InlineData(EssencesSort.SortMode.Mines, new[] { EssenceTypes.Stone, EssenceTypes.Poison, EssenceTypes.Air, EssenceTypes.Wood })]
    public void Each_order_sorts_most_first_and_keeps_ties_in_the_unlock_order(EssencesSort.SortMode mode, EssenceTypes[] expected) =>
        Assert.Equal(expected, EssencesSort.Order(Unlocked, mode, t => Held.GetValueOrDefault(t), t => Mines.GetValueOrDefault(t)));

    /// <summary>
    /// Enum parsing in .NET accepts numerals, and can ignore case, so "2" and "amount" check that
    /// just the exact name of an order is taken.
    /// </summary>
    [Theory]
    [InlineData("Amount", EssencesSort.SortMode.Amount)]
    [InlineData("Mines", EssencesSort.SortMode.Mines)]
    [InlineData("Unlock", EssencesSort.SortMode.Unlock)]
    [InlineData("amount", EssencesSort.SortMode.Unlock)]
    [InlineData("2", EssencesSort.SortMode.Unlock)]
    [InlineData("Rarity", EssencesSort.SortMode.Unlock)]
    [InlineData("", EssencesSort.SortMode.Unlock)]
    public void A_stored_name_reads_as_its_order_and_any_other_as_the_unlock_order(string stored, EssencesSort.SortMode read)
    {
        Preferences.SetString(EssencesSort.PrefsKey, stored);
        Assert.Equal(read, EssencesSort.Load());
    }

    [Fact]
    public void Nothing_stored_is_the_unlock_order_and_a_choice_is_stored_by_its_name()
    {
        Assert.Equal(EssencesSort.SortMode.Unlock, EssencesSort.Load());
        // Stored and read back in two separate checks, so the text in the preference is fixed as
        // well as the round trip.
        EssencesSort.Store(EssencesSort.SortMode.Mines);
        Assert.Equal("Mines", Preferences.GetString(EssencesSort.PrefsKey));
        Assert.Equal(EssencesSort.SortMode.Mines, EssencesSort.Load());
    }

    private static EssencesInventory Inventory => Ui.Require<WindowController>().EssencesInventory!;

    private EssencesInventory Open()
    {
        Ui.ShowWindow(new EssencesInventoryContext());
        return Inventory;
    }

    [Fact]
    public void Choosing_an_order_in_the_list_reorders_the_grid_stores_it_and_the_window_shows_it_again()
    {
        _fx.Profile.Data.Level = 15;
        EssenceTypes[] unlocked = ConstantData.UnlockedEssences(15);
        // With several essences held in rising amounts (10, 20, 30, ...) there are no ties, so
        // sorting by amount gives exactly the unlock order reversed, and the two orders cannot be
        // confused.
        Assert.True(unlocked.Length >= 3);
        // The last unlocked essence held most.
        for (int i = 0; i < unlocked.Length; i++) _fx.Profile.Resources!.UpdateResource(ResourceTypes.Essence, (i + 1) * 10, CurrencyAction.Cheat, unlocked[i], 0);
        EssencesInventory inventory = Open();
        Assert.Equal(unlocked, inventory.Essences.Select(e => e.Type));
        CollectionPopupList list = inventory.SortList!;

        ((IClickHandler)list).OnClick();
        Assert.True(list.isOpen);
        Assert.Equal(EssencesSort.Modes.Select(m => TextManager.GetText(EssencesSort.TitleKey(m))), list.Labels.Select(l => l.Text));
        // The second entry is the order by amount. The press is sent before the click, as a real
        // tap delivers them.
        CollectionPopupListItem amount = list.Labels[1].SceneObject.GetComponent<CollectionPopupListItem>()!;
        ((IPressHandler)amount).OnPress(true);
        ((IClickHandler)amount).OnClick();

        Assert.False(list.isOpen);
        Assert.Equal(EssencesSort.SortMode.Amount, inventory.SortMode);
        Assert.Equal(unlocked.Reverse(), inventory.Essences.Select(e => e.Type));
        Assert.Equal("Amount", Preferences.GetString(EssencesSort.PrefsKey));

        Ui.CloseWindow();
        // Read through the old reference, before the window is shown again: the selector must
        // disappear together with its window.
        Assert.False(inventory.SortSelector!.SceneObject.ActiveInHierarchy);
        // Nothing is chosen this time, so an order by amount can only have been carried over from
        // the earlier choice.
        inventory = Open();
        Assert.Equal(EssencesSort.SortMode.Amount, inventory.SortMode);
        Assert.Equal(unlocked.Reverse(), inventory.Essences.Select(e => e.Type));
        Assert.True(inventory.SortSelector!.SceneObject.ActiveInHierarchy);
    }
}
