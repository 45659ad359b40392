using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A row of the mailbox, bound to one stored message of the profile. Its marks (new, selected) and
/// buttons follow the stored message; clicks go back to the mailbox through the callbacks it was
/// given. A click marks the message as read first.
/// </summary>
public abstract class MailboxMessage : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string CaptureTitle = "mailbox_capture_message";
        public const string GaveUpTitle = "mailbox_gaveup_title";
        public const string GaveUpText = "mailbox_gaveup_message";
        public const string DefenceTitle = "mailbox_def_message";
        public const string CaptureText = "mailbox_capture_text";
        public const string DefenceText = "mailbox_def_text";
        public const string HelpMe = "mail_helpme_description";
        public const string Helped = "mail_helped_description";
        public const string HelpExpired = "mail_help_expired_description";
        public const string Expired = "friendhelp_expired";
        public const string Collect = "mailbox_btn_collect";
        public const string GoTo = "mailbox_btn_goto";
        public const string Delete = "mailbox_btn_delete";
        public const string Take = "mailbox_btn_take";
        public const string Help = "mailbox_btn_help";
        public const string Details = "mailbox_btn_details";
        public const string Level = "mailbox_player_level";
        public const string New = "mailbox_new";
    }

    public static readonly Color RowColor = new(0.16f, 0.2f, 0.27f, 1f);
    public static readonly Color SelectedColor = new(0.98f, 0.78f, 0.3f, 1f);
    public static readonly Color NewColor = new(0.95f, 0.3f, 0.25f, 1f);

    /// <summary>The middle of a row's picture (a friend's avatar, a mine, a reward) and a friend's avatar's size.</summary>
    public const float PictureX = -545;
    public const int AvatarSize = 100;

    /// <summary>The largest a row's own picture (a mine, a reward's resource, a rune) is drawn, and a card reward's scale.</summary>
    public const int PictureSize = 108;
    public const float CardPictureScale = 0.55f;

    /// <summary>The heights of a row's upper and lower text lines.</summary>
    public const float UpperLineY = 30, LowerLineY = -32;

    /// <summary>
    /// The unread mark: its tag's height and width, its depth over every picture of a row, and its place at the pictures' top
    /// right; its word at the least size a window's text is read at in the smallest window.
    /// </summary>
    public const int NewMarkSize = 28, NewMarkWidth = 64, NewMarkDepth = 40, NewMarkTextSize = UiTemplates.ReadableFontSize;
    public static readonly Vector3 NewMarkPosition = new(PictureX + 44, 60, 0);

    public SceneObject? _selectionMarker;
    public SceneObject? _newMark;
    protected bool _selected;

    /// <summary>Whole seconds from the message's arrival to the profile's clock when the row was filled; the tabs sort by it.</summary>
    public int SecondsSinceCreated { get; private set; }

    public StoredUiMessage? StoredMessage { get; private set; }

    public virtual int RowHeight => Mailbox.RowHeight;

    /// <summary>Whether the row is the tab's selected one; a change redraws the row's marks and buttons.</summary>
    public virtual bool Selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            UpdateState();
        }
    }

    /// <summary>Shows the marks and buttons as the stored message and the selection stand.</summary>
    public abstract void UpdateState();

    /// <summary>The map point badge of a row: hidden without a point, else its mode and difficulty.</summary>
    /// <summary>The friend's picture at a friend's row's left end (the desktop has no social pictures: the generic avatar).</summary>
    protected static BundledUITexture AddFriendAvatar(SceneObject row)
    {
        // The picture stands in a gold ring on a dark plate, as the profile shows the player's.
        return RingedAvatar.Add(row, PictureX, 0, AvatarSize, 3);
    }

    protected static void ShowPoint(MapPointView? view, string? point, SessionMode mode, DifficultyMode difficulty, int level)
    {
        if (view is null) return;
        view.SceneObject.SetActive(!string.IsNullOrEmpty(point));
        if (!string.IsNullOrEmpty(point)) view.SetPointParams(mode, difficulty, level);
    }

    /// <summary>The friend's picture on a friend's row; null on other rows.</summary>
    public BundledUITexture? Avatar { get; protected set; }

    /// <summary>True while the stored message is unread.</summary>
    public bool MarkedAsNew => StoredMessage is { WasRead: false };

    protected static PlayerProfile? Profile => Core.PlayerProfile;

    protected void SetStored(StoredUiMessage stored)
    {
        StoredMessage = stored;
        DateTime now = Profile?.CurrentTime ?? DeviceClock.UtcNow;
        SecondsSinceCreated = (int)(now - stored.TimeAddedUtc).TotalSeconds;
    }

    protected void MarkAsRead()
    {
        if (StoredMessage is { } stored) Profile?.MarkMessageAsRead(stored);
    }

    protected void ShowMarks()
    {
        _newMark?.SetActive(MarkedAsNew);
        _selectionMarker?.SetActive(_selected);
    }

    // ----- building -----

    /// <summary>The stripe along a row's left edge in its kind's colour: a mine's battle gold, a reward green, a friend's letter rose.</summary>
    public static readonly Color MineAccent = UiPalette.Gold, RewardAccent = new(0.35f, 0.85f, 0.45f, 1f), FriendAccent = new(1f, 0.55f, 0.75f, 1f);

    public static Color AccentOf(Type row) =>
        row == typeof(MailboxPvPMessage) ? MineAccent : row == typeof(MailboxRewardMessage) ? RewardAccent : FriendAccent;

    /// <summary>A row's frame: the body that takes the row's click, the selection rim and the new mark.</summary>
    protected static T BuildRow<T>(SceneObject parent, string name, Action<T> onClick) where T : MailboxMessage, new()
    {
        var obj = parent.AddChild(name);
        var view = obj.AddComponent<T>();
        var rim = UiTemplates.AddSprite(obj, "Selection", SelectedColor, Mailbox.RowWidth + 8, Mailbox.RowHeight + 8, 1);
        view._selectionMarker = rim.SceneObject;
        rim.SceneObject.SetActive(false);
        var body = UiTemplates.AddSprite(obj, "Body", RowColor, Mailbox.RowWidth, Mailbox.RowHeight, 2);
        UITools.AddWidgetCollider(body.SceneObject);
        ScreenWidgets.BindTap(body.SceneObject, () => onClick(view));
        UiTemplates.AddSprite(obj, "Accent", AccentOf(typeof(T)), 8, Mailbox.RowHeight - 16, 3, -Mailbox.RowWidth / 2f + 8, 0);
        // The unread mark is a small "New" tag at the picture's top right corner, over the picture and its ring.
        var mark = obj.AddChild("New");
        mark.Transform.LocalPosition = NewMarkPosition;
        UiTemplates.AddSprite(mark, "Rim", Color.White, NewMarkWidth + 4, NewMarkSize + 4, NewMarkDepth);
        UiTemplates.AddSprite(mark, "Dot", NewColor, NewMarkWidth, NewMarkSize, NewMarkDepth + 1);
        UILabel tag = ScreenWidgets.AddLocalizedLabel(mark, "Text", Keys.New, NewMarkTextSize, Color.White, NewMarkDepth + 2, 0, 0);
        tag.Overflow = LabelOverflow.ShrinkContent;
        tag.SetDimensions(NewMarkWidth - 8, NewMarkSize - 2);
        view._newMark = mark;
        return view;
    }

    /// <summary>A reward's chip beside a row's button: its middle, its size, its picture's side and its amount's size.</summary>
    public const float ChipX = 315;

    public const int ChipWidth = 180, ChipHeight = 84, ChipIconSize = 60, ChipAmountSize = 42;

    /// <summary>
    /// A reward's chip: a dark plate in a gold edge with the reward's picture at its left and the amount large after
    /// it, so what a row pays reads at a glance beside the button that takes it.
    /// </summary>
    protected static (SceneObject Chip, UISprite Icon, UILabel Amount) RewardChip(SceneObject parent, string name, string sprite)
    {
        var chip = parent.AddChild(name);
        chip.Transform.LocalPosition = new Vector3(ChipX, 0, 0);
        UiTemplates.AddSprite(chip, "Edge", UiPalette.GoldDark, ChipWidth + 4, ChipHeight + 4, 3);
        UiTemplates.AddSprite(chip, "Plate", UiPalette.SectionBody, ChipWidth, ChipHeight, 4);
        UISprite icon = UiTemplates.AddArtSprite(chip, "Icon", sprite, ChipIconSize, ChipIconSize, 5, -ChipWidth / 2f + 8 + ChipIconSize / 2f, 0);
        var amount = UiTemplates.AddLabel(chip, "Amount", "", ChipAmountSize, UiPalette.Gold, 5, -ChipWidth / 2f + 16 + ChipIconSize, 0);
        amount.Pivot = UIPivot.Left;
        amount.Overflow = LabelOverflow.ShrinkContent;
        amount.MaxLineCount = 1;
        amount.SetDimensions(ChipWidth - 24 - ChipIconSize, ChipAmountSize + 8);
        return (chip, icon, amount);
    }

    protected static UILabel Text(SceneObject parent, string name, int size, float x, float y, int width, Color? color = null)
    {
        var label = UiTemplates.AddLabel(parent, name, "", size, color ?? ShellTemplates.TextColor, 4, x, y);
        label.Pivot = UIPivot.Left;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.MaxLineCount = 1;
        label.SetDimensions(width, size + 8);
        return label;
    }

    /// <summary>A label for what another player wrote or is called: shown as typed, never as markup.</summary>
    protected static UILabel PlainText(SceneObject parent, string name, int size, float x, float y, int width)
    {
        UILabel label = Text(parent, name, size, x, y, width);
        label.SupportEncoding = false;
        return label;
    }

    protected static SceneObject Button(SceneObject parent, string name, string key, float x, Action onClick)
    {
        var button = ScreenWidgets.AddButton(parent, name, key, ShellTemplates.ButtonColor, 170, 72, 4, x, 0, onClick);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.FontSize = 32;
            caption.SetDimensions(156, 60);
        }
        return button.SceneObject;
    }

    protected static void SetButtonEnabled(SceneObject? button, bool enabled)
    {
        if (button?.GetComponent<UIButton>() is { } control) control.IsEnabled = enabled;
    }

    /// <summary>Whether a button stands ready to be pressed: shown and enabled.</summary>
    public static bool IsLive(SceneObject? button) =>
        button is { ActiveSelf: true } && button.GetComponent<Collider2D>() is not { Enabled: false };
}

