using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the mailbox; the message selected last is kept here so the window finds it again when it comes back.</summary>
public sealed class MailboxWindowContext : WindowContext
{
    public MailboxWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintColliderEnabled = false;
        AnimOptions.TintHeight = Mailbox.TintHeight;
    }

    /// <summary>The stored message of the row selected last, or none.</summary>
    public StoredUiMessage? LastMessageSelected { get; set; }
}

/// <summary>
/// One tab of the mailbox: its rows, newest first, in a scrolled list with a placeholder for no rows (its picture and its line of
/// what arrives there), shown only while the tab has none.
/// </summary>
public sealed class MailboxTab : Behaviour
{
    public readonly List<MailboxMessage> Messages = [];
    public SceneObject? _emptyPlaceholder;
    public SceneObject? _collectAll;
    public UIGrid? _grid;
    public UILabel? _title;
    public UIScrollView? _scrollView;

    public UIGrid? Grid => _grid;

    public UIScrollView? ScrollView => _scrollView;

    public bool PlaceholderShown => _emptyPlaceholder is { ActiveSelf: true };

    /// <summary>Whether the tab's "Collect all" button shows.</summary>
    public bool CollectAllShown => _collectAll is { ActiveSelf: true };

    /// <summary>Newest first: by age, youngest first; rows without a view compare equal.</summary>
    public static int CompareRows(Transform a, Transform b)
    {
        var x = a.SceneObject.GetComponent<MailboxMessage>();
        var y = b.SceneObject.GetComponent<MailboxMessage>();
        if (x is null || y is null) return 0;
        return x.SecondsSinceCreated.CompareTo(y.SecondsSinceCreated);
    }

    /// <summary>Lays the rows out again and keeps the list inside its panel.</summary>
    public void Reposition()
    {
        _grid?.Reposition();
        _scrollView?.RestrictWithinBounds(true);
    }

    public void SetSelected(MailboxMessage row)
    {
        foreach (MailboxMessage message in Messages) message.Selected = ReferenceEquals(message, row);
    }

    /// <summary>Takes a row of this tab out and destroys it; a row of another tab is left alone.</summary>
    public void Remove(MailboxMessage row)
    {
        if (!Messages.Remove(row)) return;
        SceneObject.DestroyImmediate(row.SceneObject);
        Reposition();
        UpdatePlaceholder();
    }

    /// <summary>Destroys every row.</summary>
    public void Clear()
    {
        foreach (MailboxMessage row in Messages) SceneObject.DestroyImmediate(row.SceneObject);
        Messages.Clear();
        _grid?.Reposition();
    }

    /// <summary>
    /// The rows whose reward "Collect all" takes: a mine's report with its reward waiting, a reward letter with a card. A
    /// friend's help is not among them (its cards are dealt in the chest, one letter at a time).
    /// </summary>
    public IEnumerable<MailboxMessage> Collectable => Messages.Where(static row => row switch
    {
        MailboxPvPMessage pvp => pvp.HasReward,
        MailboxRewardMessage { Message: { } letter } => PlayerProfile.GetRewardMessageCard(letter) is not null,
        _ => false,
    });

    /// <summary>The fewest rows with a reward that show "Collect all" (one row's own button does for one).</summary>
    public const int CollectAllFrom = 2;

    /// <summary>Shows the placeholder exactly when the tab has no rows, "Collect all" over two rewards or more.</summary>
    public void UpdatePlaceholder()
    {
        _emptyPlaceholder?.SetActive(Messages.Count == 0);
        _collectAll?.SetActive(Collectable.Count() >= CollectAllFrom);
    }

    /// <summary>Scrolls so the row is inside the visible part of the list; a row already inside does not move it.</summary>
    public void FocusOn(SceneObject target, bool instant)
    {
        if (_scrollView is not { CanMoveVertically: true } view) return;
        UIPanel panel = view.Panel;
        var row = target.GetComponent<MailboxMessage>();
        float half = (row?.RowHeight ?? Mailbox.RowHeight) / 2f;
        // In the panel's own space: the row's centre, the visible part's top and bottom.
        float centre = target.Transform.LocalPosition.Y + (_grid?.Transform.LocalPosition.Y ?? 0f);
        Vector4 clip = panel.FinalClipRegion;
        float top = clip.Y + clip.W / 2f;
        float bottom = clip.Y - clip.W / 2f;
        if (centre + half <= top && centre - half >= bottom) return;
        float goal = centre + half > top ? top - half : bottom + half * 3f;
        float delta = goal - centre;
        if (instant)
        {
            panel.Transform.LocalPosition += new Vector3(0, delta, 0);
            panel.ClipOffset -= new Vector2(0, delta);
        }
        else
        {
            UISpringPanel.Begin(panel.SceneObject, panel.Transform.LocalPosition + new Vector3(0, delta, 0), 8f);
        }
    }
}

