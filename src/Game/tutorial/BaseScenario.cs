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

        /// <summary>The failure last logged for this step; the same failure again is not logged again.</summary>
        internal string? LastFailure { get; set; }

        public override string ToString() => (Name is null ? "" : "\"" + Name + "\" ") + string.Join(", ", Conditions.Select(c => c.ToString()));
    }

    private readonly List<StepContainer> _steps = [];
    private readonly HashSet<string> _addedTutorialElements = new(StringComparer.Ordinal);
    private PlayerProfile? _playerProfile;
    private ScenarioController? _scenarioController;
    private bool _lockInput;
    private bool _ignoringMissClicks;
    private bool _pausedSession;
    private bool _setInteractionMode;
    private readonly List<Action<bool>> _confirmationSkips = [];
    private readonly List<RoutineHandle> _startedRoutines = [];
    private readonly HashSet<string> _mapCallbacks = new(StringComparer.Ordinal);
    private readonly HashSet<(string Name, bool Zone)> _focused = [];
    private int _timeBlocks;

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
                yield return new GuardedStep(this, container);
            }
            yield return null;
        }
    }

    public const string StepFailedError = "[Scenario] Step {0} of {1} failed: {2}";
    public const string ConditionFailedError = "[Scenario] Condition {0} of {1} failed: {2}";
    public const string StepStoppedLog = "[Scenario] Step {0} of {1} stopped: {2}";

    private bool AllHold(StepContainer container, PlayerProfile profile)
    {
        foreach (StepCondition condition in container.Conditions)
        {
            bool holds;
            try
            {
                holds = condition.Check(profile, this);
            }
            catch (Exception e)
            {
                // A test that throws holds no more than one that fails; said once per condition.
                if (condition.MarkFailureReported()) Log.Error(LogChannels.Profile, ConditionFailedError, condition, GetType().Name, e.Message);
                RecoverFromFailure();
                return false;
            }
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// A step's run: it drives the step's routine (its nested routines in place, as the controller's
    /// wrapper does) and catches what it throws, so that a broken step never ends the run loop. A
    /// missing element stops the step quietly, unfinished; any other failure is logged as an error.
    /// Either way the lesson and the overlay let go of what they hold and the loop goes on.
    /// </summary>
    private sealed class GuardedStep(BaseScenario scenario, StepContainer container) : IEnumerator, IDisposable
    {
        private IEnumerator? _run;

        public object? Current => _run?.Current;

        public bool MoveNext()
        {
            try
            {
                _run ??= ScenarioController.Wrap(container.Step());
                return _run.MoveNext();
            }
            catch (TutorialStepStoppedException stopped)
            {
                Log.Info(LogChannels.Profile, StepStoppedLog, container, scenario.GetType().Name, stopped.Message);
            }
            catch (Exception e)
            {
                // A step that fails the same way each time its conditions hold is logged once.
                string failure = e.GetType().Name + ": " + e.Message;
                if (container.LastFailure != failure) Log.Error(LogChannels.Profile, StepFailedError, container, scenario.GetType().Name, e.ToString());
                container.LastFailure = failure;
            }
            Dispose();
            scenario.RecoverFromFailure();
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            (_run as IDisposable)?.Dispose();
            _run = null;
        }
    }

    /// <summary>After a failed step or condition: the lesson lets go, and the overlay is cleared unless another lesson drives it.</summary>
    private void RecoverFromFailure()
    {
        bool mine = CurrentScenario is null || ReferenceEquals(CurrentScenario, this);
        Reset();
        if (mine) TutorialUi?.Reset();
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

    /// <summary>
    /// Releases what the lesson holds: the input lock, the miss-click switch it set, the battle's
    /// pause it asked for, the routines it started, the tutorial lock and the ids it attached;
    /// force-touch reading goes back on.
    /// </summary>
    public virtual void Reset()
    {
        if (_lockInput) UnLockInput();
        // A step broken off while the pop-up's taps were held does not leave them held.
        if (_ignoringMissClicks) IgnoreMissClicks(false);
        if (_pausedSession) LeavePause();
        if (_setInteractionMode) SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        SkipConfirmations(null);
        StopStartedRoutines();
        ReleaseMapAndClock();
        UICamera.ForceTouchEnabled = true;
        Unlock();
        if (_addedTutorialElements.Count == 0) return;
        foreach (string id in _addedTutorialElements) TutorialUi.RemoveTutorialElement(id, false);
        _addedTutorialElements.Clear();
    }

    // ----- the collection's card views and the panels' confirmations -----

    /// <summary>How the collection's card views take taps; a lesson that changed it has it put back to normal when it resets.</summary>
    public void SetInteractionMode(CollectionCardView.InteractionModes mode)
    {
        CollectionCardView.InteractionMode = mode;
        _setInteractionMode = mode != CollectionCardView.InteractionModes.Normal;
    }

    /// <summary>
    /// Makes a panel skip its confirmation (its switch given) for the lesson's tap, or, with null,
    /// gives every panel it switched its confirmation back; a reset does the latter.
    /// </summary>
    public void SkipConfirmations(Action<bool>? panelSwitch)
    {
        if (panelSwitch is null)
        {
            foreach (Action<bool> skip in _confirmationSkips) skip(false);
            _confirmationSkips.Clear();
            return;
        }
        panelSwitch(true);
        _confirmationSkips.Add(panelSwitch);
    }

    // ----- the battle's pause -----

    /// <summary>Pauses a running battle for the lesson; a battle in any other state is left as it is.</summary>
    public void PauseSession()
    {
        if (Core.SessionManager is not { IsActive: true } session) return;
        session.SetPause(true);
        _pausedSession = true;
    }

    /// <summary>Lets the battle leave the pause the lesson put it in; a battle no longer paused is left alone.</summary>
    public void LeavePause()
    {
        _pausedSession = false;
        Core.SessionManager?.RestorePreState(SessionManager.State.Paused);
    }

    /// <summary>Whether the lesson has paused the battle and not let it go yet.</summary>
    public bool PausedSession => _pausedSession;

    private void StopStartedRoutines()
    {
        if (_startedRoutines.Count == 0) return;
        RoutineHandle[] started = [.. _startedRoutines];
        _startedRoutines.Clear();
        foreach (RoutineHandle routine in started) Core.StopGlobalCoroutine(routine);
    }

    // ----- helpers for the steps -----

    /// <summary>Runs a routine apart from the run loop, under the controller's wrapper; it ends at the latest when the lesson resets.</summary>
    public RoutineHandle? StartCoroutine(IEnumerator routine)
    {
        RoutineHandle? handle = ScenarioController.StartCoroutine(routine);
        if (handle is { IsRunning: true })
        {
            _startedRoutines.RemoveAll(r => !r.IsRunning);
            _startedRoutines.Add(handle);
        }
        return handle;
    }

    /// <summary>Gives the object a tutorial element with the id (adding one when it has none) and remembers the id.</summary>
    public void AddTutorialElementToGo(SceneObject go, string id)
    {
        TutorialElement.Attach(go, id);
        _addedTutorialElements.Add(id);
    }

    public void SendTutorialStepStatistic(string stepName, int stepIndex) => _statistic?.SendTutorialStepEvent(stepName, stepIndex);
}
