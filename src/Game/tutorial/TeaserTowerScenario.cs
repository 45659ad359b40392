using System.Collections;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on teaser towers: in a first-level battle that holds a broken tower of a card
/// the player lacks, it pauses the battle, opens a hole over the tower's tile, and once the player
/// taps inside it opens the tower's menu and leads to the two taps of the repair button, once the
/// battle's Lumen pays the repair. One plain step, finished for good at its end.
/// </summary>
public sealed class TeaserTowerScenario : BaseScenario
{
    public const string TeaserStatisticKey = "teasertower";
    public const string TeaserMessageKey = "tutorial_teaser_tower_message";
    public const string TeaserRepairMessageKey = "tutorial_teaser_tower_repair_message";
    public const string TutorialElementName = "TeaserRepairButton";
    public const string NoTeaserNodeWarning = "[Scenario] The teaser tower's tile {0} is not on the battle's map; the teaser lesson is left out";

    private bool _teaserTapped;

    public TeaserTowerScenario()
    {
        AddStep(TeaserTowerTutorial,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, 1),
            StepCondition.InSession([SessionManager.State.Active]),
            StepCondition.SpawnTeaserTower());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.TeaserTowerScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.TeaserTowerScenarioIndex;

    private static Node? TeaserNode(SessionManager session) =>
        session.TutorialTeaserNodeName is { } name ? session.GetNode(name) : null;

    /// <summary>The tower standing on the teaser's tile, or null.</summary>
    public static Entity? TeaserTower(SessionManager session, Node node)
    {
        if (session.SpawnManager is not { } spawn) return null;
        // Looked up every frame while the lesson waits for the Lumen: no allocation.
        foreach (Entity tower in spawn.Towers)
            if (ReferenceEquals(tower.CurrentNode, node)) return tower;
        return null;
    }

    private IEnumerator TeaserTowerTutorial()
    {
        SessionManager session = Core.SessionManager ?? throw new TutorialStepStoppedException("No battle");
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Node? node = TeaserNode(session);
        if (node is null)
        {
            yield return null;
            node = TeaserNode(session);
        }
        if (node?.View is not { } tile || Ui.Get<SessionUiController>()?.RadialMenu is not { } radial)
        {
            // A level whose teaser stands on no tile of its map has nothing to show; the lesson is not
            // tried again in every frame of every battle.
            Log.Warning(LogChannels.Session, NoTeaserNodeWarning, session.TutorialTeaserNodeName);
            Finish();
            yield break;
        }
        // The lesson ends in a paid repair: until the battle's Lumen covers the price it waits, holding
        // nothing; a tower the player mended first leaves nothing to teach.
        while (TeaserTower(session, node) is { Health.IsBroken: true } teaser && session.SessionCurrency < teaser.Modifiers.UsePrice)
        {
            if (!ReferenceEquals(Core.SessionManager, session) || session.SessionState is SessionManager.State.GameOver or SessionManager.State.PendingClose)
                throw new TutorialStepStoppedException("The battle ended before the teaser's repair was paid for");
            yield return null;
        }
        if (TeaserTower(session, node) is not { Health.IsBroken: true })
        {
            Finish();
            yield break;
        }
        Lock();
        UICamera.ForceTouchEnabled = false;
        session.CameraController?.RestoreCamera();
        PauseSession();
        // The hole is placed once over the tile: it waits for the zoom-out, and the pan below only
        // moves a view that is fully zoomed out.
        yield return WaitForCameraSettled(session);
        // The teaser's tile below the middle of the view, clear of the message at the top.
        session.CameraController?.BringTo(tile.SceneObject.Transform.Position, new System.Numerics.Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.3f));
        overlay.ShowFilledTint();
        MarkOn(tile.SceneObject, 0, 0);
        _teaserTapped = false;
        overlay.SetupTintCenterClick(() => _teaserTapped = true);
        yield return overlay.OverlayTint(tile.SceneObject, 160, 160, 0, 0, TintType.Circle, TintAnimMode.Instant, 0.5f);
        // Shown once the hole stands on the tile, so the message keeps clear of it.
        Message(TeaserMessageKey, TMAlign.Top);
        while (!_teaserTapped) yield return null;

        SendTutorialStepStatistic(TeaserStatisticKey, 901);
        overlay.ClickItMark?.Hide();
        overlay.ShowFilledTint();
        IgnoreMissClicks(true);
        // The menu opens through the lesson, not through the tile, whose tap the hole took.
        if (!session.ShowTowerMenuForTutorial(node)) throw new TutorialStepStoppedException("No tower on the teaser's tile");
        yield return radial.WaitForAnimation();

        Lift(TutorialElementName);
        // The broken tower it repairs, and the ring's other buttons, stay in sight.
        Message(TeaserRepairMessageKey, TMAlign.Bottom,
            TeaserTower(session, node) is { } broken ? TowerRingAround(radial, broken, TutorialUi.FindTutorialElement(TutorialElementName)?.SceneObject) : []);
        MarkOn(TutorialElementName, 0, 0);
        yield return WaitForClickOn(TutorialElementName);
        yield return WaitForClickOn(TutorialElementName);

        SendTutorialStepStatistic(TeaserStatisticKey, 902);
        PutBack(TutorialElementName);
        if (radial.IsActive) radial.Deactivate();
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        IgnoreMissClicks(false);
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
        Finish();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Teaser = TeaserMessageKey;
        public const string Repair = TeaserRepairMessageKey;
    }
}
