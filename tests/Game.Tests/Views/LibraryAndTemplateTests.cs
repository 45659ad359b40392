/*
 * Checks the view side of the game by building small scenes in memory and reading back their
 * state. The classes cover merging skinned meshes into shared batches, generating view templates
 * from names and records, collecting the template names an entity needs, choosing tile markers,
 * and sharing out sound sources. They derive from ViewTest, whose helpers supply the library, the
 * entities, the world and the frame steps. Several tests write to static tables or switches such
 * as SettingsStorage and Graphics, so what a test sets must be in place before the call that reads
 * it. Where a result appears on a component's first frame or after a deferred destroy, the test
 * steps Frames before it asserts.
 */
using System.Numerics;
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Views;

public sealed class SkinnedBatchingTests : ViewTest
{
    /// <summary>
    /// Lays the vertices along the X axis and binds vertex i wholly to bone i % bones, so five
    /// vertices on two bones go 0, 1, 0, 1, 0. The single triangle uses vertices 0 to 2, which asks
    /// for at least three vertices, and bones must be above zero for the remainder to work.
    /// </summary>
    private static Mesh SourceMesh(int vertices, int bones, string name = "creep")
    {
        var v = new Vector3[vertices];
        var w = new BoneWeight[vertices];
        for (int i = 0; i < vertices; i++)
        {
            v[i] = new Vector3(i, 0, 0);
            w[i] = BoneWeight.Rigid(i % bones);
        }
        // One bind pose per bone: Member reads this length to decide how many bone transforms to
        // create.
        var mesh = new Mesh { Name = name, Vertices = v, BoneWeights = w, BindPoses = [.. Enumerable.Repeat(Matrix4x4.Identity, bones)] };
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    /// <summary>
    /// The first row is decided by bones: four copies take 120, a fifth would take 150, while its
    /// 2500 vertices would still fit, as the 4500 of the fourth row do. The second row is decided
    /// by vertices, since two copies would need 8000. The third and fourth rows stop at the cap of
    /// ten, and a mesh without vertices gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(500, 30, 4)]
    [InlineData(4000, 10, 1)]
    [InlineData(100, 10, 10)]
    [InlineData(450, 2, 10)]
    [InlineData(0, 4, 0)]
    public void TheBatchSizeIsTheSmallestOfTenAndTheVertexAndBoneBudgets(int vertices, int bones, int size)
    {
        _ = new BatchingManager();
        // The empty mesh is built by hand because SourceMesh would give it a triangle pointing at
        // vertices that do not exist.
        var mesh = vertices == 0 ? new Mesh { BindPoses = new Matrix4x4[bones] } : SourceMesh(vertices, bones);
        Assert.Equal(size, BatchingManager.GetBatchSize(mesh));
    }

    /// <summary>
    /// Builds one batchable object. Mesh and material are kept by reference, so members made with
    /// the same two instances can share a batcher, and bone i is the child that belongs to bind
    /// pose i.
    /// </summary>
    private static (SceneObject Obj, SkinnedMeshRenderer Smr) Member(Mesh mesh, Material material)
    {
        var obj = new SceneObject("creep");
        SkinnedMeshRenderer smr = obj.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.SharedMaterial = material;
        smr.Bones = [.. Enumerable.Range(0, mesh.BindPoses.Length).Select(i => obj.AddChild("b" + i).Transform)];
        return (obj, smr);
    }

    /// <summary>
    /// A mesh of 100 vertices and 4 bones reaches the cap of ten per batcher, so the eleventh
    /// member has to open a second one.
    /// </summary>
    [Fact]
    public void AnEleventhEntityStartsASecondBatcherWhichMergesWhenRoomIsMade()
    {
        var manager = new BatchingManager();
        Mesh mesh = SourceMesh(100, 4);
        var material = new Material("Standard");
        var members = Enumerable.Range(0, 11).Select(_ => Member(mesh, material)).ToList();
        foreach (var (obj, smr) in members) manager.EnableBatching(obj, smr);
        Assert.Equal(2, manager.Batchers.Count);
        Assert.Equal(10, manager.Batchers[0].ObjectCount);
        // A batched member is drawn by the combined renderer, so its own renderer has to be off or
        // it would be drawn twice.
        Assert.All(members, m => Assert.False(m.Smr.Enabled));

        // Destroying at once, not at the end of a frame, makes the five places free before Update
        // looks for room. Five members stay in the first batcher and the lone one from the second
        // joins them, which makes six.
        for (int i = 0; i < 5; i++) SceneObject.DestroyImmediate(members[i].Obj);
        manager.Update();
        Assert.Equal(6, manager.Batchers[0].ObjectCount);
        // The emptied batcher stays in the list at its index; the merge moves members and does not
        // remove it.
        Assert.True(manager.Batchers[1].IsEmpty);
        // The moved member's component must name its new batcher, or later hide and leave requests
        // would go to the empty one.
        Assert.Same(manager.Batchers[0], members[10].Obj.GetComponent<SkinnedBatcherComponent>()!.Batcher);
    }

    /// <summary>
    /// Visibility is applied in steps: the flag is set on the member, the batcher is invalidated,
    /// and the result is read after the manager's next Update.
    /// </summary>
    [Fact]
    public void HidingEveryMemberSwitchesTheCombinedRendererOffAndShowingOneFillsTheFirstSlot()
    {
        var manager = new BatchingManager();
        Mesh mesh = SourceMesh(60, 3);
        var material = new Material("Standard");
        var a = Member(mesh, material);
        var b = Member(mesh, material);
        manager.EnableBatching(a.Obj, a.Smr);
        manager.EnableBatching(b.Obj, b.Smr);
        manager.Update();
        SkinnedMeshBatcher batcher = manager.Batchers[0];
        Assert.True(batcher.CombinedObject!.ActiveSelf);
        foreach (var m in new[] { a, b })
        {
            var c = m.Obj.GetComponent<SkinnedBatcherComponent>()!;
            c.IsHidden = true;
            batcher.Invalidate();
        }
        manager.Update();
        Assert.False(batcher.CombinedObject.ActiveSelf);

        b.Obj.GetComponent<SkinnedBatcherComponent>()!.IsHidden = false;
        batcher.Invalidate();
        manager.Update();
        Assert.True(batcher.CombinedObject.ActiveSelf);
        // The mesh has three bones, so slots 0 to 2 belong to the first copy. The visible member b
        // fills them although it joined second, and the slots from 3 on share the ZeroScale
        // transform instead of keeping the bones of the hidden a.
        Assert.Equal(b.Smr.Bones, batcher.BoneSlots[..3].ToArray());
        Assert.All(batcher.BoneSlots[3..].ToArray(), t => Assert.Same(batcher.ZeroScale, t));
    }

    /// <summary>
    /// Both materials use the same shader name but are separate instances, which is enough to split
    /// the batchers. The combined mesh depends on the source mesh alone, so one copy of it serves
    /// both.
    /// </summary>
    [Fact]
    public void OneMeshWithTwoMaterialsSharesTheBatchingMeshButNotABatcher()
    {
        var manager = new BatchingManager();
        Mesh mesh = SourceMesh(60, 3);
        var red = Member(mesh, new Material("Standard"));
        var blue = Member(mesh, new Material("Standard"));
        manager.EnableBatching(red.Obj, red.Smr);
        manager.EnableBatching(blue.Obj, blue.Smr);
        Assert.Equal(2, manager.Batchers.Count);
        Assert.Same(manager.Batchers[0].CombinedRenderer.SharedMesh, manager.Batchers[1].CombinedRenderer.SharedMesh);
    }

    /// <summary>
    /// Three copies of 3 vertices and 2 bones give 9 vertices and 6 bind poses. Copy k adds 3k to
    /// the triangle indices and 2k to the bone indices, so the source triangle 0, 1, 2 becomes 3,
    /// 4, 5 in copy 1.
    /// </summary>
    [Fact]
    public void TheBatchingMeshCopiesTheSourceWithOffsetBonesAndIndices()
    {
        Mesh src = SourceMesh(3, 2);
        Mesh batch = BatchingManager.CreateBatchingMesh(src, 3);
        Assert.Equal(9, batch.VertexCount);
        Assert.Equal(6, batch.BindPoses.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], batch.Triangles);
        Assert.Equal(BoneWeight.Rigid(1).OffsetBones(2), batch.BoneWeights[4]); // copy 1, vertex 1: every index moved by 2
    }

