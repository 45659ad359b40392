using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using SharedTypes;

namespace Korv.UserInterface;

/// <summary>Opens the chat window: the shared tint fades in on layer 6 and the map's cameras go off behind it.</summary>
public sealed class ChatWindowContext : WindowContext
{
    public ChatWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintIsInstant = false;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>
/// One line of the chat log: a header with the sender's name, level and tag pictures, and the
/// text or announcement below. A tap on the name asks to answer the sender, a tap on the text to
/// look at the announced card.
/// </summary>
public sealed class ChatMessageView : Behaviour
{
    public const int Width = 1160, Height = 104;
    public const int DefaultIconsCount = 3;
    public static readonly Color BackColor = new(0.13f, 0.17f, 0.3f, 1f);
    public static readonly Color LevelColor = new(0.26f, 0.34f, 0.6f, 1f);

    public event Action<string>? OnSenderNameClick;
    public event Action<string, string, int>? OnAnnounceClick;

    public int iconsCountLimit = DefaultIconsCount;
    public UILabel? _playerName;
    public UILabel? _playerLevel;
    public UILabel? _message;
    public readonly List<UISprite> _icons = [];
    public readonly List<UILabel> _iconCounters = [];

    private string _operation = "";
    private string _senderName = "";
    private string _announceCardId = "";
    private int _announceCardRarity;

    public string PlayerNameText => _playerName?.Text ?? "";
    public string LevelText => _playerLevel?.Text ?? "";
    public string MessageText => _message?.Text ?? "";
    public UILabel? MessageLabel => _message;
    public UILabel? NameLabel => _playerName;

    /// <summary>The icon slots shown now, with their sprite and counter text.</summary>
    public IEnumerable<(string Sprite, string Counter)> ShownIcons =>
        _icons.Select((icon, i) => (icon, i)).Where(p => p.icon.SceneObject.ActiveSelf).Select(p => (p.icon.SpriteName ?? "", _iconCounters[p.i].Text));

    public (string Operation, string CardText, int Rarity) Announce => (_operation, _announceCardId, _announceCardRarity);

    /// <summary>
    /// The sender's picture at the row's left, on its plate, with the level's chip on its lower corner; the bubble
    /// right of it that holds the name, the tags and the text; the player's own bubble in a warm colour of its own.
    /// </summary>
    public const int AvatarPlate = 88, AvatarSize = 76, BubbleLeft = -Width / 2 + AvatarPlate + 14, TextLeft = BubbleLeft + 18;
    public const float AvatarX = -Width / 2f + AvatarPlate / 2f, LevelChipX = AvatarX + 28, LevelChipY = -32;
    public static readonly Color AvatarPlateColor = new(0.2f, 0.24f, 0.4f, 1f), OwnBackColor = new(0.36f, 0.26f, 0.12f, 1f);

    public UISprite? _bubble;
    public UISprite? _avatar;
    private bool _own;

    /// <summary>The picture of the sender the row shows.</summary>
    public string AvatarSprite => _avatar?.SpriteName ?? "";

    /// <summary>Whether the row is the player's own message (its bubble in the own colour).</summary>
    public bool Own => _own;

    /// <summary>The bubble the name and the text stand in.</summary>
    public UISprite? Bubble => _bubble;