/// <summary>A report of an attack on one of the player's mines: defended or captured, with its reward to collect.</summary>
public sealed class MailboxPvPMessage : MailboxMessage
{
    public const string DefaultMineSprite = "mine_silver";

    public SceneObject? _defendedMarker;
    public SceneObject? _capturedMarker;
    public SceneObject? _goToButton;
    public SceneObject? _collectButton;
    public SceneObject? _deleteButton;
    public UILabel? _collectAmount;
    public UISprite? _collectIcon;
    public SceneObject? _collectChip;
    public UISprite? _mineSprite;
    public UILabel? _titleLabel;
    public UILabel? _textLabel;
    public UILabel? _timeLabel;
    private string _mineSpriteName = DefaultMineSprite;
    private PvpAttackDisplayInfoMessage? _msg;
    private Action<MailboxPvPMessage>? _onClick;
    private Action<MailboxPvPMessage>? _onCollect;
    private Action<MailboxPvPMessage>? _onDelete;

    public PvpAttackDisplayInfoMessage Msg => _msg ?? throw new InvalidOperationException("The row shows no report");

    public string MineSpriteName => _mineSpriteName;

    public SceneObject? GoToButtonGo => _goToButton;

    public SceneObject? CollectButtonGo => _collectButton;

    public SceneObject? DeleteButtonGo => _deleteButton;

