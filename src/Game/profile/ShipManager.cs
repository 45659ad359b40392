namespace Korv;

/// <summary>The saved state of one ship talent.</summary>
public sealed class ShipTalentState
{
    [Zovev.Member(1)] public bool Boost;
    [Zovev.Member(2)] public DateTime BoostStartTime;
    [Zovev.Member(3)] public int Level;
    [Zovev.Member(4)] public DateTime CraftEndTime;

    /// <summary>True when no craft is running.</summary>
    [Zovev.Member(5)] public bool CraftComplete = true;
}

/// <summary>The saved ship record of a profile.</summary>
public sealed class PlayerProfileShipTalentsData
{
    /// <summary>One entry per talent that has been read or changed.</summary>
    [Zovev.Member(0)] public Dictionary<ShipTalentType, ShipTalentState> TalentState = [];

    /// <summary>Crew a save keeps by cabin, one element per cabin; a profile fix moves every card into the collection, so after a load it holds only nulls.</summary>
    [Zovev.Member(1)] public RegularCardInstance?[] CrewMembers = new RegularCardInstance?[ConstantData.NumShipCabin];
}

/// <summary>
/// The player's ship: ship talent levels raised by timed crafts paid in essences, and the crew
/// serving in its cabins (crew cards of the collection in deck slots below the cabin count), with
/// the bonuses both give. It keeps no state of its own beyond the ship record.
/// </summary>
public sealed class ShipManager : IBattlePlayer
{
    private const int LevelCap = 91;

    private readonly PlayerProfileShipTalentsData _shipData;
    private readonly PlayerProfile? _profile;
    private readonly IPlayerProfileResources? _resources;
    private readonly Func<IReadOnlyList<ICardInstance>> _crewInCabins;

    /// <param name="shipData">The saved ship record.</param>
    /// <param name="profile">The profile: its clock, level, collection, listener and commits.</param>
    /// <param name="resources">The balances the crafts are paid from.</param>
    public ShipManager(PlayerProfileShipTalentsData shipData, PlayerProfile profile, IPlayerProfileResources resources)
    {
        ArgumentNullException.ThrowIfNull(shipData);
        ArgumentNullException.ThrowIfNull(profile);
        _shipData = shipData;
        _profile = profile;
        _resources = resources;
        _crewInCabins = CrewFromCollection;
    }

    /// <summary>A ship without a profile whose crew is given (battle tools and tests); it cannot craft.</summary>
    internal ShipManager(PlayerProfileShipTalentsData shipData, Func<IReadOnlyList<ICardInstance>> crewInCabins)
    {
        _shipData = shipData;
        _crewInCabins = crewInCabins;
    }

    /// <summary>The talent's state; a talent never touched gets a new idle state at level 0, stored first.</summary>
    public ShipTalentState GetTalentState(ShipTalentType talentType)
    {
        if (!_shipData.TalentState.TryGetValue(talentType, out ShipTalentState? state))
        {
            state = new ShipTalentState();
            _shipData.TalentState[talentType] = state;
        }
        return state;
    }

    public int GetTalentLevel(ShipTalentType type) => GetTalentState(type).Level;

    /// <summary>The sum of the stored talents' levels (reading creates no state).</summary>
    public int GetShipLevel() => _shipData.TalentState.Values.Sum(static s => s?.Level ?? 0);

    /// <summary>The bonus of the ship talent at its current level.</summary>
    public float GetTalentBonus(ShipTalentType type) => ConstantData.GetShipTalentBonus(type, GetTalentLevel(type));

    public float GetTalentNextLevelDiff(ShipTalentType type)
    {
        int level = GetTalentLevel(type);
        return ConstantData.GetShipTalentBonus(type, level + 1) - ConstantData.GetShipTalentBonus(type, level);
    }

    public int GetTalentMaxLevel(ShipTalentType type) => ConstantData.GetShipTalentCurrentMaxLevel(type, PlayerLevel);

    /// <summary>Seconds of the craft from the level (a negative level: the current one) to the next.</summary>
    public float GetTalentCraftTime(ShipTalentType type, int level) =>
        ConstantData.GetShipTalentCraftTime(type, level < 0 ? GetTalentLevel(type) : level);

