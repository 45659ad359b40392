using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One day of the daily reward calendar: the day's reward as a small card (a sample of its loot
/// table) or, for a draw from a random table, a face-down card with its kind's mark; the day's
/// number; the claimed cover, the selection frame and the claim glow that plays its state.
/// </summary>
public sealed class DailyRewardItem : CommonView
{
    public const int Width = SmallCardView.Width, Height = SmallCardView.Height;

    /// <summary>The claim glow's states: today's reward coming up, and the reward taken last at rest.</summary>
    public const string CurrentState = "reward_current 1", IdleState = "reward_selection_idle";

    /// <summary>The tick on a day taken, tinted <see cref="ClaimedMarkColor"/>.</summary>
    public const string ClaimedMark = "counter_norm";

    public static readonly Color SelectionColor = new(1f, 0.8f, 0.3f, 1f);
    public static readonly Color ClaimedCoverColor = new(0.05f, 0.06f, 0.12f, 0.72f);
    public static readonly Color ClaimedMarkColor = new(0.36f, 0.8f, 0.44f, 1f);
    public static readonly Color DayBadgeColor = new(0.2f, 0.26f, 0.5f, 1f);

    /// <summary>
    /// The size of the words on a day (its ribbon, its "taken"): a day is drawn at <see cref="DailyRewardWindow.DayScale"/>
    /// of its size, and its words stand no smaller than a window's are read at in the smallest window (20 units).
    /// </summary>
    public const int DayTextSize = 33;

    /// <summary>The frame and ribbon of the day that comes next in view mode.</summary>
    public static readonly Color NextColor = new(0.35f, 0.85f, 1f, 1f);

    public SmallCardView? _rewardView;
    public SceneObject? _randomIcon;
    public UILabel? _randomLabel;
    public UISprite? _randomMark;
    public SceneObject? _selection;
    public SceneObject? _next;
    public SceneObject? _claimed;
    public UISprite? _claimGlow;
    public UILabel? _dayLabel;

    /// <summary>Raised when the day is tapped.</summary>
    public event Action<CommonView>? OnClickEvent;

    /// <summary>A card slot the window leaves empty.</summary>
    public ICardInstance? Card { get; set; }

    /// <summary>The claim glow has been started.</summary>
    public bool PlayingClaim { get; private set; }

    /// <summary>The state the claim glow plays, empty while it is off.</summary>
    public string ClaimState { get; private set; } = "";

    private float _claimTime;

    public SmallCardView? RewardView => _rewardView;

    public bool RandomShown => _randomIcon is { ActiveSelf: true };

    public bool RewardShown => _rewardView is { } view && view.SceneObject.ActiveSelf;

    public bool ClaimedShown => _claimed is { ActiveSelf: true };

    public bool SelectedShown => _selection is { ActiveSelf: true };

    /// <summary>The day is framed and ribboned as the one that comes next.</summary>
    public bool NextShown => _next is { ActiveSelf: true };

