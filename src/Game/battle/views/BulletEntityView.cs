using Engine;

namespace Korv;

/// <summary>
/// The scene view of a projectile; its main transform is the projectile's position. This holds the
/// disposal and state hand-over the entity manager uses; movement, the per-state effects and reuse
/// come with the battle views work.
/// </summary>
public class BulletEntityView : Behaviour
{
    private Transform? _mainTransform;

    public Transform MainTransform => _mainTransform ??= Transform;

    public bool IsDisposed { get; private set; }

    /// <summary>The last state the projectile told its view.</summary>
    public BulletEntityState State { get; private set; }

    public void SetState(BulletEntityState state) => State = state;

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
        }
    }
}
