/*
 * Drives the real client, with its web service and profile, against a reference server running in
 * the same process, and checks the result on both sides. A kit starts the server on a database in
 * a temporary folder, then builds a scene root that hosts the service's and the client's
 * coroutines. The client moves only while a test steps the world, so a test arranges a fault,
 * message or local change first and then steps frames until a condition holds. The preference
 * store and the database file outlive a client and a server, which is how a restart is played
 * through. The count of commits in flight is static, so it belongs to no single client.
 */
using System.Collections;
using Engine;
using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>The whole client against the reference server: its routine, the profile and a world's frames.</summary>
public sealed class ClientKit : IAsyncDisposable
{
    /// <summary>
    /// Hosts the coroutines of one client. The kit starts the service's request loop and the
    /// client's processing loop on it, and the client receives it as the controller for routines of
    /// its own.
    /// </summary>
    private sealed class Root : Behaviour, ICoroutineController
    {
        public RoutineHandle DoStartCoroutine(IEnumerator routine) => StartRoutine(routine);
        public void DoStopCoroutine(RoutineHandle? routine) => StopRoutine(routine);
    }

    /// <summary>
    /// Holds the server's database and is deleted in DisposeAsync, after the server has let go of
    /// the file.
    /// </summary>
    public readonly string Folder = Directory.CreateTempSubdirectory("korv-client-").FullName;
    /// <summary>
    /// The coroutines started by StartClient advance when this world is stepped, which Frames and
    /// Until do.
    /// </summary>
    public readonly World World = World.CreateForTests();
    /// <summary>
    /// Shared by each profile the kit creates. A second StartClient call therefore finds what the
    /// first client saved, as a restarted game would.
    /// </summary>
    public readonly InMemoryPreferenceStore Store = new();
    /// <summary>
    /// Replaced by RestartServerAsync, so read it from the kit again after a restart instead of
    /// keeping a reference.
    /// </summary>
    public ReferenceServer Server { get; private set; } = null!;
    public RemoteWebService Service { get; private set; } = null!;
    public PlayerProfile Profile { get; private set; } = null!;
    public Client Client { get; private set; } = null!;

    /// <summary>The game's rules the server started with.</summary>
    public GameServerRules Rules { get; } = new();
    private Root _root = null!;

    /// <summary>
    /// Starts the server before the client, because StartClient reads the server's address. No
    /// frame is stepped here, so the returned client has not logged in yet: a test can still set a
    /// fault that the first log-in will meet, and has to call Until to reach the Working state.
    /// </summary>
    public static async Task<ClientKit> StartAsync(string deviceId = "client-kit-device", IStatisticProvider? statistics = null, int pollInterval = 1,
        Action<WorldMapInfo>? morePoints = null, Action<ServerOptions>? serverOptions = null)
    {
        var kit = new ClientKit { _morePoints = morePoints };
        ConstantData.Initialize();
        // Port 0 lets the system pick a free port, so kits can run side by side. The client learns
        // the real one through Server.Address.
        var options = new ServerOptions { Port = 0, DatabasePath = Path.Combine(kit.Folder, "server.db"), MessagePollInterval = pollInterval, StartData = ServerData.SerializedForLocalServer(), GameRules = kit.Rules };
        // Runs after the defaults are filled in and before the server starts, so a test can
        // override any of them.
        serverOptions?.Invoke(options);
        kit.Server = await ReferenceServer.StartAsync(options);
        kit.StartClient(deviceId, statistics);
        return kit;
    }

    /// <summary>The client's unmovable clock once <see cref="FreezeClock"/> ran: it moves only when a test moves it.</summary>
    public long Now;

    /// <summary>
    /// Kept in a field because StartClient builds a new map at each call and has to add the same
    /// extra points after a restart.
    /// </summary>
    private Action<WorldMapInfo>? _morePoints;

    /// <summary>Puts the client on a clock of its own that stands still until the test advances <see cref="Now"/>.</summary>
    public void FreezeClock()
    {
        // Starting from the present reading keeps the change of clock from looking like a jump in
        // time to the client.
        Now = NativeSystemUtils.GetElapsedRealtime();
        // The lambda reads the field at each call, so a later change of Now reaches the client
        // without setting the clock again.
        Client.Clock = () => Now;
    }

