namespace Korv;

/// <summary>A feature switched per player by a boolean of the remote configuration.</summary>
public interface IAbTest
{
    /// <summary>The test is on for this player: turn the feature on.</summary>
    void Load();

    /// <summary>Turn the feature off.</summary>
    void Stop();
}

public static class AbTestsConstants
{
    public const string BeginnerEventTestId = "newbie_roll_active";

    /// <summary>The built-in values used when no remote configuration was fetched.</summary>
    public static readonly IReadOnlyDictionary<string, bool> FirebaseRemoteConfigDefaultValues =
        new Dictionary<string, bool>(StringComparer.Ordinal) { [BeginnerEventTestId] = false };
}

/// <summary>The beginners' event is offered or not.</summary>
public sealed class BeginnerEventAbTest(Func<GMEventManager?> events) : IAbTest
{
    public void Load() => events()?.EnableBeginnerEvent();

    public void Stop() => events()?.DisableBeginnerEvent();
}

/// <summary>
/// The A/B tests by remote-configuration key, applied once at the end of start-up: the fetched
/// value when the remote configuration was fetched, else the built-in default.
/// </summary>
public sealed class AbTestService
{
    private readonly Dictionary<string, IAbTest> _abTests;
    private readonly Func<IFirebase?> _remote;

    public AbTestService(Func<IFirebase?> remote, Func<GMEventManager?> events)
    {
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        ArgumentNullException.ThrowIfNull(events);
        _abTests = new Dictionary<string, IAbTest>(StringComparer.Ordinal) { [AbTestsConstants.BeginnerEventTestId] = new BeginnerEventAbTest(events) };
    }

    public static bool IsRemoteConfigFetched() => RemoteConfig.Fetched;

    public void InitService()
    {
        foreach ((string key, bool on) in GetLoadedData())
        {
            if (on) _abTests[key].Load();
            else _abTests[key].Stop();
        }
    }

    /// <summary>Each test's key with the value it takes in this run.</summary>
    public Dictionary<string, bool> GetLoadedData()
    {
        var values = new Dictionary<string, bool>(StringComparer.Ordinal);
        bool fetched = IsRemoteConfigFetched();
        foreach (string key in _abTests.Keys)
        {
            bool fallback = AbTestsConstants.FirebaseRemoteConfigDefaultValues.GetValueOrDefault(key);
            values[key] = fetched ? _remote()?.GetRemoteBool(key) ?? fallback : fallback;
        }
        return values;
    }

    public void DisableAllTests()
    {
        foreach (IAbTest test in _abTests.Values) test.Stop();
    }
}
