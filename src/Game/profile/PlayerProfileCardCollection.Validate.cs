/*
 * Brings a loaded collection record into a state the rest of the class can work with.
 * RepairDamagedRecords replaces missing lists, removes empty and duplicate entries and passes the
 * cards of the collection, the pending rewards and the friends to RepairCard. Validate trims the
 * decks and then climbs through the migrations. It reads the lists and the cards' upgrades without
 * null checks, so the damage repair has to come first. Both change _data in place, and the
 * migrations also use the player's level, the clock and the ship talents reached through _common.
 */
namespace Korv;

/// <summary>
/// Repairing and migrating a loaded collection record. The record carries its own format number
/// (<see cref="PlayerProfileCardCollectionData.Version"/>); every migration step writes the number
/// it reached as soon as it is done, so a load interrupted in the middle resumes after the last
/// finished step and no step (granting cards, halving a talent, scaling experience) runs twice.
/// </summary>
public sealed partial class PlayerProfileCardCollection
{
    /// <summary>The collection record's current format number.</summary>
    public const int CurrentVersion = 7;

    // Every experience lookup of the migrations reads the curve of base rarity 7.
    private const int MigrationBaseRarity = 7;

    /// <summary>
    /// The rows add up: CrewForLevel grants every row whose level is reached. A player at level 38
    /// gets six cards (three for 15, one each for 30, 37 and 38), one at level 14 gets none.
    /// </summary>
    private static readonly (int Level, string[] Crew)[] CrewGrantByLevel =
    [
        (15, ["audrey_crew", "ranger_crew", "imir_crew"]),
        (30, ["lightningmaster_crew"]),
        (37, ["piedpiper_crew"]),
        (38, ["firefox_crew"]),
        (49, ["warlord_crew"]),
        (53, ["jaeger_crew"]),
        (57, ["duelist_crew"]),
    ];

    /// <summary>
    /// Repairs the loaded collection (deck slots past the deck sizes, friend cards in decks) and runs
    /// the migrations its format number still needs. Nothing is saved here.
    /// </summary>
    public void Validate()
    {
        // The deck repairs down to the migrations run on every call, whatever the record's
        // version.
        TrimDeck(TowerDeck, _data.TowerDeckSize);
        TrimDeck(MagicDeck, _data.MagicDeckSize);
        foreach (RegularCardInstance friendCard in _data.FriendCards)
        {
            // Only the ordinary deck fields are reset here; the castle deck fields keep their
            // values.
            friendCard.IsInDeck = false;
            friendCard.DeckSlot = -1;
        }

        // Each test reads the version the step before it has just written, so a record at 0 falls
        // through all six steps, while one at 4 starts with the talent repair.
        if (_data.Version < 1)
        {
            MigrateFuseCurve();
            _data.Version = 1;
        }
        if (_data.Version < 2)
        {
            AddLoot(new Korv.UserInterface.PackedLoot(MigrateShards()));
            _data.Version = 2;
        }
        if (_data.Version <= 2)
        {
            AddLoot(new Korv.UserInterface.PackedLoot(CrewForLevel(_common.Level)));
            _data.Version = 3;
        }
        if (_data.Version <= 3)
        {
            // The shard step has already marked the old shard stacks by now, and CapFuseExp relies
            // on that mark to pass over them.
            CapFuseExp(_common.Level);
            _data.Version = 4;
        }
        if (_data.Version <= 4)
        {
            RepairBaseHpRegenTalent();
            _data.Version = 5;
        }
        // Versions 5 and 6 both need just this step, so either goes straight to the current
        // number.
        if (_data.Version <= 6)
        {
            RescaleFuseExp();
            _data.Version = CurrentVersion;
        }
    }

    /// <summary>
    /// Takes out the cards whose slot lies past the deck's end. Slots count from 0, so with a size
    /// of 5 a card in slot 4 stays and one in slot 5 goes.
    /// </summary>
    private void TrimDeck(IEnumerable<ICardInstance> deck, int size)
    {
        // Collected into an array first, so that removing cards cannot disturb the query while it
        // is being enumerated.
        ICardInstance[] outside = [.. deck.Where(c => c.IsInDeck && c.DeckSlot >= size)];
        foreach (ICardInstance card in outside)
        {
            RemoveCardFromDeckSlot(card);
        }
    }

