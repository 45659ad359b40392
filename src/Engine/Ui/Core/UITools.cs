using System.Numerics;

namespace Engine.Ui;

/// <summary>Helpers to build UI hierarchies and to measure and place widgets.</summary>
public static class UITools
{
    private static readonly List<UIWidget> WidgetScratch = new();

    static UITools() => World.RegisterStaticReset(WidgetScratch.Clear);

    /// <summary>
    /// Creates a UI root (scaled by <see cref="UIRoot"/>) on <paramref name="layer"/> with an
    /// orthographic camera and a <see cref="UICamera"/> below it, and returns the panel put on the root.
    /// </summary>
    public static UIPanel CreateUI(int layer, string name = "UI Root")
    {
        var rootObj = new SceneObject(name) { Layer = layer };
        rootObj.AddComponent<UIRoot>();
        var panel = rootObj.AddComponent<UIPanel>();

        var camObj = rootObj.AddChild("Camera");
        camObj.Layer = layer;
        camObj.Transform.LocalPosition = new Vector3(0, 0, -1);
        float depth = 0;
        foreach (var c in Camera.AllCameras)
            if (!ReferenceEquals(c.SceneObject, camObj)) depth = MathF.Max(depth, c.Depth + 1);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.NearClipPlane = -10f;
        cam.FarClipPlane = 10f;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = 1 << layer;
        cam.EventMask = 1 << layer;
        cam.Depth = depth;
        camObj.AddComponent<UICamera>();
        return panel;
    }

    /// <summary>A new child object on the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject parent, string name = "New Object")
    {
        var child = parent.AddChild(name);
        child.Layer = parent.Layer;
        return child;
    }

