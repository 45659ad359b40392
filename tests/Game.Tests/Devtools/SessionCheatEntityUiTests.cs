/*
 * Tests the overlay that writes one value of an entity and, for a short time, labels for how much
 * that value moved. Overlay builds the component with its labels by hand and binds it to an owner
 * and a kind; Creep makes an owner with known modifiers. The tests change the entity, step the
 * world so that the overlay reads it again, and compare the texts. The last test checks when an
 * overlay counts as outdated.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Battle;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Devtools;

/// <summary>The development overlay over an entity: the value it shows and the change labels.</summary>
public sealed class SessionCheatEntityUiTests : WorldTest
{
    private static (SessionCheatEntityUi Overlay, UILabel Value) Overlay(Entity owner, EntityCheatUi kind)
    {
        var obj = new SceneObject("CheatUi");
        var overlay = obj.AddComponent<SessionCheatEntityUi>();
        var value = obj.AddChild("Value").AddComponent<UILabel>();
        overlay.mainLabel = value;
        var change = obj.AddChild("Change");
        change.AddChild("Offset").AddChild("Label").AddComponent<UILabel>();
        // The change label is a template and stays inactive, which also keeps its own Label child
        // out of ChangeTexts.
        change.SetActive(false);
        overlay.incrementLabel = change;
        overlay.SetEntity(owner);
        overlay.SetCheatUiType(kind);
        return (overlay, value);
    }

    /// <summary>
    /// Gives known values for hit points, speed and stun resistance. Without health the MaxHP
    /// modifier is still there but no component holds current hit points, which is the missing part
    /// the theory below needs.
    /// </summary>
    private static Entity Creep(float hp, bool health = true) => MakeEntity(setup: e =>
    {
        e.Modifiers.Add(ModifierTypes.MaxHP, hp, ModifierGroups.None);
        e.Modifiers.Add(ModifierTypes.MoveSpeed, 2.5f, ModifierGroups.None);
        e.Modifiers.Add(ModifierTypes.StunResist, 3f, ModifierGroups.None);
        if (health) e.AddComponent(new HealthComponentSettings().Create());
    });

    /// <summary>
    /// Passing false leaves out inactive objects, so the result holds only the change labels on
    /// show. They are found by the name Label, which the main value's object does not have.
    /// </summary>
    private static List<string> ChangeTexts(SessionCheatEntityUi overlay) =>
        [.. overlay.SceneObject.GetComponentsInChildren<UILabel>(false).Where(l => l.SceneObject.Name == "Label").Select(l => l.Text)];

    [Fact]
    public void The_overlay_follows_hit_points_showing_each_move_past_a_tenth_for_half_a_second()
    {
        Entity creep = Creep(100f);
        var (overlay, value) = Overlay(creep, EntityCheatUi.Health);
        World.Step(0.1f);
        // The first value has nothing to compare with: no change label, even when it lies near -1.
        Assert.Equal("100.00", value.Text);
        Assert.Equal(0, overlay.ChangeLabels);

        creep.Health!.Value = 75f;
        World.Step(0.1f);
        Assert.Equal("75.00", value.Text);
        // The label shows the old value minus the new: 100 to 75 gives 25.0, and healing back to
        // 100 gives -25.0.
        Assert.Equal(["25.0"], ChangeTexts(overlay));

        creep.Health.Value = 100f;
        World.Step(0.1f);
        Assert.Equal("100.00", value.Text);
        Assert.Equal(2, overlay.ChangeLabels);
        Assert.Contains("-25.0", ChangeTexts(overlay));

        // Three steps of 0.2 s make 0.6 s, enough for both labels to pass their half second.
        for (int i = 0; i < 3; i++) World.Step(0.2f);
        Assert.Empty(ChangeTexts(overlay));

        // Small moves add up until together they pass a tenth.
        creep.Health.Value = 99.9375f;
        World.Step(0.2f);
        Assert.Equal("100.00", value.Text);
        // The move is measured from the last value shown, not from the last frame. 99.9375 is
        // 0.0625 below 100 and is ignored; 99.875 is 0.125 below, so the text becomes 99.88 and
        // the label 0.1.
        creep.Health.Value = 99.875f;
        World.Step(0.2f);
        Assert.Equal("99.88", value.Text);
        Assert.Equal(["0.1"], ChangeTexts(overlay));
        for (int i = 0; i < 3; i++) World.Step(0.2f);
        Assert.Equal(0, overlay.ChangeLabels);
        Assert.Empty(ChangeTexts(overlay));
    }

    [Fact]
    public void A_value_near_minus_one_is_shown_once_not_taken_for_nothing_shown()
    {
        Entity creep = MakeEntity(setup: e => e.Modifiers.Add(ModifierTypes.TeleportResist, -1f, ModifierGroups.None));
        var (overlay, value) = Overlay(creep, EntityCheatUi.TeleportResist);
        // Several frames with the same value show that -1 is not mistaken for "nothing shown yet",
        // which would keep the overlay treating it as new.
        for (int i = 0; i < 5; i++) World.Step(0.05f);
        Assert.True(overlay.HasShownValue);
        Assert.Equal("-1.00", value.Text);
        Assert.Equal(0, overlay.ChangeLabels);
    }

    /// <summary>
    /// A kind whose modifier was never added, such as FearResist, still reads as 0.00 and counts as
    /// shown. Only no kind at all, or Health without its component, leaves the text empty.
    /// </summary>
    [Theory]
    [InlineData(EntityCheatUi.None, true, "")]
    [InlineData(EntityCheatUi.Health, false, "")]
    [InlineData(EntityCheatUi.MoveSpeed, false, "2.50")]
    [InlineData(EntityCheatUi.StunResist, true, "3.00")]
    [InlineData(EntityCheatUi.FearResist, true, "0.00")]
    public void Each_kind_reads_its_value_and_a_missing_part_shows_nothing(EntityCheatUi kind, bool health, string shown)
    {
        var (overlay, value) = Overlay(Creep(100f, health), kind);
        World.Step(0.1f);
        Assert.Equal(shown, value.Text);
        Assert.Equal(shown.Length > 0, overlay.HasShownValue);
    }

    [Fact]
    public void An_overlay_is_outdated_without_an_owner_or_once_its_owner_died()
    {
        Entity creep = Creep(100f);
        var (overlay, _) = Overlay(creep, EntityCheatUi.Health);
        Assert.False(overlay.IsOutdated);
        creep.State = EntityStates.Dead;
        Assert.True(overlay.IsOutdated);
        // A component that was never given an entity has no owner and is outdated from the start.
        Assert.True(new SceneObject("Bare").AddComponent<SessionCheatEntityUi>().IsOutdated);
    }
}
