using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The shared look of the two mine point views: the circles behind the mine, the mine picture
/// placed by its offset tables, and the press look. The circles are the map's marker drawn in the
/// colour their name stands for (red for a target, blue for the player's own, green for a
/// promotion).
/// </summary>
public abstract class MinePointViewBase : WorldMapPointController, IDoubleClickHandler, IPressHandler
{
    /// <summary>A mine point whose state changes closes the point pop-up and the change-battle pop-up open for it.</summary>
    protected void HidePopUpsForPoint()
    {
        if (Parent == null) return;
        MapUiController.MadePopUpMenu?.HideForPoint(Parent);
        Ui.Get<MapUiController>()?.MadeChangeBattlePopUp?.HideForPoint(Parent);
    }

    public const string BigCircleRed = "mapicon_red_b", BigCircleBlue = "mapicon_blue_b";
    public const string SmallCircleRed = "mapicon_red_s", SmallCircleBlue = "mapicon_blue_s", SmallCircleGreen = "mapicon_green_s";
    public const string PointerRed = "mapicon_red_point", PointerBlue = "mapicon_blue_point";
    public const string SilverMine = "mine_silver";
    public const string PressedSuffix = "_tap";
    public const string ClickSound = "ui_click_1", CollectSound = "ui_click_2";

    /// <summary>A tap this soon after the one that collected is the second half of a double tap.</summary>
    public const float DoubleTapGuardSeconds = 0.35f;

    public static readonly Color RedCircleColor = new(0.86f, 0.27f, 0.24f, 1f);
    public static readonly Color BlueCircleColor = new(0.27f, 0.52f, 0.9f, 1f);
    public static readonly Color GreenCircleColor = new(0.3f, 0.82f, 0.42f, 1f);
    public static readonly Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Where the level circle stands above the mine, by the mine picture.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> PivotOffsets = new Dictionary<string, Vector2>(StringComparer.Ordinal)
    {
        ["mine_silver"] = new(0, 150), ["mine_air"] = new(0, 175), ["mine_fire"] = new(0, 135), ["mine_poison"] = new(0, 137),
        ["mine_stone"] = new(0, 129), ["mine_water"] = new(0, 171), ["mine_wood"] = new(0, 150),
    };

    /// <summary>Where the mine picture stands, by the mine picture.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> MineOffsets = new Dictionary<string, Vector2>(StringComparer.Ordinal)
    {
        ["mine_silver"] = new(-2, -65), ["mine_air"] = new(-13, -70), ["mine_fire"] = new(-4, -63), ["mine_poison"] = new(-4, -69),
        ["mine_stone"] = new(1, -62), ["mine_water"] = new(-19, -33), ["mine_wood"] = new(-20, -65),
    };

    /// <summary>The template's offsets are in the art's pixels; the map's point view is this much smaller.</summary>
    public const float OffsetScale = 0.3f;

    public UISprite? _backGround;
    public UISprite? _small;
    public UISprite? _pointer;
    public UILabel? _levelLabel;
    public UISprite? _mineSprite;
    public Transform? _minePivot;
    public Transform? _indicatorPivot;
    public SceneObject? _canGetFX;
    protected bool _wasTakeMinedClick;
    protected MapPointInfo? _info;
    protected string _mineSpriteName = SilverMine;
    protected string _mineSpriteNamePressed = SilverMine + PressedSuffix;

    /// <summary>The names the circles stand for now (their colour follows them).</summary>
    public string BackgroundName { get; private set; } = BigCircleBlue;

    public string SmallName { get; private set; } = SmallCircleBlue;

    public string PointerName { get; private set; } = PointerBlue;

    /// <summary>The mine picture drawn.</summary>
    public string MineSpriteName => _mineSpriteName;

    public string LevelText => _levelLabel is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public bool CanGetShown => _canGetFX is { ActiveSelf: true };

    /// <summary>
    /// The mine picture of a resource: an essence's own mine, any other resource the silver mine; an
    /// essence whose picture the offset tables do not hold draws the silver mine too.
    /// </summary>
    public static string MineSpriteFor(PlayerResourceType? resource)
    {
        if (resource is { Type: ResourceTypes.Essence })
        {
            string name = "mine_" + resource.EssenceType.ToString().ToLowerInvariant();
            if (PivotOffsets.ContainsKey(name)) return name;
        }
        return SilverMine;
    }

