/*
 * Checks the castle's rules by calling CastleManager on a fresh profile and reading back its
 * answers, the premium balance and the saved castle data. The constructor publishes a StartingGame
 * as RunningGame.Current and loads the settings; battle tests then read its Started list and end
 * battles with Return or OnCastleSessionOver. A test moves time with UpdateTime on the profile,
 * and a following Castle.Update applies what has fallen due. RunningGame.Current and Resources are
 * static, so Dispose resets them before the next test.
 */
using Engine;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The castle played level after level: stamina and its prices, essence by the hour up to the cap, the replay, the bonus points.</summary>
public sealed class CastlePlayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so ProfileKit.Cards() has run before
    /// ProfileKit.New() builds the profile; Dispose gives this handle back last.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    private readonly StartingGame _game;

    public CastlePlayTests()
    {
        _game = new StartingGame(_profile);
        RunningGame.Current = _game;
        Resources.ContentRoot = Repository.Content;
        var settings = global::Settings.SettingsManager.Load();
        settings.Init();
        _profile.GameSettings = settings;
    }

    public void Dispose()
    {
        RunningGame.Current = null;
        Resources.Reset();
        _cards.Dispose();
    }

    private CastleManager Castle => _profile.Castle!;

    private void Premium(int amount) => _profile.Resources!.UpdateResource(ResourceTypes.Premium, amount, CurrencyAction.Cheat, EssenceTypes.Air, 0);

    /// <summary>
    /// The price starts at 70, rises by 30 with each purchase of the day and stops at 250: the
    /// seventh costs 70 + 6 * 30 = 250 and the eighth the same.
    /// </summary>
    [Fact]
    public void A_new_castle_starts_with_five_stamina_and_the_days_purchases_cost_70_to_250()
    {
        Assert.Equal(5, Castle.GetCastleCurrentStamina());
        Assert.Equal(TimeSpan.FromDays(1), Castle.GetStaminaRefillTimeout());
        Premium(10_000);
        var prices = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            Assert.True(Castle.TryDecreaseStamina());
            int before = _profile.Resources!.Premium;
            // Read before buying, because the purchase itself raises the price; the balance
            // difference then proves that the quoted price was charged.
            prices.Add(Castle.GetCurrentStaminaPrice());
            Assert.True(Castle.TryBuyStamina());
            Assert.Equal(prices[^1], before - _profile.Resources.Premium);
            // A purchase fills the bar, it does not add one.
            Assert.Equal(5, Castle.GetCastleCurrentStamina());
        }
        Assert.Equal([70, 100, 130, 160, 190, 220, 250, 250], prices);

        // Short of Premium: nothing is bought and nothing is spent.
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, -_profile.Resources.Premium + 10, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // The balance is now 10, below the lowest price of 70. Stamina drops to 4 first, so a
        // purchase that went through would show as 5.
        Castle.TryDecreaseStamina();
        Assert.False(Castle.TryBuyStamina());
        Assert.Equal((4, 10), (Castle.GetCastleCurrentStamina(), _profile.Resources.Premium));

        // The next daily refill fills up and prices the first purchase at 70 again.
        _profile.UpdateTime(ProfileKit.Start.AddDays(1).AddMinutes(1), false);
        Castle.Update(10f);
        Assert.Equal((5, 70), (Castle.GetCastleCurrentStamina(), Castle.GetCurrentStaminaPrice()));
    }

    /// <summary>
    /// At 10 essence an hour one unit takes 360 seconds, so 359 seconds yield nothing. The cap cuts
    /// the sum: 235 + 10 = 245 is stored as 240, and three days from 230 would give 950 without it.
    /// </summary>
    [Theory]
    // Stored, seconds since the last accrual, then stored; 10 essence an hour at castle level 1, a cap of 240.
    [InlineData(0, 359, 0)]
    [InlineData(0, 360, 1)]
    [InlineData(100, 3600, 110)]
    [InlineData(235, 3600, 240)]
    [InlineData(230, 3 * 86400, 240)]
    [InlineData(0, 30 * 86400, 240)]
    public void Essence_comes_by_the_hour_and_never_above_the_days_cap(int stored, int seconds, int expected)
    {
        _profile.Data.Level = 3;
        // This update runs at the start time and before the stored amount is written, so nothing
        // it accrues can reach the value under test.
        Castle.Update(10f);
        _profile.Data.CastleData.CastleEssenceAmount = stored;
        _profile.UpdateTime(ProfileKit.Start.AddSeconds(seconds), false);
        Castle.Update(10f);
        Assert.Equal(expected, _profile.Data.CastleData.CastleEssenceAmount);
        Assert.Equal(expected >= 240, Castle.IsResourceCapReached());
    }

    [Fact]
    public void Collected_essence_goes_to_the_castle_essence_once()
    {
        _profile.Data.CastleData.CastleEssenceAmount = 37;
        Assert.Equal(37, Castle.CollectResources());
        Assert.Equal(0, Castle.CollectResources());
        Assert.Equal(37, _profile.Resources!.GetEssence(EssenceTypes.Castle));
    }

    /// <summary>
    /// Two wins take the level from 1 to 3, a loss takes stamina from 5 to 4, and Restart costs
    /// none. During a replay the difficulty reads one level lower, 2 instead of 3, and its loss
    /// leaves stamina at 4.
    /// </summary>
    [Fact]
    public void A_won_castle_battle_raises_the_level_a_lost_one_costs_stamina_and_a_replay_neither()
    {
        Assert.True(Castle.GoToCastleSession());
        Assert.Equal(SessionMode.Castle, _game.Started[^1].Mode);
        Castle.OnCastleSessionOver(SessionResult.Win);
        Castle.OnCastleSessionOver(SessionResult.Win);
        Assert.Equal(3, Castle.GetCastleDifficulty());
        Castle.OnCastleSessionOver(SessionResult.Loss);
        Castle.OnCastleSessionOver(SessionResult.Restart);
        Assert.Equal(4, Castle.GetCastleCurrentStamina());

        Assert.True(Castle.GoToCastleReplaySession());
        Assert.Equal(2, Castle.GetCastleDifficulty());
        Castle.OnCastleSessionOver(SessionResult.Loss);
        Castle.OnCastleSessionOver(SessionResult.Win);
        Assert.Equal(4, Castle.GetCastleCurrentStamina());
        // Once the game reports the battle's end the replay flag is down and the difficulty reads
        // the real level again. Had the replay's win counted, it would be 4.
        _game.Return(SessionResult.Loss);
        Assert.False(Castle.CastleReplaySessionActive);
        Assert.Equal(3, Castle.GetCastleDifficulty());
    }

    [Fact]
    public void The_replay_is_offered_from_level_two_and_leaves_no_flag_when_its_battle_does_not_start()
    {
        Assert.False(Castle.CanReplay);
        Assert.False(Castle.GoToCastleReplaySession());
        Assert.Empty(_game.Started);
        Assert.Equal(1, Castle.GetCastleDifficulty());

        _profile.Data.CastleData.CastleDifficultyLevel = 2;
        // The game now turns the battle down. A replay flag left set would make the difficulty
        // read 1 instead of 2, as it reads one lower during a replay.
        _game.Refuse = true;
        Assert.False(Castle.GoToCastleReplaySession());
        Assert.False(Castle.CastleReplaySessionActive);
        Assert.Equal(2, Castle.GetCastleDifficulty());
    }

    /// <summary>
    /// The castle goes from level 9 to 10, a multiple of five, and the roll is drawn inside that
    /// call. The comparison is strict: 29 spawns the point, 30 does not.
    /// </summary>
    [Theory]
    // The spawn roll against the point's chance of 30: below it the point appears.
    [InlineData(0, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(99, false)]
    public void A_bonus_point_appears_on_every_fifth_level_when_the_roll_is_below_its_chance(int roll, bool spawns)
    {
        Castle.RandomSource = new FixedRandom(roll);
        _profile.Data.CastleData.CastleDifficultyLevel = 9;
        Castle.IncreaseCastleDifficulty();
        Assert.Equal(spawns, Castle.IsActivePoint("castle_bonus_point_1"));
        if (spawns)
        {
            BonusPointInstanceData point = Castle.GetBonusPointInstanceOrNull("castle_bonus_point_1")!;
            Assert.Equal((10, 10, ProfileKit.Start.AddHours(12)), (point.Level, point.RewardLevel, point.EndTime));
        }
        // Level 11 is no fifth level.
        _profile.Data.CastleData.BonusPoints.Clear();
        // A roll of 0 passes the chance, so an empty list at level 11 comes from the level rule.
        // The list was cleared to keep the point of level 10 out of the check.
        Castle.RandomSource = new FixedRandom(0);
        Castle.IncreaseCastleDifficulty();
        Assert.Empty(Castle.BonusPoints);
    }

    [Fact]
    public void A_bonus_battle_starts_only_on_an_active_point_and_a_won_one_pays_its_reward_and_removes_it()
    {
        Assert.False(Castle.GoToCastleBonusSession("castle_bonus_point_1"));
        Assert.Empty(_game.Started);

        _profile.Data.CastleData.BonusPoints.Add(new BonusPointInstanceData { Id = "castle_bonus_point_1", Level = 12, RewardLevel = 30, EndTime = ProfileKit.Start.AddHours(1) });
        Assert.True(Castle.GoToCastleBonusSession("castle_bonus_point_1"));
        Assert.Equal(SessionMode.CastleBonus, _game.Started[^1].Mode);
        // The battle's hardness by its level, its reward by the reward level.
        Assert.Equal(1, Castle.GetBonusPointSessionHard(12));
        Assert.Equal(("session_box_epic", 1), (Castle.GetBonusPointReward("castle_bonus_point_1")!.RewardId, Castle.GetBonusPointReward("castle_bonus_point_1")!.RewardCount));

        _game.Return(SessionResult.Loss);
        Assert.True(Castle.IsActivePoint("castle_bonus_point_1"));
        Castle.GoToCastleBonusSession("castle_bonus_point_1");
        _game.Return(SessionResult.Win);
        Assert.False(Castle.IsActivePoint("castle_bonus_point_1"));
    }

    /// <summary>
    /// Level 15 falls by 6 to 9 and then to 3, and 3 - 6 is held at 1. The price grows by 50 with
    /// each step: 50 + 100 + 150 = 300.
    /// </summary>
    [Fact]
    public void A_bonus_points_level_comes_down_by_six_for_50_to_250_and_keeps_its_reward_level()
    {
        _profile.Data.CastleData.BonusPoints.Add(new BonusPointInstanceData { Id = "castle_bonus_point_1", Level = 15, RewardLevel = 15, EndTime = ProfileKit.Start.AddHours(1) });
        Premium(1000);
        int start = _profile.Resources!.Premium;
        var paid = new List<int>();
        var levels = new List<int>();
        while (Castle.GetBonusPointDifficulty("castle_bonus_point_1") > 1)
        {
            int before = _profile.Resources!.Premium;
            Assert.True(Castle.DecreaseBonusPointLevel("castle_bonus_point_1"));
            paid.Add(before - _profile.Resources.Premium);
            levels.Add(Castle.GetBonusPointDifficulty("castle_bonus_point_1"));
        }
        Assert.Equal([50, 100, 150], paid);
        Assert.Equal([9, 3, 1], levels);
        // At level 1 a further decrease is refused without a charge, although a fourth price of
        // 200 is still quoted.
        Assert.False(Castle.DecreaseBonusPointLevel("castle_bonus_point_1"));
        Assert.Equal(15, Castle.GetBonusPointRewardLevel("castle_bonus_point_1"));
        Assert.Equal(200, Castle.GetBonusPointLevelDecreasePrice("castle_bonus_point_1"));
        Assert.Equal(start - 300, _profile.Resources!.Premium);
    }

    /// <summary>
    /// Upgrades are counted by tile: n1 and n2 hold the same card type with 0 and 2 upgrades. A
    /// tile without a tower answers -1, which sets it apart from a tower with no upgrades.
    /// </summary>
    [Fact]
    public void Remembered_towers_follow_their_tiles_and_their_cards()
    {
        ICardInstance tower = _profile.Collection!.Data.Collection.First(c => c.Kind == CardInstanceKind.Tower);
        Castle.CreateTowerDisposition(tower, "n1");
        Castle.CreateTowerDisposition(tower, "n2");
        Castle.IncreaseTowerUpgradesCount(tower.CardType!.Id, "n2");
        Castle.IncreaseTowerUpgradesCount(tower.CardType.Id, "n2");
        Assert.Equal(2, Castle.GetTowerBuildingsCount(tower.CardType.Id));
        Assert.Equal((0, 2), (Castle.GetPreCreatedTowerUpgradesCount(tower.CardType.Id, "n1"), Castle.GetPreCreatedTowerUpgradesCount(tower.CardType.Id, "n2")));
        // The last argument is the upper limit: it cuts the count on n2 from 2 to 1.
        Assert.True(Castle.TryValidatePreCreatedTowerUpgradesCount(tower.UniqueId!, tower.CardType.Id, 1));
        Assert.Equal(1, Castle.GetPreCreatedTowerUpgradesCount(tower.CardType.Id, "n2"));
        // Selling one keeps the other.
        Castle.RemoveTowerDisposition(tower.CardType.Id, "n1");
        Assert.Equal(-1, Castle.GetPreCreatedTowerUpgradesCount(tower.CardType.Id, "n1"));
        Assert.True(Castle.IsTowerCreated(tower.UniqueId!));
        // The card is in no castle deck: the tower is forgotten.
        Castle.UpdateCastleTowers();
        Assert.Empty(Castle.Disposition);
    }

    private sealed class FixedRandom(int value) : Random
    {
        /// <summary>
        /// The upper bound is exclusive, hence maxValue - 1: a value of 99 in Next(0, 30) gives 29.
        /// The range must hold at least one number, because Clamp throws when its minimum is above
        /// its maximum.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);
    }
}
