/*
 * Pins the keys, their order and the edge values that StatisticHelper writes into event maps. The
 * tests share no state: each builds its input, calls the static helpers and compares the map's
 * Keys as a sequence, so a renamed, moved or extra key fails. Some helpers return a new map or a
 * single pair, while the Fill and Add helpers write into the map they are given, so "nothing to
 * report" shows as a map left empty.
 */
using Korv;

namespace Game.Tests.Platform;

/// <summary>The shared parameter-map helpers of the analytics: fixed key names, key order and the edge values.</summary>
public sealed class StatisticHelperTests
{
    /// <summary>
    /// VideoReward is the contrast case: an action that must still be reported.
    /// </summary>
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

    /// <summary>
    /// The body's first letter is raised only when there is a prefix to join: "reward" and
    /// "resourceType" give "rewardResourceType", while a null or empty prefix leaves the body as it
    /// was.
    /// </summary>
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
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith("body cannot be empty or null", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResourceInfoListsTypeDetailsAndAmountInOrder()
    {
        // Only the details that fit the resource are written: an essence lists its element and its
        // quality 2, and the final constructor argument, the crystal level, is left out.
        var essence = StatisticHelper.ResourceInfo(new PlayerResource(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Air, 2, 0), 15));
        Assert.Equal(["type", "resourceType", "essenceType", "essenceQuality", "amount"], essence.Keys);
        Assert.Equal(CardInstanceKind.Resource, essence["type"]);
        Assert.Equal(ResourceTypes.Essence, essence["resourceType"]);
        Assert.Equal(EssenceTypes.Air, essence["essenceType"]);
        Assert.Equal(2, essence["essenceQuality"]);
        Assert.Equal(15, essence["amount"]);

        // AddResourceInfo receives a type without an amount, so neither "type" nor "amount"
        // appears. The prefix goes on each key, and the Fire element is ignored because crystals
        // have only a level.
        var crystals = new EventParams();
        StatisticHelper.AddResourceInfo(crystals, new PlayerResourceType(ResourceTypes.Crystals, EssenceTypes.Fire, 0, 3), "reward");
        Assert.Equal(["rewardResourceType", "rewardCrystalLevel"], crystals.Keys);
        Assert.Equal(3, crystals["rewardCrystalLevel"]);

        // Lumen has neither element nor level, so nothing stands between the resource type and the
        // amount.
        var lumen = StatisticHelper.ResourceInfo(PlayerResource.CreateLumen(40));
        Assert.Equal(["type", "resourceType", "amount"], lumen.Keys);
    }

    [Fact]
    public void FillStatisticKeepsKeyedPairsInOrderAndGivesNoMapForNoPairs()
    {
        // No pairs give null, not an empty map, so callers have to allow for it.
        Assert.Null(StatisticHelper.FillStatistic());
        // Seven pairs go in and six keys come out: the one with an empty key is dropped without
        // disturbing the order of the rest.
        var map = StatisticHelper.FillStatistic(
            StatisticHelper.BattleUid("b-1"), new KeyValuePair<string, object?>("", 5), StatisticHelper.Reason("Refresh"),
            StatisticHelper.BattleTime(12.5), StatisticHelper.NewClientId(7u), StatisticHelper.DestroyRune(true), StatisticHelper.CardRarity(3));
        Assert.NotNull(map);
        Assert.Equal(["buid", "reason", "btime", "newClientID", "destroy", "rarity"], map.Keys);
        Assert.Equal(7u, map["newClientID"]);
        Assert.Equal(12.5, map["btime"]);
    }

    /// <summary>
    /// A percentage of -1 means there was no boss, so "boss" is false and "bossLives" is missing.
    /// Zero is a real value: the boss was there and is reported with 0.
    /// </summary>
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
        // The arguments are the currency left, 230, and the wave total, 12; the defended waves and
        // the health come from the statistic, which gives "7/12" and 4.
        StatisticHelper.FillMissionStatistic(map, 230, 12, new SessionEndStatistic { WavesDefended = 7, PlayerHp = 4 });
        Assert.Equal(["missionCurrency", "missionLifes", "wave"], map.Keys);
        Assert.Equal(230, map["missionCurrency"]);
        Assert.Equal(4, map["missionLifes"]);
        Assert.Equal("7/12", map["wave"]);

        var none = new EventParams();
        // Without a statistic the keys are still written, with 0 for the health and for the
        // defended waves, hence "0/9".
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

