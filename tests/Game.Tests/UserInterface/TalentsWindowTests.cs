using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The player talents window: a gun talent crafted for five crystals, hastened for the premium
/// price, put into the first open slot of its type and boosted with a top crystal; only guns
/// can be crafted yet; slots past the open count are locked with the level that opens them; the
/// time texts.
/// </summary>
public sealed class TalentsWindowTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public TalentsWindowTests()
    {
        _fx.Profile.Talents!.SetUnlockedSlotCount(1);
        Crystals(0, ConstantData.TalentPrice);
        Crystals(PlayerProfileTalents.DUST_LEVEL, 1);
        _fx.Profile.Resources!.UpdateResource(ResourceTypes.Premium, 100 - _fx.Profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Air, 0);
    }

    public void Dispose() => _fx.Dispose();

    private void Crystals(int level, int count) =>
        _fx.Profile.Resources!.UpdateResource(PlayerResource.CreateCrystals(count, level), CurrencyAction.Cheat, false);

    private void Press(AlertButtonType type) => _fx.Modal.DialogView.ButtonViews.First(b => b.Button!.Type == type).Click();

    private static TalentsWindow Open()
    {
        Ui.Require<WindowController>().ShowTalentWindow();
        return Ui.Require<WindowController>().TalentsWindow!;
    }

    [Fact]
    public void A_gun_talent_is_crafted_hastened_slotted_and_boosted()
    {
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Gun")!.SceneObject);
        window.Items[0].OnClick();
        Assert.True(window.BuyBoxShown);

        window.OnBuy();
        Assert.True(window.ProgressShown);
        Assert.Equal("0", window.CrystalText(0));
        CraftingTalentState state = _fx.Profile.Talents!.GetTalentCraftedState()!;
        // Ten seconds of crafting at level 0: the ceiling of 4 per remaining hour plus nothing for the level's hours.
        int price = ConstantData.GetBoostCostForTalentCraft(state.CraftEndTime - _fx.Profile.CurrentTime, 0);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.BoostCraftPriceText);

        // The hasten button asks its price first: a no spends nothing, a yes pays.
        window.OnBoostCraft();
        Assert.Equal(TextManager.ParseAndFormat("talents_boost_craft_confirm", price), _fx.Modal.DialogView.Message);
        Assert.Equal(100, _fx.Profile.Resources!.Premium);
        Press(AlertButtonType.Negative);
        Assert.Equal(100, _fx.Profile.Resources!.Premium);
        Assert.False(_fx.Profile.Talents.GetTalentCraftedState()!.Boost);
        window.OnBoostCraft();
        Press(AlertButtonType.Positive);
        Assert.Equal(100 - price, _fx.Profile.Resources!.Premium);
        _fx.Profile.Talents.InternalUpdate(_fx.Profile.CurrentTime);
        window.CheckCraftingState();
        Assert.True(window.CompletedShown);

        window.OnInsert();
        TalentSlotItemView slot = window.Slots.First(s => s.Type == TalentType.Gun);
        Assert.Same(state.CraftingTalent, slot.Talent);
        Assert.Null(_fx.Profile.Talents.GetTalentCraftedState());

        slot.OnClick();
        Assert.True(window.SlotPreviewShown);
        window.OnBoostTalent();
        Assert.True(slot.Talent!.Boost);
        Assert.Equal("0", window.CrystalText(PlayerProfileTalents.DUST_LEVEL));
        Assert.Equal(TalentsWindow.BonusText(slot.Talent.Bonus, slot.Talent.Value * 3 / 2), window.PreviewText);
    }

    [Fact]
    public void Only_guns_are_crafted_yet_and_slots_past_the_open_count_are_locked()
    {
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Hangar")!.SceneObject);
        window.Items[0].OnClick();
        window.OnBuy();
        Assert.Equal(TalentsWindow.ComingSoon, _fx.Modal.DialogView.Message);
        Assert.Null(_fx.Profile.Talents!.GetTalentCraftedState());
        Assert.Equal(ConstantData.TalentPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), window.CrystalText(0));

        TalentSlotItemView[] guns = [.. window.Slots.Where(s => s.Type == TalentType.Gun)];
        Assert.Equal([false, true, true], guns.Select(s => s.IsLocked));
        // The open slot without a talent shows its type's picture faintly; the locked ones their lock alone.
        Assert.Equal([true, false, false], guns.Select(s => s.EmptyMarkShown));
        guns[1].OnPress(true);
        string expected = TalentsWindow.GetSlotUnlockLevel(1) > 0
            ? TextManager.ParseAndFormat("talent_unlock_tooltip", TalentsWindow.GetSlotUnlockLevel(1))
            : TextManager.ParseAndFormat("talent_slot_closed");
        Assert.Equal(expected, guns[1].TooltipText);
        guns[1].OnPress(false);
        Assert.Equal("", guns[1].TooltipText);
        // Under its lock a locked slot says what opens it; an open slot says nothing.
        Assert.Equal("", guns[0].UnlockText);
        Assert.NotEqual("", guns[1].UnlockText);
    }

    [Theory]
    [InlineData(12, "Level 12", "Opens at level 12")]
    [InlineData(0, "Not open yet", "Not open yet")]
    public void A_locked_slot_names_the_level_that_opens_it_and_none_when_no_level_does(int level, string under, string pressed)
    {
        TalentsWindow window = Open();
        TalentSlotItemView slot = window.Slots.First(s => s.Type == TalentType.Drive && s.IsLocked);
        slot.UnlockLevel = level;
        Assert.Equal(under, slot.UnlockText);
        slot.OnPress(true);
        Assert.Equal(pressed, slot.TooltipText);
        slot.OnPress(false);
    }

    [Fact]
    public void The_pick_box_shows_each_levels_price_as_what_the_player_has_of_it()
    {
        // Level 0's full price given by the fixture, none of the others.
        TalentsWindow window = Open();
        string need = "/" + ConstantData.TalentPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(ConstantData.TalentPrice + need, window.PickPriceText(0));
        Assert.Equal("0" + need, window.PickPriceText(1));
        Assert.Equal("0" + need, window.PickPriceText(3));
    }

    [Theory]
    [InlineData("Drive", 0, "Drive Talent I")]
    [InlineData("Gun", 2, "Gun Talent III")]
    [InlineData("Hangar", 3, "Hangar Talent IV")]
    public void Each_craftable_tile_names_its_talent_on_a_strip_inside_the_tile(string tab, int level, string name)
    {
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab(tab)!.SceneObject);
        TalentItemView item = window.Items[level];
        Assert.Equal(name, item.NameText);
        // The name lies within the tile's foot, below the picture's middle, and its text fits its strip.
        System.Numerics.Vector3[] tile = item._back!.WorldCorners, label = item._name!.WorldCorners;
        float left = tile.Min(c => c.X), right = tile.Max(c => c.X), bottom = tile.Min(c => c.Y), middle = tile.Average(c => c.Y);
        Assert.All(label, c => Assert.InRange(c.X, left, right));
        Assert.All(label, c => Assert.InRange(c.Y, bottom, middle));
        Assert.InRange(item._name.PrintedSize.X, 1, item._name.Width);
    }

    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3700, "1:01")]
    public void Time_left_reads_in_minutes_and_seconds_or_hours_and_minutes(double seconds, string expected) =>
        Assert.Equal(expected, TalentsWindow.FormatSeconds(seconds));

    [Fact]
    public void A_day_or_more_reads_in_days_and_hours_and_a_boosted_value_is_half_again()
    {
        Assert.Equal(TextManager.ParseAndFormat("days_and_hours", 1, 1), TalentsWindow.FormatSeconds(90000));
        Assert.Equal(10, TalentsWindow.GetTalentValue(new PlayerTalent { Value = 7, Boost = true }));
        Assert.Equal(7, TalentsWindow.GetTalentValue(new PlayerTalent { Value = 7 }));
    }
}
