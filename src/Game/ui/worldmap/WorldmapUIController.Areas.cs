using System.Collections;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The castle's and the zone event's areas: switching to them (each set up anew for the profile's
/// castle or the event active then), the travel to the castle, and the zone-event area kept up to
/// date after a battle or an events update (an event that ended takes the player back to the main
/// area, where its end is told).
/// </summary>
public sealed partial class WorldmapUIController
{
    public const string NoActiveZoneEvent = "No active zone event";

    [TextKeySource]
    public static class AreaKeys
    {
        public const string EventEndedTitle = "gmevent_zone_ended_alert_title";
        public const string EventEndedMessage = "gmevent_zone_ended_alert_message";
    }

    private RoutineHandle? _eventEndedRoutine;

    public CastleWorldMapArea? CastleArea => _mapAreasCache.GetValueOrDefault(ConstantData.WorldMapAreas.CastleArea.Name) as CastleWorldMapArea;

    public ZoneGMEventWorldMapArea? ZoneEventArea => _mapAreasCache.GetValueOrDefault(ConstantData.WorldMapAreas.GmEventArea.Name) as ZoneGMEventWorldMapArea;

    /// <summary>The castle's entrance on the main area; none when the map file places none.</summary>
    public CastleWorldMapView? CastleEntrance =>
        _mapAreasCache.GetValueOrDefault(ConstantData.WorldMapAreas.MainArea.Name)?.SceneObject.GetComponentsInChildren<CastleWorldMapView>(true).FirstOrDefault();

    /// <summary>The zone event's area set up for the active event, then shown behind the tint; without an active event it is refused.</summary>
    public void SwitchToGmEventArea(Action? onFinished)
    {
        if (ZoneEventArea is not { } area) return;
        if (Core.PlayerProfile?.GMEventManager.Zones.GetActive() is not { } zoneEvent) throw new InvalidOperationException(NoActiveZoneEvent);
        area.InitWithZoneEvent(zoneEvent);
        SwitchAreaWithTint(area, onFinished);
    }

    /// <summary>The castle's area set up for the profile's castle, then shown behind the tint.</summary>
    public void SwitchToCastleArea(Action? onFinished)
    {
        if (CastleArea is not { } area) return;
        area.Init();
        area.InitBonusPoints();
        SwitchAreaWithTint(area, onFinished);
    }

    /// <summary>Travels to the castle's entrance, then enters the castle's area.</summary>
    public void StartGoToCastle(Transform castleTransform)
    {
        ArgumentNullException.ThrowIfNull(castleTransform);
        StartTravel(GoToCastle(castleTransform));
    }

    private IEnumerator GoToCastle(Transform castleTransform)
    {
        yield return ZoomAndMoveCamera(castleTransform.Position);
        MapShip?.Goto(castleTransform);
        yield return new WaitForSeconds(0.5f);
        Ui.Get<MapUiController>()?.GoToWorldMapAreaFromCastle();
    }

    // The shown zone-event area follows its event; once the event is gone the map goes back to the main area.
    private void CheckActiveZoneEvent(bool afterSession)
    {
        _ = afterSession;
        if (CurrentArea is not ZoneGMEventWorldMapArea area) return;
        if (Core.PlayerProfile?.GMEventManager.Zones.GetActive() is { } zoneEvent)
        {
            area.UpdateWithZoneEvent(zoneEvent);
            return;
        }
        if (_eventEndedRoutine is not null) return;
        IEnumerator ended = ShowEventEndedTask();
        _eventEndedRoutine = Core.Instance != null ? Core.StartGlobalCoroutine(ended) : StartRoutine(ended);
    }

    private IEnumerator ShowEventEndedTask()
    {
        while (RunningGame.Current?.InBattle == true) yield return null;
        yield return new WaitForSeconds(0.5f);
        _eventEndedRoutine = null;
        SwitchArea(ConstantData.WorldMapAreas.MainArea, () =>
        {
            Ui.Get<MapUiController>()?.HideZoneEventCurrency();
            Ui.Get<MapUiController>()?.UpdateRightButtons();
            Ui.Get<ModalController>()?.Alert(AreaKeys.EventEndedTitle, AreaKeys.EventEndedMessage, null);
        });
    }
}
