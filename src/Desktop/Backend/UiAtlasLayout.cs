using ETexture = Engine.Texture2D;

namespace Desktop.Backend;

/// <summary>
/// Places rectangles in a square page, each as low (near the top row) as it fits: the page's used
/// outline is kept as a skyline of runs, and a rectangle goes where the skyline under it is lowest
/// (then where it leaves the narrowest run, then leftmost). Coordinates are pixels from the top-left
/// corner, rows going down, as the graphics driver stores a texture.
/// </summary>
internal sealed class SkylinePacker
{
    private readonly List<(int X, int Y, int Width)> _runs = new();

    public SkylinePacker(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"A page needs a positive size, got {size}");
        Size = size;
        Clear();
    }

    public int Size { get; }

    /// <summary>Empties the page.</summary>
    public void Clear()
    {
        _runs.Clear();
        _runs.Add((0, 0, Size));
    }

    /// <summary>Finds room for a w × h rectangle and takes it; false (nothing taken) when the page has none.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Size || h > Size) return false;
        int best = -1, bestY = int.MaxValue, bestWidth = int.MaxValue;
        for (int i = 0; i < _runs.Count; i++)
        {
            int left = _runs[i].X;
            if (left + w > Size) break;
            int top = 0, covered = 0;
            for (int j = i; covered < w; j++)
            {
                top = Math.Max(top, _runs[j].Y);
                covered = _runs[j].X + _runs[j].Width - left;
            }
            if (top + h > Size) continue;
            if (top < bestY || (top == bestY && _runs[i].Width < bestWidth))
            {
                best = i;
                bestY = top;
                bestWidth = _runs[i].Width;
            }
        }
        if (best < 0) return false;
        x = _runs[best].X;
        y = bestY;
        Take(best, x, y + h, w);
        return true;
    }

    private void Take(int index, int x, int bottom, int w)
    {
        _runs.Insert(index, (x, bottom, w));
        int end = x + w;
        // The runs the new one covers shrink from the left, or go when covered whole.
        int i = index + 1;
        while (i < _runs.Count && _runs[i].X < end)
        {
            var run = _runs[i];
            int runEnd = run.X + run.Width;
            if (runEnd <= end)
            {
                _runs.RemoveAt(i);
                continue;
            }
            _runs[i] = (end, run.Y, runEnd - end);
            break;
        }
        // Neighbours at one height are one run.
        for (int k = _runs.Count - 1; k > 0; k--)
        {
            if (_runs[k - 1].Y != _runs[k].Y) continue;
            _runs[k - 1] = (_runs[k - 1].X, _runs[k - 1].Y, _runs[k - 1].Width + _runs[k].Width);
            _runs.RemoveAt(k);
        }
    }
}

/// <summary>
/// The pixels of an engine texture as a page of the UI atlas holds them: top row first, RGBA, inside a
/// one-pixel border that repeats what the texture's own wrap mode would give just past its edges
/// (its edge pixels for a clamped texture, the opposite edge for a repeated one), so filtered
/// samples at a picture's edge come out as they would from the texture on its own.
/// </summary>
internal static class UiAtlasPixels
{
    public const int Border = 1;

    /// <summary>Bytes of the bordered block of a w × h texture.</summary>
    public static int BlockBytes(int w, int h) => (w + 2 * Border) * (h + 2 * Border) * 4;

    /// <summary>Writes the bordered block of <paramref name="src"/> into <paramref name="dst"/> (at least <see cref="BlockBytes"/> long).</summary>
    public static void WriteBordered(ETexture src, Span<byte> dst)
    {
        int w = src.Width, h = src.Height, bw = w + 2 * Border, bh = h + 2 * Border;
        if (dst.Length < bw * bh * 4) throw new ArgumentException($"A {w}x{h} texture's block needs {bw * bh * 4} bytes, got {dst.Length}", nameof(dst));
        bool repeat = src.WrapMode == Engine.TextureWrapMode.Repeat;
        var data = src.Data;
        bool alpha = src.Format == Engine.TextureFormat.Alpha8;
        for (int row = 0; row < bh; row++)
        {
            // Block rows run top-down; engine rows bottom-up.
            int engineRow = Wrap(h - 1 - (row - Border), h, repeat);
            var line = dst.Slice(row * bw * 4, bw * 4);
            if (alpha)
            {
                var srcRow = data.Slice(engineRow * w, w);
                for (int col = 0; col < bw; col++)
                {
                    int o = col * 4;
                    line[o] = 255; line[o + 1] = 255; line[o + 2] = 255;
                    line[o + 3] = srcRow[Wrap(col - Border, w, repeat)];
                }
            }
            else
            {
                var srcRow = data.Slice(engineRow * w * 4, w * 4);
                srcRow.CopyTo(line.Slice(Border * 4));
                srcRow.Slice(Wrap(-1, w, repeat) * 4, 4).CopyTo(line);
                srcRow.Slice(Wrap(w, w, repeat) * 4, 4).CopyTo(line.Slice((bw - 1) * 4));
            }
        }
    }

    private static int Wrap(int i, int n, bool repeat) => repeat ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
}
