namespace Engine;

/// <summary>
/// Reusable audio sources under one object, for sounds that come and go (one-shots, effects): a
/// source is rented, played and handed back, and sources whose one-shot has ended return by themselves
/// at the end of each frame. Returned sources are stopped and kept for the next rent.
/// </summary>
public sealed class AudioSourcePool : Behaviour
{
    private readonly Stack<AudioSource> _idle = new();
    private readonly List<AudioSource> _autoReturn = new();
    private int _created;

    /// <summary>Sources handed out and not yet returned.</summary>
    public int ActiveCount { get; private set; }

    public int IdleCount => _idle.Count;

    /// <summary>The most sources the pool makes; a rent beyond it gives null.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>An idle source (the most recently returned first) or a new one; null when the pool is full.</summary>
    public AudioSource? Rent()
    {
        while (_idle.Count > 0)
        {
            var s = _idle.Pop();
            if (!SceneObject.Exists(s)) { _created--; continue; }
            s.SceneObject.SetActive(true);
            ActiveCount++;
            return s;
        }
        if (_created >= Capacity) return null;
        var obj = SceneObject.AddChild("pooled audio source");
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        _created++;
        ActiveCount++;
        return source;
    }

    /// <summary>Stops the source and keeps it for the next rent.</summary>
    public void Return(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (_idle.Contains(source)) return;
        _autoReturn.Remove(source);
        ActiveCount = Math.Max(0, ActiveCount - 1);
        if (!SceneObject.Exists(source)) { _created--; return; }
        source.Stop();
        source.Clip = null;
        source.SceneObject.SetActive(false);
        _idle.Push(source);
    }

    /// <summary>Plays a clip once on a pooled source through a group; the source returns when it ends.</summary>
    public AudioSource? PlayOneShot(AudioClip clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var source = Rent();
        if (source is null) return null;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = volume;
        source.OutputAudioMixerGroup = group;
        source.Play();
        _autoReturn.Add(source);
        return source;
    }

    protected override void LateUpdate()
    {
        for (int i = _autoReturn.Count - 1; i >= 0; i--)
        {
            var s = _autoReturn[i];
            if (!SceneObject.Exists(s) || (!s.IsPlaying && !s.IsPaused && s.OneShotCount == 0)) Return(s);
        }
    }
}
