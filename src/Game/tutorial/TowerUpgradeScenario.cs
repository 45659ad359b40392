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
            UICamera.ForceTouchEnabled = true;
            Unlock();
            yield break;
        }
        session!.CameraController?.RestoreCamera();
        IgnoreMissClicks(true);
        PauseSession();
        overlay.ShowFilledTint();
        yield return TapMessage(Keys.Intro, TMAlign.Center);

        SendTutorialStepStatistic(StatisticName, 401);
        yield return TapMessage(Keys.Why, TMAlign.Center);

        SendTutorialStepStatistic(StatisticName, 402);
        SceneObject tile = tileView.SceneObject;
        Message(Keys.TapTower, MarkAlignment(overlay, tile));
        bool tapped = false;
        overlay.SetupTintCenterClick(() => tapped = true);
        yield return overlay.OverlayTint(tile, 160, 160, 0, 0, TintType.Circle, TintAnimMode.Instant, 0.5f);
        while (!tapped) yield return null;

        SendTutorialStepStatistic(StatisticName, 403);
        overlay.ClickItMark?.Hide();
        overlay.ShowFilledTint();
        hud.ShowTowerMenu(node, tower);
        yield return radial.WaitForAnimation();

        Lift(UpgradeButton);
        MarkOn(UpgradeButton, 0, 0);
        Message(Keys.TapUpgrade, ButtonAlignment(UpgradeButton));
        yield return WaitForClickOn(UpgradeButton);

        SendTutorialStepStatistic(StatisticName, 404);
        Message(Keys.TapAgain, ButtonAlignment(UpgradeButton));
        yield return WaitForClickOn(UpgradeButton);

        SendTutorialStepStatistic(StatisticName, 405);
        PutBack(UpgradeButton);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        IgnoreMissClicks(false);
        radial.Deactivate();
        Finish();
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>Marks the object and places the message away from the mark: below it when the mark stands above the centre.</summary>
    internal static TMAlign MarkAlignment(TutorialUi overlay, SceneObject target)
    {
        Vector3 at = overlay.ClickItMark?.Show(target, new Vector2(0, -100)) ?? Vector3.Zero;
        return at.Y > 0f ? TMAlign.HalfBottom : TMAlign.HalfTop;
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
