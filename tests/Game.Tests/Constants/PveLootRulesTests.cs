/*
 * Pins the numbers ConstantData gives for map loot: which loot table a slot draws from, what
 * percentages the slots get, which essences a level opens and what a raid pays. The rate tests
 * build interchangeable slots with Slots and compare through AssertRates. The raid tests pass the
 * result of UnlockedDropEssences and a RaidCounts dictionary to GetRaidLoot, or question a
 * RaidLootSetting directly. Random draws start from fixed seeds, so a failing draw can be
 * repeated.
 */
using Korv;

namespace Game.Tests.Constants;

/// <summary>The slot tables, raid rewards and displayed drop rates of the world map's PvE points.</summary>
public sealed class PveLootRulesTests
{
    /// <summary>
    /// Out-of-range input is pulled to the nearest table entry instead of failing: quality 9
    /// becomes 4, and slot -1 with quality -1 gives the same id form as slot 0 with quality 0. Only
    /// slot 0 with quality 1 to 4 carries the difficulty in its id, where None reads as Normal.
    /// Slot 1 adds a T, and slots 3 and 7 give the bare quality.
    /// </summary>
    [Theory]
    [InlineData(7, 9, DifficultyMode.Hard, "rPvELoot4")]
    [InlineData(-1, -1, DifficultyMode.Easy, "rPvELoot0M")]
    [InlineData(0, 1, DifficultyMode.Hard, "rPvELootExp1Hard")]
    [InlineData(0, 3, DifficultyMode.None, "rPvELootExp3Normal")]
    [InlineData(0, 4, DifficultyMode.Easy, "rPvELootExp4Easy")]
    [InlineData(1, 0, DifficultyMode.Hard, "rPvELoot0T")]
    [InlineData(3, 2, DifficultyMode.Normal, "rPvELoot2")]
    public void ReplayableSlotIdsClampSlotAndQualityIntoTheTable(int slot, int quality, DifficultyMode mode, string expected) =>
        Assert.Equal(expected, ConstantData.GetRpveLootIdForSlot(slot, quality, mode));

    /// <summary>
    /// Rates are weights scaled to a sum of 100. The Easy row fits 1000:100:10:1, so the first slot
    /// gets 1000 / 1111 = 90.009; the Normal row fits 100:40:10:3 and the Hard row 9:11:5:2. None
    /// uses the Normal weights. Real Hard rates move everything to the last two slots at one hard
    /// win and return to the displayed ones at two.
    /// </summary>
    [Theory]
    [InlineData(false, DifficultyMode.Easy, 0, new float[] { 90.009f, 9.0009f, 0.90009f, 0.090009f })]
    [InlineData(false, DifficultyMode.Normal, 0, new float[] { 65.35948f, 26.143793f, 6.535948f, 1.9607844f })]
    [InlineData(false, DifficultyMode.None, 0, new float[] { 65.35948f, 26.143793f, 6.535948f, 1.9607844f })]
    [InlineData(false, DifficultyMode.Hard, 0, new float[] { 33.333336f, 40.74074f, 18.518518f, 7.4074073f })]
    [InlineData(true, DifficultyMode.Hard, 1, new float[] { 0f, 0f, 50f, 50f })]
    [InlineData(true, DifficultyMode.Hard, 2, new float[] { 33.333336f, 40.74074f, 18.518518f, 7.4074073f })]
    public void EndlessRatesFollowTheDifficultyAndFirstHardWins(bool real, DifficultyMode mode, int hardWins, float[] expected) =>
        AssertRates(expected, ConstantData.GetEpveLootVisibleDropRates(Slots(4), mode, -1, hardWins, real));

