using Engine;

namespace Korv;

/// <summary>A sound that asks the audio manager to play.</summary>
public interface IWithSound
{
    AudioSource? Source { get; }

    /// <summary>Higher is more important.</summary>
    int Priority { get; }

    /// <summary>Never refused and never stopped.</summary>
    bool PlayAlways { get; }

    bool Looped { get; }

    void SetEnable(bool flag);
}

/// <summary>
/// Keeps battle sounds from piling up and switches music and sound effects through the mixer. This
/// holds the sound pool (grouped by clip, with a limit per group, a spacing between starts and a
/// limit over all groups) and the two mutes; the music is in the manager's other part.
/// </summary>
public partial class AudioManager : Behaviour
{
    private sealed class SoundGroup(int priority, int maxSoundsCount, float timeBetweenSounds)
    {
        public readonly int Priority = priority;
        public readonly List<IWithSound> PlayList = [];
        public readonly List<IWithSound> IgnoreList = [];
        public float LastPlayedTime;

        public bool CanPlay(IWithSound sound, float time) =>
            PlayList.Count < (sound.Looped ? 1 : maxSoundsCount) && time >= LastPlayedTime + timeBetweenSounds;

        public bool TryStopExtraSound()
        {
            for (int i = 0; i < PlayList.Count; i++)
            {
                IWithSound s = PlayList[i];
                if (s.PlayAlways || s.Looped)
                {
                    continue;
                }
                PlayList.RemoveAt(i);
                IgnoreList.Add(s);
                s.SetEnable(false);
                return true;
            }
            return false;
        }

        public bool RemovePlayedSound(IWithSound sound)
        {
            if (PlayList.Remove(sound))
            {
                if (!sound.Looped)
                {
                    return true;
                }
                IWithSound? waiting = IgnoreList.Find(s => s.Looped);
                if (waiting is null)
                {
                    return true;
                }
                IgnoreList.Remove(waiting);
                PlayList.Add(waiting);
                waiting.SetEnable(true);
                return false;
            }
            IgnoreList.Remove(sound);
            return false;
        }
    }

    private readonly Dictionary<string, SoundGroup> _soundPool = new(StringComparer.Ordinal);
    private float _timer;
    private int _playedCount;

    static AudioManager() => World.RegisterStaticReset(() => Instance = null);

    public static AudioManager? Instance { get; private set; }

    public int MaxSoundsCount = 20;
    public int MaxGroupSoundsCount = 4;
    public float TimeBetweenGroupSounds = 0.2f;

    /// <summary>The mixer the mutes act on; the process's default mixer when not set.</summary>
    public AudioMixer? Mixer { get; set; }

    /// <summary>Sounds counted as playing.</summary>
    public int PlayedCount => _playedCount;

    protected override void Awake()
    {
        TakeStartVolume();
        Instance = this;
    }

    protected override void Update() => _timer += Time.DeltaTime;

    protected override void OnDestroy()
    {
        ClearSoundPool();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private AudioMixer ActiveMixer => Mixer ?? Engine.Audio.Mixer;

    /// <summary>Muting sets "SFXVolume" to −80 dB; unmuting gives the mixer its own level back.</summary>
    public void SetSoundMute(bool mute) => SetMute(AudioMixer.SfxVolumeParameter, mute);

    /// <summary>Muting sets "MusicVolume" to −80 dB; unmuting gives the mixer its own level back.</summary>
    public void SetMusicMute(bool mute) => SetMute(AudioMixer.MusicVolumeParameter, mute);

    private void SetMute(string parameter, bool mute)
    {
        if (mute)
        {
            ActiveMixer.SetFloat(parameter, AudioMixer.MutedDb);
        }
        else
        {
            ActiveMixer.ClearFloat(parameter);
        }
    }

    public void AddToSoundPool(IWithSound sound)
    {
        string key = sound.Source?.Clip?.Name ?? "";
        if (!_soundPool.TryGetValue(key, out SoundGroup? group))
        {
            group = new SoundGroup(sound.Priority, MaxGroupSoundsCount, TimeBetweenGroupSounds);
            _soundPool[key] = group;
        }
        if (sound.PlayAlways || group.CanPlay(sound, _timer))
        {
            group.PlayList.Add(sound);
            group.LastPlayedTime = _timer;
            _playedCount++;
            if (_playedCount > MaxSoundsCount)
            {
                TryStopExtraSounds();
            }
        }
        else
        {
            group.IgnoreList.Add(sound);
            sound.SetEnable(false);
        }
    }

    public void RemoveFromSoundPool(IWithSound sound)
    {
        string key = sound.Source?.Clip?.Name ?? "";
        if (_soundPool.TryGetValue(key, out SoundGroup? group) && group.RemovePlayedSound(sound))
        {
            _playedCount--;
        }
    }

    public void TryStopExtraSounds()
    {
        foreach (SoundGroup group in _soundPool.Values.OrderBy(g => g.Priority))
        {
            if (group.TryStopExtraSound())
            {
                _playedCount--;
                return;
            }
        }
    }

    public void ClearSoundPool()
    {
        foreach (SoundGroup group in _soundPool.Values)
        {
            group.PlayList.Clear();
            group.IgnoreList.Clear();
        }
        _soundPool.Clear();
    }
}