    public static ChatMessageView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<ChatMessageView>();
        view._bubble = UiTemplates.AddSprite(obj, "Back", BackColor, Width / 2 - BubbleLeft, Height - 8, depth, (Width / 2f + BubbleLeft) / 2f, 0);
        UiTemplates.AddSprite(obj, "AvatarPlate", AvatarPlateColor, AvatarPlate, AvatarPlate, depth, AvatarX, 0);
        view._avatar = UiTemplates.AddArtSprite(obj, "Avatar", LeagueArt.AvatarSprite(null), AvatarSize, AvatarSize, depth + 1, AvatarX, 0);
        var name = UiTemplates.AddLabel(obj, "Name", "", 30, Color.White, depth + 2, TextLeft, 24);
        name.Pivot = UIPivot.Left;
        name.Alignment = TextAlignment.Left;
        name.Overflow = LabelOverflow.ShrinkContent;
        name.SetDimensions(-Width / 2 + 540 - TextLeft, 36);
        UITools.AddWidgetCollider(name.SceneObject);
        ScreenWidgets.BindTap(name.SceneObject, view.OnNameTap);
        view._playerName = name;
        var level = UiTemplates.AddSprite(obj, "Level", LevelColor, 54, 30, depth + 2, LevelChipX, LevelChipY);
        view._playerLevel = UiTemplates.AddLabel(level.SceneObject, "Value", "", 22, Color.White, depth + 3);
        view._playerLevel.Overflow = LabelOverflow.ShrinkContent;
        view._playerLevel.SetDimensions(48, 26);
        for (int i = 0; i < view.iconsCountLimit; i++)
        {
            float x = -Width / 2f + 556 + i * 84;
            var icon = UiTemplates.AddSprite(obj, "Icon" + i.ToString(CultureInfo.InvariantCulture), Color.White, 36, 36, depth + 2, x, 24);
            var counter = UiTemplates.AddLabel(obj, "IconCounter" + i.ToString(CultureInfo.InvariantCulture), "", 22, ShellTemplates.TextColor, depth + 2, x + 22, 24);
            counter.Pivot = UIPivot.Left;
            counter.Alignment = TextAlignment.Left;
            counter.Overflow = LabelOverflow.ShrinkContent;
            counter.SetDimensions(40, 28);
            icon.SceneObject.SetActive(false);
            counter.SceneObject.SetActive(false);
            view._icons.Add(icon);
            view._iconCounters.Add(counter);
        }
        var message = UiTemplates.AddLabel(obj, "Message", "", 28, ShellTemplates.TextColor, depth + 2, TextLeft, -20);
        message.Pivot = UIPivot.Left;
        message.Alignment = TextAlignment.Left;
        message.Overflow = LabelOverflow.ShrinkContent;
        message.SetDimensions(Width / 2 - 20 - TextLeft, 44);
        UITools.AddWidgetCollider(message.SceneObject);
        ScreenWidgets.BindTap(message.SceneObject, view.OnMessageTap);
        view._message = message;
        return view;
    }

    public void SetPlayerName(string name, int level)
    {
        _senderName = name ?? "";
        _playerName?.Text = _senderName;
        _playerLevel?.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The sender's picture (the one the league boards give the same name) and whose message it is: the player's
    /// own bubble stands in its warm colour, every other in the log's.
    /// </summary>
    public void SetSender(string? rawName, bool own)
    {
        _own = own;
        if (_avatar is not null) UiTemplates.SetArt(_avatar, LeagueArt.AvatarSprite(rawName));
        _bubble?.Color = own ? OwnBackColor : BackColor;
    }

    public void SetMessage(string text) => _message?.Text = text ?? "";

    public void SetAnnounceData(string operation, string cardText, int rarity)
    {
        _operation = operation ?? "";
        _announceCardId = cardText ?? "";
        _announceCardRarity = rarity;
    }

    /// <summary>The tag pictures follow one another from the level's badge on; the header needs no more.</summary>
    public void UpdateLayout()
    {
        int shown = 0;
        for (int i = 0; i < _icons.Count; i++)
        {
            if (!_icons[i].SceneObject.ActiveSelf) continue;
            float x = -Width / 2f + 556 + shown * 84;
            _icons[i].Transform.LocalPosition = new Vector3(x, 24, 0);
            _iconCounters[i].Transform.LocalPosition = new Vector3(x + 22, 24, 0);
            shown++;
        }
    }

    public void RemoveAllListeners()
    {
        OnSenderNameClick = null;
        OnAnnounceClick = null;
    }

    public int GetIconsCount() => iconsCountLimit;

    public void SetIcon(int index, bool visible, string sprite, string counterText)
    {
        if (index < 0 || index >= iconsCountLimit || index >= _icons.Count) return;
        _icons[index].SceneObject.SetActive(visible);
        _iconCounters[index].SceneObject.SetActive(visible);
        if (!visible) return;
        _iconCounters[index].Text = counterText ?? "";
        UiTemplates.SetArt(_icons[index], sprite);
        _icons[index].MarkAsChanged();
    }

    public void OnNameTap() => OnSenderNameClick?.Invoke(_senderName);

    public void OnMessageTap() => OnAnnounceClick?.Invoke(_operation, _announceCardId, _announceCardRarity);
}

/// <summary>The chat window's parts: the log's rows, its scroll view, the text input and its buttons.</summary>
public sealed class ChatWindowView : Behaviour
{
    public const int LogWidth = ChatMessageView.Width, LogHeight = 440, RowSpacing = ChatMessageView.Height;

    public event Action<ChatWindowView>? OnExitEvent;
    public event Action<ChatWindowView, string>? OnSubmitEvent;

