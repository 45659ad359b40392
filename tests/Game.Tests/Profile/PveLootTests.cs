/*
 * Checks how a player profile rolls, keeps, upgrades and reports the loot of endless, replayable
 * and raid points. The constructor swaps the loot tables for ones that give a single known card
 * each, so the card found in a slot tells which table was rolled. Most tests then build a point
 * state by hand, pass it to one profile method, which changes that state in place, and read the
 * slots, row or resource back from it. The content root, card types and loot tables are static and
 * shared, so Dispose has to undo them after each test.
 */
using Engine;
using Game.Tests.Map;
using Korv;
using Settings;

namespace Game.Tests.Profile;

/// <summary>The loot PvE points promise: rolled when shown, completed before a battle, and reported to the screens.</summary>
public sealed class PveLootTests : IDisposable
{
    /// <summary>
    /// This point has two designed cards, "poison_magic" and "l_poison_tower". They show up while
    /// its CompleteCount is 0; after a completion the same point is filled from the tables.
    /// </summary>
    private const string DesignedPoint = "Zone01_Start/rPvE";

    /// <summary>
    /// Within one prefix the cards are all different, so a card names its table: in a replayable
    /// point "kit_fire_magic" can only come from "rPvELoot3". Across prefixes they repeat:
    /// "kit_tooth_tower" stands for "ePvERuneLoot0" as well as "rPvELoot0M".
    /// </summary>
    private static readonly (string Table, string Card)[] Tables =
    [
        ("ePvERuneLoot0", "kit_tooth_tower"), ("ePvERuneLoot1", "kit_l_poison_tower"),
        ("ePvERuneLoot2", "kit_l_frost_tower"), ("ePvERuneLoot3", "kit_lightning_magic"),
        ("rPvELoot0M", "kit_tooth_tower"), ("rPvELoot0T", "kit_l_poison_tower"), ("rPvELoot1", "kit_l_frost_tower"),
        ("rPvELoot2", "kit_lightning_magic"), ("rPvELoot3", "kit_fire_magic"), ("rPvELootExp3Normal", "kit_rare_tower"),
    ];

    /// <summary>
    /// Being a field initializer, this registers the kit cards before the constructor body runs, so
    /// they exist when the tables that name them are added.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _tables;
    private readonly PlayerProfile _profile;

    public PveLootTests()
    {
        // The root has to be set before the load that reads from it, and the test tables are added
        // only after that load.
        Resources.ContentRoot = MapFixture.ContentFolder;
        DataLoader.Load();
        // One range holding one bucket leaves the roll no choice, so the tests can expect exact
        // cards without seeding the profile.
        _tables = SettingsStorage.AddLootSettingsForTests(Tables.Select(t => new LootSettings
        {
            Id = t.Table,
            Ranges =
            [
                new LootRange([new LootBucket
                {
                    Id = t.Table + "_card", BaseWeight = 1, CanReceiveLockedContent = true,
                    Content = new BucketContentSettings { Type = LootContentType.Card, CardId = t.Card },
                }]),
            ],
        }).ToArray());
        _profile = ProfileKit.New();
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        _profile.GameSettings = settings;
    }

    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs after each one. The tables go
    /// before the cards they refer to, the reverse of the setup.
    /// </summary>
    public void Dispose()
    {
        _tables.Dispose();
        _cards.Dispose();
        Resources.Reset();
    }

    /// <summary>
    /// A missing id becomes an empty string, so a slot without a card shows up as a plain mismatch
    /// in the compared lists.
    /// </summary>
    private static string[] Ids(IEnumerable<LootElement> loot) => loot.Select(e => e.Id ?? "").ToArray();

    [Fact]
    public void AnEndlessPointBeforeItsFirstCompletionStartsWithItsDesignedCards()
    {
        var state = new EpvePointState { PointName = DesignedPoint };

        _profile.CreateEpvePointLoot(state);

        // The designed cards take slots 0 and 1; the generated elements of slots 2 and 3 follow.
        Assert.Equal(["poison_magic", "l_poison_tower", "kit_l_frost_tower", "kit_lightning_magic"], Ids(state.Loot!));
        // The index is 1 here, with designed cards in slots 0 and 1, and -1 where all the loot is
        // generated.
        Assert.Equal(1, state.PredefinedLootIndex);
        Assert.Equal(SettingsStorage.GetCardType("poison_magic")!.BaseRarity, state.Loot![0].Rarity);
        Assert.Equal(3, state.Loot[3].Rarity);
        Assert.Equal(2, state.Loot[2].Rarity);
    }

