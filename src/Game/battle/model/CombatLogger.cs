/*
 * Turns battle events into text and gathers it in one shared StringBuilder. The report methods
 * pick figures from an entity, ability or upgrade, build a message and pass it to Put, which adds
 * the time and the entity names and appends the result. What decides whether a line is kept is the
 * buffer: Init creates it, Clear drops it, and Peek hands over its text and leaves logging on.
 * Enabled is only a flag for callers; the report methods do not test it themselves. Figures are
 * read from the entities during the call, so a report made before a change shows the old values.
 */
using System.Globalization;
using System.Text;

namespace Korv;

/// <summary>
/// A human-readable log of battle events (starts, deaths, damage with the stats that shaped it,
/// heals, ability applications and removals, upgrades, resistances), one line per event. It is off
/// by default and then costs nothing: every reporting site tests <see cref="Enabled"/> before it
/// builds a report. A development tool switches it on while shown (<see cref="Init"/>), takes the
/// collected lines each time it draws (<see cref="Peek"/>) and switches it off when hidden
/// (<see cref="Clear"/>). Main thread only.
/// </summary>
public static class CombatLogger
{
    /// <summary>
    /// Hands the engine a callback that returns the three mutable statics to their load-time
    /// values, so that neither a log left on nor a replaced clock outlives a reset. A new mutable
    /// static in this class has to be added here as well.
    /// </summary>
    static CombatLogger() => Engine.World.RegisterStaticReset(() =>
    {
        _buffer = null;
        Enabled = false;
        Now = static () => DateTime.Now;
    });

    /// <summary>{0} local time, {1} event, {2} source, {3} target, {4} message.</summary>
    public const string EVENT_LOG_FORMAT = "[{0:HH:mm:ss}]:[{1}][{2} -> {3}] : {4}";

    /// <summary>The same line for an event without a target.</summary>
    public const string EVENT_LOG_WITHOUT_TARGET_FORMAT = "[{0:HH:mm:ss}]:[{1}][{2}] : {4}";

    /// <summary>
    /// Null means the log is off, and Put then discards lines whatever Enabled says. Init, Clear,
    /// Peek and the reset callback replace the builder, so no reference to it should be kept across
    /// calls.
    /// </summary>
    private static StringBuilder? _buffer;

    /// <summary>The local wall clock printed in each line; tests put a fixed clock here.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Whether reporting sites report.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Starts a new, empty log and switches reporting on; lines collected before are dropped.</summary>
    public static void Init()
    {
        _buffer = new StringBuilder();
        Enabled = true;
    }

    /// <summary>Drops the log and switches reporting off.</summary>
    public static void Clear()
    {
        _buffer = null;
        Enabled = false;
    }

    /// <summary>The lines collected since the last call (empty when there are none); the log starts afresh.</summary>
    public static string Peek()
    {
        // Covers both a log that is off and one with no new lines. Neither case touches the state,
        // so polling on every draw allocates nothing while the battle is quiet.
        if (_buffer is null || _buffer.Length == 0)
        {
            return "";
        }
        string text = _buffer.ToString();
        // The text is copied out first and a new builder takes over, so each line is handed out
        // once. Enabled stays as it was, and reporting goes on without another Init.
        _buffer = new StringBuilder();
        return text;
    }

    // ----- writing lines -----

    public static void Put(string? eventName, string? sourceName, string? targetName, string? msg)
    {
        // A report made while the log is off collects nothing.
        if (_buffer is null)
        {
            return;
        }
        // A null or empty target name selects the shorter format, which skips {3}; string.Format
        // accepts the unused argument. For example, event "Dead" from "(Creep)Rat" with message
        // "x" gives "[12:30:05]:[Dead][(Creep)Rat] : x".
        string format = string.IsNullOrEmpty(targetName) ? EVENT_LOG_WITHOUT_TARGET_FORMAT : EVENT_LOG_FORMAT;
        // The message goes in as an argument and not as part of the format, so braces inside it
        // are printed as they are. The invariant culture keeps ":" as the time separator on every
        // system.
        _buffer.Append(string.Format(CultureInfo.InvariantCulture, format, Now(), eventName, sourceName, targetName, msg));
        _buffer.Append('\n');
    }

