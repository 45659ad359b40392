using System.Collections;
using System.Diagnostics;

namespace Korv;

// Buying catalogue items for in-game currency, and for real money through the store.
public sealed partial class PremiumShop
{
    /// <summary>Seconds the limited-item check may take before the purchase gives up.</summary>
    public const float Timeout = 15.0f;

    /// <summary>Settled transactions kept in the profile; older ones are dropped.</summary>
    public const int KeptClearedTransactions = 20;

    /// <summary>Granted store transaction ids kept in the profile, so that a store repeating a payment grants it once.</summary>
    public const int KeptGrantedStoreTransactions = 200;

    private readonly Dictionary<int, bool> _timeOutTable = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<PremiumShopItem, OfferOrigin> _origins = [];
    private int _lastIndex;
    private Purchase? _current;

    /// <summary>
    /// The seconds each frame adds to the time-out, where tests hand in their own; by default (null)
    /// the time-out runs on the real clock, as the server's answer does: a run that steps its frames
    /// faster than they are shown would otherwise give the check up before it can come back.
    /// </summary>
    public Func<float>? FrameSeconds { get; set; }

    private PlayerProfileResources Resources => Profile.Resources ?? throw new InvalidOperationException("The profile has no resources");

    private PlayerProfileCardCollection Collection => Profile.Collection ?? throw new InvalidOperationException("The profile has no card collection");

    /// <summary>A purchase of this catalogue is under way.</summary>
    public bool Purchasing { get; private set; }

    /// <summary>The personal (<paramref name="Time"/> false) or time offer an item was listed for.</summary>
    private sealed record OfferOrigin(string OfferId, bool Time);

    /// <summary>One purchase: what is bought, for whom, and whether its caller has had its one answer.</summary>
    private sealed class Purchase(PremiumShopItem item, PurchaseSource source, Action<ICardInstance[]?, PremiumShopTransactionState>? callback,
        CurrencyAction action, OfferOrigin? origin)
    {
        public PremiumShopItem Item { get; } = item;
        public PurchaseSource Source { get; } = source;
        public CurrencyAction Action { get; } = action;
        public OfferOrigin? Origin { get; } = origin;
        public bool HasCallback => callback is not null;
        public bool Answered { get; private set; }
        public PremiumShopTransaction? Transaction { get; set; }

        /// <summary>The number of its limit check's time-out.</summary>
        public int TimeOutIndex { get; set; } = -1;

        /// <summary>Answers the caller; every answer after the first is dropped.</summary>
        public void Answer(ICardInstance[]? loot, PremiumShopTransactionState state)
        {
            if (Answered)
                return;
            Answered = true;
            callback?.Invoke(loot, state);
        }
    }

    /// <summary>Remembers the offer an item is listed for, so a purchase counts on that offer alone, even from a copy listed again since.</summary>
    private void NoteOrigin(PremiumShopItem item, string offerId, bool time) => _origins.AddOrUpdate(item, new OfferOrigin(offerId, time));

    private OfferOrigin? OriginOf(PremiumShopItem item) => _origins.TryGetValue(item, out OfferOrigin? origin) ? origin : null;

    /// <summary>The state of the time offer this very item was listed for, or null (an item of a personal offer or of none).</summary>
    public TimeOfferState? TimeOfferStateOf(PremiumShopItem item) =>
        OriginOf(item) is { Time: true } origin ? Profile.TimeOfferManager.GetOfferState(origin.OfferId) : null;

    /// <summary>The active personal offer this very item was listed for, or null (an item of a time offer or of none).</summary>
    public OfferActivationData? PersonalOfferOf(PremiumShopItem item) =>
        OriginOf(item) is { Time: false } origin ? Profile.ContextOfferManager.ActiveOffers.FirstOrDefault(o => o.OfferId == origin.OfferId) : null;

    /// <summary>A grant of the item that is not a purchase (a share's reward) counts on its offer as a purchase does.</summary>
    public void CountOfferGrant(PremiumShopItem item) => CountOfferPurchase(OriginOf(item));

