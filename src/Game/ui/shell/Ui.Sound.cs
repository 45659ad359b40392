using Engine;

namespace Korv.UserInterface;

// The UI's sounds: played once on the UI's own audio source from the library's UI clips.
public static partial class Ui
{
    private static AudioSource? _uiAudioSource;

    /// <summary>The source UI sounds play on; the UI's creation attaches it.</summary>
    public static AudioSource? UiAudioSource
    {
        get => SceneObject.Exists(_uiAudioSource) ? _uiAudioSource : null;
        set => _uiAudioSource = value;
    }

    /// <summary>Plays the library's UI clip of that name once; nothing while sound is off.</summary>
    public static void PlaySound(string name)
    {
        if (!Options.IsSoundEnabled) return;
        if (UiAudioSource is not { } source)
        {
            Log.Warning(LogChannels.UI, "Cannot play ui sound, audio source is null.");
            return;
        }
        AudioClip? clip = Library.Instance?.uiAudioClips.Find(c => c.Name == name);
        if (clip is null)
        {
            Log.Warning(LogChannels.UI, "Cannot play ui sound, audio clip [{0}] wasn't found.", name);
            return;
        }
        source.PlayOneShot(clip);
    }

    /// <summary>Plays the clip once; nothing while sound is off.</summary>
    public static void PlaySound(AudioClip? clip)
    {
        if (!Options.IsSoundEnabled) return;
        if (UiAudioSource is not { } source)
        {
            Log.Warning(LogChannels.UI, "Cannot play ui sound, audio source is null.");
            return;
        }
        if (clip is null)
        {
            Log.Warning(LogChannels.UI, "Cannot play ui sound, audio clip is null.");
            return;
        }
        source.PlayOneShot(clip);
    }

    public static void StopSound() => UiAudioSource?.Stop();
}
