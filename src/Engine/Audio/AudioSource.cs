namespace Engine;

/// <summary>
/// Plays a clip through a mixer group. The source keeps its own play time, advanced by the unscaled
/// frame time times its pitch (sounds run in real time whatever the game speed), so a clip that is not
/// looped ends on a known frame, with or without a sound device. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private object? _voice;
    private bool _playing;
    private bool _paused;
    private float _time;
    private float _sentVolume = -1f;
    private float _sentPitch = 1f;
    private float _volume = 1f;
    private float _pitch = 1f;
    private List<(AudioClip Clip, float Time, float Scale, object Voice)> _oneShots = new();

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = MathEx.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Playback rate; also scales how fast the play time runs.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? value : 1f;
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 is the most important, 256 the least.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Keeps playing while the listener is paused.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The mixer group the source plays through; null plays straight to the master level.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip; setting it moves the playback there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = Clip?.Length ?? 0f;
            _time = MathEx.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            if (_voice is not null && Clip is not null)
            {
                Audio.Backend.Stop(_voice);
                _voice = Audio.Backend.Start(Clip, _time, EffectiveVolume, _pitch, Loop);
                if (_paused) Audio.Backend.SetPaused(_voice, true);
            }
        }
    }

    /// <summary>One-shot sounds still playing.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>The volume the listener hears: the source's, its group's and the listener's together.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (OutputAudioMixerGroup?.Volume ?? 1f) * Audio.ListenerVolume;

    /// <summary>Plays the clip from the start (or from its current time when paused, which is the same as un-pausing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (_playing)
        {
            if (_voice is not null) Audio.Backend.Stop(_voice);
            _voice = null;
        }
        _time = 0f;
        _playing = true;
        _paused = false;
        _voice = Audio.Backend.Start(Clip, 0f, EffectiveVolume, _pitch, Loop);
        _sentVolume = EffectiveVolume;
        _sentPitch = _pitch;
    }

    public void Stop()
    {
        if (_voice is not null) Audio.Backend.Stop(_voice);
        _voice = null;
        _playing = false;
        _paused = false;
        _time = 0f;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_voice is not null) Audio.Backend.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice is not null) Audio.Backend.SetPaused(_voice, false);
    }

    /// <summary>Plays a clip over whatever the source plays, at its volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = Audio.Backend.Start(clip, 0f, EffectiveVolume * volumeScale, _pitch, false);
        _oneShots.Add((clip, 0f, volumeScale, voice));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !_playing) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var s in _oneShots) Audio.Backend.Stop(s.Voice);
        _oneShots.Clear();
    }

    protected override void Update() => Advance(Engine.Time.UnscaledDeltaTime);

    /// <summary>Moves the play time on by the given real seconds.</summary>
    public void Advance(float seconds)
    {
        bool held = Audio.ListenerPaused && !IgnoreListenerPause;
        if (held) return;
        float step = seconds * MathF.Abs(_pitch);
        if (_playing && !_paused && Clip is { } clip)
        {
            _time += step;
            if (_time >= clip.Length)
            {
                if (Loop && clip.Length > 0f) _time %= clip.Length;
                else Stop();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Time += step;
            if (s.Time >= s.Clip.Length)
            {
                Audio.Backend.Stop(s.Voice);
                _oneShots.RemoveAt(i);
            }
            else _oneShots[i] = s;
        }
        if (_voice is not null)
        {
            float v = EffectiveVolume;
            if (v != _sentVolume) { Audio.Backend.SetVolume(_voice, v); _sentVolume = v; }
            if (_pitch != _sentPitch) { Audio.Backend.SetPitch(_voice, _pitch); _sentPitch = _pitch; }
        }
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _voice = null;
        _playing = false;
        _paused = false;
        _time = 0f;
        _sentVolume = -1f;
        _oneShots = new();
    }
}
