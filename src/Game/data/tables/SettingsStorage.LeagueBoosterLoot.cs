/*
 * Registers the loot tables of the league boosters and collects the card ids they draw from.
 * CreateLeagueBoosterLoot goes through LootLeagues without Mythical, first turning the rows of
 * LeagueBoosterBuckets into buckets and then joining them by short name into the tables of
 * LeagueBoosterTables. Tables of a higher league reuse buckets of lower ones, so the leagues must
 * come in rising order. A second pass gives each of these leagues a fuse table, whose bucket is
 * shared by all leagues of a band.
 */
namespace Korv;

/// <summary>
/// The loot of the league boosters of the shop: per league, shard tables whose buckets draw one
/// tower card of a range of leagues, and a fuse table paying one fuse feeder card in a fuse band.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The card ids of the leagues from <paramref name="fromLeague"/> to <paramref name="toLeague"/> (both included) of the card kind, repeats kept.</summary>
    public static string[] LeagueRewardsRange(League fromLeague, League toLeague, LootCardType lootCardType)
    {
        // The filter is matched anywhere in the id, so foil cards such as "cone_tower_foil" count
        // as towers too. Any other card kind gives null, which turns filtering off.
        string? filter = lootCardType switch
        {
            LootCardType.Tower => "_tower",
            LootCardType.Magic => "_magic",
            _ => null,
        };
        var result = new List<string>();
        // GetValues returns the leagues sorted by value, so the ids come out from the lowest
        // league upwards. If fromLeague is above toLeague, no league passes and the result is an
        // empty array.
        foreach (League league in Enum.GetValues<League>())
        {
            // Compares the numeric values of the enum, so the range is right only while League is
            // declared from lowest to highest.
            if (league < fromLeague || league > toLeague)
            {
                continue;
            }
            foreach (string id in ConstantData.LeagueRewardsToDraw[league])
            {
                if (filter is null || id.Contains(filter, StringComparison.Ordinal))
                {
                    result.Add(id);
                }
            }
        }
        return [.. result];
    }

    /// <summary>The card ids of the leagues from the lowest up to <paramref name="toLeague"/>.</summary>
    public static string[] LeagueRewardsRangeToLeague(League toLeague, LootCardType lootCardType) =>
        LeagueRewardsRange(League.Stone3, toLeague, lootCardType);

    /// <summary>The shard buckets by league: tier, the leagues of the card list, the shard bounds.</summary>
    private static readonly (League League, int Tier, League From, int Min, int Max)[] LeagueBoosterBuckets =
    [
        (League.Stone3, 1, League.Stone3, 1, 1), (League.Stone2, 1, League.Stone3, 1, 1), (League.Stone1, 1, League.Stone3, 1, 1),
        (League.Bronze3, 2, League.Bronze3, 2, 4), (League.Bronze2, 2, League.Bronze3, 2, 4), (League.Bronze1, 2, League.Bronze3, 2, 4),
        (League.Silver3, 2, League.Bronze3, 2, 4), (League.Silver3, 3, League.Silver3, 4, 8),
        (League.Silver2, 2, League.Bronze3, 2, 4), (League.Silver2, 3, League.Silver3, 4, 8),
        (League.Silver1, 2, League.Silver2, 2, 4), (League.Silver1, 3, League.Silver3, 4, 8),
        (League.Gold3, 3, League.Gold3, 4, 8), (League.Gold3, 4, League.Gold3, 10, 20),
        (League.Gold2, 3, League.Gold3, 4, 8), (League.Gold2, 4, League.Gold3, 10, 20),
        (League.Gold1, 3, League.Gold3, 4, 8), (League.Gold1, 4, League.Gold3, 10, 20),
        (League.Legend3, 3, League.Gold3, 4, 8), (League.Legend3, 4, League.Gold3, 10, 20),
        (League.Legend2, 4, League.Legend2, 10, 20), (League.Legend2, 5, League.Legend2, 25, 35),
        (League.Legend1, 4, League.Legend2, 10, 20), (League.Legend1, 5, League.Legend2, 25, 35),
    ];

    /// <summary>The shard tables by league, multi-tier tables first: the tiers of the id and the buckets ("r2_bronze1" stands for "r2_bronze1_league_bucket").</summary>
    private static readonly (League League, string Tiers, string[] Buckets)[] LeagueBoosterTables =
    [
        (League.Stone3, "r1", ["r1_stone3"]),
        (League.Stone2, "r1", ["r1_stone2"]),
        (League.Stone1, "r1", ["r1_stone1"]),
        (League.Bronze3, "r1r2", ["r2_bronze3", "r1_stone1"]), (League.Bronze3, "r2", ["r2_bronze3"]),
        (League.Bronze2, "r1r2", ["r2_bronze2", "r1_stone1"]), (League.Bronze2, "r2", ["r2_bronze2"]),
        (League.Bronze1, "r1r2", ["r2_bronze1", "r1_stone1"]), (League.Bronze1, "r2", ["r2_bronze1"]),
        (League.Silver3, "r1r2", ["r2_bronze1", "r1_stone1"]), (League.Silver3, "r1r2r3", ["r3_silver3", "r2_bronze1", "r1_stone1"]),
        (League.Silver3, "r2", ["r2_silver3"]), (League.Silver3, "r3", ["r3_silver3"]),
        (League.Silver2, "r1r2", ["r2_bronze1", "r1_stone1"]), (League.Silver2, "r1r2r3", ["r3_silver2", "r2_bronze1", "r1_stone1"]),
        (League.Silver2, "r2", ["r2_silver2"]), (League.Silver2, "r3", ["r3_silver2"]),
        (League.Silver1, "r1r2", ["r2_bronze1", "r1_stone1"]), (League.Silver1, "r1r2r3", ["r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Silver1, "r2", ["r2_silver1"]), (League.Silver1, "r3", ["r3_silver1"]),
        (League.Gold3, "r1r2r3", ["r3_gold3", "r2_silver1", "r2_bronze1", "r1_stone1"]), (League.Gold3, "r1r2r3r4", ["r4_gold3", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Gold3, "r3", ["r3_gold3"]), (League.Gold3, "r4", ["r4_gold3"]),
        (League.Gold2, "r1r2r3", ["r3_gold2", "r2_silver1", "r2_bronze1", "r1_stone1"]), (League.Gold2, "r1r2r3r4", ["r4_gold2", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Gold2, "r3", ["r3_gold2"]), (League.Gold2, "r4", ["r4_gold2"]),
        (League.Gold1, "r1r2r3", ["r3_gold1", "r2_silver1", "r2_bronze1", "r1_stone1"]), (League.Gold1, "r1r2r3r4", ["r4_gold1", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Gold1, "r3", ["r3_gold1"]), (League.Gold1, "r4", ["r4_gold1"]),
        (League.Legend3, "r1r2r3", ["r3_legend3", "r3_gold1", "r2_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend3, "r1r2r3r4", ["r4_legend3", "r4_gold1", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend3, "r3", ["r3_legend3"]), (League.Legend3, "r4", ["r4_legend3"]),
        (League.Legend2, "r1r2r3r4", ["r4_legend2", "r3_legend3", "r3_gold1", "r2_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend2, "r1r2r3r4r5", ["r5_legend2", "r4_legend3", "r4_gold1", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend2, "r4", ["r4_legend2"]), (League.Legend2, "r5", ["r5_legend2"]),
        (League.Legend1, "r1r2r3r4", ["r4_legend1", "r3_legend3", "r3_gold1", "r2_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend1, "r1r2r3r4r5", ["r5_legend1", "r4_legend3", "r4_gold1", "r3_silver1", "r2_bronze1", "r1_stone1"]),
        (League.Legend1, "r4", ["r4_legend1"]), (League.Legend1, "r5", ["r5_legend1"]),
    ];

    /// <summary>Registers the league booster shard tables league by league, then the fuse tables.</summary>
    private static void CreateLeagueBoosterLoot()
    {
        // Holds the buckets of all leagues handled so far, not just the current one, because later
        // tables refer back to them: the Gold3 tables use "r3_silver1" and "r1_stone1".
        var buckets = new Dictionary<string, LootBucket>(StringComparer.Ordinal);
        foreach (League league in LootLeagues.Where(l => l != League.Mythical))
        {
            // Leagues have one or two rows here, one for each tier. The buckets must be complete
            // before the table loop below, which looks up the league's own buckets as well.
            foreach ((_, int tier, League from, int min, int max) in LeagueBoosterBuckets.Where(b => b.League == league))
            {
                // Gives short names such as "r2_bronze1", the form used in LeagueBoosterTables. A
                // change to this format has to be made in that table too.
                string key = "r" + tier + "_" + league.ToString().ToLowerInvariant();
                // The list ends at the booster's own league, and From sets how far down it
                // reaches. Tier 2 of Silver2 draws from Bronze3 to Silver2, but tier 2 of Silver1
                // only from Silver2 to Silver1. Tier 1 starts at Stone3 without reading From.
                string[] cards = tier == 1 ? LeagueRewardsRangeToLeague(league, LootCardType.Tower) : LeagueRewardsRange(from, league, LootCardType.Tower);
                var content = new BucketContentSettings { Type = LootContentType.RandomShardFromList, CardList = cards, MinShards = min, MaxShards = max };
                // Add throws if a league has two rows of the same tier. The suffix
                // "_league_bucket" goes only into the Id, so lookups in this dictionary must leave
                // it out.
                buckets.Add(key, new LootBucket(content)
                {
                    Id = key + "_league_bucket",
                    BaseWeight = 100,
                    OldContentWeight = 50,
                    NewContentStartBaseWeight = 100,
                    NewContentEndBaseWeight = 100,
                    CanReceiveLockedContent = true,
                    Version = 2,
                });
            }
            foreach ((_, string tiers, string[] names) in LeagueBoosterTables.Where(t => t.League == league))
            {
                // The stone and bronze leagues are written in lower case in the table ids.
                string name = league <= League.Bronze1 ? league.ToString().ToLowerInvariant() : league.ToString();
                // Gives "r1r2_bronze3_league_loot" but "r1r2_Silver3_league_loot". The case
                // differs by league, so code that asks for a table must follow the same rule.
                string id = tiers + "_" + name + "_league_loot";
                // Keeps the order of the row, highest tier first. A name whose bucket does not
                // exist yet throws KeyNotFoundException, which is what happens if a league is
                // handled before a lower one it refers to.
                LootBucket[] range = names.Select(n => buckets[n]).ToArray();
                if (range.Length == 1)
                {
                    CreateSingleBucketLootSettings(id, range[0]);
                }
                else
                {
                    // All buckets go into one LootRange, so they stand beside each other as
                    // alternatives with the same BaseWeight of 100.
                    CreateLootSettings(id, false, new LootRange(range), []);
                }
            }
        }
        (string Word, int Rarity, int Min, int Max, League To)[] fuses =
        [
            ("common", 0, 9, 15, League.Stone1), ("special", 1, 16, 30, League.Bronze1), ("rare", 2, 31, 45, League.Silver1),
            ("epic", 3, 46, 60, League.Legend3), ("legendary", 4, 60, 60, League.Legend1),
        ];
        // ToArray builds the five buckets once. Left as a lazy query, each search in the loop
        // below would create new ones, and leagues of one band would no longer share a bucket. The
        // top band has 60 as both bounds, so its fuse level is fixed.
        var fuseBuckets = fuses.Select(f => (f.To, Bucket: new LootBucket(
            new BucketContentSettings { Type = LootContentType.Card, CardId = "fuse_enchant_tower", Rarity = f.Rarity, MinFuseLevel = f.Min, MaxFuseLevel = f.Max })
        {
            Id = "LeagueBucketFuse" + f.Word,
            BaseWeight = 100,
        })).ToArray();
        foreach (League league in LootLeagues.Where(l => l != League.Mythical))
        {
            // Takes the first band whose upper league is not below this one, so the bands must
            // stay sorted by To. Silver3 passes over Stone1 and Bronze1 and stops at Silver1:
            // rarity 2, fuse levels 31 to 45. A league above Legend1 would match nothing and make
            // First throw.
            LootBucket bucket = fuseBuckets.First(f => league <= f.To).Bucket;
            // The league is written here as the enum spells it, for stone and bronze too:
            // "leagueMine_Bronze3_Loot_Fuse", unlike the lower case in the shard table ids.
            CreateSingleBucketLootSettings("leagueMine_" + league + "_Loot_Fuse", bucket);
        }
    }
}
