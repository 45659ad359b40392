using Engine;

namespace Korv;

/// <summary>
/// An effect that plays one sound through the audio manager's pool: it registers when it starts,
/// ends when its source stops (or the pool refuses it) and follows its entity's pause when asked.
/// </summary>
public class SoundFxController : FxController, IWithSound
{
    public AudioSource? Source { get; set; }
    public int Priority { get; set; }
    public bool PlayAlways { get; set; }
    public bool CheckPause;
    private bool _paused;
    private bool _registered;
    private bool _started;

    public bool Looped => false;

    protected override void Awake() => Source ??= GetComponent<AudioSource>();

    public void SetEnable(bool flag)
    {
        Enabled = flag;
        if (!flag)
        {
            Source?.Stop();
            NeedToDispose = true;
        }
    }

    public override void OnInit()
    {
        if (Source?.Clip is null)
        {
            NeedToDispose = true;
            Enabled = false;
            return;
        }
        _started = true;
        if (!Source.IsPlaying) Source.Play();
        if (AudioManager.Instance is { } manager)
        {
            _registered = true;
            manager.AddToSoundPool(this);
        }
    }

    public override void OnDispose(bool disposed)
    {
        if (!disposed && _registered && Source?.Clip is not null && AudioManager.Instance is { } manager)
        {
            manager.RemoveFromSoundPool(this);
        }
        _registered = false;
    }

    public override void Reset()
    {
        base.Reset();
        _paused = false;
        _started = false;
        Enabled = true;
    }

    protected override void Update()
    {
        // Until the effect has started its sound there is nothing to follow.
        if (!_started || Source is not { } source) return;
        if (CheckPause && LiveOwner(out Entity owner) && owner.Paused != _paused)
        {
            _paused = owner.Paused;
            if (_paused) source.Pause();
            else source.UnPause();
        }
        if (!_paused && !source.IsPlaying && !NeedToDispose)
        {
            NeedToDispose = true;
            Enabled = false;
        }
    }
}
