/*
 * Drives the music manager and a pooled sound effect over a backend that notes clip names instead
 * of playing them. The constructor builds a scene, library and manager afresh for each test, as
 * xunit makes a new instance for each, and runs one frame. Tests then call the manager and compare
 * the names started with the state of its music source. The audio engine is static, so Dispose has
 * to reset it.
 */
using Engine;
using Game.Tests.UserInterface;
using Korv;

namespace Game.Tests.Assets;

/// <summary>The music of the audio manager and the pooled sound effect, over a backend that counts voices.</summary>
public sealed class AudioTests : IDisposable
{
    private sealed class CountingBackend : IAudioBackend
    {
        /// <summary>
        /// Names in order of starting, repeats included, which is how a test tells a restarted
        /// track from one left running.
        /// </summary>
        public readonly List<string> Started = [];

        public object Start(AudioClip clip, float time, float volume, float pitch, bool loop)
        {
            Started.Add(clip.Name);
            return new object();
        }

        /// <summary>
        /// Stops leave no trace here, so tests ask the source's IsPlaying instead.
        /// </summary>
        public void Stop(object voice) { }
        public void SetPaused(object voice, bool paused) { }
        public void SetVolume(object voice, float volume) { }
        public void SetPitch(object voice, float pitch) { }
    }

    private readonly AssetScene _scene = new();
    private readonly CountingBackend _backend = new();
    private readonly AudioManager _manager;

    public AudioTests()
    {
        // Set before any source exists, so that every start in a test reaches this backend.
        Engine.Audio.Backend = _backend;
        TemplateGenerator.CreateLibrary();
        var obj = new SceneObject("audio");
        // Kept inactive until the music source is wired in, so the manager has its source and the
        // 0.8 volume by the time it is activated.
        obj.SetActive(false);
        AudioSource music = obj.AddChild("music").AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Volume = 0.8f;
        _manager = obj.AddComponent<AudioManager>();
        _manager.MusicSource = music;
        obj.SetActive(true);
        // The first frame loads the interface sounds and applies the sound switches, which some
        // tests rely on.
        _scene.Frames(1, 0.02f);
    }

    public void Dispose()
    {
        _scene.Dispose();
        Engine.Audio.Reset();
    }

    [Fact]
    public void The_menu_music_is_not_restarted_but_the_battle_music_always_is()
    {
        _manager.PlayMenu();
        _manager.PlayMenu();
        Assert.Equal(["music_menu"], _backend.Started);
        _manager.PlaySession();
        _manager.PlaySession();
        // One start of the menu music and two of the battle music.
        Assert.Equal(3, _backend.Started.Count);
        Assert.All(_backend.Started.Skip(1), n => Assert.StartsWith("music_battle_", n));
        Assert.True(_manager.MusicSource!.Loop);
    }

    [Fact]
    public void The_end_of_a_battle_plays_its_win_or_loss_music_once()
    {
        _manager.PlayWin();
        Assert.Equal("music_win", _manager.CurrentMusicName);
        Assert.Equal(["music_win"], _backend.Started);
        Assert.False(_manager.MusicSource!.Loop);
        _manager.PlayLoss();
        Assert.Equal(["music_win", "music_loss"], _backend.Started);
        _manager.StopMusic();
        Assert.Equal("", _manager.CurrentMusicName);
        Assert.False(_manager.MusicSource.IsPlaying);
    }

    [Theory]
    [InlineData(SessionResult.Win, true, "music_win")]
    [InlineData(SessionResult.Loss, true, "music_loss")]
    [InlineData(SessionResult.Win, false, "")]
    [InlineData(SessionResult.Loss, false, "")]
    [InlineData(SessionResult.Aborted, true, "")]
    [InlineData(SessionResult.Restart, true, "")]
    public void A_battle_end_plays_its_result_track_only_with_the_victory_screen(SessionResult result, bool victoryScreen, string music)
    {
        // Battle music plays first, so the rows without a track also show that PlayEnd silences
        // it.
        _manager.PlaySession();
        SessionMusic.PlayEnd(result, victoryScreen);
        Assert.Equal(music, _manager.CurrentMusicName);
        Assert.Equal(music.Length > 0, _manager.MusicSource!.IsPlaying);
    }

    [Fact]
    public void The_music_volume_is_clamped_and_goes_back_to_its_start()
    {
        _manager.SetMusicVolume(3f);
        Assert.Equal(1f, _manager.MusicSource!.Volume);
        // Returns to the 0.8 set in the constructor, not to the clamped 1.
        _manager.ResetMusicVolume();
        Assert.Equal(0.8f, _manager.MusicSource.Volume);
    }

    [Fact]
    public void The_switches_mute_the_mixer_parameters_on_the_first_frame_and_at_once_when_changed()
    {
        // Passes if the parameter was never set, or if it is set above the muted level.
        Assert.False(Engine.Audio.Mixer.GetFloat(AudioMixer.SfxVolumeParameter, out float sfx) && sfx <= AudioMixer.MutedDb);
        Options.SetSoundEnabled(false);
        Assert.True(Engine.Audio.Mixer.GetFloat(AudioMixer.SfxVolumeParameter, out sfx));
        Assert.Equal(AudioMixer.MutedDb, sfx);
        Assert.False(Options.IsSoundEnabled);
        // Also leaves the static option switched on for the tests that follow.
        Options.SetSoundEnabled(true);
        Assert.True(Options.IsSoundEnabled);
    }

    [Fact]
    public void A_sound_effect_joins_the_pool_while_it_plays_and_leaves_it_when_done()
    {
        SceneObject template = TemplateGenerator.Effect("tooth_tower_shoot_sfx", EffectRole.Sound);
        SceneObject obj = SceneObject.Instantiate(template);
        SoundFxController sound = obj.GetComponent<SoundFxController>()!;
        _scene.Frames(15, 0.02f);   // past the spacing between two starts of one clip
        // An effect that has not been started yet does not count as finished.
        Assert.False(sound.NeedToDispose);
        sound.OnInit();
        Assert.Equal(1, _manager.PlayedCount);
        Assert.Contains("tooth_tower_shoot_sfx", _backend.Started);
        _scene.Frames(2, 0.02f);
        Assert.False(sound.NeedToDispose);
        // Two frames are 0.04 s, with the clip still playing; twenty more make 0.44 s, past its
        // end.
        _scene.Frames(20, 0.02f);
        Assert.True(sound.NeedToDispose);
        // The end of the clip only raises NeedToDispose; the count is checked to be back at 0
        // after Dispose.
        sound.Dispose();
        Assert.Equal(0, _manager.PlayedCount);
    }

    [Fact]
    public void The_ui_sounds_are_loaded_on_the_first_frame_with_silence_only_where_no_family_fits()
    {
        Library library = Library.Instance!;
        Assert.Contains(library.uiAudioClips, c => c.Name == "ui_click_1");
        Assert.Contains(library.uiAudioClips, c => c.Name == "evolve");
        // One clip for each name, so a name without a fitting family still takes a place in the
        // list.
        Assert.Equal(AudioManager.UiSoundNames.Length, library.uiAudioClips.Count);
        Assert.NotNull(library.GetMusicClip("music_menu"));
    }
}
