/*
 * Shows one roll event in a window and brings that window back after granted cards have been shown
 * elsewhere. Show builds the parts once, then Fill looks the event up by the context's id and
 * chooses between the roll frame and the empty panel; OnEventsUpdateHandler runs the same Fill
 * while the window is open. The frame reports previews, granted cards and top-up requests through
 * events wired in EnsureParts. The grant handlers close this window and pass on a callback that
 * reopens it with the same context object, so state that must outlive a closing belongs on the
 * context.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>Opens the timed events window on one roll event.</summary>
public sealed class GMEventsWindowContext : WindowContext
{
    public GMEventsWindowContext(int eventId, bool isFocusOnTask)
    {
        EventId = eventId;
        IsFocusOnTask = isFocusOnTask;
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    /// <summary>The roll event shown.</summary>
    public int EventId { get; }

    /// <summary>The roulette position (an index into the roulette's order) restored when the window shows again.</summary>
    public int RollEventCenteredItem { get; private set; }

    /// <summary>Set: the task list shows its most relevant task once.</summary>
    public bool IsFocusOnTask { get; set; }

    /// <summary>
    /// Reopen shows the window with this same object, so a position stored here survives the
    /// closing and reopening around granted cards. The index is kept as given, without a range
    /// check, and is 0 until the first call.
    /// </summary>
    public void RollEventUpdateContext(int centeredItem) => RollEventCenteredItem = centeredItem;
}

/// <summary>
/// The running roll event's window: a header with the event's title and time left, the info panel
/// and the roll event frame; the empty-event panel when the event is gone or has nothing to roll.
/// The frame's drops open the chest, simple loot or reward window, which come back here.
/// </summary>
public sealed class GMEventsWindowController : Window<GMEventsWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_title_events";
        public const string Empty = "gmevent_empty";
        public const string Info = "gmevent_info_btn";
        public const string Shop = "gmevent_shop_btn";
        public const string Exit = "gmevent_exit_btn";
    }

    public const int FrameWidth = 1380;
    public const int FrameHeight = 760;
    public static readonly Color InfoColor = UiPalette.Dialog;

    /// <summary>
    /// Doubles as the built marker: while it is null, EnsureParts has not run and the other part
    /// fields are null too, so the properties below read as hidden or empty.
    /// </summary>
    private RollEventFrameController? _frame;
    private SceneObject? _emptyPanel;
    private SceneObject? _infoPanel;
    private UILabel? _infoLabel;

    /// <summary>
    /// May be null, hence the null-conditional writes. EnsureParts styles it on the first Show
    /// only, so a label assigned later keeps its own font and size.
    /// </summary>
    public UILabel? TitleLabel { get; set; }

    public RollEventFrameController? Frame => _frame;

    public bool EmptyPanelShown => _emptyPanel is { ActiveSelf: true };

    public bool InfoShown => _infoPanel is { ActiveSelf: true };

    public string InfoText => _infoLabel?.Text ?? "";

    public UIButton? ExitButton { get; private set; }
    public UIButton? InfoButton { get; private set; }
    public UIButton? ShopButton { get; private set; }

    public override void Show(GMEventsWindowContext context)
    {
        // Must come before Fill, which silently skips parts that do not exist yet and would leave
        // them without their texts.
        EnsureParts();
        Enable();
        Fill(context);
        // Fill does not touch the info panel's visibility, so both its callers close the panel;
        // otherwise a panel opened earlier would stay open over the new content.
        _infoPanel?.SetActive(false);
    }

    public override void Hide(bool overlap)
    {
        _frame?.Hide();
        Disable();
    }

    /// <summary>The timed events changed: an open window shows the event anew (or the empty panel).</summary>
    public void OnEventsUpdateHandler()
    {
        // A closed window can ignore the change, because the next Show looks the event up again.
        if (!Enabled || Context is not { } context) return;
        Fill(context);
        _infoPanel?.SetActive(false);
    }

    private void Fill(GMEventsWindowContext context)
    {
        PlayerProfile? profile = Core.PlayerProfile;
        RollGMEvent? rollEvent = profile?.GMEventManager.GetEventById<RollGMEvent>(context.EventId);
        // Three cases lead to the empty panel: no player profile, no roll event with this id, or
        // an event without an enabled item. The texts are blanked as well, so nothing of an event
        // shown before stays beside the panel.
        if (profile is null || rollEvent is null || !RollEventFrameController.HasEnabledItems(rollEvent))
        {
            TitleLabel?.Text = "";
            _infoLabel?.Text = "";
            _frame?.Hide();
            _emptyPanel?.SetActive(true);
            return;
        }
        // Clamped so that an event past its end shows no negative time: an end at 12:00 read at
        // 10:30 gives an hour and a half, read at 12:05 gives zero. It is computed once per Fill;
        // this class does not count it down in between.
        TimeSpan left = rollEvent.EndTime > profile.CurrentTime ? rollEvent.EndTime - profile.CurrentTime : TimeSpan.Zero;
        TitleLabel?.Text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", TextManager.GetExternalText(rollEvent.TitleText), UiUtils.LocalizeTimeSpan(left));
        _infoLabel?.Text = TextManager.GetExternalText(rollEvent.InfoText);
        _emptyPanel?.SetActive(false);
        _frame?.Show(rollEvent, context);
    }

    private void OnExit() => Ui.CloseWindow();

    private void OnInfo() => _infoPanel?.SetActive(!_infoPanel.ActiveSelf);

    private void OnShop()
    {
        Ui.CloseWindow();
        Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
    }

    /// <summary>
    /// Unlike OnShop, this does not close the event window before opening the shop.
    /// </summary>
    private void OnTopUpPremium() => Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));

    private static void OnPreviewCard(ICardInstance card) => DailyRewardWindow.PreviewReward(card);

    private void Reopen(GMEventsWindowContext context) => Ui.ShowWindow(context);

    /// <summary>One granted card: the chest window deals it, and this window comes back after it.</summary>
    private void OnTakeCard(ICardInstance card)
    {
        // Held in a local before the window closes, so the callback reopens with this object
        // whatever closing does to the Context property.
        if (Context is not { } context) return;
        Ui.CloseWindow();
        if (Controller?.TakeCardWindow is { } chest)
            chest.Show(new TakeCardWindowContext([[card]], LootType.NONE, null, () => Reopen(context)));
        else Reopen(context);
    }

    /// <summary>Where several granted cards are shown.</summary>
    public enum BulkPresentation
    {
        SimpleLoot = 0,
        Chest = 1,
        RewardWindow = 2,
    }

    /// <summary>Up to 5 cards in the simple loot window when it is switched on; else 3 or 5 in the chest window; else the reward window.</summary>
    public static BulkPresentation PresentationFor(int count, bool simpleLoot) =>
        simpleLoot && count <= 5 ? BulkPresentation.SimpleLoot : count is 3 or 5 ? BulkPresentation.Chest : BulkPresentation.RewardWindow;

    private void OnBulkTakeCard(ICardInstance[]? cards)
    {
        // Only null stops here, with the window left open; an empty array goes on and is presented
        // like any other count.
        if (cards is null)
        {
            Log.Error(LogChannels.Client, "GMEvent roll cards is null");
            return;
        }
        if (Context is not { } context) return;
        Ui.CloseWindow();
        ICardInstance?[] shown = [.. cards];
        // For example, 4 cards give SimpleLoot with the setting on and RewardWindow with it off, 5
        // cards with it off give Chest, and 10 cards give RewardWindow either way.
        switch (PresentationFor(cards.Length, PlatformGraphicsExt.GetSimpleLoot()))
        {
            case BulkPresentation.SimpleLoot:
                Ui.ShowWindow(new SimpleLootWindowContext(shown, () => Reopen(context)));
                break;
            // When there is no chest window the guard fails and the cards go to the reward window
            // in the default branch.
            case BulkPresentation.Chest when Controller?.TakeCardWindow is { } chest:
                chest.Show(new TakeCardWindowContext([shown], LootType.NONE, null, () => Reopen(context)));
                break;
            default:
                Ui.ShowWindow(new RewardWindowContext(shown, () => Reopen(context)));
                break;
        }
    }

    private void EnsureParts()
    {
        // The handlers below are subscribed here, so a second pass would add them again and each
        // grant would be handled twice.
        if (_frame != null) return;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } back) back.SetDimensions(FrameWidth, FrameHeight);
        TitleLabel?.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 45, 0);
        if (TitleLabel is { } title)
        {
            title.FontSize = 44;
            title.Overflow = LabelOverflow.ShrinkContent;
            title.SetDimensions(FrameWidth - 420, 60);
            // The title is the event's own text and its time left.
            if (title.SceneObject.GetComponent<UILocalize>() is { } localize) SceneObject.DestroyImmediate(localize);
        }
        // With a height of 760 the row lies at 335, level with the title. Exit is centred at 595
        // and Info at 435, which leaves 10 units between the two 150-wide buttons.
        float top = FrameHeight / 2f - 45;
        ExitButton = ScreenWidgets.AddButton(o, "Exit", Keys.Exit, ShellTemplates.ButtonColor, 150, 70, 20, FrameWidth / 2f - 95, top, OnExit);
        InfoButton = ScreenWidgets.AddButton(o, "Info", Keys.Info, ShellTemplates.ButtonColor, 150, 70, 20, FrameWidth / 2f - 255, top, OnInfo);
        ShopButton = ScreenWidgets.AddButton(o, "Shop", Keys.Shop, ShellTemplates.ButtonColor, 150, 70, 20, -FrameWidth / 2f + 95, top, OnShop);
        _frame = RollEventFrameController.Build(o.AddChild("RollEventFrame"));
        _frame.OnPreviewCardEvent += OnPreviewCard;
        _frame.OnTakeCardEvent += OnTakeCard;
        _frame.OnBulkTakeCardEvent += OnBulkTakeCard;
        _frame.OnTopUpPremiumEvent += OnTopUpPremium;
        _emptyPanel = o.AddChild("EmptyPanel");
        var emptyLabel = ScreenWidgets.AddLocalizedLabel(_emptyPanel, "Text", Keys.Empty, 40, ShellTemplates.TextColor, 3, 0, 0);
        emptyLabel.Overflow = LabelOverflow.ShrinkContent;
        emptyLabel.SetDimensions(FrameWidth - 200, 200);
        EmptyListLine.Mark(_emptyPanel, emptyLabel, () => [_frame?.SceneObject]);
        _emptyPanel.SetActive(false);
        _infoPanel = UiTemplates.AddSprite(o, "InfoPanel", InfoColor, FrameWidth - 200, 560, 30, 0, -30).SceneObject;
        UITools.AddWidgetCollider(_infoPanel);
        // The tap uses the same toggle as the Info button; since the panel can be tapped only
        // while shown, a tap closes it.
        ScreenWidgets.BindTap(_infoPanel, OnInfo);
        _infoLabel = UiTemplates.AddLabel(_infoPanel, "Text", "", 34, ShellTemplates.TextColor, 31);
        _infoLabel.Overflow = LabelOverflow.ShrinkContent;
        _infoLabel.SetDimensions(FrameWidth - 260, 500);
        _infoPanel.SetActive(false);
        // Runs last so that it reaches the children added above.
        o.SetLayerRecursively(o.Layer);
    }
}
