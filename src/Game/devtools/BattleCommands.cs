using System.Globalization;

namespace Korv;

/// <summary>What a player can do in a battle, as the HUD does it.</summary>
public enum BattleCommandKind
{
    /// <summary>Builds a tower card of the deck on a tile (the build confirmation).</summary>
    Build,

    /// <summary>Upgrades the tower standing on a tile by one level (the tower menu).</summary>
    Upgrade,

    /// <summary>Mends the broken tower standing on a tile (the tower menu).</summary>
    Repair,

    /// <summary>Sells the tower standing on a tile (the tower menu).</summary>
    Sell,

    /// <summary>Moves the tower standing on a tile to another tile.</summary>
    Move,

    /// <summary>Casts a spell card of the deck on a tile (the magic deck).</summary>
    Cast,

    /// <summary>Calls the next wave before its time (the next-wave button).</summary>
    CallWave,
}

/// <summary>
/// One player command of a battle, by names only: the frame it was given in, the card type, the tile
/// (for a tower command, the tile the tower stands on) and, for a move, the target tile. A log of them
/// replays a battle into another of the same seed.
/// </summary>
public readonly record struct BattleCommand(int Frame, BattleCommandKind Kind, string Card = "", string Node = "", string Target = "")
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Frame} {Kind} {Card} {Node} {Target}").TrimEnd();
}

/// <summary>
/// Gives battle commands to a session through the same session calls the HUD makes (build
/// confirmation, tower menu, magic deck, next-wave button), and nothing else.
/// </summary>
public static class BattleCommands
{
    /// <summary>Gives the command; whether the battle took it.</summary>
    public static bool Apply(SessionManager session, BattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(session);
        switch (command.Kind)
        {
            case BattleCommandKind.Build:
                return DeckCard(session, command.Card, magic: false) is { } tower && FindNode(session, command.Node) is { } tile
                    && session.ConfirmCardBuild(tower, tile, true) is not null;
            case BattleCommandKind.Upgrade:
                if (TowerOn(session, command.Node) is not { } up || !session.CanUpgradeTower(up)) return false;
                session.UpgradeTower(up, SettingsStorage.GetCardType(up.Key));
                return true;
            case BattleCommandKind.Repair:
                return session.RepairTower(TowerOn(session, command.Node));
            case BattleCommandKind.Sell:
                if (TowerOn(session, command.Node) is not { } sold) return false;
                session.SellTower(sold, SettingsStorage.GetCardType(sold.Key), false);
                return true;
            case BattleCommandKind.Move:
                // The tower menu offers the move only to a tower made to move, and not while it recovers.
                return TowerOn(session, command.Node) is { } moved && moved.Modifiers.Flags.HasFlag(EntityFlags.MoveTower)
                    && !(moved.Modifiers.GetValue(ModifierTypes.Recover) > 0f)
                    && FindNode(session, command.Target) is { } to && session.MoveTower(moved, to);
            case BattleCommandKind.Cast:
                return session.CanUseMagic() && DeckCard(session, command.Card, magic: true) is { } spell && FindNode(session, command.Node) is { } at
                    && session.UseMagic(spell, at) is not null;
            case BattleCommandKind.CallWave:
                return session.SpawnManager is { } spawner && spawner.StartSpawningNextWaves(0f) >= 0;
            default:
                return false;
        }
    }

    /// <summary>The deck's card of the type, or null.</summary>
    public static ICardInstance? DeckCard(SessionManager session, string cardTypeId, bool magic)
    {
        ArgumentNullException.ThrowIfNull(session);
        IEnumerable<ICardInstance> deck = (magic ? session.CardCollection?.MagicDeck : session.CardCollection?.TowerDeck) ?? [];
        return deck.FirstOrDefault(c => c.CardType?.Id == cardTypeId);
    }

    /// <summary>The battle's tile of the name, or null.</summary>
    public static Node? FindNode(SessionManager session, string name)
    {
        ArgumentNullException.ThrowIfNull(session);
        foreach (Node node in session.Nodes)
        {
            if (node.Name == name) return node;
        }
        return null;
    }

    /// <summary>The standing tower whose tile is the named one, or null.</summary>
    public static Entity? TowerOn(SessionManager session, string nodeName)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (EntityManager.Instance is not { } entities) return null;
        foreach (Entity tower in entities.GetAllAliveTowers())
        {
            if (tower.CurrentNode?.Name == nodeName && SettingsStorage.GetCardType(tower.Key) is TowerCardType) return tower;
        }
        return null;
    }
}
