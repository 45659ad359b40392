namespace Korv;

/// <summary>Small shared pieces of the analytics: the currency actions they ignore and text helpers.</summary>
public static class StatisticHelper
{
    /// <summary>Gains (and cards taken) with these reasons are not reported; spends are reported all the same.</summary>
    public static bool IgnoredCurrencyAction(CurrencyAction action) => action is
        CurrencyAction.Cheat or CurrencyAction.SellRune or CurrencyAction.SellCard or
        CurrencyAction.SellEssence or CurrencyAction.Temporary or CurrencyAction.StartupShard;

    public static string? UppercaseFirst(string? text) =>
        string.IsNullOrEmpty(text) ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>The body alone without a prefix; else the prefix and the body with its first letter in upper case.</summary>
    public static string WithPrefix(string? prefix, string body)
    {
        if (string.IsNullOrEmpty(body)) throw new ArgumentException("body cannot be empty or null", nameof(body));
        return string.IsNullOrEmpty(prefix) ? body : prefix + UppercaseFirst(body);
    }

    public static string? GetMessageId(MailboxMessage? message) => message?.GetType().Name;

    /// <summary>A product's name in the statistics: its store product id without the build's store prefix.</summary>
    public static string? ProductName(string? productId) =>
        string.IsNullOrEmpty(productId) || !productId.StartsWith(StoreProducts.Prefix, StringComparison.Ordinal)
            ? productId
            : productId[StoreProducts.Prefix.Length..];

    /// <summary>A resource card reports its resource type's name, any other card its card type's id.</summary>
    public static string? CardId(ICardInstance? card) =>
        card is null ? null
        : card.Kind == CardInstanceKind.Resource ? card.Resource?.Type?.Type.ToString()
        : card.CardType?.Id;

    public static KeyValuePair<string, object?> Reason(string? reason) => new("reason", reason);

    public static KeyValuePair<string, object?> BattleTime(double time) => new("btime", time);

    public static KeyValuePair<string, object?> BattleUid(string? uid) => new("buid", uid);

    public static KeyValuePair<string, object?> NewClientId(uint playerId) => new("newClientID", playerId);

    public static KeyValuePair<string, object?> DestroyRune(bool destroy) => new("destroy", destroy);

    public static KeyValuePair<string, object?> CardRarity(int rarity) => new("rarity", rarity);

    /// <summary>The resource's kind, type (with crystal level or essence type and quality) and amount.</summary>
    public static EventParams ResourceInfo(PlayerResource resource)
    {
        var map = new EventParams { ["type"] = CardInstanceKind.Resource };
        AddResourceInfo(map, resource.Type, null);
        map["amount"] = resource.Amount;
        return map;
    }

    public static void AddResourceInfo(EventParams map, PlayerResourceType type, string? prefix)
    {
        map[WithPrefix(prefix, "resourceType")] = type.Type;
        if (type.Type == ResourceTypes.Crystals)
        {
            map[WithPrefix(prefix, "crystalLevel")] = type.CrystalLevel;
        }
        else if (type.Type == ResourceTypes.Essence)
        {
            map[WithPrefix(prefix, "essenceType")] = type.EssenceType;
            map[WithPrefix(prefix, "essenceQuality")] = type.EssenceQuality;
        }
    }

    /// <summary>A map of the pairs with a key, in order; none at all when no pair is given.</summary>
    public static EventParams? FillStatistic(params KeyValuePair<string, object?>[]? pairs)
    {
        if (pairs is null || pairs.Length == 0) return null;
        var map = new EventParams();
        foreach (var (key, value) in pairs)
        {
            if (!string.IsNullOrEmpty(key)) map[key] = value;
        }
        return map;
    }

