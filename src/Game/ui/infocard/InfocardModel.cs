/*
 * Turns a card or a shop booster into a keyed set of display values, so that reading an indexer
 * does no more work on the card. The card constructor runs FillProperties first, because the later
 * steps for facts and texts test the Kind it sets, and then fills one dictionary per value type
 * from InfocardHelpers and the card itself. The booster constructor stores a handful of keys and
 * leaves the rest to the defaults. Stored values do not follow later changes to the card, so a
 * changed card needs a new model; ActiveRunes differs, since it refers to the card's own array.
 */
using System.Globalization;

namespace Korv.UserInterface;

/// <summary>The yes/no facts an infocard face knows about its card.</summary>
public enum InfocardBoolData
{
    /// <summary>
    /// FillBools walks this enum with Enum.GetValues, so a new member is stored without further
    /// wiring, but as false until it gets its own arm in the switch there.
    /// </summary>
    HasFuse = 0,
    HasRunes = 1,
    HasEvolve = 2,
    /// <summary>
    /// True only for a shard opened from the collection; the same shard opened from another place
    /// reads false.
    /// </summary>
    HasAssemble = 3,
    /// <summary>
    /// Compares the shard count with the number the card type asks for at the current rarity. It
    /// does not test IsShard or the place the card was opened from.
    /// </summary>
    ReadyToAssemble = 4,
    CanSell = 5,
    HasSettings = 6,
    /// <summary>
    /// True when the card cannot be fused at all, or when both the fuse level and the use count are
    /// at their limits. A fusable card at its top fuse level but one use short of the maximum is
    /// not locked.
    /// </summary>
    LockedFuse = 7,
    /// <summary>
    /// True without an evolve path or above rarity 5: a card with a path is still open at rarity 5
    /// and locked at 6.
    /// </summary>
    LockedEvolve = 8,
    LockedRunes = 9,
    IsUsedInMining = 10,
    /// <summary>
    /// Decided by the card's kind, not by ownership: a magic or tower instance that is not an
    /// enchant. No collection is looked up.
    /// </summary>
    IsMyCard = 11,
    IsResource = 12,
    HasRole = 13,
    HasTarget = 14,
    HasLocation = 15,
    HasCounts = 16,
    /// <summary>
    /// Needs a fusable card, a shard or a fuse enchant, and a Kind other than None, Totem, Anomaly
    /// or Event. A fuse enchant has HasFuse false but still gets the bar through its role, while a
    /// use enchant gets it only as a shard.
    /// </summary>
    HasLevelBar = 17,
    IsShard = 18,
    IsBooster = 19,
    MaxFuseReached = 20,
    MaxCountReached = 21,
    MaxEvolveReached = 22,
    IsEnchante = 23,
    HasEntityModifiers = 24,
    HasStats = 25,
    MinEvolveFuseLevelReached = 26,
    HasShare = 27,
    HasCounters = 28,
    IsCraftResult = 29,
}

/// <summary>The counts an infocard face shows.</summary>
public enum InfocardCountData
{
    Rarity = 0,
    BaseRarity = 1,
    RarityForView = 2,
    FuseLevel = 3,
    MaxFuseLevel = 4,
    MaxUseCount = 5,
    /// <summary>
    /// For a shard this is the card type's base use count, not the count in its upgrades, so it
    /// need not agree with MaxCountReached, which tests the upgrades.
    /// </summary>
    UseCount = 6,
    ShardsCount = 7,
    ShardsForAssemble = 8,
    MaxUseCountForRarity = 9,
    MaxFuseLevelForRarity = 10,
    MinEvolveFuseLevel = 11,
    BaseFoilLevel = 12,
    /// <summary>
    /// For a card that is no rune, or when the player has no collection, the stored value is −1, so
    /// test for a negative number before showing it. A resource reads 0, because no counts are
    /// stored for it.
    /// </summary>
    RuneInCollectionCount = 13,
}

/// <summary>The texts an infocard face shows.</summary>
public enum InfocardStringData
{
    TextureName = 0,
    Title = 1,
    Description = 2,
    ResourceDescription = 3,
    CardTypeId = 4,
    ShortDescription = 5,
    CollectionInfoTitle = 6,
    SmallIconName = 7,
    FoilDescription = 8,
}

/// <summary>The fractions an infocard face shows.</summary>
public enum InfocardFloatData
{
    FuseExp = 0,
}

