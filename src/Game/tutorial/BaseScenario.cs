using System.Collections;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The base of the tutorial's lessons: an ordered list of steps, each a routine guarded by step
/// conditions. The controller runs one endless loop per lesson that tests the steps in order and
/// runs each whose conditions all hold. A lesson's whole progress is two values of the profile's
/// registry: a number under <see cref="ScenarioKey"/> (1 once finished) and a text under
/// <see cref="ScenarioIndexKey"/> (the next named step). The base also holds the process-wide
/// tutorial lock and the lesson's share of the UI input lock.
/// </summary>
public abstract partial class BaseScenario
{
    public const string EmptyConditions = "Conditions must not be null!";
    public const string StepLog = "[Scenario] Step {0}";

    static BaseScenario() => World.RegisterStaticReset(() => CurrentScenario = null);

    /// <summary>A step: the function that makes its routine and its conditions, never empty.</summary>
    public sealed class StepContainer(Func<IEnumerator> step, StepCondition[] conditions, string? name)
    {
        public Func<IEnumerator> Step { get; } = step;

        public StepCondition[] Conditions { get; } = conditions;

        public string? Name { get; } = name;

        public override string ToString() => (Name is null ? "" : "\"" + Name + "\" ") + string.Join(", ", Conditions.Select(c => c.ToString()));
    }

    private readonly List<StepContainer> _steps = [];
    private readonly HashSet<string> _addedTutorialElements = new(StringComparer.Ordinal);
    private PlayerProfile? _playerProfile;
    private ScenarioController? _scenarioController;
    private bool _lockInput;
    private bool _ignoringMissClicks;

    protected BaseScenario()
    {
        TutorialUi = Ui.Get<TutorialUi>();
        _statistic = Core.PlayerProfile?.StatisticProvider;
    }

    private readonly IStatisticProvider? _statistic;

    /// <summary>The holder of the tutorial lock, one for the process.</summary>
    public static BaseScenario? CurrentScenario { get; private set; }

    /// <summary>
    /// True while any lesson holds the tutorial lock: the map's pop-ups and server messages wait.
    /// Set from outside the lessons (tools and tests), true takes the lock for an outside holder
    /// when no lesson holds it and false clears it, whoever holds it.
    /// </summary>
    public static bool Locked
    {
        get => CurrentScenario is not null;
        set => CurrentScenario = value ? CurrentScenario ?? new OutsideHolder() : null;
    }

    // The holder of a lock taken from outside the lessons.
    private sealed class OutsideHolder : BaseScenario
    {
        public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.None;

        public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.None;
    }

    /// <summary>True while another lesson holds the tutorial lock.</summary>
    public bool Blocked => CurrentScenario is not null && !ReferenceEquals(CurrentScenario, this);

    /// <summary>The registry key of the finished flag.</summary>
    public abstract ProfileRegistryKeys ScenarioKey { get; }

    /// <summary>The registry key of the next named step.</summary>
    public abstract ProfileRegistryKeys ScenarioIndexKey { get; }

    /// <summary>The overlay, taken from the UI root when the lesson is made.</summary>
    protected TutorialUi? TutorialUi { get; }

    public IReadOnlyList<StepContainer> Steps => _steps;

    /// <summary>The profile the run loop holds; set when it starts.</summary>
    protected PlayerProfile? PlayerProfile => _playerProfile;

    public bool InputLocked => _lockInput;

    /// <summary>The ids this lesson attached to objects; <see cref="Reset"/> takes them out of the registry.</summary>
    public IReadOnlyCollection<string> AddedTutorialElements => _addedTutorialElements;

    // ----- steps -----

    public void AddStep(Func<IEnumerator> step, params StepCondition[] conditions) => AddStepCore(step, null, conditions);

    private void AddStepCore(Func<IEnumerator> step, string? name, StepCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (conditions is null || conditions.Length == 0) throw new ArgumentException(EmptyConditions, nameof(conditions));
        foreach (StepCondition condition in conditions) condition.Owner = this;
        _steps.Add(new StepContainer(step, conditions, name));
    }

    public void AddStep(Func<IEnumerator> step, string stepName, params StepCondition[] conditions) =>
        AddStepCore(step, stepName, [StepCondition.StepName(ScenarioIndexKey, [stepName]), .. conditions]);

    public void AddOnMapStep(Func<IEnumerator> step, params StepCondition[] conditions) =>
        AddStepCore(step, null, [StepCondition.OnMap(), .. conditions]);

    public void AddOnMapStep(Func<IEnumerator> step, string stepName, params StepCondition[] conditions) =>
        AddStepCore(step, stepName, [StepCondition.OnMap(), StepCondition.StepName(ScenarioIndexKey, [stepName]), .. conditions]);

    // ----- the run loop -----

