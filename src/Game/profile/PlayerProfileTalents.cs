namespace Korv;

/// <summary>One player talent: its slot kind, tier, bonus kind and value in percent points.</summary>
public sealed class PlayerTalent
{
    [Zovev.Member(0)] public TalentType Type;
    [Zovev.Member(1)] public bool Boost;
    [Zovev.Member(2)] public DateTime BoostStartTime;
    [Zovev.Member(3)] public int Level;
    [Zovev.Member(4)] public PlayerTalentBonus Bonus;
    [Zovev.Member(5)] public int Value;
}

/// <summary>The talent being crafted, or crafted and not yet inserted.</summary>
public sealed class CraftingTalentState
{
    [Zovev.Member(0)] public DateTime CraftEndTime;
    [Zovev.Member(1)] public bool CraftComplete;
    [Zovev.Member(2)] public PlayerTalent? CraftingTalent;

    /// <summary>Paid off with Premium: completes at the next tick.</summary>
    [Zovev.Member(3)] public bool Boost;
}

/// <summary>The saved player talents.</summary>
public sealed class PlayerProfileTalentsData
{
    [Zovev.Member(0)] public int MaximumMinePointsIncrease;
    [Zovev.Member(1)] public CraftingTalentState? CraftingState;
    [Zovev.Member(2)] public List<PlayerTalent> TalentList = [];
    [Zovev.Member(4)] public int GunSlots;
    [Zovev.Member(5)] public int HangarSlots;
    [Zovev.Member(6)] public int DriveSlots;

    /// <summary>Hit points added to the battle start by level-up bonuses.</summary>
    [Zovev.Member(7)] public int AdditionalSessionEntryHp;

    /// <summary>Slots usable per talent kind.</summary>
    [Zovev.Member(8)] public int UnlockedSlotCount;
}

/// <summary>
/// The player talents: crafted from crystals one at a time, inserted into slots of their kind,
/// destroyed for crystals of the next tier and boosted by a tier-4 crystal. Also answers the
/// battle's starting hit points, the hit-point regeneration pool and the entry cost of a point.
/// </summary>
public sealed class PlayerProfileTalents
{
    public const int DUST_LEVEL = 4;

    private readonly PlayerProfileTalentsData _data;
    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileRandom _random;
    private readonly IPlayerProfileResources _resources;

    public PlayerProfileTalents(PlayerProfileTalentsData data, PlayerProfile profile, IPlayerProfileRandom random, IPlayerProfileResources resources)
    {
        _data = data;
        _profile = profile;
        _random = random;
        _resources = resources;
    }

    public PlayerProfileTalentsData Data => _data;

    /// <summary>The bonuses a craft draws from, one at random: the first four kinds.</summary>
    public static readonly IReadOnlyList<PlayerTalentBonus> CraftedBonuses =
        [PlayerTalentBonus.MagicCooldown, PlayerTalentBonus.PlayerHealthRegeneration, PlayerTalentBonus.SessionEntryHp, PlayerTalentBonus.LumenReturnMoveSpeed];

    /// <summary>A talent of the kind and tier with a random bonus (of the first four) and a random value of the tier's range.</summary>
    public PlayerTalent CreateTalent(TalentType talentType, int level)
    {
        PlayerTalentBonus bonus = CraftedBonuses[_random.Random.Next(0, CraftedBonuses.Count)];
        int[] range = ConstantData.GetTalentBonusRange(bonus, level);
        int value = range[1] > range[0] ? _random.Random.Next(range[0], range[1]) : range[0];
        return new PlayerTalent { Type = talentType, Level = level, Bonus = bonus, Value = value };
    }

    /// <summary>Starts crafting a talent for five crystals of its tier; false while another crafts or crystals are short.</summary>
    public bool StartCraft(TalentType talentType, int level)
    {
        if (_data.CraftingState is not null || level < 0 || level > ConstantData.MaxTalentTier
            || _resources.GetCrystalCount(level) < ConstantData.TalentPrice)
        {
            return false;
        }
        DateTime end = _profile.CurrentTime + ConstantData.CraftingTime[level];
        if (_resources.UpdateResource(PlayerResource.CreateCrystals(-ConstantData.TalentPrice, level), CurrencyAction.CraftTalent, false) is null)
        {
            return false;
        }
        _data.CraftingState = new CraftingTalentState { CraftingTalent = CreateTalent(talentType, level), CraftEndTime = end };
        _profile.SaveLocalDeferred();
        return true;
    }

