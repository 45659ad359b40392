/*
 * Covers the hints that draw enemy routes as strips of squares. The lower-level tests build one
 * PathHintMesh from a route and check its geometry, its material and its reveal, hold and erase
 * cycle. The others put routes into SpawnManager, start PathHintManager and check how it plays the
 * hints in turn, hides them and matches them to changed routes. Routes have to be assigned before
 * Init or Regenerate, since those calls build the hints from them.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class PathHintTests : ViewTest
{
    /// <summary>
    /// SpawnManager is started for each test so that its Instance can take routes; PathHintManager
    /// is left to the tests that need it.
    /// </summary>
    public PathHintTests()
    {
        TemplateGenerator.RegisterResources();
        SpawnManager.Init();
    }

    /// <summary>
    /// Both managers are single instances that would outlive the test. The checks are needed
    /// because PathHintManager.Dispose throws when there is no instance, which is the case in tests
    /// that never start it and in the one that disposes it itself.
    /// </summary>
    public override void Dispose()
    {
        if (PathHintManager.Instance is not null) PathHintManager.Dispose();
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        base.Dispose();
    }

    /// <summary>A straight route along +x of equally spaced points.</summary>
    private static PathHint Straight(int points, float step = 100f, float z = 0f, PathTypes type = PathTypes.Ground) =>
        new(type, [.. Enumerable.Range(0, points).Select(i => new Vector3(i * step, 0f, z))]);

    /// <summary>
    /// Builds a hint without the manager, so that a test alone decides when its animation advances.
    /// </summary>
    private static PathHintMesh Hint(PathHint path) =>
        new("0", SceneObject.Instantiate(TemplateGenerator.PathHintTemplate()).GetComponent<MeshRenderer>()!, path);

    [Fact]
    public void TheFirstSmoothingPassLeavesAStraightEvenRouteUnchanged()
    {
        Vector3[] points = Straight(5).Points;
        List<Vector3> smoothed = PathHintMesh.TargetPointsSmoothing(points);
        // Compares only as many entries as the route has points; evenly spaced points on a line
        // must stay where they are.
        for (int i = 0; i < points.Length; i++) AssertNear(points[i], smoothed[i]);
    }

    [Fact]
    public void SquaresAreLaid25ApartFromAStart3Over28OfAStretchIn()
    {
        PathHintMesh hint = Hint(Straight(5));
        Mesh mesh = hint.Mesh!;
        // Vertices 0 and 2 of a square are opposite corners, back right and front left, so their
        // midpoint is its centre.
        Vector3 Centre(int q) => (mesh.Vertices[q * 4] + mesh.Vertices[q * 4 + 2]) / 2f;
        // The points lie 100 apart, so 3/28 of the first stretch is about 10.71.
        Assert.Equal(300f / 28f, Centre(0).X, 2);
        for (int q = 1; q < hint.PointCount; q++) Assert.Equal(25f, Vector3.Distance(Centre(q - 1), Centre(q)), 1);
        // Squares share no vertices: each has four of its own, which is why square q starts at
        // vertex 4q.
        Assert.Equal(hint.PointCount * 4, mesh.VertexCount);
    }

    [Fact]
    public void TheCornersOfALevelRouteLieAtItsHeightWithAlphaZeroAndUvsCountingSquares()
    {
        // Two points suffice for a route. Its height of 7 shows that the strip follows the route's
        // y and is not laid at zero.
        PathHintMesh hint = Hint(new PathHint(PathTypes.Air, [new Vector3(0f, 7f, 0f), new Vector3(0f, 7f, 200f)]));
        Mesh mesh = hint.Mesh!;
        Assert.All(mesh.Vertices, v => Assert.Equal(7f, v.Y, 3));
        Assert.All(mesh.Colors, c => Assert.Equal(new Color(1f, 1f, 1f, 0f), c));
        // Square 1, heading +z: back right, back left, front left, front right, 26 wide.
        Vector3 c0 = mesh.Vertices[4], c1 = mesh.Vertices[5], c2 = mesh.Vertices[6], c3 = mesh.Vertices[7];
        Assert.True(c0.X > 0f && c0.Z < c2.Z, "back right");
        Assert.True(c1.X < 0f && c1.Z < c2.Z, "back left");
        Assert.True(c2.X < 0f, "front left");
        Assert.True(c3.X > 0f && c3.Z > c0.Z, "front right");
        Assert.Equal(26f, Vector3.Distance(c0, c1), 2);
        // U counts squares along the route, from 1 at the back of square 1 to 2 at its front,
        // while V runs from 0 on the right to 1 on the left. StartUV and EndUV can therefore be
        // given in squares.
        Assert.Equal(new Vector2(1f, 0f), mesh.Uv[4]);
        Assert.Equal(new Vector2(2f, 1f), mesh.Uv[6]);
        // Each square takes six indices, so those of square 1 start at 6. From its base vertex 4
        // they form the triangles 0-1-2 and 0-2-3.
        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.Triangles.AsSpan(6, 6).ToArray());
    }

    [Fact]
    public void AHintRevealsHoldsAndErasesInTimesOfItsLength()
    {
        PathHintMesh hint = Hint(Straight(13));
        int n = hint.PointCount;
        // The strip is revealed at 300 squares per second, erased at the same rate and held for
        // 0.25 s in between. A strip of 60 squares would take 0.2 s each way and 0.65 s in all.
        Assert.Equal(n / 300f, hint.FadeInTime, 5);
        Assert.Equal(2f * n / 300f + 0.25f, hint.AnimTime, 5);
        hint.UpdateAnim(0.01f); // Init → FadeIn, the range untouched
        Assert.Equal(PathHintMesh.AnimPeriod.FadeIn, hint.Period);
        hint.UpdateAnim(hint.FadeInTime / 2f);
        Assert.Equal(0f, hint.StartUV);
        Assert.Equal(n / 2f, hint.EndUV, 3);
        // With the half already spent, this overshoots the reveal by half its time. The excess
        // must not shorten the erasing, which the check of StartUV at exactly a quarter confirms
        // further down.
        hint.UpdateAnim(hint.FadeInTime);
        Assert.Equal(PathHintMesh.AnimPeriod.FadeDelay, hint.Period);
        hint.UpdateAnim(0.25f);
        Assert.Equal(PathHintMesh.AnimPeriod.FadeOut, hint.Period);
        // Erasing moves the start of the range towards the end: after a quarter of the time
        // StartUV is n / 4, while EndUV stays at n.
        hint.UpdateAnim(hint.FadeOutTime / 4f);
        Assert.Equal(n / 4f, hint.StartUV, 3);
        Assert.Equal(n, hint.EndUV);
        // Called in the middle of erasing, DoneAnim empties the range at once, without running the
        // rest of the time.
        hint.DoneAnim();
        Assert.Equal((0f, 0f), (hint.StartUV, hint.EndUV));
        Assert.Equal(4f, hint.Material!.GetFloat(PathHintMesh.SHADER_PROPERTY_RANGE));
    }

    [Fact]
    public void ARebuiltHintTakesTheFadeTimesOfItsNewRoute()
    {
        PathHintMesh hint = Hint(Straight(5));
        float first = hint.AnimTime;
        // The new route is 1900 long against 400 before. At 25 per square the old one holds about
        // 16 squares, so a count above 30 can only come from the new strip.
        hint.Regenerate(Straight(20).Points);
        int n = hint.PointCount;
        Assert.True(n > 30);
        Assert.True(hint.AnimTime > first);
        Assert.Equal(n / 300f, hint.FadeInTime, 5);
        Assert.Equal(n / 300f, hint.FadeOutTime, 5);
        Assert.Equal(2f * n / 300f + 0.25f, hint.AnimTime, 5);
        // A step of zero is enough to leave Init, because the first update only changes the
        // period. The next step then counts in full towards the reveal.
        hint.UpdateAnim(0f); // the reveal now runs over the whole new strip
        hint.UpdateAnim(hint.FadeInTime / 2f);
        Assert.Equal(n / 2f, hint.EndUV, 1);
    }

    [Fact]
    public void TheTypeIsAppliedAgainOnlyAfterARebuild()
    {
        PathHintMesh hint = Hint(Straight(3, type: PathTypes.Air));
        Material m = hint.Material!;
        var air = new Color(0f, 1f, 1f, 1f);
        Assert.Equal(air, m.GetColor("_Color"));
        // A colour no type has marks the material: it stays while the type is not applied again.
        m.SetColor("_Color", Color.Black);
        // The version serves as a write counter: if it has not changed, SetType did not touch the
        // material, which the colour alone could not prove.
        int version = m.Version;
        hint.SetType(PathTypes.Air);
        Assert.Equal(Color.Black, m.GetColor("_Color"));
        Assert.Equal(version, m.Version);
        // Rebuilding sets the type to None but leaves the colour alone. That reset is what makes
        // the following SetType with the same type take effect.
        hint.Regenerate(Straight(3).Points);
        Assert.Equal(PathTypes.None, hint.Type);
        Assert.Equal(Color.Black, m.GetColor("_Color"));
        hint.SetType(PathTypes.Air);
        Assert.Equal(air, m.GetColor("_Color"));
        Assert.NotEqual(version, m.Version);
        hint.SetType(PathTypes.GroundAgro); // drawn as ground
        Assert.Equal(PathHintManager.PathTypeColor[PathTypes.Ground], m.GetColor("_Color"));
    }

    [Fact]
    public void RoutesShowOneAfterAnotherWithShortPausesAndALongOneBeforeTheLoop()
    {
        // The three routes are equally long, so the AnimTime of hint 0 can stand for all of them
        // in the checks below.
        SpawnManager.Instance!.SpawnRoutes = [Straight(4), Straight(4, z: 200f), Straight(4, z: 400f, type: PathTypes.Air)];
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        Assert.Equal(["path_hint_mesh_0", "path_hint_mesh_1", "path_hint_mesh_2"], manager.PathHints.Select(h => h.SceneObject!.Name));
        const float dt = 1f / 60f;
        var starts = new List<(int Hint, float At)>();
        float time = 0f;
        int last = -1;
        // Twelve seconds leave ample time for one full round of three hints, including the 2 s
        // pause, and the start of the next.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            manager.Update(dt);
            time += dt;
            // Stays -1 when all hints are in Init, that is, during a pause. Only a change to a
            // hint is recorded as a start, so the return from the last hint to the first counts as
            // well.
            int animating = -1;
            for (int i = 0; i < manager.PathHints.Count; i++)
                if (manager.PathHints[i].Period != PathHintMesh.AnimPeriod.Init) animating = i;
            if (animating != last && animating >= 0) starts.Add((animating, time));
            last = animating;
        }
        float anim = manager.PathHints[0].AnimTime;
        Assert.Equal([0, 1, 2, 0], starts.Take(4).Select(s => s.Hint));
        // Each hint runs just over its own time, then 0.25 s of pause; after the last, 2 s.
        const float frames = 3f / 60f;
        Assert.InRange(starts[1].At - starts[0].At, anim + 0.25f, anim + 0.25f + frames);
        Assert.InRange(starts[2].At - starts[1].At, anim + 0.25f, anim + 0.25f + frames);
        Assert.InRange(starts[3].At - starts[2].At, anim + 2f, anim + 2f + frames);
    }

    [Fact]
    public void DoublingTheBattleSpeedDoesNotChangeTheHintTiming()
    {
        // A route 3900 long takes about half a second to reveal, so the hint is still in its
        // reveal after the three short frames.
        SpawnManager.Instance!.SpawnRoutes = [Straight(40)];
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        PathHintMesh hint = manager.PathHints[0];
        Time.TimeScale = 2f;
        // The session passes the frame time divided by the time scale: real time.
        for (int i = 0; i < 3; i++)
        {
            World.Step(0.05f);
            manager.Update(Time.DeltaTime / Time.TimeScale);
        }
        // The first update only leaves Init, so two of the three frames count: 0.1 s at 300
        // squares per second reveals 30 squares. Game time at double speed would give 60.
        Assert.Equal(0.1f / hint.FadeInTime * hint.PointCount, hint.EndUV, 2);
    }

    [Fact]
    public void RegeneratingKeepsTheObjectsOfUnchangedRoutesAndAddsOrDropsTheRest()
    {
        // The routes differ in z, so each can be told from the others when hints are matched to
        // routes.
        PathHint a = Straight(4), b = Straight(4, z: 300f), c = Straight(5, z: 600f);
        SpawnManager.Instance!.SpawnRoutes = [a, b];
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        PathHintMesh ha = manager.PathHints[0], hb = manager.PathHints[1];
        Mesh meshA = ha.Mesh!;

        manager.Regenerate();
        Assert.Equal([ha, hb], manager.PathHints);
        Assert.Same(meshA, ha.Mesh);

        // Matching goes by route and not by position: the two hints swap places with their routes
        // and are renamed to their new index, and only c gets a new object.
        SpawnManager.Instance.SpawnRoutes = [b, a, c];
        manager.Regenerate();
        Assert.Equal([hb, ha], manager.PathHints.Take(2));
        Assert.Equal("path_hint_mesh_0", hb.SceneObject!.Name);
        Assert.Equal("path_hint_mesh_2", manager.PathHints[2].SceneObject!.Name);

        SpawnManager.Instance.SpawnRoutes = [c];
        PathHintMesh hc = manager.PathHints[2];
        manager.Regenerate();
        Assert.Equal([hc], manager.PathHints);
        // A frame has to pass before the object of a dropped hint is checked for being gone.
        Frames(1);
        Assert.False(SceneObject.Exists(hb.SceneObject));
    }

    [Fact]
    public void AnOldHintIsRebuiltForANewRouteWhenNoneMatches()
    {
        SpawnManager.Instance!.SpawnRoutes = [Straight(4)];
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        PathHintMesh hint = manager.PathHints[0];
        Mesh old = hint.Mesh!;
        // Differs from the old route in length, position and type, so nothing matches. The
        // existing hint is then reused with a new mesh and type, not replaced.
        SpawnManager.Instance.SpawnRoutes = [Straight(6, z: 50f, type: PathTypes.Underground)];
        manager.Regenerate();
        Assert.Same(hint, manager.PathHints[0]);
        Assert.NotSame(old, hint.Mesh);
        Assert.Equal(PathTypes.Underground, hint.Type);
    }

    [Fact]
    public void WhileHiddenRegeneratingDoesNothingAndShowingRebuildsFromTheRoutesOfThatMoment()
    {
        SpawnManager.Instance!.SpawnRoutes = [Straight(4)];
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        manager.HideAll();
        Assert.False(manager.Container.ActiveSelf);
        SpawnManager.Instance.SpawnRoutes = [Straight(4), Straight(4, z: 100f)];
        // While hidden, the call leaves the list as it was, with one hint for two routes. ShowAll
        // then picks up the current routes by itself, without another Regenerate.
        manager.Regenerate();
        Assert.Single(manager.PathHints);
        // Time must not advance a hidden hint: even a full second leaves it in Init.
        manager.Update(1f);
        Assert.Equal(PathHintMesh.AnimPeriod.Init, manager.PathHints[0].Period);
        manager.ShowAll();
        Assert.Equal(2, manager.PathHints.Count);
        Assert.True(manager.Container.ActiveSelf);
        Assert.Equal(new Vector3(0f, 3f, 0f), manager.Container.Transform.Position);
    }

    [Fact]
    public void WithoutRoutesThereAreNoHintsAndALaterRegenerateTriesAgain()
    {
        PathHintManager.Init();
        PathHintManager manager = PathHintManager.Instance!;
        Assert.Empty(manager.PathHints);
        // Updating with an empty list must be harmless, as the manager exists before there are any
        // routes.
        manager.Update(1f);
        SpawnManager.Instance!.SpawnRoutes = [Straight(3)];
        manager.Regenerate();
        Assert.Single(manager.PathHints);
    }

    [Fact]
    public void TheSingleInstanceIsGuarded()
    {
        PathHintManager.Init();
        // Init refuses a second instance and Dispose refuses to run without one, so the calls must
        // come in pairs.
        Assert.Equal("PathHintManager already created!", Assert.Throws<InvalidOperationException>(PathHintManager.Init).Message);
        PathHintManager.Dispose();
        Assert.Equal("PathHintManager already disposed!", Assert.Throws<InvalidOperationException>(PathHintManager.Dispose).Message);
        // Disposing also clears the static texture table, so that no texture is carried over to
        // the next instance.
        Assert.All(PathHintManager.PathTypeTexture.Values, Assert.Null);
    }

    [Fact]
    public void HintsAreOrderedByPathTypeOnly()
    {
        var hints = new List<PathHint> { Straight(2, type: PathTypes.Underground), Straight(2, type: PathTypes.Air), Straight(2, type: PathTypes.GroundAgro), Straight(2) };
        hints.Sort(new PathHintComparer());
        // The expected order is Ground, Air, GroundAgro, Underground. List.Sort is not stable, so
        // hints of equal type would have no guaranteed order among themselves; the test uses each
        // type once.
        Assert.Equal([PathTypes.Ground, PathTypes.Air, PathTypes.GroundAgro, PathTypes.Underground], hints.Select(h => h.Type));
    }
}
