using System.Numerics;
using Engine;

/// <summary>A quadratic Bézier curve from <see cref="st"/> to <see cref="en"/> pulled towards <see cref="ctrl"/>.</summary>
[Serializable]
public class QuadBez
{
    public Vector3 st;
    public Vector3 en;
    public Vector3 ctrl;

    /// <summary>The parameter last passed to <see cref="Interp"/>.</summary>
    public float currentTime;

    public QuadBez()
    {
    }

    public QuadBez(Vector3 st, Vector3 en, Vector3 ctrl)
    {
        this.st = st;
        this.en = en;
        this.ctrl = ctrl;
    }

    /// <summary>The point at <paramref name="t"/>; t is not clamped, so values outside 0..1 extrapolate.</summary>
    public Vector3 Interp(float t)
    {
        currentTime = t;
        float u = 1 - t;
        return u * u * st + 2 * u * t * ctrl + t * t * en;
    }

    /// <summary>The derivative of the curve at <paramref name="t"/>.</summary>
    public Vector3 Velocity(float t) => (2 * st - 4 * ctrl + 2 * en) * t + 2 * ctrl - 2 * st;

    public static readonly Color ControlColor = Color.Grey;
    public static readonly Color CurveColor = Color.White;
    public static readonly Color TangentColor = Color.Red;
    public const int GizmoSegments = 20;

    /// <summary>
    /// Debug drawing through a line drawer: the control polygon, the curve as 20 segments and the
    /// tangent at <see cref="currentTime"/>. Leaves <see cref="currentTime"/> as it was.
    /// </summary>
    public void GizmoDraw(Action<Vector3, Vector3, Color> drawLine)
    {
        ArgumentNullException.ThrowIfNull(drawLine);
        float keep = currentTime;
        drawLine(st, ctrl, ControlColor);
        drawLine(ctrl, en, ControlColor);
        Vector3 previous = Interp(0);
        for (int i = 1; i <= GizmoSegments; i++)
        {
            Vector3 next = Interp(i / (float)GizmoSegments);
            drawLine(previous, next, CurveColor);
            previous = next;
        }
        Vector3 at = Interp(keep);
        drawLine(at, at + Velocity(keep), TangentColor);
        currentTime = keep;
    }
}