    /// <summary>Pays Premium to finish the craft at the next tick.</summary>
    public bool BoostCraft()
    {
        if (_data.CraftingState is not { } state)
        {
            Log.Error(LogChannels.Profile, "Cannot boost craft, CraftingState is null.");
            return false;
        }
        int cost = ConstantData.GetBoostCostForTalentCraft(state.CraftEndTime - _profile.CurrentTime, state.CraftingTalent?.Level ?? 0);
        if (state.Boost || _resources.Premium < cost
            || _resources.UpdateResource(ResourceTypes.Premium, -cost, CurrencyAction.BoostCraft, EssenceTypes.Air, 0) is null)
        {
            return false;
        }
        state.Boost = true;
        _profile.SaveLocalDeferred();
        return true;
    }

    public CraftingTalentState? GetTalentCraftedState() => _data.CraftingState;

    /// <summary>Moves the finished talent into a free slot of its kind.</summary>
    public bool InsertTalent()
    {
        if (_data.CraftingState is not { CraftComplete: true, CraftingTalent: { } talent })
        {
            return false;
        }
        int n = GetActiveTalents(talent.Type).Count();
        if (n >= ConstantData.MaxPlayerTalents)
        {
            Log.Error(LogChannels.Profile, "Cannot insert talent, no free slots.");
            return false;
        }
        if (n >= _data.UnlockedSlotCount)
        {
            Log.Error(LogChannels.Profile, "Cannot insert talent, unlock more slots.");
            return false;
        }
        if (!CanInsertTalent(talent))
        {
            Log.Error(LogChannels.Profile, "Cannot insert talent, talent has highest tier and already exist talent with same type {0}.", talent.Type);
            return false;
        }
        _data.TalentList.Add(talent);
        _data.CraftingState = null;
        _profile.SaveLocalDeferred();
        return true;
    }

    /// <summary>A top-tier talent may not join another top-tier talent of its kind with the same bonus.</summary>
    public bool CanInsertTalent(PlayerTalent talent) =>
        talent.Level != ConstantData.MaxTalentTier
        || !_data.TalentList.Any(t => t.Type == talent.Type && t.Level == ConstantData.MaxTalentTier && t.Bonus == talent.Bonus);

    /// <summary>Destroys an inserted talent or the finished one and pays one crystal of the next tier (two on a lucky roll).</summary>
    public bool DestroyTalent(PlayerTalent? talent, bool onShip)
    {
        if (talent is null)
        {
            Log.Error(LogChannels.Profile, "Cannot destroy talent, talent is null.");
            return false;
        }
        if (onShip)
        {
            if (!_data.TalentList.Contains(talent))
            {
                return false;
            }
        }
        else if (_data.CraftingState is not { CraftComplete: true } state || !ReferenceEquals(state.CraftingTalent, talent))
        {
            Log.Error(LogChannels.Profile, "Cannot destroy talent, CraftingState not null or talent not completed.");
            return false;
        }
        float chance = GetTotalBonus(PlayerTalentBonus.TalentDestroyCrystals) / 100f;
        double roll = _random.GetNextRandom();
        Log.Info(LogChannels.Profile, "Rolling for bonus talent destory crystals {0} of {1}", roll, chance);
        int crystals = roll < chance ? 2 : 1;
        if (_resources.UpdateResource(PlayerResource.CreateCrystals(crystals, talent.Level + 1), CurrencyAction.DestroyTalent, false) is null)
        {
            // No payment, no loss: the talent stays.
            return false;
        }
        if (onShip)
        {
            _data.TalentList.Remove(talent);
        }
        else
        {
            _data.CraftingState = null;
        }
        _profile.SaveLocalDeferred();
        return true;
    }

