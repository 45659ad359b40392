/*
 * Checks the components that change a picture's material or shader, the mover that flies a copy of
 * an object, and the component that writes an atlas sprite into a mesh material. The animator and
 * mover tests share one pattern: build scene objects, switch them on or call Move, advance the
 * test world by fixed steps of 0.1 and read the result back. Enabling and disabling act at once,
 * while values passed per frame need a step first. The world is reached through static state, so
 * it is created before a test body runs and reset after it. The atlas test uses its own asset
 * scene instead.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

public sealed class MaterialAnimatorTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The object starts inactive so that a test can add an animator and fill in its fields before
    /// SetActive(true) enables it. Null for own stands for a picture with no material of its own.
    /// </summary>
    private static (SceneObject Obj, BundledUITexture Picture) Picture(Material? own)
    {
        var obj = new SceneObject("picture");
        obj.SetActive(false);
        var picture = obj.AddComponent<BundledUITexture>();
        picture.Material = own;
        return (obj, picture);
    }

    [Fact]
    public void A_dissolve_animator_puts_a_copy_of_its_material_on_while_enabled_and_gives_the_earlier_one_back_each_time()
    {
        var own = new Material("Korv/Sprite");
        var dissolve = new Material("Korv/Dissolve");
        // Size gets a value of its own so that a later read can tell the template's number from
        // one the animator passed.
        dissolve.SetFloat(DissolveMaterialAnimator.SizeProperty, 7f);
        var (obj, picture) = Picture(own);
        var animator = obj.AddComponent<DissolveMaterialAnimator>();
        animator._dissolveMaterial = dissolve;

        // The second round proves that the earlier material is remembered afresh after a restore,
        // not just once.
        for (int round = 0; round < 2; round++)
        {
            obj.SetActive(true);
            Assert.True(animator.Activated);
            Assert.NotSame(dissolve, picture.Material);
            Assert.Equal("Korv/Dissolve", picture.Material!.ShaderName);
            obj.SetActive(false);
            Assert.Same(own, picture.Material);
        }
    }

    [Fact]
    public void A_dissolve_animator_passes_only_the_numbers_that_changed()
    {
        var dissolve = new Material("Korv/Dissolve");
        dissolve.SetFloat(DissolveMaterialAnimator.SizeProperty, 7f);
        var (obj, picture) = Picture(null);
        var animator = obj.AddComponent<DissolveMaterialAnimator>();
        animator._dissolveMaterial = dissolve;
        obj.SetActive(true);

        _world.Step(0.1f);
        _world.Step(0.1f);
        // Unchanged numbers leave the copied material's own values alone.
        Assert.Equal(7f, picture.Material!.GetFloat(DissolveMaterialAnimator.SizeProperty));
        // The template never set this property, so the key's mere presence would show that the
        // animator had written it.
        Assert.False(picture.Material.Floats.ContainsKey(DissolveMaterialAnimator.DistortionProperty));
        Assert.False(picture.Material.Colors.ContainsKey(DissolveMaterialAnimator.ColorProperty));

        animator._size = 0.25f;
        animator._centerX = 0.50005f;
        animator._color = new Color(1f, 0f, 0f, 1f);
        _world.Step(0.1f);
        Assert.Equal(0.25f, picture.Material.GetFloat(DissolveMaterialAnimator.SizeProperty));
        // A change below a ten-thousandth is not passed.
        Assert.False(picture.Material.Floats.ContainsKey(DissolveMaterialAnimator.CenterXProperty));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), picture.Material.GetColor(DissolveMaterialAnimator.ColorProperty));
    }

    [Fact]
    public void A_greyscale_animator_passes_its_factor_on_the_first_active_frame_and_restores_the_shader_when_disabled()
    {
        var (obj, picture) = Picture(null);
        picture.Shader = "Korv/Sprite";
        obj.AddComponent<GreyscaleAnimator>();
        obj.SetActive(true);
        Assert.Equal(ShaderNames.Grayscale, picture.Shader);

        // The shader has changed on activation already, but the factor is written only when a
        // frame runs.
        _world.Step(0.1f);
        Assert.Equal(0.1f, picture.Material!.GetFloat(GreyscaleAnimator.FactorProperty));

        obj.SetActive(false);
        Assert.Null(picture.Material);
        Assert.Equal("Korv/Sprite", picture.Shader);
    }

    [Fact]
    public void The_item_mover_flies_a_copy_at_its_speed_and_reports_the_arrival_once()
    {
        var host = new SceneObject("mover");
        var mover = host.AddComponent<ItemMoveAnimator>();
        mover.moveSpeed = 10f;
        var template = new SceneObject("coin");
        template.AddComponent<UISprite>().Depth = 3;
        int started = 0, ended = 0;

        mover.Move(template, new Vector3(0, 0, 0), new Vector3(4, 3, 0), () => started++, () => ended++);
        Assert.Equal(1, started);
        // The flight's first step runs as it starts: the copy shows at the start point.
        SceneObject copy = mover.Subject!;
        Assert.True(copy.ActiveSelf);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(ItemMoveAnimator.UI_DEPTH, copy.GetComponent<UISprite>()!.Depth);
        Assert.Same(host.Transform, copy.Transform.Parent);

        _world.Step(0.1f);
        // A tenth of a second at 10 units a second: 1 of the 5 units.
        Assert.Equal(0.8f, copy.Transform.Position.X, 3);
        // The path (4, 3) is 5 long, so its direction is (0.8, 0.6), and one unit of travel lands
        // exactly there.
        Assert.Equal(0.6f, copy.Transform.Position.Y, 3);
        // Four units remain and ten steps could cover ten, so the spare steps would expose a
        // second arrival call.
        for (int i = 0; i < 10; i++) _world.Step(0.1f);
        Assert.Equal(1, ended);
        Assert.False(SceneObject.Exists(copy));
        Assert.Null(mover.Subject);
    }

    [Fact]
    public void A_flight_to_its_own_start_ends_on_the_first_step_and_a_reset_ends_a_flight_at_once()
    {
        var mover = new SceneObject("mover").AddComponent<ItemMoveAnimator>();
        var template = new SceneObject("coin");
        int ended = 0;
        SceneObject? first = null;
        // The start callback is the one chance to catch the copy: this flight has no length, so
        // Subject is null again when Move returns.
        mover.Move(template, Vector3.One, Vector3.One, () => first = mover.Subject, () => ended++);
        Assert.Equal(1, ended);
        Assert.Null(mover.Subject);
        _world.Step(0.1f);
        Assert.False(SceneObject.Exists(first));
        SceneObject copy;

        // The target is far off so that the flight is still under way when Reset is called.
        mover.Move(template, Vector3.Zero, new Vector3(100, 0, 0), null, () => ended++);
        copy = mover.Subject!;
        _world.Step(0.1f);
        mover.Reset();
        _world.Step(0.1f);
        // One end comes from the flight without length and one from the reset flight.
        Assert.Equal(2, ended);
        Assert.False(SceneObject.Exists(copy));
        // Further steps would raise the count if the reset flight were still running.
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.Equal(2, ended);
    }
}

public sealed class AtlasSpriteIntoMaterialTests
{
    [Fact]
    public void An_atlas_sprite_goes_into_the_mesh_material_with_its_rectangle_as_shares_of_the_texture()
    {
        using var scene = new AssetScene();
        var texture = new Texture2D(200, 100) { Name = "common" };
        scene.Atlas(AtlasDataManager.CommonAtlasName, new UISpriteData("gem", texture, 50, 25, 20, 10));
        var obj = new SceneObject("mesh");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Korv/Unlit");
        var insert = obj.AddComponent<IncertAtlasedSpriteToMaterial>();
        insert.SpriteName = "gem";
        insert.TexturePropertyName = "_AtlasTex";
        insert.AtlasCoordsPropertyName = "_Coords";

        scene.Frames(1, 0.1f);
        Assert.Same(texture, renderer.Material!.GetTexture("_AtlasTex"));
        // Offset and size are divided by the 200 by 100 texture: 50/200, 25/100, 20/200 and
        // 10/100. Y is not flipped, which would give 0.65 instead of 0.25.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.1f, 0.1f), renderer.Material.GetVector("_Coords"));
    }
}
