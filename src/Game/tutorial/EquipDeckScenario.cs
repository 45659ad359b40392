using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The pre-battle lesson on the deck: with the deck window open for a battle and one free tower
/// slot, it shows the deck, the free slot and a card outside the deck, has the player equip that
/// card and sends him into the battle. In the first battle of the start raid with the frost tower
/// in the deck it then shows the route and has the frost tower built on its tile. One plain step.
/// </summary>
public sealed class EquipDeckScenario : BaseScenario
{
    public const int MaxLevel = 5;
    public const string NotEquippedCard = "NotEquiptedCard", FrostTowerButton = "FrostTowerButton";

    /// <summary>The deck window's button that starts the battle.</summary>
    public const string AttackButton = "AttackButton";

    public const string PointName = SecondBattleScenario.PointName;
    public const string FrostTower = "l_frost_tower";
    public const float RouteCircle = 500f, TileCircle = 160f;

    /// <summary>The level template of the start raid's first battle.</summary>
    public const string LessonLevel = "Level01_korvex";

    /// <summary>The battle's build tile, start and Lumen tiles by the level's template.</summary>
    public static (string Build, string Start, string Lumen) BattleTiles(string? levelTemplate) =>
        levelTemplate == LessonLevel ? ("41", "493", "505") : ("304", "276", "24");