    public override bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            UpdateStatus();
        }
    }

    public override void UpdateState() => UpdateStatus();

    public void SetMsg(StoredUiMessage stored, Action<MailboxPvPMessage> click, Action<MailboxPvPMessage> collect, Action<MailboxPvPMessage> delete)
    {
        ArgumentNullException.ThrowIfNull(stored);
        SetStored(stored);
        _msg = (PvpAttackDisplayInfoMessage)stored.Container!.Message!;
        _onClick = click;
        _onCollect = collect;
        _onDelete = delete;
        _defendedMarker?.SetActive(!_msg.AttackerWon);
        _capturedMarker?.SetActive(_msg.AttackerWon);
        // Under each report's title, who attacked (another player's text: it goes in as plain text); the mine's picture shows
        // which mine, the time label when.
        string attacker = _msg.AttackerName ?? "";
        if (_msg.AttackerWon)
        {
            _titleLabel?.Text = TextManager.GetText(Keys.CaptureTitle);
            _textLabel?.Text = attacker.Length > 0 ? TextManager.ParseAndFormat(Keys.CaptureText, attacker) : "";
        }
        else if (_msg.OpponentGaveUp)
        {
            _titleLabel?.Text = TextManager.GetText(Keys.GaveUpTitle);
            _textLabel?.Text = TextManager.ParseAndFormat(Keys.GaveUpText, attacker);
        }
        else
        {
            _titleLabel?.Text = TextManager.GetText(Keys.DefenceTitle);
            _textLabel?.Text = attacker.Length > 0 ? TextManager.ParseAndFormat(Keys.DefenceText, attacker) : "";
        }
        UpdateSprite();
        _selected = false;
        UpdateStatus();
    }

    /// <summary>The mine's picture: its essence's mine where the map's mine yields an essence, else the silver mine.</summary>
    public void UpdateSprite()
    {
        _mineSpriteName = DefaultMineSprite;
        if (_msg?.MinePointName is { Length: > 0 } point && Profile is { } profile
            && profile.WorldMapInfo?.TryGetPoint(point, out MapPointInfo? info) == true
            && profile.GetPointState(point) is MinePointState
            && info?.MineResource is { Type: ResourceTypes.Essence } resource)
        {
            string essence = resource.EssenceType.ToString().ToLowerInvariant();
            _mineSpriteName = "mine_" + essence;
            if (_msg.AttackerWon) _collectIcon?.SpriteName = "essences_" + essence;
        }
        if (_mineSprite is { } sprite)
        {
            sprite.SpriteName = _mineSpriteName;
            sprite.MarkAsChanged();
        }
    }

    public void UpdateStatus()
    {
        if (_msg is not { } msg) return;
        ShowMarks();
        _collectAmount?.Text = msg.LumenReward.ToString(CultureInfo.InvariantCulture);
        // The reward's chip stands beside the collect button while it waits.
        _collectChip?.SetActive(msg.LumenReward > 0);
        _collectButton?.SetActive(msg.LumenReward > 0);
        _goToButton?.SetActive(_selected && msg.LumenReward < 1 && (msg.AttackerWon || !msg.WithoutDetails()));
        _deleteButton?.SetActive(_selected && msg.LumenReward < 1);
        DateTime now = Profile?.CurrentTime ?? DeviceClock.UtcNow;
        bool timed = msg.AttackTimeUtc != default && msg.AttackTimeUtc < now;
        _timeLabel?.SceneObject.SetActive(timed);
        if (timed) _timeLabel?.Text = Core.GetStringAgo(msg.AttackTimeUtc);
    }

    protected override void Update() => UpdateStatus();

    public void OnClick()
    {
        MarkAsRead();
        UpdateStatus();
        _onClick?.Invoke(this);
    }

    /// <summary>Whether the report's reward still waits to be collected.</summary>
    public bool HasReward => _msg is { LumenReward: > 0 };

    /// <summary>Collects the report's reward: paid by the profile, committed soon after.</summary>
    public void TakeReward()
    {
        if (!Collect()) return;
        Core.Client?.RequestProfileCommit(Mailbox.CommitWithin);
        _onCollect?.Invoke(this);
    }

    /// <summary>The reward paid by the profile and the row redrawn, without the commit or the row's callback ("Collect all" asks for one commit); false when nothing waited.</summary>
    public bool Collect()
    {
        if (_msg is not { LumenReward: > 0 } msg || Profile is not { } profile) return false;
        MarkAsRead();
        profile.CollectPVPAttackMessageReward(msg);
        UpdateStatus();
        return true;
    }

    public void OnClickDelete() => _onDelete?.Invoke(this);

    public void ShowInfo() => Ui.Get<WindowController>()?.MailboxPopUp?.Show(Msg, _mineSpriteName);

    /// <summary>The map's camera travels to the report's mine behind the mailbox; the point's pop-up would stand over the mailbox, so it is not opened.</summary>
    public void FocusOnPoint()
    {
        if (_msg?.MinePointName is { Length: > 0 } point) Ui.Get<WorldmapUIController>()?.StartGoToPoint(point, false);
    }

    /// <summary>The go-to button: the camera travels to the mine and the pop-up shows the report's details where it has them.</summary>
    public void GoTo()
    {
        FocusOnPoint();
        if (_msg is { } msg && !msg.WithoutDetails()) ShowInfo();
    }

    public static MailboxPvPMessage Build(SceneObject parent)
    {
        var view = BuildRow<MailboxPvPMessage>(parent, "PvPMessage", v => v.OnClick());
        var o = view.SceneObject;
        view._mineSprite = UiTemplates.AddArtSprite(o, "Mine", DefaultMineSprite, PictureSize, PictureSize, 4, PictureX, 0);
        view._defendedMarker = UiTemplates.AddArtSprite(o, "Defended", "gi_badge_completed", 48, 48, 5, PictureX + 38, -40).SceneObject;
        view._capturedMarker = UiTemplates.AddArtSprite(o, "Captured", "gi_marker_blocked", 48, 48, 5, PictureX + 38, -40).SceneObject;
        view._titleLabel = Text(o, "Title", 40, -470, UpperLineY, 420);
        view._textLabel = PlainText(o, "Text", 32, -470, LowerLineY, 640);
        view._timeLabel = Text(o, "Time", 28, -40, UpperLineY, 250);
        view._collectButton = Button(o, "Collect", Keys.Collect, 500, view.TakeReward);
        (view._collectChip, view._collectIcon, view._collectAmount) = RewardChip(o, "Reward", "silver_simetric");
        view._goToButton = Button(o, "GoTo", Keys.GoTo, 320, view.GoTo);
        view._deleteButton = Button(o, "Delete", Keys.Delete, 500, view.OnClickDelete);
        // The collect button and the delete button share their place: they never show together.
        return view;
    }
}

