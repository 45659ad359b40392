using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Korv;

/// <summary>
/// Draws circles into a small square texture as a soft mask: alpha 1 inside the circles, falling
/// linearly to 0 over a band of half width k around their edges, from an approximate distance to the
/// nearest circle. The texture is cut into square cells, each listing the circles that can reach it,
/// so a pixel is measured only against those. Coordinates are pixels; index = x + y × size.
/// </summary>
public sealed class SDF
{
    public const int MAX_CELL_COUNT = 16;
    public const int CIRCLES_IN_CELL_LIMIT = 256;

    private const float Far = 9999f;
    private const float Band = 150f;
    private const float InnerEdge = 100f;
    private const float Inside = -1f;

    /// <summary>A circle in pixels.</summary>
    public readonly record struct Circle(float X, float Y, float Radius)
    {
        /// <summary>Centres closer than the tolerance (on the squared distance) and radii closer than it.</summary>
        public bool Equals(float x, float y, float r, float epsilon) =>
            (X - x) * (X - x) + (Y - y) * (Y - y) < epsilon && MathF.Abs(Radius - r) < epsilon;

        public override string ToString() => FormattableString.Invariant($"X: {X}  Y: {Y}  Radius: {Radius}");
    }

    /// <summary>A pixel's working value; dx and dy are its own coordinates once its distance was computed.</summary>
    public struct Point
    {
        public int dx;
        public int dy;
        public float distance;

        public Point(int dx, int dy, float distance)
        {
            this.dx = dx;
            this.dy = dy;
            this.distance = distance;
        }
    }

    public struct Grid
    {
        public int Size;
        public Point[] grid;
    }

    private readonly int _cellCount;
    private Grid _grid;
    private Circle[] _allCircles = [];
    private int _cellSize;
    private readonly int _k;
    private float[] _resultArray = [];
    private int _currentGridSize;
    private Color[] _colors = [];
    private readonly int[][] _circlesForFilling;
    private readonly int[] _circleIndexes;

    public SDF(int k, int cellCount)
    {
        _k = k;
        _cellCount = cellCount;
        _circlesForFilling = new int[CIRCLES_IN_CELL_LIMIT][];
        for (int i = 0; i < _circlesForFilling.Length; i++)
        {
            _circlesForFilling[i] = new int[CIRCLES_IN_CELL_LIMIT];
        }
        _circleIndexes = new int[CIRCLES_IN_CELL_LIMIT];
    }

    /// <summary>The final values of the last calculation (for inspection).</summary>
    public ReadOnlySpan<float> Result => _resultArray;

    public int CellSize => _cellSize;

    /// <summary>The circle indexes listed for a cell.</summary>
    public ReadOnlySpan<int> CircleIndexesOfCell(int cell) => _circlesForFilling[cell].AsSpan(0, _circleIndexes[cell]);

    /// <summary>Identity of the working arrays (a calculation at an unchanged size keeps them).</summary>
    internal (object Grid, object Result, object Colors) Arrays => (_grid.grid, _resultArray, _colors);

    public void DFReset(int width, int height)
    {
        _currentGridSize = width;
        _resultArray = new float[width * width];
        _grid = new Grid { Size = width, grid = new Point[width * height] };
        _cellSize = _cellCount == 0 ? 0 : width / _cellCount;
        _colors = new Color[width * height];
    }

