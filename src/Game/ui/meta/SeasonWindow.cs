using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the season window; the shared tint shows under it and the map's cameras are off.</summary>
public sealed class SeasonWindowContext : WindowContext
{
    public SeasonWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>
/// A small window about the PvP season: its title, the season's banner in the player's
/// language, the season's number and time left (or that none runs) and the player's league and
/// PvP ratings, closed by its back button. Opened from the season line under the map's player badge.
/// </summary>
public sealed class SeasonWindowController : TitledWindow<SeasonWindowContext>
{
    [TextKeySource]
    public const string WindowTitleKey = "season_window_title";

    [TextKeySource]
    public const string BackKey = "season_window_back";

    [TextKeySource]
    public const string EndsKey = "season_window_ends";

    [TextKeySource]
    public const string NoneKey = "season_window_none";

    [TextKeySource]
    public const string LeagueRatingKey = "season_window_league_rating";

    [TextKeySource]
    public const string PvpRatingKey = "season_window_pvp_rating";

    /// <summary>The picture of the PvP rating's chip (the league chip shows the player's league badge).</summary>
    public const string PvpIconKey = "icon:pvp_rating";

    /// <summary>A rating chip's size, how far each stands from the middle, and its face.</summary>
    public const int ChipWidth = 400, ChipHeight = 84, ChipX = 215;

    public static readonly Color ChipColor = new(0.13f, 0.12f, 0.3f, 1f);

    /// <summary>A chip's rim (the chip's face with half the gold in it), the lighter band along its top, and the glow its picture stands in.</summary>
    public static readonly Color ChipRimColor = Color.Lerp(ChipColor, UiPalette.Gold, 0.5f), ChipBandColor = new(0.22f, 0.21f, 0.45f, 1f),
        ChipGlowColor = new(1f, 0.85f, 0.4f, 0.45f);

    /// <summary>The width of a chip's rim, and the side of its picture.</summary>
    public const int ChipRim = 4, ChipIconSize = 70;

    /// <summary>The dark plate the season line stands on, across the window under the banner; its size.</summary>
    public static readonly Color SeasonPlateColor = new(0.10f, 0.10f, 0.22f, 1f);

    public const int SeasonPlateWidth = 860, SeasonPlateHeight = 54;

    /// <summary>The size of a rating's figures on its chip.</summary>
    public const int ValueFontSize = 38;

    public const int FrameWidth = 1000, FrameHeight = 700;

    private UITexture? _banner;
    private UiTextureAutoLoader? _bannerLoader;
    private UIButton? _backButton;
    private UILabel? _seasonLine;
    private UILabel? _leagueRating, _pvpRating;
    private UISprite? _leagueBadge;

    /// <summary>The season's number and time left, or that none runs.</summary>
    public string SeasonText => _seasonLine?.Text ?? "";

    /// <summary>The player's league rating as its chip shows it.</summary>
    public string LeagueRatingText => _leagueRating?.Text ?? "";

    /// <summary>The player's PvP rating as its chip shows it.</summary>
    public string PvpRatingText => _pvpRating?.Text ?? "";

    /// <summary>The badge on the league rating's chip: the player's league.</summary>
    public string LeagueBadgeSprite => _leagueBadge?.SpriteName ?? "";

    public UIButton? BackButton => _backButton;

    /// <summary>The banner texture asked for; empty for an unknown language.</summary>
    public string BannerName => _bannerLoader?._bundleName ?? "";

    public bool BannerShown => _banner is { } banner && banner.SceneObject.ActiveSelf;

    public override void Show(SeasonWindowContext context)
    {
        EnsureParts();
        Enable();
        TitleLabel?.Text = TextManager.ParseAndFormat(WindowTitleKey);
        _bannerLoader!.Switch(BannerHelper.GetSeasonInfoTextureName());
        FillLines();
    }

