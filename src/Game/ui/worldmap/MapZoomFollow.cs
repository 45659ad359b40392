namespace Korv.UserInterface;

/// <summary>
/// How a view of the map follows the map's zoom: <see cref="Follow"/> (in its OnEnable) scales it with the
/// zoom now and at every change, <see cref="Stop"/> (in its OnDisable) ends that, each with the view's own
/// scale method. Nothing happens while the map has no zoom yet. A struct, so that a copy of a view holds no
/// share of its original's subscription: a copy's <see cref="Follow"/> subscribes the copy afresh.
/// </summary>
public struct MapZoomFollow
{
    private PinchZoom? _zoom;

    /// <summary>Whether the view follows a zoom now.</summary>
    public readonly bool Following => _zoom is not null;

    /// <summary>Follows the map's current zoom (leaving the one it followed), and scales the view to it at once.</summary>
    public void Follow(Action<float> scale)
    {
        ArgumentNullException.ThrowIfNull(scale);
        Stop(scale);
        if (WorldmapUIController.CurrentZoom is not { } zoom) return;
        zoom.CameraZoomed += scale;
        _zoom = zoom;
        scale(zoom.GetOrthoSize());
    }

    /// <summary>Stops following the zoom.</summary>
    public void Stop(Action<float> scale)
    {
        _zoom?.CameraZoomed -= scale;
        _zoom = null;
    }

    /// <summary>Scales the view once to the map's current zoom, if the map has one.</summary>
    public static void ScaleNow(Action<float> scale)
    {
        ArgumentNullException.ThrowIfNull(scale);
        if (WorldmapUIController.CurrentZoom is { } zoom) scale(zoom.GetOrthoSize());
    }
}
