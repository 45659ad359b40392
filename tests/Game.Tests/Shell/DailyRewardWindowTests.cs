using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The daily reward calendar in the running game against the loopback server: a due reward opens
/// the window in claim mode on the map, the claim pays the day's loot and 500 Lumen once and moves
/// the calendar on, day after day; the map's button shows it in view mode; input held during the
/// opening comes back when the window is hidden early.
/// </summary>
public sealed class DailyRewardWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private PlayerProfile StartOnTheMap()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        ComicWindowController comic = Ui.Require<WindowController>().ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        Core.ScenarioController!.Stop();
        Ui.CloseWindow();
        _fx.Step(2);
        PlayerProfile profile = Core.PlayerProfile!;
        (profile.Data.Level, profile.Data.ActualLevel) = (3, 3);
        return profile;
    }

    private static string DrawStates(PlayerProfile profile) =>
        string.Join(";", profile.LootSystem.LootStates.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => p.Key + "=" + p.Value.Ordinal));

    private static DailyRewardWindow Window => Ui.Require<WindowController>().DailyRewardWindow!;

    // The day has come: the stored due time lies a minute behind the profile's clock.
    private static void NewDay(PlayerProfile profile) => profile.Data.NextDailyRewardTime = profile.CurrentTime.AddMinutes(-1);

    // The map's button opens the battle pass (one runs from level 2); its last tab the calendar in view mode.
    private static void OpenViewMode()
    {
        Ui.Require<MapUiController>().ShowDailyRewards();
        Assert.IsType<BattlePassWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Ui.Require<WindowController>().BattlePassWindow!.SelectTab(BattlePassWindowController.DailyTab);
        Assert.True(Ui.Require<WindowController>().ActiveContext is DailyRewardContext { Claim: false });
    }

    // Closing the calendar shows the battle pass again, on the map's button's way back.
    private static void CloseViewMode()
    {
        Window.OnClose();
        Assert.IsType<BattlePassWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Ui.CloseWindow();
    }

    private void ClaimToday(PlayerProfile profile, int claimedBefore)
    {
        NewDay(profile);
        _fx.Step();
        Assert.True(Ui.Require<WindowController>().ActiveContext is DailyRewardContext { Claim: true }, "no claim window for a due reward");
        _fx.StepUntil(() => Window.Ready, "the claim opening");
        DailyRewardWindow window = Window;
        Assert.Equal("Day " + (claimedBefore + 1), window.DayText);
        Assert.Equal("+500 Lumen every day", window.AdditionalLumenText);
        Assert.True(window.ClaimButton!.SceneObject.ActiveSelf);
        Assert.False(window.CloseButton!.SceneObject.ActiveSelf);
        // The days before today are covered; today's is selected and lit up.
        for (int i = 0; i < window.Views.Count; i++)
        {
            DailyRewardItem day = window.Views[i];
            Assert.Equal(i < claimedBefore, day.ClaimedShown);
            Assert.Equal(i == claimedBefore, day.SelectedShown);
        }
        Assert.Equal(DailyRewardItem.CurrentState, window.Views[claimedBefore].ClaimState);
        // The next-day frame is for view mode only: today's reward is the selection here.
        Assert.DoesNotContain(window.Views, d => d.NextShown);
        // Every intro day is a fixed reward: each shows its sample card.
        Assert.All(window.Views, d => Assert.True(d.RewardShown && d.RewardView!.CardInstance is not null, "a day shows no reward"));

        int lumen = profile.Resources!.Lumen;
        window.OnClose();
        Assert.Equal(lumen + ConstantData.AdditionalDailySilver, profile.Resources.Lumen);
        Assert.Equal(claimedBefore + 1, profile.Data.CurrentDailyRewardIndex);
        Assert.True(profile.NextDailyRewardTime > profile.CurrentTime);
        Assert.Equal((4, 0), (profile.RealNextDailyRewardTime.Hour, profile.RealNextDailyRewardTime.Minute));
        // Taken once: the window stays closed and the map's later pop-ups are free again.
        _fx.Step(3);
        Assert.False(window.Enabled);
        Assert.False(profile.IsDailyRewardTime);
        Assert.Equal(claimedBefore + 1, profile.Data.CurrentDailyRewardIndex);
    }

    [Fact]
    public void Daily_rewards_come_day_by_day_through_the_claim_window_and_show_in_view_mode()
    {
        PlayerProfile profile = StartOnTheMap();
        // The calendar starts: the first check only schedules the first reward.
        Assert.True(profile.IsDailyRewardTime);
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, 3);
        _fx.Step();
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);
        Assert.False(profile.IsDailyRewardTime);

        // The first day: three keys and the daily 500 Lumen.
        int keys = profile.Resources!.Keys;
        ClaimToday(profile, 0);
        Assert.Equal(keys + 3, profile.Resources.Keys);
        // The new reward day started the job refreshes' prices over.
        Assert.Equal(0, profile.Registry.GetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, -1));

        // View mode right after: day 1, nothing covered, the day taken last at rest. Its sample
        // cards are previews: the tables' draw states stay as the claim left them.
        string states = DrawStates(profile);
        OpenViewMode();
        _fx.StepUntil(() => Window.Ready, "the view opening");
        Assert.Equal(states, DrawStates(profile));
        Assert.Equal("Day 1", Window.DayText);
        Assert.False(Window.ClaimButton!.SceneObject.ActiveSelf);
        Assert.True(Window.CloseButton!.SceneObject.ActiveSelf);
        Assert.All(Window.Views.Skip(1), d => Assert.False(d.ClaimedShown || d.SelectedShown));
        Assert.Equal(DailyRewardItem.IdleState, Window.Views[0].ClaimState);
        // The coming day, the second, is framed as next, and only it; it is not selected.
        Assert.Equal([1], Window.Views.Select((d, i) => (d, i)).Where(p => p.d.NextShown).Select(p => p.i));
        CloseViewMode();
        Assert.Equal(1, profile.Data.CurrentDailyRewardIndex);

        // The next days follow one by one.
        ClaimToday(profile, 1);
        ClaimToday(profile, 2);
        ClaimToday(profile, 3);
        ClaimToday(profile, 4);

        // View mode at index 5: day 5, days 1 to 4 covered, the fifth at rest.
        OpenViewMode();
        _fx.StepUntil(() => Window.Ready, "the view opening");
        Assert.Equal("Day 5", Window.DayText);
        Assert.Equal([true, true, true, true, true], Window.Views.Take(5).Select(d => d.ClaimedShown));
        Assert.Equal(DailyRewardItem.IdleState, Window.Views[4].ClaimState);
        Assert.All(Window.Views.Skip(5), d => Assert.False(d.ClaimedShown));
        Assert.Equal([5], Window.Views.Select((d, i) => (d, i)).Where(p => p.d.NextShown).Select(p => p.i));
        CloseViewMode();
        Assert.Equal(5, profile.Data.CurrentDailyRewardIndex);
    }

    // The Lumen every day brings lies on a plate of its own between the day's line and the button: the picture large
    // and the line under it, both on the plate, the plate on the side panel.
    [Fact]
    public void The_daily_lumen_stands_large_on_its_plate_between_the_day_and_the_button()
    {
        PlayerProfile profile = StartOnTheMap();
        _fx.Step();
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddHours(5);
        OpenViewMode();
        _fx.StepUntil(() => Window.Ready, "the view opening");
        static Bounds Of(Engine.Ui.UIWidget w) => Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(w.Transform);
        static bool Inside(Bounds inner, Bounds outer) =>
            inner.Min.X >= outer.Min.X - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Min.Y >= outer.Min.Y - 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;
        Bounds plate = Of(Window.GiftPlate!), icon = Of(Window.GiftIcon!), line = Of(Window.AdditionalLumenLabel!);
        Bounds panel = Of(Window.GiftPlate!.Transform.Parent!.SceneObject.GetComponent<Engine.Ui.UISprite>()!);
        Assert.True(Inside(icon, plate) && Inside(line, plate) && Inside(plate, panel), "the gift stands off its plate or the plate off the panel");
        Assert.True(line.Max.Y <= icon.Min.Y + 0.01f, "the line is not under the picture");
        Assert.True(icon.Size.Y >= 0.5f * plate.Size.Y, $"the Lumen is {icon.Size.Y} high on a plate of {plate.Size.Y}");
        Assert.True(plate.Max.Y < Of(Window.DayLabel!).Min.Y && plate.Min.Y > Of(Window.CloseButton!.SceneObject.GetComponent<Engine.Ui.UISprite>()!).Max.Y,
            "the plate is not between the day's line and the button");
        Assert.Equal("+500 Lumen every day", Window.AdditionalLumenText);

        // The calendar's 25 days leave three places of its fourth row free: the note inviting the player back fills
        // them, clear of every day and inside the grid's width.
        Assert.Equal(25, ConstantData.DailyRewardsInMonthCount);
        Bounds note = Of(Window.ComeBackNote!);
        Bounds[] days = [.. Window.Views.Select(d => Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(d.Transform))];
        Assert.All(days, d => Assert.True(d.Max.X < note.Min.X || d.Min.X > note.Max.X || d.Max.Y < note.Min.Y || d.Min.Y > note.Max.Y,
            $"the note {note.Min}..{note.Max} covers a day at {d.Center}"));
        Assert.True(note.Max.X <= days.Max(d => d.Max.X) + 0.01f && note.Min.Y >= days.Min(d => d.Min.Y) - 0.01f, "the note stands off the grid");
        Assert.True(note.Size.X > 2 * days[0].Size.X, "the note does not fill the free places");
        Engine.Ui.UILabel invitation = Window.ComeBackNote!.SceneObject.GetComponentsInChildren<Engine.Ui.UILabel>().Single();
        Assert.Equal("Come back every day for the next reward!", invitation.Text);
        Assert.True(Inside(Of(invitation), note), "the note's line runs off its plate");
        CloseViewMode();
    }

    [Fact]
    public void A_window_hidden_before_its_opening_ends_gives_input_back()
    {
        PlayerProfile profile = StartOnTheMap();
        profile.UpdateNextDailyReward();
        NewDay(profile);
        _fx.Step();
        Assert.True(Window.Enabled);
        Assert.False(Ui.EnableInput);
        // Covered by another window during the opening: input is given back while it is covered.
        Ui.ShowWindow(new ProfileWindowContext());
        Assert.False(Window.Enabled);
        Assert.True(Ui.EnableInput);
        // Shown again, it holds input for its opening once more; closed before that ends, it gives it back.
        Ui.CloseWindow();
        Assert.True(Window.Enabled);
        Assert.False(Ui.EnableInput);
        Ui.CloseAllWindows();
        Assert.False(Window.Enabled);
        Assert.True(Ui.EnableInput);
        Assert.Equal(0, profile.Data.CurrentDailyRewardIndex);
    }
}