    protected static Color CircleColor(string name) =>
        name.Contains("_red_", StringComparison.Ordinal) ? RedCircleColor
        : name.Contains("_green_", StringComparison.Ordinal) ? GreenCircleColor
        : BlueCircleColor;

    protected void SetCircles(string background, string small, string pointer)
    {
        BackgroundName = background;
        SmallName = small;
        PointerName = pointer;
        _backGround?.Color = CircleColor(background);
        _small?.Color = CircleColor(small);
        _pointer?.Color = CircleColor(pointer);
    }

    protected void SetSmall(string small)
    {
        SmallName = small;
        _small?.Color = CircleColor(small);
    }

    /// <summary>The mine picture and its pivots (step 10 of drawing a mine).</summary>
    protected void PlaceMine(string spriteName)
    {
        if (!PivotOffsets.ContainsKey(spriteName)) spriteName = SilverMine;
        _mineSpriteName = spriteName;
        _mineSpriteNamePressed = spriteName + PressedSuffix;
        if (_mineSprite is not null)
        {
            UiTemplates.SetArt(_mineSprite, spriteName);
            _mineSprite.Color = Color.White;
        }
        _indicatorPivot?.LocalPosition = new Vector3(PivotOffsets[spriteName] * OffsetScale, 0);
        _minePivot?.LocalPosition = new Vector3(MineOffsets[spriteName] * OffsetScale, 0);
        RezoomAfterSnap();
    }

    /// <summary>Press and release: the mine shows its pressed look while held.</summary>
    public void OnPress(bool pressed)
    {
        if (_mineSprite is null) return;
        _mineSprite.Color = pressed ? PressedTint : Color.White;
        RezoomAfterSnap();
    }

    public void Press() => OnPress(true);

    public void Release() => OnPress(false);

    public void Click() => ProcessClick();

    public void OnDoubleClick() => DoubleClick();

    public abstract void DoubleClick();

    /// <summary>Closes the mailbox when it is open: a tap on a mine leaves it.</summary>
    protected static void CloseMailbox()
    {
        if (Ui.Get<WindowController>() is { ActiveContext: MailboxWindowContext mailbox }) Ui.CloseWindowContext(mailbox);
    }

    /// <summary>Whether this tap follows the previous one of its touch closely enough to be a double tap's second half.</summary>
    protected static bool WithinDoubleTap()
    {
        float last = UICamera.CurrentTouch?.ClickTime ?? float.NegativeInfinity;
        return Time.RealTimeSinceStartup - last < DoubleTapGuardSeconds;
    }

    /// <summary>The guard after a tap that collected, then the click sound and the ordinary click (ship, pop-up).</summary>
    protected void GuardedBaseClick()
    {
        if (_wasTakeMinedClick && WithinDoubleTap())
        {
            _wasTakeMinedClick = false;
            return;
        }
        _wasTakeMinedClick = false;
        Ui.PlaySound(ClickSound);
        base.ProcessClick();
    }

    /// <summary>Flies the collected resource from the mine to its counter.</summary>
    protected void PlayCollected(PlayerResource resource)
    {
        if (Ui.Get<WorldmapUIController>()?.TakeMinedEffect is not { } effect || Ui.Get<MapUiController>() is not { } hud) return;
        bool essence = resource.Type.Type == ResourceTypes.Essence;
        Transform? target = essence ? hud.EssenceAttracter : hud.LumenAttracter;
        target ??= hud.LumenAttracter ?? hud.Transform;
        // The amount rises over the mine's level badge, not over its number.
        effect.Play(Transform.Position, target, resource.Amount, resource.Type.Type, essence ? resource.Type.EssenceType : null, _small);
    }

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The view of a regular PvP mine: red circles with the opponent's name and level while it is a
/// target, blue ones with the player's own level while he holds it, the glow while enough is
/// stored to collect and the full mark once its storage is full. A tap on a filled own mine
/// collects it; a double tap on an own mine collects every mine; any other tap opens the pop-up.
/// </summary>
public sealed class MinePointController : MinePointViewBase
{
    [TextKeySource]
    public static class Keys
    {
        public const string OpponentSearch = "opponent_search";
    }

