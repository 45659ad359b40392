/*
 * Runs the life of Lumen pieces between a mine, the creeps that carry them and the attractors that
 * pull them. The mine spawns pieces, hands them to creeps on its tile and records where each one
 * is; a piece reports its changes back through its Mine reference, so the mine's list and state
 * table follow the piece's own state. A piece acts on update while it is Alive, being carried,
 * walking, flying or pulled, and arrivals of its mover drive the next step. An attractor on a
 * cooldown calls SetAttract on pieces near it, and the piece then plans its own route.
 */
using System.Globalization;
using System.Numerics;
using OstrelLog;

namespace Korv;

/// <summary>
/// The mine: it creates the pieces, hands them to creeps standing on its tile and keeps the state of
/// every piece it made. A piece that is lost (its carrier left at the finish) or destroyed leaves its
/// records at once, so nothing counts a piece that no longer exists.
/// </summary>
public class LumenMineComponent(LumenMineComponentSettings settings) : EntityComponent<LumenMineComponentSettings>(settings)
{
    /// <summary>Where a piece is.</summary>
    public enum LumenState
    {
        Mine = 0,
        Carrier = 1,
        /// <summary>
        /// Neither in the mine nor carried: dropped by its carrier or pulled by an attractor.
        /// </summary>
        Free = 2,
    }

    /// <summary>The extra pieces laid out at the start beyond the record's count.</summary>
    public const int ExtraLumenCount = 10;

    /// <summary>
    /// The pieces that can be handed out. It is kept beside _lumenStates so that taking one needs
    /// no search of the table; a change of a piece's place has to update both.
    /// </summary>
    private readonly List<Entity> _lumenInMine = [];
    /// <summary>
    /// Holds the pieces this mine still answers for. The methods that move a piece ignore one that
    /// is missing here, so a late call cannot bring a removed piece back into the records.
    /// </summary>
    private readonly Dictionary<Entity, LumenState> _lumenStates = [];
    private readonly List<Entity> _candidates = [];
    /// <summary>
    /// The session subscribed to, kept so that the handler is taken off the same object it was
    /// added to.
    /// </summary>
    private IBattleSession? _session;

    /// <summary>The number of pieces lying in the mine.</summary>
    public int LumenCount => _lumenInMine.Count;

    /// <summary>The state of a piece this mine made, or null for one it does not know (any more).</summary>
    public LumenState? GetState(Entity lumenEntity) => _lumenStates.TryGetValue(lumenEntity, out LumenState state) ? state : null;

