using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// A new player's first lesson in the running game: the opening comic page by page, then the first
/// map point, its pop-up and attack; in the first battle the creeps' entrance and exit, the tap on
/// the lesson's tile and the two taps on the build menu's first card, which build the tower there.
/// The second-tower step waits for its card, one tower and the first tower's damage.
/// </summary>
public sealed class FirstCombatScenarioTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static void Click(SceneObject target) => UIMessenger.Send<IClickHandler>(target, h => h.OnClick());

    private static void Click(string elementId) => Click(TutorialUi.TutorialElements[elementId].SceneObject);

    private void StepUntilMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key);
    }

    private void TapMessage(string key)
    {
        StepUntilMessage(key);
        Assert.True(Overlay.Message!.ContinueShown);
        Click(TutorialMessage.ClickArea);
    }

    private static string StepName(PlayerProfile profile) =>
        profile.Registry!.GetTextValue(ProfileRegistryKeys.DemoStepIndex, out string? step) ? step ?? "" : "";

    [Fact]
    public void A_new_player_reads_the_comic_attacks_the_first_point_and_builds_the_first_tower_on_the_lessons_tile()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        Assert.IsType<FirstCombatScenario>(Core.ScenarioController!.Scenarios[0].Scenario);
        Assert.Equal("0", StepName(profile));

        // The comic's three pages, each with its words, one tap at a time; the lesson waits for its end.
        ComicWindowController comic = Ui.Require<WindowController>().ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        for (int page = 1; page <= 3; page++)
        {
            Assert.Equal($"start_comic_{page}_en", comic.view!.PageName);
            Assert.Equal(TextManager.GetText($"comic_start_comic_{page}"), comic.view.caption!.Text);
            Assert.NotEmpty(comic.view.caption.Text);
            Assert.False(BaseScenario.Locked);
            comic.view.OnNextFrameClickHandler();
            _fx.Step(2);
        }
        Assert.False(comic.IsActive);

        // The first point, lifted above the tint with the mark on it; its tap opens the pop-up.
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start");
        Assert.True(Overlay.TintShown);
        TapMessage(FirstCombatScenario.Keys.Intro);
        TapMessage(FirstCombatScenario.Keys.Point);
        StepUntilMessage(FirstCombatScenario.Keys.TapPoint);
        SceneObject point = TutorialUi.TutorialElements[FirstCombatScenario.FirstMapPoint].SceneObject;
        Assert.Same(Ui.Require<WorldmapUIController>().GetWMPoint(FirstCombatScenario.PointName).Controller!.SceneObject, point);
        Assert.True(Overlay.IsLifted(point));
        Assert.True(Overlay.ClickItMark!.Visible);
        Click(FirstCombatScenario.FirstMapPoint);

        StepUntilMessage(FirstCombatScenario.Keys.Attack);
        Assert.True(Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>().Shown);
        Assert.True(Ui.MissClickController!.IgnoreEvents);
        Assert.True(Overlay.IsLifted(TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Attack].SceneObject));
        Click(WorldMapPopUp.TutorialIds.Attack);

        // The battle: the entrance and the exit circled in turn, then the hole over the lesson's tile.
        _fx.StepUntil(() => Core.SessionManager is { MapLevel: not null }, "the first battle", 60);
        SessionManager session = Core.SessionManager!;
        Assert.Equal(FirstCombatScenario.AlternativeLevel, session.MapLevel!.PrefabName);
        TapMessage(FirstCombatScenario.Keys.Entrance);
        Assert.Equal("1", StepName(profile));
        Assert.Equal(TintType.Circle, Overlay.Tint!.Type);
        TapMessage(FirstCombatScenario.Keys.Exit);
        StepUntilMessage(FirstCombatScenario.Keys.TapTile);
        Node tile = session.GetNode(FirstCombatScenario.AlternativeTiles.Build)!;
        Assert.True(tile.CanBuild, "the lesson's tile is a free build tile");
        _fx.StepUntil(() => Overlay.Tint!.CenterColliderEnabled, "the hole over the tile");
        Click(Overlay.Tint!._colliderCenter!.SceneObject);

        // The first card of the build menu: the first tap selects it, the second builds on the tile.
        StepUntilMessage(FirstCombatScenario.Keys.TapCard);
        SceneObject card = TutorialUi.TutorialElements[FirstCombatScenario.FirstTowerButton].SceneObject;
        Assert.True(Overlay.IsLifted(card));
        Assert.Same(tile, Ui.Require<SessionUiController>().RadialMenu!.ActiveNode);
        Click(card);
        StepUntilMessage(FirstCombatScenario.Keys.TapCardAgain);
        Assert.Empty(session.SpawnManager!.Towers);
        // The lesson says the second tap builds, and so does the card's pop-up beside it.
        Assert.Equal(SmallInfoPopUpTexts.TapToBuild, Ui.Require<ModalController>().SmallPopUp!.SecondTapKey);
        Click(card);
        _fx.StepUntil(() => !BaseScenario.Locked, "the end of the battle step");

        Assert.Single(session.SpawnManager.Towers);
        Assert.Same(tile, session.SpawnManager.Towers.Single().CurrentNode);
        Assert.Equal("2", StepName(profile));
        Assert.Equal(0, profile.Registry!.GetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 0));
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Ui.MissClickController.IgnoreEvents);
        Assert.True(UICamera.ForceTouchEnabled);
        Assert.True(Ui.EnableInput);
        // The first tower started the fight; the second tower's step waits for its damage.
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(BaseScenario.Locked);
        Assert.True(session.TowerDamage <= FirstCombatScenario.SecondTowerDamage);

        // Past it, with the poison tower of a new player's deck affordable: the battle pauses and the
        // lesson leads to the second tile and the poison tower's card.
        _fx.StepUntil(() => BaseScenario.Locked, "the second tower's step", 120);
        Assert.True(session.TowerDamage > FirstCombatScenario.SecondTowerDamage);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        TapMessage(FirstCombatScenario.Keys.SecondIntro);
        StepUntilMessage(FirstCombatScenario.Keys.SecondTapTile);
        Node second = session.GetNode(FirstCombatScenario.SecondTowerTile)!;
        _fx.StepUntil(() => Overlay.Tint!.CenterColliderEnabled, "the hole over the second tile");
        Click(Overlay.Tint!._colliderCenter!.SceneObject);
        StepUntilMessage(FirstCombatScenario.Keys.SecondTapCard);
        SceneObject poison = TutorialUi.TutorialElements[FirstCombatScenario.SecondTower].SceneObject;
        Assert.Same(Ui.Require<SessionUiController>().RadialMenu!.GetBuildTowerCard(FirstCombatScenario.SecondTowerCard)!.SceneObject, poison);
        Click(poison);
        StepUntilMessage(FirstCombatScenario.Keys.SecondTapCardAgain);
        Click(FirstCombatScenario.SecondTower);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end");

        Assert.Contains(session.SpawnManager.Towers, t => ReferenceEquals(t.CurrentNode, second) && t.Key == FirstCombatScenario.SecondTowerCard);
        Assert.Equal(1, profile.Registry.GetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 0));
        Assert.Null(TutorialUi.FindTutorialElement(FirstCombatScenario.SecondTower));
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(Overlay.TintShown);
        Assert.True(Ui.EnableInput);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("Scenario", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_lesson_holds_the_lock_no_server_message_is_shown_and_stopped_it_leaves_nothing_behind()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        ComicWindowController comic = Ui.Require<WindowController>().ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        for (int page = 0; page < 3; page++)
        {
            comic.view!.OnNextFrameClickHandler();
            _fx.Step(2);
        }
        StepUntilMessage(FirstCombatScenario.Keys.Intro);
        Assert.True(BaseScenario.Locked);

        // A notice from the server waits while the lesson holds the lock.
        server.Server!.InjectMessage(Core.Client!.PlayerId, new ServerNotificationMessage { Message = "hello from the server" });
        Core.Client.ForceMessagePoll();
        _fx.Step(60);
        Assert.False(Ui.Require<ModalController>().HasActiveDialogs);

        // Stopped: input on, no tint, message or lock left, and the notice comes through.
        Core.ScenarioController!.Stop();
        _fx.Step(2);
        Assert.False(BaseScenario.Locked);
        Assert.True(Ui.EnableInput);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        _fx.StepUntil(() => Ui.Require<ModalController>().HasActiveDialogs, "the server's notice after the lesson let go");
        Assert.Equal("hello from the server", Ui.Require<ModalController>().DialogView.Message);
    }
}
