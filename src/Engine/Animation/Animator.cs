namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a parameter against a threshold (If and IfNot test a bool or a trigger).</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state of a state machine: a clip played at a speed, looping or not.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name, AnimationClip? clip = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; init; }
    public float Speed { get; init; } = 1f;
    public bool Loop { get; init; } = true;
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another once every
/// condition holds and, with <see cref="HasExitTime"/>, once the state has played to <see cref="ExitTime"/>
/// (normalised). Triggers used by a transition that fires are consumed.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to ?? throw new ArgumentNullException(nameof(to));
        Conditions = conditions ?? [];
    }

    public string? From { get; }
    public string To { get; }
    public AnimatorCondition[] Conditions { get; }
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
}

/// <summary>The states, parameters and transitions shared by every animator that uses them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorStateDefinition> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public string? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorStateDefinition> States => _states.Values;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(AnimatorStateDefinition state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_states.TryAdd(state.Name, state)) throw new ArgumentException($"State \"{state.Name}\" is already defined");
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryAdd(name, (type, defaultValue))) throw new ArgumentException($"Parameter \"{name}\" is already defined");
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (transition.From is { } from && !_states.ContainsKey(from)) throw new ArgumentException($"Unknown state \"{from}\"");
        if (!_states.ContainsKey(transition.To)) throw new ArgumentException($"Unknown state \"{transition.To}\"");
        foreach (var c in transition.Conditions)
            if (!_parameters.ContainsKey(c.Parameter)) throw new ArgumentException($"Unknown parameter \"{c.Parameter}\"");
        _transitions.Add(transition);
        return this;
    }

    public AnimatorStateDefinition? GetState(string name) => _states.GetValueOrDefault(name);

    internal bool TryGetParameter(string name, out AnimatorParameterType type, out float defaultValue)
    {
        if (_parameters.TryGetValue(name, out var p))
        {
            type = p.Type;
            defaultValue = p.Default;
            return true;
        }
        type = default;
        defaultValue = 0f;
        return false;
    }

    internal IEnumerable<KeyValuePair<string, (AnimatorParameterType Type, float Default)>> Parameters => _parameters;
}

/// <summary>
/// Runs a state machine over the object: it plays the current state's clip and, each update before
/// the clip advances, takes the first transition whose conditions hold (transitions from the current
/// state first, then those from any state, each in the order they were added). Parameters are read
/// and written by name; an unknown name is an error.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private AnimatorStateDefinition? _state;
    private float _stateTime;
    private Dictionary<TransformTrack, Transform?> _targets = new(ReferenceEqualityComparer.Instance);

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            _state = null;
            _stateTime = 0f;
            if (value is null) return;
            foreach (var p in value.Parameters) _values[p.Key] = p.Value.Default;
            if (value.DefaultState is { } d) _state = value.GetState(d);
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Holds the current state where it stands: the frames move it on by none and take no transition while it is set.</summary>
    public bool Paused { get; set; }

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds the current state has played.</summary>
    public float CurrentStateTime => _stateTime;

    /// <summary>Time in the current state over its clip's length (0 without a clip).</summary>
    public float CurrentNormalizedTime => _state?.Clip is { Length: > 0f } c ? _stateTime / c.Length : 0f;

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>Jumps to a state at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = Require().GetState(stateName) ?? throw new ArgumentException($"Unknown state \"{stateName}\"", nameof(stateName));
        _state = state;
        _stateTime = state.Clip is { } c ? normalizedTime * c.Length : 0f;
        Pose();
    }

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    protected override void Update()
    {
        if (!Paused) Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Takes a transition if one holds, then moves the state's clip on by the given seconds.</summary>
    public void Advance(float seconds)
    {
        if (_controller is null) return;
        if (_state is null && _controller.DefaultState is { } d) _state = _controller.GetState(d);
        if (_state is null) return;
        if (TryTransition(_state.Name, fromAny: false) || TryTransition(_state.Name, fromAny: true)) { }
        _stateTime += seconds * _state.Speed * Speed;
        Pose();
    }

    private bool TryTransition(string current, bool fromAny)
    {
        foreach (var t in _controller!.Transitions)
        {
            if (fromAny ? t.From is not null : t.From != current) continue;
            if (fromAny && t.To == current && t.Conditions.Length == 0) continue;
            if (t.HasExitTime && CurrentNormalizedTime < t.ExitTime) continue;
            bool ok = true;
            foreach (var c in t.Conditions)
                if (!Holds(c)) { ok = false; break; }
            if (!ok) continue;
            foreach (var c in t.Conditions)
                if (_controller.TryGetParameter(c.Parameter, out var type, out _) && type == AnimatorParameterType.Trigger)
                    _values[c.Parameter] = 0f;
            _state = _controller.GetState(t.To);
            _stateTime = 0f;
            return true;
        }
        return false;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = _values[c.Parameter];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Pose()
    {
        if (_state?.Clip is not { } clip || !IsAttached) return;
        float t = AnimationClip.WrapTime(_stateTime, clip.Length, _state.Loop ? WrapMode.Loop : WrapMode.ClampForever);
        clip.SampleAnimation(Transform, _targets, t);
    }

    private AnimatorController Require() => _controller ?? throw new InvalidOperationException("The animator has no controller");

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var controller = Require();
        if (!controller.TryGetParameter(name, out var actual, out _)) throw new ArgumentException($"Unknown parameter \"{name}\"", nameof(name));
        if (actual != type) throw new ArgumentException($"Parameter \"{name}\" is a {actual}, not a {type}", nameof(name));
        _values[name] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var controller = Require();
        if (!controller.TryGetParameter(name, out var actual, out _)) throw new ArgumentException($"Unknown parameter \"{name}\"", nameof(name));
        if (actual != type) throw new ArgumentException($"Parameter \"{name}\" is a {actual}, not a {type}", nameof(name));
        return _values[name];
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _targets = new Dictionary<TransformTrack, Transform?>(ReferenceEqualityComparer.Instance);
        _values = new Dictionary<string, float>(((Animator)original)._values, StringComparer.Ordinal);
        var state = _state;
        float time = _stateTime;
        var controller = _controller;
        _controller = controller;
        _state = state;
        _stateTime = time;
        Paused = false;
    }
}
