using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on upgrading a tower: once a young player's battle has a tower that can be
/// upgraded, it pauses the battle, points at the tower's tile, opens the tower's ring and leads the
/// player through the two taps of the upgrade button. One plain step, finished for good at its end.
/// </summary>
public sealed class TowerUpgradeScenario : BaseScenario
{
    public const string UpgradeButton = "TowerUpgradeBtn";
    public const string StatisticName = "towerupgrade";
    public const int MaxLevel = 2;

    public TowerUpgradeScenario()
    {
        AddStep(Upgrade,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.InSession([SessionManager.State.Active]),
            StepCondition.CanUpgradeTower());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.TowerUpgrade;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.TowerUpgradeIndex;

    /// <summary>The first tower of the battle that can be upgraded now, or null.</summary>
    public static Entity? ChooseTower(SessionManager? session)
    {
        if (session?.SpawnManager is not { } spawn) return null;
        foreach (Entity tower in spawn.Towers)
            if (session.CanUpgradeTower(tower)) return tower;
        return null;
    }

    private IEnumerator Upgrade()
    {
        Lock();
        UICamera.ForceTouchEnabled = false;
        SessionManager? session = Core.SessionManager;
        TutorialUi? overlay = TutorialUi;
        SessionUiController? hud = Ui.Get<SessionUiController>();
        if (ChooseTower(session) is not { CurrentNode: { View: { } tileView } node } tower || overlay is null || hud?.RadialMenu is not { } radial)
        {
            GiveUpBattleLesson();
            yield break;
        }
        BeginBattleLesson(session!);
        yield return TapMessage(Keys.Intro, TMAlign.Center);

        SendTutorialStepStatistic(StatisticName, 401);
        // The towers that grow stronger are lit, where one hole no wider than half the screen's height takes them all in, and
        // stay in sight of the message.
        List<SceneObject?> towers = [.. TowersDrawn(session)];
        // The hole is placed once: it waits for the camera put back at the lesson's start.
        yield return WaitForCameraSettled(session);
        if (DrawnBy(tower) is { } drawn) yield return OverlayTintAround(overlay, drawn, TileHole, towers, TintAnimMode.ScaleDown, 0.3f, mostOfHeight: 0.5f);
        yield return TapMessage(Keys.Why, TMAlign.Center, towers);

        SendTutorialStepStatistic(StatisticName, 402);
        // The mark points at the tower itself, standing above the tile.
        yield return WaitForTileTap(overlay, tileView.SceneObject, Keys.TapTower, DrawnBy(tower));

        SendTutorialStepStatistic(StatisticName, 403);
        overlay.ShowFilledTint();
        hud.ShowTowerMenu(node, tower);
        yield return radial.WaitForAnimation();

        Lift(UpgradeButton);
        SceneObject? button = TutorialUi.FindTutorialElement(UpgradeButton)?.SceneObject;
        // The tower it upgrades and the ring's other buttons stay in sight.
        Message(Keys.TapUpgrade, ButtonAlignment(UpgradeButton), TowerRingAround(radial, tower, button));
        MarkOn(UpgradeButton, 0, 0);
        yield return WaitForClickOn(UpgradeButton);

        SendTutorialStepStatistic(StatisticName, 404);
        // The pop-up beside the ring shows what the upgrade gives: it is lit too, as the first lesson lights the build ring's.
        bool comparison = TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId) is { SceneObject.ActiveInHierarchy: true };
        if (comparison) Lift(SmallInfoPopUp.TutorialId);
        // The hit points and the Lumen the player reads before paying stay in sight too.
        Message(Keys.TapAgain, ButtonAlignment(UpgradeButton),
            [.. TowerRingAround(radial, tower, button), .. PaymentCounters(), TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId)?.SceneObject]);
        // The mark stands again, off the pop-up that came.
        MarkOn(UpgradeButton, 0, 0);
        yield return WaitForClickOn(UpgradeButton);

        SendTutorialStepStatistic(StatisticName, 405);
        if (comparison) PutBack(SmallInfoPopUp.TutorialId);
        PutBack(UpgradeButton);
        radial.Deactivate();
        EndBattleLesson();
    }

    internal static TMAlign ButtonAlignment(string elementId) =>
        TutorialUi.FindTutorialElement(elementId) is { } element && element.SceneObject.Transform.Position.Y > 0f ? TMAlign.HalfBottom : TMAlign.HalfTop;

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_towerupgrade_0";
        public const string Why = "tutorial_towerupgrade_1";
        public const string TapTower = "tutorial_towerupgrade_2";
        public const string TapUpgrade = "tutorial_towerupgrade_4";
        public const string TapAgain = "tutorial_towerupgrade_6";
    }
}
