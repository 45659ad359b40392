using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// The analytics-service provider: turns game events into named events with ordered parameters
/// (at most 25 each) and sends them through the platform's <see cref="IFirebase"/>, with the user
/// id and the profile's user properties set before every event. Until <see cref="Start"/> the
/// events wait in a list of at most <see cref="MaxDeferredEvents"/> (the oldest go first).
/// </summary>
public sealed partial class FirebaseController : IStatisticProvider
{
    public const int MAX_FIELDS_COUNT = 25;
    public const int MaxDeferredEvents = 1000;
    public const string CARD_MASK_VERSION = "B";
    public const string RUNE_MASK_VERSION = "A";
    public const string SignUpPrefPrefix = "firebase_apa_";
    private const string NotAvailable = "N/A";

    private readonly Func<IFirebase?> _service;
    private readonly List<(string Name, EventParams? Parameters)> _deferred = [];
    private bool _started;
    private int _droppedDeferred;
    private IPlayerProfileStatistic? _profile;
    private IClientStatistic? _client;

    /// <param name="service">The analytics service events go to (the platform's, read at each send).</param>
    public FirebaseController(Func<IFirebase?> service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    /// <summary>The social network's local user id (for its connected and shared events).</summary>
    public Func<string?> SocialUserId { get; set; } = static () => null;

    /// <summary>The running game's profile (its crew, clock and league groups); the root object's unless a test gives its own.</summary>
    public Func<PlayerProfile?> RootProfile { get; set; } = static () => RunningGame.Profile;

    /// <summary>The clock of the deck ids.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The registry that holds the card types' unique numbers.</summary>
    public Func<string, CardType?> CardTypes { get; set; } = static id => SettingsStorage.GetCardType(id);

    public bool IsStarted => _started;

    public int DeferredCount => _deferred.Count;

    /// <summary>
    /// Start-up: the sign-up event once per device (its key saved at once), then the log-in event,
    /// both straight to the service.
    /// </summary>
    public void Init(string deviceId, string signUpMethod = "editor")
    {
        string key = SignUpPrefPrefix + deviceId;
        IFirebase? service = _service();
        if (!Preferences.HasKey(key))
        {
            service?.SendEvent("sign_up", new EventParams { ["SIGN_UP_METHOD"] = signUpMethod });
            Preferences.SetInt(key, 1);
            Preferences.Save();
        }
        service?.SendEvent("login", null);
    }

    public void InitWithPlayerProfile(IPlayerProfileStatistic profile) => _profile = profile;

    public void InitWithClient(IClientStatistic client) => _client = client;

    public void Start(bool sendDeferredEvents)
    {
        _started = true;
        var snapshot = _deferred.ToArray();
        _deferred.Clear();
        if (_droppedDeferred > 0)
        {
            Log.Warning(LogChannels.Kontagent, "[Firebase] {0} deferred events were dropped (the oldest first): more than {1} waited for the start",
                _droppedDeferred, MaxDeferredEvents);
            _droppedDeferred = 0;
        }
        if (!sendDeferredEvents) return;
        foreach ((string name, EventParams? parameters) in snapshot) SendCustomEvent(name, parameters);
    }

    public void Stop() => _started = false;

    /// <summary>The send path: cut to 25 parameters, then send now when started, else defer.</summary>
    public void SendCustomEvent(string name, EventParams? parameters)
    {
        if (parameters is { Count: > MAX_FIELDS_COUNT })
        {
            Log.Error(LogChannels.All, "Statistic Event '{0}': Firebase MAX_FIELDS_COUNT is reached; Some fields will be deleted randomly", name);
            while (parameters.Count > MAX_FIELDS_COUNT) parameters.RemoveAt(parameters.Count - 1);
        }
        if (_started)
        {
            CustomEvent(name, parameters);
            return;
        }
        if (_deferred.Count >= MaxDeferredEvents)
        {
            _deferred.RemoveAt(0);
            _droppedDeferred++;
        }
        _deferred.Add((name, parameters));
    }

    /// <summary>The immediate send: the user id and properties of this moment, then the event.</summary>
    public void CustomEvent(string name, EventParams? parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        IFirebase? service = _service();
        if (service is null) return;
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (_client is { } client)
        {
            service.SetUserId(client.PlayerId.ToString(CultureInfo.InvariantCulture));
            properties["is_test"] = client.IsTest;
        }
        _profile?.FillUserProperties(properties);
        service.SetUserParams(properties);
        service.SendEvent(name, parameters);
    }

    private void Send(string name, EventParams? parameters = null) => SendCustomEvent(name, parameters);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    // --- encodings ---------------------------------------------------------------------------

    private uint UniqueNumber(CardType? type) => type is null ? 0 : CardTypes(type.Id)?.UniqueNumber ?? type.UniqueNumber;

    private static char RarityLetter(int rarity) => (char)('A' + rarity);

    private static string Pad(long value, int digits) => value.ToString("D" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The text that names a card's state: "A" + number + rarity for a rune, "B" + number, rarity, fuse level, uses, shared mask and shards for other cards.</summary>
    public string CardMask(ICardInstance? card, int isShared)
    {
        if (card is null || card.Kind == CardInstanceKind.Resource) return NotAvailable;
        string number = Pad(UniqueNumber(card.CardType), 3);
        char rarity = RarityLetter(card.Upgrades.Rarity);
        if (card.Kind == CardInstanceKind.Rune) return RUNE_MASK_VERSION + number + rarity;
        return CARD_MASK_VERSION + number + rarity + Pad(card.FuseLevel, 3) + Pad(card.Upgrades.UseCount, 2)
            + isShared.ToString(CultureInfo.InvariantCulture) + Pad(card.ShardsCount, 3);
    }

    /// <summary>"A" then, for each rune socket, the rune's number and rarity, or "0000" for an empty socket; "N/A" for cards that take no runes.</summary>
    public string RuneMask(ICardInstance? card)
    {
        if (card is null || card.Kind is not (CardInstanceKind.Tower or CardInstanceKind.Magic)) return NotAvailable;
        var mask = new System.Text.StringBuilder(RUNE_MASK_VERSION);
        foreach (ActiveRune? rune in card.Upgrades.ActiveRunes ?? [])
        {
            if (rune?.CardTypeId is { } id)
                mask.Append(Pad(CardTypes(id)?.UniqueNumber ?? 0, 3)).Append(RarityLetter(rune.Rarity));
            else
                mask.Append("0000");
        }
        return mask.ToString();
    }

    /// <summary>A resource card's resource type; otherwise a kind prefix and the rarity.</summary>
    public static string GetCardType(ICardInstance? card)
    {
        if (card is null) return NotAvailable;
        if (card.Kind == CardInstanceKind.Resource) return card.Resource.Type.Type.ToString();
        string prefix = card.Kind == CardInstanceKind.Rune ? "rune"
            : card.CardType?.Role == CardRole.UseEnchant ? "count"
            : card.CardType?.Role == CardRole.FuseEnchant ? "feeder"
            : card.IsShard ? "shard"
            : "card";
        return prefix + card.Upgrades.Rarity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Item name, item category and quantity of a card.</summary>
    public static (string Name, string Category, int Quantity) FillCardInfo(ICardInstance? card)
    {
        if (card is null) return (NotAvailable, NotAvailable, 0);
        if (card.Kind == CardInstanceKind.Resource) return (card.Resource.Type.CurrencyType, "resource", card.Resource.Amount);
        string id = card.CardType?.Id ?? NotAvailable;
        int quantity = card.IsShard ? card.ShardsCount : 1;
        if (card.Kind == CardInstanceKind.Rune) return (id, "rune", quantity);
        return (id, card.IsShard ? "shard" : "card", quantity);
    }

    /// <summary>
    /// "creep_set" (the distinct creeps' unique numbers, first-seen order) and "creep_order" (each
    /// wave entry's index among them, "*" before a boss) of a battle's level; "N/A" without a plan.
    /// </summary>
    public void FillCreepSet(EventParams parameters, MapLevel? mapLevel)
    {
        if (mapLevel is null) return;
        List<string?>? ids;
        bool withOrder;
        if (mapLevel.SpawnSettings is { } plan)
        {
            ids = plan.CreepSetStatistic();
            withOrder = true;
        }
        else if (mapLevel.BaseSpawnSettings is { } spawn)
        {
            ids = spawn.CreepSetStatistic();
            withOrder = false;
        }
        else
        {
            parameters["creep_set"] = NotAvailable;
            parameters["creep_order"] = NotAvailable;
            return;
        }
        var set = new System.Text.StringBuilder();
        var order = new System.Text.StringBuilder(withOrder ? "" : NotAvailable);
        var distinct = new List<string>();
        foreach (string? id in ids ?? [])
        {
            if (id is null) continue;
            int index = distinct.IndexOf(id);
            if (index < 0)
            {
                index = distinct.Count;
                distinct.Add(id);
                if (CardTypes(id) is { } type) set.Append(type.UniqueNumber.ToString(CultureInfo.InvariantCulture));
            }
            if (withOrder)
            {
                if (id.Contains("boss", StringComparison.Ordinal)) order.Append('*');
                order.Append(index.ToString(CultureInfo.InvariantCulture));
            }
        }
        parameters["creep_set"] = set.ToString();
        parameters["creep_order"] = order.ToString();
    }

    private static string MineCurrency(Mine? mine) => mine?.ResourceStorage?.ResourceType?.CurrencyType ?? NotAvailable;
}