    public UISprite? _esenceResource;
    public UISprite? _lumenResource;
    public SceneObject? _maxFX;
    public SceneObject? _lumenIcon;
    public SceneObject? _canChangeEnemy;
    public UILabel? _enemyName;
    private MinePointState? _mineState;

    public MinePointState? MineState => _mineState;

    public string EnemyText => _enemyName is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public bool MaxShown => _maxFX is { ActiveSelf: true };

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        HidePopUpsForPoint();
        if (info is null || state is null) return;
        _info = info;
        if (state is not MinePointState mine)
        {
            _mineState = null;
            return;
        }
        _mineState = mine;
        string name = info.Name ?? "";
        PlayerProfile? profile = Core.PlayerProfile;
        Show(_levelLabel?.SceneObject, false);
        Show(_enemyName?.SceneObject, false);
        bool red = mine.MineState == Korv.MineState.PvpTarget;
        bool waiting = profile?.IsWaitingForMineOpponent(name) == true;
        SetCircles(red ? BigCircleRed : BigCircleBlue, red ? SmallCircleRed : SmallCircleBlue, red ? PointerRed : PointerBlue);
        Show(_levelLabel?.SceneObject, true);
        Show(_small?.SceneObject, true);
        Show(_lumenIcon, false);
        Show(_canChangeEnemy, false);
        if (waiting)
        {
            Show(_enemyName?.SceneObject, true);
            Show(_canGetFX, false);
            Show(_maxFX, false);
            _levelLabel?.Text = "";
            _enemyName?.Text = TextManager.ParseAndFormat(Keys.OpponentSearch);
        }
        else if (red)
        {
            Show(_enemyName?.SceneObject, true);
            Show(_canGetFX, false);
            Show(_maxFX, false);
            if (mine.MinePointData?.OpponentMine is { } opponent)
            {
                _levelLabel?.Text = Number(opponent.Level);
                // Another player's name is shown as written, never read as markup.
                _enemyName?.Text = TextMarkup.Escape(opponent.OwnerName) ?? "";
            }
            else
            {
                _levelLabel?.Text = "";
                _enemyName?.Text = "";
            }
        }
        else
        {
            Show(_canGetFX, profile?.CanDisplayMineAsFilledWithLumen(mine) == true);
            Show(_maxFX, profile is not null && profile.GetSecondsUntilMiningStopped(name) == 0);
            _levelLabel?.Text = mine.MinePointData?.OwnMine is { } own ? Number(own.Level) : "";
        }
        PlayerResourceType? resource = mine.GetResourceType();
        bool essence = resource is { Type: ResourceTypes.Essence };
        Show(_esenceResource?.SceneObject, essence);
        Show(_lumenResource?.SceneObject, !essence);
        if (essence && _esenceResource is not null) UiTemplates.SetArt(_esenceResource, EssenceItemView.TextureName(resource!.EssenceType));
        PlaceMine(MineSpriteFor(resource));
    }

    /// <summary>
    /// A tap: nothing while an opponent is searched for; a filled own mine is collected; otherwise
    /// the ordinary click, unless this tap is the second half of a double tap that collected.
    /// </summary>
    public override void ProcessClick()
    {
        CloseMailbox();
        if (Parent is null || Core.PlayerProfile is not { } profile) return;
        string name = Parent.ComplexName.ToString();
        if (profile.IsWaitingForMineOpponent(name)) return;
        if (Parent.State is MinePointState state && profile.CanDisplayMineAsFilledWithLumen(state))
        {
            Ui.PlaySound(CollectSound);
            TakeMined();
            _wasTakeMinedClick = true;
            return;
        }
        GuardedBaseClick();
    }

    /// <summary>A double tap on a mine the player holds collects every mine.</summary>
    public override void DoubleClick()
    {
        if (_mineState is null || _mineState.MineState == Korv.MineState.PvpTarget) return;
        Ui.Get<WorldmapUIController>()?.TakeMinedFromAllMines();
    }

