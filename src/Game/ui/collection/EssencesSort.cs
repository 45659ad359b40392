using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The order of the essences inventory: by the order the essences unlock, by the amount held (most
/// first) or by the mines working for them (most first). The choice is kept in the preferences
/// under its mode name; a stored name that names no mode reads as the unlock order.
/// </summary>
public static class EssencesSort
{
    public const string PrefsKey = "EssencesSortMode";

    public enum SortMode
    {
        Unlock = 0,
        Amount = 1,
        Mines = 2,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Caption = "essences_sort_by";
        public const string ByUnlock = "essences_sort_by_unlock";
        public const string ByAmount = "essences_sort_by_amount";
        public const string ByMines = "essences_sort_by_mines";
    }

    public static IReadOnlyList<SortMode> Modes { get; } = [SortMode.Unlock, SortMode.Amount, SortMode.Mines];

    public static string TitleKey(SortMode mode) => mode switch
    {
        SortMode.Amount => Keys.ByAmount,
        SortMode.Mines => Keys.ByMines,
        _ => Keys.ByUnlock,
    };

    /// <summary>The mode a stored or chosen name names; any other name is the unlock order.</summary>
    public static SortMode FromName(string? name) =>
        Enum.TryParse(name, ignoreCase: false, out SortMode mode) && Enum.IsDefined(mode) && !int.TryParse(name, out _) ? mode : SortMode.Unlock;

    public static SortMode Load() => FromName(Preferences.HasKey(PrefsKey) ? Preferences.GetString(PrefsKey) : null);

    public static void Store(SortMode mode)
    {
        Preferences.SetString(PrefsKey, mode.ToString());
        Preferences.Save();
    }

    /// <summary>
    /// The essences in a mode's order: held amount or working mines, most first, each tie kept in the
    /// unlock order (the order given).
    /// </summary>
    public static IReadOnlyList<EssenceTypes> Order(IReadOnlyList<EssenceTypes> unlocked, SortMode mode, Func<EssenceTypes, int> held, Func<EssenceTypes, int> mines)
    {
        ArgumentNullException.ThrowIfNull(unlocked);
        ArgumentNullException.ThrowIfNull(held);
        ArgumentNullException.ThrowIfNull(mines);
        IEnumerable<(EssenceTypes Type, int Index)> indexed = unlocked.Select((t, i) => (t, i));
        return mode switch
        {
            SortMode.Amount => [.. indexed.OrderByDescending(e => held(e.Type)).ThenBy(e => e.Index).Select(e => e.Type)],
            SortMode.Mines => [.. indexed.OrderByDescending(e => mines(e.Type)).ThenByDescending(e => held(e.Type)).ThenBy(e => e.Index).Select(e => e.Type)],
            _ => [.. unlocked],
        };
    }
}
