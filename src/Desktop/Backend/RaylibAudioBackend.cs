using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Plays the engine's voices on Raylib's audio device: each clip becomes one sound (from its
/// samples, as 16-bit PCM), each voice an alias of it with its own volume and pitch; looped voices
/// are started again when they end. <see cref="TryCreate"/> gives null on a machine without an
/// audio device, which then stays silent.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice(Sound alias, bool loop)
    {
        public readonly Sound Alias = alias;
        public readonly bool Loop = loop;
        public bool Paused;
        public bool Stopped;
    }

    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null when the machine has none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (!MayHaveDevice()) return null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        return null;
    }

    /// <summary>
    /// On Linux, whether a sound card or a sound server is there at all: probing without one only
    /// fills the console with the sound library's complaints.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    public object Start(AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        Sound? sound = SoundOf(clip);
        if (sound is not { } s) return new Voice(default, false) { Stopped = true };
        var voice = new Voice(Raylib.LoadSoundAlias(s), loop);
        Raylib.SetSoundVolume(voice.Alias, volume);
        Raylib.SetSoundPitch(voice.Alias, pitch <= 0f ? 1f : pitch);
        Raylib.PlaySound(voice.Alias);
        _voices.Add(voice);
        return voice;
    }

    public void Stop(object voice)
    {
        if (voice is not Voice v || v.Stopped) return;
        v.Stopped = true;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        _voices.Remove(v);
    }

    public void SetPaused(object voice, bool paused)
    {
        if (voice is not Voice v || v.Stopped || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice { Stopped: false } v) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(object voice, float pitch)
    {
        if (voice is Voice { Stopped: false } v) Raylib.SetSoundPitch(v.Alias, pitch <= 0f ? 1f : pitch);
    }

    /// <summary>Once per frame: looped voices that ended start again.</summary>
    public void Update()
    {
        foreach (Voice v in _voices)
        {
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound? known)) return known;
        Sound? sound = null;
        if (clip.Samples is { Length: > 0 } samples)
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", Wav(samples, clip.Channels, clip.Frequency));
            if (Raylib.IsWaveValid(wave))
            {
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
        }
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    internal static byte[] Wav(float[] samples, int channels, int rate)
    {
        channels = Math.Max(1, channels);
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (float f in samples) w.Write((short)Math.Clamp((int)(f * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (Voice v in _voices.ToArray()) Stop(v);
        foreach (Sound? s in _sounds.Values)
        {
            if (s is { } sound) Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
