using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// A development start straight into a battle: it waits until the root object has started and the
/// map is shown, then starts the battle of the story point that plays the given level (or of the
/// point of that name) with no preview, the tutorial off for this run only. With no
/// <see cref="Target"/> it starts nothing and takes over each battle the player starts, once it
/// is under way. With <see cref="AutoBuild"/> it builds towers of the deck (its cards taking turns with
/// <see cref="MixFamilies"/>) on the build tiles nearest the finish whenever the battle's Lumen allows, up to <see cref="AutoBuildTowers"/>, so
/// a battle plays without anyone at the controls; with a <see cref="Speed"/> above x1 the battle
/// runs at that speed-up from its start. A start that cannot happen ends the run with
/// <see cref="Error"/> set.
/// </summary>
public sealed class DirectBattleStart : Behaviour
{
    private Node[] _pads = [];
    private int _nextPad;
    private int _nextCard;
    private int _built;
    private readonly Dictionary<Entity, Quaternion> _turretRest = [];

    /// <summary>
    /// A level name ("sPVE_1") or a point name ("Zone01_Start/s1"). Until its battle has started, the map's automatic pop-ups
    /// wait (<see cref="Core.BattleStartDueForRun"/>): none opens on the map the run only passes through, to stay open over the battle.
    /// </summary>
    public string Target
    {
        get => _target;
        set
        {
            _target = value;
            Core.BattleStartDueForRun = value.Length > 0 && Session is null && Error is null;
        }
    }

    private string _target = "";

    /// <summary>With a balance-run level, the target is the test point, put on the map with that level first.</summary>
    public string? BalanceRunLevel { get; set; }

    /// <summary>The battle's random seed; 0 lets the battle pick its own.</summary>
    public int Seed { get; set; }

    public bool AutoBuild { get; set; }

    /// <summary>The <see cref="ScriptedPlayer"/> plays each battle through the battle's commands (in place of <see cref="AutoBuild"/>).</summary>
    public bool AutoPlay { get; set; }

    /// <summary>The scripted player of the battle under way, with <see cref="AutoPlay"/>.</summary>
    public ScriptedPlayer? Player { get; private set; }

    /// <summary>The speed-up the battle runs at once under way.</summary>
    public SessionManager.SpeedUpState Speed { get; set; }

    private bool _speedApplied;

    /// <summary>How the battle ends on its own once its fight has gone on for <see cref="EndAfter"/> seconds (won or lost); null: as it is played.</summary>
    public SessionResult? End { get; set; }

    /// <summary>The real seconds of fight after which <see cref="End"/> ends the battle.</summary>
    public const float EndAfter = 3f;

    private float _fought;
    private bool _ended;
    private bool _eventsPlaced;

    /// <summary>Ids of map events placed on the map's centre node once the battle is under way (development runs of one event or another).</summary>
    public List<string> Events { get; } = [];

    public int AutoBuildTowers { get; set; } = 6;

    /// <summary>
    /// With <see cref="AutoBuild"/>: the deck's cards take turns, one tower each, so every family of the deck
    /// stands built (a card waits for the Lumen it needs); otherwise each card builds all the Lumen allows in turn.
    /// </summary>
    public bool MixFamilies { get; set; }

    /// <summary>With <see cref="AutoBuild"/>: the towers go first on the pads the opening view shows, nearest its centre (runs that picture the battle), rather than nearest the finish.</summary>
    public bool PadsInView { get; set; }

    /// <summary>The point the battle was started on, once it has been.</summary>
    public string? PointName { get; private set; }

    /// <summary>The battle, once it has started.</summary>
    public SessionManager? Session { get; private set; }

    /// <summary>Why the battle could not be started, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the battle runs: started and not yet closed.</summary>
    public bool BattleRunning => Session is { } session && ReferenceEquals(Core.SessionManager, session);

    /// <summary>
    /// Card type ids of towers to stand on the battle's build tiles once it is under way, one each,
    /// on the free tiles nearest the screen's centre that take them (a development run that shows
    /// every tower family at once). They are placed, not bought: the deck and the Lumen stay as they are.
    /// </summary>
    public List<string> FamilyTowers { get; } = [];

    /// <summary>Whether the battle camera stands back to show the whole board, and stays there (runs that look at all of it).</summary>
    public bool Overview { get; set; }

    private bool _overviewApplied;

