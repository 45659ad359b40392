using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on zones, at level 2 while "Zone05_1" is still to be opened: it shows the zone's
/// unlock sign, has the player tap it and then the pop-up's unlock button. One on-map step.
/// </summary>
public sealed class UnlockZoneScenario : BaseScenario
{
    public const string UnlockZoneStatisticKey = "openmap";
    public const string ZoneName = SecondBattleScenario.ZoneName;
    public const int Level = 2;
    public const string UnlockZonePoint = "UnlockZonePoint";

    /// <summary>The explore pop-up's unlock button.</summary>
    public const string PopUpUnlockZone = "WorldMapPopUpUnlockZone";

    public UnlockZoneScenario()
    {
        AddOnMapStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(Level, Level),
            StepCondition.NotNeedShowWindows(),
            StepCondition.IsZoneLocked(ZoneName));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.UnlockZoneScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.UnlockZoneScenarioIndex;

    private IEnumerator Step1()
    {
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        // A zone of no unlock sign yet (too far above the player) has nothing to show: the step waits quietly.
        if (!map.Zones.TryGetValue(ZoneName, out WorldMapZone? zone) || zone.UnlockComponentGo is not { ActiveInHierarchy: true } unlock)
        {
            yield return null;
            yield break;
        }
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);
        // The land to explore comes into view with its sign before the message speaks of it.
        AddTutorialElementToGo(unlock, UnlockZonePoint);
        yield return map.FocusZoneCameraSequence(ZoneName, 0.3f, 0f, 0.3f);
        // "More lands to explore": the closed lands the view shows whole and clear of the HUD stand lit, each with its name and its sign
        // or the level it needs, the message beside them all and pointing at none.
        // Those the view cuts are lands to explore too: the message keeps clear of them as well.
        List<SceneObject> lands = ClosedLandsInView(map, whole: true);
        foreach (SceneObject part in lands) Lift(part);
        overlay.LiftedShowWhole = true;
        KeepOffMapHud(overlay);
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop, [unlock, .. ZoneLand(map, ZoneName), .. ClosedLandsInView(map, whole: false)]);
        foreach (SceneObject part in Enumerable.Reverse(lands)) PutBack(part);

        SendTutorialStepStatistic(UnlockZoneStatisticKey, 1101);
        // "This land": the tint's hole lights the closed land whole, its clouds, its name and its sign, and shows which it is.
        yield return OverlayTintAround(overlay, unlock, TileHole, ZoneLand(map, ZoneName), TintAnimMode.ScaleDown, 0.3f);
        KeepOffMapHud(overlay);
        yield return TapMessage(Keys.Zone, TMAlign.Center, ZoneLand(map, ZoneName));

        SendTutorialStepStatistic(UnlockZoneStatisticKey, 1102);
        overlay.HideMessage();
        overlay.ShowFilledTint();
        Lift(unlock);
        KeepOffMapHud(overlay);
        // The land whose price the sign shows stays in sight.
        Message(Keys.TapSign, TMAlign.Bottom, ZoneLand(map, ZoneName));
        MarkOn(UnlockZonePoint, 0, -50);
        yield return WaitForClickOn(UnlockZonePoint);

        SendTutorialStepStatistic(UnlockZoneStatisticKey, 1103);
        PutBack(unlock);
        overlay.HideTint();
        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        LockInput();
        IgnoreMissClicks(true);
        if (MapUiController.CurrentPopUpMenu is { } popUp) yield return popUp.CheckOpened();
        yield return overlay.FocusTintOn(PopUpUnlockZone, 1.1f, 1.2f, TintType.Square, TintAnimMode.ScaleUp, 0.1f);

        UnLockInput();
        KeepOffMapHud(overlay);
        Message(Keys.TapUnlock, TMAlign.HalfTop, ZoneLand(map, ZoneName));
        MarkOn(PopUpUnlockZone, 0, -50);
        yield return null;
        yield return WaitForClickOn(PopUpUnlockZone);

        SendTutorialStepStatistic(UnlockZoneStatisticKey, 1104);
        Finish();
        overlay.ClickItMark?.Hide();
        overlay.HideTint();
        overlay.HideMessage();
        IgnoreMissClicks(false);
        Unlock();
    }

    /// <summary>
    /// The closed lands of the map's shown area on the screen, as the map draws them: each one's clouds, its name and its sign (or the
    /// level it still needs); with <paramref name="whole"/>, only those the view shows whole and clear of the HUD's widgets.
    /// </summary>
    public static List<SceneObject> ClosedLandsInView(WorldmapUIController map, bool whole)
    {
        ArgumentNullException.ThrowIfNull(map);
        List<Rect> hud = Ui.Get<MapUiController>() is { SceneObject.ActiveInHierarchy: true } shown ? shown.WidgetBoxes() : [];
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        List<SceneObject> parts = [];
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            if (zone.State == MapZoneState.Unlocked || !ReferenceEquals(zone.ParentArea, map.CurrentArea)
                || zone._decor is not { ActiveInHierarchy: true } clouds || TutorialUi.DrawnOnScreen(clouds) is not { } at || !at.Overlaps(screen)) continue;
            if (whole && (at.X < screen.X || at.Y < screen.Y || at.XMax > screen.XMax || at.YMax > screen.YMax || hud.Exists(at.Overlaps))) continue;
            parts.Add(clouds);
            if (zone._nameObject is { ActiveInHierarchy: true } name) parts.Add(name);
            if (zone.UnlockComponentGo is { ActiveInHierarchy: true } sign) parts.Add(sign);
        }
        return parts;
    }

    // The map's HUD (its badge, counters, button rows and corner buttons) stays in sight of the next message, which stands over the sea
    // round the zone; so does the mark.
    private static void KeepOffMapHud(TutorialUi overlay)
    {
        if (Ui.Get<MapUiController>() is not { } hud) return;
        foreach (Transform? part in new[] { hud._topInfoConstrolls, hud._bottomControlls, hud._playerInfo, hud._options, hud._bottomLeftControls, hud._bottomRightControls })
            if (part is { SceneObject.ActiveInHierarchy: true }) overlay.KeepMessageClearOf(part.SceneObject);
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_openmap_0";
        public const string Zone = "tutorial_openmap_1";
        public const string TapSign = "tutorial_openmap_2";
        public const string TapUnlock = "tutorial_openmap_3";
    }
}

