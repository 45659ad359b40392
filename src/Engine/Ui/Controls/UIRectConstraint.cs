using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Keeps the widgets of its object inside a rectangle (another element's, or the view of the camera
/// that draws it) by moving the object after everything else has moved it.
/// </summary>
public sealed class UIRectConstraint : Behaviour
{
    /// <summary>The element to stay inside; the view of the drawing camera when not set.</summary>
    public UIElement? Bounds { get; set; }
    /// <summary>Space kept free at each edge.</summary>
    public Vector2 Margin { get; set; }

    protected override void LateUpdate() => Apply();

    /// <summary>Moves the object inside now; returns the world offset applied.</summary>
    public Vector3 Apply()
    {
        Vector3 min, max;
        if (Bounds is not null)
        {
            var c = Bounds.WorldCorners;
            min = c[0];
            max = c[2];
        }
        else
        {
            var cam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
            if (cam is null) return Vector3.Zero;
            var r = cam.PixelRect;
            min = cam.ScreenToWorldPoint(new Vector3(r.X, r.Y, 0));
            max = cam.ScreenToWorldPoint(new Vector3(r.XMax, r.YMax, 0));
        }
        var parent = Transform.Parent;
        Vector3 ToLocal(Vector3 w) => parent is null ? w : parent.InverseTransformPoint(w);
        var lmin = ToLocal(min);
        var lmax = ToLocal(max);
        var area0 = Vector2.Min(new Vector2(lmin.X, lmin.Y), new Vector2(lmax.X, lmax.Y)) + Margin;
        var area1 = Vector2.Max(new Vector2(lmin.X, lmin.Y), new Vector2(lmax.X, lmax.Y)) - Margin;
        var content = parent is null
            ? UITools.CalculateAbsoluteWidgetBounds(Transform)
            : UITools.CalculateRelativeWidgetBounds(parent, Transform);
        float dx = Fit(content.Min.X, content.Max.X, area0.X, area1.X);
        float dy = Fit(content.Min.Y, content.Max.Y, area0.Y, area1.Y);
        if (dx == 0 && dy == 0) return Vector3.Zero;
        Transform.LocalPosition += new Vector3(dx, dy, 0);
        return parent is null ? new Vector3(dx, dy, 0) : Vector3.TransformNormal(new Vector3(dx, dy, 0), parent.LocalToWorldMatrix);
    }

    private static float Fit(float min, float max, float a0, float a1)
    {
        if (max - min > a1 - a0) return a0 - min; // too big: keep its start edge in
        if (min < a0) return a0 - min;
        if (max > a1) return a1 - max;
        return 0;
    }
}
