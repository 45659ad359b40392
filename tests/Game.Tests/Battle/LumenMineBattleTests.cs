/*
 * Follows Lumen pieces through the three records a mine keeps of them: lying in the mine, held by
 * a carrier, or free on the ground. In the map tests a battle is begun with a road through the
 * mine, the mine is placed, and creeps arrive in waves or are set down by hand; the battle is then
 * stepped until a condition holds or time runs out. Pieces in the mine rest in the Spawn state and
 * are Alive once taken or pulled. A last test repeats take, drop and return with no map, driving
 * the entity manager directly.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A Lumen mine on the road of "Map01": creeps passing it take pieces and carry them to the finish,
/// a carrier killed on the way drops them and they walk (or fly) home, and an attractor pulls them.
/// </summary>
public sealed class LumenMineBattleTests : IDisposable
{
    /// <summary>
    /// Shared by the helpers below; a test calls Begin first and Mine after it, since Mine spawns
    /// into the running battle.
    /// </summary>
    private readonly MapBattle _battle = new("Group01_1", "Group02_1", "Group03_1", "Group04_3");
    private readonly Node[] _route;
    private readonly Node _mineNode;

    public LumenMineBattleTests()
    {
        // The start is put in front of the path found, so the array runs from start to finish.
        // Adding to the mine's index therefore means that many tiles past the mine towards the
        // finish, which is how the tests pick places for kills, portals and attractors.
        var finder = new PathManager(_battle.Nodes.Values);
        finder.InitPaths([_battle.Road]);
        _route = [_battle.Start, .. finder.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!];
        _mineNode = _route[_route.Length / 2];
    }

    public void Dispose() => _battle.Dispose();

    // Start → mine → finish, so the mine is a waypoint of the road.
    private PathSettings MineRoad => new("road", [_battle.Start.Name, _mineNode.Name, _battle.Finish.Name]);

    /// <summary>
    /// A creep takes pieces until its player damage reaches the maximum, one point per piece. With
    /// playerDamage 1 and maxPlayerDamage 3 it has room for two. The optional carrier settings say
    /// how long dropped pieces lie still.
    /// </summary>
    private static EntitySettings Carrier(float playerDamage, float maxPlayerDamage, float speed = 160f, CarrierSettings? carrier = null)
    {
        EntitySettings settings = MapBattle.Walker(speed: speed, playerDamage: maxPlayerDamage);
        settings.Modifiers = [.. settings.Modifiers!, new ModifierSettings { ModType = ModifierTypes.PlayerDamage, Value = playerDamage }];
        settings.CarrierSettings = carrier;
        return settings;
    }

    /// <summary>
    /// Each pair gives one wave of a single creep at that time in seconds, named by the key it was
    /// registered under. Called without arguments it opens a battle with no waves, for tests that
    /// place their entities by hand.
    /// </summary>
    private SpawnManager Begin(params (string Entity, float Time)[] waves) => _battle.Begin(new SpawnSettings
    {
        Paths = [MineRoad],
        Waves = [.. waves.Select(w => new SpawnWaves(w.Time) { settings = [new WaveSettings { EntityName = w.Entity, PathName = "road", Count = 1, CheckDead = true }] })],
    });

    /// <summary>The shipped mine record, or one laying out <paramref name="pieces"/> pieces in all.</summary>
    private (Entity Mine, LumenMineComponent Component) Mine(int? pieces = null)
    {
        // The cast below relies on the mine component being third in the record. A new settings
        // object is built instead of changing the stored one, which other tests read too. The
        // component adds its extra pieces by itself, so they are subtracted first: with an extra
        // of 10, asking for 3 pieces passes -7 and the mine lays out 3.
        EntitySettings settings = SettingsStorage.GetEntitySettings("lumen_mine")!;
        if (pieces is { } count)
        {
            var shipped = (LumenMineComponentSettings)settings.Components![2];
            settings = new EntitySettings
            {
                Key = "test_mine",
                PrefabName = settings.PrefabName,
                Flags = settings.Flags,
                Modifiers = settings.Modifiers,
                Components =
                [
                    settings.Components[0], settings.Components[1],
                    new LumenMineComponentSettings
                    {
                        LumenCount = count - LumenMineComponent.ExtraLumenCount,
                        FilterSettings = shipped.FilterSettings,
                        LumenEntitySettings = shipped.LumenEntitySettings,
                    },
                ],
            };
        }
        Entity mine = _battle.Spawner.SpawnEntity(settings, null, null, _mineNode);
        // The battle advances one frame before the mine is handed over, so callers can read its
        // pieces at once.
        _battle.Frame();
        return (mine, mine.GetComponent<LumenMineComponent>()!);
    }

    /// <summary>
    /// Returns the first entity of that key to start after the call, or null if none does within 5
    /// s. It has to be called before the wave is due, since a start that already happened is not
    /// seen; the waves awaited here come at 2 s.
    /// </summary>
    private Entity? FirstStarted(SpawnManager spawner, string key)
    {
        Entity? found = null;
        spawner.OnStartEntity += e => found ??= e.Key == key ? e : null;
        _battle.Step(5f, until: () => found is not null);
        return found;
    }

    /// <summary>
    /// Counts the pieces recorded in one state; mine.LumenCount covers only those lying in the
    /// mine.
    /// </summary>
    private static int Count(LumenMineComponent mine, LumenMineComponent.LumenState state) => mine.GetLumenEntitiesByState(state).Length;

    [Fact]
    public void A_creep_passing_the_mine_takes_the_pieces_it_lacks_and_costs_the_player_its_load_at_the_finish()
    {
        // One point of its own and room for three: the creep takes two pieces, 30 falls to 28, and
        // its damage ends at 3.
        _battle.Register("carrier", Carrier(playerDamage: 1f, maxPlayerDamage: 3f));
        SpawnManager spawner = Begin(("carrier", 2f));
        (Entity mineEntity, LumenMineComponent mine) = Mine();
        // 20 of the record and the extra 10, all lying in the mine; the battle now counts carried Lumen.
        Assert.Equal(30, mine.LumenCount);
        Assert.True(spawner.WithLumenMine);
        Assert.All(mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine), p => Assert.Equal(EntityStates.Spawn, p.State));

        Entity creep = FirstStarted(spawner, "carrier")!;
        // The step ends as the creep reaches the mine's tile, and the pick-up is read one frame
        // later.
        _battle.Step(20f, until: () => creep.CurrentNode == _mineNode);
        _battle.Frame();

        Assert.Equal(28, mine.LumenCount);
        Assert.Equal(3f, creep.Modifiers.PlayerDamage);
        Entity[] carried = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier);
        Assert.Equal(2, carried.Length);
        Assert.All(carried, p => Assert.Equal((EntityStates.Alive, creep), (p.State, p.GetComponent<LumenComponent>()!.CurrentCarrier)));
        Assert.True(creep.Modifiers.LumenCarrier);

        // The wait ends when the creep is removed after reaching the finish. The player's hit
        // points go from 20 to 17 there.
        _battle.Step(40f, until: () => creep.State == EntityStates.PendingDestroy);

        // Three hit points: its own one and the two pieces.
        Assert.Equal(17, _battle.Session.PlayerHP);
        // The pieces are lost with their carrier and leave the mine's records at once.
        _battle.Frame();
        Assert.Equal((28, 0, 0), (mine.LumenCount, Count(mine, LumenMineComponent.LumenState.Carrier), Count(mine, LumenMineComponent.LumenState.Free)));
        Assert.All(carried, p => Assert.Null(mine.GetState(p)));
        Assert.Equal(EntityStates.Alive, mineEntity.State);
    }

    [Fact]
    public void Pieces_of_a_carrier_removed_straight_after_the_finish_are_lost_not_dropped()
    {
        // With no damage of its own, the creep costs the player exactly its two pieces: 20 goes to
        // 18.
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 2f));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine();
        Entity creep = FirstStarted(spawner, "carrier")!;
        // The moment matters: the path is finished, yet both pieces are still recorded as carried.
        // If removal alone decided, they would be dropped and show up as Free.
        _battle.Step(60f, until: () => creep.Path!.Finished);
        Entity[] carried = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier);
        Assert.Equal(2, carried.Length);

        // Removed before its pieces have seen it leave.
        creep.State = EntityStates.PendingDestroy;
        _battle.Frame();

        Assert.Equal(18, _battle.Session.PlayerHP);
        Assert.All(carried, p => Assert.Null(mine.GetState(p)));
        Assert.Empty(mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Free));
        Assert.Equal(28, mine.LumenCount);
    }

    [Fact]
    public void A_creep_stops_taking_when_the_mine_runs_out_and_keeps_what_it_took()
    {
        // Room for five against a mine of three, so the mine's stock sets the limit and not the
        // creep's.
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 5f));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine(pieces: 3);
        Entity creep = FirstStarted(spawner, "carrier")!;
        _battle.Step(20f, until: () => mine.LumenCount == 0);

        Assert.Equal(3f, creep.Modifiers.PlayerDamage);
        Assert.Equal(3, Count(mine, LumenMineComponent.LumenState.Carrier));
    }

    [Fact]
    public void A_killed_carrier_drops_its_pieces_which_wait_then_walk_home_along_the_road()
    {
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 2f, carrier: new CarrierSettings { StopTimeAfterDropLumen = 0.5f }));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine();
        Entity creep = FirstStarted(spawner, "carrier")!;
        int mineIndex = Array.IndexOf(_route, _mineNode);
        // Two tiles past the mine, so the pieces have a real stretch of road to walk back.
        Node killAt = _route[mineIndex + 2];
        _battle.Step(30f, until: () => creep.CurrentNode == killAt);
        Entity[] carried = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier);
        Assert.Equal(2, carried.Length);

        creep.Health!.SetHealth(0f);
        // The drop is looked for two frames after the health reaches zero. By then the pieces must
        // be Free, without a carrier, and on the tile where it died.
        _battle.Frame();
        _battle.Frame();

        Assert.Equal(2, Count(mine, LumenMineComponent.LumenState.Free));
        Assert.All(carried, p => Assert.Equal(killAt, p.CurrentNode));
        Assert.All(carried, p => Assert.Null(p.GetComponent<LumenComponent>()!.CurrentCarrier));
        Vector3 dropped = carried[0].Position;
        // The carrier's settings hold the pieces still for half a second.
        _battle.Step(0.4f);
        Assert.Equal(dropped, carried[0].Position);
        // Then they walk home at their own speed (16 a second): two tiles of 80 in about ten seconds.
        _battle.Step(1.5f);
        Assert.NotEqual(dropped, carried[0].Position);
        // Two tiles are 160 units, ten seconds at 16 a second; the limit of 15 leaves room, and
        // the step stops early once the mine is full again.
        _battle.Step(15f, until: () => mine.LumenCount == 30);
        Assert.Equal(30, mine.LumenCount);
        // A piece that is home goes back to the resting state of the others in the mine, so a
        // later creep can take it like any other.
        Assert.All(carried, p => Assert.Equal((EntityStates.Spawn, _mineNode), (p.State, p.CurrentNode)));
    }

    [Fact]
    public void A_dropped_piece_whose_way_home_runs_through_a_portal_pair_jumps_to_the_partner_and_walks_the_rest()
    {
        // Room for one piece, so a single one can be followed all the way.
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 1f, speed: 200f, carrier: new CarrierSettings { StopTimeAfterDropLumen = 0.5f }));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine();
        int mineIndex = Array.IndexOf(_route, _mineNode);
        // The far portal has to stand before the finish tile. On a shorter road the test fails
        // here with a clear message instead of an index error.
        Assert.True(mineIndex + 6 < _route.Length - 1, "the road must run six tiles past the mine");
        Node near = _route[mineIndex + 1], far = _route[mineIndex + 6];
        _battle.Spawner.SpawnEntity(SettingsStorage.GetEntitySettings("small_portal")!, null, null, near);
        _battle.Spawner.SpawnEntity(SettingsStorage.GetEntitySettings("small_portal")!, null, null, far);
        Entity creep = FirstStarted(spawner, "carrier")!;
        // Both conditions must hold at once, but the step also ends when its time is up. The
        // checks after it repeat them to tell the two outcomes apart.
        _battle.Step(30f, until: () => creep.CurrentNode == far && mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier).Length == 1);
        Entity piece = Assert.Single(mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier));
        Assert.Equal(far, creep.CurrentNode);

        creep.Health!.SetHealth(0f);
        _battle.Frame();
        _battle.Frame();
        Assert.Equal(far, piece.CurrentNode);

        // Walking the five tiles from the far portal to the near one at 16 a second would take 25 s; through the
        // pair the piece comes out beside the mine and walks one tile (about 5 s) after its half-second stop.
        bool seenAtNear = false;
        // The condition also serves as a probe on each step. The piece stands on the near portal
        // only briefly, so the flag remembers that it was seen there. The half-second stop and 80
        // units at 16 a second make about 5.5 s, well within the 10 s, while the whole way on foot
        // would take about 30.
        _battle.Step(10f, until: () =>
        {
            seenAtNear |= Vector3.Distance(piece.Position, near.CenterPosition) < 1f;
            return mine.LumenCount == 30;
        });
        Assert.True(seenAtNear, "the piece never stood on the near portal");
        Assert.Equal(30, mine.LumenCount);
        Assert.Equal((EntityStates.Spawn, _mineNode), (piece.State, piece.CurrentNode));
    }

    [Fact]
    public void A_dropped_piece_is_picked_up_by_the_next_creep_passing_it()
    {
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 1f));
        _battle.Register("second", Carrier(playerDamage: 0f, maxPlayerDamage: 1f, speed: 100f));
        // The second creep is due at 12 s, after the first has gone ahead. Both have room for one
        // piece, and the mine holds just one, so the second can fill up only with that same piece.
        SpawnManager spawner = Begin(("carrier", 2f), ("second", 12f));
        (_, LumenMineComponent mine) = Mine(pieces: 1);
        Entity? second = null;
        // Attached before any stepping, because FirstStarted listens for the first carrier alone
        // and returns long before the second one appears.
        spawner.OnStartEntity += e => second ??= e.Key == "second" ? e : null;
        Entity first = FirstStarted(spawner, "carrier")!;
        Node killAt = _route[Array.IndexOf(_route, _mineNode) + 1];
        _battle.Step(30f, until: () => first.CurrentNode == killAt);
        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier).Single();
        first.Health!.SetHealth(0f);

        _battle.Step(60f, until: () => piece.GetComponent<LumenComponent>()!.CurrentCarrier is not null);

        Assert.NotNull(second);
        // Comparing with the second creep itself matters: a piece still tied to the dead carrier
        // would also have a carrier that is not null.
        Assert.Same(second, piece.GetComponent<LumenComponent>()!.CurrentCarrier);
        Assert.Equal(1f, second!.Modifiers.PlayerDamage);
        Assert.Equal(LumenMineComponent.LumenState.Carrier, mine.GetState(piece));
    }

    [Fact]
    public void A_piece_dropped_where_no_road_leads_home_flies_back_to_the_mine()
    {
        Begin();
        (_, LumenMineComponent mine) = Mine(pieces: 1);
        // A build tile lies off the road, so a piece dropped there finds no ground route to the
        // mine.
        Node field = _battle.Nodes.Values.First(n => n.IsBuildNode);
        // A flyer over a build tile, where no ground route starts.
        Entity flyer = _battle.Spawner.SpawnEntity(Carrier(0f, 2f), null, null, field);
        // The state is set by hand so that the test need not wait for the entity's spawn time.
        flyer.State = EntityStates.Alive;
        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        // A piece in the mine rests in Spawn, so it is made Alive before it is handed to a
        // carrier. The other tests that call SetCarrier themselves keep to the same order.
        piece.State = EntityStates.Alive;
        LumenComponent lumen = piece.GetComponent<LumenComponent>()!;
        lumen.SetCarrier(flyer);
        Assert.Equal(0, mine.LumenCount);

        // Setting the state directly skips the health path, and the drop is visible after a single
        // frame.
        flyer.State = EntityStates.Dead;
        _battle.Frame();

        Assert.True(lumen.IsFlying);
        Assert.Equal(MoveTypes.Ballistic, piece.Mover!.MoveType);
        _battle.Step(10f, until: () => mine.LumenCount == 1);
        Assert.Equal(1, mine.LumenCount);
        Assert.False(lumen.IsFlying);
        // Landing has to undo the flight: the mover walks again and the speed is back at the
        // piece's own 16, so its next trip along the road behaves normally.
        Assert.Equal(MoveTypes.Go, piece.Mover.MoveType);
        Assert.Equal(16f, piece.Modifiers.MoveSpeed);
    }

    [Fact]
    public void A_piece_pulled_during_its_flight_home_lands_and_walks_to_the_attractor()
    {
        Begin();
        (_, LumenMineComponent mine) = Mine(pieces: 1);
        Node field = _battle.Nodes.Values.First(n => n.IsBuildNode);
        Entity flyer = _battle.Spawner.SpawnEntity(Carrier(0f, 2f), null, null, field);
        flyer.State = EntityStates.Alive;
        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        piece.State = EntityStates.Alive;
        LumenComponent lumen = piece.GetComponent<LumenComponent>()!;
        lumen.SetCarrier(flyer);
        flyer.State = EntityStates.Dead;
        _battle.Frame();
        Assert.True(lumen.IsFlying);
        // This attractor has no components and pulls nothing by itself; it is merely a target for
        // the SetAttract call below.
        Entity attractor = _battle.Spawner.SpawnEntity(new EntitySettings { Key = "attractor", Flags = EntityFlags.Creep | EntityFlags.Ground }, null, null,
            _route[Array.IndexOf(_route, _mineNode) + 2]);
        attractor.State = EntityStates.Alive;

        lumen.SetAttract(attractor);

        // Checked before any frame runs: the pull ends the flight within the call, switches the
        // mover to walking and puts the piece on a road tile, from which a ground route can start.
        Assert.False(lumen.IsFlying);
        Assert.Equal((MoveTypes.Go, 60f), (piece.Mover!.MoveType, piece.Modifiers.MoveSpeed));
        Assert.True(piece.CurrentNode!.IsPathNode);
        _battle.Step(20f, until: () => MapBattle.Ground(piece.Position, attractor.Position) < 40f);
        Assert.True(MapBattle.Ground(piece.Position, attractor.Position) < 40f);
        // Being pulled does not count as being home: the piece is Free and the mine stays empty.
        Assert.Equal((0, LumenMineComponent.LumenState.Free), (mine.LumenCount, mine.GetState(piece)));
    }

    /// <summary>
    /// On this road waypoint 0 is the start, 1 the mine and 2 the finish, so an index of 1 means
    /// heading for the mine and 2 means going on to the finish.
    /// </summary>
    [Theory]
    [InlineData(EntityStates.Alive, true)]
    [InlineData(EntityStates.Dead, false)]
    public void Pieces_waiting_in_the_mine_turn_back_only_a_living_carrier_that_passed_it(EntityStates carrierState, bool turnsBack)
    {
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 3f));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine(pieces: 1);
        Entity creep = FirstStarted(spawner, "carrier")!;
        Assert.Equal(1, creep.Path!.CurrentWaypointIndex);
        // Picked up before the mine: the mine is empty and the carrier not full, so it goes on past the mine.
        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        piece.State = EntityStates.Alive;
        piece.GetComponent<LumenComponent>()!.SetCarrier(creep);
        Assert.Equal(2, creep.Path.CurrentWaypointIndex);

        // Gives the carrier, loaded with one of three, a reason to return. Its state is then set
        // and the mine notified with no frame between, so the dead case still has its piece on
        // record when the mine decides.
        mine.SpawnLumenEntity();
        creep.State = carrierState;
        mine.OnFreeLumenAppear();

        Assert.Equal(turnsBack ? 1 : 2, creep.Path.CurrentWaypointIndex);
    }

    [Fact]
    public void A_piece_dropped_closer_to_the_mine_turns_back_a_carrier_that_passed_it()
    {
        _battle.Register("carrier", Carrier(playerDamage: 0f, maxPlayerDamage: 3f));
        SpawnManager spawner = Begin(("carrier", 2f));
        (_, LumenMineComponent mine) = Mine(pieces: 1);
        Entity creep = FirstStarted(spawner, "carrier")!;
        Entity first = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        first.State = EntityStates.Alive;
        first.GetComponent<LumenComponent>()!.SetCarrier(creep);
        // The mine is empty and no piece lies nearer to it: the carrier heads for the finish.
        Assert.Equal(2, creep.Path!.CurrentWaypointIndex);

        // Another carrier stands one tile past the mine and dies there.
        Entity other = _battle.Spawner.SpawnEntity(Carrier(0f, 3f), null, null, _route[Array.IndexOf(_route, _mineNode) + 1]);
        other.State = EntityStates.Alive;
        mine.SpawnLumenEntity();
        // Single holds because the first piece is already recorded with its carrier. Once the new
        // one is handed over the mine is empty again, so what lies waiting afterwards is the
        // dropped piece.
        Entity second = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        second.State = EntityStates.Alive;
        second.GetComponent<LumenComponent>()!.SetCarrier(other);
        other.Health!.SetHealth(0f);
        _battle.Frame();
        _battle.Frame();

        Assert.Equal(LumenMineComponent.LumenState.Free, mine.GetState(second));
        // The carrier is sent to the mine, not to the tile of the drop, since dropped pieces make
        // their way there.
        Assert.Equal(1, creep.Path.CurrentWaypointIndex);
        Assert.Equal(_mineNode, creep.Path.CurrentWaypoint);
    }

    [Fact]
    public void The_mine_grows_a_piece_per_regained_hit_point_and_never_holds_a_piece_twice()
    {
        Begin();
        (_, LumenMineComponent mine) = Mine(pieces: 2);
        SessionManager session = _battle.Session;
        // Starting at 15 leaves hit points to regain, and the pool of 5 covers the two that the
        // loop restores.
        session.Progress.PlayerHp = 15;
        session.Progress.HpRegenPool = 5;
        session.SetSessionState(SessionManager.State.Active);
        // 60 hit points a minute: two in a little over two seconds.
        for (int i = 0; i < 42; i++)
        {
            // 42 calls of 0.05 s make 2.1 s at one point a second: two whole points, so 15 becomes
            // 17 and the mine goes from 2 pieces to 4. The spare tenth guards against rounding
            // just short of the second point.
            session.RegenHP(0.05f, 60f);
        }
        Assert.Equal(17, session.PlayerHP);
        Assert.Equal(4, mine.LumenCount);

        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine)[0];
        // The piece already lies in the mine, so neither return may raise the count; otherwise one
        // piece could be taken twice.
        mine.ReturnLumen(piece);
        mine.ReturnLumen(piece);
        Assert.Equal(4, mine.LumenCount);

        // A destroyed piece leaves the records at once.
        piece.State = EntityStates.PendingDestroy;
        _battle.Frame();
        Assert.Equal(3, mine.LumenCount);
        Assert.Null(mine.GetState(piece));
    }

    [Fact]
    public void An_attractor_pulls_the_nearest_piece_once_per_cooldown_and_a_carried_piece_leaves_its_carrier()
    {
        Begin();
        (_, LumenMineComponent mine) = Mine(pieces: 3);
        Node near = _route[Array.IndexOf(_route, _mineNode) + 2];
        // The filter skips pieces already being pulled, so each new pull goes to another piece;
        // sorting by distance and a target count of one pick the nearest. The range of 1000 spans
        // the stretch of road used here.
        var attractorSettings = new EntitySettings
        {
            Key = "attractor",
            Flags = EntityFlags.Creep | EntityFlags.Ground,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 1000f }],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f },
                new LumenAttractComponentSettings
                {
                    Cooldown = new ModifierGetter { Value = 5f },
                    TargetsCount = 1,
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Resource, Ignore = [ModifierTypes.LumenAttracted] },
                    SortSettings = [EntityComparers.Distance],
                },
            ],
        };
        Entity attractor = _battle.Spawner.SpawnEntity(attractorSettings, null, null, near);
        // Two frames let the attractor pass through its zero spawn time and make its first pull.
        _battle.Frame();
        _battle.Frame();

        Entity pulled = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Free).Single();
        LumenComponent lumen = pulled.GetComponent<LumenComponent>()!;
        Assert.Equal((2, EntityStates.Alive, attractor), (mine.LumenCount, pulled.State, lumen.CurrentAttractor));
        // The faster of its own 16 and the record's 60 while it is pulled.
        Assert.Equal(60f, pulled.Modifiers.MoveSpeed);
        Assert.True(pulled.Modifiers.LumenAttracted);
        float before = MapBattle.Ground(pulled.Position, attractor.Position);
        // Three seconds at 60 cover up to 180 units, enough to close the gap by 100. At the
        // piece's own 16 it would manage only 48, so this also proves the faster speed.
        _battle.Step(3f);
        Assert.True(MapBattle.Ground(pulled.Position, attractor.Position) < before - 100f);
        Assert.Equal(2, mine.LumenCount);
        // 3 s and 2.1 s together pass the cooldown of 5 s, so exactly one more piece has left the
        // mine, where the check before it still found two.
        _battle.Step(2.1f);
        Assert.Equal(1, mine.LumenCount);

        // A carried piece that is pulled away no longer counts for its carrier.
        Entity carrier = _battle.Spawner.SpawnEntity(Carrier(0f, 3f), null, null, _mineNode);
        carrier.State = EntityStates.Alive;
        Entity last = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine).Single();
        last.State = EntityStates.Alive;
        last.GetComponent<LumenComponent>()!.SetCarrier(carrier);
        Assert.Equal(1f, carrier.Modifiers.PlayerDamage);
        // Called directly, so the cooldown plays no part. The pull has to release the carrier
        // within the call: its damage falls from 1 to 0 and it stops counting as a Lumen carrier.
        last.GetComponent<LumenComponent>()!.SetAttract(attractor);
        Assert.Equal(0f, carrier.Modifiers.PlayerDamage);
        Assert.False(carrier.Modifiers.LumenCarrier);
        Assert.Equal(LumenMineComponent.LumenState.Free, mine.GetState(last));
    }
}

/// <summary>A Lumen mine where no map is loaded: creeps within its range take pieces, and dropped pieces walk straight back.</summary>
public sealed class LumenMineWithoutMapTests : CombatTest
{
    [Fact]
    public void Creeps_in_range_take_pieces_and_a_dropped_piece_walks_back_to_where_it_lay()
    {
        // With no battle to spawn it, the mine is built, started at the origin and added to the
        // manager by hand, in that order.
        Entity mineEntity = EntityBuilder.Build(SettingsStorage.GetEntitySettings("lumen_mine")!, null, null);
        mineEntity.Start(Vector3.Zero, false);
        Manager.AddEntity(mineEntity);
        LumenMineComponent mine = mineEntity.GetComponent<LumenMineComponent>()!;
        Entity near = Unit("near", position: new Vector3(30f, 0f, 0f), setup: e => e.Modifiers.Add(ModifierTypes.MaxPlayerDamage, 2f, ModifierGroups.None));
        // The mine's range is 40, measured strictly.
        Entity away = Unit("away", position: new Vector3(-40f, 0f, 0f), setup: e => e.Modifiers.Add(ModifierTypes.MaxPlayerDamage, 2f, ModifierGroups.None));
        for (int i = 0; i < 3; i++)
        {
            Manager.Update(0.05f);
        }
        // Three updates are enough for the near creep to fill up with two pieces, 30 to 28. The
        // other stands at exactly 40 and gets none, which pins down the edge of the range.
        Assert.Equal((28, 2f, 0f), (mine.LumenCount, near.Modifiers.PlayerDamage, away.Modifiers.PlayerDamage));

        // The carrier walks on and dies 150 from the mine; its pieces rode along.
        near.View.Locate(new Vector3(150f, 0f, 0f));
        Manager.Update(0.05f);
        Entity piece = mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Carrier)[0];
        // A carried piece follows its carrier even when the carrier is relocated in one jump.
        Assert.Equal(150f, piece.Position.X, 1f);
        near.Health!.SetHealth(0f);
        Manager.Update(0.05f);
        Assert.Equal(LumenMineComponent.LumenState.Free, mine.GetState(piece));
        // 40 updates of 0.05 s. The expected 32 units leave no room for a wait after the drop, as
        // this carrier was given no stop time.
        for (int i = 0; i < 40; i++)
        {
            Manager.Update(0.05f);
        }
        // Two seconds at its speed of 16.
        Assert.Equal(150f - 32f, piece.Position.X, 2f);

        // About 118 units remain, some 7.4 s at 16 a second. The cap of 400 updates is 20 s and
        // ends the loop if a piece never arrives.
        for (int i = 0; i < 400 && mine.LumenCount < 30; i++)
        {
            Manager.Update(0.05f);
        }
        Assert.Equal(30, mine.LumenCount);
        Assert.Equal(0f, away.Modifiers.PlayerDamage);
        Assert.All(mine.GetLumenEntitiesByState(LumenMineComponent.LumenState.Mine), p => Assert.Equal(EntityStates.Spawn, p.State));
    }
}
