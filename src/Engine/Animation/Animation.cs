namespace Engine;

/// <summary>When a clip player animates.</summary>
public enum AnimationCullingType
{
    /// <summary>Always, seen or not.</summary>
    AlwaysAnimate,
    /// <summary>Time runs on, but poses are only applied while a renderer below the player is enabled.</summary>
    BasedOnRenderers,
}

/// <summary>The play state of one clip in a clip player.</summary>
public sealed class AnimationState
{
    private float _speed = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip started, before wrapping.</summary>
    public float Time { get; set; }

    /// <summary>Time over length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Playback speed; 1 is the authored speed, negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Speed must be finite");
    }

    public float Length => Clip.Length;

    /// <summary>The state's own wrap mode; <see cref="WrapMode.Default"/> takes the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    internal WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? (Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode) : WrapMode;

    /// <summary>Whether the clip is playing.</summary>
    public bool Enabled { get; set; }

    public float Weight { get; set; } = 1f;

    public override string ToString() => $"{Name} t={Time:0.###}/{Length:0.###}{(Enabled ? " playing" : "")}";
}

/// <summary>
/// Plays named clips on the object and its children. Playing a clip stops the others; a clip that is
/// not playing starts from time 0, one that is playing goes on. Time advances in the update phase by
/// the frame time times each state's speed; a clip of <see cref="WrapMode.Once"/> stops after its end
/// pose, one of <see cref="WrapMode.ClampForever"/> holds it and keeps playing, loops wrap.
/// </summary>
public sealed class Animation : Behaviour
{
    private List<AnimationState> _states = new();
    private Dictionary<TransformTrack, Transform?> _targets = new(ReferenceEqualityComparer.Instance);
    private List<Renderer>? _renderers;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the player becomes enabled while nothing plays.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public AnimationCullingType CullingType { get; set; } = AnimationCullingType.AlwaysAnimate;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Holds every clip where it stands: the frames move none on while it is set (playing, the clips stay playing).</summary>
    public bool Paused { get; set; }

    /// <summary>The clip states in the order the clips were added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    public int GetClipCount() => _states.Count;

    /// <summary>The state of the clip of that name, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name)
    {
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Adds a clip under a name (its own by default); a clip of that name already there is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        int at = _states.FindIndex(s => s.Name == name);
        if (at >= 0) _states[at] = state;
        else _states.Add(state);
        return state;
    }

    /// <summary>Removes the clip of that name; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        int at = _states.FindIndex(s => s.Name == name);
        if (at < 0) return false;
        _states.RemoveAt(at);
        return true;
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => GetState(name) is { Enabled: true };

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip and stops the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null) return false;
        foreach (var s in _states)
            if (!ReferenceEquals(s, state) && s.Enabled) { s.Enabled = false; s.Time = 0f; }
        if (!state.Enabled)
        {
            state.Time = state.Speed < 0f ? state.Length : 0f;
            state.Enabled = true;
        }
        if (IsAttached) state.Clip.SampleAnimation(Transform, _targets, AnimationClip.WrapTime(state.Time, state.Length, state.EffectiveWrapMode));
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Applies the poses of the playing clips at their current times now.</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.Enabled) s.Clip.SampleAnimation(Transform, _targets, AnimationClip.WrapTime(s.Time, s.Length, s.EffectiveWrapMode));
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying)
        {
            if (GetState(Clip.Name) is null) AddClip(Clip);
            Play(Clip.Name);
        }
    }

    protected override void Update()
    {
        if (!Paused) Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Moves every playing clip on by the given seconds and applies the poses.</summary>
    public void Advance(float seconds)
    {
        if (_states.Count == 0) return;
        bool pose = CullingType == AnimationCullingType.AlwaysAnimate || AnyRendererOn();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            s.Time += seconds * s.Speed;
            float length = s.Length;
            var mode = s.EffectiveWrapMode;
            bool ended = mode == WrapMode.Once && (s.Speed >= 0f ? s.Time >= length : s.Time <= 0f);
            if (ended)
            {
                if (pose) s.Clip.SampleAnimation(Transform, _targets, s.Speed >= 0f ? length : 0f);
                s.Enabled = false;
                s.Time = 0f;
                continue;
            }
            if (pose) s.Clip.SampleAnimation(Transform, _targets, AnimationClip.WrapTime(s.Time, length, mode));
        }
    }

    private bool AnyRendererOn()
    {
        _renderers ??= new List<Renderer>();
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(false, _renderers);
        foreach (var r in _renderers)
            if (r.Enabled) return true;
        return false;
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        // The states are the copy's own; clips are shared.
        var source = ((Animation)original)._states;
        var copy = new List<AnimationState>(source.Count);
        foreach (var s in source)
            copy.Add(new AnimationState(s.Name, s.Clip) { Speed = s.Speed, WrapMode = s.WrapMode, Weight = s.Weight });
        _states = copy;
        _targets = new Dictionary<TransformTrack, Transform?>(ReferenceEqualityComparer.Instance);
        _renderers = null;
        // A copy plays from its own start, held or not as its own holder says.
        Paused = false;
    }
}
