using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;
using Korv.Utils;

namespace Korv;

// The actions the lessons' steps yield or call: waits on the screen and the profile, and the
// overlay, map and message shorthands.
public abstract partial class BaseScenario
{
    public const string FocusAndWaitClickLog = "[Scenario] FocusAndWaitClick {0}";
    public const string HideTintLog = "[Scenario] Hide Tint";

    /// <summary>The id of the element that ended the last many-element wait (the overlay's).</summary>
    public string? LastClicked
    {
        get => TutorialUi?.LastClicked;
        set
        {
            if (TutorialUi != null) TutorialUi.LastClicked = value;
        }
    }

    // ----- waits -----

    /// <summary>Ends once the element is clicked (or the predicate holds); without the element (or the overlay) the step stops, unfinished.</summary>
    public IEnumerator WaitForClickOn(string target, Func<bool>? stopPredicate = null)
    {
        yield return RequireOverlay().WaitForClickOn(target, stopPredicate);
    }

    public IEnumerator WaitForClickOn(IReadOnlyList<string> targets)
    {
        yield return RequireOverlay().WaitForClickOn(targets);
    }

    private TutorialUi RequireOverlay() => TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");

    public IEnumerator FocusTintOn(string target, TintType tintType)
    {
        if (TutorialUi == null) yield break;
        yield return TutorialUi.FocusTintOn(target, tintType, TintAnimMode.ScaleDown, 1.0f, 0.5f);
    }

    public IEnumerator FocusAndWaitClick(string target, TintType tintType)
    {
        Log.Info(LogChannels.Profile, FocusAndWaitClickLog, target);
        yield return FocusTintOn(target, tintType);
        yield return WaitForClickOn(target);
    }

    // The profile the waits read: the run loop's, else the game's (as the other actions take it).
    private PlayerProfile? WaitedProfile => _playerProfile ?? Core.PlayerProfile;

    public IEnumerator WaitForCardInCollection(string cardName)
    {
        while (WaitedProfile?.Collection?.AllCards().Any(c => c.CardType?.Id == cardName) != true) yield return null;
    }

    public IEnumerator WaitForRegistryFlag(ProfileRegistryKeys registryKey)
    {
        while ((WaitedProfile?.Registry?.GetNumberValue(registryKey, 0) ?? 0) < 1) yield return null;
    }

    public IEnumerator WaitForKeys(int count)
    {
        while ((WaitedProfile?.Resources?.Keys ?? 0) < count) yield return null;
    }

    public IEnumerator WaitForOnMap()
    {
        while (!Core.CanShowDialog()) yield return null;
    }

    /// <summary>
    /// The mine's boss choice: the boss list in a square hole until a boss is selected, then the
    /// hole moves onto the start button, whose tap ends the wait and the tint.
    /// </summary>
    public IEnumerator WaitForBossSelect()
    {
        TutorialUi overlay = RequireOverlay();
        yield return overlay.FocusTintOn(BossGridElement, TintType.Square, TintAnimMode.ScaleDown, 1.1f, 0.5f);
        SelectBossPanel panel = Ui.Get<SessionUiController>()?.SelectBossPanel ?? throw new TutorialStepStoppedException("No boss choice");
        while (!panel.IsBossSelected()) yield return null;
        yield return overlay.FocusTintOn(StartMineButtonElement, TintType.Square, TintAnimMode.Move, 1.1f, 0.5f);
        yield return overlay.WaitForClickOn(StartMineButtonElement, null);
        overlay.HideTint();
    }

    public const string BossGridElement = "BossGrid";
    public const string StartMineButtonElement = "StartMineButton";

    private bool _cardShowed;

