/*
 * Holds a repair's heal and cooldown per tick, plus optional recovery modifiers.
 */
namespace Korv;

public class RepairComponentSettings : EntityComponentSettings
{
    public Heal? HealPerTick;
    public ModifierGetter? TickCooldown;
    public bool Recovering;
    public ModifierSettings[]? RecoverModifiers;
}
