using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The order a battle's frame is drawn in, as the window's renderer follows it: the cameras' lists in the order the
/// builder gives them, each camera's own meshes and then, for the UI camera, its widgets. The board (tiles and towers)
/// is drawn by the battle's camera, so every UI camera must come after it, and the notice a battle shows at its start
/// ("tap a free tile") must be the last thing the UI draws of the battle, over the HUD as well as over the board's models,
/// and under any window opened over the battle while it shows (the end of the battle).
/// </summary>
public sealed class BattleNoticeDrawOrderTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void The_start_notice_is_drawn_after_the_board_and_every_other_widget()
    {
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        // The notice comes half a second after the battle is ready.
        _b.Fx.StepUntil(() => notice.SceneObject.ActiveInHierarchy, "the start notice", 5);
        Assert.Equal(TextManager.GetText("tap_to_place_tower_notification"), notice.Text);
        Camera board = _b.Session.SessionCamera!;
        int boardLayer = _b.Session.Nodes.First(n => n.View != null).View!.SceneObject.Layer;

        IReadOnlyList<DrawList> lists = new RenderQueueBuilder().Build(World.Current);
        int boardAt = lists.ToList().FindIndex(l => ReferenceEquals(l.Camera, board));
        Assert.True(boardAt >= 0, "the battle's camera draws nothing");
        Assert.NotEmpty(lists[boardAt].Items);
        Assert.True((board.CullingMask & (1 << boardLayer)) != 0, "the battle's camera does not draw the board's layer");
        var uiCameras = lists.Select((l, i) => (l, i)).Where(p => p.l.Camera.GetComponent<UICamera>() != null).ToList();
        Assert.NotEmpty(uiCameras);
        // No UI camera draws the board's layer, and each comes after the board: nothing of the board covers a widget.
        Assert.All(uiCameras, p =>
        {
            Assert.True(p.i > boardAt, $"{p.l.Camera.SceneObject.Name} is drawn before the board");
            Assert.True((p.l.Camera.CullingMask & (1 << boardLayer)) == 0, $"{p.l.Camera.SceneObject.Name} draws the board's layer");
        });

        // Over the HUD: the notice's batches (its box and its text) close the UI camera's list.
        UICamera uiCamera = Ui.MainCamera!.GetComponent<UICamera>()!;
        UIPanel panel = notice.SceneObject.GetComponent<UIPanel>()!;
        IReadOnlyList<UIDrawBatch> batches = uiCamera.DrawList.Batches;
        int first = batches.ToList().FindIndex(b => ReferenceEquals(b.Panel, panel));
        Assert.True(first >= 0, "the notice is not drawn");
        Assert.True(batches.Count(b => b.Panel.SceneObject.Name.Length > 0 && !ReferenceEquals(b.Panel, panel)) > 10, "the battle's HUD is not drawn");
        Assert.All(batches.Skip(first), b => Assert.Same(panel, b.Panel));
        Assert.Contains(batches.Skip(first), b => b.Texture?.Name?.Contains("glyphs", StringComparison.Ordinal) == true);
    }

    // The battle won while its start notice shows: the notice goes with its battle as it ends, so the victory window opens
    // over none of it (not even fading under its see-through backdrop), and the layout check finds no HUD over it.
    [Fact]
    public void A_victory_won_while_the_start_notice_shows_takes_the_notice_away_with_its_battle()
    {
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        _b.Fx.StepUntil(() => notice.SceneObject.ActiveInHierarchy, "the start notice", 5);
        _b.Session.OnAllWavesDead();
        Assert.False(notice.SceneObject.ActiveInHierarchy, "the start notice stayed once its battle had ended");
        _b.Fx.StepUntil(() => Ui.Require<WindowController>().VictoryWindow is { Enabled: true }, "the victory window", 10);
        _b.Fx.Step(2);
        Assert.False(notice.SceneObject.ActiveInHierarchy, "the start notice shows over the victory");
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.HudOverWindow);
    }

    private VictoryWindow WinNow()
    {
        _b.Session.OnAllWavesDead();
        _b.Fx.StepUntil(() => Ui.Require<WindowController>().VictoryWindow is { Enabled: true }, "the victory window", 10);
        return Ui.Require<WindowController>().VictoryWindow!;
    }

    // The battle won within its first half second, before its start notice comes (as a script's "dev win" does): the
    // notice never shows, over the victory's header and stat row or anywhere, for as long as it would have shown.
    [Fact]
    public void A_battle_won_before_its_start_notice_comes_never_shows_it()
    {
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        Assert.False(notice.SceneObject.ActiveInHierarchy, "the start notice came before the battle was won");
        WinNow();
        // The half second of its delay, and the second it would fade over, and more.
        for (int frame = 0; frame < 180; frame++)
        {
            _b.Fx.Step();
            Assert.False(notice.SceneObject.ActiveInHierarchy, $"the start notice shows \"{notice.Text}\" {frame} frames after the victory opened");
        }
    }

    // The shared notice asked for over the bare battle is the HUD's however late it shows, and one asked for over the
    // window is the window's. Drawn over the victory window that opened before it showed, the HUD's is found (it was asked
    // for over no window); the window's is not.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_notice_of_the_hud_drawn_over_a_window_is_found_whichever_showed_first(bool askedOverTheBattle, bool found)
    {
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        const string text = "A notice of the test's own";
        if (askedOverTheBattle) notice.DelayedShow(text, 0.5f, 5f);
        WinNow();
        if (!askedOverTheBattle) notice.DelayedShow(text, 0.5f, 5f);
        _b.Fx.StepUntil(() => notice.SceneObject.ActiveInHierarchy && notice.Text == text, "the notice", 10);
        UIPanel panel = notice.SceneObject.GetComponent<UIPanel>()!;
        int shownAt = panel.Depth;
        // Drawn over the window.
        panel.Depth = NotificationAlert.OverWindowsDepth;
        _b.Fx.Step(2);

        var over = LayoutCheck.Run().Where(i => i.Kind is LayoutCheck.NoticeOverWindow or LayoutCheck.HudOverWindow).ToList();
        Assert.True(over.Count == (found ? 1 : 0), string.Join("\n", over));
        if (found) Assert.Contains(notice.Transform.GetPath(), over[0].Widget, StringComparison.Ordinal);
        // As it showed, the HUD's notice stood with the HUD, under the window that opened before it; the window's over it.
        Assert.Equal(askedOverTheBattle ? NotificationAlert.WithHudDepth : NotificationAlert.OverWindowsDepth, shownAt);
    }
}
