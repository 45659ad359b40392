/*
 * Turns one stretch of a route into a strip of flat squares and animates which part of it shows.
 * The constructor takes over a renderer, then Regenerate passes the route through
 * GeneratePathPoints, which smooths, densifies, averages and resamples it, and builds the mesh
 * from the corners that come back. Texture u counts squares, so the count kept in _pointCount
 * links the mesh, the fade times and the range written to the material. A caller drives UpdateAnim
 * with frame time and calls DoneAnim to empty the range and start over; Dispose destroys the
 * renderer's scene object.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// One path hint on the battle map: a strip of overlapping squares laid along a smoothed copy of one
/// stretch of a creep route, coloured and textured by path type, whose visible range is revealed from
/// start to end, held, and erased from start to end.
/// </summary>
public sealed class PathHintMesh : IDisposable
{
    public const string PATH_HINT_NAME_PREFIX = "path_hint_mesh_";
    public const string SHADER_PROPERTY_COLOR = "_Color";
    public const string SHADER_PROPERTY_MAINTEX = "_MainTex";
    public const string SHADER_PROPERTY_RANGE = "_Range";
    public const string SHADER_PROPERTY_START_UV = "_StartUV";
    public const string SHADER_PROPERTY_END_UV = "_EndUV";

    public enum AnimPeriod
    {
        Init = 0,
        FadeIn = 1,
        FadeDelay = 2,
        FadeOut = 3,
    }

    /// <summary>
    /// Half the diagonal of a 26 by 26 square, √338 ≈ 18.4. Corners sit this far from a centre, so
    /// each side is 13 away from it, and centres 25 apart make neighbours on a straight run overlap
    /// by 1.
    /// </summary>
    private static readonly float PointsSize = new Vector2(13f, 13f).Length();

    private PathTypes _type;
    private MeshRenderer? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Material? _material;
    private int _pointCount;
    private AnimPeriod _animPeriod;
    private float _elapsed;
    private float _duration;
    private float? _fadeDelay;
    private float? _fadeInTime;
    private float? _fadeOutTime;
    private float? _animTime;

    /// <summary>Builds the hint on the mesh renderer of a hint object (its own material copy), named and shaped from the record.</summary>
    public PathHintMesh(string name, MeshRenderer meshFilter, PathHint path)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        ArgumentNullException.ThrowIfNull(path);
        _meshFilter = meshFilter;
        _meshRenderer = meshFilter;
        _material = meshFilter.Material;
        _material?.SetFloat(SHADER_PROPERTY_RANGE, PathHintManager.GRADIENT_RANGE);
        SetName(name);
        // Regenerate resets the type to None, so SetType must come after it; in the other order
        // Type would read None.
        Regenerate(path.Points);
        SetType(path.Type);
    }

    public SceneObject? SceneObject => _meshFilter?.SceneObject;
    public Mesh? Mesh => _meshFilter?.Mesh;
    public Material? Material => _material;
    public PathTypes Type => _type;
    public int PointCount => _pointCount;
    public AnimPeriod Period => _animPeriod;

    /// <summary>
    /// The length in squares over a speed in squares per unit of frame time, worked out on first
    /// read and kept until Regenerate clears it.
    /// </summary>
    public float FadeInTime => _fadeInTime ??= _pointCount / PathHintManager.FADEIN_SPEED;
    public float FadeOutTime => _fadeOutTime ??= _pointCount / PathHintManager.FADEOUT_SPEED;
    public float FadeDelay => _fadeDelay ??= PathHintManager.DELAY_BETWEEN_FADE;
    /// <summary>
    /// Playing takes slightly longer than this sum, since the first update only starts the reveal
    /// and each phase drops the time by which its last step overran.
    /// </summary>
    public float AnimTime => _animTime ??= FadeInTime + FadeOutTime + FadeDelay;

    public float StartUV => _material?.GetFloat(SHADER_PROPERTY_START_UV) ?? 0f;
    public float EndUV => _material?.GetFloat(SHADER_PROPERTY_END_UV) ?? 0f;

    public void SetName(string name)
    {
        if (_meshFilter is not null)
        {
            _meshFilter.SceneObject.Name = PATH_HINT_NAME_PREFIX + name;
        }
    }

    public void SetType(PathTypes type)
    {
        if (type == _type)
        {
            return;
        }
        _material?.SetColor(SHADER_PROPERTY_COLOR, PathHintManager.ColorFor(type));
        _material?.SetTexture(SHADER_PROPERTY_MAINTEX, PathHintManager.TextureFor(type));
        _type = type;
    }

    /// <summary>Rebuilds the strip from at least two route points; the animation phase stays, the fade times follow the new length.</summary>
    public void Regenerate(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        // The smoothing extends the route from its first two and last two points, so a single
        // point would give it no direction to continue in.
        if (points.Length < 2)
        {
            throw new ArgumentException($"A path hint needs at least two points, got {points.Length}", nameof(points));
        }
        // Lets the next SetType pass its equality check, so colour and texture are written again
        // even for the type the hint had before, None excepted.
        _type = PathTypes.None;
        Vector3[] vertices = GeneratePathPoints(points);
        // These depend on the square count, which has just changed; FadeDelay does not, so it
        // stays. A phase already running keeps the _duration it started with.
        _fadeInTime = null;
        _fadeOutTime = null;
        _animTime = null;
        int n = _pointCount;
        var triangles = new int[n * 6];
        var uv = new Vector2[n * 4];
        var colors = new Color[n * 4];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4;
            // u grows by 1 per square, so square 3 spans 3 to 4, the same unit SetUVRange takes; v
            // runs across the strip.
            uv[v] = new Vector2(q, 0f);
            uv[v + 1] = new Vector2(q, 1f);
            uv[v + 2] = new Vector2(q + 1, 1f);
            uv[v + 3] = new Vector2(q + 1, 0f);
            for (int k = 0; k < 4; k++)
            {
                colors[v + k] = new Color(1f, 1f, 1f, 0f);
            }
            int t = q * 6;
            // Two triangles share the diagonal from corner 0 to corner 2. For q = 2 they are 8, 9,
            // 10 and 8, 10, 11.
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        var mesh = new Mesh { Name = "path_hint", Vertices = vertices, Uv = uv, Colors = colors };
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        if (_meshFilter is not null)
        {
            _meshFilter.Mesh = mesh;
        }
    }

    /// <summary>The square corners of the strip for the route points (four smoothing passes, then squares every 25 units).</summary>
    internal Vector3[] GeneratePathPoints(Vector3[] points)
    {
        List<Vector3> smoothed = TargetPointsSmoothing(points);
        List<Vector3> dense = AdditionalPointsGeneration(smoothed);
        List<Vector3> even = AdditionalPointsSmoothing(dense);
        List<(Vector3 Centre, Vector3 Direction)> centres = EquidistantPointsGeneration(even);
        // Regenerate sizes its index, UV and colour arrays from this field, so it has to call this
        // method before reading it.
        _pointCount = centres.Count;
        var vertices = new Vector3[_pointCount * 4];
        Vector3 up = Vector3.UnitY;
        for (int q = 0; q < centres.Count; q++)
        {
            (Vector3 p, Vector3 d) = centres[q];
            // Coinciding points give a zero direction, which cannot be normalised.
            Vector3 dn = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitZ;
            // The part of up that is perpendicular to the direction, so squares tilt with a slope.
            // It vanishes on a vertical stretch, where the check below picks another axis.
            Vector3 a = Vector3.Cross(dn, Vector3.Cross(up, dn));
            if (a.LengthSquared() < 1e-12f)
            {
                a = Vector3.UnitZ;
            }
            for (int k = 0; k < 4; k++)
            {
                // Two neighbouring quarter turns add up to a diagonal. Corners 0 and 1 fall on the
                // rear edge and 2 and 3 on the front edge, which matches the u values q and q + 1
                // in Regenerate.
                Vector3 corner = RotateVector(dn, a, 90 + 90 * k) + RotateVector(dn, a, 180 + 90 * k);
                vertices[q * 4 + k] = p + Vector3.Normalize(corner) * PointsSize;
            }
        }
        return vertices;
    }

    /// <summary>The five-point filter (−1, 4, 10, 4, −1)/16 over x and z, the route extended by two points at each end.</summary>
    internal static List<Vector3> TargetPointsSmoothing(Vector3[] p)
    {
        int n = p.Length;
        var l = new List<Vector3>(n + 4);
        // Reversed so that the farthest extra point comes first and the list keeps running in
        // route order: for x = 0, 10 the start gains -20, -10.
        l.AddRange(GetPointsAfter(p[1], p[0], 2, true));
        l.AddRange(p);
        l.AddRange(GetPointsAfter(p[n - 2], p[n - 1], 2, false));
        var result = new List<Vector3>(n);
        for (int c = 2; c < n + 2; c++)
        {
            Vector3 s = GetTargetSmoothed(l[c - 2], l[c - 1], l[c], l[c + 1], l[c + 2]);
            // Height is taken over unsmoothed; only the ground position is filtered.
            result.Add(new Vector3(s.X, l[c].Y, s.Z));
        }
        return result;
    }

    /// <summary>Each stretch gains points at 0, 1/4 and 1/2 of its way (so every point but the last appears twice in a row).</summary>
    internal static List<Vector3> AdditionalPointsGeneration(List<Vector3> p)
    {
        var result = new List<Vector3>(4 * (p.Count - 1) + 1);
        for (int i = 0; i < p.Count; i++)
        {
            result.Add(p[i]);
            if (i == p.Count - 1)
            {
                continue;
            }
            Vector3 d = p[i + 1] - p[i];
            float length = d.Length();
            for (int j = 0; j < PathHintManager.SEGMENTS_COUNT - 1; j++)
            {
                result.Add(FindPoint(p[i], d, length * 0.25f * j));
            }
        }
        return result;
    }

    /// <summary>A seven-point moving average over x and z, the list extended by three points at each end.</summary>
    internal static List<Vector3> AdditionalPointsSmoothing(List<Vector3> p)
    {
        int n = p.Count;
        int r = PathHintManager.SMOOTHING_RANGE;
        var l = new List<Vector3>(n + 2 * r);
        // The list from AdditionalPointsGeneration begins with its first point twice, so the step
        // is zero here and the extra points are copies of that point.
        l.AddRange(GetPointsAfter(p[1], p[0], r, true));
        l.AddRange(p);
        l.AddRange(GetPointsAfter(p[n - 2], p[n - 1], r, false));
        var result = new List<Vector3>(n);
        var window = new Vector3[2 * r + 1];
        for (int c = r; c < n + r; c++)
        {
            for (int k = -r; k <= r; k++)
            {
                window[k + r] = l[c + k];
            }
            Vector3 mean = GetAdditionalSmoothed(window);
            result.Add(new Vector3(mean.X, l[c].Y, mean.Z));
        }
        return result;
    }

    /// <summary>Square centres every 25 units along the points, each with the direction of its stretch, in order.</summary>
    internal static List<(Vector3 Centre, Vector3 Direction)> EquidistantPointsGeneration(List<Vector3> p)
    {
        float step = PathHintManager.POINTS_DISTANCE;
        var centres = new List<(Vector3, Vector3)>();
        // Compares coordinates exactly, so centres that are merely close to each other both stay.
        var seen = new HashSet<Vector3>();
        void Add(Vector3 centre, Vector3 direction)
        {
            // A centre already present (a route folding back onto itself) is left out.
            if (seen.Add(centre)) centres.Add((centre, direction));
        }
        Add(p[0], p[1] - p[0]);
        // Distance walked since the last centre, carried from stretch to stretch so that spacing
        // ignores the input points. With step 25 and stretches of 10 and 45, the second gets
        // centres at 15 and 40 and leaves a carry of 5.
        float carry = 0f;
        for (int i = 0; i < p.Count - 1; i++)
        {
            Vector3 d = p[i + 1] - p[i];
            float length = d.Length();
            int f = (int)((carry + length) / step);
            if (f > 0)
            {
                Vector3 dn = MathEx.NormalizeSafe(d);
                for (int m = 0; m < f; m++)
                {
                    Add(p[i] + dn * (step - carry + step * m), d);
                }
                carry = carry + length - step * f;
            }
            else
            {
                carry += length;
            }
        }
        // The route ended between two centres, so one more is placed beyond the last point to
        // cover the end. A carry of 5 puts it 20 further on.
        if (carry > 0f)
        {
            Vector3 last = p[^1] - p[^2];
            Add(p[^1] + MathEx.NormalizeSafe(last) * (step - carry), last);
        }
        return centres;
    }

    /// <summary>Advances the visible range: reveal, hold for the fade delay, erase.</summary>
    public void UpdateAnim(float deltaTime)
    {
        switch (_animPeriod)
        {
            // This step only starts the reveal and uses none of deltaTime. DoneAnim is the way
            // back here.
            case AnimPeriod.Init:
                _animPeriod = AnimPeriod.FadeIn;
                _duration = FadeInTime;
                _elapsed = 0f;
                break;
            case AnimPeriod.FadeIn:
            case AnimPeriod.FadeOut:
                _elapsed += deltaTime;
                if (_elapsed >= _duration)
                {
                    _animPeriod = AnimPeriod.FadeDelay;
                    _elapsed = 0f;
                    break;
                }
                // The check above keeps t below 1 and, for a non-negative deltaTime, catches a
                // zero duration before this division. With 40 squares, t = 0.25 shows 0 to 10
                // while revealing and 10 to 40 while erasing.
                float t = _elapsed / _duration;
                if (_animPeriod == AnimPeriod.FadeIn)
                {
                    SetUVRange(0f, t * _pointCount);
                }
                else
                {
                    SetUVRange(t * _pointCount, _pointCount);
                }
                break;
            case AnimPeriod.FadeDelay:
                _elapsed += deltaTime;
                if (_elapsed >= FadeDelay)
                {
                    _animPeriod = AnimPeriod.FadeOut;
                    _duration = FadeOutTime;
                    _elapsed = 0f;
                }
                break;
        }
    }

    public void DoneAnim()
    {
        // The next UpdateAnim begins a new reveal, with the fade time read afresh.
        _animPeriod = AnimPeriod.Init;
        ClearColor();
    }

    /// <summary>
    /// Empties the visible range; the material's colour stays as SetType left it.
    /// </summary>
    public void ClearColor() => SetUVRange(0f, 0f);

    public void SetUVRange(float start, float end)
    {
        _material?.SetFloat(SHADER_PROPERTY_START_UV, start);
        _material?.SetFloat(SHADER_PROPERTY_END_UV, end);
    }

    public void Dispose()
    {
        // The scene object may already be gone. Clearing the references afterwards makes a second
        // Dispose do nothing and turns SetName into a no-op.
        if (_meshFilter is not null && SceneObject.Exists(_meshFilter.SceneObject))
        {
            Engine.SceneObject.Destroy(_meshFilter.SceneObject);
        }
        _meshFilter = null;
        _meshRenderer = null;
    }

    // ----- point functions -----

    public static Vector3 FindPoint(Vector3 start, Vector3 direction, float distance) =>
        direction == Vector3.Zero ? start : start + Vector3.Normalize(direction) * distance;

    /// <summary>
    /// The direction is normalised first, so its length does not affect the result; up is the axis
    /// of rotation.
    /// </summary>
    public static Vector3 RotateVector(Vector3 direction, Vector3 up, float rotateAngle) =>
        Vector3.Transform(MathEx.NormalizeSafe(direction), Rotations.AngleAxis(rotateAngle, up));

    /// <summary>
    /// Continues the line from point1 through point2 in steps of their distance: 0 and 10 with
    /// count 2 give 20, 30. Equal points give copies of point2.
    /// </summary>
    public static List<Vector3> GetPointsAfter(Vector3 point1, Vector3 point2, int count, bool reverse)
    {
        Vector3 d = point2 - point1;
        float length = d.Length();
        var result = new List<Vector3>(count);
        for (int i = 1; i <= count; i++)
        {
            result.Add(FindPoint(point2, d, i * length));
        }
        if (reverse)
        {
            result.Reverse();
        }
        return result;
    }

    /// <summary>
    /// The weights sum to 1 only with a SMOOTHING_FACTOR of -10, as (1 - 4 - 10 - 4 + 1) × -0.0625
    /// = 1. Any other value would shift the whole route relative to the origin.
    /// </summary>
    public static Vector3 GetTargetSmoothed(Vector3 prev2, Vector3 prev1, Vector3 cur, Vector3 next1, Vector3 next2) =>
        (next2 - 4f * next1 + PathHintManager.SMOOTHING_FACTOR * cur - 4f * prev1 + prev2) * -0.0625f;

    public static Vector3 GetAdditionalSmoothed(IReadOnlyList<Vector3> values)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 v in values) sum += v;
        return values.Count == 0 ? Vector3.Zero : sum / values.Count;
    }

    /// <summary>
    /// Changes alpha alone and keeps the tint's other channels; a renderer without a material or
    /// without this property is left as it is.
    /// </summary>
    public static void SetAlpha(Renderer renderer, float alpha)
    {
        if (renderer.Material is { } m && m.HasProperty("_TintColor"))
        {
            m.SetColor("_TintColor", m.GetColor("_TintColor").WithAlpha(alpha));
        }
    }

    public static Vector3 GetVectorEndPoint(Vector3 start, Vector3 direction, Vector3 up, float rotateAngle, float length) =>
        FindPoint(start, RotateVector(direction, up, rotateAngle), length);
}