    /// <summary>Steps a number of frames (and the profile's tick).</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(1f / 60f);
            Client.UpdateProfile();
            // Game time moves a sixtieth of a second per step whatever the real time. The short
            // sleep gives the server and the network real time to answer between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Builds a service, profile and client on a new root and starts their loops. The server must
    /// be running. A second call replaces these objects but keeps the world and the store; passing
    /// the same device id as before makes the new client the same device to the server.
    /// </summary>
    public void StartClient(string deviceId, IStatisticProvider? statistics = null)
    {
        _root = new SceneObject("root").AddComponent<Root>();
        Service = new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS);
        // Set before the request loop starts, so the first request already goes to the test
        // server.
        Service.Config.BaseUrl = Server.Address;
        _root.StartRoutine(Service.ServiceWebRequests());
        Profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, deviceId, Store);
        var map = new WorldMapInfo();
        map.AddZone(new MapZoneInfo { Name = "Zone01_Start", UnlockPrice = 500, UnlockLevel = 1 });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/s1", Type = MapPointType.Story, LevelName = "sPVE_1" });
        _morePoints?.Invoke(map);
        // The map is complete, with the test's extra points, before the client is built on this
        // profile.
        Profile.SetWorldMapInfo(map);
        Client = new Client(Service, Profile, statistics, _root, null, SharedTypes.PlatformType.STEAM_WINDOWS, deviceId, "", "desk");
        // Client and profile refer to each other. The client takes the profile in its constructor,
        // so the profile can be given the client only afterwards.
        Profile.SetAsyncRequestService(Client);
        _root.StartRoutine(Client.ProcessingCoroutine());
        // Comes last, once the profile has its map and its request service and the processing loop
        // has been started.
        Client.SetCanInitalizeProfile();
    }

    /// <summary>Steps frames (and the profile's tick) until the condition holds, at most 120 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        // The limit is real time, not game time, because the answers come from a real server. The
        // condition is tested before the first step, so one that already holds returns without
        // stepping a frame. It is evaluated once per frame, which lets a test put work into it,
        // such as processing messages.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            // The client's state goes into the failure text because it usually tells which step of
            // the routine got stuck.
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what + "; client in " + Client.State);
            World.Step(1f / 60f);
            Client.UpdateProfile();
            Thread.Sleep(1);
        }
    }

    public async Task RestartServerAsync()
    {
        // Read before the server is disposed, so the new one can listen on the same port.
        int port = Server.Port;
        await Server.DisposeAsync();
        // The same database file carries players, profiles and messages over to the new server.
        // The other options are set here alone: what a test passed to StartAsync, such as a poll
        // interval or an options callback, is not applied again, and the rules are a new object
        // rather than the kit's Rules.
        Server = await ReferenceServer.StartAsync(new ServerOptions { Port = port, DatabasePath = Path.Combine(Folder, "server.db"), MessagePollInterval = 1, StartData = ServerData.SerializedForLocalServer(), GameRules = new GameServerRules() });
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, since it has the database open in the folder deleted below. A
        // folder that cannot be removed does not fail the test.
        await Server.DisposeAsync();
        World.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public class ClientTests
{
    /// <summary>
    /// Compares the two ends after the first log-in: the commit id stored by the server must equal
    /// the client's base commit id, and no commit may be waiting for a retry.
    /// </summary>
    [Fact]
    public async Task A_new_client_logs_in_syncs_takes_start_up_data_commits_its_new_profile_and_works()
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");

        Assert.True(kit.Client.TimeSynced);
        Assert.NotEqual(0u, kit.Client.PlayerId);
        Assert.Equal(ClientConnectionStatus.Connected, kit.Client.ConnectionStatus);
        Assert.True(kit.Profile.IsValid);
        var stored = kit.Server.Store.GetProfile(kit.Client.PlayerId);
        Assert.NotNull(stored);
        // The committed id became the base, and the server holds that commit.
        Assert.Equal(stored!.CommitId, kit.Profile.VersionedData!.Version.BaseCommitId);
        Assert.False(kit.Profile.VersionedData.RetryCommit);
    }

    /// <summary>
    /// The messages get the ordinals 1 to 3 in the order they are injected. Both offers end up in
    /// the profile's own queue, while the notification goes to the callback, which is why the
    /// callback sees one message out of three.
    /// </summary>
    [Fact]
    public async Task Server_messages_are_polled_merged_and_processed_in_order_and_a_commit_follows()
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "offer_a" });
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "hello" });
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "offer_b" });

        var seen = new List<string>();
        kit.Client.ForceMessagePoll();
        // Processing happens inside the condition, so each frame handles whatever has been queued
        // by then. Ordinal 3 marks the end however many polls it took to bring the messages.
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(m => seen.Add(m.ToString()!), null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 3;
        }, "three messages processed");

        Assert.Equal(new[] { "offer_a", "offer_b" }, kit.Profile.Data.ForceOfferQueue);
        Assert.Equal(new[] { "Notification: hello" }, seen);
        // The profile took messages, so it asked for a commit; once it ran, the server knows the ordinal.
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0
            && Zovev.Deserialize<VersionedPlayerProfileData>(kit.Server.Store.GetProfile(player)!.Data).Data!.LastIncomingMessageOrdinal == 3, "the commit");

        // A later poll does not bring them again.
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Client.FetchMessagesRequestCount >= 3, "another poll");
        Assert.Equal(0, kit.Profile.IncomingMessagesCount());
    }

    [Fact]
    public async Task A_conflict_installs_the_servers_profile()
    {
        await using var kit = await ClientKit.StartAsync("conflict-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Remembered before the conflict: it must become the client's base commit when the
        // server's profile is installed, and must be replaced by the commit after that.
        string serverCommit = kit.Server.Store.GetProfile(kit.Client.PlayerId)!.CommitId;
        kit.Profile.Data.Name = "Changed Locally";

        kit.Server.Faults.ForceConflict = true;
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.Conflict == ProfileConflict.ServerOverwritesLocalProfile, "the conflict");
        // Cleared before the conflict is resolved, so the commit requested further down is judged
        // normally. That commit builds on the server's commit id, and a changed id in the store
        // shows it was taken.
        kit.Server.Faults.ForceConflict = false;
        kit.Client.ResolveConflict(ProfileConflictResolution.UseServerProfile);

        Assert.NotEqual("Changed Locally", kit.Profile.Data.Name);
        Assert.Equal(serverCommit, kit.Profile.VersionedData!.Version.BaseCommitId);
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Server.Store.GetProfile(kit.Client.PlayerId)!.CommitId != serverCommit, "the next commit taken");
    }

    [Fact]
    public async Task A_fetched_message_of_a_kind_other_than_the_queued_one_is_set_aside_and_the_polls_bring_the_rest()
    {
        await using var kit = await ClientKit.StartAsync("conflicting-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "first" });
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Profile.IncomingMessagesCount() == 1, "the first message queued");
        // The queue holds another kind under the ordinal the server sends again with each poll.
        kit.Profile.Data.IncomingMessageQueue.Messages[0] = MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 1);

        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "second" });
        kit.Client.ForceMessagePoll();
        // This poll brings ordinals 1 and 2. The fetched 1 clashes with the queued kind and is set
        // aside, while 2 is appended, which makes two queued messages.
        kit.Until(() => kit.Profile.IncomingMessagesCount() == 2, "the second message queued");
        // The poll after it comes by itself and brings what arrived since.
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "third" });
        kit.Until(() => kit.Profile.IncomingMessagesCount() == 3, "the third message queued by the next poll");

        // The queued message keeps its place under ordinal 1. Though the server sends its own
        // message 1 with both later polls, it is set aside just once.
        Assert.Equal([1, 2, 3], kit.Profile.Data.IncomingMessageQueue.Messages.Select(static m => m.OrdinalNumber));
        Assert.Equal("Notification: first", Assert.Single(kit.Profile.SetAsideIncomingMessages).Message!.ToString());
    }

    [Fact]
    public async Task A_message_that_cannot_be_handled_is_set_aside_and_the_queue_goes_on()
    {
        await using var kit = await ClientKit.StartAsync("throwing-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "bad" });
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "good" });
        var seen = new List<string>();
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            // The handler throws for the first message before adding it to the list. The ordinal
            // must still reach 2, so a failing message counts as handled and does not hold up the
            // one behind it.
            kit.Client.ProcessServerMessages(m =>
            {
                if (m.ToString()!.Contains("bad")) throw new InvalidOperationException("handler failed");
                seen.Add(m.ToString()!);
            }, null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 2;
        }, "both messages");
        Assert.Equal(new[] { "Notification: good" }, seen);
        Assert.Single(kit.Profile.SetAsideIncomingMessages);
    }

    [Fact]
    public async Task Maintenance_moves_the_working_client_to_its_failure_state_and_a_restart_brings_it_back()
    {
        await using var kit = await ClientKit.StartAsync("maintenance-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        kit.Server.Faults.Maintenance = true;
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Client.State == ClientState.ServerMaintenance, "maintenance");

        // The server has to be out of maintenance before the session restarts, or the new log-in
        // would meet the same answer. The restart is prepared first and then run.
        kit.Server.Faults.Maintenance = false;
        kit.Client.PrepareSessionRestart();
        kit.Client.RestartSession();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working again");
        Assert.True(kit.Profile.IsValid);
    }

    [Fact]
    public async Task The_local_profile_and_the_servers_state_survive_a_restart_of_both()
    {
        await using var kit = await ClientKit.StartAsync("restart-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        // Committed before the restart, so the name is both in the server's database and in the
        // profile that the next client starts from.
        kit.Profile.Data.Name = "Kept Name";
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the commit");
        string committed = kit.Server.Store.GetProfile(player)!.CommitId;

        // The game quits and starts again: a new server over the same database, a new client and
        // profile over the same local store.
        await kit.RestartServerAsync();
        kit.StartClient("restart-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working after the restart");

        Assert.Equal(player, kit.Client.PlayerId);
        Assert.Equal("Kept Name", kit.Profile.Data.Name);
        // The start-up commit was taken as the next one after the stored commit, not as a conflict.
        Assert.Equal(ProfileConflict.None, kit.Client.Conflict);
        // A changed id shows that the second client made a commit of its own at start-up. Together
        // with the absence of a conflict, it shows that the local profile's base commit still
        // matched the stored one.
        Assert.NotEqual(committed, kit.Server.Store.GetProfile(player)!.CommitId);
    }
}

