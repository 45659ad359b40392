/*
 * Opens loot boxes into card instances, draws random card ids for them, and supplies screens with
 * loot box text keys, textures and previews. Opening runs from box to slot to item: a slot picks
 * one item by weight, and the item becomes a resource card, a whole card, shards or a feeder.
 * Random card ids come from a filtered pass over the card types, backed by static sets of
 * unlocked, rotation and already drawn ids. Content that can't be produced raises a
 * LootBoxException, which costs its slot but not the box. Randomness comes in through a delegate,
 * so a caller chooses which generator a box advances.
 */
using System.Globalization;
using Utils;

namespace Korv;

/// <summary>A fault inside one slot of a loot box.</summary>
public sealed class LootBoxException(string message) : Exception(message);

/// <summary>Opens loot boxes: one draw per slot, each turned into a card instance.</summary>
public static class LootBoxRollController
{
    /// <summary>
    /// One entry per slot; a slot that fails with a <see cref="LootBoxException"/> is logged and
    /// left empty. Null when the box has no slot list.
    /// </summary>
    public static ICardInstance?[]? Open(LootBoxData lootBox, int level, CurrencyAction action, Func<double> nextRandom, bool isUniqueCard = false)
    {
        // Null arguments raise before any draw is taken, so a caller's generator has not moved
        // when this fails.
        ArgumentNullException.ThrowIfNull(lootBox);
        ArgumentNullException.ThrowIfNull(nextRandom);
        if (lootBox.slots is null) return null;
        // The drawn ids live in a static set, so they are cleared once per box and not per slot:
        // slots of this box then avoid each other's random cards, while cards from an earlier box
        // don't count.
        if (isUniqueCard) RandomDomain.ClearUniqueCache();
        var result = new ICardInstance?[lootBox.slots.Count];
        for (int i = 0; i < result.Length; i++)
        {
            try
            {
                // Slots are opened in list order because they share one generator; reordering them
                // would change what the same sequence of random numbers yields.
                result[i] = OpenSlot(lootBox.slots[i], level, action, nextRandom, isUniqueCard);
            }
            catch (LootBoxException e)
            {
                // Handles just the loot box's own fault type. Any other exception, such as the one
                // for a null slot, leaves the method and the results gathered so far are lost with
                // it.
                Log.Error(LogChannels.Profile, "Can't generate slot {0} in LootBox {1}: {2}", i, lootBox.StringId, e.Message);
            }
        }
        return result;
    }

