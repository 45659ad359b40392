using Engine;

namespace Korv;

/// <summary>
/// The order of the runes panel's list: by slot, by rarity or by bonus, kept in the preferences
/// per rune category. Every mode puts the runes that fit the shown card's category and have an
/// available socket for their slot first; then slots and categories ascend and rarity descends,
/// in the mode's order of steps.
/// </summary>
public sealed class RunesCollectionSort
{
    public enum SortMode
    {
        Slot = 0,
        Rarity = 1,
        Bonus = 2,
    }

    public const string ModeKeyPrefix = "RunesSortMode_";
    public const string IncrementKeyPrefix = "RunesSortModeIncriment_";

    [TextKeySource]
    public static class Keys
    {
        public const string BySlot = "rune_sort_by_slot";
        public const string ByRarity = "rune_sort_by_rarity";
        public const string ByBonus = "rune_sort_by_bonus";
    }

    private static readonly (SortMode Mode, string Name)[] Names =
        [(SortMode.Slot, Keys.BySlot), (SortMode.Rarity, Keys.ByRarity), (SortMode.Bonus, Keys.ByBonus)];

    private readonly Func<UseCategories> _category;
    private readonly Func<RuneSlots, bool> _hasFreeSlot;
    private SortMode _activeSortMode = SortMode.Slot;

    /// <summary>A sorter asking the panel for the shown card's rune category and whether a socket of a slot is available; loads the stored mode.</summary>
    public RunesCollectionSort(Func<UseCategories> category, Func<RuneSlots, bool> hasFreeSlot)
    {
        ArgumentNullException.ThrowIfNull(category);
        ArgumentNullException.ThrowIfNull(hasFreeSlot);
        _category = category;
        _hasFreeSlot = hasFreeSlot;
        Load();
    }

    /// <summary>The direction; always ascending.</summary>
    public bool IsIncrement => true;

    /// <summary>
    /// Takes the mode stored for the category the panel reports now; the panel calls it each time
    /// it shows, so every card kind keeps its own order. No stored value, or one naming no mode,
    /// means Slot.
    /// </summary>
    public void Load()
    {
        string key = ModeKeyPrefix + _category();
        string stored = Preferences.HasKey(key) ? Preferences.GetString(key) : "";
        _activeSortMode = Array.Find(Enum.GetValues<SortMode>(), m => string.Equals(m.ToString(), stored, StringComparison.Ordinal));
    }

    /// <summary>Stores the mode and the direction under the category the panel reports now.</summary>
    public void Save()
    {
        UseCategories category = _category();
        Preferences.SetString(ModeKeyPrefix + category, _activeSortMode.ToString());
        Preferences.SetInt(IncrementKeyPrefix + category, IsIncrement ? 1 : 0);
    }

    public void SetSortMode(SortMode sortMode)
    {
        _activeSortMode = sortMode;
        Save();
    }

    public SortMode GetActiveSortMode() => _activeSortMode;

    public string GetActiveSortModeName() => NameOf(_activeSortMode);

    public static string NameOf(SortMode mode) => Array.Find(Names, n => n.Mode == mode).Name ?? Keys.BySlot;

    /// <summary>The text keys of the modes, in mode order.</summary>
    public static IReadOnlyList<string> GetNames() => [.. Names.Select(static n => n.Name)];

    public Comparison<ICardInstance?> GetActiveSortModeDelegate() => _activeSortMode switch
    {
        SortMode.Rarity => ComparisonByRarity,
        SortMode.Bonus => ComparisonByBonus,
        _ => ComparisonBySlot,
    };

    /// <summary>Whether a rune of the category goes into a card of the panel's category (a card without one takes every rune).</summary>
    public static bool IsRuneForThisCategory(UseCategories cardCategory, UseCategories runeCategory) => (cardCategory & ~runeCategory) == 0;

    public int ComparisonBySlot(ICardInstance? a, ICardInstance? b) => Compare(a, b, BySlot, ByCategory, ByRarity);

    public int ComparisonByRarity(ICardInstance? a, ICardInstance? b) => Compare(a, b, ByRarity, ByCategory, BySlot);

    public int ComparisonByBonus(ICardInstance? a, ICardInstance? b) => Compare(a, b, ByCategory, BySlot, ByRarity);

    private int Compare(ICardInstance? a, ICardInstance? b, Func<RuneCardType, ICardInstance, RuneCardType, ICardInstance, int> first,
        Func<RuneCardType, ICardInstance, RuneCardType, ICardInstance, int> second, Func<RuneCardType, ICardInstance, RuneCardType, ICardInstance, int> third)
    {
        if (a?.CardType is not RuneCardType ta || b?.CardType is not RuneCardType tb) return 0;
        UseCategories category = _category();
        int result = Fits(category, tb).CompareTo(Fits(category, ta));
        if (result != 0) return result;
        result = _hasFreeSlot(tb.Slot).CompareTo(_hasFreeSlot(ta.Slot));
        if (result != 0) return result;
        result = first(ta, a, tb, b);
        if (result != 0) return result;
        result = second(ta, a, tb, b);
        return result != 0 ? result : third(ta, a, tb, b);
    }

    private static bool Fits(UseCategories category, RuneCardType type) => IsRuneForThisCategory(category, type.Category);

    private int BySlot(RuneCardType ta, ICardInstance a, RuneCardType tb, ICardInstance b) =>
        IsIncrement ? ta.Slot.CompareTo(tb.Slot) : tb.Slot.CompareTo(ta.Slot);

    private int ByCategory(RuneCardType ta, ICardInstance a, RuneCardType tb, ICardInstance b) =>
        IsIncrement ? ((int)ta.Category).CompareTo((int)tb.Category) : ((int)tb.Category).CompareTo((int)ta.Category);

    private int ByRarity(RuneCardType ta, ICardInstance a, RuneCardType tb, ICardInstance b) =>
        IsIncrement ? b.Upgrades.Rarity.CompareTo(a.Upgrades.Rarity) : a.Upgrades.Rarity.CompareTo(b.Upgrades.Rarity);
}