/// <summary>
/// Covers requests whose answers arrive through callbacks while frames are stepped: ranks, the
/// zone-event rating and the score board.
/// </summary>
public class ClientOperationTests
{
    [Fact]
    public async Task Rank_and_rating_requests_give_the_answer_or_their_failure_value()
    {
        await using var kit = await ClientKit.StartAsync("operations-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Turns a callback request into a plain return value by stepping frames until the callback
        // has run. Null means not answered yet, which leaves -1 free to be a real answer.
        int Rank(Action<Action<int>> ask)
        {
            int? answer = null;
            ask(r => answer = r);
            kit.Until(() => answer != null, "the rank");
            return answer!.Value;
        }

        // Without a rating a player has no place (-1), kept as the lowest PvP rank; nobody is put first.
        kit.Client.PvpRank = 77;
        Assert.Equal(-1, Rank(a => kit.Client.GetRank(true, a)));
        Assert.Equal(2147483646, kit.Client.PvpRank);
        Assert.Equal(-1, Rank(kit.Client.GetLeagueRank));
        Assert.Equal(-1, Rank(kit.Client.GetZoneEventRank));

        // Rated above every made-up line of the boards, the one player of the machine stands first: the 0-based place 0.
        kit.Profile.Data.CachedPvpRating = 5000;
        kit.Profile.Data.LeagueRatingCache = 2000;
        // The PvP and league ratings reach the server with the profile's commit, so it has to
        // finish before the ranks are asked again. The zone-event rating is sent by a request of
        // its own.
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the commit");
        bool pushed = false;
        // The flag takes the request's result, so a refused rating ends in a timeout rather than
        // in a wrong rank further down.
        kit.Client.SetZoneEventRating(kit.Client.PlayerId, 25, DateTime.UtcNow, ok => pushed = ok);
        kit.Until(() => pushed, "the zone-event rating");
        Assert.Equal(0, Rank(a => kit.Client.GetRank(true, a)));
        Assert.Equal(0, kit.Client.PvpRank);
        Assert.Equal(0, Rank(kit.Client.GetLeagueRank));
        // The zone-event board holds the bots too: rated 25, the player stands after the 92 bots rated above it.
        Assert.Equal(92, Rank(kit.Client.GetZoneEventRank));

        // Only this one call fails. The same player stood at league place 0 just before, so the -1
        // here comes from the failure and not from a missing rating.
        kit.Server.Faults.SetCode("ProfileService/GetLeagueRank", SharedTypes.SharedConsts.ServerResponseCodes.InternalError);
        int? league = null;
        kit.Client.GetLeagueRank(r => league = r);
        kit.Until(() => league != null, "the league rank");
        Assert.Equal(-1, league);

        ScoresDataResponse? scores = null;
        // A separate flag, because the response may be null and could not tell a failed answer
        // from one still to come.
        bool answered = false;
        // Both ends of the range are included: 0 to 49 gives 50 lines, with the ranks 0 to 49 in
        // order.
        kit.Client.GetPlayersScoreData(0, 49, true, r => { scores = r; answered = true; });
        kit.Until(() => answered, "the scores");
        Assert.NotNull(scores);
        // The board's top: the player rated above every made-up line first, then the made-up lines.
        Assert.Equal(Enumerable.Range(0, 50), scores!.ScoresData!.Select(static l => l.PvpRank));
        Assert.Equal(5000, scores.ScoresData![0].PvpRating);
    }
}

/// <summary>
/// Switches on one server fault at a time and checks the state, connection status and profile the
/// client is left with, both while working and during log-in.
/// </summary>
public class ClientFaultTests
{
    /// <summary>
    /// Each row holds a fault name that Apply understands, the state the client must end in and the
    /// connection status it must show there.
    /// </summary>
    public static TheoryData<string, ClientState, ClientConnectionStatus> WorkingFaults => new()
    {
        // Answers that move a working client to a failure state; a maintenance is its status from the answer that tells it.
        { "Maintenance", ClientState.ServerMaintenance, ClientConnectionStatus.ServerMaintenance },
        { "VersionMismatch", ClientState.VersionMismatch, ClientConnectionStatus.Connected },
        { "CaptureSessions", ClientState.SessionInvalid, ClientConnectionStatus.Connected },
        // Answers a working client rides out: the poll fails and the client stays where it is.
        { "Integrity.Wrong", ClientState.Working, ClientConnectionStatus.Connected },
        { "Body.Undecodable", ClientState.Working, ClientConnectionStatus.Connected },
        { "Connection.Refuse", ClientState.Working, ClientConnectionStatus.Connected },
        { "Connection.Truncate", ClientState.Working, ClientConnectionStatus.Connected },
        { "Code.ProfileService/FetchMessages=InternalError", ClientState.Working, ClientConnectionStatus.Connected },
    };