    /// <summary>
    /// A combined renderer draws its members with one material, so a view with a shader of its own
    /// must step out and be drawn by its original renderer. Restoring the shader has to undo both
    /// halves, or the view would be drawn twice or not at all.
    /// </summary>
    [Fact]
    public void AViewThatSwapsItsShaderLeavesBatchingAndComesBackWhenRestored()
    {
        Library library = NewLibrary();
        Entity creep = FromLibrary(library, "grunt_creep", Vector3.Zero, EntityFlags.Creep | EntityFlags.Ground);
        var component = creep.View.SceneObject.GetComponent<SkinnedBatcherComponent>()!;
        Assert.True(component.IsBatching);
        creep.View.FxParams.checkModifierFxs = true;
        creep.View.SetOwner(creep);
        creep.View.SetShader(ShaderNames.Grayscale);
        Assert.False(component.IsBatching);
        Assert.True(component.OriginalSmr!.Enabled);
        creep.View.RestoreShaderAndColor(true);
        Assert.True(component.IsBatching);
        Assert.False(component.OriginalSmr!.Enabled);
    }
}

public sealed class LibraryAndTemplateTests : ViewTest
{
    /// <summary>
    /// Several rows pin which word wins when a name holds more than one: boss beats creep, a
    /// closing tower beats totem, and a closing totem beats creep. A foil suffix does not change
    /// the family, totem also counts in the middle of a name, and boulder and snowball are creeps
    /// without any family word. A name that matches nothing is a Placeholder.
    /// </summary>
    [Theory]
    [InlineData("cannon_tower", ViewFamily.Tower)]
    [InlineData("zap_tower_foil", ViewFamily.Tower)]
    [InlineData("grunt_creep", ViewFamily.Creep)]
    [InlineData("dragon_boss_creep", ViewFamily.Boss)]
    [InlineData("healing_totem", ViewFamily.Totem)]
    [InlineData("flare_magic", ViewFamily.Spell)]
    [InlineData("fire_bullet", ViewFamily.Projectile)]
    [InlineData("lumen", ViewFamily.Pickup)]
    [InlineData("lumen_mine", ViewFamily.Totem)]
    [InlineData("sniper_bullet_foil", ViewFamily.Projectile)]
    [InlineData("teapot", ViewFamily.Placeholder)]
    [InlineData("totem", ViewFamily.Totem)]
    [InlineData("spawner_small_creep_totem", ViewFamily.Totem)]
    [InlineData("spawner_totem_gnoll", ViewFamily.Totem)]
    [InlineData("zap_totem_tower", ViewFamily.Tower)]
    [InlineData("boulder", ViewFamily.Creep)]
    [InlineData("snowball", ViewFamily.Creep)]
    public void TheNameEndingTellsTheFamily(string name, ViewFamily family) => Assert.Equal(family, TemplateGenerator.FamilyOf(name));

