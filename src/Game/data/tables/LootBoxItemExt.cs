/*
 * Turns a one-line text into a LootBoxItem by splitting it at spaces. The first character of the
 * first token chooses between essence, random card, resource and card id; the remaining tokens are
 * options applied in order, so a repeated option overwrites the earlier one. Text that doesn't fit
 * throws NotSupportedException, which BattlePassSettingsExt.Init catches for each reward.
 * SettingsStorage.CardTypes must hold the cards before a definition names one by id.
 */
using System.Globalization;

namespace Korv;

/// <summary>Loot items written as short definitions, as the battle pass writes its rewards.</summary>
public static class LootBoxItemExt
{
    /// <summary>
    /// "#essence", "@randomkind", "$silver|gold|keys|boost|essence" or a card id, then options: "rN"
    /// rarity, "s" shards, "t" rotation only, "u" unlocked only, and an amount "N" or "N-M".
    /// </summary>
    public static LootBoxItem ParseDefinition(string? definition)
    {
        if (string.IsNullOrEmpty(definition)) throw new NotSupportedException("Empty definition");
        string[] tokens = definition.Split(' ');
        // Two spaces in a row, or one at either end, give an empty token. Rejecting it here lets
        // the code below read the first character of every token.
        if (tokens.Any(t => t.Length == 0)) throw new NotSupportedException("Malformed definition: " + definition);
        var item = new LootBoxItem();
        string head = tokens[0];
        switch (head[0])
        {
            case '#':
                // Enum.TryParse also accepts numbers, so "#1" could pass as an essence; the
                // int.TryParse test rejects it and leaves only names, in any letter case.
                if (!Enum.TryParse(head[1..], true, out EssenceTypes essence) || !Enum.IsDefined(essence) || int.TryParse(head[1..], out _))
                    throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Unknown essence: {0}", head));
                item.itemType = LootBoxItemType.ResourceItem;
                item.resource = LootBoxResourceType.SpecificEssence;
                item.essence = essence;
                break;
            case '@':
                if (!Enum.TryParse(head[1..], true, out LootBoxCardType kind) || !Enum.IsDefined(kind) || int.TryParse(head[1..], out _))
                    throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Unknown random card: {0}", head));
                // ById needs a specific card id, which an "@" definition has no place for; a plain
                // card id sets it in the default case.
                if (kind == LootBoxCardType.ById) throw new NotSupportedException("Can't use ById as random card type");
                item.itemType = LootBoxItemType.CardItem;
                item.card = kind;
                break;
            case '$':
                item.itemType = LootBoxItemType.ResourceItem;
                item.resource = head[1..].ToLowerInvariant() switch
                {
                    "silver" => LootBoxResourceType.Silver,
                    "gold" => LootBoxResourceType.Gold,
                    "keys" => LootBoxResourceType.Keys,
                    "boost" => LootBoxResourceType.Boost,
                    "essence" => LootBoxResourceType.BasicEssence,
                    _ => throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Unknown resource: {0}", head)),
                };
                break;
            default:
                if (!SettingsStorage.CardTypes.ContainsKey(head))
                    throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Can't find card with id: {0}", head));
                item.itemType = LootBoxItemType.CardItem;
                item.card = LootBoxCardType.ById;
                item.specificCardId = head;
                break;
        }
        // The first token alone decides this, so it is settled before the options. The item type
        // is tested as well because a resource item never sets its card kind here.
        bool feeder = item.itemType == LootBoxItemType.CardItem
            && item.card is LootBoxCardType.TowerLevelFeeder or LootBoxCardType.MagicLevelFeeder or LootBoxCardType.CrewLevelFeeder;
        foreach (string token in tokens.Skip(1))
        {
            switch (token[0])
            {
                case 'r':
                    // NumberStyles.None takes digits only, so "r", "r-1" and "r+2" all throw.
                    if (!int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out item.rarity))
                        throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Wrong rarity arg: {0}", token));
                    break;
                case 's': item.isShards = true; break;
                case 't': item.isRotationOnly = true; break;
                case 'u': item.isUnlockedOnly = true; break;
                default:
                {
                    // A single number is both first and last element, so "5" gives 5 to 5 and
                    // "2-4" gives 2 to 4. A leading minus leaves an empty first bound, which
                    // throws.
                    string[] bounds = token.Split('-');
                    if (bounds.Length > 2
                        || !int.TryParse(bounds[0], NumberStyles.None, CultureInfo.InvariantCulture, out int min)
                        || !int.TryParse(bounds[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int max))
                        throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Wrong amount arg: {0}", token));
                    if (feeder) (item.minFeederLevel, item.maxFeederLevel) = (min, max);
                    else (item.amountMin, item.amountMax) = (min, max);
                    break;
                }
            }
        }
        return item;
    }
}
