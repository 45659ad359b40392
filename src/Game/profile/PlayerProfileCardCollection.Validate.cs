using Korv.UserInterface;

namespace Korv;

public sealed partial class PlayerProfileCardCollection
{
    /// <summary>The collection record's current format; <see cref="Validate"/> brings every older record up to it.</summary>
    public const int CurrentVersion = 7;

    /// <summary>Crew granted to older collections by the player's level: from that level on, those crew cards.</summary>
    private static readonly (int Level, string[] Crew)[] s_crewByLevel =
    [
        (15, ["audrey_crew", "ranger_crew", "imir_crew"]),
        (30, ["lightningmaster_crew"]),
        (37, ["piedpiper_crew"]),
        (38, ["firefox_crew"]),
        (49, ["warlord_crew"]),
        (53, ["jaeger_crew"]),
        (57, ["duelist_crew"]),
    ];

    /// <summary>The fuse curve every migration reads its levels on.</summary>
    private const int MigrationBaseRarity = 7;

    /// <summary>
    /// Repairs and migrates the collection after a load: deck cards past the deck sizes and friend
    /// cards leave their decks every time; a record of an older format passes each later migration
    /// in turn. Each migration records its own version as soon as it has finished, so a run that
    /// stops part-way goes on at the next load from the first migration not finished, and no card
    /// is granted, no talent halved and no experience rescaled twice.
    /// </summary>
    public void Validate()
    {
        TrimDeck(TowerDeck, TowerDeckSize);
        TrimDeck(MagicDeck, MagicDeckSize);
        foreach (RegularCardInstance friend in _data.FriendCards)
        {
            friend.IsInDeck = false;
            friend.DeckSlot = -1;
        }
        if (_data.Version < 1)
        {
            MigrateFuseCurve();
            _data.Version = 1;
        }
        if (_data.Version < 2)
        {
            GrantIfAny(MigrateShardRecords());
            _data.Version = 2;
        }
        if (_data.Version < 3)
        {
            GrantIfAny(CrewForLevel(_common.Level));
            _data.Version = 3;
        }
        if (_data.Version < 4)
        {
            CapExperience();
            _data.Version = 4;
        }
        if (_data.Version < 5)
        {
            RepairHpRegenTalent();
            _data.Version = 5;
        }
        if (_data.Version < CurrentVersion)
        {
            RescaleFuseExperience();
            _data.Version = CurrentVersion;
        }
    }

    private void TrimDeck(IEnumerable<ICardInstance> deck, int size)
    {
        ICardInstance[] outside = [.. deck.Where(c => c.DeckSlot >= size)];
        foreach (ICardInstance card in outside)
        {
            RemoveCardFromDeckSlot(card);
        }
    }

    private void GrantIfAny(List<ICardInstance> cards)
    {
        if (cards.Count > 0)
        {
            AddLoot(new PackedLoot(cards));
        }
    }

    // The old fuse curve's levels are kept on the new curve, with the experience beyond the level.
    private void MigrateFuseCurve()
    {
        int maxLevel = ConstantData.GetMaxFuseLevel(6);
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.Upgrades is not { FuseExp: > 0 } upgrades)
            {
                continue;
            }
            int level = ConstantData.GetFuseLevel(upgrades.FuseExp, MigrationBaseRarity, true);
            upgrades.FuseExp = level < maxLevel
                ? Math.Max(0f, upgrades.FuseExp - ConstantData.GetTotalExpForFuse(level, MigrationBaseRarity, true))
                    + ConstantData.GetTotalExpForFuse(level, MigrationBaseRarity, false)
                : ConstantData.GetTotalExpForFuse(maxLevel, MigrationBaseRarity, false);
        }
    }

    // Cards holding shards become shard records; every card type the player owns as a card that can
    // have shards gets an empty shard record.
    private List<ICardInstance> MigrateShardRecords()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var grant = new List<ICardInstance>();
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.ShardsCount > 0)
            {
                card.IsShard = true;
            }
            if (!card.IsShard && card.Kind != CardInstanceKind.Crew && card.TypeId is { } typeId
                && ConstantData.CanObtainsShards(card) && seen.Add(typeId))
            {
                grant.Add(CardInstanceHelper.InstantiateCardShards(typeId, 0, CurrencyAction.Purchase, 0));
            }
        }
        return grant;
    }

    /// <summary>The crew cards an older collection is granted at a player level.</summary>
    public static List<ICardInstance> CrewForLevel(int level)
    {
        var grant = new List<ICardInstance>();
        foreach ((int from, string[] crew) in s_crewByLevel)
        {
            if (level < from)
            {
                continue;
            }
            foreach (string id in crew)
            {
                grant.Add(CardInstanceHelper.InstantiateCard(id, new CardUpgrades(), CurrencyAction.LevelUp, 0, false));
            }
        }
        return grant;
    }

    // No card keeps more experience than the player's level allows for its rarity.
    private void CapExperience()
    {
        int level = _common.Level;
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.IsShard || card.Upgrades is not { } upgrades)
            {
                continue;
            }
            float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, upgrades.Rarity, MigrationBaseRarity);
            if (upgrades.FuseExp > cap)
            {
                float before = upgrades.FuseExp;
                upgrades.FuseExp = cap;
                _common.StatisticProvider?.CardExperienceCutEvent(card, before);
            }
        }
    }

    // The hit point regeneration talent's levels were worth half: a running craft ends now and the level is halved.
    private void RepairHpRegenTalent()
    {
        PlayerProfileShipTalentsData ship = _common.ShipManager.Data;
        if (!ship.TalentState.TryGetValue(ShipTalentType.BaseHPRegen, out ShipTalentState? state) || state is null)
        {
            return;
        }
        DateTime now = _common.CurrentTime;
        if (state.CraftEndTime >= now)
        {
            state.CraftComplete = true;
            state.CraftEndTime = now;
        }
        state.Level /= 2;
    }

    // Experience is counted per base rarity now: each card takes its type's base rarity and its experience is scaled by it.
    private void RescaleFuseExperience()
    {
        Log.Info(LogChannels.Profile, "Migrate fuse exp for cards:");
        float[] modifiers = ConstantData.FuseExpModifierByBaseRarity;
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.CardType is { } type)
            {
                card.BaseRarity = type.BaseRarity;
            }
            if (card.Upgrades is not { FuseExp: not 0 } upgrades)
            {
                continue;
            }
            float before = upgrades.FuseExp;
            int levelBefore = ConstantData.GetFuseLevel(before, MigrationBaseRarity, false);
            float modifier = card.BaseRarity >= 0 && card.BaseRarity < modifiers.Length ? modifiers[card.BaseRarity] : 1f;
            upgrades.FuseExp = before * modifier;
            Log.Info(LogChannels.Profile, "\tbase rarity:{0}, rarity:{1}, from {2}({3}) to {4}({5})",
                card.BaseRarity, upgrades.Rarity, before, levelBefore, upgrades.FuseExp, card.FuseLevel);
        }
    }
}