/// <summary>
/// The mailbox: the profile's display messages in three tabs (PvP reports, system letters, friend
/// help), each tab with its count of new or waiting messages. A row hands its actions to the window:
/// show its details in the pop-up beside it, take or collect a reward, start a friend-help battle,
/// delete. Rows are made from the profile at each showing and destroyed at each hiding.
/// </summary>
public sealed class Mailbox : Window<MailboxWindowContext>, ITitledWindow
{
    public enum MailTab
    {
        PvP = 0,
        System = 1,
        Friends = 2,
    }

    /// <summary>One tab's button: the widgets shown while its tab is, or is not, the active one, and its count badge.</summary>
    public sealed class TabButton
    {
        public MailTab TabType;
        public string HeaderText = "";
        public readonly List<SceneObject> Activated = [];
        public readonly List<SceneObject> Deactevated = [];
        public SceneObject? CounterGo;
        public UILabel? CounterLabel;
        public UIButton? Button;
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_mailbox_title";
        public const string TabPvp = "mailbox_tab_pvp";
        public const string TabSystem = "mailbox_tab_system";
        public const string TabFriends = "mailbox_tab_friends";
        public const string EmptyPvp = "mailbox_empty_pvp";
        public const string EmptyPvpTitle = "mailbox_empty_pvp_title";
        public const string EmptySystem = "mailbox_empty_system";
        public const string EmptySystemTitle = "mailbox_empty_system_title";
        public const string EmptyFriends = "mailbox_empty_friends";
        public const string EmptyFriendsTitle = "mailbox_empty_friends_title";
        public const string DeleteConfirm = "warning_delete_mailbox_msg";
        public const string CollectAll = "mailbox_btn_collect_all";
        public const string WarningTitle = ModalWindows.Keys.WarningTitle;
    }

    public const string LastMessageTutorialId = "LastMailMessage";

    /// <summary>The PvP tab's button, which the lost-mine lesson points at.</summary>
    public const string PvpTabTutorialId = "MailBoxButtonBattle";

    /// <summary>The shared tint's height while the mailbox shows, and while its pop-up shows details.</summary>
    public const int TintHeight = 1150;

    public const int PopUpTintHeight = 2200;

    /// <summary>A row's size and the distance between two rows' middles: tall rows, their pictures large, the list's height under the tab's title plate.</summary>
    public const int RowWidth = 1240;
    public const int RowHeight = 150;
    public const int RowSpacing = 162;
    public const int ListHeight = 564;

    /// <summary>The list's well: its top edge (under the tab's title plate), its foot (over the window's bottom rim) and its margin beside the rows.</summary>
    public const float WellTop = 164, WellBottom = -392;

    public const int WellMargin = 14;

    /// <summary>The list's middle in the tab, and the first row's middle.</summary>
    public const float ListY = -116, FirstRowY = ListY + ListHeight / 2f - RowSpacing / 2f;

    /// <summary>Each tab's picture (an icon-table key), its empty title and the line that says what arrives in it.</summary>
    public static (string Icon, string Title, string Line) TabLook(MailTab tab) => tab switch
    {
        MailTab.PvP => ("icon:mine_silver", Keys.EmptyPvpTitle, Keys.EmptyPvp),
        MailTab.System => ("icon:premium_offer", Keys.EmptySystemTitle, Keys.EmptySystem),
        _ => ("icon:friendmail", Keys.EmptyFriendsTitle, Keys.EmptyFriends),
    };

    /// <summary>
    /// The "Collect all" button's size and its row: the tab's title plate's, whose band runs between the tab row's gold
    /// line (its strip's foot at 221) and the well's top, a clear gap from each, so neither the plate nor the button
    /// crowds the tabs.
    /// </summary>
    public const int CollectAllWidth = 300, CollectAllHeight = 44;

