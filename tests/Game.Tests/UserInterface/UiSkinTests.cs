using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The UI skin: which flat widgets are drawn with which sliced picture, how a skinned widget is laid out, and
/// the palette's text contrast across the skin's shading.
/// </summary>
public sealed class UiSkinTests : IDisposable
{
    private readonly World _world = new();

    public UiSkinTests() => UiTemplates.RegisterArt();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(300, 200, 1f, false, UiSkin.PanelName)]
    [InlineData(220, 90, 1f, true, UiSkin.ButtonName)]
    [InlineData(120, 30, 1f, true, UiSkin.ChipName)]
    [InlineData(260, 16, 1f, false, null)] // a bar stays flat
    [InlineData(300, 200, 0.6f, false, null)] // a see-through tint stays flat
    [InlineData(2200, 1400, 1f, false, null)] // a screen background stays flat
    public void A_flat_widget_takes_the_skin_of_its_size_and_role(int width, int height, float alpha, bool button, string? skin)
    {
        var parent = new SceneObject("screen");
        var sprite = UiTemplates.AddSprite(parent, "Body", new Color(0.3f, 0.5f, 0.8f, alpha), width, height, 1);
        if (button) sprite.SceneObject.AddComponent<UIButton>();
        Assert.Equal(skin, UiSkin.Choose(sprite)?.Name);
    }

    [Fact]
    public void A_picture_or_a_filled_bar_keeps_its_own_look()
    {
        var parent = new SceneObject("screen");
        var art = UiTemplates.AddArtSprite(parent, "Icon", "icon_tower", 80, 80, 1);
        Assert.Null(UiSkin.Choose(art));
        var bar = UiTemplates.AddSprite(parent, "Fill", Color.White, 200, 40, 1);
        bar.Type = SpriteType.Filled;
        bar.OnFill(new UIGeometry());
        Assert.Null(bar.SkinData);
    }

    // The skin is stretched by its nine-slice border: nine quads of its shadow, nine of its body and nine of its light,
    // each set with the corners kept at the picture's size, in the skin's texture; the shadow reaches past the widget.
    [Fact]
    public void A_skinned_widget_is_drawn_as_nine_slices_of_the_skin()
    {
        UiSkin.Install();
        var parent = new SceneObject("screen");
        var sprite = UiTemplates.AddSprite(parent, "Panel", new Color(0.3f, 0.5f, 0.8f, 1f), 400, 200, 1);
        var geometry = new UIGeometry();
        sprite.OnFill(geometry);
        UISpriteData skin = UiSkin.Panel;
        Assert.Same(skin, sprite.SkinData);
        Assert.Same(skin.Texture, sprite.MainTexture);
        Assert.Equal(3 * 9 * 4, geometry.Verts.Count);
        Vector3[] verts = geometry.Verts.AsSpan().ToArray();
        for (int set = 0; set < 3; set++)
        {
            float[] xs = verts.Skip(set * 36).Take(36).Select(v => v.X).Distinct().Order().ToArray();
            Assert.Equal(4, xs.Length);
            Assert.Equal(skin.Border.X, xs[1] - xs[0], 3);
        }
        // The shadow first, grown by its outset; the body over the widget's rectangle exactly.
        Assert.Equal(-200f - skin.ShadowOutset.X, verts.Take(36).Min(v => v.X), 3);
        Assert.Equal(-100f - skin.ShadowOutset.Y, verts.Take(36).Min(v => v.Y), 3);
        Assert.Equal((-200f, 200f, -100f, 100f), (verts.Skip(36).Take(36).Min(v => v.X), verts.Skip(36).Take(36).Max(v => v.X),
            verts.Skip(36).Take(36).Min(v => v.Y), verts.Skip(36).Take(36).Max(v => v.Y)));
        Assert.True(skin.ShadowOutset.Y > skin.ShadowOutset.W, "the shadow does not fall downwards");
    }

    // The skin's pictures: a rounded corner (its outermost pixel clear), a darker rim, a middle of pure white (the
    // widget's own colour once tinted) and a shade darkening towards the bottom edge.
    [Theory]
    [InlineData(UiSkin.PanelName)]
    [InlineData(UiSkin.ButtonName)]
    [InlineData(UiSkin.ChipName)]
    public void A_skin_picture_has_round_corners_a_rim_a_true_middle_and_a_shaded_bottom(string name)
    {
        UISpriteData skin = Skin(name);
        Texture2D t = skin.Texture;
        int w = skin.Width, h = skin.Height;
        Color Px(int x, int y) => t.GetPixel(skin.X + x, skin.Y + y);
        Assert.True(Px(0, h - 1).A < 0.1f, "the top-left corner is not rounded");
        Color middle = Px(w / 2, h / 2), rim = Px(0, h / 2), low = Px(w / 2, (int)skin.Border.Y / 2 + 2);
        Assert.Equal(Color.White, middle);
        Assert.True(rim.R < 0.7f && rim.A > 0.9f, $"no rim: {rim}");
        Assert.True(low.R < 0.97f && low.R > rim.R, $"no shade at the bottom: {low}");
    }

    private static UISpriteData Skin(string name) => name switch { UiSkin.PanelName => UiSkin.Panel, UiSkin.ButtonName => UiSkin.Button, _ => UiSkin.Chip };

    public static TheoryData<string, Color> PlateColours => new()
    {
        { UiSkin.PanelName, UiPalette.Window },
        { UiSkin.PanelName, UiPalette.Dialog },
        { UiSkin.PanelName, UiPalette.HudAccent },
        { UiSkin.ButtonName, UiPalette.Button },
        { UiSkin.ButtonName, UiPalette.TabIdle },
        { UiSkin.ChipName, UiPalette.Hud },
    };

    // A plate as the screen draws it: lit along its top edge (lighter than its colour, which a tint alone cannot give),
    // a soft shadow under it fading out below its edge, and its whole middle, where its text stands, its colour to the
    // byte, so every text that reads on the colour reads on the plate.
    [Theory]
    [MemberData(nameof(PlateColours))]
    public void A_rendered_plate_has_a_lit_top_a_soft_shadow_and_its_colour_exactly_under_its_text(string name, Color colour)
    {
        UiSkin.Install();
        UISpriteData skin = Skin(name);
        var parent = new SceneObject("screen");
        UISprite plate = UiTemplates.AddSprite(parent, "Plate", colour, 400, 120, 1);
        if (name == UiSkin.ButtonName) plate.SceneObject.AddComponent<UIButton>();
        if (name == UiSkin.ChipName) plate.SetDimensions(160, 40);
        var geometry = new UIGeometry();
        plate.OnFill(geometry);
        Assert.Same(skin, plate.SkinData);
        float margin = skin.ShadowOutset.Y + 2;
        var r = SpriteRaster.Around(plate, 1f, margin);
        r.Draw(geometry, skin.Texture);
        int m = (int)margin, w = plate.Width, h = plate.Height;
        var b = skin.Border;
        (int, int, int) Bytes(Vector4 p) => ((int)MathF.Round(p.X * 255f), (int)MathF.Round(p.Y * 255f), (int)MathF.Round(p.Z * 255f));
        var expected = ((int)MathF.Round(colour.R * 255f), (int)MathF.Round(colour.G * 255f), (int)MathF.Round(colour.B * 255f));
        for (int y = m + (int)b.Y; y < m + h - (int)b.W; y++)
            for (int x = m + (int)b.X; x < m + w - (int)b.Z; x++)
                Assert.Equal(expected, Bytes(r[x, y]));

        // The lit edge: a row just under the top rim, in the plate's middle, is lighter than the colour.
        float lit = Enumerable.Range(1, 6).Max(i => SpriteRaster.Luminance(r[m + w / 2, m + h - 2 - i]));
        Assert.True(lit > UiPalette.Luminance(colour) * 1.08f, $"no lit top edge: {lit:0.0000} on {UiPalette.Luminance(colour):0.0000}");
        // The shadow: dark under the bottom edge, fading out towards the grown rectangle's edge.
        float near = r[m + w / 2, m - 2].W, far = r[m + w / 2, 0].W;
        Assert.True(near > 0.1f && far < near / 3f, $"no soft shadow: {near:0.00} near the edge, {far:0.00} at the outset's edge");
        Assert.True(r[m + w / 2, m + h + 1].W < near, "the shadow does not fall downwards");
    }

    // Which picture a control is drawn with in each of its states: a skin-drawn button's and a HUD button's (its
    // ControlLook) hover and pressed pictures; the resting one for a disabled button, one whose animator shows it
    // inactive, and a button that tints its states itself.
    [Fact]
    public void A_control_is_drawn_in_the_picture_of_its_state_and_a_disabled_one_at_rest()
    {
        var parent = new SceneObject("screen");
        UISprite Body(string name, Color colour)
        {
            UISprite body = UiTemplates.AddSprite(parent, name, colour, 220, 90, 1);
            UITools.AddWidgetCollider(body.SceneObject);
            return body;
        }
        var skinned = Body("Skinned", UiPalette.Button).SceneObject.AddComponent<UIButton>();
        skinned.TintsHoverAndPress = false;
        var tinted = Body("Tinted", UiPalette.Button).SceneObject.AddComponent<UIButton>();
        var inactive = Body("Inactive", UiPalette.Button).SceneObject.AddComponent<UIButton>();
        inactive.TintsHoverAndPress = false;
        inactive.SceneObject.AddComponent<UIButtonAnimator>().Active = false;
        UISprite hud = Body("Hud", UiPalette.HudButton);
        IHoverHandler look = hud.SceneObject.AddComponent<ControlLook>();
        string? Picture(Component c) => UiSkin.Choose(c.SceneObject.GetComponent<UISprite>()!)?.Name;

        foreach (var (state, picture) in new[] { (UIButton.State.Hover, "skin_button_hover"), (UIButton.State.Pressed, "skin_button_pressed"), (UIButton.State.Disabled, "skin_button"), (UIButton.State.Normal, "skin_button") })
        {
            foreach (var button in new[] { skinned, tinted, inactive }) button.SetState(state, true);
            Assert.Equal(picture, Picture(skinned));
            Assert.Equal(UiSkin.ButtonName, Picture(tinted));
            Assert.Equal(UiSkin.ButtonName, Picture(inactive));
        }
        Assert.Equal(UiSkin.PanelName, Picture(hud));
        look.OnHover(true);
        Assert.Equal("skin_panel_hover", Picture(hud));
        ((IPressHandler)look).OnPress(true);
        Assert.Equal("skin_panel_pressed", Picture(hud));
        ((IPressHandler)look).OnPress(false);
        look.OnHover(false);
        Assert.Equal(UiSkin.PanelName, Picture(hud));
    }

    public static TheoryData<Color> ButtonColours => new() { UiPalette.Button, UiPalette.TabIdle, UiPalette.HudAccent, UiPalette.Locked, CollectionWindow.BackColor };

    // A button as the screen draws it at rest, under the pointer and pressed. Under the pointer its face (where its caption
    // stands) keeps its colour to the byte, its rim and top edge are lit and a light glows round it where its shadow lay;
    // pressed, its face is its colour at the pressed shade, darker under its top edge than over its bottom one (sunk in),
    // never darker than the skin's darkest shade, the one the captions' contrast is held to.
    [Theory]
    [MemberData(nameof(ButtonColours))]
    public void A_button_under_the_pointer_has_a_lit_rim_and_a_glow_and_pressed_it_sinks_in(Color colour)
    {
        UiSkin.Install();
        var parent = new SceneObject("screen");
        UISprite body = UiTemplates.AddSprite(parent, "Button", colour, 400, 120, 1);
        var button = body.SceneObject.AddComponent<UIButton>();
        button.TintsHoverAndPress = false;
        const float Margin = 12f;
        SpriteRaster Drawn(UIButton.State state)
        {
            button.SetState(state, true);
            var geometry = new UIGeometry();
            body.OnFill(geometry);
            var r = SpriteRaster.Around(body, 1f, Margin);
            r.Draw(geometry, body.SkinData!.Texture);
            return r;
        }
        SpriteRaster rest = Drawn(UIButton.State.Normal), hover = Drawn(UIButton.State.Hover), pressed = Drawn(UIButton.State.Pressed);
        int m = (int)Margin, w = body.Width, h = body.Height;
        static float Lum(Vector4 p) => SpriteRaster.Luminance(p);
        (int, int, int) Bytes(Vector4 p) => ((int)MathF.Round(p.X * 255f), (int)MathF.Round(p.Y * 255f), (int)MathF.Round(p.Z * 255f));

        // The face: the middle, where the caption stands.
        var face = (m + w / 2, m + h / 2);
        Assert.Equal(Bytes(rest[face.Item1, face.Item2]), Bytes(hover[face.Item1, face.Item2]));
        Vector4 sunk = pressed[face.Item1, face.Item2];
        Assert.Equal(((int)MathF.Round(colour.R * UiSkin.PressedFace * 255f), (int)MathF.Round(colour.G * UiSkin.PressedFace * 255f),
            (int)MathF.Round(colour.B * UiSkin.PressedFace * 255f)), Bytes(sunk));

        // The rim: every point of it round the sides is lighter under the pointer than at rest.
        foreach (var (x, y) in new[] { (m, m + h / 2), (m + w - 1, m + h / 2), (m + w / 2, m + h - 1), (m + w / 2, m + 3) })
            Assert.True(Lum(hover[x, y]) > Lum(rest[x, y]) + 0.02f, $"the rim at {(x, y)} is not lit: {Lum(hover[x, y]):0.000} on {Lum(rest[x, y]):0.000} at rest");
        // The glow: past the sides, where the rest's shadow is dark, a pale light.
        foreach (var (x, y) in new[] { (m - 2, m + h / 2), (m + w + 1, m + h / 2), (m + w / 2, m + h + 1), (m + w / 2, m - 2) })
        {
            Vector4 glow = hover[x, y], shadow = rest[x, y];
            Assert.True(glow.W > 0.12f && Lum(glow) > 0.5f && Lum(shadow) < 0.05f, $"no glow at {(x, y)}: {glow} where the shadow is {shadow}");
        }

        // Pressed: darker under the top edge than over the bottom edge, never darker than the darkest shade.
        float underTop = Lum(pressed[m + w / 2, m + h - 6]), overBottom = Lum(pressed[m + w / 2, m + 8]);
        Assert.True(underTop < overBottom, $"not sunk in: {underTop:0.000} under the top, {overBottom:0.000} over the bottom");
        // Inside the rim (two pixels round the body, which stands three over the shadow under it).
        float darkest = Enumerable.Range(m + 6, h - 9).Min(y => Lum(pressed[m + w / 2, y]));
        Assert.True(darkest >= UiPalette.Luminance(new Color(colour.R * UiSkin.DarkestShade, colour.G * UiSkin.DarkestShade, colour.B * UiSkin.DarkestShade, 1f)) - 0.003f,
            $"darker than the darkest shade: {darkest:0.0000}");
    }

    [Fact]
    public void The_contrast_is_the_standard_ratio()
    {
        Assert.Equal(21f, UiPalette.Contrast(Color.Black, Color.White), 2);
        // #767676 on white, the greyest grey that passes 4.5:1.
        Assert.Equal(4.54f, UiPalette.Contrast(new Color(0x76 / 255f, 0x76 / 255f, 0x76 / 255f, 1f), Color.White), 2);
        Assert.Equal(1f, UiPalette.Contrast(UiPalette.Hud, UiPalette.Hud), 3);
    }

    public static TheoryData<string, Color, Color> TextPairs => new()
    {
        { "HUD text on the HUD bar", WorldMapLayout.TextColor, WorldMapLayout.HudColor },
        { "HUD text on a HUD button", WorldMapLayout.TextColor, WorldMapLayout.HudAccentColor },
        { "HUD text on a locked HUD button", WorldMapLayout.TextColor, MapUiController.LockedButtonColor },
        { "text on a dialog", ShellTemplates.TextColor, ShellTemplates.DialogColor },
        { "text on a window", ShellTemplates.TextColor, ShellTemplates.WindowColor },
        { "text on the point pop-up", ShellTemplates.TextColor, WorldMapPopUp.BodyColor },
        { "text on the level preview", ShellTemplates.TextColor, LevelPreviewController.PanelColor },
        { "text on a battle HUD button", HudLayout.TextColor, HudLayout.ButtonColor },
        { "text on the level-up screen", ShellTemplates.TextColor, LevelUpScreen.BackColor },
        { "button text on a button", ScreenWidgets.ButtonTextColor, ShellTemplates.ButtonColor },
        { "button text on a back button", ScreenWidgets.ButtonTextColor, CollectionWindow.BackColor },
        { "button text on an info button", ScreenWidgets.ButtonTextColor, CollectionInfoView.ButtonColor },
        { "button text on a locked info button", ScreenWidgets.ButtonTextColor, CollectionInfoView.LockedButtonColor },
        { "info text on the info panel", CollectionInfoView.TextColor, ShellTemplates.WindowColor },
        { "battle HUD text on the HUD bar", HudLayout.TextColor, HudLayout.BarColor },
        { "text on the build ring", HudBuildTemplates.TextColor, HudBuildTemplates.RingColor },
        { "a price on the build ring", HudBuildTemplates.PriceColor, HudBuildTemplates.RingColor },
        { "an unpayable price on the build ring", HudBuildTemplates.PriceUnavailableColor, HudBuildTemplates.RingColor },
        { "the sale price on the sell button", HudBuildTemplates.TextColor, HudBuildTemplates.SellColor },
        { "the level count on the upgrade-all button", HudBuildTemplates.TextColor, HudBuildTemplates.UpgradeAllColor },
        { "the message of the sell question", HudBuildTemplates.TextColor, HudBuildTemplates.DialogColor },
        { "the New! notice's text on its badge", Color.White, NewItemNotifications.NoticeColor },
        { "the result on the victory window", ShellTemplates.TextColor, VictoryWindow.VictoryColor },
        { "the result on the defeat window", ShellTemplates.TextColor, VictoryWindow.DefeatColor },
        { "text on the boss selection panel", HudLayout.TextColor, SelectBossPanel.BackgroundColor },
    };

    // Across the skin's shading: the top of a body is its own colour, the bottom of a button the darkest.
    [Theory]
    [MemberData(nameof(TextPairs))]
    public void Every_text_colour_reads_on_its_background_at_four_and_a_half_to_one(string where, Color text, Color background)
    {
        foreach (float shade in new[] { 1f, UiSkin.DarkestShade })
        {
            var shaded = new Color(background.R * shade, background.G * shade, background.B * shade, 1f);
            float contrast = UiPalette.Contrast(text, shaded);
            Assert.True(contrast >= UiPalette.MinContrast, $"{where}: {contrast:0.00}:1 at shade {shade}");
        }
    }
}
