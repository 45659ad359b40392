using Engine;
using Engine.Ui;
using Game.Tests.WorldMap;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The layout check over the map HUD: clean as built, and each kind of fault found where it is put.</summary>
public sealed class LayoutCheckTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private MapUiController Hud => _kit.Hud;

    [Fact]
    public void The_map_hud_as_built_has_no_finding()
    {
        _kit.Fx.Step(3);
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));
    }

    [Fact]
    public void A_button_over_another_and_a_caption_wider_than_its_button_are_found()
    {
        var bottom = Hud._bottomControlls!.SceneObject;
        var next = Hud._nextPointButton!;
        var stray = ScreenWidgets.AddButton(bottom, "Stray", "", WorldMapLayout.HudAccentColor, 70, 70, 3, next.Transform.LocalPosition.X + 30, 0, () => { });
        var wide = ScreenWidgets.AddButton(bottom, "Wide", "", WorldMapLayout.HudAccentColor, 60, 40, 3, -200, 160, () => { });
        var caption = ScreenWidgets.Caption(wide)!;
        caption.MaxWidth = 0; // a caption without its fit runs out of its button
        caption.Text = "A caption far too long for its button";
        _kit.Fx.Step(2);
        var issues = LayoutCheck.Run();
        Assert.Contains(issues, i => i.Kind == LayoutCheck.Overlap && i.Widget.EndsWith("/NextButton", StringComparison.Ordinal) && i.Other.EndsWith("/Stray", StringComparison.Ordinal)
            || i.Widget.EndsWith("/Stray", StringComparison.Ordinal) && i.Other.EndsWith("/NextButton", StringComparison.Ordinal));
        Assert.Contains(issues, i => i.Kind == LayoutCheck.TextOutsideBox && i.Widget.EndsWith("/Wide/Caption", StringComparison.Ordinal));

        // With its fit the caption shrinks and ends in an ellipsis inside the button; moved clear, the stray button overlaps nothing.
        caption.MaxWidth = 60 - ScreenWidgets.CaptionMargin;
        stray.Transform.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        _kit.Fx.Step(2);
        Assert.True(caption.IsCut);
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));
    }
}