    /// <summary>The towers of <see cref="FamilyTowers"/> that stand, by card type id, in placing order.</summary>
    public List<(string Id, Entity Tower)> PlacedFamilyTowers { get; } = [];

    /// <summary>The ids of <see cref="FamilyTowers"/> no tile took, or whose card built nothing.</summary>
    public List<string> UnplacedFamilyTowers { get; } = [];

    /// <summary>Whether every id of <see cref="FamilyTowers"/> has been placed or given up.</summary>
    public bool FamilyTowersDone => FamilyTowers.Count == PlacedFamilyTowers.Count + UnplacedFamilyTowers.Count;

    private bool _familiesRequested;

    private void RequestFamilyTowers(SessionManager session, SpawnManager spawner)
    {
        foreach (string id in FamilyTowers)
        {
            if (SettingsStorage.GetEntitySettingsByCardTypeId(id) is not { } settings || SettingsStorage.GetCardType(id) is null)
            {
                UnplacedFamilyTowers.Add(id);
                continue;
            }
            // Its templates first: the battle loaded only what its deck and waves need.
            if (spawner.EntityResourceLoader is { } loader)
            {
                loader.LoadEntityResources(settings, _ => PlaceFamilyTower(session, id));
            }
            else
            {
                PlaceFamilyTower(session, id);
            }
        }
    }

    private void PlaceFamilyTower(SessionManager session, string id)
    {
        if (!ReferenceEquals(Session, session) || session.SessionCamera is not { } camera)
        {
            UnplacedFamilyTowers.Add(id);
            return;
        }
        ICardInstance card = CardInstanceHelper.InstantiateCardWithBaseRarity(id, CurrencyAction.Cheat);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        const float Margin = 60f;
        bool ground = SessionManager.IsGroundOccupierTower(id);
        IEnumerable<Node> tiles = session.Nodes
            .Where(n => (ground ? n.CanBuild : n.CanBuildOnlyFly) && camera.WorldToScreenPoint(n.CenterPosition) is var p
                && p.Z > 0f && p.X >= Margin && p.Y >= Margin && p.X <= Screen.Width - Margin && p.Y <= Screen.Height - Margin)
            .OrderBy(n => Vector2.Distance(new Vector2(camera.WorldToScreenPoint(n.CenterPosition).X, camera.WorldToScreenPoint(n.CenterPosition).Y), centre))
            .ThenBy(n => n.Name, StringComparer.Ordinal);
        foreach (Node tile in tiles.ToList())
        {
            if (session.PlaceTower(card, tile) is { } tower)
            {
                PlacedFamilyTowers.Add((id, tower));
                return;
            }
        }
        UnplacedFamilyTowers.Add(id);
    }

    /// <summary>The towers built by <see cref="AutoBuild"/>, in building order.</summary>
    public List<Entity> BuiltTowers { get; } = [];

    /// <summary>Raised once, in the frame the battle has started.</summary>
    public event Action<SessionManager>? BattleStarted;

    /// <summary>Set before the helper is made: the tutorial's lessons stay on for the run (helpers without a target only).</summary>
    public static bool KeepTutorial { get; set; }

    static DirectBattleStart() => World.RegisterStaticReset(() => KeepTutorial = false);

    protected override void Awake() => Core.TutorialOffForRun = !KeepTutorial;

    protected override void OnDestroy()
    {
        Core.TutorialOffForRun = false;
        if (Target.Length > 0) Core.BattleStartDueForRun = false;
        EndBotStatistic();
    }

    private BotStatistic? _botStatistic;
    private Action<LogLevel, LogChannels, string>? _logBeforeBot;
    private Action<LogLevel, LogChannels, string>? _botLogListener;

    /// <summary>The error log of this scripted run ("BotStat" under the data folder), while <see cref="AutoPlay"/> plays.</summary>
    public BotStatistic? BotStatistic => _botStatistic;

    // A scripted run keeps its errors, asserts and exceptions in a rotating error log of its own;
    // the log's other listener still hears every record.
    private void StartBotStatistic()
    {
        var statistic = new BotStatistic();
        _botStatistic = statistic;
        _logBeforeBot = Log.Callback;
        Action<LogLevel, LogChannels, string>? before = _logBeforeBot;
        _botLogListener = (level, channel, line) =>
        {
            before?.Invoke(level, channel, line);
            if (level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception) statistic.PushError(line);
        };
        Log.Callback = _botLogListener;
        Application.Quitting += EndBotStatistic;
    }

