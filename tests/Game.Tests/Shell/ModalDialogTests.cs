/*
 * Drives the modal layer as a player would: raise a dialog through the controller, click a button
 * view, then read what is left standing. The tests share the set-up in the constructor, which
 * builds the UI and takes the controller from it; dialogs then appear through the controller's
 * DialogView. Answering a dialog closes it and lets the next queued one in, so the order of
 * raising and clicking matters in each test. The later tests measure the laid-out dialog instead,
 * comparing positions and sizes of its ground, title, message and buttons.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

public sealed class ModalDialogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the UI, the dialog queue and
    /// the captured log lines do not carry over from one test to another.
    /// </summary>
    private readonly RootFixture _fx = new();
    private readonly ModalController _modal;

    public ModalDialogTests()
    {
        // Has to come before Require, which takes the controller from the UI made here.
        _fx.CreateUi();
        _modal = Ui.Require<ModalController>();
    }

    public void Dispose() => _fx.Dispose();

    private CommonModalDialogView View => _modal.DialogView;

    /// <summary>
    /// Single throws when no button or more than one has the caption, so a look-up is a check too,
    /// and captions must differ within a dialog.
    /// </summary>
    private AlertDialogButtonView Button(string caption) => View.ButtonViews.Single(b => b.Caption == caption);

    [Fact]
    public void ThePopUpsOfTheModalLayerAreMadeHiddenOnFirstLookUpAfterTheDialogViewsInAFixedOrder()
    {
        // Counted before any pop-up is looked up: it is both the number that must not grow and the
        // child index where the first pop-up is expected.
        int views = _modal.Transform.ChildCount;
        // A dialog shown and answered needs none of them.
        _modal.Alert("one", "first", null);
        View.ButtonViews.Single().Click();
        Assert.False(_modal.HasActiveDialogs);
        // Nor does a window opened, which closes the tooltip when it is made.
        Ui.ShowWindow(new DailyRewardContext(claim: true));
        // MadeTooltip only reports a tooltip that exists already. Reading Tooltip here would make
        // one and spoil the count that follows.
        Assert.Null(_modal.MadeTooltip);
        Assert.Equal(views, _modal.Transform.ChildCount);

        // Looked up out of their order, they stand in it: tooltip, stat pop-up, name change, PvP choice, tower sale.
        SellTowerConfirm sell = _modal.SellTower!;
        Tooltip tooltip = _modal.Tooltip!;
        PostPvpVictory pvp = _modal.PostPvpVictory!;
        SmallInfoPopUp small = _modal.SmallPopUp!;
        ChangeUsernameModalWindow rename = _modal.ChangeUsernameModalWindow!;
        // Listed in the expected child order, not in the order of the look-ups above. The tower
        // sale, for one, was looked up first and must still stand last, at index views + 4.
        Behaviour[] parts = [tooltip, small, rename, pvp, sell];
        Assert.Equal(views + 5, _modal.Transform.ChildCount);
        for (int k = 0; k < parts.Length; k++) Assert.Same(parts[k].SceneObject, _modal.Transform.GetChild(views + k).SceneObject);
        Assert.False(tooltip.IsShown);
        Assert.Same(tooltip, _modal.MadeTooltip);
        Assert.False(rename.SceneObject.ActiveSelf);
        // A second look-up makes nothing again.
        Assert.Same(sell, _modal.SellTower);
        Assert.Equal(views + 5, _modal.Transform.ChildCount);
    }

    [Fact]
    public void DialogsQueueAndShowOneAtATimeAndTheEventualCallbackRunsOnceAtTheEnd()
    {
        var pressed = new List<string>();
        int eventual = 0;
        // All three are raised before any is answered, so the second and third have to wait in the
        // queue.
        _modal.Alert("one", "first", () => pressed.Add("one"));
        _modal.Alert("two", "second", () => pressed.Add("two"));
        _modal.Alert("three", "third", () => pressed.Add("three"));
        _modal.EventualCallback = () => eventual++;

        foreach (var (title, message) in new[] { ("one", "first"), ("two", "second"), ("three", "third") })
        {
            Assert.True(_modal.HasActiveDialogs);
            Assert.Equal(title, View.Title);
            Assert.Equal(message, View.Message);
            // Checked before each click, the third one's included, so the eventual callback may
            // run only once the last dialog is answered.
            Assert.Equal(0, eventual);
            View.ButtonViews.Single().Click();
        }
        Assert.Equal(["one", "two", "three"], pressed);
        Assert.Equal(1, eventual);
        Assert.False(_modal.HasActiveDialogs);
        Assert.True(_modal.CanDisableModalMode);
    }

    [Fact]
    public void WhileADialogIsUpOnlyTheModalLayerTakesTouches()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        // Kept to prove that closing the dialog restores the very mask the camera had, not some
        // default.
        var before = camera.EventReceiverMask;
        _modal.Alert(null, "text", null);
        // The mask is compared whole: the tutorial and cheat layers go on taking touches beside
        // the modal one, and no other layer does.
        Assert.Equal(LayerMask.GetMask(Ui.UiModalLayerName, Ui.UiTutorialLayerName, Ui.CheatLayerName), camera.EventReceiverMask);
        Assert.Equal(ModalController.ModalTintDepth, Ui.Require<CommonTint>().Depth);
        View.ButtonViews.Single().Click();
        Assert.Equal(before, camera.EventReceiverMask);
    }

    [Fact]
    public void AConfirmPutsNoBeforeYesAnswersEscapeWithNoAndRunsTheCallbackBeforeClosing()
    {
        // Starts as null so that a callback that never runs fails the check below, just as one
        // that runs after the dialog has closed would.
        bool? openWhenCancelled = null;
        _modal.Confirm(AlertDialog.WarningTitle, "sure?", null, () => openWhenCancelled = _modal.HasActiveDialogs);

        Assert.Equal([TextManager.GetText("confirm_window_no"), TextManager.GetText("confirm_window_yes")], View.ButtonViews.Select(b => b.Caption));
        Assert.Equal(TextManager.GetText("warning_title"), View.Title);
        // Looks for the key binding in the children of each button too; a button without one gives
        // null, as is expected of "yes".
        var escape = View.ButtonViews.Select(b => b.SceneObject.GetComponentInChildren<UIKeyBinding>()).ToArray();
        Assert.NotNull(escape[0]);
        Assert.Equal(KeyCode.Escape, escape[0]!.KeyCode);
        Assert.Null(escape[1]);

        View.ButtonViews[0].Click();
        Assert.True(openWhenCancelled);
        Assert.False(_modal.HasActiveDialogs);
    }

    [Fact]
    public void AnInfoButtonRunsItsActionAndKeepsTheDialogOpen()
    {
        int info = 0;
        _modal.Info("title", "text", "ok", "more", null, () => info++);
        Button("more").Click();
        Assert.Equal(1, info);
        Assert.True(_modal.HasActiveDialogs);
        Button("ok").Click();
        Assert.False(_modal.HasActiveDialogs);
    }

    [Fact]
    public void ButtonRulesRefuseASecondOfAKindAndAFourthButton()
    {
        // Three buttons fit: "no", "maybe" and "yes". Then "again" is refused as a second
        // positive, "other" as a second neutral, and "buy" because three are there already. A
        // refused call still returns a dialog, so the chain goes on.
        var dialog = AlertDialog.NewAlert
            .SetNegativeButton("no", null)
            .SetNeutralButton("maybe", null, 0)
            .SetPositiveButton("yes", null)
            .SetPositiveButton("again", null)
            .SetNeutralButton("other", null, 1)
            .SetCurrencyButton("buy", null, ResourceTypes.Premium, 5, 0);
        Assert.Equal(["no", "maybe", "yes"], dialog.GetButtons().Select(b => b.Name));
        var warnings = _fx.Lines(LogLevel.Warning).ToArray();
        // The collection is searched for an equal line, not for a part of one, so the wording and
        // the final full stop must match the log exactly.
        Assert.Contains("Alert dialog already contains positive button, can only be one positive button", warnings);
        Assert.Contains("Alert dialog already contains neutral button, can only be one neutral button.", warnings);
        Assert.Contains("Alert dialog already contains three buttons, alert dialog can display only three buttons.", warnings);
    }

    [Fact]
    public void ADialogWithTooManyButtonsClosesAtOnceAndTheNextOneShows()
    {
        // Positive and negative buttons are not counted against the three-button limit.
        var four = AlertDialog.NewAlert.SetCurrencyButton("c1", null, ResourceTypes.Lumen, 1, 0)
            .SetCurrencyButton("c2", null, ResourceTypes.Lumen, 1, 0)
            .SetNegativeButton("n", null);
        // The dialog holds c1, c2 and n by now, and the positive button is still taken as the
        // fourth.
        four.SetPositiveButton("p", null);
        Assert.Equal(4, four.GetButtons().Length);

        _modal.TryShow(four);
        _modal.Alert("next", "shown", null);
        Assert.Contains("Cannot show alerd dialog with more than 3 buttons.", _fx.Lines(LogLevel.Warning));
        // The refused dialog must not keep its place in the queue, or this alert would wait behind
        // it.
        Assert.Equal("next", View.Title);
    }

    [Theory]
    [InlineData(3, 10, true, "7/10")]
    [InlineData(0, 10, false, "")]
    public void ProgressShowsWhatIsDone(int remaining, int total, bool shown, string text)
    {
        // Puts the progress up first, so the row with 0 remaining tests that it is hidden again,
        // not merely that it was never shown. The first argument is what remains: 3 of 10 reads as
        // 10 - 3 = 7, "7/10".
        _modal.UpdateProgress(5, total);
        _modal.UpdateProgress(remaining, total);
        Assert.Equal(shown, _modal.ProgressView.Enabled);
        if (shown) Assert.Equal(text, _modal.ProgressView.Message);
    }

    [Fact]
    public void ADialogOverATintedWindowGivesTheTintBackToTheWindow()
    {
        Ui.ShowWindow(new DailyRewardContext(false));
        var tint = Ui.Require<CommonTint>();
        // The depth the tint has under the open window, and the one it must return to once the
        // dialog closes.
        Assert.Equal(6, tint.Depth);
        _modal.Alert(null, "over the window", null);
        Assert.Equal(ModalController.ModalTintDepth, tint.Depth);
        Assert.Equal(ModalController.ModalTintAlpha, tint.LastAlpha);
        View.ButtonViews.Single().Click();
        Assert.Equal(6, tint.Depth);
        Assert.True(tint.Enabled);
    }

    [Fact]
    public void TheExitQuestionRunsItsConfirmOnlyOnYes()
    {
        // One counter serves both questions: it stays 0 after "no" and reaches 1 after "yes".
        int exits = 0;
        ModalWindows.ConfirmGameExit(() => exits++);
        Assert.Equal(TextManager.GetText(ModalWindows.Keys.GameExit), View.Message);
        Button(TextManager.GetText("confirm_window_no")).Click();
        Assert.Equal(0, exits);
        ModalWindows.ConfirmGameExit(() => exits++);
        Button(TextManager.GetText("confirm_window_yes")).Click();
        Assert.Equal(1, exits);
    }

    // The edges of a dialog's parts, top and bottom, in the dialog's units.
    private static (float Top, float Bottom) Edges(Transform t, float height) => (t.LocalPosition.Y + height / 2f, t.LocalPosition.Y - height / 2f);

    [Theory]
    [InlineData("warning_title", "Put a tower card in the empty slot first.", 1)]
    [InlineData("warning_title", "sure?", 2)]
    [InlineData(null, "A message with no title over it.", 1)]
    [InlineData("warning_title", "A long message runs over more than one line: it wraps inside the dialog, which grows taller to hold every line of it, and its buttons stay below it.", 2)]
    public void AMessageAloneSizesTheDialogToItWithTitleMessageAndButtonsStackedInside(string? title, string message, int buttons)
    {
        if (buttons == 1) _modal.Alert(title, message, null);
        else _modal.Confirm(title, message, null, null);
        UISprite ground = View.Ground!;
        UILabel text = View._message!;
        var (width, height) = View.GroundSize;

        // The ground fits what the dialog says: a line or two leave no empty band.
        float printed = text.PrintedSize.Y;
        // Passes if the ground is at least 80 lower than the full dialog, or if the message prints
        // taller than two font sizes, which lets the long message have a tall ground.
        Assert.True(height <= ShellTemplates.DialogHeight - 80 || printed > 2 * text.FontSize, $"a {printed}-high message stands in a {height}-high dialog");
        Assert.InRange(width, CommonModalDialogView.MinWidth, CommonModalDialogView.MaxWidth);
        Assert.Equal(CommonModalDialogView.MessageSize, text.FontSize);
        // The message is whole in its box and its box inside the ground's sides.
        Assert.False(text.IsCut, "the message is cut");
        // Leaves 60 free on each side of the ground, hence 2 * 60.
        Assert.True(text.PrintedSize.X <= text.Width && text.Width <= width - 2 * 60, $"message {text.PrintedSize.X} in a {text.Width} box on a {width} ground");

        // Top to bottom, apart and inside the ground: title, divider, message, buttons.
        var g = Edges(ground.Transform, height);
        // Takes the taller of the box and the printed text, so the gaps checked below hold for
        // both.
        var m = Edges(text.Transform, Math.Max(text.Height, printed));
        var b = Edges(View._buttonGrid!.Transform, ShellTemplates.ButtonHeight);
        // The lower edge of whatever stands over the message: the ground's top without a title,
        // the divider with one.
        float above = g.Top;
        if (title != null)
        {
            var t = Edges(View._title!.Transform, View._title.PrintedSize.Y);
            Assert.True(t.Top <= g.Top - 20, "the title touches the ground's top");
            float divider = View._separator!.Transform.LocalPosition.Y;
            // Y grows upwards, so lying under the title means a smaller value than its bottom
            // edge.
            Assert.True(divider < t.Bottom && divider > m.Top, "the divider is not between the title and the message");
            Assert.Equal(width - 120, View._separator.GetComponent<UISprite>()!.Width);
            above = divider;
        }
        Assert.True(m.Top <= above - 20, $"the message's top {m.Top} touches what is above it ({above})");
        Assert.True(b.Top <= m.Bottom - 30, $"the buttons ({b.Top}) touch the message ({m.Bottom})");
        Assert.True(b.Bottom >= g.Bottom + 20, $"the buttons ({b.Bottom}) reach the ground's foot ({g.Bottom})");
        // The buttons stand inside the ground's sides.
        Assert.All(View.ButtonViews, v => Assert.True(Math.Abs(v.Transform.LocalPosition.X) + ShellTemplates.ButtonWidth / 2f <= width / 2f - 40));
    }

    [Fact]
    public void ADialogWithItsOwnBodyKeepsTheFullGroundAndAShortAlertAfterItIsSmallAgain()
    {
        _modal.Alert(AlertDialog.WarningTitle, "short", null);
        // Measured with the same title and message as the last alert, so the two heights can be
        // compared exactly.
        int small = View.GroundSize.Height;
        View.ButtonViews.Single().Click();

        var body = new SceneObject("Body");
        _modal.Confirm(AlertDialog.WarningTitle, "with a body", body, null, null);
        // A body of its own switches off fitting to the message: the ground takes the full size
        // although the text is short.
        Assert.Equal((ShellTemplates.DialogWidth, ShellTemplates.DialogHeight), View.GroundSize);
        Assert.Equal(-180, View._buttonGrid!.Transform.LocalPosition.Y);
        View.ButtonViews[0].Click();

        _modal.Alert(AlertDialog.WarningTitle, "short", null);
        Assert.Equal(small, View.GroundSize.Height);
        // Without this, a dialog that always stood at full height would pass the comparison above.
        Assert.True(small < ShellTemplates.DialogHeight);
    }
}
