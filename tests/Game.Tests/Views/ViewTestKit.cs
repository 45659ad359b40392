using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Korv;
using OstrelLog;

namespace Game.Tests.Views;

/// <summary>A fresh world per test with entities on bare views (made by the project's one entity maker), and the generated library when asked for.</summary>
public abstract class ViewTest : WorldTest
{
    protected ViewTest()
    {
        SettingsStorage.InitializeEntityViewResources();
    }

    /// <summary>An alive entity on a bare view (a root object with an entity view), placed at the position.</summary>
    protected static Entity Bare(string key = "test_creep", Vector3 position = default, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground,
        Action<EntityView>? setup = null, string? prefab = null, EntityStates state = EntityStates.Alive) =>
        MakeEntity(key, flags, position, state, viewSetup: setup, prefab: prefab);

    /// <summary>An entity built on a generated template through the library.</summary>
    protected static Entity FromLibrary(Library library, string prefab, Vector3 position, EntityFlags flags, EntityStates state = EntityStates.Alive)
    {
        var settings = new EntitySettings { Key = prefab, Flags = flags, PrefabName = prefab };
        TemplateGenerator.LoadForEntity(library, settings);
        EntityView view = library.CreateEntityView(prefab) ?? throw new InvalidOperationException("no view for " + prefab);
        view.SceneObject.SetActive(false);
        var entity = new Entity(prefab, view, new EntityModifiers(flags, -1, -1, null), settings) { Name = prefab };
        entity.Start(position, false);
        entity.State = state;
        return entity;
    }

    protected static void Set(Entity entity, ModifierTypes type, float value)
    {
        entity.Modifiers.Remove(type);
        entity.Modifiers.Add(type, value, ModifierGroups.None);
    }

    protected void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(dt);
        }
    }

    protected static Library NewLibrary(bool withEntityRoot = true)
    {
        Library library = TemplateGenerator.CreateLibrary();
        if (withEntityRoot && library.EntityRoot is null)
        {
            library.EntityRoot = new SceneObject("entity_root").Transform;
        }
        return library;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
