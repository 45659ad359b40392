using System.Globalization;
using System.Numerics;
using Engine;
using Korv;

namespace Desktop;

/// <summary>
/// <c>--battle</c>: the game as <c>./play</c> starts it, going straight into a story battle once
/// the map is shown. At quit it prints what unattended runs check: the level and point, the battle's result (won or
/// lost, hit points left, waves defended) on one line, the towers
/// built and the farthest any of their turrets turned, the creeps alive, the music, and where some
/// world points of the battle and the HUD's read-outs land on the screen ("point NAME x y", window
/// pixels, y up).
/// </summary>
internal sealed class BattleStart
{
    private readonly DesktopOptions _options;
    private readonly InProcessServer _localServer;
    private DirectBattleStart? _start;

    public BattleStart(DesktopOptions options, InProcessServer localServer)
    {
        _options = options;
        _localServer = localServer;
    }

    /// <summary>Why the battle did not start, once the run has ended; null when it did.</summary>
    public string? Error => _start is { } start ? start.Error ?? (start.Session is null ? "the game ended before the battle started" : null) : "not set up";

    /// <summary>
    /// Whether the battle has started (and, with <c>--battle-tower-families</c>, every family's tower
    /// has been placed or given up): the frames of the run count from then on.
    /// </summary>
    public bool Started => _start is { Session: not null } start && start.FamilyTowersDone;

    public void Setup(World world)
    {
        StartScene.Build(_localServer);
        _start = new SceneObject("DirectBattleStart").AddComponent<DirectBattleStart>();
        _start.Target = _options.Battle!;
        _start.BalanceRunLevel = _options.DevBalanceRun;
        _start.AutoBuild = _options.BattleAutoBuild;
        _start.AutoPlay = _options.BattleAutoPlay;
        _start.Seed = _options.RunSeed;
        _start.Speed = ToSpeedUp(_options.BattleSpeed);
        _start.End = _options.BattleEnd switch { "win" => SessionResult.Win, "lose" => SessionResult.Loss, _ => null };
        _start.Events.AddRange(_options.BattleEvents);
        if (_options.BattleTowerFamilies) _start.FamilyTowers.AddRange(BattleWindowScene.FamilyTowerNames);
        _start.Overview = _options.BattleOverview;
        Application.Quitting += Report;
        Application.Quitting += () => GameRunReport.Print(Console.Out);
    }