    /// <summary>
    /// A null entity becomes an empty name, which is how a report without a target reaches the
    /// shorter format. A target with no name and no kind flag ends up there too.
    /// </summary>
    public static void Put(string? eventName, Entity? source, Entity? target, string? msg) =>
        Put(eventName, GetEntityLogName(source), GetEntityLogName(target), msg);

    /// <summary>"(Kind)Name" for the first kind flag the entity has (tower, portal, totem, event, magic, boss, creep), else the name alone.</summary>
    public static string GetEntityLogName(Entity? entity)
    {
        if (entity is null)
        {
            return "";
        }
        EntityFlags flags = entity.Modifiers.Flags;
        string? kind = null;
        // The order of LogKinds decides, and the search stops at the first match: an entity
        // flagged both Boss and Creep is shown as "(Boss)", because Boss comes earlier in the
        // array.
        foreach (EntityFlags flag in LogKinds)
        {
            if ((flags & flag) != 0)
            {
                kind = flag.ToString();
                break;
            }
        }
        // With a kind, a null name adds nothing to the concatenation and the result is, say,
        // "(Tower)". Without one, the fallback keeps the return value from being null.
        return kind is null ? entity.Name ?? "" : "(" + kind + ")" + entity.Name;
    }

    /// <summary>
    /// The sequence is a priority list, not just a set: moving an entry changes the label of
    /// entities that carry several of these flags. The enum member's own name is the printed text,
    /// so renaming a member changes the log.
    /// </summary>
    private static readonly EntityFlags[] LogKinds =
    [
        EntityFlags.Tower, EntityFlags.Portal, EntityFlags.Totem, EntityFlags.Event,
        EntityFlags.Magic, EntityFlags.Boss, EntityFlags.Creep,
    ];

    // ----- reports -----

    public static void PutStartEntity(Entity entity)
    {
        // Bullets and placeholders are left out before any text is built, which keeps the log
        // readable when many shots are in the air.
        if (IsHidden(entity))
        {
            return;
        }
        EntityModifiers stats = entity.Modifiers;
        var msg = new StringBuilder();
        // Each part is added only when it tells something: a node, health or a mover must be
        // present, and the stats that follow must be above zero. A plain entity therefore yields a
        // short line.
        if (entity.CurrentNode is { } node)
        {
            msg.Append(" at Tile_").Append(node.Name);
        }
        if (entity.Health is { } health)
        {
            msg.Append(" hp: ").Append(F(health.Value));
        }
        if (entity.Mover is not null)
        {
            msg.Append(" speed: ").Append(F(stats.MoveSpeed));
        }
        if (stats.FireRate > 0f)
        {
            msg.Append(" firerate: ").Append(F(stats.FireRate));
        }
        if (stats.Damage > 0f)
        {
            msg.Append(" damage: ").Append(F(stats.Damage));
        }
        // 1 is the neutral factor, so the coefficient is printed only when it differs. Unlike the
        // stats around it, a value of zero or below is shown too.
        if (stats.EffectivenessCoef != 1f)
        {
            msg.Append(" eff_coef: ").Append(F(stats.EffectivenessCoef));
        }
        if (stats.Range > 0f)
        {
            msg.Append(" range: ").Append(F(stats.Range));
        }
        if (stats.Cooldown > 0f)
        {
            msg.Append(" cooldown: ").Append(F(stats.Cooldown));
        }
        msg.Append(" fuseLevel: ").Append(I(stats.FuseLevel));
        Put("StartEntity", entity, null, msg.ToString());
    }

    public static void PutDestroyEntity(Entity entity)
    {
        if (IsHidden(entity))
        {
            return;
        }
        Put("Destroy", entity, null, "");
        // Magic entities get a second line carrying their Timer value, so one call can add two
        // lines. The flags must still be set on the entity when this is called.
        if ((entity.Modifiers.Flags & EntityFlags.Magic) != 0)
        {
            Put("Magic duration", entity, null, "Magic duration: " + F(entity.Timer));
        }
    }

    /// <summary>Written only for an entity that has just died.</summary>
    public static void PutEntityState(Entity entity, float duration)
    {
        // Callers may pass an entity in any state, since the check is made here. Nothing remembers
        // an earlier report, so a second call for the same dead entity writes a second line.
        if (entity.State != EntityStates.Dead || IsHidden(entity))
        {
            return;
        }
        Put("Dead", entity, null, "dead duration: " + F(duration));
    }

    public static void PutAgro(string action, Entity entity, float radius) =>
        Put("Agro", entity, null, action + " in radius " + F(radius));

