using System.Reflection;

namespace Engine.Ui;

/// <summary>
/// Delivers UI messages ("OnClick", "OnPress", "OnLocalize", …) by method name to the enabled
/// behaviours of an object. A component receives a message when it has an instance method of that
/// name taking nothing, or taking one argument the message's value fits. Nobody needs to listen.
/// An exception thrown by a receiver is logged and does not stop the others.
/// </summary>
public static class UIMessenger
{
    private readonly record struct Key(Type Type, string Method, Type? Arg);

    private static readonly Dictionary<Key, MethodInfo?> Cache = new();
    private static readonly List<Behaviour> Receivers = new();
    private static readonly object?[] OneArg = new object?[1];

    /// <summary>Sends the message to the behaviours of one object. Returns how many received it.</summary>
    public static int Send(SceneObject? target, string method, object? arg = null)
    {
        if (!SceneObject.Exists(target)) return 0;
        Receivers.Clear();
        foreach (var c in target!.Components)
            if (c is Behaviour b && b.Enabled && !b.IsDestroyed) Receivers.Add(b);
        if (Receivers.Count == 0) return 0;
        // Copy: a receiver may add or remove components while handling the message.
        var snapshot = Receivers.ToArray();
        int n = 0;
        foreach (var b in snapshot) if (Invoke(b, method, arg)) n++;
        return n;
    }

    /// <summary>Sends the message to an object and to all its active descendants, parents first.</summary>
    public static void Broadcast(SceneObject? root, string method, object? arg = null)
    {
        if (!SceneObject.Exists(root) || !root!.ActiveInHierarchy) return;
        Send(root, method, arg);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) Broadcast(t.GetChild(i).SceneObject, method, arg);
    }

    /// <summary>Calls the named method on one component when it has it; true when it was called.</summary>
    public static bool Invoke(Component target, string method, object? arg = null)
    {
        var m = Find(target.GetType(), method, arg?.GetType());
        if (m is null) return false;
        try
        {
            if (m.GetParameters().Length == 0) m.Invoke(target, null);
            else
            {
                OneArg[0] = arg;
                m.Invoke(target, OneArg);
                OneArg[0] = null;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            EngineLog.Exception(ex.InnerException);
        }
        return true;
    }

    /// <summary>Whether a component type answers the message.</summary>
    public static bool HasReceiver(Type type, string method, Type? argType = null) => Find(type, method, argType) is not null;

    private static MethodInfo? Find(Type type, string method, Type? argType)
    {
        var key = new Key(type, method, argType);
        if (Cache.TryGetValue(key, out var m)) return m;
        m = null;
        for (var t = type; t is not null && m is null; t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != method || candidate.IsGenericMethodDefinition) continue;
                var ps = candidate.GetParameters();
                if (ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null
                        : ps[0].ParameterType.IsAssignableFrom(argType)))
                {
                    m = candidate;
                    break;
                }
                if (ps.Length == 0) m ??= candidate;
            }
        }
        Cache[key] = m;
        return m;
    }
}