    /// <summary>Opens the card's infocard with its take button and waits until the infocard reports any button.</summary>
    public IEnumerator ShowCardAndWait(ICardInstance cardInstance)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        _cardShowed = false;
        Ui.ShowWindow(new InfocardWindowContext(cardInstance, null, NewInfocard.Buttons.Take, CardTaked, NewInfocard.OpenedFromPlace.Unknown));
        while (!_cardShowed) yield return null;
    }

    private void CardTaked(NewInfocard.Buttons buttons) => _cardShowed = true;

    public IEnumerator FadeInAndOut()
    {
        if (TutorialUi == null) yield break;
        yield return TutorialUi.FadeInAndOut();
    }

    // ----- immediate operations -----

    public void ShowTintMessage(string message) => TutorialUi?.ShowMessage(message, TMAlign.Center, false);

    public void HideTintMessage() => TutorialUi?.HideMessage();

    public void HideTint()
    {
        Log.Info(LogChannels.Profile, HideTintLog);
        TutorialUi?.HideTint();
    }

    public void SetCustomClick(string elementId, Action clickAction) => TutorialUi?.SetCustomClick(elementId, clickAction);

    public void RemoveCustomClick(string elementId) => TutorialUi?.RemoveCustomClick(elementId);

    /// <summary>
    /// Sets, or (null) clears, the action the map point runs instead of its usual reaction; the
    /// lesson's reset clears every action it set.
    /// </summary>
    public void SetMapCallback(string pointName, Action<WorldMapPoint?>? action)
    {
        if (MapPoint(pointName)?.Controller is not { } controller) return;
        controller.CustomAction = action;
        if (action is null) _mapCallbacks.Remove(pointName);
        else _mapCallbacks.Add(pointName);
    }

    public void ClearMapCallback(string pointName) => SetMapCallback(pointName, null);

    private static WorldMapPoint? MapPoint(string pointName) => Ui.Get<WorldmapUIController>()?.Points.GetValueOrDefault(pointName);

    public bool IsPointVisible(string pointName) =>
        StepCondition.IsMapPointVisible(pointName, false).Check(RequireProfile(), this);

    public IEnumerable<ICardInstance> GetAllCards() => PlayerProfile?.Collection?.AllCards() ?? [];

    // ----- the map camera's arrows and the map's points -----

    /// <summary>The map's arrow on the point (or the zone's pivot) until unfocused; the lesson's reset takes every arrow it put away.</summary>
    public void FocusPoint(string pointName)
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return;
        map.FocusPoint(pointName);
        _focused.Add((pointName, false));
    }

    public void UnFocusPoint(string pointName)
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return;
        map.UnFocusPoint(pointName);
        _focused.Remove((pointName, false));
    }

    public void FocusZone(string zoneName)
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return;
        map.FocusZone(zoneName);
        _focused.Add((zoneName, true));
    }

    public void UnFocusZone(string zoneName)
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return;
        map.UnFocusZone(zoneName);
        _focused.Remove((zoneName, true));
    }

    /// <summary>Collects what the mine point has produced; any other point (or none) is left as it is.</summary>
    public static void TakeMined(string pointName)
    {
        if (MapPoint(pointName)?.Controller is MinePointController mine) mine.TakeMined();
    }

    /// <summary>Every map point but the named ones becomes locked (logged and shown point by point).</summary>
    public void LockAllPoints(IReadOnlyCollection<string> except) => RequireProfile().LockAllPoints(except);

    public void OverridePointLevel(string pointName, string levelName) => RequireProfile().OverridePointLevel(pointName, levelName);

    public void ResetPointLevelOverride(string pointName) => RequireProfile().ResetPointLevelOverride(pointName);

    // ----- mines -----

    public void SetMaximumMinePointsIncrease(int value) => RequireProfile().SetMaximumMainPointsIncrease(value);

    public void DisableStopMining(bool disable) => RequireProfile().DisableStopMining(disable);

    public void DefendLocalMine(string mine, string opponentName, int minutesAgo) => RequireProfile().DefendLocalMine(mine, opponentName, minutesAgo);

    public void AddLocalCaptureMessage(string mineName, string opponentName) => RequireProfile().AddLocalCaptureMessage(mineName, opponentName);

    // ----- quests -----

    /// <summary>Gives the lesson's quest from the quest table; false (logged) for a name the table lacks.</summary>
    public bool GiveQuest(string questName) => RequireProfile().TaskManager.GiveScenarioQuest(questName);

    public void ClearAllQuests() => RequireProfile().TaskManager.ClearQuests();

    // ----- cards, the shop, keys, experience and Lumen -----

    /// <summary>A new card of the type, as the lessons hand out (reason <see cref="CurrencyAction.Scenario"/>), added to the collection.</summary>
    public ICardInstance AddCard(string cardName)
    {
        PlayerProfileCardCollection collection = RequireProfile().Collection ?? throw new InvalidOperationException("The profile has no card collection");
        ICardInstance card = CardInstanceHelper.InstantiateEmptyCard(cardName, CurrencyAction.Scenario);
        collection.AddCard(card);
        return card;
    }

    public ICardInstance Evolve(ICardInstance card) =>
        (RequireProfile().Collection ?? throw new InvalidOperationException("The profile has no card collection")).Evolve(card);

    /// <summary>
    /// The next random shop cards the lesson wants: a text is the card id of a prototype, a
    /// prototype is taken as it is; anything else is refused before the queue changes.
    /// </summary>
    public void AddPredefinedShopItems(IEnumerable<object> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var prototypes = new List<CardPrototype>();
        foreach (object item in items)
        {
            prototypes.Add(item switch
            {
                string id => new CardPrototype(id),
                CardPrototype prototype => prototype,
                _ => throw new ArgumentException("A predefined shop item is a card id or a card prototype, not " + item?.GetType().Name, nameof(items)),
            });
        }
        RequireProfile().LootSystem.AddPredefinedShopItems(prototypes);
    }

    /// <summary>Takes one key for the lesson; false (logged by the balance) when the player has none.</summary>
    public bool TakeKey() => RequireResources().TakeKeys(1, CurrencyAction.Scenario);

    public void AddExp(int exp) => RequireResources().UpdateResource(PlayerResource.CreateExp(exp), CurrencyAction.Scenario, true);

    /// <summary>The experience becomes that of level <paramref name="baseLevel"/> plus <paramref name="delta"/>, changed by the difference.</summary>
    public void SetExp(int baseLevel, int delta)
    {
        PlayerProfileResources resources = RequireResources();
        int wanted = ConstantData.GetExpByLevel(baseLevel) + delta;
        if (wanted != resources.Exp) resources.UpdateResource(PlayerResource.CreateExp(wanted - resources.Exp), CurrencyAction.Scenario, true);
    }

    /// <summary>The Lumen balance becomes <paramref name="amount"/>, changed by the difference.</summary>
    public void SetLumen(int amount) => RequireProfile().SetScenarioLumen(amount);

    private PlayerProfileResources RequireResources() => RequireProfile().Resources ?? throw new InvalidOperationException("The profile holds no resources");

    // ----- the profile's clock -----

    /// <summary>Stops the profile's simulated-time tick until as many unblocks; the lesson's reset gives back the blocks it still holds.</summary>
    public void BlockTimeProgress()
    {
        RequireProfile().BlockTimeProgress();
        _timeBlocks++;
    }

    public void UnblockTimeProgress()
    {
        RequireProfile().UnblockTimeProgress();
        if (_timeBlocks > 0) _timeBlocks--;
    }

    /// <summary>What a reset gives back of the map and the clock: the points' actions, the arrows and the time blocks.</summary>
    private void ReleaseMapAndClock()
    {
        foreach (string point in _mapCallbacks.ToList()) ClearMapCallback(point);
        _mapCallbacks.Clear();
        foreach ((string name, bool zone) in _focused.ToList())
        {
            try
            {
                if (zone) UnFocusZone(name);
                else UnFocusPoint(name);
            }
            catch (KeyNotFoundException)
            {
                // The map was built again without it: no arrow is left to take.
            }
        }
        _focused.Clear();
        for (; _timeBlocks > 0 && (_playerProfile ?? Core.PlayerProfile) is { IsTimeProgressBlocked: true } profile; _timeBlocks--) profile.UnblockTimeProgress();
        _timeBlocks = 0;
    }

    /// <summary>A lesson's end: the mark, the message and the tint away, the lesson finished and the lock released.</summary>
    protected void EndLesson()
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        TutorialUi?.HideTint();
        Finish();
        Unlock();
    }

    // ----- battle lessons -----

    /// <summary>A battle lesson takes the screen: the battle camera back in place, taps beside the pop-ups ignored, the battle paused, the screen tinted.</summary>
    protected void BeginBattleLesson(SessionManager session)
    {
        session.CameraController?.RestoreCamera();
        IgnoreMissClicks(true);
        PauseSession();
        TutorialUi?.ShowFilledTint();
    }

    /// <summary>
    /// Waits until the battle camera stands still (a zoom put back runs for <see cref="GameCameraController.ZoomTime"/>),
    /// at most <see cref="CameraSettleFrames"/> frames so a lesson never hangs on a camera held by something
    /// else; no frame at all when it already stands still.
    /// </summary>
    protected static IEnumerator WaitForCameraSettled(SessionManager? session)
    {
        for (int frame = 0; frame < CameraSettleFrames && session?.CameraController is { Settled: false }; frame++)
        {
            yield return null;
        }
    }

    /// <summary>The most frames a lesson waits for the battle camera to stand still.</summary>
    public const int CameraSettleFrames = 120;

    /// <summary>A battle lesson found nothing to teach: it lets go and runs again when its conditions next hold.</summary>
    protected void GiveUpBattleLesson()
    {
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>
    /// A battle lesson's end: the overlay cleared, the lesson finished (unless it taught nothing and
    /// is to run again), the battle running again and the locks released.
    /// </summary>
    protected void EndBattleLesson(bool finished = true)
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        TutorialUi?.HideTint();
        IgnoreMissClicks(false);
        if (finished) Finish();
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>Where a tile the lesson asks a tap on is brought on the screen: this share of the screen's height from its bottom.</summary>
    public const float TileTapHeight = 0.52f;

    /// <summary>
    /// Points at a battle tile with the message, opens the tint's hole over it and waits for the tap in the hole. The mark points
    /// at <paramref name="pointAt"/> where one is given (the tower standing on the tile), else at the tile, with what
    /// <paramref name="speaksOf"/> names (the creeps on the tile) taken in; the hole shows all of it whole, and the message and
    /// the mark leave it in sight.
    /// </summary>
    protected IEnumerator WaitForTileTap(TutorialUi overlay, SceneObject tile, string message, SceneObject? pointAt = null, params IEnumerable<SceneObject?> speaksOf)
    {
        // A hole is placed once and does not follow its tile: a zoom still running (the camera put
        // back at the lesson's start) would leave it beside the tile.
        yield return WaitForCameraSettled(Core.SessionManager);
        // The battle's view holds part of the board: it pans so the tile stands a little above the middle, where the
        // build ring that opens over it stays clear of the HUD's top bar and of the spell hand at the bottom.
        Core.SessionManager?.CameraController?.BringTo(tile.Transform.Position, new Vector2(Screen.Width * 0.5f, Screen.Height * TileTapHeight));
        bool tapped = false;
        overlay.SetupTintCenterClick(() => tapped = true);
        // The hole stands on the tile before the message shows, so the message keeps clear of the
        // tile it asks for (and not of the hole the step before left), and never takes its tap.
        // It takes in all of what the step names besides, so that a player sees it whole (the tower standing on the tile).
        List<SceneObject?> named = [pointAt, .. speaksOf];
        yield return OverlayTintAround(overlay, tile, TileHole, named, TintAnimMode.Instant, 0.5f);
        Message(message, AlignmentFor(tile), named);
        // The mark comes after the message, so it knows what the words speak of and stands off it too: it points at the tile
        // and what stands on it together.
        overlay.ClickItMark?.Show(pointAt ?? tile, Vector2.Zero, [tile, .. speaksOf]);
        while (!tapped) yield return null;
        overlay.ClickItMark?.Hide();
    }

    /// <summary>The round hole over a battle tile a lesson asks a tap on (units of the overlay), at its smallest.</summary>
    public const float TileHole = 160f;

    /// <summary>How far (units of the overlay) a hole reaches past the corners of what it takes in whole.</summary>
    public const float HoleMargin = 12f;

    /// <summary>
    /// The tint's round hole over <paramref name="focus"/> (the tile a tap is asked on), no smaller than <paramref name="size"/>,
    /// centred and grown to take in the whole of it and of each of <paramref name="whole"/> as they are drawn on the screen.
    /// With <paramref name="mostOfHeight"/> above 0, a hole that would be wider than that share of the screen's height is not
    /// opened: the tint stays filled. A square hole (<paramref name="type"/>) is the box of them all, the margin round it, no smaller
    /// than <paramref name="size"/> only as a round one is, and on each side no nearer the things beside them (the next row of a list)
    /// than their edge; fitted round them, it shows them by itself (<see cref="TutorialUi.HoleShowsWhole"/>).
    /// </summary>
    protected static IEnumerator OverlayTintAround(TutorialUi overlay, SceneObject focus, float size, IEnumerable<SceneObject?> whole, TintAnimMode mode, float time,
        float mostOfHeight = 0f, TintType type = TintType.Circle)
    {
        Rect? all = TutorialUi.DrawnOnScreen(focus);
        foreach (SceneObject? thing in whole)
        {
            if (thing is null || !SceneObject.Exists(thing) || !thing.ActiveInHierarchy || TutorialUi.DrawnOnScreen(thing) is not { } at) continue;
            all = all is { } so ? Rect.MinMax(MathF.Min(so.X, at.X), MathF.Min(so.Y, at.Y), MathF.Max(so.XMax, at.XMax), MathF.Max(so.YMax, at.YMax)) : at;
        }
        if (all is not { } box || overlay.Tint?.Transform.Parent is not { } space || UICamera.FindCameraForLayer(overlay.Tint.SceneObject.Layer)?.Camera is not { } camera)
        {
            yield return overlay.OverlayTint(focus, size, size, 0, 0, TintType.Circle, mode, time);
            yield break;
        }
        Vector3 a = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(box.X, box.Y, 0f)));
        Vector3 b = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(box.XMax, box.YMax, 0f)));
        Vector3 centre = (a + b) * 0.5f, at0 = TutorialUi.OverlayCoordinates(overlay.Tint.Transform, focus.Transform);
        float across = MathF.Max(size, Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) + 2f * HoleMargin);
        if (mostOfHeight > 0f)
        {
            Vector3 bottom = space.InverseTransformPoint(camera.ScreenToWorldPoint(Vector3.Zero));
            Vector3 top = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)));
            if (across > mostOfHeight * MathF.Abs(top.Y - bottom.Y)) yield break;
        }
        if (type == TintType.Square)
        {
            // The margin on each side keeps the hole's edge off the things beside them (the next row of a list): cut across one, the
            // edge would light a strip of it.
            List<SceneObject> lit = [focus, .. whole.OfType<SceneObject>()];
            float perUnit = MathF.Abs(b.X - a.X) > 0f ? box.Width / MathF.Abs(b.X - a.X) : 1f;
            var (roomL, roomB, roomR, roomT) = TutorialGlow.RoomBeside(box, Rect.MinMax(box.X - HoleMargin * perUnit, box.Y - HoleMargin * perUnit,
                box.XMax + HoleMargin * perUnit, box.YMax + HoleMargin * perUnit), TutorialGlow.Neighbours(box, lit, overlay));
            float Side(float room) => MathF.Min(HoleMargin, MathF.Max(0f, (room - 1f) / perUnit));
            float ml = Side(roomL), mr = Side(roomR), mb = Side(roomB), mt = Side(roomT);
            yield return overlay.OverlayTint(focus, MathF.Abs(b.X - a.X) + ml + mr, MathF.Abs(b.Y - a.Y) + mb + mt,
                centre.X - at0.X + (mr - ml) / 2f, centre.Y - at0.Y + (mt - mb) / 2f, type, mode, time);
            overlay.HoleShowsWhole = true;
            yield break;
        }
        yield return overlay.OverlayTint(focus, across, across, centre.X - at0.X, centre.Y - at0.Y, TintType.Circle, mode, time);
    }

    /// <summary>
    /// After the tap on a lifted map point: the mark and the message away, the point back in its
    /// place, and the wait, with input held and the taps beside the pop-up ignored, until the
    /// point's pop-up has opened (the taps stay ignored for the pop-up's part of the lesson).
    /// </summary>
    protected IEnumerator WaitForPointPopUp(SceneObject point)
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        PutBack(point);
        LockInput();
        IgnoreMissClicks(true);
        if (MapUiController.CurrentPopUpMenu is { } popUp) yield return popUp.CheckOpened();
        UnLockInput();
    }

    // ----- what a message speaks of -----

    /// <summary>The object a battle entity is drawn under (its view, its model's meshes among its parts), or null: a tower or creep a message names.</summary>
    protected static SceneObject? DrawnBy(Entity? entity) => entity?.View?.SceneObject;

    /// <summary>The battle's towers as they are drawn.</summary>
    protected static IEnumerable<SceneObject?> TowersDrawn(SessionManager? session) => session?.SpawnManager?.Towers.Select(DrawnBy) ?? [];

    /// <summary>The battle's live creeps as they are drawn.</summary>
    protected static IEnumerable<SceneObject?> CreepsDrawn(SessionManager? session) =>
        session?.EntityManager?.GetAllAliveCreeps().ToList().Select(DrawnBy) ?? [];

    /// <summary>The mark the battle HUD shows beside a tile the waves come in from (the portal) or make for, or null.</summary>
    protected static SceneObject? RouteMarkOf(Node? tile) =>
        tile is null ? null : Ui.Get<SessionUiController>()?.BossSpawnNotificationPanel?.SceneObject.GetComponentInChildren<RouteMarks>(true)?.MarkOf(tile);

    /// <summary>The battle HUD's counters a player reads before paying for a tower, an upgrade or a repair: the hit points and the Lumen.</summary>
    protected static IEnumerable<SceneObject?> PaymentCounters()
    {
        SessionIndicatorsController? hud = Ui.Get<SessionUiController>()?.Indicators;
        return [hud?._hpLabel?.SceneObject, hud?._lumenLabel?.SceneObject];
    }

    /// <summary>The cells of the open build ring but <paramref name="card"/>: the other towers the player chooses among.</summary>
    protected static IEnumerable<SceneObject?> OtherRingCards(RadialMenu radial, SceneObject? card) =>
        radial._buildMenu?.Cards.Select(c => c.SceneObject).Where(c => !ReferenceEquals(c, card)) ?? [];

    /// <summary>The open tower ring's buttons but <paramref name="button"/>, and the tower it stands round.</summary>
    protected static IEnumerable<SceneObject?> TowerRingAround(RadialMenu radial, Entity tower, SceneObject? button)
    {
        yield return DrawnBy(tower);
        if (radial._towerMenu is not { } menu) yield break;
        foreach (SceneObject? other in new[] { menu._sellButton, menu._moveButton, menu._rotateButton, menu._repairButton, menu._infoButton, menu._upgradeButton, menu._upgradeAllButton })
            if (other is not null && !ReferenceEquals(other, button) && !(button is not null && IsUnder(button.Transform, other.Transform))) yield return other;
    }

    private static bool IsUnder(Transform inner, Transform outer)
    {
        for (Transform? t = inner; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    /// <summary>The shown points of the map's zone that holds the point (its island's battles), as the map draws them.</summary>
    protected static IEnumerable<SceneObject?> IslandPoints(WorldmapUIController map, string pointName)
    {
        if (!map.Points.TryGetValue(pointName, out WorldMapPoint? named) || named.ParentZone is not { } zone) return [];
        return map.Points.Values.Where(p => ReferenceEquals(p.ParentZone, zone) && p.IsShown).Select(p => p.Controller?.SceneObject);
    }

    /// <summary>A zone's land as the map draws it (its clouds while it is closed, else its island) and its name plate.</summary>
    protected static IEnumerable<SceneObject?> ZoneLand(WorldmapUIController map, string zoneName)
    {
        if (!map.Zones.TryGetValue(zoneName, out WorldMapZone? zone)) return [];
        SceneObject? clouds = zone._decor, land = zone.SceneObject.GetChildWithName(WorldMapLayout.LandObjectName);
        return [clouds is { ActiveInHierarchy: true } ? clouds : land, zone._nameObject];
    }

    // ----- placing messages -----

    /// <summary>Where a message goes beside a registered element (<see cref="AlignmentFor"/>); centred without the element.</summary>
    protected static TMAlign ElementAlignment(string elementId) =>
        TutorialUi.FindTutorialElement(elementId) is { } element ? AlignmentFor(element.SceneObject) : TMAlign.Center;

    /// <summary>
    /// Where a message goes beside an object: <see cref="TMAlign.HalfTop"/> when the object shows
    /// below the screen's centre, else <see cref="TMAlign.HalfBottom"/>.
    /// </summary>
    public static TMAlign AlignmentFor(SceneObject target)
    {
        Vector3 onUi = TutorialUi.OverlayCoordinates(Ui.MainCamera?.SceneObject.Transform ?? target.Transform, target.Transform);
        Vector3 relative = Ui.MainCamera is { } camera ? onUi - camera.SceneObject.Transform.Position : onUi;
        return relative.Y < 0f ? TMAlign.HalfTop : TMAlign.HalfBottom;
    }

    /// <summary>
    /// A message, the overlay's placement alternating; no continue mark. <paramref name="speaksOf"/> are what its words name on
    /// the screen besides what the lesson lights: it stands clear of them.
    /// </summary>
    protected void Message(string text, TMAlign align, params IEnumerable<SceneObject?> speaksOf)
    {
        KeepInSight();
        TutorialUi?.ShowMessage(text, align, false, speaksOf);
    }

    /// <summary>A message with the continue mark, run until the player taps it; clear of what it speaks of.</summary>
    protected IEnumerator TapMessage(string text, TMAlign align, params IEnumerable<SceneObject?> speaksOf)
    {
        if (TutorialUi == null) yield break;
        KeepInSight();
        yield return TutorialUi.ShowMsgAndWaitClick(text, align, true, speaksOf: speaksOf);
    }

    /// <summary>A message with the continue mark whose text fills its "[?]" marks with <paramref name="args"/>, run until the player taps it.</summary>
    protected IEnumerator TapMessageWith(string text, object?[] args, TMAlign align, params IEnumerable<SceneObject?> speaksOf)
    {
        if (TutorialUi == null) yield break;
        KeepInSight();
        yield return TutorialUi.ShowMsgAndWaitClick(text, align, true, speaksOf: speaksOf, args: args);
    }

    /// <summary>
    /// What every message of the lesson keeps clear of besides what it speaks of, on the screens it shows over; none unless a lesson
    /// names them (the collection's lessons: <see cref="CardScreensInSight"/>).
    /// </summary>
    protected virtual IEnumerable<SceneObject> KeptInSight() => [];

    private void KeepInSight()
    {
        if (TutorialUi is not { } overlay) return;
        foreach (SceneObject kept in KeptInSight()) overlay.KeepMessageClearOf(kept);
    }

    /// <summary>
    /// What the card screens show that a message over them leaves in sight: every control a player sees on the collection window and
    /// the infocard (the tabs, the row's cards, the sort, page, back and attack buttons, the panel's and the modes' buttons), the words
    /// of the card the collection's panel shows, and the lines that tell what a screen holds or costs
    /// (the runes list's head and empty line, the rune rows' hint, the fuse and evolve prices). A bubble over a tab or a button, or over half a sentence, leaves the player guessing what lies under it.
    /// </summary>
    public static IEnumerable<SceneObject> CardScreensInSight()
    {
        WindowController? windows = Ui.Get<WindowController>();
        // The collection's tabs, rows and panels hang beside its window (the infocard's fuse mode shows them over itself).
        List<Transform> screens = [];
        if (windows?.CollectionWindow is { } collection) screens.AddRange([collection.Transform, collection.ExternalsRoot.Transform]);
        if (windows?.NewInfocard is { Enabled: true } shown) screens.Add(shown.Transform);
        if (screens.Count == 0) return [];
        List<SceneObject> kept = [.. LayoutCheck.SeenControls().Select(c => c.Widget).Where(w => screens.Exists(w.Transform.IsChildOf)).Select(w => w.SceneObject)];
        // The words of the card the collection's panel shows: its name, level, stats and description (the infocard's face, a window
        // of its own, leaves a message no room off its words).
        if (windows?.CollectionWindow?.GetCurrentCollectionInfo() is { } info)
            kept.AddRange(LayoutCheck.SeenTexts().Select(t => t.Widget).Where(w => w.Transform.IsChildOf(info.Transform)).Select(w => w.SceneObject));
        if (windows?.CollectionWindow?.ActiveTab is { } tab) kept.AddRange(tab.PageCards.Select(c => c.SceneObject));
        if (windows?.NewInfocard is { Enabled: true } infocard)
        {
            if (infocard.RunesShown && infocard.RunesPanel is { } runes)
                kept.AddRange(new SceneObject?[] { runes.TitleLabel?.SceneObject, runes.EmptyLine }.OfType<SceneObject>());
            kept.AddRange(new Component?[] { infocard.FusePriceLabel, infocard.EvolvePriceLabel }.OfType<Component>().Select(c => c.SceneObject));
        }
        if (windows?.CollectionWindow?.GetCurrentCollectionInfo()?.ActiveView?.RuneStatsHint is { } hint) kept.Add(hint);
        return kept.Where(o => o.ActiveInHierarchy).Distinct();
    }

    /// <summary>
    /// The message over the map HUD's collection button, lifted and marked, until the player taps it;
    /// the button stays lifted until the lesson puts it back.
    /// </summary>
    protected IEnumerator TapCollectionButton(string text)
    {
        Message(text, TMAlign.HalfBottom);
        Lift(FuseScenario.OpenCollectionButton);
        MarkOn(FuseScenario.OpenCollectionButton, 0, -50);
        yield return WaitForClickOn(FuseScenario.OpenCollectionButton);
    }

    /// <summary>
    /// A registered element lifted above the tint with the message and the mark on it, until the player taps it;
    /// then the mark and the message go and the element is put back in its place. Both stand clear of what the
    /// message speaks of besides (<paramref name="speaksOf"/>).
    /// </summary>
    protected IEnumerator TapLifted(string elementId, string text, TMAlign align, float markX = 0, float markY = 0, IEnumerable<SceneObject?>? speaksOf = null,
        bool noMark = false)
    {
        Lift(elementId);
        Message(text, align, speaksOf ?? []);
        // Where no side of the control leaves the mark clear of what stands round it, the message's own pointer shows it.
        if (!noMark) MarkOn(elementId, markX, markY);
        yield return WaitForClickOn(elementId);
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        PutBack(elementId);
    }

    protected void MarkOn(string elementId, float x, float y) => TutorialUi?.ClickItMark?.Show(elementId, new Vector2(x, y));

    protected void MarkOn(SceneObject target, float x, float y) => TutorialUi?.ClickItMark?.Show(target, new Vector2(x, y));

    protected void Lift(string elementId) => TutorialUi?.BringToFront(elementId, false, false);

    protected void Lift(SceneObject go) => TutorialUi?.BringToFront(go, false, false);

    protected void PutBack(string elementId) => TutorialUi?.RestoreDepth(elementId);

    protected void PutBack(SceneObject go) => TutorialUi?.RestoreDepth(go);
}
