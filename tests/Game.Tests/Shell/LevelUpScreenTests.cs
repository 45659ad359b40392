using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>
/// The level-up in the running game: experience past a level makes the map announce it on the
/// level-up screen, the profile gives the bonuses of every level passed once the screen is
/// visible, and every other pop-up waits until the screen is closed, under the tutorial lock too.
/// </summary>
public sealed class LevelUpScreenTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose()
    {
        BaseScenario.Locked = false;
        _fx.Dispose();
    }

    private Core Start()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        _fx.Step(10);
        return core;
    }

    private static void GainExpTo(PlayerProfile profile, int level) =>
        profile.Resources!.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(level) - profile.Resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);

    private static int Count(PlayerProfile profile, string type) => profile.Collection!.AllCards().Count(c => !c.IsShard && c.CardType?.Id == type);

    // Real seconds pass frame by frame.
    private void Wait(float seconds) => _fx.Step((int)Math.Ceiling(seconds * 60));

    [Fact]
    public void Two_levels_gained_are_announced_once_with_the_last_level_and_every_bonus_is_given_once()
    {
        Start();
        PlayerProfile profile = Core.PlayerProfile!;
        WindowController windows = Ui.Require<WindowController>();
        LevelUpScreen screen = windows.LevelUpScreen!;
        Assert.True(screen.InState(LevelUpScreen.State.Hide));
        Assert.False(screen.IsActive());
        // The choice of three would be due at level 2 as well: the announcement comes first.
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 1);
        int premium = profile.Resources!.Premium;
        int poison = Count(profile, "poison_magic");
        int magicSlots = profile.Collection!.Data.MagicDeckSize;

        GainExpTo(profile, 3);
        Assert.Equal((1, 3), (profile.Level, profile.ActualLevel));
        _fx.StepUntil(() => screen.IsActive(), "the level-up screen");
        Assert.True(screen.InState(LevelUpScreen.State.Show));
        Assert.Equal("3", screen.LevelLabel!.Text);
        Assert.Equal("Level up!", screen.TitleLabel!.Text);
        // The gift of every level, then level 3's first bonus (one more spell slot) and level 4's (more quests) as a preview.
        Assert.Equal("+5", screen.PremiumLootView!.LabelText);
        LevelUpLootView now = Assert.Single(screen.ThisLevelCells);
        Assert.Equal("increasemagicdeck_description", now.Description);
        Assert.Equal("One more spell slot in your battle deck.", screen.BonusDescriptionLabel!.Text);
        LevelUpLootView next = Assert.Single(screen.NextLevelCells);
        Assert.True(next.Preview);
        Assert.Equal("increasemaxquestcount_description", next.Description);
        Assert.True(screen.NextBonusShown);
        Assert.Equal("Next level", screen.NextBonusLabel!.Text);
        // The preview says what the next level's bonus gives.
        Assert.Equal(TextManager.GetText("increasemaxquestcount_description"), screen.NextBonusDescriptionLabel!.Text);

        // Given once the screen is visible: levels 2 and 3 each bring 5 premium; level 2 the poison
        // spell, the collection and fuse; level 3 a spell slot and the shop.
        _fx.Step(2);
        Assert.Equal((3, 3, false), (profile.Level, profile.ActualLevel, profile.WasLevelUp));
        Assert.Equal(premium + 10, profile.Resources.Premium);
        Assert.Equal(poison + 1, Count(profile, "poison_magic"));
        Assert.Equal(magicSlots + 1, profile.Collection.Data.MagicDeckSize);
        Assert.True(profile.IsUnlocked(GameBonus.UnlockCollection));
        Assert.True(profile.IsUnlocked(GameBonus.UnlockFuse));
        Assert.True(profile.IsUnlocked(GameBonus.UnlockShop));

        // The screen holds the map: no other pop-up, nothing given twice, and no tap closes it in its first second.
        screen.OnBlockerClick();
        Assert.True(screen.IsActive());
        Assert.False(windows.ChooseThreeWindow!.Enabled);
        Wait(1.05f);
        Assert.Equal(premium + 10, profile.Resources.Premium);
        Assert.Equal(poison + 1, Count(profile, "poison_magic"));
        Assert.False(windows.ChooseThreeWindow.Enabled);

        screen.OnBlockerClick();
        Assert.True(screen.InState(LevelUpScreen.State.Hide));
        Assert.False(screen.IsActive());
        Assert.Equal(typeof(LevelUpScreen), Ui.LastClosedWindowType);
        Assert.Empty(screen.ThisLevelCells);
        // The map goes on with the rest: the choice of three.
        _fx.StepUntil(() => windows.ChooseThreeWindow.Enabled, "the choice of three");
        Assert.False(screen.IsActive());
        Assert.Equal(premium + 10, profile.Resources.Premium);
        Assert.Equal(3, profile.Level);
    }

    [Fact]
    public void Under_the_tutorial_lock_the_level_is_announced_while_the_lock_keeps_the_other_pop_ups_off()
    {
        Start();
        PlayerProfile profile = Core.PlayerProfile!;
        WindowController windows = Ui.Require<WindowController>();
        LevelUpScreen screen = windows.LevelUpScreen!;
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 1);
        BaseScenario.Locked = true;
        int premium = profile.Resources!.Premium;

        GainExpTo(profile, 2);
        _fx.StepUntil(() => screen.IsActive(), "the level-up screen under the lock");
        _fx.Step(2);
        Assert.Equal(2, profile.Level);
        Assert.Equal(premium + 5, profile.Resources.Premium);
        Wait(1.05f);
        screen.OnBlockerClick();
        Assert.True(screen.InState(LevelUpScreen.State.Hide));
        _fx.Step(30);
        // Still locked: the choice waits for the lock, not for the screen.
        Assert.False(windows.ChooseThreeWindow!.Enabled);
        Assert.False(screen.IsActive());
        BaseScenario.Locked = false;
        _fx.StepUntil(() => windows.ChooseThreeWindow.Enabled, "the choice once the lock is gone");
    }

    [Fact]
    public void A_screen_shown_but_not_yet_visible_defers_every_other_pop_up_and_an_infocard_on_top_keeps_it_open()
    {
        Start();
        PlayerProfile profile = Core.PlayerProfile!;
        WindowController windows = Ui.Require<WindowController>();
        LevelUpScreen screen = windows.LevelUpScreen!;
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 1);
        // A picture the screen waits for that has not come yet: the loader is held.
        screen._bundleTextureNames.Add("poison_magic_large");
        Loader.IsPaused = true;
        GainExpTo(profile, 2);
        _fx.Step(20);
        Assert.True(screen.InState(LevelUpScreen.State.Show));
        Assert.False(screen.IsActive());
        Assert.True(profile.WasLevelUp);
        Assert.False(windows.ChooseThreeWindow!.Enabled);
        Assert.False(windows.HasActiveWindows);

        // Hidden before it was seen (a battle's start resets the windows): the level is announced again and given once.
        windows.Reset();
        Loader.IsPaused = false;
        Assert.True(screen.InState(LevelUpScreen.State.Hide));
        int premium = profile.Resources!.Premium;
        _fx.StepUntil(() => screen.IsActive(), "the announcement again");
        _fx.Step(2);
        Assert.Equal(premium + 5, profile.Resources.Premium);
        Assert.False(profile.WasLevelUp);

        // A card's infocard opened from the screen: taps on the screen do nothing until it is closed.
        Wait(1.05f);
        LevelUpLootView card = Assert.Single(screen.ThisLevelCells);
        Assert.NotNull(card.CardInstance);
        // The card is named on its picture and once below the cell, not a third time under the picture.
        Assert.False(card._cardView!.CaptionShown);
        Assert.Equal(card._cardView.CardName, screen.BonusDescriptionLabel!.Text);
        card.OnViewClick();
        Assert.IsType<InfocardWindowContext>(windows.ActiveContext);
        screen.OnBlockerClick();
        Assert.True(screen.IsActive());
        Ui.CloseWindow();
        screen.OnBlockerClick();
        Assert.False(screen.IsActive());
        Assert.Equal(premium + 5, profile.Resources.Premium);
    }

    [Fact]
    public void A_level_up_pending_at_a_restart_is_announced_again_and_its_bonuses_given_once_and_committed()
    {
        Start();
        PlayerProfile profile = Core.PlayerProfile!;
        WindowController windows = Ui.Require<WindowController>();
        // The game ends while the announcement waits behind a window.
        Ui.ShowWindow(new CreditsWindowContex());
        GainExpTo(profile, 2);
        _fx.Step(10);
        Assert.False(windows.LevelUpScreen!.InState(LevelUpScreen.State.Show));
        profile.SaveLocal();
        int premium = profile.Resources!.Premium;
        int poison = Count(profile, "poison_magic");

        Core core = _fx.Restart(() => StartScene.Build(new LoopbackServer(_fx.DataFolder)));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of the second start-up");
        Assert.Null(core.StartupError);
        profile = Core.PlayerProfile!;
        Assert.Equal((1, 2, true), (profile.Level, profile.ActualLevel, profile.WasLevelUp));
        LevelUpScreen screen = Ui.Require<WindowController>().LevelUpScreen!;
        _fx.StepUntil(() => screen.IsActive(), "the announcement after the restart");
        _fx.Step(2);
        Assert.Equal(2, profile.Level);
        Assert.Equal(premium + 5, profile.Resources!.Premium);
        Assert.Equal(poison + 1, Count(profile, "poison_magic"));
        _fx.StepUntil(() => Core.Client is { HasUncommittedProgress: false }, "the commit of the level");
        Wait(1.05f);
        screen.OnBlockerClick();
        _fx.Step(30);
        Assert.Equal(premium + 5, profile.Resources.Premium);
        Assert.Equal(poison + 1, Count(profile, "poison_magic"));
    }

    // The level stands on a medal: a face of the badge colour round the number in a ring of gold points, clear at its
    // corners; the gifts lie on a plate across the screen under it, the amount in large figures on its cell.
    [Fact]
    public void The_level_stands_on_a_gold_medal_and_the_gifts_lie_on_a_plate_under_it()
    {
        Start();
        LevelUpScreen screen = Ui.Require<WindowController>().LevelUpScreen!;
        PlayerProfile profile = Core.PlayerProfile!;
        (profile.Data.Level, profile.Data.ActualLevel) = (5, 5);
        screen.Show(5, null);
        _fx.Step(2);
        Assert.True(screen.IsActive());
        Engine.Ui.UISprite Part(string name) => screen._body!.GetComponentsInChildren<Engine.Ui.UISprite>().Single(s => s.SceneObject.Name == name);
        Engine.Ui.UISprite medal = Part("Badge");
        Assert.Equal(LevelUpScreen.MedalName, medal.SpriteName);
        Texture2D art = Engine.Ui.UISprites.Find(LevelUpScreen.MedalName)!.Texture;
        int mid = art.Width / 2;
        static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        // The number's ground: the badge colour at the middle and a quarter of the side out from it.
        foreach ((int x, int y) in new[] { (mid, mid), (mid + art.Width / 4, mid), (mid, mid - art.Width / 4) })
            Assert.True(Distance(art.GetPixel(x, y), LevelUpScreen.BadgeColor) < 0.05f, $"the face at ({x}, {y}) is {art.GetPixel(x, y)}");
        // Gold points beyond the face, nothing at the corners.
        Color point = art.GetPixel(mid, art.Height - 4);
        Assert.True(point.A > 0.9f && point.R > point.B + 0.3f, $"the top point is {point}");
        Assert.Equal(0f, art.GetPixel(1, 1).A, 2);
        Bounds Of(Engine.Ui.UIWidget w) => Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(w.Transform);
        Bounds level = Of(screen.LevelLabel!), face = Of(medal);
        Assert.True(face.Contains(level.Center), "the level stands off its medal");
        Bounds plate = Of(Part("Plate"));
        Bounds premium = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(screen.PremiumLootView!.Transform);
        Assert.True(premium.Min.Y > plate.Min.Y && premium.Max.Y < plate.Max.Y && premium.Min.X > plate.Min.X, "the gift stands off the plate");
        Assert.True(face.Min.Y < plate.Max.Y && face.Max.Y > plate.Max.Y, "the medal does not hang over the plate's top");
        Engine.Ui.UILabel amount = screen.PremiumLootView.label!;
        Assert.Equal("+5", amount.Text);
        Assert.True(amount.FontSize >= LevelUpLootView.AmountFontSize, "the gift's amount is small");
    }

    [Theory]
    [InlineData(89, true, false)]
    [InlineData(90, false, false)]
    [InlineData(10, true, true)]
    public void The_next_level_is_previewed_below_level_90_and_closing_level_10_opens_the_beginners_event(int level, bool preview, bool beginners)
    {
        Start();
        LevelUpScreen screen = Ui.Require<WindowController>().LevelUpScreen!;
        PlayerProfile profile = Core.PlayerProfile!;
        (profile.Data.Level, profile.Data.ActualLevel) = (level, level);
        // Reaching level 10 starts the beginners' event (where its test allows), as the profile's level-up does.
        if (beginners)
        {
            profile.GMEventManager.EnableBeginnerEvent();
            profile.GMEventManager.ActivateBeginnersEvent(profile.CurrentTime.AddHours(GMEventsExt.BeginnersEventDurationInHours));
        }
        screen.Show(level, null);
        Assert.True(screen.IsActive());
        Assert.Equal(preview, screen.NextBonusShown);
        Assert.Equal("+5", screen.PremiumLootView!.LabelText);
        Wait(1.05f);
        screen.OnBlockerClick();
        Assert.True(screen.InState(LevelUpScreen.State.Hide));
        Assert.Equal(0, screen.PromoteToLevel);
        // Closing level 10 brings the HUD up to date: its events button shows exactly while a roll event is active.
        WindowController windows = Ui.Require<WindowController>();
        if (beginners)
        {
            Assert.Equal(profile.GMEventManager.Rolls.HasActiveEvent(), Ui.Require<MapUiController>()._gmEventsButton!.ActiveSelf);
            // ... and opens the events window on the beginners' event.
            var opened = Assert.IsType<GMEventsWindowContext>(windows.ActiveContext);
            Assert.Equal(GMEventsExt.BeginnersEventId, opened.EventId);
            Assert.True(windows.GMEventsWindow!.Enabled);
        }
        else Assert.IsNotType<GMEventsWindowContext>(windows.ActiveContext);
    }
}
