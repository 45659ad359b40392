using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pictures of the league screens, by the names the library gives a league: the league badge
/// from its tier ("stone_league" draws the stone badge), its colour, the chests and slots of the
/// three run outcomes and the mines' icons. Every name here is one the icon table draws.
/// </summary>
public static class LeagueArt
{
    public const string ArrowSprite = "icon_league_arrow";
    public const string DeadEndSprite = "icon_league_deadend";
    public const string FlagSprite = "icon_league_flag";
    public const string InfoSprite = "icon_league_info";
    public const string LumenMineSprite = "icon_mine_silver";
    public const string RewardSprite = "icon_league_reward";

    private static readonly string[] Tiers = ["stone", "bronze", "silver", "golden", "legend", "mythic"];

    private static readonly Color[] TierColors =
    [
        new(0.52f, 0.5f, 0.47f, 1f), new(0.62f, 0.4f, 0.2f, 1f), new(0.55f, 0.6f, 0.68f, 1f),
        new(0.72f, 0.58f, 0.16f, 1f), new(0.48f, 0.3f, 0.7f, 1f), new(0.75f, 0.3f, 0.58f, 1f),
    ];

    /// <summary>The badge of a league (None shows as Stone 3).</summary>
    public static string BadgeSprite(League league)
    {
        string name = Library.GetLeagueSpriteName(league == League.None ? League.Stone3 : league);
        string tier = name.EndsWith("_league", StringComparison.Ordinal) ? name[..^"_league".Length] : "stone";
        return "icon_league_" + tier;
    }

    /// <summary>The background colour of a league's tier.</summary>
    public static Color TierColor(League league)
    {
        string name = Library.GetLeagueSpriteName(league == League.None ? League.Stone3 : league);
        int i = Array.FindIndex(Tiers, t => name.StartsWith(t + "_", StringComparison.Ordinal));
        return TierColors[Math.Max(0, i)];
    }

    /// <summary>The sub-league's roman number (III, II, I), empty for Mythical and None.</summary>
    public static string SubleagueText(League league)
    {
        string name = Library.GetSubleagueSpriteName(league);
        return name.Length == 0 ? "" : name[^1] switch { '3' => "III", '2' => "II", '1' => "I", _ => "" };
    }

    /// <summary>The chest of a run outcome.</summary>
    public static string ChestSprite(LeagueRewardState state) => state switch
    {
        LeagueRewardState.ToNext => "icon_chest_green",
        LeagueRewardState.ToPrev => "icon_chest_red",
        _ => "icon_chest_blue",
    };

    /// <summary>The colour of a run outcome's slot ("goldSlot", "silverSlot", "copperSlot").</summary>
    public static Color SlotColor(LeagueRewardState state) => state switch
    {
        LeagueRewardState.ToNext => new Color(0.78f, 0.62f, 0.18f, 1f),
        LeagueRewardState.ToPrev => new Color(0.62f, 0.36f, 0.22f, 1f),
        _ => new Color(0.56f, 0.6f, 0.66f, 1f),
    };

    /// <summary>A mine's icon by the resource it yields: the Lumen mine, an essence's mine, else the Lumen mine.</summary>
    public static string MineSprite(PlayerResourceType? resource) => resource is { Type: ResourceTypes.Essence } r
        ? "mine_" + r.EssenceType.ToString().ToLowerInvariant()
        : LumenMineSprite;

    /// <summary>The world map the league screens list their mines from: the profile's, else the root's.</summary>
    public static WorldMapInfo? Map => Core.PlayerProfile?.WorldMapInfo ?? Core.WorldMapInfo;

    /// <summary>Another player's name as label text: markup in it is shown, not read.</summary>
    public static string PlayerName(string? name) => TextMarkup.Escape(name ?? "");

    internal static UILabel Label(SceneObject parent, string name, int size, float x, float y, int width, Color? color = null, UIPivot pivot = UIPivot.Center)
    {
        UILabel label = UiTemplates.AddLabel(parent, name, "", size, color ?? ShellTemplates.TextColor, 6, x, y);
        label.Pivot = pivot;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(width, size + 12);
        return label;
    }
}