    /// <summary>
    /// Why the offer an item was listed for may not be bought now, or null (also for an item of no
    /// offer): a personal offer must still be in the catalogue, a time offer still listed and within
    /// its period with a purchase left.
    /// </summary>
    private string? OfferFault(OfferOrigin? origin)
    {
        if (origin is null)
            return null;
        if (!origin.Time)
            return _offers.ContainsKey(origin.OfferId) ? null : "its personal offer has ended";
        if (!_timeOffers.ContainsKey(origin.OfferId) || Profile.TimeOfferManager.GetOfferState(origin.OfferId) is not { } state)
            return "its time offer has ended";
        return Profile.TimeOfferManager.BuyFault(state);
    }

    /// <summary>Ends the purchase under way, if it is this one: the waiter is hidden and the next purchase may start.</summary>
    private void EndPurchase(Purchase purchase)
    {
        if (!ReferenceEquals(_current, purchase))
            return;
        _current = null;
        Purchasing = false;
        _timeOutTable.Remove(purchase.TimeOutIndex);
        _dialogs?.HideWaiter();
    }

    /// <summary>
    /// Runs one step of a purchase; a step that throws ends the purchase (the next may start), answers
    /// its caller as failed when it has not been answered, and the exception goes on to the step's caller.
    /// </summary>
    private void Step(Purchase purchase, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            bool ours = ReferenceEquals(_current, purchase);
            EndPurchase(purchase);
            if (ours)
            {
                Log.Error(LogChannels.Purchases, "The purchase of {0} broke off: {1}", purchase.Item.ProductId, e.Message);
                try
                {
                    purchase.Answer(null, PremiumShopTransactionState.Failed);
                }
                catch (Exception answer)
                {
                    Log.Error(LogChannels.Purchases, "The caller of the broken purchase of {0} failed on its answer: {1}", purchase.Item.ProductId, answer.Message);
                }
            }
            throw;
        }
    }

    /// <summary>
    /// Why the item cannot be sold now, or null: a real-money item needs its product offered by the
    /// store and drawable loot; any other must pass <see cref="SaleFault"/>.
    /// </summary>
    public string? PurchaseFault(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.ForReal)
            return SaleFault(item);
        if (GetPurchasableItem(item.ProductId) is null)
            return "the store does not offer it";
        return LootFault(item);
    }

    /// <summary>
    /// Why the item cannot be sold for in-game currency, or null: it must not be a real-money item,
    /// must cost premium currency or Lumen at 0 or more, and its loot must be drawable.
    /// </summary>
    public static string? SaleFault(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ForReal)
            return "it is sold for real money";
        if (item.Currency is not (ResourceTypes.Premium or ResourceTypes.Lumen))
            return "it is priced in " + item.Currency;
        if (item.Price < 0)
            return "its price is below 0";
        return LootFault(item);
    }

    /// <summary>
    /// Starts a purchase: the server checks the item's limit (15 seconds at most), the player
    /// confirms, the price is spent and the loot granted; an item sold for real money is paid in the
    /// store instead, whose completed transaction is settled here (<see cref="OnCompletedPurchase"/>). One purchase runs at a time; an item that
    /// cannot be sold (or whose offer has ended) is refused before anything is asked or spent.
    /// <paramref name="callback"/> is answered exactly once, with the loot and the final state; a
    /// purchase refused or broken off answers Failed (after its alert is closed, when one is shown).
    /// </summary>
    public void PurchaseItem(PremiumShopItem item, PurchaseSource source, Action<ICardInstance[]?, PremiumShopTransactionState>? callback,
        CurrencyAction action)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Purchasing)
        {
            Log.Warning(LogChannels.Purchases, "A purchase is under way; {0} is not bought", item.ProductId);
            callback?.Invoke(null, PremiumShopTransactionState.Failed);
            return;
        }
        if (_dialogs is { InternetReachable: false })
        {
            _dialogs.Alert(TextManager.ParseAndFormat("warning_title"), TextManager.ParseAndFormat("warning_internet_not_reachable"),
                () => callback?.Invoke(null, PremiumShopTransactionState.Failed));
            return;
        }
        OfferOrigin? origin = OriginOf(item);
        if ((PurchaseFault(item) ?? OfferFault(origin)) is { } fault)
        {
            Log.Error(LogChannels.Purchases, "Shop item {0} is not sold: {1}", item.ProductId, fault);
            if (_dialogs is null)
            {
                callback?.Invoke(null, PremiumShopTransactionState.Failed);
                return;
            }
            _dialogs.Alert(TextManager.ParseAndFormat("premium_shop_alert_title_purchased"),
                TextManager.ParseAndFormat("premium_shop_alert_cannot_complete_message"), () => callback?.Invoke(null, PremiumShopTransactionState.Failed));
            return;
        }
        var purchase = new Purchase(item, source, callback, action, origin);
        Purchasing = true;
        _current = purchase;
        Step(purchase, () =>
        {
            _dialogs?.ShowWaiter();
            int index = _lastIndex++;
            purchase.TimeOutIndex = index;
            _timeOutTable[index] = false;
            Routines.DoStartCoroutine(WaitTimeOut(index));
            if (_client is null)
            {
                OnLimitedItemAnswer(index, PremiumShopTransactionState.ValidationFailed);
                return;
            }
            _client.ValidateLimitedItem(item.ProductId ?? string.Empty, state => OnLimitedItemAnswer(index, state));
        });
    }

    /// <summary>The time-out of one limit check: after <see cref="Timeout"/> seconds an unanswered check ends the purchase.</summary>
    public IEnumerator WaitTimeOut(int index)
    {
        float waited = 0f;
        Stopwatch real = Stopwatch.StartNew();
        while ((FrameSeconds is null ? real.Elapsed.TotalSeconds : waited) < Timeout)
        {
            if (FrameSeconds is { } frame) waited += frame();
            yield return null;
        }
        if (!_timeOutTable.TryGetValue(index, out bool done) || done)
            yield break;
        _timeOutTable[index] = true;
        Log.Warning(LogChannels.Purchases, "Purchases failed by timeout.");
        if (_current is not { } purchase || purchase.TimeOutIndex != index)
            yield break;
        EndPurchase(purchase);
        if (_dialogs is null)
        {
            purchase.Answer(null, PremiumShopTransactionState.Failed);
            yield break;
        }
        _dialogs.Alert(TextManager.ParseAndFormat("premium_shop_alert_title_purchased"), TextManager.ParseAndFormat("warning_connection_timeout"),
            () => purchase.Answer(null, PremiumShopTransactionState.Failed));
    }

    private void OnLimitedItemAnswer(int index, PremiumShopTransactionState state)
    {
        if (!_timeOutTable.TryGetValue(index, out bool timedOut) || timedOut)
        {
            _timeOutTable.Remove(index);
            return;
        }
        _timeOutTable.Remove(index);
        if (_current is not { } purchase || purchase.TimeOutIndex != index)
            return;
        Step(purchase, () =>
        {
            if (state != PremiumShopTransactionState.Successful)
            {
                Log.Warning(LogChannels.Purchases, "Limited product={0} validation state={1}", purchase.Item.ProductId, state);
                FinishPurchase(PremiumShopTransaction.Temp(purchase.Source), purchase, state);
                return;
            }
            if (purchase.Item.ForReal)
                PurchaseItemFromStore(purchase);
            else
                PurchaseItemForIngameCurrency(purchase);
        });
    }

    /// <summary>
    /// Pays a real-money item in the store: a transaction is kept and committed first, so a run
    /// broken off in the store leaves it behind; the store's answer settles it.
    /// </summary>
    private void PurchaseItemFromStore(Purchase purchase)
    {
        string productId = purchase.Item.ProductId ?? string.Empty;
        if (_store is null || GetPurchasableItem(productId) is not { } product)
        {
            Log.Warning(LogChannels.Purchases, "PurchasableItem not found {0}", productId);
            FinishPurchase(PremiumShopTransaction.Temp(purchase.Source), purchase, PremiumShopTransactionState.Failed);
            return;
        }
        PremiumShopTransaction own = CreateTransaction(purchase.Item, purchase.Source, purchase.Origin);
        purchase.Transaction = own;
        _store.Purchase(product, Title(purchase.Item), result => Complete(productId, result, own));
    }

    /// <summary>
    /// Completes a product's transaction with a payment the store hands over outside a purchase's
    /// answer (see <see cref="Complete"/>); the purchase under way is left to its own answer.
    /// </summary>
    public void OnCompletedPurchase(string itemId, PremiumShopTransactionState state, string? receipt = null, string? transactionId = null)
    {
        ArgumentNullException.ThrowIfNull(itemId);
        Complete(itemId, new StorePurchaseResult(state, transactionId, receipt), null);
    }

    /// <summary>
    /// Completes the transaction a store payment belongs to, New (or Deferred, for an answer that is
    /// not Deferred itself): the one holding the payment's store transaction id; else the
    /// transaction of the purchase the answer is for (<paramref name="own"/>); else, for a payment
    /// handed over, the first open one of the product that holds no store id and is not the purchase
    /// under way's. A store id granted before grants nothing, nor does an answer whose transaction is
    /// settled or holds another store id. The transaction takes the receipt and id and is finished
    /// with the state: its own purchase under way answers its caller, any other completion is
    /// delivered by reward mail. A completion that finds no transaction is reported; one answering
    /// the purchase under way ends it as failed.
    /// </summary>
    private void Complete(string productId, StorePurchaseResult result, PremiumShopTransaction? own)
    {
        PremiumShopTransactionState state = result.State;
        string? storeId = string.IsNullOrEmpty(result.TransactionId) ? null : result.TransactionId;
        List<PremiumShopTransaction> transactions = Profile.Data.PremiumShopTransactions;
        bool Open(PremiumShopTransaction t) => t.ProductId == productId
            && (t.State == PremiumShopTransactionState.New || (t.State == PremiumShopTransactionState.Deferred && state != PremiumShopTransactionState.Deferred));
        Purchase? current = own is not null && _current is { } open && ReferenceEquals(open.Transaction, own) ? open : null;
        if (storeId is not null && Profile.Data.GrantedStoreTransactions.Contains(storeId))
        {
            Log.Warning(LogChannels.Purchases, "The store repeated its payment {0} of {1}, granted already; nothing more is granted", storeId, productId);
            if (current is not null) CannotComplete(current);
            return;
        }
        // A record the server replaced meanwhile holds a copy of the purchase's transaction, found as a handed-over payment's is.
        bool ownKept = own is not null && transactions.Contains(own);
        PremiumShopTransaction? Belonging()
        {
            if (storeId is not null && transactions.FirstOrDefault(t => t.TransactionId == storeId) is { } holder)
                return holder;
            if (ownKept)
                return string.IsNullOrEmpty(own!.TransactionId) ? own : null;
            return transactions.FirstOrDefault(t => Open(t) && string.IsNullOrEmpty(t.TransactionId) && !ReferenceEquals(t, _current?.Transaction));
        }
        PremiumShopTransaction? transaction = Belonging();
        if (transaction is null || !Open(transaction) || transaction.Item is not { } item)
        {
            Log.Error(LogChannels.Purchases, "Cannot complete purchase, item with id {0} wasn't found in items in transactions.", productId);
            if (current is not null) CannotComplete(current);
            return;
        }
        transaction.Receipt = result.Receipt;
        transaction.TransactionId = storeId ?? transaction.TransactionId;
        bool answersCurrent = current is not null && (ReferenceEquals(own, transaction) || !ownKept);
        Purchase purchase = answersCurrent
            ? current!
            : new Purchase(item, transaction.Source, null, CurrencyAction.Purchase,
                transaction.OfferId is { } offerId ? new OfferOrigin(offerId, transaction.TimeOffer) : null);
        Step(purchase, () => FinishPurchase(transaction, purchase, state));
        // The purchase's answer named an earlier payment of the store: that one is settled, this purchase is not.
        if (current is not null && !answersCurrent) CannotComplete(current);
    }

    /// <summary>Ends the purchase under way whose store answer settles nothing: the player is told, the caller answered Failed.</summary>
    private void CannotComplete(Purchase purchase)
    {
        EndPurchase(purchase);
        if (_dialogs is null)
        {
            purchase.Answer(null, PremiumShopTransactionState.Failed);
            return;
        }
        _dialogs.Alert(TextManager.ParseAndFormat("premium_shop_alert_title_purchased"),
            TextManager.ParseAndFormat("premium_shop_alert_cannot_complete_message"), () => purchase.Answer(null, PremiumShopTransactionState.Failed));
    }

    private void PurchaseItemForIngameCurrency(Purchase purchase)
    {
        string message = TextManager.ParseAndFormat("premium_shop_alert_buy_for_ingame_message", Title(purchase.Item));
        if (_dialogs is null)
        {
            Confirmed(purchase);
            return;
        }
        _dialogs.Confirm(TextManager.ParseAndFormat("warning_title"), message, () => Step(purchase, () => Confirmed(purchase)), () =>
        {
            EndPurchase(purchase);
            PurchaseCancelled(purchase.Item, purchase.Source, "N/A");
            purchase.Answer(null, PremiumShopTransactionState.Cancelled);
        });
    }

    private void Confirmed(Purchase purchase)
    {
        PremiumShopItem item = purchase.Item;
        purchase.Transaction = CreateTransaction(item, purchase.Source, purchase.Origin);
        int price = item.GetPriceWithDiscount();
        int balance = Resources.SafeGetResource(item.Currency);
        if (price > balance)
        {
            _dialogs?.Alert(TextManager.ParseAndFormat("premium_shop_alert_title_purchased"),
                TextManager.ParseAndFormat("premium_shop_alert_not_enough_resources_message"), null);
            FinishPurchase(purchase.Transaction, purchase, PremiumShopTransactionState.Failed);
            return;
        }
        CurrencyAction reason = purchase.Action == CurrencyAction.Unknown ? CurrencyAction.Purchase : purchase.Action;
        bool spent = Resources.PurchaseItem(item.Currency, price, reason);
        FinishPurchase(purchase.Transaction, purchase, spent ? PremiumShopTransactionState.Successful : PremiumShopTransactionState.Failed);
        if (spent)
            UpdateShopItems();
    }

    /// <summary>A new transaction of the item, kept in the profile and committed at once.</summary>
    public PremiumShopTransaction CreateTransaction(PremiumShopItem item, PurchaseSource source) => CreateTransaction(item, source, null);

    private PremiumShopTransaction CreateTransaction(PremiumShopItem item, PurchaseSource source, OfferOrigin? origin)
    {
        ArgumentNullException.ThrowIfNull(item);
        DateTime now = _common.CurrentTime;
        var transaction = new PremiumShopTransaction
        {
            ProductId = item.ProductId,
            Price = item.Price,
            Item = item,
            CreatedTimestampUTC = now,
            UpdatedTimestampUTC = now,
            State = PremiumShopTransactionState.New,
            Source = source,
            FailureReason = -1,
            OfferId = origin?.OfferId,
            TimeOffer = origin?.Time ?? false,
        };
        Profile.Data.PremiumShopTransactions.Add(transaction);
        _requests?.Commit();
        return transaction;
    }

    /// <summary>
    /// Ends a purchase with its state: the transaction is settled and committed, the loot drawn and
    /// granted for a successful one only (a draw that fails then gives the price back and ends it
    /// as failed), and the player told; the callback runs when the message is closed.
    /// </summary>
    private void FinishPurchase(PremiumShopTransaction transaction, Purchase purchase, PremiumShopTransactionState result)
    {
        PremiumShopItem item = purchase.Item;
        ICardInstance[]? loot = null;
        if (result == PremiumShopTransactionState.Successful && item.Category != PremiumShopCategory.BattlePass)
        {
            CurrencyAction reason = Profile.IsFirstPremiumPurchase(item) ? CurrencyAction.FirstPurchase : CurrencyAction.Purchase;
            try
            {
                loot = Profile.GenerateLoot(item, reason);
            }
            catch (Exception e) when (e is LootException or InvalidOperationException)
            {
                Log.Error(LogChannels.Purchases, "The loot of {0} could not be drawn: {1}", item.ProductId, e.Message);
            }
            if (loot is not { Length: > 0 })
            {
                // An in-game price goes back; a real-money one was the store's to charge.
                if (!item.ForReal)
                    Resources.UpdateResource(new PlayerResource(new PlayerResourceType(item.Currency, EssenceTypes.Fire, 0, 0),
                        item.GetPriceWithDiscount()), CurrencyAction.Purchase, true);
                result = PremiumShopTransactionState.Failed;
                loot = null;
            }
        }
        else if (item.Category == PremiumShopCategory.BattlePass)
        {
            loot = [];
        }
        transaction.State = result;
        transaction.UpdatedTimestampUTC = _common.CurrentTime;
        transaction.FailureReason = -1;
        if (result == PremiumShopTransactionState.Successful && !string.IsNullOrEmpty(transaction.TransactionId))
            RememberGranted(transaction.TransactionId);
        if (PremiumShopTransaction.IsFinal(result))
        {
            ClearTransaction(transaction);
            TrimClearedTransactions();
        }
        _requests?.Commit();
        if (result == PremiumShopTransactionState.Successful)
        {
            SendUpdateLimitedItem(item);
            CountOfferPurchase(purchase.Origin);
        }

        string title = GetTitle(item, loot, Profile);
        string? messageKey = result switch
        {
            PremiumShopTransactionState.Failed => "premium_shop_alert_failed_message",
            PremiumShopTransactionState.Deferred => "premium_shop_alert_deferred_message",
            PremiumShopTransactionState.Cancelled => "premium_shop_alert_canceled_message",
            PremiumShopTransactionState.Successful => "premium_shop_alert_successful_message",
            PremiumShopTransactionState.ValidationFailed => "premium_shop_alert_validation_failed_message",
            PremiumShopTransactionState.OnValidation => "premium_shop_alert_purchase_postponed_message",
            PremiumShopTransactionState.LimitReached => "premium_shop_alert_limit_reached_message",
            _ => null,
        };
        if (result == PremiumShopTransactionState.Successful && loot is not null)
            ApplyLoot(item, loot, transaction, !purchase.HasCallback);
        else if (result == PremiumShopTransactionState.Cancelled)
            PurchaseCancelled(item, transaction.Source, transaction.TransactionId ?? "N/A");
        EndPurchase(purchase);
        if (messageKey is null || _dialogs is null)
        {
            purchase.Answer(loot, result);
            return;
        }
        _dialogs.Alert(TextManager.ParseAndFormat("premium_shop_alert_title_purchased"), TextManager.ParseAndFormat(messageKey, title),
            () => purchase.Answer(loot, result));
    }

    /// <summary>Keeps a granted store transaction id among the latest <see cref="KeptGrantedStoreTransactions"/>, saved with the transaction's state.</summary>
    private void RememberGranted(string storeId)
    {
        List<string> granted = Profile.Data.GrantedStoreTransactions;
        granted.Add(storeId);
        if (granted.Count > KeptGrantedStoreTransactions)
            granted.RemoveRange(0, granted.Count - KeptGrantedStoreTransactions);
    }

    /// <summary>Grants a purchase's loot: by reward mail when nobody waits for it, else to the collection; then a commit.</summary>
    private void ApplyLoot(PremiumShopItem item, ICardInstance[] loot, PremiumShopTransaction transaction, bool inMail)
    {
        if (loot.Length == 0)
        {
            Log.Error(LogChannels.Purchases, "Cannot apply loot, loot is empty or null. Item id {0}", item.ProductId);
            return;
        }
        if (Profile.StatisticProvider is { } statistics)
        {
            if (item.IsOffer)
            {
                statistics.OfferEvent("offer_accepted", StatisticHelper.ProductName(item.ProductId) ?? string.Empty,
                    transaction.TransactionId ?? "N/A", transaction.Source, item.Price, item.Currency.ToString());
            }
            else
            {
                foreach (ICardInstance card in loot)
                {
                    if (card.Kind == CardInstanceKind.Resource)
                        statistics.ResourceBoughtEvent(item.Currency, item.Price, card.Resource.Type.CurrencyType, card.Resource.Amount, false);
                }
            }
        }
        if (inMail)
        {
            foreach (ICardInstance card in loot)
                Profile.AddRewardMessage(card, "lost_shop_item", 100);
        }
        else if (item.ForSale)
        {
            foreach (ICardInstance card in loot)
                Collection.AddPurchasedCard(card);
            // Runes wait, saved among the pending cards, for the chest window that shows them (its
            // collect applies them); without runes the cards join the collection at once.
            if (!HasRunes(loot))
                Collection.ApplyPurchasedCards();
        }
        else
        {
            Collection.AddCards(loot);
        }
        _requests?.Commit();
    }

    /// <summary>Whether a loot holds runes: a sale's runes are shown in the chest window before they join the collection.</summary>
    public static bool HasRunes(IEnumerable<ICardInstance?>? loot) => loot?.Any(static c => c is { Kind: CardInstanceKind.Rune }) == true;

    /// <summary>The statistics of a declined personal offer.</summary>
    public void PurchaseCancelled(PremiumShopItem item, PurchaseSource source, string transactionId)
    {
        if (!item.IsOffer || source != PurchaseSource.ContextOffer)
            return;
        Profile.StatisticProvider?.OfferEvent("offer_declined", StatisticHelper.ProductName(item.ProductId) ?? string.Empty,
            transactionId, PurchaseSource.ContextOffer, item.Price, item.Currency.ToString());
    }

    /// <summary>
    /// A successful purchase counts on the offer its item was listed for, and on no other: a time
    /// offer's state of that id, or that personal offer while it is active. A plain catalogue item
    /// counts on no offer, even when an offer sells the same product.
    /// </summary>
    private void CountOfferPurchase(OfferOrigin? origin)
    {
        if (origin is null)
            return;
        if (origin.Time)
            Profile.TimeOfferManager.AfterBuy(Profile.TimeOfferManager.GetOfferState(origin.OfferId));
        else if (Profile.ContextOfferManager.ActiveOffers.FirstOrDefault(o => o.OfferId == origin.OfferId) is { } active)
            Profile.ContextOfferManager.ProcessOfferBuy(active);
    }

    /// <summary>Tells the server a limited item was bought; its answer is only logged.</summary>
    public void SendUpdateLimitedItem(PremiumShopItem item) =>
        _client?.UpdateLimitedItem(item.ProductId ?? string.Empty, done => Log.Info(LogChannels.Purchases, "Update limited item result: {0}", done));

    /// <summary>
    /// At start: an in-game transaction left unsettled by an interrupted run is closed as failed,
    /// every settled one is cleared, and only the latest <see cref="KeptClearedTransactions"/> settled ones are kept.
    /// A real-money one left New or Deferred stays: the store may still complete its payment, and
    /// the completion it hands over then settles it.
    /// </summary>
    public void ClearOldTransaction()
    {
        List<PremiumShopTransaction> transactions = Profile.Data.PremiumShopTransactions;
        foreach (PremiumShopTransaction transaction in transactions)
        {
            if (!PremiumShopTransaction.IsFinal(transaction.State) && string.IsNullOrEmpty(transaction.Receipt) && transaction.Item is not { ForReal: true })
            {
                Log.Warning(LogChannels.Purchases, "An unsettled purchase of {0} from an earlier run is closed as failed", transaction.ProductId);
                transaction.State = PremiumShopTransactionState.Failed;
            }
            if (PremiumShopTransaction.IsFinal(transaction.State))
                ClearTransaction(transaction);
        }
        TrimClearedTransactions();
        _common.SaveLocalDeferred();
    }

    /// <summary>Drops the oldest settled transactions beyond the latest <see cref="KeptClearedTransactions"/>; unsettled ones stay.</summary>
    private void TrimClearedTransactions()
    {
        List<PremiumShopTransaction> transactions = Profile.Data.PremiumShopTransactions;
        int settled = transactions.Count(t => PremiumShopTransaction.IsFinal(t.State));
        for (int i = 0; i < transactions.Count && settled > KeptClearedTransactions;)
        {
            if (PremiumShopTransaction.IsFinal(transactions[i].State))
            {
                transactions.RemoveAt(i);
                settled--;
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Settles a transaction: its price is kept, its receipt and item dropped.</summary>
    public static void ClearTransaction(PremiumShopTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (transaction.Item is { } item)
            transaction.Price = item.Price;
        transaction.Receipt = null;
        transaction.Item = null;
    }

    public static bool CanClearTransaction(PremiumShopTransactionState state) => PremiumShopTransaction.IsFinal(state);
}
