namespace Engine;

/// <summary>
/// Observes a <see cref="Transform"/>'s world pose without polling it. Added with
/// <see cref="Transform.AddChangeListener"/>; the call comes when the pose of the transform or of any of its
/// ancestors is changed (or the transform is re-parented) while its cached world pose was up to date. Once told, a
/// listener hears nothing more about that transform until its world pose has been read again (any world getter:
/// <see cref="Transform.Position"/>, <see cref="Transform.Rotation"/>, the matrices...), so the usual pattern is
/// "note it on the call, read the pose when you need it". The call runs inside the setter that caused it, before
/// the change has reached the descendants: take note and return, without changing transforms or listeners.
/// </summary>
public interface ITransformChangeListener
{
    void OnTransformChanged(Transform transform);
}
