using Engine;

namespace Korv;

// The music of the audio manager: one source for the menu, battle, win and loss tracks, the two
// switches applied on its first frame, and the UI sounds loaded then.
public partial class AudioManager
{
    /// <summary>The UI sounds loaded on the first frame, in this order.</summary>
    public static readonly string[] UiSoundNames =
    [
        "ui_click_2", "ui_click_6", "ui_click_7", "ui_click_3", "ui_click_5", "ui_click_4", "ui_click_8",
        "ui_click_1", "ui_click_10", "ui_click_11", "sunduk_click", "evolve", "fuse_new1", "shard_1",
    ];

    public const string DefaultMenuMusic = "music_menu", DefaultWinMusic = "music_win", DefaultLossMusic = "music_loss";
    public static readonly string[] DefaultSessionMusic = ["music_battle_1", "music_battle_2"];

    /// <summary>The sounds an audio manager with its default names loads on its first frame.</summary>
    public static IEnumerable<string> DefaultStartSounds =>
        [DefaultMenuMusic, .. DefaultSessionMusic, DefaultWinMusic, DefaultLossMusic, .. UiSoundNames];

    public string MenuMusicName = DefaultMenuMusic;
    public string WinMusic = DefaultWinMusic;
    public string LossMusic = DefaultLossMusic;
    public string[] SessionMusicNames = [.. DefaultSessionMusic];
    public AudioSource? MusicSource;

    private string _currentMusicName = "";
    private float _startMusicVolume = 1f;

    /// <summary>The name of the music last started, or empty.</summary>
    public string CurrentMusicName => _currentMusicName;

    protected override void Start()
    {
        SetSoundMute(!Options.IsSoundEnabled);
        SetMusicMute(!Options.IsMusicEnabled);
        if (Library.Instance is { } library)
        {
            library.LoadSounds(MenuMusicName, SessionMusicNames, UiSoundNames);
            // The win and loss tracks are not among the names the library loads: without them the
            // end of a battle would stay silent.
            foreach (string name in new[] { WinMusic, LossMusic })
            {
                if (!string.IsNullOrEmpty(name) && library.GetMusicClip(name) is null
                    && Resources.Load<AudioClip>("Sound/Music/" + name) is { } clip)
                {
                    library.musicClips.Add(clip);
                }
            }
        }
    }

    private void TakeStartVolume()
    {
        if (MusicSource is not null) _startMusicVolume = MusicSource.Volume;
    }

    private void StartMusic(string name, bool loop)
    {
        if (MusicSource is { } source)
        {
            source.Stop();
            source.Clip = null;
        }
        _currentMusicName = name;
        if (MusicSource is { } music && Library.Instance?.GetMusicClip(name) is { } clip)
        {
            music.Clip = clip;
            music.Loop = loop;
            music.Play();
        }
    }

    public void PlayMenu()
    {
        if (_currentMusicName == MenuMusicName) return;
        StartMusic(MenuMusicName, loop: true);
    }

    public void PlayWin() => StartMusic(WinMusic, loop: false);

    public void PlayLoss() => StartMusic(LossMusic, loop: false);

    /// <summary>Always restarts, with one of the battle tracks picked at random (silence without any).</summary>
    public void PlaySession()
    {
        if (SessionMusicNames.Length == 0)
        {
            StopMusic();
            return;
        }
        StartMusic(SessionMusicNames[SharedRandom.Range(0, SessionMusicNames.Length)], loop: true);
    }

    public void StopMusic()
    {
        if (MusicSource is { } source)
        {
            source.Stop();
            source.Clip = null;
        }
        _currentMusicName = "";
    }

    public void SetMusicVolume(float volume)
    {
        if (MusicSource is not null) MusicSource.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void ResetMusicVolume()
    {
        if (MusicSource is not null) MusicSource.Volume = _startMusicVolume;
    }

    /// <summary>Moves the manager's object under the transform (null: the scene root) at local position zero.</summary>
    public void SetParent(Transform? parent)
    {
        Transform.SetParent(parent, false);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