    public UIScrollView? _scroll;
    public UIGrid? _table;
    public UIInput? _input;
    public UIButton? _sendButton;
    public UIButton? _exitButton;
    public readonly List<ChatMessageView> _lines = [];
    private Vector3 _home;

    public IReadOnlyList<ChatMessageView> Lines => _lines;

    public int ShownLines => _lines.Count(l => l.SceneObject.ActiveSelf);

    public UIScrollView? Scroll => _scroll;

    public UIInput? Input => _input;

    public void Build(SceneObject root, float logCentreY)
    {
        (_scroll, _table) = ScreenWidgets.AddRowList(root, logCentreY, LogWidth, LogHeight, RowSpacing,
            static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        _home = _scroll.Transform.LocalPosition;
    }

    public void ClearInput() => _input?.Value = "";

    public void InputSenderName(string text) => _input?.Value = text ?? "";

    /// <summary>Shows the first <paramref name="count"/> rows and hides the others, making the rows still missing.</summary>
    public void SetLinesCount(int count)
    {
        for (int i = 0; i < _lines.Count; i++) _lines[i].SceneObject.SetActive(i < count);
        while (_lines.Count < count && _table is { } table)
        {
            var obj = table.SceneObject.AddChild("Row" + _lines.Count.ToString("D3", CultureInfo.InvariantCulture));
            var line = ChatMessageView.Build(obj, 14);
            obj.SetLayerRecursively(table.SceneObject.Layer);
            _lines.Add(line);
        }
    }

    public ChatMessageView GetLine(int index) => _lines[index];

    /// <summary>
    /// Lays the rows out again; back to the newest line when <paramref name="forcePosition"/> is
    /// set or the rows do not fill the log, the player's scroll position kept otherwise.
    /// </summary>
    public void UpdateLineViews(bool forcePosition)
    {
        if (_table is not { } table || _scroll is not { } scroll) return;
        table.Reposition();
        scroll.InvalidateBounds();
        if (!scroll.ShouldMoveVertically) scroll.MoveRelative(_home - scroll.Transform.LocalPosition);
        else if (forcePosition) scroll.SetDragAmount(0f, 1f, true);
    }

    public void OnExit() => OnExitEvent?.Invoke(this);

    public void OnSubmit()
    {
        string text = _input?.Value ?? "";
        if (text.Length > 0) OnSubmitEvent?.Invoke(this, text);
    }
}

/// <summary>
/// The chat: the channel's last messages, newest at the bottom, and a line to write in. While it
/// is open the chat manager polls every 2 s and the log is built again after each poll that
/// brought messages; the log jumps to the newest line when it opens, after the player's own
/// message and after a shared card, and otherwise stays where the player scrolled it. A tap on
/// a name starts an answer to that player; a tap on an announced card shows its infocard.
/// </summary>
public sealed class ChatWindowController : Window<ChatWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_title_chat";
        public const string Send = "chat_send";
        public const string Exit = "chat_exit";
        public const string Placeholder = "chat_input_placeholder";
        public const string Empty = "chat_empty";
        public const string EmptyTitle = "chat_empty_title";
    }

    public const int FrameWidth = 1320, FrameHeight = 760;

    /// <summary>The channel tabs' row under the title, a tab's size, and the log's middle below them.</summary>
    public const float TabsY = FrameHeight / 2f - 118, LogCentreY = -20;
    public const int TabWidth = 280, TabHeight = 60;

    /// <summary>The middle of the empty state's parts (picture, title, line).</summary>
    public const float EmptyY = -95;

    /// <summary>The middle and height of the line to write in, at the window's foot.</summary>
    public const float InputY = -FrameHeight / 2f + 60;
    public const int InputRimHeight = 84;

    public static readonly Color InputRimColor = new(0.62f, 0.52f, 0.3f, 1f);

    private readonly Dictionary<string, UIButton> _channelTabs = new(StringComparer.Ordinal);

    /// <summary>The channel tabs by channel (a shipped language's abbreviation), in the languages' order.</summary>
    public IReadOnlyDictionary<string, UIButton> ChannelTabs => _channelTabs;

    /// <summary>The channel the window shows: the chat's own, else the language's.</summary>
    public string ShownChannel { get; private set; } = "";

    public ChatWindowView? view;
    public ChatMessageViewSettings settings = ChatMessageViewSettings.CreateDefault();
    private ChatMessageViewSettings _settings = ChatMessageViewSettings.CreateDefault();
    private bool _waitForOwnMessage;
    private IChatManager? _chat;
    private EmptyState? _emptyLabel;

