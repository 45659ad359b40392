using Engine;
using Engine.Ui;
using Game.Tests.UserInterface;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The battle lessons in a real battle, played by clicks: the tower-upgrade lesson pauses the
/// battle once a tower can go up, walks through the tile and the two taps of the upgrade button and
/// leaves the battle running; stopped half-way, a lesson leaves no pause, tint or input lock.
/// </summary>
public sealed class BattleLessonTests : IDisposable
{
    private readonly HudBattle _b = new();
    private readonly ScenarioController _controller;

    public BattleLessonTests()
    {
        _controller = new ScenarioController(Core.PlayerProfile!);
    }

    public void Dispose()
    {
        _controller.Stop();
        _b.Dispose();
    }

    private TutorialUi Overlay => Ui.Require<TutorialUi>();

    private Entity BuildTowerAndPlayUntilItCanBeUpgraded(Node? at = null)
    {
        SessionManager session = _b.Session;
        ICardInstance card = session.CardCollection!.TowerDeck.First();
        Node node = at ?? session.Nodes.First(n => n.CanBuild);
        session.ConfirmCardBuild(card, node, true);
        _b.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        _b.Fx.StepUntil(() => session.SpawnManager!.SpawnedWavesCount >= StepCondition.UpgradeLessonWaves && TowerUpgradeScenario.ChooseTower(session) is not null,
            "a third wave and a tower that can be upgraded", 60);
        return TowerUpgradeScenario.ChooseTower(session)!;
    }

    // A tap on the message once it shows (a step may first open its hole over what it speaks of).
    private void ClickMessage()
    {
        _b.Fx.StepUntil(() => Overlay.MessageShown, "a message", 20);
        _b.Click(Overlay.Message!._bg!);
    }

    [Fact]
    public void The_upgrade_lesson_pauses_the_battle_leads_to_the_button_and_upgrades_the_tower()
    {
        Entity tower = BuildTowerAndPlayUntilItCanBeUpgraded();
        int level = tower.Upgrade!.Level;
        _controller.InitScenario(new TowerUpgradeScenario());
        _b.Fx.Step(2);

        Assert.True(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Paused, _b.Session.SessionState);
        Assert.True(Overlay.TintShown);
        ClickMessage();
        ClickMessage();
        // The hole over the tower's tile takes the tap; the ring opens with its upgrade button lifted.
        _b.Fx.Step(2);
        _b.Script.Click(_b.ScreenOf(tower.CurrentNode!));
        _b.Play();
        _b.Fx.StepUntil(() => TutorialUi.FindTutorialElement(TowerUpgradeScenario.UpgradeButton) is { } e && Overlay.IsLifted(e.SceneObject), "the upgrade button above the tint");
        UIWidget button = TutorialUi.FindTutorialElement(TowerUpgradeScenario.UpgradeButton)!.SceneObject.GetComponentInChildren<UIWidget>()!;
        _b.Click(button);
        _b.Fx.Step(2);
        Assert.Equal(level, tower.Upgrade.Level);
        _b.Click(button);
        _b.Fx.Step(2);

        Assert.Equal(level + 1, tower.Upgrade.Level);
        Assert.Equal(1, Core.PlayerProfile!.Registry!.GetNumberValue(ProfileRegistryKeys.TowerUpgrade, 0));
        Assert.False(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Active, _b.Session.SessionState);
        Assert.False(Overlay.TintShown);
        Assert.True(Ui.EnableInput);
        Assert.True(UICamera.ForceTouchEnabled);
    }