    /// <summary>Computes the mask of the circles into the texture (width × height pixels, width = height).</summary>
    public void DFCalculate(Texture2D nightTexture, Circle[] circles, int width, int height)
    {
        if (circles.Length == 0)
        {
            return;
        }
        if (_cellCount > MAX_CELL_COUNT)
        {
            Log.Error(LogChannels.Client, "Max cell count is 16, current cell count is " + _cellCount);
            return;
        }
        if (width != _currentGridSize)
        {
            DFReset(width, height);
        }
        _allCircles = circles;
        FillCirclesByCells();
        Point[] grid = _grid.grid;
        for (int i = 0; i < width * height; i++)
        {
            grid[i] = new Point(0, 0, Far);
        }
        FillCircles((int)Band, _k);
        FillCircles((int)InnerEdge, -1);
        FillingInnerMask();
        FillCircles((int)Inside, -_k);
        for (int i = 0; i < grid.Length; i++)
        {
            if (grid[i].distance == InnerEdge)
            {
                grid[i] = new Point(0, 0, Band);
            }
        }
        int cells = _cellCount * _cellCount;
        for (int c = 0; c < cells; c++)
        {
            int column = c % _cellCount, row = c / _cellCount;
            for (int x = column * _cellSize; x < column * _cellSize + _cellSize; x++)
            {
                for (int y = row * _cellSize; y < row * _cellSize + _cellSize; y++)
                {
                    CalculateEulerDistance(x, y, c);
                }
            }
        }
        for (int i = 0; i < _resultArray.Length && i < grid.Length; i++)
        {
            _resultArray[i] = grid[i].distance;
        }
        int twoK = 2 * _k;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int p = x + y * width;
                _colors[p] = new Color(0f, 0f, 0f, 1f - _resultArray[p] / twoK);
            }
        }
        nightTexture.SetPixels(_colors);
        nightTexture.Apply();
    }

    public void FillCirclesByCells()
    {
        Array.Clear(_circleIndexes);
        int k = _k;
        for (int i = 0; i < _allCircles.Length; i++)
        {
            Circle c = _allCircles[i];
            if (_cellSize == 0)
            {
                break;
            }
            // Cells are addressed by column and row: a circle past the last column reaches no cell of
            // the next row.
            int firstColumn = Math.Max((int)((c.X - c.Radius - k) / _cellSize), 0);
            int lastColumn = Math.Min((int)((c.X + c.Radius + k) / _cellSize), _cellCount - 1);
            int firstRow = Math.Max((int)((c.Y - c.Radius - k) / _cellSize), 0);
            int lastRow = Math.Min((int)((c.Y + c.Radius + k) / _cellSize), _cellCount - 1);
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                for (int row = firstRow; row <= lastRow; row++)
                {
                    int cell = column + row * _cellCount;
                    if (cell >= CIRCLES_IN_CELL_LIMIT || _circleIndexes[cell] >= CIRCLES_IN_CELL_LIMIT)
                    {
                        break;
                    }
                    _circlesForFilling[cell][_circleIndexes[cell]++] = i;
                }
            }
        }
    }

    public void FillCircles(int value, int coef)
    {
        foreach (Circle c in _allCircles)
        {
            float r = c.Radius + coef;
            if (r < 0f)
            {
                continue;
            }
            int cx = (int)MathF.Ceiling(c.X), cy = (int)MathF.Ceiling(c.Y);
            var p = new Point(0, 0, value);
            for (int j = 0; j <= r; j++)
            {
                int h = (int)MathF.Floor(MathF.Sqrt(r * r - j * j));
                for (int m = 0; m <= h; m++)
                {
                    Put(cx + j, cy + m, p);
                    Put(cx - j, cy + m, p);
                    Put(cx + j, cy - m, p);
                    Put(cx - j, cy - m, p);
                }
            }
        }
    }

    public void FillingInnerMask()
    {
        int side = _grid.Size;
        Point[] grid = _grid.grid;
        for (int y = 1; y <= side - 2; y++)
        {
            for (int x = 1; x <= side - 2; x++)
            {
                int i = x + y * side;
                if (NearlyEqual(grid[i].distance, InnerEdge, 0.01f) && !HasWhiteNeighbor(y, x))
                {
                    grid[i].distance = Inside;
                }
            }
        }
    }

    /// <summary>Whether any of the nine pixels in rows x−1…x+1 and columns y−1…y+1 is neither the edge mark nor inside.</summary>
    public bool HasWhiteNeighbor(int x, int y)
    {
        int side = _grid.Size;
        Point[] grid = _grid.grid;
        for (int row = x - 1; row <= x + 1; row++)
        {
            for (int column = y - 1; column <= y + 1; column++)
            {
                float v = grid[column + row * side].distance;
                if (!NearlyEqual(v, InnerEdge, 0.01f) && !NearlyEqual(v, Inside, 0.01f))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void CalculateEulerDistance(int x, int y, int cIndex)
    {
        int side = _grid.Size;
        int i = x + y * side;
        if ((uint)i >= (uint)_grid.grid.Length || _grid.grid[i].distance != Band)
        {
            return;
        }
        float best = Far;
        int count = cIndex < _circleIndexes.Length ? _circleIndexes[cIndex] : 0;
        int[] list = _circlesForFilling[Math.Min(cIndex, _circlesForFilling.Length - 1)];
        for (int n = 0; n < count; n++)
        {
            Circle c = _allCircles[list[n]];
            float dx = x - c.X, dy = y - c.Y;
            float d = Approximate.sqrt3(dx * dx + dy * dy) - c.Radius + _k;
            if (d < best)
            {
                best = d;
            }
        }
        _grid.grid[i] = new Point(x, y, best);
    }

    /// <summary>Writes the point at column x, row y; nothing outside the grid (a disk crossing an edge is cut there).</summary>
    public void Put(int x, int y, Point p)
    {
        int side = _grid.Size;
        if ((uint)x < (uint)side && (uint)y < (uint)(_grid.grid.Length / Math.Max(side, 1)))
        {
            _grid.grid[x + y * side] = p;
        }
    }

    public void Put(int pos, Point p)
    {
        if ((uint)pos < (uint)_grid.grid.Length)
        {
            _grid.grid[pos] = p;
        }
    }

    /// <summary>Equality within a relative tolerance (exact with epsilon 0).</summary>
    public static bool NearlyEqual(float a, float b, float epsilon)
    {
        if (a == b)
        {
            return true;
        }
        const float minNormal = 1.401298E-45f;
        float diff = MathF.Abs(a - b);
        if (a == 0f || b == 0f || MathF.Abs(a) + MathF.Abs(b) < minNormal)
        {
            return diff < epsilon * minNormal;
        }
        return diff / (MathF.Abs(a) + MathF.Abs(b)) < epsilon;
    }

    /// <summary>The approximate distance from a pixel to a circle's centre.</summary>
    public static float Distance(int x, int y, Circle circle)
    {
        float dx = x - circle.X, dy = y - circle.Y;
        return Approximate.sqrt3(dx * dx + dy * dy);
    }

    /// <summary>Fast square roots.</summary>
    public static class Approximate
    {
        public const float SQRT_MAGIC_F = 1597463040.0f;

        [StructLayout(LayoutKind.Explicit)]
        public struct FloatIntUnion
        {
            [FieldOffset(0)] public float f;
            [FieldOffset(0)] public int tmp;
        }

        private static readonly int Magic = (int)SQRT_MAGIC_F;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float sqrt3(float value)
        {
            var u = new FloatIntUnion { f = value };
            u.tmp = Magic - (u.tmp >> 1);
            float y = u.f;
            return value * y * (1.5f - 0.5f * value * y * y);
        }

        public static float Sqrt(float z)
        {
            if (z == 0f)
            {
                return 0f;
            }
            var u = new FloatIntUnion { f = z };
            u.tmp -= 0x800000;
            u.tmp >>= 1;
            u.tmp += 0x20000000;
            return u.f;
        }

        public static float Sqrt2(float z)
        {
            if (z == 0f)
            {
                return 0f;
            }
            var u = new FloatIntUnion { f = z };
            u.tmp = 0x5F375A86 - (u.tmp >> 1);
            float y = u.f;
            return z * y * (1.5f - 0.5f * z * y * y);
        }
    }
}