/// <summary>
/// The map lesson on chests: once two chests show on a young player's map and none was opened yet,
/// it shows the first and has the player tap it. One on-map step.
/// </summary>
public sealed class MapChestScenario : BaseScenario
{
    public const string FindChestStatisticKey = "findchest";
    public const int MaxLevel = 5, Chests = 2;
    public const string ActiveBonusPoint = "ActiveBonusPoint";

    public MapChestScenario()
    {
        AddOnMapStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.ChestsOnMap(Chests, true),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.MapChestScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.MapChestScenarioIndex;

    private IEnumerator Step1()
    {
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        // The first visible chest the map shows; a chest of no map point is not pointed at.
        BonusPointState? chest = profile.BonusManager.GetVisiblePoints().FirstOrDefault(p => p.PointName is { } name && map.Points.ContainsKey(name));
        if (chest?.PointName is not { } pointName || map.Points[pointName].Controller?.SceneObject is not { } point)
        {
            yield return null;
            yield break;
        }
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);
        AddTutorialElementToGo(point, ActiveBonusPoint);
        yield return map.FocusCameraSequence(pointName, 0.3f, 0f, 0.3f);

        Lift(ActiveBonusPoint);
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop);

        SendTutorialStepStatistic(FindChestStatisticKey, 1301);
        MarkOn(ActiveBonusPoint, 0, 0);
        Message(Keys.TapChest, TMAlign.HalfTop);
        yield return WaitForClickOn(ActiveBonusPoint);

        SendTutorialStepStatistic(FindChestStatisticKey, 1302);
        overlay.ClickItMark?.Hide();
        PutBack(ActiveBonusPoint);
        overlay.HideTint();
        overlay.HideMessage();
        Finish();
        Unlock();
        Reset();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_findchest_0";
        public const string TapChest = "tutorial_findchest_1";
    }
}

/// <summary>
/// The chest window's lesson: a young player holding a key, in front of a chest, is shown the
/// shuffle, the first free pick and the keys the next picks cost. One plain step.
/// </summary>
public sealed class OpenChestScenario : BaseScenario
{
    public const string OpenChestStatisticKey = "openchest";
    public const int MaxLevel = 5;

    /// <summary>The chest window's shuffle button.</summary>
    public const string ShuffleChestButton = "ShuffleChestButton";