    // Its word on towers growing stronger lights them (a tower on the pad nearest the view's middle) in a hole brought to a side of
    // the screen: the message stands beside them at its own size with no arrow of its own (the round hole frames them), on none of
    // the battle's HUD.
    [Fact]
    public void The_upgrade_lessons_towers_stand_aside_and_its_message_beside_them_at_its_own_size_off_the_battle_hud()
    {
        Camera camera = _b.Session.SessionCamera!;
        Node central = _b.Session.Nodes.Where(n => n.CanBuild).MinBy(n => camera.WorldToScreenPoint(n.CenterPosition) is var p
            ? MathF.Abs(p.X - Screen.Width * 0.5f) + MathF.Abs(p.Y - Screen.Height * 0.5f) : float.MaxValue)!;
        BuildTowerAndPlayUntilItCanBeUpgraded(central);
        _controller.InitScenario(new TowerUpgradeScenario());
        _b.Fx.Step(2);
        ClickMessage();
        _b.Fx.StepUntil(() => Overlay.MessageShown && Overlay.MessageKey == TowerUpgradeScenario.Keys.Why, "the towers' message", 60);
        _b.Fx.Step(2);

        TutorialMessage message = Overlay.Message!;
        Assert.Equal(1f, message.Scale);
        Assert.False(message.PointerShown);
        Rect hole = Overlay.HoleOnScreen() ?? throw new Xunit.Sdk.XunitException("no hole over the towers");
        Assert.True(MathF.Abs(hole.Center.X - Screen.Width * 0.5f) >= Screen.Width / 6f, $"the towers' hole at {hole} stands in the middle third of the screen");
        foreach (Entity tower in _b.Session.SpawnManager!.Towers)
            Assert.True(Overlay.ShowsThroughTint(tower.View.SceneObject, wholly: true), $"{tower.View.SceneObject.Name} is cut by the hole's edge");
        // The battle's HUD as drawn: its top bar, buttons, counters and spell hand.
        var hud = new List<(string Name, LessonLayout.Rect At)>();
        foreach (Component part in new Component?[] { _b.Hud.Indicators, _b.Hud.MagicDeck }.OfType<Component>())
            foreach (UIWidget widget in part.SceneObject.GetComponentsInChildren<UIWidget>())
                if (widget.IsActiveAndEnabled && widget.FinalAlpha > 0.01f && !(widget is UILabel { ProcessedText.Length: 0 })
                    && LessonLayout.Drawn(widget.Transform) is { } at && at.Area <= 0.25f * Screen.Width * Screen.Height)
                    hud.Add((widget.Transform.GetPath(), at));
        Assert.NotEmpty(hud);
        foreach (string name in new[] { "Avatar", "Bubble" })
        {
            LessonLayout.Rect at = LessonLayout.OnScreen(message._elementsRoot!.Transform.Find(name)!);
            foreach (var (widget, under) in hud) Assert.False(at.Overlaps(under), $"the {name} at {at} lies on the battle's {widget} at {under}");
        }
        LessonLayout.AssertClear(Overlay, "the towers' message");
    }

