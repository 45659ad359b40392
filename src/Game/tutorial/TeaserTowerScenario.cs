using System.Collections;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on teaser towers: in a first-level battle that holds a broken tower of a card
/// the player lacks, it pauses the battle, opens a hole over the tower's tile, and once the player
/// taps inside it opens the tower's menu and leads to the two taps of the repair button (the first
/// shows the pop-up of what the second pays for), once the battle's Lumen pays the repair. One plain step, finished for good at its end.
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
        _teaserTapped = false;
        overlay.SetupTintCenterClick(() => _teaserTapped = true);
        // The hole takes in the broken tower standing on the tile, whole.
        SceneObject? broken = DrawnBy(TeaserTower(session, node));
        yield return OverlayTintAround(overlay, tile.SceneObject, TileHole, [broken], TintAnimMode.Instant, 0.5f);
        // Shown once the hole stands on the tile, so the message keeps clear of it; the broken tower it names stays in sight, the
        // mark pointing at the tower itself, over the tile, after the message so it stands off what the words name.
        Message(TeaserMessageKey, TMAlign.Top, broken);
        MarkOn(broken ?? tile.SceneObject, 0, 0);
        while (!_teaserTapped) yield return null;

        SendTutorialStepStatistic(TeaserStatisticKey, 901);
        overlay.ClickItMark?.Hide();
        overlay.ShowFilledTint();
        IgnoreMissClicks(true);
        // The menu opens through the lesson, not through the tile, whose tap the hole took.
        if (!session.ShowTowerMenuForTutorial(node)) throw new TutorialStepStoppedException("No tower on the teaser's tile");
        yield return radial.WaitForAnimation();

        Lift(TutorialElementName);
        // The broken tower it repairs, the ring's other buttons and the Lumen it is paid with stay in sight.
        SceneObject? button = TutorialUi.FindTutorialElement(TutorialElementName)?.SceneObject;
        List<SceneObject?> around = TeaserTower(session, node) is { } mended ? [.. TowerRingAround(radial, mended, button), .. PaymentCounters()] : [.. PaymentCounters()];
        Message(TeaserRepairMessageKey, TMAlign.Bottom, around);
        MarkOn(TutorialElementName, 0, 0);
        yield return WaitForClickOn(TutorialElementName);

        // The first tap chose the repair: the pop-up beside the ring shows the tower it mends and that a second tap pays, lit too.
        bool chosen = TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId) is { SceneObject.ActiveInHierarchy: true };
        if (chosen) Lift(SmallInfoPopUp.TutorialId);
        Message(Keys.RepairAgain, TMAlign.Bottom, [.. around, TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId)?.SceneObject]);
        // The mark stands again, off the pop-up that came.
        MarkOn(TutorialElementName, 0, 0);
        yield return WaitForClickOn(TutorialElementName);

        SendTutorialStepStatistic(TeaserStatisticKey, 902);
        if (chosen) PutBack(SmallInfoPopUp.TutorialId);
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
        public const string RepairAgain = "tutorial_teaser_tower_repair_again";
    }
}
