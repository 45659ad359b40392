/*
 * Checks the mask builder SDF, which turns lists of circles into a soft-edged alpha texture, and
 * the fog and night overlays that rely on such masks. The mask tests call SDF directly with a 64
 * by 64 texture and read single pixels, its cell lists or its raw results. The overlay tests
 * follow world positions and ranges into mask pixels, then check how the fog's clock behaves at
 * rest and how the night swaps materials and gives them back. The night tests need a spawn manager
 * and a session holding the map art before the night component takes its first frame, and Dispose
 * takes these down again.
 */
using System.Numerics;
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Views;

public sealed class SignedDistanceMaskTests : ViewTest
{
    private static Texture2D Mask() => new(64, 64, TextureFormat.Alpha8);

    /// <summary>
    /// Turns the stored byte into a fraction from 0 to 1. The steps are 1/255 wide, which is why
    /// most comparisons allow for rounding.
    /// </summary>
    private static float Alpha(Texture2D t, int x, int y) => t.GetPixel32(x, y).A / 255f;

    /// <summary>
    /// Alpha falls linearly from 1 at two pixels inside the edge to 0 at two pixels outside, which
    /// is (2 - d) / 4 for a signed distance d. With radius 10, the pixel at distance 9 has d = -1
    /// and gets 0.75, the one at 10 gets 0.5, and the one at 12 gets 0.
    /// </summary>
    [Fact]
    public void ACircleIsOpaqueInsideAndFadesOverItsBand()
    {
        var sdf = new SDF(2, 16);
        Texture2D mask = Mask();
        sdf.DFReset(64, 64);
        sdf.DFCalculate(mask, [new SDF.Circle(30f, 30f, 10f)], 64, 64);
        for (int d = 0; d <= 8; d++) Assert.Equal(1f, Alpha(mask, 30 + d, 30), 2);
        Assert.InRange(Alpha(mask, 39, 30), 0.73f, 0.77f);
        Assert.InRange(Alpha(mask, 40, 30), 0.48f, 0.52f);
        for (int d = 12; d < 20; d++) Assert.True(Alpha(mask, 30 + d, 30) <= 0.01f);
        Assert.Equal(0f, Alpha(mask, 0, 0));
        Assert.Equal(1f, Alpha(mask, 30, 25), 2); // along the other axis too
    }

    /// <summary>
    /// Where circles overlap the nearer edge counts, so the result equals the larger of the two
    /// separate alphas and does not add up. The row from 5 to 44 takes in both circles with their
    /// bands, which reach from 10 to 40.
    /// </summary>
    [Fact]
    public void OverlappingCirclesGiveTheUnionOfTheirMasks()
    {
        var sdf = new SDF(2, 16);
        Texture2D a = Mask(), b = Mask(), both = Mask();
        sdf.DFCalculate(a, [new SDF.Circle(20f, 30f, 8f)], 64, 64);
        sdf.DFCalculate(b, [new SDF.Circle(30f, 30f, 8f)], 64, 64);
        sdf.DFCalculate(both, [new SDF.Circle(20f, 30f, 8f), new SDF.Circle(30f, 30f, 8f)], 64, 64);
        for (int x = 5; x < 45; x++)
        {
            float expected = MathF.Max(Alpha(a, x, 30), Alpha(b, x, 30));
            Assert.Equal(expected, Alpha(both, x, 30), 2);
        }
    }

    /// <summary>
    /// Version changes when a texture is written, so an equal version shows that nothing was
    /// touched. An empty list therefore does not clear an old mask; a caller that wants that must
    /// do it itself.
    /// </summary>
    [Fact]
    public void AnEmptyListOrTooManyCellsLeaveTheTextureUntouched()
    {
        Texture2D mask = Mask();
        mask.Fill(new Color(1f, 1f, 1f, 0.5f));
        int version = mask.Version;
        new SDF(2, 16).DFCalculate(mask, [], 64, 64);
        Assert.Equal(version, mask.Version);

        using var log = new LogCapture();
        // Seventeen cells per side is one above the limit. The call logs an error and returns
        // without throwing, so the caller keeps its previous mask.
        new SDF(2, 17).DFCalculate(mask, [new SDF.Circle(10f, 10f, 5f)], 64, 64);
        Assert.Equal(version, mask.Version);
        var error = Assert.Single(log.Records);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(LogChannels.Client, error.Channel);
        Assert.EndsWith("Max cell count is 16, current cell count is 17", error.Line);
    }