    private void Report()
    {
        if (_start?.Session is not { } session) return;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"battle {session.MapLevel?.BaseSpawnSettings?.LevelName} on {_start.PointName}, state {session.SessionState}");
        Console.WriteLine(_start.ResultLine);
        if (_options.DevBalanceRun != null) Console.WriteLine(DevBalanceRun.Report(session));
        Console.WriteLine($"towers built {_start.BuiltTowers.Count}");
        Console.WriteLine(string.Create(inv, $"turret turned {_start.MaxTurretTurn:0.#}"));
        Console.WriteLine($"music {AudioManager.Instance?.CurrentMusicName}");
        foreach ((string name, Vector2 at) in Korv.UserInterface.HudLayout.ScreenPoints())
            Console.WriteLine(string.Create(inv, $"point {name} {at.X:0} {at.Y:0}"));
        if (session.SessionCamera is not { } camera) return;
        void Point(string name, Vector3 at)
        {
            var p = camera.WorldToScreenPoint(at);
            if (p.Z <= 0f) return;
            Console.WriteLine(string.Create(inv, $"point {name} {p.X:0} {p.Y:0}"));
        }
        int width = Screen.Width, height = Screen.Height;
        bool OnScreen(Vector3 at)
        {
            var p = camera.WorldToScreenPoint(at);
            return p.Z > 0f && p.X >= 8 && p.Y >= 8 && p.X < width - 8 && p.Y < height - 8;
        }
        if (_start.BuiltTowers.FirstOrDefault(t => t.State is EntityStates.Alive && OnScreen(t.Position)) is { } tower)
        {
            Point("tower", FacePoint(tower, camera));
        }
        if (_start.FamilyTowers.Count > 0)
        {
            Console.WriteLine($"family towers placed {_start.PlacedFamilyTowers.Count} of {_start.FamilyTowers.Count}");
            foreach (string id in _start.UnplacedFamilyTowers) Console.WriteLine($"family tower {id} not placed");
            foreach ((string id, Entity placed) in _start.PlacedFamilyTowers)
            {
                // A tower still going up (Spawn) stands drawn as much as one that is done.
                if (placed.State is not (EntityStates.Spawn or EntityStates.Alive)) Console.WriteLine($"family tower {id} gone ({placed.State})");
                else if (!OnScreen(placed.Position)) Console.WriteLine($"family tower {id} off screen");
                else Point("family_" + id, FacePoint(placed, camera));
            }
        }
        // Ground: the terrain tile nearest the screen centre with no road beside it.
        var centre = new Vector2(width / 2f, height / 2f);
        Node? ground = session.Nodes
            .Where(n => n.TileType.HasFlag(TileTypes.Terrain) && !n.TileType.HasFlag(TileTypes.Path) && !n.TileType.HasFlag(TileTypes.Build) && OnScreen(n.CenterPosition)
                && !session.Nodes.Any(o => o.TileType.HasFlag(TileTypes.Path) && Vector3.Distance(o.CenterPosition, n.CenterPosition) < MapFileGenerator.TileSpacing * 1.5f))
            .OrderBy(n => Vector2.Distance(ToXY(camera.WorldToScreenPoint(n.CenterPosition)), centre))
            .FirstOrDefault();
        if (ground is not null) Point("ground", ground.CenterPosition);
        ReportWeather(session, OnScreen, centre, camera, Point);
        int creeps = 0;
        Entity? shown = null;
        var creepBodies = new List<Vector3>();
        foreach (Entity creep in session.EntityManager?.GetAllAliveCreeps() ?? default)
        {
            creeps++;
            Vector3 body = creep.View.BodyTransform?.Position ?? creep.Position;
            creepBodies.Add(body);
            if (shown is null && creep.View.IsShown && OnScreen(body)) shown = creep;
        }
        // Road: a free road tile on screen, a connector between tile groups where one is (the level art shows the
        // piece of a connector's mask whichever pieces the level's groups switch on), one no creep walks over where
        // there is a choice. Its centre is road whatever the piece: every piece's road runs through the centre.
        var connectors = MapArtGenerator.LayoutOf(session.MapLevel?.PrefabName ?? "").Connectors
            .Select(t => t.Id.ToString(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
        bool Walked(Node n) => creepBodies.Any(b => EntityManager.GetSqrDistance(b, n.CenterPosition)
            < MapFileGenerator.TileSpacing * MapFileGenerator.TileSpacing * 2.25f);
        if (session.Nodes.Where(n => n.TileType.HasFlag(TileTypes.Path) && n.OccupierType == PathTypes.None && OnScreen(n.CenterPosition))
                .OrderBy(n => connectors.Contains(n.Name ?? "") ? 0 : 1)
                .ThenBy(n => Walked(n) ? 1 : 0)
                .ThenBy(n => Vector2.Distance(ToXY(camera.WorldToScreenPoint(n.CenterPosition)), centre)).FirstOrDefault() is { } road)
            Point("road", road.CenterPosition + new Vector3(0f, 1f, 0f));
        Console.WriteLine($"creeps alive {creeps}");
        if (shown is not null) Point("creep", shown.View.BodyTransform?.Position ?? shown.Position);
        ReportHud(session, camera, centre, Point);
    }

    /// <summary>A point the tower's model covers as the camera sees it: the front of its tier, else a little over its foot.</summary>
    internal static Vector3 FacePoint(Entity tower, Camera camera) =>
        (tower.View is { } view ? TemplateGenerator.TowerFrontPoint(view, camera.Transform.Position) : null) ?? tower.Position + new Vector3(0f, 15f, 0f);

    // The radial menu as the run left it, and a free build tile on which the build ring fits the
    // screen without the camera moving aside ("point pad"), for input scripts to tap.
    private static void ReportHud(SessionManager session, Camera camera, Vector2 centre, Action<string, Vector3> point)
    {
        var inv = CultureInfo.InvariantCulture;
        float adjustment = Korv.UserInterface.Ui.Root?.GetComponent<Engine.Ui.UIRoot>()?.PixelSizeAdjustment ?? 1f;
        Console.WriteLine(string.Create(inv, $"ui units per pixel {adjustment:0.####}"));
        float reach = (Korv.UserInterface.RadialMenu.MenuRadius + Korv.UserInterface.HudBuildTemplates.CellHeight * 0.5f + 8f) / adjustment;
        BaseSpawnSettings? plan = session.MapLevel?.BaseSpawnSettings;
        HashSet<string> anomalies = [.. plan?.SpawnNodesForTowerAnomaly ?? [], .. plan?.SpawnNodesForFlyTowerAnomaly ?? []];
        Node? pad = session.Nodes
            .Where(n => n.CanBuild && !anomalies.Contains(n.Name) && camera.WorldToScreenPoint(n.CenterPosition) is var p
                && p.Z > 0f && p.X >= reach && p.X <= Screen.Width - reach && p.Y >= reach && p.Y <= Screen.Height - reach)
            .OrderBy(n => Vector2.Distance(ToXY(camera.WorldToScreenPoint(n.CenterPosition)), centre))
            .FirstOrDefault();
        if (pad is not null) point("pad", pad.CenterPosition);
        if (Korv.UserInterface.Ui.Get<Korv.UserInterface.SessionUiController>()?.RadialMenu is not { IsActive: true, ActiveNode: { } node } menu
            || Korv.UserInterface.Ui.MainCamera is not { } uiCamera)
        {
            Console.WriteLine("radial menu closed");
            return;
        }
        void Widget(string name, SceneObject? widget)
        {
            if (widget is not { ActiveInHierarchy: true }) return;
            var p = uiCamera.WorldToScreenPoint(widget.Transform.Position);
            Console.WriteLine(string.Create(inv, $"point {name} {p.X:0} {p.Y:0}"));
        }
        bool towerFace = ReferenceEquals(menu.ActivePresentation, menu._towerMenu);
        Console.WriteLine($"radial menu {(towerFace ? "tower" : "build")} on {node.Name}");
        if (towerFace && menu._towerMenu is { } tower)
        {
            Widget("menu_upgrade", tower._upgradeButton);
            Widget("menu_sell", tower._sellButton);
            if (tower.Entity is { } entity) point("menu_tower", FacePoint(entity, camera));
        }
        else if (menu._buildMenu is { Cards.Count: > 0 } build)
        {
            Widget("menu_cell0", build.Cards[0].SceneObject);
        }
    }

    // With a night or a fog on the map: a terrain tile deep inside a fog part ("fog"), one well inside
    // a light and clear of fog ("lit"), and one far from every light and clear of fog ("dark").
    private static void ReportWeather(SessionManager session, Func<Vector3, bool> onScreen, Vector2 centre, Camera camera, Action<string, Vector3> point)
    {
        Entity[] lights = session.EntityManager is { } manager ? [.. manager.GetEntitiesByFlags(EntityFlags.Light, EntityFlags.None)] : [];
        var parts = (GlobalFogComponent.CurrentGlobalFog?.Clouds ?? []).SelectMany(c => c.GetActiveParts()).ToList();
        if (lights.Length == 0 && parts.Count == 0) return;
        static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        float FogDepth(Vector3 at) => parts.Count == 0 ? float.NegativeInfinity : parts.Max(p => p.Range - Ground(p.Position, at));
        float LightDepth(Vector3 at) => lights.Length == 0 ? float.NegativeInfinity : lights.Max(l => l.Modifiers.Range - Ground(l.Position, at));
        var tiles = session.Nodes
            .Where(n => n.TileType.HasFlag(TileTypes.Terrain) && !n.TileType.HasFlag(TileTypes.Path) && onScreen(n.CenterPosition))
            .OrderBy(n => Vector2.Distance(ToXY(camera.WorldToScreenPoint(n.CenterPosition)), centre))
            .ToList();
        const float Margin = 80f;
        // The cloud's soft edge and its drift reach well beyond its parts.
        const float Clear = 350f;
        if (tiles.FirstOrDefault(n => FogDepth(n.CenterPosition) > Margin) is { } fog) point("fog", fog.CenterPosition);
        if (lights.Length == 0) return;
        if (tiles.FirstOrDefault(n => LightDepth(n.CenterPosition) > Margin && FogDepth(n.CenterPosition) < -Clear) is { } lit) point("lit", lit.CenterPosition);
        if (tiles.FirstOrDefault(n => LightDepth(n.CenterPosition) < -Margin && FogDepth(n.CenterPosition) < -Clear) is { } dark) point("dark", dark.CenterPosition);
    }

    /// <summary>The battle's speed-up state for a <c>--battle-speed</c> factor.</summary>
    public static SessionManager.SpeedUpState ToSpeedUp(int factor) => factor switch
    {
        4 => SessionManager.SpeedUpState.x4,
        2 => SessionManager.SpeedUpState.x2,
        _ => SessionManager.SpeedUpState.x1,
    };

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
