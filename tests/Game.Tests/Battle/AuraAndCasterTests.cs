/*
 * Steps small hand-built scenes through time and checks what components do to the entities around
 * them. Helpers build a creep on the x axis, the lightning spell, or a tower carrying one aura
 * plus a fixed damager, so pulses can be read back from lost hit points. Aura tests advance an
 * owner with Run and compare Hp, while the caster test calls OnTargetHit directly and looks at the
 * modifiers left on the target. The last tests ask the UpdateCondition presets directly through
 * CanUpdate, without running a frame.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Auras pulse on what stands around their owner; casters put their ability on what their owner hits; gates decide when components act.</summary>
public class AuraAndCasterTests : CombatTest
{
    private static Entity Creep(string key, float x, float hp = 1000f, Action<Entity>? setup = null) =>
        Unit(key, hp: hp, position: new Vector3(x, 0f, 0f), setup: setup);

    /// <summary>
    /// Builds the spell from its stored settings, starts it at the origin and then registers it
    /// with the Manager. Distances to creeps therefore equal their x coordinate. Nothing happens
    /// until a test advances the returned entity with Run.
    /// </summary>
    private static Entity Lightning(string id = "lightning_magic", int rarity = 0)
    {
        Entity spell = EntityBuilder.Build(SettingsStorage.GetEntitySettings(id)!, rarity, 0, null, null);
        spell.Start(Vector3.Zero, false);
        Manager.AddEntity(spell);
        return spell;
    }

    [Fact]
    public void The_lightning_spell_strikes_and_stuns_the_first_five_creeps_in_its_range_once()
    {
        // Seven creeps at x = 20, 30 … 80 compete for five strikes, so the limit is tested and not
        // just the range. The creep at 400 is out of reach, and the one at 10 is the nearest of
        // all but is underground, so it must not use up a strike.
        Entity[] near = [.. Enumerable.Range(0, 7).Select(i => Creep("creep_" + i, 20f + 10f * i))];
        Entity far = Creep("far", 400f);
        Entity dug = Creep("dug", 10f, setup: e => e.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None));
        Entity lightning = Lightning();

        // The strike is delayed: after 0.2 s nobody is hurt, and by 0.5 s in total it has landed.
        Run(lightning, 0.2f);
        Assert.All(near, c => Assert.Equal(1000f, Hp(c)));
        Run(lightning, 0.3f);

        Entity[] struck = [.. near.Where(c => Hp(c) < 1000f)];
        Assert.Equal(5, struck.Length);
        Assert.All(struck, c => Assert.Equal(1000f - 253f, Hp(c), 3));
        Assert.All(struck, c => Assert.True(c.Modifiers.GetValue(ModifierTypes.Stun) > 0f));
        Assert.All(struck, c => Assert.Equal(5, c.Modifiers.StunResist));
        Assert.Equal((1000f, 1000f), (Hp(far), Hp(dug)));

        // One pulse for the whole alive phase.
        Run(lightning, 3f);
        Assert.All(struck, c => Assert.Equal(1000f - 253f, Hp(c), 3));
    }

    [Fact]
    public void The_stun_of_the_lightning_spell_lasts_its_duration()
    {
        // A single creep well inside the range is sure to be among the five struck, so the test
        // can concentrate on how long the stun holds.
        Entity creep = Creep("creep", 50f);
        Entity lightning = Lightning(rarity: 6);
        Run(lightning, 0.5f);
        Assert.True(creep.Modifiers.GetValue(ModifierTypes.Stun) > 0f);
        // 1 s, raised by 39.66 % at rarity 6.
        Run(creep, 1.3f);
        Assert.True(creep.Modifiers.GetValue(ModifierTypes.Stun) > 0f);
        // The stun lasts 1 × 1.3966 ≈ 1.397 s. It must still hold after 1.3 s of running the creep
        // and be gone after 1.5 s, which brackets the end within 0.2 s.
        Run(creep, 0.2f);
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.Stun));
    }

    /// <summary>
    /// Builds a tower that deals 10 undodgeable damage to what its aura hits, so lost hit points
    /// divided by 10 give the number of pulses. The entity is created unstarted because the range,
    /// the aura, the damager and whatever setup adds must be in place before Start. It is returned
    /// already Alive, and a test that needs another state has to set it before the first Run.
    /// </summary>
    private static Entity Pulser(AuraComponentSettings aura, float range, Action<Entity>? setup = null)
    {
        Entity owner = MakeEntity("pulser", EntityFlags.Tower, start: false);
        owner.Modifiers.Add(ModifierTypes.Range, range, ModifierGroups.None);
        owner.AddComponent(aura.Create());
        owner.AddComponent(new OnTargetHitDamagerSettings { Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge } }.Create());
        setup?.Invoke(owner);
        owner.Start(Vector3.Zero, false);
        owner.State = EntityStates.Alive;
        return owner;
    }

    /// <summary>
    /// With a cooldown of 1 s and no delay, pulses fall at about 0, 1 and 2 s, giving 3 within 2.55
    /// s. With a delay of 0.5 s they fall at about 0.5 and 1.5 s, giving 2 within 1.6 s. With no
    /// cooldown, 0.5 s in frames of 0.05 s gives 10.
    /// </summary>
    [Theory]
    // cooldown (none: every frame), hit delay, seconds run → pulses
    [InlineData(1f, null, 0.05f, 1)]
    [InlineData(1f, null, 2.55f, 3)]
    [InlineData(1f, 0.5f, 0.45f, 0)]
    [InlineData(1f, 0.5f, 0.6f, 1)]
    [InlineData(1f, 0.5f, 1.6f, 2)]
    [InlineData(null, null, 0.5f, 10)]
    [InlineData(100f, null, 10f, 1)]
    public void An_aura_pulses_at_once_or_after_its_delay_and_then_after_each_cooldown(float? cooldown, float? hitDelay, float seconds, int pulses)
    {
        Entity creep = Creep("creep", 10f);
        Entity owner = Pulser(new AuraComponentSettings
        {
            FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep },
            Cooldown = cooldown is { } c ? new ModifierGetter { Value = c } : null,
            HitDelay = hitDelay is { } d ? new ModifierGetter { Value = d } : null,
        }, range: 100f);
        Run(owner, seconds, 0.05f);
        Assert.Equal(1000f - 10f * pulses, Hp(creep), 3);
    }

    [Fact]
    public void An_aura_without_a_gate_pulses_only_while_its_owner_is_alive()
    {
        var settings = new AuraComponentSettings { Cooldown = new ModifierGetter { Value = 1f } };
        Entity creep = Creep("creep", 10f);
        Entity owner = Pulser(settings, range: 100f);
        // Settings that name no gate end up with the shared OnAlive instance, which is why the
        // comparison is by reference.
        Assert.Same(UpdateCondition.OnAlive, settings.UpdateCondition);
        // Pulser hands the owner back Alive, so it is put back to Spawn before any frame runs;
        // otherwise the first pulse would already have been spent.
        owner.State = EntityStates.Spawn;
        Run(owner, 0.5f);
        Assert.Equal(1000f, Hp(creep));
        owner.State = EntityStates.Alive;
        Run(owner, 0.1f);
        Assert.Equal(990f, Hp(creep), 3);
    }

    [Fact]
    public void A_silenced_aura_only_casts_under_silence_and_an_active_gate_marks_its_owner()
    {
        Entity creep = Creep("creep", 10f);
        var casts = new EventLog();
        // The probe component sits on the same owner and logs the calls it receives. It shows that
        // a silenced aura still reports a cast, as "p.silence", although the creep loses nothing.
        Entity owner = Pulser(new AuraComponentSettings { UpdateCondition = UpdateCondition.LumenAttractAura, Cooldown = new ModifierGetter { Value = 1f } },
            range: 100f, setup: e => e.AddComponent(new ProbeSettings { Label = "p", Log = casts }.Create()));
        owner.Modifiers.Add(ModifierTypes.Silence, 1f, ModifierGroups.None);
        Run(owner, 0.1f);
        Assert.Equal(1000f, Hp(creep));
        Assert.Contains("p.silence", casts.Lines);

        Entity marked = Pulser(new AuraComponentSettings { UpdateCondition = UpdateCondition.OnAliveAura, Cooldown = new ModifierGetter { Value = 1f } }, range: 100f);
        Run(marked, 0.1f);
        Run(marked, 0.1f);
        Assert.Equal(1f, marked.Modifiers.GetValue(ModifierTypes.Active));
        // The Active mark follows the gate: once LockAura closes it, the next run has to take the
        // mark away again.
        marked.Modifiers.Add(ModifierTypes.LockAura, 1f, ModifierGroups.None);
        Run(marked, 0.1f);
        Assert.Equal(0f, marked.Modifiers.GetValue(ModifierTypes.Active));
    }

    /// <summary>
    /// The cooldown of 100 s leaves room for one pulse in the 0.1 s run, so both hits must come
    /// from that pulse. At a 50 % chance some creeps are passed over, yet the result has to be
    /// exactly two: neither fewer because of failed rolls nor more because six creeps are in range.
    /// </summary>
    [Fact]
    public void An_aura_with_a_count_keeps_rolling_down_its_order_until_enough_targets_pass()
    {
        Entity[] creeps = [.. Enumerable.Range(0, 6).Select(i => Creep("creep_" + i, 10f + i))];
        Entity owner = Pulser(new AuraComponentSettings
        {
            Cooldown = new ModifierGetter { Value = 100f },
            ToHitChance = new ToHitChance { BaseChance = 50f },
            TargetsCount = 2,
        }, range: 100f);
        Run(owner, 0.1f);
        Assert.Equal(2, creeps.Count(c => Hp(c) < 1000f));
    }

    [Fact]
    public void A_caster_puts_its_ability_only_on_targets_its_filter_and_source_accept()
    {
        Entity creep = Creep("creep", 10f);
        Entity totem = Unit("totem", EntityFlags.Totem, position: new Vector3(20f, 0f, 0f));
        Entity owner = MakeEntity("slower", EntityFlags.Tower, start: false);
        owner.AddComponent(new OnTargetHitCasterSettings
        {
            RequiredSource = "Splash",
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
            AbilitySettings = new AbilitySettings
            {
                AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                Duration = new ModifierGetter { Value = 2f },
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Slowed, Value = 1f }],
            },
        }.Create());
        owner.Start(Vector3.Zero, false);
        owner.State = EntityStates.Alive;

        // The three hits separate the two conditions: the right target from the wrong source, the
        // wrong target from the right source, and then both right. Only the last may slow its
        // target.
        owner.OnTargetHit(creep, creep.Position, "Bullet");
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.Slowed));
        owner.OnTargetHit(totem, totem.Position, "Splash");
        Assert.Equal(0f, totem.Modifiers.GetValue(ModifierTypes.Slowed));
        owner.OnTargetHit(creep, creep.Position, "Splash");
        Assert.Equal(1f, creep.Modifiers.GetValue(ModifierTypes.Slowed));
        // The slow has a duration of 2 s, so 2.1 s of running the creep must remove it.
        Run(creep, 2.1f);
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.Slowed));
    }

    /// <summary>
    /// A row holds a preset's property name, the owner's state, a stat to put on the owner (None
    /// adds nothing) and whether the gate should be open. The rows contrast presets on the same
    /// stat: Stun closes OnAliveShoot but leaves OnAliveAura and OnDead open, and Fear closes
    /// OnAliveShoot but not OnAlive.
    /// </summary>
    public static TheoryData<string, EntityStates, ModifierTypes, bool> Gates => new()
    {
        { nameof(UpdateCondition.OnAliveShoot), EntityStates.Alive, ModifierTypes.None, true },
        { nameof(UpdateCondition.OnAliveShoot), EntityStates.Alive, ModifierTypes.Stun, false },
        { nameof(UpdateCondition.OnAliveShoot), EntityStates.Alive, ModifierTypes.Fear, false },
        { nameof(UpdateCondition.OnAliveShoot), EntityStates.Spawn, ModifierTypes.None, false },
        { nameof(UpdateCondition.OnAliveAura), EntityStates.Alive, ModifierTypes.Stun, true },
        { nameof(UpdateCondition.OnAliveAura), EntityStates.Alive, ModifierTypes.LockAura, false },
        { nameof(UpdateCondition.LumenAttractAura), EntityStates.Alive, ModifierTypes.LockAura, false },
        { nameof(UpdateCondition.OnDead), EntityStates.Dead, ModifierTypes.Stun, true },
        { nameof(UpdateCondition.OnDead), EntityStates.Alive, ModifierTypes.None, false },
        { nameof(UpdateCondition.OnAlive), EntityStates.Alive, ModifierTypes.Fear, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_gate_presets_hold_in_their_states_and_without_their_blocking_stats(string preset, EntityStates state, ModifierTypes blocker, bool holds)
    {
        // The preset is a static property, so it is read by name with no target object. The rows
        // use nameof, which makes a renamed preset a compile error instead of a failed lookup
        // here.
        var condition = (UpdateCondition)typeof(UpdateCondition).GetProperty(preset)!.GetValue(null)!;
        Entity owner = MakeEntity("owner", EntityFlags.Tower, state: state);
        if (blocker != ModifierTypes.None)
        {
            owner.Modifiers.Add(blocker, 1f, ModifierGroups.None);
        }
        Assert.Equal(holds, condition.CanUpdate(owner));
    }

    [Fact]
    public void The_health_gate_opens_once_the_owner_has_lost_a_tenth()
    {
        Entity tower = Unit("tower", EntityFlags.Tower, hp: 100f);
        Assert.False(UpdateCondition.OnAliveShootWithHealth.CanUpdate(tower));
        // Ten of 100 hit points is exactly a tenth, so this checks that the gate is already open
        // at the boundary, not just beyond it.
        tower.Health!.DealDamage(10f, null);
        Assert.True(UpdateCondition.OnAliveShootWithHealth.CanUpdate(tower));
        Assert.NotSame(UpdateCondition.OnAliveShoot, UpdateCondition.OnAliveSpawn);
    }
}