    /// <summary>
    /// The health figure is what the target has at the time of the call, not a sum worked out from
    /// hp. A target without a health component shows 0.
    /// </summary>
    public static void PutHeal(string eventName, Entity? source, Entity target, float hp) =>
        Put(eventName, source, target, "heal: " + F(hp) + ", health " + F(HealthOf(target)) + " hp");

    public static void PutResurrect(string eventName, Entity? source, Entity target, bool result) =>
        Put(eventName, source, target, "resurrect: " + B(result) + ", health: " + F(HealthOf(target)) + " ");

    /// <summary>
    /// A null position is the signal for a failed teleport and changes the wording; an empty string
    /// still counts as a success. The distance is printed either way.
    /// </summary>
    public static void PutTeleport(string eventName, Entity entity, float distance, string? newPosition) =>
        Put(eventName, entity, null, newPosition is null
            ? "not teleported, distance: " + F(distance)
            : "teleported to " + newPosition + ", distance: " + F(distance));

    /// <summary>The damage of an on-hit damager, under an event name made from the sources it listens to.</summary>
    public static void PutOnTargetHitDamage(OnTargetHitDamager sourceComponent, Entity target, DamageCalculator.DamageResult damage, int hitsCount)
    {
        string? requiredSource = sourceComponent.Settings.RequiredSource;
        string eventName;
        if (string.IsNullOrEmpty(requiredSource))
        {
            eventName = "OnTargetHit";
        }
        else if (requiredSource == "AOE")
        {
            // "AOE" also shows the owner's splash radius, for example "OnTargetHit(AOE Radius
            // 2.5)". A missing owner, or one without splash settings, gives "Radius 0".
            eventName = "OnTargetHit" + string.Format(CultureInfo.InvariantCulture, "({0} Radius {1})", "AOE",
                F(SplashRadius(sourceComponent.Owner?.Settings)));
        }
        else
        {
            eventName = "OnTargetHit(" + requiredSource + ")";
        }
        PutDamage(eventName, sourceComponent.Owner, target, damage, hitsCount);
    }

    /// <summary>
    /// Builds the line in three parts: the result with its marks, then the source's stats, then the
    /// target's. Stats that could not have mattered or are not positive are left out, so a missing
    /// caption means zero, negative or not applicable.
    /// </summary>
    public static void PutDamage(string eventName, Entity? source, Entity target, DamageCalculator.DamageResult damage, int hitsCount)
    {
        var msg = new StringBuilder("damage: ").Append(F(damage.Value));
        if (damage.Critical)
        {
            msg.Append("[crit]");
        }
        if (damage.Dodged)
        {
            msg.Append("[dodged]");
        }
        if (damage.Penetration)
        {
            msg.Append("[penetration]");
        }
        EntityModifiers t = target.Modifiers;
        if (target.Health is { } health)
        {
            msg.Append(", target hp: ").Append(F(health.Value));
        }
        // Damage without a source skips the whole damager part, and hitsCount with it. The line is
        // still written, with an empty source name.
        if (source is not null)
        {
            EntityModifiers s = source.Modifiers;
            msg.Append(", damager: (").Append(" FuseLevel: ").Append(I(s.FuseLevel));
            if (hitsCount > 0)
            {
                // The caption depends on the exact event name "VoidRay". Names made by
                // PutOnTargetHitDamage start with "OnTargetHit", so they get the hitsCount
                // caption.
                msg.Append(eventName == "VoidRay" ? ", stucks: " : ", hitsCount: ").Append(I(hitsCount));
            }
            if (s.CriticalChance > 0f)
            {
                msg.Append(", CriticalChance: ").Append(F(s.CriticalChance));
            }
            // The bonus belongs to the source but counts only against a certain kind of target, so
            // both sides are checked. The lumen carrier bonus below follows the same pattern.
            if ((t.Flags & EntityFlags.Totem) != 0 && s.TotemDamagePercentBonus > 0f)
            {
                msg.Append(", TotemDamagePercentBonus: ").Append(F(s.TotemDamagePercentBonus));
            }
            if (t.LumenCarrier && s.LumenCarrierDamagePercentBonus > 0f)
            {
                msg.Append(", LumenCarrierDamagePercentBonus: ").Append(F(s.LumenCarrierDamagePercentBonus));
            }
            msg.Append(')');
        }
        msg.Append(", target:(").Append(" FuseLevel: ").Append(I(t.FuseLevel));
        AppendPositive(msg, ", DodgeChance: ", t.DodgeChance);
        AppendPositive(msg, ", UniversalDamageResistance: ", t.UniversalDamageResistance);
        AppendPositive(msg, ", FireDamageResistance: ", t.FireDamageResistance);
        AppendPositive(msg, ", ColdDamageResistance: ", t.ColdDamageResistance);
        AppendPositive(msg, ", UniversalDamageVulnerability: ", t.UniversalDamageVulnerability);
        if (t.LumenCarrier)
        {
            msg.Append(", LumenCarrier: ").Append(B(true));
        }
        msg.Append(')');
        Put(eventName, source, target, msg.ToString());
    }

