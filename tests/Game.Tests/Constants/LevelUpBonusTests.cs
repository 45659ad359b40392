/*
 * Pins the level-up bonus table of ConstantData and the lookups that read it, together with a few
 * small constants and helpers. The bonus tests go from the raw rows per level to queries by bonus
 * kind, and then to the records that display a row. Loot ids by level, reroll prices and small
 * operations follow on their own. No test shares state with another, and expected values are
 * literals, so a change to the balance data has to be repeated here.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class LevelUpBonusTests
{
    [Fact]
    public void Every_level_from_2_to_90_has_a_row_and_none_lies_above()
    {
        for (int level = 2; level <= 90; level++)
        {
            Assert.NotEmpty(ConstantData.GetLevelUpBonuses(level));
        }
        // Level 1 has no row although level 0 has one, so the table is not contiguous from its
        // lowest level.
        Assert.Empty(ConstantData.GetLevelUpBonuses(1));
        Assert.Empty(ConstantData.GetLevelUpBonuses(91));
        Assert.Equal(GameBonus.UnlockHardMode, Assert.Single(ConstantData.GetLevelUpBonuses(0)).Bonus);
        // The list is compared in order, so swapping two rows of the same level breaks this even
        // when the set stays equal.
        Assert.Equal([GameBonus.IncreaseMagicDeck, GameBonus.UnlockCastle, GameBonus.UnlockShop],
            ConstantData.GetLevelUpBonuses(3).Select(b => b.Bonus));
        Assert.Equal([GameBonus.CardShards, GameBonus.UnlockSilverHelmJob], ConstantData.GetLevelUpBonuses(30).Select(b => b.Bonus));
    }

    /// <summary>
    /// The search starts strictly above the given level: from 5, which itself holds a tower deck
    /// row, the answer is 10. A result of 0 means no later row exists, as for UnlockHardMode, whose
    /// one level lies below 2.
    /// </summary>
    [Theory]
    [InlineData(5, GameBonus.IncreaseTowerDeck, 10)]
    [InlineData(70, GameBonus.IncreaseTowerDeck, 0)]
    [InlineData(0, GameBonus.UnlockShop, 3)]
    [InlineData(2, GameBonus.UnlockHardMode, 0)]
    public void Next_level_of_a_bonus_kind(int level, GameBonus kind, int next) =>
        Assert.Equal(next, ConstantData.GetLevelForNextGameBonus(level, kind));

    /// <summary>
    /// Rows up to and including the given level are summed: session currency is 45 at level 22 and
    /// 60 at 23, so the row of level 23 already counts there. A kind without rows totals 0.
    /// </summary>
    [Theory]
    [InlineData(GameBonus.IncreaseTowerDeck, 9, 1)]
    [InlineData(GameBonus.IncreaseTowerDeck, 90, 5)]
    [InlineData(GameBonus.IncreaseSessionCurrency, 5, 0)]
    [InlineData(GameBonus.IncreaseSessionCurrency, 22, 45)]
    [InlineData(GameBonus.IncreaseSessionCurrency, 23, 60)]
    [InlineData(GameBonus.IncreaseMaxRuneCardCount, 90, 20)]
    [InlineData(GameBonus.IncreaseRpveLootQuality, 90, 0)]
    public void Total_of_a_bonus_kind_up_to_a_level(GameBonus kind, int level, int total) =>
        Assert.Equal(total, ConstantData.GetTotalLevelBonus(kind, level));

    [Fact]
    public void First_last_and_highest_levels_of_a_kind()
    {
        Assert.Equal(3, ConstantData.GetMaxLevelForBonus(GameBonus.UnlockShop));
        Assert.Equal(0, ConstantData.GetMaxLevelForBonus(GameBonus.UnlockHardMode));
        // Here -1 marks a kind without rows, because 0 is a real level: UnlockHardMode sits there.
        Assert.Equal(-1, ConstantData.GetMaxLevelForBonus(GameBonus.UnlockFriendCards));
        Assert.Equal(5, ConstantData.GetFirstLevelForBonus(GameBonus.IncreaseTowerDeck));
        Assert.Equal(-1, ConstantData.GetFirstLevelForBonus(GameBonus.IncreaseRpveLootQuality));
        // This lookup returns the value of the latest row reached and does not add rows up: 1
        // holds from level 36 through 66, and 67 replaces it with 2. Before the first row it gives
        // 0.
        Assert.Equal(0, ConstantData.GetLastLevelBonus(GameBonus.SetMaxJobQuality, 35));
        Assert.Equal(1, ConstantData.GetLastLevelBonus(GameBonus.SetMaxJobQuality, 36));
        Assert.Equal(1, ConstantData.GetLastLevelBonus(GameBonus.SetMaxJobQuality, 66));
        Assert.Equal(2, ConstantData.GetLastLevelBonus(GameBonus.SetMaxJobQuality, 67));
    }

    [Fact]
    public void Display_records_of_the_rows()
    {
        var deck = ConstantData.LevelUpBonusInfo.General(GameBonus.IncreaseTowerDeck, 1);
        Assert.Equal(("increasetowerdeck_description", "increasetowerdeck_icon", "1", "CommonAtlas", false),
            (deck.Description, deck.Icon, deck.Text, deck.Atlas, deck.Autosize));
        Assert.Equal("0", ConstantData.LevelUpBonusInfo.General(GameBonus.UnlockShop, 0).Text);
        Assert.Equal("", ConstantData.LevelUpBonusInfo.General(GameBonus.UnlockSilverHelmJob, 0).Icon);
        // The text is not always the plain amount: for this kind an amount of 2 shows as 11.
        Assert.Equal("11", ConstantData.LevelUpBonusInfo.General(GameBonus.SetMaxJobQuality, 2).Text);
        Assert.Equal("levelup_unlock", ConstantData.LevelUpBonusInfo.General(GameBonus.UnlockRunes, 0).Text);
        Assert.True(ConstantData.LevelUpBonusInfo.General(GameBonus.IncreaseRandomShopSlotCount, 1).Autosize);

        // Single also guards the table, since it throws when level 50 has no such row or more than
        // one.
        var lumen = ConstantData.LevelUpBonuses.Single(b => b.Level == 50 && b.Bonus == GameBonus.IncreaseResource).Info!;
        Assert.Equal(("20000", "silver_simetric", "lumen_description"), (lumen.Text, lumen.Icon, lumen.Description));
        var crystals = ConstantData.LevelUpBonusInfo.Resource(PlayerResource.CreateCrystals(3, 1));
        Assert.Equal(("crystal_02", "SessionAtlas"), (crystals.Icon, crystals.Atlas));
        Assert.All(ConstantData.LevelUpBonuses.Where(b => b.Bonus is GameBonus.Card or GameBonus.CardShards or GameBonus.RandomLoot or GameBonus.RequiredChestLoot),
            b => Assert.Null(b.Info));
        Assert.All(ConstantData.LevelUpBonuses.Where(b => b.Bonus == GameBonus.RequiredChestLoot), b => Assert.True(b.HideInLevelUpScreen));
    }

    /// <summary>
    /// The numbers inside the ids are not the level bounds: level 29 still draws from
    /// BonusLoot12_25 and 30 is the first of BonusLoot25_50. A negative level falls back to the
    /// plain id.
    /// </summary>
    [Theory]
    [InlineData(0, "BonusLootStart")]
    [InlineData(29, "BonusLoot12_25")]
    [InlineData(30, "BonusLoot25_50")]
    [InlineData(90, "BonusLoot80_90")]
    [InlineData(-1, "BonusLoot")]
    public void Bonus_point_loot_by_level(int level, string loot) => Assert.Equal(loot, ConstantData.GetBonusLootId(level));

    /// <summary>
    /// The first reroll is free. The price then climbs in steps and stays at 50 from the fourth
    /// reroll done onward in these rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 50)]
    [InlineData(6, 50)]
    [InlineData(7, 50)]
    public void Task_reroll_price_by_rerolls_done(int rerolls, int price) => Assert.Equal(price, ConstantData.GetTasksRollPrice(rerolls));

    [Fact]
    public void Small_operations_of_the_constants()
    {
        // The factor is not clamped to one: 1 + (3 - 1) * 2 = 5.
        Assert.Equal(5.0, ConstantData.Lerp(1, 3, 2));
        Assert.False(ConstantData.IsDailyRewardLevel(2));
        Assert.True(ConstantData.IsDailyRewardLevel(3));
        Assert.Equal("achieve_fblogin", ConstantData.str(ConstantData.GameAchievements.achieve_fblogin));
        Assert.Equal(125, (int)ConstantData.GameAchievements.achive_killtotem_3);
        // A newly built area equals the predefined one, so the operator compares by name and not
        // by reference.
        Assert.True(new ConstantData.NamedWorldMapArea("Area_main") == ConstantData.WorldMapAreas.MainArea);
        Assert.True(ConstantData.WorldMapAreas.CastleArea != ConstantData.WorldMapAreas.MainArea);
    }
}
