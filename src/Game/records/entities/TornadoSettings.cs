namespace Korv;

/// <summary>How a tornado affects an entity; null on entities it never catches.</summary>
public class TornadoSettings
{
    public float AffectChance;
    public float AffectMinTime;
    public float AffectMaxTime;
    public float ThrowMaxRange;
    public float InPathHitChance;
}

/// <summary>The entity's miss chance in wind; null on entities the wind does not affect.</summary>
public class WindSettings
{
    public float MissChance;
}
