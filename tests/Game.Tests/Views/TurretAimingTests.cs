/*
 * Checks how a tower's view turns towards a target and decides whether other entities lie in its
 * field of fire. Turret builds a view with yaw and pitch nodes, and AimAtTarget turns them,
 * records the last target point and reports whether the view counts as aimed. The cone test relies
 * on that recorded point, so an aim call has to come first there. The line and corridor tests
 * depend on the rotation of the yaw node or the model instead, and the last tests cover muzzle
 * order and the return to rest.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class TurretAimingTests : ViewTest
{
    /// <summary>A turret at the origin: the yaw node aims its −y, at rest along +z; the pitch node carries the muzzle 30 below it (along −y).</summary>
    private static Entity Turret(bool pitch = true, bool restYaw = false, Action<EntityView>? more = null) => Bare("gun_tower", flags: EntityFlags.Tower, setup: v =>
    {
        SceneObject yaw = v.SceneObject.AddChild("RotateY");
        yaw.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        yaw.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        v.RotateY = yaw.Transform;
        // Without the pitch branch the view has neither RotateX nor ShooterTransform, which is how
        // the ballistic test gets a turret that cannot raise its barrel.
        if (pitch)
        {
            SceneObject p = yaw.AddChild("RotateX");
            v.RotateX = p.Transform;
            SceneObject muzzle = p.AddChild("Shooter");
            muzzle.Transform.LocalPosition = new Vector3(0f, -30f, 0f);
            v.ShooterTransform = muzzle.Transform;
        }
        v.Parameters.RotateYToDefault = restYaw;
        // Runs last, so a test can add to or replace what was set up here.
        more?.Invoke(v);
    });

    private static float Yaw(EntityView view) => view.RotateY!.EulerAngles.Y;

    /// <summary>
    /// Gives a point in the direction of the yaw, counted from +z, at height 40. That is the height
    /// of the yaw node, so the target itself asks for no pitch.
    /// </summary>
    private static Vector3 At(float yawDegrees, float distance = 300f) =>
        Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yawDegrees, 0f)) * distance + new Vector3(0f, 40f, 0f);

    [Fact]
    public void WithoutAYawNodeTheViewIsAlwaysAimedAndRecordsThePoint()
    {
        // A bare view has no RotateY. Even a ballistic shot then records the target itself and no
        // curve point.
        EntityView view = Bare().View;
        var target = new Vector3(5f, 6f, 7f);
        Assert.True(view.AimAtTarget(target, ballistic: true, 0.1f));
        Assert.Equal(target, view.LastTargetPoint);
        Assert.True(view.IsAimedAtTarget(target));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void FarOffTargetsTurnTheYawByAFixedStepWhateverTheTimeStep(float dt)
    {
        // At 130 the error before the three calls is 130, 115 and 100, above the threshold of 90
        // each time. Every call thus takes the fixed step of 15 degrees and returns false, for a
        // step of 0.01 s as well as 3 s.
        EntityView view = Turret().View;
        Assert.False(view.AimAtTarget(At(130f), false, dt));
        Assert.Equal(15f, Yaw(view), 2);
        Assert.False(view.AimAtTarget(At(130f), false, dt)); // 115 off now
        Assert.Equal(30f, Yaw(view), 2);
        Assert.False(view.AimAtTarget(At(130f), false, dt)); // 100 off
        Assert.Equal(45f, Yaw(view), 2);
    }

    [Fact]
    public void NearTargetsAreApproachedByInterpolationAndCountAsAimedAtOnce()
    {
        EntityView view = Turret().View;
        Assert.True(view.AimAtTarget(At(60f), false, 0.02f)); // 60 is below the threshold of 90
        // Interpolation covers 15 × 0.02 = 0.3 of the error, so the yaw moves 18 of the 60
        // degrees.
        Assert.Equal(60f * 15f * 0.02f, Yaw(view), 1);
    }

    /// <summary>
    /// From 200 to 10 the plain difference is 190, so the shorter way is 360 − 190 = 170. The cases
    /// across zero would read as 340 or 358 without this wrap.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(359f, 1f, 2f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 30f, 60f)]
    [InlineData(200f, 10f, 170f)]
    public void TheYawErrorIsTheShorterArc(float current, float target, float error) =>
        Assert.Equal(error, EntityView.YawError(Rotations.Euler(-90f, current, 0f), Rotations.Euler(-90f, target, 0f)), 2);

    [Fact]
    public void ATurretTwentyDegreesOffAcrossZeroIsAimedAndInterpolates()
    {
        EntityView view = Turret().View;
        view.RotateY!.Rotation = Rotations.Euler(-90f, 350f, 0f);
        // Unwrapped, the error would be 340: the call would return false and take a fixed step. As
        // 20 degrees it is near, and 0.3 of it leads from 350 to 356.
        Assert.True(view.AimAtTarget(At(10f), false, 0.02f));
        Assert.Equal(356f, Yaw(view), 1); // spherical interpolation by 15 × 0.02 of the 20 degrees, across 0
    }

    [Fact]
    public void ThePitchMovesOnlyWhileTheYawErrorIsBelow45AndAtMost25DegreesPerSecond()
    {
        EntityView view = Turret().View;
        // Target and height are chosen so that pitch would be needed; only the yaw error of 50
        // holds it back.
        Vector3 high = At(50f, 100f) + new Vector3(0f, 100f, 0f);
        view.AimAtTarget(high, false, 0.01f); // yaw error 50: no pitch
        Assert.Equal(Quaternion.Identity, view.RotateX!.LocalRotation);

        // A second turret starts from rest, so the first aim cannot affect the result. With a yaw
        // error of 10 the pitch is free and moves by its limit, 25 × 0.01 = 0.25 degrees.
        EntityView near = Turret().View;
        Vector3 above = At(10f, 100f) + new Vector3(0f, 100f, 0f);
        near.AimAtTarget(above, false, 0.01f);
        float moved = Rotations.Angle(Quaternion.Identity, near.RotateX!.LocalRotation);
        Assert.Equal(0.25f, moved, 3);
    }

    [Fact]
    public void ABallisticShooterWithAPitchNodeRecordsTheCurvesControlPointWithoutOneTheTarget()
    {
        EntityView view = Turret().View;
        Vector3 target = At(0f);
        // Read before aiming, since the call may tilt the pitch node and move the muzzle with it.
        Vector3 muzzle = view.ShooterTransform!.Position;
        view.AimAtTarget(target, ballistic: true, 0.02f);
        // The control point lies 240 above the midpoint of muzzle and target. With the muzzle at
        // (0, 40, 30) and the target at (0, 40, 300) it is (0, 280, 165).
        Assert.True(Vector3.Distance((muzzle + target) / 2f + new Vector3(0f, 240f, 0f), view.LastTargetPoint!.Value) < 1e-2f, $"{muzzle} {view.LastTargetPoint} {view.GetCurveControlPoint()}");

        EntityView flat = Turret(pitch: false).View;
        flat.AimAtTarget(target, ballistic: true, 0.02f);
        Assert.Equal(target, flat.LastTargetPoint);
    }

    /// <summary>
    /// The angle is the full opening, half of it to each side. For 90, the target at (200, 190) is
    /// about 46.5 degrees off and falls outside, while (−150, 200) is about 37 degrees off and
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(360f, -10f, -200f, true)]
    [InlineData(400f, 200f, 0f, true)]
    [InlineData(90f, 200f, 200f, true)]   // 45 degrees off: the half opening is inclusive
    [InlineData(90f, 200f, 190f, false)]
    [InlineData(90f, -150f, 200f, true)]
    public void TheShooterConeOpensAroundTheLastAim(float angle, float x, float z, bool inside)
    {
        EntityView view = Turret().View;
        view.AimAtTarget(new Vector3(0f, 40f, 500f), false, 0.02f); // last aim straight ahead (+z)
        Entity target = Bare(position: new Vector3(x, 0f, z));
        Assert.Equal(inside, view.InShooterCone(target, angle));
    }

    [Fact]
    public void WithoutAnAimTheConeUsesTheFacing()
    {
        EntityView view = Bare().View;
        // Facing +x, the first target is about 6 degrees off and within the 15 on either side; the
        // second is 90 degrees off.
        view.MainTransform.Rotation = Rotations.Euler(0f, 90f, 0f);
        Assert.True(view.InShooterCone(Bare(position: new Vector3(100f, 0f, 10f)), 30f));
        Assert.False(view.InShooterCone(Bare(position: new Vector3(0f, 0f, 100f)), 30f));
    }

    /// <summary>
    /// The roll selects one of four directions: 0 is +z, 90 is +x, 180 is −z and any other value is
    /// −x. A roll of 89.9 is therefore not rounded to 90 but points the opposite way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, true)]
    [InlineData(90f, 100f, 0f, true)]
    [InlineData(180f, 0f, -100f, true)]
    [InlineData(270f, -100f, 0f, true)]
    [InlineData(89.9f, -100f, 0f, true)]  // anything but 0, 90 and 180 is left
    [InlineData(89.9f, 100f, 0f, false)]
    [InlineData(0f, 100f, 0f, false)]
    public void TheShootingLineFollowsTheYawNodesRoll(float roll, float x, float z, bool inside)
    {
        EntityView view = Turret().View;
        view.RotateY!.LocalRotation = Rotations.Euler(0f, 0f, roll);
        Assert.Equal(inside, view.OnShootingLine(Bare(position: new Vector3(x, 0f, z)), 20f));
        // With an opening of 360 the mirrored position must count too, whatever direction the roll
        // selects.
        Assert.True(view.OnShootingLine(Bare(position: new Vector3(-x, 0f, -z)), 360f));
    }

    /// <summary>
    /// The strip is 30 wide, 15 to each side with the edge included. A target 5000 ahead counts
    /// although 100 is passed as the last argument, and one behind the tower does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 5000f, true)]     // any distance ahead
    [InlineData(0, 15f, 10f, true)]      // on the edge of a 30 wide strip
    [InlineData(0, 16f, 10f, false)]
    [InlineData(0, 0f, -1f, false)]
    [InlineData(1, -5000f, 3f, true)]    // one quarter turn: the strip runs to −x
    [InlineData(2, 3f, -5000f, true)]    // half a turn: to −z
    [InlineData(3, 5000f, 3f, true)]     // three quarters: to +x
    public void TheCorridorStartsAtTheTowerAndHasNoFarEnd(int quarterTurns, float x, float z, bool inside)
    {
        EntityView view = Bare(flags: EntityFlags.Tower, setup: v =>
        {
            SceneObject model = v.SceneObject.AddChild("Model");
            model.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            v.ModelTransform = model.Transform;
        }).View;
        // Each turn carries the strip on from +z to −x, then −z, then +x, so the turns have to be
        // applied one by one before the check.
        for (int i = 0; i < quarterTurns; i++) view.RotateTower(90f);
        Assert.Equal(inside, view.OnShootingCoridor(Bare(position: new Vector3(x, 0f, z)), 30f, 100f));
    }

    /// <summary>
    /// The angle falls with each turn, from 0 to 270, 180 and 90, and four turns read as 0 and not
    /// 360. The comparison has no tolerance, so GetRot must return exact values in spite of
    /// rounding in the rotations.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 270f)]
    [InlineData(2, 180f)]
    [InlineData(3, 90f)]
    [InlineData(4, 0f)]
    public void QuarterTurnsOfTheModelReadAsExactAngles(int turns, float rot)
    {
        EntityView view = Bare(setup: v =>
        {
            SceneObject model = v.SceneObject.AddChild("Model");
            model.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            v.ModelTransform = model.Transform;
        }).View;
        for (int i = 0; i < turns; i++) view.RotateTower(90f);
        Assert.Equal(rot, view.GetRot());
    }

    [Fact]
    public void FurtherMuzzlesAreUsedInTurn()
    {
        // Filled inside the setup callback, because the muzzles are children of a view that does
        // not exist until then.
        Transform[] muzzles = [];
        EntityView view = Turret(more: v =>
        {
            muzzles = [v.SceneObject.AddChild("a").Transform, v.SceneObject.AddChild("b").Transform, v.SceneObject.AddChild("c").Transform];
            v.AdditionalShooters = muzzles;
        }).View;
        Assert.Same(muzzles[0], view.GetCurrentShooter());
        Transform?[] order = [.. Enumerable.Range(0, 5).Select(_ => view.GetNextShooterTransform())];
        // GetNextShooterTransform returns the current muzzle and then moves on, wrapping after the
        // last. The first call thus gives muzzle 0, and after five calls the current one is 2,
        // which has not fired in this round.
        Assert.Equal([muzzles[0], muzzles[1], muzzles[2], muzzles[0], muzzles[1]], order);
        Assert.Same(muzzles[2], view.GetCurrentShooter());

        // With no further muzzles the view keeps returning its single ShooterTransform.
        EntityView single = Turret().View;
        Assert.Same(single.ShooterTransform, single.GetNextShooterTransform());
        Assert.Same(single.ShooterTransform, single.GetNextShooterTransform());
    }

    [Fact]
    public void IdleTurretsReturnToRestButNotWhileAiming()
    {
        Entity tower = Turret(restYaw: true);
        EntityView view = tower.View;
        Quaternion rest = view.RotateY!.LocalRotation;
        // Enough calls to turn well away from rest, so that a return can be told from standing
        // still.
        for (int i = 0; i < 20; i++) view.AimAtTarget(At(80f), false, 0.1f);
        Quaternion aimed = view.RotateY.LocalRotation;
        Assert.True(Rotations.Angle(rest, aimed) > 60f);

        // While Aiming is set, half a second of frames must not move the turret, even though
        // returning to rest is switched on.
        tower.Modifiers.Aiming = true;
        Frames(5, 0.1f);
        Assert.Equal(aimed, view.RotateY.LocalRotation);

        tower.Modifiers.Aiming = false;
        Frames(1, 0.1f); // 200 degrees per second
        // One frame of 0.1 s turns it back by 20 degrees; asking for 19 leaves room for rounding.
        Assert.True(Rotations.Angle(rest, view.RotateY.LocalRotation) < Rotations.Angle(rest, aimed) - 19f);
        Frames(10, 0.1f);
        // Exact equality shows that the return ends on the rest rotation and does not merely come
        // close. The pitch node goes back as well.
        Assert.Equal(rest, view.RotateY.LocalRotation);
        Assert.Equal(Quaternion.Identity, view.RotateX!.LocalRotation);
    }
}
