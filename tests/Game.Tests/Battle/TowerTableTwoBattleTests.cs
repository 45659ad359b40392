/*
 * Runs a long table of towers through one common check, then looks closer at a few whose targeting
 * rules need several creeps. The common check places a creep of the right kind at a given
 * distance, steps the battle frame by frame and collects the names of the effects the tower's view
 * shows, because damage and visuals must both appear. The remaining tests verify which creeps a
 * strike, bolt or beam reaches and that the engineer repairs. Towers are placed and timed with the
 * static helpers of TowerBattleTests.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The flying, bolt, underground, splash, radiation, support and aimed towers placed in a small battle: each one
/// hurts the creep it is built to hurt, plays the effects of its view while it does, and leaves alone what its filter excludes.
/// </summary>
public class TowerTableTwoBattleTests : CombatTest
{
    private const float Full = 1_000_000f;

    /// <summary>
    /// The underground modifier is handed to Unit as a setup step instead of being added to the
    /// finished creep. A creep above ground passes null.
    /// </summary>
    private static Entity Creep(string key, float x, float z = 0f, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, bool underground = false) =>
        Unit(key, flags, hp: Full, position: new Vector3(x, 0f, z),
            setup: underground ? e => e.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None) : null);

    private static float Lost(Entity e) => Full - Hp(e);

    [Theory]
    // tower, distance of the creep, whether it is underground, seconds of battle
    [InlineData("fly_shoot_tower", 80f, false, 4f)]
    [InlineData("fly_electric_tower_foil", 50f, false, 4f)]
    [InlineData("fly_eye_tower", 150f, false, 3f)]
    [InlineData("knb_tower", 150f, false, 4f)]
    [InlineData("super_knb_tower_foil", 150f, false, 4f)]
    [InlineData("chain_tower", 150f, false, 2f)]
    [InlineData("sanken_tower", 150f, true, 2f)]
    [InlineData("epic_sanken_tower_foil", 150f, true, 2f)]
    [InlineData("weight_tower", 100f, true, 3f)]
    [InlineData("trample_tower_foil", 100f, true, 3f)]
    [InlineData("snow_tower", 150f, false, 2f)]
    [InlineData("electric_tower", 100f, false, 2f)]
    [InlineData("collapsible_tower_foil", 150f, false, 4f)]
    [InlineData("banshee_tower", 100f, false, 4f)]
    [InlineData("order_tower", 150f, false, 4f)]
    [InlineData("radiation_tower", 150f, false, 3f)]
    [InlineData("pumpkin_tower", 200f, false, 6f)]
    [InlineData("fly_bat_tower", 150f, false, 3f)]
    [InlineData("engineer_tower", 150f, false, 3f)]
    [InlineData("engineer_zone51_tower", 150f, false, 3f)]
    [InlineData("spider_nest_tower", 150f, false, 2f)]
    [InlineData("ghost_tower", 150f, false, 2f)]
    [InlineData("chaos_tower_foil", 150f, false, 4f)]
    [InlineData("minigun_tower", 150f, false, 2f)]
    [InlineData("mermaid_tower_foil", 150f, false, 4f)]
    [InlineData("unbreakable_idol_tower", 150f, true, 2f)]
    [InlineData("aim_tower", 100f, false, 2f)]
    [InlineData("pine_tree_tower_foil", 100f, false, 2f)]
    [InlineData("flame_thorn_tower", 100f, false, 2f)]
    [InlineData("mythic_flame_thorn_tower_foil", 100f, true, 2f)]
    [InlineData("ufo_zone51_tower", 50f, false, 2.5f)]
    [InlineData("tornado_tower", 50f, false, 2.5f)]
    [InlineData("queen_tower", 300f, false, 3f)]
    [InlineData("sphere_tower_foil", 100f, false, 3f)]
    [InlineData("bossgun_tower", 150f, false, 3f)]
    [InlineData("zap_totem_tower", 300f, false, 3f)]
    [InlineData("regen_stone_tower", 150f, false, 3f)]
    [InlineData("meteor_machine_tower", 250f, false, 4f)]
    [InlineData("chance_tower_foil", 100f, false, 2f)]
    [InlineData("mythic_ufo_tower", 100f, false, 2f)]
    [InlineData("mythic_sanken_tower", 150f, true, 2f)]
    [InlineData("mythic_stun_tower", 200f, false, 5f)]
    public void Each_tower_hurts_its_kind_of_creep_and_plays_its_views_effects(string id, float distance, bool underground, float seconds)
    {
        Entity creep = Creep("creep", distance, underground: underground);
        Entity tower = TowerBattleTests.Place(id);
        // The effects belong to the view, so they are found through the prefab name in the tower's
        // settings and not through the tower id.
        EntityViewFxs fxs = SettingsStorage.GetEntityViewFxs(SettingsStorage.GetEntitySettings(id)!.PrefabName!);
        // Gathers the effect names of the view into one set. A missing list counts as empty, and
        // the two single shooter effects are added only when they are set.
        var wanted = new HashSet<string>([.. fxs.OnShootFxs ?? [], .. fxs.OnTargetHitFxs ?? [], .. fxs.OnDoFxs ?? [], .. fxs.OnSplashFxs ?? [],
            .. fxs.ShooterFx is { } s ? [s] : Array.Empty<string>(), .. fxs.AltShooterFx is { } alt ? [alt] : Array.Empty<string>()]);
        var seen = new HashSet<string>();
        // Steps the Manager itself instead of calling Battle, because effects can be short-lived
        // and must be sampled after each frame. Summing 0.05 in floats may add one frame at the
        // end, which does not matter here.
        for (float t = 0f; t < seconds; t += 0.05f)
        {
            Manager.Update(0.05f);
            foreach (FxController? fx in tower.View.ActiveFxs)
            {
                // ActiveFxs can hold empty slots, which are skipped. An effect is recognised by
                // the name of its scene object.
                if (fx is not null) seen.Add(fx.SceneObject.Name);
            }
        }
        Assert.True(Lost(creep) > 0f, id + " did not hurt its creep");
        // One matching effect is enough, since a tower need not play its whole list in a few
        // seconds. A view that names no effects passes on damage alone.
        Assert.True(wanted.Count == 0 || wanted.Overlaps(seen), id + ": none of " + string.Join(", ", wanted) + " in " + string.Join(", ", seen));
    }

    [Fact]
    public void Underground_strikers_leave_creeps_above_ground_alone_and_the_weight_never_strikes_a_flyer()
    {
        Entity above = Creep("above", 150f);
        // At nearly the same distance as the creep above, about 155 against 150, so only being
        // underground sets them apart.
        Entity below = Creep("below", 150f, 40f, underground: true);
        TowerBattleTests.Place("sanken_tower");
        TowerBattleTests.Battle(2f);
        Assert.Equal(0f, Lost(above));
        // 2.8 strikes a second of 56 once the tower has spawned.
        Assert.True(Lost(below) >= 56f && Lost(below) % 56f < 0.5f, $"{Lost(below)}");

        // Only 50 from the weight tower at -150, nearer than the walker at about 58, so range
        // cannot explain why it is spared.
        Entity flyer = Creep("flyer", -100f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Entity walker = Creep("walker", -100f, 30f);
        TowerBattleTests.Place("weight_tower", position: new Vector3(-600f, 0f, 0f));
        Entity weight = TowerBattleTests.Place("weight_tower", position: new Vector3(-150f, 0f, 0f));
        TowerBattleTests.Battle(2.5f);
        Assert.Equal(0f, Lost(flyer));
        // The sanken tower is still running: if it struck the walker even once, the 56 would show
        // up as a remainder.
        Assert.True(Lost(walker) >= 1278f && Lost(walker) % 1278f < 0.5f, $"{Lost(walker)}");
        // Masks out the single flag: the weight tower must not be marked as occupying the ground.
        Assert.Equal(0, (int)(weight.Modifiers.Flags & EntityFlags.GroundOccupier));
    }

    [Fact]
    public void A_bolt_hits_each_creep_on_its_line_once_and_the_engineer_repairs_a_damaged_tower_first()
    {
        Entity first = Creep("first", 100f);
        Entity second = Creep("second", 200f);
        TowerBattleTests.Place("knb_tower");
        // One bolt at speed 350 reaches both within a second of its shot; the next comes 1.25 s later.
        TowerBattleTests.Battle(2.2f);
        Assert.Equal((109f, 109f), (Lost(first), Lost(second)));

        Entity wreck = TowerBattleTests.Place("sanken_tower", position: new Vector3(0f, 0f, 500f));
        TowerBattleTests.Battle(1.5f);
        // Set to 57.5 directly, after the tower has had time to spawn and before the engineer is
        // placed, so the engineer finds it already damaged.
        wreck.Health!.Value = 115f * 0.5f;
        Entity engineer = TowerBattleTests.Place("engineer_tower", position: new Vector3(0f, 0f, 400f));
        TowerBattleTests.Battle(3f);
        // Any gain proves a repair; the amount depends on the engineer's own spawn and timing.
        Assert.True(wreck.Health.Value > 115f * 0.5f, $"{wreck.Health.Value}");
    }

    [Fact]
    public void The_laser_hits_what_its_turning_beam_finds_in_its_corridor()
    {
        // One creep in each of four directions, all at 150, so the test need not know where the
        // beam starts or which way it turns.
        Entity[] around = [Creep("east", 150f), Creep("west", -150f), Creep("north", 0f, 150f), Creep("south", 0f, -150f)];
        TowerBattleTests.Place("laser_tower");
        TowerBattleTests.Battle(6f);
        // A single creep with at least 1299 damage is enough; six seconds need not cover a full
        // turn.
        Assert.Contains(around, c => Lost(c) >= 1299f);
    }
}
