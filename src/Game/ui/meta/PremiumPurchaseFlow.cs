namespace Korv.UserInterface;

/// <summary>
/// One sale of something for premium currency: the confirmation with its price, then the premium
/// check (through the shop's not-enough-premium path, or the plain balance check with its warning),
/// then the grant, which pays and hands over what was bought. The flow ends once: with its success
/// action, its failure action, or silently when the player went to the shop; a dialog still open
/// from a flow that has ended does nothing. The zone event's stamina refill and the timed events'
/// currency packs are its two configurations (their price, their texts and their grant).
/// </summary>
public sealed class PremiumPurchaseFlow
{
    private readonly Func<bool> _grant;
    private readonly Action? _onEnd;
    private Action? _onSuccess;
    private Action? _onFail;

    /// <param name="price">The premium price asked.</param>
    /// <param name="grant">Pays and hands over the goods; false when the sale could not be made (nothing then changed).</param>
    /// <param name="onEnd">Runs once as the flow ends, before its success or failure action.</param>
    public PremiumPurchaseFlow(int price, Func<bool> grant, Action? onSuccess, Action? onFail, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(grant);
        Price = price;
        _grant = grant;
        _onSuccess = onSuccess;
        _onFail = onFail;
        _onEnd = onEnd;
    }

    public int Price { get; }

    /// <summary>Whether the flow has ended.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// The confirmation with <paramref name="title"/>, <paramref name="message"/> and the price; a yes
    /// goes on through the shop's premium check, or with <paramref name="throughShop"/> false through the
    /// plain balance check, whose shortfall shows <paramref name="notEnoughKey"/> and fails. Without a
    /// dialog host the flow fails.
    /// </summary>
    public void Offer(ModalController? modal, string title, string message, bool throughShop, string notEnoughKey = ResourcesModalWindows.NotEnoughPremiumMessage)
    {
        if (Done) return;
        if (modal is null)
        {
            Fail();
            return;
        }
        modal.BuyConfirm(title, message, ResourceTypes.Premium, Price, () =>
        {
            if (throughShop) BuyThroughShop();
            else BuyWithoutShop(modal, title, notEnoughKey);
        }, Fail);
    }

    private void BuyThroughShop()
    {
        if (Done) return;
        ResourcesModalWindows.CheckPremiumAndBuy(Price, Grant, () =>
        {
            // Gone to the shop: the flow ends without a report.
            if (ResourcesModalWindows.CancelToShop) End();
            else Fail();
        }, null, false);
    }

    private void BuyWithoutShop(ModalController modal, string title, string notEnoughKey)
    {
        if (Done) return;
        if (HaveEnoughPremium() && _grant())
        {
            Succeed();
            return;
        }
        modal.Alert(title, notEnoughKey, Fail);
    }

    private void Grant()
    {
        if (Done) return;
        if (HaveEnoughPremium() && _grant()) Succeed();
        else Fail();
    }

    private bool HaveEnoughPremium() => Core.PlayerProfile?.Resources is { } resources && resources.HaveEnoughPremium(Price, out _);

    public void Succeed()
    {
        if (Done) return;
        Action? success = _onSuccess;
        End();
        success?.Invoke();
    }

    public void Fail()
    {
        if (Done) return;
        Action? fail = _onFail;
        End();
        fail?.Invoke();
    }

    private void End()
    {
        Done = true;
        _onSuccess = null;
        _onFail = null;
        _onEnd?.Invoke();
    }
}