    /// <summary>The state shown while the channel has no message; null before the window is built.</summary>
    public EmptyState? Empty => _emptyLabel;

    public UILabel? TitleLabel { get; set; }

    public bool WaitsForOwnMessage => _waitForOwnMessage;

    /// <summary>The player's id among the chat's senders (the client's); tests put their own here.</summary>
    public uint? OwnPlayerId
    {
        get => _ownPlayerId ?? Core.Client?.PlayerId;
        set => _ownPlayerId = value;
    }

    private uint? _ownPlayerId;

    /// <summary>The log was built this many times (a test's count of the rebuilds).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The chat the window shows; the profile's unless a test hands its own.</summary>
    public IChatManager? Chat
    {
        get => _chat ?? Core.PlayerProfile?.ChatManager;
        set => _chat = value;
    }

    public override void Show(ChatWindowContext context)
    {
        EnsureParts();
        Enable();
        ShownChannel = (Chat as ChatManager)?.Channel is { Length: > 0 } channel ? channel : TextManager.GetLanguageAbbreviation();
        StyleChannelTabs();
        view!.ClearInput();
        UpdateMessageLog(true);
        if (Chat is { } chat)
        {
            chat.OnMessagesUpdated -= OnMessagesUpdated;
            chat.OnMessagesUpdated += OnMessagesUpdated;
            chat.FastUpdate = true;
            chat.ForceUpdate();
        }
        if (Core.PlayerProfile?.ChatManager is { } manager)
        {
            manager.OnShareAnswered -= DelayUpdateMessageLog;
            manager.OnShareAnswered += DelayUpdateMessageLog;
        }
    }

    public override void Hide(bool overlap)
    {
        if (Chat is { } chat)
        {
            chat.FastUpdate = false;
            chat.OnMessagesUpdated -= OnMessagesUpdated;
        }
        if (Core.PlayerProfile?.ChatManager is { } manager) manager.OnShareAnswered -= DelayUpdateMessageLog;
        Disable();
    }

    public void OnExit() => Ui.CloseWindow();

    /// <summary>A channel tab: the chat switches to its channel and fetches it now; the log follows with the fetch.</summary>
    public void OnChannelTab(string channel)
    {
        if (string.Equals(channel, ShownChannel, StringComparison.OrdinalIgnoreCase)) return;
        ShownChannel = channel;
        StyleChannelTabs();
        Chat?.SetChannel(channel);
        _waitForOwnMessage = true;
        Chat?.ForceUpdate();
    }

