using Engine;
using Korv;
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
