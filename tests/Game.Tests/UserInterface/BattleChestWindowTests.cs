using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The battle HUD's chest window and endless stage read-out: the window is off in every arrangement
/// of the HUD; shown with an opener, its open button closes it and runs the opener once, and an
/// arrangement that hides it forgets nothing it should not run. The stage read-out stays off in a
/// battle, whatever showed it before.
/// </summary>
public sealed class BattleChestWindowTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    private EpveOpenChestWindow Window => _b.Hud.EPVEOpenChest!;

    [Fact]
    public void The_open_button_closes_the_window_and_runs_its_opener_once()
    {
        Assert.False(Window.Enabled);
        int opened = 0;
        Window.Show(() => opened++);
        _b.Fx.Step(2);
        Assert.True(Window.Enabled);
        Assert.Equal(EpveOpenChestWindow.Keys.Open, Window.OpenButton!.GetComponentInChildren<Engine.Ui.UILocalize>()!.key);

        _b.Click(Window.OpenButton!);
        Assert.False(Window.Enabled);
        Assert.Equal(1, opened);

        // The opener went with the opening: another press runs nothing.
        Window.OnOpen();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Every_arrangement_of_the_hud_keeps_the_window_off_without_running_its_opener()
    {
        int opened = 0;
        Window.Show(() => opened++);
        Assert.True(Window.Enabled);

        _b.Hud.SetGame();
        Assert.False(Window.Enabled);
        Window.Show(() => opened++);
        _b.Hud.SetLevelPreview(SessionManager.PreviewMode.Normal);
        Assert.False(Window.Enabled);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void The_endless_stage_read_out_stays_off_in_a_battle()
    {
        Assert.False(_b.Indicators.EndlessPveShown);
        _b.Indicators.SetActiveEndlessPve(true);
        Assert.True(_b.Indicators.EndlessPveShown);

        Ui.SwitchToSession(SessionManager.PreviewMode.None, _b.Session.SessionProgress);
        Assert.False(_b.Indicators.EndlessPveShown);
    }
}
