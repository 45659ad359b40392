using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// A new player's first lesson: after the opening comic it points at the first map point, has the
/// player open its pop-up and attack; in the first battle it shows the creeps' entrance and exit and
/// walks through building a tower on a given tile; later, once the first tower has done some damage
/// and the poison tower can be built, through building it on a second tile. Three named steps ("0",
/// "1", "2"); the step name "0" is written only by the controller's start of the lesson.
/// </summary>
public sealed class FirstCombatScenario : BaseScenario
{
    public const string PointName = ConstantData.FirstBattlePointName;
    public const string ComicId = "start_comic";
    public const string SecondTowerCard = "l_poison_tower";
    public const string FirstMapPoint = "FirstMapPoint";
    public const string FirstTowerButton = "FirstTowerButton";
    public const string SecondTower = "SecondTower";

    /// <summary>The level whose tiles differ from the other first battle's.</summary>
    public const string AlternativeLevel = "Level14_korvex";

    /// <summary>The level whose second-tower tile differs from the others'.</summary>
    public const string SecondTowerLevel = "Level01_korvex";

    /// <summary>The build tile, the entrance and the exit of the first battle: on <see cref="AlternativeLevel"/>, and elsewhere.</summary>
    public static readonly (string Build, string Entrance, string Exit) AlternativeTiles = ("23", "69", "61"), DefaultTiles = ("41", "497", "513");

    /// <summary>The second tower's tile on <see cref="SecondTowerLevel"/>, and elsewhere.</summary>
    public const string SecondTowerTileOnLevel01 = "39", SecondTowerTile = "6";

    /// <summary>The circle around the entrance and the exit.</summary>
    public const int RouteCircle = 500;

    /// <summary>The damage the towers must have done before the second tower's step.</summary>
    public const float SecondTowerDamage = 40f;

    public const string BattleStatistic = "startbattle", BuildStatistic = "buildtower", SecondStatistic = "buildtower2";

    public FirstCombatScenario()
    {
        AddOnMapStep(FirstBattleSelect, "0",
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, 1),
            StepCondition.IsMapPointVisible(PointName, true),
            StepCondition.NotNeedShowWindows());
        AddStep(BattleStart, "1",
            StepCondition.NotFinished(true),
            StepCondition.InSession([SessionManager.State.Inactive, SessionManager.State.Ready]));
        AddStep(BuildSecondTower, "2",
            StepCondition.NotFinished(true),
            StepCondition.InSession([SessionManager.State.Active]),
            StepCondition.CanBuildSecondTower(SecondTowerCard));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.FirstCombatScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.DemoStepIndex;

