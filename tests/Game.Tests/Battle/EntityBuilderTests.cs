/*
 * Pins what the entity builder makes out of settings, cards, runes and a source entity: name,
 * view, flags, components and above all the list of stat modifiers. Some tests build whole
 * entities, others only the modifiers, and a few run both ways to hold them to the same result.
 * Library, log events and the player profile are reached by the builder without being passed in,
 * so tests that need them set them up first and those that hook or create a core undo it. Building
 * and starting are separate steps: a built entity has its parts, but components and abilities act
 * only after Start.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

public class EntityBuilderTests : CombatTest
{
    /// <summary>
    /// The plain record has no condition of rarity, foil or talent, so it serves as the base that
    /// conditional records are measured against.
    /// </summary>
    private static ModifierSettings Plain(ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None) =>
        new() { ModType = type, Value = value, Group = group };

    /// <summary>
    /// Gives 0 when the stat has no modifier. Tests that must tell a missing modifier from one with
    /// the value 0 look at GetValues or Count instead.
    /// </summary>
    private static float Sum(EntityModifiers stats, ModifierTypes type) => stats.GetSum(type, 0f);

    /// <summary>
    /// The builder finds the library by itself, which is why some callers drop the returned object.
    /// With no names it stays empty, so looking up a template fails and the view is a bare one.
    /// </summary>
    private static Library MakeLibrary(params string[] entityTemplates)
    {
        Library library = new SceneObject("library").AddComponent<Library>();
        library.EntityRoot = new SceneObject("entities").Transform;
        foreach (string name in entityTemplates)
        {
            SceneObject template = SceneObject.CreateTemplate(name);
            template.AddComponent<EntityView>();
            library.AddPrefabToLibrary(template);
        }
        return library;
    }

    [Fact]
    public void An_entity_is_built_with_its_view_name_stats_and_source_but_not_started()
    {
        Library library = MakeLibrary("gun_view");
        Entity spawner = Unit("wave_spawner", EntityFlags.Totem, register: false);
        // The name is made different from the key on purpose: the built entity carries its
        // source's name in brackets, not its key.
        spawner.Name = "wave_spawner_3";
        var settings = new EntitySettings { Key = "fire_tower", PrefabName = "gun_view", Flags = EntityFlags.Tower, ActiveModes = EntityActiveModes.Pause };

        Entity tower = EntityBuilder.Build(settings, 2, 1, spawner, null);

        Assert.Equal("fire_tower_" + tower.Id + "(wave_spawner_3)", tower.Name);
        Assert.Equal(tower.Name, tower.View.SceneObject.Name);
        Assert.Same(library.EntityRoot, tower.View.Transform.Parent);
        // The view stays inactive and the state None, because Build prepares the entity and leaves
        // starting it to the caller.
        Assert.False(tower.View.SceneObject.ActiveSelf);
        Assert.Same(tower, tower.View.Owner);
        Assert.Equal((2, 1, EntityFlags.Tower), (tower.Modifiers.Rarity, tower.Modifiers.FoilLevel, tower.Modifiers.Flags));
        Assert.Equal(EntityActiveModes.Pause, tower.ActiveModes);
        Assert.Same(spawner, tower.Source);
        Assert.Equal(EntityStates.None, tower.State);
    }

    [Fact]
    public void A_missing_template_gives_a_bare_view_and_the_library_logs_it()
    {
        MakeLibrary();
        var errors = new List<string>();
        void Listen(string message, string trace, EngineLogLevel level) => errors.Add(message);
        // The event is static, so the handler has to come off in the finally block even if an
        // assertion fails; otherwise it would go on collecting messages from other tests.
        EngineLog.MessageLogged += Listen;
        try
        {
            // An empty key counts as no key, so the name begins with the prefab name.
            Entity entity = EntityBuilder.Build(new EntitySettings { Key = "", PrefabName = "unknown_view" }, -1, -1, null, null);
            Assert.StartsWith("unknown_view_", entity.Name);
            Assert.Contains("EntityPrefab name: unknown_view is not loaded!!! We need to add wait logic!!!", errors);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
    }

    /// <summary>
    /// Each record adds a different power of ten, so the sum shows which ones took part: 111 is all
    /// three. Rarity 3 with foil 0 gives 101, which means that a record for rarity 2 needs exactly
    /// 2 and is not a minimum.
    /// </summary>
    [Theory]
    // rarity, foil level → damage from the rarity and foil records
    [InlineData(-1, -1, 1f)]
    [InlineData(2, -1, 11f)]
    [InlineData(3, 0, 101f)]
    [InlineData(2, 0, 111f)]
    public void Rarity_and_foil_records_apply_only_at_their_level(int rarity, int foil, float damage)
    {
        var settings = new EntitySettings
        {
            Key = "gun",
            Modifiers =
            [
                Plain(ModifierTypes.Damage, 1f),
                new RarityModifierSettings { ModType = ModifierTypes.Damage, Value = 10f, Rarity = 2 },
                new FoilModifierSettings { ModType = ModifierTypes.Damage, Value = 100f, FoilLevel = 0 },
            ],
        };
        Assert.Equal(damage, Sum(EntityBuilder.Build(settings, rarity, foil, null, null).Modifiers, ModifierTypes.Damage));
        // The form that builds only modifiers has to agree with the full build, or stats shown for
        // a card would differ from those in battle.
        Assert.Equal(damage, Sum(EntityBuilder.BuildEntityModifiers(settings, rarity, foil, null), ModifierTypes.Damage));
    }

    [Fact]
    public void Modifiers_from_the_source_are_scaled_or_copied_by_group()
    {
        Entity source = Unit("tower", EntityFlags.Tower, register: false);
        // The two upgrade modifiers are kept apart by a damage of 5 in another group, so the test
        // sees both the filter by group and the order of the copies.
        source.Modifiers.Add(ModifierTypes.Range, 40f, ModifierGroups.None);
        Modifier upgrade1 = source.Modifiers.Add(ModifierTypes.Damage, 3f, ModifierGroups.UpgradeSum);
        source.Modifiers.Add(ModifierTypes.Damage, 5f, ModifierGroups.None);
        Modifier upgrade2 = source.Modifiers.Add(ModifierTypes.Damage, 4f, ModifierGroups.UpgradeSum);
        var settings = new EntitySettings
        {
            Key = "shell",
            ModifiersFromSource =
            [
                Plain(ModifierTypes.Range, 0.5f),
                Plain(ModifierTypes.Damage, 1f, ModifierGroups.UpgradeSum),
                Plain(ModifierTypes.FireRate, 1f, ModifierGroups.AbilitySum),
            ],
        };

        // A record without a group multiplies the source's stat: 40 × 0.5 = 20. One with the group
        // UpgradeSum copies each source modifier of that type and group, so 3 and 4 arrive as two
        // entries and the 5 is left out. The fire rate record finds nothing in the source and adds
        // nothing.
        EntityModifiers built = EntityBuilder.Build(settings, null, source).Modifiers;
        Modifier[] mods = built.ToArray();
        Assert.Equal([(ModifierTypes.Range, 20f, ModifierGroups.None), (ModifierTypes.Damage, 3f, ModifierGroups.UpgradeSum), (ModifierTypes.Damage, 4f, ModifierGroups.UpgradeSum)],
            mods.Select(m => (m.ModifierType, m.Value, m.Group)));
        // The copies must be new objects, since a modifier shared with the source could be changed
        // or removed through either entity.
        Assert.DoesNotContain(upgrade1, mods);
        Assert.DoesNotContain(upgrade2, mods);

        // Without a source nothing is copied; alternative source stats stand in for a source.
        Assert.Equal(0, EntityBuilder.Build(settings, null, null).Modifiers.Count);
        var alternative = new EntityModifiers(EntityFlags.Tower, -1, -1, null);
        alternative.Add(ModifierTypes.Range, 10f, ModifierGroups.None);
        // Both a source and alternative stats are given, and the alternative wins: 10 × 0.5 = 5,
        // where the source would have given 20.
        Assert.Equal(5f, Sum(EntityBuilder.Build(settings, -1, -1, source, alternative).Modifiers, ModifierTypes.Range));
    }

    [Fact]
    public void Components_and_abilities_come_in_the_settings_order_and_start_with_the_entity()
    {
        var log = new EventLog();
        var buff = new AbilitySettings { AbilityType = AbilityTypes.Buff, Modifiers = [Plain(ModifierTypes.Damage, 2f)] };
        var settings = new EntitySettings
        {
            Key = "totem",
            Components =
            [
                new ProbeSettings { Label = "a", Log = log },
                new ProbeSettings { Label = "off", Log = log, Exists = false },
                new ProbeSettings { Label = "b", Log = log },
            ],
            Abilities = [buff],
        };

        Entity entity = EntityBuilder.Build(settings, -1, -1, null, null);
        Ability ability = entity.GetAbilities().Single();
        // Before Start the ability already knows its caster but has no owner and an id of 0, so
        // its damage bonus of 2 does not count yet.
        Assert.Equal((0L, (Entity?)null), (ability.Id, ability.Owner));
        Assert.Same(entity, ability.Caster);
        Assert.Equal(0f, Sum(entity.Modifiers, ModifierTypes.Damage));

        entity.Start(Vector3.Zero, false);
        // The component with Exists set to false is never created, so it leaves no line; the
        // others start in the order of the settings.
        Assert.Equal(["a.start", "b.start"], log.Lines);
        Assert.Same(entity, ability.Owner);
        Assert.Equal(2f, Sum(entity.Modifiers, ModifierTypes.Damage));
    }

    [Fact]
    public void Extra_modifiers_use_the_sources_rarity_and_foil()
    {
        Entity source = Unit("tower", EntityFlags.Tower, register: false);
        source.Modifiers.Rarity = 4;
        source.Modifiers.FoilLevel = 1;
        // This overload is given no rarity or foil level and takes 4 and 1 from the source. The
        // rarity record matches and adds 7, while the foil record for level 0 does not match level
        // 1; if it did, the range would be 8.
        Entity built = EntityBuilder.Build(new EntitySettings { Key = "x" },
            [new RarityModifierSettings { ModType = ModifierTypes.Range, Value = 7f, Rarity = 4 }, new FoilModifierSettings { ModType = ModifierTypes.Range, Value = 1f, FoilLevel = 0 }],
            source);
        Assert.Equal((4, 1), (built.Modifiers.Rarity, built.Modifiers.FoilLevel));
        Assert.Equal(7f, Sum(built.Modifiers, ModifierTypes.Range));
    }

    [Fact]
    public void A_card_builds_its_entity_with_fuse_level_and_runes()
    {
        // The first rune slot is null, as for an empty slot, and must be passed over without
        // stopping the runes after it.
        var card = new TestCard(new MagicCardType("aim_magic", "placeholder_magic", 9100), rarity: 3, fuseLevel: 0,
            runes: [null, new ActiveRune { CardTypeId = "damage_tower_rune3", Rarity = 2 }, new ActiveRune { CardTypeId = "taunt_tower_rune5", Rarity = 4 }]);
        Entity entity = EntityBuilder.Build(card);

        Assert.Equal("placeholder_magic", entity.Key);
        Assert.Equal(3, entity.Modifiers.Rarity);
        // The fuse level is added whatever it is, also 0.
        Assert.Equal([0f], entity.Modifiers.GetValues(ModifierTypes.FuseLevel));
        Assert.Equal(15f, Sum(entity.Modifiers, ModifierTypes.DamagePercentBonus));
        Assert.Equal(200f, Sum(entity.Modifiers, ModifierTypes.AttackPriority));
        Assert.Equal(15f, Sum(entity.Modifiers, ModifierTypes.MaxHPPercentBonus));
        Assert.NotNull(entity.GetComponent<StateSwitcherComponent>());

        // A card type that has no entity makes Build throw. The error names the card, and the text
        // is compared whole.
        var notAnEntity = new TestCard(new CardType("gold_pack", 9101));
        var error = Assert.Throws<InvalidOperationException>(() => EntityBuilder.Build(notAnEntity));
        Assert.Equal("Instance of card gold_packpassed to Build", error.Message);
    }

    [Fact]
    public void Stand_alone_card_stats_add_a_fuse_level_only_above_zero()
    {
        // Here a fuse level of 0 adds no modifier, unlike the build from a card above, which adds
        // one with the value 0. Code that asks whether the modifier exists sees the difference.
        EntityModifiers unfused = EntityBuilder.BuildEntityModifiers("witch_crew", 0, 2, 0, null);
        Assert.Empty(unfused.GetValues(ModifierTypes.FuseLevel));
        // The rune has rarity 5, but the stats keep the card's rarity of 2: the rune's rarity only
        // selects its own entries.
        EntityModifiers fused = EntityBuilder.BuildEntityModifiers(new TestCard(SettingsStorage.GetCardType("witch_crew")!, rarity: 2, fuseLevel: 7,
            runes: [new ActiveRune { CardTypeId = "damage_tower_rune1", Rarity = 5 }]));
        Assert.Equal([7f], fused.GetValues(ModifierTypes.FuseLevel));
        Assert.Equal(30f, Sum(fused, ModifierTypes.DamagePercentBonus));
        Assert.Equal(2, fused.Rarity);

        // Both sides have the same numbers and differ only in the rune, so its bonus is reported
        // with the higher value on the other side, and the equal fuse levels are left out of the
        // list.
        var diff = EntityBuilder.GetCardDiff("witch_crew", 1, 2, 0, null, 1, 2, 0, [new ActiveRune { CardTypeId = "damage_tower_rune3", Rarity = 6 }]);
        Assert.Contains(diff, d => d.Type == ModifierTypes.DamagePercentBonus && d.OtherValue > d.Value);
        Assert.DoesNotContain(diff, d => d.Type == ModifierTypes.FuseLevel);
    }

    /// <summary>
    /// The same kind of foil record is placed in both spots to show the difference: in the settings
    /// it is ignored, so hit points are 100 and not 150, while among the extra modifiers it counts
    /// and gives a move speed of 3.
    /// </summary>
    [Fact]
    public void Wave_stats_apply_extra_modifiers_at_foil_level_zero_and_never_the_settings_foil_records()
    {
        var settings = new EntitySettings
        {
            Key = "creep",
            Modifiers = [new FoilModifierSettings { ModType = ModifierTypes.MaxHP, Value = 50f, FoilLevel = 0 }, Plain(ModifierTypes.MaxHP, 100f)],
        };
        EntityModifiers wave = EntityBuilder.BuildWaveEntityModifiers(5, settings, [new FoilModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 3f, FoilLevel = 0 }]);
        Assert.Equal(100f, Sum(wave, ModifierTypes.MaxHP));
        Assert.Equal(3f, Sum(wave, ModifierTypes.MoveSpeed));
        // The first argument ends up as the fuse level, and as with stand-alone stats a 0 adds no
        // modifier.
        Assert.Equal([5f], wave.GetValues(ModifierTypes.FuseLevel));
        Assert.Empty(EntityBuilder.BuildWaveEntityModifiers(0, settings, null).GetValues(ModifierTypes.FuseLevel));

        var source = new EntityModifiers(EntityFlags.Totem, 3, 1, null);
        source.Add(ModifierTypes.Range, 8f, ModifierGroups.None);
        var spawned = new EntitySettings { Key = "spawn", ModifiersFromSource = [Plain(ModifierTypes.Range, 1f)] };
        EntityModifiers fromSource = EntityBuilder.BuildWaveEntityModifiers(spawned, null, source);
        // A wave entity made from source stats takes over their rarity of 3 but not their foil
        // level of 1, which stays at -1.
        Assert.Equal((3, -1, 8f), (fromSource.Rarity, fromSource.FoilLevel, Sum(fromSource, ModifierTypes.Range)));
    }

    /// <summary>
    /// The card names its universal stat through a record of type None whose value is the number of
    /// another stat type. The rune's universal entry reads that number and adds its 6 there. With 0
    /// no damage is added, but the rune's other entry, 2 for the upgrade level, still arrives.
    /// </summary>
    [Theory]
    // universal stat of the card (as a type number), rune → damage added
    [InlineData((int)ModifierTypes.Damage, 6f)]
    [InlineData(0, 0f)]
    public void A_universal_rune_entry_raises_the_stat_the_card_names(int universal, float damage)
    {
        var card = new EntitySettings { Key = "gun", Modifiers = [Plain(ModifierTypes.None, universal)] };
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(card, -1, -1, null);
        EntityBuilder.AddRune(stats, "upgrade_tower_rune4", 3);
        Assert.Equal(damage, Sum(stats, ModifierTypes.Damage));
        Assert.Equal(2f, Sum(stats, ModifierTypes.MaxUpgradeLevel));
    }

    /// <summary>
    /// Both overloads of AddRune, for stats and for an entity, get the same bad id. Each must log
    /// one error, which makes two, and neither may throw or add a modifier.
    /// </summary>
    [Theory]
    // a rune id no card type names, one of a card that builds no entity, and none at all
    [InlineData("no_such_rune")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_rune_is_logged_as_an_error_and_adds_nothing(string? runeId)
    {
        using var capture = new LogCapture();
        Entity tower = MakeEntity("tower", EntityFlags.Tower);
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(new EntitySettings { Key = "gun" }, -1, -1, null);
        EntityBuilder.AddRune(stats, runeId, 3);
        EntityBuilder.AddRune(tower, runeId, 3);
        Assert.Equal((0, 0), (stats.Count, tower.Modifiers.Count));
        Assert.Equal(2, capture.Records.Count(r => r.Level == OstrelLog.LogLevel.Error && r.Line.Contains("unknown rune")));
    }

    /// <summary>
    /// The rune's flags are joined to those already there, so Tower is kept. Its modifiers all go
    /// into the group RuneSum, which keeps them apart from other sources of the same stat.
    /// </summary>
    [Fact]
    public void A_rune_adds_its_flags_and_only_the_entries_of_its_rarity()
    {
        EntitySettings rune = SettingsStorage.GetEntitySettings("airoccupier_tower_rune")!;
        var stats = new EntityModifiers(EntityFlags.Tower, -1, -1, null);
        Assert.Equal(EntityFlags.Tower, stats.Flags);
        EntityBuilder.AddRune(stats, rune, 3);
        Assert.Equal(EntityFlags.Tower | EntityFlags.AirOccupier, stats.Flags);
        Assert.Equal(8f, Sum(stats, ModifierTypes.DamagePercentBonus));
        Assert.All(stats, m => Assert.Equal(ModifierGroups.RuneSum, m.Group));

        // Below the first rarity of its ladder a rune gives nothing but its flags.
        var low = new EntityModifiers(EntityFlags.Tower, -1, -1, null);
        EntityBuilder.AddRune(low, rune, 0);
        Assert.Equal(0, low.Count);
    }

    /// <summary>
    /// Records tied to talents are skipped while no profile is loaded, so building stats without a
    /// player works and gives an empty list. The profile is read through the static Core, which is
    /// why the test has to create a core and tear it down.
    /// </summary>
    [Fact]
    public void Ship_crew_and_cabin_records_need_a_loaded_profile()
    {
        ModifierSettings[] records =
        [
            new TalentModifierSettings { ModType = ModifierTypes.MoveSpeedPercentBonus, Value = 2f, ShipTalentType = ShipTalentType.ReturnLumenSpeed },
            new CrewMemberModifierSettings { ModType = ModifierTypes.Effectiveness, Value = 2f, CrewMemberTalentType = CrewMemberTalentType.WitchEffectiveness },
            new CabinModifierSettings { ModType = ModifierTypes.UsePricePercentReduction, Value = 1f, CabinTalentType = CabinTalentType.DecreaseTowersPrice },
        ];
        var settings = new EntitySettings { Key = "gun", Modifiers = records };
        Assert.Equal(0, EntityBuilder.BuildEntityModifiers(settings, -1, -1, null).Count);

        using var root = new Game.Tests.Shell.BareRoot();
        Core core = root.Core;
        var profile = new PlayerProfile();
        core.SetPlayerProfile(profile);
        try
        {
            // A talent at bonus 0 still adds its modifier (of value 0); crew and cabin bonuses of 0 add nothing.
            EntityModifiers stats = EntityBuilder.BuildEntityModifiers(settings, -1, -1, null);
            Assert.Equal([(ModifierTypes.MoveSpeedPercentBonus, 0f)], stats.Select(m => (m.ModifierType, m.Value)));

            // Stats are calculated when they are built, so a raised talent level shows only in a
            // new build and not in the list made before.
            profile.ShipManager.GetTalentState(ShipTalentType.ReturnLumenSpeed).Level = 3;
            Assert.Equal(12f, Sum(EntityBuilder.BuildEntityModifiers(settings, -1, -1, null), ModifierTypes.MoveSpeedPercentBonus));
        }
        finally
        {
            // Destroying the core's object clears the static profile, which the line after the
            // block confirms; left in place, it would change the stats in other tests.
            SceneObject.DestroyImmediate(root.Core.SceneObject);
        }
        Assert.Null(Core.PlayerProfile);
    }

    [Fact]
    public void A_name_without_key_comes_from_the_view()
    {
        Entity entity = EntityBuilder.Build(new EntitySettings { PrefabName = "lumen" }, -1, -1, null, null);
        Assert.Equal("lumen_" + entity.Id, entity.Name);
    }

    /// <summary>
    /// The list of components holds one kind to keep, two to drop and a null, so the filter has to
    /// cope with gaps as well as unwanted kinds.
    /// </summary>
    [Fact]
    public void Placeholder_settings_keep_only_the_timing_movement_and_group_components()
    {
        var timing = new StateSwitcherSettings { AliveDuration = -1f };
        var real = new EntitySettings
        {
            Key = "fast_creep",
            PrefabName = "fast_creep",
            Flags = EntityFlags.Creep | EntityFlags.Ground,
            Groups = EntityGroups.Ground,
            FuseSettings = new FuseSettings(),
            Modifiers = [Plain(ModifierTypes.MoveSpeed, 30f)],
            ModifiersFromSource = [],
            Abilities = [new AbilitySettings()],
            Components = [new HealthComponentSettings(), timing, null!, new OnTargetHitDamagerSettings()],
        };
        EntitySettings placeholder = EntityBuilder.GetEntityPlaceholderSettings(real);
        Assert.Equal(("fast_creep", "fast_creep"), (placeholder.Key, placeholder.PrefabName));
        // The placeholder keeps the real flags and gains one more, so checks for creep or ground
        // still hold, while its groups are cleared.
        Assert.Equal(EntityFlags.Creep | EntityFlags.Ground | EntityFlags.Placeholder, placeholder.Flags);
        Assert.Equal(EntityActiveModes.StartAndPause, placeholder.ActiveModes);
        // The modifier lists are the same objects as in the real settings, so changing them
        // through the placeholder would change the real entity too. Only the settings object
        // around them is new on each call.
        Assert.Same(real.Modifiers, placeholder.Modifiers);
        Assert.Same(real.ModifiersFromSource, placeholder.ModifiersFromSource);
        Assert.Equal([timing], placeholder.Components);
        Assert.Null(placeholder.Abilities);
        Assert.Null(placeholder.FuseSettings);
        Assert.Equal(EntityGroups.None, placeholder.Groups);
        Assert.NotSame(placeholder, EntityBuilder.GetEntityPlaceholderSettings(real));
    }

    [Fact]
    public void A_boss_aura_preview_adds_exactly_its_fuse_level()
    {
        var target = new EntityModifiers(EntityFlags.Creep, -1, -1, null);
        // The aura has a damage record and a rune comes with it, yet neither reaches the target:
        // the fuse level of 12 is the single modifier added.
        EntityBuilder.ApplayBossAura(new EntitySettings { Modifiers = [Plain(ModifierTypes.Damage, 50f)] }, 12, [new ActiveRune { CardTypeId = "damage_tower_rune1" }], target);
        Assert.Equal([(ModifierTypes.FuseLevel, 12f)], target.Select(m => (m.ModifierType, m.Value)));

        var diff = EntityBuilder.TestApplayBossAuraDiff("witch_crew", 12, null);
        Assert.Contains(diff, d => d.Type == ModifierTypes.FuseLevel && d.OtherValue == 12f);
    }

    [Fact]
    public void A_light_projectile_starts_at_the_next_muzzle_and_looks_where_the_shooter_aimed()
    {
        // The muzzle stands 10 above the ground and the tower aims level along the x axis, while
        // the creep stands on the ground. The aimed direction and the direction to the creep are
        // therefore not the same, and the test can tell which one the projectile takes.
        Entity tower = Unit("tower", EntityFlags.Tower, register: false);
        var muzzle = new SceneObject("muzzle", tower.View.Transform);
        muzzle.Transform.Position = new Vector3(0, 10, 0);
        tower.View.ShooterTransform = muzzle.Transform;
        // A view without a yaw node is aimed at once and records the point.
        Assert.True(tower.View.AimAtTarget(new Vector3(100, 10, 0), false, 0.1f));
        Entity creep = Unit("creep", position: new Vector3(100, 0, 0));

        BulletEntity bullet = EntityBuilder.BuildTargetBulletEntity(new BulletEntitySettings { PrefabName = "shell", Speed = 100f, FlyType = MoveTypes.Move },
            "gun", tower, creep, creep.View.MainTransform);
        Assert.Equal(BulletEntityState.Start, bullet.State);
        Assert.Equal(BulletEntityState.Start, bullet.View!.State);
        Assert.True(bullet.View.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 10, 0), bullet.View.MainTransform.Position);
        // Along the aimed direction the product is 1. Pointing from the muzzle down to the creep
        // would give about 0.995, which fails at four decimals.
        Assert.Equal(1f, Vector3.Dot(bullet.View.MainTransform.Forward, Vector3.UnitX), 4);
        Assert.Same(creep, bullet.Target);
        // The projectile is turned by the aim but flies for the creep: its target position is the
        // creep's own, on the ground.
        Assert.Equal(creep.Position, bullet.TargetPosition);
    }
    /// <summary>
    /// The types are wrapped in functions, so each is created inside its own test run and not while
    /// the list of cases is put together.
    /// </summary>
    public static TheoryData<string, Func<CardType>> CardsThatBuildNothing => new()
    {
        { "a card type of no entity", () => new CardType("plain_card", 9001) },
        { "an entity card type whose entity record is missing", () => new TowerCardType("ghost_tower", "no_such_entity_record", 9002) },
        { "an entity card type without an entity id", () => new EntityCardType("idless_card", null, 9003) },
    };

    /// <summary>
    /// In a battle a card that builds nothing must not stop the game, so TryBuild logs it and
    /// returns null, while Build throws for the same card. Callers of TryBuild have to handle the
    /// null.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardsThatBuildNothing))]
    public void A_card_that_builds_no_entity_is_logged_and_builds_nothing_in_a_battle(string what, Func<CardType> type)
    {
        var card = new TestCard(type());
        Assert.False(EntityBuilder.BuildsEntity(card), what);

        // The capture starts after the BuildsEntity check, so the error line found below was
        // written by TryBuild.
        using var log = new LogCapture();
        Assert.Null(EntityBuilder.TryBuild(card));

        Assert.Contains(log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Session), line => line.Contains(card.CardType.Id, StringComparison.Ordinal));
        // The plain build keeps its error for code that must not meet such a card.
        Assert.Equal("Instance of card " + card.CardType.Id + "passed to Build", Assert.Throws<InvalidOperationException>(() => EntityBuilder.Build(card)).Message);
    }

    [Fact]
    public void A_card_whose_entity_record_exists_is_built_by_the_battle_form_too()
    {
        // An empty library is enough here, as the test looks at key, rarity and fuse level and not
        // at the view.
        MakeLibrary();
        CardType tower = SettingsStorage.GetCardType("tooth_tower")!;
        var card = new TestCard(tower, rarity: 1, fuseLevel: 3);

        Entity? built = EntityBuilder.TryBuild(card);

        Assert.NotNull(built);
        Assert.Equal(("tooth_tower", 1, 3f), (built.Key, built.Modifiers.Rarity, built.Modifiers.GetValue(ModifierTypes.FuseLevel)));
    }
}
