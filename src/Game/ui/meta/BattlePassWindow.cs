using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the battle pass window at a tab; only the pass tabs 0 to 2 are kept in <see cref="SelectedTab"/>.</summary>
public sealed class BattlePassWindowContext : WindowContext
{
    public BattlePassWindowContext()
    {
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = false;
    }

    public int SelectedTab { get; set; }
}

/// <summary>
/// One step of a pass: its progress ("3/6", or done once reached), the reward as a small card (a
/// sample of what it grants; a random reward shows the face-down card of its icon), the take
/// button while the reward waits and the taken label once it is taken.
/// </summary>
public sealed class BattlePassRewardView : CommonView
{
    public const int Width = 230, Height = 420;
    public const float CardScale = 0.9f;

    public static readonly Color BackColor = new(0.14f, 0.18f, 0.34f, 1f);
    public static readonly Color ReachedColor = new(0.36f, 0.8f, 0.44f, 1f);
    public static readonly Color FocusColor = new(1f, 0.8f, 0.3f, 1f);
    public static readonly Color TakenColor = new(0.05f, 0.06f, 0.12f, 0.72f);

    /// <summary>
    /// The column's tint (over <see cref="BattlePassArt.Column"/>, lit at its top and deeper at its foot) by the
    /// step's state: a step ahead in the pass's blue, a reward waiting in a rich violet with a warm glow behind its card,
    /// a reward taken in a dim slate, so the row reads at a glance as taken, waiting and still ahead.
    /// </summary>
    public static readonly Color AheadTint = new(0.30f, 0.38f, 0.70f, 1f), WaitingTint = new(0.56f, 0.34f, 0.86f, 1f), TakenTint = new(0.26f, 0.28f, 0.38f, 1f);

    /// <summary>The warm glow behind a waiting reward's card: its size (inside the column) and its middle, the card's.</summary>
    public const int GlowWidth = Width - 4, GlowHeight = 300, GlowY = 30;

    public static readonly Color HeadColor = new(0.04f, 0.06f, 0.16f, 0.4f);

    public static readonly Color GlowColor = new(1f, 0.85f, 0.45f, 0.9f);

    public UILabel? _progressLabel;
    public SceneObject? _progressDecoration;
    public SmallCardView? _freeReward;
    public SceneObject? _freeRandomIcon;
    public UIButton? _freeTakeButton;
    public SceneObject? _freeTakenLabel;
    public SceneObject? _focus;
    public UILabel? _toGoLabel;
    public UISprite? _column;
    public SceneObject? _glow;
    public SceneObject? _head;

    /// <summary>The column's tint: <see cref="AheadTint"/>, <see cref="WaitingTint"/> or <see cref="TakenTint"/>.</summary>
    public Color ColumnTint => _column?.Color ?? Color.Black;

    /// <summary>The glow stands behind the card (a reward waits to be taken).</summary>
    public bool GlowShown => _glow is { ActiveSelf: true };

    /// <summary>Raised by the take button.</summary>
    public event Action<BattlePassRewardView>? OnFreeTakeClickEvent;

    /// <summary>Raised by a tap on the reward.</summary>
    public event Action<BattlePassRewardView>? OnFreeCardClickEvent;

    public string ProgressText => _progressLabel?.Text ?? "";

    public bool TakeShown => _freeTakeButton is { } b && b.SceneObject.ActiveSelf;

    public bool TakenShown => _freeTakenLabel is { ActiveSelf: true };

    public bool RewardShown => _freeReward is { } r && r.SceneObject.ActiveSelf;

    public bool RandomShown => _freeRandomIcon is { ActiveSelf: true };

    public bool FocusShown => _focus is { ActiveSelf: true };

    /// <summary>The wins still missing, shown under a step not reached yet; empty once reached.</summary>
    public string ToGoText => _toGoLabel is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public UIButton? TakeButton => _freeTakeButton;

    public SmallCardView? Reward => _freeReward;