/// <summary>
/// One reward bracket of the PvP or league rating rewards: its title, the ranks it
/// covers (or the player's current rank on the large row), its reward and whether it is won,
/// to claim or claimed. The panel that owns it fills it; it keeps only the progress it shows.
/// </summary>
public sealed class PvpRewardItemView : CommonView
{
    public const int Width = 880, Height = 76;

    [TextKeySource]
    public static class Keys
    {
        public const string Weekly = "pvpmission_weekly_description";
        public const string Daily = "pvpmission_daily_description";
        public const string Rank = "pvpmission_rank";
        public const string Ranks = "pvpmission_ranks";
        public const string LockedTitle = "locked_pvp_reward_title";
        public const string LockedDescription = "locked_pvp_reward_description";
        public const string Claim = "pvpmission_claim";
        public const string Claimed = "pvpmission_claimed";
        public const string Current = "pvpmission_current";
    }

    public UILabel? _name;
    public UILabel? _description;
    public SceneObject? _current;
    public UILabel? _countLabel;
    public UISprite? _premiumIcon;
    public UISprite? _customIcon;
    public SceneObject? _starsContainer;
    public readonly List<UISprite> _stars = [];
    public UIButton? _claimBtn;
    public SceneObject? _claimed;
    public SceneObject? _activeGo;
    public SceneObject? _lockedGo;

    private PvPRewardSettings? _settings;
    private PvPRewardProgress? _progress;

    public event Action<PvpRewardItemView>? Claim;

    public PvPRewardProgress? Progress => _progress;

    public int Priority { get; set; }

    public bool IsLocked { get; set; }

    public string NameText => _name?.Text ?? "";

    public string DescriptionText => _description?.Text ?? "";

    public bool ClaimShown => _claimBtn is { SceneObject.ActiveSelf: true };

    public bool ClaimedShown => _claimed is { ActiveSelf: true };

    public bool CurrentShown => _current is { ActiveSelf: true };

    public string IconSprite => _customIcon is { SceneObject.ActiveSelf: true } c ? c.SpriteName ?? "" : _premiumIcon is { SceneObject.ActiveSelf: true } p ? p.SpriteName ?? "" : "";

