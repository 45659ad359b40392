/*
 * Checks the static SharedRandom generator by seeding it and then drawing. The tests share its
 * state, so those that depend on the sequence call InitState first.
 */
namespace Engine.Tests.Services;

public sealed class SharedRandomTests
{
    /// <summary>
    /// Mixes four kinds of draw, so that a change in how much state any of them uses shifts the
    /// values after it.
    /// </summary>
    private static List<float> Draw(int seed)
    {
        SharedRandom.InitState(seed);
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(SharedRandom.Value);
            values.Add(SharedRandom.Range(-5, 5));
            values.Add(SharedRandom.Range(2f, 3f));
            values.Add(SharedRandom.InsideUnitCircle.X);
        }
        return values;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(1235));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 8)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_value(int min, int max)
    {
        SharedRandom.InitState(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = SharedRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because the widest case would wrap to -1 in int and pass
        // the test for small ranges. Only ranges of up to ten values are expected to be seen in
        // full.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_bound()
    {
        Assert.Equal(4, SharedRandom.Range(4, 4));
    }

    [Fact]
    public void Float_values_stay_inside_their_closed_ranges()
    {
        SharedRandom.InitState(5);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(SharedRandom.Value, 0f, 1f);
            Assert.InRange(SharedRandom.Range(-1f, 1f), -1f, 1f);
            // Equal bounds must give exactly that value, with no rounding.
            Assert.Equal(2.5f, SharedRandom.Range(2.5f, 2.5f));
            Assert.True(SharedRandom.InsideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