    public static BattlePassRewardView Build(SceneObject obj, int index)
    {
        var view = obj.AddComponent<BattlePassRewardView>();
        view.DataIndex = index;
        view._focus = UiTemplates.AddSprite(obj, "Focus", FocusColor, Width + 16, Height + 16, 1).SceneObject;
        view._column = UiTemplates.AddSprite(obj, "Back", BackColor, Width, Height, 2);
        BattlePassArt.UseColumn(view._column, AheadTint);
        view._glow = UiTemplates.AddArtSprite(obj, "Glow", ScreenWidgets.EmptyHaloSprite, GlowWidth, GlowHeight, 3, 0, GlowY).SceneObject;
        view._glow.GetComponent<UISprite>()!.Color = GlowColor;
        view._glow.SetActive(false);
        // A step ahead heads its column with its count on a darker band; a reached one with the green strip.
        view._head = UiTemplates.AddSprite(obj, "Head", HeadColor, Width - 12, 50, 3, 0, Height / 2f - 31).SceneObject;
        view._progressDecoration = UiTemplates.AddSprite(obj, "Reached", ReachedColor, Width, 56, 3, 0, Height / 2f - 28).SceneObject;
        view._progressLabel = UiTemplates.AddLabel(obj, "Progress", "", 32, ShellTemplates.TextColor, 4, 0, Height / 2f - 28);
        view._progressLabel.Overflow = LabelOverflow.ShrinkContent;
        view._progressLabel.SetDimensions(Width - 16, 44);
        var card = obj.AddChild("Reward");
        card.Transform.LocalPosition = new Vector3(0, 30, 0);
        card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1f);
        view._freeReward = SmallCardView.Build(card, 10);
        view._freeReward.OnClick = _ => view.OnCardClick();
        var random = UiTemplates.AddSprite(card, "Random", SmallCardView.BackColor, SmallCardView.Width, SmallCardView.Height, 10);
        view._freeRandomIcon = random.SceneObject;
        UiTemplates.AddLabel(view._freeRandomIcon, "Mark", "?", 96, ShellTemplates.TextColor, 12, 0, 15);
        view._freeTakeButton = ScreenWidgets.AddButton(obj, "Take", BattlePassWindowController.Keys.Take, ShellTemplates.ButtonColor, Width - 30, 70, 5, 0, -Height / 2f + 50, view.OnTakeClick);
        if (ScreenWidgets.Caption(view._freeTakeButton) is { } caption)
        {
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(Width - 50, 50);
        }
        view._freeTakenLabel = ScreenWidgets.AddLocalizedLabel(obj, "Taken", BattlePassWindowController.Keys.Taken, 30, ReachedColor, 5, 0, -Height / 2f + 50).SceneObject;
        if (view._freeTakenLabel.GetComponent<UILabel>() is { } taken)
        {
            taken.Overflow = LabelOverflow.ShrinkContent;
            taken.SetDimensions(Width - 20, 50);
        }
        view._toGoLabel = UiTemplates.AddLabel(obj, "ToGo", "", 28, ShellTemplates.TextColor, 5, 0, -Height / 2f + 50);
        view._toGoLabel.Overflow = LabelOverflow.ShrinkContent;
        view._toGoLabel.SetDimensions(Width - 40, 56);
        // The wins still missing stand on a dark pill at the column's foot, where a reached step has its take button.
        UiTemplates.AddSprite(view._toGoLabel.SceneObject, "Pill", HeadColor, Width - 28, 56, 4);
        view._toGoLabel.SceneObject.SetActive(false);
        view._freeRandomIcon.SetActive(false);
        return view;
    }

    public void OnTakeClick() => InvokeInputEvent(OnFreeTakeClickEvent, this);

    public void OnCardClick() => InvokeInputEvent(OnFreeCardClickEvent, this);

    /// <summary>Shows the step: progress, whether reached, the take button or the taken label.</summary>
    public void SetState(string progress, bool reached, bool taken, int winsToGo = 0)
    {
        _toGoLabel?.SceneObject.SetActive(!reached && winsToGo > 0);
        _toGoLabel?.Text = winsToGo > 0 ? TextManager.ParseAndFormat(BattlePassWindowController.Keys.WinsToGo, winsToGo) : "";
        _progressLabel?.Text = progress;
        _progressDecoration?.SetActive(reached);
        _freeTakeButton?.SceneObject.SetActive(reached && !taken);
        _freeTakenLabel?.SetActive(reached && taken);
        _column?.Color = !reached ? AheadTint : taken ? TakenTint : WaitingTint;
        _glow?.SetActive(reached && !taken);
        _head?.SetActive(!reached);
    }

    /// <summary>A fixed reward: its sample card, under the lock once taken.</summary>
    public void ShowReward(ICardInstance? sample, bool taken)
    {
        _freeRandomIcon?.SetActive(false);
        if (_freeReward is not { } reward) return;
        reward.SceneObject.SetActive(sample is not null);
        if (sample is null) return;
        reward.SetCardType(sample, SmallCardView.Mode.VictoryScreen);
        if (taken) reward.ShowLock();
        else reward.HideLock();
    }

    /// <summary>A random reward: only the face-down card.</summary>
    public void ShowRandom()
    {
        _freeReward?.SceneObject.SetActive(false);
        _freeRandomIcon?.SetActive(true);
    }

    public void SetFocus(bool focused) => _focus?.SetActive(focused);
}

