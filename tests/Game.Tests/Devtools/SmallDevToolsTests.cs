/*
 * Checks two small components on scene objects built in code. Award builds a RerollAward with its
 * animator and six cards and steps the world once, and Shown counts the cards still active. The
 * stepping test then drives the award by hand through Step and compares its State with the
 * animator's parameter. Each test gets its own world, which Dispose resets.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Devtools;

/// <summary>The award driver and the cheat toggle's drag-to-scroll.</summary>
public sealed class SmallDevToolsTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.Reset();

    private RerollAward Award(int cards, int finalState, int state = 0)
    {
        var obj = new SceneObject("Award");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddParameter(RerollAward.StateParameter, AnimatorParameterType.Int, state)
            .AddParameter(RerollAward.CardsCountParameter, AnimatorParameterType.Int);
        var award = obj.AddComponent<RerollAward>();
        award.cardscount = cards;
        award.finalstate = finalState;
        award.Card01 = obj.AddChild("Card01");
        award.Card02 = obj.AddChild("Card02");
        award.Card03 = obj.AddChild("Card03");
        award.Card04 = obj.AddChild("Card04");
        award.Card05 = obj.AddChild("Card05");
        award.Card06 = obj.AddChild("Card06");
        // The fields and cards must be set before this step: the card test calls nothing on the
        // award afterwards, so the hiding and the card count parameter come from here.
        _world.Step(0.02f);
        return award;
    }

    private static int Shown(RerollAward a) =>
        new[] { a.Card01, a.Card02, a.Card03, a.Card04, a.Card05, a.Card06 }.Count(c => c!.ActiveSelf);

    /// <summary>
    /// Cards are hidden only for awards of 2 to 5, so 2 hides four of the six, while 1 and 0 leave
    /// the whole row showing.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 6)]
    [InlineData(0, 6)]
    public void The_row_shows_as_many_cards_as_the_award_holds_hiding_at_most_four(int cards, int shown)
    {
        RerollAward award = Award(cards, 3);
        Assert.Equal(shown, Shown(award));
        Assert.Equal(cards, award.GetComponent<Animator>()!.GetInteger(RerollAward.CardsCountParameter));
        // The count alone would not tell which cards went.
        if (cards == 2) Assert.False(award.Card03!.ActiveSelf);
    }

    [Fact]
    public void D_steps_forward_A_back_never_below_0_and_a_step_past_the_final_state_starts_again_at_1()
    {
        RerollAward award = Award(6, 3);
        Animator animator = award.GetComponent<Animator>()!;
        // The first argument steps forward and the second back; back from 0 stays at 0.
        award.Step(false, true);
        Assert.Equal(0, award.State);
        award.Step(true, false);
        award.Step(true, false);
        award.Step(true, false);
        Assert.Equal(3, award.State);
        award.Step(true, false);
        Assert.Equal((1, 1), (award.State, animator.GetInteger(RerollAward.StateParameter)));
        award.Step(false, true);
        Assert.Equal(0, award.State);

        // The animation's own step has no limit; the next frame wraps it.
        award.Step(true, false);
        award.Step(true, false);
        award.Step(true, false);
        award.IncreseState();
        Assert.Equal(4, animator.GetInteger(RerollAward.StateParameter));
        // Neither direction is given, so the wrap from 4 to 1 comes from checking the parameter
        // against the final state of 3.
        award.Step(false, false);
        Assert.Equal((1, 1), (award.State, animator.GetInteger(RerollAward.StateParameter)));
    }

    [Fact]
    public void A_toggle_control_hands_the_drags_that_start_on_it_to_the_scroll_view_set()
    {
        var obj = new SceneObject("Toggle");
        var control = obj.AddComponent<ConsoleToggleControl>();
        var first = new SceneObject("First").AddComponent<UIScrollView>();
        var second = new SceneObject("Second").AddComponent<UIScrollView>();
        // The second call must point the existing UIDragScroll at the new view, not add another
        // beside it.
        control.SetDragScroll(first);
        control.SetDragScroll(second);
        Assert.Single(obj.GetComponents<UIDragScroll>());
        Assert.Same(second, control._dragScrollView!.ScrollView);
    }
}