    /// <summary>Moves what the own mine stored into the balance, asks for a commit and flies it to its counter.</summary>
    public void TakeMined()
    {
        if (Parent is null || Core.PlayerProfile is not { } profile) return;
        string name = Parent.ComplexName.ToString();
        if (Parent.State is not MinePointState { MineState: Korv.MineState.Mining } || profile.GetMinedLumenAmount(name) == 0) return;
        if (profile.CollectResourceFromMine(name) is not { } resource) return;
        Core.Client?.RequestProfileCommit(10);
        PlayCollected(resource);
        if (_mineState is { } mine) Show(_canGetFX, profile.CanDisplayMineAsFilledWithLumen(mine));
    }

    /// <summary>
    /// The pop-up's change of opponent: on a mine the player does not hold, a confirmed reset gives
    /// a weaker bot; on his own, the price of the next search is asked for through the currency
    /// check and, once it was spent, the server is asked for another opponent.
    /// </summary>
    public void RequestOpponentChange()
    {
        if (_mineState is not { } mine || Core.PlayerProfile is not { } profile) return;
        if (!mine.CanChangeOpponentOnMine)
        {
            ModalWindows.ConfirmReduceBotLevelOnRegularPvpMine(() => profile.ResetRegularMine(mine));
            return;
        }
        string name = mine.PointName ?? "";
        PlayerResource price = ConstantData.GetPriceForChangeOpponent(profile.GetOpponentFindCounter());
        ResourceTypes currency = price.Type.Type;
        ResourcesModalWindows.CheckCurrencyAndBuy(currency, price.Amount, () =>
        {
            // The search is asked for only when its price was really spent.
            if (profile.Resources?.PurchaseItem(currency, price.Amount, CurrencyAction.FindOpponent) != true) return;
            profile.RequestOpponentForMine(name);
        }, null, new StatisticData { st2 = nameof(CurrencyAction.FindOpponent) });
    }

    protected override void Update()
    {
        if (_mineState is not { MineState: Korv.MineState.Mining } mine || _info?.Name is not { } name || Core.PlayerProfile is not { } profile) return;
        bool filled = profile.CanDisplayMineAsFilledWithLumen(mine);
        Show(_canGetFX, filled);
        Show(_maxFX, filled && profile.GetSecondsUntilMiningStopped(name) == 0);
    }
}

/// <summary>
/// The view of a league mine: the league's colours and mark, the player's mine level in the run,
/// the run's countdown, and once the run is over the chest of its reward glowing in the colour of
/// the league change (green promotion, red relegation, blue otherwise).
/// </summary>
public sealed class LeagueMinePointController : MinePointViewBase
{
    [TextKeySource]
    public static class Keys
    {
        public const string Waiting = "waiting";
        public const string TakeReward = "take_reward";
    }

    public const string LeagueInactive = "league_inactive";
    public const string ChestBlue = "chest_blue", ChestGreen = "chest_green", ChestRed = "chest_red";

    /// <summary>The child the league lesson points at: the mine's button and its backdrop.</summary>
    public const string ButtonName = "Button", ButtonBackgroundName = "Backgroud";

    public UISprite? _centerIcon;
    public UISprite? _subleagueIcon;
    public UISprite? _canGetFXSoftCircle;
    public UILabel? _stateLabel;
    private LeagueMinePointState? _mineState;

    public LeagueMinePointState? MineState => _mineState;

    /// <summary>What the centre shows: a league's mark, "league_inactive" or a reward chest.</summary>
    public string CenterName { get; private set; } = LeagueInactive;

    public string StateText => _stateLabel is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    /// <summary>The chest of a reward state (none counts as no change).</summary>
    public static string RewardName(LeagueRewardState state) => state switch
    {
        LeagueRewardState.ToNext => ChestGreen,
        LeagueRewardState.ToPrev => ChestRed,
        _ => ChestBlue,
    };

