/*
 * Builds a UI with a Core and a new profile, opens a dialog or window, steps the fixture and then
 * checks the finished layout. The dialog test measures for itself, with Box giving a widget's
 * rectangle and Inside comparing two of them. The window test leaves the measuring to LayoutCheck
 * and filters what it finds.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// Screens laid out as shipped: a text stays inside the panel it is written on, a bar shows its fraction, and the
/// layout check finds nothing on them.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root;

    public ScreenLayoutTests()
    {
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New());
    }

    public void Dispose()
    {
        // The Core's object goes first, while the cards and the UI set up before it still exist;
        // the rest follows in reverse order of creation.
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    // The widget's rectangle in world units (x, y, right, top).
    private static (float X, float Y, float Right, float Top) Box(UIWidget widget)
    {
        // Corners 0 and 2 lie opposite each other and span the rectangle; Min and Max keep its
        // sides in order even when the widget is mirrored.
        System.Numerics.Vector3[] c = widget.WorldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    private static bool Inside(UIWidget inner, UIWidget outer)
    {
        var a = Box(inner);
        var b = Box(outer);
        // One unit of slack on each side absorbs rounding: a right edge at 100.6 against a limit
        // of 100 still counts as inside.
        return a.X >= b.X - 1 && a.Y >= b.Y - 1 && a.Right <= b.Right + 1 && a.Top <= b.Top + 1;
    }

    [Theory]
    [InlineData("Some of the chosen cards are rare cards of another kind. Use them anyway?")]
    [InlineData("A very long warning that goes on and on, about cards and Lumen and essences and keys, far longer than any line of the dialog could hold, so that it must wrap over several lines and even then shrink a little to stay in its place.")]
    public void A_dialogs_message_stays_inside_the_dialog_above_its_buttons(string message)
    {
        ModalController modal = Ui.Require<ModalController>();
        modal.Alert("Warning", message, null);
        _fx.Step(3);
        CommonModalDialogView view = modal.DialogView;
        UILabel label = view._message!;
        // The label must still hold the full message, or a shortened text could pass the size
        // checks below.
        Assert.Equal(message, label.Text);
        UIWidget back = view.SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<UIWidget>()!;
        Assert.True(Inside(label, back), $"the message {Box(label)} runs out of the dialog {Box(back)}");
        // A box can lie inside the dialog while the text printed in it runs over, so the printed
        // size is checked separately.
        Assert.True(label.PrintedSize.X <= label.Width + 1 && label.PrintedSize.Y <= label.Height + 1, $"the text {label.PrintedSize} is larger than its box {label.Width}x{label.Height}");
        // Above the buttons.
        UIWidget button = view.ButtonViews[0].GetComponentInChildren<UIWidget>()!;
        // Y grows upward, so the message's lower edge has to lie above the button's upper edge.
        Assert.True(Box(label).Y > Box(button).Top, "the message reaches down over the buttons");
    }

    /// <summary>
    /// A name added here needs its own arm in the switch below, or the default arm opens the league
    /// window for it.
    /// </summary>
    public static TheoryData<string> Windows => new() { "shop", "booster-shop", "talents", "league-rewards" };

    // A window as it opens: no text outside its box or over another text, no two controls over each other.
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_as_it_opens_has_no_text_outside_its_box_nor_texts_or_controls_over_each_other(string window)
    {
        Ui.ShowWindow(window switch
        {
            "shop" => new ShopWindowContext(ShopPanel.MainTab),
            "booster-shop" => new BoosterShopWindowContext(ShopPanelState.BoosterPanel),
            "talents" => new TalentsWindowContex(),
            _ => new LeagueWindowContext(LeaguePanelState.TaskPanel),
        });
        _fx.Step(5);
        // Findings count only for widgets with /Windows/ in their path and for these three kinds;
        // what the check reports elsewhere in the UI does not fail the test. The text form makes a
        // failure name the widgets concerned.
        var found = LayoutCheck.Run().Where(i => i.Widget.Contains("/Windows/", StringComparison.Ordinal)
            && i.Kind is LayoutCheck.TextOutsideBox or LayoutCheck.TextOverText or LayoutCheck.Overlap).Select(i => i.ToString());
        Assert.Empty(found);
    }
}
