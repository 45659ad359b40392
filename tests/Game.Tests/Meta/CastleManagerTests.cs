using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The castle manager reads its level's hardness, reward level and waves from the castle session table.</summary>
public sealed class CastleManagerTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose() => _cards.Dispose();

    private CastleManager Castle(int level, bool replay = false)
    {
        _profile.Data.CastleData.CastleDifficultyLevel = level;
        CastleManager castle = _profile.Castle!;
        castle.CastleReplaySessionActive = replay;
        return castle;
    }

    // A generated plan: that many waves of two entries each, small creeps five at a time.
    private static SpawnSettings Plan(int waves) => new()
    {
        Waves = [.. Enumerable.Range(0, waves).Select(_ => new SpawnWaves(10f)
        {
            settings = [new WaveSettings { EntityName = "small_creep", Count = 5, Swarm = 5 }, new WaveSettings { EntityName = "small_creep", Count = 5 }],
        })],
    };

    [Theory]
    // Castle level, replay; hardness of the level played and its reward level (the replay plays the level below).
    [InlineData(1, false, 1, 1)]
    [InlineData(5, false, 4, 6)]
    [InlineData(5, true, 2, 1)]
    [InlineData(10, false, 6, 6)]
    [InlineData(16, true, 8, 8)]
    public void The_castle_level_gives_its_hardness_and_reward_level_and_a_replay_pays_the_level_below(int level, bool replay, int hard, int reward)
    {
        CastleManager castle = Castle(level, replay);
        Assert.Equal(hard, castle.GetCastleSessionHard(castle.GetCastleDifficulty()));
        Assert.Equal(reward, castle.GetCastleSessionRewardLevel());
    }

    [Fact]
    public void The_levels_waves_replace_the_plans_cutting_it_to_their_count_with_the_boss_last()
    {
        SpawnSettings plan = Plan(22);
        Castle(1).InjectCreeps(plan);
        // Level 1: rats 10/10, small 3, rats 10/10, rats 10/10, small 3, large 3, swarm 10/10, swarm 10/10, small 3, large 3, then the boss.
        (string, int, int)[] want =
        [
            ("rats_creep", 10, 10), ("small_creep", 3, 0), ("rats_creep", 10, 10), ("rats_creep", 10, 10), ("small_creep", 3, 0), ("large_creep", 3, 0),
            ("swarm_creep", 10, 10), ("swarm_creep", 10, 10), ("small_creep", 3, 0), ("large_creep", 3, 0), ("bronnerog_boss_creep", 1, 0),
        ];
        Assert.Equal(want.Length, plan.Waves!.Length);
        for (int k = 0; k < want.Length; k++)
        {
            Assert.All(plan.Waves[k].settings!, w => Assert.Equal(want[k], (w.EntityName!, w.Count, w.Swarm)));
        }

        // A shorter plan keeps its length; each wave takes the entry of its place.
        SpawnSettings shorter = Plan(3);
        Castle(5).InjectCreeps(shorter);
        Assert.Equal(3, shorter.Waves!.Length);
        Assert.Equal([("carrier_creep", 1, 1), ("small_creep", 4, 0), ("rats_creep", 10, 10)],
            shorter.Waves.Select(w => (w.settings![1].EntityName!, w.settings[1].Count, w.settings[1].Swarm)));

        // Replaying level 1 plays level 0, which has no waves: the plan stays.
        SpawnSettings kept = Plan(22);
        Castle(1, replay: true).InjectCreeps(kept);
        Assert.Equal(22, kept.Waves!.Length);
        Assert.All(kept.Waves, w => Assert.Equal(("small_creep", 5), (w.settings![0].EntityName!, w.settings[0].Count)));
    }

    [Fact]
    public void The_castle_point_plays_the_castle_levels_waves()
    {
        using var maps = new Game.Tests.Map.MapFixture();
        // One remembered tower whose card is in the castle deck, one whose card is not.
        ICardInstance tower = _profile.Collection!.TowerDeck.First();
        ((PlayerProfileCardCollection)_profile.Collection).AssignCardToCastleDeckSlot(tower, 0);
        _profile.Data.CastleData.Towers.Add(new CastleTowerDisposition { UniqueId = tower.UniqueId, CardTypeId = tower.CardType!.Id, Node = "7" });
        _profile.Data.CastleData.Towers.Add(new CastleTowerDisposition { UniqueId = "gone", CardTypeId = tower.CardType.Id, Node = "8" });
        var state = (CastlePointState)Castle(5).GetCastlePointOrNull(CastleExt.SessionMapName)!;
        Assert.Empty(maps.Errors);
        Assert.Equal(5, state.BattleDifficulty);
        SpawnSettings spawn = state.MapLevel!.SpawnSettings!;
        Assert.Equal(11, spawn.Waves!.Length);
        Assert.All(spawn.Waves[^1].settings!, w => Assert.Equal(("scavenger_boss_creep", 1, 0), (w.EntityName!, w.Count, w.Swarm)));
        Assert.All(spawn.Waves[0].settings!, w => Assert.Equal("carrier_creep", w.EntityName));
        SpawnEntitySettings placed = Assert.Single(state.MapLevel.BaseSpawnSettings!.CastleTowers!);
        Assert.Equal((tower.CardType.Id, "7", 1), (placed.EntityName, placed.SpawnTileName, placed.Count));
        Assert.Same(tower, placed.CardForEntitySpawn);
    }
}