/// <summary>A reward letter: the server's text and the reward's picture and amount, taken with its button.</summary>
public sealed class MailboxRewardMessage : MailboxMessage
{
    public UILabel? _textLabel;
    public SceneObject? _cardPictureGroup;
    public CollectionCardView? _cardPicture;
    public UISprite? _resourceIcon;
    public RuneItemView? _runeView;
    public SceneObject? _amountGroup;
    public UILabel? _amountLabel;
    public UISprite? _chipIcon;
    public SceneObject? _shardMark;
    public SceneObject? _takeButton;
    private Action<MailboxRewardMessage>? _onClick;
    private Action<MailboxRewardMessage>? _onTake;

    public RewardMessage? Message { get; private set; }

    /// <summary>A plain flag: a letter shows no selection.</summary>
    public override bool Selected
    {
        get => _selected;
        set => _selected = value;
    }

    public override void UpdateState() => ShowMarks();

    public SceneObject? TakeButtonGo => _takeButton;

    /// <summary>The reward's sprite while a resource is shown, else empty.</summary>
    public string ResourceIconName => _resourceIcon is { SceneObject.ActiveSelf: true } icon ? icon.SpriteName ?? "" : "";

    public string AmountText => _amountGroup is { ActiveSelf: true } ? _amountLabel?.Text ?? "" : "";