    public static PvpRewardItemView Build(SceneObject o, bool large)
    {
        var row = o.AddComponent<PvpRewardItemView>();
        int height = large ? Height + 20 : Height;
        row._activeGo = o.AddChild("Active");
        UiTemplates.AddSprite(row._activeGo, "Back", large ? ShopWindowLayout.TabColor : ShopWindowLayout.CellColor, Width, height, 3);
        row._premiumIcon = UiTemplates.AddArtSprite(row._activeGo, "Premium", UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), 52, 52, 5, -Width / 2f + 44, 4);
        row._customIcon = UiTemplates.AddArtSprite(row._activeGo, "Icon", LeagueArt.RewardSprite, 52, 52, 5, -Width / 2f + 44, 4);
        row._countLabel = LeagueArt.Label(row._activeGo, "Count", 20, -Width / 2f + 44, -26, 70);
        row._name = LeagueArt.Label(row._activeGo, "Name", 26, -Width / 2f + 90, 14, 420, null, UIPivot.Left);
        row._description = LeagueArt.Label(row._activeGo, "Description", 22, -Width / 2f + 90, -16, 420, ShopWindowLayout.NoteColor, UIPivot.Left);
        row._starsContainer = row._activeGo.AddChild("Stars");
        for (int i = 0; i < 5; i++)
            row._stars.Add(UiTemplates.AddArtSprite(row._starsContainer, "Star" + i.ToString(CultureInfo.InvariantCulture), "star_gold", 20, 20, 6, -Width / 2f + 14 + i * 15, -height / 2f + 12));
        row._current = ScreenWidgets.AddLocalizedLabel(row._activeGo, "Current", Keys.Current, 22, ShopWindowLayout.VideoColor, 6, 210, 0).SceneObject;
        row._claimBtn = ScreenWidgets.AddButton(row._activeGo, "Claim", Keys.Claim, ShopWindowLayout.VideoColor, 150, 52, 6, Width / 2f - 90, 0, row.OnClaim);
        if (ScreenWidgets.Caption(row._claimBtn) is { } caption)
        {
            caption.FontSize = 22;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(136, 36);
        }
        var claimed = ScreenWidgets.AddLocalizedLabel(row._activeGo, "Claimed", Keys.Claimed, 22, ShopWindowLayout.BoughtColor, 6, Width / 2f - 90, 0);
        claimed.Overflow = LabelOverflow.ShrinkContent;
        claimed.SetDimensions(150, 34);
        row._claimed = claimed.SceneObject;
        row._lockedGo = o.AddChild("Locked");
        UiTemplates.AddSprite(row._lockedGo, "Back", ShopWindowLayout.EmptyCellColor, Width, height, 3);
        UiTemplates.AddArtSprite(row._lockedGo, "Lock", "badge_locked", 48, 48, 5, -Width / 2f + 44, 0);
        row._lockedGo.SetActive(false);
        // The locked look writes its texts into the same labels, which live above both roots.
        row._name.Transform.SetParent(o.Transform, false);
        row._description.Transform.SetParent(o.Transform, false);
        return row;
    }

    /// <summary>Fills a PvP (or league) bracket row: first rank <paramref name="maxRank"/>, or below 1 for the large row of the current bracket.</summary>
    public void SetData(PvPRewardProgress progress, int maxRank, bool isLeagueReward)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ShowActive();
        if (!ReferenceEquals(progress, _progress))
        {
            _progress = progress;
            _settings = Core.PlayerProfile?.RatingRewards.TierSettings(isLeagueReward ? RatingKind.League : RatingKind.PvP, progress)
                ?? (isLeagueReward ? null : SettingsStorage.GetPvPRewardSetting(progress.PvPRank, progress.IsWeekendReward));
            _premiumIcon?.SceneObject.SetActive(!isLeagueReward && !progress.IsWeekendReward);
            _countLabel!.Text = (_settings?.RewardCount ?? 0).ToString(CultureInfo.InvariantCulture);
            _description!.Text = Describe(progress, maxRank, Keys.Weekly, Keys.Daily, Keys.Rank, Keys.Ranks);
            _name!.Text = _settings?.Title is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : "";
            if (_settings?.IconId is { Length: > 0 } icon) ShowCustomIcon(icon);
            else ShowDefaultIcon(isLeagueReward || progress.IsWeekendReward, _settings?.Rarity ?? 0);
        }
        ShowMarkers(progress);
    }

    /// <summary>The description of a bracket: the current rank's text for the large row, else its one rank or its range.</summary>
    public static string Describe(PvPRewardProgress progress, int maxRank, string weekly, string daily, string rank, string ranks)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (maxRank < 1) return TextManager.ParseAndFormat(progress.IsWeekendReward ? weekly : daily, progress.PvPRank);
        return progress.PvPRank == maxRank ? TextManager.ParseAndFormat(rank, maxRank) : TextManager.ParseAndFormat(ranks, maxRank, progress.PvPRank);
    }

    public void SetCurrentRank(int rank) =>
        _description!.Text = TextManager.ParseAndFormat(_progress is { IsWeekendReward: true } ? Keys.Weekly : Keys.Daily, rank);

    public void ShowLocked() => Lock(Keys.LockedTitle, Keys.LockedDescription);

    public void OnClaim() => Claim?.Invoke(this);

    private void Lock(string title, string description)
    {
        Claim = null;
        _settings = null;
        _progress = null;
        IsLocked = true;
        _activeGo?.SetActive(false);
        _lockedGo?.SetActive(true);
        _name!.Text = TextManager.ParseAndFormat(title);
        _description!.Text = TextManager.ParseAndFormat(description);
    }

    private void ShowActive()
    {
        IsLocked = false;
        _activeGo?.SetActive(true);
        _lockedGo?.SetActive(false);
    }

    private void ShowMarkers(PvPRewardProgress progress)
    {
        _current?.SetActive(progress.Completed);
        _claimBtn?.SceneObject.SetActive(progress is { Completed: true, Claimed: false });
        _claimed?.SetActive(progress is { Completed: true, Claimed: true });
        Priority = progress.PvPRank;
    }

    private void ShowCustomIcon(string sprite)
    {
        if (_customIcon is null) return;
        _customIcon.SceneObject.SetActive(true);
        // A design icon this build draws no picture for shows the reward icon.
        UiTemplates.SetArt(_customIcon, SpriteGenerator.FamilyOf(sprite) == SpriteGenerator.SpriteFamily.Placeholder ? LeagueArt.RewardSprite : sprite);
        _premiumIcon?.SceneObject.SetActive(false);
        _starsContainer?.SetActive(false);
    }

    // The premium alone for a daily PvP reward; a card reward shows the reward icon with the stars of its rarity.
    private void ShowDefaultIcon(bool cards, int rarity)
    {
        _customIcon?.SceneObject.SetActive(cards);
        if (cards && _customIcon is not null) UiTemplates.SetArt(_customIcon, LeagueArt.RewardSprite);
        _starsContainer?.SetActive(cards);
        for (int i = 0; i < _stars.Count; i++) _stars[i].SceneObject.SetActive(i <= rarity);
    }
}

