using OstrelLog;

namespace Korv.UserInterface;

/// <summary>
/// The check a screen runs before it spends a timed event's currency: the spend goes ahead when the
/// player holds enough; otherwise, when one pack of the event's currency covers what is missing, the
/// pack is offered for premium currency. Each flow is its own object, so a dialog still open from an
/// earlier flow acts only for that flow, and a flow ends (success, failure or silently) once.
/// </summary>
public sealed class GMCurrencyPipeline
{
    [TextKeySource]
    public static class Keys
    {
        public const string BuyForPremiumMessage = "gmevent_buy_currency_for_premium";
        public const string BuyForPremiumRequiredMessage = "gmevent_buy_currency_for_premium_reqired";
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    /// <summary>What a check comes to before any dialog.</summary>
    public enum Outcome
    {
        Enough = 0,
        Offer = 1,
        Refused = 2,
    }

    private readonly BaseGMEvent _gmEvent;
    private readonly int _pack;
    private readonly PremiumPurchaseFlow _sale;

    private GMCurrencyPipeline(BaseGMEvent gmEvent, int pack, int packPrice, Action? onSuccess, Action? onFail)
    {
        _gmEvent = gmEvent;
        _pack = pack;
        _sale = new PremiumPurchaseFlow(packPrice, Grant, onSuccess, onFail);
    }

    /// <summary>Whether the flow has ended.</summary>
    public bool Done => _sale.Done;

    /// <summary>
    /// The rule of the check: enough held; or one pack (of size and price at least 1) covers the
    /// shortfall; or refused. Nothing required is an offer of the pack (the top-up before a roll of
    /// price 0), refused when there is no pack to sell.
    /// </summary>
    public static Outcome Check(int held, int required, int pack, int packPrice)
    {
        bool sellsPack = pack >= 1 && packPrice >= 1;
        if (required <= 0) return sellsPack ? Outcome.Offer : Outcome.Refused;
        if (held >= required) return Outcome.Enough;
        return sellsPack && pack >= required - held ? Outcome.Offer : Outcome.Refused;
    }

    /// <summary>The check before a spend of <paramref name="required"/> event currency.</summary>
    public static GMCurrencyPipeline RequireCurrency(BaseGMEvent gmEvent, int required, int pack, int packPrice, Action? onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        var flow = new GMCurrencyPipeline(gmEvent, pack, packPrice, onSuccess, onFail);
        int held = Manager?.GetProgression(gmEvent)?.GetCurrencyValue() ?? 0;
        switch (Check(held, required, pack, packPrice))
        {
            case Outcome.Enough:
                flow._sale.Succeed();
                break;
            case Outcome.Offer:
                flow.Offer(Keys.BuyForPremiumRequiredMessage);
                break;
            default:
                flow._sale.Fail();
                break;
        }
        return flow;
    }

    /// <summary>The event's currency pack on request (a top-up button).</summary>
    public static GMCurrencyPipeline BuyCurrencyPack(BaseGMEvent gmEvent, Action? onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        var flow = new GMCurrencyPipeline(gmEvent, gmEvent.CurrencyBuyPack, gmEvent.CurrencyBuyPackPrice, onSuccess, onFail);
        if (gmEvent.CurrencyBuyPack < 1 || gmEvent.CurrencyBuyPackPrice < 1) flow._sale.Fail();
        else flow.Offer(Keys.BuyForPremiumMessage);
        return flow;
    }

    private static GMEventManager? Manager => Core.PlayerProfile?.GMEventManager;

    private void Offer(string messageKey) =>
        _sale.Offer(Ui.Get<ModalController>(), TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(messageKey, _pack), true);

    // The pack paid: the currency added, then the premium taken; nothing is taken when the currency could not be added.
    private bool Grant()
    {
        if (Core.PlayerProfile?.Resources is not { } resources || Manager is not { } manager) return false;
        if (!manager.AcquireCurrency(_gmEvent, _pack, GMEventsExt.StatDropBuyPack, false))
        {
            Log.Error(LogChannels.UI, "Event {0}: the currency pack could not be added", _gmEvent.EventId);
            return false;
        }
        if (!resources.TryUpdateResource(PlayerResource.CreatePremuim(-_sale.Price), CurrencyAction.RollEventCurrencyForPremium, true, out _))
            Log.Error(LogChannels.UI, "Purchase for premium failed");
        return true;
    }
}
