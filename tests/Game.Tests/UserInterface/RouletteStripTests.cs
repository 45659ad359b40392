/*
 * Checks RouletteStrip by numbers alone, with no scene objects. The tests share one geometry, a
 * 500 wide panel with 120 wide items and a cycle of six items (720). They move the strip with
 * Drag, Scroll or SetCenteredItem followed by Step, then read the centred item, the shift and the
 * data index, and count the refill and completion events.
 */
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The roulette strip's layout, drags and spins, with the positions worked out by hand.</summary>
public sealed class RouletteStripTests
{
    [Fact]
    public void A_500_wide_panel_of_120_wide_items_has_six_cells_and_centres_the_third()
    {
        var strip = new RouletteStrip(500, 120);
        Assert.Equal((6, 310f, 2, 70f), (strip.ViewsCount, strip.ContainerOrigin, strip.LeftItems, strip.CenterOffset));
        strip.SetItemsCount(6);
        // Two cells left of centre: -2 * 120 = -240, and 310 - 240 = 70 is the shift at rest.
        Assert.Equal(-240f, strip.GridX);
        Assert.Equal(0, strip.GetCenteredItem());
        Assert.Equal(0, strip.DataIndexOf(2));
        // Cell 0 lies two before the centre cell, so its index wraps: -2 in a cycle of six is 4.
        Assert.Equal(4, strip.DataIndexOf(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => strip.SetItemsCount(0));
    }

    [Theory]
    // Below one cycle (10 x 1 of a 720 cycle): one cycle plus the signed way from item 0 to item 3 (-360).
    [InlineData(10f, 1f, 3, 360f)]
    // Onto the item already centred: whole cycles only, 2000 / 720 rounded up to 3.
    [InlineData(1000f, 2f, 0, 2160f)]
    // From item 0 to item 5: one cycle less one item.
    [InlineData(500f, 1f, 5, 600f)]
    public void A_spin_travels_whole_cycles_and_lands_on_its_item(float speed, float time, int target, float distance)
    {
        var strip = new RouletteStrip(500, 120);
        strip.SetItemsCount(6);
        int completions = 0;
        strip.OnRotationComplete += () => completions++;
        strip.SetCenteredItem(target, true, speed, time);
        Assert.True(strip.IsRotating);
        Assert.Equal(distance, strip.SpinDistance, 3);
        // The frame cap, about 16 seconds of steps, makes a spin that never ends fail below
        // instead of hanging.
        for (int frame = 0; frame < 1000 && strip.IsRotating; frame++) strip.Step(1f / 60f);
        Assert.False(strip.IsRotating);
        Assert.Equal(1, completions);
        Assert.Equal(target, strip.GetCenteredItem());
        Assert.Equal(70f, strip.PositionShift);
    }

    [Fact]
    public void A_skipped_spin_ends_on_its_item_without_the_completion_and_drags_wait_for_it()
    {
        var strip = new RouletteStrip(500, 120);
        strip.SetItemsCount(6);
        int completions = 0, refills = 0;
        strip.OnRotationComplete += () => completions++;
        strip.SetCenteredItem(4, true, 1000, 2);
        strip.Step(0.3f);
        // Subscribed only after the first step, so refills made by the spin itself are not counted
        // against the drag.
        strip.OnRefill += () => refills++;
        strip.Drag(-500);
        Assert.Equal(0, refills);
        strip.SkipRotation();
        Assert.Equal((4, 0), (strip.GetCenteredItem(), completions));
        // A late step must not bring the completion after the skip.
        strip.Step(1f);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_drag_past_two_items_moves_the_data_by_two_and_refills_once()
    {
        var strip = new RouletteStrip(500, 120);
        strip.SetItemsCount(6);
        int refills = 0;
        strip.OnRefill += () => refills++;
        strip.Drag(-250);
        Assert.Equal(1, refills);
        // 70 - 250 = -180; two items of 120 bring it back to 60.
        Assert.Equal(60f, strip.PositionShift, 3);
        // The first cell held item 4; two items on, it wraps to 0.
        Assert.Equal(0, strip.DataFirst);
        // 60 + 30 = 90 is still within one item, so nothing refills.
        strip.Drag(30);
        Assert.Equal(1, refills);
        strip.Scroll(-1);
        Assert.Equal(2, refills);
        Assert.Equal(1, strip.DataFirst);
    }
}