/// <summary>
/// One line of a rating board: position, name, level and rating (league or PvP) of a player, the
/// player's own line marked from the fourth place on; or the separator between the top and the
/// player's neighbourhood. Names come from other players and are shown as written, never read as markup.
/// </summary>
public sealed class LeaderboardItemView : CommonView
{
    public const int Width = 880, Height = 44;

    public float _maxRatingSize = 112;
    public UILabel? _name;
    public UILabel? _level;
    public UILabel? _position;
    public UILabel? _rating;
    public UISprite? _avatar;
    public SceneObject? _ownBack;
    public SceneObject? _root;
    public SceneObject? _secondStyle;
    public SceneObject? _commonStyle;
    public SceneObject? _defaultAvatar;
    public SceneObject? _loading;
    public SceneObject? _commonElements;
    public SceneObject? _separatorLine;

    public bool IsSeparator { get; private set; }

    public bool IsPlayerNeighbors { get; set; }

    public ScoreData? ScoreData { get; set; }

    public string PositionText => _position?.Text ?? "";

    public string NameText => _name?.Text ?? "";

    public string RatingText => _rating?.Text ?? "";

    public bool SecondStyleShown => _secondStyle is { ActiveSelf: true };

    public bool OwnBackShown => _ownBack is { ActiveSelf: true };

    public bool CommonStyleShown => _commonStyle is { ActiveSelf: true };

    public static LeaderboardItemView Build(SceneObject o, int width = Width)
    {
        var row = o.AddComponent<LeaderboardItemView>();
        SceneObject root = row._root = o.AddChild("Root");
        row._secondStyle = UiTemplates.AddSprite(root, "Second", ShopWindowLayout.TabColor, width, Height - 4, 3).SceneObject;
        row._commonStyle = UiTemplates.AddSprite(root, "Common", ShopWindowLayout.CellColor, width, Height - 4, 2).SceneObject;
        row._ownBack = UiTemplates.AddSprite(root, "Own", ShopWindowLayout.VideoColor, width, Height - 4, 4).SceneObject;
        row._commonElements = root.AddChild("Elements");
        row._position = LeagueArt.Label(row._commonElements, "Position", 24, -width / 2f + 50, 0, 80);
        row._name = LeagueArt.Label(row._commonElements, "Name", 24, -width / 2f + 110, 0, width - 360, null, UIPivot.Left);
        row._level = LeagueArt.Label(row._commonElements, "Level", 22, width / 2f - 220, 0, 80);
        row._rating = LeagueArt.Label(row._commonElements, "Rating", 24, width / 2f - 80, 0, 140, ShopWindowLayout.NoteColor);
        row._avatar = UiTemplates.AddSprite(root, "Avatar", Color.White, 36, 36, 5, -width / 2f + 90, 0);
        row._defaultAvatar = UiTemplates.AddArtSprite(root, "DefaultAvatar", "icon_avatar", 36, 36, 5, -width / 2f + 90, 0).SceneObject;
        row._loading = LeagueArt.Label(root, "Loading", 18, -width / 2f + 90, 0, 40).SceneObject;
        row._avatar.SceneObject.SetActive(false);
        row._defaultAvatar.SetActive(false);
        row._loading.SetActive(false);
        var separator = o.AddChild("Separator");
        UiTemplates.AddSprite(separator, "Line", ShopWindowLayout.NoteColor, width - 80, 4, 3);
        UiTemplates.AddLabel(separator, "Dots", "• • •", 24, ShopWindowLayout.NoteColor, 4, 0, 0);
        row._separatorLine = separator;
        separator.SetActive(false);
        return row;
    }

