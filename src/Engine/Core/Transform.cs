using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, and the object's place
/// in the hierarchy. World matrices are cached and recomputed only after a change up the parent chain.
/// Matrices follow System.Numerics (row vectors: world = Vector3.Transform(local, LocalToWorldMatrix)).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    // Cached world state; valid while _worldDirty is false. A dirty transform has only dirty descendants.
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    // Told when the cached world pose goes from valid to dirty; rarely more than one, usually none.
    private ITransformChangeListener[]? _listeners;
    private int _listenerCount;

    internal Transform() { }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)ChildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {ChildList.Count} children");
        return ChildList[index];
    }

    // ---------------- local pose ----------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Rotations.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>The local rotation as Euler angles, each read in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Rotations.NormalizeSafe(rotation);
        MarkDirty();
    }

    // ---------------- world pose ----------------

    public Vector3 Position
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        set
        {
            var q = Rotations.NormalizeSafe(value);
            _localRotation = _parent is null ? q : Rotations.NormalizeSafe(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>The world rotation as Euler angles, each read in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The world scale along the object's own axes (exact without skew; with rotated non-uniform parents it is
    /// the best axis-aligned reading).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            var q = _worldRotation;
            Vector3 row0 = new(m.M11, m.M12, m.M13), row1 = new(m.M21, m.M22, m.M23), row2 = new(m.M31, m.M32, m.M33);
            return new Vector3(
                Vector3.Dot(row0, Vector3.Transform(Vector3.UnitX, q)),
                Vector3.Dot(row1, Vector3.Transform(Vector3.UnitY, q)),
                Vector3.Dot(row2, Vector3.Transform(Vector3.UnitZ, q)));
        }
    }

    /// <summary>The object's +z in world space; setting it turns the object to look that way with +y up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    /// <summary>The object's +x in world space; setting it applies the shortest turn from world +x.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The object's +y in world space; setting it applies the shortest turn from world +y.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                    _worldToLocal = SafeInverse();
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    // ---------------- frame conversions ----------------

    /// <summary>A point in this transform's local space to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>A world point to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A local direction to world space: rotation only, the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction to local space: rotation only, the length is kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A local vector to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>A world vector to local space: rotation and scale, no translation.</summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    // ---------------- moves ----------------

    /// <summary>
    /// Moves by translation: in world axes for <see cref="Space.World"/>, along the object's own axes
    /// (rotation only, not scaled) for <see cref="Space.Self"/>, the default.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    /// <summary>Turns by Euler angles (z, then x, then y) about the object's own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = Rotations.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns by degrees about an axis given in own (Self) or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var turn = Rotations.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving the object round it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Points +z at a world position with +y towards worldUp; nothing changes when the target is here.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---------------- hierarchy ----------------

    /// <summary>
    /// Moves this transform under parent (null: to the scene root), at the end of the parent's children.
    /// With worldPositionStays the world pose is kept (local values change); otherwise the local values are kept.
    /// Activation follows the new parent (OnEnable/OnDisable run as needed).
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        var obj = SceneObject;
        if (obj.IsDestroyed) throw new InvalidOperationException($"\"{obj.Name}\" is destroyed");
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.SceneObject.IsDestroyed)
                throw new ArgumentException($"Cannot parent \"{obj.Name}\" to a destroyed object", nameof(parent));
            if (!ReferenceEquals(parent.SceneObject.World, obj.World))
                throw new ArgumentException("Parent belongs to another world", nameof(parent));
            for (var t = parent; t is not null; t = t._parent)
                if (ReferenceEquals(t, this))
                    throw new ArgumentException($"Cannot parent \"{obj.Name}\" to itself or to one of its descendants", nameof(parent));
        }
        if (ReferenceEquals(parent, _parent)) return;

        Vector3 worldPos = default, lossy = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            lossy = LossyScale;
        }

        DetachFromParent();
        // A template root placed under another object becomes an ordinary part of that hierarchy.
        if (parent is not null) obj.IsTemplateRoot = false;
        AttachTo(parent);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = lossy;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
                _localRotation = Rotations.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }
        MarkDirty();
        obj.World.RefreshActivation(obj);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Index among the parent's children (or among the scene's root objects).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return SceneObject.World.RootIndexOf(SceneObject);
    }

    /// <summary>Moves this transform to index among its siblings; out-of-range indexes are clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is not null ? _parent.ChildList : null;
        if (list is null)
        {
            SceneObject.World.SetRootIndex(SceneObject, index);
            return;
        }
        int current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>Moves every child to the scene root, keeping world poses.</summary>
    public void DetachChildren()
    {
        for (int i = ChildList.Count - 1; i >= 0; i--)
            if (i < ChildList.Count) ChildList[i].SetParent(null, true);
    }

    /// <summary>
    /// The descendant at a path of child names separated by '/', e.g. "a/b/c" (first match at each level,
    /// inactive children included); null when there is none.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (segment.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (segment.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first direct child with that name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in ChildList)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first, in child order) with that name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The names from the root down to this object joined by '/', e.g. "Root/Panel/Button".</summary>
    public string GetPath()
    {
        if (_parent is null) return SceneObject.Name;
        return _parent.GetPath() + "/" + SceneObject.Name;
    }

    // ---------------- internals ----------------

    internal void CopyLocalPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void ResetLocalPose()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkDirty();
    }

    /// <summary>Links under parent (or into the root list) without pose or activation changes.</summary>
    internal void AttachTo(Transform? parent)
    {
        SceneObject.World.InvalidateUpdateOrder();
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else SceneObject.World.AddRoot(SceneObject);
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }
    }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        if (_listenerCount != 0) NotifyListeners();
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---------------- change listeners ----------------

    /// <summary>
    /// Adds an observer of this transform's world pose (see <see cref="ITransformChangeListener"/> for when it
    /// is called). A listener added twice is called twice. Read the pose after adding: while the cached pose is
    /// stale nothing is reported.
    /// </summary>
    public void AddChangeListener(ITransformChangeListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var listeners = _listeners ??= new ITransformChangeListener[1];
        if (_listenerCount == listeners.Length) Array.Resize(ref _listeners, listeners.Length * 2);
        _listeners![_listenerCount++] = listener;
    }

    /// <summary>Removes one registration of the listener; false when it was not registered.</summary>
    public bool RemoveChangeListener(ITransformChangeListener listener)
    {
        var listeners = _listeners;
        for (int i = 0; i < _listenerCount; i++)
        {
            if (!ReferenceEquals(listeners![i], listener)) continue;
            _listenerCount--;
            Array.Copy(listeners, i + 1, listeners, i, _listenerCount - i);
            listeners[_listenerCount] = null!;
            return true;
        }
        return false;
    }

    // Only reached on a valid-to-dirty change, so a listener hears once per read of the pose at most.
    private void NotifyListeners()
    {
        var listeners = _listeners!;
        for (int i = 0; i < _listenerCount; i++) listeners[i].OnTransformChanged(this);
    }

    private void UpdateWorld()
    {
        // Scale then rotate then translate, built directly: the rotation rows scaled per axis.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        float sx = _localScale.X, sy = _localScale.Y, sz = _localScale.Z;
        local.M11 *= sx; local.M12 *= sx; local.M13 *= sx;
        local.M21 *= sy; local.M22 *= sy; local.M23 *= sy;
        local.M31 *= sz; local.M32 *= sz; local.M33 *= sz;
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Rotations.NormalizeSafe(_parent._worldRotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    private Matrix4x4 SafeInverse()
    {
        // A zero scale axis makes the matrix singular; invert what can be inverted.
        var s = LossyScale;
        var inv = Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation)) *
                  Matrix4x4.CreateScale(Inv(s.X), Inv(s.Y), Inv(s.Z));
        return inv;
        static float Inv(float v) => MathF.Abs(v) < 1e-12f ? 0f : 1f / v;
    }
}