    protected override void OnStart()
    {
        if (Battle?.SpawnManager is { } spawner)
        {
            spawner.WithLumenMine = true;
        }
        // Lays out ten pieces more than the record asks for: a LumenCount of 20 gives 30 pieces.
        for (int i = 0; i < Settings.LumenCount + ExtraLumenCount; i++)
        {
            SpawnLumenEntity();
        }
        // Drops an earlier subscription first, so a second start cannot leave the handler attached
        // twice and spawn two pieces per regained point.
        Unsubscribe();
        _session = Battle?.Session;
        if (_session is not null)
        {
            _session.OnPlayerHPRegen += OnPlayerHPRegen;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // Pieces can outlive their mine. Clearing the reference makes their later reports no-ops
        // through the null checks on Mine; a piece that meanwhile belongs to another mine keeps
        // it.
        foreach (Entity piece in _lumenStates.Keys)
        {
            if (piece.GetComponent<LumenComponent>() is { } lumen && lumen.Mine == this)
            {
                lumen.Mine = null;
            }
        }
        _lumenInMine.Clear();
        _lumenStates.Clear();
    }

    private void Unsubscribe()
    {
        if (_session is not null)
        {
            _session.OnPlayerHPRegen -= OnPlayerHPRegen;
            _session = null;
        }
    }

    /// <summary>Builds one piece at the mine view's next muzzle, lying in the mine.</summary>
    public void SpawnLumenEntity()
    {
        Entity owner = Owner!;
        if (Settings.LumenEntitySettings is not { } pieceSettings)
        {
            return;
        }
        Entity piece = EntityBuilder.Build(pieceSettings, null, owner.Source);
        if (piece.GetComponent<LumenComponent>() is { } lumen)
        {
            // Set before the piece starts, so the piece can report to the mine from its first
            // update on.
            lumen.Mine = this;
        }
        if (piece.GetComponent<StateSwitcherComponent>() is { } timing)
        {
            timing.SpawnDuration = -1f;
        }
        Vector3 position = (owner.View.GetNextShooterTransform() ?? owner.View.MainTransform).Position;
        if (Battle?.SpawnManager is { } spawner)
        {
            spawner.StartEntity(piece, owner.CurrentNode, position);
        }
        else
        {
            // The tile has to be known before Start, because the piece's OnStart takes its current
            // node and position as the home it later returns to.
            piece.CurrentNode = owner.CurrentNode;
            piece.Start(position, true);
            Battle?.EntityManager?.AddEntity(piece);
        }
        piece.View.MainTransform.Position = position;
        _lumenInMine.Add(piece);
        _lumenStates[piece] = LumenState.Mine;
    }

    /// <summary>The player regained hit points: one new piece per point.</summary>
    public void OnPlayerHPRegen(int hpRegained)
    {
        if (Owner is null)
        {
            return;
        }
        // A count of zero or less spawns nothing.
        for (int i = 0; i < hpRegained; i++)
        {
            SpawnLumenEntity();
        }
    }

    /// <summary>
    /// Hands waiting pieces to creeps while the mine is alive. With a SpawnManager the creeps on
    /// the mine's own tile qualify, without one those within its Range; Filter narrows both. The
    /// result is copied to _candidates before pieces are handed over.
    /// </summary>
    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive || _lumenInMine.Count == 0)
        {
            return;
        }
        _candidates.Clear();
        if (Battle?.SpawnManager is not null)
        {
            _candidates.AddRange(Battle?.EntityManager?.GetEntitiesInNode(owner, owner.CurrentNode, Filter) ?? default);
        }
        else
        {
            _candidates.AddRange(Battle?.EntityManager?.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter) ?? default);
        }
        foreach (Entity candidate in _candidates)
        {
            // A creep takes as many pieces as its player damage is short of its maximum.
            int damage = (int)candidate.Modifiers.PlayerDamage;
            // The counter goes up by one per piece handed over: a creep at 1 with a maximum of 3
            // takes two pieces, and one already at its maximum takes none.
            while (damage < (int)candidate.Modifiers.MaxPlayerDamage)
            {
                Entity piece = _lumenInMine[^1];
                // Taken off the end of the list before SetCarrier, whose check for skipping the
                // mine reads LumenCount and must not count the piece being handed over.
                _lumenInMine.RemoveAt(_lumenInMine.Count - 1);
                // A piece does nothing on update unless it is Alive, so it has to be woken here to
                // follow its carrier.
                piece.State = EntityStates.Alive;
                if (piece.GetComponent<LumenComponent>() is { } lumen)
                {
                    lumen.SetCarrier(candidate);
                }
                damage++;
                // Stops as soon as the mine is empty, since the next pass would index the last
                // item of an empty list.
                if (_lumenInMine.Count == 0)
                {
                    _candidates.Clear();
                    return;
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>An attractor pulls the piece: it leaves the mine and is free.</summary>
    public void AttractLumen(Entity lumenEntity)
    {
        if (!_lumenStates.ContainsKey(lumenEntity))
        {
            return;
        }
        _lumenInMine.Remove(lumenEntity);
        // A piece lying in the mine is not Alive and would ignore the pull; this lets its update
        // run.
        lumenEntity.State = EntityStates.Alive;
        _lumenStates[lumenEntity] = LumenState.Free;
    }

    /// <summary>
    /// Called by a piece's SetCarrier, whether the mine handed it out or the piece found the creep
    /// itself.
    /// </summary>
    public void CarrierLumen(Entity lumenEntity)
    {
        if (_lumenStates.ContainsKey(lumenEntity))
        {
            // A piece taken from the mine by a passing creep leaves the list, so it is never handed out twice.
            _lumenInMine.Remove(lumenEntity);
            _lumenStates[lumenEntity] = LumenState.Carrier;
        }
    }

    /// <summary>The piece is back: it lies in the mine again, once.</summary>
    public void ReturnLumen(Entity lumenEntity)
    {
        if (!_lumenStates.ContainsKey(lumenEntity))
        {
            return;
        }
        // SetToMine can be called for a piece that is already listed; a second entry would count
        // it twice and hand it out twice.
        if (!_lumenInMine.Contains(lumenEntity))
        {
            _lumenInMine.Add(lumenEntity);
        }
        // Leaving Alive puts the piece's update to rest until it is handed out or attracted again.
        lumenEntity.State = EntityStates.Spawn;
        _lumenStates[lumenEntity] = LumenState.Mine;
    }

    /// <summary>The piece was dropped: it is free, and carriers that passed the mine may turn back for it.</summary>
    public void FreeLumen(Entity lumenEntity)
    {
        if (!_lumenStates.ContainsKey(lumenEntity))
        {
            return;
        }
        // Set before the carriers are asked, because their decision to turn back searches for
        // pieces in the Free state.
        _lumenStates[lumenEntity] = LumenState.Free;
        OnFreeLumenAppear();
    }

    /// <summary>The piece is lost or gone: the mine forgets it at once.</summary>
    public void RemoveLumen(Entity lumenEntity)
    {
        // Both removals do nothing for an unknown piece, so a lost piece may be removed when its
        // carrier leaves and again when it is destroyed.
        _lumenInMine.Remove(lumenEntity);
        _lumenStates.Remove(lumenEntity);
    }

    /// <summary>
    /// Asks each carried piece, and the piece decides whether its carrier turns back. The pieces
    /// come from a fresh array, so the state table is not being enumerated while they react.
    /// </summary>
    public void OnFreeLumenAppear()
    {
        foreach (Entity piece in GetLumenEntitiesByState(LumenState.Carrier))
        {
            piece.GetComponent<LumenComponent>()?.TryReturnToMine();
        }
    }

    /// <summary>Whether a free piece lies closer to <paramref name="node"/> (by path) than the target does.</summary>
    public bool ExistFreeLumenBetween(Entity target, Node node)
    {
        if (Battle?.SpawnManager is not { } spawner || target.CurrentNode is not { } from)
        {
            return false;
        }
        PathManager paths = spawner.PathManager;
        // Without a path from the target to the node there is no distance to compare with, so the
        // answer is no.
        if (paths.ShortestPath(from, node, target.GetPathType()) is not { Length: > 0 } carrierPath)
        {
            return false;
        }
        // Both lengths are measured to the same node, each with the path type of the entity
        // concerned. With the target's path at 6, a free piece at 4 counts and one at 6 does not,
        // as the comparison is strict.
        foreach (Entity piece in GetLumenEntitiesByState(LumenState.Free))
        {
            if (piece.CurrentNode is { } pieceNode
                && paths.ShortestPath(pieceNode, node, piece.GetPathType()) is { } piecePath
                && piecePath.Length < carrierPath.Length)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Copies the matches into a new array, which callers can walk while the pieces' states change.
    /// </summary>
    public Entity[] GetLumenEntitiesByState(LumenState state)
    {
        var result = new List<Entity>();
        foreach ((Entity piece, LumenState pieceState) in _lumenStates)
        {
            if (pieceState == state)
            {
                result.Add(piece);
            }
        }
        return [.. result];
    }
}

/// <summary>
/// One Lumen piece: it rides its carrier, and once dropped it walks home along the map's paths, flies
/// home when it is too slow (or has no walking route), or walks to an attractor that pulls it.
/// </summary>
public class LumenComponent : EntityComponent<LumenComponentSettings>
{
    /// <summary>The move speed of a flight home.</summary>
    public const float TeleportSpeed = 500f;

    /// <summary>
    /// Home tile and exact home position, taken at the start. Walks are planned to the tile; the
    /// last stretch and flights aim at the position.
    /// </summary>
    private Node? _spawnNode;
    private Vector3 _spawnPosition;
    /// <summary>
    /// The current step of a tile route, linked to the next one. It is null when no route is under
    /// way, including the last stretch from the home tile to the exact home position.
    /// </summary>
    private VectorNode? _currentNodeVector;
    /// <summary>
    /// The attractor's tile that the present route was planned for; a difference from its actual
    /// tile calls for a new route.
    /// </summary>
    private Node? _lastAttractNode;
    /// <summary>
    /// True after this piece made its carrier skip the mine's waypoint. Without it CanReturnToMine
    /// refuses, so a carrier that never skipped the mine is not sent back.
    /// </summary>
    private bool _ignoredMine;
    /// <summary>
    /// The Timer value from which a slow dropped piece flies home; negative means no such time is
    /// set. Drop sets it, while a new carrier or attractor clears it.
    /// </summary>
    private float _teleportTimer = -1f;
    /// <summary>
    /// The Timer value at which the standstill after a drop ends; negative means the piece is not
    /// waiting.
    /// </summary>
    private float _waitTimer = -1f;
    /// <summary>
    /// The modifiers are held as fields so that the same objects that were added can be removed
    /// later. The first two go on the carrier, the others on the piece itself.
    /// </summary>
    private readonly Modifier _playerDamageMod;
    private readonly Modifier _carrierMod;
    private readonly Modifier _attractedMod;
    private readonly Modifier? _additionalMod;
    private readonly Modifier _stopMod;
    /// <summary>
    /// Present just while the piece flies home, so it doubles as the flight flag that OnUpdate and
    /// IsFlying read.
    /// </summary>
    private Modifier? _teleportMod;

    public LumenComponent(LumenComponentSettings settings) : base(settings)
    {
        _playerDamageMod = new Modifier(ModifierTypes.PlayerDamage, settings.PlayerDamage, ModifierGroups.None);
        _carrierMod = new Modifier(ModifierTypes.LumenCarrier, 1f, ModifierGroups.None);
        _attractedMod = new Modifier(ModifierTypes.LumenAttracted, 1f, ModifierGroups.None);
        _additionalMod = settings.AdditionalMod is { } additional ? new Modifier(additional) : null;
        _stopMod = new Modifier(ModifierTypes.MoveSpeedCoef, 0f, ModifierGroups.None);
    }

    /// <summary>The mine the piece belongs to; null for a piece without one.</summary>
    public LumenMineComponent? Mine { get; set; }

    public Entity? CurrentCarrier { get; private set; }
    public Entity? CurrentAttractor { get; private set; }

    public bool IsCarred => CurrentCarrier is not null;

    /// <summary>The node of the current step of its walk; null while carried or not walking.</summary>
    public Node? CurrentTargetNode => IsCarred ? null : _currentNodeVector?.Node;

    /// <summary>Whether the piece is in a flight home.</summary>
    public bool IsFlying => _teleportMod is not null;

    /// <summary>
    /// Whatever tile and position the entity has now become its home, so it must be placed before
    /// it starts.
    /// </summary>
    protected override void OnStart()
    {
        Entity owner = Owner!;
        _spawnNode = owner.CurrentNode;
        _spawnPosition = owner.Position;
    }

    /// <summary>
    /// A piece destroyed while carried takes its load off the carrier, which would otherwise keep
    /// the extra player damage.
    /// </summary>
    protected override void OnDestroy()
    {
        Entity? owner = Owner;
        if (owner is not null)
        {
            DetachFromCarrier();
            Mine?.RemoveLumen(owner);
        }
        CurrentAttractor = null;
    }

    /// <summary>
    /// Picks one role per update, in order of precedence: flying, carried, ready to go home, then
    /// looking for a carrier or following an attractor. Walking itself is advanced by
    /// OnReachedTarget.
    /// </summary>
    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (_waitTimer > 0f && _waitTimer < Timer)
        {
            EndWait();
        }
        // A flight is not interrupted by carriers; OnReachedTarget ends it on landing.
        if (_teleportMod is not null)
        {
            return;
        }
        if (CurrentCarrier is not null)
        {
            UpdateCarrier();
            return;
        }
        if (CurrentAttractor is null && !CanFindCarrier())
        {
            // CanFindCarrier has already established that the piece is slow and its timer lies
            // between 0 and Timer. The strict comparisons leave a timer of 0 or an exact tie to
            // the other branch, which puts the piece home without a flight.
            if (_teleportTimer > 0f && _teleportTimer < Timer)
            {
                TeleportToMine();
            }
            else
            {
                SetToMine();
            }
            return;
        }
        // Runs for attracted pieces too. Finding a carrier clears CurrentAttractor, hence the
        // check after it.
        TryFindCarrier();
        if (CurrentAttractor is not null)
        {
            UpdateAttract();
        }
    }

    /// <summary>A fast piece, or one whose teleport time has not come, keeps looking for carriers.</summary>
    public bool CanFindCarrier() =>
        Owner!.Modifiers.MoveSpeed > Settings.TeleportMoveSpeed || _teleportTimer < 0f || _teleportTimer > Timer;

    public void TryFindCarrier()
    {
        Entity owner = Owner!;
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        Entity? carrier = null;
        // Takes the first entity that passes Filter within the piece's own Range, in the manager's
        // order and not by distance. SetCarrier is called after the loop, so it does not change
        // entities during the enumeration.
        foreach (Entity candidate in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            carrier = candidate;
            break;
        }
        if (carrier is not null)
        {
            SetCarrier(carrier);
        }
    }

    /// <summary>
    /// Ends whatever the piece was doing and binds it to the carrier. The mine calls it to hand out
    /// a piece, and TryFindCarrier calls it for a piece picked up on the map. A null target throws.
    /// </summary>
    public void SetCarrier(Entity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Entity owner = Owner!;
        // Must come before CurrentCarrier is replaced, as the old carrier's modifiers could not be
        // found afterwards.
        DetachFromCarrier();
        Mine?.CarrierLumen(owner);
        owner.Mover?.RemoveMoveTarget();
        CurrentAttractor = null;
        _lastAttractNode = null;
        owner.Modifiers.Add(_attractedMod);
        RemoveAdditional();
        _teleportTimer = -1f;
        EndWait();
        _currentNodeVector = null;
        CurrentCarrier = target;
        PlaceAtCarrier(target);
        target.Modifiers.Add(_playerDamageMod);
        target.Modifiers.Add(_carrierMod);
        // Comes after the modifiers, because the decision compares the carrier's PlayerDamage,
        // this piece included, with its maximum.
        TryMoveToFinish();
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("SetLumenCarrier", owner, target, string.Format(CultureInfo.InvariantCulture,
                " target PlayerDamage={0} MaxPlayerDamage={1}", target.Modifiers.PlayerDamage, target.Modifiers.MaxPlayerDamage));
        }
    }

    /// <summary>A full carrier, or one that meets no piece on its way back, skips the mine's waypoint.</summary>
    public void TryMoveToFinish()
    {
        if (CurrentCarrier is not { Path: { } path } || !CanMoveToFinish())
        {
            return;
        }
        // Acts while the carrier is heading for the piece's home tile; a carrier bound for another
        // waypoint is left on its path.
        if (path.Waypoints.Length > 0 && path.CurrentWaypoint == _spawnNode)
        {
            path.GoToNextWaypoint();
            _ignoredMine = true;
        }
    }

    /// <summary>
    /// Needs a current carrier. It is true for a full carrier or a piece without a mine, and false
    /// while pieces lie in the mine. With the mine empty, it depends on whether a free piece is
    /// nearer to the mine than the carrier, which the carrier could meet on its way there.
    /// </summary>
    public bool CanMoveToFinish()
    {
        Entity carrier = CurrentCarrier!;
        if (carrier.Modifiers.PlayerDamage >= carrier.Modifiers.MaxPlayerDamage)
        {
            return true;
        }
        if (Mine is not { } mine)
        {
            return true;
        }
        if (mine.LumenCount > 0)
        {
            return false;
        }
        return _spawnNode is null || !mine.ExistFreeLumenBetween(carrier, _spawnNode);
    }

    /// <summary>A carrier that skipped the mine turns back to it when pieces wait there. Only a living carrier is sent.</summary>
    public void TryReturnToMine()
    {
        if (CurrentCarrier is not { State: EntityStates.Alive, Path: { } path } || _spawnNode is null || !CanReturnToMine())
        {
            return;
        }
        path.ReturnToWaypoint(_spawnNode);
        // The detour is undone, so further free pieces do not send the carrier back again until it
        // has skipped the mine once more.
        _ignoredMine = false;
    }

    /// <summary>
    /// The reverse of CanMoveToFinish: the carrier skipped the mine through this piece, still has
    /// room, and a piece lies in the mine or closer to it than the carrier.
    /// </summary>
    public bool CanReturnToMine()
    {
        if (!_ignoredMine || CurrentCarrier is not { } carrier || Mine is not { } mine)
        {
            return false;
        }
        if (carrier.Modifiers.PlayerDamage >= carrier.Modifiers.MaxPlayerDamage)
        {
            return false;
        }
        return mine.LumenCount > 0 || (_spawnNode is not null && mine.ExistFreeLumenBetween(carrier, _spawnNode));
    }

    /// <summary>
    /// Follows the carrier's state. A state not listed here leaves the piece where it is, still
    /// bound to the carrier.
    /// </summary>
    public void UpdateCarrier()
    {
        Entity owner = Owner!;
        Entity carrier = CurrentCarrier!;
        switch (carrier.State)
        {
            case EntityStates.Alive:
                PlaceAtCarrier(carrier);
                owner.CurrentNode = carrier.CurrentNode;
                break;
            case EntityStates.Despawn:
            // The condition belongs to this label alone, not to Despawn above it. It must stand
            // before the plain PendingDestroy label, which treats the carrier as killed and drops
            // the piece.
            case EntityStates.PendingDestroy when carrier.Path is { Finished: true }:
                // The carrier left the map at the finish: the piece is lost (also when the piece sees it only once it is removed).
                if (CombatLogger.Enabled)
                {
                    CombatLogger.Put("DespawnLumen", owner, carrier, "carrier is despawn - start despawn lumen");
                }
                // Cleared without detaching, so the carrier keeps the piece's modifiers and a
                // later destruction of the piece does not take them off.
                CurrentCarrier = null;
                Mine?.RemoveLumen(owner);
                owner.State = EntityStates.Despawn;
                break;
            case EntityStates.Dead:
            case EntityStates.PendingDestroy:
                Drop(carrier);
                break;
        }
    }

    /// <summary>
    /// Frees the piece when its carrier died or was removed, and starts it on the way home.
    /// CurrentCarrier stays set until the end because TryUpdateCurrentNode reads it.
    /// </summary>
    private void Drop(Entity carrier)
    {
        Entity owner = Owner!;
        // The piece's own record is Free by the time the mine asks the carried ones, so the piece
        // being dropped is not asked to turn its dead carrier round.
        Mine?.FreeLumen(owner);
        bool noWayHome = false;
        if (Battle?.SpawnManager is { } spawner)
        {
            TryUpdateCurrentNode();
            if (owner.CurrentNode is { } tile)
            {
                // The route runs from tile centre to tile centre, so the piece is first put on the
                // centre of its tile.
                owner.View.Locate(tile.CenterPosition);
                _currentNodeVector = _spawnNode is { } home ? WayFrom(tile, home) : null;
                if (_currentNodeVector is { } step)
                {
                    owner.Mover?.SetMoveTargetPosition(step.Node.CenterPosition);
                }
                else
                {
                    Log.Warning(LogChannels.Session, "Lumen current node vector is null");
                    noWayHome = true;
                }
            }
            else
            {
                Log.Warning(LogChannels.Session, "Lumen current node is null");
                noWayHome = true;
            }
        }
        else
        {
            // Without a SpawnManager there are no tiles to route over, so the piece heads straight
            // for its home position.
            owner.Mover?.SetMoveTargetPosition(_spawnPosition);
        }
        carrier.Modifiers.Remove(_playerDamageMod);
        carrier.Modifiers.Remove(_carrierMod);
        owner.Modifiers.Remove(_attractedMod);
        // Dropped at Timer 40 with a TeleportTime of 10, a piece no faster than TeleportMoveSpeed
        // goes home once Timer passes 50, unless a carrier or attractor takes it first.
        _teleportTimer = Timer + Settings.TeleportTime;
        if (carrier.Settings?.CarrierSettings is { } carrierSettings)
        {
            // The move target is already set; the zero speed coefficient holds the piece in place
            // until OnUpdate sees this time pass and calls EndWait.
            _waitTimer = Timer + carrierSettings.StopTimeAfterDropLumen;
            owner.Modifiers.Add(_stopMod);
        }
        else
        {
            EndWait();
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("FreeLumen", owner, carrier, string.Format(CultureInfo.InvariantCulture,
                "carrier is Dead! go to mine! speed: {0}", owner.Modifiers.MoveSpeed));
        }
        CurrentCarrier = null;
        _ignoredMine = false;
        // Left to the end because TeleportToMine lifts the standstill. Called earlier, the stop
        // modifier added above would hold the flight in place.
        if (noWayHome)
        {
            // No walking route back: the piece flies home instead of standing where it fell.
            TeleportToMine();
        }
    }

    /// <summary>The tile a dropped piece stands on: its dead carrier's tile, or the tile nearest to where a removed carrier was.</summary>
    public void TryUpdateCurrentNode()
    {
        Entity owner = Owner!;
        switch (CurrentCarrier)
        {
            // A carrier without a tile matches neither case when Dead, and the piece keeps the
            // tile it last copied from it.
            case { State: EntityStates.Dead, CurrentNode: { } node }:
                owner.CurrentNode = node;
                break;
            case { State: EntityStates.PendingDestroy }:
                if (Battle?.SpawnManager?.GetNearestNode(owner.Position, TileTypes.Unknown) is { } nearest)
                {
                    owner.CurrentNode = nearest;
                }
                break;
        }
    }

    /// <summary>An attractor pulls the piece towards itself.</summary>
    public void SetAttract(Entity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Entity owner = Owner!;
        // A carried piece leaves its carrier first, so its load is not counted twice; a flying one lands where it is.
        DetachFromCarrier();
        if (_teleportMod is not null)
        {
            owner.Mover?.SetDefaultMoveType();
            owner.Modifiers.Remove(_teleportMod);
            _teleportMod = null;
            owner.Mover?.RemoveMoveTarget();
            // TeleportToMine sets the current node to the home tile at take-off. A piece stopped
            // in mid-air needs the path tile near its real position, or its route to the attractor
            // would start at the mine.
            owner.CurrentNode = Battle?.SpawnManager?.GetNearestNode(owner.Position, TileTypes.Path) ?? owner.CurrentNode;
        }
        Mine?.AttractLumen(owner);
        _teleportTimer = -1f;
        EndWait();
        // An empty route makes the next UpdateAttract plan one, so a repeated pull also replans
        // the way.
        _currentNodeVector = null;
        _lastAttractNode = null;
        CurrentAttractor = target;
        owner.Modifiers.Add(_attractedMod);
        if (_additionalMod is not null)
        {
            owner.Modifiers.Add(_additionalMod);
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("SetAttract", owner, target, string.Format(CultureInfo.InvariantCulture, " lumen speed: {0}", target.Modifiers.MoveSpeed));
        }
    }

    /// <summary>
    /// Plans the first route to a living attractor and otherwise leaves the walk alone; changes of
    /// the attractor's tile are picked up at tile centres by CheckReachedAttract. If the attractor
    /// is no longer Alive or has no tile, the pull ends and the piece walks home.
    /// </summary>
    public void UpdateAttract()
    {
        Entity owner = Owner!;
        Node? to;
        if (CurrentAttractor is { State: EntityStates.Alive, CurrentNode: { } attractorNode })
        {
            if (_currentNodeVector is not null || Battle?.SpawnManager is null)
            {
                return;
            }
            _lastAttractNode = attractorNode;
            to = attractorNode;
        }
        else
        {
            owner.Modifiers.Remove(_attractedMod);
            RemoveAdditional();
            CurrentAttractor = null;
            _lastAttractNode = null;
            if (Battle?.SpawnManager is null)
            {
                owner.Mover?.SetMoveTargetPosition(_spawnPosition);
                return;
            }
            to = _spawnNode;
        }
        PlanWay(to);
    }

    /// <summary>
    /// Runs on each tile reached along a route. If the attractor moved from tile B to C, the piece
    /// plans a new way to C from where it stands; if it stayed and steps remain, the old route is
    /// kept. Without a living attractor the walk goes on unchanged.
    /// </summary>
    public void CheckReachedAttract()
    {
        if (CurrentAttractor is not { State: EntityStates.Alive } attractor)
        {
            _lastAttractNode = null;
            return;
        }
        if (attractor.CurrentNode is not { } attractorNode)
        {
            return;
        }
        if (attractorNode == _lastAttractNode && _currentNodeVector?.NextVector is not null)
        {
            return;
        }
        if (Battle?.SpawnManager is not null)
        {
            _lastAttractNode = attractorNode;
            PlanWay(attractorNode);
        }
    }

    /// <summary>
    /// Decides what an arrival means: the end of a flight, the end of the last stretch home, or one
    /// more tile of a route.
    /// </summary>
    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        if (Battle?.SpawnManager is null)
        {
            SetToMine();
            return;
        }
        if (_teleportMod is not null)
        {
            // The flight's move type and speed are undone before the piece is put home; otherwise
            // its next walk would still run at the teleport speed.
            owner.Mover?.SetDefaultMoveType();
            owner.Modifiers.Remove(_teleportMod);
            _teleportMod = null;
            SetToMine();
            return;
        }
        // No route left means the target reached was the home position itself.
        if (_currentNodeVector is null)
        {
            SetToMine();
            return;
        }
        owner.CurrentNode = _currentNodeVector.Node;
        CheckReachedAttract();
        // CheckReachedAttract may have replanned and found no way; PlanWay has then removed the
        // move target already.
        if (_currentNodeVector is null)
        {
            return;
        }
        if (_currentNodeVector.NextVector is { } next)
        {
            _currentNodeVector = next;
            owner.Mover?.SetMoveTargetPosition(next.Node.CenterPosition);
        }
        else
        {
            // The last tile is reached but not the exact home position. The piece walks there with
            // an empty route, and the next arrival sees that and calls SetToMine.
            _currentNodeVector = null;
            owner.Mover?.SetMoveTargetPosition(_spawnPosition);
        }
    }

    /// <summary>Flies home on a ballistic arc at the teleport speed.</summary>
    public void TeleportToMine()
    {
        Entity owner = Owner!;
        // A standstill still running would multiply the flight speed by zero.
        EndWait();
        if (owner.Mover is not { } mover)
        {
            SetToMine();
            return;
        }
        _teleportMod ??= new Modifier(ModifierTypes.MoveSpeed, TeleportSpeed, ModifierGroups.None);
        owner.Modifiers.Add(_teleportMod);
        mover.MoveType = MoveTypes.Ballistic;
        mover.SetCurveControlPoint(owner.View.GetCurveControlPoint());
        mover.SetMoveTargetPosition(_spawnPosition);
        _currentNodeVector = null;
        // Set at take-off, so during the flight this node is not where the piece is; SetAttract
        // corrects it when it interrupts a flight.
        owner.CurrentNode = _spawnNode;
    }

    /// <summary>Puts the piece back into its mine at once.</summary>
    public void SetToMine()
    {
        Entity owner = Owner!;
        owner.Mover?.RemoveMoveTarget();
        owner.CurrentNode = _spawnNode;
        owner.View.Locate(_spawnPosition);
        _currentNodeVector = null;
        if (Mine is { } mine)
        {
            // The mine lists the piece again and sets its state to Spawn, which ends its updates.
            // Without a mine the piece is merely placed at home.
            mine.ReturnLumen(owner);
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put("ReturnLumen", owner, mine.Owner, "lumen return");
            }
        }
    }

    // The first step of the way from the piece's tile to a node, with its tile centre as the move target; none without a way.
    private void PlanWay(Node? to)
    {
        Entity owner = Owner!;
        _currentNodeVector = owner.CurrentNode is { } from && to is not null ? WayFrom(from, to) : null;
        if (_currentNodeVector is { } step)
        {
            owner.Mover?.SetMoveTargetPosition(step.Node.CenterPosition);
        }
        else
        {
            // The piece stops. While its attractor lives, the empty route makes UpdateAttract try
            // again on the next update.
            owner.Mover?.RemoveMoveTarget();
        }
    }

    private VectorNode? WayFrom(Node from, Node to)
    {
        if (Battle?.SpawnManager is not { } spawner)
        {
            return null;
        }
        PathTypes type = Owner!.GetPathType();
        // A piece already on the target tile skips the path test and still gets a step, so being
        // there is not mistaken for having no way.
        if (from != to && !spawner.PathManager.ExistsPath(from, to, type))
        {
            return null;
        }
        return spawner.PathManager.GetVectorNode(from, to, type);
    }

    private void PlaceAtCarrier(Entity carrier)
    {
        // Uses the carrier view's Lumen point, or the carrier's position if it has none.
        Vector3 point = carrier.View.LumenPoint?.Position ?? carrier.Position;
        Owner!.View.MainTransform.Position = point;
    }

    /// <summary>
    /// Does nothing for a piece that is not carried, so callers need not check first. The mine's
    /// record is left to the caller.
    /// </summary>
    private void DetachFromCarrier()
    {
        if (CurrentCarrier is { } carrier)
        {
            carrier.Modifiers.Remove(_playerDamageMod);
            carrier.Modifiers.Remove(_carrierMod);
            CurrentCarrier = null;
        }
    }

    private void RemoveAdditional()
    {
        if (_additionalMod is not null)
        {
            Owner!.Modifiers.Remove(_additionalMod);
        }
    }

    private void EndWait()
    {
        // Safe to call with no wait running: callers use it to end a standstill whether or not one
        // was started.
        _waitTimer = -1f;
        Owner?.Modifiers.Remove(_stopMod);
    }
}

