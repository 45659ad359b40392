/*
 * Runs the demo battle once for twelve simulated seconds and then judges the whole run. While the
 * world is stepped, a log handler gathers error messages and the draw list is sampled for item
 * counts, particles and trails. The assertions come after the loop, so they read the totals of the
 * full run and not the state of one frame.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class DemoSceneTests : ViewTest
{
    public override void Dispose()
    {
        // The managers are reached through static instances, so one left behind would still be
        // there for the next test. The null checks let this run for a battle that was not built.
        if (PathHintManager.Instance is not null) PathHintManager.Dispose();
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheDemoBattleWalksCreepsTurnsTurretsFiresAndDrawsEverything()
    {
        var errors = new List<string>();
        void OnLog(string message, string stack, EngineLogLevel level)
        {
            if (level is EngineLogLevel.Error or EngineLogLevel.Exception or EngineLogLevel.Assert) errors.Add(message);
        }
        EngineLog.MessageLogged += OnLog;
        var oldOutput = EngineLog.Output;
        EngineLog.Output = TextWriter.Null;
        try
        {
            BattleViewsDemoScene.Handles scene = BattleViewsDemoScene.Build(World);
            // Taken before the first step as the rest pose; the turret check at the end measures
            // the turn against it. The second tower is compared with this same rotation.
            Quaternion rest = scene.Towers[0].View.RotateY!.Rotation;
            var builder = new RenderQueueBuilder();
            int mostItems = 0;
            bool particles = false, trails = false;
            for (int i = 0; i < 60 * 12; i++)
            {
                World.Step(1f / 60f);
                // 720 steps sampled at every 30th give 24 draw lists, two per simulated second.
                // The flags are or-ed, so one sample with a particle or trail is enough.
                if (i % 30 == 0)
                {
                    DrawList list = builder.Build(World)[0];
                    mostItems = Math.Max(mostItems, list.Items.Count);
                    particles |= list.Items.Any(it => it.Renderer is ParticleSystemRenderer);
                    trails |= list.Items.Any(it => it.Renderer is TrailRenderer);
                }
            }
            Assert.True(errors.Count == 0, string.Join("\n", errors.Distinct().Take(5)));
            Assert.True(scene.Driver.ShotsFired > 3, $"{scene.Driver.ShotsFired} shots");
            Assert.NotEmpty(scene.Driver.Creeps);
            Assert.True(scene.Driver.Creeps.Any(c => c.Position.X > -300f), "creeps walk the route");
            Assert.True(Rotations.Angle(rest, scene.Towers[0].View.RotateY!.Rotation) > 5f
                || Rotations.Angle(rest, scene.Towers[1].View.RotateY!.Rotation) > 5f, "a turret turned");
            Assert.True(particles, "particles drawn");
            Assert.True(trails, "trails drawn");
            Assert.True(mostItems > 25, $"{mostItems} items");
        }
        finally
        {
            // The log event and output are static, so they are put back even when an assertion
            // throws.
            EngineLog.MessageLogged -= OnLog;
            EngineLog.Output = oldOutput;
        }
    }
}