    /// <summary>The small circle of a reward state.</summary>
    public static string SmallNameOf(LeagueRewardState state) => state switch
    {
        LeagueRewardState.ToNext => SmallCircleGreen,
        LeagueRewardState.ToPrev => SmallCircleRed,
        _ => SmallCircleBlue,
    };

    public static Color RewardColor(LeagueRewardState state) => CircleColor(SmallNameOf(state));

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        HidePopUpsForPoint();
        if (info is null || state is null) return;
        _info = info;
        if (state is not LeagueMinePointState mine)
        {
            _mineState = null;
            return;
        }
        _mineState = mine;
        Show(_levelLabel?.SceneObject, true);
        Show(_stateLabel?.SceneObject, true);
        Show(_centerIcon?.SceneObject, true);
        string name = info.Name ?? "";
        switch (mine.MineState)
        {
            case LeagueMineState.InRun: InRun(mine, name); break;
            case LeagueMineState.NotInRun: AfterRun(mine, name); break;
            case LeagueMineState.New: NewMine(name); break;
            case LeagueMineState.None or LeagueMineState.WaitingInfo: Waiting(); break;
        }
        PlaceMine(MineSpriteFor(info.MineResource));
    }

    private static uint OwnId => RunningGame.Current?.PlayerId ?? 0;

    private static string LevelIn(List<MiningLeaderboardEntry>? board) =>
        board?.FirstOrDefault(e => e.ClientId == OwnId) is { } entry ? Number(entry.MineLevel) : "";

    private void Waiting()
    {
        _stateLabel?.Text = TextManager.ParseAndFormat(Keys.Waiting);
        SetCircles(BigCircleBlue, SmallCircleBlue, PointerBlue);
        SetCenter(LeagueInactive, null);
        Show(_subleagueIcon?.SceneObject, false);
        Show(_canGetFX, false);
        _levelLabel?.Text = "...";
    }

    private void InRun(LeagueMinePointState mine, string name)
    {
        League league;
        LeagueRewardState reward;
        string level;
        DateTime end;
        if (mine.Group is { GroupLeaderboard: { } board } group)
        {
            league = group.League;
            reward = MiningLeaderboardEntry.CalculateRewardState(OwnId, board, ConstantData.PvpConfig, league, false);
            level = LevelIn(board);
            end = group.RunEndTime;
        }
        else
        {
            league = PvpConfig.GetDefaultLeagueForPoint(name);
            reward = LeagueRewardState.DontChange;
            level = "";
            end = DateTime.MinValue;
        }
        Show(_subleagueIcon?.SceneObject, true);
        LeagueGraphics(league);
        SetCenter(LeagueKey(league), null);
        SetSmall(SmallNameOf(reward));
        Countdown(mine, end);
        Show(_canGetFX, false);
        _levelLabel?.Text = level;
    }

    private void AfterRun(LeagueMinePointState mine, string name)
    {
        League league = PvpConfig.GetDefaultLeagueForPoint(name);
        LeagueRewardState reward = LeagueRewardState.DontChange;
        string level = "";
        if (mine.Record is { SavedLeaderboard: { } saved } record)
        {
            league = record.League;
            reward = MiningLeaderboardEntry.CalculateRewardState(OwnId, saved, ConstantData.PvpConfig, league, false);
            level = LevelIn(saved);
        }
        Show(_subleagueIcon?.SceneObject, false);
        LeagueGraphics(league);
        RewardGlow(reward);
        SetCenter(RewardName(reward), RewardColor(reward));
        SetSmall(SmallNameOf(reward));
        _stateLabel?.Text = TextManager.ParseAndFormat(Keys.TakeReward);
        _levelLabel?.Text = level;
    }

    private void NewMine(string name)
    {
        League league = PvpConfig.GetDefaultLeagueForPoint(name);
        _levelLabel?.Text = Number(ConstantData.PvpConfig.GetDefaultBonusForLeague(league) + 1);
        Show(_subleagueIcon?.SceneObject, false);
        LeagueGraphics(league);
        SetCenter(ChestBlue, RewardColor(LeagueRewardState.DontChange));
        SetSmall(SmallCircleBlue);
        _stateLabel?.Text = TextManager.ParseAndFormat(Keys.TakeReward);
        RewardGlow(LeagueRewardState.DontChange);
    }

    /// <summary>The league's tier colour behind the mine and its step (3, 2 or 1) as the sub-league mark.</summary>
    private void LeagueGraphics(League league)
    {
        if (league == League.None) league = League.Stone3;
        SetCircles(BigCircleBlue, SmallName, PointerBlue);
        _backGround?.Color = LeagueColor(league);
        if (_subleagueIcon is not null) _subleagueIcon.Color = LeagueColor(league);
    }

    /// <summary>The colour of a league's tier: stone, bronze, silver, gold, legend, mythical.</summary>
    public static Color LeagueColor(League league) => Library.GetPureLeagueIndex(league) switch
    {
        0 => new Color(0.55f, 0.55f, 0.58f, 1f),
        1 => new Color(0.8f, 0.5f, 0.2f, 1f),
        2 => new Color(0.78f, 0.82f, 0.86f, 1f),
        3 => new Color(1f, 0.84f, 0.2f, 1f),
        4 => new Color(0.69f, 0.4f, 1f, 1f),
        _ => new Color(1f, 0.3f, 0.45f, 1f),
    };

    private static string LeagueKey(League league) => "league_" + league.ToString().ToLowerInvariant();

    // The centre: a chest in its reward colour, or the league cup (inactive grey) in the league's colour.
    private void SetCenter(string name, Color? color)
    {
        CenterName = name;
        if (_centerIcon is null) return;
        bool chest = name.StartsWith("chest_", StringComparison.Ordinal);
        UiTemplates.SetArt(_centerIcon, IconTable.SpriteName(chest ? "badge:loot" : "hud:leagues"));
        _centerIcon.Color = color ?? (name == LeagueInactive ? UiPalette.Locked
            : _mineState?.Group is { } group ? LeagueColor(group.League) : LeagueColor(_mineState?.Record?.League ?? League.Stone3));
    }

    private void RewardGlow(LeagueRewardState reward)
    {
        _canGetFXSoftCircle?.Color = RewardColor(reward) with { A = 0.55f };
        Show(_canGetFX, true);
    }

    // The run's countdown; once it has passed the mine waits for the group's data from the server.
    private void Countdown(LeagueMinePointState mine, DateTime end)
    {
        TimeSpan remaining = end - (Core.PlayerProfile?.CurrentTime ?? DeviceClock.UtcNow);
        if (remaining >= TimeSpan.Zero)
        {
            _stateLabel?.Text = TextManager.LocalizeDateTime(remaining);
            return;
        }
        _stateLabel?.Text = TextManager.ParseAndFormat(Keys.Waiting);
        mine.MineState = LeagueMineState.WaitingInfo;
    }

    /// <summary>A tap: nothing while the mine waits for its data; otherwise the ordinary click (after the double-tap guard).</summary>
    public override void ProcessClick()
    {
        CloseMailbox();
        if (Parent?.State is not LeagueMinePointState { MineState: not (LeagueMineState.WaitingInfo or LeagueMineState.None) }) return;
        GuardedBaseClick();
    }

    public override void DoubleClick() { }

    /// <summary>Collects a finished run's reward; a resource flies to its counter (cards are shown in the chest window instead).</summary>
    public void TakeLeagueReward()
    {
        if (Parent is null || Core.PlayerProfile is not { } profile) return;
        string name = Parent.ComplexName.ToString();
        if (Parent.State is not LeagueMinePointState || !profile.LeagueMineHasPendingReward(name)) return;
        if (profile.CollectRewardFromLeagueMine(name) is not { Amount: > 0 } resource) return;
        PlayCollected(resource);
        Core.Client?.RequestProfileCommit(10);
    }

    /// <summary>The pop-up's change button on a league mine: a league group is asked for.</summary>
    public void RequestLeagueGroup()
    {
        if (_mineState is { } mine) Core.PlayerProfile?.RequestLeagueGroup(mine);
    }

    protected override void Update()
    {
        if (_mineState is { MineState: LeagueMineState.InRun, Group: { } group } mine && _info is not null) Countdown(mine, group.RunEndTime);
    }
}
