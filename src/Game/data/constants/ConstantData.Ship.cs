namespace Korv;

public static partial class ConstantData
{
    /// <summary>Base values of the cabin talents; a talent without an entry has 0.</summary>
    public static readonly IReadOnlyDictionary<CabinTalentType, float> CabinTalentBaseValues = new Dictionary<CabinTalentType, float>
    {
        [CabinTalentType.IncreaseInventorySize] = 0f,
        [CabinTalentType.DecreaseChestsCD] = 0f,
        [CabinTalentType.EssencesX2Chance] = 0f,
        [CabinTalentType.DecreaseTowersPrice] = 0f,
        [CabinTalentType.IncreaseMagicAndTowerChance] = 0f,
    };

    /// <summary>The bonus a ship talent gives at a level.</summary>
    public static float GetShipTalentBonus(ShipTalentType type, int level)
    {
        float l = level;
        return type switch
        {
            ShipTalentType.ComboBonus => 0.625f * l,
            ShipTalentType.CabinLevel or ShipTalentType.CardEfficiency or ShipTalentType.OrdersQuantity or ShipTalentType.NodesQuantity => l,
            ShipTalentType.UnlockCabin => 2 * level + 8,
            ShipTalentType.BaseHPRegen => 1f,
            ShipTalentType.MagicCDReduction => 3f * l,
            ShipTalentType.StartLumen => 1.25f * l,
            ShipTalentType.ReturnLumenSpeed or ShipTalentType.MineReward => 2f * l,
            ShipTalentType.NodeSpawnCDReduction => 0.0125f * l,
            ShipTalentType.LeagueMineCostCut => 0.003125f * l,
            _ => 0f,
        };
    }

    public static float GetCabinTalentBaseValue(CabinTalentType type) =>
        CabinTalentBaseValues.TryGetValue(type, out float value) ? value : 0f;

    /// <summary>The ship talents the ship window walks, in its order.</summary>
    public static readonly ShipTalentType[] ActiveShipTalents =
    [
        ShipTalentType.CardEfficiency, ShipTalentType.UnlockCabin, ShipTalentType.BaseHPRegen, ShipTalentType.MagicCDReduction,
        ShipTalentType.StartLumen, ShipTalentType.ReturnLumenSpeed, ShipTalentType.OrdersQuantity, ShipTalentType.MineReward,
        ShipTalentType.NodeSpawnCDReduction, ShipTalentType.NodesQuantity,
    ];

    /// <summary>The group of each active ship talent.</summary>
    public static readonly IReadOnlyDictionary<ShipTalentType, ShipTalentGroup> ShipTalentsMap = new Dictionary<ShipTalentType, ShipTalentGroup>
    {
        [ShipTalentType.CardEfficiency] = ShipTalentGroup.Team,
        [ShipTalentType.UnlockCabin] = ShipTalentGroup.Team,
        [ShipTalentType.BaseHPRegen] = ShipTalentGroup.Battle,
        [ShipTalentType.MagicCDReduction] = ShipTalentGroup.Battle,
        [ShipTalentType.StartLumen] = ShipTalentGroup.Battle,
        [ShipTalentType.ReturnLumenSpeed] = ShipTalentGroup.Battle,
        [ShipTalentType.OrdersQuantity] = ShipTalentGroup.GlobalMap,
        [ShipTalentType.MineReward] = ShipTalentGroup.GlobalMap,
        [ShipTalentType.NodeSpawnCDReduction] = ShipTalentGroup.GlobalMap,
        [ShipTalentType.NodesQuantity] = ShipTalentGroup.GlobalMap,
    };

    /// <summary>The talents of each group, groups in the order Team, Battle, GlobalMap.</summary>
    public static readonly IReadOnlyList<KeyValuePair<ShipTalentGroup, ShipTalentType[]>> ShipTalentGroups =
    [
        new(ShipTalentGroup.Team, [ShipTalentType.CardEfficiency, ShipTalentType.UnlockCabin, ShipTalentType.CabinLevel, ShipTalentType.ComboBonus]),
        new(ShipTalentGroup.Battle, [ShipTalentType.StartLumen, ShipTalentType.ReturnLumenSpeed, ShipTalentType.MagicCDReduction, ShipTalentType.BaseHPRegen]),
        new(ShipTalentGroup.GlobalMap, [ShipTalentType.MineReward, ShipTalentType.NodeSpawnCDReduction, ShipTalentType.NodesQuantity, ShipTalentType.OrdersQuantity]),
    ];

