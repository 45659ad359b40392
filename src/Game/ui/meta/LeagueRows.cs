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
    /// <summary>The Lumen mine's picture, the one the map and the mines window draw it with.</summary>
    public const string LumenMineSprite = MinePointViewBase.SilverMine;
    public const string RewardSprite = "icon_league_reward";

    private static readonly string[] Tiers = ["stone", "bronze", "silver", "golden", "legend", "mythic"];

    private static readonly Color[] TierColors =
    [
        new(0.52f, 0.5f, 0.47f, 1f), new(0.62f, 0.4f, 0.2f, 1f), new(0.55f, 0.6f, 0.68f, 1f),
        new(0.72f, 0.58f, 0.16f, 1f), new(0.48f, 0.3f, 0.7f, 1f), new(0.75f, 0.3f, 0.58f, 1f),
    ];

    /// <summary>How many player pictures the boards share out among the players.</summary>
    public const int Avatars = 8;

    /// <summary>
    /// A board player's picture: one of <see cref="Avatars"/>, by the player's name (the same name
    /// always gets the same picture on every run and machine), the first for a player without one.
    /// </summary>
    public static string AvatarSprite(string? name)
    {
        uint hash = 2166136261;
        foreach (char c in name ?? "") hash = (hash ^ c) * 16777619;
        int index = string.IsNullOrEmpty(name) ? 0 : (int)(hash % Avatars);
        return "icon_avatar_" + (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The medal of the first three places (0-based), none for the others.</summary>
    public static string? MedalSprite(int place) => place switch
    {
        0 => "icon_league_golden",
        1 => "icon_league_silver",
        2 => "icon_league_bronze",
        _ => null,
    };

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

    /// <summary>The sub-league's numeral (III, II, I; in Arabic 3, 2, 1: <see cref="TextManager.LocalizeTier"/>), empty for Mythical and None.</summary>
    public static string SubleagueText(League league)
    {
        string name = Library.GetSubleagueSpriteName(league);
        return name.Length == 0 || name[^1] is not ('1' or '2' or '3') ? "" : TextManager.LocalizeTier(name[^1] - '0');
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

    /// <summary>A frame of four edges round a box of the size given, for a widget behind it to show through.</summary>
    internal static SceneObject Frame(SceneObject parent, string name, Color color, int width, int height, int thickness, int depth)
    {
        SceneObject frame = parent.AddChild(name);
        UiTemplates.AddSprite(frame, "Top", color, width, thickness, depth, 0, (height - thickness) / 2f);
        UiTemplates.AddSprite(frame, "Bottom", color, width, thickness, depth, 0, -(height - thickness) / 2f);
        UiTemplates.AddSprite(frame, "Left", color, thickness, height - 2 * thickness, depth, -(width - thickness) / 2f, 0);
        UiTemplates.AddSprite(frame, "Right", color, thickness, height - 2 * thickness, depth, (width - thickness) / 2f, 0);
        return frame;
    }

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
    public SceneObject? _countChip;
    public UISprite? _premiumIcon;

    /// <summary>The chip under a reward's amount.</summary>
    public static readonly Color CountChipColor = new(0.08f, 0.09f, 0.16f, 0.9f);

    /// <summary>The tile under a reward's picture, and its side.</summary>
    public static readonly Color IconTileColor = new(0.13f, 0.15f, 0.26f, 1f);
    public const int IconTile = 66;

    /// <summary>A reward amount as its chip shows it ("x5"), nothing for none.</summary>
    public static string CountText(int count) => count > 0 ? "x" + count.ToString(CultureInfo.InvariantCulture) : "";
    public SceneObject? _enchant1Icon;
    public SceneObject? _enchant2Icon;
    public UISprite? _shardIcon;
    public RuneItemView? _runeView;
    public UISprite? _customIcon;
    public SceneObject? _starsContainer;
    public readonly List<UISprite> _stars = [];
    public UIButton? _claimBtn;
    public SceneObject? _claimed;
    public SceneObject? _activeGo;
    public SceneObject? _lockedGo;
    public SceneObject? _lit, _placePlate;
    public UISprite? _placeMedal, _iconTile;
    public UILabel? _placeText;
    private bool _places, _large;

    /// <summary>How much of its medal's colour a medal bracket's back takes.</summary>
    public const float PodiumTint = 0.45f;

    /// <summary>A row of places: the column of its medal or plate, its reward's tile and picture, and the amount's and texts' room.</summary>
    public const int PlaceColumn = 84, PlaceMedal = 56, PlaceTile = 72, PlaceIcon = 60, PlaceCountSize = 30, PlaceCountWidth = 64, PlaceTextWidth = 350;
    public const float PlaceX = -Width / 2f + PlaceColumn / 2f;

    /// <summary>The frame round the player's own bracket.</summary>
    public static readonly Color LitFrameColor = new(0.98f, 0.8f, 0.3f, 1f);

    /// <summary>The middle of the reward's tile: after the place column in a row of places.</summary>
    public static float TileX(bool places) => places ? -Width / 2f + PlaceColumn + PlaceTile / 2f + 4 : -Width / 2f + 44;

    /// <summary>The medal of a bracket by the last place it pays: gold for the first, silver for the top 3, bronze for the top 10, else none.</summary>
    public static string? PlaceMedalSprite(int lastPlace) => lastPlace switch
    {
        < 1 => null,
        1 => LeagueArt.MedalSprite(0),
        <= 3 => LeagueArt.MedalSprite(1),
        <= 10 => LeagueArt.MedalSprite(2),
        _ => null,
    };

    /// <summary>The medal a row of places shows, empty without one.</summary>
    public string PlaceMedalShown => !IsLocked && _placeMedal is { SceneObject.ActiveSelf: true } m ? m.SpriteName ?? "" : "";

    /// <summary>The last place on a row's plate, empty while a medal (or nothing) stands there.</summary>
    public string PlaceText => !IsLocked && _placePlate is { ActiveSelf: true } && _placeText is { } t ? t.Text : "";

    /// <summary>Whether the row stands lit as the player's own bracket.</summary>
    public bool LitShown => !IsLocked && _lit is { ActiveSelf: true };

    /// <summary>The amount as shown, on its chip or beside the tile.</summary>
    public string CountShown => _countLabel is { SceneObject.ActiveSelf: true } c ? c.Text : "";

    private PvPRewardSettings? _settings;
    private PvPRewardProgress? _progress;

    public event Action<PvpRewardItemView>? Claim;

    public PvPRewardProgress? Progress => _progress;

    public int Priority { get; set; }

    public bool IsLocked { get; set; }

    public string NameText => _name?.Text ?? "";

    public string DescriptionText => _description?.Text ?? "";

    // The markers live in the active root, which the locked look hides.
    public bool ClaimShown => !IsLocked && _claimBtn is { SceneObject.ActiveSelf: true };

    /// <summary>Whether the row shows a weekend bracket (its title names the weekend's rating).</summary>
    public bool ShowsWeekend => !IsLocked && _settings?.IsWeekednReward == true;

    public bool ClaimedShown => !IsLocked && _claimed is { ActiveSelf: true };

    public bool CurrentShown => !IsLocked && _current is { ActiveSelf: true };

    public string IconSprite => _customIcon is { SceneObject.ActiveSelf: true } c ? c.SpriteName ?? "" : _premiumIcon is { SceneObject.ActiveSelf: true } p ? p.SpriteName ?? "" : "";

    /// <summary>The rune preview while it shows, else null.</summary>
    public RuneItemView? RuneShown => _runeView is { SceneObject.ActiveSelf: true } rune ? rune : null;

    public bool ShardShown => _shardIcon is { SceneObject.ActiveSelf: true };

    /// <summary>Which enchant mark shows: 1 the tower's, 2 the magic's, 0 none.</summary>
    public int EnchantShown => _enchant1Icon is { ActiveSelf: true } ? 1 : _enchant2Icon is { ActiveSelf: true } ? 2 : 0;

    /// <summary>The stars shown, 0 while their container is hidden.</summary>
    public int StarsShown => _starsContainer is { ActiveSelf: true } ? _stars.Count(static s => s.SceneObject.ActiveSelf) : 0;

    /// <summary>
    /// A listed row of a panel that takes the claim on its large row only (the zone event's): the
    /// row shows it is the reached bracket and offers no claim of its own.
    /// </summary>
    public bool ClaimOnLargeRowOnly { get; set; }

    /// <summary>The row's background, for a screen's places.</summary>
    public UISprite? Back { get; private set; }

    public UIButton? ClaimButton => _claimBtn;

    /// <summary>
    /// A row under <paramref name="o"/>; a screen in its own words hands the captions of the claim button and the claimed and current markers.
    /// A row of <paramref name="places"/> leads with the places it pays (a medal for the first, the top 3 and the top 10, else the
    /// last place on a plate), shows its reward a size larger with the amount beside it, and lights up while it is the player's own.
    /// </summary>
    public static PvpRewardItemView Build(SceneObject o, bool large, string claimKey = Keys.Claim, string claimedKey = Keys.Claimed, string currentKey = Keys.Current,
        Color? claimColor = null, bool places = false)
    {
        var row = o.AddComponent<PvpRewardItemView>();
        int height = large ? Height + 20 : Height;
        row._places = places;
        row._large = large;
        float tileX = TileX(places);
        int tile = places ? PlaceTile : IconTile, icon = places ? PlaceIcon : 50;
        float textX = places ? TileX(true) + PlaceTile / 2f + PlaceCountWidth + 12 : -Width / 2f + 90;
        row._activeGo = o.AddChild("Active");
        row.Back = UiTemplates.AddSprite(row._activeGo, "Back", large ? ShopWindowLayout.TabColor : ShopWindowLayout.CellColor, Width, height, 3);
        if (places && !large)
        {
            // The player's own bracket stands in a gold frame on its back's edges.
            row._lit = LeagueArt.Frame(row._activeGo, "Lit", LitFrameColor, Width, height, 4, 6);
            row._lit.SetActive(false);
        }
        if (places)
        {
            row._placeMedal = UiTemplates.AddArtSprite(row._activeGo, "PlaceMedal", LeagueArt.MedalSprite(0)!, PlaceMedal, PlaceMedal, 6, PlaceX, 0);
            row._placePlate = UiTemplates.AddSprite(row._activeGo, "PlacePlate", CountChipColor, PlaceColumn - 16, 44, 4, PlaceX, 0).SceneObject;
            row._placeText = LeagueArt.Label(row._placePlate, "Place", 24, 0, 0, PlaceColumn - 24, ShopWindowLayout.NoteColor);
            row._placePlate.SetActive(false);
        }
        // The reward's picture stands on a tile of its own, the amount's chip at the tile's corner.
        row._iconTile = UiTemplates.AddSprite(row._activeGo, "IconTile", IconTileColor, tile, tile, 4, tileX, 0);
        row._premiumIcon = UiTemplates.AddArtSprite(row._activeGo, "Premium", UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), icon, icon, 5, tileX, 5);
        row._customIcon = UiTemplates.AddArtSprite(row._activeGo, "Icon", LeagueArt.RewardSprite, icon, icon, 5, tileX, 5);
        // A card reward's preview: a rune of the week's table, or the week's card as shards with the
        // mark of what it enchants (tower or magic) and the shard mark, over the icon's place.
        row._runeView = RuneItemView.Create(row._activeGo, "Rune", icon);
        row._runeView.Transform.LocalPosition = new Vector3(tileX, 6, 0);
        row._shardIcon = UiTemplates.AddArtSprite(row._activeGo, "Shard", "icon_shards", 26, 26, 7, tileX - 20, 22);
        row._enchant1Icon = UiTemplates.AddArtSprite(row._activeGo, "EnchantTower", "icon_tower", 26, 26, 7, tileX + 20, 22).SceneObject;
        row._enchant2Icon = UiTemplates.AddArtSprite(row._activeGo, "EnchantMagic", "icon_magic", 26, 26, 7, tileX + 20, 22).SceneObject;
        foreach (SceneObject part in new[] { row._runeView.SceneObject, row._shardIcon.SceneObject, row._enchant1Icon, row._enchant2Icon }) part.SetActive(false);
        // The amount stands on a dark chip at the picture's lower right corner, clear of the name; beside
        // the tile, at the size of the row's title, in a row of places.
        row._countChip = UiTemplates.AddSprite(row._activeGo, "CountChip", CountChipColor, 44, 24, 7, tileX + 22, -24).SceneObject;
        row._countLabel = places
            ? LeagueArt.Label(row._activeGo, "Count", PlaceCountSize, tileX + PlaceTile / 2f + 8, 0, PlaceCountWidth, ShopWindowLayout.NoteColor, UIPivot.Left)
            : LeagueArt.Label(row._activeGo, "Count", 20, tileX + 22, -24, 40);
        row._countLabel.Depth = 8;
        // The name over the description, their boxes (their size and 12) touching at most.
        int textWidth = places ? PlaceTextWidth : 420;
        row._name = LeagueArt.Label(row._activeGo, "Name", 26, textX, large ? 24 : 17, textWidth, null, UIPivot.Left);
        row._description = LeagueArt.Label(row._activeGo, "Description", 22, textX, large ? -20 : -18, textWidth, ShopWindowLayout.NoteColor, UIPivot.Left);
        if (large)
        {
            // The large row's description (what to do to reach a bracket) takes two lines where it needs them, never
            // shrinking under the size a window's text is read at in the smallest window.
            row._description.MinFontSize = UiTemplates.ReadableFontSize;
            row._description.MaxLineCount = 2;
            row._description.SetDimensions(textWidth, 2 * 22 + 4);
        }
        row._starsContainer = row._activeGo.AddChild("Stars");
        float starsX = places ? tileX - 30 : -Width / 2f + 14;
        for (int i = 0; i < 5; i++)
            row._stars.Add(UiTemplates.AddArtSprite(row._starsContainer, "Star" + i.ToString(CultureInfo.InvariantCulture), "star_gold", 20, 20, 6, starsX + i * 15, -height / 2f + 12));
        row._current = ScreenWidgets.AddLocalizedLabel(row._activeGo, "Current", currentKey, 22, ShopWindowLayout.VideoColor, 6, 210, 0).SceneObject;
        row._claimBtn = ScreenWidgets.AddButton(row._activeGo, "Claim", claimKey, claimColor ?? ShopWindowLayout.VideoColor, 150, 52, 6, Width / 2f - 90, 0, row.OnClaim);
        if (ScreenWidgets.Caption(row._claimBtn) is { } caption)
        {
            caption.FontSize = 22;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(136, 36);
        }
        var claimed = ScreenWidgets.AddLocalizedLabel(row._activeGo, "Claimed", claimedKey, 22, ShopWindowLayout.BoughtColor, 6, Width / 2f - 90, 0);
        claimed.Overflow = LabelOverflow.ShrinkContent;
        claimed.SetDimensions(150, 34);
        row._claimed = claimed.SceneObject;
        row._lockedGo = o.AddChild("Locked");
        UiTemplates.AddSprite(row._lockedGo, "Back", ShopWindowLayout.EmptyCellColor, Width, height, 3);
        UiTemplates.AddArtSprite(row._lockedGo, "Lock", GMEventRewardView.LockIcon, places ? PlaceMedal : 48, places ? PlaceMedal : 48, 5, places ? tileX : -Width / 2f + 44, 0);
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
            _countLabel!.Text = CountText(_settings?.RewardCount ?? 0);
            _countChip!.SetActive(_countLabel.Text.Length > 0 && !_places);
            _description!.Text = Describe(progress, maxRank, Keys.Weekly, Keys.Daily, Keys.Rank, Keys.Ranks);
            _name!.Text = _settings?.Title is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : "";
            // A design icon this build draws no picture for gives way to the preview of what the tier pays.
            if (_settings?.IconId is { Length: > 0 } icon && (HasPicture(icon) || _settings.LootId is not { Length: > 0 })) ShowCustomIcon(icon);
            else ShowDefaultIcon(isLeagueReward || progress.IsWeekendReward, _settings);
        }
        ShowMarkers(progress);
        ShowPlace(progress.PvPRank);
    }

    /// <summary>
    /// Fills a zone-event bracket row from the bracket's reward data: the premium icon for a
    /// weekday bracket, the data's count, title and icon; <paramref name="maxRank"/> as in <see cref="SetData"/>.
    /// </summary>
    public void SetRewardData(PvPRewardProgress progress, int maxRank)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ShowActive();
        if (!ReferenceEquals(progress, _progress))
        {
            _progress = progress;
            RatingRewardData? data = RatingRewardStorageExt.StorageContainZoneEventRewardData(progress.PvPRank, progress.IsWeekendReward)
                ? RatingRewardStorageExt.GetZoneEventRewardData(progress.PvPRank, progress.IsWeekendReward) : null;
            _premiumIcon?.SceneObject.SetActive(!progress.IsWeekendReward);
            _countLabel!.Text = CountText(data?.RewardCount ?? 0);
            _countChip!.SetActive(_countLabel.Text.Length > 0 && !_places);
            _description!.Text = Describe(progress, maxRank, ZoneEventRewardsPanel.Keys.Weekly, ZoneEventRewardsPanel.Keys.Daily,
                ZoneEventRewardsPanel.Keys.Rank, ZoneEventRewardsPanel.Keys.Ranks);
            _name!.Text = data?.Title is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : "";
            ShowCustomIcon(data?.IconId ?? "");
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

    public void SetCurrentZoneEventRank(int rank) =>
        _description!.Text = TextManager.ParseAndFormat(_progress is { IsWeekendReward: true } ? ZoneEventRewardsPanel.Keys.CurrentWeekly : ZoneEventRewardsPanel.Keys.CurrentDaily, rank);

    public void ShowLocked() => Lock(Keys.LockedTitle, Keys.LockedDescription);

    public void ShowLockedZoneEventReward() => Lock(ZoneEventRewardsPanel.Keys.LockedTitle, ZoneEventRewardsPanel.Keys.LockedDescription);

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

    private static bool HasPicture(string sprite) => SpriteGenerator.FamilyOf(sprite) != SpriteGenerator.SpriteFamily.Placeholder;

    // A row of places: the medal of the bracket's last place, else that place on its plate.
    private void ShowPlace(int lastPlace)
    {
        if (!_places) return;
        string? medal = PlaceMedalSprite(lastPlace);
        _placeMedal?.SceneObject.SetActive(medal is not null);
        if (medal is not null && _placeMedal is not null) UiTemplates.SetArt(_placeMedal, medal);
        _placePlate?.SetActive(medal is null && lastPlace > 0);
        // A medal's bracket stands on its medal's colour, the first the brightest.
        int podium = lastPlace switch { 1 => 0, 2 or 3 => 1, >= 4 and <= 10 => 2, _ => -1 };
        if (!_large && Back is not null)
            Back.Color = podium < 0 ? ShopWindowLayout.CellColor : Color.Lerp(ShopWindowLayout.CellColor, RatingPanelBase.PodiumColors[podium], PodiumTint);
        _placeText?.Text = lastPlace.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMarkers(PvPRewardProgress progress)
    {
        _lit?.SetActive(progress.Completed);
        bool claim = progress is { Completed: true, Claimed: false } && !ClaimOnLargeRowOnly;
        _claimBtn?.SceneObject.SetActive(claim);
        _claimed?.SetActive(progress is { Completed: true, Claimed: true });
        // A row of places says it is won by its frame (or the large row by its place) and its claim or claimed mark, not by a third word.
        _current?.SetActive(progress.Completed && !(_places && (claim || progress.Claimed)));
        Priority = progress.PvPRank;
    }

    private void ShowCustomIcon(string sprite)
    {
        if (_customIcon is null) return;
        _iconTile?.Color = IconTileColor;
        _customIcon.SceneObject.SetActive(true);
        // A design icon this build draws no picture for shows the reward icon.
        UiTemplates.SetArt(_customIcon, sprite.Length == 0 || SpriteGenerator.FamilyOf(sprite) == SpriteGenerator.SpriteFamily.Placeholder ? LeagueArt.RewardSprite : sprite);
        _premiumIcon?.SceneObject.SetActive(false);
        HidePreview();
        _starsContainer?.SetActive(false);
    }

    private void HidePreview()
    {
        _enchant1Icon?.SetActive(false);
        _enchant2Icon?.SetActive(false);
        _shardIcon?.SceneObject.SetActive(false);
        _runeView?.SceneObject.SetActive(false);
    }

    // The premium alone for a daily PvP reward. A card reward previews what it pays this week: a
    // rune drawn from the week's loot table (a preview draw: the player's draw states stay as they
    // were), or the week's card as shards; the stars follow the previewed card's rarity.
    /// <summary>The tile under a previewed rune of a rarity: the rarity's colour at a third of its light.</summary>
    public static Color RarityTileColor(int rarity)
    {
        Color c = UiUtils.GetRuneEvolColor(rarity);
        return new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 1f);
    }

    private void ShowDefaultIcon(bool cards, PvPRewardSettings? settings)
    {
        _iconTile?.Color = IconTileColor;
        _customIcon?.SceneObject.SetActive(false);
        HidePreview();
        _starsContainer?.SetActive(false);
        if (!cards || settings is null) return;
        RatingRewardManager? rewards = Core.PlayerProfile?.RatingRewards;
        bool even = rewards?.IsEvenWeek ?? true;
        ICardInstance? card = null;
        if (RatingRewardManager.WeekLootId(settings, even) is { } table)
        {
            card = PreviewDraw(table);
            if (card?.CardType is RuneCardType rune && _runeView is not null)
            {
                _runeView.SceneObject.SetActive(true);
                UseCategories category = (rune.Category & UseCategories.ForMagic) != 0 ? UseCategories.ForMagic : UseCategories.ForTower;
                // Nothing answers a tap on the preview, so it leaves the list's drags alone.
                _runeView.InitRandomRune(category, rune.GlyphType, RuneSlots.Slot3, card.Upgrades.Rarity, true, false);
            }
        }
        else if (RatingRewardManager.WeekCardTypeId(settings, even) is { } cardId && SettingsStorage.GetCardType(cardId) is { } type)
        {
            card = CardInstanceHelper.InstantiateCardShards(cardId, settings.RewardCount, CurrencyAction.Temporary, settings.Rarity);
            bool magic = type is MagicCardType;
            _enchant1Icon?.SetActive(!magic);
            _enchant2Icon?.SetActive(magic);
            _shardIcon?.SceneObject.SetActive(card.IsShard);
        }
        // Under shards, a card that is no rune, or nothing this build can preview (a table or card it
        // lacks): the reward icon, with the tier's stars in the last case.
        if (_runeView is not { SceneObject.ActiveSelf: true } && _customIcon is not null)
        {
            _customIcon.SceneObject.SetActive(true);
            UiTemplates.SetArt(_customIcon, LeagueArt.RewardSprite);
        }
        int rarity = card?.Upgrades.Rarity ?? settings.Rarity;
        // In a row of places the previewed rune's tile takes the rune's rarity colour, dimmed under the picture.
        if (_places && _iconTile is not null && _runeView is { SceneObject.ActiveSelf: true }) _iconTile.Color = RarityTileColor(rarity);
        _starsContainer?.SetActive(true);
        for (int i = 0; i < _stars.Count; i++) _stars[i].SceneObject.SetActive(i <= rarity);
    }

    private static ICardInstance? PreviewDraw(string table)
    {
        if (Core.PlayerProfile?.LootSystem is not { } loot || SettingsStorage.GetLootSettings(table) is null) return null;
        try
        {
            return loot.Preview(() => loot.GenerateCards(table, 1, CurrencyAction.Temporary, null)).FirstOrDefault()?.CardInstance;
        }
        catch (LootException)
        {
            return null;
        }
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

    /// <summary>Whether the line is the player's own place.</summary>
    public bool IsOwn { get; private set; }

    public bool IsPlayerNeighbors { get; set; }

    public ScoreData? ScoreData { get; set; }

    // The separator shows none of a line's texts.
    public string PositionText => IsSeparator ? "" : _position?.Text ?? "";

    public string NameText => IsSeparator ? "" : _name?.Text ?? "";

    public string RatingText => IsSeparator ? "" : _rating?.Text ?? "";

    public bool SecondStyleShown => _secondStyle is { ActiveSelf: true };

    public bool OwnBackShown => !IsSeparator && _ownBack is { ActiveSelf: true };

    public bool CommonStyleShown => _commonStyle is { ActiveSelf: true };

    /// <summary>The sprite a screen finds the line by; its second style unless the screen gives it a back of its own.</summary>
    public UISprite? Back { get; set; }

    public static LeaderboardItemView Build(SceneObject o, int width = Width)
    {
        var row = o.AddComponent<LeaderboardItemView>();
        SceneObject root = row._root = o.AddChild("Root");
        UISprite second = UiTemplates.AddSprite(root, "Second", ShopWindowLayout.TabColor, width, Height - 4, 3);
        row._secondStyle = second.SceneObject;
        row.Back = second;
        row._commonStyle = UiTemplates.AddSprite(root, "Common", ShopWindowLayout.CellColor, width, Height - 4, 2).SceneObject;
        row._ownBack = UiTemplates.AddSprite(root, "Own", ShopWindowLayout.VideoColor, width, Height - 4, 4).SceneObject;
        row._commonElements = root.AddChild("Elements");
        row._position = LeagueArt.Label(row._commonElements, "Position", 24, -width / 2f + 50, 0, 80);
        row._name = LeagueArt.Label(row._commonElements, "Name", 24, -width / 2f + 120, 0, width - 370, null, UIPivot.Left);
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
        ShowLine();
        ScoreData = data;
        IsPlayerNeighbors = isPlayerNeighbors;
        int r = isLeague ? data.LeagueRank : isFriend ? npp : data.PvpRank;
        _name!.Text = LeagueArt.PlayerName(data.Name);
        _rating!.Text = (isLeague ? data.LeagueRating : ConstantData.RoundPvpRating(data.PvpRating)).ToString(CultureInfo.InvariantCulture);
        _level!.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        _position!.Text = (r + 1).ToString(CultureInfo.InvariantCulture);
        _secondStyle!.SetActive((r + 1) % 2 == 0);
        _level.SceneObject.SetActive(false);
        IsOwn = playerRank == r;
        _ownBack!.SetActive(r > 2 && IsOwn);
        _commonStyle!.SetActive(!isFriend && r > 3);
        _commonElements?.SetActive(true);
        _avatar?.SceneObject.SetActive(isFriend);
        LoadAvatar(data, isFriend);
        ShowBoardAvatar(data, isFriend);
    }

    /// <summary>The picture of a player on a board (a friend's is the social one).</summary>
    public string AvatarShown => _defaultAvatar is { ActiveSelf: true } a ? a.GetComponent<UISprite>()?.SpriteName ?? "" : "";

    // A board's player, not a friend, shows the picture the board gives the name.
    private void ShowBoardAvatar(ScoreData data, bool isFriend)
    {
        if (isFriend || _defaultAvatar?.GetComponent<UISprite>() is not { } picture) return;
        UiTemplates.SetArt(picture, LeagueArt.AvatarSprite(data.Name));
        _defaultAvatar.SetActive(true);
        _loading?.SetActive(false);
    }

    /// <summary>Fills a zone-event line.</summary>
    public void InitZoneEventRatingView(ScoreData data, bool isPlayerNeighbors, int npp, int playerRank)
    {
        ArgumentNullException.ThrowIfNull(data);
        ShowLine();
        ScoreData = data;
        IsPlayerNeighbors = isPlayerNeighbors;
        int r = data.ZoneEventRank;
        _name!.Text = LeagueArt.PlayerName(data.Name);
        _level!.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        _position!.Text = (r + 1).ToString(CultureInfo.InvariantCulture);
        _rating!.Text = data.ZoneEventRating.ToString(CultureInfo.InvariantCulture);
        _secondStyle!.SetActive((r + 1) % 2 == 0);
        _level.SceneObject.SetActive(false);
        IsOwn = playerRank == r;
        _ownBack!.SetActive(r > 2 && IsOwn);
        _commonStyle!.SetActive(r > 3);
        _commonElements?.SetActive(true);
        _avatar?.SceneObject.SetActive(false);
        _loading?.SetActive(false);
        _defaultAvatar?.SetActive(false);
        ShowBoardAvatar(data, false);
    }

    /// <summary>Turns the view into the separator line between the top and the neighbours.</summary>
    public void InitSeparator()
    {
        _root?.SetActive(false);
        _separatorLine?.SetActive(true);
        IsSeparator = true;
    }

    public void Enable(bool enable) => SceneObject.SetActive(enable);

    // A line its owner reuses after it was the separator is a line again.
    private void ShowLine()
    {
        if (!IsSeparator) return;
        IsSeparator = false;
        _root?.SetActive(true);
        _separatorLine?.SetActive(false);
    }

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
