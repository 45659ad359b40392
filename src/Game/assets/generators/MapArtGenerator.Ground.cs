using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The ground under a level's art: a grid whose vertex colours lay soft blotches of the biome's ground and
/// patch tones across the board, and the small litter (grass tufts, pebbles, snow lumps, embers) strewn
/// over the free ground between the road and the pads. All of it is drawn from the seeded random source,
/// so a level always looks the same; none of it is a picture from a file.
/// </summary>
public static partial class MapArtGenerator
{
    /// <summary>
    /// The drawing queue of the ground's material: opaque, but after the other opaque things (the default queue), so
    /// where the road, the pads, the props and the units stand on it the depth test turns its pixels away before they
    /// are shaded, rather than the ground filling the whole view first and them filling much of it again. (It stays
    /// below the queues that merging and unblended drawing take as opaque.)
    /// </summary>
    public const int GroundQueue = 2450;

    /// <summary>The side of one cell of the ground's colour grid, in world units.</summary>
    public const float GroundCell = 50f;

    /// <summary>How far past the board the ground's colour grid reaches; the ground of one tint lies beyond it.</summary>
    public const float GroundGridMargin = 350f;

    /// <summary>How dark a blotch takes the ground, as a share of its own colour (the patch tone darkens it a little more).</summary>
    public const float GroundShadeLow = 0.8f;

    /// <summary>The ground's tint over the board on the whole: its material is as much lighter, so the board shows the biome's ground colour on average.</summary>
    public const float GroundTintMean = 0.92f;

    /// <summary>
    /// The colour of the ground's material: the biome's ground lightened by <see cref="GroundTintMean"/>, so the
    /// tint's light spots show lighter than the ground, its blotches darker, and the whole the ground's colour.
    /// </summary>
    public static Color GroundMaterialColor(BiomeLook look) =>
        new(MathF.Min(1f, look.Ground.R / GroundTintMean), MathF.Min(1f, look.Ground.G / GroundTintMean), MathF.Min(1f, look.Ground.B / GroundTintMean));