    public const float CollectAllY = 192;

    /// <summary>The tab's title plate: its middle (the button's row) and height, and its title's size.</summary>
    public const float TitleY = CollectAllY;
    public const int TitleHeight = 44, TitleSize = 34;

    /// <summary>The commit a taken reward asks for, at the latest, in seconds.</summary>
    public const int CommitWithin = 10;

    private MailTab _activeTab = MailTab.PvP;
    private bool _initialized;
    private readonly Dictionary<MailTab, MailboxTab> _tabs = [];
    private readonly List<StoredUiMessage> _toRemove = [];
    public readonly List<TabButton> _tabButtons = [];
    private SceneObject? _tabRoot;

    public UILabel? TitleLabel { get; set; }

    public MailTab ActiveTab => _activeTab;

    public IReadOnlyList<TabButton> TabButtons => _tabButtons;

    public MailboxTab? GetTab(MailTab tab) => _tabs.GetValueOrDefault(tab);

    /// <summary>
    /// Below the mailbox's level, the reward letters waiting for the player (<see cref="PlayerProfile.LettersToHandOver"/>)
    /// open in the reward window, whose take button takes each letter as the mailbox's own take does, once, and asks
    /// for the commit at once. False, showing nothing, when none waits; a window left without its take leaves the
    /// letters where they are, for the next free moment.
    /// </summary>
    public static bool ShowLettersToHandOver(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        List<(RewardMessage Letter, ICardInstance Card)> letters = profile.LettersToHandOver();
        if (letters.Count == 0) return false;
        Ui.ShowWindow(new RewardWindowContext(letters.Select(static l => (ICardInstance?)l.Card), () =>
        {
            bool taken = false;
            foreach (var (letter, card) in letters) taken |= profile.TakeMessageReward(letter, card);
            if (taken) Core.Client?.RequestProfileCommit(0);
        }));
        return true;
    }

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static MailboxPopUp? PopUp => Ui.Get<WindowController>()?.MailboxPopUp;

    private static MapUiController? Hud => Ui.Get<MapUiController>();

    private static WorldmapUIController? WorldMap => Ui.Get<WorldmapUIController>();

    // ----- showing and hiding -----

    public override void Show(MailboxWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureParts();
        if (!_initialized) BuildTabs();
        Hud?.SetMailBoxMode(true);
        Enable();
        _toRemove.Clear();
        if (Profile is { } profile)
        {
            foreach (StoredUiMessage stored in profile.UIMessages.ToList()) CreateMessage(stored);
            if (_toRemove.Count > 0) profile.RemoveUIMessages(_toRemove.AsReadOnly());
        }
        ApplyTabButtons();
        ApplySelectedTab();
        UpdateMailboxMarkers();
        foreach (SelectableChildClick forwarder in SceneObject.GetComponentsInChildren<SelectableChildClick>(true))
            forwarder.Target = PopUp?.SceneObject;
        if (context.LastMessageSelected is not { } last) return;
        MailboxMessage? found = FindRow(MailTab.PvP, last);
        if (found is not null)
        {
            if (found is MailboxPvPMessage pvp && !pvp.Msg.WithoutDetails())
            {
                _tabs[MailTab.PvP].SetSelected(pvp);
                pvp.ShowInfo();
                Ui.Get<CommonTint>()?.SetCustomeHeight(PopUpTintHeight);
            }
            return;
        }
        StartRoutine(DelayedFocus(context));
    }

    public override void Hide(bool overlap)
    {
        Hud?.SetMailBoxMode(false);
        Disable();
        PopUp?.Hide();
        TutorialUi.RemoveTutorialElement(LastMessageTutorialId, false);
        foreach (MailboxTab tab in _tabs.Values) tab.Clear();
        WorldMap?.ConstrainCameraToBounds(true);
    }

    public void Close() => Ui.CloseWindow();

    public void SwitchToPvP() => SwitchTo(MailTab.PvP);

    public void SwitchToSystem() => SwitchTo(MailTab.System);

    public void SwitchToFriends() => SwitchTo(MailTab.Friends);

    private void SwitchTo(MailTab tab)
    {
        _activeTab = tab;
        ApplyTabButtons();
        ApplySelectedTab();
        Context?.LastMessageSelected = null;
    }

