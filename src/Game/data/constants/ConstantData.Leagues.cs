namespace Korv;

public static partial class ConstantData
{
    /// <summary>
    /// The league range of each league-mine point; the server does not replace it. Every league-mine point of the world map has
    /// one (the league screens look each up): the mines' zone's wood mine races the ladder from its foot, Stone 3, its Lumen
    /// mine from Bronze 3.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, LeagueMineSettings> LeaguesBorderForPoint = new Dictionary<string, LeagueMineSettings>
    {
        ["Zone07_1/MineLumen"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone07_1/MineWood"] = new() { MinLeague = League.Stone3, MaxLeague = League.Mythical },
        ["Zone16_1/MineLumen"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone20_1/MineFire"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone28_1/MineAir"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone33_1/MineStone"] = new() { MinLeague = League.Bronze2, MaxLeague = League.Mythical },
        ["Zone52_1/MinePoison"] = new() { MinLeague = League.Bronze1, MaxLeague = League.Mythical },
        ["Zone51_1/MineWater"] = new() { MinLeague = League.Silver3, MaxLeague = League.Mythical },
        ["Zone46_1/MineLumber"] = new() { MinLeague = League.Silver2, MaxLeague = League.Mythical },
    };

    /// <summary>The cards a league's rewards can show, by league; the entry of <see cref="League.None"/> holds the rewards common to all leagues.</summary>
    public static readonly IReadOnlyDictionary<League, string[]> LeagueRewardsToDraw = BuildLeagueRewardsToDraw();

    private static Dictionary<League, string[]> BuildLeagueRewardsToDraw()
    {
        string[] stone3 =
        [
            "assault_tower_foil", "air_poison_tower_foil", "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil",
            "sanken_tower_foil", "clean_tower_foil", "l_frost_tower_foil", "l_shoot_tower_foil", "l_air_tower_foil", "tooth_tower_foil",
            "collapsible_tower_foil",
        ];
        string[] silver3 =
        [
            "cone_tower_foil", "xray_tower_foil", "mortar_tower_foil", "burst_fire_tower_foil", "engineer_tower_foil", "flare_magic_foil",
            "detonator_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil", "sniper_tower_foil", "ice_tower_foil",
        ];
        string[] goldTail =
        [
            "air_tower_foil", "super_knb_tower_foil", "trample_tower_foil", "cone_tower_foil", "xray_tower_foil", "mortar_tower_foil",
            "burst_fire_tower_foil", "engineer_tower_foil", "flare_magic_foil", "detonator_tower_foil",
        ];
        string[] gold1 =
        [
            "meteor_magic_foil", "witcher_tower_foil", "chain_tower_foil", "vision_magic_foil", "shiny_crest_tower", "ray_tower_foil",
            "thistle_tower", "zap_tower_foil", "super_machinegun_tower_foil", .. goldTail,
        ];
        string[] legend3 = ["snow_tower_foil", "buff_tower_foil", .. gold1];
        string[] legend2 = ["volcano_tower_foil", .. legend3];
        string[] legend1 = ["electric_tower_foil", "aoe_stun_tower_foil", "radiation_tower_foil", .. legend2];
        return new Dictionary<League, string[]>
        {
            [League.None] = ["herogold_essence_small", "keys_small"],
            [League.Stone3] = stone3,
            [League.Stone2] = ["ice_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", .. stone3],
            [League.Stone1] =
            [
                "dragon_tower_foil", "ice_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "assault_tower_foil", "air_poison_tower_foil",
                "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil", "clean_tower_foil",
            ],
            [League.Bronze3] =
            [
                "sniper_tower_foil", "dragon_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "ice_tower_foil", "assault_tower_foil",
                "air_poison_tower_foil", "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil",
                "clean_tower_foil",
            ],
            [League.Bronze2] =
            [
                "sniper_tower_foil", "dragon_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "ice_tower_foil", "shoot_tower_foil",
                "stun_tower_foil", "sanken_tower_foil", "clean_tower_foil",
            ],
            [League.Bronze1] =
            [
                "mortar_tower_foil", "burst_fire_tower_foil", "engineer_tower_foil", "flare_magic_foil", "detonator_tower_foil", "sniper_tower_foil",
                "dragon_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "ice_tower_foil", "sanken_tower_foil", "clean_tower_foil",
            ],
            [League.Silver3] = silver3,
            [League.Silver2] = ["trample_tower_foil", .. silver3],
            [League.Silver1] =
            [
                "air_tower_foil", "super_knb_tower_foil", "trample_tower_foil", "cone_tower_foil", "xray_tower_foil", "mortar_tower_foil",
                "burst_fire_tower_foil", "engineer_tower_foil", "flare_magic_foil", "detonator_tower_foil", "dragon_tower_foil", "sniper_tower_foil",
                "ice_tower_foil",
            ],
            [League.Gold3] = ["vision_magic_foil", "thistle_tower", "zap_tower_foil", "shiny_crest_tower", .. goldTail],
            [League.Gold2] =
            [
                "chain_tower_foil", "ray_tower_foil", "vision_magic_foil", "shiny_crest_tower", "thistle_tower", "zap_tower_foil",
                "super_machinegun_tower_foil", .. goldTail,
            ],
            [League.Gold1] = gold1,
            [League.Legend3] = legend3,
            [League.Legend2] = legend2,
            [League.Legend1] = legend1,
            [League.Mythical] = ["redcrystals_essence_small", .. legend1],
        };
    }

    /// <summary>The one loot paid in place of a league chest loot that cannot be drawn.</summary>
    public static readonly string[] DEFAULT_LEAGUE_REWARD = ["leagueMineBackupReward"];

    /// <summary>The chest loot ids of a finished league run by league and outcome (the server names the chest it sends the same way).</summary>
    public static readonly IReadOnlyDictionary<League, IReadOnlyDictionary<LeagueRewardState, string[]>> PvpLeagueRewards = BuildPvpLeagueRewards();

    private static Dictionary<League, IReadOnlyDictionary<LeagueRewardState, string[]>> BuildPvpLeagueRewards()
    {
        var rewards = new Dictionary<League, IReadOnlyDictionary<LeagueRewardState, string[]>>();
        for (League league = League.Stone3; league <= League.Mythical; league++)
        {
            int[] slots = league == League.Mythical ? [1, 2, 3, 4, 5] : [5, 2, 3, 4, 5];
            rewards[league] = new Dictionary<LeagueRewardState, string[]>
            {
                [LeagueRewardState.ToNext] = slots.Select(n => $"leagueMine_{league}_ToNext_Loot_{n}").ToArray(),
                [LeagueRewardState.DontChange] = slots.Select(n => $"leagueMine_{league}_DontChange_Loot_{n}").ToArray(),
                [LeagueRewardState.ToPrev] = ["leagueMine_Universal_ToPrev_Loot_1"],
            };
        }
        return rewards;
    }

    /// <summary>The chest loot ids of a league and outcome; the backup reward when the table has none.</summary>
    public static string[] GetPvpLeagueReward(League league, LeagueRewardState rewardState) =>
        PvpLeagueRewards.TryGetValue(league, out IReadOnlyDictionary<LeagueRewardState, string[]>? byState) && byState.TryGetValue(rewardState, out string[]? ids)
            ? ids
            : DEFAULT_LEAGUE_REWARD;

    /// <summary>The loot ids of the four loot slots of a league battle (fuse, bad, mediocre, good); Mythical battles pay Legend1's.</summary>
    public static readonly IReadOnlyDictionary<League, string[]> BattleLootByLeague = BuildBattleLootByLeague();

    private static Dictionary<League, string[]> BuildBattleLootByLeague()
    {
        var loot = new Dictionary<League, string[]> { [League.None] = [] };
        for (League league = League.Stone3; league <= League.Mythical; league++)
        {
            League own = league == League.Mythical ? League.Legend1 : league;
            loot[league] =
            [
                $"leagueMine_{own}_Battle_Loot_Fuse", $"leagueMine_{own}_Battle_Loot_Bad_Shard", $"leagueMine_{own}_Battle_Loot_Mediocre_Shard",
                $"leagueMine_{own}_Battle_Loot_Good_Shard",
            ];
        }
        return loot;
    }

    /// <summary>The loot id of a league battle's slot, the slot clamped into the league's list.</summary>
    public static string GetLeagueBattleLootIdForSlot(League league, int slotIndex)
    {
        string[] ids = BattleLootByLeague[league];
        return ids[Math.Clamp(slotIndex, 0, ids.Length - 1)];
    }

    /// <summary>A PvP rating as shown and counted: the nearest whole number, a half going to the even neighbour.</summary>
    public static int RoundPvpRating(double rating) => (int)Math.Round(rating, MidpointRounding.ToEven);
}