    public static void PutAbilityApply(Ability ability, Entity? caster, Entity? target) =>
        Put("ApplyAbility_" + I(ability.Id), caster, target, AbilityApplyMessage(ability, caster, target));

    /// <summary>The same record as <see cref="PutAbilityApply"/> for an attempted application.</summary>
    public static void PutAbilityApply2(Ability ability, Entity? caster, Entity? target) =>
        Put("TryApplyAbility_" + I(ability.Id), caster, target, AbilityApplyMessage(ability, caster, target));

    public static void PutAbilityRemove(Ability ability, Entity? caster, Entity? target, float time)
    {
        // Time comes first and the target's values after it; those are left out when there is no
        // target or the ability has no modifier lists. The values are the totals at the time of
        // the call, so calling before or after the actual removal gives different figures.
        var msg = new StringBuilder(" Time: ").Append(F(time)).Append(", ");
        AppendTargetValues(msg, ability.Settings, target, " Target:( ");
        Put("RemoveAbility_" + I(ability.Id), caster, target, msg.ToString());
    }

    /// <summary>
    /// Lists the raw upgrade modifiers first and then the owner's resulting values for the types
    /// they affect. Without an owner, maxLevel is printed as 0 and the second list is dropped.
    /// </summary>
    public static void PutApplayUpgradeModifiers(UpgradeComponent upgradeComponent, IReadOnlyList<Modifier> modifiers)
    {
        Entity? owner = upgradeComponent.Owner;
        var msg = new StringBuilder(" level: ").Append(I(upgradeComponent.Level))
            .Append(", maxLevel: ").Append(I(owner?.Modifiers.MaxUpgradeLevel ?? 0));
        msg.Append(", upgrade mods: ( ");
        foreach (Modifier mod in modifiers)
        {
            msg.Append(mod.ModifierType).Append('=').Append(F(mod.Value)).Append(' ');
        }
        msg.Append(')');
        if (owner is not null)
        {
            // One modifier can affect several types and two can affect the same one, so the types
            // are gathered without repeats before values are read.
            var types = new List<ModifierTypes>();
            foreach (Modifier mod in modifiers)
            {
                CollectAffected(types, mod.ModifierType);
            }
            AppendValues(msg, types, owner, ", Target:( ");
        }
        Put("OnUpgrade", owner, null, msg.ToString());
    }

    /// <summary>Spawns are not logged.</summary>
    public static void PutSpawn(string eventName, Entity entity, Entity spawnEntity)
    {
    }

    public static void PutStunResist(string eventName, Entity entity) =>
        Put(eventName, entity, null, "entity: " + entity.Name + " - total stun chance reduction:" + I(entity.Modifiers.StunResist));

    public static void PutFearResist(string eventName, Entity entity) =>
        Put(eventName, entity, null, "entity: " + entity.Name + " - total fear chance reduction:" + I(entity.Modifiers.FearResist));

    public static void PutSpeedReduction(string eventName, Entity entity) =>
        Put(eventName, entity, null, "entity: " + entity.Name + " - total speed reduction:"
            + F(entity.Modifiers.GetValue(ModifierTypes.MoveSpeedPercentReduction)));