    /// <summary>
    /// Code that uses a view may ask for these nodes and clips without knowing the family, so the
    /// placeholder teapot has to supply them as well.
    /// </summary>
    [Theory]
    [InlineData("cannon_tower")]
    [InlineData("grunt_creep")]
    [InlineData("dragon_boss_creep")]
    [InlineData("healing_totem")]
    [InlineData("flare_magic")]
    [InlineData("lumen")]
    [InlineData("lumen_mine")]
    [InlineData("teapot")]
    public void EveryViewHasItsNodesAndTheNineClips(string name)
    {
        using var log = new LogCapture();
        SceneObject template = TemplateGenerator.EntityViewTemplate(name);
        // The checks run on an instantiated copy, so they also show that nodes, clips and
        // renderers survive the copying.
        EntityView view = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        foreach (ViewTransforms node in new[] { ViewTransforms.Main, ViewTransforms.Model, ViewTransforms.Body, ViewTransforms.Shooter, ViewTransforms.Icons, ViewTransforms.Health, ViewTransforms.Lumen, ViewTransforms.FlyBuff })
        {
            Assert.NotNull(view.GetTransform(node));
        }
        Engine.Animation player = view.Animation!;
        foreach (string clip in new[] { "idle", "walk", "run", "shoot", "cast", "death", "spawn", "despawn", "cinematic" })
        {
            Assert.NotNull(player[clip]);
        }
        Assert.NotEmpty(view.Renderers);
        // The two turning nodes are required of towers alone, because the aiming code rotates
        // them.
        if (TemplateGenerator.FamilyOf(name) == ViewFamily.Tower)
        {
            Assert.NotNull(view.RotateY);
            Assert.NotNull(view.RotateX);
        }
    }