    /// <summary>Adds rows for the messages that came while the window is open.</summary>
    public void UpdateMailbox()
    {
        if (!Enabled || Profile is not { } profile) return;
        foreach (StoredUiMessage stored in profile.UIMessages.ToList())
        {
            if (HasMsg(stored)) continue;
            CreateMessage(stored);
            UpdateMailboxMarkers();
        }
    }

    /// <summary>Switches to the PvP tab and gives its first unread report of a lost mine.</summary>
    public MailboxPvPMessage? SwitchToPvpAndGetLostPvpMessage()
    {
        SwitchToPvP();
        return _tabs.GetValueOrDefault(MailTab.PvP)?.Messages.OfType<MailboxPvPMessage>()
            .FirstOrDefault(m => m.MarkedAsNew && m.Msg.AttackerWon);
    }

    public void FocusOn(SceneObject target, bool instant) => _tabs.GetValueOrDefault(_activeTab)?.FocusOn(target, instant);

    public bool HasMsg(StoredUiMessage msg) =>
        _tabs.Values.Any(tab => tab.Messages.Any(row => ReferenceEquals(row.StoredMessage, msg)));

    /// <summary>Whether the card would find room: runes against the rune room, other cards against the other cards' room.</summary>
    public static bool InventoryHasFreeSlot(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Profile?.Collection is not { } collection) return false;
        return card.CardType is RuneCardType
            ? collection.RuneCardCount < collection.MaxRuneCardCount
            : collection.OtherCardCount < collection.MaxOtherCardCount;
    }

    // ----- rows -----

    private void BuildTabs()
    {
        foreach (MailTab tab in Enum.GetValues<MailTab>())
        {
            MailboxTab built = BuildTab(_tabRoot ?? SceneObject, tab);
            built.SceneObject.SetActive(true);
            built._title?.SceneObject.GetComponent<UILocalize>()?.key = _tabButtons[(int)tab].HeaderText;
            _tabs[tab] = built;
        }
        _initialized = true;
    }

    private void CreateMessage(StoredUiMessage stored)
    {
        if (stored.Container?.Message is not { } message) return;
        MailboxTab? tab;
        MailboxMessage row;
        switch (message)
        {
            case PvpAttackDisplayInfoMessage:
                tab = _tabs[MailTab.PvP];
                var pvp = MailboxPvPMessage.Build(tab.Grid!.SceneObject);
                pvp.SetMsg(stored, PvPMsgClick, SelectAndUpdateMarkers, PvPMsgDeleteClick);
                row = pvp;
                break;
            case RewardMessage reward:
                if (Profile?.IsRewardOfEndedEvent(reward) == true)
                {
                    _toRemove.Add(stored);
                    return;
                }
                tab = _tabs[MailTab.System];
                var letter = MailboxRewardMessage.Build(tab.Grid!.SceneObject);
                letter.SetMsg(stored, RewardMsgClick, TakeReward);
                row = letter;
                break;
            case FriendHelpMessage:
                tab = _tabs[MailTab.Friends];
                var help = MailboxFriendHelpMessage.Build(tab.Grid!.SceneObject);
                help.SetMsg(stored, FriendHelpMsgClick, FriendHelpPreviewClick, FriendHelpMsgDeleteClick);
                row = help;
                break;
            case FriendHelpRewardMessage:
                tab = _tabs[MailTab.Friends];
                var helped = MailboxFriendHelpRewardMessage.Build(tab.Grid!.SceneObject);
                helped.SetMsg(stored, FriendHelpRewardMsgClick, FriendHelpCollectRewardClick, FriendHelpRewardDeleteClick);
                row = helped;
                break;
            case FriendHelpExpiredMessage:
                tab = _tabs[MailTab.Friends];
                var expired = MailboxFriendHelpExpiredMessage.Build(tab.Grid!.SceneObject);
                expired.SetMsg(stored, FriendHelpExpiredMsgClick, FriendHelpExpiredDeleteClick);
                row = expired;
                break;
            default:
                return;
        }
        var drag = row.SceneObject.GetComponent<UIDragScroll>() ?? row.SceneObject.AddComponent<UIDragScroll>();
        drag.ScrollView = tab.ScrollView;
        tab.Messages.Add(row);
        tab.Reposition();
    }

    private MailboxMessage? FindRow(MailTab tab, StoredUiMessage stored) =>
        _tabs.GetValueOrDefault(tab)?.Messages.FirstOrDefault(row => ReferenceEquals(row.StoredMessage, stored));

    private void ApplyTabButtons()
    {
        foreach (TabButton button in _tabButtons)
        {
            bool active = button.TabType == _activeTab;
            foreach (SceneObject o in button.Activated) o.SetActive(active);
            foreach (SceneObject o in button.Deactevated) o.SetActive(!active);
            if (button.Button is { } tab) ScreenWidgets.StyleTab(tab, active);
        }
    }

    private void ApplySelectedTab()
    {
        foreach (var (kind, tab) in _tabs) tab.SceneObject.SetActive(kind == _activeTab);
        if (_tabs.GetValueOrDefault(_activeTab) is { } shown) StartRoutine(RepositionAtEndOfFrame(shown));
    }

    private static IEnumerator<object?> RepositionAtEndOfFrame(MailboxTab tab)
    {
        yield return new WaitForEndOfFrame();
        if (tab.SceneObject is { ActiveInHierarchy: true }) tab.Reposition();
    }

    /// <summary>Counts each tab's new or waiting rows on its badge and shows a tab's placeholder when it has no rows.</summary>
    public void UpdateMailboxMarkers()
    {
        foreach (TabButton button in _tabButtons)
        {
            if (_tabs.GetValueOrDefault(button.TabType) is not { } tab) continue;
            int count = tab.Messages.Count(row => row.MarkedAsNew || row.StoredMessage?.NeedsInteraction == true);
            tab.UpdatePlaceholder();
            button.CounterGo?.SetActive(count > 0);
            button.CounterLabel?.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator<object?> DelayedFocus(MailboxWindowContext context)
    {
        yield return new WaitForEndOfFrame();
        if (context.LastMessageSelected is not { } last) yield break;
        if (FindRow(MailTab.System, last) is { } letter)
        {
            _tabs[MailTab.System].FocusOn(letter.SceneObject, true);
            context.LastMessageSelected = null;
            yield break;
        }
        yield return new WaitForEndOfFrame();
        MailboxTab friends = _tabs[MailTab.Friends];
        switch (FindRow(MailTab.Friends, last))
        {
            case MailboxFriendHelpRewardMessage reward:
                friends.SetSelected(reward);
                if (reward.Collected) friends.FocusOn(reward.SceneObject, true);
                else
                {
                    reward.ShowInfo();
                    Ui.Get<CommonTint>()?.SetCustomeHeight(PopUpTintHeight);
                }
                break;
            case MailboxFriendHelpMessage help:
                friends.SetSelected(help);
                friends.FocusOn(help.SceneObject, true);
                break;
        }
    }

    // ----- row actions -----

    public void PvPMsgClick(MailboxPvPMessage row)
    {
        _tabs[MailTab.PvP].SetSelected(row);
        GoToPoint(row.Msg.MinePointName);
        if (PopUp is { Enabled: true } popUp)
        {
            if (row.Msg.WithoutDetails()) popUp.Hide();
            else row.ShowInfo();
        }
        Context?.LastMessageSelected = row.StoredMessage;
        UpdateMailboxMarkers();
    }

    public void SelectAndUpdateMarkers(MailboxPvPMessage row)
    {
        _tabs[MailTab.PvP].SetSelected(row);
        GoToPoint(row.Msg.MinePointName);
        UpdateMailboxMarkers();
    }

    public void RewardMsgClick(MailboxRewardMessage row)
    {
        if (row.Message is { } letter && PlayerProfile.GetRewardMessageCard(letter) is { } card)
        {
            Context?.LastMessageSelected = row.StoredMessage;
            // The take button only closes the card: the letter is taken from its row.
            Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.ForceTake, null, NewInfocard.OpenedFromPlace.Unknown));
        }
        else
        {
            Log.Warning(LogChannels.UI, "Reward message card is null");
        }
        UpdateMailboxMarkers();
    }

    public void TakeReward(MailboxRewardMessage row)
    {
        if (!TakeLetter(_tabs[MailTab.System], row)) return;
        Core.Client?.RequestProfileCommit(CommitWithin);
        UpdateMailboxMarkers();
    }

    // A reward letter taken by the profile and its row gone from the tab, without the commit; false when the letter
    // holds no card or the collection has no room for it.
    private bool TakeLetter(MailboxTab tab, MailboxRewardMessage row)
    {
        if (Profile is not { } profile || row.Message is not { } message || PlayerProfile.GetRewardMessageCard(message) is not { } card) return false;
        if (!profile.TakeMessageReward(message, card)) return false;
        tab.Remove(row);
        return true;
    }

    /// <summary>
    /// Takes every reward the tab holds, as each row's own button would: the mines' reports are paid and stay as
    /// rows, the reward letters are taken and leave; a letter the collection has no room for stays. One commit for all.
    /// </summary>
    public void CollectAll(MailTab kind)
    {
        if (_tabs.GetValueOrDefault(kind) is not { } tab || Profile is null) return;
        bool paid = false;
        foreach (MailboxMessage row in tab.Collectable.ToList())
        {
            paid |= row switch
            {
                MailboxPvPMessage report => report.Collect(),
                MailboxRewardMessage letter => TakeLetter(tab, letter),
                _ => false,
            };
        }
        if (paid) Core.Client?.RequestProfileCommit(CommitWithin);
        UpdateMailboxMarkers();
    }

    public void FriendHelpMsgClick(MailboxFriendHelpMessage row) => SelectFriendRow(row);

    public void FriendHelpExpiredMsgClick(MailboxFriendHelpExpiredMessage row) => SelectFriendRow(row);

    private void SelectFriendRow(MailboxMessage row)
    {
        _tabs[MailTab.Friends].SetSelected(row);
        if (PopUp is { Enabled: true } popUp) popUp.Hide();
        Context?.LastMessageSelected = row.StoredMessage;
        UpdateMailboxMarkers();
    }

    public void FriendHelpRewardMsgClick(MailboxFriendHelpRewardMessage row)
    {
        _tabs[MailTab.Friends].SetSelected(row);
        if (row.Message?.PointName is { Length: > 0 } point) GoToPoint(point);
        if (PopUp is { Enabled: true } popUp)
        {
            if (row.Collected) row.ShowInfo();
            else popUp.Hide();
        }
        Context?.LastMessageSelected = row.StoredMessage;
        UpdateMailboxMarkers();
    }

    public void FriendHelpCollectRewardClick(MailboxFriendHelpRewardMessage row)
    {
        _tabs[MailTab.Friends].SetSelected(row);
        Context?.LastMessageSelected = row.StoredMessage;
        if (PopUp is { Enabled: true } popUp) popUp.Hide();
        if (Profile is not { } profile) return;
        List<ICardInstance[]>? pages = profile.CollectFriendHelpRewardMessage(row.Message);
        Core.Client?.RequestProfileCommit(CommitWithin);
        row.UpdateState();
        UpdateMailboxMarkers();
        if (pages is not { Count: > 0 } || Ui.Get<WindowController>() is not { TakeCardWindow: { } chest } || Context is not { } context) return;
        Ui.CloseWindow();
        chest.Show(new TakeCardWindowContext([.. pages.Select(p => p.Cast<ICardInstance?>().ToArray())], LootType.BOOSTER, "",
            () => Ui.ShowWindow(context)));
    }

    public void PvPMsgDeleteClick(MailboxPvPMessage row) => ConfirmDelete(MailTab.PvP, row);

    public void FriendHelpMsgDeleteClick(MailboxFriendHelpMessage row) => ConfirmDelete(MailTab.Friends, row);

    public void FriendHelpExpiredDeleteClick(MailboxFriendHelpExpiredMessage row) => ConfirmDelete(MailTab.Friends, row);

    public void FriendHelpRewardDeleteClick(MailboxFriendHelpRewardMessage row) => ConfirmDelete(MailTab.Friends, row);

    private void ConfirmDelete(MailTab tab, MailboxMessage row) =>
        Ui.Require<ModalController>().Confirm(Keys.WarningTitle, Keys.DeleteConfirm, () =>
        {
            _tabs[tab].Remove(row);
            if (row.StoredMessage is { } stored && Profile is { } profile && profile.RemoveMessage(stored))
            {
                profile.SaveLocalDeferred();
            }
            UpdateMailboxMarkers();
        }, null);

    /// <summary>The friend's request: the help battle, by way of the daily limit and the server's data.</summary>
    public void FriendHelpPreviewClick(MailboxFriendHelpMessage row)
    {
        if (PopUp is { Enabled: true } popUp) popUp.Hide();
        if (row.Message is not { } message) return;
        Core.Instance?.HelpFriend(message, () =>
        {
            _tabs[MailTab.Friends].Remove(row);
            UpdateMailboxMarkers();
        }, Ui.CloseWindow);
    }

    private static void GoToPoint(string? point)
    {
        // The map moves to the point behind the window; its pop-up would stand over the mailbox, so it is not opened.
        if (point is { Length: > 0 }) WorldMap?.StartGoToPoint(point, false);
    }

    // ----- layout -----

    /// <summary>The window's face inside its frame: three tab buttons with their badges, the close button and the tabs' root.</summary>
    private void EnsureParts()
    {
        if (_tabRoot is not null) return;
        var root = SceneObject;
        ScreenWidgets.AddButton(root, "Close", ProfileAndOptionsWindow.Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, Close);
        string[] headers = [Keys.TabPvp, Keys.TabSystem, Keys.TabFriends];
        Action[] switches = [SwitchToPvP, SwitchToSystem, SwitchToFriends];
        for (int i = 0; i < headers.Length; i++)
        {
            float x = -420 + i * 300;
            var button = new TabButton { TabType = (MailTab)i, HeaderText = headers[i] };
            button.Button = ScreenWidgets.AddButton(root, "Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), headers[i],
                ShellTemplates.DialogColor, 280, 76, 3, x, 270, switches[i]);
            if (button.TabType == MailTab.PvP) button.Button.SceneObject.AddComponent<TutorialElement>()._id = PvpTabTutorialId;
            var counter = UiTemplates.AddSprite(button.Button.SceneObject, "Counter", MailboxMessage.NewColor, 44, 44, 6, 118, 26);
            button.CounterGo = counter.SceneObject;
            button.CounterLabel = UiTemplates.AddLabel(counter.SceneObject, "Count", "", 30, Color.White, 7);
            counter.SceneObject.SetActive(false);
            _tabButtons.Add(button);
        }
        _tabRoot = root.AddChild("Tabs");
    }

    private MailboxTab BuildTab(SceneObject parent, MailTab kind)
    {
        var obj = parent.AddChild("Tab" + kind);
        var tab = obj.AddComponent<MailboxTab>();
        ShellTemplates.AddSectionPlate(obj, "TitlePlate", 520, TitleHeight, 2, -390, TitleY);
        tab._title = ScreenWidgets.AddLocalizedLabel(obj, "Title", "", TitleSize, ShellTemplates.TextColor, 3, -560, TitleY);
        tab._title.Pivot = UIPivot.Left;
        // The list stands in a well of its own, darker than the window, from under the title plate to the window's foot:
        // a short list reads as a list box with room for more, not as rows left in a bare window.
        UiTemplates.AddSprite(obj, "WellRim", UiPalette.FrameEdge, RowWidth + WellMargin * 2 + 6, (int)(WellTop - WellBottom) + 6, 0, 0, (WellTop + WellBottom) / 2f);
        UiTemplates.AddSprite(obj, "Well", UiPalette.SectionBody, RowWidth + WellMargin * 2, (int)(WellTop - WellBottom), 1, 0, (WellTop + WellBottom) / 2f);
        (tab._scrollView, tab._grid) = ScreenWidgets.AddRowList(obj, ListY, RowWidth, ListHeight, RowSpacing, MailboxTab.CompareRows);
        (string icon, string title, string line) = TabLook(kind);
        var empty = ScreenWidgets.AddEmptyState(obj, "Empty", icon, title, line, 3, -40, 1000).ForList(() => tab.Messages.Select(static m => m.SceneObject));
        tab._emptyPlaceholder = empty.Root;
        // Over two rewards or more, one button takes them all, at the title plate's row beside the well's right end.
        UIButton all = ScreenWidgets.AddButton(obj, "CollectAll", Keys.CollectAll, ShellTemplates.ButtonColor, CollectAllWidth, CollectAllHeight, 3,
            RowWidth / 2f - CollectAllWidth / 2f, CollectAllY, () => CollectAll(kind));
        if (ScreenWidgets.Caption(all) is { } caption)
        {
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(CollectAllWidth - 24, CollectAllHeight - 12);
        }
        all.SceneObject.SetActive(false);
        tab._collectAll = all.SceneObject;
        return tab;
    }
}
