namespace Korv.UserInterface;

// The map HUD hosts the point pop-ups: made with their selector when the HUD creates its parts, and closed at once.
public sealed partial class MapUiController
{
    private WorldMapPopUpDecorator? _popUps;
    private ChangeBattlePopUp? _changeBattlePopUp;

    /// <summary>The battle reroll pop-up; none before the HUD made its parts.</summary>
    public ChangeBattlePopUp? ChangeBattlePopUp => _changeBattlePopUp;

    /// <summary>The selector of the point pop-ups; none before the HUD made its parts.</summary>
    public WorldMapPopUpDecorator? PopUps => _popUps;

    /// <summary>The registered pop-up of that class; an unregistered class is a not-supported error.</summary>
    public T GetPopUp<T>() where T : class, IWorldMapPopUp =>
        (_popUps ?? throw new InvalidOperationException("The map HUD has not made its point pop-ups")).GetPopUp<T>();

    partial void CreatePopUps()
    {
        WorldMapPopUp.RegisterTemplate();
        WorldMapPopUp popUp = CreateSubordinate<MapUiController, WorldMapPopUp>(WorldMapPopUp.Template)
            ?? throw new InvalidOperationException($"The template \"{WorldMapPopUp.Template}\" holds no {nameof(WorldMapPopUp)}");
        ExploreZonePopUp.RegisterTemplate();
        ExploreZonePopUp explore = CreateSubordinate<MapUiController, ExploreZonePopUp>(ExploreZonePopUp.Template)
            ?? throw new InvalidOperationException($"The template \"{ExploreZonePopUp.Template}\" holds no {nameof(ExploreZonePopUp)}");
        _popUps = new WorldMapPopUpDecorator([popUp, explore, .. CreateAreaPopUps()]);
        SetPopUpHost(_popUps);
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