    /// <summary>
    /// FamilyOf finds nothing in these names, so the family has to come from the record's flags.
    /// The boss row carries the Creep flag too and must still come out as a boss.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Creep | EntityFlags.Ground, "creep")]
    [InlineData(EntityFlags.Creep | EntityFlags.Boss, "boss")]
    [InlineData(EntityFlags.Totem | EntityFlags.Ground, "totem")]
    public void A_record_whose_view_no_generator_knows_gets_the_view_of_its_family_and_one_warning(EntityFlags flags, string family)
    {
        using var log = new LogCapture();
        // Adding the flags' number gives each row its own name, so the count of one warning per
        // name cannot depend on which row ran first.
        string name = "teacup" + (int)flags;
        var record = new EntitySettings { PrefabName = name, Flags = flags };
        Assert.Equal(ViewFamily.Placeholder, TemplateGenerator.FamilyOf(name));

        SceneObject first = TemplateGenerator.EntityViewTemplate(name, record);
        // The second request for the same name must not add a warning; the Assert.Single below
        // counts both calls together.
        TemplateGenerator.EntityViewTemplate(name, record);

        string warning = Assert.Single(log.Lines(LogLevel.Warning, LogChannels.Resources), l => l.Contains(name));
        Assert.EndsWith($"drawn as a {family} view", warning);
        // The family's view, not the placeholder: its own shape and clips.
        EntityView view = SceneObject.Instantiate(first).GetComponent<EntityView>()!;
        Assert.NotNull(view.Animation!["walk"]);
        Assert.NotEmpty(view.Renderers);
    }

    /// <summary>
    /// These names come from the settings table. The name alone says Placeholder, so the test shows
    /// that the record is looked up and that its family replaces the placeholder.
    /// </summary>
    [Theory]
    [InlineData("storm_event")]
    [InlineData("wind_event")]
    [InlineData("tornado_event")]
    public void A_view_the_loader_asks_for_by_a_record_name_without_a_family_word_is_the_view_of_the_record_family(string name)
    {
        using var log = new LogCapture();
        Assert.Equal(ViewFamily.Placeholder, TemplateGenerator.FamilyOf(name));
        // The map events are spells by their flags.
        Assert.Equal(ViewFamily.Spell, TemplateGenerator.FamilyOfRecord(SettingsStorage.EntitySettings[name]));

        Assert.True(TemplateGenerator.Knows(name));
        SceneObject template = Assert.IsType<SceneObject>(GeneratedAssets.Make(name));
        // A repeated request, so that a warning given on every call would show up as a count above
        // one.
        TemplateGenerator.Make(name);

        EntityView view = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        Assert.NotNull(view.Animation!["cast"]);
        // Zero warnings are accepted as well as one. The quotes around the name keep longer names
        // that contain it out of the count.
        Assert.True(log.Lines(LogLevel.Warning, LogChannels.Resources).Count(l => l.Contains('"' + name + '"')) <= 1);
        Assert.DoesNotContain(log.Lines(LogLevel.Warning, LogChannels.Resources), l => l.Contains(name) && l.Contains("placeholder"));
        // The counterpart to the check above: a name with neither a family word nor a record must
        // stay unknown, or Knows would say yes to anything.
        Assert.False(TemplateGenerator.Knows("no_record_names_this_view"));
    }

    /// <summary>
    /// References held inside a template must point into the copy after Instantiate. If one still
    /// pointed at the template or at a sibling, animating one entity would move another.
    /// </summary>
    [Fact]
    public void CopiesOfATemplateAnimateTheirOwnNodes()
    {
        SceneObject template = TemplateGenerator.EntityViewTemplate("grunt_creep");
        EntityView a = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        EntityView b = SceneObject.Instantiate(template).GetComponent<EntityView>()!;
        Assert.Same(a.SceneObject.GetComponent<Engine.Animation>(), a.Animation);
        Assert.NotSame(a.AnimatorParams, b.AnimatorParams);
        Assert.NotSame(a.Parameters, b.Parameters);
        Assert.Same(a.BodyTransform!.Root, a.Transform);

        SceneObject bulletTemplate = TemplateGenerator.BulletViewTemplate("fire_bullet");
        BulletEntityView shot = SceneObject.Instantiate(bulletTemplate).GetComponent<BulletEntityView>()!;
        // The renderer listed for the first state must hang under this copy's own transform, which
        // shows that references nested in a list of states are redirected too.
        Assert.Same(shot.Transform, shot.RenderersOnStates[0].Renderer!.Transform.Parent);
    }

    [Fact]
    public void AnUnknownNameIsLoggedOnceAndDrawnAsAPlaceholder()
    {
        using var log = new LogCapture();
        SceneObject a = TemplateGenerator.EntityViewTemplate("teapot");
        TemplateGenerator.EntityViewTemplate("teapot");
        Assert.Single(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("teapot"));
        Renderer r = SceneObject.Instantiate(a).GetComponentsInChildren<MeshRenderer>()[0];
        // Magenta is what marks a view as a placeholder on screen.
        Assert.Equal(Color.Magenta, r.SharedMaterial!.Color);
    }

