using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The chrome every window shares: the gold-rimmed ground with depth and a faint lattice, the ribbon behind a title
/// that follows its text, and tabs on a strip that show which one is chosen.
/// </summary>
public sealed class WindowChromeTests : IDisposable
{
    private readonly World _world = new();

    public WindowChromeTests() => UiTemplates.RegisterArt();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Grounds => new() { UiSkin.WindowName, UiSkin.DialogName };

    private static (UISpriteData Ground, Color Body, int Width, int Height) GroundOf(string name) => name == UiSkin.WindowName
        ? (UiSkin.WindowGround, UiPalette.Window, 1400, 900)
        : (UiSkin.DialogGround, UiPalette.Dialog, ShellTemplates.DialogWidth, ShellTemplates.DialogHeight);

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_grounds_edge_is_a_gold_rim_round_at_its_corners(string name)
    {
        UISpriteData ground = GroundOf(name).Ground;
        Texture2D t = ground.Texture;
        Assert.Equal(new Vector4(UiSkin.WindowEdge), ground.Border);
        Color rim = t.GetPixel(ground.X + 3, ground.Y + ground.Height / 2);
        Assert.True(rim.A > 0.9f && rim.R > 0.5f && rim.R > rim.B + 0.2f, $"no gold rim: {rim}");
        Assert.True(t.GetPixel(ground.X, ground.Y).A < 0.1f, "the ground's corner is not rounded");
    }

    // The ground as the screen draws it, at a screen's scale (pixels' centres fall between the picture's pixels and
    // across the tiles' edges, so the filtering is at work there): lit towards its top and deeper towards its bottom, its colour on the whole still the
    // window's, the lattice laid over its middle in tiles that meet without a seam, and every text colour written on
    // a window still reading on its lightest and its darkest pixel.
    [Theory]
    [InlineData(UiSkin.WindowName, 0.7f)]
    [InlineData(UiSkin.WindowName, 0.6f)]
    [InlineData(UiSkin.DialogName, 0.65f)]
    public void A_rendered_ground_has_depth_a_seamless_lattice_and_keeps_its_texts_readable(string name, float scale)
    {
        UiSkin.Install();
        (UISpriteData ground, Color body, int width, int height) = GroundOf(name);
        var parent = new SceneObject("window");
        UISprite frame = UiTemplates.AddSprite(parent, "Frame", body, width, height, 0);
        UiSkin.Use(frame, ground);
        var geometry = new UIGeometry();
        frame.OnFill(geometry);
        var plain = SpriteRaster.Around(frame, scale);
        plain.Draw(geometry, ground.Texture, ground.OuterUv);
        var full = SpriteRaster.Around(frame, scale);
        full.Draw(geometry, ground.Texture);

        // The middle: inside the slice border, a pixel clear of its edges.
        float edge = UiSkin.WindowEdge;
        int x0 = (int)MathF.Ceiling(edge * scale) + 1, x1 = (int)MathF.Floor((width - edge) * scale) - 1;
        int y0 = (int)MathF.Ceiling(edge * scale) + 1, y1 = (int)MathF.Floor((height - edge) * scale) - 1;
        float min = float.MaxValue, max = 0f, sum = 0f, top = 0f, bottom = 0f;
        int count = 0, band = (y1 - y0) / 4, topCount = 0, bottomCount = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float l = SpriteRaster.Luminance(full[x, y]);
                (min, max, sum, count) = (MathF.Min(min, l), MathF.Max(max, l), sum + l, count + 1);
                if (y >= y1 - band) (top, topCount) = (top + l, topCount + 1);
                if (y < y0 + band) (bottom, bottomCount) = (bottom + l, bottomCount + 1);
            }
        float mean = sum / count, bodyLuminance = UiPalette.Luminance(body);
        Assert.True((max + 0.05f) / (min + 0.05f) >= 1.25f, $"the ground is flat: luminance {min:0.0000}..{max:0.0000}");
        Assert.True((top / topCount + 0.05f) / (bottom / bottomCount + 0.05f) >= 1.15f, "the ground is not lit towards its top");
        Assert.InRange(mean / bodyLuminance, 0.7f, 1.3f);

