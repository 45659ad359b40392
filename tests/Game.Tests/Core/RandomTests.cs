/*
 * Pins down the random number code: the seeded generator, weighted picks and shuffles, the index
 * and range helpers, the weighted bag and the generators of a seeded run. Many tests pass a
 * ScriptedRandom with chosen values, so a result can be worked out by hand, and compare its Draws
 * count. That count matters as much as the result, because one draw more or less shifts all later
 * values of a seeded sequence. Most tests use their own generators; those of run seeding change
 * static state in RandomUtils and must reset it.
 */
using Korv;
using SharedTypes;
using Utils;

namespace Game.Tests.core;

public sealed class SubtractiveRandomTests
{
    // First steps of the classic subtractive generator, worked out with an independent
    // implementation of the published algorithm.
    [Theory]
    [InlineData(42, new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 })]
    [InlineData(0, new[] { 1559595546, 1755192844, 1649316166, 1198642031, 442452829 })]
    [InlineData(1, new[] { 534011718, 237820880, 1002897798, 1657007234, 1412011072 })]
    [InlineData(-7, new[] { 822959691, 1871007331, 1419354884, 112231158, 786909589 })]
    [InlineData(int.MaxValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    [InlineData(int.MinValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    public void Known_seeds_give_the_published_sequence(int seed, int[] expected)
    {
        // A negative seed is accepted. int.MinValue has no positive counterpart in an int, and its
        // row equals that of int.MaxValue. Seed 0 differs from those two only in the third number
        // here.
        var random = new SubtractiveRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(_ => random.Next()));
    }

    [Fact]
    public void Doubles_and_bounded_integers_follow_the_sample()
    {
        var random = new SubtractiveRandom(12345);
        Assert.Equal(0.06674693481379511, random.NextDouble(), 15);
        Assert.Equal(0.07015950887937075, random.NextDouble(), 15);
        Assert.Equal(0.7747651351498278, random.NextDouble(), 15);

        // A second generator with the same seed starts the sequence again, so the integers come
        // from the doubles above: 0.0667 * 100 gives 6, 0.0701 * 100 gives 7 and 0.7747 * 100
        // gives 77.
        var ints = new SubtractiveRandom(12345);
        Assert.Equal([6, 7, 77, 51, 79, 82, 16, 73, 26, 50], Enumerable.Range(0, 10).Select(_ => ints.Next(100)));
    }

    [Fact]
    public void Two_generators_with_one_seed_agree_over_mixed_calls()
    {
        var a = new SubtractiveRandom(2024);
        var b = new SubtractiveRandom(2024);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Next(-50, 50), b.Next(-50, 50));
            Assert.Equal(a.NextDouble(), b.NextDouble());
            // The width of this range, 2^32 - 1, does not fit in an int. Mixing it with the other
            // calls shows that the generators stay in step whatever kind of draw came before.
            Assert.Equal(a.Next(int.MinValue, int.MaxValue), b.Next(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Ranges_are_checked()
    {
        var random = new SubtractiveRandom(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
        // An empty range is allowed when both bounds are equal and returns the lower one; only a
        // maximum below the minimum is refused. The upper bound is exclusive, so Next(3, 6) stays
        // within 3 to 5.
        Assert.Equal(0, random.Next(0));
        Assert.Equal(9, random.Next(9, 9));
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Next(3, 6), 3, 5);
    }
}

public sealed class RandomUtilsTests
{
    private static readonly float[] OneOneTwo = [1, 1, 2];

    [Theory]
    [InlineData(0.5, 2)]
    [InlineData(0.2, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.0, 0)]
    public void A_weighted_pick_takes_the_first_item_that_makes_the_rest_negative(double u, int expected)
    {
        // The draw is scaled by the weight sum of 4 and the weights are taken off in turn until
        // the rest is below zero. For 0.5: 2 - 1 = 1, 1 - 1 = 0, 0 - 2 = -2, so index 2. For 0.25
        // the rest after the first item is exactly 0, which is not negative, so index 1 wins.
        Assert.Equal(expected, RandomUtils.GetRandomIndex(OneOneTwo, w => w, new ScriptedRandom(u)));
        Assert.Equal(expected, RandomUtils.ChanceFloat(OneOneTwo, new ScriptedRandom(u)));
        var items = new[] { "a", "b", "c" };
        Assert.Equal(items[expected], RandomUtils.GetRandomItem(items, s => OneOneTwo[Array.IndexOf(items, s)], new ScriptedRandom(u)));
    }

    [Fact]
    public void All_zero_weights_fall_back_to_a_uniform_second_draw()
    {
        var zeros = new[] { "a", "b", "c" };
        // The first draw of 0.9 cannot choose among zero weights, so the second decides uniformly:
        // (int)(0.5 * 3) = 1, which is "b". ChanceFloat has no second draw and ends at index 2.
        var random = new ScriptedRandom(0.9, 0.5);
        Assert.Equal("b", RandomUtils.GetRandomItem(zeros, _ => 0f, random));
        Assert.Equal(2, random.Draws);

        var once = new ScriptedRandom(0.9);
        Assert.Equal(2, RandomUtils.ChanceFloat([0f, 0f, 0f], once));
        Assert.Equal(1, once.Draws);
    }

    [Fact]
    public void Draw_counts_for_empty_and_single_element_lists()
    {
        // One generator serves the whole test, so Draws adds up. The weighted picks in the first
        // group must leave it at 0, since an empty or one-element list offers no choice.
        var random = new ScriptedRandom(0.5);
        string[] one = ["only"];
        string[] none = [];

        Assert.Equal("only", RandomUtils.GetRandomItem(one, _ => 1f, random));
        Assert.Equal(0, RandomUtils.GetRandomIndex(one, _ => 1f, random));
        Assert.Equal(["only", "only", "only"], RandomUtils.GetRandomItems(one, 3, _ => 1f, false, random));
        Assert.Equal(["only"], RandomUtils.GetRandomItems(one, 3, _ => 1f, true, random));
        Assert.Equal(-1, RandomUtils.GetRandomIndex(none, _ => 1f, random));
        Assert.Null(RandomUtils.GetRandomItemOrDefault(none, _ => 1f, random));
        Assert.Null(RandomUtils.GetRandomListItemOrDefault(none, (_, _) => 1f, random));
        Assert.Empty(RandomUtils.GetRandomItems(none, 2, _ => 1f, true, random));
        Assert.Equal(0, random.Draws);

        // These overloads do draw without a real choice: one draw each brings the count to 3, and
        // ChanceFloat on an empty list returns -1 yet still makes it 4. Skipping such a draw would
        // change seeded sequences.
        Assert.Equal(0, RandomUtils.ChanceFloat([5f], random));
        Assert.Equal("only", RandomUtils.GetRandomListItemOrDefault(one, (_, _) => 1f, random));
        Assert.Null(RandomUtils.GetRandomItemOrDefault(none, random));
        Assert.Equal(3, random.Draws);
        Assert.Equal(-1, RandomUtils.ChanceFloat([], random));
        Assert.Equal(4, random.Draws);
    }

    [Fact]
    public void A_one_element_pick_leaves_a_seeded_sequence_untouched()
    {
        var plain = new SubtractiveRandom(77);
        var withPick = new SubtractiveRandom(77);
        RandomUtils.GetRandomItem(["x"], _ => 1f, withPick);
        // Equal next values mean that the pick consumed nothing from withPick.
        Assert.Equal(plain.Next(), withPick.Next());
    }

    [Fact]
    public void An_empty_sequence_has_no_random_item()
    {
        // GetRandomItem throws on an empty sequence, unlike GetRandomIndex, which gives -1, and
        // the OrDefault methods, which give the default.
        var e = Assert.Throws<InvalidOperationException>(() => RandomUtils.GetRandomItem(Array.Empty<int>(), _ => 1f));
        Assert.Equal("Can't select random item", e.Message);
    }

    [Fact]
    public void Unique_picks_return_every_element_once_when_asked_for_more()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var picks = RandomUtils.GetRandomItems(list, 10, _ => 1f, true, new SubtractiveRandom(5));
        // Unique picks are capped at the list's length, while repeated picks below reach the full
        // 10. Both sides are sorted for the comparison because the order of picks is free, and the
        // source list must come out unchanged.
        Assert.Equal(4, picks.Length);
        Assert.Equal(list.Order(), picks.Order());
        Assert.Equal(["a", "b", "c", "d"], list);

        var repeated = RandomUtils.GetRandomItems(list, 10, _ => 1f, false, new SubtractiveRandom(5));
        Assert.Equal(10, repeated.Length);
    }

    [Fact]
    public void Picks_with_a_seed_repeat_exactly()
    {
        var list = Enumerable.Range(1, 20).ToList();
        // The weight i % 3 + 1 runs through 2, 3, 1 and is never zero, so the picks depend on
        // unequal weights as well as on the seed.
        Assert.Equal(
            RandomUtils.GetRandomItems(list, 8, i => i % 3 + 1, true, new SubtractiveRandom(9)),
            RandomUtils.GetRandomItems(list, 8, i => i % 3 + 1, true, new SubtractiveRandom(9)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void Shuffle_draws_once_per_element_but_the_last(int count, int draws)
    {
        // The last element has nothing left to swap with, so n elements need n - 1 draws and an
        // empty list needs none. The sorted comparison shows that no element is lost or doubled.
        var list = Enumerable.Range(0, count).ToList();
        var random = new ScriptedRandom(0.99, 0.0, 0.5);
        RandomUtils.Shuffle(list, random);
        Assert.Equal(draws, random.Draws);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void Shuffle_is_forward_fisher_yates_and_needs_a_generator()
    {
        var list = new List<char> { 'a', 'b', 'c' };
        // i = 0: j = 0 + (int)(0.99 * 3) = 2; i = 1: j = 1 + (int)(0.0 * 2) = 1.
        RandomUtils.Shuffle(list, new ScriptedRandom(0.99, 0.0));
        // The first step swaps a and c and the second leaves b in place. A shuffle running from
        // the end would turn the same draws into b, a, c, so this result fixes the direction.
        Assert.Equal(['c', 'b', 'a'], list);
        // A null generator is refused here, whereas Check below replaces null with the shared one.
        Assert.Throws<ArgumentNullException>(() => RandomUtils.Shuffle(list, null!));
    }

    [Fact]
    public void Check_supplies_the_shared_generator()
    {
        var own = new SubtractiveRandom(1);
        Assert.Same(own, RandomUtils.Check(own));
        Assert.Same(RandomUtils.Shared, RandomUtils.Check(null));
    }
}

public sealed class RandomExtTests
{
    [Theory]
    [InlineData(new[] { 1.0, 1.0 }, 0.5, 1)]
    [InlineData(new[] { 1.0, 1.0 }, 0.49, 0)]
    [InlineData(new[] { 1.0, 0.0, 1.0 }, 0.5, 2)]
    [InlineData(new[] { 0.0, 0.0, 0.0 }, 0.3, 2)]
    [InlineData(new[] { 2.0, 1.0 }, 1.5, 1)]
    public void GetRandomIndex_walks_the_running_sums(double[] probabilities, double value, int expected)
    {
        // The value counts as a share of the sum, and an item wins when the running sum exceeds
        // it. For 1, 0, 1 and 0.5 the target is 1.0; the sums 1, 1, 2 pass it only at index 2, so
        // the zero weight is skipped. If no sum passes it, as with all zeros or a value of 1.5,
        // the last index is returned.
        Assert.Equal(expected, RandomExt.GetRandomIndex(probabilities, p => p, value));
    }

    [Fact]
    public void GetRandomIndex_checks_its_arguments()
    {
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => RandomExt.GetRandomIndex<double>(null!, p => p, 0.1)).ParamName);
        // A null list and an empty one name the same parameter but throw different exception
        // types. A negative value is refused, although one above 1 is accepted in the test above.
        Assert.Equal("list", Assert.Throws<ArgumentOutOfRangeException>(() => RandomExt.GetRandomIndex(Array.Empty<double>(), p => p, 0.1)).ParamName);
        Assert.Equal("probabilityFunc", Assert.Throws<ArgumentNullException>(() => RandomExt.GetRandomIndex(new[] { 1.0 }, null!, 0.1)).ParamName);
        Assert.Equal("randomValue", Assert.Throws<ArgumentOutOfRangeException>(() => RandomExt.GetRandomIndex(new[] { 1.0 }, p => p, -0.1)).ParamName);
    }

    [Theory]
    [InlineData(0, 10, 0.999, 9)]
    [InlineData(5, 6, 0.0, 5)]
    [InlineData(0, 3, 0.5, 1)]
    [InlineData(0, 10, 0.9999999999999999, 9)]
    public void Peek_maps_a_value_into_the_range(int min, int max, double value, int expected)
    {
        // The fraction is scaled to the width and cut down: 0 + (int)(0.5 * 3) = 1. The last row
        // uses the largest double below 1 to show that rounding does not reach the exclusive
        // maximum.
        Assert.Equal(expected, RandomExt.Peek(min, max, value));
    }

    [Theory]
    [InlineData(5, 5, 0.5, "max")]
    [InlineData(6, 5, 0.5, "max")]
    [InlineData(0, 5, 1.0, "value")]
    [InlineData(0, 5, -0.01, "value")]
    public void Peek_refuses_bad_arguments(int min, int max, double value, string param)
    {
        // Here min equal to max is an error, unlike SubtractiveRandom.Next(9, 9), and the value
        // must lie from 0 up to but not including 1.
        Assert.Equal(param, Assert.Throws<ArgumentOutOfRangeException>(() => RandomExt.Peek(min, max, value)).ParamName);
    }

    [Fact]
    public void Normalize_divides_by_the_sum()
    {
        Assert.Equal([0f, 0f], RandomExt.Normalize([0f, 0f]));
        Assert.Equal([0.25f, 0.75f], RandomExt.Normalize([1f, 3f]));
        // The sum is 1 - 2 = -1, and a sum that is not positive gives all zeros, just as the zero
        // sum does above, where dividing would give NaN.
        Assert.Equal([0f, 0f], RandomExt.Normalize([1f, -2f]));
    }
}

public sealed class WeightedRandomizerTests
{
    [Fact]
    public void Weights_and_names_are_kept_and_a_zero_weight_removes()
    {
        var bag = new WeightedRandomizer<string>();
        Assert.True(bag.Set("gold", 3, "Gold"));
        Assert.True(bag.Set("gems", 1.5, "Gems"));
        Assert.Equal(4.5, bag.GetWeightSum());
        Assert.Equal("Gold", bag.GetName("gold"));
        Assert.Equal("", bag.GetName("wood"));
        Assert.Equal(0, bag.GetWeight("wood"));

        // Setting a weight of 0 removes the item and its name and still returns true, so the
        // Remove that follows finds nothing and returns false.
        Assert.True(bag.Set("gold", 0, "ignored"));
        Assert.Equal(1, bag.Count);
        Assert.Equal("", bag.GetName("gold"));
        Assert.False(bag.Remove("gold"));
        // ToString prints the item itself, "gems", and not its display name "Gems".
        Assert.Equal("1.5 (gems)\n\n", bag.ToString());
    }

    [Fact]
    public void Next_draws_stored_items_only_and_the_default_from_an_empty_bag()
    {
        Assert.Null(new WeightedRandomizer<string>().Next());
        var bag = new WeightedRandomizer<string>();
        bag.Set("a", 1, "A");
        bag.Set("b", 3, "B");
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        // With weights 1 and 3, b should come about 3000 times in 4000. The spread is roughly 27,
        // so the bounds of 300 either way leave ample room although the bag is not seeded. An item
        // that was not stored would fail on the dictionary lookup.
        for (int i = 0; i < 4000; i++) counts[bag.Next()!]++;
        Assert.InRange(counts["b"], 2700, 3300);
    }

    [Fact]
    public void A_copy_is_independent()
    {
        var bag = new WeightedRandomizer<int>();
        bag.Set(1, 2, "one");
        var copy = bag.GetCopy();
        // Adding to the copy must not show in the source; the names must have been copied along
        // with the weights.
        copy.Set(2, 5, "two");
        Assert.Equal(1, bag.Count);
        Assert.Equal(2, copy.Count);
        Assert.Equal("one", copy.GetName(1));
    }
}

public sealed class RunSeedTests
{
    /// <summary>
    /// The collection expression takes the six numbers at once, so generators are made and drawn
    /// from in the order the calls are written.
    /// </summary>
    private static int[] Draws(Random random) => [.. Enumerable.Range(0, 6).Select(_ => random.Next())];

    // A seeded run's generators repeat from run to run in the order they are made, each apart from the others; an unseeded
    // run's, made within one millisecond (a profile and its loot system as the game starts), draw apart too.
    [Fact]
    public void Generators_of_a_seeded_run_repeat_and_those_of_an_unseeded_one_draw_apart()
    {
        try
        {
            RandomUtils.SeedRun(1);
            int[][] first = [Draws(RandomUtils.CreateForRun()), Draws(RandomUtils.CreateForRun()), Draws(RandomUtils.Shared)];
            // Seeding again with the same number starts the series of generators anew, so the
            // first, the second and the shared one must repeat number for number.
            RandomUtils.SeedRun(1);
            int[][] again = [Draws(RandomUtils.CreateForRun()), Draws(RandomUtils.CreateForRun()), Draws(RandomUtils.Shared)];
            Assert.Equal(first, again);
            Assert.NotEqual(first[0], first[1]);
            RandomUtils.SeedRun(2);
            Assert.NotEqual(first[0], Draws(RandomUtils.CreateForRun()));

            // Resetting the world ends the seeded run, so the eight generators below are made
            // without a run seed.
            Engine.World.Reset();
            int[][] unseeded = [.. Enumerable.Range(0, 8).Select(_ => Draws(RandomUtils.CreateForRun()))];
            // Arrays compare by reference, so Distinct would find them different even with equal
            // contents; joining the numbers into strings compares the values.
            Assert.Equal(unseeded.Length, unseeded.Select(d => string.Join(',', d)).Distinct().Count());
        }
        finally
        {
            // The run seed is static, so it is cleared even when an assertion fails; otherwise
            // later tests would draw from a seeded run.
            Engine.World.Reset();
        }
    }
}