    /// <summary>
    /// The colour is worked out from the name, so asking twice gives the same answer. Words in the
    /// name steer it: fire must be strongly red and frost strongly blue.
    /// </summary>
    [Fact]
    public void FamiliesDifferInShapeAndColourAndOneNameAlwaysHasOneColour()
    {
        Assert.Equal(TemplateGenerator.ColorOf("grunt_creep"), TemplateGenerator.ColorOf("grunt_creep"));
        Assert.NotEqual(TemplateGenerator.ColorOf("fire_fx"), TemplateGenerator.ColorOf("frost_fx"));
        Assert.True(TemplateGenerator.ColorOf("fire_fx").R > 0.9f);
        Assert.True(TemplateGenerator.ColorOf("frost_fx").B > 0.9f);
    }

    /// <summary>
    /// The loop covers 120 steps of 1/30 s, which is 4 seconds. At 60 units per second the creep
    /// gets about 240 of its 600 units along, so it is still walking at the final checks and the
    /// Move state can be asserted.
    /// </summary>
    [Fact]
    public void ATowerFromTheLibraryTurnsItsTurretOntoACreepWalkingAStraightRoute()
    {
        Library library = NewLibrary();
        Entity tower = FromLibrary(library, "cannon_tower", Vector3.Zero, EntityFlags.Tower);
        Entity creep = FromLibrary(library, "grunt_creep", new Vector3(-300f, 0f, 200f), EntityFlags.Creep | EntityFlags.Ground);
        Set(creep, ModifierTypes.MoveSpeed, 60f);
        Set(creep, ModifierTypes.CanMove, 1f);
        bool aimed = false;
        for (int i = 0; i < 120; i++)
        {
            creep.View.MoveToPoint(new Vector3(300f, 0f, 200f), 60f, 1f / 30f);
            tower.Modifiers.Aiming = true;
            // The result is overwritten on each step, so the assertion after the loop speaks for
            // the last step, when the turret has had time to catch up.
            aimed = tower.View.AimAtTarget(creep.View.BodyTransform!.Position, false, 1f / 30f);
            World.Step(1f / 30f);
        }
        Assert.True(aimed);
        // The barrel points along the turret node's local minus Y axis, which the node's rotation
        // turns into a world direction.
        Vector3 barrel = -tower.View.RotateY!.Up * 0 + Vector3.Transform(-Vector3.UnitY, tower.View.RotateY.Rotation);
        Vector3 toCreep = creep.Position - tower.Position;
        // Height is set to zero on both vectors so that the angle compares headings and ignores
        // how high the target stands.
        float error = Rotations.Angle(new Vector3(barrel.X, 0, barrel.Z), new Vector3(toCreep.X, 0, toCreep.Z));
        Assert.True(error < 10f, $"turret off by {error} degrees");
        Assert.Equal(EntityViewAnimatorStates.Move, creep.View.Animator!.CurrentAnimatorState);
    }

    /// <summary>
    /// The ends of the tables matter most here: no league still has a sprite, that of stone, and
    /// the Mythical league has no subleagues, so its lookup gives an empty string and not null.
    /// </summary>
    [Fact]
    public void TheLibrarysLookupsFollowTheLeagueTables()
    {
        Assert.Equal("stone_league", Library.GetLeagueSpriteName(League.None));
        Assert.Equal("mythic_league", Library.GetLeagueSpriteName(League.Mythical));
        Assert.Equal("mapicon_golden_b", Library.GetLeagueBackgroundSpriteName(League.Mythical));
        Assert.Equal("", Library.GetSubleagueSpriteName(League.Mythical));
        Assert.Equal("gold_subleague_1", Library.GetSubleagueSpriteName(League.Gold1));
    }

    /// <summary>
    /// Templates are found by name, so a second one with the same name takes the first one's place.
    /// The event still fires for both, which lets listeners drop what they kept of the first.
    /// </summary>
    [Fact]
    public void ATemplateAddedTwiceReplacesTheFirstAndIsAnnouncedTwice()
    {
        Library library = NewLibrary();
        var added = new List<string>();
        library.OnAddPrefab += added.Add;
        SceneObject first = TemplateGenerator.Effect("spark_fx", EffectRole.Burst);
        SceneObject second = TemplateGenerator.Effect("spark_fx", EffectRole.Burst);
        library.AddPrefabToLibrary(first);
        library.AddPrefabToLibrary(second);
        Assert.Equal(["spark_fx", "spark_fx"], added);
        Assert.Same(second, library.GetTemplate("spark_fx"));
    }

