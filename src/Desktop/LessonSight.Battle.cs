using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

internal static partial class LessonSight
{
    // A battle's things, and the map points a battle is started from:
    // - the HUD: <c>hud-hp</c>, <c>hud-lumen</c> and <c>hud-waves</c> its hit points, Lumen and wave counters;
    // - the board: <c>tile:NAME</c> the tile of that name, <c>tile:creeps</c> the tile most of the live creeps in the lesson tint's
    //   hole stand on and <c>tile:broken</c> those the broken towers stand on; <c>creeps</c> the live creeps drawn on the screen, all of
    //   each; <c>towers</c> every tower built, <c>tower:N</c> the N-th built of
    //   them (by the order they came in, from 0), <c>tower:broken</c> the broken ones; <c>creep:in-hole</c> the live creeps whose
    //   middle lies in the lesson tint's hole; <c>route-mark:start</c> and <c>route-mark:end</c> the marks beside the tiles the
    //   waves come in from and make for; <c>lumen-tile</c> the tiles holding the Lumen the creeps come for; <c>spell-effect</c>
    //   the spells cast that stand on the board;
    // - the radial menu: <c>ring-cells</c> every cell of the open build ring (empty ones too), <c>ring-card:ID</c> its card of
    //   that tower, <c>ring-counter:ID</c> that card's count of uses and <c>ring-price:ID</c> its build price; <c>ring-buttons</c> the open tower ring's buttons and
    //   <c>ring-button:NAME</c> one of them (upgrade, upgrade-all, repair, sell, move, rotate, info);
    // - the small pop-up beside them: <c>popup</c> all of it, <c>popup:stats</c> its stats (or an upgrade's comparison rows) and
    //   <c>popup:line</c> its last line, which says what the next tap does;
    // - the spell hand: <c>spell-hand</c> all of it, <c>spell-card:N</c> its N-th card, <c>spell-counter:N</c> that card's
    //   count of uses and <c>spell-key:N</c> its key's number;
    // - the map: <c>island-points:NAME</c> the other points of the zone of the point NAME on the screen (the point itself is <c>map-point:NAME</c>, a name of the screens' finder).
    private static IReadOnlyList<SceneObject>? FindInBattle(string what, string arg)
    {
        SessionUiController? battle = Ui.Get<SessionUiController>();
        SessionIndicatorsController? hud = battle?.Indicators;
        RadialMenu? ring = battle?.RadialMenu is { IsActive: true } open ? open : null;
        SmallInfoPopUp? popUp = Ui.Get<ModalController>()?.SmallPopUp is { SceneObject.ActiveInHierarchy: true } shown ? shown : null;
        MagicDeck? hand = battle?.MagicDeck is { SceneObject.ActiveInHierarchy: true } deck ? deck : null;
        return what switch
        {
            "hud-hp" => Shown(hud?._hpLabel),
            "hud-lumen" => Shown(hud?._lumenLabel),
            "hud-waves" => Shown(hud?._wavesLabel),
            "tile" when arg == "creeps" => CreepTiles(),
            "tile" when arg == "broken" => Shown(Towers().Where(t => t.Health is { IsBroken: true }).Select(t => t.CurrentNode?.View?.SceneObject)),
            "tile" => Core.SessionManager?.GetNode(arg)?.View is { } tile ? Shown(tile) : [],
            "creeps" => CreepsInView(),
            "towers" => Drawn(Towers()),
            "tower" when arg == "broken" => Drawn(Towers().Where(t => t.Health is { IsBroken: true })),
            "tower" => Drawn(Towers().Skip(Number(arg)).Take(1)),
            "creep" when arg == "in-hole" => CreepsInHole(),
            "route-mark" => RouteMarks(arg == "start"),
            "lumen-tile" => LumenTiles(),
            "spell-effect" => Drawn(Core.SessionManager?.EntityManager?.GetEntitiesByFlags(EntityFlags.Magic, 0).Where(e => e.State is EntityStates.Alive or EntityStates.Spawn) ?? []),
            "ring-cells" => Shown(ring?._buildMenu is { Pivot.ActiveSelf: true } cells ? cells.Cards : []),
            "ring-card" => Shown(ring?.GetBuildTowerCard(arg)),
            "ring-counter" => ring?.GetBuildTowerCard(arg)?._counterGo is { } counter ? Shown(counter) : [],
            "ring-price" => ring?.GetBuildTowerCard(arg)?._priceGo is { } price ? Shown(price) : [],
            "ring-buttons" => Shown(RingButtons(ring).Select(b => b.Button)),
            "ring-button" => Shown(RingButtons(ring).Where(b => b.Name == arg).Select(b => b.Button)),
            "popup" when arg == "stats" => Shown(popUp is null ? [] : [popUp._towerInfo, popUp._magicInfo, .. popUp.Rows.Select(r => r.SceneObject)]),
            "popup" when arg == "line" => Shown(popUp?._tapToCancel),
            "popup" => popUp is null ? [] : [popUp.SceneObject],
            "spell-hand" => Shown(hand),
            "spell-card" => Shown(hand?.Cards.ElementAtOrDefault(Number(arg))),
            "spell-counter" => hand?.Cards.ElementAtOrDefault(Number(arg))?._counter is { } uses ? Shown(uses) : [],
            "spell-key" => Shown(hand?.Cards.ElementAtOrDefault(Number(arg))?._cardIndexLabel),
            "island-points" => IslandPoints(arg),
            _ => null,
        };
    }

