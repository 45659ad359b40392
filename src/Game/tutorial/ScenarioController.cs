using System.Collections;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Holds every registered lesson with the routine that runs it; starts, restarts, stops, breaks
/// off and skips them. Every lesson routine runs under <see cref="Wrap"/>, where a routine a
/// routine yields runs in place, in the same frame.
/// </summary>
public sealed class ScenarioController
{
    /// <summary>The registry key of the first lesson, which <see cref="Core.CheckStartFirstScenario"/> starts by name.</summary>
    public const ProfileRegistryKeys FirstCombatScenario = ProfileRegistryKeys.FirstCombatScenario;


    /// <summary>The lessons in their registration order, with their finished-flag and step-name keys; the keys are part of the saved profile.</summary>
    public static readonly IReadOnlyList<(string Scenario, ProfileRegistryKeys ScenarioKey, ProfileRegistryKeys ScenarioIndexKey)> RegistrationOrder =
    [
        ("FirstCombatScenario", ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.DemoStepIndex),
        ("FuseScenario", ProfileRegistryKeys.FuseScenarioStarted, ProfileRegistryKeys.FuseScenarioStepIndex),
        ("SecondBattleScenario", ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenarioIndex),
        ("UnlockZoneScenario", ProfileRegistryKeys.UnlockZoneScenarioStarted, ProfileRegistryKeys.UnlockZoneScenarioIndex),
        ("EquipDeckScenario", ProfileRegistryKeys.EquipDeckScenarioStarted, ProfileRegistryKeys.EquipDeckScenarioIndex),
        ("DeckCountersScenario", ProfileRegistryKeys.DeckCountersScenarioStarted, ProfileRegistryKeys.DeckCountersScenarioIndex),
        ("RespawnPveScenario", ProfileRegistryKeys.RespawnPveScenario, ProfileRegistryKeys.RespawnPveScenarioIndex),
        ("MineCapturedScenario", ProfileRegistryKeys.MineCapturedScenario, ProfileRegistryKeys.MineCapturedScenarioIndex),
        ("EvolveScenario", ProfileRegistryKeys.EvolveScenarioStarted, ProfileRegistryKeys.EvolveScenarioStepIndex),
        ("ShardsScenario", ProfileRegistryKeys.ShardsScenarioStarted, ProfileRegistryKeys.ShardsScenarioStepIndex),
        ("RunesScenario", ProfileRegistryKeys.RunesScenarioStarted, ProfileRegistryKeys.RunesScenarioStepIndex),
        ("RateUsScenario", ProfileRegistryKeys.RateUsStarted, ProfileRegistryKeys.RateUsStepIndex),
        ("TowerLimitScenario", ProfileRegistryKeys.TowerLimit, ProfileRegistryKeys.TowerLimitIndex),
        ("MagicLimitScenario", ProfileRegistryKeys.MagicLimit, ProfileRegistryKeys.MagicLimitIndex),
        ("TowerUpgradeScenario", ProfileRegistryKeys.TowerUpgrade, ProfileRegistryKeys.TowerUpgradeIndex),
        ("UseMagicScenario", ProfileRegistryKeys.MagicUse, ProfileRegistryKeys.MagicUseIndex),
        ("HardModeScenario", ProfileRegistryKeys.HardModeScenarioStarted, ProfileRegistryKeys.HardModeScenarioIndex),
        ("DeckFlyCountersScenario", ProfileRegistryKeys.DeckFlyCountersScenarioStarted, ProfileRegistryKeys.DeckFlyCountersScenarioIndex),
        ("BuyBoosterScenario", ProfileRegistryKeys.BuyBoosterScenarioStarted, ProfileRegistryKeys.BuyBoosterScenarioIndex),
        ("MapChestScenario", ProfileRegistryKeys.MapChestScenarioStarted, ProfileRegistryKeys.MapChestScenarioIndex),
        ("OpenChestScenario", ProfileRegistryKeys.OpenChestScenarioIndex, ProfileRegistryKeys.OpenChestScenarioStarted),
        ("EpicBattleScenario", ProfileRegistryKeys.EpicBattleScenario, ProfileRegistryKeys.EpicBattleScenario),
        ("LeagueMineScenario", ProfileRegistryKeys.LeagueMineScenario, ProfileRegistryKeys.LeagueMineScenarioIndex),
        ("LeagueMineRatingsScenario", ProfileRegistryKeys.LeagueMineRatingsScenario, ProfileRegistryKeys.LeagueMineRatingsScenarioIndex),
        ("LeagueWindowScenario", ProfileRegistryKeys.LeagueWindowScenario, ProfileRegistryKeys.LeagueWindowScenarioIndex),
        ("SpeedUpScenario", ProfileRegistryKeys.SpeedUpScenario, ProfileRegistryKeys.SpeedUpScenarioIndex),
        ("TeaserTowerScenario", ProfileRegistryKeys.TeaserTowerScenario, ProfileRegistryKeys.TeaserTowerScenarioIndex),
        ("CastleScenario", ProfileRegistryKeys.CastleScenario, ProfileRegistryKeys.CastleScenarioIndex),
    ];