    /// <summary>
    /// The replayable table has its own weights, and on Hard the last slot is the likeliest at 50.
    /// With no hard wins the real Hard rates differ from the displayed ones: the first two slots
    /// drop to 0 and the last two split the whole.
    /// </summary>
    [Theory]
    [InlineData(false, DifficultyMode.Easy, 0, new float[] { 32f, 50f, 14f, 4f })]
    [InlineData(false, DifficultyMode.Normal, 0, new float[] { 30.000002f, 30.000002f, 20f, 20f })]
    [InlineData(false, DifficultyMode.Hard, 0, new float[] { 20f, 10f, 20f, 50f })]
    [InlineData(true, DifficultyMode.Hard, 0, new float[] { 0f, 0f, 50f, 50f })]
    public void ReplayableRatesFollowTheDifficultyAndFirstHardWins(bool real, DifficultyMode mode, int hardWins, float[] expected) =>
        AssertRates(expected, ConstantData.GetRpveLootVisibleDropRates(Slots(4), mode, -1, hardWins, real));

    [Fact]
    public void ASlotPastTheTableShowsItsFloorOnlyOnDisplayRates()
    {
        // Five slots are one more than the four weights, so index 4 has no weight of its own. The
        // two calls differ only in the last argument, which picks displayed or real rates.
        float[] display = ConstantData.GetRpveLootVisibleDropRates(Slots(5), DifficultyMode.Normal, -1, 0, false);
        float[] real = ConstantData.GetRpveLootVisibleDropRates(Slots(5), DifficultyMode.Normal, -1, 0, true);

        // The figure equals 0.02 / 100.02 as a percentage: a small floor joins the sum before
        // scaling, which is why the displayed rates still add up to 100.
        Assert.Equal(0.019996f, display[4], 5);
        Assert.Equal(0f, real[4]);
        Assert.Equal(100f, display.Sum(), 3);
    }

    /// <summary>
    /// The predefined index counts from 0, so with four slots 1 is valid and 4 is just past the
    /// end, where the normal Easy weights apply again. Displayed rates ignore the index even when
    /// it is valid.
    /// </summary>
    [Theory]
    [InlineData(true, 1, new float[] { 0f, 100f, 0f, 0f })]
    [InlineData(true, 4, new float[] { 90.009f, 9.0009f, 0.90009f, 0.090009f })]
    [InlineData(false, 1, new float[] { 90.009f, 9.0009f, 0.90009f, 0.090009f })]
    public void APredefinedSlotInRangeTakesTheWholeRealRate(bool real, int predefined, float[] expected) =>
        AssertRates(expected, ConstantData.GetEpveLootVisibleDropRates(Slots(4), DifficultyMode.Easy, predefined, 0, real));

    [Fact]
    public void AnEndlessPointRatesAtMostFourSlotsAndTwoSlotsShareTheirWeights()
    {
        // Six slots go in and four rates come out, so a caller can't index the result by its own
        // slot count.
        Assert.Equal(4, ConstantData.GetEpveLootVisibleDropRates(Slots(6), DifficultyMode.Easy, -1, 0, false).Length);
        // Both first-tries weights are 0: the slots share the rate evenly.
        AssertRates([50f, 50f], ConstantData.GetRpveLootVisibleDropRates(Slots(2), DifficultyMode.Hard, -1, 0, true));
    }