    public bool CardShown => _cardPictureGroup is { ActiveSelf: true };

    public bool RuneShown => _runeView is { SceneObject.ActiveSelf: true };

    public void SetMsg(StoredUiMessage stored, Action<MailboxRewardMessage> click, Action<MailboxRewardMessage> take)
    {
        ArgumentNullException.ThrowIfNull(stored);
        SetStored(stored);
        Message = (RewardMessage)stored.Container!.Message!;
        _onClick = click;
        _onTake = take;
        _textLabel?.Text = TextManager.GetExternalText(Message.LocalizedMessage.LocalizationKey);
        ApplyRewardIcon();
        ShowMarks();
    }

    public IEnumerable<SceneObject?> ResourceIcons =>
        [_runeView?.SceneObject, _cardPictureGroup, _resourceIcon?.SceneObject, _amountGroup, _shardMark];

    public void HideAllResIcons()
    {
        foreach (SceneObject? icon in ResourceIcons) icon?.SetActive(false);
    }

    public void ApplyRewardIcon()
    {
        HideAllResIcons();
        if (Message is null || PlayerProfile.GetRewardMessageCard(Message) is not { } card) return;
        if (card.Kind == CardInstanceKind.Resource)
        {
            PlayerResource resource = card.Resource;
            string icon = resource.Type.Type switch
            {
                ResourceTypes.Premium => "money_icon",
                ResourceTypes.Lumen => "silver_simetric",
                ResourceTypes.Keys => "key_icon",
                ResourceTypes.Essence => UiUtils.GetEssenceIconName(resource.Type.EssenceType),
                ResourceTypes.Exp => "exp_icon",
                ResourceTypes.EventCurrency => GMEventsExt.GetCurrencyIconName(resource.Type.CurrencyCode),
                ResourceTypes.BoostHour => "boosthour_icon",
                _ => "",
            };
            if (icon.Length > 0 && _resourceIcon is { } sprite)
            {
                sprite.SpriteName = icon;
                sprite.SceneObject.SetActive(true);
            }
            ShowAmount(resource.Amount, icon);
            return;
        }
        if (card.CardType is RuneCardType && _runeView is { } rune)
        {
            rune.SceneObject.SetActive(true);
            rune.Init(card, false, false);
            return;
        }
        if (card.CardType is null || _cardPicture is null) return;
        _cardPictureGroup?.SetActive(true);
        _cardPicture.SetCard(card);
        if (card.IsShard)
        {
            _shardMark?.SetActive(true);
            ShowAmount(Message!.ShardsCount, null);
        }
    }

