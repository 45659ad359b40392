namespace Korv.UserInterface;

/// <summary>The base of the buy-confirmation contexts: tinted, cameras off.</summary>
public abstract class ShoppingConfirmContext : WindowContext
{
    protected ShoppingConfirmContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>Opens the offer window for one shop item and the actions its buttons run.</summary>
public sealed class OfferShoppingConfirmContext(PremiumShopItem item, Action onBuy, Action onDecline, Action onShare) : ShoppingConfirmContext
{
    public PremiumShopItem Item { get; } = item;
    public Action OnBuy { get; } = onBuy;
    public Action OnDecline { get; } = onDecline;
    public Action OnShare { get; } = onShare;
}

/// <summary>The offer window.</summary>
public sealed class OfferShoppingConfirm : TitledWindow<OfferShoppingConfirmContext>
{
}
