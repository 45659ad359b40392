using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine;

namespace Korv;

/// <summary>
/// A uniform grid over the ground plane (x and z) of the entity manager's slots, so that a radius query reads the
/// few grid rows its circle spans instead of every entity. <see cref="Find"/> answers "which slots lie inside this
/// ring", in no particular order; the manager turns that into its own order.
/// <para>Layout. The grid covers the bounding box of the positions when it was last built; its entries (a copy of
/// each slot's position) are sorted by cell, row after row, so the cells of one row of a query rectangle are one
/// run of the entry array. Slots that left their cell since, or came after the build, wait in a short side list
/// that every search reads too; when that list grows long the grid is built again (a counting sort, linear in the
/// slots).</para>
/// <para>Why a search is exact, never an approximation:</para>
/// <list type="bullet">
/// <item>Every slot keeps the x and z it was last read at from its main transform. A listener on that transform
/// marks the slot moved as soon as its world pose (or an ancestor's, or its parent) changes; the engine reports
/// that once per read of the pose, and <see cref="Refresh"/>, run at the start of every search, re-reads exactly
/// the marked slots, which arms their listeners again. So when a search runs, every kept position is live.</item>
/// <item>A grid entry is always at its slot's kept position and inside its cell; a slot whose position leaves its
/// cell gives up its entry (the entry gets a NaN position, which no test accepts) and joins the side list.
/// Positions that are not finite never pass the distance test (the squared distance is infinite or NaN), so such
/// slots are left out altogether until they move again.</item>
/// <item>A coordinate's cell is floor(coordinate × (1 / cell size)) (clamped), which never decreases as the coordinate
/// grows. The cells read are those of the circle's bounding box, and the float distance test cannot accept a point
/// outside that box (see <see cref="Find"/>), so every entry the test can accept lies in a cell read.</item>
/// <item>Entries and side-list slots are kept by the very same float test the queries use (same operations, same
/// order), so a search returns exactly the slots a full scan would accept on distance.</item>
/// <item><see cref="Stamp"/> changes with every registration, removal and reported move: a caller that searched
/// earlier compares it to learn whether its answer still holds.</item>
/// </list>
/// Main thread only, like the transforms it watches. Nothing is allocated once the slot count and the grid size
/// have settled.
/// </summary>
internal sealed class EntitySpatialIndex
{
    // Cell coordinates are clamped to ±2^29 so that cell arithmetic never overflows an int.
    private const int CellLimit = 1 << 29;
    private const float MinCellSize = 1f / 1024f;
    private const float MaxCellSize = 1 << 24;

    // Cells of about a quarter of the radii asked for: the cells read then hug the circle, and since a row of them
    // is one run of entries, their number costs little.
    private const float CellPerRadius = 0.25f;

    // The cell size is revisited after this many searches, from their mean radius.
    private const int RadiusSamples = 256;

    private SlotRecord[] _slots = new SlotRecord[64];
    private Watcher?[] _watchers = new Watcher?[64];
    // Each filed slot's transform, beside the records, so that re-reading the moved ones visits no watcher.
    private Transform?[] _transforms = new Transform?[64];
    private int _slotCount;
    private int _indexedCount;

    private int[] _moved = new int[64];
    private int _movedCount;

    // The grid as last built: cells [_originX, _originX + _width) × [_originZ, _originZ + _height), row-major;
    // the entries of cell c are [_cellStart[c] .. _cellStart[c + 1]) of the three entry arrays (x, z and slot apart, so
    // that a search tests eight entries at a time where the machine can).
    private float _inverseCellSize = 1f / 64f;
    private int _originX;
    private int _originZ;
    private int _width;
    private int _height;
    private int[] _cellStart = new int[1];
    private float[] _entryX = new float[64];
    private float[] _entryZ = new float[64];
    private int[] _entrySlot = new int[64];
    private bool _built;
    private float _builtForCellSize;

    // Slots outside the grid entries: newly filed or left their cell since the build.
    private int[] _loose = new int[64];
    // The kept positions of the side list's slots, beside it, so that a search tests them eight at a time too.
    private float[] _looseX = new float[64];
    private float[] _looseZ = new float[64];
    private int _looseCount;

    // The slots the last search found, and their squared distances from its center.
    private int[] _found = new int[64];
    private float[] _foundDistances = new float[64];
    private int _foundCount;

    private float _wantedCellSize = 64f;
    private bool _cellSizeChosen;
    private double _radiusSum;
    private int _radiusCount;

