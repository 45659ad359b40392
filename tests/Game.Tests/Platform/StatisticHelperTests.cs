using Korv;

namespace Game.Tests.Platform;

/// <summary>The shared parameter-map helpers of the analytics: fixed key names, key order and the edge values.</summary>
public sealed class StatisticHelperTests
{
    [Theory]
    [InlineData(CurrencyAction.Cheat, true)]
    [InlineData(CurrencyAction.SellRune, true)]
    [InlineData(CurrencyAction.SellCard, true)]
    [InlineData(CurrencyAction.SellEssence, true)]
    [InlineData(CurrencyAction.Temporary, true)]
    [InlineData(CurrencyAction.StartupShard, true)]
    [InlineData(CurrencyAction.VideoReward, false)]
    public void IgnoredCurrencyActions(CurrencyAction action, bool ignored) =>
        Assert.Equal(ignored, StatisticHelper.IgnoredCurrencyAction(action));

    [Theory]
    [InlineData("reward", "resourceType", "rewardResourceType")]
    [InlineData("", "resourceType", "resourceType")]
    [InlineData(null, "resourceType", "resourceType")]
    public void WithPrefixCapitalisesTheBody(string? prefix, string body, string expected) =>
        Assert.Equal(expected, StatisticHelper.WithPrefix(prefix, body));

    [Fact]
    public void WithPrefixRefusesAnEmptyBody()
    {
        var error = Assert.Throws<ArgumentException>(() => StatisticHelper.WithPrefix("x", ""));
        Assert.StartsWith("body cannot be empty or null", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResourceInfoListsTypeDetailsAndAmountInOrder()
    {
        var essence = StatisticHelper.ResourceInfo(new PlayerResource(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Air, 2, 0), 15));
        Assert.Equal(["type", "resourceType", "essenceType", "essenceQuality", "amount"], essence.Keys);
        Assert.Equal(CardInstanceKind.Resource, essence["type"]);
        Assert.Equal(ResourceTypes.Essence, essence["resourceType"]);
        Assert.Equal(EssenceTypes.Air, essence["essenceType"]);
        Assert.Equal(2, essence["essenceQuality"]);
        Assert.Equal(15, essence["amount"]);

        var crystals = new EventParams();
        StatisticHelper.AddResourceInfo(crystals, new PlayerResourceType(ResourceTypes.Crystals, EssenceTypes.Fire, 0, 3), "reward");
        Assert.Equal(["rewardResourceType", "rewardCrystalLevel"], crystals.Keys);
        Assert.Equal(3, crystals["rewardCrystalLevel"]);

        var lumen = StatisticHelper.ResourceInfo(PlayerResource.CreateLumen(40));
        Assert.Equal(["type", "resourceType", "amount"], lumen.Keys);
    }

    [Fact]
    public void FillStatisticKeepsKeyedPairsInOrderAndGivesNoMapForNoPairs()
    {
        Assert.Null(StatisticHelper.FillStatistic());
        var map = StatisticHelper.FillStatistic(
            StatisticHelper.BattleUid("b-1"), new KeyValuePair<string, object?>("", 5), StatisticHelper.Reason("Refresh"),
            StatisticHelper.BattleTime(12.5), StatisticHelper.NewClientId(7u), StatisticHelper.DestroyRune(true), StatisticHelper.CardRarity(3));
        Assert.NotNull(map);
        Assert.Equal(["buid", "reason", "btime", "newClientID", "destroy", "rarity"], map.Keys);
        Assert.Equal(7u, map["newClientID"]);
        Assert.Equal(12.5, map["btime"]);
    }

    [Theory]
    [InlineData(-1, new[] { "boss" }, false)]
    [InlineData(0, new[] { "boss", "bossLives" }, true)]
    [InlineData(35, new[] { "boss", "bossLives" }, true)]
    public void FillDefeatStatisticReportsTheBossOnlyWhenThereWasOne(int percent, string[] keys, bool boss)
    {
        var map = new EventParams();
        StatisticHelper.FillDefeatStatistic(map, percent);
        Assert.Equal(keys, map.Keys);
        Assert.Equal(boss, map["boss"]);
        if (boss) Assert.Equal(percent, map["bossLives"]);
    }

    [Fact]
    public void FillMissionStatisticWritesWavesAsDefendedOverTotal()
    {
        var map = new EventParams();
        StatisticHelper.FillMissionStatistic(map, 230, 12, new SessionEndStatistic { WavesDefended = 7, PlayerHp = 4 });
        Assert.Equal(["missionCurrency", "missionLifes", "wave"], map.Keys);
        Assert.Equal(230, map["missionCurrency"]);
        Assert.Equal(4, map["missionLifes"]);
        Assert.Equal("7/12", map["wave"]);

        var none = new EventParams();
        StatisticHelper.FillMissionStatistic(none, 0, 9, null);
        Assert.Equal(0, none["missionLifes"]);
        Assert.Equal("0/9", none["wave"]);
    }

    [Fact]
    public void FriendHelpIsReportedOnlyOnAFriendsPoint()
    {
        var friend = new EventParams();
        StatisticHelper.FillFriendHelpStatistic(friend, MapPointType.FriendPve, "h-9", 42u, 17);
        Assert.Equal(["helpID", "friendID", "friendLvl"], friend.Keys);
        Assert.Equal(42u, friend["friendID"]);

        var other = new EventParams();
        StatisticHelper.FillFriendHelpStatistic(other, MapPointType.RaidPve, "h-9", 42u, 17);
        Assert.Empty(other);
    }

    [Fact]
    public void CreepSetDropsTheSuffixAndSkipsAnEmptySet()
    {
        var map = new EventParams();
        StatisticHelper.FillCreepSetStatistic(map, ["orc_creep", "wolf_creep", "golem"]);
        Assert.Equal("orc,wolf,golem", map["creepSet"]);

        var empty = new EventParams();
        StatisticHelper.FillCreepSetStatistic(empty, []);
        StatisticHelper.FillCreepSetStatistic(empty, null);
        Assert.Empty(empty);
    }
}
