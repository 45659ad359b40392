using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The rest of the map HUD: the currencies standing in for the keys, the PvP and league badges, the
/// HUD offer, the avatar, the corner buttons of features not here yet, the timers and the gain labels.
/// </summary>
public sealed class MapHudFeaturesTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly MapUiController _hud;

    public MapHudFeaturesTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _hud = Ui.Require<MapUiController>();
        _profile = ProfileKit.New();
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private static string Text(UILabel? label) => label?.Text ?? "";

    [Theory]
    [InlineData(89, false)]
    [InlineData(90, true)]
    public void With_the_shop_up_the_red_crystals_stand_in_for_the_keys_from_level_90(int level, bool red)
    {
        _profile.Data.Level = level;
        _hud._zoneEventCurrencyGo!.SetActive(true);
        _hud.TryShowRedCrystalButton();
        Assert.Equal((red, !red, false), (_hud._redCrystalButton!.ActiveSelf, _hud._keysButton!.ActiveSelf, _hud._zoneEventCurrencyGo.ActiveSelf));

        // Back from the shop on the main area: the keys again.
        _hud.HideRedCrystalButton();
        Assert.Equal((false, true, false), (_hud._redCrystalButton.ActiveSelf, _hud._keysButton.ActiveSelf, _hud._zoneEventCurrencyGo.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true, 2, true, "2")]
    [InlineData(3, false, 0, true, "3")]
    [InlineData(3, false, 2, true, "5")]
    [InlineData(3, true, 0, false, "0")]
    [InlineData(0, false, 0, false, "0")]
    public void The_mines_and_league_badges_count_the_mines_and_the_rewards_waiting(int mines, bool onlyRewards, int rewards, bool shown, string value)
    {
        _hud.SetPvpNotification(mines, onlyRewards, rewards);
        _hud.SetLeaguePvpNotification(mines, onlyRewards, rewards);
        Assert.Equal((shown, value), (_hud._pvpNotification!.ActiveSelf, Text(_hud._pvpNotificationValue)));
        Assert.Equal((shown, value), (_hud._leagueNotification!.ActiveSelf, Text(_hud._leagueNotificationValue)));
    }

    // The shop's badge counts the offers not seen yet, daily and weekly, on its red as the other badges do: never an empty red square.
    [Theory]
    [InlineData(1, 0, true, "1")]
    [InlineData(2, 1, true, "3")]
    [InlineData(0, 0, false, "")]
    public void The_shop_badge_shows_how_many_offers_are_new(int daily, int weekly, bool shown, string value)
    {
        (_profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockShop] = 1;
        for (int i = 0; i < daily + weekly; i++)
            _profile.Data.TimeOffers["offer" + i] = new TimeOfferState { OfferId = "offer" + i, Category = i < daily ? TimeOfferCategory.Daily : TimeOfferCategory.Weekly };
        _hud.UpdateShopNewOffersNotification();
        Assert.Equal(shown, _hud._shopNewOffersNotification!.ActiveSelf);
        if (shown) Assert.Equal(value, Text(_hud._shopNewOffersLabel));
    }

    // A badge holds its whole number on its red: three digits widen it leftwards from the button's corner, where its
    // right edge stays; a one-digit badge stays square.
    [Theory]
    [InlineData(5)]
    [InlineData(532)]
    [InlineData(7)]
    public void A_badge_widens_to_hold_its_number_and_keeps_its_corner(int count)
    {
        (_profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockCollection] = 1;
        SceneObject badge = _hud._collectionNewCounter!;
        UISprite back = badge.GetComponent<UISprite>()!;
        float right = badge.Transform.LocalPosition.X + back.Width / 2f;
        _hud.UpdateNewCardsCount(532);
        _hud.UpdateNewCardsCount(count);
        UILabel label = _hud._collectionNewCounterLabel!;
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.True(back.Width >= label.PrintedSize.X + 2 * MapUiController.BadgePad, $"'{label.Text}' ({label.PrintedSize.X} wide) runs off its badge ({back.Width} wide)");
        Assert.True(back.Width >= back.Height);
        if (count < 10) Assert.Equal(back.Height, back.Width);
        Assert.Equal(right, badge.Transform.LocalPosition.X + back.Width / 2f, 1);
    }

    [Fact]
    public void A_hud_offer_without_a_catalogue_item_is_logged_once_and_neither_shown_nor_opened()
    {
        _profile.Data.ActiveOffersStorage.ActiveContextOffers.Add(new OfferActivationData { OfferId = "Box404", ForHud = true, EndTime = ProfileKit.Start.AddHours(2) });

        _hud.UpdateHudOfferButton();
        _hud.UpdateHudOfferButton();
        _hud.ShowActiveHudOffer();

        Assert.False(_hud._offerButton!.ActiveSelf);
        Assert.Single(_fx.Lines(OstrelLog.LogLevel.Warning), l => l.Contains("Box404", StringComparison.Ordinal));
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);
        Assert.False(Ui.Require<ModalController>().Tooltip!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_avatar_loads_a_named_picture_once_and_an_empty_call_releases_it_for_the_next_name()
    {
        PlayerProfileButtonView badge = _hud.profileButtonView!;
        TextureCache cache = Core.TextureCache!;

        badge.SetAvatar("avatar_first", null);
        badge.SetAvatar("avatar_second", null);
        Assert.Equal("avatar_first", badge.AvatarName);
        Assert.True(badge.genericAvatarTexture!.SceneObject.ActiveSelf);
        Assert.False(badge.steamAvatarTexture!.SceneObject.ActiveSelf);
        Assert.True(cache.IsPersistent("avatar_first"));

        badge.SetAvatar(null, null);
        Assert.Null(badge.AvatarName);
        Assert.False(cache.IsPersistent("avatar_first"));
        Assert.True(badge.genericAvatarTexture.SceneObject.ActiveSelf);

        badge.SetAvatar("avatar_second", null);
        Assert.Equal("avatar_second", badge.AvatarName);

        // A picture handed over directly shows in the platform's widget.
        badge.SetAvatar(null, null);
        var own = new Texture2D(4, 4);
        badge.SetAvatar(null, own);
        Assert.False(badge.genericAvatarTexture.SceneObject.ActiveSelf);
        Assert.True(badge.steamAvatarTexture.SceneObject.ActiveSelf);
        Assert.Same(own, badge.steamAvatarTexture.Texture);
    }

    [Fact]
    public void The_help_button_stays_locked_and_opens_no_window_until_there_are_help_pages()
    {
        try
        {
            // The server sent no help: the button has the lock look, says why, and opens nothing.
            HelpWindowController.HasPages = () => false;
            _profile.FullUpdateUI();
            Assert.True(MapUiController.IsLockedLook(_hud._helpButton), "help button");
            Assert.Equal("Help pages are not available right now", _hud.LockedTooltipText(_hud._helpButton!));
            _hud.ShowHelp();
            Assert.False(Ui.Require<WindowController>().HasActiveWindows);

            HelpWindowController.HasPages = () => true;
            _hud.UpdateButtonsState();
            Assert.False(MapUiController.IsLockedLook(_hud._helpButton), "help button with pages");
            Assert.Equal("", _hud.LockedTooltipText(_hud._helpButton!));
            _hud.ShowHelp();
            Assert.True(Ui.Require<WindowController>().HelpWindow is { Enabled: true });
        }
        finally
        {
            HelpWindowController.HasPages = () => false;
        }
    }

    [Fact]
    public void A_locked_button_keeps_its_grey_body_through_a_press_and_a_hidden_hud()
    {
        _profile.FullUpdateUI();
        SceneObject[] locked = [_hud._shopButton!, _hud._mailButton!];
        foreach (SceneObject button in locked)
        {
            var control = button.GetComponent<UIButton>()!;
            control.SetState(UIButton.State.Pressed, true);
            control.SetState(UIButton.State.Normal, true);
        }
        // The HUD goes with a battle and comes back.
        _hud.SceneObject.SetActive(false);
        _hud.SceneObject.SetActive(true);
        Assert.All(locked, b => Assert.Equal(MapUiController.LockedButtonColor, b.GetComponent<UISprite>()!.Color));
        // An open feature still shows the accent.
        Assert.Equal(WorldMapLayout.HudAccentColor, _hud._nextPointButton!.GetComponent<UISprite>()!.Color);
    }

    [Fact]
    public void Corner_and_column_buttons_of_features_not_here_keep_their_lock_and_say_why()
    {
        _profile.FullUpdateUI();
        Assert.All([_hud._essenceButtonLocked!, _hud._castleAreaButton!],
            b => Assert.True(MapUiController.IsLockedLook(b), b.Name));
        // The chat is here: its widget is open.
        Assert.False(MapUiController.IsLockedLook(_hud._chatButton!));
        Assert.True(_hud._essenceButtonLocked!.ActiveSelf);
        Assert.False(_hud._essenceButtonUnLocked!.ActiveSelf);
        Assert.Equal("Essences open at level 13", _hud.CornerTooltipText(_hud._essenceButtonLocked));
        Assert.Equal("The castle opens at level 3", _hud.CornerTooltipText(_hud._castleAreaButton!));
        // The mines are here: their button is open and shows the PvP mines window.
        Assert.False(MapUiController.IsLockedLook(_hud._minesButton!));
        _hud.ShowLeaderboards();
        Assert.IsType<MinesWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Ui.Require<WindowController>().CloseWindow();

        // Below the evolving's level the essences button opens nothing.
        _hud.ShowEssencesInventory();
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);
        // Evolving open: the open button takes the locked one's place and shows the essences inventory.
        _profile.Data.Level = 13;
        _hud.SetLvl(13);
        Assert.False(_hud._essenceButtonLocked.ActiveSelf);
        Assert.True(_hud._essenceButtonUnLocked.ActiveSelf);
        _hud.ShowEssencesInventory();
        Assert.IsType<EssencesInventoryContext>(Ui.Require<WindowController>().ActiveContext);
        Ui.CloseWindow();
        // Nothing runs: the column holds the castle only.
        Assert.All([_hud._saleButton!, _hud._gmEventsButton!, _hud._gmTextsButton!, _hud._eventAreaButton!, _hud._eventAreaUiButton!, _hud._offerButton!],
            b => Assert.False(b.ActiveSelf, b.Name));
        Assert.True(_hud._castleAreaButton!.ActiveSelf);
        // The zone event's area is here, its button not locked.
        Assert.False(MapUiController.IsLockedLook(_hud._eventAreaButton!));
        // Without an active zone event its press leads nowhere.
        _hud.GoToWorldMapAreaFromEvent();
        Assert.Equal("Area_main", Ui.Require<WorldmapUIController>().CurrentAreaName);
        // The sale is sold in the shop: its button is not locked.
        Assert.False(MapUiController.IsLockedLook(_hud._saleButton!));
        // The events window is here: its button is not locked, and with no active roll event it opens nothing.
        Assert.False(MapUiController.IsLockedLook(_hud._gmEventsButton!));
        _hud.ShowGMEvents();
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);
    }

    // The events button and the event area's, shown with no event running whose time they could show, have no time plate:
    // no empty plate stands under either.
    [Fact]
    public void A_column_button_with_no_time_to_show_has_no_empty_time_plate()
    {
        _hud._gmEventsButton!.SetActive(true);
        _hud._eventAreaButton!.SetActive(true);
        _hud.UpdateRollEventTimer();
        _fx.Step();
        Assert.False(_hud._gmEventsLabel!.Transform.Parent!.SceneObject.ActiveSelf, $"the events button's plate shows \"{Text(_hud._gmEventsLabel)}\"");
        Assert.False(_hud._zoneGmEventLabel!.Transform.Parent!.SceneObject.ActiveSelf, $"the event area's plate shows \"{Text(_hud._zoneGmEventLabel)}\"");
    }

    // The plates under the buttons (the battle pass's, the offer's) show the time left by its numbers and their units' marks;
    // the season's line under the badge has the room for its words.
    [Fact]
    public void The_timers_show_the_time_left_or_that_nothing_runs()
    {
        var left = new TimeSpan(2, 5, 0);
        _hud.UpdateBattlePassStatus(true, left);
        Assert.True(_hud._battlePassLabelContainer!.ActiveSelf);
        Assert.Equal("2h 5m", Text(_hud._battlePassLabel));
        _hud.UpdateBattlePassStatus(false, left);
        Assert.False(_hud._battlePassLabelContainer.ActiveSelf);

        _hud.UpdateSeasonStatus(true, left);
        Assert.Equal(TextManager.LocalizeTimeSpan(left), Text(_hud._seasonStatusText));
        _hud.UpdateSeasonStatus(false, left);
        Assert.Equal("No season", Text(_hud._seasonStatusText));
        // Hidden with the ratings, the season line keeps its text.
        _hud.ShowRatingLabels(false);
        _hud.UpdateSeasonStatus(true, left);
        Assert.Equal("No season", Text(_hud._seasonStatusText));
        Assert.False(_hud._pvpRating!.SceneObject.ActiveSelf);
        _hud.ShowRatingLabels(true);

        _hud.UpdateHudOfferTimer(left);
        Assert.Equal("2h 5m", Text(_hud._hudOfferTimeLabel));
        _hud.UpdateHudOfferTimer(new TimeSpan(13, 23, 59, 0));
        Assert.Equal("13d 23h", Text(_hud._hudOfferTimeLabel));
    }

    // The languages page says a tap changes every text at once: the texts the HUD writes itself (the level's caption,
    // the boost's and the season's state, the timers) are written again in the new language, with no restart.
    [Fact]
    public void A_switch_of_language_writes_every_text_of_the_hud_again_in_it()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        var left = new TimeSpan(4, 8, 0, 0);
        _hud.SetLvl(12);
        _hud.UpdateBoostStatus(false, TimeSpan.Zero);
        _hud.UpdateSeasonStatus(false, TimeSpan.Zero);
        _hud.UpdateBattlePassStatus(true, left);
        _hud.UpdateHudOfferTimer(left);
        PlayerProfileButtonView badge = _hud.profileButtonView!;
        Assert.Equal("Lv 12", badge.LevelText);
        Assert.Equal("No boost", badge.BoostText);

        Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        Ui.Require<WindowController>().ProfileAndOptionsWindow!.ApplyLanguage("Arabic");
        // The window hides the player's badge; closing it shows the badge again.
        Ui.CloseWindow();
        _fx.Step(2);
        Assert.True(badge.SceneObject.ActiveInHierarchy);

        Assert.Equal(ArabicShaper.Shape(TextManager.GetText(PlayerProfileButtonView.PlayerLevelAbr)) + " 12", badge.LevelText);
        Assert.Equal(ArabicShaper.Shape(TextManager.GetText(PlayerProfileButtonView.BoostButtonInactive)), badge.BoostText);
        Assert.Equal(ArabicShaper.Shape(TextManager.GetText(MapUiController.SeasonStatusNone)), Text(_hud._seasonStatusText));
        // Four days and eight hours, by the Arabic marks of a day and an hour.
        string time = ArabicShaper.Shape("4\u064A 8\u0633");
        Assert.Equal(time, Text(_hud._battlePassLabel));
        Assert.Equal(time, Text(_hud._hudOfferTimeLabel));
        // No text the HUD shows is left in English (the player's name is the player's own).
        var english = _hud.SceneObject.GetComponentsInChildren<UILabel>(false)
            .Where(l => l.IsActiveAndEnabled && !ReferenceEquals(l, badge.playerNameText) && l.Text.Any(char.IsAsciiLetter))
            .Select(l => l.Transform.GetPath() + ": " + l.Text).ToList();
        Assert.True(english.Count == 0, "English left on the HUD:\n" + string.Join("\n", english));
    }

    [Theory]
    [InlineData(100, 105, "+5")]
    [InlineData(100, 90, "-10")]
    [InlineData(100, 100, "0")]
    public void A_rating_change_floats_over_the_rating_for_a_second_and_a_half_with_its_sign(int oldRating, int newRating, string shown)
    {
        _hud.Enable();
        _hud.AddRatingWithAnimation(oldRating, newRating);
        SceneObject label = Assert.Single(_hud.GainLabels);
        Assert.Equal(shown, label.GetComponentInChildren<UILabel>()!.Text);
        Assert.Same(_hud.profileButtonView!.ratingIndicatorRoot, label.Transform.Parent);
        NumberTween tween = _hud._ratingLabel!.SceneObject.GetComponent<NumberTween>()!;
        Assert.Equal((oldRating, newRating), (tween.CurrentValue, tween.TargetValue));

        _fx.Step(80);
        Assert.Single(_hud.GainLabels);
        _fx.Step(15);
        Assert.Empty(_hud.GainLabels);
        Assert.False(SceneObject.Exists(label));
    }

    // A gain after a battle stands whole above the counter it adds to, on none of the player's badge's texts (the rating it counts
    // up included), its experience bar or its ratings' icons: drawn over the bar's thin line or the number, half of it is hidden.
    [Theory]
    [InlineData(false, 102)]
    [InlineData(true, 1000)]
    public void A_gain_stands_above_its_counter_on_none_of_the_badges_texts_bars_and_icons(bool rating, int gain)
    {
        _hud.Enable();
        _fx.Step(2);
        if (rating) _hud.AddRatingWithAnimation(100, 100 + gain);
        else _hud.AddExpWithAnimation(gain);
        _fx.Step(1);
        UILabel shown = Assert.Single(_hud.GainLabels).GetComponentInChildren<UILabel>()!;
        Assert.Equal("+" + gain.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);
        Rect at = Drawn(shown);
        string[] parts = ["ExpBack", "ExpFill", "PvpRatingIcon", "LeagueRatingIcon"];
        var crossed = _hud._playerInfo!.SceneObject.GetComponentsInChildren<UIWidget>()
            .Where(w => !ReferenceEquals(w, shown) && (w is UILabel { Text.Length: > 0 } || parts.Contains(w.SceneObject.Name)))
            .Where(w => Overlap(at, Drawn(w)) >= 1f).Select(w => w.SceneObject.Name).ToList();
        Assert.True(crossed.Count == 0, $"the gain at {at} lies on {string.Join(", ", crossed)}");
    }

    // Where a widget itself is drawn on the screen (its own corners, not the widgets under it): a text by the part of its box it
    // is printed in.
    private static Rect Drawn(UIWidget widget)
    {
        Camera camera = Ui.MainCamera!;
        Vector3[] corners = widget.WorldCorners;
        Vector3 a = camera.WorldToScreenPoint(corners[0]), b = camera.WorldToScreenPoint(corners[2]);
        Rect box = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return widget is UILabel label ? LayoutCheck.Printed(label, box) : box;
    }

    private static float Overlap(Rect a, Rect b) => MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    [Fact]
    public void Experience_and_card_gains_float_only_while_the_hud_is_up()
    {
        _hud.Enable();
        _hud.AddExpWithAnimation(25);
        _hud.AddCardWithAnimation();
        Assert.Equal(["+25", "+1"], _hud.GainLabels.Select(l => l.GetComponentInChildren<UILabel>()!.Text));
        Assert.Same(_hud.profileButtonView!.expIndicatorRoot, _hud.GainLabels[0].Transform.Parent);
        Assert.Same(_hud._addCardIndicatorRoot, _hud.GainLabels[1].Transform.Parent);
        _fx.Step(100);
        _hud.Disable();
        _hud.AddExpWithAnimation(25);
        Assert.Empty(_hud.GainLabels);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.15f, 1.3f)]
    [InlineData(0.3f, 1.6f)]
    [InlineData(0.45f, 1.6f)]
    [InlineData(0.6f, 1.6f)]
    [InlineData(0.8f, 1.3f)]
    [InlineData(1f, 1f)]
    public void The_lumen_pulse_grows_to_1_6_holds_and_shrinks_back(float t, float scale) =>
        Assert.Equal(scale, MapUiController.LumenPulseScale(t), 3);

    [Fact]
    public void The_lumen_count_up_runs_from_the_shown_value_to_the_received_one_and_ends_at_full_size()
    {
        _hud.Enable();
        _hud.SetLumen(100);
        _hud.WaitForResourceUpdate = true;
        _hud.SetLumen(160);
        _hud.WaitForResourceUpdate = false;
        _hud.AddLumenAnimated(0);
        NumberTween tween = _hud._lumenLabel!.SceneObject.GetComponent<NumberTween>()!;
        Assert.Equal((100, 160, 1.5f), (tween.CurrentValue, tween.TargetValue, tween.Duration));
        Assert.True(_hud._lumenAnimation!.ActiveSelf);
        _fx.Step(30);
        Assert.True(_hud._lumenLabel.Transform.LocalScale.X > 1.5f);
        _fx.Step(70);
        Assert.Equal(Vector3.One, _hud._lumenLabel.Transform.LocalScale);
        Assert.False(_hud._lumenAnimation.ActiveSelf);
    }

    [Theory]
    [InlineData(30, 5f / 3f)]
    [InlineData(49, 5f / 3f)]
    [InlineData(250, 25f / 3f)]
    [InlineData(1000, 100f / 3f)]
    [InlineData(5000, 100f / 3f)]
    public void Collected_particles_come_at_a_tenth_of_the_amount_within_5_and_100_over_three_seconds(int amount, float perSecond) =>
        Assert.Equal(perSecond, ParticleAttractor.EmissionRate(amount), 4);

    [Theory]
    [InlineData(ResourceTypes.Lumen, null, "lumen")]
    [InlineData(ResourceTypes.Essence, null, "lumen")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Fire, "fire")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Castle, "castle")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.HeroGold, "lumen")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.RedCrystals, "lumen")]
    [InlineData(ResourceTypes.Keys, EssenceTypes.Water, "lumen")]
    public void Collected_particles_fly_in_their_essences_material_and_the_rest_in_lumens(ResourceTypes type, EssenceTypes? essence, string expected)
    {
        TakeMinedEffect effect = Ui.Require<WorldmapUIController>().TakeMinedEffect!;
        Material? want = expected switch { "fire" => effect._fireMat, "castle" => effect._castleMat, _ => effect._lumenMat };
        Assert.NotNull(want);
        Assert.Same(want, effect.MaterialFor(type, essence));
    }

    [Fact]
    public void Two_collections_fly_at_once_each_with_its_amount_and_end_after_four_and_a_half_seconds_or_at_once_when_the_map_goes()
    {
        WorldmapUIController map = Ui.Require<WorldmapUIController>();
        map.Enable();
        TakeMinedEffect effect = map.TakeMinedEffect!;
        SceneObject first = effect.Play(Vector3.Zero, _hud.LumenAttracter!, 30, ResourceTypes.Lumen)!;
        SceneObject second = effect.Play(new Vector3(50, 0, 0), _hud.EssenceAttracter!, 5000, ResourceTypes.Essence, EssenceTypes.Fire)!;
        Assert.Equal(2, effect.RunningCount);
        Assert.Equal("+30", first.GetComponentInChildren<UILabel>(true)!.Text);
        Assert.Equal("+5000", second.GetComponentInChildren<UILabel>(true)!.Text);
        ParticleSystem ps = second.GetComponentInChildren<ParticleSystem>(true)!;
        Assert.Equal(100f / 3f, ps.RateOverTime, 4);

        // The label goes after 1.5 s, the emission with it; the play ends 3 s later.
        _fx.Step(100);
        Assert.False(first.GetComponentInChildren<UILabel>(true)!.SceneObject.ActiveSelf);
        Assert.False(ps.EmissionEnabled);
        Assert.Equal(2, effect.RunningCount);
        _fx.Step(185);
        Assert.Equal(0, effect.RunningCount);

        effect.Play(Vector3.Zero, _hud.LumenAttracter!, 30, ResourceTypes.Lumen);
        Assert.Equal(1, effect.RunningCount);
        map.Disable();
        Assert.Equal(0, effect.RunningCount);
    }

    [Fact]
    public void A_mines_amount_rises_clear_over_its_level_badge()
    {
        WorldmapUIController map = Ui.Require<WorldmapUIController>();
        map.Enable();
        // A badge where the amount would stand over the spot it was collected at.
        var badge = UiTemplates.AddSprite(map.SceneObject, "Badge", Color.White, 30, 30, 6, 0, 40);
        SceneObject play = map.TakeMinedEffect!.Play(Vector3.Zero, _hud.LumenAttracter!, 30, ResourceTypes.Lumen, null, badge)!;
        UILabel amount = play.GetComponentInChildren<UILabel>(true)!;
        Vector3[] b = badge.WorldCorners, a = amount.WorldCorners;
        Assert.True(a[0].Y >= b[1].Y, $"the amount ({a[0].Y}..{a[1].Y}) stands over the badge ({b[0].Y}..{b[1].Y})");
        Assert.Equal((b[1].X + b[2].X) / 2f, (a[1].X + a[2].X) / 2f, 1);
    }
}