    // The chip: the resource's picture before the amount, or the amount alone in the chip's middle (a card's shards).
    private void ShowAmount(int amount, string? icon)
    {
        _amountGroup?.SetActive(true);
        _amountLabel?.Text = amount.ToString(CultureInfo.InvariantCulture);
        bool pictured = !string.IsNullOrEmpty(icon);
        if (_chipIcon is { } sprite)
        {
            sprite.SceneObject.SetActive(pictured);
            if (pictured) sprite.SpriteName = icon;
        }
        if (_amountLabel is { } label)
        {
            label.Pivot = pictured ? UIPivot.Left : UIPivot.Center;
            label.Transform.LocalPosition = new Vector3(pictured ? -ChipWidth / 2f + 16 + ChipIconSize : 0, 0, 0);
        }
    }

    public void Click()
    {
        MarkAsRead();
        ShowMarks();
        _onClick?.Invoke(this);
    }

    public void OnTakeClick()
    {
        MarkAsRead();
        _onTake?.Invoke(this);
    }

    public static MailboxRewardMessage Build(SceneObject parent)
    {
        var view = BuildRow<MailboxRewardMessage>(parent, "RewardMessage", v => v.Click());
        var o = view.SceneObject;
        view._textLabel = Text(o, "Text", 36, -470, 0, 640);
        view._cardPictureGroup = o.AddChild("CardPicture");
        view._cardPictureGroup.Transform.LocalPosition = new Vector3(PictureX, 0, 0);
        view._cardPictureGroup.Transform.LocalScale = new Vector3(CardPictureScale, CardPictureScale, 1f);
        view._cardPicture = CollectionCardView.Create(view._cardPictureGroup, "Card");
        view._resourceIcon = UiTemplates.AddArtSprite(o, "ResourceIcon", "silver_simetric", PictureSize, PictureSize, 5, PictureX, 0);
        view._runeView = RuneItemView.Create(o, "Rune", PictureSize);
        view._runeView.Transform.LocalPosition = new Vector3(PictureX, 0, 0);
        (view._amountGroup, view._chipIcon, view._amountLabel) = RewardChip(o, "Amount", "silver_simetric");
        view._takeButton = Button(o, "Take", Keys.Take, 500, view.OnTakeClick);
        return view;
    }
}

/// <summary>A friend's request for help: the friend, the time the request still runs, and the button that plays the help battle.</summary>
public sealed class MailboxFriendHelpMessage : MailboxMessage
{
    public UILabel? _playerName;
    public UILabel? _textLabel;
    public UILabel? _timeLabel;
    public UILabel? _playerLevel;
    public SceneObject? _previewButton;
    public SceneObject? _deleteButton;
    public BundledUITexture? _avatar;
    private DateTime? _removeTime;
    private bool _expired;
    private Action<MailboxFriendHelpMessage>? _onClick;
    private Action<MailboxFriendHelpMessage>? _onPreview;
    private Action<MailboxFriendHelpMessage>? _onDelete;

    public FriendHelpMessage? Message { get; private set; }

    public bool Expired => _expired;

    public string TimeText => _timeLabel is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    public SceneObject? PreviewButtonGo => _previewButton;

    public SceneObject? DeleteButtonGo => _deleteButton;

    public void SetMsg(StoredUiMessage stored, Action<MailboxFriendHelpMessage> click, Action<MailboxFriendHelpMessage> preview, Action<MailboxFriendHelpMessage> delete)
    {
        ArgumentNullException.ThrowIfNull(stored);
        SetStored(stored);
        Message = (FriendHelpMessage)stored.Container!.Message!;
        _onClick = click;
        _onPreview = preview;
        _onDelete = delete;
        TimeSpan life = Message.ClientTimeToLiveDays;
        _removeTime = Message.CreatedUtc != default && life != TimeSpan.Zero ? Message.CreatedUtc + life : null;
        DateTime now = Profile?.CurrentTime ?? DeviceClock.UtcNow;
        _expired = false;
        if (_removeTime is not { } end || end > now)
        {
            _timeLabel?.SceneObject.SetActive(_removeTime is not null);
        }
        else
        {
            Expire();
        }
        _playerName?.Text = Message.PlayerName ?? "";
        _textLabel?.Text = TextManager.GetText(Keys.HelpMe);
        _playerLevel?.Text = TextManager.ParseAndFormat(Keys.Level, Message.PlayerLevel);
        // The desktop has no social network pictures: every friend shows the generic avatar.
        UpdateState();
    }