    /// <summary>The battle currency, the hit points left and the defended waves over all ("7/12"); no record counts as zeros.</summary>
    public static void FillMissionStatistic(EventParams map, int sessionCurrency, int totalWaves, SessionEndStatistic? end)
    {
        map["missionCurrency"] = sessionCurrency;
        map["missionLifes"] = end?.PlayerHp ?? 0;
        map["wave"] = (end?.WavesDefended ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
            totalWaves.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a boss was in the battle (a percentage of 0 or more), and then its lives left.</summary>
    public static void FillDefeatStatistic(EventParams map, int bossHpPercent)
    {
        map["boss"] = bossHpPercent >= 0;
        if (bossHpPercent >= 0) map["bossLives"] = bossHpPercent;
    }

    /// <summary>The friend who helped, only on a friend's battle point.</summary>
    public static void FillFriendHelpStatistic(EventParams map, MapPointType pointType, string? helpId, uint friendId, int friendLevel)
    {
        if (pointType != MapPointType.FriendPve) return;
        map["helpID"] = helpId;
        map["friendID"] = friendId;
        map["friendLvl"] = friendLevel;
    }

    /// <summary>The creep ids without their "_creep" suffix, joined by commas; nothing for an empty set.</summary>
    public static void FillCreepSetStatistic(EventParams map, string[]? creepSet)
    {
        if (creepSet is null || creepSet.Length == 0) return;
        map["creepSet"] = string.Join(",", creepSet.Select(id => id.Replace("_creep", string.Empty, StringComparison.Ordinal)));
    }

    /// <summary>Whether any fusing card is of the base card's type.</summary>
    public static KeyValuePair<string, object?> IsSpecialFuse(ICardInstance baseCard, ICardInstance[]? fusingCards) =>
        new("isSpecialFuse", fusingCards?.Any(c => c.CardType?.Id == baseCard.CardType?.Id) ?? false);

    /// <summary>Whether the item is a rune and the target already carries a rune of its type.</summary>
    public static KeyValuePair<string, object?> IsInserted(ICardInstance item, ICardInstance target) =>
        new("isInserted", item.Kind == CardInstanceKind.Rune &&
            (target.Upgrades.ActiveRunes ?? []).Any(r => r is not null && r.CardTypeId == item.CardType?.Id));

    public static KeyValuePair<string, object?> DeckCardsStatistic(IEnumerable<ICardInstance> deckCards) =>
        new("deck", deckCards.Select(c => CardStatistic(c, null)).ToList());

    /// <summary>A card's analytics description: its kind, type, rarity, level, experience, uses, shards and runes.</summary>
    public static EventParams CardStatistic(ICardInstance card, string? isShared)
    {
        if (card.Kind == CardInstanceKind.Resource) return ResourceInfo(card.Resource);
        var type = card.CardType;
        var map = new EventParams
        {
            ["type"] = type?.Role is CardRole.FuseEnchant or CardRole.UseEnchant ? type.Role.ToString() : card.Kind.ToString(),
            ["name"] = type?.Id,
            ["rarity"] = card.Upgrades.Rarity,
            ["level"] = card.FuseLevel,
            ["xp"] = card.Upgrades.FuseExp,
            ["count"] = card.Upgrades.UseCount,
        };
        if (!string.IsNullOrEmpty(isShared)) map["isShared"] = isShared;
        if (card.IsShard && type is not null)
        {
            map["shards"] = card.ShardsCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                type.GetShardsForAssemble(card.Upgrades.Rarity).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var runes = (card.Upgrades.ActiveRunes ?? []).Where(r => r is not null).Select(r =>
            r!.CardTypeId?.Replace("tower_rune", string.Empty, StringComparison.Ordinal).Replace("magic_rune", string.Empty, StringComparison.Ordinal) +
            "(" + r.Rarity.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")").ToList();
        if (runes.Count > 0) map["slots"] = runes;
        return map;
    }

    /// <summary>
    /// The pair unchanged; when it carries a parameter map and the group has a state, the map first
    /// gets the opponent's id, level, ratings and whether it is a bot, where it lacks them.
    /// </summary>
    public static KeyValuePair<string, object?> CheckPvpOpponentStatistic(string key, object? value, MiningGroup? group, bool isBot)
    {
        if (group?.State is { } state && value is IDictionary<string, object?> map)
        {
            map.TryAdd("opponentID", group.OwnerPlayerId);
            map.TryAdd("opponentLevel", state.OwnerLevel);
            map.TryAdd("opponentRating", state.OwnerPvpRating);
            map.TryAdd("opponentNRating", state.NormalizedOwnerPvpRating);
            map.TryAdd("isBot", isBot);
        }

        return new KeyValuePair<string, object?>(key, value);
    }

    /// <summary>During a battle, the key of the anomaly standing on the node, when there is one.</summary>
    public static void FillNodeStatistic(EventParams map, Node? node) => FillNodeStatistic(map, node, EntityManager.Instance);

    public static void FillNodeStatistic(EventParams map, Node? node, EntityManager? battle)
    {
        if (battle?.GetAnomalyInNode(node) is { } anomaly) map["anomaly"] = anomaly.Key;
    }
}
