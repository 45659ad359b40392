using Engine;

namespace Korv;

/// <summary>
/// Makes the game's sounds by the family their name belongs to: a click for UI clicks, a short
/// impact for battle hits, shots, casts, spawns and deaths, a rising phrase for a win (and the card rewards: evolving, fusing, shards), a falling one
/// for a loss and a looping tune for music. A name of no family stays silent (no clip), so the
/// effect that asked for it ends at once.
/// </summary>
public static class SoundGenerator
{
    public enum SoundFamily
    {
        Silence,
        Click,
        Hit,
        Win,
        Loss,
        Music,
    }

    public const int Rate = 22050;

    private static readonly string[] HitWords = ["hit", "shoot", "explosion", "dying", "death", "cast", "spawn", "magic", "totem", "boss"];

    public static SoundFamily FamilyOf(string name)
    {
        if (name.StartsWith("music_", StringComparison.Ordinal))
        {
            if (name.Contains("win", StringComparison.Ordinal)) return SoundFamily.Win;
            if (name.Contains("loss", StringComparison.Ordinal) || name.Contains("lose", StringComparison.Ordinal)) return SoundFamily.Loss;
            return SoundFamily.Music;
        }
        if (name.Contains("click", StringComparison.Ordinal)) return SoundFamily.Click;
        if (name.StartsWith("evolve", StringComparison.Ordinal) || name.StartsWith("fuse", StringComparison.Ordinal) || name.StartsWith("shard", StringComparison.Ordinal)) return SoundFamily.Win;
        if (name.Contains("victory", StringComparison.Ordinal) || name.EndsWith("_win", StringComparison.Ordinal) || name.StartsWith("win_", StringComparison.Ordinal)) return SoundFamily.Win;
        if (name.Contains("defeat", StringComparison.Ordinal) || name.EndsWith("_loss", StringComparison.Ordinal) || name.StartsWith("loss_", StringComparison.Ordinal)) return SoundFamily.Loss;
        if (name.EndsWith("sfx", StringComparison.Ordinal))
        {
            foreach (string w in HitWords) if (name.Contains(w, StringComparison.Ordinal)) return SoundFamily.Hit;
        }
        return SoundFamily.Silence;
    }

    // Samples made ahead on pool threads (MakeAhead) for Make to take; a reset drops them.
    private static readonly Dictionary<string, Task<float[]?>> s_ahead = new(StringComparer.Ordinal);

    static SoundGenerator() => World.RegisterStaticReset(() =>
    {
        lock (s_ahead) s_ahead.Clear();
    });

    /// <summary>
    /// Makes the samples of the named sounds on pool threads, so their clips' first load (the audio
    /// manager's first frame) finds them made; a failure is left to that load, which throws it. They are work of the
    /// current world (where there is one), which waits for them.
    /// </summary>
    public static void MakeAhead(IEnumerable<string> names)
    {
        lock (s_ahead)
        {
            foreach (string name in names)
                if (!s_ahead.ContainsKey(name)) s_ahead[name] = World.RunForCurrent(() => Samples(name));
        }
    }

    /// <summary>The clip of the name, or null for silence.</summary>
    public static AudioClip? Make(string name)
    {
        Task<float[]?>? ahead;
        lock (s_ahead) s_ahead.Remove(name, out ahead);
        float[]? samples = ahead is not null ? ahead.GetAwaiter().GetResult() : Samples(name);
        return samples is null ? null : AudioClip.FromSamples(name, samples, 1, Rate);
    }

    private static float[]? Samples(string name) =>
        FamilyOf(name) switch
        {
            SoundFamily.Click => Click(name),
            SoundFamily.Hit => Hit(name),
            SoundFamily.Win => Phrase([523.25f, 659.25f, 783.99f, 1046.5f], 0.16f, 0.5f),
            SoundFamily.Loss => Phrase([392f, 329.63f, 293.66f, 220f], 0.22f, 0.6f),
            SoundFamily.Music => Tune(name),
            _ => null,
        };

    /// <summary>A stable number from a name's letters.</summary>
    private static uint Hash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }

    private static float[] Click(string name)
    {
        int n = Rate / 40;
        float freq = 1600f + Hash(name) % 900;
        var s = new float[n];
        var random = new Random((int)Hash(name));
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Exp(-i / (float)n * 7f);
            s[i] = (MathF.Sin(MathF.Tau * freq * i / Rate) * 0.6f + ((float)random.NextDouble() * 2f - 1f) * 0.4f) * env * 0.5f;
        }
        return s;
    }

    private static float[] Hit(string name)
    {
        uint h = Hash(name);
        int n = Rate / 6;
        float freq = 110f + h % 220;
        var s = new float[n];
        var random = new Random((int)h);
        float noise = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 22f);
            noise = noise * 0.6f + ((float)random.NextDouble() * 2f - 1f) * 0.4f;
            float sweep = freq * (1f + 1.5f * MathF.Exp(-t * 40f));
            s[i] = (MathF.Sin(MathF.Tau * sweep * t) * 0.55f + noise * 0.45f) * env * 0.6f;
        }
        return s;
    }

    private static float[] Phrase(float[] notes, float noteLength, float tail)
    {
        int per = (int)(noteLength * Rate);
        int n = per * notes.Length + (int)(tail * Rate);
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = k * per;
            int len = k == notes.Length - 1 ? n - start : per * 2;
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * (k == notes.Length - 1 ? 3f : 6f));
                s[start + i] += (MathF.Sin(MathF.Tau * notes[k] * t) + 0.3f * MathF.Sin(MathF.Tau * notes[k] * 2f * t)) * env * 0.25f;
            }
        }
        return s;
    }

    /// <summary>Eight seconds of arpeggios over four chords of a minor or major key picked by the name; loops cleanly.</summary>
    private static float[] Tune(string name)
    {
        uint h = Hash(name);
        float root = 196f * MathF.Pow(2f, (h % 5) / 12f);
        int[][] chords = (h & 1) == 0 ? [[0, 4, 7], [5, 9, 12], [7, 11, 14], [0, 4, 7]] : [[0, 3, 7], [8, 12, 15], [5, 8, 12], [7, 10, 14]];
        const float step = 0.25f;
        int per = (int)(step * Rate);
        int steps = 32;
        var s = new float[per * steps];
        for (int k = 0; k < steps; k++)
        {
            int[] chord = chords[k / 8];
            float f = root * MathF.Pow(2f, chord[k % 3] / 12f) * ((k % 8) >= 6 ? 2f : 1f);
            float bass = root * MathF.Pow(2f, chord[0] / 12f) / 2f;
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 5f);
                float sample = MathF.Sin(MathF.Tau * f * t) * env * 0.16f;
                float bt = (k % 8 * per + i) / (float)Rate;
                sample += MathF.Sin(MathF.Tau * bass * bt) * 0.08f * (1f - (k % 8 * per + i) / (8f * per) * 0.5f);
                s[k * per + i] = sample;
            }
        }
        return s;
    }
}