/// <summary>
/// What an infocard face shows about one card, computed once when the face is given the card: the
/// facts, counts, texts and the fuse progress under their keys, and the card's role, kinds, runes and
/// counters. A key never stored reads as its type's default.
/// </summary>
public partial class InfocardModel
{
    /// <summary>How the infocard classifies a card.</summary>
    public enum CardKind
    {
        /// <summary>
        /// Also the result for a resource card, a card without a type and a card type that
        /// GetCardKind does not list.
        /// </summary>
        None = 0,
        Tower = 1,
        Magic = 2,
        Boss = 3,
        Creep = 4,
        Totem = 5,
        Anomaly = 6,
        Resource = 7,
        Rune = 8,
        Enchant = 9,
        Event = 10,
        Crew = 11,
    }

    /// <summary>
    /// Filled during construction and read through the indexers; FillCardIsCraftResultData is the
    /// one method that writes here afterwards.
    /// </summary>
    private readonly Dictionary<InfocardBoolData, bool> _boolData = [];
    private readonly Dictionary<InfocardCountData, int> _countData = [];
    private readonly Dictionary<InfocardStringData, string> _stringData = [];
    private readonly Dictionary<InfocardFloatData, float> _floatData = [];

    /// <summary>
    /// None for a resource, creep, rune or other instance even when its card type has a role,
    /// because HasRole filters those kinds out.
    /// </summary>
    public CardRole CardRole { get; set; }

    /// <summary>
    /// GetCardKind yields None for a resource, so recognise one by IsResource or CardInstanceKind,
    /// not by this property.
    /// </summary>
    public CardKind Kind { get; set; }

    public CardInstanceKind CardInstanceKind { get; set; }

    /// <summary>The card's socket contents: the upgrades record's own array, not a copy.</summary>
    public ActiveRune?[]? ActiveRunes { get; set; }

    public string[] Counters { get; set; } = [];

    /// <summary>
    /// A missing key and a stored false look the same to the caller.
    /// </summary>
    public bool this[InfocardBoolData key] => _boolData.GetValueOrDefault(key);

    public int this[InfocardCountData key] => _countData.GetValueOrDefault(key);

    /// <summary>
    /// The fallback keeps the result non-null for keys that were never stored, such as
    /// SmallIconName on a booster.
    /// </summary>
    public string this[InfocardStringData key] => _stringData.GetValueOrDefault(key) ?? "";

    public float this[InfocardFloatData key] => _floatData.GetValueOrDefault(key);

    /// <summary>The model of a card opened from a place; <paramref name="entityModifiers"/> (may be null) feed the descriptions. A null card leaves it empty.</summary>
    public InfocardModel(ICardInstance? card, EntityModifiers? entityModifiers, NewInfocard.OpenedFromPlace openFrom)
    {
        // Kind then stays None and IsResource reads false, so an empty model does not look like a
        // resource.
        if (card is null)
        {
            return;
        }
        // Must run before FillBools and FillStrings: both read Kind, and with it still None facts
        // such as HasTarget, HasCounts and HasLevelBar would come out false for a tower.
        FillProperties(card);
        FillBools(card, openFrom);
        FillCounts(card);
        FillStrings(card, entityModifiers);
        _floatData[InfocardFloatData.FuseExp] = card.Kind == CardInstanceKind.Resource ? 0f : card.Upgrades.FuseExp;
    }

    /// <summary>The model of a shop booster: its flag, title, descriptions and picture only.</summary>
    public InfocardModel(ShopItemSetting booster)
    {
        // Unlike a null card, a null booster is an error and throws. Kind and all counts keep
        // their defaults on this path, so callers tell a booster by IsBooster.
        ArgumentNullException.ThrowIfNull(booster);
        _boolData[InfocardBoolData.IsBooster] = true;
        _stringData[InfocardStringData.Title] = TextManager.GetText(booster.TitleKey ?? "");
        _stringData[InfocardStringData.Description] = TextManager.GetText(booster.Description ?? "");
        _stringData[InfocardStringData.FoilDescription] = TextManager.GetText(booster.FoilDescription ?? "");
        _stringData[InfocardStringData.TextureName] = booster.IconName ?? "";
    }

    /// <summary>Marks the card as the result of a craft.</summary>
    public void FillCardIsCraftResultData(bool isCraftResult) => _boolData[InfocardBoolData.IsCraftResult] = isCraftResult;