    /// <summary>The makers of the lessons that are built, by their name in <see cref="RegistrationOrder"/>.</summary>
    public static readonly IReadOnlyDictionary<string, Func<BaseScenario>> BuiltScenarios = new Dictionary<string, Func<BaseScenario>>(StringComparer.Ordinal)
    {
        ["FirstCombatScenario"] = () => new FirstCombatScenario(),
        ["SecondBattleScenario"] = () => new SecondBattleScenario(),
        ["TowerUpgradeScenario"] = () => new TowerUpgradeScenario(),
        ["UseMagicScenario"] = () => new UseMagicScenario(),
        ["SpeedUpScenario"] = () => new SpeedUpScenario(),
        ["TowerLimitScenario"] = () => new TowerLimitScenario(),
        ["MagicLimitScenario"] = () => new MagicLimitScenario(),
        ["TeaserTowerScenario"] = () => new TeaserTowerScenario(),
        ["HardModeScenario"] = () => new HardModeScenario(),
        ["EpicBattleScenario"] = () => new EpicBattleScenario(),
        ["RateUsScenario"] = () => new RateUsScenario(),
        ["LeagueWindowScenario"] = () => new LeagueWindowScenario(),
        ["LeagueMineRatingsScenario"] = () => new LeagueMineRatingsScenario(),
        ["LeagueMineScenario"] = () => new LeagueMineScenario(),
        ["MineCapturedScenario"] = () => new MineCapturedScenario(),
        ["FuseScenario"] = () => new FuseScenario(),
        ["ShardsScenario"] = () => new ShardsScenario(),
        ["RunesScenario"] = () => new RunesScenario(),
        ["EvolveScenario"] = () => new EvolveScenario(),
        ["EquipDeckScenario"] = () => new EquipDeckScenario(),
        ["UnlockZoneScenario"] = () => new UnlockZoneScenario(),
        ["MapChestScenario"] = () => new MapChestScenario(),
        ["OpenChestScenario"] = () => new OpenChestScenario(),
        ["CastleScenario"] = () => new CastleScenario(),
        ["BuyBoosterScenario"] = () => new BuyBoosterScenario(),
        ["DeckCountersScenario"] = () => new DeckCountersScenario(),
        ["DeckFlyCountersScenario"] = () => new DeckFlyCountersScenario(),
        ["RespawnPveScenario"] = () => new RespawnPveScenario(),
    };

    /// <summary>A lesson and the run loop now started for it.</summary>
    public sealed class ScenarioContainer(BaseScenario scenario)
    {
        public BaseScenario Scenario { get; } = scenario;

        public RoutineHandle? Routine { get; set; }
    }

    private readonly Dictionary<ProfileRegistryKeys, ScenarioContainer> _scenarios = [];
    private readonly List<ScenarioContainer> _order = [];

