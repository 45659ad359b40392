/*
 * Pins the settings records of six utility entities, looked up by id through
 * SettingsStorage.GetEntitySettings, and then builds each one into a live entity. The first theory
 * compares what the records have in common, the facts go into the components and modifiers
 * peculiar to some of them, and the last theory passes the records to EntityBuilder inside a test
 * world. Components are often read by index, so their order in a record is part of what is
 * checked.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The battle's utility entities: route markers, the test maps' tower builder and the aiming ghosts.</summary>
public class MainEntityRecordTests
{
    private const EntityFlags GroundPlaceholder = EntityFlags.Ground | EntityFlags.Placeholder;
    private const EntityFlags TowerPlaceholder = EntityFlags.Tower | EntityFlags.Placeholder;

    /// <summary>
    /// Each row gives id, view, flags, active modes and component count. Id and view may differ:
    /// tower_spawner is drawn with the lumen view, and placeholder_build_tower with that of
    /// placeholder_tower.
    /// </summary>
    [Theory]
    [InlineData("lumen_mine", "lumen_mine", EntityFlags.Ground, EntityActiveModes.Normal, 3)]
    [InlineData("path_hint", "path_hint", GroundPlaceholder, EntityActiveModes.Normal, 2)]
    [InlineData("tower_spawner", "lumen", GroundPlaceholder, EntityActiveModes.Normal, 2)]
    [InlineData("placeholder_tower", "placeholder_tower", TowerPlaceholder, EntityActiveModes.StartAndPause, 2)]
    [InlineData("placeholder_build_tower", "placeholder_tower", TowerPlaceholder, EntityActiveModes.StartAndPause, 3)]
    [InlineData("placeholder_magic", "placeholder_magic", EntityFlags.Magic | EntityFlags.Placeholder, EntityActiveModes.StartAndPause, 1)]
    public void Each_utility_record_has_its_view_flags_modes_and_components(string id, string view, EntityFlags flags, EntityActiveModes modes, int components)
    {
        EntitySettings settings = SettingsStorage.GetEntitySettings(id)!;

        Assert.Equal((id, view, flags, modes), (settings.Key, settings.PrefabName, settings.Flags, settings.ActiveModes));
        Assert.Equal(components, settings.Components!.Length);
        // The state switcher has to be the first component in each of these records; inserting
        // another one before it fails here.
        StateSwitcherSettings timing = Assert.IsType<StateSwitcherSettings>(settings.Components[0]);
        // Alive until removed; only the spell marker stays dead once the deck marks a tile invalid.
        Assert.Equal((0f, -1f, id == "placeholder_magic" ? -1f : 0f, 0f), (timing.SpawnDuration, timing.AliveDuration, timing.DeadDuration, timing.DespawnDuration));
        Assert.Null(settings.GenerationSettings);
        Assert.Null(settings.FuseSettings);
        Assert.Null(settings.Icon);
        // Groups is compared as a number, so the check is that no group bit is set at all.
        Assert.Equal(0, (int)settings.Groups);
        Assert.False(settings.AlreadyKnown);
    }

    [Fact]
    public void The_tower_ghosts_copy_the_towers_stats_and_the_build_ghost_previews_one_upgrade_level()
    {
        EntitySettings tower = SettingsStorage.GetEntitySettings("placeholder_tower")!;
        EntitySettings build = SettingsStorage.GetEntitySettings("placeholder_build_tower")!;
        // The order matters, because both comparisons below are made element by element against
        // the records' rows.
        ModifierTypes[] copied = [ModifierTypes.Range, ModifierTypes.Damage, ModifierTypes.FireRate, ModifierTypes.Cooldown, ModifierTypes.Effectiveness, ModifierTypes.Duration];

        Assert.Equal(copied, tower.ModifiersFromSource!.Select(m => m.ModType));
        // The build ghost has the same six rows and then MaxUpgradeLevel as a seventh, so a stat
        // added to one ghost's list must be added to the other's too.
        Assert.Equal([.. copied, ModifierTypes.MaxUpgradeLevel], build.ModifiersFromSource!.Select(m => m.ModType));
        Assert.All(build.ModifiersFromSource!, m => Assert.Equal(1f, m.Value));
        // Single also requires that the tower ghost has exactly one modifier of its own, beside
        // those it copies from the source.
        Assert.Equal(10f, Assert.Single(tower.Modifiers!).Value);
        Assert.IsType<HighlightComponentSettings>(tower.Components![1]);
        // The build ghost's highlight sits at the same index but sets no radius; null here is
        // distinct from a radius of zero.
        Assert.Null(((HighlightComponentSettings)build.Components![1]).Radius);
        UpgradeComponentSettings upgrade = Assert.IsType<UpgradeComponentSettings>(build.Components[2]);
        Assert.Equal((0, null), (upgrade.StartLevel, upgrade.Modifiers));
    }

    [Fact]
    public void The_tower_builder_adds_fuse_level_and_upgrade_levels_and_has_no_stats_of_its_own()
    {
        EntitySettings spawner = SettingsStorage.GetEntitySettings("tower_spawner")!;

        // The spawner's own list must be null, not empty; the two rows checked next belong to its
        // component's AddModifiers and not to the spawner itself.
        Assert.Null(spawner.Modifiers);
        var adds = Assert.IsType<TowerSpawnerComponentSettings>(spawner.Components![1]).AddModifiers!;
        Assert.Equal([(ModifierTypes.FuseLevel, 40f), (ModifierTypes.MaxUpgradeLevel, 7f)], adds.Select(m => (m.ModType, m.Value)));
        EntitySettings hint = SettingsStorage.GetEntitySettings("path_hint")!;
        Assert.Equal((ModifierTypes.MoveSpeed, 260f), (hint.Modifiers![0].ModType, hint.Modifiers[0].Value));
        Assert.Equal(MoveTypes.Go, Assert.IsType<MoveComponentSettings>(hint.Components![1]).MoveType);
    }

    [Fact]
    public void The_lumen_mine_lays_out_pieces_that_creeps_carry_and_that_walk_or_fly_home()
    {
        EntitySettings mine = SettingsStorage.GetEntitySettings("lumen_mine")!;
        Assert.Equal([(ModifierTypes.Range, 40f)], mine.Modifiers!.Select(m => (m.ModType, m.Value)));
        Assert.Equal(MoveTypes.Go, Assert.IsType<MoveComponentSettings>(mine.Components![1]).MoveType);
        // Index 2 is the third and last component, after the state switcher and the mover, which
        // agrees with the count of 3 in the first theory.
        LumenMineComponentSettings layout = Assert.IsType<LumenMineComponentSettings>(mine.Components[2]);
        Assert.Equal(20, layout.LumenCount);
        EntityFilterSettings takers = layout.FilterSettings!;
        // A taker must be a creep, must not be a placeholder and must be able to carry lumen; the
        // next check narrows this to the Alive state.
        Assert.Equal((EntityFlags.Creep, EntityFlags.Placeholder, true), (takers.ContainsFlags, takers.NotContainsFlags, takers.CanCarryLumen));
        Assert.Equal([EntityStates.Alive], takers.States);

        EntitySettings piece = layout.LumenEntitySettings!;
        // The layout has to return the very piece it holds, not an equal copy, and nothing besides
        // it.
        Assert.Same(piece, Assert.Single(layout.GetEntitySettings()!));
        // The piece has no key: it is reached through the mine's layout and not by an id of its
        // own.
        Assert.Equal(("lumen", (string?)null, EntityFlags.Ground | EntityFlags.Resource), (piece.PrefabName, piece.Key, piece.Flags));
        // The talent row comes first, and the plain rows are compared from index 1 on, so moving
        // it would break both checks.
        TalentModifierSettings talent = Assert.IsType<TalentModifierSettings>(piece.Modifiers![0]);
        Assert.Equal((ModifierTypes.MoveSpeedPercentBonus, 2f, ShipTalentType.ReturnLumenSpeed), (talent.ModType, talent.Value, talent.ShipTalentType));
        Assert.Equal([(ModifierTypes.MoveSpeed, 16f), (ModifierTypes.Range, 40f)], piece.Modifiers[1..].Select(m => (m.ModType, m.Value)));
        Assert.Equal(3, piece.Components!.Length);
        LumenComponentSettings lumen = Assert.IsType<LumenComponentSettings>(piece.Components[2]);
        Assert.Equal((1, 5f, 20f), (lumen.PlayerDamage, lumen.TeleportMoveSpeed, lumen.TeleportTime));
        Assert.Equal((EntityFlags.Creep, true), (lumen.FilterSettings!.ContainsFlags, lumen.FilterSettings.CanCarryLumen));
        Assert.Equal((ModifierTypes.MoveSpeed, 60f), (lumen.AdditionalMod!.ModType, lumen.AdditionalMod.Value));
        // The test maps' tower builder shares the piece's view template.
        Assert.Equal(piece.PrefabName, SettingsStorage.GetEntitySettings("tower_spawner")!.PrefabName);
    }

    [Theory]
    [InlineData("lumen_mine")]
    [InlineData("path_hint")]
    [InlineData("tower_spawner")]
    [InlineData("placeholder_tower")]
    [InlineData("placeholder_build_tower")]
    [InlineData("placeholder_magic")]
    public void Every_utility_record_builds_into_an_entity_with_its_components_in_order(string id)
    {
        // The world is created before the entity is built and disposed when the test ends, so each
        // row starts with a world of its own.
        using var world = Engine.World.CreateForTests();
        EntitySettings settings = SettingsStorage.GetEntitySettings(id)!;
        Entity entity = EntityBuilder.Build(settings, null, null);
        Assert.Equal(id, entity.Key);
        Assert.IsType<StateSwitcherComponent>(entity.GetComponent<StateSwitcherComponent>());
        // The expectation is read from the record, so one body serves all the rows: lumen_mine and
        // path_hint list a mover and must get one, while the other four must have none. The next
        // line works the same way, and there only lumen_mine expects the component.
        Assert.Equal(settings.Components!.Any(c => c is MoveComponentSettings), entity.Mover is not null);
        Assert.Equal(settings.Components!.Any(c => c is LumenMineComponentSettings), entity.GetComponent<LumenMineComponent>() is not null);
    }
}