    /// <summary>Boosts an inserted talent by half for a while, for one tier-4 crystal.</summary>
    public bool BoostTalent(PlayerTalent? talent)
    {
        if (talent is null)
        {
            Log.Error(LogChannels.Profile, "Cannot boost talent, talent is null.");
            return false;
        }
        if (talent.Boost || _resources.GetCrystalCount(DUST_LEVEL) < 1
            || _resources.UpdateResource(PlayerResource.CreateCrystals(-1, DUST_LEVEL), CurrencyAction.BoostTalent, false) is null)
        {
            return false;
        }
        talent.Boost = true;
        talent.BoostStartTime = _profile.CurrentTime;
        _profile.ChangeListener?.TalentUpdated();
        _profile.SaveLocalDeferred();
        return true;
    }

    public IEnumerable<PlayerTalent> GetActiveTalents(TalentType type) => _data.TalentList.Where(t => t.Type == type);

    public float GetTotalBonus(PlayerTalentBonus bonus) => GetTotalBonus(bonus, _data.TalentList);

    /// <summary>The values of the bonus kind summed; a boosted talent counts half again (whole numbers).</summary>
    public static float GetTotalBonus(PlayerTalentBonus bonus, IEnumerable<PlayerTalent> list)
    {
        float sum = 0f;
        foreach (PlayerTalent t in list)
        {
            if (t.Bonus == bonus)
            {
                sum += t.Boost ? t.Value * 3 / 2 : t.Value;
            }
        }
        return sum;
    }

    public int GetUnlockedSlotCount() => _data.UnlockedSlotCount;

    public void SetUnlockedSlotCount(int count) => _data.UnlockedSlotCount = count;

    public void IncreaseSessionEntryHp(int amount) => _data.AdditionalSessionEntryHp += amount;

    /// <summary>Starting hit points of a battle: the base raised by the talents' percent, plus the level-up hit points.</summary>
    public int SessionEntryHp => EntryHp(ConstantData.BaseSessionEntryHp);

    public int SessionCastleEntryHp => EntryHp(ConstantData.BaseCastleEntryHp);

    /// <summary>The battle's hit-point regeneration pool from the ship's regeneration talent.</summary>
    public int SessionHpRegenPool
    {
        get
        {
            int level = _profile.ShipManager.GetTalentLevel(ShipTalentType.BaseHPRegen);
            return level == 0 ? 0 : ConstantData.GetHealthRegenPoolValue(level);
        }
    }

    public int GetSessionEntryLumenCost(int pointLevel, DifficultyMode mode) => ConstantData.GetSessionEntryBaseCostByDifficult(pointLevel, mode);

    /// <summary>The inserted talents for analytics: "Gun0", "Gun1", "Hangar0" … to their bonus, tier and value.</summary>
    public Dictionary<string, Dictionary<string, string>> GetTalentsStatistic()
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (TalentType type in Enum.GetValues<TalentType>())
        {
            int i = 0;
            foreach (PlayerTalent t in GetActiveTalents(type))
            {
                result[type.ToString() + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new(StringComparer.Ordinal)
                {
                    ["bonus"] = t.Bonus.ToString(),
                    ["level"] = t.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    ["value"] = t.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
                };
                i++;
            }
        }
        return result;
    }

    /// <summary>The tick: completes a due or boosted craft and ends finished boosts.</summary>
    public void InternalUpdate(DateTime currentTime)
    {
        bool changed = false;
        if (_data.CraftingState is { CraftComplete: false } state && (state.Boost || currentTime >= state.CraftEndTime))
        {
            state.CraftComplete = true;
            changed = true;
        }
        foreach (PlayerTalent t in _data.TalentList)
        {
            if (t.Boost && t.BoostStartTime + ConstantData.TalentBoostTime <= currentTime)
            {
                t.Boost = false;
                changed = true;
            }
        }
        if (changed)
        {
            _profile.ChangeListener?.TalentUpdated();
        }
    }

    private int EntryHp(int @base) => (int)((1 + (double)(GetTotalBonus(PlayerTalentBonus.SessionEntryHp) / 100f)) * @base) + _data.AdditionalSessionEntryHp;
}
