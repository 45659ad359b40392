using System.Globalization;
using Engine;

namespace Korv;

/// <summary>A sender of free-form custom events that holds them back until it is started.</summary>
public interface IStatisticController
{
    void ForceCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data);

    void SendCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data);

    void InitWithPlayerProfile(IPlayerProfileStatistic? profile);

    void InitWithClient(IClientStatistic? client);

    IPlayerProfileStatistic? Profile { get; }

    IClientStatistic? Client { get; }

    bool SendEvents { get; set; }

    void Start(bool sendDeferredEvents);

    void Stop();
}

/// <summary>
/// The common part of the custom-event controllers: events before the start are kept in order,
/// the client's and the profile's standard entries are added, and a concrete controller delivers.
/// </summary>
public abstract class StatisticController : IStatisticController
{
    private bool _started;
    private readonly List<StatisticData> _deferredEvents = [];

    public IPlayerProfileStatistic? Profile { get; private set; }

    public IClientStatistic? Client { get; private set; }

    public bool SendEvents { get; set; }

    /// <summary>The signed-in social user's id, when the social network is wired in; reported as "fbID".</summary>
    public Func<string?>? LocalSocialUserId { get; set; }

    public IReadOnlyList<StatisticData> DeferredEvents => _deferredEvents;

    public void InitWithPlayerProfile(IPlayerProfileStatistic? profile) => Profile = profile;

    public void InitWithClient(IClientStatistic? client) => Client = client;

    public void Start(bool sendDeferredEvents)
    {
        _started = true;
        var deferred = _deferredEvents.ToArray();
        _deferredEvents.Clear();
        if (!sendDeferredEvents) return;
        foreach (var e in deferred)
        {
            SendCustomEvent(e.eventName ?? string.Empty, e.st1, e.st2, e.st3, e.v, e.l, e.data);
        }
    }

    public void Stop() => _started = false;

    public void SendCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data)
    {
        if (!SendEvents) return;
        if (!_started)
        {
            _deferredEvents.Add(new StatisticData(eventName, st1, st2, st3, v, l, data, null));
            return;
        }

        var map = ConvertData(data);
        if (Client is { } client)
        {
            map["clientID"] = client.PlayerId;
            map["clientIp"] = client.IpAddress;
            map["isTest"] = client.IsTest;
        }

        if (LocalSocialUserId?.Invoke() is { Length: > 0 } socialId) map["fbID"] = socialId;
        if (Profile is { } profile)
        {
            if (string.IsNullOrEmpty(l)) l = profile.Level.ToString(CultureInfo.InvariantCulture);
            foreach (var (key, value) in profile.DefaultStatistic()) map[key] = value;
        }

        CustomEvent(eventName, st1, st2, st3, v, l, map);
    }

    /// <summary>Sends at once, started or not, with only the client's id added.</summary>
    public void ForceCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data)
    {
        if (!SendEvents) return;
        var map = ConvertData(data);
        if (Client is { } client) map["clientID"] = client.PlayerId;
        CustomEvent(eventName, st1, st2, st3, v, l, map);
    }

    /// <summary>Delivers one event to the outside service.</summary>
    protected abstract void CustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, EventParams data);

    /// <summary>No data: an empty map; a map: a copy; a keyed pair: that pair; anything else under "dataobject".</summary>
    public static EventParams ConvertData(object? data)
    {
        var map = new EventParams();
        switch (data)
        {
            case null:
                break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                foreach (var (key, value) in pairs) map[key] = value;
                break;
            case KeyValuePair<string, object?> pair:
                if (!string.IsNullOrEmpty(pair.Key)) map[pair.Key] = pair.Value;
                break;
            default:
                map["dataobject"] = data;
                break;
        }

        return map;
    }
}

/// <summary>Forwards every custom-event call, in the order they were added, to each controller.</summary>
public sealed class StatisticManager : IStatisticController
{
    private static StatisticManager? s_instance;
    private readonly List<IStatisticController> _controllers = [];
    private bool _sendEvents;

    static StatisticManager() => World.RegisterStaticReset(() => s_instance = null);

    public static StatisticManager Instance => s_instance ??= new StatisticManager();

    public IPlayerProfileStatistic? Profile { get; private set; }

    public IClientStatistic? Client { get; private set; }

    public bool SendEvents
    {
        get => _sendEvents;
        set
        {
            _sendEvents = value;
            foreach (var c in _controllers) c.SendEvents = value;
        }
    }

    /// <summary>
    /// The signed-in social user's id (null: nobody signed in), handed in by the root object as the
    /// social network signs in and out; every controller added reports it as "fbID".
    /// </summary>
    public string? LocalSocialUserId { get; set; }

    public void AddController(IStatisticController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller is StatisticController custom) custom.LocalSocialUserId ??= () => LocalSocialUserId;
        _controllers.Add(controller);
    }

    public void ForceCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data)
    {
        foreach (var c in _controllers) c.ForceCustomEvent(eventName, st1, st2, st3, v, l, data);
    }

    public void SendCustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data)
    {
        foreach (var c in _controllers) c.SendCustomEvent(eventName, st1, st2, st3, v, l, data);
    }

    public void InitWithPlayerProfile(IPlayerProfileStatistic? profile)
    {
        Profile = profile;
        foreach (var c in _controllers) c.InitWithPlayerProfile(profile);
    }

    public void InitWithClient(IClientStatistic? client)
    {
        Client = client;
        foreach (var c in _controllers) c.InitWithClient(client);
    }

    public void Start(bool sendDeferredEvents)
    {
        foreach (var c in _controllers) c.Start(sendDeferredEvents);
    }

    public void Stop()
    {
        foreach (var c in _controllers) c.Stop();
    }
}
