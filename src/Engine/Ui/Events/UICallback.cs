namespace Engine.Ui;

/// <summary>
/// A callback set on a widget: a plain action, or an action of a component that is called only while
/// the component exists. One-shot callbacks remove themselves after their first call.
/// </summary>
public sealed class UICallback
{
    public UICallback(Action action, bool oneShot = false)
    {
        Action = action ?? throw new ArgumentNullException(nameof(action));
        OneShot = oneShot;
    }

    /// <summary>An action bound to a component: it is dropped once the component is destroyed.</summary>
    public UICallback(Component target, Action action, bool oneShot = false) : this(action, oneShot)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
    }

    /// <summary>The component the action belongs to (null for a plain action).</summary>
    public Component? Target { get; }
    public Action Action { get; }
    public bool OneShot { get; set; }

    /// <summary>A callback whose component was destroyed can no longer be called.</summary>
    public bool IsValid => Target is null || SceneObject.Exists(Target);

    static UICallback() => World.RegisterStaticReset(() => Current = null);

    /// <summary>Set while callbacks of a list run: the callback being called.</summary>
    public static UICallback? Current { get; private set; }

    public void Execute()
    {
        if (IsValid) Action();
    }

    /// <summary>Runs every callback of the list in order (removing one-shot ones first); exceptions are logged.</summary>
    public static void Execute(List<UICallback>? list)
    {
        if (list is null || list.Count == 0) return;
        var snapshot = list.ToArray();
        list.RemoveAll(c => c.OneShot || !c.IsValid);
        var previous = Current;
        foreach (var c in snapshot)
        {
            if (!c.IsValid) continue;
            Current = c;
            try { c.Execute(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        Current = previous;
    }

    public static UICallback Add(List<UICallback> list, Action action, bool oneShot = false)
    {
        var c = new UICallback(action, oneShot);
        list.Add(c);
        return c;
    }

    /// <summary>Replaces the whole list by one callback.</summary>
    public static UICallback Set(List<UICallback> list, Action action)
    {
        list.Clear();
        return Add(list, action);
    }

    public static bool Remove(List<UICallback> list, Action action) => list.RemoveAll(c => c.Action == action) > 0;

    public override string ToString() => Target is null ? $"Callback({Action.Method.Name})" : $"Callback({Target.GetType().Name}.{Action.Method.Name})";
}
