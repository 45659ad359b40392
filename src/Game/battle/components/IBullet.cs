using Engine;

namespace Korv;

/// <summary>
/// A projectile component of an entity projectile: the entity builder gives it the shooter's name,
/// the target and the muzzle before it starts the projectile entity.
/// </summary>
public interface IBullet
{
    void Init(string shooterName, Entity? target, Transform? targetTransform, Transform? shooterTransform);
}
