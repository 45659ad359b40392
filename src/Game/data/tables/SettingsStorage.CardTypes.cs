namespace Korv;

/// <summary>
/// The card catalogue (build step 3): every card type in catalogue order, indexed by card id; and
/// the evolve recipes (step 4), which look their cards up in it.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, CardType> _cardTypes = null!;

    /// <summary>The catalogue by card id; its values enumerate in catalogue order.</summary>
    public static IReadOnlyDictionary<string, CardType> CardTypes => _cardTypes;

    /// <summary>The card type with the id (compared exactly), or null without a log line.</summary>
    public static CardType? GetCardType(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return _cardTypes.TryGetValue(id, out CardType? cardType) ? cardType : null;
    }

    /// <summary>The card types in catalogue order that are in use and pass the test.</summary>
    public static IEnumerable<CardType> GetCardTypes(Func<CardType, bool> predicate)
    {
        foreach (CardType cardType in _cardTypes.Values)
        {
            if (!cardType.NotUsed && predicate(cardType))
            {
                yield return cardType;
            }
        }
    }

    /// <summary>
    /// The card types in catalogue order that are in use, not named in <paramref name="ignore"/> and pass
    /// the test; the set is read while the sequence is walked.
    /// </summary>
    public static IEnumerable<CardType> GetCardTypesWithCustomIgnore(Func<CardType, bool> predicate, ISet<string> ignore)
    {
        foreach (CardType cardType in _cardTypes.Values)
        {
            if (!cardType.NotUsed && !ignore.Contains(cardType.Id) && predicate(cardType))
            {
                yield return cardType;
            }
        }
    }

    /// <summary>
    /// The card types of the ids, in their order and with repeats; an id without a card type ends the
    /// walk with an error when the walk reaches it.
    /// </summary>
    public static IEnumerable<CardType> GetCardTypes(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        return Walk(ids);

        static IEnumerable<CardType> Walk(IEnumerable<string> ids)
        {
            foreach (string id in ids)
            {
                yield return GetCardType(id) ?? throw new InvalidOperationException("Invalid card type id " + id);
            }
        }
    }

    /// <summary>
    /// Checks that every card builds an entity and that every entity of a card other than a rune or a
    /// crew member is flagged as having one; logs each failure.
    /// </summary>
    public static bool ValidationCardHasEntity()
    {
        bool failed = false;
        foreach (CardType cardType in _cardTypes.Values)
        {
            if (cardType is not EntityCardType entityCardType)
            {
                continue;
            }
            if (entityCardType.EntitySettings is not { } settings)
            {
                Log.Error(LogChannels.Profile, "ValidationCardHasEntity: card type " + cardType.Id + " hasn't entity settings");
                failed = true;
                continue;
            }
            if (cardType is RuneCardType or CrewMemberCardType)
            {
                continue;
            }
            if ((settings.Flags & EntityFlags.HasCard) == 0)
            {
                Log.Error(LogChannels.Profile, "ValidationCardHasEntity: entity " + settings.Key + " hasn't  EntityFlags.HasCard");
                failed = true;
            }
        }
        if (!failed)
        {
            Log.Info(LogChannels.Profile, "ValidationCardHasEntity : all cards have entity settings");
        }
        return !failed;
    }

    /// <summary>Checks that no two card types share a unique number; logs every card that repeats a number taken before it.</summary>
    public static bool ValidationCardUniqueNumber()
    {
        var numbers = new HashSet<uint>();
        bool failed = false;
        foreach (CardType cardType in _cardTypes.Values)
        {
            if (!numbers.Add(cardType.UniqueNumber))
            {
                Log.Error(LogChannels.Profile, "ValidationCardUniqueNumber: card type {0} duplicated unique number", cardType.Id);
                failed = true;
            }
        }
        return !failed;
    }

    /// <summary>Builds the catalogue in slot order (creeps, bosses, towers, magic, anomalies, totems, map events, runes, crew), checks it for repeated ids and indexes it.</summary>
    private static void InitializeCardTypes()
    {
        CardType[] catalogue =
        [
            .. CreepCardTypes(),
            .. BossCardTypes(),
            .. TowerCardTypes(),
            .. MagicCardTypes(),
            .. AnomalyCardTypes(),
            .. TotemCardTypes(),
            .. EventCardTypes(),
            .. RuneCardTypes(),
            .. CrewCardTypes(),
            .. Zone51UfoTowerCardTypes(),
            .. ChevronCrewCardTypes(),
        ];
        string[] duplicates = catalogue
            .Where(c => catalogue.Count(other => string.Equals(other.Id, c.Id, StringComparison.Ordinal)) > 1)
            .Select(c => c.Id)
            .ToArray();
        if (duplicates.Length > 0)
        {
            Log.Error(LogChannels.Profile, "Duplicate card types: {0}", string.Join(" ", duplicates));
        }
        _cardTypes = new Dictionary<string, CardType>(catalogue.Length, StringComparer.Ordinal);
        foreach (CardType cardType in catalogue)
        {
            AddUnique(_cardTypes, cardType.Id, cardType, "the card catalogue");
        }
    }

    /// <summary>Shards that assemble a card at rarities 0 to 6 where the count depends on the rarity (the use enchant cards).</summary>
    private static readonly int[] UseEnchantShards = [2, 5, 10, 25, 100, 100, 100];

    /// <summary>Which kinds of rune effect (besides damage, fire rate, range and upgrades) fit into a card.</summary>
    [Flags]
    private enum RuneFits
    {
        None = 0,
        Chance = 1,
        Duration = 2,
        Effectiveness = 4,
    }

    /// <summary>The shards that assemble a tower or magic card of a base rarity (0 to 5).</summary>
    private static int ShardsForRarity(int rarity) => rarity switch
    {
        0 => 2,
        1 => 5,
        2 => 10,
        3 => 25,
        _ => 100,
    };

    /// <summary>The fields that tower and magic rows share: rarity and its shards, use counts, role, rune key and the rune kinds that fit.</summary>
    private static void SetPlayable(EntityCardType card, int rarity, int useCount, int maxUseCount, int maxUseCountBonus, CardRole role,
        string? runeAbilityKey, RuneFits runes)
    {
        card.BaseRarity = rarity;
        card.ShardsForAssemble = ShardsForRarity(rarity);
        card.BaseUseCount = useCount;
        card.BaseMaxUseCount = maxUseCount;
        card.MaxUseCountBonus = maxUseCountBonus;
        card.Role = role;
        card.RuneAbilityLocalizationKey = runeAbilityKey;
        card.RuneAffectsChance = (runes & RuneFits.Chance) != 0;
        card.RuneAffectsDuration = (runes & RuneFits.Duration) != 0;
        card.RuneAffectsEffectiveness = (runes & RuneFits.Effectiveness) != 0;
    }

    /// <summary>A use enchant card: no use counts, shards by rarity.</summary>
    private static T UseEnchant<T>(T card) where T : CardType
    {
        card.Role = CardRole.UseEnchant;
        card.ShardsDependFromRarity = true;
        card.RarityShardsForAssemble = [.. UseEnchantShards];
        return card;
    }
}
