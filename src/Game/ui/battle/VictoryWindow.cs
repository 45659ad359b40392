using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The window that ends a battle with its report: victory or defeat, the hit points and Lumen left,
/// the Lumen rewards, the experience, and the incremental loot list of what the battle pays and
/// what the next challenge would pay. From it the player continues to the map (claiming the loot),
/// restarts a lost battle or starts the next challenge of a won one. It meets the return-to-map flow
/// only through its flag set: the flow waits for <see cref="States.ResAnimationDone"/>, answers with
/// <see cref="States.ReadyToMainAnimation"/>, then waits for <see cref="States.Closing"/> and reads
/// <see cref="States.Restart"/> and <see cref="States.Challenge"/> to know where to go.
/// </summary>
public sealed class VictoryWindow : BaseWindow
{
    [Flags]
    public enum States
    {
        None = 0,
        ResAnimationDone = 1,
        ReadyToMainAnimation = 2,
        AnimationSkipped = 4,
        ButtonsInAnimations = 8,
        Closing = 16,
        StartedFirstAnimation = 32,
        FirstAnimationSkipped = 64,
        SkipCardsLevelUp = 128,
        Restart = 256,
        Challenge = 512,
        FirstScreenClosed = 1024,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Victory = "victory";
        public const string Defeat = "defeat";
        public const string WarningTitle = "warning_title";
        public const string StopChallenge = "stop_challenge_warning_label";
        public const string Continue = "victory_btn_continue";
        public const string Restart = "victory_btn_restart";
        public const string Challenge = "victory_btn_challenge";
        public const string Rating = "victory_btn_rating";
        public const string HpLeft = "victory_hp_left";
        public const string LumenLeft = "victory_lumen_left";
        public const string LumenReward = "victory_lumen_reward";
        public const string WavesDefended = "victory_waves_defended";
        public const string BossHpLeft = "victory_boss_hp_left";
        public const string Exp = "victory_exp";
        public const string ExpTip = "victory_exp_tip";
        public const string PvpTip = "victory_pvp_tip";
        public const string ChallengeLockedByHp = "challenge_locked_by_hp";
        public const string ChallengeLimitMax = "challenge_limit_max";
        public const string ChallengeLockedByLevel = "challenge_locked_by_lvl";
        public const string TapToContinue = "victory_tap_to_continue";
        public const string DefeatTip = "victory_defeat_tip";
    }

    /// <summary>The lengths of the header's and of each counter's reveal.</summary>
    public const float HeaderTime = 0.6f;
    public const float ResourceTime = 0.4f;

    /// <summary>The deck cards' plate: a lighter violet inset on the window's ground, the cards' grey frames standing out on it.</summary>
    public static readonly Color CardsBackColor = new(74 / 255f, 70 / 255f, 140 / 255f, 1f);

    public const float CLOSING_TIME = 0.6f;

    // The deck cards stand between the counters (the top of their first row, its level line included) and
    // the buttons (the lowest their last row, its experience line included, reaches), at most at the largest
    // scale; their background wraps them.
    private const float CardsTop = 100f;
    private const float CardsBottom = -232f;
    private const float CardsBackMargin = 10f;

    // A card's reach above and below its centre: its frame and the level and experience lines over and under it.
    private const float CardAbove = CollectionCardViewForAnimation.Height / 2f + 30f;
    private const float CardBelow = CollectionCardViewForAnimation.Height / 2f + 32f;

    /// <summary>The distance between the centres of two rows of deck cards, the lines of both clear of each other.</summary>
    public const float CardsRowPitch = CardAbove + CardBelow + 4f;

    /// <summary>The distance between the centres of two deck cards side by side.</summary>
    public const float CardsColumnPitch = CollectionCardViewForAnimation.Width + 20f;

    // The width the deck cards' rows may take: the panel less its margins.
    private const float CardsWidth = 1160f;

    /// <summary>
    /// Where the deck cards of <paramref name="cards"/> changes go in this window: the cards a row holds and the
    /// rows, the rows' scale, the grid's local Y (the first row's centre), and the background's centre Y and size
    /// around the rows. The cards fill the room between the counters and the buttons: the rows are chosen so the
    /// cards are as large as that room lets them be, at most <see cref="CardsMaxScale"/> times their size.
    /// </summary>
    public static (int PerRow, int Rows, float Scale, float GridY, float BackY, float BackWidth, float BackHeight) CardsLayout(int cards) =>
        CardsLayout(cards, CardsTop, CardsBottom, false);

    /// <summary>
    /// A defeat's room for its cards: from under its result line (it shows no counters' tiles) down to above
    /// the line that tells the player what to try next.
    /// </summary>
    public const float DefeatCardsTop = 128f, DefeatCardsBottom = -190f;

    /// <summary>A defeat's cards' layout: as large as its room lets them be, centred in it.</summary>
    public static (int PerRow, int Rows, float Scale, float GridY, float BackY, float BackWidth, float BackHeight) DefeatCardsLayout(int cards) =>
        CardsLayout(cards, DefeatCardsTop, DefeatCardsBottom, true);

    /// <summary>The cards' layout in the room from <paramref name="top"/> down to <paramref name="bottom"/>, at its top or centred in it.</summary>
    private static (int PerRow, int Rows, float Scale, float GridY, float BackY, float BackWidth, float BackHeight) CardsLayout(int cards, float top, float bottom, bool centre)
    {
        int n = Math.Max(cards, 1);
        (int PerRow, int Rows, float Scale) best = (1, n, 0f);
        for (int perRow = 1; perRow <= n; perRow++)
        {
            int rows = (n + perRow - 1) / perRow;
            float fit = MathF.Min(CardsMaxScale, MathF.Min((top - bottom) / RowsHeight(rows), CardsWidth / RowWidth(perRow)));
            if (fit > best.Scale + 0.001f) best = (perRow, rows, fit);
        }
        var (per, count, scale) = best;
        float height = RowsHeight(count);
        float backHeight = scale * height + 2 * CardsBackMargin;
        float backWidth = scale * RowWidth(per) + 2 * CardsBackMargin;
        float from = centre ? top - (top - bottom - scale * height) / 2f : top;
        return (per, count, scale, from - scale * CardAbove, from - scale * height / 2f, backWidth, backHeight);
    }

    /// <summary>The most the deck cards are enlarged to.</summary>
    public const float CardsMaxScale = 1.3f;

    private static float RowsHeight(int rows) => (rows - 1) * CardsRowPitch + CardAbove + CardBelow;

    private static float RowWidth(int perRow) => (perRow - 1) * CardsColumnPitch + CollectionCardViewForAnimation.Width;

    /// <summary>The challenge limit of a zone-event battle.</summary>
    public const int ZoneEventMaxChallenges = ConstantData.ZoneEventMaxChallenges;

    public static readonly Color VictoryColor = UiPalette.Victory;
    public static readonly Color DefeatColor = UiPalette.Defeat;
    public static readonly Color LockedColor = UiPalette.VictoryLocked;

    private States _currentStates;
    private Action? _onClose;
    private bool _built;

    private SceneObject? _body;
    private UISprite? _background;
    private SceneObject? _circleVictory;
    private SceneObject? _circleDefeat;
    private UILabel? _victoryLabel;
    private UILabel? _defeatLabel;
    private SceneObject? _hardMedal;
    private UILabel? _hardCount;
    private UILabel? _healthLabel;
    private UILabel? _lumenLabel;
    private UILabel? _silverLabel;
    private UILabel? _expLabel;
    private SceneObject? _secondScreen;
    private SceneObject? _healthAnimation;
    private SceneObject? _lumenAnimation;
    private SceneObject? _eventCurrency;
    private UISprite? _eventCurrencyIcon;
    private UILabel? _eventCurrencyValue;
    private bool _eventCurrencyWon;
    private SceneObject? _expAnimation;
    private SceneObject? _ratingAnimation;
    private SceneObject? _placeAnimation;
    private SceneObject? _buttonsAnimation;
    private SceneObject? _buttonContinueAnimation;
    private SceneObject? _cardsBack;
    private UIGrid? _cardsGrid;
    private SceneObject? _cardRow;
    private CollectionCardViewForAnimation? _cardPrefab;
    private readonly List<UIGrid> _rows = [];
    private List<CollectionCardViewForAnimation> _cardsForAnimation = [];
    private RoutineHandle? _generalRoutine;
    private RoutineHandle? _levelRoutine;
    private RoutineHandle? _headerRoutine;
    private RoutineHandle? _upgradeRoutine;
    private RoutineHandle? _resourcesRoutine;
    private UIGrid? _buttonsGrid;
    private UIButton? _btnRestart;
    private UIButton? _btnChallenge;
    private UIButton? _btnContinue;
    private UIButton? _btnRating;
    private SceneObject? _skipBlocker;
    private IncrementalLootView? _lootView;
    private int _challengeNumber;
    private bool _backgroundClickContinue;
    private bool _challengeLocked;

