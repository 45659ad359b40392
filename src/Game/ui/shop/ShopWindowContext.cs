namespace Korv.UserInterface;

/// <summary>The tabs of the shop window.</summary>
public enum ShopPanel
{
    None = 0,
    MainTab = 1,
    RandomShop = 2,
    DailyOffers = 3,
    WeeklyOffers = 4,
    ContextOffers = 5,
}

/// <summary>Opens the shop window at a tab; the window writes the chosen tab back into <see cref="State"/>.</summary>
public class ShopWindowContext : WindowContext
{
    public ShopWindowContext(ShopPanel state)
    {
        State = state;
        AnimOptions.ShowTint = false;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.TopInfoPanel;
        AnimOptions.Counters = CountersOver.Shown;
    }

    public ShopPanel State { get; set; }
}