    /// <summary>The lowest player level above the current one at which the talent's maximum grows, or -1.</summary>
    public int GetPlayerLevelToUnlockCraft(ShipTalentType talentType)
    {
        int current = PlayerLevel;
        int max = ConstantData.GetShipTalentCurrentMaxLevel(talentType, current);
        for (int level = current + 1; level < LevelCap; level++)
        {
            if (ConstantData.GetShipTalentCurrentMaxLevel(talentType, level) > max)
            {
                return level;
            }
        }
        return -1;
    }

    /// <summary>The earliest end of a running craft; the largest date-time when none runs.</summary>
    public DateTime NextUpgradeFinishTime
    {
        get
        {
            DateTime next = DateTime.MaxValue;
            foreach (ShipTalentState? state in _shipData.TalentState.Values)
            {
                if (state is { CraftComplete: false } && state.CraftEndTime < next)
                {
                    next = state.CraftEndTime;
                }
            }
            return next;
        }
    }

    /// <summary>The cabin talent's base value raised by the combo bonus in percent.</summary>
    public float GetTotalCabinBonus(CabinTalentType talent)
    {
        float @base = ConstantData.GetCabinTalentBaseValue(talent);
        return @base + @base * GetTalentBonus(ShipTalentType.ComboBonus) * 0.01f;
    }

    /// <summary>The base count of active PvE points, one more once the nodes talent reaches the mode's threshold.</summary>
    public int GetMaxActivePveCount(int playerLevel, SessionMode sessionMode, DifficultyMode difficultyMode, int visibleCount)
    {
        int @base = ConstantData.GetMaxActivePveCount(playerLevel, sessionMode, difficultyMode, visibleCount);
        int column = sessionMode switch
        {
            SessionMode.Endless => 0,
            SessionMode.Replayable => 1,
            SessionMode.Raid => 2,
            _ => -1,
        };
        int row = difficultyMode switch
        {
            DifficultyMode.Easy => 0,
            DifficultyMode.Normal => 1,
            DifficultyMode.Hard => 2,
            _ => -1,
        };
        if (column < 0 || row < 0)
        {
            return @base;
        }
        int threshold = 3 * row + 3 - column;
        return GetTalentBonus(ShipTalentType.NodesQuantity) >= threshold ? @base + 1 : @base;
    }

    public int GetMaxActivePointsFromTalent(int talentLevel) => GetTalentBonus(ShipTalentType.NodesQuantity) >= talentLevel ? 1 : 0;

    /// <summary>No craft runs in the talent's group and the talent is below its current maximum.</summary>
    public bool CanCraft(ShipTalentType talentType)
    {
        ShipTalentType[]? group = ConstantData.GetShipTalentTypesOfSameGroup(talentType);
        if (group is null)
        {
            return false;
        }
        if (group.Any(t => !GetTalentState(t).CraftComplete))
        {
            return false;
        }
        ShipTalentState state = GetTalentState(talentType);
        return state.CraftComplete && state.Level < ConstantData.GetShipTalentCurrentMaxLevel(talentType, PlayerLevel);
    }

    /// <summary>True when no talent of the group crafts.</summary>
    public bool CanCraft(ShipTalentGroup talentGroupType) =>
        ConstantData.GetShipTalentTypes(talentGroupType).All(t => GetTalentState(t).CraftComplete);

    public bool CanAffordCraft(ShipTalentType talentType)
    {
        if (talentType == ShipTalentType.None)
        {
            return false;
        }
        int level = GetTalentLevel(talentType);
        return level < GetTalentMaxLevel(talentType) && Affordable(ConstantData.GetTalentRecipe(talentType, level + 1));
    }

    /// <summary>Pays the next level's recipe and starts its craft; false when unaffordable or already crafting.</summary>
    public bool StartCraft(ShipTalentType talentType)
    {
        (PlayerProfile profile, IPlayerProfileResources resources) = RequireProfile();
        ShipTalentState state = GetTalentState(talentType);
        ConstantData.TalentRecipe[] recipe = ConstantData.GetTalentRecipe(talentType, state.Level + 1);
        if (!Affordable(recipe) || !state.CraftComplete)
        {
            return false;
        }
        DateTime end = profile.CurrentTime.AddSeconds(ConstantData.GetShipTalentCraftTime(talentType, state.Level));
        state.CraftComplete = false;
        foreach (ConstantData.TalentRecipe row in recipe)
        {
            resources.UpdateResource(ResourceTypes.Essence, -row.NeedCount, CurrencyAction.CraftTalent, row.Type, 0);
        }
        state.CraftEndTime = end;
        profile.RequestCommit(10);
        profile.ChangeListener?.TalentUpdated();
        return true;
    }