    /// <summary>
    /// The 300 circles lie at one point in the first cell, whose list stops at 256. The rest are
    /// left out without an exception.
    /// </summary>
    [Fact]
    public void ACellListsAtMost256Circles()
    {
        var sdf = new SDF(1, 4);
        sdf.DFReset(64, 64);
        var circles = Enumerable.Range(0, 300).Select(i => new SDF.Circle(5f, 5f, 1f)).ToArray();
        sdf.DFCalculate(Mask(), circles, 64, 64);
        Assert.Equal(256, sdf.CircleIndexesOfCell(0).Length);
    }

    /// <summary>
    /// The circle reaches to x = 61 and its band to 63, so column 63 would get a value if a cell
    /// covered it. Results are stored row by row, which puts pixel (63, 30) at index 63 + 30 * 64 =
    /// 1983, and it still holds the value of an uncomputed pixel.
    /// </summary>
    [Fact]
    public void ASideThatIsNotAMultipleOfTheCellsLeavesBandPixelsOutsideEveryCellUncomputed()
    {
        var sdf = new SDF(2, 6); // 64 / 6 = 10: columns and rows 60 to 63 lie in no cell
        sdf.DFCalculate(Mask(), [new SDF.Circle(60f, 30f, 1f)], 64, 64);
        Assert.Equal(150f, sdf.Result[63 + 30 * 64]);
    }

    /// <summary>
    /// Pixels and cells are stored row by row, so a column index that ran past the right edge would
    /// land at the left of the next row. These circles cross an edge or a corner to show that their
    /// range is cut off there.
    /// </summary>
    [Theory]
    [InlineData(62f, 30f, 6f)]   // crossing the right edge
    [InlineData(1f, 30f, 6f)]    // crossing the left edge
    [InlineData(63f, 63f, 5f)]   // in the last corner
    public void ACircleAtOneEdgeLightsNothingAtTheOtherEdge(float x, float y, float radius)
    {
        var sdf = new SDF(2, 16);
        Texture2D mask = Mask();
        sdf.DFCalculate(mask, [new SDF.Circle(x, y, radius)], 64, 64);
        Assert.Equal(1f, Alpha(mask, (int)x, (int)y), 2);
        for (int row = 0; row < 64; row++)
        {
            for (int column = 0; column < 64; column++)
            {
                float dx = column - x, dy = row - y;
                // The band ends two pixels beyond the radius; one more pixel is allowed for
                // rounding. With radius 6, pixels more than 9 away must be dark.
                if (dx * dx + dy * dy > (radius + 3f) * (radius + 3f))
                {
                    Assert.True(Alpha(mask, column, row) <= 0.01f, $"pixel ({column}, {row}) is lit");
                }
            }
        }
        // Nor does a cell of the next row list it.
        for (int cell = 0; cell < 256; cell++)
        {
            int column = cell % 16, row = cell / 16;
            if (!sdf.CircleIndexesOfCell(cell).IsEmpty)
            {
                // Cells are 4 pixels wide, and column * 4 is a cell's left edge. That edge may lie
                // up to one cell width before the circle's reach, hence the extra 4 in the lower
                // bound. For x = 62 and radius 6 the limits are 50 and 70, which admits columns 13
                // to 15.
                Assert.InRange(column * 4f, x - radius - 2f - 4f, x + radius + 2f);
                Assert.InRange(row * 4f, y - radius - 2f - 4f, y + radius + 2f);
            }
        }
    }

    /// <summary>
    /// The working arrays depend on the size of the texture and not on the circles, so moving a
    /// circle must not allocate new ones. A width of 32 no longer fits the old grid.
    /// </summary>
    [Fact]
    public void AnUnchangedSizeReusesTheArraysAndANewWidthReplacesThem()
    {
        var sdf = new SDF(2, 16);
        sdf.DFCalculate(Mask(), [new SDF.Circle(10f, 10f, 4f)], 64, 64);
        var first = sdf.Arrays;
        sdf.DFCalculate(Mask(), [new SDF.Circle(20f, 20f, 4f)], 64, 64);
        Assert.Equal(first, sdf.Arrays);
        sdf.DFCalculate(new Texture2D(32, 32, TextureFormat.Alpha8), [new SDF.Circle(10f, 10f, 4f)], 32, 32);
        Assert.NotSame(first.Grid, sdf.Arrays.Grid);
    }

