namespace Korv;

/// <summary>
/// How a card's fuse level scales its entity's hit points, damage and effectiveness: per channel a
/// curve kind (0 = none), the fuse level from which the full value applies, the level below which
/// only the start fraction applies, and that fraction (0..1, not percent points).
/// </summary>
public sealed class FuseSettings
{
    /// <summary>The all-zero record used for entities without fuse scaling; it yields 1 on every channel.</summary>
    public static readonly FuseSettings Default = new();

    public int FuseMaxHpKind;
    public int FullHpFuseLevel;
    public int LowHpFuseLevel;
    public float HpPercentAtLowFuseLevel;

    public int FuseDamageKind;
    public int FullDamageFuseLevel;
    public int LowDamageFuseLevel;
    public float DamagePercentAtStartFuseLevel;

    public int FuseEffectivenessKind;
    public int FullEffectivenessFuseLevel;
    public int LowEffectivenessFuseLevel;
    public float EffectivenessPercentAtStartFuseLevel;
}
