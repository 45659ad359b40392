using System.Numerics;

namespace Engine.Ui;

/// <summary>Where dragged items are lifted to while they are dragged (above everything else).</summary>
public sealed class UIDragDropRoot : Behaviour
{
    static UIDragDropRoot() => World.RegisterStaticReset(() => Root = null);

    public static Transform? Root { get; private set; }

    protected override void OnEnable() => Root = Transform;
    protected override void OnDisable() { if (ReferenceEquals(Root, Transform)) Root = null; }
}

/// <summary>An object items can be dropped on; a dropped item moves under <see cref="ReparentTarget"/> (or under this object).</summary>
public class UIDragDropSurface : Behaviour
{
    public Transform? ReparentTarget { get; set; }

    /// <summary>Whether this surface takes the item (all items by default).</summary>
    public virtual bool Accepts(UIDragDropItem item) => true;
}

/// <summary>
/// An item the player can drag and drop: it follows the pointer (lifted under the drag-drop root)
/// and is released onto the surface under the pointer, or goes back where it was.
/// </summary>
public class UIDragDropItem : Behaviour, IPressHandler, IDragStartHandler, IDragHandler, IDragEndHandler
{
    public enum DragRestriction { None, Horizontal, Vertical, PressAndHold }

    private Transform? _parent;
    private Vector3 _startLocal;
    private UIGrid? _grid;
    private UITable? _table;
    private UITouch? _touch;
    private bool _pressed;
    private bool _dragging;

    public DragRestriction Restriction { get; set; } = DragRestriction.None;
    /// <summary>Seconds a press must be held before a press-and-hold drag may start.</summary>
    public float PressAndHoldDelay { get; set; } = 1f;
    /// <summary>Drags a copy and leaves the original in place.</summary>
    public bool CloneOnDrag { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Real time from which a drag may start (press time plus the hold delay for press-and-hold).</summary>
    public float DragStartTime { get; protected set; }
    public bool IsPressed => _pressed;
    public bool IsDragging => _dragging;
    /// <summary>The pointer that pressed the item.</summary>
    protected UITouch? Touch => _touch;

    void IPressHandler.OnPress(bool pressed) => OnPress(pressed);
    protected virtual void OnPress(bool pressed)
    {
        if (!Interactable) return;
        _pressed = pressed;
        if (pressed)
        {
            _touch = UICamera.CurrentTouch;
            DragStartTime = Time.RealTimeSinceStartup + (Restriction == DragRestriction.PressAndHold ? PressAndHoldDelay : 0f);
        }
        else if (!_dragging) _touch = null;
    }

    protected override void Update()
    {
        if (Restriction != DragRestriction.PressAndHold || !_pressed || _dragging || _touch is null) return;
        if (DragStartTime < Time.RealTimeSinceStartup && _touch.TotalDelta.Length() < 5f) StartDragging();
    }

    void IDragStartHandler.OnDragStart() => OnDragStart();
    protected virtual void OnDragStart()
    {
        if (!Interactable || _dragging) return;
        if (Restriction == DragRestriction.PressAndHold) return; // only a held press starts it
        if (Restriction is DragRestriction.Horizontal or DragRestriction.Vertical && UICamera.CurrentTouch is { } t)
        {
            var d = t.TotalDelta;
            if (Restriction == DragRestriction.Horizontal && MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
            if (Restriction == DragRestriction.Vertical && MathF.Abs(d.Y) < MathF.Abs(d.X)) return;
        }
        StartDragging();
    }

    /// <summary>Begins dragging this item (or a copy of it).</summary>
    public void StartDragging()
    {
        if (_dragging) return;
        if (CloneOnDrag)
        {
            var copy = SceneObject.Instantiate(SceneObject, Transform.Parent);
            copy.Transform.Position = Transform.Position;
            var item = copy.GetComponent<UIDragDropItem>();
            if (item is not null)
            {
                item.CloneOnDrag = false;
                item._touch = _touch;
                item._pressed = true;
                item.OnDragDropStart();
            }
            return;
        }
        OnDragDropStart();
    }

    /// <summary>Lifts the item under the drag-drop root and switches its collider off so the surface below can be found.</summary>
    protected virtual void OnDragDropStart()
    {
        _dragging = true;
        _parent = Transform.Parent;
        _startLocal = Transform.LocalPosition;
        _grid = _parent?.SceneObject.GetComponent<UIGrid>();
        _table = _parent?.SceneObject.GetComponent<UITable>();
        if (GetComponent<Collider2D>() is { } col) col.Enabled = false;
        if (UIDragDropRoot.Root is { } root)
        {
            Transform.SetParent(root, true);
            UITools.MarkParentAsChanged(SceneObject);
        }
        if (_grid is not null) _grid.RepositionNow = true;
        if (_table is not null) _table.RepositionNow = true;
    }

    void IDragHandler.OnDrag(Vector2 delta) => OnDrag(delta);
    protected virtual void OnDrag(Vector2 delta)
    {
        if (!_dragging || !Interactable) return;
        OnDragDropMove(delta);
    }

    /// <summary>Moves the item with the pointer.</summary>
    protected virtual void OnDragDropMove(Vector2 screenDelta)
    {
        var cam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        if (cam is null || _touch is null) return;
        var now = cam.ScreenToWorldPoint(new Vector3(_touch.Position, 0));
        var before = cam.ScreenToWorldPoint(new Vector3(_touch.Position - screenDelta, 0));
        var d = now - before;
        if (Restriction == DragRestriction.Horizontal) d.Y = 0;
        else if (Restriction == DragRestriction.Vertical) d.X = 0;
        Transform.Position += new Vector3(d.X, d.Y, 0);
    }

    void IDragEndHandler.OnDragEnd() => OnDragEnd();
    protected virtual void OnDragEnd()
    {
        if (!_dragging) return;
        var target = _touch?.Current;
        OnDragDropRelease(target);
    }

    /// <summary>Drops the item on the surface under the pointer (or puts it back when there is none).</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface)
    {
        _dragging = false;
        _pressed = false;
        _touch = null;
        if (GetComponent<Collider2D>() is { } col) col.Enabled = true;
        var container = surface?.GetComponentInParent<UIDragDropSurface>();
        if (container is not null && container.Accepts(this))
        {
            var to = container.ReparentTarget ?? container.Transform;
            Transform.SetParent(to, true);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
        else if (_parent is not null && !_parent.IsDestroyed)
        {
            // Nobody took it: back where it was picked up.
            Transform.SetParent(_parent, false);
            Transform.LocalPosition = _startLocal;
        }
        UITools.MarkParentAsChanged(SceneObject);
        var grid = Transform.Parent?.SceneObject.GetComponent<UIGrid>();
        if (grid is not null) grid.RepositionNow = true;
        var table = Transform.Parent?.SceneObject.GetComponent<UITable>();
        if (table is not null) table.RepositionNow = true;
        if (_grid is not null && !ReferenceEquals(_grid, grid)) _grid.RepositionNow = true;
        if (_table is not null && !ReferenceEquals(_table, table)) _table.RepositionNow = true;
        OnDragDropEnd();
    }

    /// <summary>Called when the item has been dropped.</summary>
    protected virtual void OnDragDropEnd() { }
}
