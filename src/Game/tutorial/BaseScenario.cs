using Engine;

namespace Korv;

/// <summary>The base of the tutorial scenarios. <see cref="Locked"/> is the tutorial lock a running scenario holds.</summary>
public abstract class BaseScenario
{
    static BaseScenario() => World.RegisterStaticReset(() => Locked = false);

    /// <summary>True while a scenario holds the tutorial lock: the map's pop-ups and server messages wait.</summary>
    public static bool Locked { get; set; }
}

/// <summary>Runs the tutorial scenarios registered with it, for one profile.</summary>
public sealed class ScenarioController
{
    /// <summary>The registry key of the first scenario.</summary>
    public const string FirstCombatScenario = "FirstCombatScenario";

    /// <summary>What the start-up reports instead of registering the scenarios, which are not built yet.</summary>
    public const string ScenariosNotBuilt = "The tutorial scenarios";

    private readonly List<BaseScenario> _scenarios = [];

    public ScenarioController(PlayerProfile profile)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
    }

    public PlayerProfile Profile { get; }

    public IReadOnlyList<BaseScenario> Scenarios => _scenarios;

    /// <summary>Whether the controller is stopped (after a connection problem) until <see cref="Restart"/>.</summary>
    public bool IsStopped { get; private set; }

    public void InitScenario(BaseScenario scenario) => _scenarios.Add(scenario ?? throw new ArgumentNullException(nameof(scenario)));

    public void Stop()
    {
        IsStopped = true;
        BaseScenario.Locked = false;
    }

    public void Restart() => IsStopped = false;

    /// <summary>Starts the scenario registered under the key; false when none is.</summary>
    public bool StartScenario(string key) => false;
}