    /// <summary>The season line (its number and the time left, or that none runs) and the player's ratings.</summary>
    private void FillLines()
    {
        if (Core.PlayerProfile is not { } profile) return;
        SeasonsManager seasons = profile.SeasonsManager;
        TimeSpan left = seasons.SeasonEnd - profile.CurrentTime;
        _seasonLine!.Text = seasons.IsActive && left > TimeSpan.Zero
            ? TextManager.ParseAndFormat(EndsKey, seasons.SeasonId, TextManager.LocalizeTimeSpan(left))
            : TextManager.ParseAndFormat(NoneKey);
        _leagueRating!.Text = profile.Data.LeagueRatingCache.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _pvpRating!.Text = ((int)Math.Round(profile.Data.CachedPvpRating)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        UiTemplates.SetArt(_leagueBadge!, LeagueArt.BadgeSprite(profile.PvpManager.GetCurrentMaxLeague()));
    }

    public override void Hide(bool overlap)
    {
        Disable();
        _bannerLoader?.Switch("");
    }

    protected override void Update() => _bannerLoader?.ShowWhenReady();

    public void OnBack() => Ui.CloseWindow();

    private void EnsureParts()
    {
        if (_banner != null) return;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        TitleLabel?.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 60, 0);
        var bannerObj = o.AddChild("Banner");
        bannerObj.Transform.LocalPosition = new Vector3(0, 62, 0);
        _banner = bannerObj.AddComponent<UITexture>();
        _banner.Depth = 2;
        _banner.SetDimensions(BannerArt.SeasonWidth * 3 / 5, BannerArt.SeasonHeight * 3 / 5);
        UiTemplates.AddSprite(o, "SeasonPlate", SeasonPlateColor, SeasonPlateWidth, SeasonPlateHeight, 2, 0, -104);
        _seasonLine = UiTemplates.AddLabel(o, "Season", "", 32, ShellTemplates.TextColor, 3, 0, -104);
        _seasonLine.Overflow = LabelOverflow.ShrinkContent;
        _seasonLine.SetDimensions(SeasonPlateWidth - 30, SeasonPlateHeight - 10);
        (_leagueBadge, _leagueRating) = AddRatingChip(o, "LeagueRating", LeagueRatingKey, LeagueArt.BadgeSprite(League.Stone3), -ChipX);
        (_, _pvpRating) = AddRatingChip(o, "PvpRating", PvpRatingKey, IconTable.SpriteName(PvpIconKey), ChipX);
        _bannerLoader = new UiTextureAutoLoader { _target = _banner };
        bannerObj.SetActive(false);
        _backButton = ScreenWidgets.AddButton(o, "Back", BackKey, ShellTemplates.ButtonColor, 300, 80, 3, 0, -FrameHeight / 2f + 70, OnBack);
        o.SetLayerRecursively(o.Layer);
    }
    // A rating's chip: its picture at the left, its caption over its value.
    private static (UISprite Icon, UILabel Value) AddRatingChip(SceneObject parent, string name, string captionKey, string icon, float x)
    {
        SceneObject chip = parent.AddChild(name);
        chip.Transform.LocalPosition = new Vector3(x, -186, 0);
        // A plate in a gold rim with a lighter band along its top; the picture in a warm glow at its left.
        UiTemplates.AddSprite(chip, "Rim", ChipRimColor, ChipWidth + 2 * ChipRim, ChipHeight + 2 * ChipRim, 2);
        UiTemplates.AddSprite(chip, "Back", ChipColor, ChipWidth, ChipHeight, 3);
        UiTemplates.AddSprite(chip, "Band", ChipBandColor, ChipWidth, ChipHeight / 3, 4, 0, ChipHeight / 2f - ChipHeight / 6f);
        UiTemplates.AddArtSprite(chip, "Glow", ScreenWidgets.EmptyHaloSprite, ChipIconSize + 40, ChipHeight, 5, -ChipWidth / 2f + 50, 0).Color = ChipGlowColor;
        UISprite picture = UiTemplates.AddArtSprite(chip, "Icon", icon, ChipIconSize, ChipIconSize, 6, -ChipWidth / 2f + 50, 0);
        UILabel caption = ScreenWidgets.AddLocalizedLabel(chip, "Caption", captionKey, 24, ShellTemplates.TextColor, 6, -ChipWidth / 2f + 100, 20);
        caption.Pivot = UIPivot.Left;
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.SetDimensions(ChipWidth - 110, 28);
        caption.Text = TextManager.ParseAndFormat(captionKey);
        // The rating itself in large gold figures under its caption.
        UILabel value = UiTemplates.AddLabel(chip, "Value", "", ValueFontSize, UiPalette.Gold, 6, -ChipWidth / 2f + 100, -14);
        value.Effect = LabelEffect.Outline;
        value.EffectColor = UiPalette.TitleShadow;
        value.Pivot = UIPivot.Left;
        value.Overflow = LabelOverflow.ShrinkContent;
        value.SetDimensions(ChipWidth - 110, ValueFontSize + 8);
        return (picture, value);
    }

}
