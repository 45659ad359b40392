namespace Korv.UserInterface;

// The map HUD hosts the point pop-ups: made with their selector on first use and closed at once.
public sealed partial class MapUiController
{
    private WorldMapPopUpDecorator? _popUpMenu;

    /// <summary>The point pop-up of the map, as one object.</summary>
    public IWorldMapPopUp PopUpMenu => PopUps;

    /// <summary>The selector of the point pop-ups.</summary>
    public WorldMapPopUpDecorator PopUps => _popUpMenu ??= CreatePopUps();

    /// <summary>The registered pop-up of that class; an unregistered class is a not-supported error.</summary>
    public T GetPopUp<T>() where T : class, IWorldMapPopUp => PopUps.GetPopUp<T>();

    private WorldMapPopUpDecorator CreatePopUps()
    {
        WorldMapPopUp.RegisterTemplate();
        WorldMapPopUp popUp = CreateSubordinate<MapUiController, WorldMapPopUp>(WorldMapPopUp.Template)
            ?? throw new InvalidOperationException($"The template \"{WorldMapPopUp.Template}\" holds no {nameof(WorldMapPopUp)}");
        return new WorldMapPopUpDecorator(popUp);
    }
}