    /// <summary>Changes whenever a slot is filed, dropped or reported moved.</summary>
    public long Stamp { get; private set; }

    /// <summary>
    /// The squared ground distance of a filed slot's kept position from the center, by the very operations
    /// <see cref="Find"/> tests (NaN for a slot not filed); meant for slots a search found while <see cref="Stamp"/> has
    /// not changed since, whose kept positions are then live.
    /// </summary>
    public float SqrDistance(int slot, float centerX, float centerZ)
    {
        if ((uint)slot >= (uint)_slotCount || !_slots[slot].Indexed)
        {
            return float.NaN;
        }
        float dx = centerX - _slots[slot].X;
        float dz = centerZ - _slots[slot].Z;
        return dx * dx + dz * dz;
    }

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
        _transforms[slot] = transform;
        // Reading the pose after adding the listener arms it: a stale pose reports nothing.
        transform.AddChangeListener(watcher);
        Vector3 position = transform.Position;
        record = new SlotRecord { X = position.X, Z = position.Z, Entry = -1, Loose = -1, Indexed = true };
        _indexedCount++;
        if (_entryX.Length < _indexedCount)
        {
            Array.Resize(ref _entryX, _entryX.Length * 2);
            Array.Resize(ref _entryZ, _entryX.Length);
            Array.Resize(ref _entrySlot, _entryX.Length);
        }
        // Room for every filed slot plus the eight written ahead by the branch-free scans.
        if (_found.Length < _indexedCount + Vector256<int>.Count)
        {
            Array.Resize(ref _found, Math.Max(_found.Length * 2, _indexedCount + Vector256<int>.Count));
            Array.Resize(ref _foundDistances, _found.Length);
        }
        PlaceLoose(slot);
        Stamp++;
    }

    /// <summary>Drops a slot and stops watching its transform.</summary>
    public void Remove(int slot)
    {
        if (slot >= _slotCount || !_slots[slot].Indexed)
        {
            return;
        }
        ref SlotRecord record = ref _slots[slot];
        LeaveEntry(ref record);
        LeaveLoose(ref record);
        // A pending move note of the slot is skipped when the notes are read.
        record.Indexed = false;
        record.Moved = false;
        Watcher watcher = _watchers[slot]!;
        watcher.Transform!.RemoveChangeListener(watcher);
        watcher.Transform = null;
        _transforms[slot] = null;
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
        _built = false;
        Stamp++;
    }

    /// <summary>Re-reads the slots whose transforms reported a move; afterwards every kept position is live.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _movedCount; i++)
        {
            int slot = _moved[i];
            ref SlotRecord record = ref _slots[slot];
            if (!record.Moved)
            {
                // Removed since, or noted twice after a removal and a new registration.
                continue;
            }
            record.Moved = false;
            Vector3 position = _transforms[slot]!.Position;
            record.X = position.X;
            record.Z = position.Z;
            if (record.Entry >= 0)
            {
                if (GridCell(position.X, position.Z) == record.Cell)
                {
                    _entryX[record.Entry] = position.X;
                    _entryZ[record.Entry] = position.Z;
                    continue;
                }
                LeaveEntry(ref record);
            }
            if (record.Loose >= 0)
            {
                _looseX[record.Loose] = position.X;
                _looseZ[record.Loose] = position.Z;
            }
            else
            {
                PlaceLoose(slot);
            }
        }
        _movedCount = 0;
    }

    /// <summary>
    /// Every filed slot whose kept ground position is strictly inside <paramref name="sqrRadius"/> of the center
    /// and at or beyond <paramref name="sqrBlind"/> (the distance test of the queries), on positions made live
    /// first, in no particular order. <paramref name="radius"/> is the radius those squares come from (its sign is
    /// ignored). The span is the index's own buffer: valid until the next call; <see cref="FoundSqrDistances"/> gives the
    /// squared distance the test saw of each.
    /// </summary>
    public ReadOnlySpan<int> Find(float centerX, float centerZ, float radius, float sqrRadius, float sqrBlind)
    {
        Refresh();
        float reach = MathF.Abs(radius);
        NoteRadius(reach);
        if (!_built || _looseCount > 8 + _indexedCount / 64 || _wantedCellSize != _builtForCellSize)
        {
            Build();
        }

        int[] found = _found;
        float[] distances = _foundDistances;
        int n = 0;
        // The cells of the circle's bounding box, clipped to the grid; infinite bounds clamp to it. No rounding can
        // put an accepted point outside: the test keeps a point only when |fl(x − cx)| < |r| (were it ≥ |r|, its
        // rounded square alone would reach fl(r²)), so x − cx < |r| exactly, and x, a float below cx + |r|, is at most
        // fl(cx + |r|), the float nearest to that sum. The same holds on each side and axis.
        int lowX = Math.Max(CellOf(centerX - reach), _originX) - _originX;
        int highX = Math.Min(CellOf(centerX + reach), _originX + _width - 1) - _originX;
        int lowZ = Math.Max(CellOf(centerZ - reach), _originZ) - _originZ;
        int highZ = Math.Min(CellOf(centerZ + reach), _originZ + _height - 1) - _originZ;
        float[] entryX = _entryX, entryZ = _entryZ;
        int[] entrySlot = _entrySlot;
        int[] starts = _cellStart;
        for (int row = lowZ; row <= highZ && lowX <= highX; row++)
        {
            // The cells of one row of the rectangle are one run of entries.
            int e = starts[row * _width + lowX];
            int end = Math.Min(starts[row * _width + highX + 1], entryX.Length);
            if (Vector256.IsHardwareAccelerated)
            {
                // Eight entries at a time, by the very same operations as the one-by-one test below. The last group of
                // a run may reach past it (never past the arrays): the lanes beyond the run are masked off.
                Vector256<float> cx = Vector256.Create(centerX), cz = Vector256.Create(centerZ);
                Vector256<float> outer = Vector256.Create(sqrRadius), inner = Vector256.Create(sqrBlind);
                Vector256<int> lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), runEnd = Vector256.Create(end);
                ref float x0 = ref MemoryMarshal.GetArrayDataReference(entryX);
                ref float z0 = ref MemoryMarshal.GetArrayDataReference(entryZ);
                int lastGroup = entryX.Length - Vector256<float>.Count;
                for (; e < end && e <= lastGroup; e += Vector256<float>.Count)
                {
                    Vector256<float> dx = cx - Vector256.LoadUnsafe(ref x0, (nuint)e);
                    Vector256<float> dz = cz - Vector256.LoadUnsafe(ref z0, (nuint)e);
                    Vector256<float> d = dx * dx + dz * dz;
                    Vector256<float> inRun = Vector256.LessThan(Vector256.Create(e) + lanes, runEnd).AsSingle();
                    uint kept = (Vector256.LessThan(d, outer) & Vector256.GreaterThanOrEqual(d, inner) & inRun).ExtractMostSignificantBits();
                    n = Keep(entrySlot, e, d, kept, found, distances, n);
                }
            }
            for (; e < end; e++)
            {
                float dx = centerX - entryX[e];
                float dz = centerZ - entryZ[e];
                float d = dx * dx + dz * dz;
                // Without branches: the slot is always written, and kept by advancing the count.
                found[n] = entrySlot[e];
                distances[n] = d;
                n += (d < sqrRadius) & (d >= sqrBlind) ? 1 : 0;
            }
        }
        // The side list, by the same tests.
        float[] looseX = _looseX, looseZ = _looseZ;
        int[] loose = _loose;
        int looseCount = Math.Min(Math.Min(_looseCount, loose.Length), Math.Min(looseX.Length, looseZ.Length));
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> cx = Vector256.Create(centerX), cz = Vector256.Create(centerZ);
            Vector256<float> outer = Vector256.Create(sqrRadius), inner = Vector256.Create(sqrBlind);
            ref float x0 = ref MemoryMarshal.GetArrayDataReference(looseX);
            ref float z0 = ref MemoryMarshal.GetArrayDataReference(looseZ);
            for (; i <= looseCount - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                Vector256<float> dx = cx - Vector256.LoadUnsafe(ref x0, (nuint)i);
                Vector256<float> dz = cz - Vector256.LoadUnsafe(ref z0, (nuint)i);
                Vector256<float> d = dx * dx + dz * dz;
                uint kept = (Vector256.LessThan(d, outer) & Vector256.GreaterThanOrEqual(d, inner)).ExtractMostSignificantBits();
                n = Keep(loose, i, d, kept, found, distances, n);
            }
        }
        for (; i < looseCount; i++)
        {
            float dx = centerX - looseX[i];
            float dz = centerZ - looseZ[i];
            float d = dx * dx + dz * dz;
            found[n] = loose[i];
            distances[n] = d;
            n += (d < sqrRadius) & (d >= sqrBlind) ? 1 : 0;
        }
        _foundCount = n;
        return new ReadOnlySpan<int>(found, 0, n);
    }

    /// <summary>The squared distances of the slots the last <see cref="Find"/> returned, in its order.</summary>
    public ReadOnlySpan<float> FoundSqrDistances => new(_foundDistances, 0, _foundCount);

    // Appends the slots of the lanes set in kept (a lane mask of the eight slots from start), with their squared distances
    // from the lanes of d, after the n found so far; returns the new count. Packs the eight by a shuffle where the machine
    // has one, without a branch per lane. found and distances have room for eight past every filed slot, and slots at
    // least eight past start.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Keep(int[] slots, int start, Vector256<float> d, uint kept, int[] found, float[] distances, int n)
    {
        if (Avx2.IsSupported && (uint)start <= (uint)(slots.Length - Vector256<int>.Count)
            && (uint)n <= (uint)(found.Length - Vector256<int>.Count) && (uint)n <= (uint)(distances.Length - Vector256<float>.Count))
        {
            Vector256<int> lanes = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(slots), (nuint)start);
            Vector256<int> order = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(KeepOrders), (nuint)((kept & 0xFF) * 8));
            Avx2.PermuteVar8x32(lanes, order).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(found), (nuint)n);
            Avx2.PermuteVar8x32(d, order).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(distances), (nuint)n);
            return n + BitOperations.PopCount(kept & 0xFF);
        }
        for (; kept != 0; kept &= kept - 1)
        {
            int lane = BitOperations.TrailingZeroCount(kept);
            distances[n] = d.GetElement(lane);
            found[n++] = slots[start + lane];
        }
        return n;
    }

    /// <summary>For every mask of eight lanes, the lanes set, in order, then zeros: the shuffle that packs them to the front.</summary>
    internal static readonly int[] KeepOrders = MakeKeepOrders();

    private static int[] MakeKeepOrders()
    {
        var orders = new int[256 * 8];
        for (int mask = 0; mask < 256; mask++)
        {
            int k = 0;
            for (int lane = 0; lane < 8; lane++)
            {
                if ((mask & (1 << lane)) != 0)
                {
                    orders[mask * 8 + k++] = lane;
                }
            }
        }
        return orders;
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

    // Puts a slot without a grid entry on the side list, unless its position can never be found.
    private void PlaceLoose(int slot)
    {
        ref SlotRecord record = ref _slots[slot];
        if (!float.IsFinite(record.X) || !float.IsFinite(record.Z))
        {
            return;
        }
        if (_looseCount == _loose.Length)
        {
            Array.Resize(ref _loose, _loose.Length * 2);
            Array.Resize(ref _looseX, _loose.Length);
            Array.Resize(ref _looseZ, _loose.Length);
        }
        record.Loose = _looseCount;
        _looseX[_looseCount] = record.X;
        _looseZ[_looseCount] = record.Z;
        _loose[_looseCount++] = slot;
    }

    private void LeaveLoose(ref SlotRecord record)
    {
        if (record.Loose < 0)
        {
            return;
        }
        int last = _loose[--_looseCount];
        _loose[record.Loose] = last;
        _looseX[record.Loose] = _looseX[_looseCount];
        _looseZ[record.Loose] = _looseZ[_looseCount];
        _slots[last].Loose = record.Loose;
        record.Loose = -1;
    }

    // The entry stays in its cell's run with a position no test accepts, until the next build.
    private void LeaveEntry(ref SlotRecord record)
    {
        if (record.Entry < 0)
        {
            return;
        }
        _entryX[record.Entry] = float.NaN;
        record.Entry = -1;
    }

    // Sorts every finite slot into the grid by cell (counting sort) over the bounding box of the positions.
    private void Build()
    {
        _built = true;
        _builtForCellSize = _wantedCellSize;
        float cellSize = _wantedCellSize;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        SlotRecord[] records = _slots;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            ref SlotRecord record = ref records[slot];
            record.Entry = -1;
            record.Loose = -1;
            if (record.Indexed && float.IsFinite(record.X) && float.IsFinite(record.Z))
            {
                minX = MathF.Min(minX, record.X);
                maxX = MathF.Max(maxX, record.X);
                minZ = MathF.Min(minZ, record.Z);
                maxZ = MathF.Max(maxZ, record.Z);
            }
        }
        _looseCount = 0;
        if (minX > maxX)
        {
            _width = _height = 0;
            return;
        }
        // Far-flung positions would make a huge sparse grid: coarser cells keep it about the size of the slot count.
        long cellBudget = 4L * _indexedCount + 64;
        while (true)
        {
            SetCellSize(cellSize);
            _originX = CellOf(minX);
            _originZ = CellOf(minZ);
            long width = (long)CellOf(maxX) - _originX + 1, height = (long)CellOf(maxZ) - _originZ + 1;
            // Terminates: at the largest float cell sizes every finite coordinate falls in one of a few cells.
            if (width * height <= cellBudget)
            {
                _width = (int)width;
                _height = (int)height;
                break;
            }
            cellSize *= 2f;
        }
        int cells = _width * _height;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }
        int[] starts = _cellStart;
        Array.Clear(starts, 0, cells + 1);
        for (int slot = 0; slot < _slotCount; slot++)
        {
            ref SlotRecord record = ref records[slot];
            if (record.Indexed && float.IsFinite(record.X) && float.IsFinite(record.Z))
            {
                record.Cell = GridCell(record.X, record.Z);
                starts[record.Cell]++;
            }
        }
        // Running sums make each start the end of its cell; filling every cell from its end down then leaves each
        // at the cell's first entry.
        for (int c = 1; c < cells; c++)
        {
            starts[c] += starts[c - 1];
        }
        starts[cells] = starts[cells - 1];
        float[] entryX = _entryX, entryZ = _entryZ;
        int[] entrySlot = _entrySlot;
        for (int slot = _slotCount - 1; slot >= 0; slot--)
        {
            ref SlotRecord record = ref records[slot];
            if (record.Indexed && float.IsFinite(record.X) && float.IsFinite(record.Z))
            {
                int e = --starts[record.Cell];
                entryX[e] = record.X;
                entryZ[e] = record.Z;
                entrySlot[e] = slot;
                record.Entry = e;
            }
        }
    }

    // The grid cell (row-major) of a position inside the grid's box; −1 outside it.
    private int GridCell(float x, float z)
    {
        int cx = CellOf(x) - _originX, cz = CellOf(z) - _originZ;
        return (uint)cx < (uint)_width && (uint)cz < (uint)_height ? cz * _width + cx : -1;
    }

    // Non-decreasing in the coordinate; infinities clamp, NaN goes to the lowest cell.
    private int CellOf(float coordinate)
    {
        float c = coordinate * _inverseCellSize;
        return c >= CellLimit ? CellLimit : c > -CellLimit ? (int)MathF.Floor(c) : -CellLimit;
    }

    // The cell size follows the radii asked for: chosen at the first search, then revisited from the mean radius of
    // every few hundred searches. Powers of two keep it from wavering with small changes of the mean.
    private void NoteRadius(float reach)
    {
        if (!float.IsFinite(reach))
        {
            return;
        }
        if (!_cellSizeChosen)
        {
            _cellSizeChosen = true;
            _wantedCellSize = CellSizeFor(reach);
            _built = false;
            return;
        }
        _radiusSum += reach;
        if (++_radiusCount < RadiusSamples)
        {
            return;
        }
        _wantedCellSize = CellSizeFor((float)(_radiusSum / _radiusCount));
        _radiusSum = 0;
        _radiusCount = 0;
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
        _inverseCellSize = 1f / size;
    }

    private void EnsureSlot(int slot)
    {
        if (slot >= _slots.Length)
        {
            int size = Math.Max(_slots.Length * 2, slot + 1);
            Array.Resize(ref _slots, size);
            Array.Resize(ref _watchers, size);
            Array.Resize(ref _transforms, size);
        }
        _slotCount = Math.Max(_slotCount, slot + 1);
    }

    /// <summary>A slot's filing: its kept ground position, its grid cell and entry (−1: none) and its side-list place (−1: none).</summary>
    private struct SlotRecord
    {
        public float X;
        public float Z;
        public int Cell;
        public int Entry;
        public int Loose;
        public bool Indexed;
        public bool Moved;
    }

    /// <summary>The listener of one slot's transform; one per slot, kept for the slot's next entity.</summary>
    private sealed class Watcher(EntitySpatialIndex index, int slot) : ITransformChangeListener
    {
        public Transform? Transform;

        public void OnTransformChanged(Transform transform) => index.OnMoved(slot);
    }
}
