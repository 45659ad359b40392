using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// A uniform grid over the ground plane (x and z) of the entity manager's slots, so that a radius query looks
/// at the few cells its circle touches instead of every entity. It answers "which slots lie inside this ring",
/// in no particular order; the manager turns that into its own order.
/// <para>
/// Why a collection is exact, never an approximation:
/// </para>
/// <list type="bullet">
/// <item>Every slot keeps the x and z it was filed under, read from its main transform. A listener on that
/// transform marks the slot moved as soon as its world pose (or an ancestor's, or its parent) changes; the engine
/// reports that once per read of the pose, and <see cref="Refresh"/> — run at the start of every collection —
/// re-reads exactly the marked slots, which re-arms their listeners. So when a collection runs, every stored
/// position is the live position.</item>
/// <item>A coordinate's cell is floor(coordinate / cell size) (clamped), which never decreases as the
/// coordinate grows. The rectangle of cells visited is the circle's bounding box widened by a margin far larger
/// than the rounding of the float distance test, so every slot that test can accept lies in a visited cell.</item>
/// <item>Slots found in the cells are kept by the very same float test (same operations, same order) on the
/// stored positions, so a collection keeps exactly the slots a full scan would accept on distance.</item>
/// <item><see cref="Stamp"/> changes with every registration, removal and reported move: a caller that collected
/// earlier compares it to learn whether its collection still holds.</item>
/// </list>
/// Cells are hashed into buckets; each bucket keeps its entries side by side (a copy of the position, the cell
/// and the slot), so a visit reads memory in order and never touches the entities themselves.
/// Main thread only, like the transforms it watches.
/// </summary>
internal sealed class EntitySpatialIndex
{
    // Cell coordinates are clamped to ±2^29 so that cell arithmetic never overflows an int.
    private const int CellLimit = 1 << 29;
    private const float MinCellSize = 1f / 1024f;
    private const float MaxCellSize = 1 << 24;

    // Queries pick a cell about half their radius: a circle then spans about five cells a side, and the
    // cells cover little more than the circle itself.
    private const float CellPerRadius = 0.5f;

    // The cell size is revisited after this many queries, from their mean radius.
    private const int RadiusSamples = 256;

    // Bucket arrays hold 4, 8, 16... entries; emptied or outgrown ones are kept by size for the next bucket that
    // needs one, so once a battle has settled, moves allocate nothing.
    private const int FirstBucketCapacityLog = 2;
    private readonly Stack<Cell[]>[] _spareArrays = new Stack<Cell[]>[31];

    private SlotRecord[] _slots = new SlotRecord[64];
    private Watcher?[] _watchers = new Watcher?[64];
    private int _slotCount;
    private int _indexedCount;

    private Cell[]?[] _buckets = new Cell[]?[256];
    private int[] _bucketCounts = new int[256];
    private int _bucketMask = 255;

    private int[] _moved = new int[64];
    private int _movedCount;

    // The slots the last search found.
    private int[] _found = new int[64];

    private float _cellSize = 64f;
    private float _inverseCellSize = 1f / 64f;
    private bool _cellSizeChosen;
    private double _radiusSum;
    private int _radiusCount;

    /// <summary>Changes whenever a slot is filed, dropped or reported moved.</summary>
    public long Stamp { get; private set; }

    /// <summary>The current cell edge (tests and tools).</summary>
    public float CellSize => _cellSize;

    /// <summary>Files a newly registered slot under its transform's current position and starts watching the transform.</summary>
    public void Add(int slot, Transform transform)
    {
        EnsureSlot(slot);
        ref SlotRecord record = ref _slots[slot];
        if (record.Indexed)
        {
            throw new InvalidOperationException($"Slot {slot} is already filed");
        }
        Watcher watcher = _watchers[slot] ??= new Watcher(this, slot);
        watcher.Transform = transform;
        // Reading the pose after adding the listener arms it: a stale pose reports nothing.
        transform.AddChangeListener(watcher);
        Vector3 position = transform.Position;
        record.Indexed = true;
        record.Moved = false;
        record.X = position.X;
        record.Z = position.Z;
        _indexedCount++;
        // Room for every filed slot plus the one written ahead by the branch-free scan.
        if (_found.Length <= _indexedCount)
        {
            Array.Resize(ref _found, _found.Length * 2);
        }
        if (_indexedCount * 2 > _buckets.Length)
        {
            Rebuild(_buckets.Length * 2);
        }
        else
        {
            Link(slot);
        }
        Stamp++;
    }

