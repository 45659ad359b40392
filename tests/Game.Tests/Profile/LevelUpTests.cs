/*
 * Covers the path from gained experience to handed-out level-up bonuses. Adding Exp through
 * UpdateResource raises ActualLevel at once while Level stays behind; GiveLevelUpBonuses(null)
 * then brings Level up, pays for each level passed and queues one notice. The overload taking a
 * level is used to look at the cards of a single level. The other tests go straight to
 * CardInstanceHelper and Core.ValidateLevelUpBonusLoot, to check how a table row becomes a card
 * and which loot names are reported as unknown.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>Experience moves the actual level at once; the level-up hands out every level passed.</summary>
public sealed class LevelUpTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public LevelUpTests()
    {
        _profile = ProfileKit.New();
        _profile.SetAsyncRequestService(new RecordingRequestService());
    }

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_jump_of_three_levels_gives_each_levels_premium_and_bonuses_and_one_notice()
    {
        Assert.Equal(1, _profile.Level);
        // UpdateResource takes a change, not a target, so the current experience is subtracted to
        // land exactly on the first point of level 4.
        _profile.Resources!.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(4) - _profile.Resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.Equal(ConstantData.GetExpByLevel(4), _profile.Resources.Exp);
        Assert.Equal(4, _profile.ActualLevel);
        Assert.True(_profile.WasLevelUp);
        // The gap between Level 1 and ActualLevel 4 is what marks a level-up as waiting.
        Assert.Equal(1, _profile.Level);

        // Taken after the experience gain and before the bonuses, so the difference measured later
        // comes from the level-up alone.
        int premium = _profile.Resources.Premium;
        // Range takes a start and a count, so Range(2, 3) is levels 2, 3 and 4: the levels passed,
        // without the starting level 1.
        int premiumBonuses = Enumerable.Range(2, 3).SelectMany(ConstantData.GetLevelUpBonuses)
            .Where(b => b.Bonus == GameBonus.IncreaseResource && b.PlayerResource!.Type.Type == ResourceTypes.Premium).Sum(b => b.PlayerResource!.Amount);
        var unlocks = Enumerable.Range(2, 3).SelectMany(ConstantData.GetLevelUpBonuses)
            .Where(b => b.Bonus is GameBonus.UnlockShop or GameBonus.UnlockFuse or GameBonus.UnlockEvolve or GameBonus.UnlockQuests).Select(b => b.Bonus).ToList();
        _profile.GiveLevelUpBonuses(null);

        Assert.Equal(4, _profile.Level);
        Assert.False(_profile.WasLevelUp);
        // Premium has two sources: the fixed amount once for each of the three levels, plus
        // whatever premium rows the table holds for them.
        Assert.Equal(premium + 3 * PlayerProfile.LevelUpPremium + premiumBonuses, _profile.Resources.Premium);
        Assert.All(unlocks, b => Assert.True(_profile.Data.UnlockedBonuses!.ContainsKey(b)));
        // Three levels produce a single notice, and its value is the level reached, not the number
        // of levels gained.
        ClientNotificationMessage notice = Assert.Single(_profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>(),
            m => m.Notification == ClientNotification.LevelUp);
        Assert.Equal(4, notice.Value);

        // Nothing more to acknowledge.
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal(premium + 3 * PlayerProfile.LevelUpPremium + premiumBonuses, _profile.Resources.Premium);
    }

    [Fact]
    public void A_level_once_reached_is_kept_when_experience_is_taken_away_or_the_record_says_less()
    {
        PlayerProfileResources resources = _profile.Resources!;
        resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(4) - resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal((4, 4), (_profile.Level, _profile.ActualLevel));

        // Experience down to the start of level 2: nothing to acknowledge, the level stays.
        resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(2) - resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // Experience now matches level 2, yet both levels remain at 4. ActualLevel is not
        // recomputed downwards, so spending or losing experience cannot set up the same rewards a
        // second time.
        Assert.Equal((4, 4, false), (_profile.Level, _profile.ActualLevel, _profile.WasLevelUp));

        // A record whose actual level is below its level: the level-up gives nothing and keeps the level.
        _profile.Data.ActualLevel = 2;
        int premium = resources.Premium;
        int notices = _profile.Data.OutgoingMessageQueue.Messages.Count;
        // The mismatch is settled upwards: ActualLevel 2 returns to 4 instead of Level dropping to
        // 2. Premium and the queue are compared because a level-up wrongly seen here would pay or
        // notify.
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal((4, 4, false), (_profile.Level, _profile.ActualLevel, _profile.WasLevelUp));
        Assert.Equal(premium, resources.Premium);
        Assert.Equal(notices, _profile.Data.OutgoingMessageQueue.Messages.Count);
    }

    /// <summary>
    /// xUnit reads this static member without an instance of the class, so it must depend on
    /// nothing the constructor sets up. Range(2, MaxLevel - 1) ends at MaxLevel itself: for a
    /// maximum of 10 it yields 2 to 10. Levels without a card row are left out, as they would
    /// compare zero cards with zero rows.
    /// </summary>
    public static TheoryData<int> LevelsWithBonusCards()
    {
        var levels = new TheoryData<int>();
        foreach (int level in Enumerable.Range(2, ConstantData.MaxLevel - 1).Where(l => ConstantData.GetLevelUpBonuses(l).Any(b => b.Bonus == GameBonus.Card)))
        {
            levels.Add(level);
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(LevelsWithBonusCards))]
    public void A_level_up_bonus_card_starts_at_most_at_the_highest_fuse_level_of_its_rarity(int level)
    {
        // Highest fuse level by rarity 0 to 6.
        int[] highest = [15, 30, 45, 60, 75, 90, 90];
        PlayerProfileCardCollection collection = _profile.Collection!;
        // A snapshot of the cards already owned, so that starting cards are not mistaken for bonus
        // cards.
        var before = collection.Data.Collection.ToHashSet();
        _profile.GiveLevelUpBonuses(level, null);
        // Shards are excluded because they come from other rows than the Card rows counted below.
        RegularCardInstance[] given = [.. collection.Data.Collection.Where(c => !before.Contains(c) && !c.IsShard && c.SourceAction == CurrencyAction.LevelUp)];
        // Every bonus card the catalogue knows is given (a row naming a card it lacks is skipped, the rest still given).
        ConstantData.LevelUpBonus[] rows = [.. ConstantData.GetLevelUpBonuses(level).Where(b => b.Bonus == GameBonus.Card && SettingsStorage.GetCardType(b.CardId!) is not null)];
        Assert.Equal(rows.Length, given.Length);
        foreach (RegularCardInstance card in given)
        {
            ConstantData.LevelUpBonus row = rows.First(b => b.CardId == card.TypeId);
            // The cap follows the rarity of the card actually given. At rarity 1, for example, a
            // row asking for 40 would yield 30, while one asking for 20 would keep 20.
            Assert.Equal(Math.Min(row.CardFuseLevel, highest[card.Upgrades.Rarity]), card.FuseLevel);
            // The row can raise the use count above the card type's base but not push it below.
            Assert.Equal(Math.Max(row.CardUseCount, card.CardType!.BaseUseCount), card.Upgrades.UseCount);
        }
    }

    // Card base rarity and base use count; the row's fuse level, use count and rarity (-1: from the
    // fuse level); the card's rarity, fuse level and use count. Highest fuse level by rarity: 15, 30, 45, ...
    public static TheoryData<int, int, int, int, int, int, int, int> BonusRows() => new()
    {
        { 0, 1, 10, 3, -1, 0, 10, 3 },
        { 0, 1, 21, 3, -1, 1, 21, 3 },
        { 0, 1, 46, 2, -1, 3, 46, 2 },
        { 0, 4, 10, 2, -1, 0, 10, 4 },
        { 0, 1, 40, 1, 1, 1, 30, 1 },
        { 0, 1, 20, 1, 0, 0, 15, 1 },
        { 2, 1, 10, 1, 0, 2, 10, 1 },
        { 2, 1, 50, 1, 1, 2, 50, 1 },
    };

    /// <summary>
    /// With rarity -1 the fuse level picks the rarity: 21 is past 15 but within 30, giving 1, and
    /// 46 is past 45, giving 3. A named rarity can cut the fuse level instead: 40 at rarity 1
    /// becomes 30, and 20 at rarity 0 becomes 15. A named rarity below the card's base gives way to
    /// the base, so 0 on a base of 2 yields 2. A base use count of 4 beats a row's 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BonusRows))]
    public void A_bonus_card_row_gives_its_rarity_fuse_level_and_use_count(int baseRarity, int baseUses, int fuse, int uses, int rarity,
        int wantRarity, int wantFuse, int wantUses)
    {
        var type = new TowerCardType("kit_levelup_tower", "kit_levelup_tower", 77001) { BaseRarity = baseRarity, BaseUseCount = baseUses };
        using IDisposable added = SettingsStorage.AddCardTypesForTests(type);
        // The row carries just the card's id, so the type must already be registered when this
        // runs. The registration lasts until the using variable is disposed at the end of the
        // test.
        ICardInstance card = CardInstanceHelper.InstantiateCardFromLevelUpBonus(ConstantData.LevelUpBonus.Card(30, type.Id, fuse, uses, rarity));
        Assert.Equal((wantRarity, wantFuse, wantUses), (card.Upgrades.Rarity, card.FuseLevel, card.Upgrades.UseCount));
        Assert.Equal(CurrencyAction.LevelUp, card.SourceAction);
    }

    [Fact]
    public void A_random_loot_row_stands_in_as_one_premium_unit_and_a_feature_row_grants_no_card()
    {
        using var log = new LogCapture();
        ICardInstance stand = CardInstanceHelper.InstantiateCardFromLevelUpBonus(ConstantData.LevelUpBonus.RandomLoot(12, "RandomR5ShardLoot"));
        Assert.Equal((ResourceTypes.Premium, 1), (stand.Resource.Type.Type, stand.Resource.Amount));
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.Profile), l => l.EndsWith("TODO: fix level up card display", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => CardInstanceHelper.InstantiateCardFromLevelUpBonus(ConstantData.LevelUpBonus.General(5, GameBonus.UnlockShop, 0)));
    }

    [Fact]
    public void Every_bonus_card_of_the_table_is_in_the_catalogue_and_the_crew_card_of_level_15_is_given()
    {
        // Level 15 grants a crew card; every card the table names resolves, so nothing is skipped.
        ConstantData.LevelUpBonus crew = Assert.Single(ConstantData.GetLevelUpBonuses(15), b => b.Bonus == GameBonus.Card);
        Assert.Equal("audrey_crew", crew.CardId);
        // The "or" belongs to the pattern and is applied before the &&, so the null check covers
        // both Card and CardShards rows.
        Assert.All(ConstantData.LevelUpBonuses.Where(b => b.Bonus is GameBonus.Card or GameBonus.CardShards && b.CardId is not null),
            b => Assert.NotNull(SettingsStorage.GetCardType(b.CardId!)));
        using var log = new LogCapture();
        _profile.GiveLevelUpBonuses(15, null);
        Assert.Contains(_profile.Collection!.Data.Collection, c => c.TypeId == "audrey_crew" && !c.IsShard && c.SourceAction == CurrencyAction.LevelUp);
        Assert.DoesNotContain(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("is not in the card catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_check_finds_every_loot_the_level_up_table_names_and_reports_one_it_lacks()
    {
        using var log = new LogCapture();
        Core.ValidateLevelUpBonusLoot(ConstantData.LevelUpBonuses);
        Assert.Empty(log.Lines(LogLevel.Error, LogChannels.Profile));

        // Two known names surround the two unknown ones, for random loot and for required chests
        // alike. The check must go on after the first failure and report each bad row with its own
        // level, in table order.
        Core.ValidateLevelUpBonusLoot([ConstantData.LevelUpBonus.RandomLoot(10, "LevelUpLootRuneLevel10"), ConstantData.LevelUpBonus.RandomLoot(12, "kit_no_such_loot"),
            ConstantData.LevelUpBonus.RequiredChestLoot(13, "kit_no_such_chest"), ConstantData.LevelUpBonus.RequiredChestLoot(14, "SecondMagicChest")]);
        // Each line is cut at "Invalid" so that the log's own prefix does not enter the
        // comparison.
        Assert.Equal(["Invalid loot setting in level 12 bonus: kit_no_such_loot", "Invalid loot setting in level 13 bonus: kit_no_such_chest"],
            log.Lines(LogLevel.Error, LogChannels.Profile).Select(l => l[(l.IndexOf("Invalid", StringComparison.Ordinal))..]));
    }
}
