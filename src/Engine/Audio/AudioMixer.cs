namespace Engine;

/// <summary>
/// Groups of sounds with volumes in decibels set through named, exposed parameters. A group's volume
/// is its own parameter's level times its parent's; −80 dB or less is silence.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level that silences a group.</summary>
    public const float MutedDb = -80f;

    public const string SfxVolumeParameter = "SFXVolume";
    public const string MusicVolumeParameter = "MusicVolume";

    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups.Add(Master);
    }

    /// <summary>
    /// A mixer with the game's groups: Master; under it Music (level "MusicVolume") and SFX (level
    /// "SFXVolume"); UI under SFX.
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Main");
        mixer.ExposeParameter(MusicVolumeParameter);
        mixer.ExposeParameter(SfxVolumeParameter);
        mixer.AddGroup("Music", null, MusicVolumeParameter);
        var sfx = mixer.AddGroup("SFX", null, SfxVolumeParameter);
        mixer.AddGroup("UI", sfx);
        return mixer;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Raised after a parameter changes, so that playing sources can take up new volumes.</summary>
    public event Action? Changed;

    /// <summary>Grows on every change of a level.</summary>
    public int Version { get; private set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        if (volumeParameter is not null && !_defaults.ContainsKey(volumeParameter))
            throw new ArgumentException($"\"{volumeParameter}\" is not an exposed parameter", nameof(volumeParameter));
        var group = new AudioMixerGroup(this, name, parent ?? Master, volumeParameter);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Makes a parameter settable by name, with its level in dB when not set.</summary>
    public void ExposeParameter(string name, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        _defaults[name] = defaultValue;
    }

    public IEnumerable<string> ExposedParameters => _defaults.Keys;

    /// <summary>Sets an exposed parameter; false for a name that is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_defaults.ContainsKey(name) || !float.IsFinite(value)) return false;
        if (_values.TryGetValue(name, out var old) && old == value) return true;
        _values[name] = value;
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Reads an exposed parameter (its default when never set); false for a name that is not exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_values.TryGetValue(name, out value)) return true;
        return _defaults.TryGetValue(name, out value);
    }

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!_defaults.ContainsKey(name)) return false;
        if (_values.Remove(name))
        {
            Version++;
            Changed?.Invoke();
        }
        return true;
    }

    public static float DbToLinear(float db) => db <= MutedDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? MutedDb : 20f * MathF.Log10(linear);
}

/// <summary>One group of a mixer.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter that sets this group's level, or null.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The group's linear volume, its parents' included.</summary>
    public float Volume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.VolumeParameter is { } p && Mixer.GetFloat(p, out var db)) v *= AudioMixer.DbToLinear(db);
            return v;
        }
    }

    public override string ToString() => Name;
}
