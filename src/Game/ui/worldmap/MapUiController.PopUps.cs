namespace Korv.UserInterface;

// The map HUD hosts the point pop-ups: made with their selector on the first look-up after the HUD made its parts
// (the selector, a pop-up, the reroll pop-up), and closed at once.
public sealed partial class MapUiController
{
    private WorldMapPopUpDecorator? _popUps;
    private ChangeBattlePopUp? _changeBattlePopUp;

    /// <summary>The battle reroll pop-up; none before the HUD made its parts.</summary>
    public ChangeBattlePopUp? ChangeBattlePopUp
    {
        get
        {
            MakeDuePopUps();
            return _changeBattlePopUp;
        }
    }

    /// <summary>The battle reroll pop-up as it stands: none while the pop-ups are not made (none is open then).</summary>
    public ChangeBattlePopUp? MadeChangeBattlePopUp => _changeBattlePopUp;

    /// <summary>The selector of the point pop-ups; none before the HUD made its parts.</summary>
    public WorldMapPopUpDecorator? PopUps
    {
        get
        {
            MakeDuePopUps();
            return _popUps;
        }
    }

    /// <summary>The registered pop-up of that class; an unregistered class is a not-supported error.</summary>
    public T GetPopUp<T>() where T : class, IWorldMapPopUp =>
        (PopUps ?? throw new InvalidOperationException("The map HUD has not made its point pop-ups")).GetPopUp<T>();

    partial void MakeDuePopUps()
    {
        if (!_popUpsDue) return;
        _popUpsDue = false;
        WorldMapPopUp.RegisterTemplate();
        WorldMapPopUp popUp = CreateSubordinate<MapUiController, WorldMapPopUp>(WorldMapPopUp.Template)
            ?? throw new InvalidOperationException($"The template \"{WorldMapPopUp.Template}\" holds no {nameof(WorldMapPopUp)}");
        ExploreZonePopUp.RegisterTemplate();
        ExploreZonePopUp explore = CreateSubordinate<MapUiController, ExploreZonePopUp>(ExploreZonePopUp.Template)
            ?? throw new InvalidOperationException($"The template \"{ExploreZonePopUp.Template}\" holds no {nameof(ExploreZonePopUp)}");
        _popUps = new WorldMapPopUpDecorator([popUp, explore, .. CreateAreaPopUps()]);
        // A host installed in their place (a test's) stays.
        _popUpDecorator ??= _popUps;
        ChangeBattlePopUp.RegisterTemplate();
        _changeBattlePopUp = CreateSubordinate<MapUiController, ChangeBattlePopUp>(ChangeBattlePopUp.Template);
        _changeBattlePopUp?.Hide();
    }

    // The pop-ups of the castle's and the zone event's areas.
    private IEnumerable<IWorldMapPopUp> CreateAreaPopUps()
    {
        CastlePointPopUp.RegisterTemplate();
        CastleBonusPointPopUp.RegisterTemplate();
        ZoneGMEventPointPopUp.RegisterTemplate();
        return
        [
            CreateSubordinate<MapUiController, CastlePointPopUp>(CastlePointPopUp.Template) ?? throw new InvalidOperationException("No castle pop-up"),
            CreateSubordinate<MapUiController, CastleBonusPointPopUp>(CastleBonusPointPopUp.Template) ?? throw new InvalidOperationException("No castle bonus pop-up"),
            CreateSubordinate<MapUiController, ZoneGMEventPointPopUp>(ZoneGMEventPointPopUp.Template) ?? throw new InvalidOperationException("No zone event pop-up"),
        ];
    }
}
