using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Engine;
using Korv.Utils;

namespace Korv;

/// <summary>
/// The battle's single owner of live entities and projectiles. Entities sit in a slot table whose
/// slots never move (holes are reused lowest first), with eleven role index lists fixed at
/// registration so that queries by kind scan only that kind. Each frame it updates the entities,
/// then the projectiles, and removes whatever is pending destruction.
/// </summary>
public sealed partial class EntityManager
{
    /// <summary>The kinds that have a role list.</summary>
    public const EntityFlags SupportedFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower | EntityFlags.Anomaly
        | EntityFlags.Portal | EntityFlags.Magic | EntityFlags.Light | EntityFlags.Resource;

    private readonly FragmentedList<BulletEntity> _bullets = new();
    private readonly EntityItemList _allEntities = new();
    private readonly IndexList _blockEntityIndexes = new();
    private readonly IndexList _towerEntityIndexes = new();
    private readonly IndexList _magicEntityIndexes = new();
    private readonly IndexList _creepEntityIndexes = new();
    private readonly IndexList _totemEntityIndexes = new();
    private readonly IndexList _anomalyEntityIndexes = new();
    private readonly IndexList _withHealthEntityIndexes = new();
    private readonly IndexList _portalEntityIndexes = new();
    private readonly IndexList _lightEntityIndexes = new();
    private readonly IndexList _resourceEntityIndexes = new();
    private readonly IndexList _withUpgradeEntityIndexes = new();

    internal EntityManager(BattleContext battle)
    {
        Battle = battle;
    }

    /// <summary>The battle this manager belongs to.</summary>
    public BattleContext Battle { get; }

    /// <summary>The current battle's manager; null outside a battle. Rule code reaches its own battle's through <see cref="Entity.Battle"/>.</summary>
    public static EntityManager? Instance => BattleContext.Current?.EntityManager;

    /// <summary>The activity mode stamped onto every entity and projectile before its update; written by the session every frame.</summary>
    public EntityActiveModes ActiveMode { get; set; } = EntityActiveModes.Normal;

    /// <summary>Number of entity slots, holes included.</summary>
    internal int SlotCount => _allEntities.Count;

    /// <summary>Number of projectile slots, holes included.</summary>
    internal int BulletSlotCount => _bullets.Count;

    /// <summary>The record of an entity slot (tests and tools).</summary>
    internal EntityItem ItemAt(int slot) => _allEntities[slot];

    /// <summary>The projectile in a slot, or null for a hole (tests and tools).</summary>
    internal BulletEntity? BulletAt(int slot) => _bullets[slot];

    public static void Init()
    {
        if (Instance is not null)
        {
            throw new InvalidOperationException("EntityManager already created!");
        }
        BattleContext.Ambient().OpenEntityManager();
    }

    public static void Dispose()
    {
        if (Instance is null)
        {
            throw new InvalidOperationException("EntityManager already disposed!");
        }
        BattleContext battle = BattleContext.Current!;
        battle.CloseEntityManager();
        battle.ReleaseIfEmpty();
    }

