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
    public const string RatingsKey = "season_window_ratings";

    public const int FrameWidth = 1000, FrameHeight = 700;

    private UITexture? _banner;
    private UiTextureAutoLoader? _bannerLoader;
    private UIButton? _backButton;
    private UILabel? _seasonLine;
    private UILabel? _ratingsLine;

    /// <summary>The season's number and time left, or that none runs.</summary>
    public string SeasonText => _seasonLine?.Text ?? "";

    /// <summary>The player's league and PvP ratings.</summary>
    public string RatingsText => _ratingsLine?.Text ?? "";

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
        _ratingsLine!.Text = TextManager.ParseAndFormat(RatingsKey, profile.Data.LeagueRatingCache,
            ((int)Math.Round(profile.Data.CachedPvpRating)).ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        bannerObj.Transform.LocalPosition = new Vector3(0, 50, 0);
        _banner = bannerObj.AddComponent<UITexture>();
        _banner.Depth = 2;
        _banner.SetDimensions(BannerArt.SeasonWidth * 3 / 5, BannerArt.SeasonHeight * 3 / 5);
        _seasonLine = UiTemplates.AddLabel(o, "Season", "", 34, ShellTemplates.TextColor, 3, 0, -145);
        _seasonLine.Overflow = LabelOverflow.ShrinkContent;
        _seasonLine.SetDimensions(FrameWidth - 80, 46);
        _ratingsLine = UiTemplates.AddLabel(o, "Ratings", "", 28, ScreenWidgets.EmptyLineColor, 3, 0, -195);
        _ratingsLine.Overflow = LabelOverflow.ShrinkContent;
        _ratingsLine.SetDimensions(FrameWidth - 80, 40);
        _bannerLoader = new UiTextureAutoLoader { _target = _banner };
        bannerObj.SetActive(false);
        _backButton = ScreenWidgets.AddButton(o, "Back", BackKey, ShellTemplates.ButtonColor, 300, 80, 3, 0, -FrameHeight / 2f + 70, OnBack);
        o.SetLayerRecursively(o.Layer);
    }
}