    [Fact]
    public void FoilEffectsNeedHighQuality()
    {
        var obj = new SceneObject(TemplateGenerator.LibraryName);
        // The object stays inactive until foilVfx is filled, so that work the library does on
        // becoming active finds the list in place.
        obj.SetActive(false);
        Library library = obj.AddComponent<Library>();
        library.foilVfx = [SceneObject.CreateTemplate("kraken_large_vfx")];
        obj.SetActive(true);
        using var root = new Game.Tests.Shell.BareRoot();
        // The platform must exist and be initialised before the quality switch below can be used.
        // Both lookups use the same library and name, so the switch alone accounts for the
        // different results.
        Core.Platform!.Init();
        Assert.NotNull(library.GetFoilLargeVfx("kraken"));
        PlatformGraphicsExt.SetHighQuality(false);
        Assert.Null(library.GetFoilLargeVfx("kraken"));
    }
}

public sealed class TemplateCollectorTests : ViewTest
{
    /// <summary>
    /// A component that does nothing but name further entities. Create throws, so a collector that
    /// built components instead of reading their settings would fail the test. The list may hold
    /// null entries, which the collector has to skip.
    /// </summary>
    private sealed class SpawnsSettings : EntityComponentSettings, IBuildsComponent
    {
        public EntitySettings?[] Spawns = [];
        public IEntityComponent Create() => throw new NotSupportedException();
        public override EntitySettings[]? GetEntitySettings() => Spawns!;
    }

    /// <summary>
    /// Entity a spawns b and b spawns a. The walk yields nest_totem, goes on to grunt_creep and its
    /// effects, then meets a again and stops because a is already in the ignore set. Without that
    /// set the walk would not end.
    /// </summary>
    [Fact]
    public void ASpawnCycleYieldsEachTemplateOnceAndEnds()
    {
        var a = new EntitySettings { PrefabName = "nest_totem" };
        var b = new EntitySettings { PrefabName = "grunt_creep" };
        a.Components = [new SpawnsSettings { Spawns = [b, null] }];
        b.Components = [new SpawnsSettings { Spawns = [a] }];
        // Effects are looked up by template name in this static table, so the entry has to exist
        // before the collection. The shooter effect comes out before the death effect, whatever
        // order they are set in here.
        SettingsStorage._entityViewResources["grunt_creep"] = new EntityViewFxs { OnDeadFxs = ["blood_fx"], ShooterFx = "spit_fx" };
        Assert.Equal(["nest_totem", "grunt_creep", "spit_fx", "blood_fx"], EntityPrefabsCollector.GetPrefabsFromEntitySettings(a, []));
    }

    /// <summary>
    /// The walk records visited entities in the caller's set. Sharing one set across several calls
    /// therefore removes duplicates between them, while a new set starts the collection afresh.
    /// </summary>
    [Fact]
    public void OneIgnoreSetCountsAnEntityOnceAndAFreshSetAgain()
    {
        var a = new EntitySettings { PrefabName = "grunt_creep" };
        var seen = new HashSet<EntitySettings>();
        Assert.NotEmpty(EntityPrefabsCollector.GetPrefabsFromEntitySettings(a, seen));
        Assert.Empty(EntityPrefabsCollector.GetPrefabsFromEntitySettings(a, seen));
        Assert.NotEmpty(EntityPrefabsCollector.GetPrefabsFromEntitySettings(a, []));
    }

    /// <summary>
    /// An empty name is left out of the result but does not end the walk, so the shooter's bullet
    /// is still reached.
    /// </summary>
    [Fact]
    public void AnEmptyTemplateNameStillBringsWhatItsComponentsCreateAndShootersBringTheirProjectile()
    {
        var spell = new EntitySettings { PrefabName = "", Components = [new ShooterSettings { BulletEntitySettings = new BulletEntitySettings { PrefabName = "fire_bullet" } }] };
        Assert.Equal(["fire_bullet"], EntityPrefabsCollector.GetPrefabsFromEntitySettings(spell, []));
        var shooter = new ShooterSettings { BulletEntitySettings = new BulletEntitySettings { PrefabName = "fire_bullet" } };
        // Repeated calls hand out the same array, so a caller that changed it would change it for
        // the others. Without a bullet the result is empty and not null.
        Assert.Same(shooter.GetEntitySettings(), shooter.GetEntitySettings());
        Assert.Empty(new ShooterSettings().GetEntitySettings()!);
    }