    public static DailyRewardItem Build(SceneObject obj, int day)
    {
        var item = obj.AddComponent<DailyRewardItem>();
        item.DataIndex = day;
        item._selection = UiTemplates.AddSprite(obj, "Selection", SelectionColor, Width + 24, Height + 24, 3).SceneObject;
        item._next = obj.AddChild("Next");
        UiTemplates.AddSprite(item._next, "Frame", NextColor, Width + 24, Height + 24, 3);
        // The ribbon sits on the card's top edge, clear of the day's number and the card's own texts.
        var ribbon = UiTemplates.AddSprite(item._next, "Ribbon", NextColor, 116, 46, 23, 30, Height / 2 - 2);
        var nextLabel = UiTemplates.AddLabel(ribbon.SceneObject, "Label", "", DayTextSize, UiPalette.DarkText, 24);
        nextLabel.SceneObject.AddComponent<UILocalize>().key = DailyRewardWindow.Keys.Next;
        nextLabel.Overflow = LabelOverflow.ShrinkContent;
        nextLabel.MinFontSize = DayTextSize;
        nextLabel.SetDimensions(108, 42);
        item._claimGlow = UiTemplates.AddSprite(obj, "ClaimGlow", SelectionColor.WithAlpha(0.5f), Width + 40, Height + 40, 2);
        item._rewardView = SmallCardView.Build(obj.AddChild("Reward"), 10);
        var random = UiTemplates.AddSprite(obj, "Random", SmallCardView.BackColor, Width, Height, 10);
        item._randomIcon = random.SceneObject;
        UiTemplates.AddSprite(item._randomIcon, "Inner", Color.Lerp(SmallCardView.BackColor, Color.White, 0.12f), Width - 30, Height - 80, 11, 0, 15);
        UiTemplates.AddLabel(item._randomIcon, "Mark", "?", 96, ShellTemplates.TextColor, 12, 0, 15);
        item._randomMark = UiTemplates.AddSprite(item._randomIcon, "Kind", ShellTemplates.ButtonColor, 26, 26, 12, Width / 2 - 20, -Height / 2 + 54);
        item._randomLabel = UiTemplates.AddLabel(item._randomIcon, "Title", "", 22, ShellTemplates.TextColor, 12, 0, -Height / 2 + 24);
        item._randomLabel.SceneObject.AddComponent<UILocalize>().key = DailyRewardWindow.Keys.RandomReward;
        item._randomLabel.Overflow = LabelOverflow.ShrinkContent;
        item._randomLabel.SetDimensions(Width - 12, 26);
        item._claimed = obj.AddChild("Claimed");
        UiTemplates.AddSprite(item._claimed, "Cover", ClaimedCoverColor, Width, Height, 20);
        UiTemplates.AddArtSprite(item._claimed, "Mark", ClaimedMark, 100, 100, 21, 0, 10).Color = ClaimedMarkColor;
        var claimedLabel = UiTemplates.AddLabel(item._claimed, "Label", "", DayTextSize, ShellTemplates.TextColor, 22, 0, -70);
        claimedLabel.SceneObject.AddComponent<UILocalize>().key = DailyRewardWindow.Keys.Claimed;
        claimedLabel.Overflow = LabelOverflow.ShrinkContent;
        claimedLabel.MinFontSize = DayTextSize;
        claimedLabel.MaxLineCount = 2;
        claimedLabel.SetDimensions(Width - 12, 2 * DayTextSize + 4);
        var badge = UiTemplates.AddSprite(obj, "DayBadge", DayBadgeColor, 56, 56, 23, -Width / 2 + 12, Height / 2 - 12);
        item._dayLabel = UiTemplates.AddLabel(badge.SceneObject, "Day", (day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, ShellTemplates.TextColor, 24);
        // The whole day takes the tap, over whatever it shows.
        var hit = UiTemplates.AddSprite(obj, "Hit", Color.White.WithAlpha(0f), Width, Height, 25);
        UITools.AddWidgetCollider(hit.SceneObject);
        ScreenWidgets.BindTap(hit.SceneObject, item.OnClick);
        item._randomIcon.SetActive(false);
        item.SetState(false, false);
        item.SetNext(false);
        item.StopClaim();
        return item;
    }

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    /// <summary>Shows the face-down card of a random draw, marked by the kind its icon names.</summary>
    public void ShowRandom(string iconName)
    {
        _randomIcon?.SetActive(true);
        _randomMark?.Color = iconName switch
        {
            _ when iconName.Contains("rune", StringComparison.Ordinal) => new Color(0.6f, 0.2f, 0.5f, 1f),
            _ when iconName.Contains("magic", StringComparison.Ordinal) => new Color(0.45f, 0.3f, 0.8f, 1f),
            _ when iconName.Contains("crew", StringComparison.Ordinal) => new Color(0.3f, 0.6f, 0.7f, 1f),
            _ => ShellTemplates.ButtonColor,
        };
    }

    public void HideRandom() => _randomIcon?.SetActive(false);

    public void SetRewardShown(bool shown) => _rewardView?.SceneObject.SetActive(shown);

    /// <summary>Frames the day as the one that comes next (view mode only; it is not a selection).</summary>
    public void SetNext(bool next) => _next?.SetActive(next);

    public void SetState(bool claimed, bool selected)
    {
        _claimed?.SetActive(claimed);
        _selection?.SetActive(selected);
    }

    /// <summary>
    /// Shows the selection and starts the glow's state from its beginning; the state of a reward
    /// taken shows the claimed cover too (today's reward, still to be claimed, is left uncovered).
    /// </summary>
    public void PlayClaim(string stateName)
    {
        SetState(stateName != CurrentState, true);
        _claimGlow?.SceneObject.SetActive(true);
        ClaimState = stateName;
        _claimTime = 0;
        PlayingClaim = true;
        UpdateGlow();
    }

    /// <summary>Switches the glow off.</summary>
    public void StopClaim()
    {
        _claimGlow?.SceneObject.SetActive(false);
        ClaimState = "";
        PlayingClaim = false;
    }

    protected override void Update()
    {
        if (!PlayingClaim) return;
        _claimTime += Time.UnscaledDeltaTime;
        UpdateGlow();
    }

    // Today's reward flares up once and settles into the resting pulse; the resting state only pulses.
    private void UpdateGlow()
    {
        if (_claimGlow is not { } glow) return;
        float pulse = 0.5f + 0.5f * MathF.Sin(_claimTime * 3f);
        float flare = ClaimState == CurrentState ? MathF.Max(0f, 1f - _claimTime) : 0f;
        glow.Alpha = Math.Clamp(0.35f + 0.35f * pulse + 0.3f * flare, 0f, 1f);
        float scale = 1f + 0.04f * pulse + 0.12f * flare;
        glow.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>
/// The calendar of daily login rewards: 25 days from the server's configuration, the days taken
/// covered, today's selected. Opened in claim mode by the map when a reward is due (its claim
/// button takes the reward and closes it; a reward drawn from a random table is then revealed in
/// the chest window), in view mode by the map's button (closed by its close button). A tap on a
/// day with a fixed reward opens a sample card of it. The window holds input until its decoration
/// is loaded (at most <see cref="TextureWaitSeconds"/>) and its opening is played, and gives it back
/// when hidden before that.
/// </summary>
public sealed class DailyRewardWindow : TitledWindow<DailyRewardContext>
{
    [TextKeySource]
    public static class Keys
    {
        public const string Day = "daily_reward_day";
        public const string AdditionalLumen = "daily_reward_additional_lumen";
        public const string Claim = "daily_reward_claim";
        public const string Close = "daily_reward_close";
        public const string RandomReward = "daily_reward_random";
        public const string Claimed = "daily_reward_claimed";
        public const string Next = "daily_reward_next";
        public const string ComeBack = "daily_reward_come_back";
    }

    /// <summary>The calendar's days stand in four rows of seven (the last row holds four), a little smaller than a loot card.</summary>
    public const int Columns = 7;
    public const float DayScale = 0.62f;
    public const int FrameWidth = 1380, FrameHeight = 790;
    public const float CellPitchX = 125, CellPitchY = 170;
    public const float GridLeft = -607, GridTop = 215;
    public const float PanelX = 455, PanelWidth = 400, PanelHeight = 700;

    /// <summary>How long the opening waits for its decoration before it shows without what did not load.</summary>
    public const float TextureWaitSeconds = 5f;

    /// <summary>Before today's reward lights up, and after, until input comes back.</summary>
    public const float ClaimDelay = 1f, ClaimPlayTime = 2f;

    public static readonly Color PanelColor = new(0.12f, 0.16f, 0.3f, 1f);

    private readonly List<DailyRewardItem> _views = [];
    private readonly List<UiTextureAutoLoader> _decorations = [];
    private readonly Dictionary<string, ICardInstance?> _samples = new(StringComparer.Ordinal);
    private SceneObject? _content;
    private UILabel? _resetInLabel;
    private UILabel? _additionalSilverLabel;
    private UIButton? _claimButton;
    private UIButton? _closeButton;
    private DailyRewardsItemTable? _table;
    private bool _claim;
    private bool _holdsInput;
    private RoutineHandle? _loading;

    public IReadOnlyList<DailyRewardItem> Views => _views;

    /// <summary>The plate of the Lumen every day brings, its height and centre on the panel, and the Lumen's picture on it.</summary>
    public const int GiftPlateHeight = 170, GiftIconSize = 92;
    public const float GiftPlateY = -105;

    public UISprite? GiftPlate { get; private set; }

    public UISprite? GiftIcon { get; private set; }

    /// <summary>The line of the Lumen every day brings.</summary>
    public UILabel? AdditionalLumenLabel => _additionalSilverLabel;

    /// <summary>The day's line over the gift.</summary>
    public UILabel? DayLabel => _resetInLabel;

    /// <summary>The fewest free places the calendar's last row leaves for the note inviting the player back.</summary>
    public const int MinNotePlaces = 2;

    /// <summary>The note in the last row's free places, when they are enough: a gift and the invitation to come back.</summary>
    public UISprite? ComeBackNote { get; private set; }

    // The calendar's last row rarely fills: where two places or more stay free, a plate in them invites the player back.
    private void AddComeBackNote(int days)
    {
        int used = days % Columns, free = used == 0 ? 0 : Columns - used;
        if (free < MinNotePlaces) return;
        float x = GridLeft + (used + (free - 1) / 2f) * CellPitchX, y = GridTop - days / Columns * CellPitchY;
        int width = (int)(free * CellPitchX - 20);
        ComeBackNote = ShellTemplates.AddSectionPlate(_content!, "ComeBack", width, 130, 2, x, y);
        UiTemplates.AddArtSprite(ComeBackNote.SceneObject, "Gift", IconTable.SpriteName("icon:premium_offer"), 72, 72, 3, -width / 2f + 56, 0);
        UILabel line = ScreenWidgets.AddLocalizedLabel(ComeBackNote.SceneObject, "Line", Keys.ComeBack, 24, ShellTemplates.TextColor, 3, 44, 0);
        line.Text = TextManager.ParseAndFormat(Keys.ComeBack);
        line.Overflow = LabelOverflow.ShrinkContent;
        line.SetDimensions(width - 120, 104);
    }

    public UIButton? ClaimButton => _claimButton;

    public UIButton? CloseButton => _closeButton;

    public string DayText => _resetInLabel?.Text ?? "";

    public string AdditionalLumenText => _additionalSilverLabel?.Text ?? "";

    /// <summary>The table shown; none while hidden or without a configuration.</summary>
    public DailyRewardsItemTable? Table => _table;

    /// <summary>The opening has been played and input given back.</summary>
    public bool Ready { get; private set; }

    public bool ContentShown => _content is { ActiveSelf: true };

    public override void Show(DailyRewardContext context)
    {
        EnsureParts();
        _claim = context.Claim;
        Ready = false;
        if (!_holdsInput)
        {
            Ui.LockInput();
            _holdsInput = true;
        }
        Enable();
        _content!.SetActive(false);
        foreach (UiTextureAutoLoader decoration in _decorations)
            if (!decoration.IsReady) decoration.Load();
        StopRoutine(_loading);
        _loading = StartRoutine(Loading());
    }

    public override void Hide(bool overlap)
    {
        StopRoutine(_loading);
        _loading = null;
        StopAllRoutines();
        // Hidden before the opening ended (covered by another window, or closed): input is given back here.
        ReleaseInput();
        Disable();
        _table = null;
    }

    private void ReleaseInput()
    {
        if (!_holdsInput) return;
        _holdsInput = false;
        Ui.UnLockInput();
    }

    private void Done()
    {
        ReleaseInput();
        Ready = true;
    }

    private IEnumerator Loading()
    {
        yield return null;
        float waited = 0;
        while (_decorations.Any(static d => !d.IsReady) && waited < TextureWaitSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        foreach (UiTextureAutoLoader decoration in _decorations)
        {
            // A decoration that did not come in time stays out rather than show as an empty box.
            if (!decoration.IsReady) Log.Warning(LogChannels.UI, "The daily reward decoration {0} did not load in {1} s", decoration._bundleName, TextureWaitSeconds);
            decoration._target?.SceneObject.SetActive(decoration.IsReady);
        }
        _claimButton?.SceneObject.SetActive(_claim);
        _closeButton?.SceneObject.SetActive(!_claim);
        _content!.SetActive(true);
        if (Core.PlayerProfile is not { } profile || !profile.HasDailyRewardsConfig)
        {
            _resetInLabel?.Text = "";
            Done();
            yield break;
        }
        DailyRewardsItemTable? table = profile.CurrentDailyRewardsTable;
        int index = profile.CurrentDailyRewardsTableIndex;
        _table = table;
        int day = _claim ? index + 1 : Math.Max(index, 1);
        _resetInLabel?.Text = TextManager.ParseAndFormat(Keys.Day, day);
        _additionalSilverLabel?.Text = TextManager.ParseAndFormat(Keys.AdditionalLumen, ConstantData.AdditionalDailySilver);
        List<DailyRewardsItemSettings> items = table?.Items ?? [];
        int claimedBelow = index + (_claim ? 1 : 0) - 1;
        for (int i = 0; i < ConstantData.DailyRewardsInMonthCount && i < items.Count && i < _views.Count; i++)
        {
            DailyRewardItem view = _views[i];
            DailyRewardsItemSettings item = items[i];
            if (string.IsNullOrEmpty(item.GmolKey))
            {
                bool icon = !string.IsNullOrEmpty(item.IconKey);
                if (icon) view.ShowRandom(item.IconKey!);
                else view.HideRandom();
                view.SetRewardShown(!icon);
                if (!icon) view.RewardView?.Clear();
            }
            else
            {
                view.HideRandom();
                view.SetRewardShown(true);
                view.RewardView?.SetCardType(Sample(item.GmolKey), SmallCardView.Mode.VictoryScreen);
            }
            view.StopClaim();
            view.SetState(i < claimedBelow, _claim && i == index);
            // In view mode nothing is selected: the day still to come is only framed as next.
            view.SetNext(!_claim && i == index);
        }
        if (_claim)
        {
            if (index >= _views.Count)
            {
                Done();
                yield break;
            }
            DailyRewardItem today = _views[index];
            if (today.PlayingClaim)
            {
                yield return WaitForEndOfFrame.Instance;
                today.PlayClaim(DailyRewardItem.IdleState);
                Done();
                yield break;
            }
            yield return new WaitForRealSeconds(ClaimDelay);
            today.PlayClaim(DailyRewardItem.CurrentState);
            yield return new WaitForRealSeconds(ClaimPlayTime);
            Done();
            yield break;
        }
        if (index == 0 || index - 1 >= _views.Count)
        {
            Done();
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        _views[index - 1].PlayClaim(DailyRewardItem.IdleState);
        Done();
    }

    /// <summary>
    /// The sample card a day with a fixed reward shows, drawn once per loot table for the window's
    /// life; none (logged) for a table the loot system lacks. It is drawn as a preview: looking at
    /// the calendar leaves the tables' draw states, and so the player's real draws, as they were.
    /// </summary>
    private ICardInstance? Sample(string lootId)
    {
        if (_samples.TryGetValue(lootId, out ICardInstance? cached)) return cached;
        ICardInstance? card = null;
        if (SettingsStorage.GetLootSettings(lootId) is not null && Core.PlayerProfile?.LootSystem is { } loot)
            card = loot.Preview(() => loot.GenerateCards(lootId, 1, CurrencyAction.Temporary, null).FirstOrDefault()?.CardInstance);
        if (card is null)
        {
            Log.Error(LogChannels.UI, "Can't cache loot ID: {0}", lootId);
            return null;
        }
        _samples[lootId] = card;
        return card;
    }

    /// <summary>A day was tapped: a fixed reward opens its sample card's infocard; a random draw, or no table shown, opens nothing.</summary>
    public void OnItemClickHandler(CommonView item)
    {
        if (_table?.Items is not { } items || item.DataIndex < 0 || item.DataIndex >= items.Count) return;
        if (items[item.DataIndex].GmolKey is not { Length: > 0 } gmol || Sample(gmol) is not { } card) return;
        PreviewReward(card);
    }

    /// <summary>Opens one card's infocard with no buttons.</summary>
    public static void PreviewReward(ICardInstance card) =>
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));

    /// <summary>
    /// The claim and close buttons' action: closes the window and, in claim mode, takes the due
    /// reward (committed at once); a card drawn from a random table is revealed in the chest window.
    /// </summary>
    public void OnClose()
    {
        bool claim = _claim;
        Ui.CloseWindow();
        foreach (UiTextureAutoLoader decoration in _decorations) decoration.Unload();
        _samples.Clear();
        if (!claim || Core.PlayerProfile is not { } profile) return;
        ICardInstance? card = profile.CollectDailyReward();
        if (Core.Client is { } client) client.RequestProfileCommit(0);
        else profile.SaveLocalDeferred();
        if (card is not null && Controller?.TakeCardWindow is { } chest)
            chest.Show(new TakeCardWindowContext([[card]], LootType.NONE, null, null));
    }

    private void EnsureParts()
    {
        if (_content != null) return;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        TitleLabel?.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 45, 0);
        _content = o.AddChild("Content");
        var grid = _content.AddChild("Grid");
        for (int i = 0; i < ConstantData.DailyRewardsInMonthCount; i++)
        {
            var cell = grid.AddChild("Day" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            cell.Transform.LocalPosition = new Vector3(GridLeft + i % Columns * CellPitchX, GridTop - i / Columns * CellPitchY, 0);
            cell.Transform.LocalScale = new Vector3(DayScale, DayScale, 1f);
            DailyRewardItem item = DailyRewardItem.Build(cell, i);
            item.OnClickEvent += OnItemClickHandler;
            _views.Add(item);
        }
        AddComeBackNote(ConstantData.DailyRewardsInMonthCount);
        var panel = UiTemplates.AddSprite(_content, "Panel", PanelColor, (int)PanelWidth, (int)PanelHeight, 1, PanelX, -30).SceneObject;
        var bannerObj = panel.AddChild("Banner");
        bannerObj.Transform.LocalPosition = new Vector3(0, 200, 0);
        var banner = bannerObj.AddComponent<UITexture>();
        banner.Depth = 2;
        banner.SetDimensions(DailyRewardArt.Width * 3 / 4, DailyRewardArt.Height * 3 / 4);
        _decorations.Add(new UiTextureAutoLoader { _bundleName = DailyRewardArt.BannerName, _target = banner });
        _resetInLabel = UiTemplates.AddLabel(panel, "Day", "", 48, ShellTemplates.TextColor, 3, 0, 20);
        _resetInLabel.Overflow = LabelOverflow.ShrinkContent;
        _resetInLabel.SetDimensions((int)PanelWidth - 40, 60);
        // The Lumen every day brings, as a gift on its plate: the picture large in a golden light, the line in gold under it.
        GiftPlate = ShellTemplates.AddSectionPlate(panel, "GiftPlate", (int)PanelWidth - 20, GiftPlateHeight, 2, 0, GiftPlateY);
        UiTemplates.AddArtSprite(panel, "LumenGlow", ScreenWidgets.EmptyHaloSprite, 170, 150, 3, 0, GiftPlateY + 22).Color = new Color(1f, 0.85f, 0.45f, 0.8f);
        GiftIcon = UiTemplates.AddArtSprite(panel, "LumenIcon", WorldMapLayout.LumenIcon, GiftIconSize, GiftIconSize, 4, 0, GiftPlateY + 22);
        _additionalSilverLabel = UiTemplates.AddLabel(panel, "AdditionalLumen", "", 30, UiPalette.Gold, 4, 0, GiftPlateY - 52);
        _additionalSilverLabel.Effect = LabelEffect.Outline;
        _additionalSilverLabel.EffectColor = UiPalette.TitleShadow;
        _additionalSilverLabel.Overflow = LabelOverflow.ShrinkContent;
        _additionalSilverLabel.SetDimensions((int)PanelWidth - 50, 44);
        _claimButton = ScreenWidgets.AddButton(panel, "Claim", Keys.Claim, ShellTemplates.ButtonColor, 320, 90, 4, 0, -270, OnClose);
        _closeButton = ScreenWidgets.AddButton(panel, "Close", Keys.Close, ShellTemplates.ButtonColor, 320, 90, 4, 0, -270, OnClose);
        o.SetLayerRecursively(o.Layer);
    }
}
