using Engine;
using Korv;
using OstrelLog;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>A second player on the kit's server: its own request service and session, run by the kit's frames.</summary>
internal sealed class Peer
{
    private sealed class Host : Behaviour { }

    public readonly RemoteWebService Service = new(SharedTypes.PlatformType.STEAM_WINDOWS);
    public readonly ChatServiceProxy Chat;
    public AuthResponse2 Auth = null!;

    public Peer(ClientKit kit, string deviceHash)
    {
        Service.Config.BaseUrl = kit.Server.Address;
        Chat = new ChatServiceProxy(Service);
        new SceneObject("peer").AddComponent<Host>().StartRoutine(Service.ServiceWebRequests());
        (AuthResponse2, ResponseCode)? got = null;
        new AuthServiceProxy(Service).Auth(deviceHash, SharedTypes.PlatformType.STEAM_WINDOWS, "peer", "model", "os", deviceHash, true, (a, c) => got = (a, c));
        kit.Until(() => got != null, "the peer's log-in");
        Assert.Equal(ResponseCode.OK, got!.Value.Item2);
        Auth = got.Value.Item1;
        Service.IntegrityData.SessionHash.Key = Auth.SessionKey!;
        Service.SessionId = Convert.ToBase64String(Auth.SessionId!);
        Service.PlayerId = Auth.PlayerId;
    }

    public ChatSendRequestResult Say(ClientKit kit, string channel, string text)
    {
        ChatSendRequestResult? result = null;
        Chat.SendText(channel, "Peer", 7, text, new ChatMessageMetaData { TagString = "helper pvp_top3:2" }, (r, _) => result = r);
        kit.Until(() => result != null, "the peer's text");
        return result!;
    }
}

public sealed class ChatTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("korv-chat-words-").FullName;

    public void Dispose()
    {
        Resources.Reset();
        Directory.Delete(_content, recursive: true);
    }

    private static void WaitForFetch(ClientKit kit, int lastId)
    {
        ChatManager chat = kit.Profile.ChatManager;
        kit.Until(() =>
        {
            chat.ForceUpdate();
            return chat.LastMessageId >= lastId && !chat.IsUpdating;
        }, "chat message " + lastId);
    }

    [Fact]
    public async Task Players_of_one_channel_read_each_others_texts_cut_and_masked_with_the_servers_sender_data()
    {
        await using var kit = await ClientKit.StartAsync("chat-device");
        File.WriteAllLines(Path.Combine(_content, "badwords.txt"), ["crap"]);
        Resources.ContentRoot = _content;
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        ChatManager chat = kit.Profile.ChatManager;
        Assert.True(kit.Client.ChatConfig?.Active);
        chat.SetConfig(kit.Client.ChatConfig);
        chat.SetChannel("en");
        int updates = 0;
        chat.OnMessagesUpdated += () => updates++;

        var peer = new Peer(kit, "chat-peer-device");
        Assert.Equal(ChatResponseStatus.Ok, peer.Say(kit, "en", "hello").Status);
        Assert.Equal(ChatResponseStatus.Ok, peer.Say(kit, "de", "hallo").Status);
        Assert.Equal(ChatResponseStatus.Failed, peer.Say(kit, "en", "   ").Status);
        WaitForFetch(kit, 1);
        ChatMessage first = Assert.Single(chat.MessageHistory);
        Assert.Equal(("hello", peer.Auth.PlayerId, 1), (first.Message, first.Sender, first.Id));
        // A player without a stored profile is named as it asked; its tags arrive parsed.
        Assert.Equal(("Peer", 7), (first.SenderName, first.SenderLevel));
        Assert.Equal([("helper", 1), ("pvp_top3", 2)], first.Meta!.Tags!.Select(t => (t.Id, t.Counter)));
        Assert.True(updates > 0);

        string text = "that is crap " + new string('x', 250);
        chat.SendMessage(text);
        WaitForFetch(kit, 2);
        ChatMessage own = chat.MessageHistory.Last();
        Assert.Equal(kit.Client.PlayerId, own.Sender);
        Assert.Equal(ChatManager.MaxMessageLength, own.Message!.Length);
        Assert.Equal("that is **** " + new string('x', 187), own.Message);
        // The player's name and level are the ones of the committed profile.
        Assert.Equal((kit.Profile.PlayerName, kit.Profile.Level), (own.SenderName, own.SenderLevel));

        // A channel change replaces the history with the new channel's.
        chat.SetChannel("de");
        kit.Until(() => !chat.ForceReload && !chat.IsUpdating, "the channel's history");
        Assert.Equal(["hallo"], chat.MessageHistory.Select(m => m.Message));
    }

    [Fact]
    public async Task Announcements_travel_once_and_a_channel_keeps_only_its_newest_messages()
    {
        await using var kit = await ClientKit.StartAsync("announce-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        ChatManager chat = kit.Profile.ChatManager;
        chat.SetConfig(new SharedTypes.ChatClientConfig { Active = true, AnnounceRarityCard = 1, AnnounceList = "" });
        chat.SetChannel("en");
        chat.SendAnnounce(ChatAnnounceOperation.Craft, "tower_a", 3, false);
        chat.SendAnnounce(ChatAnnounceOperation.Craft, "tower_a", 3, false);
        chat.SendAnnounce(ChatAnnounceOperation.Drop, "tower_b", 4, false);
        WaitForFetch(kit, 2);
        Assert.Equal([("craft", "tower_a", 3), ("drop", "tower_b", 4)],
            chat.MessageHistory.Select(m => (m.Announce!.Operation, m.Announce.StrParam, m.Announce.IntParam)));

        var peer = new Peer(kit, "flood-peer-device");
        for (int i = 0; i < Korv.Server.ReferenceServer.ChatHistoryLimit + 5; i++)
        {
            peer.Chat.SendText("en", "Peer", 1, "m" + i, null, null);
        }
        peer.Say(kit, "en", "last");
        WaitForFetch(kit, Korv.Server.ReferenceServer.ChatHistoryLimit + 8);
        Assert.Equal(ChatManager.HistoryItemsCount, chat.MessageHistory.Count);
        Assert.Equal("last", chat.MessageHistory.Last().Message);
        // Ids keep increasing across the server's cut: the newest holds the count of all messages sent.
        Assert.Equal(Korv.Server.ReferenceServer.ChatHistoryLimit + 8, chat.LastMessageId);

        // After a reload from message 0 the server hands out only what it kept.
        chat.SetChannel("en");
        chat.ForceUpdate();
        kit.Until(() => !chat.ForceReload && !chat.IsUpdating, "the reload");
        Assert.Equal(Korv.Server.ReferenceServer.ChatHistoryLimit, chat.MessageHistory.Count);
    }
}