    private void FillProperties(ICardInstance card)
    {
        // A resource is handled as having no card type, which leads to role None and no counters
        // below.
        CardType? type = card.Kind == CardInstanceKind.Resource ? null : card.CardType;
        CardRole = type is not null && InfocardHelpers.HasRole(card) ? type.Role : CardRole.None;
        Kind = InfocardHelpers.GetCardKind(card);
        CardInstanceKind = card.Kind;
        // Null means that no socket is filled, as CanInsertRune also reads it. Writing to an
        // element through the model changes the card's own runes.
        ActiveRunes = card.Upgrades.ActiveRunes;
        Counters = type?.Counters ?? [];
    }

    private void FillBools(ICardInstance card, NewInfocard.OpenedFromPlace openFrom)
    {
        // This local is the instance's kind, while the property Kind is the infocard's class. An
        // enchant can be a Magic instance here and Enchant there, and the arms below use both, so
        // mind the capital letter.
        CardInstanceKind kind = card.Kind;
        CardType? type = kind == CardInstanceKind.Resource ? null : card.CardType;
        int rarity = card.Upgrades.Rarity;
        bool fromCollection = openFrom == NewInfocard.OpenedFromPlace.Collection;
        bool hasFuse = InfocardHelpers.HasFuse(card);
        bool hasEvolve = InfocardHelpers.HasEvolve(card);
        bool hasRunes = InfocardHelpers.HasRunes(card);
        // Resources skip both limit checks and count as not at the limit; LockedFuse is still true
        // for them because HasFuse is false.
        bool maxFuse = kind != CardInstanceKind.Resource && InfocardHelpers.HasMaxFuseLevel(card);
        bool maxCount = kind != CardInstanceKind.Resource && InfocardHelpers.HasMaxUseCount(card);
        foreach (InfocardBoolData key in Enum.GetValues<InfocardBoolData>())
        {
            // IsBooster and IsCraftResult are stored as false for every card.
            // FillCardIsCraftResultData therefore has to be called after construction, and its
            // value then replaces this one.
            _boolData[key] = key switch
            {
                InfocardBoolData.HasFuse => hasFuse,
                InfocardBoolData.HasRunes => hasRunes,
                InfocardBoolData.HasEvolve => hasEvolve,
                InfocardBoolData.HasAssemble => card.IsShard && fromCollection,
                InfocardBoolData.ReadyToAssemble => type is not null && card.ShardsCount >= type.GetShardsForAssemble(rarity),
                InfocardBoolData.CanSell => kind != CardInstanceKind.Resource && !card.IsShard,
                InfocardBoolData.HasSettings => fromCollection && kind != CardInstanceKind.Resource,
                InfocardBoolData.LockedFuse => !hasFuse || (maxFuse && maxCount),
                InfocardBoolData.LockedEvolve => !hasEvolve || InfocardHelpers.HasMaxRarity(card),
                InfocardBoolData.LockedRunes => !hasRunes,
                InfocardBoolData.IsUsedInMining => card.IsUsedInMining,
                InfocardBoolData.IsMyCard => kind is CardInstanceKind.Magic or CardInstanceKind.Tower && Kind != CardKind.Enchant,
                InfocardBoolData.IsResource => kind == CardInstanceKind.Resource,
                InfocardBoolData.HasRole => InfocardHelpers.HasRole(card),
                InfocardBoolData.HasTarget => Kind is CardKind.Tower or CardKind.Magic,
                InfocardBoolData.HasLocation => Kind is CardKind.Boss or CardKind.Creep,
                InfocardBoolData.HasCounts => Kind is CardKind.Tower or CardKind.Magic or CardKind.Crew,
                InfocardBoolData.HasLevelBar => kind is not (CardInstanceKind.Rune or CardInstanceKind.Resource)
                    && (hasFuse || type?.Role == CardRole.FuseEnchant || card.IsShard)
                    && Kind is not (CardKind.None or CardKind.Totem or CardKind.Anomaly or CardKind.Event),
                InfocardBoolData.IsShard => card.IsShard,
                InfocardBoolData.IsBooster => false,
                InfocardBoolData.MaxFuseReached => maxFuse,
                InfocardBoolData.MaxCountReached => maxCount,
                InfocardBoolData.MaxEvolveReached => rarity > 5,
                InfocardBoolData.IsEnchante => Kind == CardKind.Enchant,
                InfocardBoolData.HasEntityModifiers => kind is not (CardInstanceKind.Resource or CardInstanceKind.Other),
                InfocardBoolData.HasStats => kind != CardInstanceKind.Resource,
                InfocardBoolData.MinEvolveFuseLevelReached => kind != CardInstanceKind.Resource && card.FuseLevel >= ConstantData.GetMinFuseLevelForEvolve(rarity),
                InfocardBoolData.HasShare => fromCollection && !card.IsShard && Kind is CardKind.Tower or CardKind.Magic,
                InfocardBoolData.HasCounters => type is not null && InfocardHelpers.HasCounters(card),
                InfocardBoolData.IsCraftResult => false,
                _ => false,
            };
        }
    }

