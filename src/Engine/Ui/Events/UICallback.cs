namespace Engine.Ui;

/// <summary>
/// A callback set on a widget: either a component and the name of its method (as a scene would
/// store it), or a plain action. One-shot callbacks remove themselves after their first call.
/// </summary>
public sealed class UICallback
{
    public UICallback(Action action, bool oneShot = false)
    {
        Action = action ?? throw new ArgumentNullException(nameof(action));
        OneShot = oneShot;
    }

    public UICallback(Component target, string methodName, bool oneShot = false)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        MethodName = methodName ?? throw new ArgumentNullException(nameof(methodName));
        OneShot = oneShot;
    }

    /// <summary>The component whose method is called (null for a plain action).</summary>
    public Component? Target { get; }
    public string? MethodName { get; }
    public Action? Action { get; }
    public bool OneShot { get; set; }

    /// <summary>A target-and-method callback whose component was destroyed can no longer be called.</summary>
    public bool IsValid => Action is not null || (Target is not null && SceneObject.Exists(Target));

    /// <summary>Set while callbacks of a list run: the callback being called.</summary>
    public static UICallback? Current { get; private set; }

    public void Execute()
    {
        if (Action is not null) { Action(); return; }
        if (Target is not null && SceneObject.Exists(Target) && !UIMessenger.Invoke(Target, MethodName!))
            EngineLog.Warning($"UI callback: {Target.GetType().Name} has no method {MethodName}");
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

    public override string ToString() => Action is not null ? $"Callback({Action.Method.Name})" : $"Callback({Target?.GetType().Name}.{MethodName})";
}
