/*
 * Pins when a transform tells its change listeners that its world pose has gone stale. A Rig
 * builds a small hierarchy with a Recorder on the watched transform, Apply makes one named change,
 * and the tests count the recorded calls. Reporting works like a latch: the first change after a
 * read is reported, later ones are silent, and reading the world pose arms it again. A test that
 * expects a call must therefore read Position or Rotation beforehand.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformChangeListenerTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    public void Dispose() => _world.Dispose();

    private sealed class Recorder : ITransformChangeListener
    {
        /// <summary>
        /// Keeps the transforms in call order, so a test can check both how often the listener ran
        /// and which transform it was given.
        /// </summary>
        public readonly List<Transform> Calls = [];
        public void OnTransformChanged(Transform transform) => Calls.Add(transform);
    }

    // grandparent → parent → watched → child, plus an unrelated root and a sibling of the watched transform.
    private sealed class Rig
    {
        public readonly Transform Grandparent = new SceneObject("grandparent").Transform;
        public readonly Transform Parent;
        public readonly Transform Watched;
        public readonly Transform Child;
        public readonly Transform Sibling;
        public readonly Transform Other = new SceneObject("other").Transform;
        public readonly Recorder Recorder = new();

        /// <summary>
        /// Gives the ancestors an offset and a turn, so that the watched world pose really depends
        /// on the whole chain and a change to an ancestor moves it.
        /// </summary>
        public Rig()
        {
            Grandparent.LocalPosition = new Vector3(1, 0, 2);
            Parent = new SceneObject("parent", Grandparent).Transform;
            Parent.LocalEulerAngles = new Vector3(0, 30, 0);
            Watched = new SceneObject("watched", Parent).Transform;
            Watched.LocalPosition = new Vector3(3, 0, 0);
            Child = new SceneObject("child", Watched).Transform;
            Sibling = new SceneObject("sibling", Parent).Transform;
            Watched.AddChangeListener(Recorder);
            // Reading the world position arms the listener. The set-up above left the pose stale,
            // and without this read the first change of a test would pass in silence.
            _ = Watched.Position;
        }
    }

    /// <summary>
    /// Each name must have a case in Apply; the theory runs once per name, with a new rig each
    /// time.
    /// </summary>
    public static TheoryData<string> PoseChanges =>
    [
        "local position", "local rotation", "local scale", "local pose", "world position", "world rotation",
        "translate", "rotate", "look at", "parent moved", "grandparent turned", "grandparent scaled",
        "re-parented", "re-parented keeping local pose", "moved to the root",
    ];

    /// <summary>
    /// Makes exactly one change to the watched transform or to an ancestor, so a single report is
    /// expected whichever name is passed.
    /// </summary>
    private static void Apply(Rig rig, string change)
    {
        Transform t = rig.Watched;
        switch (change)
        {
            case "local position": t.LocalPosition = new Vector3(4, 0, 1); break;
            case "local rotation": t.LocalRotation = Rotations.Euler(0, 10, 0); break;
            case "local scale": t.LocalScale = new Vector3(2, 2, 2); break;
            case "local pose": t.SetLocalPositionAndRotation(new Vector3(0, 0, 5), Quaternion.Identity); break;
            case "world position": t.Position = new Vector3(7, 0, 7); break;
            case "world rotation": t.Rotation = Rotations.Euler(0, 45, 0); break;
            case "translate": t.Translate(new Vector3(0, 0, 1)); break;
            case "rotate": t.Rotate(new Vector3(0, 15, 0)); break;
            case "look at": t.LookAt(new Vector3(-10, 0, 3)); break;
            case "parent moved": rig.Parent.LocalPosition = new Vector3(0, 0, -4); break;
            case "grandparent turned": rig.Grandparent.Rotation = Rotations.Euler(0, 90, 0); break;
            case "grandparent scaled": rig.Grandparent.LocalScale = new Vector3(3, 3, 3); break;
            // The world pose is kept here, yet a report is still expected: the local pose is
            // worked out anew under the other parent.
            case "re-parented": t.SetParent(rig.Other); break;
            case "re-parented keeping local pose": t.SetParent(rig.Other, worldPositionStays: false); break;
            case "moved to the root": t.Parent = null; break;
            // A name added to the list without a case fails here instead of running a test that
            // changes nothing.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void Every_pose_change_of_the_transform_or_an_ancestor_is_reported_once_until_the_pose_is_read(string change)
    {
        var rig = new Rig();
        Apply(rig, change);
        // The listener gets the watched transform itself, also when it was the parent or
        // grandparent that moved.
        Assert.Equal([rig.Watched], rig.Recorder.Calls);
        // The pose is stale and already reported: further changes stay silent until someone reads it.
        rig.Parent.LocalPosition += new Vector3(1, 0, 0);
        // The compound assignment reads LocalScale before writing it. The count stays at one, so
        // reading a local value does not arm the listener as reading the world pose does.
        rig.Watched.LocalScale *= 1.5f;
        Assert.Single(rig.Recorder.Calls);

        // Rotation arms the listener just as Position does in the rig, so the next change brings
        // the second call.
        _ = rig.Watched.Rotation;
        rig.Watched.LocalPosition += new Vector3(0, 0, 1);
        Assert.Equal(2, rig.Recorder.Calls.Count);
    }

    [Fact]
    public void Only_the_watched_hierarchy_reports_and_removed_listeners_hear_nothing()
    {
        var rig = new Rig();
        // The child is below the watched transform, the sibling beside it and the other root
        // outside its chain, so none of these moves changes the watched world pose.
        rig.Child.LocalPosition = new Vector3(1, 1, 1);
        rig.Sibling.LocalPosition = new Vector3(1, 1, 1);
        rig.Other.Position = new Vector3(9, 9, 9);
        rig.Watched.SetAsFirstSibling();
        Assert.Empty(rig.Recorder.Calls);

        // Registered twice: called twice, and removed one registration at a time.
        var second = new Recorder();
        rig.Watched.AddChangeListener(second);
        rig.Watched.AddChangeListener(rig.Recorder);
        // The pose is still fresh from the rig's read, so this one change reaches three
        // registrations: two of rig.Recorder and one of second.
        rig.Watched.LocalPosition = Vector3.Zero;
        Assert.Equal(2, rig.Recorder.Calls.Count);
        Assert.Single(second.Calls);

        // Takes away one of the two registrations, so the next reported change adds one call
        // instead of two: 2 + 1 = 3.
        Assert.True(rig.Watched.RemoveChangeListener(rig.Recorder));
        _ = rig.Watched.Position;
        rig.Watched.LocalPosition = Vector3.One;
        Assert.Equal(3, rig.Recorder.Calls.Count);
        Assert.Equal(2, second.Calls.Count);

        Assert.True(rig.Watched.RemoveChangeListener(rig.Recorder));
        // Both registrations are gone by now, and false tells the caller that there was nothing
        // left to remove.
        Assert.False(rig.Watched.RemoveChangeListener(rig.Recorder));
        Assert.True(rig.Watched.RemoveChangeListener(second));
        // The pose is read once more so that the silence below comes from the removals and not
        // from a pose that is already stale.
        _ = rig.Watched.Position;
        rig.Watched.LocalPosition = Vector3.Zero;
        Assert.Equal(3, rig.Recorder.Calls.Count);
        Assert.Equal(2, second.Calls.Count);
    }
}
