using System.Numerics;

namespace Korv;

/// <summary>One circular part of a fog cloud.</summary>
public class PartOfFog
{
    public PartOfFog(FogComponent cloud, Vector3 localPosition, float range)
    {
        Cloud = cloud;
        LocalPosition = localPosition;
        Range = range;
    }

    public FogComponent Cloud { get; }
    public Vector3 LocalPosition { get; set; }

    /// <summary>Radius in world units.</summary>
    public float Range { get; set; }

    /// <summary>The part's world position: its local position from the fog entity's view.</summary>
    public Vector3 Position => LocalPosition + (Cloud.Owner?.View.MainTransform.Position ?? Vector3.Zero);
}

public class FogComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>The entities the cloud's ability reaches.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Seconds between two casts of the ability.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>The cloud has 1 + 3 × this many parts.</summary>
    public int PartsCount;

    /// <summary>Cast on every entity inside an active part.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>The map event started as the battle's fog manager when the battle has none.</summary>
    public string? DefaultManagerEntityName;

    public override IEntityComponent Create() => new FogComponent(this);
}

/// <summary>
/// A fog cloud of the battle model. This holds its parts and which of them are active, as the fog
/// overlay reads them; it does not spread, clear or act on entities.
/// </summary>
public class FogComponent : EntityComponent<FogComponentSettings>
{
    private readonly List<PartOfFog> _activeParts = [];

    public FogComponent(FogComponentSettings settings) : base(settings)
    {
    }

    /// <summary>Every part of the cloud.</summary>
    public List<PartOfFog> Parts { get; } = [];

    /// <summary>The cloud's own collection of its active parts (not a copy); callers only read it.</summary>
    public IReadOnlyCollection<PartOfFog> GetActiveParts() => _activeParts;

    /// <summary>Switches a part on or off.</summary>
    public void SetActive(PartOfFog part, bool active)
    {
        bool has = _activeParts.Contains(part);
        if (active && !has) _activeParts.Add(part);
        else if (!active && has) _activeParts.Remove(part);
    }
}
