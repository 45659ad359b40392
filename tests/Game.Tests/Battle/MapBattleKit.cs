using System.Numerics;
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A headless battle on the shipped "Map01": its nodes, an entity manager, a root object with a
/// battle session, entity records registered under test ids for the test's life, and a spawn
/// manager over a plan the test writes. <see cref="Step"/> runs frames as the battle session does:
/// the entities, then the spawn manager while active.
/// </summary>
public sealed class MapBattle : IDisposable
{
    private readonly MapFixture _fixture = new();
    private readonly List<string> _registered = [];
    private readonly SceneObject _root;
    private readonly MapLevel _level;

    public MapBattle(params string[] variants)
    {
        SharedRandom.InitState(4321);
        CombatLogger.Clear();
        MapGroupsSetting configuration = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!;
        var level = new MapLevel
        {
            MapName = "Map01",
            Groups = [.. configuration.Groups.Select((g, i) => new GroupSetting(g.Name, i < variants.Length ? variants[i] : g.SettingName.Single()))],
        };
        _level = level;
        Nodes = MapLevelGenerator.GetMapNodes(level);
        Start = Nodes.Values.Single(n => n.TileType.IsValidStart());
        Finish = Nodes.Values.Single(n => n.TileType.IsValidFinish());
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        EntityManager.Init();
        _root = new SceneObject("core");
        Core = _root.AddComponent<Core>();
        Session = new SessionManager();
        Session.Progress.StartPlayerHp = Session.Progress.PlayerHp = 20;
        // The fight is on: creeps that reach the finish cost hit points.
        Session.SetSessionState(SessionManager.State.Active);
        Core.Session = Session;
    }

    public Dictionary<string, Node> Nodes { get; }

    /// <summary>A second, separate copy of the map's nodes (for another battle on the same map).</summary>
    public Dictionary<string, Node> NewNodes() => MapLevelGenerator.GetMapNodes(_level);
    public Node Start { get; }
    public Node Finish { get; }
    public Core Core { get; }
    public SessionManager Session { get; }
    public SpawnManager Spawner => SpawnManager.Instance!;
    public EntityManager Entities => EntityManager.Instance!;

    /// <summary>Ids of the paths the plans use: the one road from the start to the finish.</summary>
    public PathSettings Road => new("road", [Start.Name, Finish.Name]);

    /// <summary>Registers a record under a test id until the battle is disposed.</summary>
    public EntitySettings Register(string id, EntitySettings settings)
    {
        settings.Key = id;
        SettingsStorage.EntitySettings.Add(id, settings);
        _registered.Add(id);
        return settings;
    }

    /// <summary>A walking ground creep: hit points, speed, the damage it does at the finish, and a plain life cycle.</summary>
    public static EntitySettings Walker(float hp = 100f, float speed = 140f, float playerDamage = 1f, EntityFlags extra = EntityFlags.None) => new()
    {
        Flags = EntityFlags.Creep | EntityFlags.Ground | extra,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = hp },
            new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = speed },
            new ModifierSettings { ModType = ModifierTypes.MaxPlayerDamage, Value = playerDamage },
        ],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f },
            new HealthComponentSettings(),
            new MoveComponentSettings { MoveType = MoveTypes.Move },
        ],
    };

    /// <summary>Creates the spawn manager over the map with the plan and starts it without a preview.</summary>
    public SpawnManager Begin(SpawnSettings plan, IEntityResourceLoader? loader = null)
    {
        if (SpawnManager.Instance is not null)
        {
            SpawnManager.Dispose();
        }
        SpawnManager.Init(plan, Nodes.Values, loader);
        Spawner.Start(preview: false);
        return Spawner;
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds; the spawn manager is active throughout unless asked otherwise.</summary>
    public void Step(float seconds, float step = 0.05f, Func<bool>? until = null, bool active = true)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            Frame(step, active);
            if (until?.Invoke() == true)
            {
                return;
            }
        }
    }

    public void Frame(float step = 0.05f, bool active = true)
    {
        Entities.Update(step);
        Spawner.Active = active;
        Spawner.Update(step);
    }

    /// <summary>A started tower standing on a node, registered with the entity manager (and the node's occupiers).</summary>
    public Entity Tower(EntitySettings settings, Node node)
    {
        Entity tower = EntityBuilder.Build(settings, null, null);
        Spawner.StartEntity(tower, node, node.CenterPosition);
        Spawner.PathManager.TryAddOccupier(tower, node);
        tower.State = EntityStates.Alive;
        return tower;
    }

    public static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose()
    {
        foreach (string id in _registered)
        {
            SettingsStorage.EntitySettings.Remove(id);
        }
        if (SpawnManager.Instance is not null)
        {
            SpawnManager.Dispose();
        }
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        Core.Session = null;
        SceneObject.DestroyImmediate(_root);
        CombatLogger.Clear();
        _fixture.Dispose();
    }
}
