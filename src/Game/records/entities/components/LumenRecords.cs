using System.Globalization;
using System.Numerics;
using OstrelLog;

namespace Korv;

// A Lumen mine lays out pieces that passing creeps pick up: every piece a creep carries adds to what
// it costs the player at the finish. A carrier that dies drops its pieces, which walk home along the
// map's paths (or fly, when they are too slow) unless another creep picks them up first; an
// attractor pulls free pieces towards itself.

public class LumenMineComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>Which entities on the mine's tile may take pieces.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Pieces at the start, before the extra ten.</summary>
    public int LumenCount;

    public EntitySettings? LumenEntitySettings;

    public override EntitySettings[]? GetEntitySettings() => LumenEntitySettings is { } settings ? [settings] : null;
}

public class LumenComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>Player damage one piece adds to its carrier.</summary>
    public int PlayerDamage;

    public float TeleportMoveSpeed;

    /// <summary>Seconds after a drop before a slow piece flies home.</summary>
    public float TeleportTime;

    /// <summary>Which entities may carry the piece.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>A modifier the piece wears while it is attracted; none when not set.</summary>
    public ModifierSettings? AdditionalMod;
}

public class LumenAttractComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithSorter
{
    /// <summary>Gate; <see cref="UpdateCondition.LumenAttractAura"/> when not set.</summary>
    public UpdateCondition? UpdateCondition;

    public ModifierGetter? Cooldown;
    public ModifierGetter? ConeAngle;
    public bool PlayCast;

    /// <summary>At most this many pieces per pull when above 0.</summary>
    public int TargetsCount;

    public EntityFilterSettings? FilterSettings { get; set; }
    public EntityComparers[]? SortSettings { get; set; }
}