    private void StyleChannelTabs()
    {
        foreach (var (channel, tab) in _channelTabs)
            ScreenWidgets.StyleTab(tab, string.Equals(channel, ShownChannel, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Sends the typed text (the chat manager cuts and masks it) and jumps to it once it comes back.</summary>
    public void OnSubmit(string text)
    {
        Chat?.SendMessage(text);
        view?.ClearInput();
        _waitForOwnMessage = true;
    }

    private void OnMessagesUpdated()
    {
        if (!Enabled) return;
        UpdateMessageLog(_waitForOwnMessage);
        _waitForOwnMessage = false;
    }

    /// <summary>Once the chat's fetch under way is over, the log is built again at the newest line (after a card share).</summary>
    public void DelayUpdateMessageLog()
    {
        if (!Enabled) return;
        // The shared card comes with the next poll, asked for now; its rebuild jumps to it as the player's own message does.
        _waitForOwnMessage = true;
        Chat?.ForceUpdate();
        StartRoutine(WaitAndUpdate());
    }

    private IEnumerator WaitAndUpdate()
    {
        while (Chat is { IsUpdating: true }) yield return null;
        if (Enabled) UpdateMessageLog(true);
    }

    /// <summary>One row per message of the history, oldest first, each filled from its message.</summary>
    public void UpdateMessageLog(bool forcePosition)
    {
        if (view is null) return;
        Rebuilds++;
        ChatMessage[] messages = Chat?.MessageHistory.ToArray() ?? [];
        view.SetLinesCount(messages.Length);
        _emptyLabel?.SetActive(messages.Length == 0);
        for (int i = 0; i < messages.Length; i++)
        {
            ChatMessage message = messages[i];
            ChatMessageView line = view.GetLine(i);
            line.RemoveAllListeners();
            line.OnSenderNameClick += OnSenderNameClick;
            line.OnAnnounceClick += OnAnnounceClick;
            line.SetPlayerName(_settings.FormatPlayerName(message), message.SenderLevel);
            line.SetSender(message.SenderName, OwnPlayerId is { } own && own != 0 && message.Sender == own);
            // The name in the chat's name colour, over the text in the light one.
            line.NameLabel?.Color = _settings.playerNameColor;
            line.SetMessage(_settings.FormatMessage(message));
            if (message.Announce is { } announce) line.SetAnnounceData(announce.Operation ?? "", announce.StrParam ?? "", announce.IntParam);
            else line.SetAnnounceData("", "", 0);
            List<Tag> tags = message.Meta?.Tags ?? [];
            for (int k = 0; k < line.GetIconsCount(); k++)
            {
                if (k < tags.Count) line.SetIcon(k, true, _settings.GetTagIcon(tags[k].Id), TagCounterText(tags[k].Counter));
                else line.SetIcon(k, false, "", "");
            }
            line.UpdateLayout();
        }
        view.UpdateLineViews(forcePosition);
    }

    /// <summary>Two blanks, followed by the count when it is 2 or more.</summary>
    public static string TagCounterText(int counter) => counter < 2 ? "  " : "  " + counter.ToString(CultureInfo.InvariantCulture);

    /// <summary>The answer starts with "@" and the sender's name, in place of what was typed.</summary>
    public void OnSenderNameClick(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        view?.InputSenderName("@" + name);
    }

    /// <summary>The announced card's infocard; an announcement whose card cannot be made opens nothing.</summary>
    public void OnAnnounceClick(string operation, string cardText, int rarity)
    {
        if (AnnouncedCard(operation, cardText, rarity) is not { } card) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Info, null, NewInfocard.OpenedFromPlace.Unknown));
    }

    /// <summary>
    /// The card of an announcement, or null: a share is read by the shared-card checker (type, fuse
    /// level and use count, then the runes), a drop or craft names a card type; a text this client
    /// cannot read, an unknown card type or a rarity outside the game's makes no card.
    /// </summary>
    public static ICardInstance? AnnouncedCard(string? operation, string? cardText, int rarity)
    {
        if (string.IsNullOrEmpty(cardText) || rarity < 0 || rarity > ConstantData.MaxRarity) return null;
        try
        {
            return operation == "share"
                ? CardInstanceHelper.InstantiateSharedCard(cardText, rarity, CurrencyAction.Temporary)
                : CardInstanceHelper.InstantiateCardWithRarity(cardText, rarity, CurrencyAction.Temporary);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or OverflowException)
        {
            Log.Warning(LogChannels.UI, "The chat's announced card \"{0}\" cannot be shown: {1}", cardText, e.Message);
            return null;
        }
    }

    private void EnsureParts()
    {
        if (view != null) return;
        _settings = settings.Copy();
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        TitleLabel?.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 45, 0);
        view = o.AddComponent<ChatWindowView>();
        view.Build(o, LogCentreY);
        // One tab per language the game ships, each the chat channel of its language, named in that language.
        var tabs = o.AddChild("ChannelTabs");
        tabs.Transform.LocalPosition = new Vector3(0, TabsY, 0);
        IReadOnlyList<string> languages = TextManager.ShippedLanguages;
        for (int i = 0; i < languages.Count; i++)
        {
            if (!TextManager.LanguageAbbreviation.TryGetValue(languages[i], out string? channel)) continue;
            float x = (i - (languages.Count - 1) / 2f) * (TabWidth + 24);
            UIButton tab = ScreenWidgets.AddButton(tabs, "Channel" + channel, "", TasksWindow.TabColor, TabWidth, TabHeight, 20, x, 0, () => OnChannelTab(channel));
            if (ScreenWidgets.Caption(tab) is { } caption)
            {
                caption.IgnoreArabicRevert = true;
                caption.FontSize = 30;
                caption.Text = TextManager.LanguageLocalName.GetValueOrDefault(languages[i], languages[i]);
            }
            _channelTabs[channel] = tab;
        }
        view._exitButton = ScreenWidgets.AddButton(o, "Exit", Keys.Exit, ShellTemplates.ButtonColor, 160, 70, 20, FrameWidth / 2f - 100, FrameHeight / 2f - 45, view.OnExit);
        // Low enough that the picture's glow ends below the channel tabs and the chosen tab's underline.
        _emptyLabel = ScreenWidgets.AddEmptyState(o, "Empty", "hud:chat", Keys.EmptyTitle, Keys.Empty, 3, EmptyY, FrameWidth - 200)
            .ForList(() => view?.Lines.Select(static l => l.SceneObject) ?? []);
        // The line to write in sits in a rim of its own, so it reads as a field, not as a bar.
        UiTemplates.AddSprite(o, "InputRim", InputRimColor, 968, InputRimHeight, 2, -120, InputY);
        var field = UiTemplates.AddSprite(o, "Input", ShellTemplates.DialogColor, 960, 76, 3, -120, -FrameHeight / 2f + 60);
        UITools.AddWidgetCollider(field.SceneObject);
        var input = field.SceneObject.AddComponent<UIInput>();
        var inputLabel = UiTemplates.AddLabel(field.SceneObject, "Label", "", 32, ShellTemplates.TextColor, 4);
        inputLabel.Overflow = LabelOverflow.ShrinkContent;
        inputLabel.SupportEncoding = false;
        inputLabel.SetDimensions(920, 60);
        input.Label = inputLabel;
        input.DefaultText = TextManager.ParseAndFormat(Keys.Placeholder);
        input.CharacterLimit = ChatManager.MaxMessageLength;
        input.OnSubmitted.Add(new UICallback(view.OnSubmit));
        view._input = input;
        view._sendButton = ScreenWidgets.AddButton(o, "Send", Keys.Send, ShellTemplates.ButtonColor, 220, 76, 20, 480, -FrameHeight / 2f + 60, view.OnSubmit);
        view.OnExitEvent += _ => OnExit();
        view.OnSubmitEvent += (_, text) => OnSubmit(text);
        o.SetLayerRecursively(o.Layer);
    }
}

