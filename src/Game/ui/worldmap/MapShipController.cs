using System.Numerics;
using Engine;
using MathExtensions;

namespace Korv.UserInterface;

/// <summary>
/// The player's ship on the world map. Sent to a tapped place, it sails there in a straight line at
/// a fixed speed, showing the sprite of its heading, and stops close to it. When it is far off
/// screen and the destination is on screen, it first jumps onto the screen's edge on the line from
/// the destination, so the player always sees it arrive. The boost shows its boosted body and sparkle.
/// </summary>
public sealed class MapShipController : Behaviour
{
    public enum ShipDirections
    {
        West = 0,
        NorthWest = 1,
        North = 2,
        NorthEast = 3,
        East = 4,
        SouthEast = 5,
        South = 6,
        SouthWest = 7,
    }

    /// <summary>The sprites shown for one range of headings, from <see cref="MinAngel"/> (inclusive) to <see cref="MaxAngel"/> (exclusive), wrapping through 360.</summary>
    public sealed class ShipDirectionView
    {
        public ShipDirections ShipDirection;
        public float MinAngel;
        public float MaxAngel;
        public SceneObject[] Targets = [];
        private bool? _currentActive;

        public bool InRange(float heading) =>
            MinAngel > MaxAngel ? heading >= MinAngel || heading < MaxAngel : heading >= MinAngel && heading < MaxAngel;

        /// <summary>Shows or hides the view's sprites when the heading enters or leaves its range; touches only what differs.</summary>
        public void UpdateState(float currentAngel)
        {
            bool inRange = InRange(currentAngel);
            if (_currentActive == inRange) return;
            foreach (SceneObject target in Targets)
                if (target != null && target.ActiveSelf != inRange) target.SetActive(inRange);
            _currentActive = inRange;
        }
    }

    /// <summary>The widened screen, in viewport units: 10 % beyond every edge.</summary>
    public static readonly (Vector2 Min, Vector2 Max) Viewport = (new Vector2(-0.1f, -0.1f), new Vector2(1.1f, 1.1f));

    public float _distanceProximity = 20f;
    public float _moveSpeed = 1f;
    public SceneObject? Body;
    public SceneObject? BodyBoost;
    public SceneObject? Sparkle;
    public SceneObject? SparkleBoost;
    public ShipDirectionView[] _views = [];
    private Transform? _mainTransform;
    private Transform? _targetTransform;
    private Camera? _mapCamera;
    private bool _sailing;

    public Camera? MapCamera { set => _mapCamera = value; }

    /// <summary>The destination, or none once arrived or never sent.</summary>
    public Transform? Target => _sailing ? _targetTransform : null;

    /// <summary>The heading last computed, in degrees clockwise from west (west 360, north 90, east 180, south 270).</summary>
    public float Heading { get; private set; }

    private Transform Main => _mainTransform ??= Transform;

    protected override void Awake()
    {
        _mainTransform = Transform;
        _sailing = false;
    }

    /// <summary>Sends the ship to the target (none stops it); a far-off ship first jumps to the screen edge toward an on-screen target.</summary>
    public void Goto(Transform? target)
    {
        _targetTransform = target;
        if (target != null && _mapCamera is { } camera)
        {
            Vector3 ship = camera.WorldToViewportPoint(Main.Position);
            Vector3 goal = camera.WorldToViewportPoint(target.Position);
            var shipAt = new Vector2(ship.X, ship.Y);
            var goalAt = new Vector2(goal.X, goal.Y);
            if (!Inside(shipAt) && Inside(goalAt)) DoTeleport(shipAt, goalAt);
        }
        _sailing = target != null;
    }

    private static bool Inside(Vector2 p) =>
        p.X >= Viewport.Min.X && p.X < Viewport.Max.X && p.Y >= Viewport.Min.Y && p.Y < Viewport.Max.Y;

    /// <summary>Puts the ship where the line from the target to it crosses the widened screen's edge (the last edge crossed, left, bottom, top, right).</summary>
    public void DoTeleport(Vector2 viewportShipPos, Vector2 viewportTargetPos)
    {
        if (EdgeCrossing(viewportShipPos, viewportTargetPos) is not { } crossing || _mapCamera is not { } camera) return;
        Vector3 world = camera.ViewportToWorldPoint(new Vector3(crossing, 0));
        Main.Position = new Vector3(world.X, world.Y, 0);
    }

    /// <summary>Where the segment from the target to the ship leaves the widened screen, or none.</summary>
    public static Vector2? EdgeCrossing(Vector2 viewportShipPos, Vector2 viewportTargetPos)
    {
        (Vector2 min, Vector2 max) = Viewport;
        (Vector2, Vector2)[] edges =
        [
            (new(min.X, min.Y), new(min.X, max.Y)),
            (new(min.X, min.Y), new(max.X, min.Y)),
            (new(min.X, max.Y), new(max.X, max.Y)),
            (new(max.X, min.Y), new(max.X, max.Y)),
        ];
        Vector2? found = null;
        foreach ((Vector2 a, Vector2 b) in edges)
        {
            Vector2 crossing = default;
            if (VectorExt.VecVecIntersect(ref crossing, viewportTargetPos, viewportShipPos, a, b, true)) found = crossing;
        }
        return found;
    }

    /// <summary>The plain look, or the boosted body and sparkle while the player-wide boost runs.</summary>
    public void SetBoost(bool activeBoost)
    {
        Body?.SetActive(!activeBoost);
        Sparkle?.SetActive(!activeBoost);
        BodyBoost?.SetActive(activeBoost);
        SparkleBoost?.SetActive(activeBoost);
    }

    protected override void Update()
    {
        if (!_sailing) return;
        if (_targetTransform == null || !SceneObject.Exists(_targetTransform))
        {
            _sailing = false;
            return;
        }
        Vector3 goal = Main.Parent is { } parent ? parent.InverseTransformPoint(_targetTransform.Position) : _targetTransform.Position;
        UpdateView(goal);
        if (UpdatePosition(goal, _moveSpeed, Time.DeltaTime)) _sailing = false;
    }

    /// <summary>One sailing step toward the point (local to the ship's parent, keeping the ship's depth); true on arrival.</summary>
    public bool UpdatePosition(Vector3 targetPoint, float moveSpeed, float deltaTime)
    {
        Vector3 at = Main.LocalPosition;
        var goal = new Vector3(targetPoint.X, targetPoint.Y, at.Z);
        Vector3 to = goal - at;
        float step = moveSpeed * deltaTime;
        float length = to.Length();
        Vector3 next = length <= step || length == 0 ? goal : at + to / length * step;
        if (Vector3.DistanceSquared(next, goal) < _distanceProximity * _distanceProximity)
        {
            Main.LocalPosition = goal;
            return true;
        }
        Main.LocalPosition = next;
        return false;
    }

    /// <summary>Turns the ship toward the point: the heading, and each direction view shown or hidden by it.</summary>
    public void UpdateView(Vector3 targetPosition)
    {
        Vector3 d = targetPosition - Main.LocalPosition;
        Heading = HeadingOf(new Vector2(d.X, d.Y));
        foreach (ShipDirectionView view in _views) view.UpdateState(Heading);
    }

    /// <summary>
    /// The heading of a direction: 360 minus the turn (counter-clockwise, in [0, 360)) that brings the
    /// west vector onto it, so west is 360, north 90, east 180 and south 270.
    /// </summary>
    public static float HeadingOf(Vector2 direction)
    {
        float z = MathF.Atan2(direction.Y, direction.X) - MathF.PI;
        float degrees = z * 180f / MathF.PI;
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return 360f - degrees;
    }
}
