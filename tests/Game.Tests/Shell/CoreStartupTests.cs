using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

public sealed class CoreStartupTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private Core StartGame(ILocalGameServer? server) => StartScene.Build(server);

    [Fact]
    public void StartsAgainstTheLoopbackServerAndTicksTheMapSide()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        var core = StartGame(server);
        Assert.NotNull(SceneObject.Find(Core.LogoObjectName));

        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");

        Assert.Null(core.StartupError);
        // The client logged in, took the start-up data and committed the new profile.
        Assert.Equal(ClientState.Working, Core.Client!.State);
        Assert.True(Core.PlayerProfile!.IsValid);
        Assert.NotEqual(0u, Core.Client.PlayerId);
        Assert.Contains(_fx.Lines(LogLevel.Log), l => l.StartsWith("New profile CommitId is ", StringComparison.Ordinal));
        Assert.False(core.HadStartupConflict);
        // The request service talks to the server the game started in its process.
        Assert.NotNull(server.Server);
        Assert.Equal(server.Server!.Address, ServerSwitch.GetServerUrl());
        Assert.Equal("http://" + server.Server.Address + "/", Core.RemoteWebService!.Config.BaseUrl);
        // Every start-game loader job has ended.
        Assert.NotEmpty(core.StartGameRequests);
        Assert.All(core.StartGameRequests, r => Assert.Equal(JobState.Done, r.State));
        // The UI root built its controllers, in their order, and shows the map.
        Assert.Equal(
            [typeof(WorldmapUIController), typeof(ModalController), typeof(SessionUiController), typeof(MapUiController),
             typeof(LoadScreenController), typeof(WaiterScreenController), typeof(WindowController), typeof(TutorialUi),
             typeof(CommonTint), typeof(CommonUiController)],
            Ui.TypeCache.Values.Select(c => c.GetType()));
        // A new player's first lesson opens with the comic over the map; with the lessons stopped and
        // the comic closed, the map is the player's.
        ComicWindowController comic = Ui.Require<WindowController>().ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        Core.ScenarioController!.Stop();
        Ui.CloseWindow();
        _fx.Step(2);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        Assert.False(Ui.Require<SessionUiController>().Enabled);
        Assert.False(Ui.Require<CommonTint>().Enabled);
        // The world map validated into its description, points numbered by name.
        var map = Core.WorldMapInfo!;
        Assert.Contains("Zone01_Start", map.Zones.Keys);
        Assert.Equal(0, map.GetPoint("Zone01_Start/Raid").Order);
        Assert.Equal(1, map.GetPoint("Zone01_Start/rPvE").Order);
        Assert.Equal(2, map.GetPoint("Zone01_Start/s1").Order);
        Assert.Equal(3, map.GetPoint("Zone01_Start/s2").Order);
        Assert.Contains(map.GetPoint("Zone02_Marsh/s1"), map.GetPoint("Zone01_Start/s2").Unlocks);
        // The profile's full refresh reached the map through the change listener: the start zone is
        // open, and a point shows its view exactly when the point is visible.
        var worldMap = Ui.Require<WorldmapUIController>();
        Assert.Same(map.GetZone("Zone01_Start"), worldMap.GetZone("Zone01_Start").Info);
        Assert.All(worldMap.Points.Values, p => Assert.Equal(
            p.LockState is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive, p.SceneObject.ActiveSelf && p.Controller != null));
        Assert.Contains(worldMap.Points.Values, p => p.LockState == MapPointVisibility.Locked);
        // The same refresh filled the map HUD's counters with a new player's balances.
        var hud = Ui.Require<MapUiController>();
        Assert.Equal(("750", "20"), (hud.LumenText, hud.StarsText));
        // The logo is gone, start-up is done and the collection window is ready.
        Assert.Null(SceneObject.Find(Core.LogoObjectName));
        Assert.True(core.Inited && core.CanUpdateMetagame);
        Assert.Equal("done", CrashReporter.CustomContext["startup"]);
        Assert.True(Ui.Require<WindowController>().CollectionWindow!.Initialized);
        Assert.False(Ui.Require<WaiterScreenController>().IsShown);
        Assert.True(Core.CanShowDialog());

        // The frame loop goes on ticking what the root owns.
        float shopTime = Core.PremiumShop!.Elapsed;
        bool scheduled = false;
        Scheduler.AddNextTurn(() => scheduled = true);
        _fx.Step(10);
        Assert.True(Core.PremiumShop.Elapsed > shopTime);
        Assert.True(scheduled);
        // Messages are polled and processed on the map: a notice the server sends reaches the player.
        server.Server.InjectMessage(Core.Client.PlayerId, new ServerNotificationMessage { Message = "hello from the server" });
        Core.Client.ForceMessagePoll();
        _fx.StepUntil(() => Ui.Require<ModalController>().HasActiveDialogs, "the server's notice");
        Assert.Equal("Server message", Ui.Require<ModalController>().DialogView.Title);
        Assert.Equal("hello from the server", Ui.Require<ModalController>().DialogView.Message);
        Ui.Require<ModalController>().DialogView.ButtonViews.Single().Click();

        // Another profile linked to the player's social network: the map asks once, and yes opens
        // the profile window with its sync panel until it closes.
        Core.NeedSync = true;
        _fx.Step();
        var question = Ui.Require<ModalController>().DialogView;
        Assert.Equal(TextManager.GetText(Core.Texts.SyncMessage), question.Message);
        Assert.True(Core.InSync);
        Assert.False(Core.NeedSync);
        question.ButtonViews.Single(b => b.Caption == TextManager.GetText("confirm_window_yes")).Click();
        Assert.True(Ui.Require<WindowController>().ActiveContext is ProfileAndOptionsWindowContext { ShowSyncPanel: true });
        Ui.CloseWindow();
        Assert.False(Core.InSync);
        Assert.True(Core.CanProcessServerMessages);

        // A player past level 2 whose daily reward calendar has not started: the map's check only
        // schedules the first reward, at the next local 04:00, and starts the day's friend help count.
        PlayerProfile profile = Core.PlayerProfile;
        (profile.Data.Level, profile.Data.ActualLevel) = (3, 3);
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 2);
        Assert.True(profile.IsDailyRewardTime);
        _fx.Step();
        DateTime due = profile.NextDailyRewardTime;
        Assert.InRange(due, profile.CurrentTime, profile.CurrentTime.AddDays(1));
        Assert.Equal((4, 0), (profile.RealNextDailyRewardTime.Hour, profile.RealNextDailyRewardTime.Minute));
        Assert.False(profile.IsDailyRewardTime);
        Assert.Equal(0, profile.Registry.GetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, -1));
    }

    [Fact]
    public void ASecondRootObjectIsRefused()
    {
        var first = new SceneObject("Core").AddComponent<Core>();
        var second = new SceneObject("Core 2");
        second.SetActive(false);
        second.AddComponent<Core>();
        var messages = new List<string>();
        void Capture(string message, string stack, EngineLogLevel level)
        {
            if (level is EngineLogLevel.Exception or EngineLogLevel.Error) messages.Add(message);
        }
        EngineLog.MessageLogged += Capture;
        try
        {
            second.SetActive(true);
        }
        finally
        {
            EngineLog.MessageLogged -= Capture;
        }
        Assert.Contains(messages, m => m.Contains("Core already created", StringComparison.Ordinal));
        Assert.Same(first, Core.Instance);
    }

    // Start-up builds the UI and switches it to the map while the logo still stands: the logo covers all of it, drawing
    // none of the map's HUD, and its ground takes the taps that would reach the HUD's buttons unseen.
    [Fact]
    public void WhileTheLogoStandsTheMapHudBuiltBehindItIsNeitherDrawnNorTapped()
    {
        var core = StartGame(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => SceneObject.Find(Core.LogoObjectName) == null
            || Ui.IsCreated && Ui.Get<MapUiController>() is { SceneObject.ActiveInHierarchy: true }, "the map's HUD built behind the logo");
        var logo = SceneObject.Find(Core.LogoObjectName);
        Assert.NotNull(logo);
        var hud = Ui.Require<MapUiController>();
        Engine.Ui.UIDrawing.UpdatePanels();

        // The logo's camera is drawn last of all, clearing the screen to the logo's ground, and draws the logo alone.
        Camera top = Camera.AllCameras.Where(c => c.IsActiveAndEnabled).MaxBy(c => c.Depth)!;
        Assert.True(top.Transform.IsChildOf(logo.Transform), $"the topmost camera is {top.SceneObject.Name}");
        Assert.Equal(CameraClearFlags.SolidColor, top.ClearFlags);
        var logoCamera = top.SceneObject.GetComponent<Engine.Ui.UICamera>()!;
        Assert.NotEmpty(logoCamera.DrawList.Batches);
        Assert.All(logoCamera.DrawList.Batches, b => Assert.True(b.Panel.Transform.IsChildOf(logo.Transform), $"the logo draws {b.Panel.SceneObject.Name}"));

        // A tap on any of the HUD's buttons lands on the logo.
        var buttons = hud.SceneObject.GetComponentsInChildren<Engine.Ui.UIButton>(false)
            .Select(b => Ui.MainCamera!.WorldToScreenPoint(b.Transform.Position))
            .Where(p => p.X > 0 && p.X < Screen.Width && p.Y > 0 && p.Y < Screen.Height).ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, p =>
        {
            Assert.True(Engine.Ui.UICamera.Raycast(new System.Numerics.Vector2(p.X, p.Y), out SceneObject? hit));
            Assert.True(hit!.Transform.IsChildOf(logo.Transform), $"a tap at {p} reaches {hit.Name}");
        });

        // Once the logo has gone the map's HUD is drawn, and its buttons take the taps.
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        var uiCamera = Engine.Ui.UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        Assert.Contains(uiCamera.DrawList.Batches, b => b.Panel.Transform.IsChildOf(hud.Transform));
    }

    public static TheoryData<string, Func<string, ILocalGameServer>, string?> FailingSteps => new()
    {
        { "server", _ => new DeadServer(), "startup_server_unreachable" },
        { "world map", folder => new LoopbackServer(folder), null },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void AFailedStepShowsItsDialogAndNeverLeavesTheLogoUp(string stage, Func<string, ILocalGameServer> server, string? textKey)
    {
        if (stage == "world map")
        {
            // A point name with a space breaks the map.
            var registry = new ResourceRegistry();
            registry.Register(Korv.WorldMapData.ResourcePath,
                "<WorldMap><Area name=\"Area_main\"><Zone name=\"Bay\"><Point name=\"Old pier\" level=\"sPVE_1\" /></Zone></Area></WorldMap>");
            Resources.AddProvider(registry);
        }
        var core = StartGame(server(_fx.DataFolder));

        _fx.StepUntil(() => core.StartupError != null, "the start-up failure");
        _fx.Step(2);

        Assert.Equal(stage, core.StartupStage);
        Assert.False(core.StartupFinished);
        Assert.Null(SceneObject.Find(Core.LogoObjectName));
        var modal = Ui.Require<ModalController>();
        Assert.True(modal.HasActiveDialogs);
        var view = modal.DialogView;
        Assert.Equal(TextManager.GetText(Core.Texts.StartupFailedTitle), view.Title);
        if (textKey != null) Assert.Equal(TextManager.GetText(textKey), view.Message);
        else Assert.Contains("Forced application quit", view.Message);
        Assert.Equal(TextManager.GetText(Core.Texts.ConfirmExit), Assert.Single(view.ButtonViews).Caption);
        if (stage == "world map") Assert.Contains("Point 'Bay/Old pier' name contains SPACES", _fx.Lines(LogLevel.Error).Single(l => l.Contains("SPACES")));

        // Its one button leaves the game.
        view.ButtonViews[0].Click();
        _fx.StepUntil(() => Application.QuitRequested || !Camera.AllCameras.Any(c => c.Enabled), "the exit");
    }

    [Fact]
    public void TheResetPreferenceClearsEveryPreferenceBeforeTheLogStarts()
    {
        Preferences.SetInt(Core.ResetPrefKey, 1);
        Preferences.SetString("player_data", "saved");
        new SceneObject("Core").AddComponent<Core>();
        Assert.False(Preferences.HasKey(Core.ResetPrefKey));
        Assert.False(Preferences.HasKey("player_data"));
        Assert.True(Log.IsInitialized);
        Assert.StartsWith(_fx.DataFolder, Log.LogFolderPath);
    }

    [Theory]
    [InlineData("", "", true)]
    [InlineData("", "_b", false)]
    [InlineData("_b", "_b", true)]
    public void AChangedClientSuffixSetsTheLocalSaveAsideWithALine(string lastSuffix, string suffix, bool keptSave)
    {
        Preferences.SetString(Core.DeviceIdPrefKey, KeychainUUID.GetUUID() + lastSuffix);
        Preferences.SetString(Core.LocalSavePrefKey, "saved");
        Preferences.SetString(Core.ClientSuffixPrefKey, suffix);
        var core = StartGame(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupStage is "client" or "bundles" or "connection" or "metagame" or "done" || core.StartupError != null, "the device check");
        Assert.Equal(keptSave, Preferences.HasKey(Core.LocalSavePrefKey));
        // A save this client cannot use is kept aside, said in one line, never deleted.
        if (!keptSave) Assert.Equal(["saved"], Core.PlayerProfile!.SetAsideSaveKeys.Select(k => Preferences.GetString(k)));
        Assert.Equal(keptSave ? 0 : 1, _fx.Lines(LogLevel.Error).Count(l => l.Contains("belongs to the device identifier", StringComparison.Ordinal)));
        Assert.Equal(KeychainUUID.GetUUID() + suffix, Preferences.GetString(Core.DeviceIdPrefKey));
        Assert.EndsWith(suffix, core.DefaultPlayerName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)] // preferences that keep more than the limit
    public void SavesSetAsideAtEveryChangeOfTheClientSuffixKeepOnlyTheNewestFew(int keptBefore)
    {
        for (int n = 1; n <= keptBefore; n++) Preferences.SetString(PlayerProfile.SetAsideSaveKeyPrefix + n, $"kept before, {n}");
        // Ten starts, each another client of the machine than the one before, each finding the last one's save.
        string id = KeychainUUID.GetUUID(), last = "";
        for (int start = 1; start <= 10; start++)
        {
            string suffix = start % 2 == 1 ? "_b" : "";
            Preferences.SetString(Core.DeviceIdPrefKey, id + last);
            Preferences.SetString(Core.LocalSavePrefKey, $"the save before start {start}");
            Core.ReconcileDeviceId(suffix);
            Assert.False(Preferences.HasKey(Core.LocalSavePrefKey));
            last = suffix;
        }

        // The newest kept, oldest first under the lowest numbers, and nothing past them.
        int cap = PlayerProfile.MaxSetAsideSaves;
        string[] newest = [.. Enumerable.Range(11 - cap, cap).Select(n => $"the save before start {n}")];
        Assert.Equal(newest, Enumerable.Range(1, cap).Select(n => Preferences.GetString(PlayerProfile.SetAsideSaveKeyPrefix + n, "(none)")));
        Assert.False(Preferences.HasKey(PlayerProfile.SetAsideSaveKeyPrefix + (cap + 1)));
        // Each start said so in its line, and each one that made room said so too.
        Assert.Equal(10, _fx.Lines(LogLevel.Error).Count(l => l.Contains("belongs to the device identifier", StringComparison.Ordinal)));
        Assert.Equal(keptBefore == 0 ? 10 - cap : 10, _fx.Lines(LogLevel.Error).Count(l => l.Contains("kept save", StringComparison.Ordinal) && l.Contains("gave way", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("deleted", "")]
    [InlineData("deleted", "_b")]
    [InlineData("one digit changed", "")]
    [InlineData("damaged", "")]
    public void ALostDeviceIdentifierIsTakenBackFromThePreferencesAndTheSaveKept(string loss, string suffix)
    {
        string file = Path.Combine(Application.PersistentDataPath, Application.DeviceIdFileName);
        string id = KeychainUUID.GetUUID();
        Assert.Equal(id, File.ReadAllText(file));
        Preferences.SetString(Core.DeviceIdPrefKey, id + suffix);
        Preferences.SetString(Core.ClientSuffixPrefKey, suffix);
        Preferences.SetString(Core.LocalSavePrefKey, "saved");
        switch (loss)
        {
            case "deleted": File.Delete(file); break;
            case "one digit changed": File.WriteAllText(file, (id[0] == '1' ? "2" : "1") + id[1..]); break;
            default: File.WriteAllText(file, "not an identifier"); break;
        }
        // The next start of the process reads the file afresh (before the game's log is there: its lines go to the console).
        var console = new List<string>();
        Action<string, string, EngineLogLevel> hear = (line, _, level) => { if (level != EngineLogLevel.Log) lock (console) console.Add(line); };
        EngineLog.MessageLogged += hear;
        Core core;
        try
        {
            Application.SetPersistentDataPath(Application.PersistentDataPath);
            KeychainUUID.ResetUUID();
            Assert.NotEqual(id, KeychainUUID.UUID);

            core = StartGame(new LoopbackServer(_fx.DataFolder));
            _fx.StepUntil(() => core.StartupStage is "client" or "bundles" or "connection" or "metagame" or "done" || core.StartupError != null, "the device check");
        }
        finally
        {
            EngineLog.MessageLogged -= hear;
        }
        Assert.Equal(id, KeychainUUID.UUID);
        Assert.Equal(id, Application.DeviceId);
        Assert.Equal(id, File.ReadAllText(file));
        Assert.Equal(id + suffix, core.DeviceId);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("belongs to the device identifier", StringComparison.Ordinal));
        Assert.Single(_fx.Lines(LogLevel.Warning), l => l.Contains("is used again and written back", StringComparison.Ordinal));
        // What the lines tell is what became of the identifier: the kept one, never a new one; a damaged file is
        // named where it was put.
        string[] told = [.. console, .. _fx.Lines(LogLevel.Error), .. _fx.Lines(LogLevel.Warning)];
        Assert.DoesNotContain(told, l => l.Contains("new identifier", StringComparison.Ordinal));
        Assert.Equal(loss == "damaged", told.Any(l => l.Contains(file + ".corrupt-", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheTutorialOnTheStartUpTurnsToItsScenariosAndWithItOffItLeavesThemAlone(bool off)
    {
        if (off) Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var core = StartGame(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");

        Assert.Null(core.StartupError);
        // On, every lesson of the table registers, in the table's order; off, none does and the lock stays free.
        Assert.Equal(off ? [] : [typeof(FirstCombatScenario), typeof(FuseScenario), typeof(SecondBattleScenario), typeof(UnlockZoneScenario), typeof(EquipDeckScenario), typeof(DeckCountersScenario),
            typeof(RespawnPveScenario), typeof(MineCapturedScenario), typeof(EvolveScenario), typeof(ShardsScenario), typeof(RunesScenario), typeof(RateUsScenario),
            typeof(TowerLimitScenario), typeof(MagicLimitScenario), typeof(TowerUpgradeScenario), typeof(UseMagicScenario), typeof(HardModeScenario), typeof(DeckFlyCountersScenario),
            typeof(BuyBoosterScenario), typeof(MapChestScenario), typeof(OpenChestScenario), typeof(EpicBattleScenario), typeof(LeagueMineScenario), typeof(LeagueMineRatingsScenario),
            typeof(LeagueWindowScenario), typeof(SpeedUpScenario), typeof(TeaserTowerScenario), typeof(CastleScenario)], Core.ScenarioController!.Scenarios.Select(c => c.Scenario.GetType()));
        _fx.Step(30);
        Assert.False(BaseScenario.Locked);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void TutorialOffIsAPositiveStoredValue(int? stored, bool off)
    {
        if (stored is { } v) Preferences.SetInt(Core.TutorialOffPrefKey, v);
        Assert.Equal(off, Core.TutorialOff);
    }

    [Fact]
    public void WithoutARootObjectEveryAccessorIsEmptyAndNoRoutineStarts()
    {
        Assert.Null(Core.Platform);
        Assert.Null(Core.Loader);
        Assert.Null(Core.PlayerProfile);
        Assert.Null(Core.WorldMapInfo);
        Assert.Null(Core.StartGlobalCoroutine(Routine()));
        Assert.False(Core.CanShowDialog());
        Assert.False(Core.CanProcessServerMessages);

        static System.Collections.IEnumerator Routine()
        {
            yield return null;
        }
    }

    [Fact]
    public void DelayedCallsNeverRunAtOnceAndScaledWaitsStopWithTime()
    {
        new SceneObject("Core").AddComponent<Core>();
        var calls = new List<string>();
        Core.StartOnNextFrame(() => calls.Add("next"));
        Core.StartOnEndOfFrame(() => calls.Add("end"));
        Core.StartAfterTime(() => calls.Add("after"), 0.5f);
        Assert.Empty(calls);
        _fx.Step();
        Assert.Equal(["end", "next"], calls.Order());
        Time.TimeScale = 0f;
        _fx.Step(60);
        Assert.DoesNotContain("after", calls);
        Time.TimeScale = 1f;
        _fx.Step(31);
        Assert.Contains("after", calls);
    }
}

public sealed class StartupConnectionTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public static TheoryData<string, Action<Korv.Server.ServerFaults>, string, string> Problems => new()
    {
        { "refused", f => f.Connection = Korv.Server.ConnectionFault.Refuse, "feedback_alert_failed_text", "confirm_window_ok" },
        { "undecodable", f => f.Body = Korv.Server.BodyFault.Undecodable, "conn_status_protocolerror", "confirm_window_ok" },
        { "banned", f => f.Ban = true, "conn_status_banned", "confirm_window_exit" },
        { "old version", f => f.VersionMismatch = true, "conn_status_versionmismatch", "confirm_window_exit" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void AConnectionProblemAtStartUpIsToldInADialogAndTheLogoIsGone(string name, Action<Korv.Server.ServerFaults> fault, string textKey, string buttonKey)
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder, fault));
        var modal = () => Ui.Get<ModalController>();
        _fx.StepUntil(() => modal() is { HasActiveDialogs: true } || core.StartupError != null, "the dialog of " + name);

        Assert.Null(core.StartupError);
        Assert.Equal("connection", core.StartupStage);
        Assert.Null(SceneObject.Find(Core.LogoObjectName));
        var view = modal()!.DialogView;
        Assert.Equal(TextManager.GetText(textKey), view.Message);
        Assert.Contains(TextManager.GetText(buttonKey), view.ButtonViews.Select(b => b.Caption));
        Assert.False(core.CanUpdateMetagame);
    }

    // A machine that stalls for a moment can make a connection to the game's own server outlast the
    // time-out. The request is tried again at the server's address and start-up ends; the client does
    // not move to the backup port, where the server does not listen and the log-in would fail for ever.
    [Fact]
    public void A_connection_to_the_games_own_server_that_times_out_is_tried_again_there_and_start_up_ends()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        var core = StartScene.Build(server);
        int timeout = Farholt.WebResponse.Timeout;
        // No time at all for a connection: every one still under way when it is waited for times out.
        Farholt.WebResponse.Timeout = 0;
        try
        {
            _fx.StepUntil(() => _fx.Lines(LogLevel.Warning).Any(l => l.StartsWith("Got request timeout", StringComparison.Ordinal)) || core.StartupError != null,
                "a request that timed out");
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }
        string own = "http://" + server.Server!.Address + "/";
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null || Core.RemoteWebService!.Config.BaseUrl != own, "the end of start-up");

        Assert.Equal(own, Core.RemoteWebService!.Config.BaseUrl);
        Assert.Null(core.StartupError);
        Assert.True(core.StartupFinished);
        Assert.Equal(ClientState.Working, Core.Client!.State);
        Assert.Contains(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Got request timeout of the game's own server", StringComparison.Ordinal));
    }
}

/// <summary>
/// A start-up stage that does not end within its bound ends start-up with the failure dialog and a
/// line naming the stage and what it waits for; time spent waiting on the player does not count.
/// </summary>
public sealed class StartupStageBoundTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly ManualResetEventSlim _pictureHeld = new();

    // The icons are there before the game starts (read back or drawn, as at a returning start), so the picture the
    // test holds is the one start-up's pictures stage waits for, however long drawing the icons would take.
    public StartupStageBoundTests() => _ = IconAtlas.Shared;

    public void Dispose()
    {
        _pictureHeld.Set();
        _fx.Dispose();
        _pictureHeld.Dispose();
    }

    // What stands while the stage's time runs out: nothing; a dialog, a wait on the player, put on and then answered; the
    // window out of focus, which no player's act ends (a desktop window loses it to any other) and so holds nothing.
    public static TheoryData<string> PlayerWaits => ["none", "a dialog", "the window out of focus"];

    [Theory]
    [MemberData(nameof(PlayerWaits))]
    public void A_stage_past_its_bound_ends_start_up_with_its_line_once_no_player_is_waited_for(string wait)
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        // A picture whose drawing does not end holds start-up at its pictures stage.
        SpriteGenerator.DrawnWhenReady("held_picture", 8, 8, false, () =>
        {
            _pictureHeld.Wait();
            return new Engine.Ui.UISpriteData("held_picture", new Texture2D(8, 8));
        });
        _fx.StepUntil(() => core.StartupStage == "pictures" || core.StartupFinished || core.StartupError != null, "the pictures stage");
        Assert.Equal("pictures", core.StartupStage);
        var modal = Ui.Require<ModalController>();
        if (wait == "a dialog") modal.Alert(null, Core.Texts.ConnectionFailed, null);
        if (wait == "the window out of focus") Application.SetFocused(false);

        // Its time is up from now on; a player who is waited for holds it.
        core.StartupStageBound = 0;
        _fx.Step(30);
        if (wait == "a dialog")
        {
            Assert.Null(core.StartupError);
            modal.DialogView.ButtonViews[0].Click();
            _fx.Step(2);
        }

        var failure = Assert.IsType<StartupException>(core.StartupError);
        Assert.Equal(Core.Texts.StartupStalled, failure.TextKey);
        // The client goes on with its log-in meanwhile: where it stands is named, whatever it is.
        Assert.Matches(@"^Start-up made no progress in its pictures stage for 0 s \(the client at \w+, \w+; pictures still to come: 1\)$", failure.Message);
        // A failure the game names is logged as its line, the dialog's words and its reason, and is no crash.
        Assert.Empty(_fx.Lines(LogLevel.Exception));
        string line = "The game could not start: " + TextManager.GetText(Core.Texts.StartupStalled) + " (" + failure.Message + ")";
        Assert.Single(_fx.Lines(LogLevel.Error), l => l.EndsWith(line, StringComparison.Ordinal));
        Assert.Contains(_fx.Lines(LogLevel.Log), l => l.Contains("Start-up failed at pictures: ", StringComparison.Ordinal));
        Assert.False(core.StartupFinished);
        Assert.Null(SceneObject.Find(Core.LogoObjectName));
        Assert.Equal(TextManager.GetText(Core.Texts.StartupStalled), modal.DialogView.Message);
        Assert.Equal(TextManager.GetText(Core.Texts.ConfirmExit), Assert.Single(modal.DialogView.ButtonViews).Caption);
    }
}

/// <summary>
/// The stage bound counts only time without progress: a stage whose pictures keep coming goes on past it,
/// however long it takes, and one whose pictures stopped coming is ended at it.
/// </summary>
public sealed class StartupStageProgressTests : IDisposable
{
    private const int Pictures = 4;
    private readonly RootFixture _fx = new();
    private readonly ManualResetEventSlim[] _held = Enumerable.Range(0, Pictures).Select(_ => new ManualResetEventSlim()).ToArray();

    // The icons are there before the game starts (read back or drawn, as at a returning start), so the pictures the
    // test holds are the ones start-up's pictures stage waits for, however long drawing the icons would take.
    public StartupStageProgressTests() => _ = IconAtlas.Shared;

    public void Dispose()
    {
        foreach (var held in _held) held.Set();
        _fx.Dispose();
        foreach (var held in _held) held.Dispose();
    }

    [Fact]
    public void A_stage_making_progress_past_its_bound_is_not_ended_and_one_without_progress_for_the_bound_is()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        // Pictures whose drawing waits for the test hold start-up at its pictures stage; the test lets them come one at a time.
        for (int i = 0; i < Pictures; i++)
        {
            int index = i;
            SpriteGenerator.DrawnWhenReady("held_picture_" + i, 8, 8, false, () =>
            {
                _held[index].Wait();
                return new Engine.Ui.UISpriteData("held_picture_" + index, new Texture2D(8, 8));
            });
        }
        _fx.StepUntil(() => core.StartupStage == "pictures" || core.StartupFinished || core.StartupError != null, "the pictures stage");
        Assert.Equal("pictures", core.StartupStage);
        Assert.Equal(Pictures, SpriteGenerator.PicturesToComeCount);
        // The stage's wall clock moves only where the test moves it.
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => now;
        long seconds = System.Diagnostics.Stopwatch.Frequency;
        double bound = Core.StartupStageSeconds;

        // A picture every two thirds of the bound: the stage goes on for twice the bound and more, never a bound without one.
        for (int i = 0; i < Pictures - 1; i++)
        {
            now += (long)(bound * 2 / 3 * seconds);
            _fx.Step(3);
            Assert.Null(core.StartupError);
            _held[i].Set();
            int left = Pictures - 1 - i;
            _fx.StepUntil(() => SpriteGenerator.PicturesToComeCount == left || core.StartupError != null, $"picture {i + 1}");
            Assert.Null(core.StartupError);
        }
        now += (long)(bound * 2 / 3 * seconds);
        _fx.Step(3);
        Assert.Null(core.StartupError);
        Assert.Equal("pictures", core.StartupStage);

        // The last picture does not come: a bound without progress ends the stage. (The client's answers
        // count as progress too; one that comes meanwhile starts the bound again, so it is waited out.)
        for (int round = 0; round < 20 && core.StartupError == null; round++)
        {
            now += (long)(bound * seconds) + seconds;
            _fx.Step(2);
        }
        var failure = Assert.IsType<StartupException>(core.StartupError);
        Assert.Equal(Core.Texts.StartupStalled, failure.TextKey);
        Assert.Matches(@"^Start-up made no progress in its pictures stage for 300 s \(the client at \w+, \w+; pictures still to come: 1\)$", failure.Message);
        Assert.False(core.StartupFinished);
    }

    [Fact]
    public void A_server_that_ends_every_session_it_opens_makes_no_progress_however_often_it_answers_and_the_start_is_ended()
    {
        var server = new LoopbackServer(_fx.DataFolder, f => f.ExpireSessions = true);
        var core = StartScene.Build(server);
        // The log-in works, the next step finds its session ended, the client logs in again: round and round.
        _fx.StepUntil(() => core.StartupStage == "connection" && server.Server!.Faults.CallsOf("AuthService/Auth") >= 3 || core.StartupError != null,
            "the log-ins going round");
        Assert.Null(core.StartupError);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => now;
        // Two fifths of the bound between one log-in and the next, the server answering every one.
        for (int round = 0; round < 10 && core.StartupError == null; round++)
        {
            now += (long)(Core.StartupStageSeconds * 2 / 5 * System.Diagnostics.Stopwatch.Frequency);
            int logIns = server.Server!.Faults.CallsOf("AuthService/Auth");
            _fx.StepUntil(() => server.Server.Faults.CallsOf("AuthService/Auth") > logIns || core.StartupError != null, "the next log-in");
        }

        var failure = Assert.IsType<StartupException>(core.StartupError);
        Assert.Equal(Core.Texts.StartupStalled, failure.TextKey);
        Assert.StartsWith("Start-up made no progress in its connection stage for 300 s (the client at ", failure.Message);
    }
}

/// <summary>Start-up's frames run unpaced while it has only the logo or the waiter to show, never while the player is asked something.</summary>
public sealed class StartupFramePaceTests : IDisposable
{
    private const int GameRate = 50;
    private readonly RootFixture _fx = new();

    public StartupFramePaceTests() => Time.TargetFrameRate = GameRate;

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void StartUpRunsItsFramesUnpacedAndTheGamesFrameRateIsBackOnTheMap()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.Step();
        Assert.Equal(0, Time.TargetFrameRate);

        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Assert.Equal(GameRate, Time.TargetFrameRate);
        _fx.Step(3);
        Assert.Equal(GameRate, Time.TargetFrameRate);
    }

    [Fact]
    public void ADialogWaitingOnThePlayerGivesBackTheGamesRateUntilItIsAnswered()
    {
        var server = new LoopbackServer(_fx.DataFolder, f => f.Connection = Korv.Server.ConnectionFault.Refuse);
        var core = StartScene.Build(server);
        _fx.StepUntil(() => Ui.Get<ModalController>() is { HasActiveDialogs: true } || core.StartupError != null, "the connection dialog");
        _fx.Step();
        Assert.Equal(GameRate, Time.TargetFrameRate);
        _fx.Step(30);
        Assert.Equal(GameRate, Time.TargetFrameRate);

        // Answered, the start-up goes on unpaced (its log-in tried again once its pause is over on the
        // client's clock, here at once), and the map has the game's rate.
        server.Server!.Faults.Connection = Korv.Server.ConnectionFault.None;
        long paused = NativeSystemUtils.GetElapsedRealtime() + (long)(Client.AuthRetryWaitTime * 1000);
        Core.Client!.Clock = () => paused;
        Ui.Require<ModalController>().DialogView.ButtonViews[0].Click();
        _fx.Step();
        Assert.Equal(0, Time.TargetFrameRate);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Assert.Equal(GameRate, Time.TargetFrameRate);
    }

    [Fact]
    public void AFailedStartUpShowsItsDialogAtTheGamesRate()
    {
        var core = StartScene.Build(new DeadServer());
        _fx.StepUntil(() => core.StartupError != null, "the start-up failure");
        Assert.Equal(GameRate, Time.TargetFrameRate);
        _fx.Step(3);
        Assert.Equal(GameRate, Time.TargetFrameRate);
    }
}
