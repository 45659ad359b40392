using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The tooltip: its distances from the finger, its colours, the side it takes and its stars.</summary>
public sealed class TooltipTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public TooltipTests() => _fx.CreateUi();

    public void Dispose() => _fx.Dispose();

    private static Tooltip Shared => Ui.Require<ModalController>().Tooltip!;

    [Theory]
    [InlineData(320f, 128f, 48f, 64f)]
    [InlineData(96f, 38.4f, 14.4f, 19.2f)]
    public void The_distances_are_fifths_of_the_density(float dpi, float down, float up, float side)
    {
        Shared.SetOffsets(dpi);
        Assert.Equal(down, Shared._downOffset, 3);
        Assert.Equal(up, Shared._upOffset, 3);
        Assert.Equal(side, Shared._sideOffset, 3);
    }

    [Theory]
    [InlineData("Locked", "[c][BEBEBE]Locked[-]")]
    [InlineData("Needs [b]level 5[/b] first", "Needs [FFFFFF][b]level 5[/b][-][c][BEBEBE] first[-]")]
    [InlineData("[b]Bold[/b]", "[FFFFFF][b]Bold[/b][-][c][BEBEBE][-]")]
    public void Bold_parts_are_white_and_the_rest_grey(string text, string shown) => Assert.Equal(shown, Tooltip.Colourize(text));

    // A 200 by 100 box centred on the touch, a 1280 by 720 screen, distances 64 to the side, 48 up, 128 down.
    [Theory]
    [InlineData(0f, 0f, Tooltip.Side.Above, 0f, 148f)]      // its bottom sits at 48 + 50 above the touch
    [InlineData(0f, 300f, Tooltip.Side.Left, -264f, 0f)]    // no room above: its right edge 64 left of the touch
    [InlineData(-600f, 300f, Tooltip.Side.Right, 264f, 0f)] // top-left corner: its left edge 64 right of the touch
    public void The_box_goes_to_the_first_side_where_it_fits(float x, float y, Tooltip.Side side, float dx, float dy)
    {
        var p = new Vector2(x, y);
        var (offset, chosen) = Tooltip.Place(p, p - new Vector2(100, 50), p + new Vector2(100, 50), new Vector2(640, 360), 64, 48, 128, float.NegativeInfinity, float.PositiveInfinity);

        Assert.Equal(side, chosen);
        Assert.Equal(new Vector2(dx, dy), offset);
    }

    [Fact]
    public void A_box_that_fits_on_no_side_goes_below()
    {
        var p = new Vector2(0, 0);
        var (_, chosen) = Tooltip.Place(p, p - new Vector2(500, 350), p + new Vector2(500, 350), new Vector2(640, 360), 64, 48, 128, float.NegativeInfinity, float.PositiveInfinity);
        Assert.Equal(Tooltip.Side.Below, chosen);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false, false, false }, false)]
    [InlineData(2, new[] { true, true, false, false, false }, true)]
    [InlineData(9, new[] { true, true, true, true, true }, true)]
    public void Stars_show_up_to_the_count_and_none_hides_the_row(int stars, bool[] shown, bool row)
    {
        var target = new SceneObject("Target");
        target.Transform.SetParent(Ui.Root!.Transform, false);

        Shared.Show(target.Transform, "Tip", stars);

        Assert.True(Shared.IsShown);
        Assert.Equal(row, Shared._starsContainer!.ActiveSelf);
        if (row) Assert.Equal(shown, Shared._stars.Select(s => s.ActiveSelf));
        Assert.Equal("[c][BEBEBE]Tip[-]", Shared.Text);
        Shared.Hide();
        Assert.False(Shared.IsShown);
    }

    [Fact]
    public void An_auto_tooltip_shows_its_message_before_its_key()
    {
        var widget = new SceneObject("Widget");
        var auto = widget.AddComponent<AutoTooltip>();
        auto._tooltipKey = "options_credits";
        Assert.Equal("Credits", auto.TextToShow);
        auto.TooltipMsg = "Who made this";
        Assert.Equal("Who made this", auto.TextToShow);
    }
}

/// <summary>The map's settings button explains itself once the mouse rests over it.</summary>
public sealed class MapTooltipTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public MapTooltipTests() => _fx.CreateUi();

    public void Dispose() => _fx.Dispose();

    // The pointer moves onto the button and rests: the tooltip waits for the UI camera's delay, then shows until the pointer
    // moves off the button.
    [Fact]
    public void Resting_the_pointer_on_the_settings_button_shows_its_tooltip_and_leaving_hides_it()
    {
        var hud = Ui.Require<MapUiController>();
        var menu = hud._options!.Find("Background")!.SceneObject;
        var tooltip = Ui.Require<ModalController>().Tooltip!;
        var script = new ScriptedInputSource().Install();
        _fx.Step(2);
        Vector2 over = ScreenTaps.ScreenOf(menu);
        float delay = Engine.Ui.UICamera.List[0].TooltipDelay;

        script.Then(f => f.MovePointer(over));
        _fx.Step(1 + (int)(delay * 60f / 2f));
        Assert.Same(menu, Engine.Ui.UICamera.HoveredObject);
        Assert.False(tooltip.IsShown);
        _fx.Step((int)(delay * 60f));
        Assert.True(tooltip.IsShown);
        Assert.Equal(Tooltip.Colourize(TextManager.GetText("options_button_tooltip")), tooltip.Text);

        script.Then(f => f.MovePointer(over - new Vector2(0f, 300f)));
        _fx.Step(2);
        Assert.False(tooltip.IsShown);
    }
}