    public OpenChestScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.InOpenChestWindow(1, true));
    }

    // The finished flag lies under the index's name and the step name under the flag's; saves keep them so.
    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.OpenChestScenarioIndex;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.OpenChestScenarioStarted;

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        TakeCardWindow window = Ui.Get<WindowController>()?.TakeCardWindow ?? throw new TutorialStepStoppedException("No chest window");
        LockInput();
        while (!window.ShowCompleted)
        {
            if (!window.Enabled) throw new TutorialStepStoppedException("The chest window closed");
            yield return null;
        }
        UnLockInput();
        window.ShuffleBtnEnabled = false;
        // Every message speaks of the chest and its cards, as the line under them does: they stay in sight.
        IEnumerable<SceneObject> Cards() => window.LootCards.Select(c => c.SceneObject)
            .Concat(window.HintLabel is { } hint ? [hint.SceneObject] : [])
            .Concat(window.Chest is { } chest ? [chest.SceneObject] : []);
        // "These cards": the glow frames them, each in its place with its name under it. The shuffle button the next step asks for
        // stays in sight.
        overlay.Glow?.Frame(window.LootCards.Select(c => c.Transform.Parent?.SceneObject ?? c.SceneObject));
        overlay.KeepMessageClearOf(ShuffleChestButton);
        yield return TapMessage(Keys.Intro, TMAlign.Bottom, Cards());

        overlay.Glow?.Hide(true);
        window.ShuffleBtnEnabled = true;
        overlay.ShowFilledTint();
        Lift(ShuffleChestButton);
        Message(Keys.Shuffle, TMAlign.Center, Cards());
        MarkOn(ShuffleChestButton, 0, 0);
        yield return WaitForClickOn(ShuffleChestButton);

        overlay.ClickItMark?.Hide();
        PutBack(ShuffleChestButton);
        overlay.HideTint();
        window.CollectBtnEnabled = false;
        Message(Keys.PickFree, TMAlign.Bottom, Cards());
        while (window.OpenedCount < 1)
        {
            if (!window.Enabled) break;
            yield return null;
        }

        SendTutorialStepStatistic(OpenChestStatisticKey, 1401);
        // Another pick is the player's choice ("if you like"): the collect button, which keeps what was picked, takes taps again
        // and stays in sight; a collect closes the window and ends the lesson there.
        window.CollectBtnEnabled = true;
        Message(Keys.PickMore, TMAlign.HalfTop, [.. Cards(), window.CollectButton?.SceneObject]);
        while (window.OpenedCount <= 1 && window.Enabled) yield return null;

        SendTutorialStepStatistic(OpenChestStatisticKey, 1402);
        if (window.Enabled)
        {
            overlay.ShowFilledTint();
            // The keys the next picks cost: the cards still face down stand lit with their key prices, the glow round them all
            // (its rim outside the cards, in the gaps between them and the cards opened); the collect button the player taps
            // next stays in sight.
            List<SceneObject> closed = [.. window.LootCards.Where(c => c.KeyPriceText.Length > 0).Select(c => c.SceneObject)];
            foreach (SceneObject card in closed) Lift(card);
            if (closed.Count > 0) overlay.ShowGlowOnFrontObjects();
            yield return TapMessage(Keys.KeysCost, TMAlign.Center, [.. Cards(), window.CollectButton?.SceneObject]);
            foreach (SceneObject card in closed) PutBack(card);
            overlay.Glow?.Hide(true);
            SendTutorialStepStatistic(OpenChestStatisticKey, 1403);
        }
        overlay.HideTint();
        overlay.HideMessage();
        SetRegistryValue(ProfileRegistryKeys.MapChestScenarioStarted, 1, commit: false);
        Finish();
        Unlock();
        Reset();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_openchest_0";
        public const string Shuffle = "tutorial_openchest_1";
        public const string PickFree = "tutorial_openchest_2";
        public const string PickMore = "tutorial_openchest_3";
        public const string KeysCost = "tutorial_openchest_4";
    }
}

/// <summary>
/// The map lesson on the castle: once its zone is open and a chest was opened, it points at the
/// castle's button on the map and waits for its tap. One plain step; while the button is not there
/// the step waits quietly.
/// </summary>
public sealed class CastleScenario : BaseScenario
{
    public const string FindCastleMessageKey = "tutorial_find_castle_message";
    public const string ClickToCastleMessageKey = "tutorial_castle_click_message";
    public const string TutorialElementName = "CastleButton";

    public CastleScenario()
    {
        AddStep(CastleTutorial,
            StepCondition.NotFinished(true),
            StepCondition.CastleZoneUnlocked(),
            StepCondition.NotNeedShowWindows(),
            StepCondition.ChestOnMapTutorialWasFinished(),
            StepCondition.OnMap());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.CastleScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.CastleScenarioIndex;

    private IEnumerator CastleTutorial()
    {
        if (TutorialUi.FindTutorialElement(TutorialElementName) is not { SceneObject: { ActiveInHierarchy: true } castle })
        {
            yield return null;
            yield break;
        }
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        UICamera.ForceTouchEnabled = false;
        overlay.ShowFilledTint();
        // The castle's button stands lit, in sight of the message that tells of it, and stays so for the tap.
        Lift(TutorialElementName);
        yield return TapMessage(FindCastleMessageKey, AlignmentFor(castle), castle);

        MarkOn(TutorialElementName, 0, 0);
        Message(ClickToCastleMessageKey, TMAlign.HalfBottom);
        yield return WaitForClickOn(TutorialElementName);

        PutBack(TutorialElementName);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        UICamera.ForceTouchEnabled = true;
        Unlock();
        Finish();
    }
}

/// <summary>The booster lesson has nothing to teach: it is registered and keeps its keys, with no step.</summary>
public sealed class BuyBoosterScenario : BaseScenario
{
    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.BuyBoosterScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.BuyBoosterScenarioIndex;
}
