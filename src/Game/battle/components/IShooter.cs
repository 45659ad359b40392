using Engine;

namespace Korv;

/// <summary>
/// A shooter component; the one that holds an entity's right to shoot sits in the entity's
/// current-shooter slot, where views read its target.
/// </summary>
public interface IShooter
{
    int Priority { get; }
    float NextShootTime { get; }
    Transform? CurrentTargetTransform { get; }
}