    /// <summary>
    /// Translates a fault name from the test data into a setting of the server's faults. Names are
    /// used because they are readable in the test's title and can carry a call and a response code.
    /// </summary>
    private static void Apply(ServerFaults faults, string fault)
    {
        switch (fault)
        {
            case "Maintenance": faults.Maintenance = true; break;
            case "VersionMismatch": faults.VersionMismatch = true; break;
            case "CaptureSessions": faults.CaptureSessions = true; break;
            case "ExpireSessions": faults.ExpireSessions = true; break;
            case "Ban": faults.Ban = true; break;
            case "Integrity.Wrong": faults.Integrity = IntegrityFault.Wrong; break;
            case "Body.Undecodable": faults.Body = BodyFault.Undecodable; break;
            case "Connection.Refuse": faults.Connection = ConnectionFault.Refuse; break;
            case "Connection.Truncate": faults.Connection = ConnectionFault.Truncate; break;
            default:
                // Any other name must have the form Code.call=code. For example,
                // "Code.ProfileService/FetchMessages=InternalError" sets the code InternalError
                // for the call ProfileService/FetchMessages. An unknown code name makes the parse
                // throw.
                var parts = fault["Code.".Length..].Split('=');
                faults.SetCode(parts[0], Enum.Parse<SharedTypes.SharedConsts.ServerResponseCodes>(parts[1]));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(WorkingFaults))]
    public async Task A_fault_while_working_leads_to_its_state_and_the_local_profile_survives(string fault, ClientState expected, ClientConnectionStatus status)
    {
        await using var kit = await ClientKit.StartAsync("fault-" + fault.Replace('/', '-'));
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Read before the fault is set, to show that a saved profile existed which the fault could
        // have destroyed.
        string saved = kit.Store.GetString("player_data");
        uint polls = kit.Client.FetchMessagesRequestCount;

        Apply(kit.Server.Faults, fault);
        kit.Client.ForceMessagePoll();
        // For the rows that stay in Working the state already matches, so the other conditions do
        // the waiting: a further poll must have been counted, and the service must have nothing
        // running or queued, which means the faulty answer has been dealt with.
        kit.Until(() => kit.Client.State == expected && kit.Client.FetchMessagesRequestCount > polls && Client.NumCommitsInFlight == 0
            && !kit.Service.IsBusy && kit.Service.QueuedCount == 0, expected.ToString());

        Assert.Equal(expected, kit.Client.State);
        Assert.Equal(status, kit.Client.ConnectionStatus);
        Assert.True(kit.Profile.IsValid);
        Assert.True(kit.Store.HasKey("player_data"));
        Assert.False(string.IsNullOrEmpty(saved));
        if (expected == ClientState.SessionInvalid) Assert.True(kit.Client.ManualSessionRestart);
        // A failed poll shows only in Online: the state remains Working and the status remains
        // Connected.
        if (expected == ClientState.Working) Assert.False(kit.Client.Online);
    }

