using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>
/// The entity manager's flat table, indexed by slot, of what a target search tests first of every candidate: its
/// state, its current flags and, per stat, whether the stat is above zero. A search reads one small record per
/// candidate instead of visiting the entity and its stat set, which lie apart in memory.
/// <para>The record is never stale. The state is written by the entity's state setter before anyone hears of the
/// change. The flags and the stat signs are filled lazily from the stat set and dropped by the stat set itself
/// whenever its cached flags or a cached stat is invalidated (the stat set knows the one slot that mirrors it), so
/// a filled entry always equals what the stat set would answer now. Replacing an entity's stat set drops its whole
/// record. A stat set that already mirrors another slot leaves the second slot's record untracked: the searches
/// then test that entity the plain way.</para>
/// </summary>
internal sealed class EntitySlotFacts
{
    /// <summary>Stats whose sign a record can hold: the stat types of the value cache.</summary>
    public const int TrackedStats = EntityModifiers.ValueSlotCount;

    private Record[] _records = new Record[64];

    /// <summary>
    /// One slot's facts: its entity (null for a hole) and what is mirrored of it. Bits 0..63 of the stat masks are
    /// in <c>Low</c>, bits 64..95 in <c>High</c>.
    /// </summary>
    public struct Record
    {
        public Entity? Entity;
        public EntityStates State;
        public bool FlagsKnown;
        // Set while the slot's stat set does not report its changes to this record.
        public bool Untracked;
        public EntityFlags Flags;
        public ulong KnownLow;
        public ulong PositiveLow;
        public uint KnownHigh;
        public uint PositiveHigh;
    }

    /// <summary>The records by slot, at least as many as the slot table has; a registration that needs more replaces the array.</summary>
    public Record[] Records => _records;

    /// <summary>Starts mirroring a newly registered entity in its slot.</summary>
    public void Register(int slot, Entity entity)
    {
        if (slot >= _records.Length)
        {
            Array.Resize(ref _records, Math.Max(slot + 1, _records.Length * 2));
        }
        entity.AttachFacts(this, slot);
        _records[slot] = new Record { Entity = entity, State = entity.State };
        Watch(slot, entity.Modifiers);
    }

    /// <summary>Stops mirroring the entity of a slot that is being emptied.</summary>
    public void Unregister(int slot)
    {
        if ((uint)slot >= (uint)_records.Length)
        {
            return;
        }
        if (_records[slot].Entity is { } entity)
        {
            entity.DetachFacts(this);
            entity.Modifiers?.StopMirroring(this, slot);
        }
        _records[slot] = default;
    }

    /// <summary>Stops mirroring every slot.</summary>
    public void Clear()
    {
        for (int slot = 0; slot < _records.Length; slot++)
        {
            if (_records[slot].Entity is not null)
            {
                Unregister(slot);
            }
        }
    }

    /// <summary>Called by a registered entity as soon as its state changes.</summary>
    public void OnStateChanged(int slot, EntityStates state) => _records[slot].State = state;

    /// <summary>Called by a registered entity whose stat set was replaced: nothing of the old one holds.</summary>
    public void OnModifiersReplaced(int slot, EntityModifiers? previous, EntityModifiers? current)
    {
        previous?.StopMirroring(this, slot);
        ref Record record = ref _records[slot];
        record = new Record { Entity = record.Entity, State = record.State };
        Watch(slot, current);
    }

    /// <summary>Called by a mirrored stat set when its cached flags are invalidated.</summary>
    public void OnFlagsCleared(int slot) => _records[slot].FlagsKnown = false;

    /// <summary>Called by a mirrored stat set when the cached value of a stat is invalidated.</summary>
    public void OnStatCleared(int slot, int type)
    {
        ref Record record = ref _records[slot];
        if (type < 64)
        {
            record.KnownLow &= ~(1UL << type);
        }
        else
        {
            record.KnownHigh &= ~(1U << (type - 64));
        }
    }

    /// <summary>The target's current flags, from the record once known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static EntityFlags FlagsOf(ref Record record, Entity target)
    {
        if (record.FlagsKnown)
        {
            return record.Flags;
        }
        return FillFlags(ref record, target);
    }

    /// <summary>Whether the target's stat is above zero now, from the record once known; the type must be below <see cref="TrackedStats"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsPositive(ref Record record, Entity target, int type)
    {
        if (type < 64)
        {
            ulong bit = 1UL << type;
            if ((record.KnownLow & bit) != 0)
            {
                return (record.PositiveLow & bit) != 0;
            }
        }
        else
        {
            uint bit = 1U << (type - 64);
            if ((record.KnownHigh & bit) != 0)
            {
                return (record.PositiveHigh & bit) != 0;
            }
        }
        return Fill(ref record, target, type);
    }

    /// <summary>Fills the signs of every stat in the two masks that the record does not hold yet.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void FillSigns(ref Record record, Entity target, ulong low, uint high)
    {
        for (ulong missing = low & ~record.KnownLow; missing != 0; missing &= missing - 1)
        {
            Fill(ref record, target, System.Numerics.BitOperations.TrailingZeroCount(missing));
        }
        for (uint missing = high & ~record.KnownHigh; missing != 0; missing &= missing - 1)
        {
            Fill(ref record, target, 64 + System.Numerics.BitOperations.TrailingZeroCount(missing));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EntityFlags FillFlags(ref Record record, Entity target)
    {
        EntityFlags flags = target.Modifiers.Flags;
        record.Flags = flags;
        record.FlagsKnown = true;
        return flags;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Fill(ref Record record, Entity target, int type)
    {
        // Reading a stat only computes cached values: nothing is invalidated meanwhile.
        bool positive = target.Modifiers.GetValue((ModifierTypes)type) > 0f;
        if (type < 64)
        {
            ulong bit = 1UL << type;
            record.KnownLow |= bit;
            record.PositiveLow = positive ? record.PositiveLow | bit : record.PositiveLow & ~bit;
        }
        else
        {
            uint bit = 1U << (type - 64);
            record.KnownHigh |= bit;
            record.PositiveHigh = positive ? record.PositiveHigh | bit : record.PositiveHigh & ~bit;
        }
        return positive;
    }

    private void Watch(int slot, EntityModifiers? stats)
    {
        // A stat set mirrored elsewhere reports to that record only: this one is not kept current.
        _records[slot].Untracked = stats is null || !stats.StartMirroring(this, slot);
    }
}