    private void FillCounts(ICardInstance card)
    {
        // With nothing stored, each count of a resource reads as 0 through the indexer.
        if (card.Kind == CardInstanceKind.Resource)
        {
            return;
        }
        CardType? type = card.CardType;
        int rarity = card.Upgrades.Rarity;
        // HasMaxUseCount compares against this same call, so the shown maximum and the
        // MaxCountReached fact agree. It serves both MaxUseCount and MaxUseCountForRarity.
        int maxUseCount = EntityCardType.GetMaxUseCountForRarity(rarity, type);
        foreach (InfocardCountData key in Enum.GetValues<InfocardCountData>())
        {
            // MaxFuseLevel caps the rarity at ConstantData.MaxRarity before the lookup, whereas
            // the other lookups take the rarity as it is.
            _countData[key] = key switch
            {
                InfocardCountData.Rarity => rarity,
                InfocardCountData.BaseRarity => card.BaseRarity,
                InfocardCountData.RarityForView => InfocardHelpers.GetRarityForView(card),
                InfocardCountData.FuseLevel => card.FuseLevel,
                InfocardCountData.MaxFuseLevel => ConstantData.GetMaxFuseLevel(Math.Min(rarity, ConstantData.MaxRarity)),
                InfocardCountData.MaxUseCount => maxUseCount,
                InfocardCountData.UseCount => card.IsShard ? type?.BaseUseCount ?? 0 : card.Upgrades.UseCount,
                InfocardCountData.ShardsCount => card.ShardsCount,
                InfocardCountData.ShardsForAssemble => type?.GetShardsForAssemble(rarity) ?? 0,
                InfocardCountData.MaxUseCountForRarity => maxUseCount,
                InfocardCountData.MaxFuseLevelForRarity => 0,
                InfocardCountData.MinEvolveFuseLevel => ConstantData.GetMinFuseLevelForEvolve(rarity),
                InfocardCountData.BaseFoilLevel => type?.BaseFoilLevel ?? 0,
                InfocardCountData.RuneInCollectionCount => InfocardHelpers.GetRuneCardCount(card),
                _ => 0,
            };
        }
    }

    /// <summary>
    /// Texts are resolved in the language active now, and a later language change does not reach
    /// them. The full and foil descriptions ask for coloured values; the short one does not.
    /// </summary>
    private void FillStrings(ICardInstance card, EntityModifiers? entityModifiers)
    {
        CardType? type = card.Kind == CardInstanceKind.Resource ? null : card.CardType;
        // Fetched once because two keys use it: Title as it is, and CollectionInfoTitle in
        // capitals by the current culture's rules.
        string title = InfocardHelpers.GetTitle(card);
        foreach (InfocardStringData key in Enum.GetValues<InfocardStringData>())
        {
            // The foil text is built only for a card type with a base foil level of at least 1, so
            // level 0 skips the lookup. The fallback after the switch keeps null out of the
            // dictionary, for example from a card type's Id.
            _stringData[key] = key switch
            {
                InfocardStringData.TextureName => InfocardHelpers.GetTextureName(card),
                InfocardStringData.Title => title,
                InfocardStringData.Description => InfocardHelpers.GetDescription(card, entityModifiers, colored: true),
                InfocardStringData.ResourceDescription => InfocardHelpers.GetResourceDescription(card),
                InfocardStringData.CardTypeId => type is not null && Kind != CardKind.Resource ? type.Id : "",
                InfocardStringData.ShortDescription => InfocardHelpers.GetShortDescription(card, entityModifiers),
                InfocardStringData.CollectionInfoTitle => title.ToUpper(CultureInfo.CurrentCulture),
                InfocardStringData.SmallIconName => type?.SmallImage ?? "",
                InfocardStringData.FoilDescription => type is { BaseFoilLevel: >= 1 } ? InfocardHelpers.GetFoilDescription(card, entityModifiers) : "",
                _ => "",
            } ?? "";
        }
    }
}