    /// <summary>
    /// The root is an approximation and may be off by up to one percent, so it suits soft edges and
    /// not exact comparisons.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(100f, 10f)]
    [InlineData(2f, 1.4142135f)]
    public void TheFastSquareRootIsClose(float value, float root)
    {
        Assert.InRange(SDF.Approximate.sqrt3(value), root * 0.99f, root * 1.01f);
    }

    /// <summary>
    /// An epsilon of 0 accepts nothing but equal values. The literal 1e-46f is smaller than any
    /// float can hold and becomes 0, so the third row compares zero with zero, a case in which a
    /// relative difference would have no divisor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, true)]
    [InlineData(1f, 1.0001f, 0.01f, true)]
    [InlineData(0f, 1e-46f, 0.01f, true)]
    [InlineData(1f, 1.1f, 0.01f, false)]
    [InlineData(1f, 1.0001f, 0f, false)]
    public void NearlyEqualIsRelative(float a, float b, float epsilon, bool equal)
    {
        Assert.Equal(equal, SDF.NearlyEqual(a, b, epsilon));
    }
}

public sealed class FogAndNightOverlayTests : ViewTest
{
    /// <summary>
    /// Makes a cloud with one part. The part must be in Parts and also be switched active before
    /// the fog draws a circle for it.
    /// </summary>
    private static (FogComponent Cloud, PartOfFog Part) Cloud(Vector3 position, float range)
    {
        var cloud = new FogComponent(new FogComponentSettings());
        var part = new PartOfFog(cloud, position, range);
        cloud.Parts.Add(part);
        cloud.SetActive(part, true);
        return (cloud, part);
    }

