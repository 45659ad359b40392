/*
 * Checks the audio layer from mixer levels through single sources to the source pool. Exposed
 * mixer parameters in decibels set the linear volume of a group and of the groups below it, and a
 * source routed to a group takes that volume on. Playback time moves only when the test world is
 * stepped, so sounds end at exact points without a real device. The world is created for each test
 * and disposed after it.
 */
namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Levels convert as 10^(dB/20), so -20 gives 0.1. At -80 the result is exactly 0 and not the
    /// formula's 0.0001, and lower levels stay at 0, though the parameter still reads back as it
    /// was set.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void GroupVolumesFollowTheirExposedLevels(float db, float linear)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat(AudioMixer.SfxVolumeParameter, db));
        Assert.Equal(linear, mixer.FindGroup("SFX")!.Volume, 4);
        Assert.Equal(linear, mixer.FindGroup("UI")!.Volume, 4); // under SFX
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume, 4);
        Assert.True(mixer.GetFloat(AudioMixer.SfxVolumeParameter, out var read));
        Assert.Equal(db, read);
    }

    [Fact]
    public void OnlyExposedParametersCanBeSetAndClearingRestoresTheDefault()
    {
        var mixer = AudioMixer.CreateDefault();
        // A parameter that is not exposed is refused with false, not with an exception.
        Assert.False(mixer.SetFloat("Reverb", 1f));
        Assert.False(mixer.GetFloat("Reverb", out _));
        mixer.SetFloat(AudioMixer.MusicVolumeParameter, AudioMixer.MutedDb);
        Assert.Equal(0f, mixer.FindGroup("Music")!.Volume);
        mixer.ClearFloat(AudioMixer.MusicVolumeParameter);
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume);
        Assert.Equal(AudioMixer.MutedDb, AudioMixer.LinearToDb(0f));
    }

    [Fact]
    public void ASourceEndsAfterItsClipInRealTimeAndALoopGoesOn()
    {
        var backend = new NullAudioBackend();
        Engine.Audio.Backend = backend;
        Time.TimeScale = 4f; // game speed does not speed sounds up
        var clip = new AudioClip("shot", 0.5f);
        var once = new SceneObject("a").AddComponent<AudioSource>();
        var loop = new SceneObject("b").AddComponent<AudioSource>();
        once.Clip = clip;
        loop.Clip = clip;
        loop.Loop = true;
        once.Play();
        loop.Play();
        Assert.Equal(2, backend.ActiveVoices);
        // Four steps are 0.4 s of real time, but 1.6 s of game time at scale 4. The 0.5 s clip is
        // still playing, so sources follow real time.
        for (int i = 0; i < 4; i++) _world.Step(0.1f);
        Assert.True(once.IsPlaying);
        _world.Step(0.1f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, backend.ActiveVoices);
        // Eight steps make 0.8 s in all; the loop wrapped at 0.5, which leaves its time at 0.3.
        for (int i = 0; i < 3; i++) _world.Step(0.1f);
        Assert.Equal(0.3f, loop.Time, 4);
    }

    [Fact]
    public void PausedSourcesKeepTheirTimeAndMutedOnesAreSilent()
    {
        var source = new SceneObject("a").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beam", 10f);
        // Routing to SFX is what lets the muted SFX level below bring this source's effective
        // volume to 0.
        source.OutputAudioMixerGroup = Engine.Audio.Mixer.FindGroup("SFX");
        source.Play();
        _world.Step(0.5f);
        source.Pause();
        // This half second passes while paused, so the time stays at 0.5.
        _world.Step(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Engine.Audio.Mixer.SetFloat(AudioMixer.SfxVolumeParameter, AudioMixer.MutedDb);
        Assert.Equal(0f, source.EffectiveVolume);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void APoolReusesReturnedSourcesAndTakesBackFinishedOneShots()
    {
        var pool = new SceneObject("sounds").AddComponent<AudioSourcePool>();
        var clip = new AudioClip("hit", 0.2f);
        var first = pool.PlayOneShot(clip)!;
        Assert.Equal(1, pool.ActiveCount);
        _world.Step(0.1f);
        Assert.Equal(1, pool.ActiveCount);
        // 0.25 s is past the 0.2 s clip. The pool takes the source back during the step, without a
        // call from the user of the sound.
        _world.Step(0.15f);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(1, pool.IdleCount);
        var again = pool.Rent();
        Assert.Same(first, again);
        Assert.True(again!.SceneObject.ActiveSelf);
        // The rented source counts against the capacity. With one out and a limit of 1, Rent gives
        // null instead of making another.
        pool.Capacity = 1;
        Assert.Null(pool.Rent());
    }
}
