namespace Engine;

/// <summary>
/// Where sounds are heard. Sources keep their own clock and tell the backend when a voice starts,
/// stops, pauses and changes volume or pitch; a backend without a device ignores it all.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of the clip at a time into it; returns a handle for the other calls.</summary>
    object Start(AudioClip clip, float time, float volume, float pitch, bool loop);

    void Stop(object voice);
    void SetPaused(object voice, bool paused);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
}

/// <summary>The backend of a machine without sound: voices exist but make none.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice;

    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices { get; private set; }

    public object Start(AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        ActiveVoices++;
        return new Voice();
    }

    public void Stop(object voice) => ActiveVoices = Math.Max(0, ActiveVoices - 1);
    public void SetPaused(object voice, bool paused) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
}

/// <summary>The process's sound output: the backend, the default mixer and the listener's volume and pause.</summary>
public static class Audio
{
    static Audio() => World.RegisterStaticReset(Reset);

    /// <summary>The backend voices go to; the window replaces the silent default when it has a device.</summary>
    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();

    /// <summary>The mixer whose groups sources play through unless they name another.</summary>
    public static AudioMixer Mixer { get; set; } = AudioMixer.CreateDefault();

    /// <summary>The listener's volume over everything, 0 to 1.</summary>
    public static float ListenerVolume
    {
        get => s_volume;
        set => s_volume = MathEx.Clamp01(float.IsFinite(value) ? value : 1f);
    }
    private static float s_volume = 1f;

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool ListenerPaused { get; set; }

    public static void Reset()
    {
        Backend = new NullAudioBackend();
        Mixer = AudioMixer.CreateDefault();
        s_volume = 1f;
        ListenerPaused = false;
    }
}