    public bool CanFastenCraft(ShipTalentType talentType)
    {
        ShipTalentState state = GetTalentState(talentType);
        return !state.CraftComplete && (state.CraftEndTime - RequireProfile().Profile.CurrentTime).TotalSeconds > 0;
    }

    /// <summary>Finishes a running craft for Premium (one per ten minutes left, at least one); the next tick raises the level.</summary>
    public bool FastenCraft(ShipTalentType talentType)
    {
        if (!CanFastenCraft(talentType))
        {
            return false;
        }
        (PlayerProfile profile, IPlayerProfileResources resources) = RequireProfile();
        ShipTalentState state = GetTalentState(talentType);
        DateTime now = profile.CurrentTime;
        int timeLeft = (int)(state.CraftEndTime - now).TotalSeconds;
        int cost = ConstantData.GetTalentCraftFastenCost(timeLeft);
        if (resources.Premium < cost
            || resources.UpdateResource(ResourceTypes.Premium, -cost, CurrencyAction.CraftTalentFaster, EssenceTypes.Air, 0) is null)
        {
            return false;
        }
        state.CraftEndTime = now.AddSeconds(ConstantData.GetFastenedTalentCraftTime(timeLeft));
        profile.SaveLocal();
        profile.RequestCommit(0);
        profile.ChangeListener?.TalentUpdated();
        return true;
    }

    /// <summary>Grants the next level without price: the next tick completes it.</summary>
    public bool TryGiveTalentAsReward(ShipTalentType talentType)
    {
        if (!CanCraft(talentType))
        {
            return false;
        }
        ShipTalentState state = GetTalentState(talentType);
        state.CraftEndTime = RequireProfile().Profile.CurrentTime;
        state.CraftComplete = false;
        return true;
    }

    /// <summary>Development: every running craft ends now.</summary>
    public void CheatCompleteAllCraft()
    {
        PlayerProfile profile = RequireProfile().Profile;
        bool any = false;
        foreach (ShipTalentState? state in _shipData.TalentState.Values)
        {
            if (state is { CraftComplete: false })
            {
                state.CraftEndTime = profile.CurrentTime;
                any = true;
            }
        }
        if (any && profile.ChangeListener is { } listener)
        {
            listener.TalentUpdated();
            profile.SaveLocalDeferred();
        }
    }

    /// <summary>The tick: every craft that is due completes and raises its talent one level.</summary>
    public void InternalUpdate(DateTime currentTime)
    {
        bool any = false;
        foreach ((ShipTalentType type, ShipTalentState? state) in _shipData.TalentState.ToArray())
        {
            if (state is { CraftComplete: false } && currentTime >= state.CraftEndTime)
            {
                state.CraftComplete = true;
                state.Level++;
                any = true;
                OnShipTalentUpgraded(type);
            }
        }
        if (any && _profile?.ChangeListener is { } listener)
        {
            listener.TalentUpdated();
            listener.UpdateShipNotification();
            _profile.SaveLocalDeferred();
        }
    }

    // ---- cabins ----

    public int GetCabinCount() => ConstantData.GetShipCrewSize(GetTalentLevel(ShipTalentType.UnlockCabin));

    public bool IsDeckSlotLocked(int slotIndex) => slotIndex >= GetCabinCount();

    /// <summary>
    /// The Crew Cabins talent level that opens the cabin at <paramref name="index"/>: the lowest level whose crew size
    /// passes the index (the top level when none does).
    /// </summary>
    public static int CabinOpeningLevel(int index)
    {
        int max = ConstantData.GetShipTalentAbsoluteMaxLevel(ShipTalentType.UnlockCabin);
        for (int level = 0; level <= max; level++)
        {
            if (ConstantData.GetShipCrewSize(level) > index) return level;
        }
        return max;
    }

    public ICardInstance? GetCrewInCabin(int deckSlot) => GetCrew().FirstOrDefault(c => c.DeckSlot == deckSlot);

    public int GetActiveHeroesCount() => GetCrew().Count;

