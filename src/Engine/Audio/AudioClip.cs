namespace Engine;

/// <summary>A sound: its length and, when it was made from samples, the samples themselves.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int frequency = 44100, int channels = 1)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be zero or positive");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be positive");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channel count must be positive");
        Length = length;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>A clip of interleaved samples in [-1, 1].</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0 || samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels");
        return new AudioClip(name, samples.Length / (float)channels / frequency, frequency, channels) { Samples = samples };
    }

    public string Name { get; set; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples, or null for a clip the backend loads by name.</summary>
    public float[]? Samples { get; private init; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
