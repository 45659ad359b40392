/*
 * Checks the rules a battle applies to arriving creeps and to the towers a player builds, sells,
 * upgrades, moves and repairs. The arrival tests use a bare session with nothing but progress and
 * a forced state. The tower tests go through Running, which starts a real battle from a seed and
 * builds one tower, and then set the purse or the tower's state directly to reach a boundary.
 * Several tests compare what a query promises, such as CanUpgradeTower or GetTowerOffer, with what
 * the matching command then does to the level and the Lumen.
 */
using Korv;

namespace Game.Tests.Battle;

/// <summary>What reaching the finish costs: only real creeps, and only while the fight is on.</summary>
public sealed class CreepArrivalTests : WorldTest
{
    /// <summary>
    /// The rows vary one thing at a time around a ground creep in an active battle. Paused and
    /// WaitingResources still cost hit points, while Ready, Inactive, Warmup and GameOver do not. A
    /// Placeholder flag or a tower instead of a creep costs nothing even in the Active state.
    /// </summary>
    public static TheoryData<SessionManager.State, EntityFlags, int> Arrivals => new()
    {
        // the battle's state, what arrives, hit points lost (its player damage is 3)
        { SessionManager.State.Active, EntityFlags.Creep | EntityFlags.Ground, 3 },
        { SessionManager.State.Paused, EntityFlags.Creep | EntityFlags.Ground, 3 },
        { SessionManager.State.WaitingResources, EntityFlags.Creep | EntityFlags.Fly, 3 },
        { SessionManager.State.Active, EntityFlags.Creep | EntityFlags.Ground | EntityFlags.Placeholder, 0 },
        { SessionManager.State.Active, EntityFlags.Tower, 0 },
        { SessionManager.State.Ready, EntityFlags.Creep | EntityFlags.Ground, 0 },
        { SessionManager.State.Inactive, EntityFlags.Creep | EntityFlags.Ground, 0 },
        { SessionManager.State.Warmup, EntityFlags.Creep | EntityFlags.Ground, 0 },
        { SessionManager.State.GameOver, EntityFlags.Creep | EntityFlags.Ground, 0 },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Only_a_real_creep_arriving_while_the_fight_is_on_costs_hit_points(SessionManager.State state, EntityFlags flags, int lost)
    {
        // The session is never started through a flow; it gets just the progress that holds the
        // hit points. Starting from 20, an arrival that counts leaves 20 − 3 = 17.
        var session = new SessionManager { Progress = new SessionProgress(SessionMode.Regular, "Zone01_Start/s1", 1, null) { PlayerHp = 20, StartPlayerHp = 20 } };
        session.SetSessionState(state);
        Entity arrival = MakeEntity("arrival", flags);
        arrival.Modifiers.Add(ModifierTypes.MaxPlayerDamage, 3f, ModifierGroups.None);

        session.ReachedDestination(arrival);

        Assert.Equal(20 - lost, session.PlayerHP);
        // An arrival must not move the battle to another state. This also shows that the state
        // under test was still in force after the call.
        Assert.Equal(state, session.SessionState);
    }
}

/// <summary>Towers on the first story map: sold once, upgraded exactly when the check says so, moved only where one may stand.</summary>
public sealed class BattleTowerFlowTests : CoreSessionTest
{
    /// <summary>
    /// Starts a battle on the story point with seed 11 and builds the first deck card on the first
    /// free tile, paid for like any other build. No frame has been stepped when it returns, so the
    /// tower has not fought yet and still sells at its full price. Tests deconstruct the tuple and
    /// drop what they don't need.
    /// </summary>
    private (SessionFlow Flow, SessionManager Session, ICardInstance Card, Entity Tower) Running()
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, SessionManager.PreviewMode.None, seed: 11)!;
        Assert.Null(session.StartFailed);
        ICardInstance card = profile.Collection!.TowerDeck.First();
        Entity tower = session.ConfirmCardBuild(card, session.Nodes.First(n => n.CanBuild), true)!;
        Assert.NotNull(tower);
        return (flow, session, card, tower);
    }

    [Fact]
    public void A_tower_is_sold_once_and_selling_it_again_pays_nothing()
    {
        var (_, session, card, tower) = Running();
        string id = card.CardType!.Id;
        int lumen = session.SessionCurrency;
        int uses = session.GetCardUseCount(id);
        (int price, bool full) = session.GetTowerSellPrice(tower, card.CardType);
        Assert.True(full);

        // The repeated calls cover both values of the last argument. The totals below allow for
        // one refund and one returned card use, so a second payout through either variant would
        // show up.
        session.SellTower(tower, card.CardType, false);
        session.SellTower(tower, card.CardType, false);
        session.SellTower(tower, card.CardType, true);

        Assert.Equal((lumen + price, uses + 1, 0), (session.SessionCurrency, session.GetCardUseCount(id), session.BuiltTowers));
        Assert.Equal(price, session.Progress.SellCurrency);
    }

    /// <summary>
    /// The offset is added to the upgrade price to make the purse. With a build price of 15 the
    /// upgrade costs 15 / 2 = 7, so the rows give purses of 6, 7 and 8.
    /// </summary>
    public static TheoryData<int, bool> Purses => new()
    {
        // Lumen against half the build price (truncated): one short, exactly, one more
        { -1, false },
        { 0, true },
        { 1, true },
    };

    [Theory]
    [MemberData(nameof(Purses))]
    public void Can_upgrade_says_yes_exactly_when_the_upgrade_happens_and_charges_what_the_check_asked(int beyondPrice, bool upgrades)
    {
        var (_, session, card, tower) = Running();
        int price = Math.Max(1, session.GetTowerBuildPrice(card.CardType!.Id) / 2);
        Assert.Equal(price, session.GetTowerUpgradePrice(tower, card.CardType.Id));
        // Session currency counts the sell money together with the left money. Clearing the sell
        // part makes LeftCurrency the whole purse, so the boundary is exact.
        session.Progress.SellCurrency = 0;
        session.Progress.LeftCurrency = price + beyondPrice;
        int level = tower.Upgrade!.Level;

        // The question is asked before the command, because the upgrade changes both the level and
        // the purse that the answer depends on.
        bool said = session.CanUpgradeTower(tower);
        session.UpgradeTower(tower, card.CardType);

        Assert.Equal(upgrades, said);
        Assert.Equal(upgrades ? level + 1 : level, tower.Upgrade.Level);
        Assert.Equal(upgrades ? beyondPrice : price + beyondPrice, session.SessionCurrency);
    }

    [Fact]
    public void A_tower_no_longer_standing_cannot_be_upgraded_by_either_path()
    {
        var (_, session, card, tower) = Running();
        // With ample Lumen and a first check that says yes, the tower's state is the one thing
        // left that can cause the refusal.
        session.Progress.LeftCurrency = 10000;
        Assert.True(session.CanUpgradeTower(tower));
        tower.State = EntityStates.Despawn;

        Assert.False(session.CanUpgradeTower(tower));
        session.UpgradeTower(tower, card.CardType);
        // UpgradeTower has to refuse by itself, without relying on callers to ask CanUpgradeTower
        // first: the level stays 0 and no Lumen is taken.
        Assert.Equal((0, 10000), (tower.Upgrade!.Level, session.SessionCurrency));
    }

    /// <summary>
    /// Names the kinds of destination tile. The test below turns them into real nodes, because
    /// attribute arguments must be constants and cannot hold nodes.
    /// </summary>
    public enum Target
    {
        OwnTile,
        RoadWithoutBuild,
        TakenTile,
        NightTile,
        FreeTile,
    }

    [Theory]
    [InlineData(Target.OwnTile, false)]
    [InlineData(Target.RoadWithoutBuild, false)]
    [InlineData(Target.TakenTile, false)]
    [InlineData(Target.NightTile, false)]
    [InlineData(Target.FreeTile, true)]
    public void A_tower_moves_only_onto_a_tile_a_tower_may_be_built_on_and_holds_it_at_once(Target target, bool moves)
    {
        var (_, session, card, tower) = Running();
        Node from = tower.CurrentNode!;
        BaseSpawnSettings plan = session.MapLevel!.BaseSpawnSettings!;
        // Tiles reserved for tower anomalies are left out of the candidates, so a refusal can only
        // come from the property the case is about. Either list may be absent from the plan and
        // then counts as empty.
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        // Build tiles off the road: no route question arises there.
        Node[] free = [.. session.Nodes.Where(n => n.CanBuild && !n.IsPathNode && n != from && !anomalies.Contains(n.Name))];
        // Arms run for the chosen case alone, so the second tower and the night tile exist just
        // where they are needed. TakenTile builds another tower from the same card and returns the
        // node it occupies.
        Node to = target switch
        {
            Target.OwnTile => from,
            Target.RoadWithoutBuild => session.Nodes.First(n => n.IsPathNode && !n.IsBuildNode),
            Target.TakenTile => session.ConfirmCardBuild(card, free[0], true)!.CurrentNode!,
            Target.NightTile => Night(free[1]),
            _ => free[2],
        };

        Assert.Equal(moves, session.MoveTower(tower, to));

        Assert.Same(moves ? to : from, tower.CurrentNode);
        // The tower's own node and the path manager's occupier list are separate records of where
        // it stands, and both must agree after a move as well as after a refusal.
        Assert.Contains(tower, session.SpawnManager!.PathManager.GetOccupierEntitiesInNode(moves ? to : from)!);
        if (moves)
        {
            // The tile it left is free in the same frame, before any update.
            Assert.Null(session.SpawnManager.PathManager.GetOccupierEntitiesInNode(from));
            Assert.Equal(PathTypes.None, from.OccupierType);
        }
    }

    /// <summary>
    /// Darkens the tile and hands it back, so that the change fits into a switch arm.
    /// </summary>
    private static Node Night(Node node)
    {
        node.InNight = true;
        return node;
    }

    [Fact]
    public void A_card_whose_entity_record_is_missing_builds_casts_and_marks_nothing_and_the_battle_goes_on()
    {
        var (_, session, _, _) = Running();
        // Both cards are valid as cards, but the entity names they point to have no record. This
        // makes the lookup fail inside the build, the cast and the placeholders.
        var ghostTower = new TestCard(new TowerCardType("unrecorded_test_tower", "no_such_tower_record", 9101));
        var ghostSpell = new TestCard(new MagicCardType("ghost_magic", "no_such_spell_record", 9102), useCount: 3);
        Node pad = session.Nodes.First(n => n.CanBuild);
        int lumen = session.SessionCurrency;
        // The same query is repeated after the failed calls. An equal count shows that no
        // half-built entity was left behind in the manager.
        int entities = session.EntityManager!.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None).Count();
        // The capture has to be open before the calls, since the error they log is checked at the
        // end.
        using var log = new LogCapture();

        Assert.Null(SessionManager.DeckCardStats(ghostTower));
        Assert.Null(session.ConfirmCardBuild(ghostTower, pad, true));
        Assert.Null(session.UseMagic(ghostSpell, pad));
        Assert.Null(session.SpawnManager!.SpawnTowerBuildPlaceholder(pad, ghostTower));
        Assert.Null(session.SpawnManager.SpawnMagicPlaceholder(pad, ghostSpell, null));

        // A failed build must neither charge the purse nor occupy the tile.
        Assert.Equal((lumen, true), (session.SessionCurrency, pad.CanBuild));
        Assert.Equal(entities, session.EntityManager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None).Count());
        Assert.Contains(log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Session), line => line.Contains("unrecorded_test_tower", StringComparison.Ordinal));
        session.Update(0.05f);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    [Fact]
    public void Waiting_for_templates_ends_with_the_error_and_the_map_once_the_connection_is_gone()
    {
        var (flow, session, _, _) = Running();
        var errors = new List<string>();
        flow.ErrorDialog = errors.Add;
        bool invalid = false;
        // The delegate captures the local variable, so changing invalid later changes the answer
        // the flow gets on its next check.
        flow.ClientStateInvalid = () => invalid;
        var returned = new List<SessionProgress>();
        flow.ReturnedToMap += returned.Add;
        session.SetSessionState(SessionManager.State.WaitingResources);
        // With the connection intact, an update in the waiting state must neither leave the battle
        // nor show an error.
        session.Update(0.05f);
        Assert.False(flow.OnMap);
        Assert.Empty(errors);

        // The waiting state is set again so that the second update starts from it whatever the
        // first one did. The lost connection is then the single difference between the two
        // updates.
        session.SetSessionState(SessionManager.State.WaitingResources);
        invalid = true;
        session.Update(0.05f);

        Assert.True(flow.OnMap);
        Assert.Equal([TextManager.GetText(SessionManager.ConnectionLostKey)], errors);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
        // A lost connection produces no result to retry, in contrast to a battle the player
        // leaves.
        Assert.Empty(flow.PendingResults);
        // The battle ended as one left without a report: the map heard of it once.
        Assert.Same(session.SessionProgress, Assert.Single(returned));
    }

    /// <summary>
    /// Taking an upgrade price of 7, the rows give purses of 0, 7, 15 and 700. They cover no level,
    /// one level, two levels with 1 Lumen over, and more money than there are levels to buy.
    /// </summary>
    public static TheoryData<int, int> UpgradeAllPurses => new()
    {
        // whole upgrade prices in the purse, the remainder on top
        { 0, 0 },
        { 1, 0 },
        { 2, 1 },
        { 100, 0 },
    };

    [Theory]
    [MemberData(nameof(UpgradeAllPurses))]
    public void The_menu_offer_prices_upgrade_all_by_the_purse_and_the_command_does_exactly_that(int wholePrices, int remainder)
    {
        var (_, session, card, tower) = Running();
        int up = Math.Max(1, session.GetTowerBuildPrice(card.CardType!.Id) / 2);
        // A rune's worth of extra levels, so that the tower has four to go.
        const int levelsLeft = 4;
        // Adds just the difference between four and the levels the tower has left now. If it had 1
        // left, the modifier would be 4 − 1 = 3. The test therefore does not depend on the tower's
        // own limit.
        tower.Modifiers.Add(new Modifier(ModifierTypes.MaxUpgradeLevel, levelsLeft - (tower.Modifiers.MaxUpgradeLevel - tower.Upgrade!.Level), ModifierGroups.RuneSum));
        session.Progress.SellCurrency = 0;
        session.Progress.LeftCurrency = wholePrices * up + remainder;
        int levels = Math.Min(levelsLeft, wholePrices);

        TowerOffer offer = session.GetTowerOffer(tower)!;

        // When no level is affordable the offer still shows the price of one, hence the Max. With
        // an upgrade price of 7 and a purse of 15 the offer is 7 for one level and 14 for two.
        Assert.Equal((up, Math.Max(up, levels * up), levels), (offer.UpgradePrice, offer.UpgradeAllPrice, offer.UpgradeAllLevels));
        Assert.Equal((true, false, false), (offer.PlayerCard, offer.CastleLocked, offer.ShowRepair));
        Assert.Equal(session.GetTowerSellPrice(tower, card.CardType).Price, offer.SellPrice);
        // Asked for more levels than the purse pays, the battle stops where the Lumen runs out.
        Assert.Equal(levels, session.UpgradeTower(tower, card.CardType, levelsLeft + 1));
        // Both sides are checked by what remains. In the 15 Lumen case two of the four levels are
        // still open and 15 − 14 = 1 Lumen is left.
        Assert.Equal((levelsLeft - levels, wholePrices * up + remainder - levels * up),
            (tower.Modifiers.MaxUpgradeLevel - tower.Upgrade.Level, session.SessionCurrency));
    }

    public static TheoryData<bool, int, bool> Repairs => new()
    {
        // broken, Lumen beyond the repair price, repaired
        { true, 0, true },
        { true, 5, true },
        { true, -1, false },
        { false, 5, false },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_repair_mends_only_a_broken_tower_the_purse_pays_for(bool broken, int beyondPrice, bool repaired)
    {
        var (_, session, _, tower) = Running();
        // The repair price is the tower's UsePrice. The check that it is at least 1 keeps the row
        // with one Lumen too few from producing a negative purse.
        int price = tower.Modifiers.UsePrice;
        Assert.True(price >= 1);
        // The flag is set directly, which breaks the tower without a fight and without changing
        // the purse.
        tower.Health!.IsBroken = broken;
        session.Progress.SellCurrency = 0;
        session.Progress.LeftCurrency = price + beyondPrice;

        Assert.Equal(repaired, session.RepairTower(tower));

        Assert.Equal(repaired ? beyondPrice : price + beyondPrice, session.SessionCurrency);
        // The tower is broken afterwards only if it was broken before and the repair was refused.
        // An intact tower stays intact, and the call returns false and charges nothing.
        Assert.Equal(broken && !repaired, tower.Health.IsBroken);
    }

    [Fact]
    public void The_battle_owns_its_managers_and_releases_them_at_its_end()
    {
        var (_, session, _, tower) = Running();
        // The context is kept in a local because it has to be inspected after the session has
        // ended and BattleContext.Current is null.
        BattleContext battle = session.Battle!;
        Assert.Same(battle, BattleContext.Current);
        Assert.Same(battle, tower.Battle);
        Assert.Equal((11, battle.EntityManager, battle.SpawnManager), (battle.Seed, session.EntityManager, session.SpawnManager));
        // While the battle runs, the shared random source is the battle's own seeded generator.
        // Ending the battle must put the default back, or later code would keep drawing from a
        // finished battle.
        Assert.Same(battle.Random, Engine.SharedRandom.Source);

        session.EndSession(false);

        Assert.True(battle.IsDisposed);
        Assert.Equal((null, null, null), (BattleContext.Current, battle.EntityManager, battle.SpawnManager));
        Assert.Same(Engine.SharedRandom.Default, Engine.SharedRandom.Source);
    }
}
