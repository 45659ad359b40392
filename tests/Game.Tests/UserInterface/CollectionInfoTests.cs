/*
 * Drives the collection's info panel through the real window: a test puts cards into the fixture's
 * collection, opens the tower tab with Browse, then acts on the panel or its views and reads what
 * they show. The panel has a left, an active and a right view, filled from the tab's card order. A
 * page turn runs in two steps: the views change places at once, and the tab's selection follows in
 * the step handed to NextFrame, which tests either hold back or run on the spot. Window, Infocard
 * and Tab are looked up from the current UI at each use. The fuse, rune and video tests go on into
 * the infocard or answer the modal dialog.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The collection's info panel: its swipe geometry, the neighbours on its side views and the page
/// turn, when it cannot page, the layout per mode, the face of shards, uses and foil cards, the
/// infocard it opens and the fuse mode over the tab, the craft-result texts and the video shard.
/// </summary>
public sealed class CollectionInfoTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public CollectionInfoTests()
    {
        // A high player level keeps a few food cards well below the fuse cap.
        _fx.Profile.Data.Level = 40;
        // Fuse is open by default in these tests; the one about the locked upgrade button takes
        // this bonus away again and lowers the level.
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockFuse);
    }

    public void Dispose() => _fx.Dispose();

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private static NewInfocard Infocard => Ui.Require<WindowController>().NewInfocard!;

    /// <summary>
    /// Give the profile its cards before calling this. A card added afterwards needs the tab shown
    /// again, as the swipe test does with SwitchToActiveTab.
    /// </summary>
    private CollectionInfo Browse()
    {
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        // Fails on null and on a derived type too, so the callers can use the result without a
        // check.
        return Assert.IsType<CollectionInfo>(Window.ActiveInfo);
    }

    private static CollectionTab Tab => Window.GetTab(CollectionWindow.TabKind.Tower);

    /// <summary>
    /// A snapshot of the order in which the panel pages, taken as a new list so that later changes
    /// of selection or page do not alter it. Cards given with Own count as whole cards here,
    /// PineShardTower included: three owned cards give three entries.
    /// </summary>
    private static List<ICardInstance> Order() => [.. Tab.CreatedCardsSortedExcludiongShards().Select(c => c.CardInstance!)];

    // The level's value stands after its caption in every language, however wide the caption: Arabic's is far wider
    // than English's, and the value must not be drawn over it.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_level_value_stands_after_its_caption(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = language;
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;
        UILabel title = view._levelTitle!, value = view._levelLabel!;
        // Both texts must be there, or the comparison of their edges would say nothing about a
        // caption and its value.
        Assert.NotEqual("", title.Text);
        Assert.NotEqual("", value.Text);
        // Corner 2 lies on the caption's right edge and corner 0 on the value's left edge; both
        // are world positions, so the labels' own parents and pivots do not matter.
        float titleRight = title.WorldCorners[2].X, valueLeft = value.WorldCorners[0].X;
        Assert.True(valueLeft > titleRight, $"the value '{value.Text}' starts at {valueLeft}, inside its caption '{title.Text}' ending at {titleRight}");
    }

    // The big card's marks, as the cells' (CardMarksTests): a picture of the icon table or a word, never a bare patch of colour.
    [Fact]
    public void The_info_cards_marks_are_pictures_or_words()
    {
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;
        // The mark check gets this so that it can run frames of the fixture's root itself.
        void Step() => _fx.Root.Step();
        CardMarksTests.AssertPictureOrWord(view._gem?.SceneObject, "evolution gem", Step);
        CardMarksTests.AssertPictureOrWord(view._upgradeMarker, "upgrade ready", Step);
        CardMarksTests.AssertPictureOrWord(view._sharedMark, "shared", Step);
        // The switches' ticks, with the switches shown.
        view._settingsButtons!.SceneObject.SetActive(true);
        // The share switch is off on the desktop, where nobody is signed in, so it has to be
        // turned on by hand before its tick can be checked.
        view._settingsButtons.sharedBtn!.SetActive(true);
        CardMarksTests.AssertPictureOrWord(view._settingsButtons?.lockIcon, "kept out of fuses", Step);
        CardMarksTests.AssertPictureOrWord(view._settingsButtons?.shredIcon, "shared switch", Step);
    }

    [Fact]
    public void The_swipe_pages_one_screen_width_with_a_short_preswipe_and_puts_the_side_views_there()
    {
        _fx.Own(AshTower);
        _fx.Own(ElmTower);
        CollectionInfo info = Browse();
        // Fixed measures replace those of the real screen, a width in pixels and the UI units per
        // pixel, so the expected offsets do not hang on the test's screen size. They must be in
        // place before DoPrepareSwipe works out the offsets.
        info.ScreenMetrics = () => (1280f, 0.625f);

        info.DoPrepareSwipe();

        // One screen width in UI units: 1280 pixels at 0.625 units a pixel.
        Assert.Equal(800f, info.SwipeSettings.RightX, 3);
        Assert.Equal(-800f, info.SwipeSettings.LeftX, 3);
        Assert.Equal(25f, info.SwipeSettings.PreswipeOffset);
        Assert.Equal(5000f, info.SwipeSettings.SwipeSpeed);
        Assert.Equal(0.625f, info.SwipeSettings.Adjustment);
        Assert.Equal(0f, info.SwipeSettings.XOffset);
        // The side views wait exactly one page away, at the same offsets the swipe settings were
        // given, so a full swipe brings one of them to the centre.
        Assert.Equal(-800f, info.LeftView!.Transform.LocalPosition.X, 3);
        Assert.Equal(800f, info.RightView!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_side_views_show_the_neighbours_and_a_page_turn_moves_the_next_card_into_the_centre_then_selects_it()
    {
        _fx.Own(AshTower);
        _fx.Own(ElmTower);
        _fx.Own(PineShardTower);
        CollectionInfo info = Browse();
        List<ICardInstance> order = Order();
        Assert.Equal(3, order.Count);
        Assert.Same(order[0], info.CardInstance);
        // The tab's list wraps: the card before the first is the last.
        Assert.Same(order[2], info.LeftView!.CardInstance);
        Assert.Same(order[1], info.RightView!.CardInstance);
        Action? secondStep = null;
        // Holds the second step back instead of running it, which lets the test look at the state
        // between the two steps.
        info.NextFrame = step => secondStep = step;
        // The views are remembered before the turn because the properties point to other views
        // afterwards. With cards 0, 1, 2 the panel starts as left 2, centre 0, right 1 and ends as
        // left 0, centre 1, right 2.
        CollectionInfoView oldCentre = info.ActiveView!, oldRight = info.RightView!;

        info.FinishSwipe(toLeft: true);

        // At once: the old right view is the centre, the old centre the left one, and the
        // recycled view on the right shows the card after the new centre.
        Assert.Same(oldRight, info.ActiveView);
        Assert.Same(oldCentre, info.LeftView);
        Assert.Same(order[1], info.CardInstance);
        Assert.Same(order[2], info.RightView!.CardInstance);
        // The view that left the centre shrinks to half size in X and Y while the new centre
        // stands at full size.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1f), info.LeftView!.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, info.ActiveView!.Transform.LocalScale);
        // The tab still selects the old card until the next frame.
        Assert.Same(order[0], Tab.GetFirstSelectedCard()!.CardInstance);

        // Now the tab catches up: its selection and the panel's cell move to the new card, and the
        // neighbours must stay as the first step set them.
        secondStep!();

        Assert.Same(order[1], Tab.GetFirstSelectedCard()!.CardInstance);
        Assert.Same(Tab.GetCardView(order[1]), info.CardView);
        Assert.Same(order[0], info.LeftView!.CardInstance);
        Assert.Same(order[2], info.RightView!.CardInstance);
    }

    [Fact]
    public void A_page_turn_to_the_previous_card_puts_the_old_centre_on_the_right()
    {
        _fx.Own(AshTower);
        _fx.Own(ElmTower);
        _fx.Own(PineShardTower);
        CollectionInfo info = Browse();
        List<ICardInstance> order = Order();
        // Runs the second step on the spot, so the whole page turn is over when FinishSwipe
        // returns.
        info.NextFrame = step => step();

        info.FinishSwipe(toLeft: false);

        // Going back from card 0 wraps round to card 2. Card 0 then stands on its right, and card
        // 1, the one before it, on its left.
        Assert.Same(order[2], info.CardInstance);
        Assert.Same(order[0], info.RightView!.CardInstance);
        Assert.Same(order[1], info.LeftView!.CardInstance);
        Assert.Same(order[2], Tab.GetFirstSelectedCard()!.CardInstance);
    }

    [Fact]
    public void A_page_turn_past_the_tabs_page_turns_the_tab_to_the_new_card()
    {
        // One card more than a page holds, so that the last in the order falls on the second page,
        // which has index 1.
        for (int i = 0; i < CollectionTab.PageSize + 1; i++) _fx.Own(i % 2 == 0 ? AshTower : ElmTower);
        CollectionInfo info = Browse();
        List<ICardInstance> order = Order();
        info.NextFrame = step => step();
        // Starts from the last card of page 0. The side views are then brought up to date, so that
        // the right one holds the card at index PageSize, the first of the next page, before the
        // turn.
        info.SetCardView(Tab.GetCardView(order[CollectionTab.PageSize - 1]));
        info.UpdateSideCards();
        Assert.Equal(0, Tab.Page);

        info.FinishSwipe(toLeft: true);

        Assert.Same(order[CollectionTab.PageSize], info.CardInstance);
        Assert.Equal(1, Tab.Page);
    }

    [Fact]
    public void No_swipe_with_a_single_card_in_craft_mode_behind_a_dialog_or_under_a_tutorial_lock()
    {
        _fx.Own(AshTower);
        CollectionInfo info = Browse();
        // With a single card there is no neighbour to page to, so the swipe is refused and the
        // side view is hidden.
        Assert.False(info.CanSwipe());
        Assert.False(info.LeftView!.SceneObject.ActiveSelf);

        _fx.Own(ElmTower);
        // Showing the tab again makes the panel take the second card into account; from here on
        // there is something to page to, and each later refusal has its own cause.
        Window.SwitchToActiveTab();
        Assert.True(info.CanSwipe());

        info.SetMode(NewInfocard.ViewMode.Craft, false);
        Assert.False(info.CanSwipe());
        // A cell shown again leaves Craft for Info.
        info.SetCardView(info.CardView);
        Assert.Equal(NewInfocard.ViewMode.Info, info.CurrentMode);
        Assert.True(info.CanSwipe());

        BaseScenario.Locked = true;
        Assert.False(info.CanSwipe());
        // The lock is static, so it has to be released here: otherwise the dialog check below
        // would pass because of the lock, and later tests would find it set.
        BaseScenario.Locked = false;

        _fx.Modal.Alert("title", "text", null);
        Assert.False(info.CanSwipe());
    }

    [Fact]
    public void A_missing_cell_hides_the_panel()
    {
        _fx.Own(AshTower);
        CollectionInfo info = Browse();
        Assert.True(info.SceneObject.ActiveSelf);

        // A null cell is a valid call meaning that there is no card to show; the panel was visible
        // before, so the hiding comes from this call.
        info.SetCardView(null);

        Assert.False(info.SceneObject.ActiveSelf);
        Assert.False(info.CanSwipe());
    }

    [Fact]
    public void Info_mode_offers_the_fuse_lock_switch_whose_tap_locks_the_card_and_other_modes_hide_it()
    {
        RegularCardInstance tower = _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;
        // The pair reads as whether the switch is shown, then whether the card is locked for fuse.
        Assert.Equal((true, false), view.FuseLockSwitch);
        // Nobody is signed in to a social platform on the desktop: no share switch.
        Assert.False(view._settingsButtons!.sharedBtn!.ActiveSelf);

        // The click is sent to the button's own object, so the wiring from the button to the card
        // is tested along with the result.
        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(view._settingsButtons.lockBtn!, static h => h.OnClick());

        Assert.True(tower.IsLockedForFuse);
        Assert.Equal((true, true), view.FuseLockSwitch);
        // Leaving Info only hides the switch. The card stays locked, so the switch comes back
        // ticked, and the second tap below unlocks it.
        view.SetMode(NewInfocard.ViewMode.Fuse);
        Assert.False(view.FuseLockSwitch.Shown);
        view.SetMode(NewInfocard.ViewMode.Info);
        Assert.Equal((true, true), view.FuseLockSwitch);
        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(view._settingsButtons.lockBtn!, static h => h.OnClick());
        Assert.False(tower.IsLockedForFuse);
    }

    [Fact]
    public void Info_mode_offers_the_upgrade_and_fuse_mode_shows_the_next_fuse_bar_and_no_buttons()
    {
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;
        Assert.True(view.UpgradeButtonShown);
        Assert.False(view.UpgradeButtonLocked);
        Assert.False(view.RuneButtonsShown);
        // A new card stands at fuse level 1, and the figure after the slash is the cap for its
        // rarity, 0.
        Assert.Equal("1/" + ConstantData.GetMaxFuseLevel(0), view.LevelText);

        // The mode is set on the view itself and not through the panel, so this checks the view's
        // layout alone.
        view.SetMode(NewInfocard.ViewMode.Fuse);

        Assert.False(view.UpgradeButtonShown);
        Assert.False(view.CraftButtonShown);
        Assert.True(view._nextFuseProgress!.SceneObject.ActiveSelf);
        Assert.Equal(CollectionInfoView.FuseBarSprite, view.FuseBarForeground);
    }

    [Fact]
    public void The_upgrade_button_looks_locked_and_explains_the_level_until_fuse_is_unlocked()
    {
        // Undoes the constructor's unlocking. Both the bonus and the level are changed before
        // Browse, so the view is built for a player without fuse; the 1 in the expected text below
        // is this level.
        _fx.Profile.Data.UnlockedBonuses!.Remove(GameBonus.UnlockFuse);
        _fx.Profile.Data.Level = 1;
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;

        Assert.True(view.UpgradeButtonLocked);
        string why = TextManager.ParseAndFormat("infocard_fuse_locked_tooltip", ConstantData.GetLevelForNextGameBonus(1, GameBonus.UnlockFuse));
        Assert.Equal(why, view.TooltipText("OpenInfoCard"));
        // The upgrade opens nothing while fuse is locked: its tap says the level in the notice.
        view.OnMoreClick();
        Assert.False(Infocard.Enabled);
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        Assert.Equal(why, notice.Text);

        // The same view is asked again without being reopened: the explanation is worked out on
        // each request, so it empties as soon as the bonus is there.
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockFuse);
        Assert.Equal("", view.TooltipText("OpenInfoCard"));
    }

    [Fact]
    public void A_shard_card_shows_its_shard_count_instead_of_the_fuse_block_and_no_upgrade()
    {
        // Seven shards of the ten the type needs: the label reads 7/10 and the bar stands at 7 /
        // 10 = 0.7.
        _fx.OwnShards(OakShardTower, 7, 3);
        CollectionInfoView view = Browse().ActiveView!;

        Assert.Equal("7/10", view.ShardsText);
        Assert.True(view.ShardsGo!.ActiveSelf);
        Assert.False(view.FuseExpGo!.ActiveSelf);
        Assert.False(view.UpgradeButtonShown);
        Assert.Equal(0.7f, view._shardsProgress!.Value, 3);
        // Card shards by video are off for every spender group by default: assembly is offered,
        // active only with enough shards; the video button never shows on the desktop.
        Assert.True(view.AssembleButtonShown);
        Assert.False(view.AssembleButtonActive);
        Assert.False(view.VideoButtonShown);
        Assert.Equal(TextManager.ParseAndFormat("infocard_level_shard_description"), view.TooltipText("ShardBack"));
    }

    [Fact]
    public void A_shard_type_that_names_no_shard_count_shows_an_empty_bar_rather_than_dividing_by_zero()
    {
        using IDisposable types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType("info_countless_tower", "info_countless_tower", 81103) { BaseUseCount = 1, BaseMaxUseCount = 2, ShardsForAssemble = 0 });
        _fx.OwnShards("info_countless_tower", 4, 0);
        CollectionInfoView view = Browse().ActiveView!;

        // In floats 4 / 0 would be infinity and 0 / 0 not a number. Neither equals 0, so a view
        // that divided without looking at the needed count would fail here.
        Assert.Equal(0f, view._shardsProgress!.Value);
        Assert.False(float.IsNaN(view._shardsProgress.Value));
    }

    [Fact]
    public void Nine_uses_of_nine_show_seven_pips_the_arrow_and_nine_of_nine()
    {
        using IDisposable types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType("info_many_tower", "info_many_tower", 81101) { BaseUseCount = 9, BaseMaxUseCount = 9 });
        RegularCardInstance card = _fx.Own("info_many_tower");
        // Set before the window opens, because the view reads the uses when it is given the card.
        card.Upgrades.UseCount = 9;
        CollectionInfoView view = Browse().ActiveView!;

        Assert.Equal("9/9", view.UsesText);
        // The label keeps the true figures, while the row stops at seven pips for both the maximum
        // and the uses; the arrow marks that there are more than the row shows.
        Assert.Equal(7, view.ShownMaxPips);
        Assert.Equal(7, view.ShownUsePips);
        Assert.True(view.ArrowShown);
    }

    [Fact]
    public void A_foil_card_of_rarity_two_shows_four_stars_the_first_foil_and_the_foil_border()
    {
        using IDisposable types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType("info_shiny_tower_foil", "info_shiny_tower_foil", 81102) { BaseUseCount = 1, BaseMaxUseCount = 5, BaseFoilLevel = 1 });
        // The 2 is the rarity. Together with the type's foil level of 1 it gives four stars, of
        // which one is foil, and that one comes first in the row.
        _fx.Own("info_shiny_tower_foil", 2);
        CollectionInfoView view = Browse().ActiveView!;

        Assert.Equal(4, view.ShownStars);
        Assert.Equal(1, view.FoilStars);
        Assert.Equal("little_star_foil", view._rarityStars[0].SpriteName);
        Assert.Equal("card_border_middle_foil", view.BorderSprite);
    }

    [Theory]
    [InlineData("Level", "infocard_level_description_0")]
    [InlineData("RarityLetter", "infocard_rarity_0_description_0")]
    [InlineData("CardName", "infocard_cardname_description")]
    [InlineData("Count", "infocard_count_description_tower")]
    [InlineData("Runes", "infocard_runes_description")]
    [InlineData("Elsewhere", null)]
    public void Each_part_of_the_view_explains_itself_by_its_name(string part, string? key)
    {
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;

        // The tooltip is picked by the name of the part under the pointer. Some keys also carry
        // the card's rarity or kind, here 0 and tower, and an unknown name gives an empty text and
        // not null.
        Assert.Equal(key is null ? "" : TextManager.ParseAndFormat(key), view.TooltipText(part));
    }

    [Fact]
    public void The_damage_row_of_a_tower_that_deals_damage_over_time_has_the_dot_tooltip()
    {
        const string poison = "air_poison_tower";
        // Guards the premise: if the settings ever drop the flag from this tower, the test stops
        // here and not at a puzzling tooltip key.
        Assert.True((SettingsStorage.GetEntitySettingsByCardTypeId(poison)!.Flags & EntityFlags.HasDOT) != 0);
        _fx.Own(poison);
        CollectionInfoView view = Browse().ActiveView!;

        Assert.Equal("infocard_stat_damage_dot_tower_description", view.StatTooltipKey(CardStat.Damage));
        // Damage over time changes the key of the damage row alone; the range row keeps the
        // ordinary tower key.
        Assert.Equal("infocard_stat_range_tower_description", view.StatTooltipKey(CardStat.Range));
        Assert.Equal([CardStat.Damage, CardStat.Range, CardStat.Price], view.BaseStatRows.Select(r => r.Stat));
    }

    [Fact]
    public void A_craft_result_shows_its_second_reward_or_the_empty_text()
    {
        _fx.Own(AshTower);
        // Owned before Browse so that the tab has a cell for it. The second reward needs no cell,
        // as it is passed as a card.
        ICardInstance result = _fx.Own(ElmTower);
        CollectionInfo info = Browse();
        // This call also puts the panel into Craft mode, which is what stops the swipe below.
        info.SetCardViewAsCraftResult(Tab.GetCardView(result), _fx.Own(PineShardTower));
        CollectionInfoView view = info.ActiveView!;

        Assert.Equal(NewInfocard.ViewMode.Craft, info.CurrentMode);
        Assert.False(info.CanSwipe());
        Assert.True(view._craftInfoObj!.ActiveSelf);
        Assert.True(view._craftDescriptionLabel!.SceneObject.ActiveSelf);
        Assert.False(view._craftemptyLabel!.SceneObject.ActiveSelf);
        Assert.False(view.CraftButtonShown);

        // Null stands for a craft without a second reward: the empty text takes the place of the
        // description, and the two are never shown together here.
        view.ShowAdditionalCraftReward(null);

        Assert.False(view._craftDescriptionLabel.SceneObject.ActiveSelf);
        Assert.True(view._craftemptyLabel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "craft_no_attempts_label")]
    [InlineData(3, "craft_attempts_label")]
    public void The_craft_attempts_read_none_or_the_count_and_its_label(int count, string key)
    {
        _fx.Own(AshTower);
        CollectionInfoView view = Browse().ActiveView!;

        view.UpdateCraftResultCount(count);

        // Below 1 the text stands alone with no number; otherwise the count and a space go before
        // it, as in 3 followed by the attempts label.
        string expected = count < 1 ? TextManager.GetText(key) : count + " " + TextManager.GetText(key);
        Assert.Equal(expected, view.CraftText);
    }

    [Fact]
    public void The_info_card_of_a_card_that_cannot_fuse_opens_in_info_when_fuse_is_asked_for()
    {
        _fx.Own(AshTower);
        ICardInstance enchant = _fx.Own(UseEnchant);
        CollectionInfo info = Browse();
        info.SetCardView(Tab.GetCardView(enchant));

        // A use enchant cannot be a fuse target, so the request for Fuse has to fall back to Info
        // and not open an unusable fuse panel.
        info.ShowInfoCard(NewInfocard.ViewMode.Fuse);

        Assert.True(Infocard.Enabled);
        Assert.Same(enchant, Infocard.Context!.CardInstance);
        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context.ViewMode);
        Assert.False(Infocard.FuseShown);
        // The panel's context is the one the window shows.
        Assert.Same(info.ActiveView!.InfocardContext, Infocard.Context);
    }

    [Fact]
    public void The_upgrade_opens_the_fuse_mode_over_the_tab_and_a_picked_food_card_is_fused_into_the_card_once()
    {
        // Target and food are of the same type on purpose: only a copy adds a use, which the
        // preview and the final use count rely on.
        RegularCardInstance target = _fx.Own(AshTower);
        RegularCardInstance food = _fx.Own(AshTower);
        _fx.Own(ElmTower);
        _fx.SetLumen(1000);
        CollectionInfo info = Browse();
        // Chooses the target by its cell, since either of the two equal towers could come first in
        // the tab's order.
        info.SetCardView(Tab.GetCardView(target));

        info.ActiveView!.OnMoreClick();

        Assert.True(Infocard.Enabled);
        Assert.True(Infocard.FuseShown);
        Assert.Equal(NewInfocard.ViewMode.Fuse, Infocard.Context!.ViewMode);
        // The fuse mode borrows the collection's own tab and panel: both stay visible under the
        // infocard and change their mode, and the tab's cells now pick food.
        Assert.Equal(CollectionWindow.Mode.Fuse, Tab.Mode);
        Assert.True(Tab.SceneObject.ActiveInHierarchy);
        Assert.True(info.SceneObject.ActiveInHierarchy);
        Assert.Equal(NewInfocard.ViewMode.Fuse, info.CurrentMode);
        Assert.False(info.ActiveView!.UpgradeButtonShown);

        // A copy of the card adds a use: the preview shows "+1"; the price is one step at rarity 0.
        CollectionCardView foodCell = Tab.GetCardView(food)!;
        foodCell.OnCardClick!(foodCell);
        Assert.Single(Infocard.FusePanel.GetCardsForFuse());
        Assert.Equal(1, info.ActiveView!.PreviewUses);
        Assert.Equal(TextManager.ParseAndFormat(NewInfocard.FuseKeys.Price, 15), Infocard.FusePriceText);
        // Read before the fuse because the target is changed in place; afterwards the old numbers
        // would be gone.
        float exp = target.Upgrades.FuseExp;
        int uses = target.Upgrades.UseCount;

        // FuseUp only asks. Cards and lumen change when the dialog's positive button is pressed.
        Infocard.FusePanel.FuseUp();
        _fx.Button(AlertButtonType.Positive).Click();

        // The food must vanish from the collection, the tab and the selection alike. A picked card
        // left behind could be fed in again, and the checks for one added use and one price of 15
        // show that the fuse ran once.
        Assert.DoesNotContain(food, _fx.Collection.AllCards());
        Assert.True(target.Upgrades.FuseExp > exp);
        Assert.Equal(uses + 1, target.Upgrades.UseCount);
        Assert.Equal(1000 - 15, _fx.Profile.Resources!.Lumen);
        Assert.Null(Tab.GetCardView(food));
        Assert.Empty(Infocard.FusePanel.GetCardsForFuse());
        Assert.Same(target, info.CardInstance);

        // Closing hands the tab back to browsing with the card selected in the panel.
        Infocard.OnClose();
        // The tab was lent to the fuse, so closing must end the fuse panel and restore the tab's
        // mode, or taps in the collection would still pick food.
        Assert.False(Infocard.FusePanel.IsActive);
        Assert.Equal(CollectionWindow.Mode.CollectionWithInfo, Tab.Mode);
        Assert.Same(target, Window.ActiveInfo!.CardInstance);
        Assert.Same(Tab.GetCardView(target), Tab.GetFirstSelectedCard());
    }

    [Fact]
    public void A_page_turn_in_fuse_mode_moves_the_fuse_to_the_next_card_and_drops_the_food_picked()
    {
        _fx.Own(AshTower);
        _fx.Own(ElmTower);
        _fx.Own(PineShardTower);
        CollectionInfo info = Browse();
        List<ICardInstance> order = Order();
        info.NextFrame = step => step();
        info.ActiveView!.OnMoreClick();
        Assert.Same(order[0], Infocard.FusePanel.Target);
        // The food is card 2 and not card 1, the next target, so an empty selection after the turn
        // cannot be explained by the picked card having become the target itself.
        CollectionCardView food = Tab.GetCardView(order[2])!;
        food.OnCardClick!(food);
        Assert.Single(Infocard.FusePanel.GetCardsForFuse());

        info.FinishSwipe(toLeft: true);

        Assert.Same(order[1], info.CardInstance);
        // The panel's centre and the fuse target are separate references and must move together;
        // otherwise the player would see one card and feed another.
        Assert.Same(order[1], Infocard.FusePanel.Target);
        Assert.Empty(Infocard.FusePanel.GetCardsForFuse());
        Assert.True(Infocard.FuseShown);
        Assert.Equal(NewInfocard.ViewMode.Fuse, info.CurrentMode);
        // The infocard's own face stays put away under the fuse mode.
        Assert.False(Infocard.CurrentView!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_page_turn_in_evolve_mode_puts_the_evolve_panels_essence_balloon_away()
    {
        _fx.Own(AshTower);
        _fx.Own(ElmTower);
        CollectionInfo info = Browse();
        info.NextFrame = step => step();
        info.SetMode(NewInfocard.ViewMode.Evolve, true);
        // The balloon is opened by hand. It belongs to the infocard's evolve panel and not to the
        // views that change places, so the page turn has to put it away itself.
        Infocard.EvolvePanel.ShowEssenceTooltip(EssenceTypes.Fire, 0);
        Assert.True(Infocard.EvolvePanel.TooltipShown);

        info.FinishSwipe(toLeft: true);

        Assert.False(Infocard.EvolvePanel.TooltipShown);
    }

    // A rune shown on the panel through a cell of its own: the rune tab lists no stacks yet.
    private CollectionInfo ShowRune(ICardInstance rune)
    {
        // The tower gives Browse a card to open the panel with; the rune's cell then replaces it.
        _fx.Own(AshTower);
        CollectionInfo info = Browse();
        var host = new SceneObject("RuneCellHost");
        CollectionCardView cell = CollectionCardView.Create(host, "Rune");
        cell.SetCard(rune);
        info.SetCardView(cell);
        return info;
    }

    [Fact]
    public void A_rune_merges_four_equal_runes_into_one_of_the_next_rarity_after_the_confirmation()
    {
        // Four runes are exactly what one merge takes, so the merge button shows and nothing is
        // left over afterwards.
        ICardInstance rune = _fx.OwnRunes(4);
        CollectionInfo info = ShowRune(rune);
        Assert.True(info.ActiveView!.RuneButtonsShown);
        Assert.True(info.ActiveView.RuneCraftButtonShown);
        Assert.True(info.ActiveView.MergeRuneButtonShown);
        Assert.False(info.ActiveView.CraftButtonShown);

        // Only the question comes up here; the runes are used once the dialog is confirmed.
        info.OnMergeRunes();
        Assert.Equal(TextManager.ParseAndFormat("warning_rune_merge_confirm", 4), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        List<ICardInstance> runes = [.. _fx.Collection.AllCards().Where(c => c.Kind == CardInstanceKind.Rune)];
        // Single proves that all four runes were used up and one came back, its rarity raised from
        // 0 to 1.
        ICardInstance merged = Assert.Single(runes);
        Assert.Equal(1, merged.Upgrades.Rarity);
    }

    [Fact]
    public void A_rune_without_enough_equal_runes_is_refused_with_the_count_it_needs()
    {
        ICardInstance rune = _fx.OwnRunes(2);
        CollectionInfo info = ShowRune(rune);
        Assert.False(info.ActiveView!.MergeRuneButtonShown);
        Assert.False(info.ActiveView.MergeAllButtonActive);

        // The button is hidden with two runes, yet the handler is called directly: it must check
        // the count for itself, name the four it needs and leave both runes in the collection.
        info.OnMergeRunes();

        Assert.Equal(TextManager.ParseAndFormat("warning_rune_merge_missing_second_rune", 4), _fx.Modal.DialogView.Message);
        Assert.Equal(2, _fx.Collection.AllCards().Count(c => c.Kind == CardInstanceKind.Rune));
    }

    [Fact]
    public void A_second_tap_on_the_video_shard_while_its_video_runs_does_nothing_and_a_reward_reported_twice_grants_one_shard()
    {
        _fx.OwnShards(OakShardTower, 3, 3);
        CollectionInfoView view = Browse().ActiveView!;
        // Keeps the callbacks instead of playing videos, so the test decides when a video ends,
        // with what result and how often it is reported.
        var answers = new List<Action<bool>>();
        view.BuyForVideo = (callback, _, _) => answers.Add(callback);
        // Lets the request through, as the view asks this before it starts a video.
        view.VideoLimitReached = () => false;
        // Sums over all the card's stacks, so a shard is counted whether it joins the present
        // stack or comes as a new one.
        int Shards() => _fx.Collection.AllCards().Where(c => c.CardType?.Id == OakShardTower).Sum(c => c.ShardsCount);

        view.OnVideoReward();
        view.OnVideoReward();

        Assert.Single(answers);
        Assert.True(view.VideoPending);
        // The first report grants the shard and ends the pending state; the second finds nothing
        // pending and must add nothing, so 3 shards become 4 and not 5.
        answers[0](true);
        answers[0](true);
        Assert.False(view.VideoPending);
        Assert.Equal(4, Shards());
        Assert.True(_fx.Profile.RewardedVideoManager!.IsShardObtained(OakShardTower));

        // The next tap is refused: this card type had its video shard.
        view.OnVideoReward();
        // Still the one callback from the first tap: the refusal comes before another video is
        // asked for.
        Assert.Single(answers);
        Assert.Equal(TextManager.ParseAndFormat("addshard_cooldown_warning"), _fx.Modal.DialogView.Message);
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_the_button_answers_again()
    {
        _fx.OwnShards(OakShardTower, 3, 3);
        CollectionInfoView view = Browse().ActiveView!;
        var answers = new List<Action<bool>>();
        view.BuyForVideo = (callback, _, _) => answers.Add(callback);
        view.VideoLimitReached = () => false;

        view.OnVideoReward();
        // A failed video must end the pending state as well, or the next tap would be ignored as a
        // second tap on a running video. The type is not marked as served either, so that tap may
        // ask again.
        answers[0](false);
        view.OnVideoReward();

        Assert.Equal(2, answers.Count);
        Assert.Equal(3, _fx.Collection.AllCards().Where(c => c.CardType?.Id == OakShardTower).Sum(c => c.ShardsCount));
        Assert.False(_fx.Profile.RewardedVideoManager!.IsShardObtained(OakShardTower));
    }

    [Fact]
    public void Without_videos_the_video_shard_is_refused_with_the_no_video_alert()
    {
        _fx.OwnShards(OakShardTower, 3, 3);
        CollectionInfoView view = Browse().ActiveView!;
        int asked = 0;
        // Only the request is replaced, to count the calls. VideoLimitReached keeps its own
        // answer, unlike in the two tests before, and the refusal must come before any request is
        // made.
        view.BuyForVideo = (_, _, _) => asked++;

        view.OnVideoReward();

        Assert.Equal(0, asked);
        Assert.Equal(TextManager.ParseAndFormat("video_novideo_warning"), _fx.Modal.DialogView.Message);
    }

    [Fact]
    public void A_share_from_the_infocard_puts_the_collections_card_info_back_to_info_and_opens_the_chat()
    {
        _fx.Own(AshTower);
        CollectionInfo info = Browse();
        // The panel is put into Fuse first, so that finding it in Info after the share proves that
        // the share reset it.
        info.SetMode(NewInfocard.ViewMode.Fuse, false);
        Ui.ShowWindow(new InfocardWindowContext(info.CardInstance!, null, NewInfocard.Buttons.Close, null, NewInfocard.OpenedFromPlace.Collection));

        // Sharing leaves the infocard for the chat window, so the collection behind it must be
        // hidden as well.
        Infocard.OnShare();

        Assert.Equal(NewInfocard.ViewMode.Info, info.CurrentMode);
        Assert.IsType<ChatWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Assert.False(Window.SceneObject.ActiveSelf);
    }
}