    /// <summary>The absolute highest level of the talents below the player's maximum level.</summary>
    private static readonly IReadOnlyDictionary<ShipTalentType, int> shipTalentUpgradeCaps = new Dictionary<ShipTalentType, int>
    {
        [ShipTalentType.CabinLevel] = 0,
        [ShipTalentType.ComboBonus] = 0,
        [ShipTalentType.BaseHPRegen] = 5,
        [ShipTalentType.UnlockCabin] = 10,
        [ShipTalentType.OrdersQuantity] = 5,
        [ShipTalentType.NodesQuantity] = 10,
        [ShipTalentType.MagicCDReduction] = 10,
        [ShipTalentType.ReturnLumenSpeed] = 45,
        [ShipTalentType.NodeSpawnCDReduction] = 45,
    };

    /// <summary>Talents that can never be upgraded.</summary>
    public static readonly IReadOnlyList<ShipTalentType> PermanentlyLockedTalents = [ShipTalentType.CabinLevel, ShipTalentType.ComboBonus];

    /// <summary>Hit-point regeneration pool of a battle by BaseHPRegen level.</summary>
    public static readonly IReadOnlyDictionary<int, int> HealthRegenPoolMap = new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 3, [4] = 4, [5] = 5 };

    public static int TaletBonusRerollCount = 1;
    public static int TaletBonusEssenceMult = 2;
    public static readonly int[] ShipLimitedTalentCraftTime = [275, 6995, 15295, 23745, 1209600, 1209600];

    /// <summary>Map events every generated map starts with.</summary>
    public static readonly string[] PredefinedTalentEvents =
    [
        "decrease_enemy_speed", "decrease_fly_enemy_speed", "increase_tower_damage", "decrease_enemy_attack_speed",
        "decrease_enemy_damage", "increase_tower_hp", "decrease_enemy_hp",
    ];

    /// <summary>Map events a castle battle's map starts with besides.</summary>
    public static readonly string[] PredefinedCastleTalentEvents = ["castle_curse_fly_enemy", "castle_curse_ground_enemy", "castle_curse_underground_enemy"];

    /// <summary>Negative map events that a crew talent can remove from a battle.</summary>
    public static readonly string[] BadEvents =
    [
        "night_magic", "storm_event", "wind_event", "tornado_event", "blind_event", "global_fog_with_target_magic",
        "global_fog_with_direction_magic", "global_fog_whole_map_magic", "burrow_portal_enter", "burrow_portal_exit", "small_portal",
    ];

    /// <summary>Positive anomalies that a crew talent adds to a battle.</summary>
    public static readonly string[] GoodEvents = ["range_anomaly", "damage_anomaly", "speed_anomaly"];

    /// <summary>Start entities of this id keep their path names.</summary>
    public const string DummyEntityName = "dummy_good_event";

    /// <summary>Lumen to replace a crew member, by its rarity.</summary>
    public static readonly int[] CrewReplaceCost = [50, 150, 450, 1100, 2500, 4000, 6500];

    /// <summary>Crew cards whose shards cannot be obtained and that no task demands.</summary>
    public static readonly IReadOnlyList<string> CrewChevronsCardIds =
    [
        "mines_srt1_crew", "mines_srt2_crew", "mines_srt3_crew", "leagues_srt1_crew", "leagues_srt2_crew", "leagues_srt3_crew",
        "helper_crew", "company_agent_crew", "halloween1_crew", "halloween2_crew", "halloween3_crew", "newyear1_crew",
        "newyear2_crew", "newyear3_crew", "swords_srt1_crew", "swords_srt2_crew", "swords_srt3_crew", "chinanewyear1_crew",
        "chinanewyear2_crew", "chinanewyear3_crew", "spaceday1_crew", "spaceday2_crew", "spaceday3_crew", "castle1_crew",
        "castle2_crew", "castle3_crew", "summer1_crew", "summer2_crew", "summer3_crew",
    ];

    /// <summary>Whether shards of the card can be had: not chevron crew, base rarity above 1, not a feeder.</summary>
    public static bool CanObtainsShards(ICardInstance card) =>
        card.CardType is { } type && !CrewChevronsCardIds.Contains(type.Id) && type.BaseRarity > 1
        && type.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant);

    private static Dictionary<PlayerTalentBonus, int[]> TalentTier(int[] a, int[] b) => new()
    {
        [PlayerTalentBonus.FuseExpChance] = [a[0], a[1]],
        [PlayerTalentBonus.MagicCooldown] = [a[0], a[1]],
        [PlayerTalentBonus.PlayerHealthRegeneration] = [b[0], b[1]],
        [PlayerTalentBonus.SessionEntryHp] = [a[0], a[1]],
        [PlayerTalentBonus.LumenReturnMoveSpeed] = [a[0], a[1]],
    };

    /// <summary>Value ranges {min inclusive, max exclusive} of the player talents of each tier.</summary>
    public static readonly IReadOnlyDictionary<PlayerTalentBonus, int[]> PlayerTalentBonusTier1 = TalentTier([3, 6], [1, 3]);
    public static readonly IReadOnlyDictionary<PlayerTalentBonus, int[]> PlayerTalentBonusTier2 = TalentTier([7, 10], [4, 6]);
    public static readonly IReadOnlyDictionary<PlayerTalentBonus, int[]> PlayerTalentBonusTier3 = TalentTier([11, 14], [7, 9]);
    public static readonly IReadOnlyDictionary<PlayerTalentBonus, int[]> PlayerTalentBonusTier4 = TalentTier([15, 20], [10, 12]);

    /// <summary>How long a boosted player talent stays boosted.</summary>
    public static readonly TimeSpan TalentBoostTime = TimeSpan.FromHours(3);

    /// <summary>Essences a finished job pays, by job quality.</summary>
    public static readonly int[] EssencesByJobQuality = [50, 150, 500];

    /// <summary>Hero essences a finished job pays, by job quality.</summary>
    public static readonly int[] HeroEssencesByJobQuality = [20, 60, 120];

    /// <summary>Seconds to upgrade a ship talent from a level to the next, at most 14 days.</summary>
    public static int GetShipTalentCraftTime(ShipTalentType type, int currentlevel)
    {
        long n = Math.Max(0, currentlevel);
        long seconds = type switch
        {
            ShipTalentType.UnlockCabin or ShipTalentType.MagicCDReduction or ShipTalentType.NodesQuantity => 43200 + 25920 * n,
            ShipTalentType.BaseHPRegen or ShipTalentType.OrdersQuantity => 86400 + 201600 * n,
            ShipTalentType.ReturnLumenSpeed or ShipTalentType.NodeSpawnCDReduction => 3600 + 1920 * n,
            _ => 1800 + 300 * n,
        };
        return (int)Math.Min(seconds, MAX_CABIN_UPGRADE_TIME);
    }

    public static int GetShipTalentAbsoluteMaxLevel(ShipTalentType type) =>
        shipTalentUpgradeCaps.TryGetValue(type, out int cap) ? cap : MaxLevel;

    /// <summary>The highest level reachable at a player level: the cap's share of the player's level, at least 1 once above 0.</summary>
    public static int GetShipTalentCurrentMaxLevel(ShipTalentType type, int playerLevel)
    {
        float x = (float)playerLevel * (float)GetShipTalentAbsoluteMaxLevel(type);
        x /= 90f;
        if (x > 0f && x < 1f)
        {
            return 1;
        }
        return (int)MathF.Floor(x);
    }

    public static ShipTalentType[] GetShipTalentTypes(ShipTalentGroup group)
    {
        foreach (var (key, types) in ShipTalentGroups)
        {
            if (key == group)
            {
                return types;
            }
        }
        throw new KeyNotFoundException($"No ship talent group {group}");
    }

    /// <summary>The talents of the first group holding the type; null when none does.</summary>
    public static ShipTalentType[]? GetShipTalentTypesOfSameGroup(ShipTalentType talentType)
    {
        foreach (var (_, types) in ShipTalentGroups)
        {
            if (Array.IndexOf(types, talentType) >= 0)
            {
                return types;
            }
        }
        return null;
    }

    /// <summary>The first group holding the type; Team when none does.</summary>
    public static ShipTalentGroup GetShipTalentGroup(ShipTalentType talentType)
    {
        foreach (var (group, types) in ShipTalentGroups)
        {
            if (Array.IndexOf(types, talentType) >= 0)
            {
                return group;
            }
        }
        return ShipTalentGroup.Team;
    }

    public static bool IsPermanentlyLocked(ShipTalentType talentType) => PermanentlyLockedTalents.Contains(talentType);

    public static int GetHealthRegenPoolValue(int talentLevel) =>
        talentLevel > HealthRegenPoolMap.Count ? 0 : HealthRegenPoolMap.TryGetValue(talentLevel, out int pool) ? pool : 0;

    /// <summary>Crew deck slots at an UnlockCabin level.</summary>
    public static int GetShipCrewSize(int level) => 2 * level + 8;

    /// <summary>One premium per full 10 minutes of remaining upgrade time, at least 1.</summary>
    public static int GetTalentCraftFastenCost(int timeLeft) => Math.Max(timeLeft / 600, 1);

    /// <summary>Seconds left after paying: none.</summary>
    public static int GetFastenedTalentCraftTime(int timeLeft) => MinTalentCraftFastenTime;

    public static int GetCrewReplaceCost(int crewRarity) => CrewReplaceCost[crewRarity];

    /// <summary>The {min, max} range of a player talent of a tier 0 to 3 (the shared array); {0, 0} for anything else.</summary>
    public static int[] GetTalentBonusRange(PlayerTalentBonus bonus, int tier)
    {
        var table = tier switch
        {
            0 => PlayerTalentBonusTier1,
            1 => PlayerTalentBonusTier2,
            2 => PlayerTalentBonusTier3,
            3 => PlayerTalentBonusTier4,
            _ => null,
        };
        return table is not null && table.TryGetValue(bonus, out var range) ? range : [0, 0];
    }

    /// <summary>Premium to finish a player talent craft now: 4 per hour left plus the level's craft hours, rounded up; never below 0.</summary>
    public static int GetBoostCostForTalentCraft(TimeSpan timeLeft, int level)
    {
        float h = (float)(timeLeft.TotalMinutes / 60.0);
        float c = (float)(GetCraftingTime(level).TotalMinutes / 60.0);
        float cost = 4f * h + c;
        return Math.Max(0, TruncateToInt(MathF.Ceiling(cost)));
    }

    /// <summary>The essences a finished job pays, with half again while the boost is active.</summary>
    public static BoostedValueI GetEssencesCountByJobQuality(int quality, bool boosted, EssenceTypes ess)
    {
        int @base = ess is EssenceTypes.HeroSilver or EssenceTypes.HeroGold ? HeroEssencesByJobQuality[quality] : EssencesByJobQuality[quality];
        return new BoostedValueI(@base, boosted ? @base / 2 : 0);
    }

    public static int GetJobsCountForLevel(int level) => level < 0 ? 0 : level <= 4 ? 4 : level <= 9 ? 8 : 12;

    public static bool IsTopCardForJobs(int cardLevel, int profileLevel) => profileLevel - cardLevel < 5;

    public static BoostedValueI BoostEventDropAddValue(int source, bool active) => new(source, active ? source : 0);

    public static BoostedValueI BoostEventStaminaValue(int source, bool active) => new(source, active ? source : 0);

    public static BoostedValueI BoostBonusPointResourceValue(int source, bool active) => new(source, active ? source / 2 : 0);

    public static BoostedValueI BoostJobResourceValue(int source, bool active) => new(source, active ? source / 2 : 0);

    public static BoostedValueI BoostSessionPlayerExp(int source, bool active) => new(source, active ? source / 2 : 0);

    public static BoostedValueD BoostMineIncome(double source, bool active) => new(source, active ? source * 0.5 : 0);

    public static BoostedValueD BoostMineCapacity(double source, bool active) => new(source, active ? source * 0.5 : 0);

    public static BoostedValueD BoostSessionCardFuse(double source, bool active) => new(source, active ? source * 0.5 : 0);

    /// <summary>A base amount and the extra the player-wide boost adds.</summary>
    public readonly struct BoostedValueI
    {
        private readonly int _baseVal;
        private readonly int _boostVal;

        public BoostedValueI(int baseVal, int boostVal)
        {
            _baseVal = baseVal;
            _boostVal = boostVal;
        }

        public int Base => _baseVal;

        public int Boost => _boostVal;

        public int Total => _baseVal + _boostVal;
    }

    /// <summary>A base amount and the extra the player-wide boost adds.</summary>
    public readonly struct BoostedValueD
    {
        private readonly double _baseVal;
        private readonly double _boostVal;

        public BoostedValueD(double baseVal, double boostVal)
        {
            _baseVal = baseVal;
            _boostVal = boostVal;
        }

        public double Base => _baseVal;

        public double Boost => _boostVal;

        public double Total => _baseVal + _boostVal;
    }
}