/// <summary>
/// The chat's corner of the map HUD: its button, a badge while messages of other players wait and
/// a short line for an announcement that stays 3 s. A tap opens the chat window.
/// </summary>
public sealed class ChatWidgetView : Behaviour
{
    public const float MessageTime = 3f;
    public const int LineWidth = 760, LineHeight = 60;
    public static readonly Color LineColor = new(0.08f, 0.1f, 0.2f, 1f);

    public ChatMessageViewSettings settings = ChatMessageViewSettings.CreateDefault();
    public SceneObject? _badge;
    public SceneObject? _messageElement;
    public UILabel? _messageLabel;
    private float _hideLeft = -1f;

    public bool BadgeShown => _badge is { ActiveSelf: true };

    public bool MessageShown => _messageElement is { ActiveSelf: true };

    public string MessageText => _messageLabel?.Text ?? "";

    /// <summary>Dresses the HUD's chat button as the widget: its badge and the line above the corner's buttons, from its left edge.</summary>
    public static ChatWidgetView Build(SceneObject button, (SceneObject Badge, UILabel Label) badge, float lineX, float lineY)
    {
        ArgumentNullException.ThrowIfNull(button);
        var widget = button.AddComponent<ChatWidgetView>();
        widget._badge = badge.Badge;
        badge.Label.Text = "!";
        var line = UiTemplates.AddSprite(button, "Line", LineColor, LineWidth, LineHeight, 8, lineX + LineWidth / 2f, lineY);
        widget._messageElement = line.SceneObject;
        var label = UiTemplates.AddLabel(line.SceneObject, "Text", "", 28, ShellTemplates.TextColor, 9);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(LineWidth - 24, LineHeight - 8);
        widget._messageLabel = label;
        widget._badge.SetActive(false);
        widget._messageElement.SetActive(false);
        return widget;
    }

    public void ShowBadge() => _badge?.SetActive(true);

    public void ShowMessage(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!SceneObject.ActiveInHierarchy) return;
        HideMessage();
        _messageElement?.SetActive(true);
        _messageLabel?.Text = settings.FormatInlineMessage(message);
        _hideLeft = MessageTime;
    }

    public void HideMessage()
    {
        _hideLeft = -1f;
        _messageElement?.SetActive(false);
    }

    protected override void Update()
    {
        if (_hideLeft < 0f) return;
        _hideLeft -= Time.UnscaledDeltaTime;
        if (_hideLeft <= 0f) HideMessage();
    }

    protected override void OnDisable() => HideMessage();

    /// <summary>The tap: the line and the badge go, the chat window opens.</summary>
    public void OnTap()
    {
        HideMessage();
        _badge?.SetActive(false);
        Ui.ResetTouches();
        Ui.ShowWindow(new ChatWindowContext());
    }
}
