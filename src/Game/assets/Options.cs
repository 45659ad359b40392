using Engine;

namespace Korv;

/// <summary>
/// The player's device switches for music and sound effects, kept in the preference store (1 on,
/// anything else off; both on when absent). Changing one takes effect at once through the audio manager.
/// </summary>
public static partial class Options
{
    public const string MusicKey = "option_music";
    public const string SoundKey = "option_sound";

    public static bool IsMusicEnabled => Preferences.GetInt(MusicKey, 1) == 1;

    public static bool IsSoundEnabled => Preferences.GetInt(SoundKey, 1) == 1;

    public static void SetMusicEnabled(bool enabled)
    {
        Preferences.SetInt(MusicKey, enabled ? 1 : 0);
        AudioManager.Instance?.SetMusicMute(!enabled);
    }

    public static void SetSoundEnabled(bool enabled)
    {
        Preferences.SetInt(SoundKey, enabled ? 1 : 0);
        AudioManager.Instance?.SetSoundMute(!enabled);
    }
}