    /// <summary>
    /// Picks one item of the slot by its probability weight and opens it. A slot with a single item
    /// takes no random number for the choice, so adding a second item shifts every later draw of
    /// the box.
    /// </summary>
    public static ICardInstance OpenSlot(LootBoxSlot slot, int level, CurrencyAction action, Func<double> nextRandom, bool isUniqueCard)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // The pattern fails for a missing list as well as for an empty one, so both end in the
        // same fault.
        if (slot.items is not { Count: > 0 }) throw new LootBoxException("0 items in slot");
        LootBoxItem item = slot.items.Count == 1
            ? slot.items[0]
            : slot.items[RandomExt.GetRandomIndex(slot.items, static i => i.probability, nextRandom())];
        return OpenItem(item, level, action, nextRandom, isUniqueCard);
    }

    /// <summary>
    /// Dispatches on the item type. The level and the uniqueness flag matter to cards only, so
    /// resources are opened without them.
    /// </summary>
    public static ICardInstance OpenItem(LootBoxItem item, int level, CurrencyAction action, Func<double> nextRandom, bool isUniqueCard)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.itemType switch
        {
            LootBoxItemType.ResourceItem => OpenResource(item, action, nextRandom),
            LootBoxItemType.CardItem => OpenCard(item, level, action, nextRandom, isUniqueCard),
            _ => throw new LootBoxException("not supported item"),
        };
    }

    /// <summary>Always valid; the boxes are checked where they are opened.</summary>
    public static bool Validate(LootBoxData lootBox, int level, out string error)
    {
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// The checked amount for resources and shards: both limits must be at least 1 and in order.
    /// Equal limits give that number without using up a random number.
    /// </summary>
    private static int Amount(LootBoxItem item, Func<double> nextRandom)
    {
        if (item.amountMin < 1 || item.amountMax < 1) throw new LootBoxException("wrong amount limits");
        if (item.amountMax < item.amountMin) throw new LootBoxException("min amount > max amount");
        if (item.amountProbabilitySlope < 0) throw new LootBoxException("not supported slope");
        // The upper bound is passed one higher so that the maximum itself can be drawn: limits of
        // 2 and 5 are passed as 2 and 6.
        return item.amountMin == item.amountMax ? item.amountMin : RandomExt.Peek(item.amountMin, item.amountMax + 1, nextRandom());
    }

    private static ICardInstance OpenResource(LootBoxItem item, CurrencyAction action, Func<double> nextRandom)
    {
        // The amount is settled before the resource kind, so bad limits fail first. For a basic
        // essence with differing limits the first random number sets the amount and the second the
        // essence; swapping them would change the results of a given sequence.
        int amount = Amount(item, nextRandom);
        PlayerResource resource = item.resource switch
        {
            LootBoxResourceType.Silver => PlayerResource.CreateLumen(amount),
            LootBoxResourceType.Keys => PlayerResource.CreateKeys(amount),
            LootBoxResourceType.Gold => PlayerResource.CreatePremuim(amount),
            LootBoxResourceType.Boost => PlayerResource.CreateBoostHour(amount),
            LootBoxResourceType.BasicEssence => PlayerResource.CreateEssence(amount, RandomDomain.RandomBasicEssence(nextRandom()), 0),
            LootBoxResourceType.SpecificEssence => PlayerResource.CreateEssence(amount, item.essence, 0),
            LootBoxResourceType.RedCrystal => PlayerResource.CreateEssence(amount, EssenceTypes.RedCrystals, 0),
            _ => throw new LootBoxException("unknown resource type"),
        };
        // Wraps the resource as a card instance, so resources and cards fit in the same result
        // array.
        return CardInstanceHelper.InstantiateResourceCard(resource, action);
    }

    /// <summary>
    /// Turns a card item into an instance. The random kinds draw an id from RandomDomain first; an
    /// empty pool comes back as an empty id, which becomes a LootBoxException and so an empty slot.
    /// </summary>
    private static ICardInstance OpenCard(LootBoxItem item, int level, CurrencyAction action, Func<double> nextRandom, bool unique)
    {
        switch (item.card)
        {
            case LootBoxCardType.ById:
                // A fixed card skips the pool, so the unlocked, rotation and uniqueness filters
                // don't apply to it and its id is not recorded as drawn.
                return CardOfId(item, item.specificCardId, action, nextRandom);
            case LootBoxCardType.Tower:
                return CardOfId(item, RandomDomain.RandomTowerId(item.rarity, item.isUnlockedOnly, item.isRotationOnly, unique, level, nextRandom()), action, nextRandom);
            case LootBoxCardType.Magic:
                return CardOfId(item, RandomDomain.RandomMagicId(item.rarity, item.isUnlockedOnly, item.isRotationOnly, unique, level, nextRandom()), action, nextRandom);
            case LootBoxCardType.Crew:
                return CardOfId(item, RandomDomain.RandomCrewId(item.rarity, item.isUnlockedOnly, item.isRotationOnly, unique, level, nextRandom()), action, nextRandom);
            case LootBoxCardType.Rune:
            {
                string id = RandomDomain.RandomRuneId(item.runeCategoriesForDrop, item.runeTypeForDrop, item.rarity, item.isUnlockedOnly,
                    item.isRotationOnly, unique, level, nextRandom());
                // An empty id means no rune passed the filters.
                if (id.Length == 0) throw new LootBoxException(string.Format(CultureInfo.InvariantCulture, "unknown card id: {0}", id));
                // The pool admits runes whose base rarity is at or below the item's, and the
                // instance is made with the item's rarity: a rune of base rarity 2 can be drawn
                // for an item of rarity 4 and is then created with 4.
                return CardInstanceHelper.InstantiateCardWithRarity(id, item.rarity, action);
            }
            case LootBoxCardType.TowerLevelFeeder:
                return CardInstanceHelper.InstantiateLevelFeeder(FeederLevel(item, nextRandom), CardInstanceKind.Tower, action);
            case LootBoxCardType.MagicLevelFeeder:
                return CardInstanceHelper.InstantiateLevelFeeder(FeederLevel(item, nextRandom), CardInstanceKind.Magic, action);
            case LootBoxCardType.CrewLevelFeeder:
                return CardInstanceHelper.InstantiateLevelFeeder(FeederLevel(item, nextRandom), CardInstanceKind.Crew, action);
            case LootBoxCardType.TowerCountFeeder:
                // Count feeders depend on the item's rarity alone and take no random number,
                // unlike the level feeders above.
                return CardInstanceHelper.InstantiateCountFeeder(item.rarity, CardInstanceKind.Tower, action);
            case LootBoxCardType.MagicCountFeeder:
                return CardInstanceHelper.InstantiateCountFeeder(item.rarity, CardInstanceKind.Magic, action);
            case LootBoxCardType.CrewCountFeeder:
                return CardInstanceHelper.InstantiateCountFeeder(item.rarity, CardInstanceKind.Crew, action);
            default:
                throw new LootBoxException("unknown card type");
        }
    }

    /// <summary>
    /// The feeder's level, drawn only when the limits differ. The maximum is included: limits of 3
    /// and 5 are passed as 3 and 6.
    /// </summary>
    private static int FeederLevel(LootBoxItem item, Func<double> nextRandom) =>
        item.minFeederLevel == item.maxFeederLevel ? item.minFeederLevel : RandomExt.Peek(item.minFeederLevel, item.maxFeederLevel + 1, nextRandom());

    /// <summary>
    /// The common end of fixed and randomly drawn ids. A null, empty or unknown id is refused here,
    /// which is also how an empty random pool is reported.
    /// </summary>
    private static ICardInstance CardOfId(LootBoxItem item, string? id, CurrencyAction action, Func<double> nextRandom)
    {
        if (string.IsNullOrEmpty(id) || !SettingsStorage.CardTypes.ContainsKey(id))
            throw new LootBoxException(string.Format(CultureInfo.InvariantCulture, "unknown card id: {0}", id));
        if (!item.isShards) return CardInstanceHelper.InstantiateCardWithRarity(id, item.rarity, action);
        // The shard count is drawn after the card, so it uses the next random number. Whole cards
        // return before this, so their amount limits are never checked.
        return CardInstanceHelper.InstantiateCardShards(id, Amount(item, nextRandom), action, 0);
    }
}

