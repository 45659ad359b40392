using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

// The UI atlas's page layout and the pixels it copies, without a window.
public class UiAtlasTests
{
    [Fact]
    public void EqualSquaresFillThePageExactly()
    {
        var packer = new SkylinePacker(256);
        var taken = new List<(int X, int Y)>();
        for (int i = 0; i < 16; i++)
        {
            Assert.True(packer.TryPlace(64, 64, out int x, out int y), $"square {i} found no room");
            taken.Add((x, y));
        }
        Assert.False(packer.TryPlace(64, 64, out _, out _));
        Assert.False(packer.TryPlace(1, 1, out _, out _));
        // Sixteen squares of 64 in a page of 256 are its 4 × 4 grid.
        var expected = from gy in Enumerable.Range(0, 4) from gx in Enumerable.Range(0, 4) select (gx * 64, gy * 64);
        Assert.Equal(expected.OrderBy(p => p), taken.OrderBy(p => p));

        packer.Clear();
        Assert.True(packer.TryPlace(256, 256, out int cx, out int cy));
        Assert.Equal((0, 0), (cx, cy));
    }

    [Fact]
    public void SmallPicturesFillTheRoomBesideABigOne()
    {
        // A glyph page of a quarter of the page, then sprites: all of the remaining three quarters is used.
        var packer = new SkylinePacker(1024);
        Assert.True(packer.TryPlace(512, 512, out _, out _));
        int placed = 0;
        while (packer.TryPlace(64, 64, out _, out _)) placed++;
        Assert.Equal((1024 * 1024 - 512 * 512) / (64 * 64), placed);
    }

    [Fact]
    public void MixedSizesNeverOverlapAndStayInside()
    {
        const int size = 2048;
        var packer = new SkylinePacker(size);
        var random = new Random(5);
        var rects = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 300), h = random.Next(1, 300);
            if (!packer.TryPlace(w, h, out int x, out int y)) continue;
            Assert.InRange(x, 0, size - w);
            Assert.InRange(y, 0, size - h);
            foreach (var r in rects)
                Assert.False(x < r.X + r.W && r.X < x + w && y < r.Y + r.H && r.Y < y + h, $"({x}, {y}, {w}, {h}) overlaps {r}");
            rects.Add((x, y, w, h));
        }
        Assert.True(rects.Count > 100, $"only {rects.Count} of 400 rectangles found room");
        Assert.False(packer.TryPlace(size + 1, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));
    }

    // A 2 × 2 texture, bottom row A B, top row C D; the block is 4 × 4, top row first, inside a one-pixel border.
    [Theory]
    [InlineData(TextureWrapMode.Clamp, "CCDD CCDD AABB AABB")]
    [InlineData(TextureWrapMode.Repeat, "BABA DCDC BABA DCDC")]
    public void TheBorderRepeatsWhatTheWrapModeSamplesPastTheEdge(TextureWrapMode wrap, string rows)
    {
        var names = new Dictionary<char, Color32>
        {
            ['A'] = new(10, 0, 0, 255), ['B'] = new(20, 0, 0, 128), ['C'] = new(30, 0, 0, 64), ['D'] = new(40, 0, 0, 0),
        };
        var texture = new Texture2D(2, 2) { WrapMode = wrap };
        texture.SetPixel32(0, 0, names['A']);
        texture.SetPixel32(1, 0, names['B']);
        texture.SetPixel32(0, 1, names['C']);
        texture.SetPixel32(1, 1, names['D']);
        var block = new byte[UiAtlasPixels.BlockBytes(2, 2)];
        Assert.Equal(4 * 4 * 4, block.Length);

        UiAtlasPixels.WriteBordered(texture, block);

        string expected = rows.Replace(" ", "");
        for (int i = 0; i < 16; i++)
        {
            var c = names[expected[i]];
            Assert.Equal((c.R, c.G, c.B, c.A), (block[i * 4], block[i * 4 + 1], block[i * 4 + 2], block[i * 4 + 3]));
        }
    }

    [Fact]
    public void AnAlphaTextureIsWhiteWithItsAlpha()
    {
        var texture = new Texture2D(1, 2, TextureFormat.Alpha8) { WrapMode = TextureWrapMode.Clamp };
        texture.SetPixel32(0, 0, new Color32(0, 0, 0, 200));
        texture.SetPixel32(0, 1, new Color32(0, 0, 0, 50));
        var block = new byte[UiAtlasPixels.BlockBytes(1, 2)];
        UiAtlasPixels.WriteBordered(texture, block);
        // 3 × 4 block: the top row and the one under it repeat the texture's top pixel, the rest its bottom one.
        byte[] alphaByRow = [50, 50, 200, 200];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
            {
                int o = (row * 3 + col) * 4;
                Assert.Equal((255, 255, 255, alphaByRow[row]), (block[o], block[o + 1], block[o + 2], block[o + 3]));
            }
        Assert.Throws<ArgumentException>(() => UiAtlasPixels.WriteBordered(texture, new byte[block.Length - 1]));
    }

    [Fact]
    public void AMappingPlacesTheTexturesCornersOnItsRegion()
    {
        // A 64 × 32 picture whose bordered block starts at (100, 200) of the page: its pixels start one further in.
        float page = UiAtlas.Size;
        var m = new UiAtlas.Mapping(101 / page, 201 / page, 64 / page, 32 / page);
        // Engine v = 1 is the picture's top row, which the page holds first.
        Assert.Equal((101 / page, 201 / page), m.Map(0f, 1f));
        Assert.Equal((165 / page, 233 / page), m.Map(1f, 0f));
    }
}