        // The lattice: each middle pixel is the plain ground with the tile laid over it, the tile read as if it
        // repeated without end (wrapping at its sides), counted from the corner of the lattice's inset.
        Texture2D t = ground.Texture;
        Vector4 tile = ground.Pattern;
        int side = (int)tile.Z;
        Assert.Equal(UiSkin.GroundTile, side);
        Vector4 Tile(float tx, float ty)
        {
            float fx = tx - 0.5f, fy = ty - 0.5f;
            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float ax = fx - ix, ay = fy - iy;
            Vector4 Texel(int x, int y)
            {
                Color32 c = t.GetPixel32((int)tile.X + ((x % side) + side) % side, (int)tile.Y + ((y % side) + side) % side);
                return new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
            return Vector4.Lerp(Vector4.Lerp(Texel(ix, iy), Texel(ix + 1, iy), ax), Vector4.Lerp(Texel(ix, iy + 1), Texel(ix + 1, iy + 1), ax), ay);
        }
        float worst = 0f, strongest = 0f;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float lx = (x + 0.5f) / scale - UiSkin.GroundPatternInset, ly = (y + 0.5f) / scale - UiSkin.GroundPatternInset;
                Vector4 over = Tile(lx % side, ly % side), under = plain[x, y];
                Vector3 expected = new Vector3(under.X, under.Y, under.Z) * (1f - over.W) + new Vector3(over.X, over.Y, over.Z) * over.W;
                Vector4 got = full[x, y];
                worst = MathF.Max(worst, (new Vector3(got.X, got.Y, got.Z) - expected).Length());
                strongest = MathF.Max(strongest, (new Vector3(got.X, got.Y, got.Z) - new Vector3(under.X, under.Y, under.Z)).Length());
            }
        Assert.True(worst < 1.5f / 255f, $"the lattice shows a seam: {worst * 255f:0.0} levels off");
        Assert.True(strongest > 4f / 255f, "no lattice over the ground");

        foreach (Color text in new[] { ShellTemplates.TextColor, ScreenWidgets.EmptyLineColor, CollectionInfoView.TextColor })
            foreach (float l in new[] { min, max })
                Assert.True((MathF.Max(UiPalette.Luminance(text), l) + 0.05f) / (MathF.Min(UiPalette.Luminance(text), l) + 0.05f) >= UiPalette.MinContrast,
                    $"{text} does not read on the ground's luminance {l:0.0000}");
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
        // The neck takes its tab's colour.
        Assert.Equal(UiPalette.Button, second.SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.GetComponent<UISprite>()!.Color);
        // Light tab text reads on the idle tab across the skin's shading.
        foreach (float shade in new[] { 1f, UiSkin.DarkestShade })
            Assert.True(UiPalette.Contrast(UiPalette.LightText, new Color(UiPalette.TabIdle.R * shade, UiPalette.TabIdle.G * shade, UiPalette.TabIdle.B * shade, 1f)) >= UiPalette.MinContrast);
    }
}

/// <summary>The strip a row of tabs sits on, and the neck that joins the chosen tab to the strip's line.</summary>
public sealed class TabStripTests : IDisposable
{
    private readonly World _world = new();

    public TabStripTests() => UiTemplates.RegisterArt();

    public void Dispose() => _world.Dispose();

    private static (float Left, float Bottom, float Right, float Top) Box(UIWidget w)
    {
        var at = w.Transform.LocalPosition;
        return (at.X - w.Width / 2f, at.Y - w.Height / 2f, at.X + w.Width / 2f, at.Y + w.Height / 2f);
    }

    // Three tabs 300 wide and 64 tall at x -320, 0 and 320 (so from -470 to 470), their bottoms at y -32, beside a button
    // that is not a tab: the strip spans the tabs and a little more, not the button; its line lies under the tabs;
    // the chosen tab's neck reaches from behind its tab's bottom edge onto the line, and is drawn between the two.
    [Fact]
    public void A_row_of_tabs_sits_on_a_strip_and_the_chosen_ones_neck_meets_its_line()
    {
        var row = new SceneObject("row");
        UiTemplates.AddPanel(row, 10);
        UIButton[] tabs = [.. new[] { -320f, 0f, 320f }.Select((x, i) => ScreenWidgets.AddButton(row, "Tab" + i, "", UiPalette.TabIdle, 300, 64, 4, x, 0, null))];
        ScreenWidgets.AddButton(row, "Close", "", UiPalette.Button, 200, 64, 4, 620, 0, null);
        for (int i = 0; i < tabs.Length; i++) ScreenWidgets.StyleTab(tabs[i], i == 1);

        UISprite strip = row.Transform.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        Assert.Equal(UiSkin.TabStripName, strip.SpriteName);
        var (left, bottom, right, top) = Box(strip);
        Assert.Equal((-470f - ScreenWidgets.TabStripReach, 470f + ScreenWidgets.TabStripReach), (left, right));
        float line = -32f - ScreenWidgets.TabLineGap;
        Assert.Equal(line - UiSkin.TabStripLine, bottom, 1);
        Assert.InRange(top, 0f, 32f);

        UISprite neck = tabs[1].SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.GetComponent<UISprite>()!;
        var (_, neckBottom, _, neckTop) = Box(neck);
        Assert.Equal(line, neckBottom, 1);
        Assert.True(neckTop > -32f, "the neck does not reach behind its tab");
        UISprite body = tabs[1].SceneObject.GetComponent<UISprite>()!;
        Assert.True(strip.Depth < neck.Depth && neck.Depth < body.Depth, $"strip {strip.Depth}, neck {neck.Depth}, tab {body.Depth}");
        Assert.All(new[] { tabs[0], tabs[2] }, t => Assert.False(t.SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf));

        // The choice moves: one strip still, the neck with the choice.
        ScreenWidgets.StyleTab(tabs[1], false);
        ScreenWidgets.StyleTab(tabs[2], true);
        Assert.Single(Enumerable.Range(0, row.Transform.ChildCount), i => row.Transform.GetChild(i).SceneObject.Name == ScreenWidgets.TabStripName);
        Assert.True(tabs[2].SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf);
        Assert.False(tabs[1].SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf);
    }

