namespace Korv;

/// <summary>
/// What a saved card reads of the design tables: its type by id and the fuse level of its
/// experience. The table side implements it; a card names only this.
/// </summary>
public interface ICardTables
{
    /// <summary>The card type with the id, or null when the catalogue has none.</summary>
    CardType? GetCardType(string id);

    /// <summary>The fuse level the experience reaches on a card of the base rarity.</summary>
    int GetFuseLevel(float fuseExp, int baseRarity);
}

/// <summary>
/// The tables the game's cards read: the table side installs its own as the game's assembly loads;
/// a stand-in a test installs lasts until the next world, which gets the tables' own back.
/// </summary>
public static class CardTables
{
    private static ICardTables? s_built;
    private static ICardTables? s_current;

    static CardTables() => Engine.World.RegisterStaticReset(() => s_current = s_built);

    public static ICardTables Current => s_current ?? throw new InvalidOperationException("No card tables are installed");

    /// <summary>Installs the tables; the first installed are the ones every new world starts with.</summary>
    public static void Install(ICardTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        s_built ??= tables;
        s_current = tables;
    }
}
