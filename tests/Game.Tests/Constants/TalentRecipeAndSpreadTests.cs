/*
 * Pins the numbers that ConstantData's static lookups give for talent recipes and for
 * level-dependent difficulty spreads. Known inputs are checked against literal results, inputs
 * without data against the exact exception and message, and a sweep over the talents looks for
 * gaps in the recipe table. The randomized methods take a Random argument, so the tests hand them
 * a recorder that makes the draw predictable and exposes the range asked for. The lookups need
 * Initialize to have run first, which the constructor sees to.
 */
using Korv;
using static Korv.ConstantData;

namespace Game.Tests.Constants;

public sealed class TalentRecipeAndSpreadTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so Initialize runs again before every row
    /// and has to tolerate repeated calls.
    /// </summary>
    public TalentRecipeAndSpreadTests() => Initialize();

    /// <summary>
    /// Neighbouring levels pin where a recipe changes and where it doesn't: BaseHPRegen costs the
    /// same at 5 and 6, while LeagueMineCostCut swaps Wood for Fire between 16 and 17. The second
    /// count may be the larger one, as in CabinLevel.
    /// </summary>
    [Theory]
    [InlineData(ShipTalentType.BaseHPRegen, 1, EssenceTypes.Air, 486, EssenceTypes.Fire, 216)]
    [InlineData(ShipTalentType.BaseHPRegen, 5, EssenceTypes.Air, 34468, EssenceTypes.Fire, 15319)]
    [InlineData(ShipTalentType.BaseHPRegen, 6, EssenceTypes.Air, 34468, EssenceTypes.Fire, 15319)]
    [InlineData(ShipTalentType.NodesQuantity, 10, EssenceTypes.Air, 16630, EssenceTypes.Poison, 7036)]
    [InlineData(ShipTalentType.MineReward, 1, EssenceTypes.Fire, 11, EssenceTypes.Water, 5)]
    [InlineData(ShipTalentType.MineReward, 2, EssenceTypes.Fire, 11, EssenceTypes.Water, 5)]
    [InlineData(ShipTalentType.MineReward, 5, EssenceTypes.Fire, 13, EssenceTypes.Water, 6)]
    [InlineData(ShipTalentType.StartLumen, 50, EssenceTypes.Stone, 191, EssenceTypes.Wood, 86)]
    [InlineData(ShipTalentType.StartLumen, 77, EssenceTypes.Stone, 921, EssenceTypes.Wood, 419)]
    [InlineData(ShipTalentType.CardEfficiency, 89, EssenceTypes.Water, 1854, EssenceTypes.Wood, 843)]
    [InlineData(ShipTalentType.CardEfficiency, 90, EssenceTypes.Water, 1966, EssenceTypes.Wood, 893)]
    [InlineData(ShipTalentType.CardEfficiency, 91, EssenceTypes.Water, 1966, EssenceTypes.Wood, 893)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 10, EssenceTypes.Poison, 111, EssenceTypes.Water, 50)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 25, EssenceTypes.Poison, 526, EssenceTypes.Water, 239)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 44, EssenceTypes.Poison, 3762, EssenceTypes.Water, 1710)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 45, EssenceTypes.Poison, 4172, EssenceTypes.Water, 1896)]
    [InlineData(ShipTalentType.LeagueMineCostCut, 16, EssenceTypes.Wood, 32, EssenceTypes.Air, 16)]
    [InlineData(ShipTalentType.LeagueMineCostCut, 17, EssenceTypes.Fire, 34, EssenceTypes.Air, 17)]
    [InlineData(ShipTalentType.LeagueMineCostCut, 20, EssenceTypes.Fire, 41, EssenceTypes.Water, 20)]
    [InlineData(ShipTalentType.ComboBonus, 16, EssenceTypes.Poison, 32, EssenceTypes.Wood, 16)]
    [InlineData(ShipTalentType.ComboBonus, 17, EssenceTypes.Poison, 34, EssenceTypes.Stone, 17)]
    [InlineData(ShipTalentType.ComboBonus, 43, EssenceTypes.Poison, 156, EssenceTypes.Stone, 78)]
    [InlineData(ShipTalentType.ComboBonus, 60, EssenceTypes.Poison, 421, EssenceTypes.Stone, 210)]
    [InlineData(ShipTalentType.ComboBonus, 84, EssenceTypes.Poison, 1703, EssenceTypes.Stone, 852)]
    [InlineData(ShipTalentType.ComboBonus, 89, EssenceTypes.Poison, 2279, EssenceTypes.Stone, 1140)]
    [InlineData(ShipTalentType.ComboBonus, 91, EssenceTypes.Poison, 2416, EssenceTypes.Stone, 1208)]
    [InlineData(ShipTalentType.CabinLevel, 7, EssenceTypes.Stone, 1250, EssenceTypes.Air, 2500)]
    public void Talent_recipes(ShipTalentType talent, int level, EssenceTypes first, int firstCount, EssenceTypes second, int secondCount)
    {
        var recipe = GetTalentRecipe(talent, level);
        // Compares length and order as well as values, so a third ingredient or a swapped pair
        // fails.
        Assert.Equal([(first, firstCount), (second, secondCount)], recipe.Select(r => (r.Type, r.NeedCount)));
    }

    /// <summary>
    /// The key is the lower-cased enum name followed directly by the level, sign included. A value
    /// with no enum name prints as its number, so 40 at level 1 gives "401".
    /// </summary>
    [Theory]
    [InlineData(ShipTalentType.BaseHPRegen, 7, "basehpregen7")]
    [InlineData(ShipTalentType.CardEfficiency, 92, "cardefficiency92")]
    [InlineData(ShipTalentType.CabinLevel, 8, "cabinlevel8")]
    [InlineData(ShipTalentType.StartLumen, 0, "startlumen0")]
    [InlineData(ShipTalentType.StartLumen, -2, "startlumen-2")]
    [InlineData(ShipTalentType.None, 1, "none1")]
    [InlineData((ShipTalentType)40, 1, "401")]
    public void A_talent_level_without_a_recipe_is_refused_with_its_key(ShipTalentType talent, int level, string key)
    {
        // Assert.Throws accepts only this exact type; a derived exception would fail.
        var e = Assert.Throws<KeyNotFoundException>(() => GetTalentRecipe(talent, level));
        Assert.Equal("Talent has no recipe: " + key, e.Message);
    }

    [Fact]
    public void Every_craftable_talent_level_has_a_recipe()
    {
        // Reads the enum itself, so a newly added talent is checked at once and needs recipes up
        // to its maximum level. None is left out because it is refused even at level 1.
        foreach (var talent in Enum.GetValues<ShipTalentType>().Where(t => t != ShipTalentType.None))
        {
            for (int level = 1; level <= GetShipTalentAbsoluteMaxLevel(talent); level++)
            {
                Assert.Equal(2, GetTalentRecipe(talent, level).Length);
            }
        }
    }

    /// <summary>
    /// Most rows sit on either side of a step. RaidDifficultyHigh is 0 up to level 11, 1 from 12 to
    /// 30 and 2 from 31; BotDifficultyHigh climbs from -3 at level 8 to 0 at 34.
    /// </summary>
    [Theory]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 0, 0)]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 11, 0)]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 12, 1)]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 30, 1)]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 31, 2)]
    [InlineData(LevelDependentParameter.RaidDifficultyHigh, 90, 2)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 8, -3)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 9, -2)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 20, -2)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 21, -1)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 33, -1)]
    [InlineData(LevelDependentParameter.BotDifficultyHigh, 34, 0)]
    [InlineData(LevelDependentParameter.BotDifficultyLow, 50, 6)]
    public void Spreads_move_linearly_between_the_cut_off_levels(LevelDependentParameter p, int level, int value) =>
        Assert.Equal(value, GetLevelDependentParameter(p, level));

    [Fact]
    public void A_parameter_without_a_row_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => GetLevelDependentParameter(LevelDependentParameter.None, 10));
        // ArgumentException appends the parameter name to Message when given one, so this equality
        // also requires that none is passed.
        Assert.Equal("No data for parameter None", e.Message);
    }

    /// <summary>Hands out the lowest value of each range and records the ranges it was asked for.</summary>
    private sealed class RecordingRandom : Random
    {
        public readonly List<(int Min, int Max)> Ranges = [];

        /// <summary>
        /// Only this overload is recorded. A draw made through another one would leave Ranges empty
        /// and fail the Assert.Single checks.
        /// </summary>
        public override int Next(int minValue, int maxValue)
        {
            Ranges.Add((minValue, maxValue));
            return minValue;
        }
    }

    /// <summary>
    /// With no others the draw covers 28 to 31. Others of 30 and 31 cut it to 28 and 29, a lone 28
    /// cuts it to 29 to 31, and a lone 29 leaves it whole.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 31 }, 28, 30)]
    [InlineData(new[] { 28 }, 29, 32)]
    [InlineData(new[] { 29 }, 28, 32)]
    [InlineData(new int[0], 28, 32)]
    public void Random_values_lean_toward_the_side_the_others_leave_short(int[] others, int min, int maxExclusive)
    {
        var random = new RecordingRandom();
        // Both spread parameters come from the Replayable mode, so changing that mode's mapping or
        // its spreads at level 30 shifts the expected ranges.
        int value = GetLevelDependentRandomizedDifficulty(30, GetLowPveLevelDependentParameter(SessionMode.Replayable),
            GetHighPveLevelDependentParameter(SessionMode.Replayable), 30, 1, others, random);
        // Assert.Single both demands exactly one draw and returns its range.
        Assert.Equal((min, maxExclusive), Assert.Single(random.Ranges));
        Assert.Equal(min, value);
    }

    [Fact]
    public void Level_one_and_low_draws_give_the_minimum()
    {
        var random = new RecordingRandom();
        Assert.Equal(1, GetLevelDependentRandomizedValue(1, LevelDependentParameter.RpveDifficultyLow, LevelDependentParameter.RpveDifficultyHigh, 1, 1, null, random));
        // Has to stand before the next call, which shares this recorder and could add a range of
        // its own.
        Assert.Single(random.Ranges);
        // The 5 acts as a floor: it comes back although the number before it is 3 and the recorder
        // returns the low end of its range.
        Assert.Equal(5, GetLevelDependentRandomizedValue(20, LevelDependentParameter.BotDifficultyLow, LevelDependentParameter.BotDifficultyHigh, 3, 5, null, random));
        // PvpAttack maps to None, which GetLevelDependentParameter refuses, so the result can't be
        // looked up unchecked.
        Assert.Equal(LevelDependentParameter.None, GetLowPveLevelDependentParameter(SessionMode.PvpAttack));
        // The floats are compared exactly, without tolerance. A count of 4 gives 0 again, just as
        // 0 does, rather than keeping the value for 3.
        Assert.Equal((0f, 0.9f, 6.01f, 0f), (GetDifficultyInFromCreepTypes(0), GetDifficultyInFromCreepTypes(1), GetDifficultyInFromCreepTypes(3),
            GetDifficultyInFromCreepTypes(4)));
    }
}