    /// <summary>
    /// The lesson's endless loop: every frame it tests the steps in order, and runs, in place, each
    /// step whose conditions all hold; the steps behind it are tested in the same frame.
    /// </summary>
    public IEnumerator StartAsync(ScenarioController scenarioController, PlayerProfile playerProfile)
    {
        _scenarioController = scenarioController;
        _playerProfile = playerProfile;
        foreach (StepContainer container in _steps)
            foreach (StepCondition condition in container.Conditions)
                if (condition.ConditionType == StepConditionType.OncePerLaunch) condition.ResetLaunched();
        while (true)
        {
            for (int i = 0; i < _steps.Count; i++)
            {
                StepContainer container = _steps[i];
                if (!AllHold(container, playerProfile)) continue;
                container.Conditions.LastOrDefault(c => c.ConditionType == StepConditionType.OncePerLaunch)?.Launched();
                Log.Info(LogChannels.Profile, StepLog, container);
                yield return container.Step();
            }
            yield return null;
        }
    }

    private bool AllHold(StepContainer container, PlayerProfile profile)
    {
        foreach (StepCondition condition in container.Conditions)
            if (!condition.Check(profile, this)) return false;
        return true;
    }

    // ----- the tutorial lock and the input lock -----

    public void Lock() => CurrentScenario = this;

    public void Unlock()
    {
        if (ReferenceEquals(CurrentScenario, this)) CurrentScenario = null;
    }

    public void LockInput()
    {
        _lockInput = true;
        Ui.LockInput();
    }

    public void UnLockInput()
    {
        Ui.UnLockInput();
        _lockInput = false;
    }

    /// <summary>Makes the miss-click controller ignore, or again take, taps beside the open pop-up.</summary>
    public void IgnoreMissClicks(bool ignore)
    {
        if (Ui.MissClickController is { } missClick) missClick.IgnoreEvents = ignore;
        _ignoringMissClicks = ignore;
    }

    // ----- the registry -----

    /// <summary>Sets a number; with <paramref name="commit"/> the client commits the profile at once, else it is saved locally.</summary>
    public void SetRegistryValue(ProfileRegistryKeys key, int value, bool commit)
    {
        PlayerProfile profile = RequireProfile();
        profile.Registry!.SetNumberValue(key, value);
        if (commit && Core.Client is { } client) client.RequestProfileCommit(0);
        else profile.SaveLocal();
    }

    public void SetRegistryValue(ProfileRegistryKeys key, string value)
    {
        PlayerProfile profile = RequireProfile();
        profile.Registry!.SetTextValue(key, value);
        profile.SaveLocal();
    }

    public void SetStepIndex(string index)
    {
        SetRegistryValue(ScenarioIndexKey, index);
        RequireProfile().SaveLocalDeferred();
    }

    public bool GetRegistryFlag(ProfileRegistryKeys key) =>
        RequireProfile().Registry!.GetNumberValue(key, out int value) && value > 0;

    private PlayerProfile RequireProfile() =>
        _playerProfile ?? Core.PlayerProfile ?? throw new InvalidOperationException("The lesson has no profile");

    // ----- finish, skip, reset -----

    /// <summary>Marks the lesson finished (a commit is asked for at once); its steps no longer run.</summary>
    public void Finish()
    {
        SetRegistryValue(ScenarioKey, 1, commit: true);
        RequireProfile().ContextOfferManager?.ScenarioEnded(ScenarioKey);
    }

    public void Skip()
    {
        Finish();
        Reset();
    }

    /// <summary>Releases what the lesson holds: the input lock, the miss-click switch it set, the tutorial lock and the ids it attached; force-touch reading goes back on.</summary>
    public virtual void Reset()
    {
        if (_lockInput) UnLockInput();
        // A step broken off while the pop-up's taps were held does not leave them held.
        if (_ignoringMissClicks) IgnoreMissClicks(false);
        UICamera.ForceTouchEnabled = true;
        Unlock();
        if (_addedTutorialElements.Count == 0) return;
        foreach (string id in _addedTutorialElements) TutorialUi.RemoveTutorialElement(id, false);
        _addedTutorialElements.Clear();
    }

    // ----- helpers for the steps -----

    /// <summary>Runs a routine apart from the run loop, under the controller's wrapper; stopping the lesson does not stop it.</summary>
    public RoutineHandle? StartCoroutine(IEnumerator routine) => ScenarioController.StartCoroutine(routine);

    /// <summary>Gives the object a tutorial element with the id (adding one when it has none) and remembers the id.</summary>
    public void AddTutorialElementToGo(SceneObject go, string id)
    {
        TutorialElement.Attach(go, id);
        _addedTutorialElements.Add(id);
    }

    public void SendTutorialStepStatistic(string stepName, int stepIndex) => _statistic?.SendTutorialStepEvent(stepName, stepIndex);
}
