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
        // The slot's talent stands on its own plate under the branches, its lines clear of its buttons.
        AssertOnItsPlate(window.SlotPreviewPlate!);
        Engine.SceneObject preview = window.SlotPreviewPlate!.SceneObject.Transform.Parent!.SceneObject;
        foreach (string line in new[] { "Header", "Bonus" })
        {
            var text = preview.Transform.Find(line)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
            foreach (Engine.Ui.UIButton button in new[] { window.BoostButton!, window.DestroySlotButton! })
                Assert.True(Box(text).Right <= Box(button.SceneObject.GetComponent<Engine.Ui.UIWidget>()!).Left + 1e-4f, $"{line} runs under {button.SceneObject.Name}");
        }
        Assert.True(Box(window.SlotPreviewPlate).Top <= Box(window.Slots.Last().SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!).Bottom, "the plate runs into the last branch");
        Assert.True(Box(window.SlotPreviewPlate).Bottom >= Box(window.Wallet!.Plate).Top, "the plate runs into the wallet");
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

    // Whether a tab shows as the chosen one (gold, joined to the strip's line).
    private static bool Chosen(TalentsWindow window, string tab) =>
        window.Tab(tab)!.SceneObject.Transform.Find(ScreenWidgets.TabBarName) is { SceneObject.ActiveSelf: true };

    // The Craft tab is greyed while no craft runs: a tap on it, made on the screen as a player makes it, leaves the page shown
    // and says why, inside the screen; once a craft runs the same tap opens it.
    [Fact]
    public void The_greyed_craft_tab_tapped_keeps_the_page_and_says_nothing_is_crafted_and_opens_a_running_craft()
    {
        Engine.Screen.SetSize(1280, 720);
        var script = new Engine.ScriptedInputSource().Install();
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Hangar")!.SceneObject);
        _fx.Root.Step(2);
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;

        System.Numerics.Vector2 tapped = ScreenTaps.ScreenOf(window.Tab("Craft")!.SceneObject);
        ScreenTaps.Tap(script, window.Tab("Craft")!.SceneObject, _fx.Root.Step);

        Assert.False(window.CraftingPanelOpen);
        Assert.True(window.PickBoxShown, "the Hangar page went");
        Assert.True(Chosen(window, "Hangar") && !Chosen(window, "Craft"));
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        Assert.Equal("No talent is being crafted.", notice.Text);
        // The tab row stands at the top: the notice keeps clear of it, inside the screen.
        Game.Tests.Tutorial.LessonLayout.Rect at = Game.Tests.Tutorial.LessonLayout.OnScreen(notice._label!.Transform);
        Assert.True(at.Inside(1280, 720), $"the notice at {at} stands off the screen");
        foreach (string tab in new[] { "Drive", "Gun", "Hangar", "Craft" })
            Assert.False(at.Overlaps(Game.Tests.Tutorial.LessonLayout.OnScreen(window.Tab(tab)!.Transform)), $"the notice at {at} covers the {tab} tab (tapped at {tapped})");

        // A gun talent under way: back on the Hangar page, the tap on Craft opens its progress and says nothing more.
        window.ActivateCategory(window.Tab("Gun")!.SceneObject);
        window.Items[0].OnClick();
        window.OnBuy();
        window.ActivateCategory(window.Tab("Hangar")!.SceneObject);
        Assert.False(window.CraftingPanelOpen);
        notice.Disable();
        ScreenTaps.Tap(script, window.Tab("Craft")!.SceneObject, _fx.Root.Step);
        Assert.True(window.CraftingPanelOpen && window.ProgressShown, "the running craft did not open");
        Assert.False(notice.Enabled);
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

    // A widget's box on screen: the least and most x and y of its corners.
    private static (float Left, float Right, float Bottom, float Top) Box(Engine.Ui.UIWidget widget)
    {
        System.Numerics.Vector3[] c = widget.WorldCorners;
        return (c.Min(p => p.X), c.Max(p => p.X), c.Min(p => p.Y), c.Max(p => p.Y));
    }

    private static void AssertInside(Engine.Ui.UIWidget inner, Engine.Ui.UIWidget outer, string what)
    {
        var (l, r, b, t) = Box(inner);
        var (ol, or, ob, ot) = Box(outer);
        const float e = 1e-4f;
        Assert.True(l >= ol - e && r <= or + e && b >= ob - e && t <= ot + e, $"{what} ({l},{b})-({r},{t}) runs out of ({ol},{ob})-({or},{ot})");
    }

    // A label's printed text: its width from its pivot, for a label pivoted at its left or its middle.
    private static void AssertFits(Engine.Ui.UILabel label, int smallestFont)
    {
        Assert.False(string.IsNullOrEmpty(label.Text));
        Assert.True(label.PrintedSize.X <= label.Width + 0.5f, $"'{label.Text}' prints {label.PrintedSize.X} wide in {label.Width}");
        Assert.True(label.FinalFontSize >= smallestFont, $"'{label.Text}' shrinks to {label.FinalFontSize}");
    }

    [Fact]
    public void A_chosen_talent_stands_large_on_its_plate_with_the_bonuses_a_craft_draws_its_price_and_its_craft_time()
    {
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Gun")!.SceneObject);
        Assert.True(window.PickBoxShown);
        window.Items[2].OnClick();

        Assert.True(window.BuyBoxShown);
        Assert.False(window.PickBoxShown);
        Assert.Equal(TalentsWindow.GetTalentTextureName(TalentType.Gun, 2), window.ChosenIcon!.SpriteName);
        Assert.True(window.ChosenIcon.Width >= 110, "the chosen talent is drawn large");
        // Tier III draws one of the first four bonuses: 11 to 13 (the table's 11 up to 14, the top left out), regeneration 7 to 8.
        Assert.Equal(["Spell cooldown -11-13 %", "Health regeneration +7-8", "Starting health +11-13 %", "Lumen return speed +11-13 %"], window.ChosenBonusTexts);
        // None of the fixture's crystals are of level 2: the price is short, in red; the craft takes ten hours.
        Assert.Equal("0/5", window.ChosenPriceText);
        Assert.Equal(ShipTalentsPanel.Red, window.ChosenPriceColor);
        Assert.Equal("Craft: 10 h", window.ChosenCraftTimeText);

        // Everything of the chosen talent lies on its plate, and every line reads whole at its size.
        Engine.SceneObject buy = window.ChosenPlate!.SceneObject.Transform.Parent!.SceneObject;
        foreach (Engine.Ui.UIWidget part in buy.GetComponentsInChildren<Engine.Ui.UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy && !ReferenceEquals(w, window.ChosenPlate)))
        {
            // The burst of light may spill round the picture; a button's caption is the button's own business (it shrinks inside its rim).
            if (part.SceneObject.Name == "Rays" || part.SceneObject.Transform.Parent?.SceneObject.GetComponent<Engine.Ui.UIButton>() is not null) continue;
            AssertInside(part, window.ChosenPlate, part.SceneObject.Name);
            if (part is Engine.Ui.UILabel label) AssertFits(label, label.FontSize);
        }

        // The level I talent is covered by the fixture's five crystals of level 0: green, and a ten-second craft.
        window.Items[0].OnClick();
        Assert.Equal("5/5", window.ChosenPriceText);
        Assert.Equal(ShipTalentsPanel.Green, window.ChosenPriceColor);
        Assert.Equal("Craft: 10 s", window.ChosenCraftTimeText);
        // Choosing it again puts the pick box back.
        window.Items[0].OnClick();
        Assert.True(window.PickBoxShown);
    }

    // In Arabic a bonus's range is drawn as the bidirectional algorithm draws it among Arabic words: read right to left,
    // its sign first, then its first number, the dash, the second and the percent sign, each number's digits left to right:
    // "% 13-11-" on the left of the words, never "11-13 %-", whose reader meets 13 first.
    [Fact]
    public void In_arabic_a_bonus_range_is_read_in_its_order_with_its_sign_first()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Gun")!.SceneObject);
        window.Items[2].OnClick();

        // The words of each line (its text up to the number) as the shaper draws them alone, the number run at their left.
        static string Words(string key)
        {
            string text = TextManager.GetText(key);
            return ArabicShaper.Shape(text[..text.LastIndexOf(' ', text.IndexOf("[?]", StringComparison.Ordinal))]);
        }
        Assert.Equal([
            "% 13-11- " + Words("talent_bonus_MagicCooldown"),
            "8-7+ " + Words("talent_bonus_PlayerHealthRegeneration"),
            "% 13-11+ " + Words("talent_bonus_SessionEntryHp"),
            "% 13-11+ " + Words("talent_bonus_LumenReturnMoveSpeed"),
        ], window.ChosenBonusTexts);
    }

    [Theory]
    [InlineData(10, "10 s")]
    [InlineData(600, "10 min")]
    [InlineData(36000, "10 h")]
    [InlineData(864000, "10 d")]
    [InlineData(90000, "1d 1h")]
    public void A_craft_time_reads_in_its_largest_unit(double seconds, string expected) =>
        Assert.Equal(expected, TalentsWindow.FormatDuration(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_crystals_stand_on_one_wallet_plate_each_with_its_count_and_what_it_is_for()
    {
        TalentsWindow window = Open();
        WalletBar wallet = window.Wallet!;
        Assert.Equal(["5", "0", "0", "0", "1"], Enumerable.Range(0, 5).Select(window.CrystalText));
        Assert.Equal(["Crafts Talent I", "Crafts Talent II", "Crafts Talent III", "Crafts Talent IV", "Boosts a talent"], wallet.Captions.Select(c => c!.Text));
        float previousRight = float.MinValue;
        for (int i = 0; i < 5; i++)
        {
            Engine.Ui.UIWidget icon = wallet.Anchors[i].GetComponentsInChildren<UIAtlasedSprite>().Single();
            Assert.Equal("icon_crystal_" + i, ((UIAtlasedSprite)icon).SpriteName);
            foreach (Engine.Ui.UIWidget part in new Engine.Ui.UIWidget[] { icon, wallet.Counts[i], wallet.Captions[i]! })
            {
                AssertInside(part, wallet.Plate, "crystal " + i + " " + part.SceneObject.Name);
                // The cells follow each other left to right without overlapping.
                Assert.True(Box(part).Left >= previousRight - 1e-4f, $"crystal {i}'s {part.SceneObject.Name} runs into the cell before it");
            }
            AssertFits(wallet.Captions[i]!, wallet.Captions[i]!.FontSize);
            previousRight = new[] { icon, wallet.Counts[i], (Engine.Ui.UIWidget)wallet.Captions[i]! }.Max(w => Box(w).Right);
        }
        // The plate stays clear of the close button.
        Assert.True(Box(wallet.Plate).Right < Box(window.CloseButton!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!).Left, "the wallet runs under the close button");
    }

    [Fact]
    public void Each_branch_is_a_path_from_its_root_through_its_slots_gold_up_to_an_open_slot_and_dim_up_to_a_locked_one()
    {
        // One slot open: the first link of every branch is gold, the two after it dim.
        TalentsWindow window = Open();
        foreach (TalentType type in new[] { TalentType.Drive, TalentType.Gun, TalentType.Hangar })
        {
            TalentSlotItemView[] slots = [.. window.Slots.Where(s => s.Type == type)];
            Assert.Equal(3, slots.Length);
            float previousRight = float.MinValue;
            for (int i = 0; i < slots.Length; i++)
            {
                Engine.Ui.UISprite link = window.LinkInto(slots[i])!;
                Assert.Equal(i == 0 ? TalentsWindow.LinkOpenColor : TalentsWindow.LinkLockedColor, link.Color);
                var back = slots[i].SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
                var (left, right, bottom, top) = Box(back);
                var (linkLeft, linkRight, linkBottom, linkTop) = Box(link);
                // The window's units on screen, from the slot's width.
                float unit = (right - left) / TalentsWindow.SlotSize;
                // The link joins the node before it to this slot: it ends at the slot's left edge, starts after the node
                // before, stands in the slot's middle height and is long enough to see.
                Assert.InRange((left - linkRight) / unit, 0, 8);
                Assert.True(linkLeft >= previousRight - 1e-4f, $"{type} link {i} starts inside the node before it");
                Assert.True((linkRight - linkLeft) / unit >= 20, $"{type} link {i} is only {(linkRight - linkLeft) / unit} long");
                Assert.InRange((linkBottom + linkTop) / 2f, bottom, top);
                previousRight = right;
            }
        }
        // With every slot open, every link is gold.
        _fx.Profile.Talents!.SetUnlockedSlotCount(3);
        Ui.CloseWindow();
        window = Open();
        Assert.All(window.Slots, s => Assert.Equal(TalentsWindow.LinkOpenColor, window.LinkInto(s)!.Color));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    public void A_locked_slot_shows_a_large_lock_and_its_opening_on_a_chip_that_holds_the_text_at_a_readable_size(int level)
    {
        TalentsWindow window = Open();
        TalentSlotItemView slot = window.Slots.First(s => s.Type == TalentType.Gun && s.IsLocked);
        slot.UnlockLevel = level;
        Engine.Transform lockRoot = slot.SceneObject.Transform.Find("Lock")!;
        var tile = lockRoot.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
        var lockIcon = lockRoot.Find("LockIcon")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
        var chip = lockRoot.Find("LevelStrip")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
        var text = slot.SceneObject.Transform.Find("UnlockLevel")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Assert.True(lockIcon.Width >= TalentsWindow.SlotSize / 2, "the lock is drawn large");
        AssertInside(lockIcon, tile, "the lock");
        AssertInside(chip, tile, "the chip");
        AssertInside(text, chip, "the opening's text");
        AssertFits(text, 20);
        // The lock stands over the chip, not behind it.
        Assert.True(Box(lockIcon).Bottom >= Box(chip).Top - 1e-4f, "the lock runs into the chip");
    }

    // Every shown part of a panel lies on its plate (a button's caption aside, and the light round the picture), each line whole.
    private static void AssertOnItsPlate(Engine.Ui.UISprite plate)
    {
        Engine.SceneObject panel = plate.SceneObject.Transform.Parent!.SceneObject;
        Engine.Ui.UIWidget[] parts = [.. panel.GetComponentsInChildren<Engine.Ui.UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy && !ReferenceEquals(w, plate))];
        Assert.NotEmpty(parts);
        foreach (Engine.Ui.UIWidget part in parts)
        {
            if (part.SceneObject.Name == "Rays" || part.SceneObject.Transform.Parent?.SceneObject.GetComponent<Engine.Ui.UIButton>() is not null) continue;
            AssertInside(part, plate, panel.Name + "/" + part.SceneObject.Name);
            if (part is Engine.Ui.UILabel label) AssertFits(label, label.FontSize);
        }
    }

    [Fact]
    public void The_craft_in_progress_and_the_finished_talent_each_stand_on_a_plate_with_the_talent_large_named_and_its_bonus()
    {
        TalentsWindow window = Open();
        window.ActivateCategory(window.Tab("Gun")!.SceneObject);
        window.Items[0].OnClick();
        window.OnBuy();
        Assert.True(window.ProgressShown);
        PlayerTalent talent = _fx.Profile.Talents!.GetTalentCraftedState()!.CraftingTalent!;
        Assert.Equal("Gun Talent I", window.CraftingNameText);
        window.CheckCraftingState();
        AssertOnItsPlate(window.ProgressPlate!);
        // The hasten price stands on its chip beside the gem, not over it.
        Engine.SceneObject progress = window.ProgressPlate!.SceneObject.Transform.Parent!.SceneObject;
        var gem = progress.Transform.Find("Premium")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
        var price = progress.Transform.Find("BoostPrice")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Assert.True(Box(price).Left >= Box(gem).Right - 1e-4f, "the price runs over the gem");
        AssertInside(price, progress.Transform.Find("PriceChip")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!, "the price");

        window.OnBoostCraft();
        Press(AlertButtonType.Positive);
        _fx.Profile.Talents.InternalUpdate(_fx.Profile.CurrentTime);
        window.CheckCraftingState();
        Assert.True(window.CompletedShown);
        Assert.Equal("Gun Talent I", window.CompletedNameText);
        Assert.True(window.CompletedPlate!.Width >= window.ChosenPlate!.Width, "the finished talent's plate is narrow");
        AssertOnItsPlate(window.CompletedPlate);
        Assert.Equal(TalentsWindow.BonusText(talent.Bonus, talent.Value), window.CompletedPlate.SceneObject.Transform.Parent!.Find("Bonus")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!.Text);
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