/// <summary>
/// The battle pass window: three passes (hunt, assault, raid), one shown at a time with its title,
/// the time left (by an hourglass) and its steps, and a fourth tab that opens the daily reward calendar above it.
/// Over the steps runs the pass's track: a node per step with the wins it asks for, lit once reached, a bar
/// filled up to the wins the player has, and the player's marker with that count under the bar's end.
/// Each tab counts the rewards waiting; any take button takes every reward of the shown pass that
/// can be taken, once, and the granted cards are presented; closing that presentation brings the
/// window back on the same tab.
/// </summary>
public sealed class BattlePassWindowController : TitledWindow<BattlePassWindowContext>
{
    public const string BattlePassWindowName = "battlepass";
    public const string PageNameHunt = "hunt";
    public const string PageNameAssault = "assault";
    public const string PageNameRaid = "raid";
    public const int DailyTab = 3;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_title_battle_pass";
        public const string HuntTab = "battle_pass_tab_hunt";
        public const string AssaultTab = "battle_pass_tab_assault";
        public const string RaidTab = "battle_pass_tab_raid";
        public const string DailyTab = "battle_pass_tab_daily";
        public const string Take = "battle_pass_take";
        public const string Taken = "battle_pass_taken";
        public const string Close = "battle_pass_close";
        public const string TimeLeft = "battle_pass_time_left";
        public const string NoPass = "battle_pass_none";
        public const string NoPassHint = "battle_pass_none_hint";
        public const string WinsToGo = "battle_pass_wins_to_go";
        public const string LockedTitle = "battle_pass_locked_title";
        public const string Locked = "battle_pass_locked";
        public const string LockedGo = "battle_pass_locked_go";
    }

    public const int FrameWidth = 1400, FrameHeight = 900;
    public const float StepsY = -182, StepsWidth = 1300;
    /// <summary>The steps' cards stand this much smaller than their full size, to leave the track its row.</summary>
    public const float StepsScale = 0.88f;
    public const float TrackY = 84, TrackWidth = 1300;
    /// <summary>The player's marker hangs this far under the bar, clear of the nodes on it.</summary>
    public const float MarkerDrop = 50;
    /// <summary>The track's bar (a thick rounded groove in a dark rim <see cref="TrackRim"/> wide), its nodes and the player's marker.</summary>
    public const int TrackHeight = 30, TrackRim = 4, NodeSize = 58, MarkerWidth = 104, MarkerHeight = 44;

    public static readonly Color TrackColor = new(0.07f, 0.09f, 0.18f, 1f);
    public static readonly Color TrackRimColor = new(0.45f, 0.5f, 0.78f, 1f);
    public static readonly Color TrackFillColor = new(0.98f, 0.76f, 0.26f, 1f);
    public static readonly Color NodeColor = new(0.2f, 0.24f, 0.42f, 1f);
    public static readonly Color MarkerColor = new(0.86f, 0.36f, 0.16f, 1f);

    public static readonly Color TabColor = UiPalette.TabIdle;
    public static readonly Color BadgeColor = new(0.86f, 0.2f, 0.2f, 1f);

    /// <summary>The close button's size and icon, as the other windows' close.</summary>
    public const int CloseWidth = 180, CloseHeight = 72;
    public const string CloseIconKey = "hud:close";

    private static readonly string[] PageNames = [PageNameHunt, PageNameAssault, PageNameRaid];

    /// <summary>The icon rows of the time left's hourglass and of the player's marker on the track.</summary>
    public const string TimerIconKey = "currency:boosthour", MarkerIconKey = "currency:exp";

    private readonly List<UIButton> _tabs = [];
    private readonly List<SceneObject> _badges = [];
    private readonly List<UILabel> _badgeLabels = [];
    private readonly List<BattlePassRewardView> _steps = [];
    private readonly Dictionary<string, ICardInstance?> _samples = new(StringComparer.Ordinal);
    private readonly Random _sampleRandom = new(0);
    private SceneObject? _stepRoot;
    private UITexture? _banner;
    private UiTextureAutoLoader? _bannerLoader;
    private UILabel? _header;
    private UILabel? _subheader;
    private UIButton? _closeButton;
    private EmptyState? _locked;
    private SceneObject? _track;
    private UISprite? _trackFill;
    private SceneObject? _marker;
    private UILabel? _markerLabel;
    private UISprite? _timerIcon;
    private readonly List<UISprite> _nodes = [];
    private readonly List<UILabel> _nodeLabels = [];

    /// <summary>The state shown while no pass runs for the player (below level 2): what opens it and the way to the map.</summary>
    public EmptyState? Locked => _locked;
    private WindowEventSender? _sender;
    private BattlePassRewardSet? _pass;
    private int[] _markers = new int[BattlePassManagerExt.BattlePassAvailableMode.Count + 1];

    /// <summary>The pass shown; none while the battle pass is not available.</summary>
    public BattlePassRewardSet? Pass => _pass;

    /// <summary>The tab shown: 0 to 2 a pass.</summary>
    public int ShownTab { get; private set; }

    /// <summary>The step the window points the player at; -1 when none.</summary>
    public int FocusIndex { get; private set; } = -1;

    public IReadOnlyList<BattlePassRewardView> Steps => _steps;

    public IReadOnlyList<UIButton> Tabs => _tabs;

    public UIButton? CloseButton => _closeButton;

    public string HeaderText => _header?.Text ?? "";

    public string SubheaderText => _subheader?.Text ?? "";

    /// <summary>The banner texture the shown pass asks for; empty while none.</summary>
    public string BannerName => _bannerLoader?._bundleName ?? "";

    /// <summary>The banner is loaded and shown.</summary>
    public bool BannerShown => _banner is { } banner && banner.SceneObject.ActiveSelf;

    /// <summary>The track's bar is filled this wide (from its left end).</summary>
    public float TrackFillWidth => _trackFill is { } fill && fill.SceneObject.ActiveSelf ? fill.Width : 0f;

    /// <summary>Where the player's marker stands along the track (0 its middle); its label is the pass score.</summary>
    public (float X, string Text) Marker => (_marker?.Transform.LocalPosition.X ?? 0f, _markerLabel?.Text ?? "");

    /// <summary>Each shown node of the track: the wins it asks for and whether the score has reached it.</summary>
    public IReadOnlyList<(string Text, bool Reached)> Nodes =>
        [.. _nodes.Where(n => n.SceneObject.ActiveSelf).Select((n, i) => (_nodeLabels[i].Text, n.Color == TrackFillColor))];

    /// <summary>The track with its nodes, bar and marker is shown.</summary>
    public bool TrackShown => _track is { ActiveSelf: true };

    /// <summary>The waiting rewards each tab shows.</summary>
    public IReadOnlyList<int> Markers => _markers;

    public override void Show(BattlePassWindowContext context)
    {
        EnsureParts();
        Enable();
        SelectTab(context.SelectedTab);
        UpdateTabMarkers();
    }

    public override void Hide(bool overlap)
    {
        _sender?.StopEventTimer();
        Disable();
        if (overlap) return;
        _samples.Clear();
        SetBanner("");
    }

    protected override void Update() => _bannerLoader?.ShowWhenReady();

    private void SetBanner(string name) => _bannerLoader?.Switch(name);

    /// <summary>Selects a tab: a pass tab shows that pass; tab 3 opens the daily reward calendar above the window.</summary>
    public void SelectTab(int tab)
    {
        EnsureParts();
        if (tab < 0 || tab > DailyTab) tab = 0;
        FocusIndex = -1;
        if (tab == DailyTab)
        {
            Ui.ShowWindow(new DailyRewardContext(false));
            return;
        }
        if (Context is { } context) context.SelectedTab = tab;
        ShownTab = tab;
        MarkTabs();
        Fill(BattlePassManagerExt.BattlePassAvailableMode[tab]);
        _sender!.StopEventTimer();
        _sender.StartEventTimer(BattlePassWindowName, PageNames[tab]);
    }

    /// <summary>Counts each tab's waiting rewards, shows them and hands the sum to the map HUD.</summary>
    public void UpdateTabMarkers()
    {
        int[] counts = Core.PlayerProfile?.BattlePassManager.CountTabMarkers() ?? new int[_markers.Length];
        SetTabMarkers(counts);
        Core.PlayerProfile?.ChangeListener?.UpdateBattlePassNotification(counts.Sum());
    }

    /// <summary>Shows the counts on the tab badges (a tab without a count shows none).</summary>
    public void SetTabMarkers(int[] counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        _markers = counts;
        for (int i = 0; i < _badges.Count; i++)
        {
            int count = i < counts.Length ? counts[i] : 0;
            _badges[i].SetActive(count > 0);
            _badgeLabels[i].Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Fill(SessionMode mode)
    {
        _pass = null;
        if (Core.PlayerProfile is not { } profile || !profile.BattlePassManager.IsAvailable()
            || profile.BattlePassManager.GetRewardSet(mode) is not { } pass)
        {
            // Below level 2 the locked panel says what opens the pass; later, with no pass running, the
            // headers say so in the panel's middle, and when one comes.
            bool belowLevel = Core.PlayerProfile is not { } player || player.Level <= 1;
            _header?.Text = belowLevel ? "" : TextManager.ParseAndFormat(Keys.NoPass);
            _subheader?.Text = belowLevel ? "" : TextManager.ParseAndFormat(Keys.NoPassHint);
            PlaceHeaders(NoPassHeaderY);
            SetBanner("");
            foreach (BattlePassRewardView step in _steps) step.SceneObject.SetActive(false);
            _track?.SetActive(false);
            _timerIcon?.SceneObject.SetActive(false);
            _locked?.SetActive(belowLevel);
            return;
        }
        PlaceHeaders(HeaderY);
        _locked?.SetActive(false);
        BattlePassManager manager = profile.BattlePassManager;
        _pass = pass;
        BattlePassProgression progression = manager.GetProgression(pass);
        SetBanner(BattlePassManagerExt.LocalizeBanner(mode, TextManager.GetLanguageAbbreviation()));
        _header?.Text = BattlePassManagerExt.LocalizeTitle(mode);
        _subheader?.Text = TextManager.ParseAndFormat(Keys.TimeLeft, TextManager.LocalizeTimeSpan(manager.GetRemainingTime(pass)));
        EnsureSteps(pass.rewards.Count);
        for (int i = 0; i < _steps.Count; i++)
        {
            BattlePassRewardView view = _steps[i];
            view.SceneObject.SetActive(i < pass.rewards.Count);
            if (i >= pass.rewards.Count) continue;
            BattlePassReward step = pass.rewards[i];
            bool reached = progression.score >= step.score;
            bool taken = reached && BattlePassManagerExt.GetPassTaken(progression, i);
            string progress = reached
                ? TextManager.ParseAndFormat(BattlePassManagerExt.ScoreDoneKey)
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{progression.score}/{step.score}");
            view.SetState(progress, reached, taken, step.score - progression.score);
            if (reached && !taken && (FocusIndex < 0 || i < FocusIndex)) FocusIndex = i;
            if (string.IsNullOrEmpty(step.freeItemIcon)) view.ShowReward(Sample(step, profile.Level), taken);
            else view.ShowRandom();
        }
        if (FocusIndex < 0) FocusIndex = FocusOf(pass, progression.score);
        for (int i = 0; i < _steps.Count; i++) _steps[i].SetFocus(i == FocusIndex);
        FillTrack(pass, progression.score);
        PlaceTimerIcon();
    }

    // The track over the steps: a node over each step's card, the bar filled to the score, the marker at its end.
    private void FillTrack(BattlePassRewardSet pass, int score)
    {
        if (_track is null || _trackFill is null) return;
        int count = pass.rewards.Count;
        _track.SetActive(count > 0);
        if (count == 0) return;
        float pitch = Pitch(count);
        var xs = new float[count];
        var scores = new int[count];
        for (int i = 0; i < count; i++)
        {
            xs[i] = (i - (count - 1) / 2f) * pitch;
            scores[i] = pass.rewards[i].score;
        }
        float start = -TrackWidth / 2f, end = TrackWidth / 2f;
        while (_nodes.Count < count)
        {
            var node = UiTemplates.AddSprite(_track, "Node" + _nodes.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture), NodeColor, NodeSize, NodeSize, 5);
            var label = UiTemplates.AddLabel(node.SceneObject, "Wins", "", 28, ShellTemplates.TextColor, 6);
            label.Overflow = LabelOverflow.ShrinkContent;
            label.SetDimensions(NodeSize - 8, NodeSize - 12);
            node.SceneObject.SetLayerRecursively(SceneObject.Layer);
            _nodes.Add(node);
            _nodeLabels.Add(label);
        }
        for (int i = 0; i < _nodes.Count; i++)
        {
            _nodes[i].SceneObject.SetActive(i < count);
            if (i >= count) continue;
            _nodes[i].Transform.LocalPosition = new Vector3(xs[i], 0, 0);
            _nodes[i].Color = score >= scores[i] ? TrackFillColor : NodeColor;
            _nodeLabels[i].Color = score >= scores[i] ? TrackColor : ShellTemplates.TextColor;
            _nodeLabels[i].Text = scores[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        float at = TrackX(scores, xs, start, end, score);
        _trackFill.SceneObject.SetActive(at > start);
        _trackFill.SetDimensions(Math.Max(2, (int)MathF.Round(at - start)), TrackHeight);
        float markerX = Math.Clamp(at, start + MarkerWidth / 2f, end - MarkerWidth / 2f);
        _marker!.Transform.LocalPosition = new Vector3(markerX, -MarkerDrop, 0);
        _markerLabel!.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Where a score stands along the track: the track's start at 0, each step's node (at <paramref name="xs"/>)
    /// at the step's score, straight between them, and the track's end once the last step is reached.
    /// </summary>
    public static float TrackX(IReadOnlyList<int> scores, IReadOnlyList<float> xs, float start, float end, int score)
    {
        ArgumentNullException.ThrowIfNull(scores);
        ArgumentNullException.ThrowIfNull(xs);
        if (scores.Count == 0 || score <= 0) return start;
        if (score >= scores[^1]) return end;
        float fromX = start;
        int fromScore = 0;
        for (int i = 0; i < scores.Count; i++)
        {
            if (score <= scores[i])
            {
                int span = Math.Max(1, scores[i] - fromScore);
                return fromX + (xs[i] - fromX) * (score - fromScore) / span;
            }
            fromX = xs[i];
            fromScore = scores[i];
        }
        return end;
    }

    // The hourglass stands just left of the time left, however long the text runs.
    private void PlaceTimerIcon()
    {
        if (_timerIcon is null || _subheader is null) return;
        _timerIcon.SceneObject.SetActive(!string.IsNullOrEmpty(_subheader.Text));
        float half = MathF.Min(_subheader.PrintedSize.X, FrameWidth - 100) / 2f;
        var at = _subheader.Transform.LocalPosition;
        _timerIcon.Transform.LocalPosition = new Vector3(at.X - half - 26, at.Y, 0);
    }

    /// <summary>
    /// The step the player is pointed at when no reward waits: the nearest step still ahead (the
    /// first on a tie), the first when every step is reached; -1 for a pass without steps.
    /// </summary>
    public static int FocusOf(BattlePassRewardSet pass, int score)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (pass.rewards.Count == 0) return -1;
        int best = -1;
        for (int i = 0; i < pass.rewards.Count; i++)
        {
            int gap = pass.rewards[i].score - score;
            if (gap > 0 && (best < 0 || gap < pass.rewards[best].score - score)) best = i;
        }
        return best < 0 ? 0 : best;
    }

    /// <summary>
    /// The sample card a fixed reward shows, opened once per item for the window's life. It is a
    /// preview: its draws run on a copy of the loot state and on the window's own random numbers,
    /// so looking at the pass changes none of the player's later draws. None (logged) for a step
    /// without an item.
    /// </summary>
    private ICardInstance? Sample(BattlePassReward step, int level)
    {
        string key = step.freeItem ?? "";
        if (_samples.TryGetValue(key, out ICardInstance? cached)) return cached;
        ICardInstance? card = null;
        if (step.FreeDropSettings is { } item && Core.PlayerProfile?.LootSystem is { } loot)
        {
            try
            {
                card = loot.Preview(() => LootBoxRollController.OpenItem(item, level, CurrencyAction.Temporary, _sampleRandom.NextDouble, false));
            }
            catch (LootBoxException exception)
            {
                Log.Error(LogChannels.UI, "The battle pass reward {0} cannot be shown: {1}", key, exception.Message);
            }
        }
        else Log.Error(LogChannels.UI, "The battle pass reward {0} has no item", key);
        _samples[key] = card;
        return card;
    }

    /// <summary>A tap on a reward opens its sample's infocard.</summary>
    public void OnPreview(BattlePassRewardView view)
    {
        if (_pass is null || view.DataIndex < 0 || view.DataIndex >= _pass.rewards.Count) return;
        if (_samples.TryGetValue(_pass.rewards[view.DataIndex].freeItem ?? "", out ICardInstance? card) && card is not null)
            DailyRewardWindow.PreviewReward(card);
    }

    /// <summary>Any take button: every reward of the shown pass that waits is granted, the profile committed and the cards presented.</summary>
    public void OnTake(BattlePassRewardView _)
    {
        if (_pass is not { } pass || Core.PlayerProfile is not { } profile) return;
        List<ICardInstance> cards = profile.BattlePassManager.TakeRewards(pass);
        if (Core.Client is { } client) client.RequestProfileCommit(0);
        else profile.SaveLocalDeferred();
        UpdateTabMarkers();
        Present(cards);
    }

    /// <summary>How the granted cards are presented: simple loot when switched on (up to 5), the chest for 3 or 5, else the reward window.</summary>
    public static LootPresentation PresentationFor(int count, bool simpleLoot) =>
        simpleLoot && count <= 5 ? LootPresentation.SimpleLoot
        : count is 3 or 5 ? LootPresentation.Chest
        : LootPresentation.RewardWindow;

    private void Present(List<ICardInstance>? cards)
    {
        if (cards is null)
        {
            Log.Error(LogChannels.Client, "Battle pass rewards cards is null");
            return;
        }
        if (cards.Count == 0)
        {
            SelectTab(ShownTab);
            return;
        }
        // The window goes; it comes back on the same tab once the cards have been looked at.
        BattlePassWindowContext context = Context ?? new BattlePassWindowContext();
        void Reopen() => Ui.ShowWindow(context);
        Ui.CloseWindow();
        ICardInstance?[] loot = [.. cards];
        switch (PresentationFor(cards.Count, PlatformGraphicsExt.GetSimpleLoot()))
        {
            case LootPresentation.SimpleLoot:
                Ui.ShowWindow(new SimpleLootWindowContext(loot, Reopen));
                break;
            case LootPresentation.Chest when Controller?.TakeCardWindow is { } chest:
                chest.Show(new TakeCardWindowContext([loot], LootType.NONE, null, Reopen));
                break;
            default:
                Ui.ShowWindow(new RewardWindowContext(loot, Reopen));
                break;
        }
    }

    public void OnClose()
    {
        _samples.Clear();
        Ui.CloseWindow();
    }

    private void MarkTabs()
    {
        // As every window's tabs: the chosen one gold with dark text over its bar, the others deep with light text.
        for (int i = 0; i < _tabs.Count; i++) ScreenWidgets.StyleTab(_tabs[i], i == ShownTab, TabColor);
    }

    // One cell per step, laid out in a row across the frame.
    private void EnsureSteps(int count)
    {
        while (_steps.Count < count)
        {
            var cell = _stepRoot!.AddChild("Step" + _steps.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            BattlePassRewardView view = BattlePassRewardView.Build(cell, _steps.Count);
            view.OnFreeTakeClickEvent += OnTake;
            view.OnFreeCardClickEvent += OnPreview;
            cell.SetLayerRecursively(SceneObject.Layer);
            _steps.Add(view);
        }
        float pitch = Pitch(count);
        float scale = StepsScale * MathF.Min(1f, pitch / (BattlePassRewardView.Width + 24));
        for (int i = 0; i < _steps.Count; i++)
        {
            _steps[i].Transform.LocalPosition = new Vector3((i - (count - 1) / 2f) * pitch, StepsY, 0);
            _steps[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    // The distance between two steps' cards (and the track's nodes over them).
    private static float Pitch(int count) => count > 0 ? MathF.Min(BattlePassRewardView.Width + 24, StepsWidth / count) : 0;

    // The header's height (the subheader 50 under it): over the steps while a pass runs, in the panel's middle without one.
    private const float HeaderY = 200f, NoPassHeaderY = 40f;

    private void PlaceHeaders(float y)
    {
        _header?.Transform.LocalPosition = new Vector3(0, y, 0);
        _subheader?.Transform.LocalPosition = new Vector3(0, y - 50f, 0);
    }

    private void EnsureParts()
    {
        if (_stepRoot != null) return;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        _sender = o.AddComponent<WindowEventSender>();
        string[] keys = [Keys.HuntTab, Keys.AssaultTab, Keys.RaidTab, Keys.DailyTab];
        for (int i = 0; i < keys.Length; i++)
        {
            int tab = i;
            UIButton button = ScreenWidgets.AddButton(o, "Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), keys[i], TabColor, 280, 64, 3,
                -450 + i * 300, 285, () => SelectTab(tab));
            if (ScreenWidgets.Caption(button) is { } caption)
            {
                caption.FontSize = 28;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(250, 44);
            }
            var badge = UiTemplates.AddSprite(button.SceneObject, "Badge", BadgeColor, 40, 40, 5, 130, 28);
            _badgeLabels.Add(UiTemplates.AddLabel(badge.SceneObject, "Count", "", 24, ShellTemplates.TextColor, 6));
            _badges.Add(badge.SceneObject);
            badge.SceneObject.SetActive(false);
            _tabs.Add(button);
        }
        // The close of every window: the buttons' gold with the close icon before its caption.
        _closeButton = ScreenWidgets.AddButton(o, "Close", Keys.Close, ShellTemplates.ButtonColor, CloseWidth, CloseHeight, 4, 580, 360, OnClose);
        ScreenWidgets.AddIcon(_closeButton, CloseIconKey, 36, 40);
        var bannerObj = o.AddChild("Banner");
        bannerObj.Transform.LocalPosition = new Vector3(0, 178, 0);
        _banner = bannerObj.AddComponent<UITexture>();
        _banner.Depth = 2;
        _banner.SetDimensions(BannerArt.Width, BannerArt.Height);
        _bannerLoader = new UiTextureAutoLoader { _target = _banner };
        bannerObj.SetActive(false);
        _header = UiTemplates.AddLabel(o, "Header", "", 46, ShellTemplates.TextColor, 3, 0, 200);
        _header.Overflow = LabelOverflow.ShrinkContent;
        _header.SetDimensions(FrameWidth - 100, 56);
        _subheader = UiTemplates.AddLabel(o, "Subheader", "", 30, ShellTemplates.TextColor, 3, 0, 150);
        _subheader.Overflow = LabelOverflow.ShrinkContent;
        _subheader.SetDimensions(FrameWidth - 100, 40);
        _timerIcon = UiTemplates.AddArtSprite(o, "TimerIcon", IconTable.SpriteName(TimerIconKey), 36, 36, 4);
        _timerIcon.SceneObject.SetActive(false);
        _track = o.AddChild("Track");
        _track.Transform.LocalPosition = new Vector3(0, TrackY, 0);
        BattlePassArt.UseBar(UiTemplates.AddSprite(_track, "Rim", TrackRimColor, (int)TrackWidth + 2 * TrackRim, TrackHeight + 2 * TrackRim, 2), TrackRimColor);
        BattlePassArt.UseBar(UiTemplates.AddSprite(_track, "Bar", TrackColor, (int)TrackWidth, TrackHeight, 3), TrackColor);
        _trackFill = UiTemplates.AddSprite(_track, "Fill", TrackFillColor, 2, TrackHeight, 4, -TrackWidth / 2f);
        BattlePassArt.UseBar(_trackFill, TrackFillColor);
        _trackFill.Pivot = UIPivot.Left;
        _marker = _track.AddChild("Marker");
        UiTemplates.AddSprite(_marker, "Back", MarkerColor, MarkerWidth, MarkerHeight, 7);
        UiTemplates.AddArtSprite(_marker, "Icon", IconTable.SpriteName(MarkerIconKey), 30, 30, 8, -MarkerWidth / 2f + 22);
        // A notch from the marker up to the bar's end.
        UiTemplates.AddSprite(_marker, "Notch", MarkerColor, 6, (int)MarkerDrop - MarkerHeight / 2 + 2, 6, 0, MarkerDrop / 2f + MarkerHeight / 4f);
        _markerLabel = UiTemplates.AddLabel(_marker, "Score", "", 28, ShellTemplates.TextColor, 8, 16);
        _markerLabel.Overflow = LabelOverflow.ShrinkContent;
        _markerLabel.SetDimensions(MarkerWidth - 44, MarkerHeight - 8);
        _track.SetActive(false);
        _stepRoot = o.AddChild("Steps");
        _locked = ScreenWidgets.AddEmptyState(o, "Locked", "hud:daily", Keys.LockedTitle, Keys.Locked, 4, -20, 1100, Keys.LockedGo, OnClose);
        _locked.SetActive(false);
        o.SetLayerRecursively(o.Layer);
    }
}

/// <summary>
/// The battle pass window's own pictures, drawn once a world and tinted by each use: a step's column (a light
/// rim round a body lit at its top and deepening to its foot, on a drop shadow) and the track's bar (a rounded
/// groove with a sheen along its top), so the steps stand as raised cards and the track as a thick bar.
/// </summary>
public static class BattlePassArt
{
    public const string ColumnName = "bp_column", BarName = "bp_bar";

    /// <summary>The column's body shade at its top and at its foot (of the tint), and its rim's.</summary>
    public const float ColumnTop = 0.82f, ColumnFoot = 0.42f, ColumnRim = 1f;

    private static UISpriteData? s_column, s_bar;

    static BattlePassArt() => World.RegisterStaticReset(() => s_column = s_bar = null);

    public static UISpriteData Column => s_column ??= MakeColumn();

    public static UISpriteData Bar => s_bar ??= MakeBar();

    /// <summary>Draws the sprite as a column tinted <paramref name="tint"/>.</summary>
    public static void UseColumn(UISprite sprite, Color tint)
    {
        UiSkin.Use(sprite, Column);
        sprite.Color = tint;
    }

    /// <summary>Draws the sprite as the track's bar (its groove or its fill) tinted <paramref name="tint"/>.</summary>
    public static void UseBar(UISprite sprite, Color tint)
    {
        UiSkin.Use(sprite, Bar);
        sprite.Color = tint;
    }

    private static Color Grey(float v, float a = 1f) => new(v, v, v, a);

    // The canvas's y grows upwards: the shadow lies under the body, the light at the top.
    private static UISpriteData MakeColumn()
    {
        const int W = 48, H = 96, Shadow = 3, Rim = 3;
        const float R = 14;
        var c = new ArtCanvas(W, H, ColumnName);
        c.RoundRect(1, 0, W - 1, H - Shadow, R, new Color(0f, 0f, 0f, 0.35f));
        c.RoundRect(0, Shadow, W, H, R, Grey(ColumnRim));
        c.RoundRectGradient(Rim, Shadow + Rim, W - Rim, H - Rim, R - Rim, Grey(ColumnTop), Grey(ColumnFoot));
        // A soft light line just inside the rim's top.
        c.RoundRect(Rim + 4, H - Rim - 5, W - Rim - 4, H - Rim - 3, 1, Grey(1f, 0.35f));
        return new UISpriteData(ColumnName, c.Finish()) { Border = new System.Numerics.Vector4(R + 2, R + Shadow + 2, R + 2, R + 2) };
    }

    private static UISpriteData MakeBar()
    {
        const int W = 32, H = 32;
        const float R = 10;
        var c = new ArtCanvas(W, H, BarName);
        c.RoundRectGradient(0, 0, W, H, R, Grey(1f), Grey(0.7f));
        // The sheen along the top third.
        c.RoundRect(4, H - 10, W - 4, H - 4, 3, Grey(1f, 0.4f));
        return new UISpriteData(BarName, c.Finish()) { Border = new System.Numerics.Vector4(R + 1, R + 1, R + 1, R + 1) };
    }
}
