using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using SharedTypes;

namespace Bench;

/// <summary>
/// The chat window's log rebuilt from a full history of 200 messages (texts with markup, tags and
/// announcements), headless at 1280x720 over the game's UI: the time of one rebuild with the rows'
/// layout, its median, p99 and worst against the 5 ms it may take, and the bytes allocated.
/// </summary>
internal static class ChatLogBench
{
    /// <summary>
    /// Supplies a fixed history and does nothing else: its methods are empty and UpdateRequired is
    /// false, so no messages arrive while the rebuild is timed.
    /// </summary>
    private sealed class FullChat : IChatManager
    {
        public bool Active => true;
        public bool IsUpdating => false;
        public bool FastUpdate { get; set; }
        public Queue<ChatMessage> MessageHistory { get; } = new();
        public void ForceUpdate() { }
        public bool UpdateRequired() => false;
        /// <summary>
        /// The empty accessors drop subscribers, so this object can't trigger a rebuild besides the
        /// measured one.
        /// </summary>
        public event Action? OnMessagesUpdated { add { } remove { } }
        public void SetConfig(ChatClientConfig? clientConfig) { }
        public void SetChannel(string? channel) { }
        public System.Collections.IEnumerator UpdateMessages() { yield break; }
        public void SendMessage(string? message) { }
        public void SendAnnounce(ChatAnnounceOperation operation, string? strParam, int intParam, bool isRune) { }
        public void SendShare(ICardInstance card) { }
    }

    public static int Run(string[] args)
    {
        using World world = World.CreateForTests();
        (_, SceneObject root) = ShopBench.StartOnMap("korv-chat-log-bench", 12);
        var chat = new FullChat();
        // Every fifth message is an announcement and the rest are texts with markup and two tags,
        // so 200 messages give 40 and 160.
        for (int i = 0; i < ChatManager.HistoryItemsCount; i++)
        {
            chat.MessageHistory.Enqueue(i % 5 == 0
                ? new ChatMessage { Id = i, Sender = 7, SenderName = "Player" + i, SenderLevel = i % 90, Announce = new ChatMessageAnnounceData { Operation = "drop", StrParam = "ray_tower", IntParam = i % 7 } }
                : new ChatMessage
                {
                    Id = i, Sender = 7, SenderName = "[b]Player" + i + "[/b]", SenderLevel = i % 90, Message = "message [ff0000]" + i + "[-] of the channel",
                    Meta = new ChatMessageMetaData { Tags = [new Tag { Id = "helper", Counter = 1 }, new Tag { Id = "pvp_top3", Counter = i % 4 }] },
                });
        }
        ChatWindowController window = Ui.Require<WindowController>().ChatWindow!;
        window.Chat = chat;
        Ui.ShowWindow(new ChatWindowContext());
        // One frame lets the window open and build its rows before they are checked.
        world.Step(1f / 60f);
        // A closed window or a partly filled log would give a flattering time, so the run stops
        // with exit code 1.
        if (!window.Enabled || window.view is not { } view || view.ShownLines != ChatManager.HistoryItemsCount)
        {
            Console.Error.WriteLine("the chat window did not show the full log");
            return 1;
        }
        Console.WriteLine($"chat log rebuild, headless 1280x720, {view.ShownLines} rows (goal: under 5 ms)");
        ShopBench.Measure("chat log rebuild", () => window.UpdateMessageLog(false));
        SceneObject.DestroyImmediate(root);
        return 0;
    }
}
