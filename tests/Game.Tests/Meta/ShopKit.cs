using System.Collections;
using Engine;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>Routines a test steps by hand, one frame at a time.</summary>
public sealed class SteppedRoutines : ICoroutineController
{
    private readonly List<IEnumerator> _running = [];

    public RoutineHandle DoStartCoroutine(IEnumerator routine)
    {
        _running.Add(routine);
        return null!;
    }

    public void DoStopCoroutine(RoutineHandle? routine) { }

    /// <summary>Steps every routine that many frames.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
            _running.RemoveAll(r => !r.MoveNext());
    }
}

/// <summary>The shop's server calls of a test: answers given by the test, calls counted.</summary>
public sealed class FakeShopClient : IClientShopMethods
{
    public PremiumShopSettings? Settings { get; set; } = new() { Items = [] };
    public TimeOffersUpdate? TimeOffers { get; set; }

    /// <summary>The limit check's answer; null keeps the answer back until <see cref="AnswerValidation"/>.</summary>
    public PremiumShopTransactionState? Validation { get; set; } = PremiumShopTransactionState.Successful;

    public List<string> Calls { get; } = [];
    private Action<PremiumShopTransactionState>? _heldValidation;

    public void FetchShopSettings(Action<PremiumShopSettings?> callback)
    {
        Calls.Add("FetchShopSettings");
        callback(Settings is null ? null : Zovev.CloneObject(Settings));
    }

    public void FetchTimeOffersSettings(Action<TimeOffersUpdate?> callback)
    {
        Calls.Add("FetchTimeOffersSettings");
        callback(TimeOffers);
    }

    public void ValidateLimitedItem(string productId, Action<PremiumShopTransactionState> callback)
    {
        Calls.Add("ValidateLimitedItem " + productId);
        if (Validation is { } state)
            callback(state);
        else
            _heldValidation = callback;
    }

    public void AnswerValidation(PremiumShopTransactionState state) => _heldValidation?.Invoke(state);

    public void UpdateLimitedItem(string productId, Action<bool> callback)
    {
        Calls.Add("UpdateLimitedItem " + productId);
        callback(true);
    }
}

/// <summary>The purchase dialogs of a test: every dialog recorded, the answers chosen by the test.</summary>
public sealed class FakeDialogs : IPurchaseDialogs
{
    public bool InternetReachable { get; set; } = true;
    public bool ConfirmAnswer { get; set; } = true;
    public List<string> Shown { get; } = [];
    public bool WaiterShown { get; private set; }

    public void ShowWaiter() => WaiterShown = true;

    public void HideWaiter() => WaiterShown = false;

    public void Alert(string title, string message, Action? onClosed)
    {
        Shown.Add("alert " + message);
        onClosed?.Invoke();
    }

    public void Confirm(string title, string message, Action onYes, Action onNo)
    {
        Shown.Add("confirm " + message);
        if (ConfirmAnswer)
            onYes();
        else
            onNo();
    }
}

/// <summary>A profile with its catalogue over fakes, the offer settings put back afterwards.</summary>
public sealed class ShopFixture : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _offers = SettingsStorage.KeepOfferSettingsForTests();
    private readonly OfferConfig _offerConfig = ConstantData.OfferConfig;

    public ShopFixture(int level = 5, IStatisticProvider? statistics = null, IStore? store = null, FakeDialogs? dialogs = null, IPreferenceStore? preferences = null)
    {
        Dialogs = dialogs ?? new FakeDialogs();
        Profile = ProfileKit.New(store: preferences, statistics: statistics);
        Profile.Data.Level = level;
        Profile.SetChangeListener(Listener);
        Shop = new PremiumShop(Profile, Routines, Client, Requests, Dialogs, store) { FrameSeconds = () => 1f };
    }

    public PlayerProfile Profile { get; }
    public PremiumShop Shop { get; }
    public SteppedRoutines Routines { get; } = new();
    public FakeShopClient Client { get; } = new();
    public FakeDialogs Dialogs { get; }
    public RecordingRequestService Requests { get; } = new();
    public RecordingListener Listener { get; } = new();

    public DateTime Now => Profile.CurrentTime;

    /// <summary>Moves the profile's clock on.</summary>
    public void Advance(TimeSpan span) => Profile.UpdateTime(Profile.CurrentTime + span, false);

    /// <summary>The store product id of a configured offer.</summary>
    public static string ProductOf(string offerId) => SettingsStorage.GetContextOfferSetting(offerId)!.Product.ProductId!;

    /// <summary>A server record for a configured offer, for every spender group.</summary>
    public static ContextOfferRecord Record(string offerId, OfferTrigger trigger, string? str = null, int intParam = 0, int intParam2 = 0,
        bool hud = false, int hours = 24, int buyCount = 0, int appear = 0, int disappear = 0) => new()
    {
        Id = ProductOf(offerId),
        Enabled = true,
        ForSpenders = [.. Enum.GetValues<SpenderGroup>()],
        AppearLevel = appear,
        DisappearLevel = disappear,
        ForHud = hud,
        DurationInHours = hours,
        BuyCount = buyCount,
        Trigger = new OfferTriggerData { Type = trigger, StrParam = str, IntParam = intParam, IntParam2 = intParam2 },
    };

    /// <summary>A server catalogue that lists these offers' products (for real money, as offers are) and the given items.</summary>
    public void Catalogue(IEnumerable<string> offerIds, params PremiumShopItem[] items)
    {
        Client.Settings = new PremiumShopSettings
        {
            Items = [.. offerIds.Select(id => new PremiumShopItem { ProductId = ProductOf(id), ForReal = true, Price = 199, Category = PremiumShopCategory.Offers,
                LootId = SettingsStorage.GetContextOfferSetting(id)!.Product.LootId }), .. items],
        };
        Shop.UpdateShopItems();
    }

    public void Dispose()
    {
        ConstantData.OfferConfig = _offerConfig;
        _offers.Dispose();
        _cards.Dispose();
    }
}

/// <summary>A sandbox store whose products a test adds as it goes; its purchases confirm through the test's dialogs, when it has them.</summary>
public sealed class TestStore(IPurchaseDialogs? dialogs = null) : IStore
{
    private readonly List<StoreProduct> _products = [];

    public void Add(StoreProduct product) => _products.Add(product);

    public IReadOnlyCollection<StoreProduct> Products => _products;

    public StoreProduct? GetProduct(string? productId) => _products.FirstOrDefault(p => p.ProductId == productId);

    public void Purchase(StoreProduct product, string title, Action<StorePurchaseResult> onDone) =>
        new SandboxStore(_products, dialogs).Purchase(product, title, onDone);
}
