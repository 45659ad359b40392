using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The notice a battle opens with ("tap a free tile to build a tower"): it goes as the battle ends however it ends, and once
/// the player taps a free tile (the ring opens), in every language; the layout check finds a notice on the ring that was not
/// asked for over it.
/// </summary>
public sealed class BattleOpeningNoticeTests
{
    /// <summary>How the battle ends while its opening notice shows.</summary>
    public enum End
    {
        Won,
        Lost,
        Left,
        Restarted,
        Closed,
    }

    private static NotificationAlert Notice => Ui.Require<CommonUiController>().Notification!;

    // The battle's opening notice as it shows, the battle HUD's: in English its words are the label's as they are (an Arabic
    // label keeps them shaped for drawing).
    private static void WaitForTheNotice(HudBattle b)
    {
        b.Fx.StepUntil(() => Notice.Enabled, "the opening notice", 5);
        Assert.NotEmpty(Notice.Text);
        if (TextManager.Language == TextManager.DEFAULT_LANGUAGE) Assert.Equal("Tap a free tile to build a tower", Notice.Text);
        Assert.False(Notice.AskedOverWindow);
    }

    [Theory]
    [InlineData(End.Won, "English")]
    [InlineData(End.Won, "Arabic")]
    [InlineData(End.Lost, "English")]
    [InlineData(End.Lost, "Arabic")]
    [InlineData(End.Left, "English")]
    [InlineData(End.Restarted, "English")]
    [InlineData(End.Closed, "English")]
    [InlineData(End.Closed, "Arabic")]
    public void The_opening_notice_goes_as_its_battle_ends_however_it_ends(End end, string language)
    {
        using var b = new HudBattle(language);
        WaitForTheNotice(b);
        SessionManager session = b.Session;
        switch (end)
        {
            case End.Won: session.OnAllWavesDead(); break;
            case End.Lost: session.GameOver(SessionResult.Loss, 0, true, -1); break;
            case End.Left: session.GameOver(SessionResult.Aborted, 0, false, -1); break;
            case End.Restarted: session.GameOver(SessionResult.Restart, 0, false, -1); break;
            case End.Closed: session.EndSession(restart: false); break;
        }
        Assert.False(Notice.Enabled, $"the opening notice stayed as the battle was {end}");
        if (end is End.Won or End.Lost)
        {
            // The end of the battle opens over none of it, however long it would have faded.
            for (int frame = 0; frame < 120; frame++)
            {
                b.Fx.Step();
                Assert.False(Notice.Enabled, $"the opening notice shows again {frame} frames after the battle was {end}");
            }
            Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind is LayoutCheck.NoticeOverWindow or LayoutCheck.HudOverWindow);
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_free_tile_tapped_while_the_opening_notice_shows_takes_it_away_and_the_ring_opens_clear_of_it(string language)
    {
        using var b = new HudBattle(language);
        WaitForTheNotice(b);
        Node pad = b.CentralPads()[0];
        b.TapNode(pad);
        Assert.True(b.Menu.IsActive, "the ring did not open");
        Assert.False(Notice.Enabled, "the opening notice stayed over the ring");
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.NoticeOverRing);
        // The tower built from the ring: the notice does not come back as the fight starts.
        SceneObject cell = b.BuildMenu.Cards.First(c => !c.IsPlaceholder).SceneObject;
        b.TapWidget(cell);
        b.TapWidget(cell);
        Assert.NotNull(b.TowerOn(pad));
        b.Fx.Step(90);
        Assert.False(Notice.Enabled, "the opening notice came back after the tower stood");
    }

    // A tile tapped in the battle's first half second, before the notice comes: it never comes, over the ring or anywhere.
    [Fact]
    public void A_free_tile_tapped_before_the_opening_notice_comes_leaves_it_untold()
    {
        using var b = new HudBattle();
        Assert.False(Notice.Enabled, "the opening notice came before the first tap");
        b.TapNode(b.CentralPads()[0]);
        Assert.True(b.Menu.IsActive, "the ring did not open");
        for (int frame = 0; frame < 120; frame++)
        {
            b.Fx.Step();
            Assert.False(Notice.Enabled, $"the opening notice came {frame} frames after the ring opened");
        }
    }

    // A notice on the ring is found when it was asked for before the ring opened (it speaks of something else); one asked for
    // while the ring is open (a spent card's) speaks of the ring, and is not.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_notice_on_the_ring_is_found_unless_it_was_asked_for_over_the_ring(bool askedWithTheRingOpen, bool found)
    {
        using var b = new HudBattle();
        WaitForTheNotice(b);
        const string text = "A notice of the test's own";
        if (!askedWithTheRingOpen) Notice.DelayedShow(text, 0.5f, 5f);
        b.TapNode(b.CentralPads()[0]);
        Assert.True(b.Menu.IsActive, "the ring did not open");
        if (askedWithTheRingOpen) Notice.DelayedShow(text, 0f, 5f);
        b.Fx.StepUntil(() => Notice.Enabled, "the test's notice", 5);
        b.Fx.Step(2);

        var onRing = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.NoticeOverRing).ToList();
        Assert.True(onRing.Count == (found ? 1 : 0), string.Join("\n", onRing));
        if (!found) return;
        Assert.Contains(Notice.Transform.GetPath(), onRing[0].Widget, StringComparison.Ordinal);
        Assert.Contains(b.Menu.ActivePresentation!.Pivot!.Transform.GetPath(), onRing[0].Other, StringComparison.Ordinal);
    }
}
