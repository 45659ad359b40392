using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The one check of a zone event's stamina before its battle starts or restarts, and the sale of a
/// full stamina refill for premium currency. Each call is a flow of its own with its actions, the
/// active zone event and the price: its dialogs act only for it, even when a later call started
/// another flow meanwhile, and it reports success or failure exactly once. A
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

    // The flow started last, for the price on offer.
    private static Flow? s_current;

    static ZoneGMEventStaminaPipeline() => World.RegisterStaticReset(Cleanup);

    /// <summary>The price of the refill the last flow offers; -1 once it has ended (or before any).</summary>
    public static int StaminaPrice => s_current is { Done: false } flow ? flow.Price : -1;

    /// <summary>True when the stamina suffices (the success action has run); false once the warning flow started.</summary>
    public static bool CheckStaminaForSessionStart(IZoneGMEventManager manager, Action? onSuccess, Action? onFail) => Start(manager, onSuccess, onFail)?.Check() ?? false;

    /// <summary>The same check before a restart, with no failure action.</summary>
    public static bool CheckStaminaForSessionRestart(IZoneGMEventManager manager, Action? onSuccess) => Start(manager, onSuccess, null)?.Check() ?? false;

    /// <summary>Offers the refill for premium currency through the premium check (which may lead to the shop).</summary>
    public static void BuyStamina(IZoneGMEventManager manager, Action? onSuccess, Action? onFail) => Start(manager, onSuccess, onFail)?.BuyForPremiumRequest(true);

    /// <summary>Forgets the flow on offer (its dialogs still end it once).</summary>
    public static void Cleanup() => s_current = null;

    // A flow with the active zone event and its price; null (failure reported) without an active zone event.
    private static Flow? Start(IZoneGMEventManager manager, Action? onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ZoneGMEvent? zoneEvent = manager.GetActive();
        if (zoneEvent is null)
        {
            Log.Error(LogChannels.Client, "No active ZoneEvent found");
            onFail?.Invoke();
            return null;
        }
        var flow = new Flow(manager, zoneEvent, onSuccess, onFail, Ui.Get<ModalController>());
        s_current = flow;
        return flow;
    }

    // The stamina check and the refill's sale for one zone event, at the price of the refill due now.
    private sealed class Flow
    {
        private readonly IZoneGMEventManager _manager;
        private readonly ZoneGMEvent _zoneEvent;
        private readonly ModalController? _modal;
        private readonly PremiumPurchaseFlow _sale;

        public Flow(IZoneGMEventManager manager, ZoneGMEvent zoneEvent, Action? onSuccess, Action? onFail, ModalController? modal)
        {
            _manager = manager;
            _zoneEvent = zoneEvent;
            _modal = modal;
            int price = ZoneGMEventsExt.GetCurrentStaminaPrice(zoneEvent, Progression());
            _sale = new PremiumPurchaseFlow(price, BuyRefill, onSuccess, onFail, OnEnd);
        }

        public int Price => _sale.Price;

        public bool Done => _sale.Done;

        public bool Check()
        {
            if (ZoneGMEventsExt.IsStaminaEnoughForSession(Progression()))
            {
                _sale.Succeed();
                return true;
            }
            if (_modal is not { } modal)
            {
                _sale.Fail();
                return false;
            }
            modal.Alert(Keys.WarningTitle, Keys.NoStamina, () => BuyForPremiumRequest(false));
            return false;
        }

        /// <summary>The refill offer: its question with the price, then the shop path or the plain balance check.</summary>
        public void BuyForPremiumRequest(bool shop)
        {
            if (Done) return;
            if (Price < 1)
            {
                Log.Warning(LogChannels.Client, "The zone event's stamina refill is priced {0}; it is not sold", Price);
                if (_modal is { } refused) refused.Alert(Keys.WarningTitle, Keys.RefillRefused, _sale.Fail);
                else _sale.Fail();
                return;
            }
            _sale.Offer(_modal, Keys.WarningTitle, Keys.BuyForPremium, shop, Keys.NotEnoughPremium);
        }

        private bool BuyRefill() => _manager.BuyStamina(_zoneEvent, Price);

        private GMEventProgression? Progression() => Core.PlayerProfile?.GMEventManager.GetProgression(_zoneEvent.EventId);

        private void OnEnd()
        {
            if (ReferenceEquals(s_current, this)) s_current = null;
        }
    }
}