    /// <summary>Whether the lesson waits to teach the first tower in the battle being started (its step "1", unfinished).</summary>
    public static bool HoldsBattle(PlayerProfile profile) =>
        profile.Registry is { } registry && registry.GetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 0) == 0
        && registry.GetTextValue(ProfileRegistryKeys.DemoStepIndex, out string? step) && step == "1";

    /// <summary>The build tile, entrance and exit of the battle's level.</summary>
    public static (string Build, string Entrance, string Exit) FirstBattleTiles(string? prefabName) =>
        prefabName == AlternativeLevel ? AlternativeTiles : DefaultTiles;

    /// <summary>The second tower's tile of the battle's level.</summary>
    public static string SecondTowerTileOf(string? prefabName) => prefabName == SecondTowerLevel ? SecondTowerTileOnLevel01 : SecondTowerTile;

    // ----- step "0": the first map point -----

    private IEnumerator FirstBattleSelect()
    {
        if (Ui.Get<WindowController>()?.ComicWindow is { } comic)
        {
            // Started again while its comic still shows (after a restart of the lessons), it waits for that one.
            if (!comic.IsActive) Ui.ShowWindow(new ComicWindowContext(ComicId));
            while (comic.IsActive) yield return null;
        }
        Lock();
        WorldmapUIController? map = Ui.Get<WorldmapUIController>();
        SceneObject? point = map?.Points.GetValueOrDefault(PointName)?.Controller?.SceneObject;
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        if (map is null || point is null) throw new TutorialStepStoppedException("No first map point");
        AddTutorialElementToGo(point, FirstMapPoint);
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);

        // "Our lands" are the island the first point stands on: it stays in sight.
        yield return TapMessage(Keys.Intro, AlignmentFor(point), ZoneLand(map, map.Points[PointName].ParentZone?.ZoneName ?? ""));

        SendTutorialStepStatistic(BattleStatistic, 101);
        yield return map.FocusCameraSequence(PointName, 0.3f, 0f, 0.3f);

        // The point is lit and framed ("here"), the island's other points left in sight beside it: the frame shows the point, so
        // no pointer of the message's lies on its neighbours.
        Lift(point);
        overlay.Glow?.Frame([point]);
        yield return TapMessage(Keys.Point, AlignmentFor(point), IslandPoints(map, PointName));
        overlay.Glow?.Hide(false);

        SendTutorialStepStatistic(BattleStatistic, 102);
        // The mark comes after the message that names the island's points, so it stands off them too.
        Message(Keys.TapPoint, AlignmentFor(point), IslandPoints(map, PointName));
        MarkOn(FirstMapPoint, 0, 0);
        yield return WaitForClickOn(FirstMapPoint);

        SendTutorialStepStatistic(BattleStatistic, 103);
        yield return WaitForPointPopUp(point);

        Lift(WorldMapPopUp.TutorialIds.Attack);
        overlay.ShowFilledTint();
        Message(Keys.Attack, ElementAlignment(WorldMapPopUp.TutorialIds.Attack));
        MarkOn(WorldMapPopUp.TutorialIds.Attack, 0, -50);
        yield return WaitForClickOn(WorldMapPopUp.TutorialIds.Attack);

        SendTutorialStepStatistic(BattleStatistic, 104);
        PutBack(WorldMapPopUp.TutorialIds.Attack);
        IgnoreMissClicks(false);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        SetStepIndex("1");
        Unlock();
    }

    // ----- step "1": the route and the first tower -----

    private IEnumerator BattleStart()
    {
        Lock();
        UICamera.ForceTouchEnabled = false;
        SessionManager session = Core.SessionManager ?? throw new TutorialStepStoppedException("No battle");
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        var (buildName, entranceName, exitName) = FirstBattleTiles(session.MapLevel?.PrefabName);
        Node build = TileOf(session, buildName);
        // The route's ends: where the creeps come in (the portal's mark beside it) and the exit they make for.
        Node entrance = RouteEnd(session, entranceName, start: true);
        Node exit = RouteEnd(session, exitName, start: false);

        // Each end is brought into view before its hole opens over it.
        EquipDeckScenario.Frame(session, overlay, entrance.View!);
        yield return overlay.OverlayTint(entrance.View!.SceneObject, RouteCircle, RouteCircle, 0, 0, TintType.Circle, TintAnimMode.ScaleDown, 0.3f);
        // "Here" is where the creeps come in: the portal's mark beside the route's start.
        overlay.Lights(RouteMarkOf(entrance));
        yield return TapMessage(Keys.Entrance, TMAlign.Center);

        SendTutorialStepStatistic(BuildStatistic, 201);
        EquipDeckScenario.Frame(session, overlay, exit.View!);
        yield return overlay.OverlayTint(exit.View!.SceneObject, RouteCircle, RouteCircle, 0, 0, TintType.Circle, TintAnimMode.Move, 0.1f);
        overlay.Lights(RouteMarkOf(exit));
        yield return TapMessage(Keys.Exit, TMAlign.Center);

        SendTutorialStepStatistic(BuildStatistic, 202);
        yield return WaitForTileTap(overlay, build.View!.SceneObject, Keys.TapTile);

        SendTutorialStepStatistic(BuildStatistic, 203);
        RadialMenu radial = OpenBuildMenu(session, overlay, build);
        yield return radial.WaitForAnimation();

        SceneObject item = radial.GetItem(0) ?? throw new TutorialStepStoppedException("The build menu has no first card");
        AddTutorialElementToGo(item, FirstTowerButton);
        Lift(FirstTowerButton);
        // The ring's other cards are the towers the player chooses among, its tile where the tower is built: the message and the mark leave them in sight.
        Message(Keys.TapCard, TMAlign.HalfTop, [.. OtherRingCards(radial, item), build.View.SceneObject]);
        MarkOn(FirstTowerButton, 0, 0);
        yield return WaitForClickOn(FirstTowerButton);

        SendTutorialStepStatistic(BuildStatistic, 204);
        PutBack(FirstTowerButton);
        Lift(SmallInfoPopUp.TutorialId);
        overlay.ClickItMark?.Hide();
        Lift(FirstTowerButton);
        Message(Keys.TapCardAgain, TMAlign.Top, [.. OtherRingCards(radial, item), build.View.SceneObject, .. PaymentCounters()]);
        MarkOn(FirstTowerButton, 0, 0);
        yield return WaitForClickOn(FirstTowerButton);

        SendTutorialStepStatistic(BuildStatistic, 205);
        PutBack(FirstTowerButton);
        PutBack(SmallInfoPopUp.TutorialId);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        IgnoreMissClicks(false);
        SetStepIndex("2");
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    // ----- step "2": the second tower -----

    private IEnumerator BuildSecondTower()
    {
        Lock();
        UICamera.ForceTouchEnabled = false;
        SessionManager session = Core.SessionManager ?? throw new TutorialStepStoppedException("No battle");
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        session.CameraController?.RestoreCamera();
        PauseSession();
        // Without its tile, or with the tile taken, the lesson ends at once.
        if (session.GetNode(SecondTowerTileOf(session.MapLevel?.PrefabName)) is { View: { } view, CanBuild: true } tile)
        {
            // The message praises the tower just built: it stands lit in the tint's hole, low on the screen, the message above it.
            yield return WaitForCameraSettled(session);
            if (FirstTowerView(session) is { } first)
            {
                session.CameraController?.BringTo(first.Transform.Position, new Vector2(Screen.Width * 0.5f, Screen.Height * BuiltTowerHeight));
                yield return OverlayTintAround(overlay, first, BuiltTowerCircle, [DrawnBy(FirstTower(session))], TintAnimMode.ScaleDown, 0.3f);
            }
            else overlay.ShowFilledTint();
            // The tower praised is what the message is about: lit in the hole, no pointer of its own needed where the hole frames it.
            overlay.Lights(DrawnBy(FirstTower(session)));
            yield return TapMessage(Keys.SecondIntro, TMAlign.Center);

            SendTutorialStepStatistic(SecondStatistic, 301);
            yield return WaitForTileTap(overlay, view.SceneObject, Keys.SecondTapTile);

            SendTutorialStepStatistic(SecondStatistic, 302);
            RadialMenu radial = OpenBuildMenu(session, overlay, tile);
            yield return radial.WaitForAnimation();

            BuildTowerCard card = radial.GetBuildTowerCard(SecondTowerCard) ?? throw new TutorialStepStoppedException("The build menu has no " + SecondTowerCard);
            AddTutorialElementToGo(card.SceneObject, SecondTower);
            Lift(SecondTower);
            Message(Keys.SecondTapCard, TMAlign.HalfTop, [.. OtherRingCards(radial, card.SceneObject), view.SceneObject]);
            MarkOn(SecondTower, 0, 0);
            yield return WaitForClickOn(SecondTower);

            SendTutorialStepStatistic(SecondStatistic, 303);
            PutBack(SecondTower);
            overlay.ClickItMark?.Hide();
            yield return null;

            // The card's tooltip shows above the tint too, the message clear of it.
            bool tooltip = TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId) is not null;
            if (tooltip) Lift(SmallInfoPopUp.TutorialId);
            Lift(SecondTower);
            Message(Keys.SecondTapCardAgain, TMAlign.HalfTop, [.. OtherRingCards(radial, card.SceneObject), view.SceneObject, .. PaymentCounters()]);
            MarkOn(SecondTower, 0, 0);
            yield return WaitForClickOn(SecondTower);

            SendTutorialStepStatistic(SecondStatistic, 304);
            overlay.ClickItMark?.Hide();
            PutBack(SecondTower);
            if (tooltip) PutBack(SmallInfoPopUp.TutorialId);
            TutorialUi.RemoveTutorialElement(SecondTower, true);
            overlay.HideMessage();
            overlay.HideTint();
            IgnoreMissClicks(false);
        }
        Finish();
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>The hole round the first tower as the second-tower step praises it (units of the overlay) at its smallest, grown to take in the whole tower.</summary>
    public const int BuiltTowerCircle = 260;

    /// <summary>Where the first tower is brought on the screen as the second-tower step praises it: this share of the screen's height from its bottom.</summary>
    public const float BuiltTowerHeight = 0.3f;

    // The tower standing on the first battle's build tile, or null.
    private static Entity? FirstTower(SessionManager session) =>
        session.GetNode(FirstBattleTiles(session.MapLevel?.PrefabName).Build) is { } node
            ? session.SpawnManager?.PathManager.GetOccupierEntitiesInNode(node)?.FirstOrDefault(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0) : null;

    // The body of that tower (the object its meshes hang from, where it stands), or null.
    private static SceneObject? FirstTowerView(SessionManager session) =>
        FirstTower(session) is { } tower ? (tower.View.BodyTransform ?? tower.View.Transform).SceneObject : null;

    /// <summary>
    /// The tile at an end of the creeps' route: the named one where a path of the battle starts (or ends) there, else the start
    /// (or the end) of the creeps' way (<see cref="EquipDeckScenario.Way"/>), where the portal's mark (or the exit's) stands.
    /// </summary>
    public static Node RouteEnd(SessionManager session, string name, bool start)
    {
        if (session.SpawnManager is { } spawner)
        {
            HashSet<Node> ends = start ? spawner.GetStartNodes() : spawner.GetFinishNodes();
            if (session.GetNode(name) is { View: not null } named && ends.Contains(named)) return named;
            List<Node> way = EquipDeckScenario.Way(spawner);
            if (way.Count > 0 && (start ? way[0] : way[^1]) is { View: not null } end) return end;
        }
        return TileOf(session, name);
    }

    private static Node TileOf(SessionManager session, string name) =>
        session.GetNode(name) is { View: not null } node ? node : throw new TutorialStepStoppedException("The battle has no tile " + name);

    /// <summary>The filled tint over the battle and the build menu opened on the tile; the radial menu is returned.</summary>
    private RadialMenu OpenBuildMenu(SessionManager session, TutorialUi overlay, Node tile)
    {
        overlay.ShowFilledTint();
        IgnoreMissClicks(true);
        if (!session.OnNodeClick(tile)) throw new TutorialStepStoppedException("The tile " + tile.Name + " opens no build menu");
        return Ui.Get<SessionUiController>()?.RadialMenu ?? throw new TutorialStepStoppedException("No radial menu");
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_startbattle_0";
        public const string Point = "tutorial_startbattle_1";
        public const string TapPoint = "tutorial_startbattle_2";
        public const string Attack = "tutorial_startbattle_4";
        public const string Entrance = "tutorial_buildtower_1";
        public const string Exit = "tutorial_buildtower_0";
        public const string TapTile = "tutorial_buildtower_3";
        public const string TapCard = "tutorial_buildtower_5";
        public const string TapCardAgain = "tutorial_buildtower_9";
        public const string SecondIntro = "tutorial_buildsecondtower_0";
        public const string SecondTapTile = "tutorial_buildsecondtower_1";
        public const string SecondTapCard = "tutorial_buildsecondtower_2";
        public const string SecondTapCardAgain = "tutorial_buildsecondtower_3";
    }
}
