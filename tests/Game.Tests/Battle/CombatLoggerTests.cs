/*
 * Checks the exact text CombatLogger gathers in its static buffer for each kind of battle event.
 * The constructor pins the logger's clock to 09:15:02, which is why the expected lines can spell
 * out the time, and Dispose puts the previous clock back. A test switches the log on with Init,
 * makes the calls it is about, and reads the text with Peek, which also empties the buffer.
 * Entities that only serve as source or target are built before Init, so that their own start
 * records stay out of the expected text.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

public class CombatLoggerTests : CombatTest
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the clock as it was
    /// before the fixed one replaces it.
    /// </summary>
    private readonly Func<DateTime> _clock = CombatLogger.Now;

    public CombatLoggerTests() => CombatLogger.Now = () => new DateTime(2024, 3, 1, 9, 15, 2);

    public override void Dispose()
    {
        CombatLogger.Now = _clock;
        base.Dispose();
    }

    /// <summary>
    /// The name is assigned only after Unit has returned, so a record written while the entity is
    /// being built cannot carry it. The default of 100 hit points is the health that the damage,
    /// heal and resurrect lines below expect.
    /// </summary>
    private static Entity Named(string name, EntityFlags flags, float hp = 100f)
    {
        Entity entity = Unit(name, flags, hp, register: false);
        entity.Name = name;
        return entity;
    }

    [Fact]
    public void The_log_is_off_by_default_and_collects_nothing_then()
    {
        // Relies on the static log being off when the test begins, so a test that leaves it
        // enabled would break this one.
        Assert.False(CombatLogger.Enabled);
        CombatLogger.Put("Event", "a", "b", "lost");
        Assert.Equal("", CombatLogger.Peek());

        // Entities built and destroyed while the log is off leave no trace once it is switched on.
        Entity creep = Named("Wolf", EntityFlags.Creep);
        creep.OnDestroy();
        CombatLogger.Init();
        Assert.Equal("", CombatLogger.Peek());
    }

    [Fact]
    public void Lines_carry_the_local_time_event_source_and_target_and_peek_empties_the_log()
    {
        Entity wolf = Named("Wolf", EntityFlags.Creep);
        CombatLogger.Init();
        CombatLogger.PutAgro("Remove", wolf, 3f);
        CombatLogger.Put("Hit", "tower", "creep", "msg");
        // PutAgro takes one entity, so its bracket holds a single name, while Put with both ends
        // given joins them with an arrow. Peek runs as the argument here, so the next assertion
        // already finds the buffer empty.
        Assert.Equal("[09:15:02]:[Agro][(Creep)Wolf] : Remove in radius 3\n[09:15:02]:[Hit][tower -> creep] : msg\n", CombatLogger.Peek());
        Assert.Equal("", CombatLogger.Peek());

        CombatLogger.Put("Hit", "a", null, "x");
        // Init on a log that is already running drops the pending line, so a new battle starts
        // with an empty log. Clear, below, empties it too but also switches it off.
        CombatLogger.Init();
        Assert.Equal("", CombatLogger.Peek());
        CombatLogger.Clear();
        Assert.False(CombatLogger.Enabled);
        Assert.Equal("", CombatLogger.Peek());
    }

    /// <summary>
    /// Where two kinds are set, one prefix wins whatever the flag values: Tower over Creep, Portal
    /// over Totem, Event over Magic and Boss over Creep. Anomaly has no prefix, so the bare name is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Tower | EntityFlags.Creep, "(Tower)x")]
    [InlineData(EntityFlags.Portal | EntityFlags.Totem, "(Portal)x")]
    [InlineData(EntityFlags.Totem, "(Totem)x")]
    [InlineData(EntityFlags.Event | EntityFlags.Magic, "(Event)x")]
    [InlineData(EntityFlags.Magic, "(Magic)x")]
    [InlineData(EntityFlags.Boss | EntityFlags.Creep, "(Boss)x")]
    [InlineData(EntityFlags.Creep, "(Creep)x")]
    [InlineData(EntityFlags.Anomaly, "x")]
    public void Entity_names_carry_their_first_kind(EntityFlags flags, string name)
    {
        Assert.Equal(name, CombatLogger.GetEntityLogName(Named("x", flags)));
        Assert.Equal("", CombatLogger.GetEntityLogName(null));
    }

    [Fact]
    public void Starts_and_destructions_skip_projectiles_and_placeholders_and_a_spell_reports_its_duration()
    {
        CombatLogger.Init();
        // The second case also carries Tower, a kind that does get start records, so it shows that
        // Placeholder suppresses the record even then.
        foreach (EntityFlags hidden in new[] { EntityFlags.Bullet, EntityFlags.Placeholder | EntityFlags.Tower })
        {
            Entity entity = Named("hidden", hidden);
            entity.OnDestroy();
        }
        Assert.Equal("", CombatLogger.Peek());

        Entity spell = Named("Fireball", EntityFlags.Magic);
        spell.Update(1.5f);
        // Throws away what building and updating the spell wrote, so that the assertion sees only
        // the two lines of its destruction. The 1.5 in the second line is the time passed to
        // Update.
        CombatLogger.Peek();
        spell.OnDestroy();
        Assert.Equal("[09:15:02]:[Destroy][(Magic)Fireball] : \n[09:15:02]:[Magic duration][(Magic)Fireball] : Magic duration: 1.5\n", CombatLogger.Peek());
    }

    [Fact]
    public void A_start_record_lists_the_stats_that_are_set()
    {
        CombatLogger.Init();
        // Start writes the record, so the entity is made unstarted and its name, node, modifiers
        // and health component are put in place first. Anything set after Start would be missing
        // from the line.
        Entity tower = MakeEntity("tower", EntityFlags.Tower, start: false);
        tower.Name = "Gun";
        tower.CurrentNode = new Node { Name = "42" };
        tower.Modifiers.Add(ModifierTypes.MaxHP, 50f, ModifierGroups.None);
        tower.Modifiers.Add(ModifierTypes.Damage, 12.5f, ModifierGroups.None);
        tower.Modifiers.Add(ModifierTypes.Range, 40f, ModifierGroups.None);
        tower.AddComponent(new HealthComponentSettings().Create());
        tower.Start(Vector3.Zero, false);
        Assert.Equal("[09:15:02]:[StartEntity][(Tower)Gun] :  at Tile_42 hp: 50 damage: 12.5 range: 40 fuseLevel: 1\n", CombatLogger.Peek());
    }

    [Fact]
    public void A_damage_record_shows_what_shaped_the_hit()
    {
        Entity source = Named("Gun", EntityFlags.Tower);
        source.Modifiers.Add(ModifierTypes.CriticalChance, 25f, ModifierGroups.None);
        source.Modifiers.Add(ModifierTypes.TotemDamagePercentBonus, 50f, ModifierGroups.None);
        // This bonus must not show up in the expected line: the target is a Totem, so only the
        // totem bonus is listed among the damager's stats.
        source.Modifiers.Add(ModifierTypes.LumenCarrierDamagePercentBonus, 10f, ModifierGroups.None);
        Entity target = Named("Idol", EntityFlags.Totem);
        target.Modifiers.Add(ModifierTypes.DodgeChance, 5f, ModifierGroups.None);
        target.Modifiers.Add(ModifierTypes.ColdDamageResistance, 20f, ModifierGroups.None);
        CombatLogger.Init();

        var hit = new DamageCalculator.DamageResult(30f) { Critical = true, Penetration = true };
        CombatLogger.PutDamage("OnTargetHit", source, target, hit, 2);
        // Without a source the name before the arrow is empty and the whole damager block is left
        // out. The hit count is printed inside that block, so the 3 passed here appears nowhere.
        CombatLogger.PutDamage("VoidRay", null, target, new DamageCalculator.DamageResult(0f) { Dodged = true }, 3);
        Assert.Equal(
            "[09:15:02]:[OnTargetHit][(Tower)Gun -> (Totem)Idol] : damage: 30[crit][penetration], target hp: 100, damager: ( FuseLevel: 1, hitsCount: 2, CriticalChance: 25, TotemDamagePercentBonus: 50), target:( FuseLevel: 1, DodgeChance: 5, ColdDamageResistance: 20)\n"
            + "[09:15:02]:[VoidRay][ -> (Totem)Idol] : damage: 0[dodged], target hp: 100, target:( FuseLevel: 1, DodgeChance: 5, ColdDamageResistance: 20)\n",
            CombatLogger.Peek());
    }

    [Fact]
    public void Heals_resurrections_teleports_and_resistances_have_their_own_lines()
    {
        Entity healer = Named("Shrine", EntityFlags.Totem);
        Entity creep = Named("Wolf", EntityFlags.Creep);
        // The fraction shows that the logged resistance is cut off and not rounded: 20.9 is
        // printed as 20.
        creep.Modifiers.Add(ModifierTypes.StunResist, 20.9f, ModifierGroups.None);
        CombatLogger.Init();
        CombatLogger.PutHeal("Heal", healer, creep, 7.5f);
        CombatLogger.PutResurrect("Raise", healer, creep, true);
        CombatLogger.PutTeleport("Jump", creep, 12f, "(1, 0, 2)");
        // The null destination alone selects the "not teleported" wording; the distance is still
        // printed.
        CombatLogger.PutTeleport("Jump", creep, 3f, null);
        CombatLogger.PutStunResist("Total stun resist:", creep);
        string[] lines = CombatLogger.Peek().Split('\n');
        Assert.Equal("[09:15:02]:[Heal][(Totem)Shrine -> (Creep)Wolf] : heal: 7.5, health 100 hp", lines[0]);
        Assert.Equal("[09:15:02]:[Raise][(Totem)Shrine -> (Creep)Wolf] : resurrect: True, health: 100 ", lines[1]);
        Assert.Equal("[09:15:02]:[Jump][(Creep)Wolf] : teleported to (1, 0, 2), distance: 12", lines[2]);
        Assert.Equal("[09:15:02]:[Jump][(Creep)Wolf] : not teleported, distance: 3", lines[3]);
        Assert.Equal("[09:15:02]:[Total stun resist:][(Creep)Wolf] : entity: Wolf - total stun chance reduction:20", lines[4]);
    }

    /// <summary>
    /// A null or empty required source leaves the plain event name. "AOE" also adds the radius, 35
    /// here, taken from the splash settings beside the damager, and another source is just put in
    /// brackets.
    /// </summary>
    [Theory]
    [InlineData(null, "OnTargetHit")]
    [InlineData("", "OnTargetHit")]
    [InlineData("AOE", "OnTargetHit(AOE Radius 35)")]
    [InlineData("Shot", "OnTargetHit(Shot)")]
    public void On_hit_damage_is_named_after_the_sources_its_component_listens_to(string? requiredSource, string eventName)
    {
        var settings = new EntitySettings
        {
            Key = "gun",
            Flags = EntityFlags.Tower,
            Components =
            [
                new OnTargetHitDamagerSettings { RequiredSource = requiredSource },
                new OnTargetHitSplashSettings { Radius = new ModifierGetter { Value = 35f } },
            ],
        };
        Entity gun = MakeEntity("gun", EntityFlags.Tower, settings: settings, start: false);
        // The cast depends on the damager's settings staying first in Components. The test keeps
        // this instance because PutOnTargetHitDamage finds the attacking entity through the
        // component it is given.
        var damager = (OnTargetHitDamager)settings.Components[0].Create();
        gun.AddComponent(damager);
        gun.Start(Vector3.Zero, false);
        gun.Name = "Gun";
        Entity wolf = Named("Wolf", EntityFlags.Creep);
        CombatLogger.Init();
        CombatLogger.PutOnTargetHitDamage(damager, wolf, new DamageCalculator.DamageResult(4f), 0);
        // Only the start is compared, as the hit points and stats that follow do not matter to the
        // event name.
        Assert.StartsWith("[09:15:02]:[" + eventName + "][(Tower)Gun -> (Creep)Wolf] : damage: 4,", CombatLogger.Peek());
    }

    [Fact]
    public void An_upgrade_record_lists_the_levels_modifiers_and_the_stats_they_touch()
    {
        Entity tower = Named("Gun", EntityFlags.Tower);
        tower.Modifiers.Add(ModifierTypes.MaxUpgradeLevel, 3f, ModifierGroups.None);
        var upgrade = new UpgradeComponent(new UpgradeComponentSettings { StartLevel = 1 });
        tower.AddComponent(upgrade);
        CombatLogger.Init();
        // The modifier is only handed to the logger and never added to the tower, so the record
        // shows LumenReward=5 among the upgrade's modifiers but 0 on the target. Level 1 comes
        // from StartLevel and maxLevel 3 from the tower's MaxUpgradeLevel modifier.
        CombatLogger.PutApplayUpgradeModifiers(upgrade, [new Modifier(ModifierTypes.LumenReward, 5f, ModifierGroups.UpgradeSum)]);
        Assert.Equal("[09:15:02]:[OnUpgrade][(Tower)Gun] :  level: 1, maxLevel: 3, upgrade mods: ( LumenReward=5 ), Target:( LumenReward=0 )\n",
            CombatLogger.Peek());
    }
}