    public EquipDeckScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.InSession([SessionManager.State.Inactive, SessionManager.State.Ready]),
            StepCondition.InDeckWindow(),
            StepCondition.OneFreeSlot());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.EquipDeckScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.EquipDeckScenarioIndex;

    // The deck's slots that show: its cards, its free and its locked slots.
    private static IEnumerable<SceneObject?> DeckSlots(CollectionDeck deck) => deck.Slots.Select(s => s.SceneObject);

    // What the towers are chosen from: the tab's cards on the screen, the tab buttons and the sort line.
    private static IEnumerable<SceneObject?> ChoiceParts(CollectionWindow window, CollectionTab tab) =>
        [.. tab.PageCards.Select(c => c.SceneObject), .. Enum.GetValues<CollectionWindow.TabKind>().Select(k => window.GetTabButton(k)?.SceneObject), tab.SortLabel?.SceneObject];

    /// <summary>
    /// What the first message speaks of: the towers taken along are the deck's, chosen from the tab's cards before the battle; the
    /// deck's slots, the cards with the tabs and the sort line over them, the enemies they are chosen against and the way on to the
    /// battle (and back) stay in sight.
    /// </summary>
    public static IEnumerable<SceneObject?> IntroSpeaksOf(CollectionWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return [.. DeckSlots(window.GetDeck(CollectionWindow.TabKind.Tower)), .. ChoiceParts(window, window.GetTab(CollectionWindow.TabKind.Tower)),
            Ui.Get<SessionUiController>()?.LevelPreview?.EnemiesGrid, .. DeckButtons(window)];
    }

    // The deck window's way on to the battle and back: Back, and Attack with its price over it.
    private static IEnumerable<SceneObject?> DeckButtons(CollectionWindow window) => [window.BackButton?.SceneObject, window.AttackButton?.SceneObject];

    private static List<SceneObject> EquippedSlots(CollectionDeck deck) =>
        [.. deck.Slots.Where(s => s.SlotIn?.CardInstance is not null).Select(s => s.SceneObject)];

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        CollectionWindow window = Ui.Get<WindowController>()?.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        UICamera.ForceTouchEnabled = false;
        overlay.ShowFilledTint();
        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        window.HideInfoToggle();
        if (window.Context?.ActiveTab != CollectionWindow.TabKind.Tower) window.SelectTowers();
        CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
        CollectionTab tab = window.GetTab(CollectionWindow.TabKind.Tower);
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop, IntroSpeaksOf(window));

        // The deck's towers are lit; the rest of the deck, its count, and the cards they came from (which show them taken) with their
        // tabs and sort line stay in sight, and so does the way on.
        // "These towers": the glow frames them, the deck round them leaving no room for the message's pointer.
        List<SceneObject> equipped = EquippedSlots(deck);
        foreach (SceneObject slot in equipped) Lift(slot);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.Deck, TMAlign.HalfTop, [.. DeckSlots(deck), deck.CountPanel?.SceneObject, .. ChoiceParts(window, tab), .. DeckButtons(window)]);

        overlay.Glow?.Hide(true);
        foreach (SceneObject slot in equipped) PutBack(slot);
        CollectionEquipedSlot free = deck.Slots.FirstOrDefault(s => s.SlotIn?.CardInstance is null && s.SlotState != CollectionEquipedSlot.State.TowerLocked)
            ?? throw new TutorialStepStoppedException("The tower deck has no free slot");
        Lift(free.SceneObject);
        // "This slot" is lit and framed; the deck round it and the cards that may fill it stay in sight.
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.FreeSlot, TMAlign.HalfTop, [.. DeckSlots(deck), deck.CountPanel?.SceneObject, .. ChoiceParts(window, tab), .. DeckButtons(window)]);

        overlay.Glow?.Hide(true);
        PutBack(free.SceneObject);
        CollectionCardView card = tab.CreatedCardViews.FirstOrDefault(v => v.CardInstance is not null && v.Mode != CollectionCardView.ViewMode.InDeck)
            ?? throw new TutorialStepStoppedException("No tower card outside the deck");
        tab.FocusOn(card);
        Lift(card.SceneObject);
        AddTutorialElementToGo(card.SceneObject, NotEquippedCard);
        // The deck it goes into stays in sight, and the way on.
        Message(Keys.TapCard, TMAlign.Center, [.. DeckSlots(deck), .. DeckButtons(window)]);
        MarkOn(NotEquippedCard, 0, 50);
        yield return WaitForClickOn(NotEquippedCard);

        PutBack(NotEquippedCard);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Finish();
        equipped = EquippedSlots(deck);
        foreach (SceneObject slot in equipped) Lift(slot);
        // The words are about the whole deck, its towers lit together: the message points at none of them.
        overlay.LiftedShowWhole = true;
        yield return TapMessage(Keys.Equipped, TMAlign.HalfTop, [.. DeckSlots(deck), deck.CountPanel?.SceneObject, .. ChoiceParts(window, tab), .. DeckButtons(window)]);

        foreach (SceneObject slot in equipped) PutBack(slot);
        Message(Keys.Attack, TMAlign.HalfTop);
        MarkOn(AttackButton, 0, 0);
        Lift(AttackButton);
        yield return WaitForClickOn(AttackButton);

        PutBack(AttackButton);
        overlay.HideTint();
        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        yield return BattleStart();

        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>In the first battle of the start raid with the frost tower in the deck: the route, then the frost tower built on its tile.</summary>
    private IEnumerator BattleStart()
    {
        // The attack starts the battle once the deck's templates have loaded, a frame or many later (the loads run
        // beside the game). The route is shown over the battle's opening view, which the session frames as it
        // becomes ready, and never over the preview's: a battle that does not start (the map back) ends the wait.
        while (Core.SessionManager is { } loading && (!loading.IsInitialized || loading.SessionState == SessionManager.State.Inactive)) yield return null;
        if (Core.SessionManager is not { } session || session.PointName != PointName || (session.MapPointStateContext?.CompleteCount ?? 0) != 0
            || PlayerProfile?.Collection?.GetCardInDeckByType(FrostTower) is null) yield break;
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        (string buildName, string startName, string lumenName) = BattleTiles(session.MapLevel?.PrefabName);
        if (session.GetNode(buildName) is not { View: { } buildView } build
            || session.SpawnManager is not { } spawner
            || RouteStops(session, overlay, spawner, startName, lumenName) is not ({ } startView, { } lumenView)) yield break;

        // The opening view holds the tiles to build on, which may leave the route's ends outside it: the view pans
        // to each end before its hole opens over it (the hole stands where the tile is when it opens).
        Frame(session, overlay, startView);
        yield return overlay.OverlayTint(startView.SceneObject, RouteCircle, RouteCircle, 0, 0, TintType.Circle, TintAnimMode.ScaleDown, 0.3f);
        overlay.Lights(RouteMarkOf(startView.Node));
        yield return TapMessage(Keys.Start, TMAlign.HalfBottom);
        Frame(session, overlay, lumenView);
        yield return overlay.OverlayTint(lumenView.SceneObject, RouteCircle, RouteCircle, 0, 0, TintType.Circle, TintAnimMode.Move, 0.1f);
        overlay.Lights(RouteMarkOf(lumenView.Node));
        yield return TapMessage(Keys.Lumen, TMAlign.Center);
        // "There" is the place they march to: it stays lit while the message says to stop them before it.
        overlay.Lights(RouteMarkOf(lumenView.Node));
        yield return TapMessage(Keys.Route, TMAlign.Center);

        yield return WaitForTileTap(overlay, buildView.SceneObject, Keys.TapTile);
        overlay.ShowFilledTint();
        IgnoreMissClicks(true);
        if (!session.OnNodeClick(build)) throw new TutorialStepStoppedException("The tile " + buildName + " opens no build menu");
        RadialMenu radial = Ui.Get<SessionUiController>()?.RadialMenu ?? throw new TutorialStepStoppedException("No radial menu");
        yield return radial.WaitForAnimation();

        BuildTowerCard button = radial.GetBuildTowerCard(FrostTower) ?? throw new TutorialStepStoppedException("The build menu has no " + FrostTower);
        AddTutorialElementToGo(button.SceneObject, FrostTowerButton);
        Lift(button.SceneObject);
        Message(Keys.TapTower, TMAlign.HalfTop, [.. OtherRingCards(radial, button.SceneObject), buildView.SceneObject]);
        MarkOn(FrostTowerButton, 0, 0);
        yield return WaitForClickOn(FrostTowerButton);
        // The tower's stat pop-up shows above the tint too, as in the first lesson's build ring.
        bool tooltip = TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId) is { SceneObject.ActiveInHierarchy: true };
        if (tooltip) Lift(SmallInfoPopUp.TutorialId);
        Message(Keys.TapTowerAgain, TMAlign.HalfTop, [.. OtherRingCards(radial, button.SceneObject), buildView.SceneObject, .. PaymentCounters()]);
        yield return WaitForClickOn(FrostTowerButton);

        if (tooltip) PutBack(SmallInfoPopUp.TutorialId);
        PutBack(button.SceneObject);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        IgnoreMissClicks(false);
    }

    // How far inside the screen's edge the framing brings the route hole's centre, of its radius.
    private const float EdgeInset = 0.8f;

    // The view from the battle's start pose, panned as far as its bounds let it towards the tile, then on along the
    // screen's long side until the tile's hole stands against the nearer edge, a little of it past (where the bounds
    // let it): the message, as wide as most of the screen's rest, finds its room and its pointer's on the far side.
    // The same view whatever the camera showed before (the preview, the opening view of a battle that became ready late).
    internal static void Frame(SessionManager session, TutorialUi overlay, TileView tile)
    {
        if (session.CameraController is not { Camera: { } view } camera) return;
        camera.ResetCamera();
        Vector3 at = tile.SceneObject.Transform.Position;
        camera.CentreOn(at);
        Vector3 p = view.WorldToScreenPoint(at);
        float edge = EdgeInset * HoleRadiusOnScreen(overlay);
        Vector2 aside = Screen.Width >= Screen.Height
            ? new(p.X < Screen.Width * 0.5f ? edge : Screen.Width - edge, p.Y)
            : new(p.X, p.Y < Screen.Height * 0.5f ? edge : Screen.Height - edge);
        camera.BringTo(at, aside);
    }

    /// <summary>
    /// The tiles the route's steps circle: the table's start and Lumen tiles where the level has them and the view
    /// can show them, else tiles of the creeps' way (from the level's first start) that it can: for the start the
    /// first one from the start on, for the Lumen the one nearest the way's Lumen tile (else its end) that is neither
    /// the start tile nor the start step's. Null when the way has no such tiles.
    /// </summary>
    internal static (TileView Start, TileView Lumen)? RouteStops(SessionManager session, TutorialUi overlay, SpawnManager spawner, string startName, string lumenName)
    {
        List<Node> way = Way(spawner);
        Node? first = way.Count > 0 ? way[0] : null;
        Node? start = session.GetNode(startName) is { View: not null } namedStart && CanShow(session, overlay, namedStart.View) ? namedStart
            : way.FirstOrDefault(n => CanShow(session, overlay, n.View));
        if (start?.View is not { } startView) return null;
        Node? lumen = session.GetNode(lumenName) is { View: not null } namedLumen && namedLumen != first && namedLumen != start && CanShow(session, overlay, namedLumen.View) ? namedLumen
            : LumenSide(way).FirstOrDefault(n => n != first && n != start && CanShow(session, overlay, n.View));
        return lumen?.View is { } lumenView ? (startView, lumenView) : null;
    }

    // The way's tiles from its Lumen tile (else its end) outwards, the nearer along the way first (the finish side
    // before the start side at the same distance).
    private static IEnumerable<Node> LumenSide(List<Node> way)
    {
        int lumen = way.FindIndex(n => n.TileType.IsValidLumen());
        if (lumen < 0) lumen = way.Count - 1;
        return Enumerable.Range(0, way.Count).OrderBy(i => Math.Abs(i - lumen)).ThenByDescending(i => i).Select(i => way[i]);
    }

    /// <summary>
    /// The creeps' way from the level's first start (by name): the start, then every tile of the ground route
    /// through the path's waypoints (a waypoint the route cannot reach stands alone). Empty without a path.
    /// </summary>
    internal static List<Node> Way(SpawnManager spawner)
    {
        Node[]? path = spawner.PathDict.Values.Where(p => p.Length > 0 && p[0].View is not null)
            .OrderBy(p => p[0].Name, StringComparer.Ordinal).FirstOrDefault();
        var way = new List<Node>();
        if (path is null) return way;
        way.Add(path[0]);
        for (int i = 1; i < path.Length; i++)
        {
            if (spawner.PathManager.ShortestPath(way[^1], path[i], PathTypes.Ground) is { Length: > 0 } leg) way.AddRange(leg);
            else way.Add(path[i]);
        }
        return way;
    }

    // Whether the view, panned towards the tile from its start pose, shows the route's hole over it at least three
    // quarters across on the screen (its centre half its radius inside each edge).
    private static bool CanShow(SessionManager session, TutorialUi overlay, TileView? tile)
    {
        if (tile is null || session.CameraController?.Camera is not { } camera) return false;
        Frame(session, overlay, tile);
        Vector3 p = camera.WorldToScreenPoint(tile.SceneObject.Transform.Position);
        float inset = 0.5f * HoleRadiusOnScreen(overlay);
        return p.Z > 0f && p.X >= inset && p.X <= Screen.Width - inset && p.Y >= inset && p.Y <= Screen.Height - inset;
    }

    // The route hole's radius on the screen (pixels), through the overlay's camera.
    private static float HoleRadiusOnScreen(TutorialUi overlay)
    {
        Transform frame = overlay.Tint?.Transform.Parent ?? overlay.Transform;
        if (UICamera.FindCameraForLayer(overlay.SceneObject.Layer)?.Camera is not { } ui) return RouteCircle / 2f;
        Vector3 a = ui.WorldToScreenPoint(frame.TransformPoint(Vector3.Zero)), b = ui.WorldToScreenPoint(frame.TransformPoint(new Vector3(RouteCircle / 2f, 0f, 0f)));
        return MathF.Abs(b.X - a.X);
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_equipdeck_0";
        public const string Deck = "tutorial_equipdeck_1";
        public const string FreeSlot = "tutorial_equipdeck_2";
        public const string TapCard = "tutorial_equipdeck_4";
        public const string Equipped = "tutorial_equipdeck_5";
        public const string Attack = "tutorial_equipdeck_6";
        public const string Start = "tutorial_buildtower2ndbattle_0";
        public const string Lumen = "tutorial_buildtower2ndbattle_1";
        public const string Route = "tutorial_buildtower2ndbattle_2";
        public const string TapTile = "tutorial_buildtower2ndbattle_3";
        public const string TapTower = "tutorial_buildtower2ndbattle_4";
        public const string TapTowerAgain = "tutorial_buildtower2ndbattle_5";
    }
}
