using System.Numerics;
using Engine;
using Korv;
using Game.Tests.Battle;

namespace Game.Tests.Views;

/// <summary>
/// A resting battle's world stands still: what moves under its roots (particles, clip players, state machines) holds while
/// it rests and goes on from where it stood afterwards; what an owner had paused before stays its owner's; what comes into
/// the world while it rests is held by the next look over the roots, a second on.
/// </summary>
public sealed class BattleRestTests : WorldTest
{
    private static ParticleSystem Glow(SceneObject parent, string name)
    {
        var glow = new SceneObject(name);
        glow.Transform.SetParent(parent.Transform, false);
        var system = glow.AddComponent<ParticleSystem>();
        system.RateOverTime = 20f;
        system.StartLifetime = 2f;
        return system;
    }

    private static Engine.Animation Spinner(SceneObject parent)
    {
        var top = new SceneObject("Top");
        top.Transform.SetParent(parent.Transform, false);
        var animation = parent.AddComponent<Engine.Animation>();
        var clip = new AnimationClip("idle") { WrapMode = WrapMode.Loop };
        clip.AddTrack(new TransformTrack("Top") { Position = new Vector3Track([0f, 3f], [Vector3.Zero, new Vector3(30f, 0f, 0f)]) });
        animation.AddClip(clip);
        animation.Play("idle");
        return animation;
    }

    [Fact]
    public void WhatMovesUnderTheRootsHoldsWhileTheBattleRestsAndGoesOnAfterwards()
    {
        var rest = new BattleRest();
        var tiles = new SceneObject("TileContainer");
        var entities = new SceneObject("Entities");
        ParticleSystem glow = Glow(tiles, "start_glow");
        ParticleSystem owned = Glow(entities, "sparks");
        var totem = new SceneObject("totem");
        totem.Transform.SetParent(entities.Transform, false);
        Engine.Animation spin = Spinner(totem);
        var outside = new SceneObject("path_hint_container");
        ParticleSystem hint = Glow(outside, "hint");
        World.Step(0.5f);
        owned.Pause(); // its entity's own pause, before the battle's
        int glowVersion = glow.Version, ownedVersion = owned.Version, hintVersion = hint.Version;
        float top = totem.Transform.Find("Top")!.LocalPosition.X;
        Assert.True(glow.ParticleCount > 0 && top > 0f);

        rest.Begin([tiles, entities, null]);
        for (int i = 0; i < 20; i++) World.Step(0.1f);
        Assert.True(rest.Resting);
        Assert.Equal(glowVersion, glow.Version);
        Assert.Equal(ownedVersion, owned.Version);
        Assert.Equal(top, totem.Transform.Find("Top")!.LocalPosition.X);
        // What is no part of the world's roots moves on.
        Assert.NotEqual(hintVersion, hint.Version);

        rest.End();
        World.Step(0.1f);
        Assert.False(rest.Resting);
        Assert.NotEqual(glowVersion, glow.Version);
        Assert.True(totem.Transform.Find("Top")!.LocalPosition.X > top);
        // The entity's own pause is its entity's to end.
        Assert.True(owned.IsPaused);
        Assert.Equal(ownedVersion, owned.Version);
    }

    [Fact]
    public void WhatComesIntoARestingWorldIsHeldWithinASecond()
    {
        var rest = new BattleRest();
        var entities = new SceneObject("Entities");
        rest.Begin([entities]);
        ParticleSystem late = Glow(entities, "death_burst");
        World.Step(0.1f);
        Assert.True(late.IsPlaying);
        for (int i = 0; i < 12; i++)
        {
            World.Step(0.1f);
            rest.Keep([entities]);
        }
        Assert.True(late.IsPaused);
        int version = late.Version;
        World.Step(0.5f);
        Assert.Equal(version, late.Version);
        rest.End();
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void TheWorldsClockLeavesOutTheSecondsItRested()
    {
        var rest = new BattleRest();
        World.Step(1f);
        float before = rest.WorldTime;
        rest.Begin([]);
        World.Step(2f);
        Assert.Equal(before, rest.WorldTime);
        rest.End();
        World.Step(0.5f);
        Assert.Equal(before + 0.5f, rest.WorldTime, 4);
        // Outside a battle the clock is the real time.
        Assert.Equal(Time.RealTimeSinceStartup, BattleRest.CurrentWorldTime);
    }
}