/// <summary>The random card pools of loot boxes, with their process-wide caches (main thread only).</summary>
public static class RandomDomain
{
    /// <summary>
    /// The level marker and the rotation flag are reset together with the sets they describe.
    /// Clearing the sets alone would make the next draw take them as up to date and find nothing
    /// unlocked or in rotation.
    /// </summary>
    static RandomDomain() => Engine.World.RegisterStaticReset(() =>
    {
        _unlockedIdsLevel = -1;
        _rotationLoaded = false;
        UnlockedIds.Clear();
        RotationIds.Clear();
        UniqueIds.Clear();
        SelectionCache.Clear();
    });

    /// <summary>
    /// Holds the unlocks of the level in _unlockedIdsLevel; valid only after InvalidateUnlocksCache
    /// has run for the wanted level.
    /// </summary>
    public static readonly HashSet<string> UnlockedIds = new(StringComparer.Ordinal);
    public static readonly HashSet<string> RotationIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids drawn in unique mode since the last clear; draws without that mode neither read nor
    /// extend it.
    /// </summary>
    public static readonly HashSet<string> UniqueIds = new(StringComparer.Ordinal);
    /// <summary>
    /// A scratch list reused by RandomCardId to avoid an allocation per draw. Its content lasts
    /// until the next draw, so nothing should hold on to it.
    /// </summary>
    public static readonly List<string> SelectionCache = [];
    /// <summary>
    /// The level UnlockedIds was built for; -1 means not built, so that level 0 still triggers a
    /// build.
    /// </summary>
    private static int _unlockedIdsLevel = -1;
    private static bool _rotationLoaded;

    /// <summary>
    /// Towers, magic and crew must match the rarity exactly, while runes accept lower base rarities
    /// as well.
    /// </summary>
    public static string RandomTowerId(int rarity, bool isUnlocked, bool isRotation, bool isUnique, int level, double value) =>
        RandomCardId(isUnlocked, isRotation, isUnique, level, t => t is TowerCardType && t.BaseRarity == rarity, value);

    public static string RandomMagicId(int rarity, bool isUnlocked, bool isRotation, bool isUnique, int level, double value) =>
        RandomCardId(isUnlocked, isRotation, isUnique, level, t => t is MagicCardType && t.BaseRarity == rarity, value);

