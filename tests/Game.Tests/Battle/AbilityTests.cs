/*
 * Follows abilities through their whole life on an entity: creation from type flags, casting,
 * refresh or replacement, expiry, the owner's death, and the effects they have meanwhile. Most
 * tests cast with CastAbility, advance the target's clock with Run or Update, and then look the
 * ability up by the id given to the cast. Whether a second cast refreshes, replaces or is refused
 * depends on the caster's source id and upgrade level, so the tests choose between Anonymous and
 * Tower casters deliberately. Outcomes are read from the target's modifiers, its hit points, a
 * probe's event log or the text of CombatLogger.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

public class AbilityTests : CombatTest
{
    /// <summary>
    /// Builds a new settings object on each call, so a test can change its copy, for instance the
    /// duration or death rule, without touching another cast.
    /// </summary>
    private static AbilitySettings Slow(float duration, AbilityTypes type = AbilityTypes.Debuff, string? group = null) => new()
    {
        AbilityType = type,
        AbilityGroup = group,
        Duration = new ModifierGetter { Value = duration },
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 30f }],
    };

    /// <summary>
    /// The sum falls back to 0 when no such modifier is present, so 0 after an ability ends shows
    /// that its modifier was really taken off.
    /// </summary>
    private static float Slowdown(Entity entity) => entity.Modifiers.GetSum(ModifierTypes.MoveSpeedPercentReduction, 0f);

    /// <summary>A caster without a key or source: the per-source rule never stops it, so its casts refresh.</summary>
    private static Entity Anonymous() => Unit("", EntityFlags.Tower, register: false);

    /// <summary>
    /// The key serves as the source id and the component supplies the level, so casts from these
    /// towers are subject to the stacking rule that Anonymous casters escape.
    /// </summary>
    private static Entity Tower(string key, int level) => Unit(key, EntityFlags.Tower, register: false,
        setup: e => e.AddComponent(new UpgradeComponent(new UpgradeComponentSettings { StartLevel = level })));

    /// <summary>
    /// The rows fix the precedence of the flags. UnderSilenceDamage wins even beside Dot; Dot
    /// joined by AOE or Infect gives the affecting kind; Dot without them gives the plain one.
    /// Whatever has neither Dot nor UnderSilenceDamage, even None or AOE alone, becomes a buff.
    /// </summary>
    [Theory]
    [InlineData(AbilityTypes.Dot | AbilityTypes.UnderSilenceDamage, typeof(AbilityUnderSilence))]
    [InlineData(AbilityTypes.UnderSilenceDamage | AbilityTypes.Debuff, typeof(AbilityUnderSilence))]
    [InlineData(AbilityTypes.Dot, typeof(AbilityDot))]
    [InlineData(AbilityTypes.Dot | AbilityTypes.AOE, typeof(AbilityAffectDot))]
    [InlineData(AbilityTypes.Dot | AbilityTypes.Infect | AbilityTypes.Debuff, typeof(AbilityAffectDot))]
    [InlineData(AbilityTypes.AOE, typeof(AbilityBuff))]
    [InlineData(AbilityTypes.Buff | AbilityTypes.Removable, typeof(AbilityBuff))]
    [InlineData(AbilityTypes.None, typeof(AbilityBuff))]
    public void The_type_flags_choose_the_kind(AbilityTypes type, Type kind)
    {
        Ability ability = Ability.Create(new AbilitySettings { AbilityType = type }, null);
        Assert.IsType(kind, ability);
        Assert.Null(ability.Owner);
        Assert.Equal(type, ability.AbilityType);
    }

    [Fact]
    public void A_buff_gives_its_modifiers_for_its_duration_and_takes_them_off()
    {
        Entity caster = Anonymous();
        Entity creep = Unit("creep");
        Assert.True(caster.CastAbility(creep, 7, Slow(2f), "Test"));
        Ability ability = creep.GetAbility(7)!;
        Assert.Same(creep, ability.Owner);
        Assert.Equal(30f, Slowdown(creep));

        // Quarter-second steps add up exactly in a float, so after 1.75 of 2 seconds the modifier
        // must still be whole, and the single step that reaches 2 must end it.
        Run(creep, 1.75f, 0.25f);
        Assert.Equal(30f, Slowdown(creep));
        creep.Update(0.25f);
        Assert.Null(creep.GetAbility(7));
        Assert.Equal(0f, Slowdown(creep));
        // The reference was taken before expiry, because the entity no longer returns the ability.
        // Removal clears both links, so code that keeps an ability must expect a null Owner and
        // Caster afterwards.
        Assert.Null(ability.Owner);
        Assert.Null(ability.Caster);
    }

    [Fact]
    public void A_duration_that_names_a_stat_is_read_on_the_casters_stats()
    {
        Entity caster = Anonymous();
        caster.Modifiers.Add(ModifierTypes.Duration, 3f, ModifierGroups.None);
        Entity creep = Unit("creep");
        AbilitySettings settings = Slow(0f);
        // With a ModType set, Value acts as a factor on the caster's stat: 0.5 times the Duration
        // of 3 gives 1.5 seconds.
        settings.Duration = new ModifierGetter { ModType = ModifierTypes.Duration, Value = 0.5f };
        caster.CastAbility(creep, 1, settings, "Test");
        Assert.Equal(1.5f, creep.GetAbility(1)!.GetDuration());

        // A duration of 0 or less never expires.
        caster.CastAbility(creep, 2, Slow(0f), "Test");
        Run(creep, 10f, 0.5f);
        Assert.Null(creep.GetAbility(1));
        Assert.NotNull(creep.GetAbility(2));
    }

    /// <summary>
    /// An anonymous caster is used so that the second cast refreshes the existing instance. With a
    /// tower of equal level it would be replaced, and the new modifiers would come with it.
    /// </summary>
    [Fact]
    public void A_refresh_keeps_the_first_modifiers_and_restarts_the_duration()
    {
        Entity caster = Anonymous();
        Entity creep = Unit("creep");
        caster.CastAbility(creep, 3, Slow(2f), "Test");
        Ability first = creep.GetAbility(3)!;
        Run(creep, 1.5f, 0.5f);

        AbilitySettings stronger = Slow(2f);
        // A value other than 30 makes the difference visible: the refreshed ability takes over
        // these settings, yet the slowdown stays at the 30 applied first.
        stronger.Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 80f }];
        Assert.True(caster.CastAbility(creep, 3, stronger, "Test"));
        Assert.Same(first, creep.GetAbility(3));
        Assert.Same(stronger, first.Settings);
        Assert.Equal(30f, Slowdown(creep));

        // The first 1.5 seconds no longer count. Without a restart the ability would have ended
        // 0.5 seconds into this run; with it, 1.5 of 2 seconds have passed and the next half
        // second finishes it.
        Run(creep, 1.5f, 0.5f);
        Assert.NotNull(creep.GetAbility(3));
        creep.Update(0.5f);
        Assert.Null(creep.GetAbility(3));
        Assert.Equal(0f, Slowdown(creep));
    }

    /// <summary>
    /// The duration is 1 second and the stun lasts 3. The time spent stunned does count, since a
    /// single half-second update after the stun is enough to end the ability; only the removal is
    /// held back.
    /// </summary>
    [Fact]
    public void An_ability_that_outlasts_stun_ends_on_the_first_frame_after_the_stun()
    {
        Entity caster = Anonymous();
        Entity creep = Unit("creep");
        AbilitySettings settings = Slow(1f);
        settings.DontRemoveUnderSilenceOrStun = true;
        caster.CastAbility(creep, 4, settings, "Test");
        // The returned modifier is kept because Remove takes the instance itself.
        Modifier stun = creep.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);

        Run(creep, 3f, 0.5f);
        Assert.NotNull(creep.GetAbility(4));
        creep.Modifiers.Remove(stun);
        creep.Update(0.5f);
        Assert.Null(creep.GetAbility(4));
    }

    /// <summary>
    /// The first check comes half a second after death, well inside the 2-second duration, and the
    /// second after 3.5 seconds. Stay therefore outlives its duration, Continue runs out at its
    /// normal time, and the other two rules remove the ability at once, CallTargetHit also telling
    /// the caster.
    /// </summary>
    [Theory]
    // rule, still there on the first dead frame, still there after its time, target hit reported
    [InlineData(OnDeadBehaviors.Remove, false, false, false)]
    [InlineData(OnDeadBehaviors.Stay, true, true, false)]
    [InlineData(OnDeadBehaviors.Continue, true, false, false)]
    [InlineData(OnDeadBehaviors.CallTargetHit, false, false, true)]
    public void A_dead_owner_follows_the_death_rule(OnDeadBehaviors rule, bool afterDeath, bool afterExpiry, bool reported)
    {
        var log = new EventLog();
        Entity caster = Unit("", EntityFlags.Tower, register: false,
            setup: e => e.AddComponent(new ProbeSettings { Label = "caster", Log = log }.Create()));
        Entity creep = Unit("creep");
        AbilitySettings settings = Slow(2f);
        settings.OnDeadBehavior = rule;
        settings.SourceName = "burn";
        caster.CastAbility(creep, 5, settings, "Test");
        // The cast itself may write probe lines, so the log is emptied to leave only what the
        // death causes.
        log.Clear();

        creep.State = EntityStates.Dead;
        creep.Update(0.5f);
        Assert.Equal(afterDeath, creep.GetAbility(5) is not null);
        Assert.Equal(afterDeath ? 30f : 0f, Slowdown(creep));
        Run(creep, 3f, 0.5f);
        Assert.Equal(afterExpiry, creep.GetAbility(5) is not null);
        Assert.Equal(reported, log.Lines.Contains("caster.targetHit"));
    }

    /// <summary>
    /// The same setup as the CallTargetHit row above, except that the caster is already
    /// PendingDestroy. Removal must not depend on the caster being able to receive the report.
    /// </summary>
    [Fact]
    public void A_finished_caster_reports_no_target_hit_but_the_ability_still_goes()
    {
        var log = new EventLog();
        Entity caster = Unit("", EntityFlags.Tower, register: false,
            setup: e => e.AddComponent(new ProbeSettings { Label = "caster", Log = log }.Create()));
        Entity creep = Unit("creep");
        AbilitySettings settings = Slow(2f);
        settings.OnDeadBehavior = OnDeadBehaviors.CallTargetHit;
        caster.CastAbility(creep, 5, settings, "Test");
        caster.State = EntityStates.PendingDestroy;
        log.Clear();

        creep.State = EntityStates.Dead;
        creep.Update(0.5f);
        Assert.Null(creep.GetAbility(5));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Effectiveness is a percentage on top of the base value: 10 damage at 50 becomes 10 * 1.5 =
    /// 15, and at 100 becomes 10 * 2 = 20. StunResist stays at 10 throughout.
    /// </summary>
    [Fact]
    public void Dependent_modifiers_follow_the_casters_effectiveness_except_resistances()
    {
        Entity caster = Anonymous();
        Modifier effectiveness = caster.Modifiers.Add(ModifierTypes.Effectiveness, 50f, ModifierGroups.None);
        Entity creep = Unit("creep");
        var settings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff,
            DependentModifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.Damage, Value = 10f },
                new ModifierSettings { ModType = ModifierTypes.StunResist, Value = 10f },
            ],
        };
        caster.CastAbility(creep, 6, settings, "Test");
        Assert.Equal(15f, creep.Modifiers.Damage);
        Assert.Equal(10, creep.Modifiers.StunResist);

        // A refresh after the caster's effectiveness changed rescales the same modifiers and recomputes the owner's stats.
        caster.Modifiers.Remove(effectiveness);
        caster.Modifiers.Add(ModifierTypes.Effectiveness, 100f, ModifierGroups.None);
        caster.CastAbility(creep, 6, settings, "Test");
        Assert.Equal(20f, creep.Modifiers.Damage);
        Assert.Equal(10, creep.Modifiers.StunResist);
        // Two entries, one for each setting, show that the refresh reused the pair and did not
        // append another, which would also have summed the damage to more than 20.
        Assert.Equal(2, creep.GetAbility(6)!.CurrentDependentModifiers!.Length);
    }

    /// <summary>
    /// A null target is an ordinary failure reported by the return value, not an exception.
    /// </summary>
    [Fact]
    public void A_cast_without_target_fails()
    {
        Assert.False(Anonymous().CastAbility(null, 1, Slow(1f), "Test"));
    }

    /// <summary>
    /// Immunity needs both flags, Buff and Removable. A buff that is not removable lands, and so
    /// does a removable debuff.
    /// </summary>
    [Theory]
    [InlineData(AbilityTypes.Buff | AbilityTypes.Removable, false)]
    [InlineData(AbilityTypes.Buff, true)]
    [InlineData(AbilityTypes.Debuff | AbilityTypes.Removable, true)]
    public void A_buff_immune_target_refuses_removable_buffs_even_at_full_chance(AbilityTypes type, bool lands)
    {
        Entity caster = Anonymous();
        Entity creep = Unit("creep");
        creep.Modifiers.Add(ModifierTypes.BuffImmune, 1f, ModifierGroups.None);
        AbilitySettings settings = Slow(1f, type);
        // A sure hit rules out the roll as the reason for a refusal, so only the immunity can stop
        // the cast.
        settings.ToHitChance = new ToHitChance { BaseChance = 100f };
        CombatLogger.Init();

        Assert.Equal(lands, caster.CastAbility(creep, 9, settings, "Cast"));
        Assert.Equal(lands, creep.GetAbility(9) is not null);
        // Checked in both directions: the message appears for the refused row and must be absent
        // when the ability lands.
        Assert.Equal(!lands, CombatLogger.Peek().Contains(" fail cast ability_9! target is BuffImmune"));
    }

    [Fact]
    public void A_missed_roll_fails_and_says_why()
    {
        Entity caster = Anonymous();
        Entity creep = Unit("creep");
        AbilitySettings settings = Slow(1f);
        settings.ToHitChance = new ToHitChance { BaseChance = 0f };
        CombatLogger.Init();

        Assert.False(caster.CastAbility(creep, 9, settings, "Cast"));
        Assert.Null(creep.GetAbility(9));
        // The log names the base chance and the roll's result, which sets this failure apart from
        // the immunity message for the same ability id.
        Assert.Contains(" fail cast ability_9! base chance: 0, result: [RollResult: Proceeded=False", CombatLogger.Peek());
    }

    [Fact]
    public void A_non_renewable_group_is_left_alone_by_other_sources_and_replaced_by_its_own()
    {
        // The id is derived from the group name, so the casts of all three towers meet on the same
        // ability instead of lying side by side.
        long id = IdIncrementor.GetGroupId("Stun");
        Entity stunTower = Tower("stun_tower", 1);
        // Level 5 against the stun tower's level 1: the group is left alone because the source
        // differs, however high the newcomer's level is.
        Entity otherTower = Tower("frost_tower", 5);
        Entity secondStunTower = Tower("stun_tower", 1);
        Entity creep = Unit("creep");
        AbilitySettings stun = Slow(2f, AbilityTypes.Debuff, "Stun");

        Assert.True(stunTower.CastAbility(creep, id, stun, "Test"));
        Ability first = creep.GetAbility(id)!;
        Run(creep, 1f, 0.5f);

        // Another source: success, but neither refreshed nor replaced.
        Assert.True(otherTower.CastAbility(creep, id, Slow(9f, AbilityTypes.Debuff, "Stun"), "Test"));
        Assert.Same(first, creep.GetAbility(id));
        Assert.Same(stunTower, first.Caster);

        // The same source at the same level replaces it, which restarts it.
        Assert.True(secondStunTower.CastAbility(creep, id, stun, "Test"));
        Ability second = creep.GetAbility(id)!;
        Assert.NotSame(first, second);
        // The first stun had already used 1 of its 2 seconds, so it would have ended during this
        // run. That the ability is still there after 1.5 more seconds proves a fresh duration.
        Run(creep, 1.5f, 0.5f);
        Assert.Same(second, creep.GetAbility(id));
    }

    [Fact]
    public void Casts_of_one_kind_from_towers_of_one_type_stack_by_upgrade_level()
    {
        Entity level2 = Tower("shoot_tower", 2);
        Entity level3 = Tower("shoot_tower", 3);
        Entity otherLevel3 = Tower("shoot_tower", 3);
        Entity creep = Unit("creep");

        Assert.True(level2.CastAbility(creep, 11, Slow(5f), "Test"));
        Assert.True(level3.CastAbility(creep, 11, Slow(5f), "Test"));
        Assert.Same(level3, creep.GetAbility(11)!.Caster);
        // Level 2 under level 3 is refused and CastAbility returns false, unlike the foreign
        // source in a non-renewable group, which gets true without any effect.
        Assert.False(level2.CastAbility(creep, 11, Slow(5f), "Test"));
        Assert.Same(level3, creep.GetAbility(11)!.Caster);
        // An equal level is accepted here, and the changed Caster shows that the later tower has
        // taken over.
        Assert.True(otherLevel3.CastAbility(creep, 11, Slow(5f), "Test"));
        Assert.Same(otherLevel3, creep.GetAbility(11)!.Caster);
        Assert.Single(creep.GetAbilities());
    }

    [Fact]
    public void Per_source_stacking_lets_different_projectile_sources_stack_by_id()
    {
        Entity towerA = Tower("volcano_tower", 2);
        Entity towerB = Tower("volcano_tower", 2);
        // The bullet has no key or level of its own, so the stacking rule identifies it by the
        // tower in Source. A new bullet is made for each cast, so only the tower can link two of
        // them.
        Entity BulletOf(Entity tower) => Unit("", EntityFlags.Bullet, register: false, setup: e => e.Source = tower);
        AbilitySettings settings = Slow(5f);
        settings.VolcanoPumpkinStacking = true;

        // One tower's ability does not block the other's cast: the same id is refreshed...
        Entity shared = Unit("creep");
        Assert.True(BulletOf(towerA).CastAbility(shared, 21, settings, "Test"));
        Ability a = shared.GetAbility(21)!;
        Assert.True(BulletOf(towerB).CastAbility(shared, 21, settings, "Test"));
        // A refresh keeps the instance but hands it to the new caster, here tower B's bullet, so
        // later reads of the caster's stats go to that one.
        Assert.Same(a, shared.GetAbility(21));
        Assert.Same(towerB, a.Caster!.Source);

        // ...and a different id is added.
        Entity creep = Unit("creep");
        Assert.True(BulletOf(towerA).CastAbility(creep, 21, settings, "Test"));
        Assert.True(BulletOf(towerB).CastAbility(creep, 22, settings, "Test"));
        Assert.Equal(2, creep.GetAbilities().Count());

        // A tower's new cast over its own ability is refused: its level is not higher than its own.
        Ability before = creep.GetAbility(22)!;
        Assert.False(BulletOf(towerB).CastAbility(creep, 22, settings, "Test"));
        Assert.Same(before, creep.GetAbility(22));
    }

    [Fact]
    public void A_path_buff_ends_at_its_end_node()
    {
        Entity creep = Unit("creep");
        var end = new Node { Name = "12" };
        // The ability is constructed directly because EndNode has to be set on the instance. The
        // negative duration never expires, which leaves reaching the node as the only thing here
        // that ends it.
        var burrow = new AbilityPathBuff(new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff,
            AbilityGroup = "Burrow",
            Duration = new ModifierGetter { Value = -1f },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Underground, Value = 1f }],
        }, creep) { EndNode = end };
        creep.AddAbility(burrow);
        Assert.Equal(PathTypes.Underground, creep.GetPathType());

        // Five seconds at another node must change nothing; it is arrival at the end node, noticed
        // on the next update, that removes the buff and brings the creep back to the ground path.
        creep.CurrentNode = new Node { Name = "11" };
        Run(creep, 5f, 0.5f);
        Assert.NotNull(burrow.Owner);
        creep.CurrentNode = end;
        creep.Update(0.5f);
        Assert.Null(burrow.Owner);
        Assert.Equal(PathTypes.Ground, creep.GetPathType());
    }

    [Fact]
    public void Acting_while_silenced_hurts_the_owner_of_an_under_silence_ability()
    {
        Entity caster = Anonymous();
        caster.Modifiers.Add(ModifierTypes.Damage, 12f, ModifierGroups.None);
        Entity creep = Unit("creep");
        var settings = new AbilitySettings
        {
            AbilityType = AbilityTypes.UnderSilenceDamage | AbilityTypes.Debuff,
            Damage = new Damage { ModType = ModifierTypes.Damage, Value = 0.5f, DamageType = DamageTypes.NoDodge },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Silence, Value = 1f }],
        };
        caster.CastAbility(creep, 13, settings, "Test");
        Assert.True(creep.Modifiers.Silence);

        creep.UnderSilenceCast();
        creep.UnderSilenceCast();
        Assert.Equal(88f, Hp(creep));
    }

    [Fact]
    public void An_inheritable_ability_passes_to_spawned_entities_that_the_filter_admits()
    {
        Entity tower = Anonymous();
        Entity spawner = Unit("spawner", EntityFlags.Totem);
        var settings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff | AbilityTypes.Inheritable,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 5f }],
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
        };
        tower.CastAbility(spawner, 14, settings, "Test");

        Entity creep = Unit("creep", setup: e => e.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None));
        Entity totem = Unit("totem", EntityFlags.Totem);
        // Inheritance happens when the spawner reports the new entity, not when that entity is
        // created. The filter is tested against the spawned entity, so the creep receives the
        // ability and the totem does not.
        spawner.OnSpawnTarget(creep);
        spawner.OnSpawnTarget(totem);

        // The copy keeps the tower as caster, not the spawner that passed it on.
        Assert.Same(tower, creep.GetAbility(14)!.Caster);
        // The creep is underground from its setup, and its view must be hidden once the spawn has
        // been handled.
        Assert.True(creep.View.IsHidden);
        Assert.Null(totem.GetAbility(14));
    }

    [Fact]
    public void Crew_entries_of_an_ability_scale_with_the_ships_crew_bonus()
    {
        var crew = new CrewMemberCardType("witch_crew", "witch_crew", 914);
        var card = new TestCard(crew, rarity: 2, fuseLevel: 1);
        using var root = new Game.Tests.Shell.BareRoot();
        Core core = root.Core;
        // The crew bonus is looked up through the player profile on the core, so the profile must
        // be set before the cast.
        core.SetPlayerProfile(new PlayerProfile(new PlayerProfileShipTalentsData(), () => [card]));
        try
        {
            Entity caster = Anonymous();
            Entity tower = Unit("tower", EntityFlags.Tower);
            var settings = new AbilitySettings
            {
                AbilityType = AbilityTypes.Buff,
                Modifiers =
                [
                    new CrewMemberModifierSettings { ModType = ModifierTypes.Effectiveness, Value = 2f, CrewMemberTalentType = CrewMemberTalentType.WitchEffectiveness },
                    new CrewMemberModifierSettings { ModType = ModifierTypes.Range, Value = 2f, CrewMemberTalentType = CrewMemberTalentType.MageRange },
                ],
            };
            caster.CastAbility(tower, 15, settings, "Test");
            // The witch's base row gives 15 at rarity 2 and fuse level 1; no crew member gives the mage's talent.
            Assert.Equal(30f, tower.Modifiers.GetSum(ModifierTypes.Effectiveness, 0f));
            Assert.Equal(0f, tower.Modifiers.GetSum(ModifierTypes.Range, 0f));
        }
        finally
        {
            // Destroyed in a finally block so that a failed assertion does not leave this core,
            // with its crew profile, behind for later tests.
            Engine.SceneObject.DestroyImmediate(root.Core.SceneObject);
        }
    }

    [Fact]
    public void Application_and_removal_are_logged_with_the_targets_values()
    {
        Entity caster = Anonymous();
        caster.Name = "Frost";
        Entity creep = Unit("creep");
        creep.Name = "Wolf";
        CombatLogger.Init();
        caster.CastAbility(creep, 16, Slow(1f), "DebuffApply");
        string applied = CombatLogger.Peek();
        // The target part of the line already shows 30, so the entry is written after the
        // modifiers have been applied.
        Assert.Contains("[ApplyAbility_16][(Tower)Frost -> (Creep)Wolf] :  id: 16, type: Debuff, ondead: Remove, modififers: ( MoveSpeedPercentReduction=30 ) Target:( MoveSpeedPercentReduction=30 ", applied);
        Assert.Contains("[Total slowdown][(Creep)Wolf] : entity: Wolf - total speed reduction:30", applied);
        // The last argument of CastAbility decides this: the cast tagged DebuffApply leaves out
        // the detailed block, while the one tagged Cast further down writes it.
        Assert.DoesNotContain("Ability cast.", applied);

        Run(creep, 1f, 0.5f);
        // The target's slowdown reads 0 here, so the removal is logged after the modifiers have
        // been taken off, together with the 1 second the ability lasted.
        Assert.Contains("[RemoveAbility_16][(Tower)Frost -> (Creep)Wolf] :  Time: 1,  Target:( MoveSpeedPercentReduction=0 ", CombatLogger.Peek());

        caster.CastAbility(creep, 17, Slow(1f), "Cast");
        // Both UNKNOWN entries come from missing values: the caster has no key to serve as a
        // source id, and Slow was called without a group.
        Assert.Contains("[Ability cast.][(Creep)Wolf] : \nCaster name-Frost\nTarget name-Wolf\nTarget DOTS: \nAbilitySourceID: UNKNOWN\nAbilityGroup: UNKNOWN\n", CombatLogger.Peek());
    }
}