    /// <summary>The other variant's id: without its "_foil" ending, or with one added.</summary>
    public static string GetCrewIdForExcluding(string id) =>
        id.EndsWith("_foil", StringComparison.Ordinal) ? id[..^"_foil".Length] : id + "_foil";

    /// <summary>
    /// A tapped crew card: one serving leaves its cabin; one not serving takes the cabin of the
    /// member it replaces (its other variant, its role, or the lowest of the members its group
    /// tags exclude, who all leave) or the lowest free cabin. False when every cabin is taken.
    /// </summary>
    public bool TryProcessHero(ICardInstance heroCard, out int cabinIndex, out ICardInstance? outHeroCard)
    {
        cabinIndex = -1;
        outHeroCard = null;
        if (heroCard.CardType is not CrewMemberCardType hero)
        {
            return false;
        }
        PlayerProfileCardCollection collection = RequireCollection();
        if (heroCard.IsInDeck)
        {
            collection.RemoveCardFromDeckSlot(heroCard);
            outHeroCard = heroCard;
            _profile!.SaveLocalDeferred();
            return true;
        }
        if (!collection.Owns(heroCard))
        {
            return false;
        }
        IReadOnlyList<ICardInstance> inCabins = GetCrew();
        string twinId = GetCrewIdForExcluding(hero.Id);
        List<ICardInstance> conflicts = hero.ExcludingGroupTags is { Count: > 0 } tags
            ? [.. inCabins.Where(c => c.CardType is CrewMemberCardType { GroupTag: { } g } && tags.Contains(g))]
            : [.. inCabins.Where(c => c.CardType is CrewMemberCardType { ExcludingGroupTags: { Count: > 0 } ex } && hero.GroupTag is { } own && ex.Contains(own))];
        bool SameOrRole(ICardInstance c) =>
            c.CardType is CrewMemberCardType t && (t.Id == hero.Id || t.Id == twinId || (hero.Role != CardRole.None && t.Role == hero.Role));
        if (conflicts.Count == 0)
        {
            ICardInstance? replaced = inCabins.FirstOrDefault(SameOrRole);
            if (replaced is not null)
            {
                cabinIndex = replaced.DeckSlot;
                outHeroCard = replaced;
                collection.RemoveCardFromDeckSlot(replaced);
            }
            else
            {
                int cabins = GetCabinCount();
                for (int i = 0; i < cabins; i++)
                {
                    if (GetCrewInCabin(i) is null)
                    {
                        cabinIndex = i;
                        break;
                    }
                }
                if (cabinIndex < 0)
                {
                    return false;
                }
            }
        }
        else
        {
            foreach (ICardInstance c in inCabins.Where(SameOrRole))
            {
                if (!conflicts.Contains(c))
                {
                    conflicts.Add(c);
                }
            }
            ICardInstance lowest = conflicts.MinBy(static c => c.DeckSlot)!;
            cabinIndex = lowest.DeckSlot;
            outHeroCard = lowest;
            foreach (ICardInstance c in conflicts)
            {
                collection.RemoveCardFromDeckSlot(c);
            }
        }
        collection.AssignCardToDeckSlot(heroCard, cabinIndex);
        _profile!.SaveLocalDeferred();
        return true;
    }

    /// <summary>A tapped cabin: its crew member leaves it; false for an empty cabin.</summary>
    public bool TryProcessCabin(int cabinIndex, out ICardInstance? outHeroCard)
    {
        outHeroCard = GetCrewInCabin(cabinIndex);
        if (outHeroCard is null)
        {
            return false;
        }
        RequireCollection().RemoveCardFromDeckSlot(outHeroCard);
        _profile!.SaveLocalDeferred();
        return true;
    }

    /// <summary>
    /// The zone's price after the crew's discount, rounded up and never below 1 once discounted; a
    /// free zone stays free (a discount never raises a price).
    /// </summary>
    public int CalculateZoneUnlockPrice(int originPrice)
    {
        float b = GetTotalCrewBonus(CrewMemberTalentType.DecreaseUnlockPrice);
        return b <= 0f || originPrice <= 0 ? originPrice : (int)Math.Ceiling(Math.Max(1f, (1f - Math.Clamp(b, 0f, 1f)) * originPrice));
    }