    public static string RandomCrewId(int rarity, bool isUnlocked, bool isRotation, bool isUnique, int level, double value) =>
        RandomCardId(isUnlocked, isRotation, isUnique, level, t => t is CrewMemberCardType && t.BaseRarity == rarity, value);

    /// <summary>
    /// Category and type are bit masks: a rune qualifies when it shares at least one bit with each,
    /// so a mask of 0 matches no rune.
    /// </summary>
    public static string RandomRuneId(UseCategories categories, RuneType type, int rarity, bool isUnlocked, bool isRotation, bool isUnique, int level, double value) =>
        RandomCardId(isUnlocked, isRotation, isUnique, level,
            t => t is RuneCardType && (t.Category & categories) != 0 && (t.RuneType & type) != 0 && t.BaseRarity <= rarity, value);

    /// <summary>
    /// Collects the ids that pass the filter and the requested restrictions, then picks one with
    /// the given random value. The pick is by position, so the same value gives the same id only
    /// while the pool and the order of the card types stay the same.
    /// </summary>
    public static string RandomCardId(bool isUnlocked, bool isRotation, bool isUnique, int level, Func<CardType, bool> filter, double value)
    {
        // The sets must be brought up to date before the loop reads them, and only those this draw
        // filters by are touched.
        if (isUnlocked) InvalidateUnlocksCache(level);
        if (isRotation) InvalidateRotationCache();
        SelectionCache.Clear();
        foreach (CardType type in SettingsStorage.CardTypes.Values)
        {
            if (type.NotUsed || !filter(type)) continue;
            string id = type.Id!;
            if (isUnlocked && !UnlockedIds.Contains(id)) continue;
            if (isRotation && !RotationIds.Contains(id)) continue;
            if (isUnique && UniqueIds.Contains(id)) continue;
            SelectionCache.Add(id);
        }
        // Empty when nothing qualifies, for instance when a unique box has used up its pool;
        // callers must check for it.
        if (SelectionCache.Count == 0) return string.Empty;
        // A constant weight gives every id in the pool the same chance.
        string chosen = SelectionCache[RandomExt.GetRandomIndex(SelectionCache, static _ => 1.0, value)];
        if (isUnique) UniqueIds.Add(chosen);
        return chosen;
    }

    /// <summary>One of the basic essences, Fire to Poison.</summary>
    public static EssenceTypes RandomBasicEssence(double value) => (EssenceTypes)RandomExt.Peek(0, 6, value);

    public static void ClearUniqueCache() => UniqueIds.Clear();

    /// <summary>Rebuilds the unlocked set for a different level: the default unlocks and the content unlocks of every level up to it.</summary>
    public static void InvalidateUnlocksCache(int level)
    {
        // Any other level, a lower one included, rebuilds from nothing, so unlocks of a higher
        // level don't linger.
        if (level == _unlockedIdsLevel) return;
        UnlockedIds.Clear();
        foreach (string id in ConstantData.DefaultUnlocks) UnlockedIds.Add(id);
        // Effects are read from level 1 up, so level 0 leaves just the default unlocks.
        for (int l = 1; l <= level; l++)
        {
            foreach (ConstantData.ExpEffect effect in ConstantData.GetExpEffects(l))
            {
                if (effect.Kind == ConstantData.ExpEffectKind.UnlockContent && effect.UnlockId is { } id) UnlockedIds.Add(id);
            }
        }
        _unlockedIdsLevel = level;
    }

    /// <summary>Reads the shop's rotation cards once per process, from the root object's settings.</summary>
    public static void InvalidateRotationCache()
    {
        if (_rotationLoaded) return;
        // Read once the settings exist; a draw before that finds no rotation cards.
        if (RunningGame.Current?.Settings?.shopSettings?.shopRotationCardIds is not { } ids) return;
        foreach (string id in ids) RotationIds.Add(id);
        // Set only after the ids were read; the early return above leaves it false, so a later
        // draw tries again.
        _rotationLoaded = true;
    }
}

/// <summary>Loot box texts, textures and predicted contents for screens and other features.</summary>
public static class LootBoxExt
{
    private static LootBoxStorage? Storage => StorageBase<LootBoxData>.Instance as LootBoxStorage;

    /// <summary>
    /// Null when the storage isn't there or doesn't know the id; callers handle both the same way.
    /// </summary>
    private static LootBoxData? Find(string id) => StorageBase<LootBoxData>.Instance?.Get(id);

    public static string GetTitleLocale(string lootBoxId) => lootBoxId + "_title";