    /// <summary>Drops a slot and stops watching its transform.</summary>
    public void Remove(int slot)
    {
        if (slot >= _slotCount || !_slots[slot].Indexed)
        {
            return;
        }
        Unlink(slot);
        ref SlotRecord record = ref _slots[slot];
        record.Indexed = false;
        // A pending move record of the slot is skipped when the list is processed.
        record.Moved = false;
        Watcher watcher = _watchers[slot]!;
        watcher.Transform!.RemoveChangeListener(watcher);
        watcher.Transform = null;
        _indexedCount--;
        Stamp++;
    }

    /// <summary>Drops every slot.</summary>
    public void Clear()
    {
        for (int slot = 0; slot < _slotCount; slot++)
        {
            Remove(slot);
        }
        _movedCount = 0;
        Stamp++;
    }

    /// <summary>Re-files the slots whose transforms reported a move; afterwards every stored position is live.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _movedCount; i++)
        {
            int slot = _moved[i];
            ref SlotRecord record = ref _slots[slot];
            if (!record.Moved)
            {
                // Removed since, or listed twice after a removal and a new registration.
                continue;
            }
            record.Moved = false;
            Vector3 position = _watchers[slot]!.Transform!.Position;
            record.X = position.X;
            record.Z = position.Z;
            int cellX = CellOf(position.X), cellZ = CellOf(position.Z);
            if (cellX == record.CellX && cellZ == record.CellZ)
            {
                ref Cell entry = ref _buckets[record.Bucket]![record.Place];
                entry.X = position.X;
                entry.Z = position.Z;
            }
            else
            {
                Unlink(slot);
                Link(slot);
            }
        }
        _movedCount = 0;
    }

    /// <summary>
    /// Every filed slot whose stored ground position is strictly inside <paramref name="sqrRadius"/> of the center
    /// and at or beyond <paramref name="sqrBlind"/> (the distance test of the queries), on positions made live
    /// first, in no particular order. <paramref name="radius"/> is the radius those squares come from (its sign is
    /// ignored). The span is the index's own buffer: valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Find(float centerX, float centerZ, float radius, float sqrRadius, float sqrBlind)
    {
        Refresh();
        float reach = MathF.Abs(radius);
        NoteRadius(reach);

        // Bounding box of the circle, widened by a relative margin (several float roundings at these magnitudes)
        // so that no rounding of the distance test can accept a point outside it.
        float marginX = (MathF.Abs(centerX) + reach) * 4e-6f;
        float marginZ = (MathF.Abs(centerZ) + reach) * 4e-6f;
        float minX = centerX - reach - marginX, maxX = centerX + reach + marginX;
        float minZ = centerZ - reach - marginZ, maxZ = centerZ + reach + marginZ;
        int found;
        if (!(float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minZ) && float.IsFinite(maxZ)))
        {
            // NaN or infinite: let the plain test decide for every slot.
            found = FindAll(centerX, centerZ, sqrRadius, sqrBlind);
        }
        else
        {
            int lowX = CellOf(minX), highX = CellOf(maxX);
            int lowZ = CellOf(minZ), highZ = CellOf(maxZ);
            long cells = ((long)highX - lowX + 1) * ((long)highZ - lowZ + 1);
            // A circle over most of the map: walking the stored positions is cheaper than the cells.
            found = cells > _indexedCount
                ? FindAll(centerX, centerZ, sqrRadius, sqrBlind)
                : FindInCells(lowX, highX, lowZ, highZ, centerX, centerZ, sqrRadius, sqrBlind);
        }
        return new ReadOnlySpan<int>(_found, 0, found);
    }

    private int FindInCells(int lowX, int highX, int lowZ, int highZ, float centerX, float centerZ, float sqrRadius, float sqrBlind)
    {
        Cell[]?[] buckets = _buckets;
        int[] counts = _bucketCounts;
        int mask = _bucketMask;
        int[] found = _found;
        int n = 0;
        for (int cz = lowZ; cz <= highZ; cz++)
        {
            for (int cx = lowX; cx <= highX; cx++)
            {
                int bucket = Hash(cx, cz) & mask;
                int count = counts[bucket];
                if (count == 0)
                {
                    continue;
                }
                Cell[] entries = buckets[bucket]!;
                for (int i = 0; i < count && i < entries.Length; i++)
                {
                    ref Cell entry = ref entries[i];
                    float dx = centerX - entry.X;
                    float dz = centerZ - entry.Z;
                    float d = dx * dx + dz * dz;
                    // A bucket may hold other cells too; taking an entry only in its own cell counts it once.
                    // Written without branches: the slot is always stored, and kept by advancing the count.
                    found[n] = entry.Slot;
                    n += (entry.CellX == cx) & (entry.CellZ == cz) & (d < sqrRadius) & (d >= sqrBlind) ? 1 : 0;
                }
            }
        }
        return n;
    }

    private int FindAll(float centerX, float centerZ, float sqrRadius, float sqrBlind)
    {
        SlotRecord[] records = _slots;
        int[] found = _found;
        int n = 0;
        for (int slot = 0; slot < _slotCount && slot < records.Length; slot++)
        {
            ref SlotRecord record = ref records[slot];
            float dx = centerX - record.X;
            float dz = centerZ - record.Z;
            float d = dx * dx + dz * dz;
            if (record.Indexed && d < sqrRadius && d >= sqrBlind)
            {
                found[n++] = slot;
            }
        }
        return n;
    }

    private void OnMoved(int slot)
    {
        ref SlotRecord record = ref _slots[slot];
        Stamp++;
        if (record.Moved || !record.Indexed)
        {
            return;
        }
        record.Moved = true;
        if (_movedCount == _moved.Length)
        {
            Array.Resize(ref _moved, _moved.Length * 2);
        }
        _moved[_movedCount++] = slot;
    }

    // Non-decreasing in the coordinate; NaN goes to the lowest cell (its distance test always fails anyway).
    private int CellOf(float coordinate)
    {
        float c = coordinate * _inverseCellSize;
        return c >= CellLimit ? CellLimit : c > -CellLimit ? (int)MathF.Floor(c) : -CellLimit;
    }

    private static int Hash(int cx, int cz)
    {
        uint h = unchecked(((uint)cx * 0x9E3779B1u) + ((uint)cz * 0x85EBCA77u));
        return (int)(h ^ (h >> 15));
    }

    // Files a slot by its stored position: its cell, then the end of that cell's bucket.
    private void Link(int slot)
    {
        ref SlotRecord record = ref _slots[slot];
        record.CellX = CellOf(record.X);
        record.CellZ = CellOf(record.Z);
        int bucket = Hash(record.CellX, record.CellZ) & _bucketMask;
        Cell[] entries = _buckets[bucket] ??= TakeArray(FirstBucketCapacityLog);
        int place = _bucketCounts[bucket]++;
        if (place == entries.Length)
        {
            Cell[] larger = TakeArray(BitOperations.Log2((uint)entries.Length) + 1);
            entries.AsSpan().CopyTo(larger);
            ReleaseArray(entries);
            _buckets[bucket] = entries = larger;
        }
        entries[place] = new Cell { X = record.X, Z = record.Z, CellX = record.CellX, CellZ = record.CellZ, Slot = slot };
        record.Bucket = bucket;
        record.Place = place;
    }

    // Takes a slot out of its bucket; the bucket's last entry fills the gap.
    private void Unlink(int slot)
    {
        ref SlotRecord record = ref _slots[slot];
        Cell[] entries = _buckets[record.Bucket]!;
        int last = --_bucketCounts[record.Bucket];
        if (record.Place != last)
        {
            entries[record.Place] = entries[last];
            _slots[entries[last].Slot].Place = record.Place;
        }
        else if (last == 0)
        {
            ReleaseArray(entries);
            _buckets[record.Bucket] = null;
        }
    }

    private Cell[] TakeArray(int capacityLog) =>
        _spareArrays[capacityLog] is { Count: > 0 } spare ? spare.Pop() : new Cell[1 << capacityLog];

    private void ReleaseArray(Cell[] entries) =>
        (_spareArrays[BitOperations.Log2((uint)entries.Length)] ??= new Stack<Cell[]>()).Push(entries);

    // Re-files every slot from its stored position, after a change of cell size or bucket count.
    private void Rebuild(int bucketCount)
    {
        foreach (Cell[]? entries in _buckets)
        {
            if (entries is not null)
            {
                ReleaseArray(entries);
            }
        }
        if (bucketCount != _buckets.Length)
        {
            _buckets = new Cell[]?[bucketCount];
            _bucketCounts = new int[bucketCount];
            _bucketMask = bucketCount - 1;
        }
        else
        {
            Array.Clear(_buckets);
            Array.Clear(_bucketCounts);
        }
        for (int slot = 0; slot < _slotCount; slot++)
        {
            if (_slots[slot].Indexed)
            {
                Link(slot);
            }
        }
    }

    // The cell size follows the radii asked for: chosen at the first query, then revisited from the mean radius
    // of every few hundred queries. Powers of two keep it from wavering with small changes of the mean.
    private void NoteRadius(float reach)
    {
        if (!float.IsFinite(reach))
        {
            return;
        }
        if (!_cellSizeChosen)
        {
            _cellSizeChosen = true;
            SetCellSize(CellSizeFor(reach));
            return;
        }
        _radiusSum += reach;
        if (++_radiusCount < RadiusSamples)
        {
            return;
        }
        float wanted = CellSizeFor((float)(_radiusSum / _radiusCount));
        _radiusSum = 0;
        _radiusCount = 0;
        if (wanted != _cellSize)
        {
            SetCellSize(wanted);
        }
    }

    private static float CellSizeFor(float radius)
    {
        float size = radius * CellPerRadius;
        if (!(size > MinCellSize))
        {
            return MinCellSize;
        }
        return MathF.Min(MaxCellSize, MathF.ScaleB(1f, (int)MathF.Round(MathF.Log2(size))));
    }

    private void SetCellSize(float size)
    {
        _cellSize = size;
        _inverseCellSize = 1f / size;
        Rebuild(_buckets.Length);
    }

    private void EnsureSlot(int slot)
    {
        if (slot >= _slots.Length)
        {
            int size = Math.Max(_slots.Length * 2, slot + 1);
            Array.Resize(ref _slots, size);
            Array.Resize(ref _watchers, size);
        }
        _slotCount = Math.Max(_slotCount, slot + 1);
    }

    /// <summary>A slot's filing: its stored ground position, its cell, and where its entry sits.</summary>
    private struct SlotRecord
    {
        public float X;
        public float Z;
        public int CellX;
        public int CellZ;
        public int Bucket;
        public int Place;
        public bool Indexed;
        public bool Moved;
    }

    /// <summary>An entry of a bucket: a copy of the slot's position and cell, so a visit reads only the bucket.</summary>
    private struct Cell
    {
        public float X;
        public float Z;
        public int CellX;
        public int CellZ;
        public int Slot;
    }

    /// <summary>The listener of one slot's transform; one per slot, kept for the slot's next entity.</summary>
    private sealed class Watcher(EntitySpatialIndex index, int slot) : ITransformChangeListener
    {
        public Transform? Transform;

        public void OnTransformChanged(Transform transform) => index.OnMoved(slot);
    }
}
