using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

/// <summary>
/// The generated battle units: towers take their paint from the element their name tells and grow grander
/// with each upgrade level, creeps get a body by their family, and a creep that is hit squashes for a moment.
/// </summary>
public sealed class UnitLookTests : ViewTest
{
    [Theory]
    // tower views of the tables, and the element their name tells
    [InlineData("volcano_tower", TowerElement.Fire)]
    [InlineData("mythic_flame_thorn_tower", TowerElement.Fire)]
    [InlineData("l_frost_tower", TowerElement.Frost)]
    [InlineData("snow_tower_foil", TowerElement.Frost)]
    [InlineData("air_poison_tower", TowerElement.Poison)]
    [InlineData("fly_electric_tower", TowerElement.Storm)]
    [InlineData("curse_tower", TowerElement.Shadow)]
    [InlineData("order_tower", TowerElement.Light)]
    [InlineData("tooth_tower", TowerElement.Nature)]
    [InlineData("ufo_tower", TowerElement.Air)]
    [InlineData("machinegun_tower", TowerElement.Steel)]
    [InlineData("mortar_tower", TowerElement.Steel)]
    public void A_towers_name_tells_its_element(string name, TowerElement element) => Assert.Equal(element, TemplateGenerator.ElementOf(name));

    [Fact]
    public void Every_element_has_a_paint_of_its_own_and_none_is_the_old_single_green()
    {
        TowerElement[] elements = Enum.GetValues<TowerElement>();
        var mains = elements.Select(e => TemplateGenerator.PaintOf(e).Main).ToList();
        for (int i = 0; i < mains.Count; i++)
        {
            for (int j = i + 1; j < mains.Count; j++)
            {
                float d = MathF.Abs(mains[i].R - mains[j].R) + MathF.Abs(mains[i].G - mains[j].G) + MathF.Abs(mains[i].B - mains[j].B);
                Assert.True(d > 0.25f, $"{elements[i]} and {elements[j]} are painted alike ({d:0.00})");
            }
        }
    }

    private static Mesh[] Grades(string name)
    {
        SceneObject template = TemplateGenerator.EntityViewTemplate(name);
        EntityView view = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        Assert.Same(view.GradeMeshes[0], view.GradeRenderer!.Mesh);
        return view.GradeMeshes;
    }

    [Theory]
    // a tower view, and how many grander bodies it still has above its first (rarer towers start grander)
    [InlineData("shoot_tower", 4)]
    [InlineData("l_frost_tower", 3)]
    [InlineData("super_knb_tower", 3)]
    [InlineData("mythic_mortar_tower", 2)]
    public void A_tower_has_a_body_per_upgrade_level_each_grander_than_the_last(string name, int count)
    {
        Mesh[] grades = Grades(name);
        Assert.Equal(count, grades.Length);
        for (int i = 1; i < grades.Length; i++)
        {
            Assert.True(grades[i].VertexCount > grades[i - 1].VertexCount, $"{name}: level {i} adds no parts");
        }
        // A mythic tower's first body is the plain tower's third.
        if (name.StartsWith("mythic", StringComparison.Ordinal))
        {
            Assert.Equal(Grades("mortar_tower")[2].VertexCount, grades[0].VertexCount);
        }
    }

    [Fact]
    public void An_upgraded_tower_shows_the_body_of_its_level_and_a_level_past_the_last_keeps_the_last()
    {
        Library library = NewLibrary();
        Entity tower = FromLibrary(library, "mythic_mortar_tower", Vector3.Zero, EntityFlags.Tower | EntityFlags.Ground);
        tower.View.SceneObject.SetActive(true);
        Set(tower, ModifierTypes.MaxUpgradeLevel, 5f);
        var upgrade = new UpgradeComponent(new UpgradeComponentSettings { Modifiers = [] });
        tower.AddComponent(upgrade);
        Mesh[] grades = tower.View.GradeMeshes;
        MeshRenderer body = tower.View.GradeRenderer!;
        Frames(1);
        Assert.Same(grades[0], body.Mesh);
        var shown = new List<Mesh>();
        for (int level = 1; level <= 3; level++)
        {
            upgrade.Do();
            Frames(1);
            shown.Add(body.Mesh!);
        }
        Assert.Equal([grades[1], grades[1], grades[1]], shown);
    }