    private void EndBotStatistic()
    {
        if (_botStatistic is not { } statistic) return;
        Application.Quitting -= EndBotStatistic;
        if (ReferenceEquals(Log.Callback, _botLogListener)) Log.Callback = _logBeforeBot;
        _botStatistic = null;
        _botLogListener = null;
        _logBeforeBot = null;
        statistic.Dispose();
    }

    protected override void Update()
    {
        if (AutoPlay && _botStatistic is null) StartBotStatistic();
        _botStatistic?.Update(Time.DeltaTime);
        if (Error is not null)
        {
            return;
        }
        if (Target.Length == 0)
        {
            TakeOver();
        }
        else if (Session is null)
        {
            TryStart();
            return;
        }
        if (Session is null)
        {
            return;
        }
        if (!_eventsPlaced && BattleRunning && SpawnManager.Instance is { } spawner)
        {
            _eventsPlaced = true;
            PlaceEvents(spawner);
        }
        if (!_speedApplied && BattleRunning && Session.SessionState == SessionManager.State.Active)
        {
            _speedApplied = true;
            if (Speed != SessionManager.SpeedUpState.x1) Session.ForceSpeedUp(Speed);
        }
        if (End is { } end && !_ended && BattleRunning && Session.SessionState == SessionManager.State.Active
            && (_fought += Time.UnscaledDeltaTime) >= EndAfter)
        {
            // As the development commands win and lose end a battle: every wave beaten, or the defeat.
            _ended = true;
            if (end == SessionResult.Win) Session.OnAllWavesDead();
            else Session.GameOver(SessionResult.Loss, SpawnManager.Instance?.KilledWavesCount ?? 0, true, -1);
        }
        if (AutoPlay && BattleRunning)
        {
            Player?.Step();
        }
        else if (AutoBuild && BattleRunning && !BaseScenario.Locked)
        {
            BuildWhatLumenAllows(Session);
        }
        if (Overview && !_overviewApplied && BattleRunning && Session.CanPlay && Session.CameraController is { Inited: true } controller && Session.SessionCamera is { } camera)
        {
            // The whole board on the screen at once, for runs that look at all of it; the camera then stays put.
            _overviewApplied = true;
            controller.Enabled = false;
            BattleWindowScene.FrameWholeBoard(camera, MapArtGenerator.LayoutOf(Session.MapLevel?.PrefabName ?? ""));
        }
        if (FamilyTowers.Count > 0 && !_familiesRequested && BattleRunning && Session.CanPlay && SpawnManager.Instance is { } builder)
        {
            _familiesRequested = true;
            RequestFamilyTowers(Session, builder);
        }
        foreach (Entity tower in BuiltTowers)
        {
            MaxTurretTurn = MathF.Max(MaxTurretTurn, TurretTurn(tower));
        }
    }

    private void TryStart()
    {
        if (Core.Instance is not { } core)
        {
            return;
        }
        // A start that failed has its own dialog and ends the run as such a start does (a run nobody watches by itself).
        if (core.StartupError != null)
        {
            return;
        }
        if (!core.StartupFinished)
        {
            return;
        }
        if (BalanceRunLevel is { } level && Core.WorldMapInfo is { } testMap && Core.PlayerProfile is { } profile)
        {
            DevBalanceRun.PutTestPoint(profile, testMap, level);
        }
        if (Core.WorldMapInfo is not { } map || FindPoint(map, Target) is not { } point)
        {
            Fail($"no story point plays level '{Target}'");
            return;
        }
        SessionMode mode = ModeOf(point);
        // A replayable, endless or raid point not yet opened on the map gets its level as its opening would make it.
        if (mode != SessionMode.Regular && Core.PlayerProfile is { } player && player.GetPointState(point) is { MapLevel: null } state)
        {
            state.MapLevel = player.GenerateMapLevel(state, mode, null);
        }
        SessionManager? session = core.GoToSession(point, SessionManager.PreviewMode.None, mode, Seed);
        if (session is null || session.StartFailed is not null)
        {
            Fail($"the battle on {point} did not start: {session?.StartFailed ?? "a battle is already running"}");
            return;
        }
        Log.Info(LogChannels.Session, "Direct start of the battle on {0} ({1})", point, session.MapLevel?.BaseSpawnSettings?.LevelName ?? "");
        Attach(session, point);
    }

