/*
 * Registers the PvP rating rewards tier by tier, each tier being a rank number and what it pays.
 * BuildPvpRewards walks one list for weekdays and one for weekends, while BuildLeaguePvpRewards
 * crosses LeagueDayTiers with the seven days. Both put text ids together through Number and pass
 * each tier to an Add method.
 */
using System.Globalization;

namespace Korv;

// The rating reward tiers: PvP missions on weekdays and weekends, and the league days.
public static partial class SettingsStorage
{
    private static void BuildPvpRewards()
    {
        (int Rank, int Count)[] weekdays =
        [
            (1, 30), (3, 26), (10, 23), (30, 20), (80, 17), (250, 14), (700, 12), (2000, 10), (6500, 8), (20000, 6), (60000, 4), (200000, 3),
        ];
        for (int i = 0; i < weekdays.Length; i++)
        {
            // Title numbers run against the index: of twelve tiers, rank 1 at index 0 gets 11 and
            // rank 200000 at index 11 gets 0. Inserting a tier therefore renumbers the titles
            // listed before it.
            AddWeekPvPReward("", weekdays[i].Rank, weekdays[i].Count, "pvpmission_daily_name_" + Number(weekdays.Length - 1 - i));
        }

        (int Rank, int Count, int Title, int Rarity, bool Loot)[] weekends =
        [
            (1, 4, 11, 6, true), (3, 2, 10, 6, true), (10, 1, 9, 6, true), (80, 100, 7, 4, false), (250, 50, 6, 4, false),
            (700, 25, 5, 4, false), (2000, 50, 4, 3, false), (6500, 25, 3, 3, false), (20000, 13, 2, 3, false), (60000, 20, 1, 2, false),
            (200000, 10, 0, 2, false),
        ];
        // Titles are written out because this list has no tier for rank 30 and skips title 8;
        // counting down from the index would put ranks 1, 3 and 10 one too low.
        foreach ((int rank, int count, int title, int rarity, bool loot) in weekends)
        {
            AddWeekEndPvPReward("", rank, count, "use_enchant_tower", "use_enchant_magic", true, "pvpmission_weekly_name_" + Number(title), rarity,
                loot ? "PvPRewardsLootTowers" : null, loot ? "PvPRewardsLootMagic" : null);
        }
    }

    /// <summary>Every day's twelve tiers: rank bound, icon family, cards, title number and loot rarity.</summary>
    private static readonly (int Rank, string Icon, int Count, int Title, int LootRarity)[] LeagueDayTiers =
    [
        (1, "mythic", 5, 11, 6), (3, "mythic", 3, 10, 6), (10, "legendary", 5, 9, 5), (30, "legendary", 3, 8, 5),
        (80, "epic", 5, 7, 4), (250, "epic", 3, 6, 4), (700, "epic", 1, 5, 4), (2000, "rare", 5, 4, 3),
        (6500, "rare", 3, 3, 3), (20000, "rare", 1, 2, 3), (60000, "special", 10, 1, 2), (200000, "special", 5, 0, 2),
    ];

    private static void BuildLeaguePvpRewards()
    {
        // Slots count from Monday as 1 to Sunday as 7, whereas the DayOfWeek enum starts with
        // Sunday as 0, so its values cannot serve as slots.
        DayOfWeek[] order = [DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday];
        for (int slot = 1; slot <= order.Length; slot++)
        {
            DayOfWeek day = order[slot - 1];
            bool weekend = day is DayOfWeek.Saturday or DayOfWeek.Sunday;
            string titles = weekend ? "pvpmission_weekly_name_" : "pvpmission_daily_name_";
            foreach ((int rank, string icon, int count, int title, int lootRarity) in LeagueDayTiers)
            {
                string iconId = icon + "_0" + Number(slot);
                // The tier's loot rarity ends up in this id alone, as in league_dr_runes_slot1_r4;
                // the calls below pass a fixed 6.
                string lootId = "league_dr_runes_slot" + Number(slot) + "_r" + Number(lootRarity);
                if (weekend)
                {
                    AddWeekEndLeaguePvPReward(iconId, day, rank, count, null, null, true, titles + Number(title), 6, lootId, null);
                }
                else
                {
                    AddLeaguePvPReward(iconId, day, rank, false, count, null, null, true, titles + Number(title), 6, lootId, null);
                }
            }
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
