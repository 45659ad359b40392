using System.Numerics;

namespace Korv;

/// <summary>
/// The night over the map: while its entity is alive, every accepted entity that no light covers gets
/// the night ability and loses it inside a light. It spawns its own lights at its first update, keeps
/// the night overlay's light mask and the build tiles' night marks in step with the lights, and takes
/// the map out of the night when its entity stops being alive or goes.
/// </summary>
public class NightComponent : EntityComponent<NightComponentSettings>
{
    private float _nextUpdateTime;
    private readonly Dictionary<long, Vector4> _cachedLights = [];
    private NightComponentScript? _view;
    private bool _enabled = true;
    private readonly EntityFilter? _lightFilter;
    private readonly AbilitySettings? _abilitySettings;
    private readonly long _abilityID = -1;
    private bool _spawnedLights;
    private readonly List<Entity> _lights = [];
    private readonly List<Entity> _targets = [];
    private readonly HashSet<long> _lightIds = [];

    public NightComponent(NightComponentSettings settings) : base(settings)
    {
        _lightFilter = settings.LightFilterSettings?.GetFilter();
        _abilitySettings = settings.AbilityForTowersSettings;
        if (_abilitySettings is not null)
        {
            _abilityID = Entity.GenerateAbilityId(_abilitySettings);
        }
    }

    /// <summary>The overlay is on.</summary>
    public bool Enabled => _enabled;

    /// <summary>Per drawn light: its position and range.</summary>
    public IReadOnlyDictionary<long, Vector4> CachedLights => _cachedLights;

    public NightComponentScript? View => _view;

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            _nextUpdateTime = -1000f;
        }
        _view = Owner!.View.SceneObject.GetOrAddComponent<NightComponentScript>();
    }

    /// <summary>One light on every light tile; without any, on the Lumen mine's node, or else on every finish node.</summary>
    public void SpawnLightComponents()
    {
        _spawnedLights = true;
        if (Battle?.SpawnManager is not { } spawner || Settings.LightEntitySettings is not { } light)
        {
            return;
        }
        List<Node> nodes = spawner.Nodes.FindAll(n => (n.TileType & TileTypes.Light) != 0);
        if (nodes.Count == 0)
        {
            if (spawner.WithLumenMine && Battle?.EntityManager is { } manager)
            {
                foreach (Entity mine in manager.GetEntitiesWithKey("lumen_mine"))
                {
                    if (mine.CurrentNode is { } node)
                    {
                        nodes.Add(node);
                    }
                }
            }
            else
            {
                nodes.AddRange(spawner.GetFinishNodes());
            }
        }
        foreach (Node node in nodes)
        {
            spawner.SpawnEntity(light, null, Owner, node);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (!_spawnedLights)
        {
            SpawnLightComponents();
        }
        if (owner.State != EntityStates.Alive)
        {
            if (_enabled)
            {
                _enabled = false;
                _view?.Disable();
                _cachedLights.Clear();
            }
            return;
        }
        _enabled = true;
        if (Settings.Cooldown is { } cooldown)
        {
            if (_nextUpdateTime > Timer)
            {
                return;
            }
            _nextUpdateTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _lights.Clear();
        foreach (Entity light in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, _lightFilter))
        {
            _lights.Add(light);
        }
        Entity? placeholder = null;
        for (int i = 0; i < _lights.Count;)
        {
            Entity light = _lights[i];
            if ((light.Modifiers.Flags & EntityFlags.Tower) != 0 && _abilitySettings is not null)
            {
                owner.CastAbility(light, _abilityID, _abilitySettings, "NightOnTowerApplay");
            }
            if ((light.Modifiers.Flags & EntityFlags.Placeholder) != 0)
            {
                placeholder = light;
                _lights.RemoveAt(i);
                continue;
            }
            i++;
        }
        _targets.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            _targets.Add(entity);
        }
        foreach (Entity entity in _targets)
        {
            if (InLight(entity.Position, _lights))
            {
                entity.RemoveAbility(AbilityId);
            }
            else if (Settings.AbilitySettings is { } ability)
            {
                owner.CastAbility(entity, AbilityId, ability, "NightApplay");
            }
        }
        _targets.Clear();
        RedrawIfNeeded(_lights);
        if (placeholder is not null)
        {
            _lights.Add(placeholder);
        }
        MarkTileViewsIfNeeded(_lights);
        _lights.Clear();
    }

    /// <summary>Redraws the light mask when a light came, went, moved or changed its range.</summary>
    public void RedrawIfNeeded(List<Entity> lights)
    {
        bool changed = false;
        _lightIds.Clear();
        foreach (Entity light in lights)
        {
            _lightIds.Add(light.Id);
            if (_cachedLights.TryGetValue(light.Id, out Vector4 cached))
            {
                if (EqualPair(light, cached))
                {
                    continue;
                }
                _cachedLights.Remove(light.Id);
            }
            Vector3 p = light.View.MainTransform.Position;
            _cachedLights[light.Id] = new Vector4(p, light.Modifiers.Range);
            changed = true;
        }
        if (lights.Count != _cachedLights.Count)
        {
            foreach (long id in _cachedLights.Keys.ToArray())
            {
                if (!_lightIds.Contains(id))
                {
                    _cachedLights.Remove(id);
                    changed = true;
                }
            }
        }
        if (changed)
        {
            _view?.DrawCircles(_cachedLights.Values);
        }
    }

    /// <summary>Build tiles under a light leave the night, the others enter it; only changed tiles are refreshed.</summary>
    public void MarkTileViewsIfNeeded(List<Entity> lights)
    {
        if (Battle?.SpawnManager is not { } spawner)
        {
            return;
        }
        foreach (Node node in spawner.GetBuildNodes())
        {
            bool lit = InLight(node.CenterPosition, lights);
            if (lit == node.InNight)
            {
                node.InNight = !lit;
                node.UpdateView();
            }
        }
    }

    /// <summary>Some light has the position strictly within its own range (ground distance).</summary>
    public static bool InLight(Vector3 position, List<Entity> lights)
    {
        foreach (Entity light in lights)
        {
            if (EntityManager.InRange(light, position, -1f))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The light stands where it was cached (3D) with the same range.</summary>
    public static bool EqualPair(Entity entity, Vector4 value) =>
        Vector3.DistanceSquared(entity.View.MainTransform.Position, new Vector3(value.X, value.Y, value.Z)) < 0.0001f
        && MathF.Abs(entity.Modifiers.Range - value.W) <= float.Epsilon;

    protected override void OnDestroy()
    {
        if (_enabled)
        {
            _view?.Disable();
        }
    }
}