    /// <summary>The battle's two Lumen rewards raised by the crew's reward bonus in percent.</summary>
    public (int, int) CalculateSessionLumenReward(int entryFee, int hpStart, int hp, int startCurrency, int leftCurrency)
    {
        (int r1, int r2) = ConstantData.GetSessionLumenReward(entryFee, hpStart, hp, startCurrency, leftCurrency);
        float k = GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward) * 0.01f;
        return (r1 + (int)(k * r1), r2 + (int)(k * r2));
    }

    public void OnCrewMemberMoved(ICardInstance cardInstance)
    {
        if (cardInstance.CardType is CrewMemberCardType crewType)
        {
            foreach (CrewMemberModifierSettings m in (crewType.EntitySettings?.Modifiers ?? []).OfType<CrewMemberModifierSettings>())
            {
                OnEquippedTalentChanged(m.CrewMemberTalentType);
            }
        }
    }

    public void OnEquippedTalentChanged(CrewMemberTalentType type)
    {
        if (type == CrewMemberTalentType.SimplifyingChestGethering)
        {
            _profile?.ChangeListener?.UpdateBonusPointViews();
        }
    }

    /// <summary>The custom event ids the crew in the cabins has opened.</summary>
    public HashSet<string> GetCrewCustomEvents()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (ICardInstance card in GetCrew())
        {
            if (card.CardType is not CrewMemberCardType crewType)
            {
                continue;
            }
            foreach (CrewMemberModifierSettings m in (crewType.EntitySettings?.Modifiers ?? []).OfType<CrewMemberModifierSettings>())
            {
                if (m.CrewMemberTalentType != CrewMemberTalentType.CustomEvent || string.IsNullOrEmpty(m.CustomEventId))
                {
                    continue;
                }
                if (m.Counter > 1 ? card.Upgrades.UseCount >= m.Counter : card.Upgrades.Rarity >= m.Rarity)
                {
                    ids.Add(m.CustomEventId);
                }
            }
        }
        return ids;
    }

    /// <summary>The crew cards serving in the cabins.</summary>
    public IReadOnlyList<ICardInstance> GetCrew() => _crewInCabins();

    /// <summary>The custom event's crew value for <see cref="CrewMemberTalentType.CustomEvent"/>, else the talent's crew bonus.</summary>
    public float GetTotalCrewBonus(CrewMemberTalentType talent, string? customEventId) =>
        talent == CrewMemberTalentType.CustomEvent ? GetCrewCustomEventValue(customEventId) : GetTotalCrewBonus(talent);

    /// <summary>
    /// The sum, over the crew in the cabins, of each card's value of the talent; a castle crew
    /// talent counts only in castle play. Memoised while a screen's refresh is open.
    /// </summary>
    public float GetTotalCrewBonus(CrewMemberTalentType talent)
    {
        if (Cache.TryGetTotalCrewBonus(talent, out float memo))
        {
            return memo;
        }
        float sum = SettingsStorage.IsCastleCrewTalent(talent) && !IsCastlePlay ? 0f : SumOverCrew(m => m.CrewMemberTalentType == talent);
        Cache.TrySetTotalCrewBonus(talent, sum);
        return sum;
    }

    /// <summary>The memo the crew bonuses are kept in during a refresh: the root object's.</summary>
    public Korvex.EntityCache Cache { get; internal set; } = Korvex.EntityCache.Shared;

    /// <summary>Whether the castle is being played, set by the castle mode; castle crew talents count only then.</summary>
    public bool IsCastlePlay { get; set; }

    /// <summary>A crew card's talent value as it would be at another rarity and foil level (percent for the unlock discount).</summary>
    public static float GetModifierValueForRarity(ICardInstance card, int rarity, int foillevel)
    {
        if (card.CardType is not CrewMemberCardType crewType)
        {
            Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", card.CardType?.Id);
            return 0f;
        }
        CrewMemberModifierSettings[] rows = [.. (crewType.EntitySettings?.Modifiers ?? []).OfType<CrewMemberModifierSettings>()];
        if (rows.Length == 0)
        {
            Log.Warning(LogChannels.Resources, "CrewMember has no crew modifiers. ID: {0}", crewType.Id);
            return 0f;
        }
        CrewMemberTalentType talent = rows[0].CrewMemberTalentType;
        string? eventId = rows[0].CustomEventId;
        IEnumerable<CrewMemberModifierSettings> own = rows.Where(m => m.CrewMemberTalentType == talent
            && (talent != CrewMemberTalentType.CustomEvent || m.CustomEventId == eventId));
        float value = GetModifierValue(own, rarity, foillevel, card.Upgrades.UseCount, card.FuseLevel);
        return talent == CrewMemberTalentType.DecreaseUnlockPrice ? value * 100f : value;
    }

    /// <summary>The sum, over the crew in the cabins, of each card's value of one custom event.</summary>
    public float GetCrewCustomEventValue(string? eventId) =>
        SumOverCrew(m => m.CrewMemberTalentType == CrewMemberTalentType.CustomEvent && m.CustomEventId == eventId);

    /// <summary>
    /// The value of one crew talent of one card from its talent rows (in stored order): the first row
    /// gives the base and its growth per fuse level above 1; the last row reached of each kind counts
    /// (use count, rarity, foil); a rarity row replaces the base; a foil row adds percent.
    /// </summary>
    public static float GetModifierValue(IEnumerable<CrewMemberModifierSettings> modifiers, int rarity, int foillevel, int counter, int level)
    {
        bool first = true;
        float @base = 0f;
        float perLevel = 0f;
        float countValue = 0f;
        float rarityValue = 0f;
        float foilPercent = 0f;
        bool rarityOverride = false;
        foreach (CrewMemberModifierSettings m in modifiers)
        {
            if (first)
            {
                @base = m.Value;
                perLevel = level > 1 && m.ValuePerLevel > 0f ? m.ValuePerLevel * (level - 1) : 0f;
                first = false;
            }
            if (m.Counter > 1)
            {
                if (counter >= m.Counter)
                {
                    countValue = m.Value;
                }
            }
            else if (m.Rarity > 1)
            {
                if (rarity >= m.Rarity)
                {
                    rarityValue = m.Value;
                    rarityOverride = true;
                }
            }
            else if (m.Foil > 0 && foillevel >= m.Foil)
            {
                foilPercent = m.Value;
            }
        }
        return (1f + foilPercent / 100f) * ((rarityOverride ? 0f : @base) + countValue + rarityValue + perLevel);
    }

    private int PlayerLevel => _profile?.Level ?? 0;

    private (PlayerProfile Profile, IPlayerProfileResources Resources) RequireProfile() =>
        _profile is not null && _resources is not null ? (_profile, _resources) : throw new InvalidOperationException("The ship has no profile");

    private PlayerProfileCardCollection RequireCollection() =>
        _profile?.Collection ?? throw new InvalidOperationException("The ship has no collection");

    private bool Affordable(ConstantData.TalentRecipe[] recipe) =>
        _resources is not null && recipe.All(r => _resources.GetEssenceCount(r.Type, 0) >= r.NeedCount);

    // The crew: crew cards of the collection sitting in a cabin that the ship has.
    private IReadOnlyList<ICardInstance> CrewFromCollection()
    {
        if (_profile?.Collection is not { } collection)
        {
            return [];
        }
        int cabins = GetCabinCount();
        return [.. collection.AllCards(CardInstanceKind.Crew, true).Where(c => c.IsInDeck && c.DeckSlot < cabins && !c.IsShard)];
    }

    private void OnShipTalentUpgraded(ShipTalentType type)
    {
        if (type == ShipTalentType.CardEfficiency && GetTotalCrewBonus(CrewMemberTalentType.SimplifyingChestGethering) > 0f)
        {
            _profile?.ChangeListener?.UpdateBonusPointViews();
        }
    }

    private float SumOverCrew(Func<CrewMemberModifierSettings, bool> rowTest)
    {
        float sum = 0f;
        foreach (ICardInstance card in _crewInCabins())
        {
            if (card.CardType is not CrewMemberCardType crewType)
            {
                Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", card.CardType?.Id);
                continue;
            }
            IEnumerable<CrewMemberModifierSettings> rows = (crewType.EntitySettings?.Modifiers ?? [])
                .OfType<CrewMemberModifierSettings>()
                .Where(rowTest);
            float value = GetModifierValue(rows, card.Upgrades.Rarity, crewType.BaseFoilLevel, card.Upgrades.UseCount, card.FuseLevel);
            // The card's runes raise the talent its rows name (one talent per card).
            if (rows.FirstOrDefault() is { } first)
            {
                value = CrewRunesHelper.WithRunes(value, card, first.CrewMemberTalentType, addOnlyToPositive: true);
            }
            sum += value;
        }
        return sum;
    }
}
