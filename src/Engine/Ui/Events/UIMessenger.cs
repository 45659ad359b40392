namespace Engine.Ui;

/// <summary>
/// Delivers UI messages to the enabled behaviours of an object that implement the message's
/// handler interface (<see cref="IClickHandler"/>, <see cref="IPressHandler"/>, <see cref="ILocalizeHandler"/>, …):
/// <c>UIMessenger.Send&lt;IClickHandler&gt;(obj, static h =&gt; h.OnClick())</c>. Nobody needs to listen.
/// An exception thrown by a receiver is logged and does not stop the others.
/// </summary>
public static class UIMessenger
{
    /// <summary>Sends the message to the behaviours of one object. Returns how many received it.</summary>
    public static int Send<THandler>(SceneObject? target, Action<THandler> call) where THandler : class
    {
        ArgumentNullException.ThrowIfNull(call);
        var receivers = Receivers<THandler>(target);
        if (receivers is null) return 0;
        foreach (var h in receivers)
        {
            try { call(h); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        return receivers.Length;
    }

    /// <summary>Sends a message with a value, without a closure: <c>Send&lt;IPressHandler, bool&gt;(obj, true, static (h, p) =&gt; h.OnPress(p))</c>.</summary>
    public static int Send<THandler, TArg>(SceneObject? target, TArg arg, Action<THandler, TArg> call) where THandler : class
    {
        ArgumentNullException.ThrowIfNull(call);
        var receivers = Receivers<THandler>(target);
        if (receivers is null) return 0;
        foreach (var h in receivers)
        {
            try { call(h, arg); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        return receivers.Length;
    }

    /// <summary>Sends the message to an object and to all its active descendants, parents first.</summary>
    public static void Broadcast<THandler>(SceneObject? root, Action<THandler> call) where THandler : class
    {
        if (!SceneObject.Exists(root) || !root!.ActiveInHierarchy) return;
        Send(root, call);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) Broadcast(t.GetChild(i).SceneObject, call);
    }

    // A copy: a receiver may add or remove components while handling the message.
    private static THandler[]? Receivers<THandler>(SceneObject? target) where THandler : class
    {
        if (!SceneObject.Exists(target)) return null;
        List<THandler>? found = null;
        foreach (var c in target!.Components)
            if (c is Behaviour { Enabled: true, IsDestroyed: false } and THandler h) (found ??= new List<THandler>()).Add(h);
        return found?.ToArray();
    }
}
