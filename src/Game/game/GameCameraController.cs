using Engine;

namespace Korv;

/// <summary>
/// The battle camera. This holds the switching of the camera and its counted camera animations
/// (shakes) that effects play; moving, zooming and framing the map come with the battle camera work.
/// </summary>
public partial class GameCameraController : Behaviour
{
    private readonly Dictionary<string, int> _animationUses = new(StringComparer.Ordinal);

    /// <summary>The camera the controller drives.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The clip player of the camera animations, or null.</summary>
    public Engine.Animation? CameraAnimation { get; set; }

    /// <summary>The session whose pause blocks camera animations.</summary>
    public SessionManager? Session { get; set; }

    /// <summary>Switches the battle camera on or off.</summary>
    public bool EnabledCamera
    {
        get => Camera is { Enabled: true };
        set
        {
            if (Camera is not null)
            {
                Camera.Enabled = value;
            }
        }
    }

    /// <summary>How many uses of a camera animation are in force.</summary>
    public int AnimationUses(string name) => _animationUses.GetValueOrDefault(name);

    /// <summary>Plays the named camera animation and counts one use; nothing without an animation, with an empty name or while paused.</summary>
    public void PlayAnimation(string name)
    {
        if (CameraAnimation is null || string.IsNullOrEmpty(name) || (Session ?? Core.SessionManager) is { Paused: true })
        {
            return;
        }
        _animationUses[name] = AnimationUses(name) + 1;
        CameraAnimation.Play(name);
    }

    /// <summary>Counts one use off and stops the animation when none is left; nothing for a name never played.</summary>
    public void StopAnimation(string name)
    {
        if (string.IsNullOrEmpty(name) || !_animationUses.TryGetValue(name, out int uses))
        {
            return;
        }
        uses--;
        if (uses > 0)
        {
            _animationUses[name] = uses;
            return;
        }
        _animationUses.Remove(name);
        CameraAnimation?.Stop(name);
    }
}
