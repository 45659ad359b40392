using System.Globalization;

namespace Korv;

/// <summary>
/// The factories every feature makes cards with, and the card arithmetic several screens and the
/// collection share: fuse experience, sell prices and the stacking key. No factory saves anything
/// or adds the card anywhere.
/// </summary>
public static class CardInstanceHelper
{
    private const int MaxCardFuseLevel = 90;

    /// <summary>Whether the card can evolve at all: a tower, magic or crew card that is no enchant and no shard.</summary>
    public static bool HasEvolve(ICardInstance card) =>
        card.Kind != CardInstanceKind.Resource && card.CardType?.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)
        && card.Kind is CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Crew && !card.IsShard;

    /// <summary>Whether the balances cover the card's evolve recipe, entries of one essence kind added up.</summary>
    public static bool EssencesAvailableForEvolve(ICardInstance card, IPlayerProfileResources resources) =>
        PlayerProfileCardCollection.HasRecipeEssences(SettingsStorage.GetEvolveRecipeForCard(card), resources);

    /// <summary>The core factory: a new card of the type with its own unique id and the given upgrade record.</summary>
    public static ICardInstance InstantiateCard(string cardTypeId, CardUpgrades upgrades, CurrencyAction sourceAction, int shardsCount, bool isShard)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        CardType cardType = RequireType(cardTypeId);
        if (upgrades.UseCount < cardType.BaseUseCount)
        {
            upgrades.UseCount = cardType.BaseUseCount;
        }
        if (upgrades.Rarity < cardType.BaseRarity)
        {
            upgrades.Rarity = cardType.BaseRarity;
        }
        if (isShard && cardType.Role != CardRole.UseEnchant)
        {
            upgrades.Rarity = cardType.BaseRarity;
        }
        var card = new RegularCardInstance
        {
            UniqueId = NewUniqueId(),
            TypeId = cardTypeId,
            Upgrades = upgrades,
            BaseRarity = cardType.BaseRarity,
            SourceAction = sourceAction,
            ShardsCount = shardsCount,
            IsShard = isShard,
        };
        card.IsNew = cardType is RuneCardType
            ? (RunningGame.Profile?.Collection?.GetSimilarRunesCount(cardTypeId, upgrades.Rarity) ?? 0) < 1
            : cardType.CanBeNew;
        return card;
    }

    public static ICardInstance InstantiateCardWithRarity(string cardTypeId, int rarity, CurrencyAction sourceAction)
    {
        var upgrades = new CardUpgrades(rarity);
        if (SettingsStorage.GetCardType(cardTypeId) is { } cardType)
        {
            upgrades.Rarity = Math.Max(upgrades.Rarity, cardType.BaseRarity);
            upgrades.UseCount = Math.Max(upgrades.UseCount, cardType.BaseUseCount);
        }
        return InstantiateCard(cardTypeId, upgrades, sourceAction, 0, false);
    }

    public static ICardInstance InstantiateEmptyCard(string cardTypeId, CurrencyAction sourceAction) =>
        InstantiateCardWithRarity(cardTypeId, 0, sourceAction);

    public static ICardInstance InstantiateCardWithBaseRarity(string cardTypeId, CurrencyAction sourceAction) =>
        InstantiateCard(cardTypeId, new CardUpgrades(RequireType(cardTypeId).BaseRarity), sourceAction, 0, false);

    public static ICardInstance InstantiateCardWithBaseRarityAndUseCount(string cardTypeId, int useCount, CurrencyAction sourceAction) =>
        InstantiateCard(cardTypeId, new CardUpgrades(RequireType(cardTypeId).BaseRarity, useCount), sourceAction, 0, false);

    public static ICardInstance InstantiateCardWithFuseLevel(string cardTypeId, int fuseLevel, CurrencyAction sourceAction)
    {
        CardType cardType = RequireType(cardTypeId);
        var upgrades = new CardUpgrades(cardType.BaseRarity)
        {
            FuseExp = ConstantData.GetTotalExpForFuse(fuseLevel, cardType.BaseRarity, false),
        };
        if (cardType.BaseUseCount > 0)
        {
            upgrades.UseCount = cardType.BaseUseCount;
        }
        return InstantiateCard(cardTypeId, upgrades, sourceAction, 0, false);
    }

    /// <summary>
    /// The card of an entity met in a battle (previews, notices, infocards), its id the entity's key:
    /// bosses and level-aura targets get the boss aura's fuse level, every other entity rarity 0.
    /// </summary>
    public static ICardInstance InstantiateSessionEntityCard(EntitySettings entitySettings, BossAura? bossAura, CurrencyAction sourceAction)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        string key = entitySettings.Key ?? throw new InvalidOperationException("The entity settings have no key");
        return (entitySettings.Flags & (EntityFlags.Boss | EntityFlags.LevelAuraTarget)) != 0
            ? InstantiateCardWithFuseLevel(key, bossAura?.FuseLevel ?? 1, sourceAction)
            : InstantiateCardWithRarity(key, 0, sourceAction);
    }

    public static ICardInstance InstantiateCardWithRarityAndFuseLevel(string cardTypeId, int rarity, int fuseLevel, CurrencyAction sourceAction)
    {
        CardType cardType = SettingsStorage.GetCardType(cardTypeId)
            ?? throw new InvalidOperationException("Card type for id " + cardTypeId + " not found");
        var upgrades = new CardUpgrades(
            Math.Clamp(rarity, cardType.BaseRarity, 6),
            cardType.BaseUseCount,
            ConstantData.GetTotalExpForFuse(Math.Min(fuseLevel, MaxCardFuseLevel), cardType.BaseRarity, false));
        return InstantiateCard(cardTypeId, upgrades, sourceAction, 0, false);
    }

    /// <summary>
    /// The card a level-up bonus row grants. A card row without a rarity takes the lowest rarity that
    /// reaches its fuse level; a row with one keeps it, its fuse level held to the highest that rarity
    /// reaches (a rarity below the card's base rarity becomes the base rarity at the row's full fuse
    /// level). Its use count is the row's, at least the card's base use count. A random-loot row
    /// stands in as one premium unit (the real loot is drawn when the bonus is given).
    /// </summary>
    public static ICardInstance InstantiateCardFromLevelUpBonus(ConstantData.LevelUpBonus bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        switch (bonus.Bonus)
        {
            case GameBonus.Card:
            {
                string id = bonus.CardId ?? throw new ArgumentException("A level-up card bonus names no card", nameof(bonus));
                CardType cardType = RequireType(id);
                int fuseLevel = Math.Clamp(bonus.CardFuseLevel, 1, MaxCardFuseLevel);
                CardUpgrades upgrades;
                if (bonus.CardRarity < 0)
                {
                    upgrades = CreateCardUpgrades(fuseLevel, cardType.BaseRarity);
                }
                else
                {
                    int rarity = Math.Min(bonus.CardRarity, ConstantData.MaxRarity);
                    int held = Math.Min(fuseLevel, ConstantData.GetMaxFuseLevel(rarity));
                    upgrades = new CardUpgrades(rarity, 0, ConstantData.GetTotalExpForFuse(held, cardType.BaseRarity, false));
                    if (upgrades.Rarity < cardType.BaseRarity)
                    {
                        upgrades.Rarity = cardType.BaseRarity;
                        upgrades.FuseExp = ConstantData.GetTotalExpForFuse(fuseLevel, cardType.BaseRarity, false);
                    }
                }
                upgrades.UseCount = Math.Max(bonus.CardUseCount, cardType.BaseUseCount);
                return InstantiateCard(id, upgrades, CurrencyAction.LevelUp, 0, false);
            }
            case GameBonus.CardShards:
                return InstantiateCardShards(bonus.CardId ?? throw new ArgumentException("A level-up shard bonus names no card", nameof(bonus)),
                    bonus.CardNumShards, CurrencyAction.LevelUp, bonus.CardRarity);
            case GameBonus.RandomLoot:
                Log.Warning(LogChannels.Profile, "TODO: fix level up card display");
                return InstantiateResourceCard(PlayerResource.CreatePremuim(1), CurrencyAction.LevelUp);
            default:
                throw new ArgumentException("A level-up bonus of kind " + bonus.Bonus + " grants no card", nameof(bonus));
        }
    }

    public static ICardInstance InstantiateCardShardsWithBaseRarity(string cardTypeId, int shardsCount, CurrencyAction sourceAction)
    {
        CardType cardType = RequireShardType(cardTypeId);
        return InstantiateCard(cardTypeId, new CardUpgrades(cardType.BaseRarity, cardType.BaseUseCount), sourceAction, shardsCount, true);
    }

    public static ICardInstance InstantiateCardShards(string cardTypeId, int shardsCount, CurrencyAction sourceAction, int rarity)
    {
        CardType cardType = RequireShardType(cardTypeId);
        return InstantiateCard(cardTypeId, new CardUpgrades(Math.Max(rarity, cardType.BaseRarity)), sourceAction, shardsCount, true);
    }

    /// <summary>A new card with a new id that shares the source's upgrade record (not a copy).</summary>
    public static ICardInstance CloneCard(string cardTypeId, ICardInstance sourceCard)
    {
        ArgumentNullException.ThrowIfNull(sourceCard);
        return InstantiateCard(cardTypeId, sourceCard.Upgrades, sourceCard.SourceAction, sourceCard.ShardsCount, sourceCard.IsShard);
    }

    /// <summary>A card from a card type id or from a <see cref="CardPrototype"/>.</summary>
    public static ICardInstance InstantiateCardFromObject(object? nameOrPrototype, CurrencyAction sourceAction)
    {
        switch (nameOrPrototype)
        {
            case string id:
                return InstantiateCardWithRarity(id, 0, sourceAction);
            case CardPrototype { Id: not null } prototype:
                ICardInstance card = InstantiateCardWithRarity(prototype.Id, prototype.Rarity, sourceAction);
                if (prototype.FuseLevel > 1)
                {
                    card.Upgrades.Rarity = Math.Max(card.Upgrades.Rarity, ConstantData.GetMinRarityForFuseLevel(prototype.FuseLevel));
                    card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(prototype.FuseLevel, card.BaseRarity, false);
                }
                return card;
            default:
                throw new ArgumentException("Invalid InstantiateCard( object ) parameter", nameof(nameOrPrototype));
        }
    }

    /// <summary>A card that carries its own copy of the resource instead of a card type.</summary>
    public static ICardInstance InstantiateResourceCard(PlayerResource resource, CurrencyAction sourceAction)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return new RegularCardInstance
        {
            UniqueId = NewUniqueId(),
            PlayerResource = Zovev.CloneObject(resource),
            SourceAction = sourceAction,
        };
    }

    /// <summary>The same, for a resource record made for the card alone: the card keeps it rather than a copy.</summary>
    internal static ICardInstance InstantiateOwnedResourceCard(PlayerResource resource, CurrencyAction sourceAction)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return new RegularCardInstance
        {
            UniqueId = NewUniqueId(),
            PlayerResource = resource,
            SourceAction = sourceAction,
        };
    }

    public static ICardInstance InstantiateLevelFeeder(int level, CardInstanceKind kind, CurrencyAction action) =>
        InstantiateCardWithRarityAndFuseLevel(GetLevelFeederId(kind), GetFeederRarity(level), level, action);

    public static ICardInstance InstantiateCountFeeder(int rarity, CardInstanceKind kind, CurrencyAction action) =>
        InstantiateCardWithRarity(GetCountFeederId(kind), rarity, action);

    /// <summary>
    /// A card decoded from a chat card announcement: "id|fuse level|use count", then one part per
    /// socket started by ':' holding "rune id|rarity" or "none".
    /// </summary>
    public static ICardInstance InstantiateSharedCard(string parameters, int rarity, CurrencyAction sourceAction)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        string[] parts = parameters.Split(':');
        string[] head = parts[0].Split('|');
        // Exactly "type|fuse level|use count", numbers of digits only and none negative.
        if (head.Length != 3 || rarity < 0)
        {
            throw new FormatException("Malformed shared card: " + parameters);
        }
        string id = head[0];
        CardType cardType = SettingsStorage.GetCardType(id) ?? throw new InvalidOperationException("Card type for id " + id + " not found");
        int fuseLevel = SharedNumber(head[1], parameters);
        int useCount = SharedNumber(head[2], parameters);
        var upgrades = new CardUpgrades(rarity, useCount,
            ConstantData.GetTotalExpForFuse(Math.Min(fuseLevel, MaxCardFuseLevel), cardType.BaseRarity, false));
        if (parts.Length - 1 > CardUpgrades.SocketCount)
        {
            throw new FormatException("Shared card has more than " + CardUpgrades.SocketCount + " sockets: " + parameters);
        }
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "none")
            {
                continue;
            }
            string[] rune = parts[i].Split('|');
            if (rune.Length != 2 || SettingsStorage.GetCardType(rune[0]) is not RuneCardType)
            {
                throw new FormatException("Malformed rune in shared card: " + parts[i]);
            }
            upgrades.ActiveRunes![i - 1] = new ActiveRune
            {
                CardTypeId = rune[0],
                Rarity = SharedNumber(rune[1], parameters),
            };
        }
        upgrades.Rarity = Math.Max(upgrades.Rarity, cardType.BaseRarity);
        upgrades.UseCount = Math.Max(upgrades.UseCount, cardType.BaseUseCount);
        return InstantiateCard(id, upgrades, sourceAction, 0, false);
    }

    // A number of a shared card: digits only (no sign, blank or exponent).
    private static int SharedNumber(string text, string parameters) =>
        text.Length > 0 && text.All(char.IsAsciiDigit) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException("Malformed number in shared card: " + parameters);

    public static string GetLevelFeederId(CardInstanceKind kind) => kind switch
    {
        CardInstanceKind.Magic => "fuse_enchant_magic",
        CardInstanceKind.Tower => "fuse_enchant_tower",
        CardInstanceKind.Crew => "fuse_enchant_crew",
        _ => throw new ArgumentException("unknown count feeder type", nameof(kind)),
    };

    public static string GetCountFeederId(CardInstanceKind kind) => kind switch
    {
        CardInstanceKind.Magic => "use_enchant_magic",
        CardInstanceKind.Tower => "use_enchant_tower",
        CardInstanceKind.Crew => "use_enchant_crew",
        _ => throw new ArgumentException("unknown count feeder type", nameof(kind)),
    };

    /// <summary>The rarity of a fuse feeder of a level; levels past 90 give 0.</summary>
    public static int GetFeederRarity(int feederLevel) => feederLevel switch
    {
        <= 10 => 0,
        <= 30 => 1,
        <= 40 => 2,
        <= 60 => 3,
        <= 75 => 4,
        <= 90 => 5,
        _ => 0,
    };

    /// <summary>The card's fuse experience after a battle adds <paramref name="addExp"/>, capped by the player's level.</summary>
    public static float GetResultExp(ICardInstance card, int profileLevel, float addExp, bool isPrediction)
    {
        float t = ShipTalentBonus(ShipTalentType.CardEfficiency);
        float k = card.Kind == CardInstanceKind.Crew ? 1f + CrewBonus(CrewMemberTalentType.XPChanceX2) * 0.01f : 1f;
        return ClampFuseExp(card, profileLevel, card.Upgrades.FuseExp + addExp * (t * 0.01f + 1f + k));
    }

    /// <summary>The experience capped by the player's level and the card's rarity; never below the card's own.</summary>
    public static float ClampFuseExp(ICardInstance card, int profileLevel, float exp)
    {
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(profileLevel, card.Upgrades.Rarity, card.BaseRarity);
        if (cap <= card.Upgrades.FuseExp)
        {
            return card.Upgrades.FuseExp;
        }
        return Math.Min(cap, exp);
    }

    /// <summary>The fuse experience the target would reach from the chosen materials.</summary>
    public static float GetResultFuseExp(ICardInstance targetCard, int profileLevel, List<CardSelectData> materials, bool isPrediction)
    {
        float t = ShipTalentBonus(ShipTalentType.CardEfficiency);
        float c = targetCard.Kind == CardInstanceKind.Crew ? CrewBonus(CrewMemberTalentType.XPChanceX2) * 0.01f : 0f;
        float sum = 0f;
        foreach (CardSelectData material in materials)
        {
            if (material.Card is not { } card)
            {
                continue;
            }
            bool same = card.CardType is { } type && (ReferenceEquals(type, targetCard.CardType) || type.IsFeeder());
            float doubling = same ? 2f : 1f;
            for (int i = 0; i < material.SelectStep; i++)
            {
                sum += (t * 0.01f + c + 1f) * (doubling * ConstantData.GetCardCostForBaseRarity(card.BaseRarity)) + card.Upgrades.FuseExp;
            }
        }
        return ClampFuseExp(targetCard, profileLevel, targetCard.Upgrades.FuseExp + sum);
    }

    /// <summary>The sell price of a card, or of a whole shard stack by its share of an assembled card.</summary>
    public static PlayerResource GetCardSellPrice(ICardInstance card)
    {
        bool feeder = card.CardType?.IsFeeder() ?? false;
        PlayerResource price = ConstantData.GetPriceForCardSelling(card.Kind, feeder, card.Upgrades.Rarity);
        return card.IsShard ? ShardShare(card, card.ShardsCount, price) : price;
    }

    /// <summary>The sell price of some shards of a stack; null for a card that is no shard stack.</summary>
    public static PlayerResource? GetShardsSellPrice(ICardInstance card, int shardsToSell)
    {
        if (!card.IsShard)
        {
            return null;
        }
        return ShardShare(card, shardsToSell, ConstantData.GetPriceForCardSelling(card.Kind, false, card.Upgrades.Rarity));
    }

    public static PlayerResource GetCardsStackSellPrice(ICardInstance card, int cardsCount)
    {
        PlayerResource price = ConstantData.GetPriceForCardSelling(card.Kind, false, card.Upgrades.Rarity);
        return new PlayerResource(price.Type, checked(cardsCount * price.Amount));
    }

    /// <summary>The stacking key: the type id and the rarity, rarity 0 for shard stacks unless the card is a feeder.</summary>
    public static (string Id, int Rarity) Key(ICardInstance card)
    {
        string id = (card is RegularCardInstance regular ? regular.TypeId : card.CardType?.Id) ?? string.Empty;
        bool feeder = card.CardType?.IsFeeder() ?? false;
        return (id, card.IsShard && !feeder ? 0 : card.Upgrades.Rarity);
    }

    /// <summary>Socket i receives a new rune of id i at rarity 6; empty ids leave their socket as it is.</summary>
    public static void AddRunesById(ICardInstance card, IReadOnlyList<string?> runeIds)
    {
        CardUpgrades upgrades = card.Upgrades;
        upgrades.ActiveRunes ??= new ActiveRune?[CardUpgrades.SocketCount];
        for (int i = 0; i < runeIds.Count && i < upgrades.ActiveRunes.Length; i++)
        {
            if (!string.IsNullOrEmpty(runeIds[i]))
            {
                upgrades.ActiveRunes[i] = new ActiveRune { CardTypeId = runeIds[i], Rarity = 6 };
            }
        }
    }

    /// <summary>An upgrade record at the lowest rarity that reaches the fuse level, with that level's experience.</summary>
    internal static CardUpgrades CreateCardUpgrades(int fuseLevel, int baseRarity) =>
        new(ConstantData.GetMinRarityForFuseLevel(fuseLevel), 0, ConstantData.GetTotalExpForFuse(fuseLevel, baseRarity, false));

    private static PlayerResource ShardShare(ICardInstance card, int shards, PlayerResource price)
    {
        int perCard = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
        if (perCard <= 0)
        {
            return new PlayerResource(price.Type, 0);
        }
        double amount = Math.Round((double)shards / perCard * price.Amount, MidpointRounding.ToEven);
        return new PlayerResource(price.Type, (int)Math.Clamp(amount, int.MinValue, int.MaxValue));
    }

    private static CardType RequireType(string cardTypeId)
    {
        ArgumentNullException.ThrowIfNull(cardTypeId);
        return SettingsStorage.GetCardType(cardTypeId) ?? throw new InvalidOperationException("Card type for id " + cardTypeId + " not found");
    }

    private static CardType RequireShardType(string cardTypeId)
    {
        CardType cardType = SettingsStorage.GetCardType(cardTypeId)
            ?? throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Can't find card with id: {0}", cardTypeId));
        if (!cardType.AssembledFromShards)
        {
            throw new InvalidOperationException("Cannot creae shards for card " + cardTypeId);
        }
        return cardType;
    }

    private static string NewUniqueId() => Guid.NewGuid().ToString("N");

    private static float ShipTalentBonus(ShipTalentType talent) => RunningGame.Profile?.ShipManager.GetTalentBonus(talent) ?? 0f;

    private static float CrewBonus(CrewMemberTalentType talent) => RunningGame.Profile?.ShipManager.GetTotalCrewBonus(talent) ?? 0f;

    /// <summary>The temporary card a teaser tower is built from: its rarity, the player's level as fuse level, and its runes.</summary>
    public static RegularCardInstance TeaserCard(string towerId, int rarity, int playerLevel, IReadOnlyList<string?> runeIds)
    {
        ICardInstance card = InstantiateCardWithRarityAndFuseLevel(towerId, rarity, playerLevel, CurrencyAction.Temporary);
        AddRunesById(card, runeIds);
        return card as RegularCardInstance ?? throw new InvalidOperationException("Card type for id " + towerId + " not found");
    }

    /// <summary>
    /// One card instance per slot of the booster's entry for the player's level, or null when the
    /// booster has no entry at or below that level (the previews of <see cref="ConstantData.ShortPreviewBoostersSettings"/>
    /// and <see cref="ConstantData.LargePreviewBoostersSettings"/>). Resource slots carry the action
    /// <see cref="CurrencyAction.Temporary"/> whatever is passed.
    /// </summary>
    public static ICardInstance[]? TryGetPredictedBoosterCards(string boosterName, CurrencyAction action, bool largeSet, int playerLevel)
    {
        ConstantData.BoosterSettings table = largeSet ? ConstantData.LargePreviewBoostersSettings : ConstantData.ShortPreviewBoostersSettings;
        if (!table.TryGetValue(boosterName, out ConstantData.SlotsByLvl[]? entries) || entries.Length == 0 || entries[0].Level > playerLevel)
        {
            return null;
        }
        ConstantData.SlotsByLvl chosen = entries[0];
        foreach (ConstantData.SlotsByLvl entry in entries)
        {
            if (entry.Level > playerLevel)
            {
                break;
            }
            chosen = entry;
        }
        if (chosen.Slots is null)
        {
            return null;
        }
        var cards = new ICardInstance[chosen.Slots.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            ConstantData.Slot slot = chosen.Slots[i];
            if (slot.IsResource)
            {
                var resource = new PlayerResource(new PlayerResourceType(slot.ResourceType, slot.EssenceType, 0, 0), slot.AmountResource);
                cards[i] = InstantiateResourceCard(resource, CurrencyAction.Temporary);
                continue;
            }
            string id = RandomUtils.GetRandomItemOrDefault(slot.Cards ?? [])
                ?? throw new InvalidOperationException("A preview slot of " + boosterName + " has no card");
            cards[i] = slot.Shard ? CardInstanceHelper.InstantiateCardShards(id, 0, action, 0) : InstantiateEmptyCard(id, action);
        }
        return cards;
    }
}
