/*
 * Exercises the cheat panel's button, category and toggle controls, then the layer that keeps
 * development overlays for entities. The control tests put components on bare scene objects and
 * call their handlers directly, wiring a real UIToggle only where its value matters. The layer
 * test gets its notices from a helper that supplies an overlay template, and follows the overlay
 * dictionary as entities die and the shown kind changes.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Battle;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Devtools;

/// <summary>The cheat panel's controls and the notification layer's development overlays.</summary>
public sealed class CheatControlsTests : WorldTest
{
    private static UIToggle Toggle(SceneObject parent) => parent.AddChild("Toggle").AddComponent<UIToggle>();

    [Fact]
    public void Controls_call_only_their_latest_callback_and_do_nothing_without_one()
    {
        var obj = new SceneObject("Panel");
        var button = obj.AddComponent<ConsoleButton>();
        var category = obj.AddComponent<ConsoleCategoryButton>();
        var toggle = obj.AddComponent<ConsoleToggleControl>();
        // No action, label or toggle has been attached yet, so these calls pass simply by not
        // throwing.
        button.OnAction();
        category.ValueChange();
        toggle.OnAction();
        button.SetLabel("x");
        toggle.SetValue(true);
        Assert.Equal("", button.Name);

        var calls = new List<string>();
        button.SetAction(_ => calls.Add("first"));
        button.SetAction(b => calls.Add("second " + ReferenceEquals(b, button)));
        button.OnAction();
        // ValueChange on a plain button adds no entry: the list below holds one call, the one from
        // OnAction, made to the second callback with the button itself as argument.
        button.ValueChange();
        Assert.Equal(["second True"], calls);
    }

    [Fact]
    public void A_category_reports_both_directions_and_a_toggle_control_shows_its_actions_result()
    {
        var obj = new SceneObject("Panel");
        var category = obj.AddComponent<ConsoleCategoryButton>();
        category._toogle = Toggle(obj);
        // The toggle's change event has to be wired by hand here; setting ToggleValue then reaches
        // the action by way of the toggle and ValueChange.
        category._toogle.OnChange.Add(new UICallback(category.ValueChange));
        var seen = new List<bool>();
        category.SetAction(c => seen.Add(c.ToggleValue));
        category.ToggleValue = true;
        category.ToggleValue = false;
        Assert.Equal([true, false], seen);

        var control = obj.AddComponent<ConsoleToggleControl>();
        control._toggle = Toggle(obj);
        // Starting from true makes the first result, false, a visible change; the second action
        // then has to turn the toggle on again.
        control._toggle.Value = true;
        control.SetAction(() => false);
        control.OnAction();
        Assert.False(control.Value);
        control.SetAction(() => true);
        control.OnAction();
        Assert.True(control.Value);
    }

    /// <summary>
    /// Builds a layer with an inactive overlay template. The label is attached before the template
    /// is handed over, so that overlays have somewhere to write their value.
    /// </summary>
    private static SessionEntityNotifications Notices()
    {
        var obj = new SceneObject("Notices");
        var notices = obj.AddComponent<SessionEntityNotifications>();
        var template = obj.AddChild("CheatUi");
        var overlay = template.AddComponent<SessionCheatEntityUi>();
        overlay.mainLabel = template.AddChild("Value").AddComponent<UILabel>();
        template.SetActive(false);
        notices._cheatUi = overlay;
        return notices;
    }

    [Fact]
    public void The_layer_keeps_one_overlay_per_entity_drops_the_outdated_and_a_new_kind_starts_afresh()
    {
        SessionEntityNotifications notices = Notices();
        notices.CurrentCheatUi = EntityCheatUi.Health;
        Entity a = MakeEntity("a");
        // The dictionary is keyed by entity id, so the two entities need different ids or they
        // would share one overlay.
        a.Id = 1;
        Entity b = MakeEntity("b");
        b.Id = 2;
        SessionCheatEntityUi first = notices.GetEntityCheatUi(a)!;
        Assert.Same(first, notices.GetEntityCheatUi(a));
        Assert.Equal(EntityCheatUi.Health, first.UiType);
        Assert.Same(a, first.Owner);
        notices.GetEntityCheatUi(b);
        Assert.Equal(2, notices.CheatUis.Count);

        // Death makes b's overlay outdated; the clean-up removes that entry and must leave the
        // living a under key 1.
        b.State = EntityStates.Dead;
        notices.HideNonActiveCheatUi();
        Assert.Equal([1L], notices.CheatUis.Keys);

        // Setting another kind empties the dictionary at once and destroys the old overlays, so a
        // reference held from before, such as first, is no longer usable. The next request for a
        // builds one of the new kind.
        notices.CurrentCheatUi = EntityCheatUi.MoveSpeed;
        Assert.Empty(notices.CheatUis);
        Assert.False(SceneObject.Exists(first));
        Assert.Equal(EntityCheatUi.MoveSpeed, notices.GetEntityCheatUi(a)!.UiType);
        notices.Reset();
        Assert.Empty(notices.CheatUis);
    }
}