    /// <summary>
    /// The mask's 64 pixels span the plane's 2500 units, so a range of 500 becomes 500 * 64 / 2500
    /// = 12.8 pixels. The world's origin falls on 31.5, the middle of pixels 0 to 63, and the
    /// wobble may shift it by at most 0.125.
    /// </summary>
    [Fact]
    public void AFogPartBecomesACircleOfRangeTimesTheMaskScaleNearTheCentre()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        (FogComponent cloud, _) = Cloud(Vector3.Zero, 500f);
        fog.UpdateTexture([cloud]);
        SDF.Circle c = Assert.Single(fog.Circles);
        Assert.Equal(12.8f, c.Radius, 4);
        Assert.InRange(c.X, 31.5f - 0.125f, 31.5f + 0.125f);
        Assert.Equal(c.X, c.Y); // the wobble runs along the diagonal
        Assert.Equal(1f, fog.FogTexture!.GetPixel32(31, 31).A / 255f, 2);
        Assert.Equal(1f, fog.FogTexture.GetPixel32(31, 40).A / 255f, 2);
        Assert.Equal(0f, fog.FogTexture.GetPixel32(31, 50).A / 255f);
        Assert.Equal(0f, fog.FogTexture.GetPixel32(0, 0).A / 255f);
        Assert.False(fog.TextureIsCleared);
    }

    /// <summary>
    /// The update after the part goes inactive has to wipe the old circle. The one after that finds
    /// the mask already cleared and must not write again, which the unchanged version shows.
    /// </summary>
    [Fact]
    public void WithoutActivePartsTheMaskIsClearedOnceAndThenLeftAlone()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        (FogComponent cloud, PartOfFog part) = Cloud(new Vector3(100f, 0f, -200f), 300f);
        fog.UpdateTexture([cloud]);
        cloud.SetActive(part, false);
        fog.UpdateTexture([cloud]);
        Assert.True(fog.TextureIsCleared);
        int version = fog.FogTexture!.Version;
        Assert.All(fog.FogTexture.GetPixels(), p => Assert.Equal(0f, p.A));
        fog.UpdateTexture([cloud]);
        Assert.Equal(version, fog.FogTexture.Version);
    }

    [Fact]
    public void TwoPartsAtOnePlaceWithOneRangeDrawOneCircle()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        var cloud = new FogComponent(new FogComponentSettings());
        // Two separate part objects with equal position and range, so they can be merged by the
        // values of their circles and not by identity.
        foreach (int _ in new[] { 1, 2 })
        {
            var part = new PartOfFog(cloud, new Vector3(400f, 0f, 400f), 200f);
            cloud.Parts.Add(part);
            cloud.SetActive(part, true);
        }
        // The second part's wobble phase differs by 10 radians; at time 0 both wobbles are near 0.
        fog.UpdateCirclesCache([cloud]);
        Assert.Single(fog.Circles);
    }

    /// <summary>
    /// At four times the speed half a second of real time is two seconds of battle. The expected
    /// offset uses sin(0.5), about 0.060 pixels; the battle's clock would give sin(2), about 0.114,
    /// which four decimals tell apart.
    /// </summary>
    [Fact]
    public void TheWobbleFollowsRealTimeNotTheBattleSpeed()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        (FogComponent cloud, _) = Cloud(Vector3.Zero, 500f);
        Time.TimeScale = 4f;
        World.Step(0.5f);
        fog.UpdateCirclesCache([cloud]);
        float x = fog.Circles[0].X;
        Assert.Equal(31.5f + 0.125f * MathF.Sin(0.5f), x, 4);
    }

    [Fact]
    public void ARestingBattlesFogStandsStillAndDriftsOnFromWhereItStood()
    {
        using var battle = new BattleContext(3);
        // The battle is made current before the fog is created, so that the rest begun on it below
        // is the one the fog follows.
        battle.MakeCurrent();
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        Material material = fog.PlaneRenderer!.SharedMaterial!;
        (FogComponent cloud, _) = Cloud(Vector3.Zero, 500f);
        World.Step(0.5f);
        fog.UpdateTexture([cloud]);
        float x = fog.Circles[0].X, clock = material.GetFloat("_Time");
        int mask = fog.FogTexture!.Version, version = material.Version;
        Assert.Equal(31.5f + 0.125f * MathF.Sin(0.5f), x, 4);
        Assert.Equal(0.5f, clock, 4);

        battle.Rest.Begin([]);
        for (int i = 0; i < 30; i++)
        {
            // The world keeps stepping during the rest, so the fog has to stop because of the rest
            // itself and not because time stands still.
            World.Step(0.1f);
            fog.UpdateTexture([cloud]);
        }
        // Three seconds of rest: the same circle, the mask and the material as they were (nothing for a frame to draw anew).
        Assert.Equal(x, fog.Circles[0].X);
        Assert.Equal(mask, fog.FogTexture.Version);
        Assert.Equal(version, material.Version);

        battle.Rest.End();
        World.Step(0.25f);
        fog.UpdateTexture([cloud]);
        // On from where it stood: 0.75 s of the world's clock, the rest's three seconds left out.
        Assert.Equal(0.75f, material.GetFloat("_Time"), 4);
        Assert.Equal(31.5f + 0.125f * MathF.Sin(0.75f), fog.Circles[0].X, 4);
        Assert.NotEqual(mask, fog.FogTexture.Version);
    }

    /// <summary>
    /// The corners lie 1250 units either side of the origin, which gives the 2500 that the material
    /// receives as _Size. The two triangles share the diagonal between vertices 2 and 1. Clamping
    /// keeps a circle at one edge of the mask from showing at the opposite edge.
    /// </summary>
    [Fact]
    public void ThePlaneCoversTheMapAt100UnitsAndItsMaterialCarriesTheMask()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        Mesh plane = fog.PlaneRenderer!.Mesh!;
        Assert.Equal(new Vector3(-1250f, 100f, -1250f), plane.Vertices[0]);
        Assert.Equal(new Vector3(1250f, 100f, 1250f), plane.Vertices[3]);
        Assert.Equal([0, 2, 1, 2, 3, 1], plane.Triangles);
        Material m = fog.PlaneRenderer.SharedMaterial!;
        Assert.Same(fog.FogTexture, m.GetTexture("_Nightmap"));
        Assert.Equal(2500f, m.GetFloat("_Size"));
        Assert.Equal(TextureWrapMode.Clamp, fog.FogTexture!.WrapMode);
        Assert.Equal(TextureFormat.Alpha8, fog.FogTexture.Format);
    }

    /// <summary>
    /// Circles that count as equal must have equal hash codes, or a hash set would keep both. Here
    /// a and b both reduce to 10, 20 and ten times the radius, 30, which packs into 10020030.
    /// </summary>
    [Fact]
    public void TheCircleComparerMatchesCloseCirclesAndHashesThemTogether()
    {
        GlobalFogComponentScript fog = new SceneObject("fog").AddComponent<GlobalFogComponentScript>();
        var a = new SDF.Circle(10.1f, 20.2f, 3f);
        var b = new SDF.Circle(10.15f, 20.22f, 3.05f);
        Assert.True(fog.Equals(a, b));
        Assert.Equal(fog.GetHashCode(a), fog.GetHashCode(b));
        Assert.False(fog.Equals(a, new SDF.Circle(11f, 20.2f, 3f)));
        Assert.Equal(10 * 1000000 + 20 * 1000 + 30, fog.GetHashCode(a));
    }

    /// <summary>
    /// Sets up what the night reads when it starts, in the order it needs: the nodes, the core,
    /// then a session holding the map art. The component is created last and gets one step, so it
    /// is running when returned.
    /// </summary>
    private NightComponentScript Night(params Node[] nodes)
    {
        SpawnManager.Init();
        SpawnManager.Instance!.Nodes.AddRange(nodes);
        _root ??= new Game.Tests.Shell.BareRoot();
        var core = _root.Core;
        var art = new SceneObject("art").AddComponent<MapArt>();
        core.Session = new SessionManager { MapArtInstance = art };
        NightComponentScript night = new SceneObject("night").AddComponent<NightComponentScript>();
        World.Step(0.02f); // the night starts on its first frame
        return night;
    }

    /// <summary>
    /// Created when a night test first asks for it and kept for the rest of that test. The fog
    /// tests leave it null.
    /// </summary>
    private Game.Tests.Shell.BareRoot? _root;

    /// <summary>
    /// Runs after each test. The spawn manager is static and would carry its nodes into the next
    /// test, but the fog tests do not set it up, hence the null check. The base class is taken down
    /// last.
    /// </summary>
    public override void Dispose()
    {
        _root?.Dispose();
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The fourth component of the vector is the light's range. The night spans 3000 units, so 300
    /// becomes 300 * 64 / 3000 = 6.4 pixels around 31.5; pixel 36 is 4.5 away and lit, pixel 40 is
    /// 8.5 away and dark.
    /// </summary>
    [Fact]
    public void ALightBecomesALitCircleOfTheNightMask()
    {
        NightComponentScript night = Night();
        night.DrawCircles([new Vector4(0f, 0f, 0f, 300f)]);
        Texture2D mask = night.NightTexture!;
        Assert.Equal(1f, mask.GetPixel32(31, 31).A / 255f);
        Assert.Equal(1f, mask.GetPixel32(31, 36).A / 255f); // inside the radius of 6.4 pixels
        Assert.Equal(0f, mask.GetPixel32(31, 40).A / 255f);  // one pixel of band only
        Assert.Equal(0f, mask.GetPixel32(5, 5).A / 255f);
        // SDF leaves the texture alone when the list is empty, so the night has to clear the mask
        // itself here; otherwise the last light would stay lit.
        night.DrawCircles([]);
        Assert.Equal(0f, mask.GetPixel32(31, 31).A / 255f); // the last light gone: all dark
    }

    /// <summary>
    /// The order of the word checks decides the result: alpha wins over lightmap, and Flora
    /// Additive is treated as alpha although other additive shaders keep their own. A null result
    /// means the material is left unchanged, and a name without a known word gets the plain night
    /// shader.
    /// </summary>
    [Theory]
    [InlineData("Mobile/Alpha Lightmap", "alpha")]
    [InlineData("Legacy/Additive", "keep")]
    [InlineData("Flora Additive", "alpha")]
    [InlineData("Custom/LightmappedBlend", "lightmap")]   // "lightmap" before the blend words: none matches "lightmapblend"
    [InlineData("Custom/Lightmapped_Blend", "blend")]
    [InlineData("Custom/LightmapBlend", "blend")]
    [InlineData("Custom/Lightmap", "lightmap")]
    [InlineData("Standard", "night")]
    public void TheNightShaderFollowsTheMaterialsShaderName(string shader, string expected)
    {
        NightComponentScript night = Night();
        string? chosen = night.GetShader(shader);
        string? wanted = expected switch
        {
            "alpha" => ShaderNames.NightAlpha,
            "keep" => null,
            "blend" => ShaderNames.NightLightmapBlend,
            "lightmap" => ShaderNames.NightLightmap,
            _ => ShaderNames.Night,
        };
        Assert.Equal(wanted, chosen);
    }

    /// <summary>
    /// Restoring must go by renderer and slot. The two rocks share a name but hold different
    /// shaders in slot 0, so a lookup by object name would hand one of them the other's.
    /// </summary>
    [Fact]
    public void TheNightConvertsEveryMaterialAndDisableGivesEveryMaterialItsOwnShaderBack()
    {
        var build = new Node { TileType = TileTypes.Build };
        var path = new Node { TileType = TileTypes.Path };
        SpawnManager.Init();
        SpawnManager.Instance!.Nodes.AddRange([build, path]);
        _root ??= new Game.Tests.Shell.BareRoot();
        var core = _root.Core;
        var art = new SceneObject("art").AddComponent<MapArt>();
        // Two renderers of one name, several materials each, in a different order.
        MeshRenderer r = art.SceneObject.AddChild("rock").AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material("Standard"), new Material("Mobile/Transparent"), new Material("Particles/Additive")];
        MeshRenderer twin = art.SceneObject.AddChild("rock").AddComponent<MeshRenderer>();
        // The empty slot must pass through both conversions and still be null, without moving its
        // neighbours.
        twin.SharedMaterials = [new Material("Custom/Lightmap"), new Material("Standard"), null];
        core.Session = new SessionManager { MapArtInstance = art };
        NightComponentScript night = new SceneObject("night").AddComponent<NightComponentScript>();
        World.Step(0.02f);
        Material?[] m = r.SharedMaterials;
        Assert.Equal([ShaderNames.Night, ShaderNames.NightAlpha, "Particles/Additive"], m.Select(x => x!.ShaderName));
        Assert.Equal([ShaderNames.NightLightmap, ShaderNames.Night], twin.SharedMaterials[..2].Select(x => x!.ShaderName));
        Assert.Same(night.NightTexture, m[0]!.GetTexture("_Nightmap"));
        // The same 3000 units that scale the lights into the mask; the shader needs it to find a
        // world position's pixel.
        Assert.Equal(3000f, m[0]!.GetFloat("_Size"));
        // Build tiles go dark with the night and path tiles do not. Disable has to clear the flag
        // again.
        Assert.True(build.InNight);
        Assert.False(path.InNight);

        night.Disable();
        Assert.Equal(["Standard", "Mobile/Transparent", "Particles/Additive"], r.SharedMaterials.Select(x => x!.ShaderName));
        Assert.Equal(["Custom/Lightmap", "Standard"], twin.SharedMaterials[..2].Select(x => x!.ShaderName));
        Assert.Null(twin.SharedMaterials[2]);
        Assert.False(build.InNight);
        // Nothing may stay remembered after the restore, or a later night could put back shaders
        // that are out of date.
        Assert.Empty(night.RememberedShaders);
    }

    /// <summary>
    /// The night replaces materials by copies and does not change them in place, because objects
    /// outside the art may use the same instance. Changing ground itself would darken the tower
    /// too.
    /// </summary>
    [Fact]
    public void TheArtsRenderersThatShareAMaterialShareItsNightCopyAndWhatIsNoPartOfTheArtKeepsTheMaterial()
    {
        SpawnManager.Init();
        _root ??= new Game.Tests.Shell.BareRoot();
        var art = new SceneObject("art").AddComponent<MapArt>();
        var ground = new Material("Standard");
        var water = new Material("Mobile/Transparent");
        MeshRenderer a = art.SceneObject.AddChild("rock").AddComponent<MeshRenderer>();
        a.SharedMaterials = [ground, water];
        MeshRenderer b = art.SceneObject.AddChild("hill").AddComponent<MeshRenderer>();
        b.SharedMaterials = [ground];
        // A tower's renderer outside the art, drawn with the art's ground material.
        MeshRenderer tower = new SceneObject("tower").AddComponent<MeshRenderer>();
        tower.SharedMaterials = [ground];
        _root.Core.Session = new SessionManager { MapArtInstance = art };
        NightComponentScript night = new SceneObject("night").AddComponent<NightComponentScript>();
        World.Step(0.02f);

        // One night copy for both renderers, so their still meshes are drawn together as by day.
        Assert.Same(a.SharedMaterials[0], b.SharedMaterials[0]);
        Assert.NotSame(ground, a.SharedMaterials[0]);
        Assert.Equal(ShaderNames.Night, a.SharedMaterials[0]!.ShaderName);
        Assert.Equal(ShaderNames.NightAlpha, a.SharedMaterials[1]!.ShaderName);
        Assert.Equal("Standard", ground.ShaderName);
        Assert.Same(ground, tower.SharedMaterials[0]);

        night.Disable();
        // The check is for the original instances, not for copies with the right shader, so
        // sharing with the tower works again as before the night.
        Assert.Same(ground, a.SharedMaterials[0]);
        Assert.Same(water, a.SharedMaterials[1]);
        Assert.Same(ground, b.SharedMaterials[0]);
        Assert.Equal(["Standard", "Mobile/Transparent"], a.SharedMaterials.Select(x => x!.ShaderName));
    }
}