    [Theory]
    [InlineData("small_creep", CreepBody.Walker)]
    [InlineData("zombie_creep", CreepBody.Walker)]
    [InlineData("fast_creep", CreepBody.Runner)]
    [InlineData("berserk_wolf_creep", CreepBody.Runner)]
    [InlineData("fly_creep", CreepBody.Flyer)]
    [InlineData("harpy_boss_creep", CreepBody.Flyer)]
    [InlineData("large_creep", CreepBody.Heavy)]
    [InlineData("fly_armor_creep", CreepBody.Flyer)]
    [InlineData("worm_creep", CreepBody.Crawler)]
    [InlineData("crystalbug_creep", CreepBody.Crawler)]
    public void A_creeps_name_tells_its_body(string name, CreepBody body) => Assert.Equal(body, TemplateGenerator.CreepBodyOf(name));

    [Theory]
    // a spell's view, and whether it shows on the board: the unseen carriers' "empty" view (crew talents,
    // fog clouds, the night's lights) draws nothing, while a spell's own view keeps its area and sparks
    [InlineData("empty", false)]
    [InlineData("flare_magic", true)]
    [InlineData("wind_magic", true)]
    public void Only_a_spell_meant_to_be_seen_draws_an_area_on_the_board(string name, bool seen)
    {
        EntityView view = SceneObject.Instantiate(TemplateGenerator.EntityViewTemplate(name)).GetComponent<EntityView>()!;
        Assert.Equal(seen, view.Renderers.Length > 0);
        Assert.Equal(seen, view.SceneObject.GetComponentsInChildren<ParticleSystem>(true).Length > 0);
        // Seen or not, the view keeps its nodes and clips for the entity to drive.
        Assert.NotNull(view.GetTransform(ViewTransforms.Body));
        Assert.NotNull(view.Animation!["idle"]);
    }

