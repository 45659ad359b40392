/*
 * Pins the contents of the static SettingsStorage tables for achievements, platform achievement
 * records, and PvP and league reward tiers. The tests read the shared tables directly and compare
 * them with literal counts and rows, so a change to the data needs the same change here. The last
 * test calls the add methods on those shared tables with bounds already taken; it relies on the
 * refusal leaving them untouched, or the tier counts asserted elsewhere would depend on the order
 * of the tests.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The achievement table with its platform rows, and the PvP and league reward tiers.</summary>
public sealed class AchievementAndRewardTableTests
{
    [Fact]
    public void The_achievement_table_holds_126_records_indexed_as_the_enumeration()
    {
        // The prefix "achi" is cut short to catch both spellings in the data, "achieve_" and
        // "achive_". The list keeps the dictionary's enumeration order, on which the checks of the
        // first and last record rest.
        var achieves = SettingsStorage.AchieveDictionary.Values.Where(a => a.Name.StartsWith("achi", StringComparison.Ordinal)).ToList();
        Assert.Equal(126, achieves.Count);
        // Enum.Parse throws for a name the enumeration lacks, so a missing member fails here just
        // as a differing index does.
        Assert.All(achieves, a => Assert.Equal((int)Enum.Parse<ConstantData.GameAchievements>(a.Name), a.Index));
        Assert.Equal(("achieve_fblogin", 0), (achieves[0].Name, achieves[0].Index));
        Assert.Equal(("achive_killtotem_3", 125), (achieves[^1].Name, achieves[^1].Index));
        Assert.Equal(42, achieves.Select(a => a.Group).Distinct().Count());

        TaskSettings zone = SettingsStorage.AchieveDictionary["achive_openzone_3"];
        // The third tier carries the localization key of the first, achive_openzone_1, so a key
        // can't be derived from the record's own name.
        Assert.Equal(("achive_openzone_1", 40, 4, 2, TaskType.Achievment), (zone.AchieveLocalizationKey, zone.MaxProgress, zone.Reward, zone.Quality, zone.Type));
        Assert.Equal(1000, SettingsStorage.AchieveDictionary["achive_killdamager_3"].MaxProgress);   // not 10000
        Assert.Equal((90, 9), (SettingsStorage.AchieveDictionary["achive_levelup_90"].MaxProgress, SettingsStorage.AchieveDictionary["achive_levelup_90"].Reward));
        TaskSettings rarity = SettingsStorage.AchieveDictionary["achive_gaincardsbaserarity5_2"];
        // Data keeps the parameter as text and IntData holds the same value as a number: "5" and
        // 5.
        Assert.Equal((QuestCondition.GainCardsBaseRarity, "5", 5, 6), (rarity.QuestCondition, rarity.Data, rarity.IntData, rarity.Reward));
        Assert.Equal(("", 0), (SettingsStorage.AchieveDictionary["achive_fuse_1"].Data, SettingsStorage.AchieveDictionary["achive_fuse_1"].IntData));
        Assert.Equal(3 + 4 + 6, achieves.Where(a => a.Group == "CompleteQuests").Sum(a => a.Reward));
    }

    [Fact]
    public void The_condition_set_holds_none_and_the_40_conditions_of_the_achievements()
    {
        Assert.Equal(41, SettingsStorage.AchieveConditions.Count);
        Assert.Contains(QuestCondition.None, SettingsStorage.AchieveConditions);
        // WinEasyPve is a member of QuestCondition, so its absence shows that the set is narrower
        // than the enumeration.
        Assert.DoesNotContain(QuestCondition.WinEasyPve, SettingsStorage.AchieveConditions);
    }

    [Theory]
    [InlineData(SocialNetwork.GooglePlay, 44)]
    [InlineData(SocialNetwork.Steam, 44)]
    [InlineData(SocialNetwork.GameCenter, 39)]
    [InlineData(SocialNetwork.Facebook, 0)]
    [InlineData(SocialNetwork.Apple, 0)]
    [InlineData(SocialNetwork.None, 0)]
    public void The_platform_rows_hold_the_identifiers_of_the_platform_in_force(SocialNetwork platform, int records)
    {
        // The rows go into a dictionary made here, so the platform is chosen by argument and not
        // by the one in force. For the platforms with 0 records it stays empty, and the All checks
        // below then pass without testing anything.
        var into = new Dictionary<string, SettingsStorage.DefaultAchievement>(StringComparer.Ordinal);
        SettingsStorage.FillAchievementsInfo(into, platform);
        Assert.Equal(records, into.Count);
        Assert.All(into.Values, a => Assert.False(string.IsNullOrEmpty(a.id)));
        Assert.All(into.Keys, name => Assert.True(SettingsStorage.AchieveDictionary.ContainsKey(name), name));
        if (platform == SocialNetwork.GameCenter)
            Assert.DoesNotContain("achive_levelup_10", into.Keys);
    }

    [Fact]
    public void The_platform_lookups_answer_null_for_a_name_without_record()
    {
        // With 44 records against 126 achievements, a lookup by achievement name has to expect
        // null. achieve_fblogin is such a name: it is in the achievement table but has no platform
        // record.
        Assert.Equal(44, SettingsStorage.Achievements.Count);   // the game-services platform is in force
        Assert.Null(SettingsStorage.GetFbPictureName("achieve_fblogin"));
        Assert.Equal("", SettingsStorage.GetFbPictureName("achive_usemagic_3"));
        Assert.Null(SettingsStorage.GetPlatformAchievementId("achive_usemagic_1"));
        Assert.False(string.IsNullOrEmpty(SettingsStorage.GetPlatformAchievementId("achive_openallmap_1")));
        Assert.Equal(16, SettingsStorage.Achievements.Values.Count(a => a.fbPictureName is { Length: > 0 }));
        // The 16 records with a picture share one picture name, so Distinct leaves a single value.
        // The length pattern drops null as well as empty names.
        Assert.Single(SettingsStorage.Achievements.Values.Select(a => a.fbPictureName).Where(p => p is { Length: > 0 }).Distinct());
        Assert.Equal(44, SettingsStorage.Achievements.Values.Select(a => a.id).Distinct().Count());
    }

    [Fact]
    public void The_pvp_tables_hold_12_weekday_and_11_weekend_tiers_looked_up_by_exact_bound()
    {
        Assert.Equal(12, SettingsStorage.PvPRewardDictionary.Count);
        Assert.Equal(11, SettingsStorage.PvPRewardWeekendDictionary.Count);
        // The "!" merely quiets the compiler; a missing tier would fail on the next line with a
        // NullReferenceException.
        PvPRewardSettings weekday = SettingsStorage.GetPvPRewardSetting(30, false)!;
        Assert.Equal((20, "pvpmission_daily_name_8", false, ""), (weekday.RewardCount, weekday.Title, weekday.IsWeekednReward, weekday.IconId));
        Assert.Null(SettingsStorage.GetPvPRewardSetting(30, true));
        // Rating 2 lies just past the bound 1, which has a tier, yet the answer is null: the
        // lookup does not round to a neighbouring tier, so callers must pass the bound itself.
        Assert.Null(SettingsStorage.GetPvPRewardSetting(2, false));
        PvPRewardSettings best = SettingsStorage.GetPvPRewardSetting(1, true)!;
        Assert.Equal((4, 6, "PvPRewardsLootTowers", "PvPRewardsLootMagic", true), (best.RewardCount, best.Rarity, best.LootId, best.EvenLootId, best.IsShard));
        PvPRewardSettings shards = SettingsStorage.GetPvPRewardSetting(20000, true)!;
        // This tier names no loot table and gives two enchant card ids in its place, so readers of
        // LootId must allow for null.
        Assert.Equal((13, 3, null, "use_enchant_tower", "use_enchant_magic"), (shards.RewardCount, shards.Rarity, shards.LootId, shards.WeekendRewardCardTypeId, shards.SecondWeekendRewardCardTypeId));
        Assert.Equal(3, SettingsStorage.GetPvPRewardSetting(200000, false)!.RewardCount);
    }

    [Fact]
    public void Every_day_holds_the_12_league_tiers_with_its_icons_loot_and_titles()
    {
        Assert.Equal(7, SettingsStorage.LeaguePvpRewardsStorage.Count);
        // Seven days times twelve tiers make 84.
        Assert.Equal(84, SettingsStorage.LeaguePvpRewardsStorage.Values.Sum(day => day.Count));
        PvPRewardSettings monday = SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Monday, 1)!;
        // The numbers in the icon and loot ids count the week from Monday: Monday has _01 and
        // slot1, Wednesday _03, Sunday _07 and slot7. DayOfWeek itself starts with Sunday as 0, so
        // the enum value can't be used as the slot.
        Assert.Equal(("mythic_01", "league_dr_runes_slot1_r6", "pvpmission_daily_name_11", false, 5), (monday.IconId, monday.LootId, monday.Title, monday.IsWeekednReward, monday.RewardCount));
        PvPRewardSettings sundayBest = SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Sunday, 1)!;
        Assert.Equal(("mythic_07", true, "pvpmission_weekly_name_11"), (sundayBest.IconId, sundayBest.IsWeekednReward, sundayBest.Title));
        PvPRewardSettings sundayLast = SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Sunday, 200000)!;
        // Title numbers fall as the rank bound rises: bound 1 has name_11 and bound 200000 has
        // name_0.
        Assert.Equal(("special_07", "league_dr_runes_slot7_r2", "pvpmission_weekly_name_0", 5), (sundayLast.IconId, sundayLast.LootId, sundayLast.Title, sundayLast.RewardCount));
        Assert.Equal(("epic_03", 1), (SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Wednesday, 700)!.IconId, SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Wednesday, 700)!.RewardCount));
        Assert.Null(SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Wednesday, 5));
        foreach (DayOfWeek day in Enum.GetValues<DayOfWeek>())
        {
            Assert.NotNull(SettingsStorage.GetLeagueRewardSettings(day));
            // Same asks for one instance, not equal contents: both methods must hand out the same
            // table for a day.
            Assert.Same(SettingsStorage.GetLeagueRewardSettings(day), SettingsStorage.GetPvPLeaguesRewardsSettings(day));
        }
    }

    [Fact]
    public void Every_loot_table_a_reward_tier_names_exists()
    {
        var tiers = SettingsStorage.PvPRewardWeekendDictionary.Values.Concat(SettingsStorage.LeaguePvpRewardsStorage.Values.SelectMany(d => d.Values));
        // OfType drops the nulls of tiers without loot, and Distinct is needed because several
        // tiers of a day share a table.
        var ids = tiers.SelectMany(t => new[] { t.LootId, t.EvenLootId }).OfType<string>().Distinct().ToList();
        // The 2 are the weekend tables for towers and magic; the rest are five ids for each of the
        // seven day slots, such as league_dr_runes_slot1_r6, which makes 37.
        Assert.Equal(2 + 7 * 5, ids.Count);
        Assert.All(ids, id => Assert.NotNull(SettingsStorage.GetLootSettings(id)));
    }

    [Fact]
    public void A_repeated_rank_bound_is_logged_and_the_first_tier_stays()
    {
        using var log = new LogCapture();
        // The count 99 differs from the stored 30 and 3, so an overwritten tier would show in the
        // checks below.
        SettingsStorage.AddPvPReward("", 1, false, 99, null, null, false, "x", 0, null, null);
        SettingsStorage.AddLeaguePvPReward("x", DayOfWeek.Friday, 3, false, 99, null, null, true, "x", 6, null, null);
        Assert.Equal(30, SettingsStorage.GetPvPRewardSetting(1, false)!.RewardCount);
        Assert.Equal(3, SettingsStorage.GetLeaguesPvPRewardSetting(DayOfWeek.Friday, 3)!.RewardCount);
        // The message is matched letter for letter, odd spellings included, so its text can't be
        // altered in one place alone.
        Assert.Contains("Validate pvp reard error: reward with rating 1 and isWeekene = False already exist.", string.Join("\n", log.Lines(LogLevel.Error, LogChannels.Profile)));
        Assert.Contains("Validate league pvp reward error: reward with rating 3 already exist.", string.Join("\n", log.Lines(LogLevel.Error, LogChannels.Profile)));
    }
}
