using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The scene view of one battle entity. The battle model keeps no position of its own: an entity's
/// position and facing are those of this view's main transform, and placing it goes through here.
/// This holds the binding to the entity, placement and the nodes the model reads; movement, turret
/// aiming, effects, the animator and the modifier visuals come with the battle views work.
/// </summary>
public class EntityView : Behaviour
{
    private Transform? _mainTransform;
    private bool _playSpawnFx = true;

    /// <summary>Per-template placement parameters.</summary>
    public sealed class TransformParameters
    {
        /// <summary>Radius of the random spread added to the mesh offset at spawn.</summary>
        public float randomOffsetMagnitude;
    }

    public Entity? Owner { get; set; }

    /// <summary>The transform whose world position is the entity's position: the view's own root transform.</summary>
    public Transform MainTransform => _mainTransform ??= Transform;

    /// <summary>The model node that the tower placement rotation turns.</summary>
    public Transform? ModelTransform { get; set; }

    /// <summary>The anchor of the health bar, or null when the view has none.</summary>
    public Transform? HealthPoint { get; set; }

    /// <summary>The entity's constant displacement from the points it is steered to.</summary>
    public Vector3 MeshOffset { get; set; }

    public TransformParameters Parameters { get; set; } = new();

    public bool IsDisposed { get; private set; }

    /// <summary>Whether the spawn effects play when the entity appears.</summary>
    public bool PlaySpawnFx => _playSpawnFx;

    /// <summary>Binds a fresh view to its entity.</summary>
    public void SetOwner(Entity owner)
    {
        Owner = owner;
        IsDisposed = false;
    }

    /// <summary>First placement of the view, with the template's random spread.</summary>
    public void Spawn(Vector3 startPosition, bool playSpawnFx)
    {
        _playSpawnFx = playSpawnFx;
        float magnitude = Parameters.randomOffsetMagnitude;
        if (magnitude > 0f)
        {
            Vector2 spread = SharedRandom.InsideUnitCircle * magnitude;
            MeshOffset += new Vector3(spread.X, 0f, spread.Y);
        }
        Locate(startPosition);
    }

    /// <summary>Puts the view at the position plus its mesh offset.</summary>
    public void Locate(Vector3 position) => MainTransform.Position = position + MeshOffset;

    /// <summary>Turns the model about its own vertical axis; nothing without a model.</summary>
    public void RotateTower(float angle) => ModelTransform?.Rotate(new Vector3(0f, angle, 0f));

    /// <summary>Retires the view; the entity manager then leaves its scene object to its owner.</summary>
    public void Dispose() => IsDisposed = true;
}
