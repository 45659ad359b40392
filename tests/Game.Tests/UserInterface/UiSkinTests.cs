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

    // The skin is stretched by its nine-slice border: nine quads, the corners kept at the picture's size, in the skin's texture.
    [Fact]
    public void A_skinned_widget_is_drawn_as_nine_slices_of_the_skin()
    {
        UiSkin.Install();
        var parent = new SceneObject("screen");
        var sprite = UiTemplates.AddSprite(parent, "Panel", new Color(0.3f, 0.5f, 0.8f, 1f), 400, 200, 1);
        var geometry = new UIGeometry();
        sprite.OnFill(geometry);
        Assert.Same(UiSkin.Panel, sprite.SkinData);
        Assert.Same(UiSkin.Panel.Texture, sprite.MainTexture);
        Assert.Equal(9 * 4, geometry.Verts.Count);
        float[] xs = geometry.Verts.AsSpan().ToArray().Select(v => v.X).Distinct().Order().ToArray();
        Assert.Equal(4, xs.Length);
        float left = xs[1] - xs[0];
        Assert.Equal(UiSkin.Panel.Border.X, left, 3);
    }

    // The skin's pictures: a rounded corner (its outermost pixel clear), a darker rim, a middle of pure white (the
    // widget's own colour once tinted) and a shade darkening towards the bottom edge.
    [Theory]
    [InlineData(UiSkin.PanelName)]
    [InlineData(UiSkin.ButtonName)]
    [InlineData(UiSkin.ChipName)]
    public void A_skin_picture_has_round_corners_a_rim_a_true_middle_and_a_shaded_bottom(string name)
    {
        UISpriteData skin = name switch { UiSkin.PanelName => UiSkin.Panel, UiSkin.ButtonName => UiSkin.Button, _ => UiSkin.Chip };
        Texture2D t = skin.Texture;
        int w = t.Width, h = t.Height;
        Color Px(int x, int y) => t.GetPixel(x, y);
        Assert.True(Px(0, h - 1).A < 0.1f, "the top-left corner is not rounded");
        Color middle = Px(w / 2, h / 2), rim = Px(0, h / 2), low = Px(w / 2, (int)skin.Border.Y / 2 + 2);
        Assert.Equal(Color.White, middle);
        Assert.True(rim.R < 0.7f && rim.A > 0.9f, $"no rim: {rim}");
        Assert.True(low.R < 0.97f && low.R > rim.R, $"no shade at the bottom: {low}");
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
