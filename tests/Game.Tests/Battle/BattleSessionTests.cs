/*
 * Runs whole battles without a screen, from SessionFlow.GoToSession to the end report and the
 * return to the map. NewStoryProfile prepares a profile and installs it on the core. Start then
 * opens a battle with a fixed seed, and PlayFirstBattle also builds towers and steps frames until
 * the flow is back on the map. Tests replace the flow's delegates for sending, dialogs, the
 * victory screen and connection state, so answers come at once, late or as failures. Time advances
 * only through explicit Update or Step calls, which lets tests look at the state between frames.
 */
using System.Numerics;
using Engine;
using Game.Tests.Map;
using Game.Tests.Profile;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Battle;

/// <summary>
/// A whole battle on the first story level, headless: the flow starts it on a story point, towers
/// are built through the session's build confirmation, and frames are stepped to game over.
/// </summary>
public sealed class BattleSessionTests : CoreSessionTest
{
    /// <summary>
    /// The story point that NewStoryProfile always puts on the map. The tower tests of
    /// BattleTowerFlowTests start their battles on it too.
    /// </summary>
    public const string Point = "Zone01_Start/first";


    private PlayerProfile NewProfile() => NewStoryProfile(_core);

    /// <summary>A new profile on a map with the first story point (and the points given), set on the root object.</summary>
    internal static PlayerProfile NewStoryProfile(Core core, params MapPointInfo[] more)
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.Story, LevelName = "sPVE_1", BossFuseLevel = 4 });
        foreach (MapPointInfo point in more) map.AddPoint(point);
        PlayerProfile profile = ProfileKit.New(map: map);
        // The settings are loaded, initialised and attached before the profile is handed to the
        // core, so the core receives a complete profile.
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        core.SetPlayerProfile(profile);
        return profile;
    }

    /// <summary>What one battle left behind, compared between two runs of the same seed.</summary>
    private sealed record Outcome(SessionResult Result, int Frames, int PlayerHp, int Built, int Currency, float TowerDamage, string Kills, int FeeCharged);

    /// <summary>
    /// Plays one battle with a simple rule: build whatever is affordable on the next tile. Nothing
    /// here draws random numbers itself, so two calls with the same seed make the same choices.
    /// Reports are added to the caller's list, which must be empty on entry because exactly one is
    /// expected at the end.
    /// </summary>
    private Outcome PlayFirstBattle(int seed, List<SessionEndReport> sent)
    {
        PlayerProfile profile = NewProfile();
        // Read before the battle starts, because the entry fee is taken from the profile's Lumen.
        int lumenBefore = profile.Resources!.Lumen;
        var flow = new SessionFlow(profile) { ResultSender = (report, done) => { sent.Add(report); done(true, null); } };

        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, seed: seed)!;

        Assert.Null(session.StartFailed);
        Assert.Same(session, Core.SessionManager);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal(seed, session.SessionProgress.RandomSeed);
        Assert.Equal(9, session.TotalWaves);
        // A battle started without a preview is Ready at once, and trying to end a preview it
        // never had is an error.
        Assert.Equal("Session is not in preview mode", Assert.Throws<InvalidOperationException>(session.EndPreview).Message);
        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Assert.Contains(towers, c => c.CardType!.Id == "tooth_tower");

        // Build tiles nearest the road's finish first: creeps walk past every one of them.
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int frames = 0;
        int padIndex = 0;
        // The cap stops a battle that never ends from hanging the test run: 40000 frames of 0.05 s
        // are 2000 s at normal speed. The assertion after the loop then fails with the battle's
        // state in its message.
        while (!flow.OnMap && frames < 40000)
        {
            foreach (ICardInstance card in towers)
            {
                while (padIndex < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    // The index moves on even if the tile turns out to be unusable, so a tile is
                    // tried once and the inner loop always ends.
                    Node pad = pads[padIndex++];
                    // The list was made before the battle began, and a tile in it may have become
                    // unbuildable since, so it is asked again.
                    if (pad.CanBuild)
                    {
                        Assert.NotNull(session.ConfirmCardBuild(card, pad, true));
                    }
                }
            }
            // The session is given time that is already scaled, so a changed game speed during the
            // battle affects the simulation here as well.
            session.Update(0.05f * Time.TimeScale);
            frames++;
        }

        Assert.True(flow.OnMap, $"the battle never ended: {session.SessionState} waves {session.SpawnManager?.SpawnedWavesCount}/{session.SpawnManager?.KilledWavesCount} hp {session.PlayerHP} built {session.BuiltTowers} lumen {session.SessionCurrency} timer {session.SpawnManager?.Timer} next {session.SpawnManager?.NextWaveTime}");
        Assert.Null(Core.SessionManager);
        SessionEndReport report = Assert.Single(sent);
        SessionProgress result = session.SessionProgress;
        Assert.Empty(flow.PendingResults);
        Assert.Same(report, flow.LastReport);
        Assert.Equal((result.Result, result.BattleUid, result.WavesTotal), (report.Result, report.BattleUid, report.WavesTotal));
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
        // Whatever speed the battle ran at, the map must get normal speed back.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(9, result.WavesTotal);
        // Dictionary order is not guaranteed, so the entries are sorted ordinally before being
        // joined. Equal counts then give equal text.
        string kills = string.Join(",", result.KilledBySource.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + "=" + k.Value));
        // The fee is worked out from the purse: Lumen before, plus the bonus, minus Lumen after.
        // With 100 before, a bonus of 5 and 95 after, the fee was 10. The caller compares this
        // with the fee in the report.
        return new Outcome(result.Result, frames, result.PlayerHp, result.BuiltTowers, result.LeftCurrency + result.SellCurrency,
            result.TowerDamage, kills, lumenBefore + report.BonusLumen - profile.Resources.Lumen);
    }

    [Fact]
    public void The_first_story_battle_plays_to_game_over_and_replays_exactly_from_its_seed()
    {
        var sent = new List<SessionEndReport>();
        Outcome first = PlayFirstBattle(20261227, sent);

        // These checks make the replay meaningful. Two runs in which nothing was built or killed
        // would also be equal.
        Assert.Equal(SessionResult.Win, first.Result);
        Assert.True(first.PlayerHp > 0);
        Assert.True(first.Built >= 2);
        Assert.True(first.TowerDamage > 0f);
        Assert.Contains("tooth_tower=", first.Kills);
        Assert.Equal(sent[0].EntryFee, first.FeeCharged);
        Assert.True(sent[0].EntryFee > 0);

        // PlayFirstBattle expects exactly one report in the list, so the first run's report has to
        // go before the second run.
        sent.Clear();
        Outcome again = PlayFirstBattle(20261227, sent);
        Assert.Equal(first, again);
    }

    /// <summary>
    /// Starts a battle with seed 7 on a new profile and makes sure it did start. Unless a sender is
    /// given, results are accepted at once, so nothing stays pending. PreviewMode.None gives a
    /// session that is Ready, while Fast gives one that waits in Inactive for EndPreview.
    /// </summary>
    private (SessionFlow Flow, SessionManager Session, PlayerProfile Profile) Start(SessionManager.PreviewMode preview, Action<SessionEndReport, Action<bool, SessionEndServerResult?>>? sender = null)
    {
        PlayerProfile profile = NewProfile();
        var flow = new SessionFlow(profile) { ResultSender = sender ?? ((_, done) => done(true, null)) };
        SessionManager session = flow.GoToSession(Point, preview, seed: 7)!;
        Assert.Null(session.StartFailed);
        return (flow, session, profile);
    }

    [Fact]
    public void A_free_tile_where_a_tower_anomaly_may_stand_opens_the_build_menu_and_one_where_it_stands_does_not()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        BaseSpawnSettings plan = session.MapLevel!.BaseSpawnSettings!;
        // Two tiles are needed that are buildable and also listed for tower anomalies: one stays
        // free, the other is marked as taken by an anomaly.
        Node[] candidates = [.. session.Nodes.Where(n => n.CanBuild && plan.SpawnNodesForTowerAnomaly!.Contains(n.Name)).Take(2)];
        Assert.Equal(2, candidates.Length);
        var asked = new List<Node>();
        session.BuildMenuRequested += (node, _) => asked.Add(node);

        Assert.True(session.OnNodeClick(candidates[0]));
        // Setting the flag imitates an anomaly standing on the tile without having to spawn one.
        // The second click must then add nothing to the list.
        candidates[1].IsTowerAnomalyNode = true;
        session.OnNodeClick(candidates[1]);

        Assert.Equal([candidates[0]], asked);
    }

    [Fact]
    public void The_teaser_tower_tutorial_puts_a_broken_tower_of_a_card_the_player_lacks_on_the_map()
    {
        PlayerProfile profile = NewProfile();
        // The tutorial data must be in place before GoToSession, since the tower is already on the
        // map when that call returns.
        _core.settings = profile.GameSettings;
        global::Settings.TowerAnomalySpawnData data = profile.GameSettings!.towerAnomalySpawnData;
        data.tutorialPointName = Point;
        data.tutorialTowerSettings = new global::Settings.TowerAnomalySpawnSettingsItem { TowerId = "frost_tower", TowerRarity = 1, TowerRuneIds = [] };
        // Guards the premise: if the card were in the deck, this would no longer be the teaser of
        // a card the player lacks.
        Assert.DoesNotContain(profile.Collection!.TowerDeck, c => c.CardType!.Id == "frost_tower");
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };

        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, seed: 7)!;

        Assert.Null(session.StartFailed);
        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.EnteredSession, 0));
        Assert.Equal("frost_tower", session.GetTeaserTowerIdOrNull());
        Node node = session.GetNode(session.TutorialTeaserNodeName!)!;
        Entity tower = Assert.Single(session.EntityManager!.GetEntitiesWithKey("frost_tower"));
        Assert.Same(node, tower.CurrentNode);
        Assert.True(tower.Health!.IsBroken);
        Assert.True(node.IsTowerAnomalyNode);
        // The tile has to be blocked in each of its records: the anomaly flag, the build check,
        // and the path manager's occupier list.
        Assert.False(node.CanBuild);
        Assert.Contains(tower, session.SpawnManager!.PathManager.GetOccupierEntitiesInNode(node)!);
        Assert.Contains(session.MapLevel!.SpawnSettings!.StartEntities!, e => e.EntityName == "frost_tower" && e.Broken);
    }

    [Fact]
    public void Pressing_start_twice_in_the_preview_charges_the_entry_fee_once()
    {
        (_, SessionManager session, PlayerProfile profile) = Start(SessionManager.PreviewMode.Fast);
        int lumen = profile.Resources!.Lumen;
        Assert.Equal(SessionManager.State.Inactive, session.SessionState);
        Assert.True(session.IsPreview);

        session.EndPreview();
        // The repeated EndPreview and the extra SessionReady must change nothing. A second charge
        // would show in the Lumen compared below.
        session.EndPreview();
        session.SessionReady();

        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.False(session.IsPreview);
        Assert.True(session.SessionProgress.EntryFee > 0);
        Assert.Equal(lumen - session.SessionProgress.EntryFee, profile.Resources.Lumen);
    }

    [Fact]
    public void A_start_without_level_art_shows_the_error_and_returns_to_the_map_with_nothing_left_running()
    {
        PlayerProfile profile = NewProfile();
        StoryPointState state = profile.GetStoryPointState(Point);
        // The level is generated and stored on the point's state before the battle starts, which
        // allows the art name to be spoiled in advance. The flow then uses this stored level.
        state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        state.MapLevel.PrefabName = "Level_without_art";
        var errors = new List<string>();
        var flow = new SessionFlow(profile) { ErrorDialog = errors.Add };

        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None)!;

        Assert.Equal("Unable to load art for level sPVE_1", Assert.Single(errors));
        Assert.Equal(errors[0], session.StartFailed);
        Assert.True(flow.OnMap);
        Assert.Null(Core.SessionManager);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
        // A failed start must also clear the static instances, otherwise the next battle would
        // meet managers left over from this one.
        Assert.Null(SpawnManager.Instance);
        Assert.Null(EntityManager.Instance);
        Assert.Equal(1f, Time.TimeScale);
        // Stepping a closed session has to be harmless: it stays in PendingClose.
        session.Update(0.05f);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
        // The map is free again: the next battle starts.
        state.MapLevel.PrefabName = "Level01_korvex";
        Assert.Null(flow.GoToSession(Point, SessionManager.PreviewMode.None)!.StartFailed);
    }

    [Fact]
    public void A_left_battle_is_reported_aborted_and_a_failed_send_keeps_its_record_for_the_retry()
    {
        bool serverUp = false;
        var sent = new List<SessionEndReport>();
        (SessionFlow flow, SessionManager session, _) = Start(SessionManager.PreviewMode.None, (report, done) =>
        {
            // The sender throws instead of reporting failure through done. The flow has to survive
            // that and keep the report. Because the flag is captured, setting it later makes the
            // same sender succeed.
            if (!serverUp)
            {
                throw new IOException("connection lost");
            }
            sent.Add(report);
            done(true, null);
        });
        ICardInstance tower = flow.Profile.Collection!.TowerDeck.First();
        Assert.NotNull(session.ConfirmCardBuild(tower, session.Nodes.First(n => n.CanBuild), true));
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        // 600 frames of 0.05 s let the battle run for 30 s, so that it is left in the middle and
        // not at its first moment.
        for (int i = 0; i < 600; i++)
        {
            session.Update(0.05f);
        }
        // Taken before leaving, because the progress is reset to zero defended waves on an abort
        // while EndStatistic keeps the real count.
        int killedWaves = session.SpawnManager!.KilledWavesCount;
        var asked = new List<string>();
        // The dialog is answered from inside the callback, and the check in it shows that the
        // battle is already paused while the question is open.
        session.ConfirmDialog = (title, text, answer) => { asked.Add(text); Assert.Equal(SessionManager.State.Paused, session.SessionState); answer(true); };

        session.LeaveSession();

        Assert.Equal(TextManager.GetText("exit_dialogue_message"), Assert.Single(asked));
        Assert.True(flow.OnMap);
        Assert.False(flow.VictoryScreenShown);
        SessionEndReport kept = Assert.Single(flow.PendingResults).Report;
        SessionProgress progress = session.SessionProgress;
        Assert.Equal((SessionResult.Aborted, 0, 0), (progress.Result, progress.WavesDefended, progress.PlayerHp));
        // The report counts a left battle as lost.
        Assert.Equal((SessionResult.Loss, -1), (kept.Result, kept.BossHpPercent));
        Assert.Equal(killedWaves, session.EndStatistic.WavesDefended);
        // Until the server has accepted the report, the profile goes on treating the session as
        // pending. The successful retry below clears that.
        Assert.True(flow.Profile.IsSessionPending(kept.SessionUid));

        serverUp = true;
        flow.RetryPendingResults();
        Assert.Empty(flow.PendingResults);
        Assert.Same(kept, Assert.Single(sent));
        Assert.False(flow.Profile.IsSessionPending(kept.SessionUid));
    }

    [Fact]
    public void A_kept_reports_answer_that_comes_during_a_later_battle_is_applied_back_on_the_map()
    {
        // The loot boxes the earlier battle's mailed loot opens.
        DataLoader.Load();
        // The later battle is fought on another story point: the kept win closes its own point to a further battle.
        const string later = "Zone01_Start/second";
        PlayerProfile profile = NewStoryProfile(_core, new MapPointInfo { Name = later, Type = MapPointType.Story, LevelName = "sPVE_2", BossFuseLevel = 4 });
        // The earlier victory is written by hand instead of being fought. Its point state must be
        // initialised before the end report is generated from it, and the report is then kept as
        // if sending had failed.
        var earlier = new SessionProgress(SessionMode.Regular, Point, profile.Level, profile.Collection)
        {
            Result = SessionResult.Win, WavesDefended = 9, WavesTotal = 9, StartPlayerHp = 20, PlayerHp = 20, DifficultyLevel = 1, PointLevel = 1,
        };
        earlier.InitializePointStateForSession(profile, false);
        SessionEndReport report = profile.GenerateSessionEndReport(earlier, -1);
        Assert.True(profile.KeepSessionReport(report, false));
        // The retry sender stores the callback without calling it, which lets the test choose when
        // the server's answer arrives.
        Action<bool, SessionEndServerResult?>? answer = null;
        var flow = new SessionFlow(profile) { RetrySender = (_, done) => answer = done };

        flow.RetryPendingResults();
        // The kept win blocks its own point while it is unanswered, so no session is created
        // there.
        Assert.Null(flow.GoToSession(Point, SessionManager.PreviewMode.None, seed: 3));
        SessionManager session = flow.GoToSession(later, SessionManager.PreviewMode.None, seed: 3)!;
        Assert.Null(session.StartFailed);
        answer!(true, new SessionEndServerResult());

        // The answer has arrived, but a battle is running: the win is not counted yet and the
        // report remains kept. Returning to the map is what applies it.
        Assert.Equal(0, profile.GetStoryPointState(Point).WinCount);
        Assert.True(profile.IsSessionReportKept(report.SessionUid));

        flow.GoToMap(null, false);

        Assert.Equal(1, profile.GetStoryPointState(Point).WinCount);
        Assert.Empty(profile.KeptSessionReports);
        Assert.False(profile.IsSessionPending(report.SessionUid));
        // Its battle has no window any more: its boxes and bonus Lumen are in the mailbox.
        Assert.Contains(profile.UIMessages, m => m.Container?.Message is RewardMessage { SourceAction: CurrencyAction.SessionReward });
        Assert.True(profile.UIMessages.Count() > 1);
    }

    [Fact]
    public void A_restart_from_the_dialog_keeps_the_session_never_reaches_the_server_and_charges_no_fee()
    {
        var sent = new List<SessionEndReport>();
        (SessionFlow flow, SessionManager session, PlayerProfile profile) = Start(SessionManager.PreviewMode.None, (r, done) => { sent.Add(r); done(true, null); });
        // The battle's identity and the purse are noted before the restart, since both must come
        // through it unchanged.
        string uid = session.SessionProgress.BattleUid;
        int lumen = profile.Resources!.Lumen;
        session.ConfirmDialog = (_, _, answer) => answer(true);

        session.RestartSession();

        // The abandoned attempt is not sent as a result, unlike a battle that is left through
        // LeaveSession.
        Assert.Empty(sent);
        Assert.Same(session, flow.Session);
        Assert.True(session.SessionProgress.Restart);
        Assert.Equal(uid, session.SessionProgress.BattleUid);
        // The restart comes back through the fast preview; starting it charges nothing.
        session.EndPreview();
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal((0, lumen), (session.SessionProgress.EntryFee, profile.Resources.Lumen));
    }

    [Fact]
    public void A_cancelled_leave_resumes_the_battle_and_pausing_outside_the_battle_is_refused()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.Fast);
        Assert.Equal("Cannot pause in state Inactive", Assert.Throws<InvalidOperationException>(() => session.SetPause(true)).Message);
        session.EndPreview();
        // Building a tower is what moves the session from Ready to Active. Without it, the state
        // expected after the cancelled leave would not be reached.
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        session.ConfirmDialog = (_, _, answer) => answer(false);

        session.LeaveSession();

        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(session.ExitDialogueIsShown);
    }

    [Fact]
    public void A_tap_no_widget_takes_opens_the_menu_of_the_tapped_node_unless_the_UI_blocks_it()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        Camera camera = session.SessionCamera!;
        Assert.Same(camera, session.CameraController!.ActiveCamera);
        Assert.Equal(4, session.CameraController.BoundPlaneCount);
        // Tiles where an anomaly may stand are excluded, so the expected requests are those of
        // plain building tiles.
        BaseSpawnSettings plan = session.MapLevel!.BaseSpawnSettings!;
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild && !anomalies.Contains(n.Name)).Take(2)];
        SceneObject template = TemplateGenerator.TileViewTemplate();
        // A tap finds a node through a tile object in the scene, so a view is placed at each node
        // and linked to it. Without these objects there would be nothing to hit.
        foreach (Node node in session.Nodes)
        {
            SceneObject tile = SceneObject.Instantiate(template, null, "Tile_" + node.Name);
            tile.Transform.Position = node.CenterPosition + new Vector3(0f, 1.6f, 0f);
            tile.GetComponent<TileView>()!.Node = node;
        }
        var asked = new List<(Node Node, bool OnlyFly)>();
        session.BuildMenuRequested += (node, onlyFly) => asked.Add((node, onlyFly));
        var script = new ScriptedInputSource().Install();
        try
        {
            foreach (Node pad in pads)
            {
                // The pad's position is projected with the battle's own camera, so the pointer
                // lands on the tile wherever the camera happens to be.
                Vector3 screen = camera.WorldToScreenPoint(pad.CenterPosition);
                // The scripted movement takes effect in BeginFrame, so it has to be queued first
                // and the click sent afterwards.
                script.Then(f => f.MovePointer(screen.X, screen.Y));
                Input.BeginFrame();
                // The tap no widget took reaches the root object, which hands it to the battle.
                Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(_root, static h => h.OnClick());
                // The same tap is sent again with the block on. Each pad must appear once in the
                // final list, which shows that the blocked tap was dropped.
                Ui.BlockFallTrough = true;
                Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(_root, static h => h.OnClick());
                Ui.BlockFallTrough = false;
            }
            // Off the map nothing is hit.
            script.Then(f => f.MovePointer(-5000f, -5000f));
            Input.BeginFrame();
            session.OnClick();
        }
        finally
        {
            // The input source and the UI block are static, so they are reset even when an
            // assertion fails. Otherwise later tests would inherit them.
            Input.Source = null;
            Ui.BlockFallTrough = false;
        }

        Assert.Equal(pads.Select(p => (p, false)), asked);
    }

    [Fact]
    public void A_camera_shake_running_when_the_battle_pauses_resumes_from_the_same_time()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        GameCameraController camera = session.CameraController!;
        Engine.Animation shakes = new SceneObject("shakes").AddComponent<Engine.Animation>();
        // A looping clip of one second never ends by itself, so the animation can only stop
        // through a pause or through StopAnimation.
        shakes.AddClip(new AnimationClip("shake") { WrapMode = WrapMode.Loop }.AddTrack(new TransformTrack("")
        {
            Position = new Vector3Track([0f, 1f], [Vector3.Zero, new Vector3(0, 1, 0)]),
        }));
        camera.CameraAnimation = shakes;
        ICardInstance card = session.CardCollection!.TowerDeck.First();
        session.ConfirmCardBuild(card, session.Nodes.First(n => n.CanBuild), true);
        Assert.Equal(SessionManager.State.Active, session.SessionState);

        // Starting the clip twice counts as two uses. The end of the test relies on this: the
        // first stop leaves it playing and only the second ends it.
        camera.PlayAnimation("shake");
        camera.PlayAnimation("shake");
        // A time in the middle of the clip is chosen so that resuming can be told apart from
        // starting again at 0.
        shakes.GetState("shake")!.Time = 0.4f;
        session.SetPause(true);
        World.Current.Step(0.02f);
        Assert.False(shakes.IsPlaying);
        // A play request during the pause must not start the clip, and the use count stays at 2.
        camera.PlayAnimation("shake");
        Assert.Equal(2, camera.AnimationUses("shake"));

        session.SetPause(false);
        // A step of zero length lets the resumed animation take effect without moving it forward,
        // so its time can still be compared with 0.4.
        World.Current.Step(0f);
        Assert.True(shakes.IsPlayingClip("shake"));
        Assert.Equal(0.4f, shakes.GetState("shake")!.Time, 0.05f);

        camera.StopAnimation("shake");
        Assert.True(shakes.IsPlaying);
        camera.StopAnimation("shake");
        Assert.False(shakes.IsPlaying);
    }

    [Fact]
    public void A_tower_sold_before_it_fought_is_refunded_in_full_and_frees_its_tile()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        ICardInstance card = session.CardCollection!.TowerDeck.First();
        string id = card.CardType!.Id;
        int price = session.GetTowerBuildPrice(id);
        int uses = session.GetCardUseCount(id);
        Node pad = session.Nodes.First(n => n.CanBuild);
        int lumen = session.SessionCurrency;
        // The tooth tower's table row sets its price: 15 Lumen.
        Assert.Equal(("tooth_tower", 15), (id, price));
        Assert.True(lumen >= price);

        Entity tower = session.ConfirmCardBuild(card, pad, true)!;
        // The build takes the price, one card use and the tile in the same call, before any frame
        // is stepped.
        Assert.Equal((lumen - price, uses - 1, 1, false), (session.SessionCurrency, session.GetCardUseCount(id), session.BuiltTowers, pad.CanBuild));
        Assert.Equal((price, true), session.GetTowerSellPrice(tower, card.CardType));

        session.SellTower(tower, card.CardType, false);
        // A few frames are stepped before the final check, so that the sold tower has time to
        // leave its tile.
        for (int i = 0; i < 5; i++)
        {
            session.Update(0.05f);
        }

        Assert.Equal((lumen, uses, 0), (session.SessionCurrency, session.GetCardUseCount(id), session.BuiltTowers));
        // The refund is booked as sell currency, not returned to the left currency. The purse is
        // whole again because it counts both.
        Assert.Equal(price, session.Progress.SellCurrency);
        Assert.True(pad.CanBuild);
    }

    [Fact]
    public void A_tower_that_fought_sells_at_its_coefficient_and_keeps_its_card_use_spent()
    {
        (_, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        ICardInstance card = session.CardCollection!.TowerDeck.First();
        string id = card.CardType!.Id;
        int uses = session.GetCardUseCount(id);
        Entity tower = session.ConfirmCardBuild(card, session.Nodes.First(n => n.CanBuild), true)!;
        // Steps until the tower no longer counts as new, for at most 60 × 0.05 = 3 s. Comparing
        // with false also keeps the loop going while the tower has no Repair component.
        for (int i = 0; i < 60 && tower.Repair?.IsNew != false; i++)
        {
            session.Update(0.05f);
        }
        // The tooth tower's table row: it costs 15 Lumen and, once it has fought, sells at 0.8:
        // trunc(0.8 × 15) = 12, no full refund.
        Assert.Equal("tooth_tower", id);
        Assert.Equal((15, 0.8f), (session.GetTowerBuildPrice(id), tower.Modifiers.SellCoef));

        (int sell, bool full) = session.GetTowerSellPrice(tower, card.CardType);
        session.SellTower(tower, card.CardType, false);

        Assert.Equal((12, false), (sell, full));
        // Here the card use stays spent and BuiltTowers still counts the tower, whereas a full
        // refund gives the use back and lowers the count to 0.
        Assert.Equal((uses - 1, 1), (session.GetCardUseCount(id), session.BuiltTowers));
    }

    [Fact]
    public void A_server_connection_that_turns_invalid_closes_the_battle_without_a_report()
    {
        (SessionFlow flow, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
        bool invalid = false;
        flow.ClientStateInvalid = () => invalid;
        // The first update with a valid connection shows that the check alone does not close the
        // battle.
        session.Update(0.05f);
        Assert.False(flow.OnMap);

        invalid = true;
        session.Update(0.05f);

        Assert.True(flow.OnMap);
        // Nothing is kept for a retry and no report was made, so this ending is not treated as a
        // defeat or an abort by the player.
        Assert.Empty(flow.PendingResults);
        Assert.Null(flow.LastReport);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
    }

    [Fact]
    public void A_challenge_from_the_victory_window_goes_on_with_the_towers_hit_points_and_Lumen_against_a_new_plan()
    {
        var sent = new List<SessionEndReport>();
        PlayerProfile profile = NewProfile();
        VictoryWindow? shown = null;
        var flow = new SessionFlow(profile)
        {
            ResultSender = (report, done) => { sent.Add(report); done(true, null); },
            VictoryScreen = report =>
            {
                shown = new SceneObject("victory").AddComponent<VictoryWindow>();
                shown.Show(report, null);
                return shown;
            },
        };
        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, seed: 20261227)!;
        // The level plan the point keeps for its battles.
        BaseSpawnSettings saved = profile.GetStoryPointState(Point).MapLevel!.BaseSpawnSettings!;
        int savedWaves = saved.WavesCount;
        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int next = 0;
        for (int frame = 0; frame < 40000 && shown is null; frame++)
        {
            foreach (ICardInstance card in towers)
            {
                while (next < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    session.ConfirmCardBuild(card, pads[next++], true);
                }
            }
            session.Update(0.05f * Time.TimeScale);
            // The flow is updated along with the session, so that it can also act between battle
            // frames while the window is awaited.
            flow.Update();
        }
        Assert.NotNull(shown);
        SessionProgress won = session.SessionProgress;
        Assert.Equal(SessionResult.Win, won.Result);
        // The towers and the old plan are recorded before the challenge begins, since the session
        // goes on with the same entities but replaces its plan.
        int towersStanding = session.EntityManager!.GetAllAliveTowers().Count();
        SpawnSettings oldPlan = session.MapLevel!.SpawnSettings!;

        // The challenge button needs hard mode and full hit points; the flow follows the flags it sets.
        shown!.SetState(VictoryWindow.States.Challenge | VictoryWindow.States.Closing);
        flow.Update();

        Assert.False(flow.OnMap);
        Assert.False(shown.Enabled);
        SessionProgress challenge = session.SessionProgress;
        Assert.NotSame(won, challenge);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        // The challenge is a new progress object in the same battle: it keeps the battle's id, and
        // the hit points left from the win become both its starting and its current value.
        Assert.Equal((1, won.BattleUid, won.PlayerHp, won.PlayerHp), (challenge.ChallengeNumber, challenge.BattleUid, challenge.StartPlayerHp, challenge.PlayerHp));
        // The left and sell currency of the win are added up and become the starting currency. The
        // session's purse must match the new progress at once.
        Assert.Equal((won.LeftCurrency + won.SellCurrency, session.SessionCurrency), (challenge.StartCurrency, challenge.LeftCurrency + challenge.SellCurrency));
        Assert.Equal(won.DifficultyLevel, challenge.DifficultyLevel);
        SpawnSettings plan = session.MapLevel!.SpawnSettings!;
        Assert.NotSame(oldPlan, plan);
        Assert.Same(plan, session.SpawnManager!.SpawnSettings);
        // The wave count starts again from the new plan, with none spawned yet.
        Assert.Equal((plan.Waves!.Length, 0), (session.TotalWaves, session.SpawnManager.SpawnedWavesCount));
        Assert.Equal(towersStanding, session.EntityManager!.GetAllAliveTowers().Count());
        Assert.Equal(challenge.DifficultyLevel, profile.GetPointState(Point).BattleDifficulty);
        // The win is the only result sent so far; beginning the challenge reports nothing.
        Assert.Single(sent);
        // The challenge's fifteen waves are its own: the point's saved plan keeps its wave count.
        Assert.NotEqual(ConstantData.ChallengeWavesCount, savedWaves);
        Assert.Equal(savedWaves, saved.WavesCount);
        Assert.Equal(savedWaves, session.MapLevel!.BaseSpawnSettings!.WavesCount);
    }

    [Fact]
    public void A_balance_configuration_the_server_replaces_mid_battle_applies_from_the_next_battle()
    {
        // The configuration is static and shared by all battles, so the old one is kept and
        // restored in the finally block even if an assertion fails.
        BattleConfig old = ConstantData.BattleConfig;
        try
        {
            (SessionFlow flow, SessionManager session, _) = Start(SessionManager.PreviewMode.None);
            Assert.Same(old, session.BattleConfig);
            var replaced = new BattleConfig { HardHPMultiplier = 0.3f };
            Assert.True(ConstantData.SetServerConfig(replaced));

            // A session holds on to the configuration it started with, so the rules do not change
            // in the middle of a battle. Restarting picks up the new one, although the session
            // object is the same.
            Assert.Same(old, session.BattleConfig);
            session.ConfirmDialog = (_, _, answer) => answer(true);
            session.RestartSession();
            Assert.Same(replaced, session.BattleConfig);
            Assert.Same(session, flow.Session);
        }
        finally
        {
            ConstantData.BattleConfig = old;
        }
    }
}
