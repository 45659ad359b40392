using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The reward bracket row's picture: a weekday PvP bracket shows the premium alone; a weekend
/// bracket with a loot table previews a rune of the week's table (tower runes one week, magic runes
/// the other) without moving the player's draw state; a weekend bracket without one previews the
/// week's enchant card as shards, marked tower or magic. And the shared leaderboard line a panel
/// reuses after it was the separator is a line again.
/// </summary>
public sealed class RatingRewardRowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public RatingRewardRowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private static PvpRewardItemView Row(int rank, bool weekend)
    {
        PvpRewardItemView row = PvpRewardItemView.Build(new SceneObject("Row"), false);
        row.SetData(new PvPRewardProgress { PvPRank = rank, IsWeekendReward = weekend, Active = true }, rank, false);
        return row;
    }

    // 1 March 2026 is day 60 of the year, week 8 (an odd week: the second tables and cards); a week on, week 9 (an even one).
    [Theory]
    [InlineData(0, UseCategories.ForMagic, "PvPRewardsLootMagic")]
    [InlineData(7, UseCategories.ForTower, "PvPRewardsLootTowers")]
    public void A_weekend_bracket_with_a_loot_table_previews_a_rune_of_the_weeks_table_and_draws_nothing_for_real(int days, UseCategories category, string table)
    {
        _profile.UpdateTime(ProfileKit.Start.AddDays(days), true);
        LootState state = _profile.LootSystem.GetLootState(table)!;
        int ordinal = state.Ordinal;

        PvpRewardItemView row = Row(1, true);
        RuneItemView rune = Assert.IsType<RuneItemView>(row.RuneShown);
        Assert.Equal(category, rune.Category);
        Assert.Equal(RuneSlots.Slot3, rune.Slot);
        // The tables give rarity 6 runes: every one of the five stars.
        Assert.Equal(6, rune.Rarity);
        Assert.Equal(5, row.StarsShown);
        Assert.False(row.ShardShown);
        Assert.Equal(0, row.EnchantShown);
        Assert.Equal("", row.IconSprite);
        // Only shown: the table's saved draw ordinal is where it was.
        Assert.Equal(ordinal, _profile.LootSystem.GetLootState(table)!.Ordinal);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(7, 1)]
    public void A_weekend_bracket_without_a_loot_table_previews_the_weeks_enchant_as_shards(int days, int enchant)
    {
        _profile.UpdateTime(ProfileKit.Start.AddDays(days), true);
        // Places 11 to 80 of a weekend: 100 shards of rarity 4.
        PvpRewardItemView row = Row(80, true);
        Assert.Null(row.RuneShown);
        Assert.True(row.ShardShown);
        Assert.Equal(enchant, row.EnchantShown);
        Assert.Equal(5, row.StarsShown);
        Assert.Equal(LeagueArt.RewardSprite, row.IconSprite);

        // Rarity 2 (places up to 200000): stars 0, 1 and 2.
        Assert.Equal(3, Row(200000, true).StarsShown);
    }

    [Fact]
    public void A_weekday_bracket_shows_the_premium_alone()
    {
        PvpRewardItemView row = Row(1, false);
        Assert.Equal(UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), row.IconSprite);
        Assert.Null(row.RuneShown);
        Assert.False(row.ShardShown);
        Assert.Equal(0, row.EnchantShown);
        Assert.Equal(0, row.StarsShown);
    }

    [Fact]
    public void A_separator_filled_again_is_a_line_with_its_texts()
    {
        LeaderboardItemView line = LeaderboardItemView.Build(new SceneObject("Line"));
        line.InitZoneEventRatingView(new ScoreData { Name = "A", ZoneEventRank = 3, ZoneEventRating = 70 }, false, 3, 3);
        Assert.True(line.OwnBackShown);
        line.InitSeparator();
        Assert.True(line.IsSeparator);
        Assert.Equal(("", false), (line.PositionText, line.OwnBackShown));

        line.InitZoneEventRatingView(new ScoreData { Name = "B", ZoneEventRank = 60, ZoneEventRating = 12 }, true, 51, 60);
        Assert.False(line.IsSeparator);
        Assert.Equal(("61", "B", "12", true), (line.PositionText, line.NameText, line.RatingText, line.OwnBackShown));
        Assert.True(line._root!.ActiveSelf);
    }
}
