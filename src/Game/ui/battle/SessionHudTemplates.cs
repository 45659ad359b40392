namespace Korv.UserInterface;

/// <summary>The templates of the battle HUD's panels; each carries its panel component.</summary>
public static class SessionHudTemplates
{
    internal static void RegisterAll()
    {
        HudBuildTemplates.RegisterAll();
        Register<LevelPreviewController>(SessionUiController.LevelPreviewTemplate, Ui.UiMainLayerName);
        Register<SelectBossPanel>(SessionUiController.SelectBossPanelTemplate, Ui.UiMainLayerName);
        Register<NewItemNotifications>(SessionUiController.NewItemNotificationsTemplate, Ui.UiMainLayerName);
        Register<BossSpawnNotifications>(SessionUiController.BossSpawnNotificationsTemplate, Ui.UiMainLayerName);
        Register<SessionIndicatorsController>(SessionUiController.IndicatorsTemplate, Ui.UiMainLayerName);
        Register<MagicDeck>(SessionUiController.MagicDeckTemplate, Ui.UiMainLayerName);
        Register<EpveOpenChestWindow>(SessionUiController.EpveOpenChestTemplate, Ui.UiWindowsLayerName);
        Register<CinematicUiController>(SessionUiController.CinematicTemplate, Ui.CinematicLayerName);
    }

    private static void Register<T>(string template, string layer) where T : UIControllerSubordinate<SessionUiController>, new() =>
        UiTemplates.Register(template, layer, o => o.AddComponent<T>());
}
