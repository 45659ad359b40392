/*
 * Runs an entity's view through modifier changes and checks two visible results: the effects it
 * shows and the tint on its renderer. Most effect tests build an entity with Visualized, change
 * its modifiers, step frames so that the view can react, and then read the live effect names
 * through Shown. The colour and shader tests call the view directly and read the material without
 * stepping a frame.
 */
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class ModifierVisualizerTests : ViewTest
{
    /// <summary>
    /// Kept in a field because the override test adds a prefab of its own on top of the common
    /// effects loaded for each test.
    /// </summary>
    private readonly Library _library;

    public ModifierVisualizerTests()
    {
        _library = NewLibrary();
        TemplateGenerator.LoadCommonEffects(_library);
    }

    /// <summary>
    /// The resources in fxs are stored under the same key as the prefab name, "vis_view", and
    /// before the entity is made, so that its view can find them. The before callback runs as
    /// entity setup, which lets a test set modifiers that are already held when the view first
    /// updates.
    /// </summary>
    private static Entity Visualized(EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, Action<Entity>? before = null, EntityViewFxs? fxs = null)
    {
        if (fxs is not null)
        {
            SettingsStorage._entityViewResources["vis_view"] = fxs;
        }
        return MakeEntity("vis", flags, setup: before, prefab: "vis_view", viewSetup: view =>
        {
            view.FxParams.checkModifierFxs = true;
            MeshRenderer r = view.SceneObject.AddComponent<MeshRenderer>();
            // White is the baseline of the colour tests: once the last tint is removed, the
            // material must read white again.
            r.SharedMaterial = new Material(ShaderNames.Standard) { Color = Color.White };
            view.Renderers = [r];
        });
    }

    /// <summary>
    /// Skips empty slots and effects that are disposed or waiting for disposal, so an ending effect
    /// no longer counts as shown. Sorting the names keeps comparisons independent of slot order.
    /// </summary>
    private static string[] Shown(Entity e) =>
        [.. e.View.ActiveFxs.Where(f => f is not null && !f.NeedToDispose && !f.IsDisposed).Select(f => f!.SceneObject.Name).Order()];

    [Fact]
    public void StatusesHeldAtCreationShowInTheFirstFrameWithoutDigEffects()
    {
        Entity e = Visualized(before: x => Set(x, ModifierTypes.Poisoned, 1f));
        Frames(1);
        // Comparing the whole list, not just one name, also proves that no dig effect was started.
        Assert.Equal(["poison_fx"], Shown(e));
    }

    [Fact]
    public void GoingUndergroundAndSurfacingPlaysTheDigEffects()
    {
        Entity e = Visualized();
        Frames(1);
        Set(e, ModifierTypes.Underground, 1f);
        Frames(1);
        Assert.Contains("underground_fx", Shown(e));
        Assert.Contains("digin_fx", Shown(e));
        // Removing the modifier ends the lasting underground effect and starts a separate one for
        // surfacing, so both halves are checked after a single frame.
        e.Modifiers.Remove(ModifierTypes.Underground);
        Frames(1);
        Assert.DoesNotContain("underground_fx", Shown(e));
        Assert.Contains("digout_fx", Shown(e));
    }

    [Theory]
    [InlineData(9999f, false)]
    [InlineData(1f, true)]
    public void AValueOf9999LeavesTheEffectAsItIs(float value, bool shown)
    {
        Entity e = Visualized();
        Frames(1);
        // The first frame ran without the modifier, so 9999 has no running effect to keep and
        // nothing appears, while a value of 1 starts the effect.
        Set(e, ModifierTypes.AntiFog, value);
        Frames(1);
        Assert.Equal(shown, Shown(e).Contains("highlighted_fx"));
    }

    [Theory]
    [InlineData(ModifierTypes.InFog, ModifierTypes.Silence)]
    [InlineData(ModifierTypes.Silence, ModifierTypes.InFog)]
    public void FogAndSilenceShareOneEffectThatStaysWhileEitherHolds(ModifierTypes endsFirst, ModifierTypes lasts)
    {
        Entity e = Visualized();
        Frames(1);
        Set(e, ModifierTypes.InFog, 1f);
        Set(e, ModifierTypes.Silence, 1f);
        Frames(1);
        Assert.Equal(1, Shown(e).Count(n => n == "infog_fx"));
        e.Modifiers.Remove(endsFirst);
        // The shared effect must survive the end of the first modifier, in whichever order the two
        // end; the theory runs both orders.
        Frames(2);
        Assert.Equal(1, Shown(e).Count(n => n == "infog_fx"));
        e.Modifiers.Remove(lasts);
        Frames(2);
        Assert.DoesNotContain("infog_fx", Shown(e));
        // Setting the modifier again after both have ended shows that the shared effect can start
        // anew.
        Set(e, lasts, 2f);
        Frames(1);
        Assert.Contains("infog_fx", Shown(e));
    }

    [Theory]
    [InlineData(EntityFlags.Tower, "defence_tower_fx")]
    [InlineData(EntityFlags.Creep, "defence_fx")]
    public void TowersShowTheirOwnDefenceEffect(EntityFlags flags, string fx)
    {
        Entity e = Visualized(flags, x => Set(x, ModifierTypes.Defended, 1f));
        Frames(1);
        Assert.Contains(fx, Shown(e));
    }

    [Fact]
    public void AnOverrideReplacesTheTablesEffect()
    {
        // The override refers to its effect by name only, so the prefab has to be in the library
        // before the view asks for it.
        _library.AddPrefabToLibrary(TemplateGenerator.Effect("green_defence_fx", EffectRole.Status));
        Entity e = Visualized(EntityFlags.Tower, x => Set(x, ModifierTypes.Defended, 1f),
            new EntityViewFxs { OverrideFx = [(ModifierTypes.Defended, "green_defence_fx")] });
        Frames(1);
        Assert.Equal(["green_defence_fx"], Shown(e));
        // The override list names only Defended, and a lookup for Damage yields null, not some
        // other effect's name.
        Assert.Null(e.View.ModifiersVisualizer!.GetFxName(ModifierTypes.Damage));
    }

    /// <summary>
    /// Night also acts on a stronger colour: Burning alone gives a red of 1, as the next test
    /// shows, but together with Night it gives 0.5. Night alone gives a grey of 0.25. Invisible is
    /// the one case here that lowers alpha.
    /// </summary>
    [Theory]
    [InlineData(new[] { FxColor.Burning, FxColor.Night }, 0.5f, 0f, 0f, 1f)]
    [InlineData(new[] { FxColor.Night }, 0.25f, 0.25f, 0.25f, 1f)]
    [InlineData(new[] { FxColor.Frozen, FxColor.Poisoning }, 0f, 1f, 0f, 1f)]
    [InlineData(new[] { FxColor.Invisible }, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void TheTintIsTheColourOfHighestPriority(FxColor[] colors, float r, float g, float b, float a)
    {
        Entity e = Visualized();
        foreach (FxColor c in colors) e.View.AddFxColor(c);
        Color tint = e.View.Renderers[0].Material!.Color;
        Assert.Equal(new Color(r, g, b, a), tint);
    }

    [Fact]
    public void AddingAColourTwiceAndRemovingItOnceKeepsTheTint()
    {
        Entity e = Visualized();
        e.View.AddFxColor(FxColor.Burning);
        // Colours are counted, so two adds need two removals; the first removal leaves the red in
        // place and the second brings back white.
        e.View.AddFxColor(FxColor.Burning);
        e.View.RemoveFxColor(FxColor.Burning);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), e.View.Renderers[0].Material!.Color);
        e.View.RemoveFxColor(FxColor.Burning);
        Assert.Equal(Color.White, e.View.Renderers[0].Material!.Color);
    }

    [Fact]
    public void RemovingTheLastColourKeepsTheCopiesUntilAShaderSwapWasRestored()
    {
        Entity e = Visualized();
        Renderer r = e.View.Renderers[0];
        // Taken before the first tint, because tinting puts a copy in the renderer's shared slot
        // and the original could not be compared afterwards.
        Material shared = r.SharedMaterial!;
        e.View.AddFxColor(FxColor.Frozen);
        e.View.RemoveFxColor(FxColor.Frozen);
        Assert.NotSame(shared, r.SharedMaterial); // still the renderer's copy, its colour set back
        Assert.Equal(Color.White, r.SharedMaterial!.Color);

        e.View.SetShader(ShaderNames.Grayscale);
        Assert.Equal(ShaderNames.Grayscale, r.SharedMaterial!.ShaderName);
        // Restoring the shader is not the end of the check: only after another colour has come and
        // gone is the renderer expected to hold the original shared material again.
        e.View.RestoreShaderAndColor(true);
        e.View.AddFxColor(FxColor.Frozen);
        e.View.RemoveFxColor(FxColor.Frozen);
        Assert.Same(shared, r.SharedMaterial);
    }
}
