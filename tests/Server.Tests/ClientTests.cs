using System.Collections;
using Engine;
using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>The whole client against the reference server: its routine, the profile and a world's frames.</summary>
public sealed class ClientKit : IAsyncDisposable
{
    private sealed class Root : Behaviour, ICoroutineController
    {
        public RoutineHandle DoStartCoroutine(IEnumerator routine) => StartRoutine(routine);
        public void DoStopCoroutine(RoutineHandle? routine) => StopRoutine(routine);
    }

    public readonly string Folder = Directory.CreateTempSubdirectory("korv-client-").FullName;
    public readonly World World = World.CreateForTests();
    public readonly InMemoryPreferenceStore Store = new();
    public ReferenceServer Server { get; private set; } = null!;
    public RemoteWebService Service { get; private set; } = null!;
    public PlayerProfile Profile { get; private set; } = null!;
    public Client Client { get; private set; } = null!;
    private Root _root = null!;

    public static async Task<ClientKit> StartAsync(string deviceId = "client-kit-device")
    {
        var kit = new ClientKit();
        ConstantData.Initialize();
        kit.Server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DatabasePath = Path.Combine(kit.Folder, "server.db"), MessagePollInterval = 1 });
        kit.StartClient(deviceId);
        return kit;
    }

    public void StartClient(string deviceId)
    {
        _root = new SceneObject("root").AddComponent<Root>();
        Service = new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS);
        Service.Config.BaseUrl = Server.Address;
        _root.StartRoutine(Service.ServiceWebRequests());
        Profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, deviceId, Store);
        var map = new WorldMapInfo();
        map.AddZone(new MapZoneInfo { Name = "Zone01_Start", UnlockPrice = 500, UnlockLevel = 1 });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/s1", Type = MapPointType.Story, LevelName = "sPVE_1" });
        Profile.SetWorldMapInfo(map);
        Client = new Client(Service, Profile, null, _root, null, SharedTypes.PlatformType.STEAM_WINDOWS, deviceId, "", "desk");
        Profile.SetAsyncRequestService(Client);
        _root.StartRoutine(Client.ProcessingCoroutine());
        Client.SetCanInitalizeProfile();
    }

    /// <summary>Steps frames (and the profile's tick) until the condition holds, at most 20 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what + "; client in " + Client.State);
            World.Step(1f / 60f);
            Client.UpdateProfile();
            Thread.Sleep(1);
        }
    }

    public async Task RestartServerAsync()
    {
        int port = Server.Port;
        await Server.DisposeAsync();
        Server = await ReferenceServer.StartAsync(new ServerOptions { Port = port, DatabasePath = Path.Combine(Folder, "server.db"), MessagePollInterval = 1 });
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        World.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public class ClientTests
{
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
        string serverCommit = kit.Server.Store.GetProfile(kit.Client.PlayerId)!.CommitId;
        kit.Profile.Data.Name = "Changed Locally";

        kit.Server.Faults.ForceConflict = true;
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.Conflict == ProfileConflict.ServerOverwritesLocalProfile, "the conflict");
        kit.Server.Faults.ForceConflict = false;
        kit.Client.ResolveConflict(ProfileConflictResolution.UseServerProfile);

        Assert.NotEqual("Changed Locally", kit.Profile.Data.Name);
        Assert.Equal(serverCommit, kit.Profile.VersionedData!.Version.BaseCommitId);
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Server.Store.GetProfile(kit.Client.PlayerId)!.CommitId != serverCommit, "the next commit taken");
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
        Assert.NotEqual(committed, kit.Server.Store.GetProfile(player)!.CommitId);
    }
}
