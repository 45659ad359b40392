using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The pop-up of a zone that can be bought: its title and the button that unlocks it for Lumen.</summary>
public sealed class ExploreZonePopUp : BasePointPopUp, IWorldMapPopUp
{
    public const string Template = "WorldMap/ExploreZonePopUp";

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "popup_title_open_zone";
        public const string Open = "popup_btn_open_zone";
    }

    public UILabel? _titleLabel;
    public SceneObject? _openZoneGo;
    public UILabel? _openZonePriceLabel;

    /// <summary>The Lumen's mark after the price, the currency a land is bought for.</summary>
    public UISprite? _openZonePriceIcon;

    /// <summary>The side of the Lumen's mark after the price.</summary>
    public const int PriceIconSize = 30;
    private WorldMapZone? _activeZone;

    /// <summary>The zone the pop-up was opened for last; kept after it closes.</summary>
    public WorldMapZone? ActiveZone => _activeZone;

    public string TitleText => _titleLabel?.Text ?? "";

    public string PriceText => _openZonePriceLabel?.Text ?? "";

    public bool OpenShown => _openZoneGo is { ActiveSelf: true };

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var popUp = o.AddComponent<ExploreZonePopUp>();
        SceneObject tableObj = SpecialPopUpParts.Frame(o, popUp, 400, height: 210, padding: 14);
        var buttons = tableObj.AddChild("1Open");
        var open = ScreenWidgets.AddButton(buttons, "Open", Keys.Open, ShellTemplates.ButtonColor, 350, 90, 3, 0, 0, null);
        popUp._openZoneGo = open.SceneObject;
        open.SceneObject.AddComponent<TutorialElement>()._id = UnlockZoneScenario.PopUpUnlockZone;
        popUp._openZonePriceLabel = UiTemplates.AddLabel(open.SceneObject, "Price", "", 36, ScreenWidgets.ButtonTextColor, 5, 80, 0);
        ScreenWidgets.AddIcon(open, "hud:open", 36, 40);
        // Icon, caption and price side by side: the caption starts past the icon and ends before the price, the price ends at the
        // Lumen's mark, which stands at the button's right rim: the player reads what the land costs in.
        if (ScreenWidgets.Caption(open) is { } caption)
        {
            caption.Pivot = UIPivot.Left;
            caption.Transform.LocalPosition = new Vector3(-120, 0, 0);
            caption.MaxWidth = 140;
        }
        popUp._openZonePriceLabel.Pivot = UIPivot.Right;
        popUp._openZonePriceLabel.Transform.LocalPosition = new Vector3(118, 0, 0);
        popUp._openZonePriceIcon = UiTemplates.AddArtSprite(open.SceneObject, "PriceIcon", WorldMapLayout.LumenIcon, PriceIconSize, PriceIconSize, 5, 142, 0);
        var title = tableObj.AddChild("2Title");
        popUp._titleLabel = UiTemplates.AddLabel(title, "Label", "", 38, ShellTemplates.TextColor, 2);
    }

    protected override void OnCreated()
    {
        ScreenWidgets.Bind(_openZoneGo?.GetComponent<UIButton>(), OnOpenZone);
        base.OnCreated();
    }

    public void Show(object point)
    {
        if (point is WorldMapZone zone) Show(zone);
    }

    /// <summary>Opens the pop-up for the zone at its pivot with its price, or closes it when fully open for that zone.</summary>
    public void Show(WorldMapZone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (Shown && _activeZone is { } active && active.Info.Name == zone.Info.Name)
        {
            Hide();
            return;
        }
        _activeZone = zone;
        _openZoneGo?.SetActive(true);
        _openZonePriceLabel?.Text = zone.Price.ToString(CultureInfo.InvariantCulture);
        _titleLabel?.Text = TextManager.ParseAndFormat(Keys.Title);
        ShowAt(zone.Pivot?.Transform ?? zone.Transform);
    }

    public void HideForPoint(object point)
    {
        if (point is WorldMapZone zone) HideForPoint(zone);
    }

    public void HideForPoint(WorldMapZone zone)
    {
        if (Shown && ReferenceEquals(zone, _activeZone)) Hide();
    }

    /// <summary>Closes the pop-up and unlocks the zone for its price, offering the missing Lumen for premium currency first.</summary>
    public void OnOpenZone()
    {
        if (_activeZone is not { } zone) return;
        Hide();
        int price = zone.Price;
        string name = zone.Info.Name ?? zone.ZoneName;
        ResourcesModalWindows.CheckLumenAndBuy(price, () =>
        {
            Core.PlayerProfile?.UnlockZone(name, false, false, true);
            Ui.Get<WorldmapUIController>()?.WorldMapZoom?.InvokeZoomEvent();
        }, null, new StatisticData { st2 = nameof(CurrencyAction.ZoneUnlock) }, false);
    }
}