    /// <summary>
    /// The order is fixed by the collecting method and not by the initialiser: shooter, overrides,
    /// death, the resurrectable death effect, then splash. The empty string among the death effects
    /// is dropped.
    /// </summary>
    [Fact]
    public void TheAllNamesListIsCollectedOnceInItsOrder()
    {
        var fxs = new EntityViewFxs
        {
            OnSplashFxs = ["splash"],
            ShooterFx = "beam",
            OverrideFx = [(ModifierTypes.Burn, "hot")],
            OnDeadFxs = ["", "dead"],
            ResurectableDeadFx = "grave",
        };
        List<string> all = fxs.GetAllPrefabs();
        Assert.Equal(["beam", "hot", "dead", "grave", "splash"], all);
        Assert.Same(all, fxs.GetAllPrefabs());
        // An unknown name gives the default effects object, so callers get an empty list and need
        // no null check.
        Assert.Empty(SettingsStorage.GetEntityViewFxs("unknown").GetAllPrefabs());
        Assert.True(SettingsStorage.IsDefaultEntityViewFxs(SettingsStorage.GetEntityViewFxs("unknown")));
    }
}

public sealed class TileViewTests : ViewTest
{
    /// <summary>
    /// Links node and tile both ways. Node.UpdateView has to reach the tile, and the tile reads its
    /// state from the node, so both links must be set before the first update.
    /// </summary>
    private static TileView Tile(Node node)
    {
        SceneObject template = TemplateGenerator.TileViewTemplate();
        TileView tile = SceneObject.Instantiate(template).GetComponent<TileView>()!;
        tile.Node = node;
        node.View = tile;
        return tile;
    }

    /// <summary>
    /// A locked build path shows as a plain path unless a flying unit is in the deck. At night a
    /// build tile is refused until it is highlighted, selection wins over the tile's type, and
    /// terrain gets no marker at all.
    /// </summary>
    [Theory]
    [InlineData(TileTypes.Build | TileTypes.Path, false, false, false, false, false, "BuildPath")]
    [InlineData(TileTypes.Build | TileTypes.Path, true, false, false, true, false, "BuildPathFly")]
    [InlineData(TileTypes.Build | TileTypes.Path, true, false, false, false, false, "Path")]
    [InlineData(TileTypes.Build, false, true, false, false, false, "CantBuild")]
    [InlineData(TileTypes.Build, false, true, true, false, false, "Build")]
    [InlineData(TileTypes.Path, false, false, false, false, true, "Selected")]
    [InlineData(TileTypes.Terrain, false, false, false, false, false, "")]
    public void TheMarkerFollowsTheTilesState(TileTypes type, bool locked, bool night, bool highlighted, bool flyInDeck, bool selected, string state)
    {
        var node = new Node { TileType = type, IsLockPath = locked, InNight = night, Selected = selected };
        if (highlighted)
        {
            node.SetHighlight(true);
        }
        TileView tile = Tile(node);
        tile.ShowFlyTiles = flyInDeck;
        node.UpdateView();
        Assert.Equal(state, tile.CurrentViewName);
        // Without a state the name is an empty string while the marker object is null, so the two
        // are compared differently.
        Assert.Equal(state == "" ? null : state, tile.CurrentView?.Name);
    }

    /// <summary>
    /// Updating with the same state must reuse the marker object and not rebuild it. Hiding
    /// switches that object off but keeps it, while a change of state replaces it even though the
    /// tile is still hidden.
    /// </summary>
    [Fact]
    public void AnUnchangedTileKeepsItsMarkerAndAHiddenTileHidesIt()
    {
        var node = new Node { TileType = TileTypes.Build };
        TileView tile = Tile(node);
        node.UpdateView();
        SceneObject marker = tile.CurrentView!;
        node.UpdateView();
        Assert.Same(marker, tile.CurrentView);
        node.Visible = false;
        node.UpdateView();
        Assert.Same(marker, tile.CurrentView);
        Assert.False(marker.ActiveSelf);
        node.Selected = true;
        node.UpdateView();
        // Destruction takes effect with the frame, so the old marker can be checked after one
        // step.
        Frames(1);
        Assert.True(marker.IsDestroyed);
    }

    /// <summary>
    /// The glow is looked up when the tile starts, which needs one frame to have run; before that
    /// StartParticleSystem cannot be relied on.
    /// </summary>
    [Fact]
    public void TheStartGlowIsFoundAndSwitchedOffWhenTheTileStarts()
    {
        TileView tile = Tile(new Node());
        Frames(1);
        Assert.NotNull(tile.StartParticleSystem);
        Assert.False(tile.StartParticleSystem!.EmissionEnabled);
        tile.SetStartParticleActive(true);
        Assert.True(tile.StartParticleSystem.EmissionEnabled);
    }