    /// <summary>
    /// Registers a started entity in the lowest free slot and in the role lists its kind and stats call for.
    /// An entity that is already registered is refused (and logged): it holds one slot only.
    /// </summary>
    public void AddEntity(Entity entity)
    {
        if (entity.RegisteredWith is not null)
        {
            Log.Error(LogChannels.Session, "AddEntity: entity {0} is already registered", entity.Name);
            return;
        }
        entity.RegisteredWith = this;
        int hole = _allEntities.FirstEmptyIndex;
        EntityItem item = hole >= 0 ? _allEntities[hole] : new EntityItem();
        item.Entity = entity;
        item.Index = _allEntities.SetOnEmpty(item);

        EntityModifiers stats = entity.Modifiers;
        EntityFlags flags = stats.Flags;
        int index = item.Index;
        if (stats.BlockRange > 0f) item.BlockIndex = _blockEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Tower) != 0) item.TowerIndex = _towerEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Magic) != 0) item.MagicIndex = _magicEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Totem) != 0) item.TotemIndex = _totemEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Creep) != 0) item.CreepIndex = _creepEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Anomaly) != 0) item.AnomalyIndex = _anomalyEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Portal) != 0) item.PortalIndex = _portalEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Light) != 0) item.LightIndex = _lightEntityIndexes.SetOnEmpty(index);
        if ((flags & EntityFlags.Resource) != 0) item.ResourceIndex = _resourceEntityIndexes.SetOnEmpty(index);
        if (entity.Health is not null && entity.View.HealthPoint is not null)
        {
            item.WithHealthIndex = _withHealthEntityIndexes.SetOnEmpty(index);
        }
        if (entity.Upgrade is not null && (flags & EntityFlags.Magic) == 0)
        {
            item.WithUpgradeIndex = _withUpgradeEntityIndexes.SetOnEmpty(index);
        }
        IndexForRadiusQueries(item);
    }

    /// <summary>Stores a started projectile in the lowest free slot.</summary>
    public void AddBullet(BulletEntity bullet) => _bullets.SetOnEmpty(bullet);

    /// <summary>One frame: entities in slot order, then projectiles, then a sweep of entities pending destruction.</summary>
    public void Update(float deltaTime)
    {
        // Each pass reads the slot count at every step, so entries appended during a pass are visited in it. The
        // passes read each slot's entity and state from the slot records, which lie together.
        for (int i = 0; i < _allEntities.Count; i++)
        {
            (Entity? entity, EntityStates state) = SlotEntity(i);
            if (entity is null)
            {
                continue;
            }
            if (state == EntityStates.PendingDestroy)
            {
                Remove(_allEntities[i]);
            }
            else
            {
                // The entities lie apart in memory: while this one updates, the one after next is asked for, and the
                // next one (asked for a slot ago) asks for its parts.
                PrefetchEntity(i + 2);
                PrefetchParts(i + 1);
                entity.CurrentActiveMode = ActiveMode;
                entity.Update(deltaTime);
            }
        }
        for (int i = 0; i < _bullets.Count; i++)
        {
            BulletEntity? bullet = _bullets[i];
            if (bullet is null)
            {
                continue;
            }
            if (bullet.State == BulletEntityState.PendingDestroy)
            {
                RemoveBullet(i);
            }
            else
            {
                bullet.CurrentActiveMode = ActiveMode;
                bullet.Update(deltaTime);
            }
        }
        for (int i = 0; i < _allEntities.Count; i++)
        {
            if (SlotEntity(i) is ({ }, EntityStates.PendingDestroy))
            {
                Remove(_allEntities[i]);
            }
        }
    }

    // Asks for the memory of a slot's entity object, whose fields its update reads first; a hint only.
    private unsafe void PrefetchEntity(int slot)
    {
        EntitySlotFacts.Record[] records = _slotFacts.Records;
        if (!Sse.IsSupported || (uint)slot >= (uint)records.Length || records[slot].Entity is not { } entity)
        {
            return;
        }
        // The object's address, for the hint alone: a prefetch never faults, whatever the collector does meanwhile.
        byte* start = (byte*)Unsafe.As<Entity, nint>(ref entity);
        for (int line = 0; line < EntityLines; line++)
        {
            Sse.Prefetch0(start + line * 64);
        }
    }

    private void PrefetchParts(int slot)
    {
        EntitySlotFacts.Record[] records = _slotFacts.Records;
        if ((uint)slot < (uint)records.Length && records[slot].Entity is { } entity)
        {
            entity.PrefetchParts();
        }
    }

    // The cache lines of an entity object that its update reads.
    private const int EntityLines = 4;

    // A slot's entity (null for a hole) and its state, as the slot record holds them.
    private (Entity? Entity, EntityStates State) SlotEntity(int slot)
    {
        EntitySlotFacts.Record[] records = _slotFacts.Records;
        if ((uint)slot >= (uint)records.Length)
        {
            return (null, EntityStates.None);
        }
        ref EntitySlotFacts.Record record = ref records[slot];
        return (record.Entity, record.State);
    }

    /// <summary>Removes at once every entity whose key is the card type id, whatever its kind.</summary>
    public void RemovePreCreatedTowers(string towersForRemoveId)
    {
        for (int i = 0; i < _allEntities.Count; i++)
        {
            EntityItem item = _allEntities[i];
            if (item.Entity is { } entity && string.Equals(entity.Key, towersForRemoveId, StringComparison.Ordinal))
            {
                Remove(item);
            }
        }
    }

    /// <summary>
    /// Forces each tower's upgrade count from its saved placement (matched by card type id and node name),
    /// kept within 0 and the tower's maximum upgrade level; the tower's stats gain or lose the level modifiers
    /// of the difference. A tower without a placement keeps its level; no list changes nothing.
    /// </summary>
    public void UpdateTowersUpgrades(IReadOnlyList<CastleTowerDisposition?>? savedDispositions)
    {
        if (savedDispositions is null)
        {
            return;
        }
        for (int i = 0; i < _allEntities.Count; i++)
        {
            Entity? entity = _allEntities[i].Entity;
            if (entity?.Modifiers is not { } stats || (stats.Flags & EntityFlags.Tower) == 0)
            {
                continue;
            }
            string? nodeName = entity.CurrentNode?.Name;
            foreach (CastleTowerDisposition? placement in savedDispositions)
            {
                if (placement is not null && string.Equals(placement.CardTypeId, entity.Key, StringComparison.Ordinal)
                    && string.Equals(placement.Node, nodeName, StringComparison.Ordinal))
                {
                    entity.Upgrade?.ForceSetUpgradesCount(placement.UpgradesCount);
                    break;
                }
            }
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < _allEntities.Count; i++)
        {
            EntityItem item = _allEntities[i];
            if (item.Entity is { } entity)
            {
                entity.State = EntityStates.PendingDestroy;
                DestroyEntity(entity);
                entity.RegisteredWith = null;
                item.Clear();
            }
        }
        _allEntities.Clear();
        _blockEntityIndexes.Clear();
        _towerEntityIndexes.Clear();
        _magicEntityIndexes.Clear();
        _creepEntityIndexes.Clear();
        _totemEntityIndexes.Clear();
        _anomalyEntityIndexes.Clear();
        _withHealthEntityIndexes.Clear();
        _portalEntityIndexes.Clear();
        _lightEntityIndexes.Clear();
        _resourceEntityIndexes.Clear();
        _withUpgradeEntityIndexes.Clear();
        ClearRadiusQueryIndex();
        for (int i = 0; i < _bullets.Count; i++)
        {
            if (_bullets[i] is { } bullet)
            {
                bullet.State = BulletEntityState.PendingDestroy;
                DestroyBullet(bullet);
            }
        }
        _bullets.Clear();
    }

    private void Remove(EntityItem item)
    {
        Entity entity = item.Entity!;
        entity.State = EntityStates.PendingDestroy;
        DestroyEntity(entity);
        if (item.BlockIndex >= 0) _blockEntityIndexes.ClearAt(item.BlockIndex);
        if (item.TotemIndex >= 0) _totemEntityIndexes.ClearAt(item.TotemIndex);
        if (item.TowerIndex >= 0) _towerEntityIndexes.ClearAt(item.TowerIndex);
        if (item.MagicIndex >= 0) _magicEntityIndexes.ClearAt(item.MagicIndex);
        if (item.CreepIndex >= 0) _creepEntityIndexes.ClearAt(item.CreepIndex);
        if (item.AnomalyIndex >= 0) _anomalyEntityIndexes.ClearAt(item.AnomalyIndex);
        if (item.WithHealthIndex >= 0) _withHealthEntityIndexes.ClearAt(item.WithHealthIndex);
        if (item.PortalIndex >= 0) _portalEntityIndexes.ClearAt(item.PortalIndex);
        if (item.LightIndex >= 0) _lightEntityIndexes.ClearAt(item.LightIndex);
        if (item.ResourceIndex >= 0) _resourceEntityIndexes.ClearAt(item.ResourceIndex);
        if (item.WithUpgradeIndex >= 0) _withUpgradeEntityIndexes.ClearAt(item.WithUpgradeIndex);
        UnindexForRadiusQueries(item.Index);
        entity.RegisteredWith = null;
        _allEntities.ClearAt(item.Index);
    }

    private static void DestroyEntity(Entity entity)
    {
        entity.OnDestroy();
        EntityView view = entity.View;
        if (!view.IsDisposed)
        {
            SceneObject.Destroy(view.SceneObject);
        }
    }

    private void RemoveBullet(int index)
    {
        if (_bullets[index] is { } bullet)
        {
            bullet.State = BulletEntityState.PendingDestroy;
            DestroyBullet(bullet);
        }
        _bullets.ClearAt(index);
    }

    private static void DestroyBullet(BulletEntity bullet)
    {
        BulletEntityView? view = bullet.View;
        bullet.OnDestroy();
        BulletEntity.Return(bullet);
        if (view is null)
        {
            return;
        }
        view.Dispose();
        if (Library.Instance is { } library)
        {
            library.RemoveBullet(view);
        }
        else
        {
            // Without a library (tools, tests) nobody pools the view: destroy it here.
            SceneObject.Destroy(view.SceneObject);
        }
    }

    /// <summary>One entity slot: the entity (null for a hole), its slot and its slot in each role list (−1 when absent).</summary>
    internal sealed class EntityItem
    {
        public Entity? Entity;
        public int Index = -1;
        public int BlockIndex = -1;
        public int TowerIndex = -1;
        public int MagicIndex = -1;
        public int CreepIndex = -1;
        public int TotemIndex = -1;
        public int AnomalyIndex = -1;
        public int WithHealthIndex = -1;
        public int PortalIndex = -1;
        public int LightIndex = -1;
        public int ResourceIndex = -1;
        public int WithUpgradeIndex = -1;

        public bool IsEmpty() => Entity is null;

        public void Clear()
        {
            Entity = null;
            Index = BlockIndex = TowerIndex = MagicIndex = CreepIndex = TotemIndex = AnomalyIndex = -1;
            WithHealthIndex = PortalIndex = LightIndex = ResourceIndex = WithUpgradeIndex = -1;
        }
    }

    /// <summary>The slot table: an emptied slot keeps its record, reset in place, for the next registration.</summary>
    internal sealed class EntityItemList : BaseFragmentedList<EntityItem>
    {
        /// <summary>The slots as they are now; valid until the next registration or removal.</summary>
        public Span<EntityItem> AsSpan() => CollectionsMarshal.AsSpan(_innerList);

        public override bool IsEmpty(EntityItem item) => item.Entity is null;

        public override EntityItem MakeEmpty(EntityItem item)
        {
            item.Clear();
            return item;
        }
    }

    /// <summary>A role list of slot numbers; a negative number is a hole.</summary>
    internal sealed class IndexList : BaseFragmentedList<int>
    {
        /// <summary>The slots as they are now; valid until the next registration or removal.</summary>
        public Span<int> AsSpan() => CollectionsMarshal.AsSpan(_innerList);

        public override bool IsEmpty(int item) => item < 0;

        public override int MakeEmpty(int item) => -1;
    }
}
