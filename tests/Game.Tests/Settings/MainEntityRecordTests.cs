using Korv;

namespace Game.Tests.Settings;

/// <summary>The battle's utility entities: route markers, the test maps' tower builder and the aiming ghosts.</summary>
public class MainEntityRecordTests
{
    private const EntityFlags GroundPlaceholder = EntityFlags.Ground | EntityFlags.Placeholder;
    private const EntityFlags TowerPlaceholder = EntityFlags.Tower | EntityFlags.Placeholder;

    [Theory]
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
        StateSwitcherSettings timing = Assert.IsType<StateSwitcherSettings>(settings.Components[0]);
        // Alive until removed; only the spell marker stays dead once the deck marks a tile invalid.
        Assert.Equal((0f, -1f, id == "placeholder_magic" ? -1f : 0f, 0f), (timing.SpawnDuration, timing.AliveDuration, timing.DeadDuration, timing.DespawnDuration));
        Assert.Null(settings.GenerationSettings);
        Assert.Null(settings.FuseSettings);
        Assert.Null(settings.Icon);
        Assert.Equal(0, (int)settings.Groups);
        Assert.False(settings.AlreadyKnown);
    }

    [Fact]
    public void The_tower_ghosts_copy_the_towers_stats_and_the_build_ghost_previews_one_upgrade_level()
    {
        EntitySettings tower = SettingsStorage.GetEntitySettings("placeholder_tower")!;
        EntitySettings build = SettingsStorage.GetEntitySettings("placeholder_build_tower")!;
        ModifierTypes[] copied = [ModifierTypes.Range, ModifierTypes.Damage, ModifierTypes.FireRate, ModifierTypes.Cooldown, ModifierTypes.Effectiveness, ModifierTypes.Duration];

        Assert.Equal(copied, tower.ModifiersFromSource!.Select(m => m.ModType));
        Assert.Equal([.. copied, ModifierTypes.MaxUpgradeLevel], build.ModifiersFromSource!.Select(m => m.ModType));
        Assert.All(build.ModifiersFromSource!, m => Assert.Equal(1f, m.Value));
        Assert.Equal(10f, Assert.Single(tower.Modifiers!).Value);
        Assert.IsType<HighlightComponentSettings>(tower.Components![1]);
        Assert.Null(((HighlightComponentSettings)build.Components![1]).Radius);
        UpgradeComponentSettings upgrade = Assert.IsType<UpgradeComponentSettings>(build.Components[2]);
        Assert.Equal((0, null), (upgrade.StartLevel, upgrade.Modifiers));
    }

    [Fact]
    public void The_tower_builder_adds_fuse_level_and_upgrade_levels_and_has_no_stats_of_its_own()
    {
        EntitySettings spawner = SettingsStorage.GetEntitySettings("tower_spawner")!;

        Assert.Null(spawner.Modifiers);
        var adds = Assert.IsType<TowerSpawnerComponentSettings>(spawner.Components![1]).AddModifiers!;
        Assert.Equal([(ModifierTypes.FuseLevel, 40f), (ModifierTypes.MaxUpgradeLevel, 7f)], adds.Select(m => (m.ModType, m.Value)));
        EntitySettings hint = SettingsStorage.GetEntitySettings("path_hint")!;
        Assert.Equal((ModifierTypes.MoveSpeed, 260f), (hint.Modifiers![0].ModType, hint.Modifiers[0].Value));
        Assert.Equal(MoveTypes.Go, Assert.IsType<MoveComponentSettings>(hint.Components![1]).MoveType);
    }
}
