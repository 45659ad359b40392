using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

public sealed class ModalDialogTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly ModalController _modal;

    public ModalDialogTests()
    {
        _fx.CreateUi();
        _modal = Ui.Require<ModalController>();
    }

    public void Dispose() => _fx.Dispose();

    private CommonModalDialogView View => _modal.DialogView;

    private AlertDialogButtonView Button(string caption) => View.ButtonViews.Single(b => b.Caption == caption);

    [Fact]
    public void ThePopUpsOfTheModalLayerAreMadeHiddenOnFirstLookUpAfterTheDialogViewsInAFixedOrder()
    {
        int views = _modal.Transform.ChildCount;
        // A dialog shown and answered needs none of them.
        _modal.Alert("one", "first", null);
        View.ButtonViews.Single().Click();
        Assert.False(_modal.HasActiveDialogs);
        // Nor does a window opened, which closes the tooltip when it is made.
        Ui.ShowWindow(new DailyRewardContext(claim: true));
        Assert.Null(_modal.MadeTooltip);
        Assert.Equal(views, _modal.Transform.ChildCount);

        // Looked up out of their order, they stand in it: tooltip, stat pop-up, name change, PvP choice, tower sale.
        SellTowerConfirm sell = _modal.SellTower!;
        Tooltip tooltip = _modal.Tooltip!;
        PostPvpVictory pvp = _modal.PostPvpVictory!;
        SmallInfoPopUp small = _modal.SmallPopUp!;
        ChangeUsernameModalWindow rename = _modal.ChangeUsernameModalWindow!;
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
        _modal.Alert("one", "first", () => pressed.Add("one"));
        _modal.Alert("two", "second", () => pressed.Add("two"));
        _modal.Alert("three", "third", () => pressed.Add("three"));
        _modal.EventualCallback = () => eventual++;

        foreach (var (title, message) in new[] { ("one", "first"), ("two", "second"), ("three", "third") })
        {
            Assert.True(_modal.HasActiveDialogs);
            Assert.Equal(title, View.Title);
            Assert.Equal(message, View.Message);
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
        var before = camera.EventReceiverMask;
        _modal.Alert(null, "text", null);
        Assert.Equal(LayerMask.GetMask(Ui.UiModalLayerName, Ui.UiTutorialLayerName, Ui.CheatLayerName), camera.EventReceiverMask);
        Assert.Equal(ModalController.ModalTintDepth, Ui.Require<CommonTint>().Depth);
        View.ButtonViews.Single().Click();
        Assert.Equal(before, camera.EventReceiverMask);
    }

    [Fact]
    public void AConfirmPutsNoBeforeYesAnswersEscapeWithNoAndRunsTheCallbackBeforeClosing()
    {
        bool? openWhenCancelled = null;
        _modal.Confirm(AlertDialog.WarningTitle, "sure?", null, () => openWhenCancelled = _modal.HasActiveDialogs);

        Assert.Equal([TextManager.GetText("confirm_window_no"), TextManager.GetText("confirm_window_yes")], View.ButtonViews.Select(b => b.Caption));
        Assert.Equal(TextManager.GetText("warning_title"), View.Title);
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
        var dialog = AlertDialog.NewAlert
            .SetNegativeButton("no", null)
            .SetNeutralButton("maybe", null, 0)
            .SetPositiveButton("yes", null)
            .SetPositiveButton("again", null)
            .SetNeutralButton("other", null, 1)
            .SetCurrencyButton("buy", null, ResourceTypes.Premium, 5, 0);
        Assert.Equal(["no", "maybe", "yes"], dialog.GetButtons().Select(b => b.Name));
        var warnings = _fx.Lines(LogLevel.Warning).ToArray();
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
        four.SetPositiveButton("p", null);
        Assert.Equal(4, four.GetButtons().Length);

        _modal.TryShow(four);
        _modal.Alert("next", "shown", null);
        Assert.Contains("Cannot show alerd dialog with more than 3 buttons.", _fx.Lines(LogLevel.Warning));
        Assert.Equal("next", View.Title);
    }

    [Theory]
    [InlineData(3, 10, true, "7/10")]
    [InlineData(0, 10, false, "")]
    public void ProgressShowsWhatIsDone(int remaining, int total, bool shown, string text)
    {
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
        int exits = 0;
        ModalWindows.ConfirmGameExit(() => exits++);
        Assert.Equal(TextManager.GetText(ModalWindows.Keys.GameExit), View.Message);
        Button(TextManager.GetText("confirm_window_no")).Click();
        Assert.Equal(0, exits);
        ModalWindows.ConfirmGameExit(() => exits++);
        Button(TextManager.GetText("confirm_window_yes")).Click();
        Assert.Equal(1, exits);
    }
}