    public ScenarioController(PlayerProfile profile)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
    }

    public PlayerProfile Profile { get; }

    /// <summary>The registered containers, in registration order.</summary>
    public IReadOnlyList<ScenarioContainer> Scenarios => _order;

    /// <summary>Creates every lesson of the table in its order and registers each; a name without a builder stops the start-up.</summary>
    public void RegisterAll()
    {
        foreach (var (name, _, _) in RegistrationOrder)
        {
            // Every lesson of the table has its builder: a name without one is a fault of this table.
            if (!BuiltScenarios.TryGetValue(name, out Func<BaseScenario>? make)) throw new InvalidOperationException("The tutorial lesson " + name + " has no builder");
            InitScenario(make());
        }
    }

    /// <summary>Registers the lesson under its finished-flag key (a key given twice is an error) and starts its run loop.</summary>
    public void InitScenario(BaseScenario scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var container = new ScenarioContainer(scenario);
        _scenarios.Add(scenario.ScenarioKey, container);
        _order.Add(container);
        RestartScenarioRoutine(container);
    }

    /// <summary>Sends a registered lesson back to its opening step ("0") and restarts its run loop; an unknown key does nothing.</summary>
    public void StartScenario(ProfileRegistryKeys scenarioKey)
    {
        if (!_scenarios.TryGetValue(scenarioKey, out ScenarioContainer? container)) return;
        Profile.Registry?.SetTextValue(container.Scenario.ScenarioIndexKey, "0");
        RestartScenarioRoutine(container);
    }

    /// <summary>Sends the first lesson back to its opening step when forced or while it is not finished.</summary>
    public void CheckStartFirstScenario(bool force)
    {
        if (force || !IsFinished(FirstCombatScenario)) StartScenario(FirstCombatScenario);
    }

    /// <summary>Whether the lesson's finished flag is set in the profile.</summary>
    public bool IsFinished(ProfileRegistryKeys scenarioKey) => (Profile.Registry?.GetNumberValue(scenarioKey, 0) ?? 0) > 0;

    /// <summary>Stops every run loop (after a connection problem or before a profile reset) until <see cref="Restart"/>.</summary>
    public void Stop()
    {
        StepCondition.ClearStatics();
        foreach (ScenarioContainer container in _order)
        {
            container.Scenario.Reset();
            if (container.Routine is { } routine) Core.StopGlobalCoroutine(routine);
            container.Routine = null;
        }
        Ui.Get<TutorialUi>()?.Reset();
    }

    /// <summary>Starts every run loop afresh.</summary>
    public void Restart()
    {
        Ui.Get<TutorialUi>()?.Reset();
        foreach (ScenarioContainer container in _order) RestartScenarioRoutine(container);
    }

    /// <summary>Interrupts the lesson holding the tutorial lock: it starts again from its first step whose conditions hold, its progress unchanged.</summary>
    public void Break() => Interrupt(skip: false);

    /// <summary>Like <see cref="Break"/>, but the interrupted lesson is marked finished first.</summary>
    public void Skip() => Interrupt(skip: true);

    /// <summary>
    /// Marks the registered lesson of that name finished and lets go of what it held, whether or not
    /// it holds the lock (a development step); false when no such lesson is registered.
    /// </summary>
    public bool SkipScenario(string scenarioName)
    {
        ScenarioContainer? container = _order.FirstOrDefault(c => c.Scenario.GetType().Name == scenarioName);
        if (container is null) return false;
        bool held = ReferenceEquals(BaseScenario.CurrentScenario, container.Scenario);
        container.Scenario.Skip();
        if (held) Ui.Get<TutorialUi>()?.Reset();
        RestartScenarioRoutine(container);
        return true;
    }

    private void Interrupt(bool skip)
    {
        if (BaseScenario.CurrentScenario is not { } holder) return;
        ScenarioContainer? container = _order.FirstOrDefault(c => ReferenceEquals(c.Scenario, holder));
        if (skip) holder.Skip();
        else holder.Reset();
        Ui.Get<TutorialUi>()?.Reset();
        if (container is not null) RestartScenarioRoutine(container);
    }

    private void RestartScenarioRoutine(ScenarioContainer container)
    {
        container.Scenario.Reset();
        if (container.Routine is { } old) Core.StopGlobalCoroutine(old);
        container.Routine = Core.StartGlobalCoroutine(Wrap(container.Scenario.StartAsync(this, Profile)));
    }

    /// <summary>Runs a routine as a global routine of the root object, under the wrapper; the controller does not track it.</summary>
    public static RoutineHandle? StartCoroutine(IEnumerator routine) => Core.StartGlobalCoroutine(Wrap(routine));

    /// <summary>
    /// Drives <paramref name="routine"/>: a routine it yields is run in place, depth first and in
    /// the same frame, and costs no frame when it ends; every other value goes up to the engine.
    /// </summary>
    public static IEnumerator Wrap(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        try
        {
            while (stack.Count > 0)
            {
                IEnumerator top = stack.Peek();
                if (!top.MoveNext())
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                yield return top.Current;
            }
        }
        finally
        {
            // A routine stopped from outside (or failing) lets every level it runs end its own way.
            while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
