using System.Collections.Concurrent;

namespace Korv.Server;

// The shop's answers: the catalogue with the purchase counts, the limited items, the time offers
// and the random-shop configuration by version.
public sealed partial class GameServerRules
{
    /// <summary>Purchases of limited items, by player and product, while the server runs.</summary>
    private readonly ConcurrentDictionary<(uint Player, string Product), int> _purchases = new();

    private void AttachShop()
    {
        int product = ReferenceServer.TextArgument(256);
        Server.RegisterHandler("ShopService/FetchShopSettings", call =>
            ReferenceServer.Answer.Ok(LocalShopContent.Catalogue(p => Purchased(call.Session!.PlayerId, p), PurchasedInAll)));
        Server.RegisterHandler("ShopService/FetchTimeOffersSettings", _ => ReferenceServer.Answer.Ok(new TimeOffersUpdate
        {
            TimeOfferRecords = LocalShopContent.TimeOfferRecords(UtcNow),
            Settings = LocalShopContent.TimeOfferSettings(UtcNow),
        }));
        Server.RegisterHandler("ShopService/ValidateLimitedItem", ValidateLimitedItem, product);
        Server.RegisterHandler("ShopService/UpdateLimitedItem", UpdateLimitedItem, product);
        Server.RegisterHandler("RandomShopService/GetRandomShopConfig", call =>
            ReferenceServer.Answer.Ok(call.Argument<int>(0) < LocalShopContent.RandomShopVersion
                ? new GetRandomShopConfigResult { Version = LocalShopContent.RandomShopVersion, Config = LocalShopContent.RandomShop() }
                : GetRandomShopConfigResult.Empty()), ReferenceServer.ScalarArgument);
    }

    private int Purchased(uint player, string productId) => _purchases.GetValueOrDefault((player, productId));

    private int PurchasedInAll(string productId) => _purchases.Where(kv => kv.Key.Product == productId).Sum(kv => kv.Value);

    /// <summary>A limited product the player has bought up to its limit is refused; any other passes.</summary>
    private ReferenceServer.Answer ValidateLimitedItem(WireCall call)
    {
        string productId = call.Argument<string>(0) ?? string.Empty;
        bool reached = LocalShopContent.CountLimit(productId) is { } limit && Purchased(call.Session!.PlayerId, productId) >= limit;
        return ReferenceServer.Answer.Ok(reached ? PremiumShopTransactionState.LimitReached : PremiumShopTransactionState.Successful);
    }

    /// <summary>Counts a bought product; a limited one past its limit is refused.</summary>
    private ReferenceServer.Answer UpdateLimitedItem(WireCall call)
    {
        string productId = call.Argument<string>(0) ?? string.Empty;
        uint player = call.Session!.PlayerId;
        if (LocalShopContent.CountLimit(productId) is { } limit && Purchased(player, productId) >= limit)
            return ReferenceServer.Answer.Ok(false);
        _purchases.AddOrUpdate((player, productId), 1, (_, n) => n + 1);
        return ReferenceServer.Answer.Ok(true);
    }

    /// <summary>Makes the server force an offer on the player: a service message naming the offer's product.</summary>
    public int ForceActivateOffer(uint player, string productId) =>
        InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = productId });
}