    // The talents' first tab stands at the window's left edge: the strip keeps to the ground, inside the rim.
    [Fact]
    public void A_strip_inside_a_window_keeps_clear_of_its_rim()
    {
        var window = new SceneObject("window");
        UiTemplates.AddPanel(window, 10);
        UiSkin.Use(UiTemplates.AddSprite(window, "Frame", UiPalette.Window, 1400, 900, 0), UiSkin.WindowGround);
        UIButton tab = ScreenWidgets.AddButton(window, "Drive", "", UiPalette.TabIdle, 200, 60, 6, -600, 270, null);
        ScreenWidgets.StyleTab(tab, true);
        var (left, _, right, _) = Box(window.Transform.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!);
        Assert.Equal(-700f + UiSkin.WindowEdge / 2f, left, 1);
        Assert.Equal(-500f + ScreenWidgets.TabStripReach, right, 1);
    }
}

/// <summary>A window title's ribbon on a real UI screen: it never reaches past the screen's sides.</summary>
public sealed class TitleRibbonScreenTests
{
    // The shop's and the castle's titles stand at the top left: a ribbon wider than the room left of its title's
    // middle would be cut by the screen's side, so the title moves inwards until its ribbon is clear of the side.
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

/// <summary>
/// A window's frame on a real UI screen of each shape. The UI is laid out a unit a pixel, but at least 800 units high
/// and 1422 wide, its height a whole number: a 1280 x 800 window is 889 units high (1422 * 800 / 1280 = 888.75, rounded
/// up) and so 1422.4 wide (889 * 1.6); a 4:3 one 1067 high (1422 * 3 / 4 = 1066.5) and 1422.67 wide; 1280 x 720 is
/// 1422.2 x 800 (800 * 16 / 9); 1440 x 900 and 2560 x 1080 are their own size. The full-size frame (1400 x 900 as built)
/// grows to the view's size, rounded up, and 4 units past each edge, so nothing of the map shows beside, above or below
/// it; it stays centred on the window, so it runs as far past the left edge as past the right; a side the view is no
/// longer than keeps its size; and a frame its window sized for itself (a pop-up's) is left alone.
/// </summary>
public sealed class WindowFrameScreenTests
{
    [Theory]
    [InlineData(800, 600, 1422.67f, 1067, 1431, 1075)]
    [InlineData(1024, 768, 1422.67f, 1067, 1431, 1075)]
    [InlineData(1280, 800, 1422.4f, 889, 1431, 900)]
    [InlineData(1440, 900, 1440, 900, 1448, 908)]
    [InlineData(1280, 720, 1422.2f, 800, 1431, 900)]
    [InlineData(2560, 1080, 2560, 1080, 2568, 1088)]
    public void A_full_window_frame_covers_the_whole_view(int width, int height, float viewWidth, int viewHeight, int frameWidth, int frameHeight)
    {
        using var fx = new RootFixture();
        Screen.SetSize(width, height);
        fx.CreateUi();
        var window = Ui.Root!.AddChild("window");
        UiTemplates.AddPanel(window, 10);
        UISprite frame = UiTemplates.AddSprite(window, "Frame", UiPalette.Window, ShellTemplates.WindowFrameWidth, ShellTemplates.WindowFrameHeight, 0);
        ShellTemplates.AddFullWindowFrame(frame);
        UISprite popUp = UiTemplates.AddSprite(window, "PopUpFrame", UiPalette.Window, 900, 600, 0);
        ShellTemplates.AddFullWindowFrame(popUp);
        fx.Step(2);

        System.Numerics.Vector2 view = ScreenWidgets.ViewSize(window.Transform);
        Assert.Equal(viewWidth, view.X, 0.1f);
        Assert.Equal(viewHeight, view.Y, 0.01f);
        Assert.Equal((frameWidth, frameHeight), (frame.Width, frame.Height));
        Assert.Equal((900, 600), (popUp.Width, popUp.Height));
        // Centred: the frame's middle is the window's, so each side runs past its edge alike.
        Assert.Equal(0f, frame.Transform.LocalPosition.X, 0.01f);
        Assert.True(frame.Width / 2f >= view.X / 2f + FullWindowFrame.Overhang - 1f, $"the frame is {frame.Width} wide over a view {view.X} wide");
    }
}