        // The same arguments on a raid point add nothing, so the point type alone decides.
        var other = new EventParams();
        StatisticHelper.FillFriendHelpStatistic(other, MapPointType.RaidPve, "h-9", 42u, 17);
        Assert.Empty(other);
    }

    /// <summary>
    /// "_creep" is cut from the end of each name and the rest joined with commas; "golem" has no
    /// suffix and stays whole. An empty or null set adds no key at all, rather than an empty text.
    /// </summary>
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

    [Fact]
    public void CardStatisticDescribesAShardWithRunesInSocketOrder()
    {
        var tower = new TowerCardType("fire_tower", "fire_tower", 90101) { ShardsForAssemble = 40 };
        // Five sockets, with runes at indexes 1 and 3 only. Empty sockets are skipped, so "slots"
        // has two entries, each made of the start of the rune's id and its rarity in brackets:
        // "fire_(1)", then "speed_(4)".
        var shard = new TestCard(tower, rarity: 2, fuseLevel: 3, useCount: 5, shards: 12,
            runes: [null, new ActiveRune { CardTypeId = "fire_tower_rune", Rarity = 1 }, null, new ActiveRune { CardTypeId = "speed_magic_rune", Rarity = 4 }]);
        // Passing "1" makes the isShared key appear; the plain card below passes null and has
        // none. The shards entry reads as owned over needed, 12 of 40.
        var map = StatisticHelper.CardStatistic(shard, "1");
        Assert.Equal(["type", "name", "rarity", "level", "xp", "count", "isShared", "shards", "slots"], map.Keys);
        Assert.Equal("Tower", map["type"]);
        Assert.Equal("fire_tower", map["name"]);
        Assert.Equal(2, map["rarity"]);
        Assert.Equal(3, map["level"]);
        Assert.Equal(5, map["count"]);
        Assert.Equal("12/40", map["shards"]);
        Assert.Equal(["fire_(1)", "speed_(4)"], Assert.IsType<List<string>>(map["slots"]));
    }

    [Fact]
    public void CardStatisticOfAPlainCardAnEnchantAndAResource()
    {
        var plain = StatisticHelper.CardStatistic(new TestCard(new TowerCardType("ice_tower", "ice_tower", 90102)), null);
        Assert.DoesNotContain("slots", plain.Keys);
        Assert.DoesNotContain("isShared", plain.Keys);
        Assert.DoesNotContain("shards", plain.Keys);

        // The role takes precedence over the kind of card: this magic card is reported as
        // "FuseEnchant".
        var enchant = new MagicCardType("xp_magic", "xp_magic", 90103) { Role = CardRole.FuseEnchant };
        Assert.Equal("FuseEnchant", StatisticHelper.CardStatistic(new TestCard(enchant), null)["type"]);

        // A resource card takes the resource path: it gets no name, rarity or level, and isShared
        // stays out even though "1" is passed. Its id is the resource type's name.
        var lumen = TestCard.Of(PlayerResource.CreateLumen(9));
        Assert.Equal(["type", "resourceType", "amount"], StatisticHelper.CardStatistic(lumen, "1").Keys);
        Assert.Equal("Lumen", StatisticHelper.CardId(lumen));
        Assert.Equal("ice_tower", StatisticHelper.CardId(new TestCard(new TowerCardType("ice_tower", "ice_tower", 90102))));
    }

    [Fact]
    public void SpecialFuseAndInsertedRuneFlags()
    {
        var fire = new TowerCardType("fire_tower", "fire_tower", 90101);
        var ice = new TowerCardType("ice_tower", "ice_tower", 90102);
        var rune = new RuneCardType("fire_tower_rune", "fire_tower_rune", 90104);
        // A fuse is special when at least one of the cards used has the target's type. Position
        // does not matter: the matching fire card comes second.
        Assert.Equal(true, StatisticHelper.IsSpecialFuse(new TestCard(fire), [new TestCard(ice), new TestCard(fire)]).Value);
        Assert.Equal(false, StatisticHelper.IsSpecialFuse(new TestCard(fire), [new TestCard(ice)]).Value);

        // The flag needs a rune card and a target already carrying that rune. The two false cases
        // each break one condition: the target has no runes, or the card asked about is a tower.
        var carrying = new TestCard(fire, runes: [new ActiveRune { CardTypeId = "fire_tower_rune", Rarity = 1 }]);
        Assert.Equal(true, StatisticHelper.IsInserted(new TestCard(rune), carrying).Value);
        Assert.Equal(false, StatisticHelper.IsInserted(new TestCard(rune), new TestCard(ice)).Value);
        Assert.Equal(false, StatisticHelper.IsInserted(new TestCard(ice), carrying).Value);
        Assert.Equal("deck", StatisticHelper.DeckCardsStatistic([new TestCard(fire), new TestCard(ice)]).Key);
    }

    [Fact]
    public void PvpOpponentEntriesAreAddedOnlyWhereTheMapLacksThem()
    {
        var group = new MiningGroup { OwnerPlayerId = 77, State = new MiningGroupState { OwnerLevel = 21, OwnerPvpRating = 1500, NormalizedOwnerPvpRating = 70.5 } };
        // The level already in the map must survive: it stays 3 and is not replaced by the group's
        // 21, while the missing entries are appended after it.
        var map = new EventParams { ["opponentLevel"] = 3 };
        var pair = StatisticHelper.CheckPvpOpponentStatistic("battle", map, group, isBot: true);
        Assert.Equal("battle", pair.Key);
        // The map is filled in place and handed back as the pair's value, so the caller's own
        // instance changes.
        Assert.Same(map, pair.Value);
        Assert.Equal(["opponentLevel", "opponentID", "opponentRating", "opponentNRating", "isBot"], map.Keys);
        Assert.Equal(3, map["opponentLevel"]);
        Assert.Equal(77u, map["opponentID"]);
        Assert.Equal(70.5, map["opponentNRating"]);

        // Data that is not a map passes through unchanged, and without a group a map gains
        // nothing, not even isBot.
        Assert.Equal("text", StatisticHelper.CheckPvpOpponentStatistic("battle", "text", group, false).Value);
        var untouched = new EventParams();
        StatisticHelper.CheckPvpOpponentStatistic("battle", untouched, null, false);
        Assert.Empty(untouched);
    }

    [Fact]
    public void NoAnomalyIsReportedOutsideABattle()
    {
        // One map goes through both calls, a node without a battle and no node at all, so an entry
        // from either would fail the check.
        var map = new EventParams();
        StatisticHelper.FillNodeStatistic(map, new Node(), null);
        StatisticHelper.FillNodeStatistic(map, null);
        Assert.Empty(map);
    }
}