    /// <summary>Fills a league, PvP or friends line; <paramref name="npp"/> is the owner's running index, <paramref name="playerRank"/> the player's own 0-based rank.</summary>
    public void Init(ScoreData data, bool isGlobal, bool isFriend, bool isPlayerNeighbors, bool isLeague, int npp, int playerRank)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScoreData = data;
        IsPlayerNeighbors = isPlayerNeighbors;
        int r = isLeague ? data.LeagueRank : isFriend ? npp : data.PvpRank;
        _name!.Text = LeagueArt.PlayerName(data.Name);
        _rating!.Text = (isLeague ? data.LeagueRating : ConstantData.RoundPvpRating(data.PvpRating)).ToString(CultureInfo.InvariantCulture);
        _level!.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        _position!.Text = (r + 1).ToString(CultureInfo.InvariantCulture);
        _secondStyle!.SetActive((r + 1) % 2 == 0);
        _level.SceneObject.SetActive(false);
        _ownBack!.SetActive(r > 2 && playerRank == r);
        _commonStyle!.SetActive(!isFriend && r > 3);
        _commonElements?.SetActive(true);
        _avatar?.SceneObject.SetActive(isFriend);
        LoadAvatar(data, isFriend);
    }

    /// <summary>Fills a zone-event line.</summary>
    public void InitZoneEventRatingView(ScoreData data, bool isPlayerNeighbors, int npp, int playerRank)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScoreData = data;
        IsPlayerNeighbors = isPlayerNeighbors;
        int r = data.ZoneEventRank;
        _name!.Text = LeagueArt.PlayerName(data.Name);
        _level!.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        _position!.Text = (r + 1).ToString(CultureInfo.InvariantCulture);
        _rating!.Text = data.ZoneEventRating.ToString(CultureInfo.InvariantCulture);
        _secondStyle!.SetActive((r + 1) % 2 == 0);
        _level.SceneObject.SetActive(false);
        _ownBack!.SetActive(r > 2 && playerRank == r);
        _commonStyle!.SetActive(r > 3);
        _commonElements?.SetActive(true);
        _avatar?.SceneObject.SetActive(false);
        _loading?.SetActive(false);
        _defaultAvatar?.SetActive(false);
    }

    /// <summary>Turns the view into the separator line between the top and the neighbours.</summary>
    public void InitSeparator()
    {
        _root?.SetActive(false);
        _separatorLine?.SetActive(true);
        IsSeparator = true;
    }

    public void Enable(bool enable) => SceneObject.SetActive(enable);

    /// <summary>
    /// A friend's picture: asked of the social network only for an id made of digits (any other
    /// text is no social id and is never put into a request); otherwise the default avatar.
    /// </summary>
    public void LoadAvatar(ScoreData data, bool isFriend)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!isFriend) return;
        _defaultAvatar?.SetActive(true);
        _loading?.SetActive(false);
        if (!IsSocialId(data.FacebookId)) return;
        // No social network signs in on this build: the default avatar stays.
    }

    /// <summary>Whether a text can be a social network's user id: one or more ASCII digits.</summary>
    public static bool IsSocialId(string? id) => !string.IsNullOrEmpty(id) && id.All(static c => c is >= '0' and <= '9');
}