    public static string GetDescriptionLocale(string lootBoxId) => lootBoxId + "_desk";

    public static string GetTitle(LootBoxData box) => GetTitleLocale(box.StringId);

    public static string GetDescription(LootBoxData box) => GetDescriptionLocale(box.StringId);

    /// <summary>The box's custom icon when it has one, else its id, followed by "_large".</summary>
    public static string GetTextureId(string lootBoxId) =>
        (Find(lootBoxId) is { LootBoxCustomIcon.Length: > 0 } box ? box.LootBoxCustomIcon : lootBoxId) + "_large";

    /// <summary>
    /// Goes back through the id, so the icon is taken from the stored box and not from the instance
    /// passed in.
    /// </summary>
    public static string GetTextureId(LootBoxData box) => GetTextureId(box.StringId);

    /// <summary>The card and amount of the box's last fixed card item; an empty id and 0 when none or the box is unknown.</summary>
    public static (string CardId, int Amount) GetFirstCardFromLootBoxForDisplay(string lootBoxId)
    {
        if (Find(lootBoxId) is not { } box)
        {
            Log.Error(LogChannels.Client, "Loot box data for preview bonus point card from " + lootBoxId + " is NULL");
            return (string.Empty, 0);
        }
        (string, int) result = (string.Empty, 0);
        foreach (LootBoxItem item in (box.slots ?? []).SelectMany(s => s.items))
        {
            // Later matches overwrite earlier ones, and the amount is the lower limit, not a draw:
            // fixed items of card A from 1 and then card B from 3 to 5 show B with 3.
            if (item.itemType == LootBoxItemType.CardItem && item.card == LootBoxCardType.ById) result = (item.specificCardId ?? string.Empty, item.amountMin);
        }
        return result;
    }

    /// <summary>
    /// The preview box opened without repeats at the player's level, with a generator of its own so
    /// that showing it leaves the profile's random draws as they were; null (logged) without one.
    /// </summary>
    public static ICardInstance?[]? GetPredictedCards(LootBoxData box, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(box);
        ArgumentNullException.ThrowIfNull(profile);
        if (string.IsNullOrEmpty(box.LootPreviewId))
        {
            Log.Error(LogChannels.Client, "Loot box preview for " + box.StringId + " is not set");
            return null;
        }
        // The preview is a loot box of its own, looked up by the id the shown box names.
        if (Find(box.LootPreviewId) is not { } preview)
        {
            Log.Error(LogChannels.Client, "Loot box data id: {0} is null.", box.StringId);
            return null;
        }
        // The fixed seed makes the preview repeat the same contents as long as the level and the
        // loot data don't change.
        var random = new Random(0);
        return LootBoxRollController.Open(preview, profile.Level, CurrencyAction.Temporary, random.NextDouble, true);
    }

    /// <summary>
    /// Opens for real: draws advance the profile's generator and cards may repeat between slots.
    /// Null when the box has no slot list.
    /// </summary>
    public static ICardInstance?[]? Open(LootBoxData box, PlayerProfile profile, CurrencyAction action) =>
        LootBoxRollController.Open(box, profile.Level, action, profile.GetNextRandom, false);

    /// <summary>
    /// Opens each box by persistent id, <paramref name="count"/> rounds; an unknown id is logged and
    /// its results are left out, so the empty places gather at the end.
    /// </summary>
    public static ICardInstance?[]?[] OpenAll(PlayerProfile profile, IReadOnlyList<uint> dataIds, int count, CurrencyAction action)
    {
        ArgumentNullException.ThrowIfNull(dataIds);
        // Sized for the case that all ids are known: 2 rounds of 3 ids make 6 places, and with one
        // id unknown the first 4 are filled and the last 2 stay null.
        var result = new ICardInstance?[]?[count * dataIds.Count];
        int next = 0;
        for (int round = 0; round < count; round++)
        {
            foreach (uint id in dataIds)
            {
                if (StorageBase<LootBoxData>.Instance?.Get(id) is not { } box)
                {
                    Log.Error(LogChannels.Client, "Loot box data for id {0} not set.", id);
                    continue;
                }
                // The index moves only for a box that was found, so a result's position can't be
                // mapped back to its id once one was skipped.
                result[next++] = Open(box, profile, action);
            }
        }
        return result;
    }

    /// <summary>The storage's constants, when the loot boxes are loaded.</summary>
    public static LootBoxConstants? Constants => Storage?.Constants;
}