    [Fact]
    public void ACompletedEndlessPointGetsOnlyGeneratedLoot()
    {
        // The old element and the index 1 are there to be overwritten: the call must replace the
        // list and reset the index, not only fill what is missing.
        var state = new EpvePointState { PointName = DesignedPoint, CompleteCount = 1, PredefinedLootIndex = 1, Loot = [new LootElement("old", 1, 1, 0)] };

        _profile.CreateEpvePointLoot(state);

        Assert.Equal(["kit_tooth_tower", "kit_l_poison_tower", "kit_l_frost_tower", "kit_lightning_magic"], Ids(state.Loot!));
        Assert.Equal(-1, state.PredefinedLootIndex);
        // No rarity bonus: the slot index is the asked rarity, never below the card's base rarity.
        Assert.Equal([0, 1, 2, 3], state.Loot!.Select(e => e.Rarity));
    }

    [Fact]
    public void RaisedCardsTakeARarityTheirTypeHasAndShardsKeepTheirs()
    {
        using IDisposable listed = SettingsStorage.AddCardTypesForTests(
            new TowerCardType("kit_listed_tower", "kit_listed_tower", 80101) { BaseRarity = 1, Rarities = [1, 2, 5] });
        // LootElement takes id, rarity, fuse level and amount; an amount above 0 marks shards.
        // Slot 0 falls from 5 to 1, so the stored rarity is replaced even when it was higher. Slot
        // 1 rises from 0 to 1, and slot 2 holds 7 shards and stays at 0.
        var state = new EpvePointState
        {
            Loot =
            [
                new LootElement("kit_listed_tower", 5, 1, 0), new LootElement("kit_tooth_tower", 0, 1, 0),
                new LootElement("kit_tooth_tower", 0, 1, 7), new LootElement("kit_listed_tower", 1, 1, 0),
            ],
        };

        _profile.UpgradeRarityEpvePointLoot(state, _profile.Level);

        // Slot i asks for rarity i: the listed card gets its base rarity in slot 0 and 2 (the highest listed not above 3) in slot 3.
        Assert.Equal([1, 1, 0, 2], state.Loot!.Select(e => e.Rarity));
    }

    [Fact]
    public void AMissingLootTableIsPassedOnToTheCaller()
    {
        // Taking the test tables away first leaves nothing under these names once the loaded ones
        // are hidden too. Dispose runs on this handle again after the test, so it has to bear a
        // second call.
        _tables.Dispose();
        using IDisposable hidden = SettingsStorage.HideLootSettingsForTests("ePvERuneLoot0", "ePvERuneLoot1", "ePvERuneLoot2", "ePvERuneLoot3");
        var state = new EpvePointState { PointName = "Zone01_Start/ePVE", CompleteCount = 1 };

        Assert.Throws<LootException>(() => _profile.CreateEpvePointLoot(state));
    }

