/*
 * Checks how a view steps towards a point, when it counts as arrived, and how it is hidden,
 * destroyed and asked for its nodes. The movement tests place the view, call one move with a speed
 * and a time, and compare the resulting position and facing with worked values. Targets are given
 * without the view's MeshOffset, which the moves and ReachedPosition add themselves, while
 * positions read from MainTransform include it. Arrival looks at the last step as well as the
 * present place, so a test that depends on it must move the view through its own methods.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class EntityViewMovementTests : ViewTest
{
    [Fact]
    public void MoveToPointTurnsTowardsThePointPlusTheOffsetAndLandsExactlyThere()
    {
        EntityView view = Bare().View;
        view.MeshOffset = new Vector3(0f, 0f, 5f);
        view.Locate(Vector3.Zero);                       // at (0, 0, 5)
        // The step could cover 1000 units but only 10 remain, so the view lands on the goal
        // exactly instead of passing it.
        view.MoveToPoint(new Vector3(10f, 0f, 0f), 1000f, 1f);
        Assert.Equal(new Vector3(10f, 0f, 5f), view.MainTransform.Position);
        // It faced the point plus the offset, (10, 0, 5) seen from (0, 0, 5): straight along +x.
        AssertNear(Vector3.UnitX, view.MainTransform.Forward);
        Assert.True(view.ReachedPosition(new Vector3(10f, 0f, 0f)));

        // Speed 10 for 0.5 s is a step of 5, which takes the view from x = 10 to x = 15.
        view.MoveToPoint(new Vector3(100f, 0f, 0f), 10f, 0.5f); // a short step: no snap
        AssertNear(new Vector3(15f, 0f, 5f), view.MainTransform.Position);
    }

    [Fact]
    public void MoveToPointWithoutRotationKeepsTheFacingAndHeadsForThePointPlusTheOffset()
    {
        EntityView view = Bare().View;
        view.MeshOffset = new Vector3(0f, 3f, 0f);
        view.MainTransform.Rotation = Rotations.Euler(0f, 45f, 0f);
        view.MainTransform.Position = new Vector3(0f, 3f, 0f);
        // The goal is (0, 3, 10) with the offset, level with the view, so a step of 4 goes along z
        // alone. Aiming at the bare point would have pulled the height below 3.
        view.MoveToPointWithoutRotation(new Vector3(0f, 0f, 10f), 4f, 1f);
        AssertNear(new Vector3(0f, 3f, 4f), view.MainTransform.Position);
        Assert.Equal(45f, view.MainTransform.EulerAngles.Y, 3);
        view.MoveToPointWithoutRotation(new Vector3(0f, 0f, 10f), 100f, 1f);
        Assert.Equal(new Vector3(0f, 3f, 10f), view.MainTransform.Position);
    }

    /// <summary>
    /// The factor is the smoothness times the step time, doubled from a speed of 140 upwards and
    /// held to 1. With a smoothness of 4 and 0.05 s it is 0.2 at 139.9 and 0.4 at 140; with 0.1 s
    /// it is 0.8; a step of 2 s would give 8 and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(140f, 0.05f, 0.4f)]    // at the bound: twice the smoothness
    [InlineData(139.9f, 0.05f, 0.2f)]
    [InlineData(100f, 2f, 1f)]         // a long step caps the factor at f, then clamped to 1
    [InlineData(140f, 0.1f, 0.8f)]
    public void GoToPointTurnsByTheSmoothnessFactor(float speed, float dt, float factor)
    {
        EntityView view = Bare().View;
        view.Parameters.moveRotationSmoothness = 4f;
        view.MainTransform.Position = Vector3.Zero;
        view.MainTransform.Rotation = Quaternion.Identity;
        var target = new Vector3(100f, 0f, 0f);
        Quaternion expected = Rotations.Lerp(Quaternion.Identity, Rotations.LookRotation(target), factor);
        view.GoToPoint(target, speed, dt);
        Assert.True(Rotations.Angle(expected, view.MainTransform.Rotation) < 0.01f);
        // The view turns first and then steps along its new facing, not straight at the target, so
        // a partial turn gives a curved approach.
        AssertNear(Vector3.Transform(Vector3.UnitZ, expected) * speed * dt, view.MainTransform.Position, 1e-2f);
    }

    /// <summary>
    /// The view stands at (1, 0, 0), which is the target plus the offset, so there is no direction
    /// to turn to. It keeps its yaw of 90, which faces +x, and its step of 10 * 0.1 = 1 takes it to
    /// (2, 0, 0).
    /// </summary>
    [Fact]
    public void GoToPointOnTheTargetKeepsItsFacingAndStillSteps()
    {
        EntityView view = Bare().View;
        view.MeshOffset = new Vector3(1f, 0f, 0f);
        view.MainTransform.Rotation = Rotations.Euler(0f, 90f, 0f);
        view.MainTransform.Position = new Vector3(1f, 0f, 0f);
        view.GoToPoint(Vector3.Zero, 10f, 0.1f);
        Assert.Equal(90f, view.MainTransform.EulerAngles.Y, 3);
        AssertNear(new Vector3(2f, 0f, 0f), view.MainTransform.Position);
    }

    /// <summary>
    /// The time here is the whole flight time so far, not a frame's share. The curve parameter is
    /// speed * time / chord, so 10 * 5 / 100 = 0.5, and it stops at 0.9999 however long the flight
    /// goes on.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0.5f)]      // half way along the chord
    [InlineData(10f, 10f, 0.9999f)]  // at the distance: just short of the end
    [InlineData(10f, 50f, 0.9999f)]
    [InlineData(10f, 0f, 0f)]
    public void BallisticMoveFollowsTheCurveToThePointPlusTheOffsetAtConstantChordSpeed(float speed, float time, float t)
    {
        EntityView view = Bare().View;
        view.MeshOffset = new Vector3(0f, 0f, 2f);
        var start = new Vector3(0f, 0f, 2f); // where the view stood, its offset included
        var target = new Vector3(100f, 0f, 0f); // end = target + offset = (100, 0, 2), 100 along the chord
        var control = new Vector3(0f, 50f, 0f);
        view.BallisticMoveToPoint(start, control, target, speed, time, false);
        var end = new Vector3(100f, 0f, 2f);
        // The control argument is an amount added to the middle of the chord, here giving (50, 50,
        // 2). At t = 0.5 the quadratic curve then passes through (50, 25, 2), half as high as its
        // control point.
        Vector3 c = (start + end) / 2f + control;
        Vector3 b = (1 - t) * (1 - t) * start + 2 * (1 - t) * t * c + t * t * end;
        AssertNear(b, view.MainTransform.Position, 2e-3f);
    }

    [Fact]
    public void BallisticMoveWithLookTurnsAlongThePath()
    {
        EntityView view = Bare().View;
        view.MainTransform.Position = Vector3.Zero;
        // The control point is (0, 100, 100) and t is 10 / 200 = 0.05, so the path climbs at a
        // little under 45 degrees and the forward vector's y is about 0.67.
        view.BallisticMoveToPoint(Vector3.Zero, new Vector3(0f, 100f, 0f), new Vector3(0f, 0f, 200f), 10f, 1f, true);
        Assert.True(view.MainTransform.Forward.Y > 0.5f, "climbing at the start of the arc");
    }

    [Fact]
    public void TheCurveControlPointIsTheMuzzleHeightPlusTheCurveHeight()
    {
        EntityView view = Bare(setup: v => v.ShooterTransform = v.SceneObject.AddChild("Shooter").Transform).View;
        // The muzzle's x of 5 does not reach the result. The point carries a height only, which
        // suits BallisticMoveToPoint, where it is added to the middle of the chord.
        view.ShooterTransform!.Position = new Vector3(5f, -30f, 0f);
        Assert.Equal(new Vector3(0f, 230f, 0f), view.GetCurveControlPoint());
    }

    /// <summary>
    /// The reach is 35 and that distance itself does not count. The target differs from the view in
    /// height alone, so a check in the ground plane would wrongly report all three as reached.
    /// </summary>
    [Theory]
    [InlineData(34.9f, true)]
    [InlineData(35f, false)]
    [InlineData(35.1f, false)]
    public void ArrivalIsAStrictThreeDimensionalDistance(float above, bool reached)
    {
        EntityView view = Bare().View;
        view.Locate(new Vector3(10f, 0f, 10f));
        Assert.Equal(reached, view.ReachedPosition(new Vector3(10f, above, 10f)));
    }

    [Fact]
    public void ArrivalCountsTheMeshOffset()
    {
        EntityView view = Bare().View;
        view.MeshOffset = new Vector3(25f, 0f, 0f);
        view.Locate(Vector3.Zero);
        Assert.True(view.ReachedPosition(Vector3.Zero));
        // With the offset the target lies at x = -15 and the view at x = 25, so they are 40 apart,
        // beyond the reach of 35.
        Assert.False(view.ReachedPosition(new Vector3(-40f, 0f, 0f)));
    }

    /// <summary>
    /// What counts is the shortest distance from the target to the path of the step. A step of 200
    /// passes at exactly the given amount; one of 60 ends at x = -40, about 41 away; one of 80 ends
    /// at x = -20, about 22 away.
    /// </summary>
    [Theory]
    // A step from (-100, 0, 0) along +x of the given length, the target off the line by the given amount.
    [InlineData(200f, 10f, true)]    // passes through the arrival sphere and ends 100 beyond: arrived
    [InlineData(200f, 34.9f, true)]
    [InlineData(200f, 35f, false)]   // only touches it: strict, as for a standing view
    [InlineData(60f, 10f, false)]    // stops short of the sphere
    [InlineData(80f, 10f, true)]     // ends inside it
    public void ArrivalCountsAStepThatCrossesTheArrivalSphere(float step, float off, bool reached)
    {
        EntityView view = Bare().View;
        // A smoothness of 0 makes the turn factor 0, so the step stays on the x axis even though
        // the target lies beside it.
        view.Parameters.moveRotationSmoothness = 0f; // GoToPoint keeps its heading
        view.MainTransform.Position = new Vector3(-100f, 0f, 0f);
        view.MainTransform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        var target = new Vector3(0f, 0f, off);
        view.GoToPoint(target, step, 1f);
        Assert.Equal(reached, view.ReachedPosition(target));
    }

    [Fact]
    public void APlacementOrAMoveFromOutsideIsNoStep()
    {
        EntityView view = Bare().View;
        view.Parameters.moveRotationSmoothness = 0f;
        view.MainTransform.Position = new Vector3(-100f, 0f, 0f);
        view.MainTransform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        view.GoToPoint(Vector3.Zero, 200f, 1f);
        Assert.True(view.ReachedPosition(Vector3.Zero));
        // The step ended at (100, 0, 0), so this placement moves the view by just one unit. The
        // answer can only turn false because Locate discards the step that crossed the target.
        view.Locate(new Vector3(100f, 0f, 1f));
        Assert.False(view.ReachedPosition(Vector3.Zero));

        view.MainTransform.Position = new Vector3(-100f, 0f, 0f);
        view.GoToPoint(Vector3.Zero, 200f, 1f);
        // Writing the transform directly bypasses the view's methods, so the recorded step must
        // also stop counting once the view no longer stands where that step ended.
        view.MainTransform.Position = new Vector3(300f, 0f, 0f); // something else moved it on
        Assert.False(view.ReachedPosition(Vector3.Zero));
    }

    /// <summary>
    /// Pairs each of the three ways of moving with a slow and a fast speed.
    /// </summary>
    public static TheoryData<MoveTypes, bool> Moves => new()
    {
        { MoveTypes.Move, false }, { MoveTypes.MoveWithoutRotation, false }, { MoveTypes.Ballistic, false },
        { MoveTypes.Move, true }, { MoveTypes.MoveWithoutRotation, true }, { MoveTypes.Ballistic, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AProjectileWithALargeMeshOffsetArrives(MoveTypes move, bool fast)
    {
        BulletEntityView view = new SceneObject("bullet").AddComponent<BulletEntityView>();
        view.MeshOffset = new Vector3(0f, 80f, 0f); // well beyond the reach radius of 35
        view.Locate(Vector3.Zero);
        // The start is read after Locate and so includes the offset, as BallisticMoveToPoint
        // expects of its start but not of its target.
        Vector3 start = view.MainTransform.Position;
        var target = new Vector3(400f, 0f, 300f);
        // The distance is 500. At 300 a frame covers 10 units; at 2000 it covers about 67, nearly
        // the full width of 70 of the arrival sphere, so a fast projectile gets few chances to be
        // seen inside it.
        float speed = fast ? 2000f : 300f;
        const float dt = 1f / 30f;
        int frames = 0;
        // The running time is for the ballistic move, which works from the total; the other two
        // take dt and go on from where the view stands. The limit of 300 frames turns a missed
        // arrival into a failure instead of an endless loop.
        for (float time = dt; !view.ReachedPosition(target); time += dt)
        {
            Assert.True(++frames < 300, $"no arrival, stands at {view.MainTransform.Position}");
            switch (move)
            {
                case MoveTypes.Move: view.MoveToPoint(target, speed, dt); break;
                case MoveTypes.MoveWithoutRotation: view.MoveToPointWithoutRotation(target, speed, dt); break;
                default: view.BallisticMoveToPoint(start, new Vector3(0f, 200f, 0f), target, speed, time, true); break;
            }
        }
        Assert.True(Vector3.Distance(target + view.MeshOffset, view.MainTransform.Position) < 35f);
    }

    /// <summary>
    /// Hide(false) raises the counter and Show lowers it, but not below 0, and the view appears
    /// again only at 0. Hide(true) hides without counting: in "nhs" the counter goes 0, 1, 0, so a
    /// single Show is enough, while "hhs" is left at 1 and stays hidden.
    /// </summary>
    [Theory]
    // steps: h = Hide(false), n = Hide(true), s = Show(); expected shown flag after each and the final counter
    [InlineData("hhs", "HHH", 1)]
    [InlineData("hhss", "HHHS", 0)]
    [InlineData("ns", "HS", 0)]
    [InlineData("s", "S", 0)]
    [InlineData("nhs", "HHS", 0)]
    [InlineData("hns", "HHS", 0)]
    public void HidingIsCounted(string steps, string shown, int counter)
    {
        var renderer = (MeshRenderer?)null;
        EntityView view = Bare(setup: v =>
        {
            renderer = v.SceneObject.AddComponent<MeshRenderer>();
            v.Renderers = [renderer];
        }).View;
        for (int i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case 'h': view.Hide(false); break;
                case 'n': view.Hide(true); break;
                default: view.Show(); break;
            }
            Assert.Equal(shown[i] == 'S', view.IsShown);
            // The renderer has to follow the flag after each step, not just at the end.
            Assert.Equal(view.IsShown, renderer!.Enabled);
        }
        Assert.Equal(counter, view.HideCounter);
    }

    [Fact]
    public void HidingStopsAndClearsParticlesAndSwitchesTheShadow()
    {
        ParticleSystem? ps = null;
        SceneObject? shadow = null;
        EntityView view = Bare(setup: v =>
        {
            ps = v.SceneObject.AddChild("fx").AddComponent<ParticleSystem>();
            shadow = v.SceneObject.AddChild("shadow");
            v.ParticleSystems = [ps];
            v.Shadow = shadow;
        }).View;
        ps!.Play();
        // Particles are emitted by hand so that there is something to clear; a system that was
        // merely stopped would keep them on show.
        ps.Emit(5);
        view.Hide(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(shadow!.ActiveSelf);
        view.Show();
        Assert.True(ps.IsPlaying);
        Assert.True(shadow.ActiveSelf);
    }

    [Fact]
    public void DestroyingTheViewTakesItsEntityOutOfTheBattle()
    {
        Entity entity = Bare();
        // DestroyImmediate acts within the call, so no frame is needed. The link has to be undone
        // from both ends: the entity waits for its removal and the view lets go of its owner.
        SceneObject.DestroyImmediate(entity.View.SceneObject);
        Assert.Equal(EntityStates.PendingDestroy, entity.State);
        Assert.True(entity.View.IsDisposed);
        Assert.Null(entity.View.Owner);
    }

    [Fact]
    public void TheNamedNodesAreReturnedByName()
    {
        EntityView view = Bare(setup: v =>
        {
            v.ModelTransform = v.SceneObject.AddChild("m").Transform;
            v.HealthPoint = v.SceneObject.AddChild("h").Transform;
        }).View;
        Assert.Same(view.MainTransform, view.GetTransform(ViewTransforms.Main));
        Assert.Same(view.ModelTransform, view.GetTransform(ViewTransforms.Model));
        Assert.Same(view.HealthPoint, view.GetTransform(ViewTransforms.Health));
        // Body was not assigned in the setup, so it gives null just as None does. Callers must
        // therefore be ready for a view that lacks a node.
        Assert.Null(view.GetTransform(ViewTransforms.Body));
        Assert.Null(view.GetTransform(ViewTransforms.None));
    }
}
