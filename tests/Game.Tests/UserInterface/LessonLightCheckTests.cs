using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.WorldMap;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The layout check's look at a lesson's light over the map HUD: the glow's rim or the tint's hole running through words, what the
/// glow frames reaching past its clear inside, and a glow drawn behind what holds the thing it frames; each found where a small
/// fixture puts it, and none where the light fits.
/// </summary>
public sealed class LessonLightCheckTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private SceneObject Hud => _kit.Hud.SceneObject;

    // The glow framing the target at once, at its full light (its fade-in skipped).
    private void Frame(SceneObject target, Vector2 sizeOffset)
    {
        TutorialGlow glow = Overlay.Glow!;
        glow.Show(target, Vector2.Zero, sizeOffset);
        if (glow.SceneObject.GetComponent<TweenAlpha>() is { } fade) SceneObject.DestroyImmediate(fade);
        glow.SceneObject.GetComponent<UIPanel>()!.Alpha = 1f;
        _kit.Fx.Step(2);
    }

    // The glow fitted round the targets (its margins from the room round them), at its full light.
    private void Fit(params SceneObject[] targets)
    {
        TutorialGlow glow = Overlay.Glow!;
        glow.Frame(targets);
        if (glow.SceneObject.GetComponent<TweenAlpha>() is { } fade) SceneObject.DestroyImmediate(fade);
        glow.SceneObject.GetComponent<UIPanel>()!.Alpha = 1f;
        _kit.Fx.Step(2);
    }

    private static List<LayoutCheck.Issue> Findings(string kind) => [.. LayoutCheck.Run().Where(i => i.Kind == kind)];

    // A group of rewards as a pop-up lays them out, with no plate of its own behind them: a picture, and a threshold ("3+") at its
    // left edge, with an opaque plate behind the group or not.
    private SceneObject Rewards(bool plate)
    {
        SceneObject group = Hud.AddChild("Rewards");
        if (plate) UiTemplates.AddSprite(group, "Plate", Color.White, 200, 120, 1);
        UiTemplates.AddArtSprite(group, "Chest", IconTable.SpriteName("badge:loot"), 80, 80, 2, 30, 0);
        UiTemplates.AddLabel(group, "Threshold", "3+", 30, Color.Black, 3, -80, 0);
        return group;
    }

    public enum RimCase
    {
        // The rim on the group's own edge, the group lifted over it: its letters at the edge are drawn over the rim, which shows through them.
        OnEdgeThroughLiftedWords,
        // The same with the rim outside the group: it lies round the words.
        AroundTheWords,
        // The rim on the edge of a group whose opaque plate, lifted over it, hides it under the words.
        OnEdgeUnderAPlate,
        // The rim outside the lifted group, on a HUD text beside it (left in the tint's dark, the rim drawn over it).
        AroundOnAWordBeside,
    }

    [Theory]
    [InlineData(RimCase.OnEdgeThroughLiftedWords, "/Rewards/Threshold")]
    [InlineData(RimCase.AroundTheWords, null)]
    [InlineData(RimCase.OnEdgeUnderAPlate, null)]
    [InlineData(RimCase.AroundOnAWordBeside, "/Beside")]
    public void A_glows_rim_through_words_is_found_lifted_or_not_unless_a_plate_hides_it(RimCase rimCase, string? crossed)
    {
        bool plate = rimCase == RimCase.OnEdgeUnderAPlate;
        SceneObject group = Rewards(plate);
        // A unit off the group's right edge (the chest's, or the plate's): under a rim laid round the group, clear of one on its edge.
        if (rimCase != RimCase.AroundTheWords)
            UiTemplates.AddLabel(Hud, "Beside", "Menu", 24, Color.White, 3, (plate ? 100 : 70) + 1, 0).Pivot = UIPivot.Left;
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(group, false, false);
        Frame(group, rimCase is RimCase.AroundTheWords or RimCase.AroundOnAWordBeside ? TutorialGlow.Around : TutorialGlow.OnEdge);

        List<LayoutCheck.Issue> found = Findings(LayoutCheck.RimThroughWords);
        if (crossed is null) Assert.Empty(found.Select(i => i.ToString()));
        else Assert.True(found.Count == 1 && found[0].Widget.EndsWith(crossed, StringComparison.Ordinal) && found[0].Other == "the glow's rim",
            $"{crossed} crossed alone: {string.Join("; ", found)}");
        Overlay.RestoreDepth(group);
    }

    // A square hole over a control, and texts beside it: one across the hole's edge, half lit, is found; one wholly inside or wholly
    // in the dark is not.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    [InlineData(260f, false)]
    public void A_tint_holes_edge_through_words_is_found(float x, bool found)
    {
        SceneObject focus = Hud.AddChild("Focus");
        UiTemplates.AddSprite(focus, "Body", Color.White, 200, 100, 1);
        UiTemplates.AddLabel(Hud, "Words", "Half lit", 24, Color.White, 3, x, 0);
        _kit.Fx.Step(2);
        System.Collections.IEnumerator hole = ScenarioController.Wrap(Overlay.OverlayTint(focus, 200, 100, 0f, 0f, TintType.Square, TintAnimMode.Instant, 0f));
        for (int i = 0; i < 10 && hole.MoveNext(); i++) { }
        _kit.Fx.Step(2);

        bool cut = Findings(LayoutCheck.RimThroughWords).Any(i => i.Widget.EndsWith("/Words", StringComparison.Ordinal) && i.Other == "the tint's hole");
        Assert.True(cut == found, $"words at {x}: found {cut}");
    }

    // A frame sized round a row of rewards holds it; the row's name grown after (the frame sized before it was laid out) reaches
    // past it. A lifted button framed on its edge, its opaque body over the rim, keeps its caption and body within the light.
    [Fact]
    public void What_a_glow_frames_reaching_past_its_clear_inside_is_found()
    {
        SceneObject row = Hud.AddChild("Row");
        UiTemplates.AddArtSprite(row, "Chest", IconTable.SpriteName("badge:loot"), 80, 80, 2);
        UILabel name = UiTemplates.AddLabel(row, "Name", "Chest", 22, Color.White, 3, 0, -55);
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(row, false, false);
        Frame(row, TutorialGlow.Around);
        Assert.Empty(Findings(LayoutCheck.LightSpilled).Select(i => i.ToString()));

        name.Text = "Legendary battle chest";
        _kit.Fx.Step(2);
        LayoutCheck.Issue spilled = Assert.Single(Findings(LayoutCheck.LightSpilled));
        Assert.EndsWith("/Row/Name", spilled.Widget, StringComparison.Ordinal);
        Overlay.RestoreDepth(row);

        var button = ScreenWidgets.AddButton(Hud, "LitButton", "", WorldMapLayout.HudAccentColor, 240, 90, 3, 0, 200, () => { });
        ScreenWidgets.Caption(button)!.Text = "Attack";
        _kit.Fx.Step(2);
        Overlay.BringToFront(button.SceneObject, false, false);
        Frame(button.SceneObject, TutorialGlow.OnEdge);
        Assert.Empty(Findings(LayoutCheck.LightSpilled).Select(i => i.ToString()));
        Overlay.RestoreDepth(button.SceneObject);
    }

    // A card lifted above the tint with its count on its corner: the count's frame, drawn in front of the card, shows whole; drawn
    // behind it (the glow's own place under what is lifted), the card hides most of its rim.
    [Fact]
    public void A_glow_drawn_behind_the_card_that_holds_what_it_frames_is_found()
    {
        SceneObject card = Hud.AddChild("Card");
        UiTemplates.AddSprite(card, "Back", new Color(0.2f, 0.2f, 0.3f, 1f), 120, 160, 1);
        SceneObject counter = card.AddChild("Counter");
        counter.Transform.LocalPosition = new Vector3(45, 65, 0);
        UiTemplates.AddSprite(counter, "Badge", new Color(0.1f, 0.1f, 0.1f, 1f), 40, 40, 4);
        UiTemplates.AddLabel(counter, "Count", "0", 28, Color.White, 5);
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(card, false, false);
        Frame(counter, TutorialGlow.Around);

        Assert.True(Overlay.Glow!.DrawnInFront, "the count's frame is drawn behind its card");
        Assert.Empty(Findings(LayoutCheck.GlowBehind).Select(i => i.ToString()));

        Overlay.Glow.SceneObject.GetComponent<UIPanel>()!.Depth = TutorialUi.GlowPanelDepth;
        _kit.Fx.Step(2);
        LayoutCheck.Issue behind = Assert.Single(Findings(LayoutCheck.GlowBehind));
        Assert.EndsWith("/Card/Back", behind.Other, StringComparison.Ordinal);
        Overlay.RestoreDepth(card);
    }

    // A lifted plate with a HUD button beside it: a frame widened across the button (its clear inside reaching into the button's
    // left half) runs its rim through the button; the frame fitted round the plate keeps its rim off it.
    [Fact]
    public void A_rim_through_a_control_beside_what_it_frames_is_found()
    {
        SceneObject group = Hud.AddChild("Group");
        UiTemplates.AddSprite(group, "Plate", new Color(0.2f, 0.2f, 0.3f, 1f), 200, 100, 1);
        var beside = ScreenWidgets.AddButton(Hud, "Beside", "", WorldMapLayout.HudAccentColor, 120, 60, 3, 200, 0, () => { });
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(group, false, false);
        // The button stays in sight beside the plate, lifted over the tint with it.
        Overlay.BringToFront(beside.SceneObject, false, false);
        Frame(group, TutorialGlow.Around + new Vector2(200, 0));
        List<LayoutCheck.Issue> crossed = Findings(LayoutCheck.RimThroughControl);
        Assert.True(crossed.Count == 1 && crossed[0].Widget.EndsWith("/Beside", StringComparison.Ordinal),
            $"the button crossed alone: {string.Join("; ", crossed)} (all: {string.Join("; ", LayoutCheck.Run())})");

        Fit(group);
        Assert.Empty(Findings(LayoutCheck.RimThroughControl).Select(i => i.ToString()));
        Overlay.RestoreDepth(beside.SceneObject);
        Overlay.RestoreDepth(group);
    }

    // A lifted button framed on its own edge: its opaque body, drawn after the glow, lies over the rim (a round button over its
    // frame); framed round it, the body stands inside the clear inside.
    [Fact]
    public void A_lit_things_picture_drawn_over_its_frame_is_found()
    {
        var button = ScreenWidgets.AddButton(Hud, "Repair", "", WorldMapLayout.HudAccentColor, 160, 80, 3, 0, 0, () => { });
        ScreenWidgets.Caption(button)!.Text = "Repair";
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(button.SceneObject, false, false);
        Frame(button.SceneObject, TutorialGlow.OnEdge);
        Assert.Contains(Findings(LayoutCheck.LitOverFrame), i => i.Widget.Contains("/Repair", StringComparison.Ordinal));

        Fit(button.SceneObject);
        Assert.Empty(Findings(LayoutCheck.LitOverFrame).Select(i => i.ToString()));
        Assert.Empty(Findings(LayoutCheck.LightSpilled).Select(i => i.ToString()));
        Overlay.RestoreDepth(button.SceneObject);
    }

    // A battle's name lifted and framed: a frame whose clear inside is the name's own box leaves the letters touching the rim; one
    // with a margin inside, or fitted round it, leaves them room.
    [Theory]
    [InlineData("around", true)]
    [InlineData("roomy", false)]
    [InlineData("fitted", false)]
    public void Words_touching_the_frame_round_them_are_found(string frame, bool found)
    {
        SceneObject title = Hud.AddChild("Title");
        UILabel name = UiTemplates.AddLabel(title, "Name", "Mossy Ford", 30, Color.White, 3);
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(title, false, false);
        if (frame == "fitted") Fit(title);
        else Frame(title, frame == "around" ? TutorialGlow.Around : TutorialGlow.Roomy);

        List<LayoutCheck.Issue> tight = Findings(LayoutCheck.TightLight);
        Assert.True(found ? tight.Count == 1 && tight[0].Widget.EndsWith("/Title/Name", StringComparison.Ordinal) : tight.Count == 0,
            $"{frame}: {string.Join("; ", tight)} (the name printed {name.PrintedSize})");
        Assert.Empty(Findings(LayoutCheck.RimThroughWords).Select(i => i.ToString()));
        Overlay.RestoreDepth(title);
    }

    // A battle's name lifted and framed with a heading close under it, as a pop-up's title stands over its rewards' heading: a frame
    // with its halo whole lays the halo on the heading's letters though its rim keeps off them; fitted, the frame narrows its halo on
    // that side to the room the heading leaves, keeps the rest of it, and lies on no words.
    [Theory]
    [InlineData("whole halo", true)]
    [InlineData("fitted", false)]
    public void A_glows_halo_over_words_beside_what_it_frames_is_found(string frame, bool found)
    {
        SceneObject title = Hud.AddChild("Title");
        UILabel name = UiTemplates.AddLabel(title, "Name", "Mossy Ford", 30, Color.White, 3);
        UILabel heading = UiTemplates.AddLabel(Hud, "Heading", "Rewards", 24, Color.White, 3, 0, 0);
        _kit.Fx.Step(2);
        // The heading's box 12 units under the name's.
        heading.Transform.LocalPosition = new Vector3(0, -(name.PrintedSize.Y + heading.PrintedSize.Y) / 2f - 12f, 0);
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(title, false, false);
        if (frame == "fitted") Fit(title);
        else Frame(title, TutorialGlow.Roomy);

        List<LayoutCheck.Issue> halo = Findings(LayoutCheck.GlowThroughWords);
        Assert.True(found ? halo.Count == 1 && halo[0].Widget.EndsWith("/Heading", StringComparison.Ordinal) : halo.Count == 0, $"{frame}: {string.Join("; ", halo)} glow {LayoutCheck.LessonGlow(Overlay)} heading {TutorialUi.DrawnOnScreen(heading.SceneObject)} name {TutorialUi.DrawnOnScreen(name.SceneObject)} {name.PrintedSize} {name.Height}");
        Assert.Empty(Findings(LayoutCheck.RimThroughWords).Select(i => i.ToString()));
        Assert.Empty(Findings(LayoutCheck.TightLight).Select(i => i.ToString()));
        if (!found)
        {
            var (left, bottom, right, top) = Overlay.Glow!.Halo;
            Assert.True(bottom < SpriteGenerator.GlowHalo && left == SpriteGenerator.GlowHalo && right == SpriteGenerator.GlowHalo && top == SpriteGenerator.GlowHalo,
                $"the fitted frame's halo: {left}, {bottom}, {right}, {top}");
        }
        Overlay.RestoreDepth(title);
    }

    // The glow of a step fading out while the next shows: still bright, it is found; faded to next to nothing, it is gone.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.02f, false)]
    public void A_glow_left_from_the_step_before_is_found(float light, bool found)
    {
        SceneObject group = Rewards(plate: true);
        _kit.Fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(group, false, false);
        Fit(group);
        Assert.Empty(Findings(LayoutCheck.LeftoverLight).Select(i => i.ToString()));

        TutorialGlow glow = Overlay.Glow!;
        glow.Hide(false);
        if (glow.SceneObject.GetComponent<TweenAlpha>() is { } fade) SceneObject.DestroyImmediate(fade);
        glow.SceneObject.GetComponent<UIPanel>()!.Alpha = light;
        _kit.Fx.Step(2);
        Assert.Equal(found ? 1 : 0, Findings(LayoutCheck.LeftoverLight).Count);
        Overlay.RestoreDepth(group);
    }
}
