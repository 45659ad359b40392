using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.UserInterface;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// A battle lesson puts a zoomed-in camera back before it opens its hole over a tile: the hole is
/// placed once and does not follow the tile, so it must wait for the zoom-out. Played from a view
/// the player zoomed fully in, the hole stands round its tile, which shows through it whole, when
/// the lesson's message shows and still a second later.
/// </summary>
public sealed class LessonCameraSettleTests : IDisposable
{
    private HudBattle? _battle;
    private ScenarioController? _controller;

    public void Dispose()
    {
        _controller?.Stop();
        _battle?.Dispose();
    }

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static Vector2 HoleOnScreen()
    {
        UISprite hole = Overlay.Tint!._hole!;
        Camera camera = UICamera.FindCameraForLayer(hole.SceneObject.Layer)!.Camera!;
        Vector3 p = camera.WorldToScreenPoint(hole.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 TileOnScreen(SessionManager session, Node node)
    {
        Vector3 p = session.SessionCamera!.WorldToScreenPoint(node.View!.SceneObject.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    // The player zooms fully in (a double tap's zoom, run to its end).
    private static void ZoomIn(HudBattle b)
    {
        GameCameraController camera = b.Session.CameraController!;
        Assert.True(camera.MinHeight < camera.MaxHeight - 1f, "the battle camera does not zoom");
        camera.DoubleClick();
        b.Fx.StepUntil(() => camera.Settled, "the zoom-in's end");
        Assert.Equal(camera.MinHeight, camera.CurrentHeight, 3);
    }

    private void TapMessage(HudBattle b)
    {
        b.Fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.ContinueShown, "a message to tap");
        b.Click(Overlay.Message!._bg!);
    }

    // The hole stands round its tile: the tile shows through it whole (the hole, grown to take in the tower on the tile, may
    // stand a little above the tile's middle; one placed in the middle of the zoom stands far off it).
    private void AssertHoleOver(SessionManager session, Node node, string when)
    {
        Vector2 hole = HoleOnScreen();
        Vector2 tile = TileOnScreen(session, node);
        Assert.True(Overlay.ShowsThroughTint(node.View!.SceneObject, wholly: true),
            $"{when}: the hole at {hole} ({Overlay.Tint!.Width}x{Overlay.Tint.Height}) leaves its tile at {tile}, drawn at {TutorialUi.DrawnOnScreen(node.View.SceneObject)}, in the dark");
    }

    public enum Lesson { TeaserTower, TowerUpgrade }

    // Starts the lesson from a zoomed-in view, taps through to its tile step and answers the tile
    // and the message asking for it.
    private (SessionManager Session, Node Tile, string Message) StartFromZoomedIn(Lesson lesson)
    {
        if (lesson == Lesson.TeaserTower)
        {
            _battle = new HudBattle(beforeBattle: () =>
            {
                global::Settings.TowerAnomalySpawnData anomaly = Core.Settings!.towerAnomalySpawnData;
                anomaly.tutorialPointName = "Zone01_Start/s1";
                anomaly.tutorialTowerSettings = new global::Settings.TowerAnomalySpawnSettingsItem { TowerId = "frost_tower", TowerRarity = 2, TowerRuneIds = [] };
            });
        }
        else
        {
            _battle = new HudBattle();
        }
        HudBattle b = _battle;
        SessionManager session = b.Session;
        _controller = new ScenarioController(Core.PlayerProfile!);
        if (lesson == Lesson.TeaserTower)
        {
            session.ConfirmCardBuild(session.CardCollection!.TowerDeck.Last(), session.Nodes.Last(n => n.CanBuild), true);
            b.Fx.Step(2);
            Node teaserTile = session.GetNode(session.TutorialTeaserNodeName!)!;
            session.SessionProgress.LeftCurrency = 10000;
            ZoomIn(b);
            _controller.InitScenario(new TeaserTowerScenario());
            return (session, teaserTile, TeaserTowerScenario.TeaserMessageKey);
        }
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        b.Fx.Step(2);
        b.Fx.StepUntil(() => session.SpawnManager!.SpawnedWavesCount >= StepCondition.UpgradeLessonWaves && TowerUpgradeScenario.ChooseTower(session) is not null,
            "a third wave and a tower that can be upgraded", 60);
        Node tile = TowerUpgradeScenario.ChooseTower(session)!.CurrentNode!;
        ZoomIn(b);
        _controller.InitScenario(new TowerUpgradeScenario());
        b.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        // A quick player taps the two opening messages away while the camera still zooms out.
        TapMessage(b);
        TapMessage(b);
        return (session, tile, TowerUpgradeScenario.Keys.TapTower);
    }

    [Theory]
    [InlineData(Lesson.TeaserTower)]
    [InlineData(Lesson.TowerUpgrade)]
    public void The_lessons_hole_waits_for_the_zoom_out_and_stands_over_its_tile(Lesson lesson)
    {
        (SessionManager session, Node tile, string messageKey) = StartFromZoomedIn(lesson);
        HudBattle b = _battle!;
        string text = TextManager.GetText(messageKey);
        b.Fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + messageKey);
        Assert.True(Overlay.Tint!.CenterColliderEnabled, "no hole with the message");
        GameCameraController camera = session.CameraController!;
        Assert.Equal(camera.MaxHeight, camera.CurrentHeight, 3);
        AssertHoleOver(session, tile, "with the message");

        b.Fx.Step(60);
        Assert.True(Overlay.MessageShown);
        AssertHoleOver(session, tile, "60 frames later");
    }
}
