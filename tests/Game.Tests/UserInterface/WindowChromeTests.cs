using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The chrome every window shares: the gold-rimmed ground whose middle keeps the window's colour exactly, the
/// ribbon behind a title that follows its text, and tabs that show which one is chosen.
/// </summary>
public sealed class WindowChromeTests : IDisposable
{
    private readonly World _world = new();

    public WindowChromeTests() => UiTemplates.RegisterArt();

    public void Dispose() => _world.Dispose();

    private static (int R, int G, int B) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    public static TheoryData<string> Grounds => new() { UiSkin.WindowName, UiSkin.DialogName };

    // Screens are checked by the window's colour: inside the slice border every pixel is that colour to the byte;
    // the painted edge is a gold rim.
    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_grounds_middle_is_its_colour_exactly_inside_a_gold_rim(string name)
    {
        (UISpriteData ground, Color body) = name == UiSkin.WindowName ? (UiSkin.WindowGround, UiPalette.Window) : (UiSkin.DialogGround, UiPalette.Dialog);
        Texture2D t = ground.Texture;
        int edge = (int)ground.Border.X;
        Assert.Equal(UiSkin.WindowEdge, edge);
        for (int y = edge; y < t.Height - edge; y += 3)
            for (int x = edge; x < t.Width - edge; x += 3)
                Assert.Equal(Bytes(body), Bytes(t.GetPixel(x, y)));
        Color rim = t.GetPixel(3, t.Height / 2);
        Assert.True(rim.A > 0.9f && rim.R > 0.5f && rim.R > rim.B + 0.2f, $"no gold rim: {rim}");
        Assert.True(t.GetPixel(0, 0).A < 0.1f, "the ground's corner is not rounded");
    }

    [Fact]
    public void A_titles_ribbon_spans_its_text_stands_behind_it_and_hides_without_one()
    {
        var window = new SceneObject("window");
        UiTemplates.AddPanel(window, 10);
        UILabel title = UiTemplates.AddLabel(window, "Title", "", 56, UiPalette.LightText, ShellTemplates.TitleDepth, 0, 360);
        TitleRibbon ribbon = ShellTemplates.AddTitleRibbon(title);
        UISprite band = ribbon._ribbon!;
        Assert.Equal(0f, band.Alpha);

        title.Text = "Hi";
        ribbon.Fit();
        Assert.Equal((1f, TitleRibbon.MinWidth), (band.Alpha, band.Width));

        title.Text = "The longest title a window could have";
        ribbon.Fit();
        float printed = title.PrintedSize.X;
        Assert.True(printed + 2 * TitleRibbon.SideRoom > TitleRibbon.MinWidth, "the fixture's title is not long enough");
        Assert.InRange(band.Width, printed + 2 * TitleRibbon.SideRoom, printed + 2 * TitleRibbon.SideRoom + 1);
        Assert.True(band.Depth < title.Depth, "the ribbon is drawn over its title");

        // A title laid out from its left end keeps the ribbon under its text's middle.
        title.Pivot = UIPivot.Left;
        ribbon.Fit();
        Assert.Equal(title.Width / 2f, band.Transform.LocalPosition.X, 1);

        title.Text = "";
        ribbon.Fit();
        Assert.Equal(0f, band.Alpha);
    }

    [Fact]
    public void A_chosen_tab_is_gold_with_dark_text_and_a_bar_the_others_deep_with_light_text()
    {
        var strip = new SceneObject("strip");
        UiTemplates.AddPanel(strip, 10);
        UIButton first = ScreenWidgets.AddButton(strip, "First", "", UiPalette.TabIdle, 300, 64, 3, -160, 0, null);
        UIButton second = ScreenWidgets.AddButton(strip, "Second", "", UiPalette.TabIdle, 300, 64, 3, 160, 0, null);
        (Color Body, Color Caption, bool Bar) Look(UIButton tab) =>
            (tab.SceneObject.GetComponent<UISprite>()!.Color, ScreenWidgets.Caption(tab)!.Color,
                tab.SceneObject.Transform.Find(ScreenWidgets.TabBarName) is { SceneObject.ActiveSelf: true });

        ScreenWidgets.StyleTab(first, true);
        ScreenWidgets.StyleTab(second, false);
        Assert.Equal((UiPalette.Button, ScreenWidgets.ButtonTextColor, true), Look(first));
        Assert.Equal((UiPalette.TabIdle, UiPalette.LightText, false), Look(second));

        // The choice moves: the bar goes with it, and the first tab takes the idle look it was given.
        Color idle = new(0.2f, 0.3f, 0.5f, 1f);
        ScreenWidgets.StyleTab(first, false, idle);
        ScreenWidgets.StyleTab(second, true);
        Assert.Equal((idle, UiPalette.LightText, false), Look(first));
        Assert.Equal((UiPalette.Button, ScreenWidgets.ButtonTextColor, true), Look(second));
        Assert.Equal(idle, first.DefaultColor);
        // Light tab text reads on the idle tab across the skin's shading.
        foreach (float shade in new[] { 1f, UiSkin.DarkestShade })
            Assert.True(UiPalette.Contrast(UiPalette.LightText, new Color(UiPalette.TabIdle.R * shade, UiPalette.TabIdle.G * shade, UiPalette.TabIdle.B * shade, 1f)) >= UiPalette.MinContrast);
    }
}

/// <summary>A window title's ribbon on a real UI screen: it never reaches past the screen's sides.</summary>
public sealed class TitleRibbonScreenTests
{
    // The shop's and the castle's titles stand at the top left: a ribbon wider than the room left of its title's
    // middle was cut by the screen's side; the title moves inwards until its ribbon is clear of the side.
    [Theory]
    [InlineData(-700f)]
    [InlineData(700f)]
    public void A_ribbon_near_a_screen_side_moves_its_title_inwards_until_it_is_whole_on_the_screen(float x)
    {
        using var fx = new RootFixture();
        Screen.SetSize(1280, 720);
        fx.CreateUi();
        var window = Ui.Root!.AddChild("window");
        UiTemplates.AddPanel(window, 10);
        UILabel title = UiTemplates.AddLabel(window, "Title", "Shop", 56, UiPalette.LightText, ShellTemplates.TitleDepth, x, 320);
        TitleRibbon ribbon = ShellTemplates.AddTitleRibbon(title);
        fx.Step(2);
        UISprite band = ribbon._ribbon!;
        Camera camera = UICamera.FindCameraForLayer(band.SceneObject.Layer)!.Camera!;
        Vector3[] c = band.WorldCorners;
        float left = MathF.Min(camera.WorldToScreenPoint(c[0]).X, camera.WorldToScreenPoint(c[2]).X);
        float right = MathF.Max(camera.WorldToScreenPoint(c[0]).X, camera.WorldToScreenPoint(c[2]).X);
        Assert.InRange(left, TitleRibbon.ScreenMargin - 1f, Screen.Width);
        Assert.InRange(right, 0f, Screen.Width - TitleRibbon.ScreenMargin + 1f);
        // It moved no further than it had to: one of its ends is at the margin.
        Assert.True(MathF.Abs(left - TitleRibbon.ScreenMargin) < 2f || MathF.Abs(Screen.Width - TitleRibbon.ScreenMargin - right) < 2f,
            $"the ribbon stands at {left}..{right}");
        // The ribbon is still under its title's middle.
        Assert.Equal(0f, band.Transform.LocalPosition.X, 1);
    }
}