    // The old fuse curve: a card keeps its level and the experience beyond it on the new curve.
    private void MigrateFuseCurve()
    {
        int top = ConstantData.GetMaxFuseLevel(ConstantData.MaxRarity);
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.IsResource || card.Upgrades.FuseExp <= 0f)
            {
                continue;
            }
            // The level is read on the old curve (last argument true); the amounts added below
            // come from the new one.
            int level = ConstantData.GetFuseLevel(card.Upgrades.FuseExp, MigrationBaseRarity, true);
            // Swaps the old starting amount of the level for the new one and keeps the surplus. If
            // the level began at 100 and now begins at 160, a card with 120 gets 20 + 160 = 180. A
            // negative surplus counts as zero, and at the top level the surplus is dropped.
            card.Upgrades.FuseExp = level < top
                ? Math.Max(0f, card.Upgrades.FuseExp - ConstantData.GetTotalExpForFuse(level, MigrationBaseRarity, true))
                    + ConstantData.GetTotalExpForFuse(level, MigrationBaseRarity, false)
                : ConstantData.GetTotalExpForFuse(top, MigrationBaseRarity, false);
        }
    }

    // Shard counts become shard records; every card type owned as a card that can have shards gets an empty stack.
    private List<ICardInstance> MigrateShards()
    {
        var types = new List<string>();
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.IsResource)
            {
                continue;
            }
            // Has to come before the next test, so that a shard stack is not taken for an owned
            // card of its type.
            if (card.ShardsCount > 0)
            {
                card.IsShard = true;
            }
            if (!card.IsShard && card.TypeId is { } id && card.Kind != CardInstanceKind.Crew && ConstantData.CanObtainsShards(card)
                && !types.Contains(id))
            {
                // A type that is not assembled from shards gets no stack; refusing it would stop every load.
                if (card.CardType is { AssembledFromShards: true })
                {
                    types.Add(id);
                }
                else
                {
                    Log.Warning(LogChannels.Profile, "Card type {0} is not assembled from shards and gets no shard record", id);
                }
            }
        }
        // One stack with a count of 0 per type, however many copies of the card are owned.
        return [.. types.Select(static id => CardInstanceHelper.InstantiateCardShards(id, 0, CurrencyAction.Purchase, 0))];
    }

    private static List<ICardInstance> CrewForLevel(int level)
    {
        var cards = new List<ICardInstance>();
        foreach ((int minLevel, string[] crew) in CrewGrantByLevel)
        {
            if (level < minLevel)
            {
                continue;
            }
            foreach (string id in crew)
            {
                // An unknown id is skipped so that the remaining crew is still granted.
                if (SettingsStorage.GetCardType(id) is null)
                {
                    Log.Error(LogChannels.Profile, "Crew card {0} of the level grant is not in the catalogue", id);
                    continue;
                }
                cards.Add(CardInstanceHelper.InstantiateCard(id, new CardUpgrades(), CurrencyAction.LevelUp, 0, false));
            }
        }
        return cards;
    }

    /// <summary>
    /// Lowers experience to the most the player's level allows for the card's rarity, read on the
    /// curve of base rarity 7. Cards at or below the cap stay untouched.
    /// </summary>
    private void CapFuseExp(int level)
    {
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.IsShard || card.IsResource)
            {
                continue;
            }
            float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, Math.Clamp(card.Upgrades.Rarity, 0, ConstantData.MaxRarity), MigrationBaseRarity);
            if (card.Upgrades.FuseExp > cap)
            {
                float previous = card.Upgrades.FuseExp;
                card.Upgrades.FuseExp = cap;
                // Sent after the cut, so the card already carries the new value and the old one
                // has to be passed separately.
                _common.StatisticProvider?.CardExperienceCutEvent(card, previous);
            }
        }
    }

    private void RepairBaseHpRegenTalent()
    {
        ShipTalentState state = _common.ShipManager.GetTalentState(ShipTalentType.BaseHPRegen);
        DateTime now = _common.CurrentTime;
        // A craft still running, or ending at this very moment, is closed as complete before the
        // level is halved.
        if (state.CraftEndTime >= now)
        {
            state.CraftComplete = true;
            state.CraftEndTime = now;
        }
        state.Level /= 2;
    }

    /// <summary>
    /// Multiplies each card's experience by the factor of its base rarity: with a factor of 0.5,
    /// 200 becomes 100. Cards of unknown type are skipped, since their base rarity comes from the
    /// type.
    /// </summary>
    private void RescaleFuseExp()
    {
        Log.Info(LogChannels.Profile, "Migrate fuse exp for cards:");
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.CardType is not { } type)
            {
                continue;
            }
            // Set before the zero test so that cards without experience get the right base rarity
            // too; the factor's index below also depends on it.
            card.BaseRarity = type.BaseRarity;
            if (card.Upgrades.FuseExp == 0f)
            {
                continue;
            }
            float oldExp = card.Upgrades.FuseExp;
            int oldLevel = ConstantData.GetFuseLevel(oldExp, MigrationBaseRarity, false);
            // Keeps a base rarity outside the table on its nearest end instead of failing the
            // load.
            int index = Math.Clamp(card.BaseRarity, 0, ConstantData.FuseExpModifierByBaseRarity.Length - 1);
            card.Upgrades.FuseExp = oldExp * ConstantData.FuseExpModifierByBaseRarity[index];
            Log.Info(LogChannels.Profile, "\tbase rarity:{0}, rarity:{1}, from {2}({3}) to {4}({5})",
                card.BaseRarity, card.Upgrades.Rarity, oldExp, oldLevel, card.Upgrades.FuseExp, card.FuseLevel);
        }
    }

    // A damaged record (a missing list, an empty entry, a card without upgrades, counts out of
    // range, one card saved twice) is repaired before anything reads it; a card that cannot be
    // repaired in place is kept aside with the cards of unknown types, never dropped.
    private void RepairDamagedRecords()
    {
        _data.Collection ??= [];
        _data.OldContentTable ??= [];
        _data.PurchasedCards ??= [];
        _data.FriendCards ??= [];
        _data.SetAsideCards ??= [];
        // Two entries each, matching the tower and spell slots; code elsewhere in the class
        // indexes both arrays by slot.
        _data.IsSharedCardAssignedManually = Resized(_data.IsSharedCardAssignedManually, 2, false);
        _data.SharedCardUid = Resized(_data.SharedCardUid, 2, string.Empty);
        for (int i = 0; i < _data.SharedCardUid.Length; i++)
        {
            _data.SharedCardUid[i] ??= string.Empty;
        }
        // Must precede the loops below, which use every entry without a null check.
        RemoveEmptyEntries(_data.Collection, "collection");
        RemoveEmptyEntries(_data.PurchasedCards, "pending reward cards");
        RemoveEmptyEntries(_data.FriendCards, "friend cards");
        RemoveEmptyEntries(_data.SetAsideCards, "set-aside cards");
        _data.OldContentTable.RemoveAll(static id => id is null);

        var uniqueIds = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<RegularCardInstance>(ReferenceEqualityComparer.Instance);
        // The index moves on only after a card is kept, because a removal shifts the next card
        // into the same place. The count is read anew each round, since RepairCard may append
        // runes to this list; they are then checked as well.
        for (int i = 0; i < _data.Collection.Count;)
        {
            RegularCardInstance card = _data.Collection[i];
            // Compares object references, and must come before the id test. Otherwise the second
            // entry of one object would be set aside and lose its deck places while the same
            // object is still in the collection.
            if (!seen.Add(card))
            {
                _data.Collection.RemoveAt(i);
                Log.Warning(LogChannels.Profile, "Card {0} was saved twice in the collection; one entry is kept", card.TypeId);
                continue;
            }
            // The first card with an id keeps it. Cards without an id are not compared.
            if (!string.IsNullOrEmpty(card.UniqueId) && !uniqueIds.Add(card.UniqueId))
            {
                _data.Collection.RemoveAt(i);
                card.IsInDeck = false;
                card.DeckSlot = -1;
                card.IsInCastleDeck = false;
                card.CastleDeckSlot = -1;
                _data.SetAsideCards.Add(card);
                Log.Error(LogChannels.Profile, "Card {0} shares the unique id {1} with another card and is set aside", card.TypeId, card.UniqueId);
                continue;
            }
            RepairCard(card);
            i++;
        }
        // These lists are repaired but not searched for duplicates. RepairCard adds only to the
        // collection, so enumerating them here is not disturbed.
        foreach (RegularCardInstance card in _data.PurchasedCards.Concat(_data.FriendCards))
        {
            RepairCard(card);
        }
    }

    /// <summary>
    /// Corrects one card's values in place and logs most corrections; resource entries are left as
    /// they are.
    /// </summary>
    private void RepairCard(RegularCardInstance card)
    {
        if (card.IsResource)
        {
            return;
        }
        CardType? type = card.TypeId is null ? null : SettingsStorage.GetCardType(card.TypeId);
        if (card.Upgrades is null)
        {
            // A type missing from the catalogue gives rarity 0 and use count 0.
            card.Upgrades = new CardUpgrades(type?.BaseRarity ?? 0, type?.BaseUseCount ?? 0);
            Log.Error(LogChannels.Profile, "Card {0} had no upgrade record; it starts again from its base rarity", card.TypeId);
        }
        CardUpgrades upgrades = card.Upgrades;
        if (upgrades.Rarity is < 0 or > ConstantData.MaxRarity)
        {
            Log.Error(LogChannels.Profile, "Card {0} had rarity {1}", card.TypeId, upgrades.Rarity);
            upgrades.Rarity = Math.Clamp(upgrades.Rarity, 0, ConstantData.MaxRarity);
        }
        // NaN needs its own test, because every ordering comparison with it is false.
        if (float.IsNaN(upgrades.FuseExp) || upgrades.FuseExp < 0f || float.IsInfinity(upgrades.FuseExp))
        {
            Log.Error(LogChannels.Profile, "Card {0} had fuse experience {1}", card.TypeId, upgrades.FuseExp);
            // Positive infinity becomes the largest finite value, so the card stays at the high
            // end; NaN and negative values, negative infinity included, become 0.
            upgrades.FuseExp = float.IsPositiveInfinity(upgrades.FuseExp) ? float.MaxValue : 0f;
        }
        if (upgrades.UseCount < 0)
        {
            Log.Error(LogChannels.Profile, "Card {0} had use count {1}", card.TypeId, upgrades.UseCount);
            upgrades.UseCount = 0;
        }
        // A null array passes untouched; a shorter one is padded with empty sockets.
        if (upgrades.ActiveRunes is { Length: not CardUpgrades.SocketCount } runes)
        {
            // Runes in sockets past the seventh are kept in the first free sockets, never lost.
            ActiveRune?[] sockets = new ActiveRune?[CardUpgrades.SocketCount];
            Array.Copy(runes, sockets, Math.Min(runes.Length, sockets.Length));
            foreach (ActiveRune? extra in runes.Skip(sockets.Length).Where(static r => r is not null))
            {
                // With nine saved runes and socket 3 empty, the rune at index 7 moves to index 3,
                // and the one at index 8 takes the next empty socket, if there is one.
                int free = Array.IndexOf(sockets, null);
                if (free >= 0)
                {
                    sockets[free] = extra;
                }
                else if (extra!.CardTypeId is { } runeId && SettingsStorage.GetCardType(runeId) is not null)
                {
                    // No socket left: the rune comes back as an owned rune.
                    var rune = (RegularCardInstance)CardInstanceHelper.InstantiateCard(runeId, new CardUpgrades(extra.Rarity), CurrencyAction.RemoveRune, 0, false);
                    rune.IsNew = false;
                    // Appending is possible during the collection pass because that loop runs by
                    // index; a foreach there would throw.
                    _data.Collection.Add(rune);
                    Log.Error(LogChannels.Profile, "Card {0} holds more runes than sockets; rune {1} is back in the collection", card.TypeId, runeId);
                }
            }
            upgrades.ActiveRunes = sockets;
            Log.Error(LogChannels.Profile, "Card {0} had {1} rune sockets", card.TypeId, runes.Length);
        }
        if (card.ShardsCount < 0)
        {
            Log.Error(LogChannels.Profile, "Card {0} had {1} shards", card.TypeId, card.ShardsCount);
            card.ShardsCount = 0;
        }
        card.AssignedToMine ??= string.Empty;
    }

    private static void RemoveEmptyEntries(List<RegularCardInstance> list, string name)
    {
        int removed = list.RemoveAll(static c => c is null);
        if (removed > 0)
        {
            Log.Error(LogChannels.Profile, "{0} empty entries of the {1} are removed", removed, name);
        }
    }

    /// <summary>
    /// Returns the same array when the length already fits. Otherwise it builds a new one, keeping
    /// the leading values and filling the rest: one saved id becomes that id plus an empty string,
    /// and a third entry is cut off.
    /// </summary>
    private static T[] Resized<T>(T[]? array, int length, T fill)
    {
        if (array is { } a && a.Length == length)
        {
            return a;
        }
        var result = new T[length];
        Array.Fill(result, fill);
        if (array is not null)
        {
            Array.Copy(array, result, Math.Min(array.Length, length));
        }
        return result;
    }
}
