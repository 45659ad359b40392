using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The one check of a zone event's stamina before its battle starts or restarts, and the sale of a
/// full stamina refill for premium currency. A call remembers its actions and the active zone
/// event, runs one dialog flow, then reports success or failure exactly once and forgets them. A
/// refill priced below 1 (an event whose end price lies below its start price runs into it) is
/// refused: it is never sold, and the player is told so.
/// </summary>
public static class ZoneGMEventStaminaPipeline
{
    public const string StaminaForPremiumMessage = "gmevent_buy_stamina_for_premium";
    public const string NotEnoughStaminaForStartMessage = "gmevent_zone_no_stamina_restart";

    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string BuyForPremium = StaminaForPremiumMessage;
        public const string NoStamina = NotEnoughStaminaForStartMessage;
        public const string NotEnoughPremium = "warning_notenough_premium";
        public const string RefillRefused = "gmevent_stamina_refill_refused";
    }

    private static Action? s_onSuccess;
    private static Action? s_onFail;
    private static ZoneGMEvent? s_zoneEvent;
    private static IZoneGMEventManager? s_manager;
    private static ModalController? s_modal;
    private static int s_price = -1;

    static ZoneGMEventStaminaPipeline() => World.RegisterStaticReset(Cleanup);

    /// <summary>The price of the refill on offer now; -1 while no flow runs.</summary>
    public static int StaminaPrice => s_price;

    /// <summary>True when the stamina suffices (the success action has run); false once the warning flow started.</summary>
    public static bool CheckStaminaForSessionStart(IZoneGMEventManager manager, Action? onSuccess, Action? onFail) => Check(manager, onSuccess, onFail);

    /// <summary>The same check before a restart, with no failure action.</summary>
    public static bool CheckStaminaForSessionRestart(IZoneGMEventManager manager, Action? onSuccess) => Check(manager, onSuccess, null);

    /// <summary>Offers the refill for premium currency through the premium check (which may lead to the shop).</summary>
    public static void BuyStamina(IZoneGMEventManager manager, Action? onSuccess, Action? onFail)
    {
        if (!Init(manager, onSuccess, onFail)) return;
        BuyForPremiumRequest(true);
    }

    private static bool Check(IZoneGMEventManager manager, Action? onSuccess, Action? onFail)
    {
        if (!Init(manager, onSuccess, onFail)) return false;
        if (ZoneGMEventsExt.IsStaminaEnoughForSession(Progression()))
        {
            InvokeSuccess();
            return true;
        }
        if (s_modal is not { } modal)
        {
            InvokeFail();
            return false;
        }
        modal.Alert(Keys.WarningTitle, Keys.NoStamina, () => BuyForPremiumRequest(false));
        return false;
    }

    /// <summary>Remembers the flow and prices the refill; false (failure reported) without an active zone event.</summary>
    public static bool Init(IZoneGMEventManager manager, Action? onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(manager);
        s_onSuccess = onSuccess;
        s_onFail = onFail;
        s_manager = manager;
        s_zoneEvent = manager.GetActive();
        if (s_zoneEvent is null)
        {
            Log.Error(LogChannels.Client, "No active ZoneEvent found");
            InvokeFail();
            return false;
        }
        s_modal = Ui.Get<ModalController>();
        s_price = ZoneGMEventsExt.GetCurrentStaminaPrice(s_zoneEvent, Progression());
        return true;
    }

    /// <summary>The refill offer: its question with the price, then the shop path or the plain balance check.</summary>
    public static void BuyForPremiumRequest(bool shop)
    {
        if (s_zoneEvent is null) return;
        if (s_price < 1)
        {
            Log.Warning(LogChannels.Client, "The zone event's stamina refill is priced {0}; it is not sold", s_price);
            if (s_modal is { } refused) refused.Alert(Keys.WarningTitle, Keys.RefillRefused, InvokeFail);
            else InvokeFail();
            return;
        }
        if (s_modal is not { } modal)
        {
            InvokeFail();
            return;
        }
        modal.BuyConfirm(Keys.WarningTitle, Keys.BuyForPremium, ResourceTypes.Premium, s_price, () =>
        {
            if (shop) BuyThroughShop();
            else BuyWithoutShop();
        }, InvokeFail);
    }

    private static void BuyThroughShop()
    {
        int price = s_price;
        ResourcesModalWindows.CheckPremiumAndBuy(price, () =>
        {
            if (HaveEnoughPremium(price) && BuyRefill(price)) InvokeSuccess();
            else InvokeFail();
        }, () =>
        {
            // Gone to the shop: the flow ends without a report.
            if (ResourcesModalWindows.CancelToShop) Cleanup();
            else InvokeFail();
        }, null, false);
    }

    private static void BuyWithoutShop()
    {
        if (HaveEnoughPremium(s_price) && BuyRefill(s_price))
        {
            InvokeSuccess();
            return;
        }
        if (s_modal is { } modal) modal.Alert(Keys.WarningTitle, Keys.NotEnoughPremium, InvokeFail);
        else InvokeFail();
    }

    private static bool HaveEnoughPremium(int price) => Core.PlayerProfile?.Resources is { } resources && resources.HaveEnoughPremium(price, out _);

    private static bool BuyRefill(int price) => s_zoneEvent is { } zoneEvent && s_manager is { } manager && manager.BuyStamina(zoneEvent, price);

    private static GMEventProgression? Progression() =>
        s_zoneEvent is { } zoneEvent ? Core.PlayerProfile?.GMEventManager.GetProgression(zoneEvent.EventId) : null;

    public static void InvokeSuccess()
    {
        Action? success = s_onSuccess;
        Cleanup();
        success?.Invoke();
    }

    public static void InvokeFail()
    {
        Action? fail = s_onFail;
        Cleanup();
        fail?.Invoke();
    }

    public static void Cleanup()
    {
        s_onSuccess = null;
        s_onFail = null;
        s_zoneEvent = null;
        s_manager = null;
        s_modal = null;
        s_price = -1;
    }
}
