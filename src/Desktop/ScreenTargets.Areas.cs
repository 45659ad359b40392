/*
 * Turns the names input scripts use for map areas, their pop-ups and the zone-event window into
 * screen points. SpecialAreas answers for the map and ZoneEventWindow for the window; each first
 * checks that its screen is open and uncovered, then splits the name with TargetName.Of and picks
 * the element. Null means the target cannot be pointed at now, while a name that matches no target
 * goes to Unknown. Nothing is kept between calls: the live UI is read again each time.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

// The castle's and the zone event's areas of the map and the zone-event window, for input scripts.
internal static partial class ScreenTargets
{
    /// <summary>
    /// The screen checks run before the name is parsed, so a misspelled name reaches Unknown only
    /// while the map is open with no window or dialog over it; until then it gives null like any
    /// other.
    /// </summary>
    private static Vector2? SpecialAreas(string name)
    {
        // A missing WindowController does not block the map, as the pattern fails on null; only
        // one that reports active windows does.
        if (Ui.Get<WorldmapUIController>() is not { Enabled: true } map || Ui.Get<WindowController>() is { HasActiveWindows: true }) return null;
        if (Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        // Gates the markers on the map, whose place on the screen shifts while the camera moves.
        // The pop-up buttons further down do not consult it.
        bool still = !map.CameraIsMoving && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true };
        static Vector2? Button(SceneObject? button) => button is { ActiveInHierarchy: true } ? OnScreen(button.GetComponent<UISprite>()) : null;
        PopUps? popUps = Ui.Get<MapUiController>()?.PopUps is { } p ? new PopUps(p) : null;
        switch (what)
        {
            // This area is recognised by its name, the ones below by the type of the current area.
            case "area-castle-entrance":
                return still && map.CurrentAreaName == ConstantData.WorldMapAreas.MainArea.Name && map.CastleEntrance is { } entrance ? OnScreen(entrance.Marker) : null;
            case "area-castle-point":
                return still && map.CurrentArea is CastleWorldMapArea castle ? OnScreen(castle.CastlePoint.Marker) : null;
            case "area-bonus-point":
                // The index counts only the active views, in the order of the dictionary's values:
                // with views shown, hidden, shown, index 1 is the third. An index past the end
                // gives null.
                return still && map.CurrentArea is CastleWorldMapArea bonusArea && index >= 0
                    && bonusArea.BonusPointViews.Values.Where(v => v.SceneObject.ActiveSelf).ElementAtOrDefault(index) is { } bonus ? OnScreen(bonus.Marker) : null;
            case "area-event-point":
                return still && map.CurrentArea is ZoneGMEventWorldMapArea zone ? OnScreen(zone.ZoneEventPointView.Marker) : null;
            // An unknown argument reaches Unknown only while the pop-up is shown; otherwise the
            // guard fails and the shared case below answers null.
            case "area-castle" when popUps?.Castle is { Shown: true } castlePopUp:
                return arg switch
                {
                    "defend" => Button(castlePopUp.attackBtn),
                    "replay" => Button(castlePopUp.replayBtn),
                    "collect" => Button(castlePopUp.collectBtn),
                    "stamina" => Button(castlePopUp.staminaAddBtn),
                    _ => Unknown(name),
                };
            case "area-event" when popUps?.Event is { Shown: true } eventPopUp:
                return arg switch
                {
                    "attack" => Button(eventPopUp._attackBtn),
                    "scout" => Button(eventPopUp._scoutBtn),
                    "stamina" => Button(eventPopUp._staminaAddBtn),
                    _ => Unknown(name),
                };
            case "area-bonus" when popUps?.Bonus is { Shown: true } bonusPopUp:
                return arg == "attack" ? Button(bonusPopUp.attackBtn?.SceneObject) : Unknown(name);
            // Reached when a guard above failed: the name is known but its pop-up is not shown, so
            // the answer is null, not Unknown.
            case "area-castle" or "area-event" or "area-bonus":
                return null;
            default:
                return Unknown(name);
        }
    }

    /// <summary>
    /// Puts off each GetPopUp call until its property is read, so only the guard of the case being
    /// matched looks up its pop-up.
    /// </summary>
    private readonly struct PopUps(WorldMapPopUpDecorator popUps)
    {
        public CastlePointPopUp Castle => popUps.GetPopUp<CastlePointPopUp>();

        public ZoneGMEventPointPopUp Event => popUps.GetPopUp<ZoneGMEventPointPopUp>();

        public CastleBonusPointPopUp Bonus => popUps.GetPopUp<CastleBonusPointPopUp>();
    }

    // The zone-event window's tabs and the parts of its shown tab, while it is the top window without a dialog over it.
    private static Vector2? ZoneEventWindow(string name)
    {
        WindowController? windows = Ui.Get<WindowController>();
        // Unlike on the map, a missing WindowController gives null here. The window must be
        // enabled and its context the active one.
        if (windows?.ZoneEventWindow is not { Enabled: true } window || windows.ActiveContext is not ZoneEventWindowContext context) return null;
        if (Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        (string what, _, int index) = TargetName.Of(name);
        // A panel whose tab is not selected stays null, so its targets fall through the null
        // checks below to null.
        ZoneEventShopPanel? shop = context.SelectedTab == ZoneEventWindowController.ShopPanelIndex ? window.ShopPanel : null;
        ZoneEventRatingPanel? rating = context.SelectedTab == ZoneEventWindowController.RatingPanelIndex ? window.RatingPanel : null;
        ZoneEventRewardsPanel? rewards = context.SelectedTab == ZoneEventWindowController.RewardsPanelIndex ? window.RewardsPanel : null;
        // The arms with an index guard need the joint arm near the end: a negative index lands
        // there and gives null instead of Unknown. Row offsets start from half the width to the
        // left, so a width of 200 would give x = -100 + 10 = -90.
        return what switch
        {
            "zevent-tab" when index >= 0 => Shown(window.TabButtons.ElementAtOrDefault(index)),
            "zevent-back" => Shown(window.BackButton),
            "zevent-slot" when index >= 0 => shop?.Cells.ElementAtOrDefault(index) is { SceneObject.ActiveSelf: true } cell
                ? OnScreen(cell._back, SlotEdge) : null,
            "zevent-free-refresh" => Shown(shop?.FreeRefreshButton),
            "zevent-paid-refresh" => Shown(shop?.PaidRefreshButton),
            // A line once the chain's answers are in, at its left end clear of its texts and of a podium place's medal.
            "zevent-line" when index >= 0 => rating is { Loading: false } && rating.Lines.ElementAtOrDefault(index) is { IsSeparator: false } line
                ? OnScreen(line.Back, new Vector3(-ZoneEventRatingPanel.LineWidth / 2f + 3f, 0f, 0f)) : null,
            "zevent-reward" when index >= 0 => rewards?.Rows.ElementAtOrDefault(index) is { } row
                ? OnScreen(row.Back, new Vector3(-PvpRewardItemView.Width / 2f + 10f, 0f, 0f)) : null,
            "zevent-current" => rewards?.CurrentReward is { } current ? OnScreen(current.Back, new Vector3(-PvpRewardItemView.Width / 2f + 10f, 0f, 0f)) : null,
            "zevent-claim" => Shown(rewards?.CurrentReward is { ClaimShown: true } claim ? claim.ClaimButton : null),
            "zevent-tab" or "zevent-slot" or "zevent-line" or "zevent-reward" => null,
            _ => Unknown(name),
        };
    }
}
