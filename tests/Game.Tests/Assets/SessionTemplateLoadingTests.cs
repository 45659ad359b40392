/*
 * Exercises the phased loading of a battle's entity templates, and the loading of a single entity
 * on request. Each test builds a SessionResourceManager over a small level, starts a load and asks
 * the static Library which prefabs are registered. The callbacks have to run before the loading
 * call returns, so the asserts follow directly without waiting.
 */
using Engine;
using Korv;

namespace Game.Tests.Assets;

/// <summary>The battle's entity templates: each loading phase registers its entities' generated templates with the library at once.</summary>
public sealed class SessionTemplateLoadingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists when the template
    /// library is created.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    public SessionTemplateLoadingTests() => TemplateGenerator.CreateLibrary();

    public void Dispose() => GC.SuppressFinalize(this);

    private static SpawnWaves Wave(string entity) => new(10f) { settings = [new WaveSettings { EntityName = entity }] };

    /// <summary>
    /// Makes one single-entity wave per name, in the given order; the boss aura is present even
    /// when no names are passed.
    /// </summary>
    private static SessionResourceManager Manager(params string[] waves)
    {
        var manager = new SessionResourceManager();
        manager.Init(new MapLevel { SpawnSettings = new SpawnSettings { Waves = [.. waves.Select(Wave)], BossAura = new BossAura("bronnerog_boss_creep", 1) } });
        return manager;
    }

    [Fact]
    public void The_start_waves_come_with_the_deck_and_the_later_waves_once_the_battle_is_ready()
    {
        // Order matters: the first two waves belong to the start load and the third must wait. The
        // empty name checks that a wave naming no entity does not stop a phase from completing.
        SessionResourceManager manager = Manager("small_creep", "fast_creep", "large_creep", "");
        int calls = 0;

        manager.StartLoadDeckAndStartWaves(null, () => calls++);
        Assert.Equal(1, calls);
        Assert.True(Library.IsEntityPrefabLoaded("small_creep"));
        Assert.True(Library.IsEntityPrefabLoaded("fast_creep"));
        Assert.False(Library.IsEntityPrefabLoaded("large_creep"));
        // A creep's effects come with its view.
        Assert.True(Library.IsEntityPrefabLoaded("creep_death_fx"));

        manager.StartLoadAllWaves(() => calls++);
        Assert.Equal(2, calls);
        Assert.True(Library.IsEntityPrefabLoaded("large_creep"));
        Assert.False(manager.Waiting);

        // The boss is in none of the waves, only in the level's BossAura.
        manager.StartLoadPreviewEntities(null, () => calls++);
        Assert.Equal(3, calls);
        Assert.True(Library.IsEntityPrefabLoaded("bronnerog_boss_creep"));
        Assert.True(Library.IsEntityPrefabLoaded("bronnerog_cinematic_fx"));
    }

    [Fact]
    public void An_entity_asked_for_on_its_own_is_registered_before_its_callback()
    {
        EntitySettings settings = SettingsStorage.GetEntitySettings("tooth_tower")!;
        SessionResourceManager manager = Manager();
        EntitySettings? answered = null;

        manager.LoadEntityResources(settings, s =>
        {
            Assert.True(Library.IsEntityPrefabLoaded(settings.PrefabName!));
            answered = s;
        });

        // Also proves the callback ran, since answered would otherwise still be null.
        Assert.Same(settings, answered);
        Assert.True(Library.IsEntityPrefabLoaded("tooth_tower_shoot_sfx"));
    }
}
