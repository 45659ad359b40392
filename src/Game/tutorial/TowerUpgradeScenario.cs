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
        // The creeps getting tougher stay in sight.
        yield return TapMessage(Keys.Intro, TMAlign.Center, CreepsDrawn(session));

        SendTutorialStepStatistic(StatisticName, 401);
        // The towers that grow stronger are lit, where one hole no wider than half the screen's height takes them all in, and
        // stay in sight of the message.
        List<SceneObject?> towers = [.. TowersDrawn(session)];
        // The hole is placed once: it waits for the camera put back at the lesson's start, then brings the towers aside.
        yield return WaitForCameraSettled(session);
        BringAside(session!, towers);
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

    /// <summary>How far in from the screen's side the towers' hole is brought, of the screen's width.</summary>
    public const float AsideInset = 0.02f;

    // The view pans (as far as its bounds let it) until the towers stand against the side of the screen nearer to them, level with
    // its middle: the hole round them leaves the far side to the message at its own size, between the battle's HUD above and
    // below, where the towers in the middle would leave it room above or below them only smaller.
    private static void BringAside(SessionManager session, IReadOnlyList<SceneObject?> towers)
    {
        Rect? all = null;
        Vector3 ground = Vector3.Zero;
        int count = 0;
        foreach (SceneObject? t in towers)
        {
            if (t is null || TutorialUi.DrawnOnScreen(t) is not { } at) continue;
            all = all is { } so ? Rect.MinMax(MathF.Min(so.X, at.X), MathF.Min(so.Y, at.Y), MathF.Max(so.XMax, at.XMax), MathF.Max(so.YMax, at.YMax)) : at;
            ground += t.Transform.Position;
            count++;
        }
        if (all is not { } box || count == 0 || session.CameraController is not { } camera) return;
        ground /= count;
        // The hole's radius: half the towers' diagonal, and its margin.
        float radius = 0.5f * MathF.Sqrt(box.Width * box.Width + box.Height * box.Height) + AsideInset * Screen.Width;
        float x = box.Center.X < Screen.Width * 0.5f ? radius + AsideInset * Screen.Width : Screen.Width - radius - AsideInset * Screen.Width;
        // The ground point under the towers' middle comes where their middle is to stand.
        var shift = new Vector2(x - box.Center.X, Screen.Height * 0.5f - box.Center.Y);
        Vector3 p = session.SessionCamera?.WorldToScreenPoint(ground) ?? Vector3.Zero;
        camera.BringTo(ground, new Vector2(p.X, p.Y) + shift);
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
