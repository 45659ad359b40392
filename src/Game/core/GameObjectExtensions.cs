using System.Numerics;
using Engine;

namespace Korv.Utils;

/// <summary>
/// Searches and small edits over the scene graph. "Children" are a transform's child list in
/// its order; inactive children count like active ones.
/// </summary>
public static class GameObjectExtensions
{
    /// <summary>A copy of <paramref name="child"/> made as a child of <paramref name="go"/>.</summary>
    public static SceneObject InstantiateChild(this SceneObject go, SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(child);
        return SceneObject.Instantiate(child, go.Transform);
    }

    /// <summary>The first direct child named exactly <paramref name="name"/>, or null.</summary>
    public static SceneObject? GetChildWithName(this SceneObject go, string name) =>
        go.Transform.GetChildWithName(name)?.SceneObject;

    public static Transform? GetChildWithName(this Transform transform, string name)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>Depth first over the descendants (not the object itself): the first whose name matches.</summary>
    public static SceneObject? GetChildWithNameRecursivly(this SceneObject go, string name) =>
        go.Transform.GetChildWithNameRecursivly(name)?.SceneObject;

    public static Transform? GetChildWithNameRecursivly(this Transform transform, string name)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var found = child.GetChildWithNameRecursivly(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every descendant that passes the predicate, a child before its own children.</summary>
    public static void CollectChildrenRecursivelyByPredicate(this Transform transform, List<Transform> children, Func<Transform, bool> predicate)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (predicate(child)) children.Add(child);
            child.CollectChildrenRecursivelyByPredicate(children, predicate);
        }
    }

    /// <summary>True when <paramref name="transform"/> is a parent, grandparent … of the object (not its own transform).</summary>
    public static bool IsChildOf(this SceneObject go, Transform transform)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t, transform)) return true;
        return false;
    }

    public static void SetX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, z);
    }

    public static void SetLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>The direct children in order.</summary>
    public static Transform[] GetAllChildren(this Transform transform)
    {
        var result = new Transform[transform.ChildCount];
        for (int i = 0; i < result.Length; i++) result[i] = transform.GetChild(i);
        return result;
    }

    /// <summary>Destroys every direct child's object now, not at the end of the frame.</summary>
    public static void RemoveAllChildren(this Transform transform)
    {
        foreach (var child in transform.GetAllChildren())
            SceneObject.DestroyImmediate(child.SceneObject);
    }

    /// <summary>Sets the object's own active flag; false (and no change) when it already had that value.</summary>
    public static bool TryChangeActiveState(this SceneObject obj, bool newState)
    {
        if (obj.ActiveSelf == newState) return false;
        obj.SetActive(newState);
        return true;
    }

    /// <summary>Depth first over the descendants (not the object): a child's component of type T, else the search of its subtree.</summary>
    public static T? GetComponentInChildrenRecursivly<T>(this SceneObject go) where T : class
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var component = child.GetComponent<T>();
            if (component is not null) return component;
            var found = child.GetComponentInChildrenRecursivly<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Pre-order over the descendants: each child's first component of type T, then those of its subtree.</summary>
    public static List<T> GetComponentsInChildrenRecursivly<T>(this SceneObject go) where T : class
    {
        var result = new List<T>();
        CollectFirstComponents(go, null, result);
        return result;
    }

    /// <summary>As <see cref="GetComponentsInChildrenRecursivly{T}(SceneObject)"/>, skipping a direct child that is <paramref name="ignore"/> with its subtree.</summary>
    public static List<T> GetComponentsInChildrenRecursivly<T>(this SceneObject go, SceneObject? ignore) where T : class
    {
        var result = new List<T>();
        CollectFirstComponents(go, ignore, result);
        return result;
    }

    /// <summary>Every component of type T on the object itself, then those of its descendants.</summary>
    public static List<T> GetComponentsRecursivly<T>(this SceneObject go) where T : class
    {
        var result = new List<T>(go.GetComponents<T>());
        CollectFirstComponents(go, null, result);
        return result;
    }

    /// <summary>
    /// For each child in order: (level, component) when it has a component of type T, then its
    /// own children at level + 1. Levels without the component still count.
    /// </summary>
    public static void GetComponentsInChildrenRecursivelyWithDeep<T>(this Transform tr, List<(int, T)> resultList, int level) where T : class
    {
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i);
            var component = child.SceneObject.GetComponent<T>();
            if (component is not null) resultList.Add((level, component));
            child.GetComponentsInChildrenRecursivelyWithDeep(resultList, level + 1);
        }
    }

    // Only the direct children are compared with the object to skip; deeper levels are not.
    private static void CollectFirstComponents<T>(SceneObject go, SceneObject? ignore, List<T> result) where T : class
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (ignore is not null && ReferenceEquals(child, ignore)) continue;
            var component = child.GetComponent<T>();
            if (component is not null) result.Add(component);
            CollectFirstComponents(child, null, result);
        }
    }
}