    private static int Number(string arg) =>
        int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"'{arg}' is no number");

    // The objects that show, of those given (null ones left out).
    private static IReadOnlyList<SceneObject> Shown(params IEnumerable<SceneObject?> objects) =>
        [.. objects.Where(o => o is not null && SceneObject.Exists(o) && o.ActiveInHierarchy).Select(o => o!)];

    // The battle's towers built, in the order they came in (a placeholder of one being chosen left out).
    private static IEnumerable<Entity> Towers() =>
        Core.SessionManager?.EntityManager?.GetAllAliveTowers().OrderBy(t => t.Id).ToList() ?? [];

    // The objects the entities are drawn under.
    private static IReadOnlyList<SceneObject> Drawn(IEnumerable<Entity> entities) => Shown(entities.Select(e => e.View?.SceneObject));

    private static IReadOnlyList<SceneObject> CreepsInHole()
    {
        if (Ui.Get<TutorialUi>() is not { TintShown: true } lesson || Core.SessionManager?.EntityManager is not { } entities) return [];
        return [.. Drawn(entities.GetAllAliveCreeps().ToList()).Where(c => lesson.ShowsThroughTint(c, wholly: false))];
    }

    // The live creeps drawn wholly on the screen (those at its edges, partly in view, left out).
    private static IReadOnlyList<SceneObject> CreepsInView()
    {
        if (Core.SessionManager?.EntityManager is not { } entities) return [];
        return [.. Drawn(entities.GetAllAliveCreeps().ToList()).Where(c => TutorialUi.DrawnOnScreen(c) is { } at
            && at.X >= 0f && at.Y >= 0f && at.XMax <= Screen.Width && at.YMax <= Screen.Height)];
    }

    // The tile where the creeps are: of the tiles the live creeps whose middle lies in the lesson tint's hole stand on, the one
    // most of them stand on (of equals, the one nearest the hole's middle).
    private static IReadOnlyList<SceneObject> CreepTiles()
    {
        if (Ui.Get<TutorialUi>() is not { TintShown: true } lesson || lesson.HoleOnScreen() is not { } hole || Core.SessionManager?.EntityManager is not { } entities) return [];
        Node? most = entities.GetAllAliveCreeps().ToList()
            .Where(c => c.View?.SceneObject is { } drawn && lesson.ShowsThroughTint(drawn, wholly: false) && c.CurrentNode?.View is not null)
            .GroupBy(c => c.CurrentNode!)
            .OrderByDescending(g => g.Count())
            .ThenBy(g => TutorialUi.DrawnOnScreen(g.Key.View!.SceneObject) is { } at ? Vector2.Distance(at.Center, hole.Center) : float.MaxValue)
            .Select(g => g.Key).FirstOrDefault();
        return most?.View is { } tile ? Shown(tile.SceneObject) : [];
    }

    private static IReadOnlyList<SceneObject> RouteMarks(bool start) =>
        Shown(Ui.Get<SessionUiController>()?.BossSpawnNotificationPanel?.SceneObject.GetComponentInChildren<RouteMarks>(true)?.Marks
            .Where(m => m.IsSpawn == start).Select(m => m.Mark) ?? []);

    // The Lumen tiles whose middle the battle camera shows on the screen.
    private static IReadOnlyList<SceneObject> LumenTiles()
    {
        if (Core.SessionManager is not { SpawnManager: { } spawner, SessionCamera: { } camera }) return [];
        return Shown(spawner.Nodes.Where(n => n.TileType.IsValidLumen() && n.View is not null).Where(n =>
        {
            Vector3 at = camera.WorldToScreenPoint(n.View!.Transform.Position);
            return at.Z > 0f && at.X >= 0f && at.X <= Screen.Width && at.Y >= 0f && at.Y <= Screen.Height;
        }).Select(n => n.View!.SceneObject));
    }

    // The open tower ring's buttons that show, by name.
    private static IEnumerable<(string Name, SceneObject? Button)> RingButtons(RadialMenu? ring)
    {
        if (ring?._towerMenu is not { Pivot.ActiveSelf: true } menu) yield break;
        yield return ("upgrade", menu._upgradeButton);
        yield return ("upgrade-all", menu._upgradeAllButton);
        yield return ("repair", menu._repairButton);
        yield return ("sell", menu._sellButton);
        yield return ("move", menu._moveButton);
        yield return ("rotate", menu._rotateButton);
        yield return ("info", menu._infoButton);
    }

    private static IReadOnlyList<SceneObject> IslandPoints(string pointName)
    {
        if (Ui.Get<WorldmapUIController>() is not { } map || !map.Points.TryGetValue(pointName, out WorldMapPoint? named) || named.ParentZone is not { } zone) return [];
        return Shown(map.Points.Values.Where(p => !ReferenceEquals(p, named) && ReferenceEquals(p.ParentZone, zone)).Select(p => p.Controller?.SceneObject));
    }
}