    private void Expire()
    {
        _expired = true;
        _timeLabel?.SceneObject.SetActive(true);
        _timeLabel?.Text = TextManager.GetText(Keys.Expired);
        UpdateState();
    }

    /// <summary>Counts down to the request's end; at the end the row turns expired, once.</summary>
    public void Tick()
    {
        if (_expired || _removeTime is not { } end) return;
        DateTime now = Profile?.CurrentTime ?? DeviceClock.UtcNow;
        if (now < end) _timeLabel?.Text = Core.GetStringCooldown(end);
        else Expire();
    }

    protected override void Update() => Tick();

    public override void UpdateState()
    {
        ShowMarks();
        _deleteButton?.SetActive(_selected);
        int helpedToday = (int)(Profile?.Registry?.GetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 0) ?? 0);
        SetButtonEnabled(_previewButton, helpedToday <= ConstantData.FriendHelpDailyLimit - 1 && !_expired);
    }

    public void OnClick()
    {
        MarkAsRead();
        UpdateState();
        _onClick?.Invoke(this);
    }

    public void OnPreviewClick()
    {
        if (_expired) return;
        MarkAsRead();
        UpdateState();
        _onPreview?.Invoke(this);
    }

    public void OnClickDelete() => _onDelete?.Invoke(this);

    public static MailboxFriendHelpMessage Build(SceneObject parent)
    {
        var view = BuildRow<MailboxFriendHelpMessage>(parent, "FriendHelpMessage", v => v.OnClick());
        var o = view.SceneObject;
        view.Avatar = view._avatar = AddFriendAvatar(o);
        view._playerName = PlainText(o, "Name", 38, -470, UpperLineY, 420);
        view._playerLevel = Text(o, "Level", 28, -40, LowerLineY, 160);
        view._textLabel = Text(o, "Text", 30, -470, LowerLineY, 420);
        view._timeLabel = Text(o, "Time", 28, -40, UpperLineY, 250);
        view._previewButton = Button(o, "Preview", Keys.Help, 320, view.OnPreviewClick);
        view._deleteButton = Button(o, "Delete", Keys.Delete, 500, view.OnClickDelete);
        return view;
    }
}

/// <summary>A friend helped on one of the player's points: the friend, the point, and the loot to collect.</summary>
public sealed class MailboxFriendHelpRewardMessage : MailboxMessage
{
    public UILabel? _playerName;
    public UILabel? _textLabel;
    public MapPointView? _mapPointView;
    public SceneObject? _collectButton;
    public SceneObject? _detailsButton;
    public SceneObject? _deleteButton;
    public SceneObject? _lootChip;
    public UISprite? _lootIcon;
    public UILabel? _lootAmount;

    /// <summary>The picture of a friend's loot on its chip: a hand of cards.</summary>
    public const string LootIcon = "hud:cards";

    private Action<MailboxFriendHelpRewardMessage>? _onClick;
    private Action<MailboxFriendHelpRewardMessage>? _onCollect;
    private Action<MailboxFriendHelpRewardMessage>? _onDelete;

    public FriendHelpRewardMessage? Message { get; private set; }

    /// <summary>Nothing left to collect.</summary>
    public bool Collected => Message?.Loot is not { Count: > 0 };

    public SceneObject? CollectButtonGo => _collectButton;

    public SceneObject? DetailsButtonGo => _detailsButton;

    public SceneObject? DeleteButtonGo => _deleteButton;

    public MapPointView? PointView => _mapPointView;

    public void SetMsg(StoredUiMessage stored, Action<MailboxFriendHelpRewardMessage> click, Action<MailboxFriendHelpRewardMessage> collect, Action<MailboxFriendHelpRewardMessage> delete)
    {
        ArgumentNullException.ThrowIfNull(stored);
        _onClick = click;
        _onCollect = collect;
        _onDelete = delete;
        SetStored(stored);
        Message = (FriendHelpRewardMessage)stored.Container!.Message!;
        _playerName?.Text = Message.PlayerName ?? "";
        _textLabel?.Text = TextManager.GetText(Keys.Helped);
        ShowPoint(_mapPointView, Message.PointName, Message.PointSessionMode, Message.PointDifficultyMode, Message.PointDifficultyLevel);
        UpdateState();
    }

