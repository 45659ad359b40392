using System.Numerics;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The short clips of the infocard's rows, panels and effects, made in code: each is a scale or
/// rotation curve of its object (never a position, so a clip does not move a row out of its column),
/// and ends on the rest pose (or, for the hiding clips, on the hidden pose).
/// </summary>
public static class InfocardClips
{
    public const string StatShow = "infocardstat_show";
    public const string StatHide = "infocardstat_hide";
    public const string StatIncrease = "infocardstat_increase";
    public const string FadeOutWidget = "fadeout_widget";
    public const string FadeInWidget = "fadein_widget";
    public const string Shake = "shake_infocard_4";
    public const string CenterRootFuse = "infocard_center_root_fuse_animation";
    public const string HideButtons = "hide_buttons";
    public const string ShowButtons = "show_buttons";
    public const string ShardLavaflow = "shard_lavaflow";
    public const string ArtAssemble = "infocard_art_assemble";
    public const string UseIconGain = "infocard_use_gain";
    public const string CardFlight = "infocard_card_flight";
    public const string CountShow = "infocard_count_show";
    public const string CountAnimation = "infocard_count_animation";
    public const string CountHide = "infocard_count_hide";

    private static readonly Dictionary<string, AnimationClip> s_clips = new(StringComparer.Ordinal);

    static InfocardClips() => World.RegisterStaticReset(s_clips.Clear);

    private static Vector3Track Scales(float length, params float[] values) =>
        new([.. values.Select((_, i) => length * i / (values.Length - 1))], [.. values.Select(v => new Vector3(v, v, 1f))]);

    private static AnimationClip Make(string name) => name switch
    {
        StatShow => Clip(name, new TransformTrack("") { Scale = Scales(0.25f, 0.85f, 1f) }),
        StatHide => Clip(name, new TransformTrack("") { Scale = Scales(0.2f, 1f, 0.85f, 1f) }),
        StatIncrease => Clip(name, new TransformTrack("") { Scale = Scales(0.4f, 1f, 1.2f, 1f) }),
        FadeOutWidget => Clip(name, new TransformTrack("") { Scale = Scales(0.3f, 1f, 0.9f, 1f) }),
        FadeInWidget => Clip(name, new TransformTrack("") { Scale = Scales(0.3f, 0.9f, 1f) }),
        CenterRootFuse => Clip(name, new TransformTrack("") { Scale = Scales(0.6f, 1f, 1.04f, 1f) }),
        HideButtons => Clip(name, new TransformTrack("") { Scale = Scales(0.25f, 1f, 0f) }),
        ShowButtons => Clip(name, new TransformTrack("") { Scale = Scales(0.25f, 0f, 1f) }),
        ShardLavaflow => Clip(name, new TransformTrack("") { Scale = Scales(2f, 0.6f, 1.1f, 1f) }),
        ArtAssemble => Clip(name, new TransformTrack("") { Scale = Scales(1.2f, 0.7f, 1.1f, 1f) }),
        UseIconGain => Clip(name, new TransformTrack("") { Scale = Scales(0.35f, 1f, 1.5f, 1f) }),
        CardFlight => Clip(name, new TransformTrack("") { Scale = Scales(1.2f, 1.2f, 0.2f) }),
        CountShow => Clip(name, new TransformTrack("") { Scale = Scales(0.3f, 0.3f, 1.15f, 1f) }),
        CountAnimation => Looping(Clip(name, new TransformTrack("") { Scale = Scales(1f, 1f, 1.08f, 1f) })),
        CountHide => Clip(name, new TransformTrack("") { Scale = Scales(0.2f, 1f, 0f) }),
        Shake => Clip(name, new TransformTrack("")
        {
            Rotation = RotationTrack.FromEuler([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f],
                [Vector3.Zero, new(0, 0, 2), new(0, 0, -2), new(0, 0, 1.5f), new(0, 0, -1), Vector3.Zero]),
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such infocard clip"),
    };

    private static AnimationClip Looping(AnimationClip clip)
    {
        clip.WrapMode = WrapMode.Loop;
        return clip;
    }

    private static AnimationClip Clip(string name, TransformTrack track)
    {
        var clip = new AnimationClip(name);
        clip.AddTrack(track);
        return clip;
    }

    /// <summary>The clip of that name, made once.</summary>
    public static AnimationClip Get(string name)
    {
        if (!s_clips.TryGetValue(name, out AnimationClip? clip))
        {
            clip = Make(name);
            s_clips[name] = clip;
        }
        return clip;
    }

    /// <summary>The object's animation component holding the named clips (the first its default clip).</summary>
    public static Animation Ensure(SceneObject obj, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Animation animation = obj.GetComponent<Animation>() ?? obj.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        foreach (string name in names)
        {
            if (animation.GetState(name) is null)
            {
                animation.AddClip(Get(name));
            }
        }
        animation.Clip ??= names.Length > 0 ? Get(names[0]) : null;
        return animation;
    }

    /// <summary>Plays the named clip on the object (adding it when missing) and gives its length in seconds.</summary>
    public static float Play(SceneObject? obj, string name)
    {
        if (obj is null)
        {
            return 0f;
        }
        Animation animation = Ensure(obj, name);
        animation.Play(name);
        return Get(name).Length;
    }

    /// <summary>Sets the named clip to its end at once: the object takes the clip's last pose.</summary>
    public static void Finish(SceneObject? obj, string name)
    {
        if (obj?.GetComponent<Animation>() is not { } animation || animation.GetState(name) is not { } state)
        {
            return;
        }
        if (!state.Enabled)
        {
            animation.Play(name);
        }
        animation.Advance(state.Length - state.Time + 1e-4f);
    }
}
