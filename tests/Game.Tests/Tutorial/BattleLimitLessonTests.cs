using Engine;
using Engine.Ui;
using Game.Tests.UserInterface;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The lessons a battle starts when the player first meets a rule, run in a real battle to their
/// finished flag by clicks: the tower and spell use limits (started by a tap on a used-up card),
/// the teaser tower (a broken tower on its tile, repaired from the tower menu) and the challenge on
/// the victory screen. Each leaves no lock, tint or pause of its own behind.
/// </summary>
public sealed class BattleLimitLessonTests : IDisposable
{
    private HudBattle? _battle;
    private ScenarioController? _controller;

    private HudBattle B => _battle ??= Start(new HudBattle());

    // The battle runs once its first tower stands.
    private HudBattle Start(HudBattle battle)
    {
        _controller = new ScenarioController(Core.PlayerProfile!);
        SessionManager session = battle.Session;
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.Last(), session.Nodes.Last(n => n.CanBuild), true);
        battle.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        return battle;
    }

    public void Dispose()
    {
        _controller?.Stop();
        _battle?.Dispose();
    }

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static PlayerProfile Profile => Core.PlayerProfile!;

    private void TapMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        B.Fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key);
        Assert.True(Overlay.Message!.ContinueShown);
        B.Click(Overlay.Message._bg!);
    }

    private void AssertLetGo(ProfileRegistryKeys finishedFlag)
    {
        Assert.Equal(1, Profile.Registry!.GetNumberValue(finishedFlag, 0));
        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Overlay.ClickItMark!.Visible);
        Assert.True(Ui.EnableInput);
        Assert.True(UICamera.ForceTouchEnabled);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.DoesNotContain(B.Fx.Lines(LogLevel.Error), l => l.Contains("Scenario", StringComparison.Ordinal));
    }

    // The count is lit alone, the glow framing it in full sight (drawn behind nothing, its rim through no words) and the card's
    // other number left in the dark with the card.
    private void AssertLitAlone(SceneObject count, SceneObject other)
    {
        B.Fx.Step(60);
        Assert.True(Overlay.Glow!.Framing && Overlay.Glow.Targets.Contains(count), "the count is not what the glow frames");
        Assert.True(Overlay.IsLifted(count), "the count is not lifted above the tint");
        Assert.False(other.ActiveInHierarchy && Overlay.ShowsThroughTint(other), $"{other.Name} shows through the tint beside the count");
        string[] lights = [LayoutCheck.GlowBehind, LayoutCheck.RimThroughWords, LayoutCheck.LightSpilled];
        Assert.Empty(LayoutCheck.Run().Where(i => lights.Contains(i.Kind)).Select(i => i.ToString()));
    }

    // Opens the build ring on a free pad (which pauses the battle) and taps the card of the first tower of the deck.
    private BuildTowerCard TapUsedUpTowerCard()
    {
        SessionManager session = B.Session;
        string id = session.CardCollection!.TowerDeck.First().CardType!.Id;
        session.SetCardUseCount(id, 0);
        // A build tile the player sees: the one nearest the view's centre.
        var middle = new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        B.Script.Click(B.ScreenOf(session.Nodes.Where(n => n.CanBuild).MinBy(n => System.Numerics.Vector2.Distance(B.ScreenOf(n), middle))!));
        B.Play();
        RadialMenu radial = B.Hud.RadialMenu!;
        B.Fx.StepUntil(() => radial.IsActive && radial.GetBuildTowerCard(id) is not null, "the build ring");
        BuildTowerCard card = radial.GetBuildTowerCard(id)!;
        B.Click(card.GetComponentInChildren<UIWidget>()!);
        return card;
    }

    [Fact]
    public void A_tap_on_a_used_up_tower_card_explains_the_limit_with_the_cards_counter_lit_and_holds_the_battle_meanwhile()
    {
        _ = B;
        // The marker alone, in a running battle, starts nothing: the lesson waits for the ring's pause.
        StepCondition.TutorialElementTowerWith0Count = "TowerBuildCount0";
        _controller!.InitScenario(new TowerLimitScenario());
        B.Fx.Step(5);
        Assert.Equal(SessionManager.State.Active, B.Session.SessionState);
        Assert.False(BaseScenario.Locked);
        StepCondition.TutorialElementTowerWith0Count = null;

        BuildTowerCard card = TapUsedUpTowerCard();
        Assert.Equal(card.CounterTutorialId, StepCondition.TutorialElementTowerWith0Count);
        Assert.StartsWith(BuildTowerCard.CounterTutorialIdPrefix, card.CounterTutorialId);
        B.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.Equal(SessionManager.State.Paused, B.Session.SessionState);
        Assert.Equal(TintType.Filled, Overlay.Tint!.Type);
        // The used-up card the message speaks of shows above the tint, framed, from its first message on.
        B.Fx.StepUntil(() => Overlay.MessageShown, "the first message");
        Assert.True(Overlay.ShowsThroughTint(card.SceneObject, wholly: true), "the used-up card is left in the dark");
        Assert.True(Overlay.Glow!.Visible);
        TapMessage(TowerLimitScenario.Keys.Intro);

        SceneObject counter = TutorialUi.TutorialElements[card.CounterTutorialId!].SceneObject;
        B.Fx.StepUntil(() => Overlay.ShowsThroughTint(counter, wholly: true), "the counter above the tint");
        Assert.True(Overlay.Glow!.Visible);
        // "This number" is the one lit: the count alone, framed; the card's price under it stays in the dark.
        AssertLitAlone(counter, card._priceGo!);
        TapMessage(TowerLimitScenario.Keys.Counter);
        TapMessage(TowerLimitScenario.Keys.Refill);
        TapMessage(TowerLimitScenario.Keys.Deck);
        B.Fx.Step(2);

        AssertLetGo(ProfileRegistryKeys.TowerLimit);
        Assert.Null(StepCondition.TutorialElementTowerWith0Count);
        // The camera put back closed the ring; the battle the lesson held runs again.
        Assert.False(B.Hud.RadialMenu!.IsActive);
        Assert.Equal(SessionManager.State.Active, B.Session.SessionState);
    }

    [Fact]
    public void A_tap_on_a_used_up_spell_pauses_the_running_battle_for_the_lesson_and_lets_it_run_again()
    {
        SessionManager session = B.Session;
        _controller!.InitScenario(new MagicLimitScenario());
        MagicDeckCard spell = B.Deck.Cards.First(c => c.CardInstance is not null);
        session.SetCardUseCount(spell.CardInstance!.CardType!.Id, 0);
        B.Fx.Step(2);
        B.Click(spell.GetComponentInChildren<UIWidget>()!);
        Assert.Equal(spell.SceneObject.Name, StepCondition.NameMagicWith0Count);
        B.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        // The spell with no uses left shows above the tint, framed, from the first message on; then its count.
        B.Fx.StepUntil(() => Overlay.MessageShown, "the first message");
        Assert.True(Overlay.ShowsThroughTint(spell.SceneObject, wholly: true), "the used-up spell is left in the dark");
        Assert.True(Overlay.Glow!.Visible);
        TapMessage(MagicLimitScenario.Keys.Intro);
        B.Fx.StepUntil(() => Overlay.ShowsThroughTint(spell._counter!, wholly: true), "the spell's counter above the tint");
        // "This number" is the one lit: the count alone, framed; the card's key number stays in the dark.
        AssertLitAlone(spell._counter!, spell._cardIndexLabel!.SceneObject);
        TapMessage(MagicLimitScenario.Keys.Counter);
        TapMessage(MagicLimitScenario.Keys.Refill);
        B.Fx.Step(2);

        AssertLetGo(ProfileRegistryKeys.MagicLimit);
        Assert.Null(StepCondition.NameMagicWith0Count);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    [Fact]
    public void Above_level_15_a_used_up_card_starts_no_limit_lesson()
    {
        _ = B;
        (Profile.Data.Level, Profile.Data.ActualLevel) = (16, 16);
        _controller!.InitScenario(new MagicLimitScenario());
        _controller.InitScenario(new TowerLimitScenario());
        MagicDeckCard spell = B.Deck.Cards.First(c => c.CardInstance is not null);
        B.Session.SetCardUseCount(spell.CardInstance!.CardType!.Id, 0);
        B.Click(spell.GetComponentInChildren<UIWidget>()!);
        TapUsedUpTowerCard();
        B.Fx.Step(10);

        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.Equal(0, Profile.Registry!.GetNumberValue(ProfileRegistryKeys.MagicLimit, 0));
        Assert.Equal(0, Profile.Registry.GetNumberValue(ProfileRegistryKeys.TowerLimit, 0));
    }

    [Fact]
    public void A_broken_teaser_tower_is_shown_through_a_hole_and_repaired_from_its_menu_by_two_taps()
    {
        // A first-level player's battle on the teaser tutorial's point gets its broken tower.
        _battle = Start(new HudBattle(beforeBattle: () =>
        {
            global::Settings.TowerAnomalySpawnData anomaly = Core.Settings!.towerAnomalySpawnData;
            anomaly.tutorialPointName = "Zone01_Start/s1";
            anomaly.tutorialTowerSettings = new global::Settings.TowerAnomalySpawnSettingsItem { TowerId = "frost_tower", TowerRarity = 2, TowerRuneIds = [] };
        }));
        SessionManager session = B.Session;
        Assert.True(session.HasTeaserInSession);
        Node tile = session.GetNode(session.TutorialTeaserNodeName!)!;
        Entity teaser = session.SpawnManager!.Towers.Single(t => ReferenceEquals(t.CurrentNode, tile));
        session.SessionProgress.LeftCurrency = 10000;
        _controller!.InitScenario(new TeaserTowerScenario());
        B.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        B.Fx.StepUntil(() => Overlay.Tint!.CenterColliderEnabled, "the hole over the teaser's tile");
        Assert.Equal(TextManager.GetText(TeaserTowerScenario.TeaserMessageKey), Overlay.Message!.Text);

        // A tap beside the hole does nothing; the tap inside it opens the tower's menu.
        B.Script.Click(new System.Numerics.Vector2(5, 5));
        B.Play();
        Assert.False(B.Hud.RadialMenu!.IsActive);
        B.Click(Overlay.Tint!._colliderCenter!);
        SceneObject repair = TutorialUi.TutorialElements[TeaserTowerScenario.TutorialElementName].SceneObject;
        B.Fx.StepUntil(() => Overlay.IsLifted(repair), "the repair button above the tint");
        Assert.True(B.Hud.RadialMenu.IsActive);
        Assert.Equal(TextManager.GetText(TeaserTowerScenario.TeaserRepairMessageKey), Overlay.Message!.Text);
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        Assert.False(popUp.Enabled);
        B.Click(repair.GetComponentInChildren<UIWidget>()!);
        Assert.True(BaseScenario.Locked);
        // The first tap chose the repair and shows it, as the build card's and the upgrade's first taps do: the pop-up of the
        // tower it mends, whose last line says a second tap repairs it, lit above the tint; the lesson asks for that tap.
        B.Fx.StepUntil(() => popUp.Enabled, "the pop-up of the repair chosen");
        B.Fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == TextManager.GetText(TeaserTowerScenario.Keys.RepairAgain), "the message for the second tap");
        Assert.Equal(TextManager.GetText(session.GetTowerOffer(teaser)!.Card.TitleKey).ToUpperInvariant(), popUp.Title);
        Assert.Equal(SmallInfoPopUpTexts.TapToRepair, popUp.SecondTapKey);
        Assert.True(Overlay.IsLifted(popUp.SceneObject));
        Assert.True(teaser.Health!.IsBroken);
        B.Click(repair.GetComponentInChildren<UIWidget>()!);
        B.Fx.Step(2);

        AssertLetGo(ProfileRegistryKeys.TeaserTowerScenario);
        Assert.False(teaser.Health!.IsBroken);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    // The teaser is a broken tower and looks it, as the lesson's words say: its body leans, every part of it is sooted and rubble
    // lies round its foot; once repaired it stands whole again, in its own colours.
    [Fact]
    public void A_broken_tower_looks_broken_until_it_is_repaired()
    {
        (SessionManager session, Entity teaser) = TeaserBattle();
        B.Fx.Step(2);
        EntityView view = teaser.View;
        MeshRenderer body = view.GradeRenderer!;
        MeshRenderer[] parts = view.ModelTransform!.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(teaser.Health!.IsBroken);
        Assert.True(view.BrokenLook is { ActiveInHierarchy: true }, "no rubble round the broken tower's foot");
        Assert.All(parts, p => Assert.Same(view.BrokenMaterial, p.SharedMaterial));
        // The lean: the body's turn away from its upright one.
        float Lean() => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(body.Transform.Parent!.LocalRotation, Rotations.Euler(90f, 0f, 0f))))) * 180f / MathF.PI;
        Assert.Equal(EntityView.BrokenLean, Lean(), 1);

        session.SessionProgress.LeftCurrency = 10000;
        Assert.True(session.RepairTower(teaser));
        B.Fx.Step(2);
        Assert.False(view.BrokenLook!.ActiveInHierarchy);
        Assert.All(parts, p => Assert.Same(view.WholeMaterial, p.SharedMaterial));
        Assert.Equal(0f, Lean(), 1);
    }

    // A first-level battle with the teaser tutorial's broken frost tower on its tile.
    private (SessionManager Session, Entity Teaser) TeaserBattle()
    {
        _battle = Start(new HudBattle(beforeBattle: () =>
        {
            global::Settings.TowerAnomalySpawnData anomaly = Core.Settings!.towerAnomalySpawnData;
            anomaly.tutorialPointName = "Zone01_Start/s1";
            anomaly.tutorialTowerSettings = new global::Settings.TowerAnomalySpawnSettingsItem { TowerId = "frost_tower", TowerRarity = 2, TowerRuneIds = [] };
        }));
        SessionManager session = B.Session;
        Node tile = session.GetNode(session.TutorialTeaserNodeName!)!;
        return (session, session.SpawnManager!.Towers.Single(t => ReferenceEquals(t.CurrentNode, tile)));
    }

    [Fact]
    public void The_teaser_lesson_waits_holding_nothing_until_the_battle_can_pay_the_repair_it_leads_to()
    {
        (SessionManager session, Entity teaser) = TeaserBattle();
        int price = teaser.Modifiers.UsePrice;
        Assert.True(price > 0);
        session.SessionProgress.LeftCurrency = price - 1;
        _controller!.InitScenario(new TeaserTowerScenario());
        B.Fx.Step(30);
        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.Equal(SessionManager.State.Active, session.SessionState);

        session.SessionProgress.LeftCurrency = price;
        B.Fx.StepUntil(() => BaseScenario.Locked && Overlay.Tint!.CenterColliderEnabled, "the hole over the teaser's tile", 20);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
    }

    [Fact]
    public void A_teaser_the_player_mended_before_the_lesson_could_start_leaves_the_lesson_finished_untaught()
    {
        (SessionManager session, Entity teaser) = TeaserBattle();
        session.SessionProgress.LeftCurrency = 0;
        _controller!.InitScenario(new TeaserTowerScenario());
        B.Fx.Step(10);
        session.SessionProgress.LeftCurrency = 10000;
        Assert.True(session.RepairTower(teaser));
        B.Fx.Step(10);
        AssertLetGo(ProfileRegistryKeys.TeaserTowerScenario);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }
}