    public override void UpdateState()
    {
        _collectButton?.SetActive(!Collected);
        // The loot's chip, its count of cards, beside the collect button while the loot waits.
        _lootChip?.SetActive(!Collected);
        _lootAmount?.Text = (Message?.Loot?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        _detailsButton?.SetActive(Collected && _selected);
        _deleteButton?.SetActive(Collected && _selected);
        ShowMarks();
    }

    public void OnClick()
    {
        MarkAsRead();
        UpdateState();
        _onClick?.Invoke(this);
    }

    public void OnCollectClick()
    {
        MarkAsRead();
        UpdateState();
        _onCollect?.Invoke(this);
    }

    public void OnClickDelete() => _onDelete?.Invoke(this);

    public void ShowInfo()
    {
        if (Message is { } message) Ui.Get<WindowController>()?.MailboxPopUp?.Show(message);
    }

    public void FocusOnPoint()
    {
        if (Message?.PointName is { Length: > 0 } point) Ui.Get<WorldmapUIController>()?.StartGoToPoint(point);
    }

    public static MailboxFriendHelpRewardMessage Build(SceneObject parent)
    {
        var view = BuildRow<MailboxFriendHelpRewardMessage>(parent, "FriendHelpRewardMessage", v => v.OnClick());
        var o = view.SceneObject;
        // The friend who helped at the left end, the point played with them after the text.
        view.Avatar = AddFriendAvatar(o);
        view._mapPointView = MapPointView.Build(o, 150, 0);
        view._playerName = PlainText(o, "Name", 38, -470, UpperLineY, 460);
        view._textLabel = Text(o, "Text", 30, -470, LowerLineY, 560);
        view._collectButton = Button(o, "Collect", Keys.Collect, 500, view.OnCollectClick);
        (view._lootChip, view._lootIcon, view._lootAmount) = RewardChip(o, "Loot", IconTable.SpriteName(LootIcon));
        ScreenWidgets.ShowIcon(view._lootIcon, LootIcon);
        view._detailsButton = Button(o, "Details", Keys.Details, 320, view.ShowInfo);
        view._deleteButton = Button(o, "Delete", Keys.Delete, 500, view.OnClickDelete);
        return view;
    }
}

/// <summary>The player's request for help ran out: the point it was for.</summary>
public sealed class MailboxFriendHelpExpiredMessage : MailboxMessage
{
    public UILabel? _textLabel;
    public MapPointView? _mapPointView;
    public SceneObject? _deleteButton;
    private Action<MailboxFriendHelpExpiredMessage>? _onClick;
    private Action<MailboxFriendHelpExpiredMessage>? _onDelete;

    public FriendHelpExpiredMessage? Message { get; private set; }

    public SceneObject? DeleteButtonGo => _deleteButton;

    public void SetMsg(StoredUiMessage stored, Action<MailboxFriendHelpExpiredMessage> click, Action<MailboxFriendHelpExpiredMessage> delete)
    {
        ArgumentNullException.ThrowIfNull(stored);
        _onClick = click;
        _onDelete = delete;
        SetStored(stored);
        Message = (FriendHelpExpiredMessage)stored.Container!.Message!;
        _textLabel?.Text = TextManager.GetText(Keys.HelpExpired);
        ShowPoint(_mapPointView, Message.PointName, Message.PointSessionMode, Message.PointDifficultyMode, Message.PointDifficultyLevel);
        UpdateState();
    }

    public override void UpdateState()
    {
        _deleteButton?.SetActive(_selected);
        ShowMarks();
    }

    public void OnClick()
    {
        MarkAsRead();
        UpdateState();
        _onClick?.Invoke(this);
    }

    public void OnClickDelete() => _onDelete?.Invoke(this);

    public void FocusOnPoint()
    {
        if (Message?.PointName is { Length: > 0 } point) Ui.Get<WorldmapUIController>()?.StartGoToPoint(point);
    }

    public static MailboxFriendHelpExpiredMessage Build(SceneObject parent)
    {
        var view = BuildRow<MailboxFriendHelpExpiredMessage>(parent, "FriendHelpExpiredMessage", v => v.OnClick());
        var o = view.SceneObject;
        view.Avatar = AddFriendAvatar(o);
        view._mapPointView = MapPointView.Build(o, 150, 0);
        view._textLabel = Text(o, "Text", 34, -470, 0, 560);
        view._deleteButton = Button(o, "Delete", Keys.Delete, 500, view.OnClickDelete);
        return view;
    }
}