    // The lowest and highest points of a creep's skinned body, leaving out its shadow on the ground (bone 4).
    private static (float Low, float High, int Vertices) Extent(string name)
    {
        SceneObject template = TemplateGenerator.EntityViewTemplate(name);
        Mesh mesh = template.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMesh!;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.BoneWeights[i].BoneIndex0 == 4) continue;
            low = MathF.Min(low, mesh.Vertices[i].Y);
            high = MathF.Max(high, mesh.Vertices[i].Y);
        }
        return (low, high, mesh.VertexCount);
    }

    [Fact]
    public void Walkers_stand_on_the_ground_flyers_hover_above_it_crawlers_keep_low_and_bosses_tower_over_all()
    {
        (float walkerLow, float walkerHigh, int walkerVertices) = Extent("small_creep");
        (float flyerLow, _, _) = Extent("fly_creep");
        (_, float crawlerHigh, _) = Extent("worm_creep");
        (float bossLow, float bossHigh, int bossVertices) = Extent("goblin_boss_creep");
        Assert.InRange(walkerLow, -0.5f, 0.5f);
        Assert.True(flyerLow > 15f, $"a flyer's lowest point is at {flyerLow}");
        Assert.True(crawlerHigh < walkerHigh * 0.7f, $"a crawler reaches {crawlerHigh}, a walker {walkerHigh}");
        Assert.InRange(bossLow, -0.5f, 0.5f);
        Assert.True(bossHigh > walkerHigh * 1.8f, $"a boss reaches {bossHigh}, a walker {walkerHigh}");
        // The crown and horns are parts of their own.
        Assert.True(bossVertices > walkerVertices);
    }

    [Fact]
    public void A_flyer_beats_its_wings_even_while_it_idles()
    {
        SceneObject template = TemplateGenerator.EntityViewTemplate("fly_creep");
        EntityView view = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        Transform wing = view.SkeletonTransform!.Find("Body/ArmL")!;
        AnimationClip idle = view.Animation!["idle"]!.Clip;
        var spans = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            idle.SampleAnimation(view.Transform, i * 0.05f);
            spans.Add(Vector3.Transform(Vector3.UnitX, wing.LocalRotation));
        }
        float beat = spans.Max(a => spans.Max(b => Rotations.Angle(a, b)));
        Assert.True(beat > 40f, $"the wing beats through {beat:0} degrees only");
    }

    [Fact]
    public void A_creep_that_loses_health_squashes_for_a_moment_then_stands_at_its_own_size_and_healing_does_not_squash()
    {
        Entity creep = Bare(setup: v => v.SkeletonTransform = v.SceneObject.AddChild("Skeleton").Transform);
        Set(creep, ModifierTypes.MaxHP, 100f);
        var health = new HealthComponent(new HealthComponentSettings());
        creep.AddComponent(health);
        health.SetHealth(100f);
        Transform skeleton = creep.View.SkeletonTransform!;
        Frames(2);
        Assert.Equal(Vector3.One, skeleton.LocalScale);

        health.SetHealth(60f);
        Frames(3);
        Assert.True(skeleton.LocalScale.X > 1.05f && skeleton.LocalScale.Y < 0.95f, $"scale {skeleton.LocalScale} after a hit");
        Frames(20);
        Assert.Equal(Vector3.One, skeleton.LocalScale);

        // Healing does not squash.
        health.SetHealth(90f);
        Frames(2);
        Assert.Equal(Vector3.One, skeleton.LocalScale);
    }
    [Fact]
    public void A_towers_tier_is_no_pad_grey_and_the_families_tell_apart_by_it()
    {
        // The build pads are a neutral grey: a tier of bare stone (spread 0.06) sank into them.
        var tiers = BattleWindowScene.FamilyTowerNames.Select(TemplateGenerator.TierColor).ToList();
        foreach ((string name, Color c) in BattleWindowScene.FamilyTowerNames.Zip(tiers))
        {
            float spread = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(spread > 0.2f, $"{name}'s tier {c} reads as grey ({spread:0.00})");
        }
        int looks = tiers.Select(c => ((int)(c.R * 8f), (int)(c.G * 8f), (int)(c.B * 8f))).Distinct().Count();
        Assert.True(looks >= tiers.Count / 2, $"only {looks} tier colours among {tiers.Count} families");
    }

    [Theory]
    // how the tower is turned, and where the eye stands from it (x, z)
    [InlineData(0f, 0f, -500f)]
    [InlineData(90f, 300f, -300f)]
    [InlineData(200f, -400f, 100f)]
    [InlineData(315f, 0f, 600f)]
    public void The_point_reported_on_a_tower_lies_on_its_tiers_front_towards_the_eye(float yaw, float eyeX, float eyeZ)
    {
        SceneObject obj = SceneObject.Instantiate(TemplateGenerator.EntityViewTemplate("ice_tower"));
        Vector3 foot = new(100f, 6f, 40f);
        obj.Transform.Position = foot;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 eye = foot + new Vector3(eyeX, 700f, eyeZ);
        Vector3 p = TemplateGenerator.TowerFrontPoint(obj.GetComponent<EntityView>()!, eye)!.Value;
        // The tier stands from 10 to 28 over the foot, 22 out at its foot (an octagon, 20.3 to a face's middle).
        Assert.InRange(p.Y - foot.Y, 10f, 14f);
        Vector2 out_ = new(p.X - foot.X, p.Z - foot.Z), toEye = Vector2.Normalize(new(eyeX, eyeZ));
        Assert.InRange(out_.Length(), 17f, 20.3f);
        Assert.True(Vector2.Dot(Vector2.Normalize(out_), toEye) > 0.99f, $"the point {p} is not on the side facing the eye");
    }
}