    /// <summary>The report shown, or null between showings.</summary>
    public SessionEndReport? Report { get; private set; }

    private bool _pvpChoiceOffered;

    public States CurrentStates => _currentStates;

    /// <summary>Whether the battle pays loot the window lists, and whether it is still to be claimed.</summary>
    public bool RewardLootAvailable { get; private set; }

    public bool RewardLootNotCollected { get; private set; }

    /// <summary>The cards the claim added to the collection, one array per opened loot box.</summary>
    public ICardInstance?[][] ClaimedLoot { get; private set; } = [];

    public IncrementalLootView? LootView => _lootView;

    public UIButton? ContinueButton => _btnContinue;

    public UIButton? RestartButton => _btnRestart;

    public UIButton? ChallengeButton => _btnChallenge;

    public UIButton? RatingButton => _btnRating;

    /// <summary>Whether the reward screen (the loot list and the buttons) shows.</summary>
    public bool SecondScreenShown => HasState(States.FirstScreenClosed);

    /// <summary>Whether the buttons show (on the reward screen, or at once after a battle that pays nothing).</summary>
    public bool ButtonsShown => _buttonsAnimation is { ActiveSelf: true } && _body is { ActiveSelf: true };

    /// <summary>Whether the first screen's prompt to tap on shows.</summary>
    public bool ContinuePromptShown => _buttonContinueAnimation is { ActiveSelf: true };

    /// <summary>The deck cards of the first screen, in report order.</summary>
    public IReadOnlyList<CollectionCardViewForAnimation> CardsForAnimation => _cardsForAnimation;

    /// <summary>The rows of the deck-card grid.</summary>
    public int CardRows => _rows.Count;

    public Vector3 CardsBackPosition => _cardsBack?.Transform.LocalPosition ?? Vector3.Zero;

    public bool CardsBackShown => _cardsBack is { ActiveSelf: true };

    /// <summary>The hit-point and Lumen blocks show.</summary>
    public bool ResourcesShown => _healthAnimation is { ActiveSelf: true } || _lumenAnimation is { ActiveSelf: true };

    public bool ExpShown => _expAnimation is { ActiveSelf: true };

    /// <summary>
    /// What the window shows of a win, as a lesson names it: the banner and its title, the result's stat row and the experience
    /// won, and the chests the loot offers (those of the next challenge once the challenge is offered; the boost's column only while
    /// no lock covers it), those that show.
    /// </summary>
    public IEnumerable<SceneObject> WinHeader() => Shown(_circleVictory, _victoryLabel?.SceneObject);

    /// <inheritdoc cref="WinHeader"/>
    public IEnumerable<SceneObject> WinResults() => Shown(_resultLine?.Root, _expAnimation);

    /// <inheritdoc cref="WinHeader"/>
    public IEnumerable<SceneObject> OfferedChests() => _lootView is { SceneObject.ActiveInHierarchy: true } loot ? Shown([.. loot.OfferedColumns()]) : [];

    /// <summary>
    /// The titles under the chests of the boost's column while its lock covers it (a player with the shop open who bought no boost):
    /// a lesson's message over the locked column, the one room the window may leave it, keeps them whole where it finds room.
    /// </summary>
    public IEnumerable<SceneObject> LockedChestTitles() => _lootView is { SceneObject.ActiveInHierarchy: true } loot ? loot.LockedTitles() : [];

    /// <summary>The buttons of the window's bottom row that show (restart, challenge, rating, continue), which a lesson leaves in sight.</summary>
    public IEnumerable<SceneObject> ShownButtons() => Shown(_btnRestart?.SceneObject, _btnChallenge?.SceneObject, _btnRating?.SceneObject, _btnContinue?.SceneObject);

    private static IEnumerable<SceneObject> Shown(params SceneObject?[] parts) => parts.OfType<SceneObject>().Where(p => p.ActiveInHierarchy);

    /// <summary>The event currency won, as shown in the header (its icon's name and the amount), or null while hidden.</summary>
    public (string Icon, string Amount)? EventCurrencyShown => _eventCurrency is { ActiveSelf: true }
        ? (_eventCurrencyIcon?.SpriteName ?? "", _eventCurrencyValue?.Text ?? "") : null;

    public string TitleText => _victoryLabel is { } v && v.SceneObject.ActiveSelf ? v.Text : _defeatLabel?.Text ?? "";

    /// <summary>The counters as shown: hit points left, Lumen left, Lumen reward, experience.</summary>
    public (string Hp, string Lumen, string Reward, string Exp) CounterTexts =>
        (_healthLabel?.Text ?? "", _lumenLabel?.Text ?? "", _silverLabel?.Text ?? "", _expLabel?.Text ?? "");

    public bool ChallengeLocked => _challengeLocked;

    public bool BackgroundClickContinue => _backgroundClickContinue;

    /// <summary>While skipping is enabled, a tap anywhere jumps the sequence forward.</summary>
    public bool AnimationSkipEnabled
    {
        get => _skipBlocker is { ActiveSelf: true };
        set => _skipBlocker?.SetActive(value);
    }

    public void SetState(States state) => _currentStates |= state;

    public bool HasState(States state) => (_currentStates & state) == state;

