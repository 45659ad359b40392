/*
 * Checks the rate-us dialog by three routes. The longest test sets the profile and the last closed
 * window and lets the scenario controller open the dialog by itself; two others start
 * RateUsDialog.ShowRateUsAndWaitAnswer directly, so level and victories play no part; the layout
 * test creates the UI without starting the game. Answers are given by calling the dialog's own
 * methods, and their effect is read after a few steps from RateUsDialog.MustShowAgain, the
 * profile's registry and the list of opened links.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The rate-us prompt in the running game: after the level-up screen of a prompt level and a won
/// battle the dialog opens on its first screen; "later" lets it come again at the next prompt
/// level, straight on its five-star screen; "never" ends it for good; no win, or a level that is
/// not a prompt level, brings no prompt. The dialog waits for its pictures at most 5 s and gives the
/// input back when it closes.
/// </summary>
public sealed class RateUsScenarioTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly List<Uri> _opened = [];

    /// <summary>
    /// The test framework creates the class anew for each test and each theory case, so each starts
    /// with an empty list. The recorder holds that same list, and a link the dialog opens lands
    /// there instead of in a browser.
    /// </summary>
    public RateUsScenarioTests() => Application.UrlOpener = new Recorder(_opened);

    public void Dispose() => _fx.Dispose();

    private sealed class Recorder(List<Uri> opened) : IUrlOpener
    {
        public void Open(Uri uri) => opened.Add(uri);
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    private static RateUsDialog Dialog => Windows.RateUs!;

    /// <summary>
    /// Boots the game and clears away whatever else could take the screen, so that a dialog or lock
    /// seen afterwards comes from the rate-us prompt. Must run before Core's profile and scenario
    /// controller are used.
    /// </summary>
    private PlayerProfile StartWithLessons()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        // The lessons before this one are behind the player, and so are the young player's pop-ups.
        foreach (ProfileRegistryKeys done in new[] { ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenario,
                     ProfileRegistryKeys.ChooseThreeDone, ProfileRegistryKeys.ActivateStartOffersDone })
            profile.Registry!.SetNumberValue(done, 1);
        if (Windows.ComicWindow!.IsActive) Ui.CloseWindow();
        // A daily reward due now could open its own window in the middle of a test; a day ahead is
        // beyond the time the tests step through.
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddDays(1);
        // The registry was changed while the controller was running, so it is stopped and started
        // again to work from the lessons now marked as done.
        Core.ScenarioController!.Stop();
        Core.ScenarioController.Restart();
        _fx.Step(20);
        // Twenty steps without a lock show that no other scenario has started.
        Assert.False(BaseScenario.Locked);
        return profile;
    }

    // The level-up screen of the level has just been closed after a battle won (or lost).
    private static void LevelUpClosed(PlayerProfile profile, int level, bool won)
    {
        (profile.Data.Level, profile.Data.ActualLevel) = (level, level);
        // A row of one win is enough for the prompt and zero holds it back: level 20 is tried
        // below with both values.
        profile.Data.WinInRowCount = won ? 1 : 0;
        Ui.LastClosedWindowType = typeof(LevelUpScreen);
    }

    /// <summary>
    /// A key that was never written reads as 0.
    /// </summary>
    private int Registry(PlayerProfile profile, ProfileRegistryKeys key) => profile.Registry!.GetNumberValue(key, 0);

    [Fact]
    public void Later_asks_again_at_the_next_prompt_level_on_the_five_star_screen_and_never_ends_it()
    {
        PlayerProfile profile = StartWithLessons();
        LevelUpClosed(profile, 9, won: true);
        _fx.StepUntil(() => Dialog.Enabled, "the rate-us dialog at level 9", 20);
        Assert.IsType<RateUsWindowContext>(Windows.ActiveContext);
        // The scenario keeps the lock for as long as the dialog is open, and it is released after
        // the answer.
        Assert.True(BaseScenario.Locked);
        Assert.True(Dialog.MainScreenShown);
        Assert.False(Dialog.RatePanelShown);
        Assert.True(Dialog.IsReady());
        // The registry keeps the prompt level itself, not a running count: 9 here and 20 after the
        // second prompt.
        Assert.Equal(9, Registry(profile, ProfileRegistryKeys.RateUsStepIndex));
        Dialog.FewStars();
        Assert.True(Dialog.FeedbackPanelShown);
        // "Later" is pressed on the feedback panel here, and it counts as asking again just as it
        // does on the five-star panel.
        Dialog.PressLater();
        _fx.Step(5);
        Assert.False(Dialog.Enabled);
        Assert.False(BaseScenario.Locked);
        Assert.True(RateUsDialog.MustShowAgain);
        // The started mark has to be back at 0, or the scenario would not run again at level 20.
        Assert.Equal(0, Registry(profile, ProfileRegistryKeys.RateUsStarted));
        Assert.True(Ui.EnableInput);

        // Level 10 is no prompt level.
        LevelUpClosed(profile, 10, won: true);
        _fx.Step(30);
        Assert.False(Dialog.Enabled);
        // Level 20 after a lost battle: no prompt.
        LevelUpClosed(profile, 20, won: false);
        _fx.Step(30);
        Assert.False(Dialog.Enabled);
        // Level 20 after a win: the five-star screen at once, with the desktop store's text.
        LevelUpClosed(profile, 20, won: true);
        _fx.StepUntil(() => Dialog.Enabled, "the rate-us dialog at level 20", 20);
        Assert.False(Dialog.MainScreenShown);
        Assert.True(Dialog.RatePanelShown);
        Assert.Equal("Thank you! Please leave a review on the store page.", Dialog.GoToRateText);
        Dialog.PressNever();
        _fx.Step(5);
        Assert.False(RateUsDialog.MustShowAgain);
        // This value, unlike the 0 left by "later", is what keeps the prompt away at level 35.
        Assert.Equal(RateUsScenario.Done, Registry(profile, ProfileRegistryKeys.RateUsStarted));
        Assert.Equal(20, Registry(profile, ProfileRegistryKeys.RateUsStepIndex));
        Assert.Empty(_opened);

        // Done: level 35 brings nothing.
        LevelUpClosed(profile, 35, won: true);
        _fx.Step(30);
        Assert.False(Dialog.Enabled);
    }

    [Theory]
    [InlineData("rate", false)]
    [InlineData("later", true)]
    [InlineData("never", false)]
    [InlineData("feedback", false)]
    public void Each_answer_closes_the_dialog_and_says_whether_to_ask_again(string answer, bool again)
    {
        StartWithLessons();
        RateUsDialog.GooglePlayLink = "https://store.korv.test/app";
        // Passing false opens the dialog on its first screen, from which each answer below picks
        // its stars.
        Core.StartGlobalCoroutine(RateUsDialog.ShowRateUsAndWaitAnswer(false));
        _fx.StepUntil(() => Dialog.Enabled, "the dialog", 20);
        Action press = answer switch
        {
            "rate" => () => { Dialog.FiveStars(); Dialog.PressRate(); },
            "later" => () => { Dialog.FiveStars(); Dialog.PressLater(); },
            "never" => () => { Dialog.FiveStars(); Dialog.PressNever(); },
            _ => () => { Dialog.FewStars(); Dialog.Feedback(); },
        };
        press();
        _fx.Step(3);
        Assert.False(Dialog.Enabled);
        Assert.Equal(again, RateUsDialog.MustShowAgain);
        // Only "rate" goes through the link opener; the other three answers, feedback included,
        // must leave the list empty.
        Assert.Equal(answer == "rate" ? [new Uri("https://store.korv.test/app")] : [], _opened);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void Each_screens_text_stands_on_its_plate_between_the_picture_and_the_buttons()
    {
        _fx.CreateUi();
        Dialog.Prepare();
        Ui.ShowWindow(new RateUsWindowContext());
        // The label's text is set in code, so it is applied before the boxes are measured.
        Dialog.ApplyGoToRateLabel();
        (string Screen, string Text, string Button)[] screens = [("MainScreen/Android", "Question", "FiveStars"), ("Callbacks/Rate", "GoToRate", "Rate"), ("Callbacks/Feedback", "FeedbackText", "Feedback")];
        foreach (var (screen, text, button) in screens)
        {
            Transform page = Dialog.Transform.Find(screen)!;
            UILabel label = page.Find(text)!.SceneObject.GetComponent<UILabel>()!;
            // The plate is found by the label's name with a suffix: "Question" stands on
            // "QuestionPlate".
            UISprite plate = page.Find(text + "Plate")!.SceneObject.GetComponent<UISprite>()!;
            // A page without stars has the quill as its picture.
            UIWidget picture = page.Find(page.Find("Stars") is null ? "Quill" : "Stars")!.SceneObject.GetComponent<UIWidget>()!;
            UIWidget press = page.Find(button)!.SceneObject.GetComponent<UIWidget>()!;
            // Positions are the middles of the widgets and Y grows upwards: a plate at Y 40 with a
            // height of 100 reaches from -10 to 90. The plate, picture and button share one
            // parent, so their local positions compare directly.
            float top = plate.Transform.LocalPosition.Y + plate.Height / 2f, bottom = plate.Transform.LocalPosition.Y - plate.Height / 2f;
            Assert.True(plate.Depth < label.Depth, $"{screen}: the text is drawn under its plate");
            Assert.True(label.Height <= plate.Height && label.Width <= plate.Width, $"{screen}: the text's box is larger than its plate");
            // The comparison is strict, so a plate that just touches the picture fails as well.
            Assert.True(top < picture.Transform.LocalPosition.Y - picture.Height / 2f, $"{screen}: the plate runs into the picture");
            Assert.True(bottom > press.Transform.LocalPosition.Y + press.Height / 2f, $"{screen}: the plate runs into the buttons");
            // Across most of the dialog, larger than the rows' 36 points.
            Assert.True(plate.Width >= RateUsDialog.FrameWidth - 200 && label.FontSize >= 40, $"{screen}: plate {plate.Width}, text {label.FontSize}");
        }
    }

    [Fact]
    public void A_picture_that_never_loads_holds_the_dialog_back_five_seconds_at_most()
    {
        StartWithLessons();
        // With the pictures never ready, only the time limit can open the dialog.
        Dialog.ReadyCheck = () => false;
        Core.StartGlobalCoroutine(RateUsDialog.ShowRateUsAndWaitAnswer(true));
        // 240 steps of a sixtieth of a second make 4 s, still inside the limit, so the waiter is
        // showing. The 120 steps below bring the total to 6 s, past the limit of 5.
        _fx.Step(60 * 4, 1f / 60f);
        Assert.False(Dialog.Enabled);
        Assert.True(Ui.Require<WaiterScreenController>().IsShown);
        _fx.Step(60 * 2, 1f / 60f);
        Assert.True(Dialog.Enabled);
        Assert.False(Ui.Require<WaiterScreenController>().IsShown);
        // The true passed above skips the first screen, even after the forced wait.
        Assert.True(Dialog.RatePanelShown);
        Dialog.PressLater();
        _fx.Step(3);
        Assert.True(Ui.EnableInput);
        Assert.False(Dialog.Enabled);
    }
}