    [Fact]
    public void The_magic_lesson_shows_the_deck_takes_the_tapped_card_and_casts_it_on_a_tile_near_the_creeps()
    {
        PlayerProfile profile = Core.PlayerProfile!;
        (SessionManager session, _) = PlayMagicLessonToTheTile();
        int used = session.SessionProgress.UsedMagics;
        _b.Script.Click(HudLayout.ScreenPoint(Overlay.Tint!));
        _b.Play();
        _b.Fx.Step(2);

        Assert.Equal(used + 1, session.SessionProgress.UsedMagics);
        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.MagicUse, 0));
        Assert.False(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(Overlay.TintShown);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void The_magic_lessons_hole_shows_the_creeps_on_its_tile_whole_and_its_mark_lies_on_none_of_them()
    {
        (SessionManager session, _) = PlayMagicLessonToTheTile();
        _b.Fx.Step(2);

        // The creeps are drawn in batches of their kind, their own renderers off: they are measured on the screen all the same.
        List<SceneObject> inHole = [.. session.EntityManager!.GetAllAliveCreeps().ToList().Select(c => c.View.SceneObject)
            .Where(v => TutorialUi.DrawnOnScreen(v) is not null && Overlay.ShowsThroughTint(v, wholly: false))];
        Assert.NotEmpty(inHole);
        foreach (SceneObject creep in inHole)
        {
            Assert.True(Overlay.ShowsThroughTint(creep, wholly: true), $"{creep.Name} at {TutorialUi.DrawnOnScreen(creep)} is cut by the hole's edge");
            Assert.Null(LayoutCheck.LessonPartOver(creep));
        }
        Assert.True(Overlay.ClickItMark!.Visible);
    }

    [Fact]
    public void The_magic_lesson_where_no_tile_takes_the_spell_casts_nothing_and_stays_unfinished()
    {
        PlayerProfile profile = Core.PlayerProfile!;
        (SessionManager session, MagicDeckCard card) = PlayMagicLessonToTheTile();
        EntitySettings settings = SettingsStorage.GetEntitySettingsByCardType(card.CardInstance!.CardType)!;
        NodeFilterSettings? kept = settings.PlaceNodeFilter;
        try
        {
            // A spell placed only on a tile of every type at once: no tile of the map takes it.
            settings.PlaceNodeFilter = new NodeFilterSettings { ContainsTypes = TileTypes.All };
            card.SetCardType(card.CardInstance);
            int used = session.SessionProgress.UsedMagics;
            _b.Script.Click(HudLayout.ScreenPoint(Overlay.Tint!));
            _b.Play();
            _b.Fx.Step(2);

            Assert.Equal(used, session.SessionProgress.UsedMagics);
            Assert.Equal(0, profile.Registry!.GetNumberValue(ProfileRegistryKeys.MagicUse, 0));
            Assert.False(_controller.IsFinished(ProfileRegistryKeys.MagicUse));
            // Unfinished, it takes the battle again while its conditions hold; stopped, it leaves nothing behind.
            _controller.Stop();
            Assert.False(BaseScenario.Locked);
            Assert.Equal(SessionManager.State.Active, session.SessionState);
            Assert.False(Overlay.TintShown);
            Assert.True(Ui.EnableInput);
        }
        finally
        {
            settings.PlaceNodeFilter = kept;
        }
    }

    // The magic lesson played up to its last wait: the card tapped, the hole over the creeps' tile.
    private (SessionManager Session, MagicDeckCard Card) PlayMagicLessonToTheTile()
    {
        PlayerProfile profile = Core.PlayerProfile!;
        profile.Data.WinInRowCount = 1;
        SessionManager session = _b.Session;
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        _b.Fx.Step(2);
        var lesson = new UseMagicScenario();
        StepCondition ready = StepCondition.CanUseMagic();
        _b.Fx.StepUntil(() => ready.Check(profile, lesson), "a sixth wave, a spell ready and three creeps", 90);
        _controller.InitScenario(lesson);
        _b.Fx.Step(2);

        Assert.True(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        ClickMessage();
        ClickMessage();
        _b.Fx.StepUntil(() => TutorialUi.FindTutorialElement(UseMagicScenario.DeckCardId) is { } e && Overlay.IsLifted(e.SceneObject), "the deck card above the tint");
        MagicDeckCard card = TutorialUi.FindTutorialElement(UseMagicScenario.DeckCardId)!.SceneObject.GetComponent<MagicDeckCard>()!;
        _b.Click(card.GetComponentInChildren<UIWidget>()!);
        _b.Fx.Step(2);
        // The card's own element is gone; the hole waits over the tile of the creep nearest the centre.
        Assert.Null(TutorialUi.FindTutorialElement(UseMagicScenario.DeckCardId));
        Assert.True(Overlay.Tint!.CenterColliderEnabled);
        return (session, card);
    }

    [Fact]
    public void Stopped_half_way_a_lesson_leaves_the_battle_running_with_input_on_and_no_tint()
    {
        BuildTowerAndPlayUntilItCanBeUpgraded();
        _controller.InitScenario(new TowerUpgradeScenario());
        _b.Fx.Step(2);
        Assert.Equal(SessionManager.State.Paused, _b.Session.SessionState);
        Assert.True(BaseScenario.Locked);

        _controller.Stop();
        Assert.Equal(SessionManager.State.Active, _b.Session.SessionState);
        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.Equal(0, Core.PlayerProfile!.Registry!.GetNumberValue(ProfileRegistryKeys.TowerUpgrade, 0));

        // Break does the same and the lesson takes the battle again at once.
        _controller.Restart();
        _b.Fx.Step(2);
        Assert.Equal(SessionManager.State.Paused, _b.Session.SessionState);
        _controller.Break();
        _b.Fx.Step(1);
        Assert.True(BaseScenario.Locked);
        _controller.Stop();
        Assert.Equal(SessionManager.State.Active, _b.Session.SessionState);
    }

    [Fact]
    public void The_speed_up_lesson_waits_for_a_fourth_wave_then_points_at_the_button_whose_tap_speeds_the_battle_up()
    {
        SessionManager session = _b.Session;
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        _b.Fx.Step(2);
        var lesson = new SpeedUpScenario();
        StepCondition fourth = StepCondition.SpawnCreepsWaves(SpeedUpScenario.Waves);
        _b.Fx.StepUntil(() => session.SpawnManager!.SpawnedWavesCount == SpeedUpScenario.Waves, "a third wave", 60);
        Assert.False(fourth.Check(Core.PlayerProfile!, lesson));
        _b.Fx.StepUntil(() => fourth.Check(Core.PlayerProfile!, lesson), "a fourth wave", 60);
        _controller.InitScenario(lesson);
        _b.Fx.Step(2);

        Assert.True(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        SceneObject button = TutorialUi.FindTutorialElement(SpeedUpScenario.TutorialElementName)!.SceneObject;
        Assert.True(Overlay.IsLifted(button));
        Assert.True(Overlay.ClickItMark!.Visible);
        // The button at the HUD's top right: the mark under it, the message beside it, both on the screen.
        LessonLayout.AssertClear(Overlay, "the speed-up lesson");
        _b.Click(button.GetComponent<UIWidget>()!);
        _b.Fx.Step(2);

        Assert.Equal(SessionManager.SpeedUpState.x2, session.SpeedState);
        Assert.Equal(1, Core.PlayerProfile!.Registry!.GetNumberValue(ProfileRegistryKeys.SpeedUpScenario, 0));
        Assert.False(BaseScenario.Locked);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.IsLifted(button));
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void A_battle_already_sped_up_finishes_the_speed_up_lesson_without_showing_anything()
    {
        SessionManager session = _b.Session;
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        _b.Fx.Step(2);
        session.ForceSpeedUp(SessionManager.SpeedUpState.x4);
        _b.Fx.StepUntil(() => session.SpawnManager!.SpawnedWavesCount > SpeedUpScenario.Waves, "a fourth wave", 60);
        _controller.InitScenario(new SpeedUpScenario());
        _b.Fx.Step(2);

        Assert.Equal(1, Core.PlayerProfile!.Registry!.GetNumberValue(ProfileRegistryKeys.SpeedUpScenario, 0));
        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }
}