    /// <summary>The abilities a target carries after a cast: their source ids and groups.</summary>
    public static void PutTargetEntityAbilities(Entity? caster, Entity target, IEnumerable<Ability> targetDots)
    {
        // The leading break puts the details under the header line, so this entry spans several
        // lines. The target stands in the source position of the header; the caster appears only
        // in the body, and only if it has a name.
        var msg = new StringBuilder("\n");
        if (!string.IsNullOrEmpty(caster?.Name))
        {
            msg.Append("Caster name-").Append(caster.Name).Append('\n');
        }
        if (!string.IsNullOrEmpty(target.Name))
        {
            msg.Append("Target name-").Append(target.Name).Append('\n');
        }
        msg.Append("Target DOTS: ").Append('\n');
        foreach (Ability ability in targetDots)
        {
            msg.Append("AbilitySourceID: ").Append(OrUnknown(ability.AbilitySourceId)).Append('\n');
            msg.Append("AbilityGroup: ").Append(OrUnknown(ability.Settings.AbilityGroup)).Append('\n');
        }
        Put("Ability cast.", target, null, msg.ToString());
    }

    // ----- helpers -----

    /// <summary>Floats in their shortest general form, up to 7 significant digits.</summary>
    internal static string F(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    internal static string I(long value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string B(bool value) => value ? "True" : "False";

    private static string OrUnknown(string? text) => string.IsNullOrEmpty(text) ? "UNKNOWN" : text;

    /// <summary>
    /// Either flag is enough to hide an entity. Only the start, destroy and death reports ask; a
    /// hit or heal that involves such an entity is still written.
    /// </summary>
    private static bool IsHidden(Entity entity) => (entity.Modifiers.Flags & (EntityFlags.Bullet | EntityFlags.Placeholder)) != 0;

    private static float HealthOf(Entity? entity) => entity?.Health?.Value ?? 0f;

    private static void AppendPositive(StringBuilder msg, string caption, float value)
    {
        if (value > 0f)
        {
            msg.Append(caption).Append(F(value));
        }
    }

    private static string AbilityApplyMessage(Ability ability, Entity? caster, Entity? target)
    {
        var msg = new StringBuilder(ability.GetDescription());
        AbilitySettings settings = ability.Settings;
        // The caster's coefficient is shown only for abilities with dependent modifiers. An absent
        // caster is shown with the neutral value 1.
        if (settings.DependentModifiers is not null)
        {
            float coef = caster?.Modifiers.EffectivenessCoef ?? 1f;
            msg.Append(" Caster:(").Append(" EffectivenessCoef: ").Append(F(coef)).Append(')');
        }
        AppendTargetValues(msg, settings, target, " Target:( ");
        return msg.ToString();
    }

    private static void AppendTargetValues(StringBuilder msg, AbilitySettings settings, Entity? target, string caption)
    {
        // One missing list is fine and is treated as empty below; nothing is added only when both
        // are missing or there is no target to read from.
        if (target is null || (settings.Modifiers is null && settings.DependentModifiers is null))
        {
            return;
        }
        var types = new List<ModifierTypes>();
        foreach (ModifierSettings mod in settings.Modifiers ?? [])
        {
            CollectAffected(types, mod.ModType);
        }
        foreach (ModifierSettings mod in settings.DependentModifiers ?? [])
        {
            CollectAffected(types, mod.ModType);
        }
        AppendValues(msg, types, target, caption);
    }

    /// <summary>
    /// Expands a modifier type into the types it affects and adds the new ones in the order first
    /// met. Callers share one list across several calls, which is what removes repeats between
    /// plain and dependent modifiers.
    /// </summary>
    private static void CollectAffected(List<ModifierTypes> types, ModifierTypes type)
    {
        foreach (ModifierTypes affected in ModifiersData.GetAffectedModifierTypes(type))
        {
            if (!types.Contains(affected))
            {
                types.Add(affected);
            }
        }
    }

    private static void AppendValues(StringBuilder msg, List<ModifierTypes> types, Entity entity, string caption)
    {
        // Returning before the caption is written avoids an empty pair of brackets; the caption
        // holds the opening one and the end of this method the closing one.
        if (types.Count == 0)
        {
            return;
        }
        msg.Append(caption);
        foreach (ModifierTypes type in types)
        {
            msg.Append(type).Append('=').Append(F(entity.Modifiers.GetValue(type))).Append(' ');
        }
        msg.Append(')');
    }

    private static float SplashRadius(EntitySettings? settings)
    {
        if (settings?.Components is { } components)
        {
            foreach (EntityComponentSettings component in components)
            {
                if (component is OnTargetHitSplashSettings splash)
                {
                    // The first splash record wins, and records derived from the splash type match
                    // too. A record without a radius ends the search with 0.
                    return splash.Radius?.Value ?? 0f;
                }
            }
        }
        return 0f;
    }
}