    [Fact]
    public async Task An_expired_session_is_renewed_and_the_client_returns_to_working()
    {
        await using var kit = await ClientKit.StartAsync("expired-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        string session = kit.Service.SessionId;
        kit.Server.Faults.ExpireSessions = true;
        kit.Client.ForceMessagePoll();
        // The fault stays on until the client is seen leaving Working, then goes off so that the
        // new log-in gives a session that lasts. The differing session id at the end proves it is
        // a new one.
        kit.Until(() => kit.Client.State == ClientState.Authentication, "Authentication");
        kit.Server.Faults.ExpireSessions = false;
        kit.Until(() => kit.Client.State == ClientState.Working, "Working again");
        Assert.NotEqual(session, kit.Service.SessionId);
    }

    /// <summary>
    /// Each fault hits the very first log-in. The client must stay in Authentication, show the
    /// matching status with a text, and log in by itself once the fault is gone.
    /// </summary>
    [Theory]
    [InlineData("Ban", ClientConnectionStatus.Banned)]
    [InlineData("Maintenance", ClientConnectionStatus.ServerMaintenance)]
    [InlineData("Connection.Refuse", ClientConnectionStatus.NoServerConnection)]
    [InlineData("Code.AuthService/Auth=InternalError", ClientConnectionStatus.ProtocolError)]
    public async Task A_failed_log_in_shows_its_connection_status_and_retries(string fault, ClientConnectionStatus status)
    {
        await using var kit = await ClientKit.StartAsync("login-" + fault.Replace('/', '-'));
        // The fault is in place before the first log-in answer is read.
        Apply(kit.Server.Faults, fault);
        kit.Until(() => kit.Client.ConnectionStatus == status, status.ToString());
        Assert.Equal(ClientState.Authentication, kit.Client.State);
        Assert.False(string.IsNullOrEmpty(kit.Client.ConnectionStatusString));

        kit.Server.Faults.Reset();
        // The retry comes once its pause is over on the client's clock.
        kit.FreezeClock();
        // The wait time is in seconds and the clock in milliseconds. FreezeClock has to run first,
        // as it overwrites Now; after that, only this jump can bring the retry due.
        kit.Now += (long)(Client.AuthRetryWaitTime * 1000);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working after the retry");
    }
}
