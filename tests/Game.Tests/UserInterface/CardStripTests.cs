/*
 * Builds a small MagicPanel by hand and checks how its items react to presses and to hiding. Strip
 * makes the panel with a grid and a template item, each test steps the world once before it adds
 * cards, and presses are then sent as UI messages to the items' scene objects. The scene objects
 * live in a test world that is made anew for each test.
 */
using Engine;
using Engine.Ui;
using Game.Tests;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The battle HUD's pop-out card strips: items made from the template, one highlighted at a time.</summary>
public sealed class CardStripTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.CreateForTests();

    /// <summary>
    /// The template is switched off once its parts are in place, and its light tween starts
    /// disabled so that no item begins lit. The internal fields are set here by hand because no
    /// prefab fills them.
    /// </summary>
    private static MagicPanel Strip()
    {
        var root = new SceneObject("strip");
        root.AddChild("Grid").AddComponent<UIGrid>();
        var template = root.AddChild("Item");
        var item = template.AddComponent<CardItemView>();
        var light = template.AddComponent<TweenScale>();
        light.Enabled = false;
        item._lightTween = light;
        template.SetActive(false);
        var strip = root.AddComponent<MagicPanel>();
        strip._defaultItemView = item;
        return strip;
    }

    [Fact]
    public void Touching_two_items_one_after_the_other_leaves_only_the_second_highlighted_and_reports_both()
    {
        MagicPanel strip = Strip();
        _world.Step(0.02f);
        strip.CreateCard(TestCard.Of(new MagicCardType("aim_magic", "placeholder_magic", 9100)));
        strip.CreateCard(TestCard.Of(new MagicCardType("other_magic", "placeholder_magic", 9101)));
        var touched = new List<string?>();
        strip.OnMagicTouch = v => touched.Add(v.Card?.CardType?.Id);
        CardItemView[] items = [.. strip.Items];
        Assert.Equal(2, items.Length);

        // The first item is pressed and released, the second only pressed. Its id is reported all
        // the same, so the press is what counts as a touch.
        UIMessenger.Send<IPressHandler, bool>(items[0].SceneObject, true, static (h, p) => h.OnPress(p));
        UIMessenger.Send<IPressHandler, bool>(items[0].SceneObject, false, static (h, p) => h.OnPress(p));
        UIMessenger.Send<IPressHandler, bool>(items[1].SceneObject, true, static (h, p) => h.OnPress(p));

        Assert.Equal(["aim_magic", "other_magic"], touched);
        Assert.Same(items[1], strip.SelectedView);
        Assert.False(items[0].Lit);
        Assert.True(items[1].Lit);
    }

    [Fact]
    public void Hiding_the_strip_removes_its_items_and_closes_it()
    {
        MagicPanel strip = Strip();
        _world.Step(0.02f);
        strip.CreateCard(TestCard.Of(new MagicCardType("aim_magic", "placeholder_magic", 9100)));

        strip.Hide();
        // The results are checked a frame after Hide, not straight after the call.
        _world.Step(0.02f);

        Assert.False(strip.IsOpened);
        Assert.Empty(strip.Items);
        // The scale tween runs forward to close the strip, so Forward here means closing.
        Assert.Equal(TweenDirection.Forward, strip._scaleTween!.Direction);
    }
}
