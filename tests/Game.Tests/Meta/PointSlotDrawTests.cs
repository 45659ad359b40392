/*
 * Checks how GetRpveLootElement and GetEpveLootElement choose a loot slot by weight, and how
 * GetBoostLootIndex finds the slot beside it. The draws run from fixed seeds, so a failing run
 * repeats exactly.
 */
using Korv;

namespace Game.Tests.Meta;

public class PointSlotDrawTests
{
    private static List<LootElement> Slots(int count) => [.. Enumerable.Range(0, count).Select(i => new LootElement("card" + i, 0, 1, 0))];

    [Fact]
    public void Ten_thousand_seeded_replayable_draws_follow_the_normal_slot_weights()
    {
        Random random = RandomUtils.CreateSeeded(4242);
        var counts = new int[4];
        // A count due to be 3000 in 10,000 has a standard deviation of about 46, so the margin of
        // 200 leaves room for another seed but not for equal weights, which would give 2500 each.
        for (int i = 0; i < 10_000; i++)
        {
            counts[ConstantData.GetRpveLootElement(Slots(4), -1, DifficultyMode.Normal, 0, false, random).Main]++;
        }
        // 150, 150, 100 and 100 of 500: 3000, 3000, 2000 and 2000 draws, each within 200.
        Assert.All(new[] { (0, 3000), (1, 3000), (2, 2000), (3, 2000) }, e => Assert.InRange(counts[e.Item1], e.Item2 - 200, e.Item2 + 200));
    }

    [Fact]
    public void First_hard_wins_draw_only_the_two_last_endless_slots_and_a_designed_slot_wins()
    {
        Random random = RandomUtils.CreateSeeded(7);
        var firstTries = Enumerable.Range(0, 500).Select(_ => ConstantData.GetEpveLootElement(Slots(4), -1, DifficultyMode.Hard, 1, false, random).Main).ToHashSet();
        Assert.Equal([2, 3], firstTries.Order());
        var later = Enumerable.Range(0, 500).Select(_ => ConstantData.GetEpveLootElement(Slots(4), -1, DifficultyMode.Hard, 2, false, random).Main).ToHashSet();
        Assert.Equal([0, 1, 2, 3], later.Order());

        // Passing slot 1 instead of -1 fixes the outcome, and the boost goes to the slot after it,
        // 2.
        ConstantData.SessionLoot designed = ConstantData.GetEpveLootElement(Slots(4), 1, DifficultyMode.Easy, 0, false, random);
        Assert.Equal((1, 2), (designed.Main, designed.Boost));
        Assert.Equal([100f, 10f, 1f, 0.1f], designed.Loot!.Select(e => e.Weight));

        ConstantData.SessionLoot five = ConstantData.GetRpveLootElement(Slots(5), -1, DifficultyMode.Easy, 0, false, random);
        Assert.Equal(0f, five.Loot![4].Weight);
    }

    [Fact]
    public void Nothing_to_draw_gives_an_empty_outcome()
    {
        // The random source may be null because with no slots nothing is drawn.
        ConstantData.SessionLoot none = ConstantData.GetRpveLootElement([], -1, DifficultyMode.Normal, 0, true, null);
        Assert.Equal((-1, -1, true), (none.Main, none.Boost, none.IsEmpty));
        Assert.True(ConstantData.GetEpveLootElement(null, 0, DifficultyMode.Normal, 0, true, null).IsEmpty);
    }

    /// <summary>
    /// At an end of the list the step turns round: a boosted 0 gives 1, and a plain 3 of four slots
    /// gives 2. With one slot that leads outside the list, to 1 or -1.
    /// </summary>
    [Theory]
    [InlineData(4, 0, true, 1)]
    [InlineData(4, 2, true, 1)]
    [InlineData(4, 1, false, 2)]
    [InlineData(4, 3, false, 2)]
    [InlineData(1, 0, true, 1)]
    [InlineData(1, 0, false, -1)]
    public void The_neighbouring_slot_lies_before_a_boosted_draw_and_after_a_plain_one(int count, int main, bool boosted, int expected)
    {
        LootElementWeight[] list = [.. Slots(count).Select(e => new LootElementWeight(e, 1f))];
        Assert.Equal(expected, ConstantData.GetBoostLootIndex(list, main, boosted));
    }
}
