/*
 * Plain data for reactions that cast an ability, heal, or jump ahead along the path, each with its
 * own optional cooldown; only the caster exposes its ability through an interface.
 */
using System.Globalization;

namespace Korv;

public class OnHitCasterSettings : EntityComponentSettings, IWithAbilitySettings
{
    public AbilitySettings? AbilitySettings { get; set; }
    public ModifierGetter? Cooldown;
}

public class OnHitHealerSettings : EntityComponentSettings
{
    public Heal? Heal;
    public ModifierGetter? Cooldown;
}

public class OnHitTeleportSettings : EntityComponentSettings
{
    /// <summary>World units to jump ahead along the path.</summary>
    public float Distance;

    public ModifierGetter? Cooldown;
}
