using Engine;

namespace Korv;

/// <summary>
/// The registry of the battle's view templates, effects and sounds; one exists at a time. This holds
/// the hand-back of projectile views that the entity manager uses; the templates, view creation and
/// the projectile pool come with the assets work.
/// </summary>
public class Library : Behaviour
{
    static Library() => World.RegisterStaticReset(() => Instance = null);

    public static Library? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Takes back a projectile view that its projectile no longer needs.</summary>
    public void RemoveBullet(BulletEntityView bullet) => SceneObject.Destroy(bullet.SceneObject);
}