    /// <summary>A copy of the template under the parent, on the parent's layer, at local position zero, no rotation and scale one.</summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, parent.Transform);
        copy.Layer = parent.Layer;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        foreach (var w in copy.GetComponentsInChildren<UIWidget>(true)) w.ParentHasChanged();
        return copy;
    }

    /// <summary>A new child with a widget of type T, drawn above everything else under the parent.</summary>
    public static T AddWidget<T>(SceneObject parent, string? name = null) where T : UIWidget, new()
    {
        int depth = CalculateNextDepth(parent);
        var child = AddChild(parent, name ?? typeof(T).Name);
        var w = child.AddComponent<T>();
        w.Depth = depth;
        return w;
    }

    /// <summary>One more than the highest widget depth in the object's hierarchy (0 when there is none).</summary>
    public static int CalculateNextDepth(SceneObject obj)
    {
        int depth = -1;
        foreach (var w in obj.GetComponentsInChildren<UIWidget>(true)) depth = Math.Max(depth, w.Depth);
        return depth + 1;
    }

    /// <summary>Tells every widget and panel under the object that its parent changed.</summary>
    public static void MarkParentAsChanged(SceneObject obj)
    {
        foreach (var p in obj.GetComponentsInChildren<UIPanel>(true)) p.ParentHasChanged();
        foreach (var w in obj.GetComponentsInChildren<UIWidget>(true)) w.ParentHasChanged();
    }

    /// <summary>Adds a box collider sized to the object's widget (or to the widgets below it).</summary>
    public static BoxCollider2D AddWidgetCollider(SceneObject obj)
    {
        var box = obj.GetComponent<BoxCollider2D>() ?? obj.AddComponent<BoxCollider2D>();
        UpdateWidgetCollider(obj);
        if (obj.GetComponent<UIWidget>() is { } w) w.AutoResizeBoxCollider = true;
        return box;
    }

    public static void UpdateWidgetCollider(SceneObject obj)
    {
        var box = obj.GetComponent<BoxCollider2D>();
        if (box is null) return;
        if (obj.GetComponent<UIWidget>() is { } w)
        {
            w.ResizeCollider();
            return;
        }
        var b = CalculateRelativeWidgetBounds(obj.Transform, obj.Transform);
        box.Offset = new Vector2(b.Center.X, b.Center.Y);
        box.Size = new Vector2(b.Size.X, b.Size.Y);
    }

    /// <summary>The bounds of the widgets in <paramref name="content"/>'s hierarchy, in <paramref name="relativeTo"/>'s space.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false) =>
        RelativeBounds(relativeTo, content, considerInactive, considerInactive ? static _ => true : static w => w.IsActiveAndEnabled);

    /// <summary>
    /// The bounds, in <paramref name="content"/>'s own space, of the widgets it shows whenever it is shown: each enabled
    /// widget whose object, and every object between it and <paramref name="content"/>, is active itself. They are
    /// measured through the local transforms below <paramref name="content"/> alone, so neither whether its parents are
    /// shown now nor how they stand counts: content measured while a hidden parent keeps it out of sight measures as it
    /// will stand once shown.
    /// </summary>
    public static Bounds CalculateShownWidgetBounds(Transform content)
    {
        WidgetScratch.Clear();
        content.SceneObject.GetComponentsInChildren(true, WidgetScratch);
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var w in WidgetScratch)
        {
            if (!w.Enabled || !ShownWithin(w.Transform, content, out Matrix4x4 toContent)) continue;
            foreach (var corner in w.LocalCorners)
            {
                var p = Vector3.Transform(corner, toContent);
                if (!any) { min = max = p; any = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        }
        WidgetScratch.Clear();
        return any ? Bounds.FromMinMax(min, max) : new Bounds(Vector3.Zero, Vector3.Zero);
    }

    // Whether every object from t up to root (root itself not asked) is active itself, with the matrix from t's space to
    // root's, made of the local transforms between them.
    private static bool ShownWithin(Transform t, Transform root, out Matrix4x4 toRoot)
    {
        toRoot = Matrix4x4.Identity;
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root)) return true;
            if (!at.SceneObject.ActiveSelf) return false;
            toRoot *= LocalMatrix(at);
        }
        return false;
    }

    // A transform's own scale, rotation and translation, as its parent's space sees it.
    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    // The bounds of the widgets of content's hierarchy (inactive objects' too when includeInactive) that counts takes.
    private static Bounds RelativeBounds(Transform relativeTo, Transform content, bool includeInactive, Func<UIWidget, bool> counts)
    {
        WidgetScratch.Clear();
        content.SceneObject.GetComponentsInChildren(includeInactive, WidgetScratch);
        bool any = false;
        Vector3 min = default, max = default;
        var toLocal = relativeTo.WorldToLocalMatrix;
        foreach (var w in WidgetScratch)
        {
            if (!counts(w)) continue;
            foreach (var corner in w.WorldCorners)
            {
                var p = Vector3.Transform(corner, toLocal);
                if (!any) { min = max = p; any = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        }
        WidgetScratch.Clear();
        if (!any)
        {
            var p = Vector3.Transform(content.Position, toLocal);
            return new Bounds(p, Vector3.Zero);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The world-space bounds of the widgets in the object's hierarchy.</summary>
    public static Bounds CalculateAbsoluteWidgetBounds(Transform content)
    {
        WidgetScratch.Clear();
        content.SceneObject.GetComponentsInChildren(false, WidgetScratch);
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var w in WidgetScratch)
        {
            if (!w.IsActiveAndEnabled) continue;
            foreach (var p in w.WorldCorners)
            {
                if (!any) { min = max = p; any = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        }
        WidgetScratch.Clear();
        return any ? Bounds.FromMinMax(min, max) : new Bounds(content.Position, Vector3.Zero);
    }

    /// <summary>
    /// Places a UI object over a world point: where <paramref name="worldCamera"/> sees the point, the
    /// object appears to <paramref name="uiCamera"/> (the object keeps its distance from the UI camera).
    /// </summary>
    public static void OverlayPosition(Transform target, Vector3 worldPosition, Camera worldCamera, Camera uiCamera)
    {
        var viewport = worldCamera.WorldToViewportPoint(worldPosition);
        float depth = Vector3.Dot(target.Position - uiCamera.Transform.Position, uiCamera.Transform.Forward);
        target.Position = uiCamera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, depth));
    }

    /// <summary>Sends a message to every object under every UI root.</summary>
    public static void Broadcast<THandler>(Action<THandler> call) where THandler : class => UIRoot.Broadcast(call);
}
