using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The cards' view of the tables: the catalogue's card types and the fuse experience tables.</summary>
internal sealed class SettingsCardTables : ICardTables
{
    public CardType? GetCardType(string id) => SettingsStorage.GetCardType(id);

    public int GetFuseLevel(float fuseExp, int baseRarity) => ConstantData.GetFuseLevel(fuseExp, baseRarity, false);

    // Before any card of the game is read: the tables build themselves on first use.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its cards to its tables before any card is read")]
    internal static void Install() => CardTables.Install(new SettingsCardTables());
}