    /// <summary>
    /// With no completion both slots take the designed cards and the index is 1. After two
    /// completions slot 0 comes from "rPvELoot0M" and slot 1 from "rPvELoot0T", and the index is
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "poison_magic", "l_poison_tower" }, 1)]
    [InlineData(2, new[] { "kit_tooth_tower", "kit_l_poison_tower" }, -1)]
    public void AReplayablePointFillsItsTwoSlotsFromTheDesignOrTheTables(int completed, string[] expected, int predefined)
    {
        var state = new RpvePointState { PointName = DesignedPoint, CompleteCount = completed };

        _profile.UpdateRpvePointLoot(state, _profile.Level, false);

        Assert.Equal(expected, Ids(state.Loot!));
        Assert.Equal(predefined, state.PredefinedLootIndex);
    }

    [Fact]
    public void AReplayablePointKeepsSlotsPastItsCountAndGrowsToANewCount()
    {
        var extra = new LootElement("kept", 2, 1, 0);
        var state = new RpvePointState { PointName = "Zone01_Start/other", Loot = [new LootElement("a", 1, 1, 0), new LootElement("b", 1, 1, 0), extra] };

        // Asking for two slots leaves the third in place: a smaller count does not trim the list.
        _profile.FillRpvePointLoot(state, 2, 0, false);
        Assert.Equal(["a", "b", "kept"], Ids(state.Loot!));

        state.Loot!.RemoveAt(2);
        // Slots 0 and 1 are already filled and are not rolled again; only the new slot 2 is, from
        // "rPvELoot1".
        _profile.FillRpvePointLoot(state, 3, 0, false);
        Assert.Equal(["a", "b", "kit_l_frost_tower"], Ids(state.Loot!));
    }

    /// <summary>
    /// At quality 3, "s1" is removed, the later elements move down one place and the freed slot 4
    /// is rolled from "rPvELoot3". At quality 2 all five stay. The predefined index goes from 1 to
    /// -1 in both cases.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "s0", "s2", "s3", "s4", "rPvELoot3" })]
    [InlineData(2, new[] { "s0", "s1", "s2", "s3", "s4" })]
    public void AQualityUpgradeDropsSlotOneAndRollsTheLastSlotAnew(int quality, string[] expected)
    {
        var state = new RpvePointState
        {
            PointName = "Zone01_Start/other",
            DifficultyMode = DifficultyMode.Normal,
            PredefinedLootIndex = 1,
            Loot = Enumerable.Range(0, 5).Select(i => new LootElement("s" + i, 1, 1, 0)).ToList(),
        };

        _profile.FillRpvePointLoot(state, 5, quality, true);

        // The expected list names the table for readability; here it is turned into the card that
        // table gives.
        Assert.Equal(expected.Select(id => id == "rPvELoot3" ? "kit_fire_magic" : id), Ids(state.Loot!));
        Assert.Equal(-1, state.PredefinedLootIndex);
    }

    /// <summary>
    /// The roll at level 10 gives row 1. A stored 99 survives it only with the flag set, while a
    /// stored 0 is raised to 1 even then.
    /// </summary>
    [Theory]
    [InlineData(true, 99, 99)]
    [InlineData(false, 99, 1)]
    [InlineData(true, 0, 1)]
    public void ABetterLootOnlyRollNeverLowersTheRow(bool betterLootOnly, int stored, int expected)
    {
        _profile.Data.Level = 10;
        var state = new RaidPointState { PointName = "Zone01_Start/raid", BattleDifficulty = 10, DifficultyMode = DifficultyMode.Easy, SessionLootRow = stored };

        _profile.UpdatePveLoot(state, false, betterLootOnly);

        Assert.Equal(expected, state.SessionLootRow);
    }

    /// <summary>
    /// The difficulty is 15 throughout, so the player level decides: min(1, 15) = 1 gives row 0 and
    /// min(12, 15) = 12 gives row 1. The designed point gives the same rows as the plain one.
    /// </summary>
    [Theory]
    [InlineData(1, DesignedPoint, 0)]
    [InlineData(1, "Zone01_Start/ePVE", 0)]
    [InlineData(12, "Zone01_Start/ePVE", 1)]
    [InlineData(12, DesignedPoint, 1)]
    public void TheRowLevelIsTheSmallerOfPlayerLevelAndPointDifficulty(int playerLevel, string point, int expected)
    {
        _profile.Data.Level = playerLevel;
        var state = new EpvePointState { PointName = point, BattleDifficulty = 15, DifficultyMode = DifficultyMode.Easy, CompleteCount = 1 };

        _profile.UpdatePveLoot(state, true, false);

        Assert.Equal(expected, state.SessionLootRow);
        Assert.Equal(4, state.Loot!.Count);
    }

    [Fact]
    public void SeededProfilesRollTheSameRows()
    {
        // Each call makes its own profile, so the second run starts from a fresh generator and not
        // where the first one stopped. The flag for better loot only is off, which lets a row drop
        // again between the 40 draws.
        int[] Rows(int seed)
        {
            PlayerProfile profile = ProfileKit.New();
            profile.GameSettings = _profile.GameSettings;
            profile.Data.Level = 22;
            profile.SeedRandom(seed);
            var state = new RaidPointState { PointName = "Zone01_Start/raid", BattleDifficulty = 22, DifficultyMode = DifficultyMode.Normal };
            var rows = new int[40];
            for (int i = 0; i < rows.Length; i++)
            {
                profile.UpdatePveLoot(state, false, false);
                rows[i] = state.SessionLootRow;
            }
            return rows;
        }

        int[] first = Rows(17);
        Assert.Equal(first, Rows(17));
        // Level 22 lies where two rows blend, so the draws reach both.
        Assert.Equal([2, 3], first.Distinct().Order());
    }

    [Fact]
    public void SeededProfilesDrawTheSameRaidResources()
    {
        (ResourceTypes, EssenceTypes, int)[] Draws(int seed)
        {
            PlayerProfile profile = ProfileKit.New();
            profile.GameSettings = _profile.GameSettings;
            profile.Data.Level = 40;
            profile.SeedRandom(seed);
            // The raid has to be Visible: one shown as VisibleDeactive gets an amount of 0, and
            // the draws would not vary.
            var state = new RaidPointState { PointName = "Zone01_Start/raid", BattleDifficulty = 40, DifficultyMode = DifficultyMode.Normal, CompleteCount = 1, Visibility = MapPointVisibility.Visible };
            var draws = new (ResourceTypes, EssenceTypes, int)[40];
            for (int i = 0; i < draws.Length; i++)
            {
                profile.UpdatePveLoot(state, true, false);
                PlayerResource loot = state.LootResource!;
                // The values are copied into a tuple at once, because the next round rolls into
                // the same state. Tuples also compare by value, which the equality check of the
                // two runs needs.
                draws[i] = (loot.Type.Type, loot.Type.EssenceType, loot.Amount);
            }
            return draws;
        }

        var first = Draws(5);
        Assert.Equal(first, Draws(5));
        // At level 40 both Lumen and essences come, so the draws really vary.
        Assert.Equal([ResourceTypes.Lumen, ResourceTypes.Essence], first.Select(static d => d.Item1).Distinct().Order());
    }

    [Fact]
    public void AResetRaidShownInactiveKeepsItsKindAndIsRolledAgainBeforeABattle()
    {
        _profile.Data.Level = 5;
        var waiting = new RaidPointState { PointName = "Zone01_Start/raid", BattleDifficulty = 5, DifficultyMode = DifficultyMode.Hard, Visibility = MapPointVisibility.VisibleDeactive };
        var shown = new RaidPointState { PointName = "Zone01_Start/raid2", BattleDifficulty = 5, DifficultyMode = DifficultyMode.Hard, Visibility = MapPointVisibility.Visible };

        _profile.UpdatePveLoot(waiting, true, false);
        _profile.UpdatePveLoot(shown, true, false);
        // The inactive raid already knows its resource kind but has an amount of 0, while the
        // visible one with the same level and difficulty gets 2.
        Assert.Equal((ResourceTypes.Lumen, 0), (waiting.LootResource!.Type.Type, waiting.LootResource.Amount));
        Assert.Equal(2, shown.LootResource!.Amount);

        // Preparing the battle rolls the amount although the raid is still VisibleDeactive, so the
        // player does not fight for 0 Lumen.
        _profile.PrepareMapPointStateLoot(waiting);
        Assert.Equal((ResourceTypes.Lumen, 2), (waiting.LootResource!.Type.Type, waiting.LootResource.Amount));
    }

    [Fact]
    public void PreparingABattleRollsMissingOrStaleSlotsAndKeepsGoodOnes()
    {
        // Three cases: no loot at all; a completed point whose index still claims designed cards;
        // and a point not yet completed whose index 0 fits its single slot. The first two are
        // rolled to their full 2 and 4 slots.
        var empty = new RpvePointState { PointName = "Zone01_Start/other", CompleteCount = 1 };
        var stale = new EpvePointState { PointName = "Zone01_Start/ePVE", CompleteCount = 1, PredefinedLootIndex = 2, Loot = [new LootElement("a", 1, 1, 0)] };
        var good = new EpvePointState { PointName = "Zone01_Start/ePVE", PredefinedLootIndex = 0, Loot = [new LootElement("a", 1, 1, 0)] };

        _profile.PrepareMapPointStateLoot(empty);
        _profile.PrepareMapPointStateLoot(stale);
        _profile.PrepareMapPointStateLoot(good);

        Assert.Equal(2, empty.Loot!.Count);
        Assert.Equal(4, stale.Loot!.Count);
        Assert.Equal(-1, stale.PredefinedLootIndex);
        // The good state keeps its one element, even though a fresh roll of an endless point gives
        // four.
        Assert.Equal(["a"], Ids(good.Loot!));
    }

    [Fact]
    public void RaidCountsHoldEveryDropKindAndCountOnlyRaidsOnTheMap()
    {
        Dictionary<string, int> none = _profile.GetCurrentRaidsLoot();
        // Kinds without a raid are present with a count of 0, so callers can read any of these
        // keys directly. The keys are sorted because a dictionary promises no order.
        Assert.Equal(["Air", "Fire", "HeroGold", "HeroSilver", "Lumen", "Poison", "Stone", "Water", "Wood"], none.Keys.Order());
        Assert.All(none.Values, v => Assert.Equal(0, v));

        var raids = _profile.Data.RaidsState!;
        // Fire counts 2 because raids are counted, not amounts: "Z/b" adds one with an amount of
        // 0. Lumen counts 1, since "Z/d" is only Unlocked and so not shown on the map.
        raids["Z/a"] = new RaidPointState { PointName = "Z/a", Visibility = MapPointVisibility.Visible, LootResource = new PlayerResource(PlayerResourceType.Essence(EssenceTypes.Fire, 0), 1) };
        raids["Z/b"] = new RaidPointState { PointName = "Z/b", Visibility = MapPointVisibility.VisibleDeactive, LootResource = new PlayerResource(PlayerResourceType.Essence(EssenceTypes.Fire, 0), 0) };
        raids["Z/c"] = new RaidPointState { PointName = "Z/c", Visibility = MapPointVisibility.VisibleDeactive, LootResource = new PlayerResource(PlayerResourceType.Lumen(), 1) };
        raids["Z/d"] = new RaidPointState { PointName = "Z/d", Visibility = MapPointVisibility.Unlocked, LootResource = new PlayerResource(PlayerResourceType.Lumen(), 1) };

        Dictionary<string, int> counts = _profile.GetCurrentRaidsLoot();
        Assert.Equal((2, 1, 0), (counts["Fire"], counts["Lumen"], counts["Wood"]));
    }

    [Fact]
    public void RewardsAndRatesComeFromTheSlotsOfThePoint()
    {
        // This is the state the profile itself holds, so the loot rolled into it is what
        // GetPointRewards hands out: the same list, not a copy.
        var rpve = (RpvePointState)_profile.GetPointState("Zone01_Start/rPvE");
        rpve.DifficultyMode = DifficultyMode.Hard;
        _profile.UpdateRpvePointLoot(rpve, _profile.Level, false);

        Assert.Same(rpve.Loot, _profile.GetPointRewards("Zone01_Start/rPvE"));
        // Hard display weights 100 and 50 of the two slots.
        Assert.Equal([66.667f, 33.333f], _profile.GetPointRewardRates("Zone01_Start/rPvE").Select(r => (float)Math.Round(r, 3)));
        // The rates are empty for an endless point, a story point and an unknown name alike.
        // GetPointRewards is stricter and throws for the unknown name.
        Assert.Empty(_profile.GetPointRewardRates("Zone01_Start/ePVE"));
        Assert.Empty(_profile.GetPointRewardRates("Zone01_Start/s1"));
        Assert.Empty(_profile.GetPointRewardRates("Nowhere/x"));
        Assert.Throws<KeyNotFoundException>(() => _profile.GetPointRewards("Nowhere/x"));
    }

    [Fact]
    public void HidingAPointDropsItsPromisedSlots()
    {
        var rpve = (RpvePointState)_profile.GetPointState("Zone01_Start/rPvE");
        // The slots are filled first, so that hiding the point has something to drop.
        _profile.UpdateRpvePointLoot(rpve, _profile.Level, false);

        _profile.HideMapPoint(rpve, PointVisibilityReason.IsOld);

        // The list must be empty and not null, as Assert.Empty fails on null.
        Assert.Empty(rpve.Loot!);
        Assert.Empty(_profile.GetPointRewards("Zone01_Start/rPvE"));
    }

    [Fact]
    public void PromisedSlotsSurviveASave()
    {
        // The first element's rarity, fuse level and amount all differ (2, 3, 0), so fields
        // swapped in saving or reading would show. The second one covers shards, with an amount of
        // 4.
        var saved = new RpvePointState { PointName = "Z/r", Loot = [new LootElement("kit_tooth_tower", 2, 3, 0), new LootElement("kit_fire_magic", 1, 1, 4)] };

        var read = Zovev.Deserialize<RpvePointState>(Zovev.SerializeNoCompression(saved));

        Assert.Equal([("kit_tooth_tower", 2, 3, 0), ("kit_fire_magic", 1, 1, 4)], read!.Loot!.Select(e => (e.Id, e.Rarity, e.FuseLevel, e.Amount)));
    }
}
