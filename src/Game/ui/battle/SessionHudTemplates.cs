/*
 * Ties the battle HUD's template names to a UI layer and a way to build the object: a builder
 * method of another class where one is passed, or, through the generic helper, just a panel
 * component added to the object.
 */
namespace Korv.UserInterface;

/// <summary>The templates of the battle HUD's panels; each carries its panel component.</summary>
public static class SessionHudTemplates
{
    internal static void RegisterAll()
    {
        HudBuildTemplates.RegisterAll();
        Register<LevelPreviewController>(SessionUiController.LevelPreviewTemplate, Ui.UiMainLayerName);
        Register<SelectBossPanel>(SessionUiController.SelectBossPanelTemplate, Ui.UiMainLayerName);
        UiTemplates.Register(SessionUiController.NewItemNotificationsTemplate, Ui.UiMainLayerName, NewItemNotifications.Build);
        UiTemplates.Register(SessionUiController.BossSpawnNotificationsTemplate, Ui.UiMainLayerName, HudInfoTemplates.BuildBossSpawnNotifications);
        UiTemplates.Register(SessionUiController.IndicatorsTemplate, Ui.UiMainLayerName, HudInfoTemplates.BuildIndicators);
        UiTemplates.Register(SessionUiController.MagicDeckTemplate, Ui.UiMainLayerName, HudInfoTemplates.BuildMagicDeck);
        Register<EpveOpenChestWindow>(SessionUiController.EpveOpenChestTemplate, Ui.UiWindowsLayerName);
        UiTemplates.Register(SessionUiController.CinematicTemplate, Ui.CinematicLayerName, HudInfoTemplates.BuildCinematic);
    }

    /// <summary>
    /// The builder adds only the component, so T has to make its own widgets: SelectBossPanel does
    /// it once, on its first Enable or Show, and EpveOpenChestWindow in Awake.
    /// </summary>
    private static void Register<T>(string template, string layer) where T : UIControllerSubordinate<SessionUiController>, new() =>
        UiTemplates.Register(template, layer, o => o.AddComponent<T>());
}