    /// <summary>
    /// A lattice value noise in [0, 1] at a point, smooth between lattice points <paramref name="cell"/>
    /// apart, the same for the same seed.
    /// </summary>
    public static float Noise(float x, float z, float cell, int seed)
    {
        float fx = x / cell, fz = z / cell;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Hash(ix, iz, seed), b = Hash(ix + 1, iz, seed), c = Hash(ix, iz + 1, seed), d = Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    private static float Hash(int x, int z, int seed)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xffffff) / (float)0xffffff;
    }

    /// <summary>
    /// The vertex tint of the ground at a point: white where the ground shows its own colour, down to
    /// <see cref="GroundShadeLow"/> of it in the blotches, leaning there towards the biome's patch tone.
    /// </summary>
    public static Color GroundTint(BiomeLook look, float x, float z, int seed)
    {
        // Two octaves: wide blotches a few tiles across and a finer mottle inside them.
        float n = Noise(x, z, 260f, seed) * 0.7f + Noise(x, z, 120f, seed + 7) * 0.3f;
        float shade = Math.Clamp((n - 0.3f) / 0.5f, 0f, 1f);
        // The blotches' tone: the patch colour's share of the ground's, channel by channel, but never far from it.
        static float Ratio(float patch, float ground) => ground <= 0.01f ? 1f : Math.Clamp(patch / ground, 0.85f, 1f);
        var patch = new Color(Ratio(look.Patch.R, look.Ground.R), Ratio(look.Patch.G, look.Ground.G), Ratio(look.Patch.B, look.Ground.B));
        Color low = patch * GroundShadeLow;
        return Color.Lerp(Color.White, new Color(low.R, low.G, low.B), shade);
    }

    /// <summary>
    /// The ground's colour grid: cells of <see cref="GroundCell"/> over the board and
    /// <see cref="GroundGridMargin"/> round it, facing up, in the ground object's own space (centred on it).
    /// </summary>
    public static Mesh GroundMesh(BiomeLook look, Vector3 centre, float width, float depth, int seed)
    {
        int nx = (int)MathF.Ceiling((width + 2f * GroundGridMargin) / GroundCell);
        int nz = (int)MathF.Ceiling((depth + 2f * GroundGridMargin) / GroundCell);
        // The lines of the grid: the cells, and one more line each side as far out as the ground reaches, so the
        // one mesh is the whole ground and no view shows its edge.
        float[] Lines(int n, float far)
        {
            var lines = new float[n + 3];
            lines[0] = -far;
            for (int k = 0; k <= n; k++) lines[k + 1] = (k - n / 2f) * GroundCell;
            lines[n + 2] = far;
            return lines;
        }
        float[] xs = Lines(nx, GroundReach(width, 1600f)), zs = Lines(nz, GroundReach(depth, 1000f));
        int cx = xs.Length, cz = zs.Length, count = cx * cz;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        // The noise's tints; over the board they are evened to the mean tint the material is lightened for, so
        // every level's board shows its biome's ground colour on the whole, however its blotches fell.
        var raw = new Color[count];
        float sum = 0f;
        int onBoard = 0;
        for (int z = 0, i = 0; z < cz; z++)
        {
            for (int x = 0; x < cx; x++, i++)
            {
                var at = new Vector3(xs[x], 0f, zs[z]);
                vertices[i] = at;
                uv[i] = new Vector2(x / (float)(cx - 1), z / (float)(cz - 1));
                normals[i] = Vector3.UnitY;
                raw[i] = GroundTint(look, centre.X + at.X, centre.Z + at.Z, seed);
                if (MathF.Abs(at.X) <= width / 2f && MathF.Abs(at.Z) <= depth / 2f)
                {
                    sum += (raw[i].R + raw[i].G + raw[i].B) / 3f;
                    onBoard++;
                }
            }
        }
        float even = onBoard > 0 ? GroundTintMean / (sum / onBoard) : 1f;
        var mean = new Color(GroundTintMean, GroundTintMean, GroundTintMean);
        for (int z = 0, i = 0; z < cz; z++)
        {
            for (int x = 0; x < cx; x++, i++)
            {
                Color t = raw[i];
                var tint = new Color(MathF.Min(1f, t.R * even), MathF.Min(1f, t.G * even), MathF.Min(1f, t.B * even));
                // Past the board the blotches fade out towards the grid's rim, whence the ground is of one tint.
                Vector3 at = vertices[i];
                float outside = MathF.Max(MathF.Abs(at.X) - width / 2f, MathF.Abs(at.Z) - depth / 2f);
                float fade = Math.Clamp(outside / GroundGridMargin, 0f, 1f);
                bool rim = x <= 1 || z <= 1 || x >= cx - 2 || z >= cz - 2;
                colors[i] = rim ? mean : Color.Lerp(tint, mean, fade * fade);
            }
        }
        var triangles = new int[(cx - 1) * (cz - 1) * 6];
        for (int z = 0, k = 0; z < cz - 1; z++)
        {
            for (int x = 0; x < cx - 1; x++)
            {
                int i = z * cx + x;
                triangles[k++] = i;
                triangles[k++] = i + cx;
                triangles[k++] = i + cx + 1;
                triangles[k++] = i;
                triangles[k++] = i + cx + 1;
                triangles[k++] = i + 1;
            }
        }
        var mesh = new Mesh { Name = "ground_grid", Vertices = vertices, Uv = uv, Normals = normals, Colors = colors, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>How far from the board's centre the ground reaches along a side of the board, at least as far as for the plain grid's.</summary>
    public static float GroundReach(float side, float least) => 3f * MathF.Max(side, least);

    /// <summary>The kinds of litter strewn over a biome's free ground.</summary>
    public enum Litter
    {
        Tuft,
        Pebble,
        Flower,
        Lump,
        Ember,
        Slab,
    }

    /// <summary>The litter of a biome, a kind drawn as often as it is listed.</summary>
    public static Litter[] LitterOf(Biome biome) => biome switch
    {
        Biome.Marsh => [Litter.Tuft, Litter.Tuft, Litter.Tuft, Litter.Pebble],
        Biome.Hills => [Litter.Tuft, Litter.Tuft, Litter.Flower, Litter.Pebble],
        Biome.Canyon => [Litter.Pebble, Litter.Pebble, Litter.Slab, Litter.Tuft],
        Biome.Desert => [Litter.Pebble, Litter.Pebble, Litter.Tuft],
        Biome.Glacier => [Litter.Lump, Litter.Lump, Litter.Pebble],
        Biome.Volcano => [Litter.Pebble, Litter.Pebble, Litter.Ember],
        Biome.Ruins => [Litter.Slab, Litter.Slab, Litter.Tuft, Litter.Pebble],
        Biome.Citadel => [Litter.Slab, Litter.Pebble, Litter.Tuft],
        Biome.Woods => [Litter.Tuft, Litter.Tuft, Litter.Pebble, Litter.Flower],
        _ => [Litter.Tuft, Litter.Tuft, Litter.Tuft, Litter.Flower, Litter.Pebble],
    };

    /// <summary>The least distance of a piece of litter from a tile's centre, as a share of the tile's size.</summary>
    public const float LitterClearance = 0.3f;

    /// <summary>
    /// Whether a piece of litter may lie at a point: off the road and the pads (with a rim round them), and
    /// clear of the middle of any tile, where the battle stands things and reads its ground.
    /// </summary>
    public static bool IsFreeGround(Layout layout, Vector3 at)
    {
        const float reach = TileSize * 0.62f;
        foreach (Tile t in layout.Road)
        {
            if (MathF.Abs(t.Position.X - at.X) < reach && MathF.Abs(t.Position.Z - at.Z) < reach) return false;
        }
        foreach (Tile t in layout.Pads)
        {
            if (MathF.Abs(t.Position.X - at.X) < reach && MathF.Abs(t.Position.Z - at.Z) < reach) return false;
        }
        Vector3 origin = layout.Road.Count > 0 ? layout.Road[0].Position : layout.Centre;
        float fx = (at.X - origin.X) / TileSize, fz = (at.Z - origin.Z) / TileSize;
        float dx = fx - MathF.Round(fx), dz = fz - MathF.Round(fz);
        return dx * dx + dz * dz > LitterClearance * LitterClearance;
    }

    /// <summary>
    /// A grass tuft a unit high: three blades, each a slim triangle from a root at the origin leaning out to its
    /// tip, facing both ways (nine points where three boxes would take seventy-two).
    /// </summary>
    public static Mesh TuftMesh()
    {
        var vertices = new Vector3[9];
        var triangles = new int[18];
        for (int k = 0; k < 3; k++)
        {
            float a = MathF.Tau * k / 3f;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var across = new Vector3(-outward.Z, 0f, outward.X) * 0.3f;
            vertices[k * 3] = -across;
            vertices[k * 3 + 1] = across;
            vertices[k * 3 + 2] = outward * 0.75f + Vector3.UnitY;
            int[] face = [k * 3, k * 3 + 2, k * 3 + 1, k * 3, k * 3 + 1, k * 3 + 2];
            face.CopyTo(triangles, k * 6);
        }
        var normals = new Vector3[9];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { Name = "grass_tuft", Vertices = vertices, Normals = normals, Uv = new Vector2[9], Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A copy of a mesh whose every vertex carries one colour.</summary>
    public static Mesh Tinted(Mesh source, Color color)
    {
        var colors = new Color[source.Vertices.Length];
        Array.Fill(colors, color);
        var mesh = new Mesh
        {
            Name = source.Name + "_tinted",
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uv = (Vector2[])source.Uv.Clone(),
            Colors = colors,
            Triangles = (int[])source.Triangles.Clone(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Strews the biome's litter over the board's free ground: small low parts, so the ground reads as
    /// grass, sand, snow or ash rather than one flat colour.
    /// </summary>
    private static void StrewLitter(SceneObject stat, Biome biome, BiomeLook look, Layout layout, Random random)
    {
        // The lit litter shares one white material and carries its colours in its vertices (the drawing multiplies
        // the two, so each part shows as if of its own colour), so all of it is drawn at once; the embers glow unlit.
        Material lit = TemplateGenerator.MaterialFor(ShaderNames.Standard, Color.White),
            ember = TemplateGenerator.MaterialFor(ShaderNames.Unlit, look.Accent);
        Mesh cube = Mesh.CreatePrimitive(PrimitiveType.Cube), blades = TuftMesh();
        Mesh tuft = Tinted(blades, Color.Lerp(look.Ground, look.Leaves, 0.6f)),
            pebble = Tinted(cube, look.Stone),
            slab = Tinted(cube, Color.Lerp(look.Stone, look.Ground, 0.35f)),
            flower = Tinted(cube, look.Accent),
            lump = Tinted(cube, Color.Lerp(look.Ground, Color.White, 0.6f));
        // A part of the litter, left out where it would reach onto the road or a pad.
        MeshRenderer? Part(string name, Vector3 at, Vector3 size, Material material, Quaternion turn) =>
            IsFreeGround(layout, at) ? TemplateGenerator.Part(stat, name, PrimitiveType.Cube, at, size, material, turn) : null;
        MeshRenderer? Put(string name, Vector3 at, Vector3 size, Mesh mesh, Quaternion turn)
        {
            if (Part(name, at, size, lit, turn) is not { } part) return null;
            part.Mesh = mesh;
            return part;
        }
        Litter[] kinds = LitterOf(biome);
        float halfW = layout.Size.X / 2f + TileSize, halfD = layout.Size.Y / 2f + TileSize;
        int tries = (int)(layout.Size.X * layout.Size.Y / (TileSize * TileSize) * 0.7f);
        int placed = 0;
        for (int i = 0; i < tries; i++)
        {
            var at = layout.Centre + new Vector3(((float)random.NextDouble() * 2f - 1f) * halfW, 0f, ((float)random.NextDouble() * 2f - 1f) * halfD);
            Litter kind = kinds[random.Next(kinds.Length)];
            float s = 0.8f + (float)random.NextDouble() * 0.5f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            if (!IsFreeGround(layout, at)) continue;
            string n = "litter" + placed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            placed++;
            switch (kind)
            {
                case Litter.Tuft:
                case Litter.Flower:
                    // A patch of grass: a few tufts close together, each three blades leaning out from one root.
                    int tufts = 2 + random.Next(3);
                    for (int t = 0; t < tufts; t++)
                    {
                        var root = at + new Vector3(((float)random.NextDouble() - 0.5f) * 24f, 0f, ((float)random.NextDouble() - 0.5f) * 24f);
                        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
                        Put(n + "_tuft" + t, root, new Vector3(13f * s, 12f * s, 13f * s), tuft, spin);
                    }
                    if (kind == Litter.Flower)
                    {
                        Put(n + "_bloom", at + new Vector3(0f, 10f * s, 0f), new Vector3(4f * s, 3f * s, 4f * s), flower, turn);
                    }
                    break;
                case Litter.Pebble:
                    Put(n + "_pebble", at + new Vector3(0f, 1.5f * s, 0f), new Vector3(9f * s, 4f * s, 7f * s), pebble,
                        turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f));
                    break;
                case Litter.Lump:
                    Put(n + "_lump", at + new Vector3(0f, 2f * s, 0f), new Vector3(14f * s, 4f * s, 10f * s), lump, turn);
                    break;
                case Litter.Ember:
                    Part(n + "_ember", at + new Vector3(0f, 0.6f, 0f), new Vector3(16f * s, 0.6f, 2.5f * s), ember, turn);
                    break;
                case Litter.Slab:
                    Put(n + "_slab", at + new Vector3(0f, 1f, 0f), new Vector3(20f * s, 2f, 14f * s), slab, turn);
                    break;
            }
        }
    }
}