    // A battle the player started, once it is ready to play (past its preview), becomes this run's.
    private void TakeOver()
    {
        if (Core.SessionManager is not { } session || ReferenceEquals(session, Session) || session.IsPreview
            || session.SessionState is not (SessionManager.State.Ready or SessionManager.State.Active))
        {
            return;
        }
        // A lesson on the screen, or the first lesson's tower still to build, keeps the helpers' hands off.
        if (BaseScenario.Locked || (session.Profile is { } profile && FirstCombatScenario.HoldsBattle(profile)))
        {
            return;
        }
        Log.Info(LogChannels.Session, "Development helpers take over the battle on {0}", session.SessionProgress.PointName ?? "");
        Attach(session, session.SessionProgress.PointName);
    }

    private void Attach(SessionManager session, string? point)
    {
        PointName = point;
        Session = session;
        // Under way: the pop-ups wait for the map as through any battle.
        if (Target.Length > 0) Core.BattleStartDueForRun = false;
        _speedApplied = false;
        _eventsPlaced = false;
        _built = 0;
        _nextPad = 0;
        _nextCard = 0;
        _familiesRequested = false;
        _overviewApplied = false;
        PlacedFamilyTowers.Clear();
        UnplacedFamilyTowers.Clear();
        BuiltTowers.Clear();
        _turretRest.Clear();
        Player = AutoPlay ? new ScriptedPlayer(session, Seed) : null;
        if (AutoBuild && !AutoPlay)
        {
            Vector3 finish = session.Nodes.FirstOrDefault(n => n.TileType.IsValidFinish())?.CenterPosition ?? Vector3.Zero;
            _pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.DistanceSquared(n.CenterPosition, finish)).ThenBy(n => n.Name, StringComparer.Ordinal)];
            if (PadsInView && session.SessionCamera is { } camera)
            {
                // The pads the opening view shows first, nearest its centre; the rest after, nearest the finish.
                var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
                const float Margin = 80f;
                float Away(Node n)
                {
                    Vector3 p = camera.WorldToScreenPoint(n.CenterPosition);
                    bool shown = p.Z > 0f && p.X >= Margin && p.Y >= Margin && p.X <= Screen.Width - Margin && p.Y <= Screen.Height - Margin;
                    return shown ? Vector2.Distance(new Vector2(p.X, p.Y), centre) : float.MaxValue;
                }
                _pads = [.. _pads.OrderBy(Away)];
            }
            BuildWhatLumenAllows(session);
        }
        BattleStarted?.Invoke(session);
    }

    private void PlaceEvents(SpawnManager spawner)
    {
        if (Events.Count == 0 || spawner.GetCenterNode(TileTypes.Unknown) is not { } centre)
        {
            return;
        }
        foreach (string id in Events)
        {
            if (SettingsStorage.EntitySettings.TryGetValue(id, out EntitySettings? settings) && settings.Flags.HasFlag(EntityFlags.Event))
            {
                // Its templates first: the level loaded only what its own entities need.
                if (spawner.EntityResourceLoader is { } loader)
                {
                    loader.LoadEntityResources(settings, loaded => spawner.SpawnEntity(loaded, null, null, centre));
                }
                else
                {
                    spawner.SpawnEntity(settings, null, null, centre);
                }
            }
            else
            {
                Fail($"'{id}' is not a map event");
                return;
            }
        }
    }

    /// <summary>The mode the battle of a point plays, as its state in the player's profile says (a story battle without one).</summary>
    public static SessionMode ModeOf(string point)
    {
        try
        {
            return Core.PlayerProfile?.GetPointState(point).SessionMode ?? SessionMode.Regular;
        }
        catch (Exception e) when (e is KeyNotFoundException or NotImplementedException)
        {
            return SessionMode.Regular;
        }
    }

    /// <summary>
    /// The point a target names: a battle point (story, replayable, endless or raid) of that name, else
    /// the first story point (in map order) whose level is the target.
    /// </summary>
    public static string? FindPoint(WorldMapInfo map, string target)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (string.IsNullOrEmpty(target))
        {
            return null;
        }
        if (map.TryGetPoint(target, out MapPointInfo? named)
            && named!.Type is MapPointType.Story or MapPointType.ReplayablePve or MapPointType.Endless or MapPointType.RaidPve)
        {
            return named.Name;
        }
        return map.Points.Values
            .Where(p => p.Type == MapPointType.Story && string.Equals(p.LevelName, target, StringComparison.Ordinal))
            .OrderBy(p => p.Order)
            .FirstOrDefault()?.Name;
    }

    private void BuildWhatLumenAllows(SessionManager session)
    {
        if (_built >= AutoBuildTowers || session.Profile?.Collection is not { } collection || !session.CanPlay)
        {
            return;
        }
        if (!MixFamilies)
        {
            // Each card of the deck in turn builds as many as the Lumen allows: a fast, strong build.
            foreach (ICardInstance card in collection.TowerDeck)
            {
                while (_built < AutoBuildTowers && _nextPad < _pads.Length && card.CardType is { } type && session.CanBuildTower(type.Id))
                {
                    Node pad = _pads[_nextPad++];
                    if (pad.CanBuild && session.ConfirmCardBuild(card, pad, true) is { } tower) Built(tower);
                }
            }
            return;
        }
        // The deck's cards take turns, each the next tower: the board shows the deck's families side by side,
        // as a player builds a mix, rather than the cheapest one over and over. A card the Lumen does not reach
        // yet waits for it (a card that cannot build at all, no Lumen ever helping, gives its turn away).
        ICardInstance[] deck = [.. collection.TowerDeck.Where(c => c.CardType is not null)];
        int passes = 0;
        while (deck.Length > 0 && _built < AutoBuildTowers && _nextPad < _pads.Length && passes < deck.Length)
        {
            ICardInstance card = deck[_nextCard % deck.Length];
            string id = card.CardType!.Id;
            if (!session.CanBuildTower(id))
            {
                int price = session.GetTowerBuildPrice(id);
                if (price > 0 && session.SessionCurrency < price && session.GetCardUseCount(id) > 0) return;
                _nextCard++;
                passes++;
                continue;
            }
            Node pad = _pads[_nextPad++];
            if (!pad.CanBuild)
            {
                continue;
            }
            if (session.ConfirmCardBuild(card, pad, true) is { } tower)
            {
                Built(tower);
                _nextCard++;
                passes = 0;
            }
        }
    }

    private void Built(Entity tower)
    {
        BuiltTowers.Add(tower);
        _turretRest[tower] = tower.View.RotateY?.Rotation ?? Quaternion.Identity;
        _built++;
    }

    /// <summary>The farthest, in degrees, that the turret of a built tower has turned from where it stood when built.</summary>
    public float MaxTurretTurn { get; private set; }

    /// <summary>How far, in degrees, a built tower's turret has turned since it was built.</summary>
    public float TurretTurn(Entity tower) =>
        _turretRest.TryGetValue(tower, out Quaternion rest) && tower.View.RotateY is { } yaw ? Rotations.Angle(rest, yaw.Rotation) : 0f;

    /// <summary>The battle's outcome on one line, or null before it has started (see <see cref="DescribeResult"/>).</summary>
    public string? ResultLine => Session is { } session ? DescribeResult(session) : null;

    /// <summary>
    /// "result won, hit points 17 of 20, waves defended 9 of 9": the outcome (won, lost, aborted, restarted, or
    /// running while the fight goes on), the player's hit points left of those the battle began with,
    /// and the waves defended of the battle's waves (the spawner's killed waves: every creep of the wave gone,
    /// one of them at least killed; a wave whose creeps all got through is not defended).
    /// </summary>
    public static string DescribeResult(SessionManager session)
    {
        SessionProgress p = session.Progress;
        string outcome = p.Result switch
        {
            SessionResult.Win => "won",
            SessionResult.Loss => "lost",
            SessionResult.Aborted => "aborted",
            SessionResult.Restart => "restarted",
            _ => "running",
        };
        bool over = p.Result != SessionResult.None;
        int waves = over ? p.WavesDefended : session.SpawnManager?.KilledWavesCount ?? 0;
        int total = over ? p.WavesTotal : session.SpawnManager?.TotalWaves ?? session.TotalWaves;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"result {outcome}, hit points {p.PlayerHp} of {p.StartPlayerHp}, waves defended {waves} of {total}");
    }

    private void Fail(string message)
    {
        Error = message;
        if (Target.Length > 0) Core.BattleStartDueForRun = false;
        Log.Error(LogChannels.Session, "Direct battle start: {0}", message);
        Application.RequestQuit();
    }
}