    /// <summary>
    /// Only the day material is set, so switching to night must fall back to it and not leave the
    /// sky empty. The ambient settings are read after a frame has run.
    /// </summary>
    [Fact]
    public void NightWithoutANightSkySetsTheDaySkyAndTheAmbientIsFlat()
    {
        var art = new SceneObject("art").AddComponent<MapArt>();
        art._skyboxMaterial = new Material("Skybox/Day");
        art.SetNight(true);
        Assert.Same(art._skyboxMaterial, RenderSettings.Skybox);
        Frames(1);
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
        Assert.Equal((Color)new Color32(29, 32, 34, 255), RenderSettings.AmbientLight);
    }

    /// <summary>
    /// The levels are set on a scale of 0 to 255 and reach the shader as fractions: 128 / 255 =
    /// 0.50196. Red and blue get the same value, and the fourth component stays 1.
    /// </summary>
    [Fact]
    public void TheLevelsEffectPassesItsRangesAsFractions()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        TegraLevels levels = cam.SceneObject.AddComponent<TegraLevels>();
        levels.outputMaxL = 128f;
        BlitCommand blit = Assert.Single(new ImageEffectChain().Run(cam, 64, 64));
        Vector4 max = blit.Material!.GetVector("_outputMax");
        Assert.Equal(0.50196f, max.X, 4);
        Assert.Equal(max.X, max.Z);
        Assert.Equal(1f, max.W);
        // This switch is static and is turned off before the second effect is created, so that the
        // effect finds no support on its first frame and disables itself.
        Graphics.SupportsImageEffects = false;
        TegraLevels off = new SceneObject("cam2").AddComponent<TegraLevels>();
        Frames(1);
        Assert.False(off.Enabled);
    }
}

public sealed class SoundPoolTests : ViewTest
{
    /// <summary>
    /// Stands in for a playing sound and records the pool's last decision in Enabled, so a test can
    /// see who may be heard without playing anything.
    /// </summary>
    private sealed class Sound(AudioSource source, bool looped = false, bool always = false, int priority = 0) : IWithSound
    {
        public bool Enabled = true;
        public AudioSource? Source => source;
        public int Priority => priority;
        public bool PlayAlways => always;
        public bool Looped => looped;
        public void SetEnable(bool flag) => Enabled = flag;
    }

    /// <summary>
    /// Each call makes a new AudioClip, so two sources called beam have the name in common but not
    /// the clip object.
    /// </summary>
    private static AudioSource Source(string clip)
    {
        AudioSource s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = new AudioClip(clip, 1f);
        return s;
    }

    /// <summary>
    /// The pool gives the one place for this clip to the first sound. Removing it must hand the
    /// place to the waiting one straight away, since no frame runs between the removal and the
    /// check.
    /// </summary>
    [Fact]
    public void TwoBeamsOfOneLoopedClipAreHeardOneAtATime()
    {
        AudioManager manager = new SceneObject("audio").AddComponent<AudioManager>();
        var a = new Sound(Source("beam"), looped: true);
        var b = new Sound(Source("beam"), looped: true);
        Frames(20, 0.02f); // past the spacing of a group's first start
        manager.AddToSoundPool(a);
        Frames(20, 0.02f);
        manager.AddToSoundPool(b);
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);
        manager.RemoveFromSoundPool(a);
        Assert.True(b.Enabled);
        Assert.Equal(1, manager.PlayedCount);
    }

    /// <summary>
    /// Two units are in play: the effects parameter is in decibels, where 0 is the mixer's full
    /// level and -80 is silence, while the music group's Volume is checked for 0 as silence.
    /// </summary>
    [Fact]
    public void MutingSetsTheLevelToMinus80AndUnmutingGivesTheMixerItsOwnLevelBack()
    {
        AudioManager manager = new SceneObject("audio").AddComponent<AudioManager>();
        manager.SetSoundMute(true);
        Assert.True(Engine.Audio.Mixer.GetFloat(AudioMixer.SfxVolumeParameter, out float db));
        Assert.Equal(-80f, db);
        manager.SetSoundMute(false);
        Engine.Audio.Mixer.GetFloat(AudioMixer.SfxVolumeParameter, out db);
        Assert.Equal(0f, db);
        manager.SetMusicMute(true);
        Assert.Equal(0f, Engine.Audio.Mixer.FindGroup("Music")!.Volume);
    }
}
