using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

// The right-hand column's ways into the castle's and the zone event's areas: the castle button and
// the event area button switch to their area and back (their caption then says "Map"), and the
// window button, shown in either area, opens the castle window there or the zone-event window.
public sealed partial class MapUiController
{
    [TextKeySource]
    public const string BackToMapKey = "hud_btn_back_to_map";

    private bool _areaCaptionsSubscribed;

    private void BindAreaButtons()
    {
        ScreenWidgets.Bind(_eventAreaButton?.GetComponent<UIButton>(), GoToWorldMapAreaFromEvent);
        ScreenWidgets.Bind(_eventAreaUiButton?.GetComponent<UIButton>(), ShowZoneGmEventUi);
        if (_areaCaptionsSubscribed) return;
        _areaCaptionsSubscribed = true;
        WorldmapUIController.AreaSwiched += OnAreaSwitched;
    }

    protected override void OnDestroy()
    {
        if (_areaCaptionsSubscribed) WorldmapUIController.AreaSwiched -= OnAreaSwitched;
        _areaCaptionsSubscribed = false;
        base.OnDestroy();
    }

    /// <summary>The pictures of the column's area buttons, each the one its caption names: the map, the castle, the event's book.</summary>
    public const string BackToMapIcon = "icon_world_map", CastleIcon = "icon_castle", EventWindowIcon = "icon_event_book", EventAreaIcon = "icon_event_area";

    // The area the column's captions and pictures were last set for; the main area until a switch.
    private string? _facesArea;

    // Inside its area a button leads back to the map.
    private void OnAreaSwitched(ConstantData.NamedWorldMapArea area)
    {
        _facesArea = area.Name;
        bool castle = area == ConstantData.WorldMapAreas.CastleArea, gmEvent = area == ConstantData.WorldMapAreas.GmEventArea;
        SetCaption(_castleAreaButton, castle ? BackToMapKey : ButtonKeys.Castle);
        SetArt(ButtonIcon(_castleAreaButton), castle ? BackToMapIcon : CastleIcon);
        SetCaption(_eventAreaButton, gmEvent ? BackToMapKey : ButtonKeys.EventArea);
        // The event area button otherwise shows the running event's own picture (set with the column's buttons).
        if (gmEvent) SetArt(_zoneEventButtonIcon, BackToMapIcon);
        // In the castle's area the window button opens the castle window.
        SetCaption(_eventAreaUiButton, castle ? ButtonKeys.Castle : ButtonKeys.EventWindow);
        SetArt(ButtonIcon(_eventAreaUiButton), castle ? CastleIcon : EventWindowIcon);
        // The column follows the area it now shows: a change it followed while the switch waited behind
        // the tint went by the area it left (and so hid the window button the area button had shown).
        UpdateRightButtons(area.Name);
    }

    private static UISprite? ButtonIcon(SceneObject? button) => button?.Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>();

    // Whether the event area button leads back to the map now, and so shows the map's picture, not the event's.
    private bool EventAreaButtonLeadsBack => _facesArea == ConstantData.WorldMapAreas.GmEventArea.Name;

    private static void SetCaption(SceneObject? button, string key)
    {
        if (button?.Transform.Find("Caption")?.SceneObject.GetComponent<UILocalize>() is not { } localize) return;
        localize.key = key;
        localize.OnLocalize();
    }

    /// <summary>The event area button: into the zone event's area while an event runs, or back to the main area from it.</summary>
    public void GoToWorldMapAreaFromEvent()
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return;
        string area = map.CurrentAreaName;
        Ui.ResetTouches();
        if (area != ConstantData.WorldMapAreas.GmEventArea.Name)
        {
            if (ActiveZoneEvent is null) return;
            map.SwitchToGmEventArea(null);
            ShowZoneEventCurrency();
        }
        else
        {
            map.SwitchToWorldMapAreaBack();
            HideZoneEventCurrency();
        }
        UpdateAreaUiButton(area != ConstantData.WorldMapAreas.GmEventArea.Name);
    }

    /// <summary>The castle button: into the castle's area once the castle is open, or back to the main area from it.</summary>
    public void GoToWorldMapAreaFromCastle()
    {
        if (!IsCastleOpen() || Ui.Get<WorldmapUIController>() is not { } map) return;
        SetLocked(_castleAreaButton, false);
        string area = map.CurrentAreaName;
        Ui.ResetTouches();
        if (area != ConstantData.WorldMapAreas.CastleArea.Name)
        {
            map.SwitchToCastleArea(null);
            ShowCastleEventCurrency();
        }
        else
        {
            map.SwitchToWorldMapAreaBack();
            HideZoneEventCurrency();
        }
        UpdateAreaUiButton(area != ConstantData.WorldMapAreas.CastleArea.Name);
    }

    private void UpdateAreaUiButton(bool shown)
    {
        if (SetShown(_eventAreaUiButton, shown)) LayOutRightButtons();
    }

    /// <summary>The window button: the castle window in the castle's area, else the zone-event window.</summary>
    public void ShowZoneGmEventUi()
    {
        Ui.ResetTouches();
        if (CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name && RunningGame.Current?.InBattle != true)
        {
            ShowCastleWindow();
            return;
        }
        if (ActiveZoneEvent is null) return;
        Ui.ShowWindow(new ZoneEventWindowContext());
    }
}
