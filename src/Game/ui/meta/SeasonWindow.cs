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
/// A small window about the PvP season: its title and the season's banner in the player's
/// language, closed by its back button. Opened from the season line under the map's player badge.
/// </summary>
public sealed class SeasonWindowController : TitledWindow<SeasonWindowContext>
{
    [TextKeySource]
    public const string WindowTitleKey = "season_window_title";

    [TextKeySource]
    public const string BackKey = "season_window_back";

    public const int FrameWidth = 1000, FrameHeight = 700;

    private UITexture? _banner;
    private UiTextureAutoLoader? _bannerLoader;
    private UIButton? _backButton;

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
        bannerObj.Transform.LocalPosition = new Vector3(0, 0, 0);
        _banner = bannerObj.AddComponent<UITexture>();
        _banner.Depth = 2;
        _banner.SetDimensions(BannerArt.SeasonWidth * 4 / 5, BannerArt.SeasonHeight * 4 / 5);
        _bannerLoader = new UiTextureAutoLoader { _target = _banner };
        bannerObj.SetActive(false);
        _backButton = ScreenWidgets.AddButton(o, "Back", BackKey, ShellTemplates.ButtonColor, 300, 80, 3, 0, -FrameHeight / 2f + 70, OnBack);
        o.SetLayerRecursively(o.Layer);
    }
}
