/*
 * Exercises a drop-down list assembled by hand on a bare panel, without a window around it. The
 * constructor wires the sprites, the font and three items and turns animation off, so most tests
 * can read the result straight after a call; the animated test turns it on again and steps frames.
 * Input comes in through the click, double-click, press and navigation handlers. A selection made
 * by any of them, or by writing the value, is reported through a delegate, a callback list or a
 * message to a receiver object.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The drop-down list: its layout numbers, how it opens and closes, the selection and its callbacks.</summary>
public sealed class CollectionPopupListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is in place when the
    /// first scene object is made.
    /// </summary>
    private readonly Game.Tests.Shell.RootFixture _fx = new();
    private readonly CollectionPopupList _list;

    public CollectionPopupListTests()
    {
        var root = new SceneObject("Root");
        root.AddComponent<UIPanel>();
        SceneObject obj = root.AddChild("List");
        _list = obj.AddComponent<CollectionPopupList>();
        UISprite own = UITools.AddWidget<UISprite>(obj, "Body");
        own.SetDimensions(120, 40);
        _list.mBackground = CollectionPopupList.AddSprite(obj.AddChild("Background"), AtlasDataManager.CommonAtlasName, "shell_white");
        // The 10 in the second and fourth place is the border that enters the expected background
        // height twice.
        _list.mBackground.Border = new Vector4(6, 10, 6, 10);
        _list.mBackground.SetDimensions(200, 100);
        // Starts hidden, so the tests can see that opening turns it on and closing turns it off.
        _list.mBackground.SceneObject.SetActive(false);
        _list.mHighlight = CollectionPopupList.AddSprite(obj.AddChild("Highlight"), AtlasDataManager.CommonAtlasName, "shell_white");
        _list.trueTypeFont = UIFont.Default;
        _list.fontSize = 20;
        _list.isAnimated = false;
        _list.items.AddRange(["Fire", "Water", "Air"]);
    }

    public void Dispose() => _fx.Dispose();

    private static void Click(CollectionPopupList list) => ((IClickHandler)list).OnClick();

    /// <summary>
    /// The component that takes presses and clicks sits on the label's own object.
    /// </summary>
    private static CollectionPopupListItem Item(UILabel label) => label.SceneObject.GetComponent<CollectionPopupListItem>()!;

    [Fact]
    public void Three_items_of_size_20_lie_24_apart_below_the_top_and_size_the_background()
    {
        Click(_list);

        Assert.True(_list.isOpen);
        // The rows go down by 24; one more step from -112 gives the -136 of the height, so 20 +
        // 136 - 75 = 81.
        Assert.Equal([-64f, -88f, -112f], _list.Labels.Select(l => l.Transform.LocalPosition.Y));
        // Height: 2 x border 10 - final y (-136) - 75.
        Assert.Equal(81, _list.mBackground!.Height);
        Assert.True(_list.mBackground.SceneObject.ActiveSelf);
        Assert.Equal(["Fire", "Water", "Air"], _list.Labels.Select(l => l.Text));
        Assert.Equal([10, 11, 12], _list.Labels.Select(l => l.Depth));
        // Nothing selected: the first label carries the highlight, in the highlight colour.
        Assert.Same(_list.Labels[0], _list.HighlightedLabel);
        Assert.Equal(20, _list.mHighlight!.Height);
        Assert.Equal(new Engine.Color(225 / 255f, 200 / 255f, 150 / 255f, 1f), _list.mHighlight.Color);
    }

    [Fact]
    public void Pressing_an_item_selects_it_and_the_click_closes_the_list_keeping_the_selection()
    {
        var told = new List<string?>();
        _list.onSelectionChange = told.Add;
        Click(_list);

        ((IPressHandler)Item(_list.Labels[1])).OnPress(true);
        ((IClickHandler)Item(_list.Labels[1])).OnClick();

        Assert.Equal("Water", _list.value);
        // One report for the press and click together: the click closes the list but does not
        // select a second time.
        Assert.Equal(["Water"], told);
        Assert.False(_list.isOpen);
        Assert.False(_list.mBackground!.SceneObject.ActiveSelf);
        // Open again: the selected item is highlighted.
        Click(_list);
        Assert.Same(_list.Labels[1], _list.HighlightedLabel);
    }

    [Fact]
    public void A_click_on_an_open_list_closes_it()
    {
        Click(_list);
        Click(_list);
        Assert.False(_list.isOpen);
    }

    [Fact]
    public void A_list_that_opens_on_the_right_button_ignores_a_left_click()
    {
        // openOn decides which gesture counts. A plain click does nothing under RightClick or
        // DoubleClick, and under the latter only the double-click handler opens the list.
        _list.openOn = CollectionPopupList.OpenOn.RightClick;
        Click(_list);
        Assert.False(_list.isOpen);
        _list.openOn = CollectionPopupList.OpenOn.DoubleClick;
        Click(_list);
        Assert.False(_list.isOpen);
        ((IDoubleClickHandler)_list).OnDoubleClick();
        Assert.True(_list.isOpen);
    }

    [Fact]
    public void Without_items_or_a_font_the_list_stays_closed()
    {
        _list.trueTypeFont = null;
        Click(_list);
        Assert.False(_list.isOpen);
        // The font is put back first, so that the empty item list alone keeps the list closed in
        // the second half.
        _list.trueTypeFont = UIFont.Default;
        _list.Clear();
        Click(_list);
        Assert.False(_list.isOpen);
    }

    [Fact]
    public void Down_and_Up_walk_the_items_and_stop_at_the_ends()
    {
        Click(_list);
        // With nothing selected the highlight is on the first item, so Up has nowhere to go and
        // writes no value.
        _list.OnNavigate(KeyCode.UpArrow);
        Assert.Null(_list.value);
        // The walk starts from the highlighted Fire, which is why the first Down gives Water and
        // not Fire.
        _list.OnNavigate(KeyCode.DownArrow);
        Assert.Equal("Water", _list.value);
        _list.OnNavigate(KeyCode.DownArrow);
        Assert.Equal("Air", _list.value);
        // No wrap-around: Down on the last item leaves Air selected.
        _list.OnNavigate(KeyCode.DownArrow);
        Assert.Equal("Air", _list.value);
        _list.OnNavigate(KeyCode.UpArrow);
        Assert.Equal("Water", _list.value);
        _list.OnNavigate(KeyCode.Escape);
        Assert.False(_list.isOpen);
    }

    [Fact]
    public void Writing_the_value_from_its_own_callback_stores_it_without_telling_again()
    {
        int calls = 0;
        _list.onChange.Add(new UICallback(() =>
        {
            calls++;
            _list.value = "Air";
        }));

        _list.value = "Fire";

        // The inner write must not run the callback again; otherwise the count would pass 1 and
        // the callback would keep calling itself.
        Assert.Equal(1, calls);
        Assert.Equal("Air", _list.value);
        // The static reference to the reporting list is cleared once the callback has returned.
        Assert.Null(CollectionPopupList.current);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Reached by its name through a message, so renaming it would leave Got empty.
        /// </summary>
        public void OnSelectionChange(string text) => Got.Add(text);
    }

    [Fact]
    public void Without_delegates_the_receiver_is_told_by_message()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        // Neither onSelectionChange nor onChange is set in this test, which leaves the receiver as
        // the one to be told.
        _list.eventReceiver = receiver.SceneObject;

        _list.value = "Water";

        Assert.Equal(["Water"], receiver.Got);
        // An empty selection is stored silently.
        _list.value = null;
        Assert.Single(receiver.Got);
    }

    [Fact]
    public void The_data_of_an_item_past_the_end_of_the_data_list_is_nothing()
    {
        _list.Clear();
        _list.AddItem("Fire", 1);
        _list.AddItem("Water", 2);
        // Adds a text without data, so there are three items but only two data entries.
        _list.items.Add("Air");

        _list.value = "Water";
        // Data is matched by position: Water is at index 1, which holds 2. Air at index 2 is past
        // the end, and Stone is not an item, so both give null.
        Assert.Equal(2, _list.data);
        _list.value = "Air";
        Assert.Null(_list.data);
        _list.value = "Stone";
        Assert.Null(_list.data);
    }

    [Fact]
    public void An_animated_list_fades_out_and_goes_after_its_time()
    {
        _list.isAnimated = true;
        Click(_list);
        // Taken before Close, since the test has to watch this object after the list has let go of
        // it.
        SceneObject child = _list.ListObject!;
        _fx.Step(12);
        Assert.Equal(1f, _list.Labels[0].Color.A, 2);

        _list.Close();
        Assert.False(_list.isOpen);
        // isOpen turns false at once, while the object lives on for the fade and is destroyed
        // within the 15 steps that follow.
        Assert.False(child.IsDestroyed);
        _fx.Step(15);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Selecting_something_else_closes_the_list()
    {
        Click(_list);
        // The list is selected first, so that the next assignment is a real loss of selection.
        UICamera.SelectedObject = _list.SceneObject;
        UICamera.SelectedObject = new SceneObject("Elsewhere");
        Assert.False(_list.isOpen);
    }
}