public class ClientRequestTests
{
    private sealed class PauseRecorder : IStatisticProvider
    {
        public readonly List<string> Calls = [];
        public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) { }
        public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) { }
        public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) { }
        public void LimitIncreasedEvent(string type) { }
        public void CriticalErrorEvent(string error) { }
        public void Stop() => Calls.Add("Stop");
        public void Start(bool sendDeferredEvents) => Calls.Add("Start " + sendDeferredEvents);
    }

    /// <summary>Calls an operation and waits for its one answer, which may be null.</summary>
    private static T Ask<T>(ClientKit kit, Action<Action<T>> operation)
    {
        (bool Done, T Value) got = (false, default!);
        operation(v => got = (true, v));
        kit.Until(() => got.Done, "the answer");
        return got.Value;
    }

    /// <summary>Each operation's answer from the server, then its failure value when the server refuses it.</summary>
    [Theory]
    [InlineData("ShopService/FetchShopSettings")]
    [InlineData("ShopService/FetchTimeOffersSettings")]
    [InlineData("ShopService/ValidateLimitedItem")]
    [InlineData("ShopService/UpdateLimitedItem")]
    [InlineData("ProfileService/FetchFriendHelpData")]
    [InlineData("GMEventService/GetGMEvents")]
    [InlineData("RandomShopService/GetRandomShopConfig")]
    public async Task An_operation_gives_the_servers_answer_or_its_failure_value(string method)
    {
        await using var kit = await ClientKit.StartAsync("operation-" + method.Replace('/', '-'));
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Client c = kit.Client;
        Func<object?> run = method switch
        {
            "ShopService/FetchShopSettings" => () => Ask<PremiumShopSettings?>(kit, c.FetchShopSettings),
            "ShopService/FetchTimeOffersSettings" => () => Ask<TimeOffersUpdate?>(kit, c.FetchTimeOffersSettings),
            "ShopService/ValidateLimitedItem" => () => Ask<PremiumShopTransactionState>(kit, cb => c.ValidateLimitedItem("limited_pack", cb)),
            "ShopService/UpdateLimitedItem" => () => Ask<bool>(kit, cb => c.UpdateLimitedItem("limited_pack", cb)),
            "ProfileService/FetchFriendHelpData" => () => Ask<FetchFriendHelpResult?>(kit, cb => c.FetchFriendHelpData("help-1", cb)),
            "GMEventService/GetGMEvents" => () => Ask<GetGMEventsResult?>(kit, cb => c.UpdateGMEvents(0, cb)),
            _ => () => Ask<GetRandomShopConfigResult?>(kit, cb => c.UpdateRandomShopContent(0, cb)),
        };
        object? answer = run();
        switch (answer)
        {
            case PremiumShopSettings settings: Assert.Equal("shop_config", settings.ServerConfig?.Id); break;
            case PremiumShopTransactionState state: Assert.Equal(PremiumShopTransactionState.Successful, state); break;
            case bool updated: Assert.True(updated); break;
            case FetchFriendHelpResult help: Assert.True(help.Expired); break;
            case GetGMEventsResult events: Assert.Equal(kit.Rules.EventsVersion, events.Version); break;   // the game's rules hold events
            case GetRandomShopConfigResult shop: Assert.Equal(LocalShopContent.RandomShopVersion, shop.Version); break;   // the game's rules hold a newer one
            case TimeOffersUpdate: break;
            default: Assert.Fail("no answer for " + method + ": " + answer); break;
        }

        kit.Server.Faults.SetCode(method, ResponseCode.InternalError);
        object? failure = run();
        object? expected = method switch
        {
            "ShopService/ValidateLimitedItem" => PremiumShopTransactionState.ValidationFailed,
            "ShopService/UpdateLimitedItem" => false,
            _ => null,
        };
        Assert.Equal(expected, failure);
    }

    private static readonly string LimitedProduct = LocalShopContent.LumenForPremium(LocalShopContent.LimitedLumenTier);

    private static int TotalPurchased(ClientKit kit, string product) =>
        Ask<PremiumShopSettings?>(kit, kit.Client.FetchShopSettings)!.PurchaseData?.SingleOrDefault(p => p.ProductId == product)?.TotalPurchased ?? 0;

    /// <summary>What a test sends between a purchase and the same purchase asked again: calls the server refuses.</summary>
    public enum Between
    {
        Nothing,
        /// <summary>4,096 numbered calls of sessions the server never gave, under the player's id and the purchase's number and bytes.</summary>
        MadeUpSessions,
        /// <summary>16 numbered calls whose session ids are 256K characters long.</summary>
        OverLongSessionIds,
        /// <summary>Numbered calls of the player's session with a wrong digest (one of them the purchase's very bytes and number) and with none.</summary>
        BadDigests,
        /// <summary>A numbered call of the player's session, its digest right, naming another player.</summary>
        WrongPlayer,
    }

    /// <summary>The calls <paramref name="between"/> stands for, sent as <paramref name="wire"/>'s player would not, with the code each must get.</summary>
    private static async Task<List<(int? Code, ResponseCode Expected)>> SendRefusedAsync(RawWire wire, Between between, byte[] purchase)
    {
        var sent = new List<(string Session, uint Player, byte[]? Key, string Number, ResponseCode Expected)>();
        byte[] wrongKey = new byte[16];
        switch (between)
        {
            case Between.MadeUpSessions:
                // Ids as the server gives them (Base64 of 16 bytes), none of them given.
                for (int i = 0; i < 4096; i++)
                {
                    byte[] id = new byte[16];
                    BitConverter.TryWriteBytes(id, i);
                    id[15] = 0xA5;
                    sent.Add((Convert.ToBase64String(id), wire.PlayerId, wire.Key, "41", ResponseCode.ExpiredSessionId));
                }
                break;
            case Between.OverLongSessionIds:
                for (int i = 0; i < 16; i++)
                    sent.Add((i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + new string('s', (256 << 10) - 2), wire.PlayerId, wire.Key, "41",
                        ResponseCode.ExpiredSessionId));
                break;
            case Between.BadDigests:
                sent.Add((wire.SessionId, wire.PlayerId, wrongKey, "41", ResponseCode.DataCorruption));
                sent.Add((wire.SessionId, wire.PlayerId, wrongKey, "43", ResponseCode.DataCorruption));
                sent.Add((wire.SessionId, wire.PlayerId, null, "43", ResponseCode.DataCorruption));
                break;
            case Between.WrongPlayer:
                sent.Add((wire.SessionId, wire.PlayerId + 1, wire.Key, "43", ResponseCode.InvalidSessionId));
                break;
        }
        var codes = new (int? Code, ResponseCode Expected)[sent.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, sent.Count), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            var (session, player, key, number, expected) = sent[i];
            codes[i] = ((await wire.SendAsAsync("ShopService/UpdateLimitedItem", session, player, key, number, purchase)).Code, expected);
        });
        return [.. codes];
    }

    // The server takes a call asked again (the same number and the very same bytes in the same session: the client asks
    // one again when its answer came too late) as the one it handled, and answers it so; a new number, or other bytes
    // under the same number, is a new call. Two purchases of one product are two calls with the same bytes.
    // Where the answers kept for such calls outgrow the server's bound they go, and a call asked again is handled again,
    // as by a server without the guard: the server's memory stays bounded whatever its answers carry.
    // Calls the server refuses (sessions it never gave, ids longer than any it gives, wrong digests, another player)
    // keep nothing, so however many come between a purchase and its repeat they neither push it out nor take its place.
    [Theory]
    [InlineData(64L << 20, Between.Nothing, 2)]
    [InlineData(1L, Between.Nothing, 3)]
    [InlineData(64L << 20, Between.MadeUpSessions, 2)]
    [InlineData(64L << 20, Between.OverLongSessionIds, 2)]
    [InlineData(64L << 20, Between.BadDigests, 2)]
    [InlineData(64L << 20, Between.WrongPlayer, 2)]
    public async Task A_call_asked_again_with_its_number_and_bytes_is_answered_as_the_one_handled_and_a_new_number_is_a_new_call(
        long keptCallBytes, Between between, int limitedPurchases)
    {
        await using var kit = await ClientKit.StartAsync("repeat-guard-kit", serverOptions: o => o.MaxKeptCallBytes = keptCallBytes);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync("repeat-guard-device-000001");
        string other = LocalShopContent.LumenForPremium(LocalShopContent.DiscountedLumenTier);
        var answers = new List<(int? Code, bool Updated)>();
        var refused = new List<(int? Code, ResponseCode Expected)>();
        foreach (var (number, product) in new[] { ("41", LimitedProduct), ("41", LimitedProduct), ("42", LimitedProduct), ("42", other) })
        {
            wire.RequestNumber = number;
            var (_, code, body) = await wire.SendAsync("ShopService/UpdateLimitedItem", RawWire.Arg(product));
            answers.Add((code, Zovev.Deserialize<bool>(body)));
            if (answers.Count > 1) continue;
            // The kit's own client keeps one call of its session there meanwhile, whichever it is.
            var held = (kit.Server.KeptCallsHeld.Calls, kit.Server.KeptCallOf(wire.SessionId));
            refused = await SendRefusedAsync(wire, between, RawWire.Arg(product));
            Assert.Equal(held, (kit.Server.KeptCallsHeld.Calls, kit.Server.KeptCallOf(wire.SessionId)));
        }

        Assert.All(answers, a => Assert.Equal(((int?)ResponseCode.OK, true), a));
        Assert.All(refused, r => Assert.Equal((int?)r.Expected, r.Code));
        // Each call read counts once, the refused and the repeated among them.
        Assert.Equal(4 + refused.Count, kit.Server.Faults.CallsOf("ShopService/UpdateLimitedItem"));
        Assert.Equal(limitedPurchases, TotalPurchased(kit, LimitedProduct));
        Assert.Equal(1, TotalPurchased(kit, other));
    }

    // A numbered call the server refuses keeps nothing, whatever it names: a server with none kept holds none after
    // many of them, and holds the player's own numbered call after it.
    [Theory]
    [InlineData("a session never given", ResponseCode.ExpiredSessionId)]
    [InlineData("a session id of 256K characters", ResponseCode.ExpiredSessionId)]
    [InlineData("an expired session", ResponseCode.ExpiredSessionId)]
    [InlineData("a session taken over by a later log-in", ResponseCode.InvalidSessionId)]
    [InlineData("another player", ResponseCode.InvalidSessionId)]
    [InlineData("a wrong digest", ResponseCode.DataCorruption)]
    [InlineData("no digest", ResponseCode.DataCorruption)]
    [InlineData("another protocol version", ResponseCode.VersionMismatch)]
    public async Task A_numbered_call_the_server_refuses_keeps_nothing(string refusal, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        const string device = "refused-repeat-device-01";
        await wire.LoginAsync(device);
        var (session, player, key) = (wire.SessionId, wire.PlayerId, wire.Key);
        if (refusal == "a session taken over by a later log-in")
        {
            using var later = new RawWire(kit.Server.Address);
            await later.LoginAsync(device);
        }
        kit.Server.Faults.ExpireSessions = refusal == "an expired session";
        kit.Server.Faults.VersionMismatch = refusal == "another protocol version";
        byte[] purchase = RawWire.Arg(LimitedProduct);
        for (int i = 0; i < 16; i++)
        {
            string number = (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (_, code, _) = refusal switch
            {
                "a session never given" => await wire.SendAsAsync("ShopService/UpdateLimitedItem", Convert.ToBase64String([.. new byte[15], (byte)i]), player, key, number, purchase),
                "a session id of 256K characters" => await wire.SendAsAsync("ShopService/UpdateLimitedItem", number + new string('s', (256 << 10) - 3), player, key, number, purchase),
                "another player" => await wire.SendAsAsync("ShopService/UpdateLimitedItem", session, player + 1, key, number, purchase),
                "a wrong digest" => await wire.SendAsAsync("ShopService/UpdateLimitedItem", session, player, new byte[16], number, purchase),
                "no digest" => await wire.SendAsAsync("ShopService/UpdateLimitedItem", session, player, null, number, purchase),
                _ => await wire.SendAsAsync("ShopService/UpdateLimitedItem", session, player, key, number, purchase),
            };
            Assert.Equal((int)expected, code);
        }
        Assert.Equal((0, 0L), kit.Server.KeptCallsHeld);

        kit.Server.Faults.Reset();
        // A numbered log-in is not kept either: it has no session.
        using var fresh = new RawWire(kit.Server.Address) { RequestNumber = "1" };
        await fresh.LoginAsync("refused-repeat-device-02");
        var (_, taken, _) = await fresh.SendAsync("ShopService/UpdateLimitedItem", purchase);
        Assert.Equal((int)ResponseCode.OK, taken);
        Assert.Equal(1, kit.Server.KeptCallsHeld.Calls);
        Assert.Equal("1", kit.Server.KeptCallOf(fresh.SessionId)?.Number);
    }

    // What the guard keeps stays within its bound, counting the session ids it is kept under and the digests of the calls
    // with their answers: players each making a numbered call fill it past the bound, the oldest calls go, and the latest
    // one asked again is still answered as the one handled. The least a kept call holds is reckoned here from what went
    // over the wire (a session id's characters at two bytes each, a 32-byte digest of its bytes, its answer).
    [Theory]
    [InlineData(4L << 10, 64)]
    [InlineData(8L << 10, 128)]
    public async Task What_the_repeat_guard_keeps_stays_within_its_bound_with_the_session_ids_it_is_kept_under(long bound, int players)
    {
        await using var kit = await ServerKit.StartAsync(o => o.MaxKeptCallBytes = bound);
        string product = LocalShopContent.LumenForPremium(LocalShopContent.DiscountedLumenTier);
        var wires = new List<RawWire>();
        try
        {
            for (int i = 0; i < players; i++)
            {
                var wire = new RawWire(kit.Server.Address);
                wires.Add(wire);
                await wire.LoginAsync($"repeat-guard-bound-{i:D6}");
                wire.RequestNumber = "7";
                var (_, code, body) = await wire.SendAsync("ShopService/UpdateLimitedItem", RawWire.Arg(product));
                Assert.Equal(((int?)ResponseCode.OK, true), (code, Zovev.Deserialize<bool>(body)));
                long least = 2L * wire.SessionId.Length + 32 + body.Length;
                var (calls, bytes) = kit.Server.KeptCallsHeld;
                Assert.True(calls >= 1, "the latest call is kept");
                Assert.True(calls * least <= bound, $"{calls} calls kept of at least {least} bytes each, over the bound of {bound}");
                Assert.True(bytes <= bound, $"{bytes} bytes counted, over the bound of {bound}");
            }
            var last = wires[^1];
            var (_, again, answer) = await last.SendAsync("ShopService/UpdateLimitedItem", RawWire.Arg(product));
            Assert.Equal(((int?)ResponseCode.OK, true), (again, Zovev.Deserialize<bool>(answer)));

            last.RequestNumber = null;
            var (_, fetched, settings) = await last.SendAsync("ShopService/FetchShopSettings");
            Assert.Equal((int?)ResponseCode.OK, fetched);
            Assert.Equal(players, Zovev.Deserialize<PremiumShopSettings>(settings).PurchaseData?.Single(p => p.ProductId == product).TotalPurchased);
        }
        finally
        {
            foreach (var wire in wires) wire.Dispose();
        }
    }

    // A purchase the game's own server in the process handled and answered later than the time-out is asked again at a
    // longer wait: the caller hears once that it went through, and the server counts it once.
    [Fact]
    public async Task A_limited_purchase_the_games_own_server_answered_too_late_is_heard_once_as_taken_and_counted_once()
    {
        await using var kit = await ClientKit.StartAsync("late-purchase-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Preferences.Store = new InMemoryPreferenceStore();
        ServerSwitch.Switch(ServerSwitch.ServerType.Local);
        ServerSwitch.LocalServerUrl = kit.Server.Address;
        int usual = Farholt.WebResponse.Timeout;
        var heard = new List<bool>();
        try
        {
            // The first try's answer held back far past the time-out (the client's abort at its time-out ends the hold), so it
            // times out however late a loaded machine lets the client start waiting for it.
            Farholt.WebResponse.Timeout = 300;
            kit.Server.Faults.StallTime = TimeSpan.FromSeconds(30);
            kit.Server.Faults.StallNext("ShopService/UpdateLimitedItem");
            kit.Client.UpdateLimitedItem(LimitedProduct, heard.Add);
            kit.Until(() => heard.Count > 0, "the purchase's answer");
            kit.Frames(10);
        }
        finally
        {
            Farholt.WebResponse.Timeout = usual;
        }

        Assert.Equal([true], heard);
        // The try and its repeats (a loaded machine may answer a repeat later than its longer wait too), counted once.
        Assert.True(kit.Server.Faults.CallsOf("ShopService/UpdateLimitedItem") >= 2);
        Assert.Equal(1, TotalPurchased(kit, LimitedProduct));
        Assert.True(kit.Service.OwnServerTimeOuts >= 1);
    }

    [Fact]
    public async Task Another_players_information_reaches_the_profile()
    {
        await using var kit = await ClientKit.StartAsync("info-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        var lines = new List<string>();
        Log.Callback = (_, _, line) => { lock (lines) lines.Add(line); };
        try
        {
            kit.Profile.UpdateOpponentInfo(kit.Client.PlayerId);
            string expected = $"id={kit.Client.PlayerId} name={kit.Profile.PlayerName} level={kit.Profile.Level}";
            kit.Until(() => { lock (lines) return lines.Any(l => l.Contains("Received player info update") && l.Contains(expected)); }, "the player info");
        }
        finally
        {
            Log.Callback = null;
        }
    }

    [Fact]
    public async Task A_profile_reset_starts_a_new_profile_under_the_kept_name_commits_it_and_logs_in_again()
    {
        var statistics = new PauseRecorder();
        await using var kit = await ClientKit.StartAsync("reset-device", statistics);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Assert.True(kit.Profile.DoSetName("Keeper"));
        kit.Profile.Data.Level = 9;
        string oldCommit = kit.Profile.VersionedData!.Version.CommitId!;

        bool? done = null;
        kit.Client.ResetProfile(ok => done = ok);
        kit.Until(() => done != null, "the reset");
        Assert.True(done);
        Assert.Equal(("Keeper", 1), (kit.Profile.PlayerName, kit.Profile.Level));
        Assert.NotEqual(0, kit.Profile.Data.LastLoginUnixTimestamp);
        kit.Until(() => kit.Client.State == ClientState.Working && kit.Client.CommitStatus == Client.ProfileCommitStatus.None
            && Client.NumCommitsInFlight == 0, "Working after the reset");
        var stored = kit.Server.Store.GetProfile(kit.Client.PlayerId)!;
        Assert.NotEqual(oldCommit, stored.CommitId);
        Assert.Equal(stored.CommitId, kit.Profile.VersionedData!.Version.BaseCommitId);
        // The statistics pause once around the reset and go on after the next log-in.
        Assert.Equal(["Stop", "Start True"], statistics.Calls);

        // A refused reset keeps the profile as it is and also logs in again.
        kit.Server.Faults.SetCode("ProfileService/ResetProfile", ResponseCode.InternalError);
        string commit = kit.Profile.VersionedData.Version.CommitId!;
        done = null;
        kit.Client.ResetProfile(ok => done = ok);
        kit.Until(() => done != null, "the refused reset");
        Assert.False(done);
        Assert.Equal(ClientState.Authentication, kit.Client.State);
        Assert.Equal(commit, kit.Profile.VersionedData.Version.CommitId);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working after the refused reset");
        Assert.Equal(["Stop", "Start True"], statistics.Calls);
    }

    [Fact]
    public async Task A_failed_league_data_fetch_at_start_up_passes_on_to_working()
    {
        await using var kit = await ClientKit.StartAsync("pvp-fetch-device");
        kit.Server.Faults.SetCode("ProfileService/FetchPvpData", ResponseCode.InternalError);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Assert.True(kit.Profile.IsValid);
    }

    public static TheoryData<string, string> LateAnswers => new()
    {
        { "InvalidateSession", "ExpiredSessionId" },
        { "InvalidateSession", "MaintanenceMode" },
        { "VersionMismatch", "ExpiredSessionId" },
        { "VersionMismatch", "InvalidSessionId" },
        { "VersionMismatch", "MaintanenceMode" },
        { "Maintenance", "ExpiredSessionId" },
        { "Maintenance", "InvalidSessionId" },
    };

    /// <summary>An answer that arrives after the client entered a failure state leaves it there.</summary>
    [Theory]
    [MemberData(nameof(LateAnswers))]
    public async Task A_late_answer_never_pulls_the_client_out_of_a_failure_state(string failure, string lateCode)
    {
        await using var kit = await ClientKit.StartAsync("late-" + failure + "-" + lateCode);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        ClientState expected;
        switch (failure)
        {
            case "InvalidateSession":
                kit.Client.InvalidateSession(false);
                expected = ClientState.SessionInvalid;
                break;
            case "VersionMismatch":
                kit.Server.Faults.VersionMismatch = true;
                expected = ClientState.VersionMismatch;
                break;
            default:
                kit.Server.Faults.Maintenance = true;
                expected = ClientState.ServerMaintenance;
                break;
        }
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Client.State == expected && !kit.Service.IsBusy && kit.Service.QueuedCount == 0, expected.ToString());
        kit.Server.Faults.Reset();

        kit.Server.Faults.SetCode("ProfileService/GetLeagueRank", Enum.Parse<ResponseCode>(lateCode));
        Assert.Equal(-1, Ask<int>(kit, kit.Client.GetLeagueRank));
        for (int i = 0; i < 10; i++) kit.World.Step(1f / 60f);
        Assert.Equal(expected, kit.Client.State);
    }

    [Fact]
    public async Task Neither_the_session_key_nor_the_hashed_device_id_reaches_the_log()
    {
        var lines = new List<string>();
        Log.Callback = (_, _, line) => { lock (lines) lines.Add(line); };
        try
        {
            await using var kit = await ClientKit.StartAsync("secret-device-id");
            kit.Until(() => kit.Client.State == ClientState.Working, "Working");
            kit.Client.ForceMessagePoll();
            uint polls = kit.Client.FetchMessagesRequestCount;
            kit.Until(() => kit.Client.FetchMessagesRequestCount > polls && !kit.Service.IsBusy, "a poll");

            string key = Convert.ToBase64String(kit.Server.Store.FindSession(kit.Service.SessionId)!.Key);
            string deviceHash = Client.ComputeHash("secret-device-id");
            lock (lines)
            {
                Assert.NotEmpty(lines);
                Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.Contains(deviceHash, StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.Callback = null;
        }
    }
}

public sealed class ChatServerTests : IDisposable
{
    // The folder of the databases of the servers the test starts, removed after it.
    private readonly string _data = Directory.CreateTempSubdirectory("korv-chat-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // A database of its own for each server the test starts.
    private string NewDatabase() => Path.Combine(Directory.CreateDirectory(Path.Combine(_data, Guid.NewGuid().ToString("N"))).FullName, "server.db");

    [Theory]
    [InlineData("text", "en", "hello", ChatResponseStatus.Ok)]
    [InlineData("text", "en", "", ChatResponseStatus.Failed)]
    [InlineData("text", null, "hello", ChatResponseStatus.Failed)]
    [InlineData("text", "long-channel", "hello", ChatResponseStatus.Failed)]
    [InlineData("craft", "en", "tower_a", ChatResponseStatus.Ok)]
    [InlineData("share", "en", "tower_a|1|1", ChatResponseStatus.Ok)]
    [InlineData("boast", "en", "tower_a", ChatResponseStatus.Failed)]
    [InlineData("craft", "en", null, ChatResponseStatus.Failed)]
    public async Task The_chat_takes_only_well_formed_posts(string kind, string? channel, string? text, ChatResponseStatus expected)
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Login();
        var chat = new ChatServiceProxy(kit.Service);
        if (channel == "long-channel") channel = new string('c', Korv.Server.ReferenceServer.ChatMaxFieldLength + 1);
        var (result, code) = kit.Call<ChatSendRequestResult>(cb =>
        {
            if (kind == "text") chat.SendText(channel, "n", 1, text, null, cb);
            else chat.SendAnnounce(channel, "n", 1, new ChatMessageAnnounceData { Operation = kind, StrParam = text, IntParam = 2 }, null, cb);
        });
        Assert.Equal(ResponseCode.OK, code);
        Assert.Equal(expected, result.Status);
        if (expected == ChatResponseStatus.Ok) Assert.Equal(1, result.SentMessage!.Id);
    }

    private static async Task<ChatSendRequestResult> Post(RawWire wire, string channel, string text)
    {
        var (_, code, body) = await wire.SendAsync("ChatService/SendText", RawWire.Arg(channel), RawWire.Arg("n"), RawWire.Arg(1), RawWire.Arg(text), RawWire.Arg(new ChatMessageMetaData()));
        Assert.Equal((int)ResponseCode.OK, code);
        return Zovev.Deserialize<ChatSendRequestResult>(body);
    }

    private static async Task<ChatGetRequestResult> Read(RawWire wire, string channel, int after)
    {
        var (_, code, body) = await wire.SendAsync("ChatService/Get", RawWire.Arg(channel), RawWire.Arg(after));
        Assert.Equal((int)ResponseCode.OK, code);
        return Zovev.Deserialize<ChatGetRequestResult>(body);
    }

    [Fact]
    public async Task One_player_opens_a_few_channels_at_most_and_the_others_keep_room_for_theirs()
    {
        const int perPlayer = Korv.Server.ReferenceServer.ChatMaxChannelsPerPlayer;
        await using var kit = await ServerKit.StartAsync();
        using var greedy = new RawWire(kit.Server.Address);
        using var other = new RawWire(kit.Server.Address);
        await greedy.LoginAsync("chat-greedy-device-01");
        await other.LoginAsync("chat-other-device-001");

        for (int i = 0; i < perPlayer; i++)
            Assert.Equal(ChatResponseStatus.Ok, (await Post(greedy, "g" + i, "hi")).Status);
        Assert.Equal(ChatResponseStatus.Failed, (await Post(greedy, "one-too-many", "hi")).Status);
        // Channels already open take the player's messages, and another player opens its own.
        var again = await Post(greedy, "g0", "again");
        Assert.Equal((ChatResponseStatus.Ok, 2), (again.Status, again.SentMessage!.Id));
        Assert.Equal(ChatResponseStatus.Ok, (await Post(other, "g1", "hello")).Status);
        Assert.Equal(ChatResponseStatus.Ok, (await Post(other, "o0", "mine")).Status);

        Assert.Equal(["again"], (await Read(greedy, "g0", 1)).Messages!.Select(m => m.Message));
        Assert.Equal(0, (await Read(greedy, "nobody-here", 0)).NewMessagesCount);
    }

    [Fact]
    public async Task A_channel_nobody_used_for_its_idle_time_is_freed_and_opened_again_numbers_on()
    {
        const int perPlayer = Korv.Server.ReferenceServer.ChatMaxChannelsPerPlayer;
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync("chat-idle-device-0001");
        for (int i = 0; i < perPlayer; i++)
            await Post(wire, "c" + i, "hi");
        await Post(wire, "c0", "second");

        kit.Server.Faults.ClockSkew = Korv.Server.ReferenceServer.ChatIdleTime - TimeSpan.FromMinutes(1);
        // A read keeps its channel in use; the others go idle.
        Assert.Equal(1, (await Read(wire, "c1", 0)).NewMessagesCount);
        kit.Server.Faults.ClockSkew = Korv.Server.ReferenceServer.ChatIdleTime + TimeSpan.FromMinutes(1);

        Assert.Equal(ChatResponseStatus.Ok, (await Post(wire, "fresh", "hi")).Status);
        Assert.Equal(1, (await Read(wire, "c1", 0)).NewMessagesCount);
        Assert.Equal(0, (await Read(wire, "c0", 0)).NewMessagesCount);
        // A reader that had seen the old channel's two messages sees the new one.
        var reopened = await Post(wire, "c0", "back");
        Assert.Equal(ChatResponseStatus.Ok, reopened.Status);
        Assert.True(reopened.SentMessage!.Id > 2, $"numbered {reopened.SentMessage.Id}");
        Assert.Equal(["back"], (await Read(wire, "c0", 2)).Messages!.Select(m => m.Message));
    }

    /// <summary>A clock a test moves by hand.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private async Task<Korv.Server.ReferenceServer> StartWithClock(ManualClock clock, params string[] openChannels) =>
        await Korv.Server.ReferenceServer.StartAsync(new Korv.Server.ServerOptions
        {
            Port = 0,
            DatabasePath = NewDatabase(),
            Clock = clock,
            OpenChatChannels = openChannels.Length > 0 ? openChannels : [Korv.Server.ReferenceServer.ChatGlobalChannel],
        });

    [Fact]
    public async Task Players_logging_in_afresh_from_one_address_open_a_few_channels_a_minute_and_a_share_at_most()
    {
        const int perMinute = Korv.Server.ReferenceServer.ChatNewChannelsPerAddressPerMinute, share = Korv.Server.ReferenceServer.ChatMaxChannelsPerAddress;
        var clock = new ManualClock();
        await using var server = await StartWithClock(clock);
        var players = new List<RawWire>();
        for (int i = 0; i < 16; i++)
        {
            var wire = new RawWire(server.Address);
            await wire.LoginAsync($"chat-flood-device-{i:D4}");
            players.Add(wire);
        }
        var open = new HashSet<string>();
        // Each player tries each of its channels that is not open yet.
        async Task<int> OpenAll()
        {
            int opened = 0;
            for (int i = 0; i < players.Count; i++)
                for (int c = 0; c < Korv.Server.ReferenceServer.ChatMaxChannelsPerPlayer; c++)
                {
                    string name = $"p{i}-c{c}";
                    if (!open.Contains(name) && (await Post(players[i], name, "mine")).Status == ChatResponseStatus.Ok && open.Add(name)) opened++;
                }
            return opened;
        }
        try
        {
            var opened = new List<int> { await OpenAll() };
            clock.Now += TimeSpan.FromMinutes(1);
            opened.Add(await OpenAll());
            clock.Now += TimeSpan.FromMinutes(1);
            opened.Add(await OpenAll());
            // The first minute's channels take new posts; a channel past the share was never opened.
            Assert.Equal([perMinute, share - perMinute, 0], opened);
            Assert.Equal(2, (await Post(players[0], "p0-c0", "again")).SentMessage!.Id);
            Assert.Equal(0, (await Read(players[^1], $"p{players.Count - 1}-c3", 0)).NewMessagesCount);
            // Every player posts to the global channel all along.
            for (int i = 0; i < players.Count; i++)
                Assert.Equal((ChatResponseStatus.Ok, i + 1), await Post(players[i], Korv.Server.ReferenceServer.ChatGlobalChannel, "hi") is var r ? (r.Status, r.SentMessage!.Id) : default);
        }
        finally
        {
            foreach (var wire in players) wire.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_every_channel_held_the_always_open_channels_still_take_posts(bool byGameRules)
    {
        // The game's language channels are kept open by its rules, or by the options.
        await using var server = byGameRules
            ? await Korv.Server.ReferenceServer.StartAsync(new Korv.Server.ServerOptions
            {
                Port = 0,
                DatabasePath = NewDatabase(),
                GameRules = new Korv.Server.GameServerRules(),
            })
            : await StartWithClock(new ManualClock(), Korv.Server.ReferenceServer.ChatGlobalChannel, "EN");
        for (int i = 0; i < Korv.Server.ReferenceServer.ChatMaxChannels; i++)
            server.PostChatAs("held-" + i, 1000u + (uint)i, "other", 1, "here");
        using var wire = new RawWire(server.Address);
        await wire.LoginAsync("chat-late-device-0001");

        Assert.Equal(ChatResponseStatus.Failed, (await Post(wire, "new-one", "hi")).Status);
        Assert.Equal(ChatResponseStatus.Ok, (await Post(wire, Korv.Server.ReferenceServer.ChatGlobalChannel, "hi")).Status);
        Assert.Equal(ChatResponseStatus.Ok, (await Post(wire, "EN", "hello")).Status);
        Assert.Equal(ChatResponseStatus.Ok, (await Post(wire, "held-0", "hi")).Status);
        Assert.Equal(["hello"], (await Read(wire, "EN", 0)).Messages!.Select(m => m.Message));
    }
}