    /// <summary>
    /// Level 13 opens the first three essences, so at 12 both lists are empty. The arrays are
    /// compared in order, which makes the unlock order part of the contract.
    /// </summary>
    [Theory]
    [InlineData(12, new EssenceTypes[0], new EssenceTypes[0])]
    [InlineData(13, new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison }, new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison })]
    [InlineData(19, new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water, EssenceTypes.HeroBronze },
        new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water })]
    [InlineData(90, new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water, EssenceTypes.HeroBronze, EssenceTypes.HeroSilver, EssenceTypes.HeroGold, EssenceTypes.RedCrystals },
        new[] { EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water, EssenceTypes.HeroSilver, EssenceTypes.HeroGold })]
    public void EssencesUnlockByLevelAndDropsLeaveOutBronzeAndCrystals(int level, EssenceTypes[] unlocked, EssenceTypes[] drops)
    {
        Assert.Equal(unlocked, ConstantData.UnlockedEssences(level));
        Assert.Equal(drops, ConstantData.UnlockedDropEssences(level));
    }

    /// <summary>
    /// Level 12 is the last one with no essence to drop, so the empty list leaves Lumen as the only
    /// outcome. Hard doubles the single unit, while Easy would halve it to 0 and is held at 1.
    /// Twenty seeds show that the draw has no influence here.
    /// </summary>
    [Theory]
    [InlineData(5, DifficultyMode.Normal, 1)]
    [InlineData(5, DifficultyMode.Hard, 2)]
    [InlineData(5, DifficultyMode.Easy, 1)]
    [InlineData(12, DifficultyMode.None, 1)]
    public void BelowTheFirstEssenceARaidAlwaysPaysLumenScaledByDifficulty(int level, DifficultyMode mode, int amount)
    {
        for (int i = 0; i < 20; i++)
        {
            PlayerResource loot = ConstantData.GetRaidLoot(level, mode, ConstantData.UnlockedDropEssences(level), null, RaidCounts(), new Random(i));
            Assert.Equal(ResourceTypes.Lumen, loot.Type.Type);
            Assert.Equal(amount, loot.Amount);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(40)]
    [InlineData(90)]
    public void AnEasyRaidPaysHalfTheNormalDrawButNeverLessThanOneUnit(int level)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            // Both calls get a new Random with the same seed and new zero counts, so they draw
            // alike and only the difficulty can change the result.
            PlayerResource normal = ConstantData.GetRaidLoot(level, DifficultyMode.Normal, ConstantData.UnlockedDropEssences(level), null, RaidCounts(), new Random(seed));
            PlayerResource easy = ConstantData.GetRaidLoot(level, DifficultyMode.Easy, ConstantData.UnlockedDropEssences(level), null, RaidCounts(), new Random(seed));
            Assert.Equal((normal.Type.Type, normal.Type.EssenceType), (easy.Type.Type, easy.Type.EssenceType));
            // Integer division rounds down, so a normal draw of 1 halves to 0 and the minimum
            // lifts it back to 1.
            Assert.Equal(Math.Max(1, normal.Amount / 2), easy.Amount);
        }
    }

    [Fact]
    public void ARaidRewardKeepsAGivenKindAndFromLevelTwelveToSeventeenIsAnEssence()
    {
        EssenceTypes[] unlocked = ConstantData.UnlockedDropEssences(15);
        for (int i = 0; i < 20; i++)
        {
            PlayerResource rolled = ConstantData.GetRaidLoot(15, DifficultyMode.Normal, unlocked, null, RaidCounts(), new Random(i));
            Assert.Equal(ResourceTypes.Essence, rolled.Type.Type);
            Assert.Contains(rolled.Type.EssenceType, unlocked);

            // A given kind replaces the roll: Lumen comes back at level 15, where the rolls above
            // all give essences. The counts may then be null, since there is nothing to balance.
            PlayerResource kept = ConstantData.GetRaidLoot(15, DifficultyMode.Normal, unlocked, PlayerResourceType.Lumen(), null, new Random(i));
            Assert.Equal(ResourceTypes.Lumen, kept.Type.Type);
            PlayerResource fire = ConstantData.GetRaidLoot(40, DifficultyMode.Hard, ConstantData.UnlockedDropEssences(40), PlayerResourceType.Essence(EssenceTypes.Fire, 0), null, new Random(i));
            Assert.Equal((ResourceTypes.Essence, EssenceTypes.Fire, 2), (fire.Type.Type, fire.Type.EssenceType, fire.Amount));
        }
    }

    /// <summary>
    /// Level 19 already has the 35 / 65 split that level 99 gets, while level 14 pays essences only
    /// and level 0 Lumen only. The chances are compared exactly, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 0f)]
    [InlineData(14, 0f, 100f)]
    [InlineData(19, 35f, 65f)]
    [InlineData(99, 35f, 65f)]
    public void RaidSettingsOfUnlistedLevelsLieBetweenTheirNeighbours(int level, float lumen, float essence)
    {
        ConstantData.RaidLootSetting setting = ConstantData.GetRaidLootSetting(level);
        Assert.Equal((lumen, essence), (setting.LumenChance, setting.EssenceChance));
        Assert.Equal((1, 1), (setting.MinLumenCount, setting.MaxEssenceCount));
    }

    /// <summary>
    /// The counts outrank the 35 / 65 chances: with 0 Lumen against 3 Fire the answer is Lumen for
    /// all 20 seeds, and with the numbers swapped it is never Lumen. A plain roll at those chances
    /// would hardly agree 20 times in a row.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(3, 0, false)]
    public void TheRaidBalanceForcesTheKindTheMapLacks(int lumen, int fire, bool expectLumen)
    {
        var setting = new ConstantData.RaidLootSetting(40, 35, 1, 1, 65, 1, 1);
        Dictionary<string, int> counts = RaidCounts();
        counts["Lumen"] = lumen;
        counts["Fire"] = fire;
        for (int seed = 0; seed < 20; seed++)
        {
            Assert.Equal(expectLumen, setting.IsLumenLoot(counts, new Random(seed)));
        }
    }

    [Fact]
    public void AMissingEssenceTypeIsPreferredAndOthersWeighByTheirRarity()
    {
        var setting = new ConstantData.RaidLootSetting(40, 35, 1, 1, 65, 1, 1);
        EssenceTypes[] unlocked = [EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison];
        Dictionary<string, int> counts = RaidCounts();
        counts["Wood"] = 2;
        var seen = new HashSet<EssenceTypes>();
        for (int seed = 0; seed < 50; seed++)
        {
            seen.Add(setting.GetLootEssenceType(counts, unlocked, new Random(seed)));
        }
        // Wood is already present twice while Air and Poison stand at 0, so only those two may be
        // drawn, and both must turn up within 50 seeds. Sorting by enum value gives the set a
        // fixed order to compare.
        Assert.Equal([EssenceTypes.Air, EssenceTypes.Poison], seen.Order());

        // With no type at 0 any more, the weight is 100 divided by the count. Of 3500 draws about
        // 2000, 1000 and 500 are expected, far enough apart to assert the ranking without exact
        // tallies.
        counts["Wood"] = 1;
        counts["Air"] = 2;
        counts["Poison"] = 4;
        var tally = new Dictionary<EssenceTypes, int>();
        var random = new Random(3);
        for (int i = 0; i < 3500; i++)
        {
            EssenceTypes type = setting.GetLootEssenceType(counts, unlocked, random);
            tally[type] = tally.GetValueOrDefault(type) + 1;
        }
        // Weights 100, 50 and 25.
        Assert.True(tally[EssenceTypes.Wood] > tally[EssenceTypes.Air] && tally[EssenceTypes.Air] > tally[EssenceTypes.Poison]);
    }

    /// <summary>
    /// Holds Lumen and the eight essences that can drop, keyed by name; HeroBronze and RedCrystals
    /// have no entry because they are left out of drops. Callers get a new dictionary and may
    /// change it freely.
    /// </summary>
    private static Dictionary<string, int> RaidCounts() => new()
    {
        ["Lumen"] = 0, ["Air"] = 0, ["Fire"] = 0, ["Poison"] = 0, ["Stone"] = 0, ["Water"] = 0, ["Wood"] = 0, ["HeroSilver"] = 0, ["HeroGold"] = 0,
    };

    /// <summary>
    /// The elements differ only in their id, so any difference between the rates comes from a
    /// slot's position.
    /// </summary>
    private static List<LootElement> Slots(int count) =>
        Enumerable.Range(0, count).Select(i => new LootElement("slot" + i, 1, 1, 0)).ToList();

    /// <summary>
    /// Lengths are compared first, so a missing or extra rate fails there and the loop can't run
    /// past either array.
    /// </summary>
    private static void AssertRates(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], actual[i], 4);
        }
    }
}