/// <summary>Periodically makes the Lumen pieces on path tiles around its owner walk towards it.</summary>
public class LumenAttractComponent : EntityComponent<LumenAttractComponentSettings>
{
    private readonly UpdateCondition _condition;
    private readonly List<Entity> _targets = [];
    /// <summary>
    /// The Timer value before which no pull happens. Without a Cooldown it stays 0 and does not
    /// space out the pulls.
    /// </summary>
    private float _nextAttractTime;

    public LumenAttractComponent(LumenAttractComponentSettings settings) : base(settings)
    {
        _condition = settings.UpdateCondition ?? UpdateCondition.LumenAttractAura;
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            // Far in the past, so the cooldown does not delay the first pull.
            _nextAttractTime = -1000f;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (!_condition.CanUpdate(owner) || _nextAttractTime > Timer)
        {
            return;
        }
        // Under silence the cast is played as a failed one and nothing is attracted, yet the
        // cooldown below starts all the same.
        if (_condition.RaiseUnderSilenceCast && owner.Modifiers.Silence)
        {
            if (Settings.PlayCast)
            {
                owner.View.PlayCast(true);
            }
            owner.UnderSilenceCast();
        }
        else
        {
            if (Settings.PlayCast)
            {
                owner.View.PlayCast(false);
            }
            Attract(owner);
        }
        if (Settings.Cooldown is { } cooldown)
        {
            // Pulling at Timer 12 with a cooldown of 5 allows the next pull from 17 on. The value
            // is read anew each time, so modifiers on the owner can change the pace.
            _nextAttractTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
    }

    /// <summary>
    /// Gathers all matching pieces first, then sorts and cuts the list, so the limit keeps the best
    /// ones by the sorter and not the first ones found.
    /// </summary>
    private void Attract(Entity owner)
    {
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _targets.Clear();
        float? cone = Settings.ConeAngle?.GetValue(owner.Modifiers);
        foreach (Entity candidate in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            // Pieces without a tile, or on one that is not part of a path, are passed over.
            if (candidate.CurrentNode is not { IsPathNode: true })
            {
                continue;
            }
            // Without a ConeAngle the direction does not matter.
            if (cone is { } angle && !owner.View.InShooterCone(candidate, angle))
            {
                continue;
            }
            _targets.Add(candidate);
        }
        if (Sorter is not null && _targets.Count > 1)
        {
            Sorter.Sort(_targets);
        }
        // A TargetsCount of zero or less means no limit: with five pieces found, 3 pulls three and
        // 0 pulls all five.
        int count = Settings.TargetsCount > 0 ? Math.Min(Settings.TargetsCount, _targets.Count) : _targets.Count;
        for (int i = 0; i < count; i++)
        {
            _targets[i].GetComponent<LumenComponent>()?.SetAttract(owner);
        }
        // Emptied so that the list does not hold on to entities between pulls.
        _targets.Clear();
    }
}
