/*
 * Test doubles for the analytics code, each keeping what a test needs to assert on.
 * RecordingFirebase puts event parameters through AnalyticsWire.Carry, as typed values, and lists
 * user ids and event names together in Calls, so a test can check their order. FakeStatisticClient
 * supplies a player id that can change between events. ThrowingProvider counts a call and then
 * throws, and RoutineHost passes coroutine requests on to the engine's behaviour.
 */
using Korv;

namespace Game.Tests.Platform;

/// <summary>The analytics service of a test: what it would have received, each value in its carried type.</summary>
public sealed class RecordingFirebase : IFirebase
{
    public readonly record struct Sent(string Name, IReadOnlyList<(string Key, CarriedType Type, object Value)> Parameters)
    {
        /// <summary>
        /// Single throws when the key is missing or was sent twice, so reading a value also proves
        /// it was sent exactly once.
        /// </summary>
        public object Value(string key) => Parameters.Single(p => p.Key == key).Value;

        /// <summary>"name key:T key:I key:F" — the keys in order with their carried types.</summary>
        public string Shape => string.Join(" ", new[] { Name }.Concat(Parameters.Select(p => p.Key + ":" + p.Type.ToString()[0])));
    }

    public List<Sent> Events { get; } = [];
    public List<string> UserIds { get; } = [];
    public List<Dictionary<string, object?>> UserProperties { get; } = [];

    /// <summary>Each event's name, and before it the user id set for it ("user:ID").</summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Filled by the test; a key left out reads as null through GetRemoteBool, which differs from a
    /// stored false.
    /// </summary>
    public Dictionary<string, bool> Remote { get; } = [];

    public void Init()
    {
    }

    public void SetUserId(string userId)
    {
        UserIds.Add(userId);
        Calls.Add("user:" + userId);
    }

    /// <summary>
    /// Stores a copy, so later changes to the caller's dictionary can't alter the record. A null
    /// argument is kept as an empty entry, so the call still counts.
    /// </summary>
    public void SetUserParams(IReadOnlyDictionary<string, object?>? parameters) => UserProperties.Add(new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>()));

    public void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var carried = new List<(string, CarriedType, object)>();
        // Null parameters count as none: the event is still recorded, with an empty list.
        foreach ((string key, object? value) in parameters ?? [])
        {
            (CarriedType type, object v) = AnalyticsWire.Carry(value);
            carried.Add((key, type, v));
        }
        Events.Add(new Sent(eventName, carried));
        Calls.Add(eventName);
    }

    public bool? GetRemoteBool(string key) => Remote.TryGetValue(key, out bool value) ? value : null;
}

/// <summary>The client as the analytics read it.</summary>
public sealed class FakeStatisticClient(uint playerId = 4242, bool isTest = true) : IClientStatistic
{
    public uint PlayerId { get; set; } = playerId;
    public bool IsTest => isTest;
    public bool UseTestKontagent => false;
    public bool Online => true;
    public string? IpAddress => "127.0.0.1";
    public uint FetchMessagesRequestCount => 0;
    public uint FetchMessagesHostUnreachableCount => 0;
}

/// <summary>A provider that fails on every event.</summary>
public sealed class ThrowingProvider : IStatisticProvider
{
    /// <summary>
    /// Raised before the throw, so a test can tell that the provider was reached even if the caller
    /// swallows the exception.
    /// </summary>
    public int Calls;

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) => Fail();
    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) => Fail();
    public void BattleFinishEvent(MapPointState? state, SessionEndReport report, bool aborted, string deckId) => Fail();
    public string CurrentDeckEvent(string buid, IEnumerable<RegularCardInstance>? deck)
    {
        Fail();
        // Not reached, since Fail throws on each call; the compiler still requires a return value.
        return "never";
    }
    public void LevelUpEvent(int level) => Fail();

    private void Fail()
    {
        Calls++;
        throw new InvalidOperationException("the provider is broken");
    }
}

/// <summary>Routines of a test world, stepped by the test.</summary>
public sealed class RoutineHost : Engine.Behaviour, ICoroutineController
{
    public Engine.RoutineHandle DoStartCoroutine(System.Collections.IEnumerator routine) => StartRoutine(routine);

    public void DoStopCoroutine(Engine.RoutineHandle? routine) => StopRoutine(routine);

    public static RoutineHost Create() => new Engine.SceneObject("routines").AddComponent<RoutineHost>();
}