    private PlayerProfile? Profile => Core.PlayerProfile;

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        int layer = SceneObject.Transform.Parent?.SceneObject.Layer ?? SceneObject.Layer;
        SceneObject.Layer = layer;
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, 30);
        _body = SceneObject.AddChild("Body");
        // The battle behind is dimmed, so the report stands out from it.
        UiTemplates.AddSprite(_body, "Dim", DimColor, ShellTemplates.FullScreen, ShellTemplates.FullScreen, -1);
        _background = UiTemplates.AddSprite(_body, "Background", ShellTemplates.WindowColor, 1240, 760, 0);
        UITools.AddWidgetCollider(_background.SceneObject);
        _background.SceneObject.AddComponent<UIEventListener>().OnClickEvent += _ => OnBackgroundClick();
        BuildBands();
        // The result's banner: a ribbon in the result's colour; a win's has a burst of light behind it and a
        // trophy either side of the title.
        _circleVictory = Banner("CircleVictory", VictoryColor, win: true);
        _circleDefeat = Banner("CircleDefeat", DefeatColor, win: false);
        _victoryLabel = UiTemplates.AddLabel(_body, "VictoryLabel", "", 72, ShellTemplates.TextColor, 6, 0, BannerY);
        _defeatLabel = UiTemplates.AddLabel(_body, "DefeatLabel", "", 72, ShellTemplates.TextColor, 6, 0, BannerY);
        foreach (UILabel title in new[] { _victoryLabel, _defeatLabel })
        {
            // A long title shrinks to stay between the trophies.
            title.Overflow = LabelOverflow.ShrinkContent;
            title.SetDimensions((int)(2 * TrophyX - 100), BannerHeight - 16);
        }
        _hardMedal = UiTemplates.AddSprite(_body, "HardMedal", ShellTemplates.ButtonColor, 90, 90, 3, 520, 305).SceneObject;
        _hardCount = UiTemplates.AddLabel(_hardMedal, "Count", "", 40, Color.Black, 4);
        // The event currency a win paid, on the band's left as the hard medal stands on its right.
        _eventCurrency = _body.AddChild("GMEventCurrency");
        _eventCurrency.Transform.LocalPosition = new Vector3(-530, 305, 0);
        _eventCurrencyIcon = UiTemplates.AddSprite(_eventCurrency, "Icon", Color.White, 70, 70, 3, -40, 0);
        _eventCurrencyValue = UiTemplates.AddLabel(_eventCurrency, "Value", "", 44, ShellTemplates.TextColor, 3, 2, 0);
        _eventCurrencyValue.Pivot = UIPivot.Left;
        _eventCurrencyValue.Overflow = LabelOverflow.ShrinkContent;
        _eventCurrencyValue.SetDimensions(130, 60);
        _eventCurrency.SetActive(false);
        _healthAnimation = _body.AddChild("HealthAnimation");
        _lumenAnimation = _body.AddChild("LumenAnimation");
        _expAnimation = _body.AddChild("ExpAnimation");
        _ratingAnimation = _body.AddChild("RatingAnimation");
        _placeAnimation = _body.AddChild("PlaceAnimation");
        _healthLabel = Counter(_healthAnimation, "Health", Keys.HpLeft, -300, "hud:lives");
        _lumenLabel = Counter(_lumenAnimation, "Lumen", Keys.LumenLeft, 0, "currency:lumen");
        _silverLabel = Counter(_lumenAnimation, "Silver", Keys.LumenReward, 300, "currency:lumen");
        _expLabel = Counter(_expAnimation, "Exp", Keys.Exp, ExpX);
        _cardsBack = UiTemplates.AddSprite(_body, "CardsBack", CardsBackColor, 760, 440, 1, 0, -130).SceneObject;
        // A defeat's advice goes with its cards, in the room between them and the buttons.
        // It hangs from a holder of its own: it stands under the background, not in it.
        _defeatTip = UiTemplates.AddLabel(_cardsBack.AddChild("DefeatTipHolder"), "DefeatTip", "", DefeatTipSize, UiPalette.Gold, 3);
        _defeatTip.Overflow = LabelOverflow.ShrinkContent;
        _defeatTip.SetDimensions(DefeatTipWidth, DefeatTipSize + 10);
        // Placed and scaled for each battle's number of cards (CardsLayout).
        var grid = _body.AddChild("CardsGrid");
        _cardsGrid = grid.AddComponent<UIGrid>();
        _cardsGrid.Layout = UIGrid.Arrangement.Vertical;
        _cardsGrid.CellHeight = CardsRowPitch;
        _cardsGrid.Pivot = UIPivot.Top;
        _cardRow = _body.AddChild("CardRow");
        var rowGrid = _cardRow.AddComponent<UIGrid>();
        rowGrid.CellWidth = CardsColumnPitch;
        rowGrid.Pivot = UIPivot.Center;
        _cardRow.SetActive(false);
        _cardPrefab = CollectionCardViewForAnimation.Build(_body.AddChild("CardPrefab"));
        _cardPrefab.SceneObject.SetActive(false);
        // The first screen's prompt is a button: a tap on it, as anywhere on the window, goes on (see Update).
        _buttonContinueAnimation = ScreenWidgets.AddButton(_body, "ButtonContinue", Keys.TapToContinue, ShellTemplates.ButtonColor, 420, 96, 6, 0, ButtonsY, null).SceneObject;
        _secondScreen = _body.AddChild("SecondScreen");
        var lootPoint = _secondScreen.AddChild("RollLootViewPoint");
        lootPoint.Transform.LocalPosition = new Vector3(0, -40, 0);
        // The loot is the reward screen's matter: large, filling the room between the counters and the buttons.
        lootPoint.Transform.LocalScale = Vector3.One * LootScale;
        _lootView = IncrementalLootView.Build(lootPoint.AddChild("IncrementalLootView"));
        BuildResultLine();
        _lootView.CreateCells();
        _lootView.OnLootBoxInfoEvent += OnLootBoxInfoHandler;
        var buttons = _body.AddChild("Buttons");
        _buttonsAnimation = buttons;
        // The buttons stand on the footer band, under its gold line.
        buttons.Transform.LocalPosition = new Vector3(0, ButtonsY, 0);
        _buttonsGrid = buttons.AddComponent<UIGrid>();
        _buttonsGrid.CellWidth = 340;
        _buttonsGrid.Pivot = UIPivot.Center;
        _buttonsGrid.HideInactive = true;
        // Try again and the rating are live choices beside Continue: the calm blue of the ways back, not a greyed face.
        _btnRestart = CollectionWindow.AddBackButton(buttons, "1Restart", Keys.Restart, 300, 100, 5, 0, 0, OnRestart);
        _btnChallenge = ScreenWidgets.AddButton(buttons, "2Challenge", Keys.Challenge, ShellTemplates.ButtonColor, 300, 100, 5, 0, 0, OnChallenge);
        _btnChallenge.SceneObject.AddComponent<TutorialElement>()._id = ChallengeTutorialId;
        _btnRating = CollectionWindow.AddBackButton(buttons, "3Rating", Keys.Rating, 300, 100, 5, 0, 0, OnRating);
        _btnContinue = ScreenWidgets.AddButton(buttons, "4Continue", Keys.Continue, ShellTemplates.ButtonColor, 300, 100, 5, 0, 0, OnContinue);
        _buttonsGrid.SortBy = UIGrid.Sorting.Alphabetic;
        var skip = UiTemplates.AddSprite(SceneObject, "SkipBlocker", UiPalette.Blocker, ShellTemplates.FullScreen, ShellTemplates.FullScreen, 50);
        _skipBlocker = skip.SceneObject;
        SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Where the reward screen's result line stands: in the band between the banner and the loot.</summary>
    public const float ResultLineY = 176f;

    /// <summary>
    /// Where a defeat's result line is centred: in the counters' band, which a defeat leaves free but for
    /// the experience on its right; a line too long to stay clear of it centred on the window (its waves bar
    /// and the boss's health) moves left until it does.
    /// </summary>
    public const float DefeatLineX = 0f;

    // The result line's pieces: an icon, the value and its caption per entry, the gaps inside and between entries.
    private const int ResultIconSize = 38, ResultValueSize = 30, ResultCaptionSize = 22;
    private const float ResultInnerGap = 6f, ResultEntryGap = 30f, ResultPlateMargin = 44f;

    /// <summary>A defeat's waves bar: its width and height, the gap between segments and before the bar, the most segments it draws.</summary>
    public const int WavesBarWidth = 260, WavesBarHeight = 22, WavesBarGap = 4, WavesBarGapBefore = 16, WavesBarMaxSegments = 40;

    /// <summary>The waves bar's colours: a held wave, a wave not held, the track.</summary>
    public static readonly Color WavesHeldColor = new(0.36f, 0.72f, 1f, 1f), WavesLeftColor = new(0.2f, 0.2f, 0.34f, 1f),
        WavesBarTrack = new(0.05f, 0.05f, 0.1f, 1f);

    /// <summary>The win's result line's entries: the icon row of each, and the caption key.</summary>
    private static readonly (string Icon, string Caption)[] ResultEntries =
        [("hud:lives", Keys.HpLeft), ("currency:lumen", Keys.LumenLeft), ("currency:lumen", Keys.LumenReward)];

    /// <summary>A defeat's entries: the waves held of the battle's waves, and the boss's health left when a boss took the last hit point.</summary>
    private static readonly (string Icon, string Caption)[] DefeatEntries =
        [("hud:waves", Keys.WavesDefended), ("marker:boss", Keys.BossHpLeft)];

    private ResultLine? _resultLine, _defeatLine;

    /// <summary>The reward screen's result line as shown, one "value caption" per entry, or empty while hidden.</summary>
    public IReadOnlyList<string> ResultLineTexts => _resultLine?.Texts ?? [];

    /// <summary>A defeat's result line as shown, one "value caption" per entry, or empty while hidden.</summary>
    public IReadOnlyList<string> DefeatLineTexts => _defeatLine?.Texts ?? [];

    /// <summary>
    /// One line of a battle's result: per entry an icon, its value and its caption, laid out in one row
    /// on a section plate from the printed widths.
    /// </summary>
    private sealed class ResultLine
    {
        private readonly SceneObject _root;
        private readonly UISprite _plate;
        private readonly List<(UISprite Icon, UILabel Value, UILabel Caption)> _parts = [];
        private readonly SceneObject? _bar;
        private readonly List<UISprite> _segments = [];
        private UISprite? _barFill;

        public ResultLine(SceneObject parent, string name, (string Icon, string Caption)[] entries, float x, float y, bool wavesBar = false)
        {
            _root = parent.AddChild(name);
            if (wavesBar)
            {
                // The first entry's bar: one segment per wave, lit for the waves held, on a dark track.
                _bar = _root.AddChild("WavesBar");
                UiTemplates.AddSprite(_bar, "Track", WavesBarTrack, WavesBarWidth + 6, WavesBarHeight + 6, 2);
            }
            _root.Transform.LocalPosition = new Vector3(x, y, 0);
            _plate = ShellTemplates.AddSectionPlate(_root, "Plate", 600, 60, 1, 0, 0);
            foreach (var (icon, _) in entries)
            {
                UISprite picture = UiTemplates.AddArtSprite(_root, "Icon", IconTable.SpriteName(icon), ResultIconSize, ResultIconSize, 3);
                UILabel value = UiTemplates.AddLabel(_root, "Value", "", ResultValueSize, ShellTemplates.TextColor, 3);
                UILabel text = UiTemplates.AddLabel(_root, "Caption", "", ResultCaptionSize, ShellTemplates.TextColor, 3);
                _parts.Add((picture, value, text));
            }
        }

        /// <summary>The waves bar's segments as shown, lit or not, left to right; empty without a bar.</summary>
        public IReadOnlyList<(UISprite Segment, bool Lit)> Segments =>
            [.. _segments.Where(s => s.SceneObject.ActiveSelf).Select(s => (s, s.Color == WavesHeldColor))];

        public UISprite? BarFill => _barFill is { SceneObject.ActiveSelf: true } fill ? fill : null;

        public SceneObject Root => _root;

        // The bar for <held> of <total> waves: a segment a wave while they fit, else one bar filled by the share.
        private void FillBar(int held, int total)
        {
            if (_bar is null) return;
            total = Math.Max(total, 1);
            held = Math.Clamp(held, 0, total);
            bool segmented = total <= WavesBarMaxSegments;
            float pitch = (float)WavesBarWidth / total;
            int width = (int)MathF.Max(2f, MathF.Floor(pitch - WavesBarGap));
            for (int i = 0; i < (segmented ? total : 0); i++)
            {
                if (i == _segments.Count) _segments.Add(UiTemplates.AddSprite(_bar, "Segment" + i.ToString("00", CultureInfo.InvariantCulture), WavesLeftColor, width, WavesBarHeight, 3));
                UISprite segment = _segments[i];
                segment.SceneObject.SetActive(true);
                segment.SetDimensions(width, WavesBarHeight);
                segment.Color = i < held ? WavesHeldColor : WavesLeftColor;
                segment.Transform.LocalPosition = new Vector3(-WavesBarWidth / 2f + pitch * (i + 0.5f), 0, 0);
            }
            for (int i = segmented ? total : 0; i < _segments.Count; i++) _segments[i].SceneObject.SetActive(false);
            if (_barFill is null)
            {
                UiTemplates.AddSprite(_bar, "Left", WavesLeftColor, WavesBarWidth, WavesBarHeight, 3);
                _barFill = UiTemplates.AddSprite(_bar, "Held", WavesHeldColor, WavesBarWidth, WavesBarHeight, 4);
                _barFill.Type = SpriteType.Filled;
                _barFill.FillDirection = FillDirection.Horizontal;
            }
            _barFill.SceneObject.SetActive(!segmented);
            _bar.Transform.Find("Left")!.SceneObject.SetActive(!segmented);
            _barFill.FillAmount = (float)held / total;
        }

        public IReadOnlyList<string> Texts => _root.ActiveInHierarchy
            ? _parts.Where(p => p.Icon.SceneObject.ActiveSelf).Select(p => p.Value.Text + " " + p.Caption.Text).ToList() : [];

        public void Hide() => _root.SetActive(false);

        // Shows the entries given a value (null leaves an entry out) and lays them out centred on the line;
        // a line with a bar shows it after the first entry, for <waves> held of <total>.
        public void Show((string Icon, string Caption)[] entries, string?[] values, (int Held, int Total)? waves = null)
        {
            _root.SetActive(true);
            bool bar = _bar is not null && waves is not null && values[0] is not null;
            _bar?.SetActive(bar);
            if (bar) FillBar(waves!.Value.Held, waves.Value.Total);
            float width = 0;
            int shown = 0;
            for (int i = 0; i < _parts.Count; i++)
            {
                var (icon, value, caption) = _parts[i];
                bool on = values[i] is not null;
                foreach (UIWidget w in new UIWidget[] { icon, value, caption }) w.SceneObject.SetActive(on);
                if (!on) continue;
                // The value is read in its caption's line (right to left in Arabic, its sign where that line's reader meets it).
                value.Text = SignedNumbers.BesideCaption(values[i]!);
                // Set here, not by a localizer: the row is laid out from the printed widths at once.
                caption.Text = TextManager.GetText(entries[i].Caption);
                width += EntryWidth(_parts[i]) + (shown++ > 0 ? ResultEntryGap : 0);
            }
            if (bar) width += WavesBarGapBefore + WavesBarWidth + 6;
            float x = -width / 2f;
            for (int i = 0; i < _parts.Count; i++)
            {
                var (icon, value, caption) = _parts[i];
                if (!icon.SceneObject.ActiveSelf) continue;
                icon.Transform.LocalPosition = new Vector3(x + ResultIconSize / 2f, 0, 0);
                x += ResultIconSize + ResultInnerGap;
                value.Transform.LocalPosition = new Vector3(x + value.PrintedSize.X / 2f, 0, 0);
                x += value.PrintedSize.X + ResultInnerGap;
                caption.Transform.LocalPosition = new Vector3(x + caption.PrintedSize.X / 2f, -2, 0);
                x += caption.PrintedSize.X + ResultEntryGap;
                if (i == 0 && bar)
                {
                    x += WavesBarGapBefore - ResultEntryGap;
                    _bar!.Transform.LocalPosition = new Vector3(x + (WavesBarWidth + 6) / 2f, 0, 0);
                    x += WavesBarWidth + 6 + ResultEntryGap;
                }
            }
            _plate.SetDimensions((int)MathF.Ceiling(width + 2 * ResultPlateMargin), 60);
        }

        public float PlateWidth => _plate.Width;

        private static float EntryWidth((UISprite Icon, UILabel Value, UILabel Caption) part) =>
            ResultIconSize + ResultInnerGap + part.Value.PrintedSize.X + ResultInnerGap + part.Caption.PrintedSize.X;
    }

    // The win's result stays on the reward screen once the counters of the first screen have gone; a defeat,
    // which shows no counters, keeps its own line on both its screens.
    private void BuildResultLine()
    {
        _resultLine = new ResultLine(_secondScreen!, "ResultLine", ResultEntries, 0, ResultLineY);
        _defeatLine = new ResultLine(_body!, "DefeatLine", DefeatEntries, DefeatLineX, ResultLineY, wavesBar: true);
    }

    // The line's texts for this battle: a win's hit points and Lumen; a defeat's waves held and the boss's health left.
    private void FillResultLine(SessionEndReport report, bool win)
    {
        if (win)
        {
            _defeatLine!.Hide();
            _resultLine!.Show(ResultEntries, [Text(report.PlayerHp), Text(report.LumenLeft), SignedNumbers.Gain(report.LumenRewardFor(Profile))]);
            return;
        }
        _resultLine!.Hide();
        _defeatLine!.Show(DefeatEntries, DefeatValues(report), (Math.Max(0, report.WavesDefended), Math.Max(report.WavesTotal, report.WavesDefended)));
        // Centred on the window, unless so long it would reach the experience on the right: then it stands left of it.
        float right = DefeatLineRightLimit();
        float half = _defeatLine.PlateWidth / 2f;
        _defeatLine.Root.Transform.LocalPosition = new Vector3(MathF.Min(DefeatLineX, right - half), ResultLineY, 0);
    }

    // The most the defeat's line may reach right: short of the experience's caption and value.
    private float DefeatLineRightLimit()
    {
        float widest = 0;
        if (_expAnimation is not null)
            foreach (UILabel label in _expAnimation.GetComponentsInChildren<UILabel>(true)) widest = MathF.Max(widest, label.PrintedSize.X);
        return ExpX - MathF.Max(widest, 120f) / 2f - 20f;
    }

    /// <summary>Where the experience's caption and value are centred across.</summary>
    public const float ExpX = 450f;

    /// <summary>A defeat's waves bar as shown: its segments lit or not, or its filled share when the waves are too many to draw apart.</summary>
    public (IReadOnlyList<bool> Segments, float? Fill) DefeatWavesBar =>
        _defeatLine is null ? ([], null) : ([.. _defeatLine.Segments.Select(s => s.Lit)], _defeatLine.BarFill?.FillAmount);

    /// <summary>A defeat's values: the waves held of the battle's waves, and the boss's health left (none when no boss ended it).</summary>
    public static string?[] DefeatValues(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int total = Math.Max(report.WavesTotal, report.WavesDefended);
        string waves = string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, report.WavesDefended)}/{Math.Max(0, total)}");
        string? boss = report.BossHpPercent >= 0 ? string.Create(CultureInfo.InvariantCulture, $"{Math.Min(100, report.BossHpPercent)} %") : null;
        return [waves, boss];
    }

    /// <summary>The defeat's advice line: its letters' size and the most it may take across.</summary>
    public const int DefeatTipSize = 28, DefeatTipWidth = 1100;

    private UILabel? _defeatTip;

    /// <summary>The defeat's advice as shown under its cards, or empty (a win, or the cards hidden).</summary>
    public string DefeatTipText => _defeatTip is { SceneObject.ActiveInHierarchy: true } tip ? tip.Text : "";

    // The advice stands midway between the cards' background and the footer's line; a win shows none.
    private void PlaceDefeatTip(float backBottom)
    {
        if (_defeatTip is null || _cardsBack is null) return;
        _defeatTip.SceneObject.SetActive(!Win);
        // Set here, as the result line's captions are: the text in the language of the moment the window shows.
        _defeatTip.Text = TextManager.GetText(Keys.DefeatTip);
        float y = (backBottom + FooterBandTop) / 2f;
        _defeatTip.Transform.Parent!.LocalPosition = new Vector3(0, y - _cardsBack.Transform.LocalPosition.Y, 0);
    }

    /// <summary>The shade over the battle behind the window.</summary>
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);

    /// <summary>How much larger than its template the reward screen's loot list is drawn.</summary>
    public const float LootScale = 1.2f;

    /// <summary>Where the result's banner stands, and its size.</summary>
    private const float BannerY = 300f;
    private const int BannerWidth = 720, BannerHeight = 116, BannerTail = 70;

    /// <summary>How far from the banner's middle its trophies stand, either side of the title.</summary>
    private const float TrophyX = 290f;

    /// <summary>The picture at the ends of a win's banner.</summary>
    public static readonly string TrophyIcon = IconTable.SpriteName("hud:leagues");

    private SceneObject Banner(string name, Color color, bool win)
    {
        SceneObject banner = _body!.AddChild(name);
        banner.Transform.LocalPosition = new Vector3(0, BannerY, 0);
        // The burst stays above the deck cards' background, whose top edge borders the window's plain ground.
        if (win) ShellTemplates.AddRays(banner, "Rays", 400, 2, 0, 10);
        // The ribbon: its tails in a deeper shade of the result's colour folding behind the band, the band
        // in the result's colour between gold edges.
        Color tail = Color.Lerp(color, Color.Black, 0.35f);
        foreach (float side in new[] { -1f, 1f })
        {
            string end = side < 0 ? "Left" : "Right";
            UiTemplates.AddSprite(banner, "Tail" + end, tail, BannerTail, BannerHeight - 30, 2, side * (BannerWidth / 2f + BannerTail / 2f - 30f), -18);
        }
        UiTemplates.AddSprite(banner, "Edge", UiPalette.Gold, BannerWidth + 8, BannerHeight + 8, 3);
        UiTemplates.AddSprite(banner, "Band", color, BannerWidth, BannerHeight, 4);
        if (win)
        {
            foreach (float side in new[] { -1f, 1f })
                UiTemplates.AddArtSprite(banner, side < 0 ? "TrophyLeft" : "TrophyRight", TrophyIcon, 84, 84, 5, side * TrophyX, 0);
        }
        return banner;
    }

    /// <summary>A first-screen counter tile's size and its centre's height: a plate between the banner and the deck cards.</summary>
    public const int CounterTileWidth = 270, CounterTileHeight = 100;
    public const float CounterTileY = 184f;

    // A counter: its caption over its value; with an icon, the two stand on a tile of their own, the icon
    // before the value, so the first screen's result reads as a strip of stat tiles.
    private static UILabel Counter(SceneObject block, string name, string captionKey, float x, string? icon = null)
    {
        if (icon is null)
        {
            ScreenWidgets.AddLocalizedLabel(block, name + "Caption", captionKey, 30, ShellTemplates.TextColor, 2, x, 200);
            return UiTemplates.AddLabel(block, name, "", 52, ShellTemplates.TextColor, 2, x, 155);
        }
        ShellTemplates.AddSectionPlate(block, name + "Tile", CounterTileWidth, CounterTileHeight, 1, x, CounterTileY);
        UILabel caption = ScreenWidgets.AddLocalizedLabel(block, name + "Caption", captionKey, 26, ShellTemplates.TextColor, 2, x, CounterTileY + 26);
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.SetDimensions(CounterTileWidth - 40, 34);
        UiTemplates.AddArtSprite(block, name + "Icon", IconTable.SpriteName(icon), 46, 46, 2, x - 70, CounterTileY - 18);
        UILabel value = UiTemplates.AddLabel(block, name, "", 46, ShellTemplates.TextColor, 2, x + 22, CounterTileY - 18);
        value.Overflow = LabelOverflow.ShrinkContent;
        value.SetDimensions(150, 56);
        return value;
    }

    /// <summary>The window's header band behind the banner, tinted by the result, and its footer band under the buttons.</summary>
    private UISprite? _headerBand, _footerBand;

    /// <summary>Where the header band's lower edge lies, and where the footer band's upper edge lies.</summary>
    public const float HeaderBandBottom = 240f, FooterBandTop = -250f;

    /// <summary>The height of the buttons' centres, and of the first screen's prompt button.</summary>
    public const float ButtonsY = -312f;

    /// <summary>How far the header band's colour leans from the window's ground towards the result's colour.</summary>
    public const float HeaderBandTint = 0.32f;

    /// <summary>The header band's colour for a result.</summary>
    public static Color HeaderBandColor(bool win) => Color.Lerp(ShellTemplates.WindowColor, win ? VictoryColor : DefeatColor, HeaderBandTint);

    /// <summary>The footer band's colour: a deeper shade of the window's ground.</summary>
    public static readonly Color FooterBandColor = Color.Lerp(ShellTemplates.WindowColor, Color.Black, 0.28f);

    // The bands that frame the window's ground: the header, tinted by the result, over a gold line, and the
    // footer the buttons stand on, under one; the plain ground between them holds the result and the cards.
    private void BuildBands()
    {
        const float top = 380f, bottom = -380f;
        _headerBand = UiTemplates.AddSprite(_body!, "HeaderBand", HeaderBandColor(true), 1240, (int)(top - HeaderBandBottom), 1, 0, (top + HeaderBandBottom) / 2f);
        UiTemplates.AddSprite(_body!, "HeaderLine", UiPalette.Gold, 1240, 3, 1, 0, HeaderBandBottom);
        _footerBand = UiTemplates.AddSprite(_body!, "FooterBand", FooterBandColor, 1240, (int)(FooterBandTop - bottom), 1, 0, (FooterBandTop + bottom) / 2f);
        UiTemplates.AddSprite(_body!, "FooterLine", UiPalette.Gold, 1240, 3, 1, 0, FooterBandTop);
    }

    /// <summary>Shows the window for a finished battle; <paramref name="onClose"/> runs when it continues to the map.</summary>
    public void Show(SessionEndReport report, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(report);
        EnsureBuilt();
        RewardLootAvailable = false;
        RewardLootNotCollected = true;
        _pvpChoiceOffered = false;
        ClaimedLoot = [];
        AnimationSkipEnabled = true;
        Enable();
        _body!.SetActive(true);
        _currentStates = States.None;
        Report = report;
        _onClose = onClose;
        Prepare();
        StopAllRoutines();
        _generalRoutine = StartRoutine(Report.Result == SessionResult.Win ? PlayVictoryGeneralAnimation() : PlayDefeatGeneralAnimation());
        Ui.UnLockInput();
    }

    private void Prepare()
    {
        SessionEndReport report = Report!;
        Ui.UnlockByLayer(SceneObject);
        Ui.LockUiByLayer(SceneObject, Ui.UiWindowsLayerName);
        bool win = report.Result == SessionResult.Win;
        _healthLabel!.Text = Text(report.PlayerHp);
        _lumenLabel!.Text = Text(report.LumenLeft);
        _silverLabel!.Text = Text(win ? report.LumenRewardFor(Profile) : 0);
        _expLabel!.Text = SignedNumbers.Gain(report.ExpBonus);
        _victoryLabel!.SceneObject.SetActive(win);
        _defeatLabel!.SceneObject.SetActive(!win);
        if (win) _victoryLabel.Text = TextManager.ParseAndFormat(Keys.Victory);
        else _defeatLabel.Text = TextManager.ParseAndFormat(Keys.Defeat);
        _headerBand!.Color = HeaderBandColor(win);
        _circleVictory!.SetActive(win);
        _circleDefeat!.SetActive(!win);
        _challengeNumber = Core.SessionManager?.ChallengeNumber ?? report.ChallengeNumber;
        _hardMedal!.SetActive(_challengeNumber > 0);
        _hardCount!.Text = Text(_challengeNumber);
        FillEventCurrency(report);
        FillResultLine(report, win);
        // The reward screen is filled while it is active, so that the cells' tints reach every sprite.
        _secondScreen!.SetActive(true);
        _lootView!.SceneObject.SetActive(true);
        FillLootDropFrame();
        PrepareButtons();
        ResetBlocks();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The event currency of a win: the icon of the event that takes a battle's drop and the drop the
    /// battle paid into it; nothing for a defeat, a castle battle, no such event or nothing paid.
    /// </summary>
    private void FillEventCurrency(SessionEndReport report)
    {
        _eventCurrencyWon = false;
        if (report.Result != SessionResult.Win || report.Mode is SessionMode.Castle or SessionMode.CastleBonus || report.EventCurrencyDrop < 1
            || Profile?.GMEventManager is not { } events
            || GMEventsExt.CurrencyDropBattleWin(events, report.Mode == SessionMode.ZoneEvent) is not { CurrencyCode: { Length: > 0 } code })
            return;
        UiTemplates.SetArt(_eventCurrencyIcon!, GMEventsExt.GetCurrencyIconName(code));
        _eventCurrencyValue!.Text = Text(report.EventCurrencyDrop);
        _eventCurrencyWon = true;
    }

    private bool Win => Report?.Result == SessionResult.Win;

    private bool IsLeague => Report?.Mode == SessionMode.PvpLeague;

    private SceneObject? RatingBlock => IsLeague ? _placeAnimation : _ratingAnimation;

    private static void Show(SceneObject? obj, bool value) => obj?.SetActive(value);

    // The first screen's blocks start hidden; the routines reveal them.
    private void ResetBlocks()
    {
        foreach (SceneObject? block in new[] { _eventCurrency, _healthAnimation, _lumenAnimation, _expAnimation, _ratingAnimation, _placeAnimation, _buttonsAnimation, _buttonContinueAnimation, _cardsBack, _secondScreen })
            Show(block, false);
        ClearCardsForAnimation();
    }

    /// <summary>The victory's routine: the level step, to its end.</summary>
    private IEnumerator PlayVictoryGeneralAnimation()
    {
        _levelRoutine = StartRoutine(PlayVictoryAnimStepLevel());
        yield return _levelRoutine;
    }

    private IEnumerator PlayDefeatGeneralAnimation()
    {
        yield return PlayDefeatAnimStepLevel();
    }

    private IEnumerator PlayVictoryAnimStepLevel()
    {
        _headerRoutine = StartRoutine(PlayHeaderAnimation());
        yield return _headerRoutine;
        SetState(States.ResAnimationDone);
        if (HasState(States.FirstAnimationSkipped)) yield break;
        RoutineHandle upgrade = _upgradeRoutine = StartRoutine(PlayUpgradeAnimation());
        yield return new WaitForSeconds(1.5f);
        _resourcesRoutine = StartRoutine(PlayResourcesAnimation());
        yield return upgrade;
        if (!HasState(States.FirstAnimationSkipped)) Show(_buttonContinueAnimation, true);
        SetState(States.FirstAnimationSkipped);
        Ui.UnLockInput();
    }

    private IEnumerator PlayDefeatAnimStepLevel()
    {
        _headerRoutine = StartRoutine(PlayHeaderAnimation());
        yield return _headerRoutine;
        if (HasState(States.FirstAnimationSkipped)) yield break;
        RoutineHandle upgrade = _upgradeRoutine = StartRoutine(PlayUpgradeAnimation());
        Show(RatingBlock, true);
        Show(_expAnimation, true);
        Show(_buttonsAnimation, true);
        _buttonsGrid?.Reposition();
        CheckHardModeStepCondition();
        yield return upgrade;
        SetState(States.ResAnimationDone | States.FirstAnimationSkipped);
        Ui.UnLockInput();
    }

    private IEnumerator PlayHeaderAnimation()
    {
        Show(_eventCurrency, _eventCurrencyWon);
        Show(_healthAnimation, Win);
        Show(_lumenAnimation, Win);
        yield return new WaitForSeconds(HeaderTime);
    }

    private IEnumerator PlayResourcesAnimation()
    {
        if (HasState(States.FirstAnimationSkipped)) yield break;
        yield return new WaitForSeconds(ResourceTime);
        yield return new WaitForSeconds(ResourceTime);
    }

    // One row object per grid row, one card per change of the report, in report order.
    private bool BuildCards()
    {
        List<CardChange> changes = Report?.CardChanges ?? [];
        if (changes.Count < 1) return false;
        // This window's rows are centred, so their background is too; it takes their size.
        var (perRow, rows, scale, gridY, backY, backWidth, backHeight) = Win ? CardsLayout(changes.Count) : DefeatCardsLayout(changes.Count);
        _cardsGrid!.Transform.LocalPosition = new Vector3(0, gridY, 0);
        _cardsGrid.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _cardsBack!.Transform.LocalPosition = new Vector3(0, backY, 0);
        _cardsBack.GetComponent<UISprite>()!.SetDimensions((int)MathF.Round(backWidth), (int)MathF.Round(backHeight));
        PlaceDefeatTip(backY - backHeight / 2f);
        for (int r = 0; r < rows; r++)
        {
            var row = SceneObject.Instantiate(_cardRow!, _cardsGrid!.Transform);
            row.Name = "Row" + r;
            row.SetActive(true);
            _rows.Add(row.GetComponent<UIGrid>()!);
        }
        ICardCollection? collection = Core.SessionManager?.CardCollection;
        var cards = new List<CollectionCardViewForAnimation>();
        for (int i = 0; i < changes.Count; i++)
        {
            CardChange change = changes[i];
            UIGrid row = _rows[Math.Min(i / perRow, _rows.Count - 1)];
            ICardInstance? card = change.CardUniqueId is { } id ? collection?.GetCardByUniqueId(id) ?? Profile?.Collection?.GetCardByUniqueId(id) : null;
            var view = SceneObject.Instantiate(_cardPrefab!, row.Transform);
            view.SceneObject.Name = "Card" + i.ToString("00", CultureInfo.InvariantCulture);
            view.SceneObject.SetActive(false);
            view.SetCard(card, change);
            view.ReadableAt(scale);
            cards.Add(view);
        }
        _cardsForAnimation = cards;
        SceneObject.SetLayerRecursively(SceneObject.Layer);
        return true;
    }

    private void LayOutCards()
    {
        _cardsGrid?.Reposition();
        foreach (UIGrid row in _rows) row.Reposition();
        _cardsGrid?.Reposition();
    }

    private IEnumerator PlayUpgradeAnimation()
    {
        if (!BuildCards()) yield break;
        // The cards' background shows with the cards, never as an empty frame before them.
        Show(_cardsBack, true);
        yield return null;
        _cardsGrid!.Reposition();
        yield return null;
        foreach (UIGrid row in _rows) row.Reposition();
        yield return null;
        _cardsGrid.Reposition();
        foreach (CollectionCardViewForAnimation card in _cardsForAnimation)
        {
            card.SceneObject.SetActive(true);
            card.PlayShowAnimation(HasState(States.FirstAnimationSkipped));
            if (HasState(States.FirstAnimationSkipped)) yield break;
            LayOutCards();
            yield return new WaitForSeconds(0.3f);
            if (HasState(States.FirstAnimationSkipped)) yield break;
        }
        for (int i = 0; i < _cardsForAnimation.Count; i++)
        {
            _cardsForAnimation[i].PlayProgressAnimation(i);
            if (HasState(States.FirstAnimationSkipped)) yield break;
        }
        yield return new WaitForSeconds(2f);
    }

    // The whole grid at once, every bar at its end.
    private IEnumerator FastCardUpgrade()
    {
        ClearCardsForAnimation();
        if (!BuildCards()) yield break;
        Show(_cardsBack, true);
        yield return null;
        LayOutCards();
        foreach (CollectionCardViewForAnimation card in _cardsForAnimation)
        {
            card.SceneObject.SetActive(true);
            card.PlayShowAnimation(true);
        }
        LayOutCards();
        for (int i = 0; i < _cardsForAnimation.Count; i++)
        {
            _cardsForAnimation[i].PlayProgressAnimation(i);
            _cardsForAnimation[i].ForceShowExpAnim();
        }
    }

    private void ClearCardsForAnimation()
    {
        _rows.Clear();
        _cardsForAnimation = [];
        if (_cardsGrid is null) return;
        for (int i = _cardsGrid.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(_cardsGrid.Transform.GetChild(i).SceneObject);
    }

    private void PlayVictoryAnimStepReward()
    {
        Show(_buttonContinueAnimation, false);
        Show(_cardsBack, false);
        ClearCardsForAnimation();
        if (HasState(States.AnimationSkipped)) return;
        SetState(States.AnimationSkipped);
        Show(_lumenAnimation, false);
        Show(_healthAnimation, false);
        ShowLootList();
        Show(RatingBlock, true);
        Show(_expAnimation, true);
        Show(_secondScreen, true);
        FinishRewardStep();
    }

    private void PlayDefeatAnimStepReward()
    {
        Show(_buttonContinueAnimation, false);
        Show(_cardsBack, false);
        ClearCardsForAnimation();
        if (HasState(States.AnimationSkipped)) return;
        SetState(States.AnimationSkipped);
        ShowLootList();
        Show(_secondScreen, true);
        FinishRewardStep();
    }

    private void ShowLootList()
    {
        Show(_secondScreen, true);
        _lootView?.SceneObject.SetActive(RewardLootAvailable);
    }

    private void FinishRewardStep()
    {
        SetState(States.FirstAnimationSkipped);
        Show(_buttonContinueAnimation, false);
        AnimationSkipEnabled = false;
        Show(_buttonsAnimation, true);
        // The buttons are laid out now, before a tap can reach them.
        _buttonsGrid?.Reposition();
        CheckHardModeStepCondition();
        Ui.UnLockInput();
    }

    private int _skipFrame = -1;

    // A release of the touch or the mouse anywhere skips while skipping is enabled; the tap still
    // reaches what it lands on (a button shown already).
    protected override void Update()
    {
        if (!AnimationSkipEnabled || !Input.GetMouseButtonUp(0)) return;
        _skipFrame = Time.FrameCount;
        SkipAnimation();
    }

    /// <summary>One tap while skipping is enabled: the sequence jumps forward one stage.</summary>
    public void SkipAnimation()
    {
        if (!AnimationSkipEnabled || Report is null) return;
        bool win = Win;
        if (HasState(States.FirstScreenClosed) && win) SetState(States.ResAnimationDone);
        if (HasState(States.FirstScreenClosed | States.AnimationSkipped | States.FirstAnimationSkipped)) return;
        if (!win) SetState(States.FirstAnimationSkipped);
        if ((HasState(States.FirstScreenClosed | States.FirstAnimationSkipped) && !HasState(States.AnimationSkipped)) || !RewardLootAvailable)
        {
            StopRoutine(_generalRoutine);
            StopRoutine(_levelRoutine);
            StopRoutine(_upgradeRoutine);
            StartRoutine(FastCardUpgrade());
            Show(_healthAnimation, false);
            Show(_lumenAnimation, false);
            Show(_expAnimation, true);
            Show(RatingBlock, true);
            Show(_buttonContinueAnimation, false);
            Show(_secondScreen, win);
            _lootView?.SceneObject.SetActive(RewardLootAvailable);
            Show(_buttonsAnimation, true);
            _buttonsGrid?.Reposition();
        CheckHardModeStepCondition();
            Show(_cardsBack, !win);
            SetState(States.ResAnimationDone | States.AnimationSkipped);
        }
        if (HasState(States.FirstAnimationSkipped) && !HasState(States.FirstScreenClosed))
        {
            SetState(States.FirstScreenClosed);
            Show(_cardsBack, !win);
            if (!RewardLootAvailable)
            {
                Show(_buttonsAnimation, true);
                _buttonsGrid?.Reposition();
        CheckHardModeStepCondition();
            }
            else if (win) PlayVictoryAnimStepReward();
            else PlayDefeatAnimStepReward();
            foreach (CollectionCardViewForAnimation card in _cardsForAnimation) card.ForceShowExpAnim();
            SetState(States.ResAnimationDone);
        }
        if (!HasState(States.FirstAnimationSkipped) && win)
        {
            StopRoutine(_resourcesRoutine);
            StopRoutine(_levelRoutine);
            StopRoutine(_headerRoutine);
            StopRoutine(_upgradeRoutine);
            StopRoutine(_generalRoutine);
            StartRoutine(FastCardUpgrade());
            Show(_eventCurrency, _eventCurrencyWon);
            Show(_healthAnimation, true);
            Show(_lumenAnimation, true);
            Show(_buttonContinueAnimation, true);
            SetState(States.ResAnimationDone | States.FirstAnimationSkipped);
        }
    }

    /// <summary>Taps until the reward screen shows (at most three: the header, the prompt, the close).</summary>
    public void SkipFirstScreen()
    {
        for (int tap = 0; tap < 3 && !HasState(States.FirstScreenClosed) && AnimationSkipEnabled; tap++) SkipAnimation();
    }

    /// <summary>The result has shown (the header of a win, or a tap): the flow may go on.</summary>
    public void ResultAnimationDone() => SetState(States.ResAnimationDone);

    // Shows what the battle's loot offer holds (see VictoryLootOffer) and records its lost loot.
    private void FillLootDropFrame()
    {
        IncrementalLootView view = _lootView!;
        view.SetBasicReward();
        view.HideBoostReward();
        view.ShowFade(false);
        VictoryLootOffer offer = VictoryLootOffer.For(Report!, Core.Settings?.sessionLootSettings, Profile);
        RewardLootAvailable = offer.Available;
        PaidLootBoxId = offer.Basic?.Id;
        if (offer.Basic is { } basic)
        {
            if (basic.NextId is { } nextBasic) view.SetBasicReward(basic.Id, basic.Amount, nextBasic, basic.NextAmount, basic.Battles);
            else view.SetBasicReward(basic.Id, basic.Amount);
        }
        if (offer.Boost is { } boost)
        {
            if (boost.NextId is { } nextBoost) view.SetBoostReward(boost.Id, boost.Amount, nextBoost, boost.NextAmount, boost.Battles, offer.BoostIsMain);
            else view.SetBoostReward(boost.Id, boost.Amount, offer.BoostIsMain);
        }
        if (offer.LostLoot is { } lost)
        {
            Profile?.SetLostLoot(lost.Id, lost.Amount, lost.Action, Report);
        }
        if (!offer.Complete) return;
        if (!offer.ShowBoost) view.HideBoostReward();
        view.ShowFade(offer.Fade);
        view.RemoveAllLockedLootBoxClickListeners();
        view.OnLockedLootBoxClicked += ShowPremiumWindow;
    }

    /// <summary>
    /// The boost column's cover: with the shop open, the profile window (where the boost shows) opens
    /// over the hidden window; when it goes, the window comes back with its loot filled again, so a
    /// boost begun meanwhile changes what it shows.
    /// </summary>
    public void ShowPremiumWindow()
    {
        if (Profile?.IsUnlocked(GameBonus.UnlockShop) != true) return;
        Ui.ShowWindow(new ProfileWindowContext { OnCancel = OnProfileWindowClose });
        SceneObject.SetActive(false);
    }

    private void OnProfileWindowClose()
    {
        SceneObject.SetActive(true);
        if (Report is not null) FillLootDropFrame();
    }

    // Restart after a lost battle, challenge after a won one (locked while it cannot be played), rating in a league battle.
    private void PrepareButtons()
    {
        SessionEndReport report = Report!;
        SessionManager? session = Core.SessionManager;
        SessionMode mode = session?.SessionMode ?? report.Mode;
        bool castle = mode is SessionMode.Castle or SessionMode.CastleBonus;
        bool restart = !castle && _challengeNumber == 0 && report.Result is SessionResult.Loss or SessionResult.Aborted;
        bool challenge = !restart && report.Result == SessionResult.Win
            && session is not null && session.StartPreviewMode != SessionManager.PreviewMode.None && !castle;
        _btnRestart!.SceneObject.SetActive(restart);
        _btnChallenge!.SceneObject.SetActive(challenge);
        // A league battle offers its group's leaderboard.
        _btnRating!.SceneObject.SetActive(mode == SessionMode.PvpLeague && report.MiningLeagueGroup is not null);
        _btnContinue!.SceneObject.SetActive(true);
        _buttonsGrid!.Reposition();
        if (challenge)
        {
            SetLockButton(_btnChallenge, !IsChallengeEnabled());
            _backgroundClickContinue = _challengeLocked;
        }
        else
        {
            _challengeLocked = false;
            _backgroundClickContinue = true;
        }
    }

    /// <summary>The tutorial id of the challenge button, which the hard-mode lesson points at.</summary>
    public const string ChallengeTutorialId = "challenge_button";

    /// <summary>Tells the hard-mode lesson whether the challenge button is offered now (shown, with its buttons, and playable).</summary>
    private void CheckHardModeStepCondition() =>
        StepCondition.HardModeAvalableOnVictoryScreen = ButtonsShown && _btnChallenge is { SceneObject.ActiveSelf: true } && !_challengeLocked;

    /// <summary>Whether the next challenge can be played: full hit points and challenges left.</summary>
    public bool IsChallengeEnabled() =>
        Core.SessionManager is { } session && Report is { } report
        && VictoryLootOffer.CanChallengeAgain(report, _challengeNumber, session.SessionMode, session.IsCastleZoneSession,
            Core.Settings?.sessionLootSettings, Profile, ZoneEventMaxChallenges);

    private void SetLockButton(UIButton button, bool locked)
    {
        _challengeLocked = locked;
        if (button.TweenTarget is UISprite sprite) sprite.Color = locked ? LockedColor : ShellTemplates.ButtonColor;
        button.SetState(locked ? UIButton.State.Disabled : UIButton.State.Normal, true);
    }

    /// <summary>The continue button: with an open challenge it asks first, otherwise the session ends.</summary>
    public void OnContinue()
    {
        if (HasState(States.Closing)) return;
        if (_btnChallenge is { } challenge && challenge.SceneObject.ActiveSelf && IsChallengeEnabled())
        {
            Ui.Require<ModalController>().Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.StopChallenge), EndSession, null);
            return;
        }
        EndSession();
    }

    public void OnBackgroundClick()
    {
        // The tap that skipped to the reward screen does not continue past it too.
        if (_skipFrame == Time.FrameCount) return;
        if (_backgroundClickContinue && SecondScreenShown) OnContinue();
    }

    /// <summary>Claims the loot (once), presents it and returns to the map when the presentation closes.</summary>
    public void EndSession()
    {
        if (ClaimLoot())
        {
            PreviewLootClaim();
            return;
        }
        CloseAndGoToMap();
    }

    /// <summary>
    /// Generates the battle's loot and adds it to the collection, once; false when the battle pays
    /// none or it was taken already. A replayed castle battle pays nothing new.
    /// </summary>
    public bool ClaimLoot()
    {
        if (!RewardLootAvailable || !RewardLootNotCollected || Report is not { } report)
        {
            return false;
        }
        RewardLootNotCollected = false;
        if (Profile?.Castle is { CastleReplaySessionActive: true })
        {
            return true;
        }
        if (Profile is { } profile)
        {
            ClaimedLoot = SessionResultExt.GenerateAndClaimLootIncremental(profile, report);
            // The claimed cards go to the server with the next commit, asked for now.
            Core.Client?.RequestProfileCommit(0);
        }
        return true;
    }

    /// <summary>How the claimed loot is shown: the reward window while boosted, else the chest window or the simple one.</summary>
    public static LootPresentation PresentationFor(bool boostActive, bool simpleLoot) =>
        boostActive ? LootPresentation.RewardWindow : simpleLoot ? LootPresentation.SimpleLoot : LootPresentation.Chest;

    /// <summary>The loot box the battle pays (the basic one, whose cards the chest window deals), or null.</summary>
    public string? PaidLootBoxId { get; private set; }

    /// <summary>The way the last claim was shown, or null when none was.</summary>
    public LootPresentation? LastPresentation { get; private set; }

    // The claimed loot opens in its presentation; its close brings the window back and goes to the map.
    private void PreviewLootClaim()
    {
        LastPresentation = null;
        if (Profile?.Castle is { CastleReplaySessionActive: true } || ClaimedLoot.Length == 0)
        {
            OnPreviewLootClaimDone();
            return;
        }
        ICardInstance?[][] loot = ClaimedLoot;
        LootPresentation presentation = PresentationFor(Profile?.BoostManager.IsBoostActive() == true, PlatformGraphicsExt.GetSimpleLoot());
        LastPresentation = presentation;
        SceneObject.SetActive(false);
        switch (presentation)
        {
            case LootPresentation.RewardWindow:
                Ui.ShowWindow(new RewardWindowContext(loot, OnPreviewLootClaimDone));
                break;
            case LootPresentation.Chest when Ui.Get<WindowController>()?.TakeCardWindow is { } chest:
                // The chest over the cards is the one the battle paid.
                chest.Show(new TakeCardWindowContext(loot, LootType.NONE, PaidLootBoxId, OnPreviewLootClaimDone));
                break;
            default:
                Ui.ShowWindow(new SimpleLootWindowContext(loot, OnPreviewLootClaimDone));
                break;
        }
    }

    public void OnPreviewLootClaimDone()
    {
        SceneObject.SetActive(true);
        CloseAndGoToMap();
    }

    /// <summary>The continue path's end: back to the map.</summary>
    public void CloseAndGoToMap()
    {
        if (HasState(States.Closing)) return;
        // A won PvP mine is plundered or captured before the map comes back.
        if (!_pvpChoiceOffered && PostPvpVictory.Offers(Report, Profile) && Ui.Get<ModalController>()?.PostPvpVictory is { } choice)
        {
            _pvpChoiceOffered = true;
            choice.Show(Report!, CloseAndGoToMap);
            return;
        }
        Action? onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        SetState(States.ResAnimationDone | States.Closing);
        Ui.Get<LoadScreenController>()?.PushUpCamera();
        if (Ui.Get<MapUiController>() is { } hud)
        {
            hud.ShowWithAnimation(MapUiController.MapUISetting.BottomControlls | MapUiController.MapUISetting.PlayerInfo
                | MapUiController.MapUISetting.Options | MapUiController.MapUISetting.Chat);
        }
        StopAllRoutines();
    }

    /// <summary>The restart button: the same battle again; a zone-event battle only with the event's stamina (else its refill is offered and the window stays).</summary>
    public void OnRestart()
    {
        if (HasState(States.Closing)) return;
        if (Report?.Mode == SessionMode.ZoneEvent && Core.PlayerProfile?.GMEventManager.Zones is { } zones
            && !ZoneGMEventStaminaPipeline.CheckStaminaForSessionRestart(zones, null)) return;
        SetState(States.ResAnimationDone | States.Restart | States.Closing);
        StopAllRoutines();
    }

    /// <summary>The challenge button (after a win): the battle goes on with harder waves, when it can.</summary>
    public void OnChallenge()
    {
        if (HasState(States.Closing) || !IsChallengeEnabled()) return;
        SetState(States.Challenge | States.Closing);
        StopAllRoutines();
    }

    /// <summary>
    /// The league rating button: the group's leaderboard with the player's new mine level, in its
    /// order; the window hides behind it and shows again when it closes.
    /// </summary>
    public void OnRating()
    {
        if (Report?.MiningLeagueGroup is not { } group) return;
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext
        {
            League = group.League,
            Leaderboard = LeaderboardAfterBattle(group, Core.Client?.PlayerId ?? 0, LeagueMineLevelAfter(Report)),
            Config = ConstantData.PvpConfig,
            PointName = Report.PointName,
            OnCloseAction = () => _body?.SetActive(true),
        });
        _body?.SetActive(false);
    }

    /// <summary>
    /// The player's mine level in the group once the battle is counted: the level it was fought at
    /// (a challenge's already holds the climbs of the wins before it) and the climb its hit points earn
    /// (none after a loss, which leaves none).
    /// </summary>
    public static int LeagueMineLevelAfter(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        return report.Difficulty + ConstantData.GetLeagueMineLevelIncrease(report.PlayerHp);
    }

    /// <summary>A copy of the group's leaderboard with the player's entry at the battle's new mine level (never lowered), sorted.</summary>
    public static List<MiningLeaderboardEntry> LeaderboardAfterBattle(MiningLeagueGroup group, uint playerId, int newMineLevel)
    {
        ArgumentNullException.ThrowIfNull(group);
        List<MiningLeaderboardEntry> copy = [.. group.GroupLeaderboard.Select(static e => new MiningLeaderboardEntry
        {
            ClientId = e.ClientId, MineLevel = e.MineLevel, RecordTime = e.RecordTime, Name = e.Name, VictoryCount = e.VictoryCount,
        })];
        if (playerId != 0 && copy.FirstOrDefault(e => e.ClientId == playerId) is { } own && newMineLevel > own.MineLevel) own.MineLevel = newMineLevel;
        copy.Sort(MiningLeaderboardEntry.Sort);
        return copy;
    }

    /// <summary>A tapped loot box opens its preview; the window hides behind it and shows again when the preview closes.</summary>
    public void OnLootBoxInfoHandler(string lootBoxId)
    {
        if (string.IsNullOrEmpty(lootBoxId) || Ui.Get<WindowController>()?.ActiveContext is LootBoxShoppingConfirmContext) return;
        SceneObject.SetActive(false);
        Ui.ShowWindow(new LootBoxShoppingConfirmContext(lootBoxId) { OnCancel = () => SceneObject.SetActive(true) });
    }

    /// <summary>The hide routine's end: called by the flow once it has read the flags.</summary>
    public void Hide()
    {
        // The map HUD counts the rating up and floats what the battle brought over its indicators.
        if (Report is { } report && Ui.Get<MapUiController>() is { } hud)
        {
            int oldRating = ConstantData.RoundPvpRating(report.OldPvpRating), newRating = ConstantData.RoundPvpRating(report.NewPvpRating);
            if (oldRating != newRating) hud.AddRatingWithAnimation(oldRating, newRating);
            if (report.ExpBonus != 0) hud.AddExpWithAnimation(report.ExpBonus);
        }
        StepCondition.HardModeAvalableOnVictoryScreen = false;
        Report = null;
        _onClose = null;
        _currentStates = States.None;
        StopAllRoutines();
        ClearCardsForAnimation();
        _body?.SetActive(false);
        _secondScreen?.SetActive(false);
        Disable();
    }
}
